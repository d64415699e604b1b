/*
 * Converts between the flat string keys of the preferences file and a typed Preferences object.
 * PreferenceStore calls Read once when it is built from a file, and Write on each save, passing
 * the keys the file holds at that moment. Fixed settings go through a Reader that checks each
 * value; control bindings have variable key names, so Bindings finds them by prefix. The two
 * directions must stay in step: whatever text Write produces for a value, Read has to accept and
 * turn back into that value. No state is kept between calls.
 */
using System.Globalization;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Game.Services;

/// <summary>
/// The settings panel's choices as keys of preferences.json ("audio.master": "40"), beside the difficulty. A value
/// the game cannot read is one line in the log and that choice's default; the rest of the file stands.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>
    /// Read and Write share these names, so changing one makes values already kept under the old
    /// name read as missing.
    /// </summary>
    public const string Master = "audio.master";
    public const string Music = "audio.music";
    public const string Effects = "audio.effects";
    public const string Fullscreen = "display.fullscreen";
    public const string WindowWidth = "display.windowWidth";
    public const string WindowHeight = "display.windowHeight";
    public const string VSync = "display.vsync";
    public const string Multisampling = "display.multisampling";
    public const string FrameCap = "display.frameCap";
    public const string RenderScale = "display.renderScale";
    public const string ShortLoading = "game.shortLoading";
    public const string PauseOnFocusLoss = "game.pauseOnFocusLoss";
    public const string MissileView = "game.missileView";
    public const string MouseMode = "mouse.mode";
    public const string MouseSensitivity = "mouse.sensitivity";
    public const string InvertMouse = "mouse.invert";

    /// <summary>
    /// Has no closing dot because the player number follows directly, as in
    /// "controls.player2.keys.&lt;id&gt;".
    /// </summary>
    private const string controls = "controls.player";

    /// <summary>
    /// Builds a complete Preferences from whatever keys are there: a missing key takes its default
    /// silently, an unusable one logs a warning first.
    /// </summary>
    public static Preferences Read(IReadOnlyDictionary<string, string> keys, ILog log)
    {
        var reader = new Reader(keys, log);
        // A default instance that supplies the fallbacks, so they are not repeated here.
        var d = new Preferences();
        // Window sizes fall back to 0. FrameCap and RenderScale are nullable: their words
        // "default" and "auto" become null before any parsing, so they log nothing. For other
        // text, the fallbacks -1 and NaN lie outside the accepted range and mark a refused value,
        // which also becomes null. A cap of "0" is accepted and stays 0, distinct from null.
        return new Preferences
        {
            Audio = new AudioPreferences
            {
                Master = reader.Whole(Master, 0, 100, d.Audio.Master),
                Music = reader.Whole(Music, 0, 100, d.Audio.Music),
                Effects = reader.Whole(Effects, 0, 100, d.Audio.Effects),
            },
            Display = new DisplayPreferences
            {
                Fullscreen = reader.Flag(Fullscreen, d.Display.Fullscreen),
                WindowWidth = reader.Whole(WindowWidth, 0, 16384, 0),
                WindowHeight = reader.Whole(WindowHeight, 0, 16384, 0),
                VSync = reader.Flag(VSync, d.Display.VSync),
                Multisampling = reader.OneOf(Multisampling, ["auto", "on", "off"], d.Display.Multisampling),
                FrameCap = keys.TryGetValue(FrameCap, out string? cap) && cap != "default"
                    ? reader.Whole(FrameCap, 0, 1000, -1) is int c and >= 0 ? c : null
                    : null,
                RenderScale = keys.TryGetValue(RenderScale, out string? scale) && scale != "auto"
                    ? reader.Number(RenderScale, DisplaySettings.MinRenderScale, 1.0, double.NaN) is double r
                      && !double.IsNaN(r) ? r : null
                    : null,
            },
            Game = new GamePreferences
            {
                ShortLoading = reader.Flag(ShortLoading, d.Game.ShortLoading),
                PauseOnFocusLoss = reader.Flag(PauseOnFocusLoss, d.Game.PauseOnFocusLoss),
                MissileView = reader.OneOf(MissileView, [MissileViews.Full, MissileViews.Corner, MissileViews.Off],
                    d.Game.MissileView),
            },
            Mouse = new MousePreferences
            {
                Mode = reader.OneOf(MouseMode, [ControlSettings.MouseFlight, ControlSettings.MouseTouch], d.Mouse.Mode),
                Sensitivity = reader.Number(MouseSensitivity, 0.1, 5.0, d.Mouse.Sensitivity),
                Invert = reader.Flag(InvertMouse, d.Mouse.Invert),
            },
            Controls = Bindings(keys, log),
        };
    }

    /// <summary>Every key the preferences write, and null for a binding key <paramref name="kept"/> holds that is
    /// no longer changed (back to the table's).</summary>
    public static Dictionary<string, string?> Write(Preferences p, IReadOnlyDictionary<string, string> kept)
    {
        // Numbers are written with the invariant culture because Read parses them that way; a
        // decimal comma would be refused. The formats round: a render scale of 0.756 is kept as
        // "0.76", a sensitivity of 1.26 as "1.3".
        var keys = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            [Master] = Text(p.Audio.Master),
            [Music] = Text(p.Audio.Music),
            [Effects] = Text(p.Audio.Effects),
            [Fullscreen] = Text(p.Display.Fullscreen),
            [WindowWidth] = Text(p.Display.WindowWidth),
            [WindowHeight] = Text(p.Display.WindowHeight),
            [VSync] = Text(p.Display.VSync),
            [Multisampling] = p.Display.Multisampling,
            [FrameCap] = p.Display.FrameCap is int cap ? Text(cap) : "default",
            [RenderScale] = p.Display.RenderScale is double rs
                ? rs.ToString("0.##", CultureInfo.InvariantCulture) : "auto",
            [ShortLoading] = Text(p.Game.ShortLoading),
            [PauseOnFocusLoss] = Text(p.Game.PauseOnFocusLoss),
            [MissileView] = p.Game.MissileView,
            [MouseMode] = p.Mouse.Mode,
            [MouseSensitivity] = p.Mouse.Sensitivity.ToString("0.0", CultureInfo.InvariantCulture),
            [InvertMouse] = Text(p.Mouse.Invert),
        };
        // Must run before the loop over p.Controls: every kept control key is first marked null,
        // then current bindings overwrite their own. In the other order the nulls would wipe out
        // bindings still in use.
        foreach (string old in kept.Keys)
        {
            // Matches on the prefix alone, so control keys that Bindings passes over are set to
            // null too.
            if (old.StartsWith(controls, StringComparison.Ordinal))
                keys[old] = null;
        }
        foreach ((int player, PlayerBindings b) in p.Controls)
        {
            string stem = controls + Text(player);
            foreach ((string id, string[] names) in b.Keys)
                keys[$"{stem}.keys.{id}"] = string.Join(' ', names);
            // An empty pad name is written as "none", which Bindings turns back into an empty
            // string.
            foreach ((string id, string pad) in b.Pad)
                keys[$"{stem}.pad.{id}"] = pad.Length == 0 ? "none" : pad;
        }
        return keys;
    }

    /// <summary>
    /// Gathers keys and pad entries per player in two maps, then joins them into one PlayerBindings
    /// for each player.
    /// </summary>
    private static Dictionary<int, PlayerBindings> Bindings(IReadOnlyDictionary<string, string> keys, ILog log)
    {
        var keysOf = new Dictionary<int, Dictionary<string, string[]>>();
        var padOf = new Dictionary<int, Dictionary<string, string>>();
        foreach ((string key, string value) in keys)
        {
            // Other keys are skipped without a warning, since the Reader looks those up by name.
            if (!key.StartsWith(controls, StringComparison.Ordinal))
                continue;
            // The limit of 3 leaves further dots in the id: "controls.player2.keys.a.b" gives "2",
            // "keys" and "a.b".
            string[] parts = key[controls.Length..].Split('.', 3);
            // NumberStyles.None takes digits only, so a sign or space in the player number is
            // refused, as is a number outside 1 to 8.
            if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || n is < 1 or > 8 || parts[1] is not ("keys" or "pad") || parts[2].Length == 0)
            {
                log.Warn($"preferences: '{key}' is not a control the game knows; passed over");
                continue;
            }
            if (parts[1] == "keys")
            {
                string[] names = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // A blank value adds no entry, so that id counts as not changed. The player's
                // inner map is created on first use.
                if (names.Length > 0)
                    (keysOf.TryGetValue(n, out var k) ? k : keysOf[n] = new(StringComparer.Ordinal))[parts[2]] = names;
            }
            else
                (padOf.TryGetValue(n, out var pd) ? pd : padOf[n] = new(StringComparer.Ordinal))[parts[2]] =
                    value == "none" ? "" : value;
        }
        var all = new Dictionary<int, PlayerBindings>();
        // The union keeps a player who has only keys or only pad entries; the other side becomes
        // an empty map, not null.
        foreach (int player in keysOf.Keys.Union(padOf.Keys))
        {
            all[player] = new PlayerBindings
            {
                Keys = keysOf.GetValueOrDefault(player) ?? new Dictionary<string, string[]>(),
                Pad = padOf.GetValueOrDefault(player) ?? new Dictionary<string, string>(),
            };
        }
        return all;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Flag accepts only these lower-case words; bool.ToString would give "True", which it refuses.
    /// </summary>
    private static string Text(bool v) => v ? "true" : "false";

    private sealed class Reader(IReadOnlyDictionary<string, string> keys, ILog log)
    {
        public int Whole(string key, int min, int max, int fallback)
        {
            if (!keys.TryGetValue(key, out string? text))
                return fallback;
            // Only a leading sign and digits parse, so "40.0" and " 40" are refused. For 0 to 100,
            // "150" parses but fails the range and returns the fallback; it is not clamped to 100.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
                && v >= min && v <= max)
                return v;
            return Bad(key, text, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"),
                fallback);
        }

        public double Number(string key, double min, double max, double fallback)
        {
            if (!keys.TryGetValue(key, out string? text))
                return fallback;
            // "NaN" parses as a number but fails both comparisons, so it ends in the fallback like
            // any value out of range.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
                && v >= min && v <= max)
                return v;
            return Bad(key, text, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"),
                fallback);
        }

        public bool Flag(string key, bool fallback) =>
            !keys.TryGetValue(key, out string? text) ? fallback
            : text switch
            {
                "true" => true,
                "false" => false,
                _ => Bad(key, text, "true or false", fallback),
            };

        /// <summary>
        /// The match is exact, including case: "Auto" is not "auto".
        /// </summary>
        public string OneOf(string key, string[] known, string fallback) =>
            !keys.TryGetValue(key, out string? text) ? fallback
            : Array.IndexOf(known, text) >= 0 ? text
            : Bad(key, text, string.Join(", ", known), fallback);

        /// <summary>
        /// Returns the fallback it is given, so callers can log and answer in one expression.
        /// </summary>
        private T Bad<T>(string key, string text, string wanted, T fallback)
        {
            log.Warn($"preferences: '{key}' is '{text}', not {wanted}; its default is used");
            return fallback;
        }
    }
}
