using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// Feeds the named axes and buttons from the on-screen sticks and fire buttons, for play with a mouse or fingers.
/// A control only writes while a touch holds it, so the keyboard and gamepad values the host put in stand otherwise.
/// </summary>
/// <remarks>
/// The host fills the controls before the frame runs, and the flight reads them in its physics steps, so the values
/// must be in before the first step hook of the frame. This component therefore works in whichever of its step or
/// frame hooks comes first in a frame, and declares an early run order, so that its hooks run ahead of the car's
/// whatever the order of building. The controls themselves may come and go (the tutorial shows them one by
/// one); a hidden control lets go of its touch.
/// </remarks>
[RunOrder(Order)]
public sealed class OnScreenControls : Component
{
    /// <summary>Before every reader of the axes and buttons (the car's input, the weapons).</summary>
    public const int Order = -100;

    public OnScreenStick[] sticks = [];
    public OnScreenFireButton[] buttons = [];

    private long appliedFrame = -1;

    protected override void OnPhysicsStep() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        long frame = Session.Clock.Frame;
        if (frame == appliedFrame)
            return;
        appliedFrame = frame;
        TouchControls input = Session.Input;
        IReadOnlyList<Touch> touches = input.Touches;
        float screenHeight = Session.Device.ScreenSize.Y;
        for (int i = 0; i < sticks.Length; i++)
        {
            OnScreenStick stick = sticks[i];
            stick.Track(touches, screenHeight);
            if (stick.IsHeld)
            {
                input.SetAxis(stick.horizontalAxis, stick.Value.X);
                input.SetAxis(stick.verticalAxis, stick.Value.Y);
            }
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            OnScreenFireButton button = buttons[i];
            button.Track(touches, screenHeight);
            if (button.IsHeld)
                input.SetButton(button.button, true);
        }
    }

    /// <summary>A touch position (pixels from the bottom-left, y up) in layout pixels (from the top-left, y down).</summary>
    internal static Vector2 ToScreen(Vector2 touch, float screenHeight) => new(touch.X, screenHeight - touch.Y);

    internal static bool TryFind(IReadOnlyList<Touch> touches, int id, out Touch found)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
            {
                found = touches[i];
                return true;
            }
        }
        found = default;
        return false;
    }
}

/// <summary>
/// A round drag area that feeds two axes while a touch holds it: a stick measures from its centre, a yoke from where
/// the touch came down, so it can be grabbed anywhere on it. Full deflection is at the area's edge; the knob shows it.
/// </summary>
public sealed class OnScreenStick : Component
{
    public string horizontalAxis = TouchControls.Horizontal;
    public string verticalAxis = TouchControls.Vertical;

    /// <summary>The drag area; a touch that comes down on it takes the control.</summary>
    public UiElement area = null!;

    /// <summary>Moves with the deflection; may be null.</summary>
    public UiElement? knob;

    /// <summary>Measure from where the touch came down rather than from the centre.</summary>
    public bool fromPressPoint;

    private int touchId = -1;
    private Vector2 origin;
    private Vector2 shown;

    /// <summary>Deflection, each axis -1 to 1, up and right positive; zero while nobody holds it.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld => touchId >= 0;

    internal void Track(IReadOnlyList<Touch> touches, float screenHeight)
    {
        if (!IsActive || !area.IsActive)
        {
            Release();
            return;
        }
        if (touchId < 0)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                Vector2 p = OnScreenControls.ToScreen(t.Position, screenHeight);
                if (t.Phase == TouchPhase.Began && area.Contains(p))
                {
                    touchId = t.Id;
                    origin = fromPressPoint ? p : area.ScreenCenter;
                    break;
                }
            }
            if (touchId < 0)
                return;
        }
        if (!OnScreenControls.TryFind(touches, touchId, out Touch held) || held.Phase == TouchPhase.Ended)
        {
            Release();
            return;
        }
        Vector2 at = OnScreenControls.ToScreen(held.Position, screenHeight);
        float reach = MathF.Max(area.ScreenSize.X * 0.5f, 1f);
        // screen y grows downwards; up on the stick is positive
        var v = new Vector2(at.X - origin.X, origin.Y - at.Y) / reach;
        if (v.LengthSquared() > 1f)
            v = Vector2.Normalize(v);
        Value = v;
        ShowKnob();
    }

    private void Release()
    {
        touchId = -1;
        Value = Vector2.Zero;
        ShowKnob();
    }

    private void ShowKnob()
    {
        if (knob is null || Value == shown)
            return;
        shown = Value;
        knob.Position = Value * (area.Size.X * 0.5f);
    }
}

/// <summary>A button of the play screen that holds a named button down while a touch that came down on it lasts.</summary>
public sealed class OnScreenFireButton : Component
{
    public string button = TouchControls.Fire1;

    public UiPanel face = null!;
    public Rgba idleColor = Palette.FireIdle;
    public Rgba heldColor = Palette.FireHeld;

    private int touchId = -1;

    public bool IsHeld => touchId >= 0;

    internal void Track(IReadOnlyList<Touch> touches, float screenHeight)
    {
        if (!IsActive || !face.IsActive)
        {
            Release();
            return;
        }
        if (touchId < 0)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                if (t.Phase == TouchPhase.Began && face.Contains(OnScreenControls.ToScreen(t.Position, screenHeight)))
                {
                    touchId = t.Id;
                    break;
                }
            }
        }
        else if (!OnScreenControls.TryFind(touches, touchId, out Touch held) || held.Phase == TouchPhase.Ended)
        {
            touchId = -1;
        }
        face.Color = IsHeld ? heldColor : idleColor;
    }

    private void Release()
    {
        touchId = -1;
        face.Color = idleColor;
    }
}
