namespace Zembrak.Desktop.Device;

/// <summary>Which addresses the game may hand to the desktop's browser: plain web pages only.</summary>
internal static class AddressPolicy
{
    private const int max_length = 2048;

    /// <summary>True for an absolute http or https address with a host; otherwise false and a short reason.</summary>
    public static bool IsOpenable(string? address, out string reason)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "the address is empty";
            return false;
        }
        if (address.Length > max_length)
        {
            reason = $"the address is longer than {max_length} characters";
            return false;
        }
        foreach (char c in address)
        {
            // whitespace and control characters have no business in an address and could confuse the opener
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the address contains spaces or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not '{uri.Scheme}'";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "the address names no host";
            return false;
        }
        reason = "";
        return true;
    }
}
