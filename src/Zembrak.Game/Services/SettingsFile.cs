/*
 * Turns the player's settings file into a ZembrakSettings, or stops with a SettingsException at
 * the first thing wrong. Load checks the file's kind and size and reads the text; Parse makes a
 * JSON document of it and hands the root to a Reader made for that one call. The Reader starts
 * from the defaults and lays each group over them through the shared Group method, with small
 * methods checking each value's type and range. It also notes each key the file gave, so the
 * result can tell a value that was set from one left at its default.
 */
using System.Globalization;
using System.Text.Json;
using Zembrak.Game.Frontend;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Services;

/// <summary>
/// The settings file cannot be used. The message is one line naming the file and the key (never the value: the
/// values are account identifiers).
/// </summary>
public sealed class SettingsException(string path, string key, string problem)
    : Exception(key.Length == 0 ? $"{path}: {problem}" : $"{path}: '{key}' {problem}")
{
    /// <summary>
    /// The settings file's path as the caller gave it.
    /// </summary>
    public string Path { get; } = path;

    /// <summary>
    /// Empty when the fault is in the file as a whole, a group's name such as "display" when it is
    /// in the group, or "group.key" for a single value.
    /// </summary>
    public string Key { get; } = key;
}

/// <summary>
/// Reads zembrak.json: an object of groups, each an object of named values; every key is optional and falls back to
/// its default. Anything the game would not understand (bad JSON, a wrong type, an unknown or repeated key, a value out
/// of range) stops it, so a typo never passes silently as a default.
/// </summary>
public static class SettingsFile
{
    /// <summary>
    /// The player writes this file by hand, so comments and a trailing comma are allowed. Comments
    /// are skipped and not kept, as JsonDocument does not accept the option that keeps them.
    /// </summary>
    private static readonly JsonDocumentOptions json_options =
        new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Larger settings files are refused unread.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Reads the file; a missing file is an error too (the caller decides whether one is expected).</summary>
    public static ZembrakSettings Load(string path)
    {
        string text;
        // The SettingsExceptions thrown inside this try pass the catch below untouched, since its
        // filter names only the system's own exceptions.
        try
        {
            // /dev/zero or a pipe would be read for ever, a huge file whole
            switch (FileKinds.Target(path))
            {
                case FileKind.Missing:
                    throw new SettingsException(path, "", "there is no such file");
                case FileKind.Regular:
                    break;
                default:
                    throw new SettingsException(path, "", "is not a plain file (a folder, device or pipe)");
            }
            // Sharing for reading and writing lets the file be read while an editor still has it
            // open.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The length is looked at before anything is read. Exactly 1048576 bytes still passes;
            // one more is refused as larger than 1024 KB.
            if (stream.Length > MaxBytes)
                throw new SettingsException(path, "", $"is larger than {MaxBytes >> 10} KB");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or ArgumentException)
        {
            // The file can vanish between the check above and the opening, so a missing file is
            // told here in the same words. For other failures only the exception's type is given,
            // which keeps the message to one line.
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file"
                : $"cannot be read ({e.GetType().Name})";
            throw new SettingsException(path, "", why);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Needs no file: the path is only used to name the source in a fault.
    /// </summary>
    public static ZembrakSettings Parse(string json, string path)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, json_options);
        }
        catch (JsonException e)
        {
            // Both positions count from zero in the exception and from one in the message. The
            // column counts UTF-8 bytes, so it runs ahead of the visible column after a letter
            // outside ASCII.
            string where = e.LineNumber is long line
                ? string.Create(CultureInfo.InvariantCulture,
                    $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}")
                : "";
            throw new SettingsException(path, "", $"is not valid JSON{where}");
        }
        // The elements are valid only while the document is open, so the Reader must finish inside
        // this using. What it returns holds plain strings, numbers and flags, not elements.
        using (document)
        {
            var reader = new Reader(path);
            return reader.Root(document.RootElement);
        }
    }

    /// <summary>
    /// Holds the path for its messages and the keys seen so far, which is why each Parse makes its
    /// own.
    /// </summary>
    private sealed class Reader(string path)
    {
        /// <summary>
        /// Full names such as "display.frameCap", added by Group after the value has been accepted.
        /// </summary>
        private readonly HashSet<string> given = new(StringComparer.Ordinal);

        public ZembrakSettings Root(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw new SettingsException(path, "", "must hold a JSON object of settings groups");
            var s = ZembrakSettings.Defaults;
            given.Clear();
            // Properties has already refused repeated groups, so each group is laid over its
            // defaults once. The names are case-sensitive: "Display" is an unknown group. A new
            // group needs an arm here and a place in the message's list.
            foreach (JsonProperty group in Properties(root, ""))
            {
                string g = group.Name;
                s = g switch
                {
                    "ads" => s with { Ads = Ads(group.Value, s.Ads) },
                    "video" => s with { Video = Video(group.Value, s.Video) },
                    "push" => s with { Push = Push(group.Value, s.Push) },
                    "links" => s with { Links = Links(group.Value, s.Links) },
                    "adLayer" => s with { AdLayer = AdLayer(group.Value, s.AdLayer) },
                    "loading" => s with { Loading = Loading(group.Value, s.Loading) },
                    "display" => s with { Display = Display(group.Value, s.Display) },
                    "controls" => s with { Controls = Controls(group.Value, s.Controls) },
                    _ => throw new SettingsException(path, g,
                        "is not a settings group (known: ads, video, push, links, adLayer, loading, display, controls)"),
                };
            }
            // With {"display": {"frameCap": 60}} the only key given is "display.frameCap". An
            // empty group adds none.
            return s with { Given = new GivenKeys(given) };
        }

        /// <summary>
        /// The pattern of the group methods: Group walks the keys, and the lambda returns a copy of
        /// the record with one value changed or throws for a name it does not know.
        /// </summary>
        private AdUnitSettings Ads(JsonElement e, AdUnitSettings from) => Group(e, "ads", from, (a, p, key) =>
            p.Name switch
            {
                "applicationId" => a with { ApplicationId = Text(p.Value, key) },
                "interstitialUnit" => a with { InterstitialUnit = Text(p.Value, key) },
                "menuInterstitialUnit" => a with { MenuInterstitialUnit = Text(p.Value, key) },
                "gameplayInterstitialUnit" => a with { GameplayInterstitialUnit = Text(p.Value, key) },
                "rewardedVideoUnit" => a with { RewardedVideoUnit = Text(p.Value, key) },
                "bannerUnit" => a with { BannerUnit = Text(p.Value, key) },
                "rectangleUnit" => a with { RectangleUnit = Text(p.Value, key) },
                "topRightBannerUnit" => a with { TopRightBannerUnit = Text(p.Value, key) },
                _ => throw Unknown(key),
            });

        private VideoSettings Video(JsonElement e, VideoSettings from) => Group(e, "video", from, (v, p, key) =>
            p.Name switch
            {
                "gameId" => v with { GameId = Text(p.Value, key) },
                "menuPlacement" => v with { MenuPlacement = Text(p.Value, key) },
                "gameplayPlacement" => v with { GameplayPlacement = Text(p.Value, key) },
                "rewardedPlacement" => v with { RewardedPlacement = Text(p.Value, key) },
                _ => throw Unknown(key),
            });

        private PushSettings Push(JsonElement e, PushSettings from) => Group(e, "push", from, (push, p, key) =>
            p.Name switch
            {
                "applicationId" => push with { ApplicationId = Text(p.Value, key) },
                _ => throw Unknown(key),
            });

        /// <summary>
        /// Each link goes through Address, so a string that is not a web address is refused here
        /// and not when the link is opened.
        /// </summary>
        private StoreLinks Links(JsonElement e, StoreLinks from) => Group(e, "links", from, (links, p, key) =>
            p.Name switch
            {
                "storePage" => links with { StorePage = Address(p.Value, key) },
                "developerPage" => links with { DeveloperPage = Address(p.Value, key) },
                "otherGame" => links with { OtherGame = Address(p.Value, key) },
                "privacyPolicy" => links with { PrivacyPolicy = Address(p.Value, key) },
                _ => throw Unknown(key),
            });

        /// <summary>
        /// Both ends of each range are allowed, so a failureRate of 0 or 1 passes while 1.5 stops
        /// the read.
        /// </summary>
        private AdLayerSettings AdLayer(JsonElement e, AdLayerSettings from) => Group(e, "adLayer", from, (l, p, key) =>
            p.Name switch
            {
                "loadSeconds" => l with { LoadSeconds = Number(p.Value, key, 0, 60) },
                "failureRate" => l with { FailureRate = Number(p.Value, key, 0, 1) },
                "videoSeconds" => l with { VideoSeconds = Number(p.Value, key, 0, 120) },
                _ => throw Unknown(key),
            });

        private LoadingSettings Loading(JsonElement e, LoadingSettings from) => Group(e, "loading", from, (l, p, key) =>
            p.Name switch
            {
                "short" => l with { Short = Flag(p.Value, key) },
                _ => throw Unknown(key),
            });

        /// <summary>
        /// frameCap can be cast to int without loss, as Whole has already held it to 0 to 1000 with
        /// no fraction. renderScale takes two kinds of value: the string "auto" becomes null,
        /// another string is refused, and anything else goes to Number, which also refuses true or
        /// null.
        /// </summary>
        private DisplaySettings Display(JsonElement e, DisplaySettings from) => Group(e, "display", from, (d, p, key) =>
            p.Name switch
            {
                "multisampling" => d with { Multisampling = Text(p.Value, key) is "auto" or "on" or "off"
                    ? p.Value.GetString()!
                    : throw new SettingsException(path, key, "must be \"auto\", \"on\" or \"off\"") },
                "frameCap" => d with { FrameCap = (int)Whole(p.Value, key, 0, 1000) },
                "pauseOnFocusLoss" => d with { PauseOnFocusLoss = Flag(p.Value, key) },
                "missileView" => d with { MissileView = Text(p.Value, key) is MissileViews.Full or MissileViews.Corner
                    or MissileViews.Off
                    ? p.Value.GetString()!
                    : throw new SettingsException(path, key, "must be \"full\", \"pip\" or \"off\"") },
                "renderScale" => d with { RenderScale = p.Value.ValueKind == JsonValueKind.String
                    ? p.Value.GetString() is "auto" ? null
                        : throw new SettingsException(path, key, "must be \"auto\" or a number from 0.25 to 1")
                    : Number(p.Value, key, DisplaySettings.MinRenderScale, 1) },
                _ => throw Unknown(key),
            });

        private ControlSettings Controls(JsonElement e, ControlSettings from) => Group(e, "controls", from, (c, p, key) =>
            p.Name switch
            {
                "heightHold" => c with { HeightHold = Flag(p.Value, key) },
                "mouse" => c with { Mouse = Text(p.Value, key) is ControlSettings.MouseFlight or ControlSettings.MouseTouch
                    ? p.Value.GetString()!
                    : throw new SettingsException(path, key, "must be \"flight\" or \"touch\"") },
                "mouseSensitivity" => c with { MouseSensitivity = Number(p.Value, key, 0.1, 5) },
                "invertMouse" => c with { InvertMouse = Flag(p.Value, key) },
                _ => throw Unknown(key),
            });

        // every group reads the same way: each key once, by the group's own table; "group.key" names it in a fault
        private T Group<T>(JsonElement e, string group, T value, Func<T, JsonProperty, string, T> read)
        {
            // The value is carried from key to key, so each read builds on the one before. The key
            // is noted only after read returns.
            foreach (JsonProperty p in Properties(e, group))
            {
                value = read(value, p, group + "." + p.Name);
                given.Add(group + "." + p.Name);
            }
            return value;
        }

        /// <summary>
        /// The range is checked first, then the fraction. Because the test is on the value and not
        /// its spelling, 60, 60.0 and 6e1 all pass and 59.5 is refused.
        /// </summary>
        private double Whole(JsonElement e, string key, double min, double max)
        {
            double v = Number(e, key, min, max);
            return Math.Floor(v) == v ? v : throw new SettingsException(path, key, "must be a whole number");
        }

        private bool Flag(JsonElement e, string key) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SettingsException(path, key, $"must be true or false, not {Kind(e)}"),
        };

        // a repeated key would leave it to chance which one counts
        private List<JsonProperty> Properties(JsonElement e, string group)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw new SettingsException(path, group, "must be a JSON object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var list = new List<JsonProperty>();
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                    throw new SettingsException(path, group.Length == 0 ? p.Name : group + "." + p.Name,
                        "is given more than once");
                list.Add(p);
            }
            return list;
        }

        private SettingsException Unknown(string key) => new(path, key, "is not a known setting");

        private string Text(JsonElement e, string key) =>
            e.ValueKind == JsonValueKind.String
                ? e.GetString()!
                : throw new SettingsException(path, key, $"must be a string, not {Kind(e)}");

        private string Address(JsonElement e, string key)
        {
            string text = Text(e, key);
            return StoreLinks.IsWebAddress(text)
                ? text
                : throw new SettingsException(path, key, "must be an http or https web address");
        }

        private double Number(JsonElement e, string key, double min, double max)
        {
            if (e.ValueKind != JsonValueKind.Number)
                throw new SettingsException(path, key, $"must be a number, not {Kind(e)}");
            double v = e.GetDouble();
            if (!double.IsFinite(v) || v < min || v > max)
                throw new SettingsException(path, key, string.Create(CultureInfo.InvariantCulture,
                    $"must be a number from {min} to {max}"));
            return v;
        }

        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "null",
        };
    }
}
