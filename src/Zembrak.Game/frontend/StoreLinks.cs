using System.Text.Json;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The web addresses the menu opens: the game's store page (also what a share sends), the maker's page, the maker's
/// other game and the privacy policy. They come from links.json so they can change without a new build; a missing
/// file or key falls back to the address built in.
/// </summary>
public sealed record StoreLinks(string StorePage, string DeveloperPage, string OtherGame, string PrivacyPolicy)
{
    public const string FileName = "links.json";

    public static readonly StoreLinks Defaults = new(
        StorePage: "https://zembrak.example/game",
        DeveloperPage: "https://zembrak.example/studio",
        OtherGame: "https://zembrak.example/plovik",
        PrivacyPolicy: "https://zembrak.example/privacy");

    /// <summary>Reads the addresses; whatever cannot be read costs one log line and keeps the built-in address.</summary>
    public static StoreLinks Load(string path, ILog log)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"{FileName}: not read ({e.GetType().Name}); using the built-in web addresses");
            return Defaults;
        }
        return Parse(text, log);
    }

    public static StoreLinks Parse(string json, ILog log)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Warn($"{FileName}: expected an object of addresses; using the built-in web addresses");
                return Defaults;
            }
            return new StoreLinks(
                Read(root, "storePage", Defaults.StorePage),
                Read(root, "developerPage", Defaults.DeveloperPage),
                Read(root, "otherGame", Defaults.OtherGame),
                Read(root, "privacyPolicy", Defaults.PrivacyPolicy));
        }
        catch (JsonException e)
        {
            log.Warn($"{FileName}: is not valid JSON ({e.Message.Split('\n')[0]}); using the built-in web addresses");
            return Defaults;
        }
    }

    /// <summary>Only plain web pages are opened: anything else handed to the desktop could start a program.</summary>
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl) || address.Any(char.IsWhiteSpace))
            return false;
        return Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && uri.Host.Length > 0;
    }

    /// <summary>Opens a web page in the browser; a bad address is one log line and nothing is opened.</summary>
    public static void Open(GameSession session, string address)
    {
        if (!IsWebAddress(address))
        {
            ReportRefused(session, address);
            return;
        }
        session.Device.OpenAddress(address);
    }

    internal static void ReportRefused(GameSession session, string address) =>
        session.Log.Warn($"not opening '{address}': only http and https web addresses are opened");

    // a value of the wrong kind is kept as written, so that using it is refused and logged like any bad address
    private static string Read(JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
            return fallback;
        return value.ValueKind == JsonValueKind.String ? value.GetString() ?? fallback : value.GetRawText();
    }
}
