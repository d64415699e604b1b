/*
 * Loads the game's preferences from a JSON file and writes them back. Load checks what kind of
 * file the path holds, reads the text and gives it to Parse, which goes through one method per
 * group and starts each group from its defaults. The small checking methods at the end throw
 * PreferencesException on the first bad value, and Load answers that by moving the file aside and
 * returning the defaults. Save goes the other way, through Serialize and an atomic write, and
 * leaves its failures to the caller. No state is kept between calls, so the path, log and clock
 * come in as arguments.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Services;

/// <summary>
/// Reads and writes preferences.json. A file the game cannot read whole is not the player's fault and stops
/// nothing: it is moved aside, said once in the log, and the defaults are used. A write replaces the file whole.
/// </summary>
public static class PreferencesFile
{
    /// <summary>
    /// Serialize writes this number and Parse refuses a higher one, so raising it makes a build
    /// that still has the lower number treat the new file as damaged and move it aside. A new
    /// optional key does not need that, because unknown keys are passed over.
    /// </summary>
    public const int Version = 1;

    private static readonly JsonWriterOptions writer_options = new() { Indented = true };

    /// <summary>The file's preferences, the defaults when there is none, or when it is damaged (then it is moved
    /// to "preferences.json.damaged-TIME" and <paramref name="log"/> says so once).</summary>
    public static Preferences Load(string path, ILog log, Func<DateTimeOffset> clock)
    {
        // Declared outside the try so that reading and parsing fail differently: a file that
        // cannot be read stays where it is, while one that was read but does not parse is moved
        // aside.
        string text;
        try
        {
            // No file is the ordinary case before the first save, so it gives the defaults without
            // a word in the log.
            if (FileKinds.Of(path) == FileKind.Missing)
                return Preferences.Defaults;
            // Checked before the read, since a folder cannot be read as text and a pipe or device
            // might never come to an end.
            if (FileKinds.Of(path) != FileKind.Regular)
            {
                log.Warn($"preferences '{path}' is not a plain file; the defaults are used and nothing is saved there");
                return Preferences.Defaults;
            }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"preferences '{path}' cannot be read ({DataFolder.OneLine(e.Message)}); the defaults are used");
            return Preferences.Defaults;
        }
        try
        {
            return Parse(text);
        }
        catch (PreferencesException e)
        {
            // The clock is asked only here, for the name of the damaged copy. Moving the file also
            // keeps the next start from finding the same damage and warning again.
            string aside = SetAside(path, clock());
            // SetAside returns an empty string when the move failed, and the message then leaves
            // out the part about moving.
            log.Warn($"preferences '{path}' is damaged ({e.Message}); "
                + (aside.Length > 0 ? $"moved it to '{aside}' and " : "") + "using the defaults");
            return Preferences.Defaults;
        }
    }

    /// <summary>Replaces the file whole (see <see cref="AtomicFile"/>).</summary>
    /// <exception cref="IOException">the disk refused it; the old file stands</exception>
    /// <exception cref="UnauthorizedAccessException">the file may not be written</exception>
    public static void Save(string path, Preferences p, Action<AtomicStep>? step = null) =>
        AtomicFile.Write(path, Serialize(p), step);

    /// <summary>
    /// Gives the file's bytes without touching the disk. The names written here must match the ones
    /// Parse looks for: a name Parse does not know is skipped without an error, and its value falls
    /// back to the default.
    /// </summary>
    public static byte[] Serialize(Preferences p)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the newline is added, because disposing the writer is what
        // flushes its last bytes into the buffer. Without that the newline could land ahead of the
        // JSON.
        using (var w = new Utf8JsonWriter(buffer, writer_options))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("audio");
            w.WriteNumber("master", p.Audio.Master);
            w.WriteNumber("music", p.Audio.Music);
            w.WriteNumber("effects", p.Audio.Effects);
            w.WriteEndObject();
            w.WriteStartObject("display");
            w.WriteBoolean("fullscreen", p.Display.Fullscreen);
            w.WriteNumber("windowWidth", p.Display.WindowWidth);
            w.WriteNumber("windowHeight", p.Display.WindowHeight);
            w.WriteBoolean("vsync", p.Display.VSync);
            w.WriteString("multisampling", p.Display.Multisampling);
            // No cap of its own is written as null, not left out or written as 0, because 0 is a
            // choice too: draw without a limit.
            if (p.Display.FrameCap is int cap)
                w.WriteNumber("frameCap", cap);
            else
                w.WriteNull("frameCap");
            w.WriteEndObject();
            w.WriteStartObject("game");
            w.WriteBoolean("shortLoading", p.Game.ShortLoading);
            w.WriteBoolean("pauseOnFocusLoss", p.Game.PauseOnFocusLoss);
            w.WriteEndObject();
            w.WriteStartObject("controls");
            // Players and actions are sorted because a dictionary promises no order. The same
            // bindings then give the same text, whatever order they were changed in.
            foreach ((int player, PlayerBindings b) in p.Controls.OrderBy(c => c.Key))
            {
                w.WriteStartObject("player" + player.ToString(CultureInfo.InvariantCulture));
                w.WriteStartObject("keys");
                foreach ((string action, string[] keys) in b.Keys.OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    w.WriteStartArray(action);
                    foreach (string k in keys)
                        w.WriteStringValue(k);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
                w.WriteStartObject("pad");
                foreach ((string action, string pad) in b.Pad.OrderBy(k => k.Key, StringComparer.Ordinal))
                    w.WriteString(action, pad);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <exception cref="PreferencesException">the text is not a whole preferences file</exception>
    public static Preferences Parse(string text)
    {
        JsonDocument document;
        try
        {
            // The default options apply, so comments and trailing commas count as damage here.
            // LineNumber counts from zero, hence the 1 added for the message.
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new PreferencesException(string.Create(CultureInfo.InvariantCulture,
                $"not JSON at line {(e.LineNumber ?? 0) + 1}"));
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            Want(root, JsonValueKind.Object, "the file");
            // a key a later version added is passed over; one the game knows must hold what it should
            var p = Preferences.Defaults;
            // Groups are taken in file order and each replaces its whole record, so a missing
            // group keeps its defaults and a repeated one counts as last given. One bad value
            // throws out of the loop, and the good values read before it are dropped too.
            foreach (JsonProperty group in root.EnumerateObject())
            {
                JsonElement e = group.Value;
                switch (group.Name)
                {
                    case "version":
                        // A missing version is accepted, 0 fails the range and 2 is refused as
                        // later. Serialize writes the version first, so a later file is reported
                        // as such before its groups are judged.
                        if (Whole(e, "version", 1, int.MaxValue) > Version)
                            throw new PreferencesException("written by a later version of the game");
                        break;
                    case "audio":
                        p = p with { Audio = Audio(e) };
                        break;
                    case "display":
                        p = p with { Display = Display(e) };
                        break;
                    case "game":
                        p = p with { Game = GameGroup(e) };
                        break;
                    case "controls":
                        p = p with { Controls = Controls(e) };
                        break;
                }
            }
            return p;
        }
    }

    /// <summary>
    /// Starts from fresh defaults, so {"music": 40} gives master 100, music 40 and effects 100. A
    /// volume of 101 is refused, not clamped.
    /// </summary>
    private static AudioPreferences Audio(JsonElement e)
    {
        Want(e, JsonValueKind.Object, "audio");
        var a = new AudioPreferences();
        foreach (JsonProperty v in e.EnumerateObject())
        {
            a = v.Name switch
            {
                "master" => a with { Master = Whole(v.Value, "audio.master", 0, 100) },
                "music" => a with { Music = Whole(v.Value, "audio.music", 0, 100) },
                "effects" => a with { Effects = Whole(v.Value, "audio.effects", 0, 100) },
                _ => a,
            };
        }
        return a;
    }

    /// <summary>
    /// Window sizes may be 0, which stands for a window not yet resized, up to 16384. For frameCap
    /// null, 0 and 60 are three different answers: the default pace, no cap, and 60 frames a
    /// second.
    /// </summary>
    private static DisplayPreferences Display(JsonElement e)
    {
        Want(e, JsonValueKind.Object, "display");
        var d = new DisplayPreferences();
        foreach (JsonProperty v in e.EnumerateObject())
        {
            d = v.Name switch
            {
                "fullscreen" => d with { Fullscreen = Flag(v.Value, "display.fullscreen") },
                "windowWidth" => d with { WindowWidth = Whole(v.Value, "display.windowWidth", 0, 16384) },
                "windowHeight" => d with { WindowHeight = Whole(v.Value, "display.windowHeight", 0, 16384) },
                "vsync" => d with { VSync = Flag(v.Value, "display.vsync") },
                "multisampling" => d with { Multisampling = Multisampling(v.Value) },
                "frameCap" => d with
                {
                    FrameCap = v.Value.ValueKind == JsonValueKind.Null ? null : Whole(v.Value, "display.frameCap", 0, 1000),
                },
                _ => d,
            };
        }
        return d;
    }

    private static GamePreferences GameGroup(JsonElement e)
    {
        Want(e, JsonValueKind.Object, "game");
        var g = new GamePreferences();
        foreach (JsonProperty v in e.EnumerateObject())
        {
            g = v.Name switch
            {
                "shortLoading" => g with { ShortLoading = Flag(v.Value, "game.shortLoading") },
                "pauseOnFocusLoss" => g with { PauseOnFocusLoss = Flag(v.Value, "game.pauseOnFocusLoss") },
                _ => g,
            };
        }
        return g;
    }

    /// <summary>
    /// Stricter about names than the other groups: a key that is not a player throws, though an
    /// unknown part inside a player is passed over.
    /// </summary>
    private static Dictionary<int, PlayerBindings> Controls(JsonElement e)
    {
        Want(e, JsonValueKind.Object, "controls");
        var all = new Dictionary<int, PlayerBindings>();
        foreach (JsonProperty player in e.EnumerateObject())
        {
            string name = "controls." + player.Name;
            // The 6 is the length of "player". NumberStyles.None takes digits only, so "player2"
            // gives 2, while "player-1", "player 1" and a bare "player" are refused, as is
            // "player9" by the range.
            if (!player.Name.StartsWith("player", StringComparison.Ordinal)
                || !int.TryParse(player.Name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || n is < 1 or > 8)
                throw new PreferencesException($"'{name}' is not a player (player1 to player8)");
            Want(player.Value, JsonValueKind.Object, name);
            var keys = new Dictionary<string, string[]>(StringComparer.Ordinal);
            var pad = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty part in player.Value.EnumerateObject())
            {
                if (part.Name == "keys")
                {
                    Want(part.Value, JsonValueKind.Object, name + ".keys");
                    foreach (JsonProperty action in part.Value.EnumerateObject())
                    {
                        string where = $"{name}.keys.{action.Name}";
                        Want(action.Value, JsonValueKind.Array, where);
                        // The spread runs the query at once, so a key that is not a string throws
                        // here, while the name in the message still fits. An empty array is kept
                        // as an action with no keys.
                        keys[action.Name] = [.. action.Value.EnumerateArray().Select(k => Text(k, where))];
                    }
                }
                else if (part.Name == "pad")
                {
                    Want(part.Value, JsonValueKind.Object, name + ".pad");
                    foreach (JsonProperty action in part.Value.EnumerateObject())
                        pad[action.Name] = Text(action.Value, $"{name}.pad.{action.Name}");
                }
            }
            all[n] = new PlayerBindings { Keys = keys, Pad = pad };
        }
        return all;
    }

    /// <summary>
    /// The match is exact, so "Auto" is refused. Text has already proved the element a string,
    /// which is why GetString cannot give null.
    /// </summary>
    private static string Multisampling(JsonElement e) =>
        Text(e, "display.multisampling") is "auto" or "on" or "off"
            ? e.GetString()!
            : throw new PreferencesException("'display.multisampling' is not auto, on or off");

    /// <summary>
    /// Guards the calls after it: enumerating an element of the wrong kind throws
    /// InvalidOperationException, which Load does not catch. The message reads, for example,
    /// 'audio' is not a JSON object.
    /// </summary>
    private static void Want(JsonElement e, JsonValueKind kind, string what)
    {
        if (e.ValueKind != kind)
            throw new PreferencesException($"'{what}' is not a JSON {kind.ToString().ToLowerInvariant()}");
    }

    private static string Text(JsonElement e, string what)
    {
        Want(e, JsonValueKind.String, what);
        return e.GetString()!;
    }

    private static bool Flag(JsonElement e, string what) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new PreferencesException($"'{what}' is not true or false"),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for a fraction or a value too big for an int, so 80 passes while 80.5 and 3000000000
    /// are refused; min and max themselves are allowed.
    /// </summary>
    private static int Whole(JsonElement e, string what, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v < min || v > max)
            throw new PreferencesException(string.Create(CultureInfo.InvariantCulture,
                $"'{what}' is not a whole number from {min} to {max}"));
        return v;
    }

    /// <summary>
    /// Returns the new path, or an empty string when the file could not be moved.
    /// </summary>
    private static string SetAside(string path, DateTimeOffset now)
    {
        string stem = $"{path}.damaged-{now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        string aside = stem;
        // The time goes down to the second only, so a second damaged file within it gets "-2", the
        // next "-3". File.Move does not overwrite, so an earlier copy is kept even if the name is
        // taken after this check.
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{stem}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ""; // the next save writes over it
        }
    }
}

/// <summary>The preferences file is not whole; the message names the key.</summary>
public sealed class PreferencesException(string message) : Exception(message);
