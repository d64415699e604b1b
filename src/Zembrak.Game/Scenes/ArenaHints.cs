using Zembrak.Platform.Input;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The arena's key hints, worded from the host's binding table (a rebound key shows as it is now): the flight keys
/// and the weapon keys in two lines at the top, the mouse's buttons in the bottom left corner, each control named
/// once. Without a table (a headless run) the keys the game ships with.
/// </summary>
public static class ArenaHints
{
    /// <summary>The mouse's part, which the table does not rebind.</summary>
    public const string MouseLine = "MOUSE fly   LEFT BUTTON guns   RIGHT BUTTON missiles";

    public static (string Flight, string Weapons) Of(ControlsHelp? help, bool flares)
    {
        IReadOnlyList<ControlsRow> rows = help?.Rows ?? [];
        string Key(string action, string shipped)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                if (!string.Equals(ControlsCard.ActionPart(rows[i].Action), action, StringComparison.OrdinalIgnoreCase))
                    continue;
                string keys = ControlsCard.KeyboardPart(rows[i].Keys);
                int or = keys.IndexOf(" or ", StringComparison.Ordinal);
                string first = (or >= 0 ? keys[..or] : keys).Replace(" / ", "/", StringComparison.Ordinal).Trim();
                return first.Length == 0 ? shipped : first.ToUpperInvariant();
            }
            return shipped;
        }
        string flight = $"{Key("Throttle up / down", "W/S")} throttle   {Key("Turn left / right", "A/D")} rudder   "
                        + $"{Key("Fire missile", "SPACE")} missiles   {Key("Pause / resume", "ESC")} pause";
        string weapons = $"{Key("Fire guns", "J")} guns   {Key("Fire cannon", "K")} cannon   "
                         + (flares ? $"{Key("Flares", "X")} flares   " : "")
                         + $"{Key("Change view", "C")} view   {Key("Mouse flight / on-screen controls", "TAB")} touch controls";
        return (flight, weapons);
    }
}
