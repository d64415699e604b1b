using System.Numerics;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Input;

/// <summary>
/// Mouse flight in the levels: the pointer aims, and the car turns toward it. Its offset from the middle of the
/// window is a stick: sideways it turns and banks the car, up and down it sets the pitch the height hold flies to
/// (in the middle band the car flies level and holds its height). The play screen's on-screen pads stay out of sight
/// until a press lands on one of them (the mouse is then one finger on them, as on a phone) or Tab shows them; Tab
/// puts them away again and the mouse flies.
/// </summary>
internal sealed class MouseFlight
{
    /// <summary>Reach (a share of half the window's height) inside which an axis is left alone.</summary>
    public const float DeadZone = 0.05f;

    /// <summary>Yaw input for a full reach sideways.</summary>
    public const float TurnPerReach = 1.5f;

    /// <summary>Degrees of bank asked for at a full reach sideways.</summary>
    public const float BankPerReach = 50f;

    /// <summary>Roll input for each degree the bank is off, and the most the mouse asks for.</summary>
    public const float RollPerDegree = 1f / 40f;

    public const float MaxRoll = 0.5f;

    /// <summary>Degrees of pitch aimed at for a full reach up or down.</summary>
    public const float NosePerReach = 50f;

    private ControlSettings settings;
    private readonly List<OnScreenControls> found = new(1);
    private Scene? scene;
    private OnScreenControls? pads;
    private bool padsShown;
    private bool steering;
    private float padsAlpha = -1f;
    private bool teaching;
    private bool byPress;
    private float idle;

    public MouseFlight(ControlSettings settings)
    {
        this.settings = settings;
    }

    /// <summary>Sensitivity and invert as the settings panel changed them.</summary>
    public void Use(ControlSettings changed) => settings = changed;

    /// <summary>The mouse stops flying: the pads it kept away are drawn again, for the mouse as a finger.</summary>
    public void Leave()
    {
        if (pads is null)
            return;
        foreach (OnScreenStick stick in pads.sticks)
            stick.area.Alpha = 1f;
        foreach (OnScreenFireButton button in pads.buttons)
            button.face.Alpha = 1f;
    }

    /// <summary>
    /// Whether the pointer steers: from when the mouse moves until a flight key is pressed, so that a mouse left
    /// lying off the middle turns nobody who flies by the keys.
    /// </summary>
    public bool Steering => steering;

    /// <summary>The last device used wins: a move of the mouse hands it the car, a flight key takes it back.</summary>
    public void Used(bool mouseMoved, bool flightKey)
    {
        if (flightKey)
            steering = false;
        else if (mouseMoved)
            steering = true;
    }

    /// <summary>Whether the on-screen pads are out (a press on one, or Tab), so the mouse is a finger on them.</summary>
    public bool PadsShown => padsShown;

    /// <summary>The scene's on-screen controls, found once per scene.</summary>
    public OnScreenControls? Pads => pads;

    /// <summary>Seconds of play by the keys, the pad or the mouse's flight, with no finger on the pads, after which
    /// pads a press brought out go away again.</summary>
    public const float PadsIdleSeconds = 3f;

    /// <summary>Seconds they take to fade out of the picture (they stay where they are, and answer a press).</summary>
    public const float PadsFadeSeconds = 0.5f;

    /// <summary>
    /// Before the frame: finds the pads of a new scene (they start out of sight, except in the tutorial, whose
    /// steps show the controls they teach), shows them for a press that comes down on one of them, and switches them
    /// on Tab. Pads a press brought out fade away after <see cref="PadsIdleSeconds"/> of flying by other means.
    /// <paramref name="pointer"/> is in window pixels from the top-left; <paramref name="flying"/>, whether the scene
    /// has the player's car; <paramref name="onPads"/>, whether the mouse holds a pad as a finger;
    /// <paramref name="otherDevice"/>, whether the keys or the pad fly now.
    /// </summary>
    public void Update(Scene? current, bool flying, bool tab, bool pressed, Vector2 pointer, float realSeconds = 0f,
                       bool onPads = false, bool otherDevice = false)
    {
        if (!ReferenceEquals(current, scene))
        {
            scene = current;
            padsShown = false;
            steering = false;
            padsAlpha = -1f;
            pads = null;
            teaching = false;
            if (current is not null)
            {
                current.FindComponents(found, includeInactive: true);
                pads = found.Count > 0 ? found[0] : null;
                found.Clear();
                teaching = current.FindComponent<GameManagerDemo>() is not null;
            }
        }
        if (!flying || pads is null)
            return;
        bool was = padsShown;
        if (tab)
        {
            padsShown = !padsShown;
            byPress = false;
        }
        else if (pressed && !padsShown && OnAPad(pointer))
        {
            padsShown = true;
            byPress = true;
            idle = 0f;
        }
        else if (padsShown && byPress)
        {
            // the clock runs while something else flies and no finger is on them
            if (onPads)
                idle = 0f;
            else if (otherDevice || idle > 0f)
                idle += realSeconds;
            if (idle >= PadsIdleSeconds)
                padsShown = false;
        }
        // the pointer was left wherever the pads had it: it flies again once it moves
        if (padsShown != was)
            steering = false;
        bool drawn = padsShown || teaching;
        // out at once (a press is answered where it lands, in this frame); away at once on Tab, else faded
        float alpha = drawn || padsAlpha < 0f || (tab && padsAlpha > 0f) ? (drawn ? 1f : 0f)
            : MathF.Max(0f, padsAlpha - realSeconds / PadsFadeSeconds);
        if (alpha == padsAlpha)
            return;
        padsAlpha = alpha;
        foreach (OnScreenStick stick in pads.sticks)
            stick.area.Alpha = alpha;
        foreach (OnScreenFireButton button in pads.buttons)
            button.face.Alpha = alpha;
    }

    /// <summary>How much of the pads is drawn, 0 to 1 (-1 before a scene with pads).</summary>
    public float PadsAlpha => padsAlpha;

    /// <summary>Whether a press at <paramref name="pointer"/> lands on a pad that is up (shown or not).</summary>
    public bool OnAPad(Vector2 pointer)
    {
        if (pads is null)
            return false;
        foreach (OnScreenStick stick in pads.sticks)
        {
            if (stick.area.IsActive && stick.area.Contains(pointer))
                return true;
        }
        foreach (OnScreenFireButton button in pads.buttons)
        {
            if (button.face.IsActive && button.face.Contains(pointer))
                return true;
        }
        return false;
    }

    /// <summary>
    /// How far the pointer reaches from the middle of a <paramref name="screen"/>-sized window: x right, y up (the
    /// other way with <see cref="ControlSettings.InvertMouse"/>), each -1 to 1 and 0 inside the middle band.
    /// </summary>
    public Vector2 Reach(Vector2 pointer, Vector2 screen)
    {
        float half = MathF.Max(screen.Y * 0.5f, 1f);
        var p = (pointer - screen * 0.5f) / half * (float)settings.MouseSensitivity;
        float x = Band(p.X);
        float y = Band(settings.InvertMouse ? p.Y : -p.Y);
        return new Vector2(x, y);
    }

    /// <summary>The roll input that banks the car toward what a sideways reach asks, from its bank now.</summary>
    public static float Roll(float reachX, float bankDegrees) =>
        reachX == 0f ? 0f : Math.Clamp((reachX * BankPerReach - bankDegrees) * RollPerDegree, -MaxRoll, MaxRoll);

    private static float Band(float v)
    {
        if (!float.IsFinite(v) || MathF.Abs(v) < DeadZone)
            return 0f;
        return Math.Clamp((v - MathF.Sign(v) * DeadZone) / (1f - DeadZone), -1f, 1f);
    }
}
