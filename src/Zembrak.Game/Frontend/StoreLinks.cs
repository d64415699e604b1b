using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The web addresses the menu opens: the game's store page (also what a share sends), the maker's page, the maker's
/// other game and the privacy policy. They are settings ("links" in zembrak.json), so they can change without a new
/// build; an address left out keeps the one built in.
/// </summary>
public sealed record StoreLinks(string StorePage, string DeveloperPage, string OtherGame, string PrivacyPolicy)
{
    public static readonly StoreLinks Defaults = new(
        StorePage: "https://zembrak.example/game",
        DeveloperPage: "https://zembrak.example/studio",
        OtherGame: "https://zembrak.example/plovik",
        PrivacyPolicy: "https://zembrak.example/privacy");

    /// <summary>Only plain web pages are opened: anything else handed to the desktop could start a program.</summary>
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl) || address.Any(char.IsWhiteSpace))
            return false;
        return Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && uri.Host.Length > 0;
    }

    /// <summary>
    /// Opens a web page in the browser; a bad address is one log line and nothing is opened. Whenever nothing opens,
    /// the player is told so on the screen rather than left clicking at a button that seems dead.
    /// </summary>
    public static bool Open(GameSession session, string address)
    {
        bool opened;
        if (!IsWebAddress(address))
        {
            ReportRefused(session, address);
            opened = false;
        }
        else
        {
            opened = session.Device.OpenAddress(address);
        }
        if (!opened)
            Hud.ScreenNotice.ShowIn(session, Hud.ScreenNotice.NoBrowser);
        return opened;
    }

    internal static void ReportRefused(GameSession session, string address) =>
        session.Log.Warn($"not opening '{address}': only http and https web addresses are opened");
}
