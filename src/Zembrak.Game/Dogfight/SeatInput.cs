using Zembrak.Platform.Input;

namespace Zembrak.Game.Dogfight;

/// <summary>
/// The names one player's controls come in under on the touch-controls layer: the first player's are the game's
/// usual axes and buttons (so the pilot and the host's mapper fly the first seat as they fly the one-player game),
/// the second player's the same names with " 2".
/// </summary>
public sealed record SeatInput(int Seat, string Turn, string Throttle, string Roll, string Pitch, string Missiles,
    string Guns, string Cannon, string View, string Flares)
{
    public static readonly SeatInput First = new(1, TouchControls.Horizontal, TouchControls.Vertical,
        TouchControls.MouseX, TouchControls.MouseY, TouchControls.Fire1, TouchControls.Fire2, TouchControls.Fire3,
        "View", "Flares");

    public static readonly SeatInput Second = Numbered(2);

    public static SeatInput Of(int seat) => seat <= 1 ? First : Second;

    private static SeatInput Numbered(int seat)
    {
        string n = " " + seat.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new SeatInput(seat, TouchControls.Horizontal + n, TouchControls.Vertical + n, TouchControls.MouseX + n,
            TouchControls.MouseY + n, TouchControls.Fire1 + n, TouchControls.Fire2 + n, TouchControls.Fire3 + n,
            "View" + n, "Flares" + n);
    }

    /// <summary>The view key went down this frame: the first player's is the game's Change View key.</summary>
    public bool ViewPressed(TouchControls input) =>
        Seat <= 1 ? input.GetKeyDown(GameKey.ChangeView) || input.GetButtonDown(View) : input.GetButtonDown(View);

    /// <summary>The flares key went down this frame.</summary>
    public bool FlaresPressed(TouchControls input) =>
        Seat <= 1 ? input.GetKeyDown(GameKey.Flares) || input.GetButtonDown(Flares) : input.GetButtonDown(Flares);

    /// <summary>Lets go of everything this seat holds.</summary>
    public void Release(TouchControls input)
    {
        input.SetAxis(Turn, 0f);
        input.SetAxis(Throttle, 0f);
        input.SetAxis(Roll, 0f);
        input.SetAxis(Pitch, 0f);
        input.SetButton(Missiles, false);
        input.SetButton(Guns, false);
        input.SetButton(Cannon, false);
        input.SetButton(View, false);
        input.SetButton(Flares, false);
    }
}
