using System.Numerics;
using Raylib_cs;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Flight;
using Zembrak.Game.Services;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Input;

/// <summary>
/// Feeds the session's controls from the devices once per frame, before the frame runs: the named axes and buttons
/// from <see cref="Bindings"/>, the game keys, the pointer for the canvas, and the mouse as touch 0 for on-screen
/// controls, unless the press began on a button or slider of the interface.
/// </summary>
/// <remarks>
/// A press counts even when it was released again before this frame: a key, mouse button or gamepad button that went
/// down since the last frame reads as down for this one frame, so a quick tap is one press, never none.
/// </remarks>
internal sealed class InputMapper
{
    private readonly IInputSource source;
    private readonly BindingSet set;
    private readonly ControlsEditor? editor;
    private readonly Touch[] touch = new Touch[1];
    private readonly float[] keyAxis;
    private readonly int bankFrom = -1;
    private readonly int bankTo = -1;
    private float bankTurn;
    private float bankHeld;
    private bool leftWasDown;
    private bool touching;
    private bool touchOnView;
    private bool cancelTouch;
    private bool cursorLocked;
    private bool swallowing;

    // the height hold and the player's car it reads, found once per scene
    private readonly HeightHold? hold;
    private readonly int pitchAxis = -1;
    private readonly List<AeroplaneController> carsFound = new(2);
    private Scene? carScene;
    private AeroplaneController? car;
    private PhysicsBody? carBody;
    private MouseFlight? mouseFlight;
    private bool aiming;

    /// <summary>The devices of <paramref name="source"/>, mapped as <paramref name="controls"/> chooses (the
    /// defaults when null), by <paramref name="set"/> (the shipped controls when null) or the one
    /// <paramref name="editor"/> rebinds.</summary>
    public InputMapper(IInputSource source, ControlSettings? controls = null, BindingSet? set = null,
                       ControlsEditor? editor = null)
    {
        this.source = source;
        this.editor = editor;
        this.set = editor?.Set ?? set ?? Bindings.PlayerOne();
        keyAxis = new float[this.set.Axes.Length];
        Controls = controls ?? ZembrakSettings.Defaults.Controls;
        for (int i = 0; i < this.set.Axes.Length; i++)
        {
            if (this.set.Axes[i].Axis == Bindings.Bank.From)
                bankFrom = i;
            if (this.set.Axes[i].Axis == Bindings.Bank.To)
                bankTo = i;
            if (this.set.Axes[i].Axis == TouchControls.MouseY)
                pitchAxis = i;
        }
        if (Controls.HeightHold)
            hold = new HeightHold();
        if (Controls.Mouse == ControlSettings.MouseFlight)
            mouseFlight = new MouseFlight(Controls);
    }

    /// <summary>The settings panel's mouse choices, from the next frame on.</summary>
    public void Use(ControlSettings controls)
    {
        if (controls == Controls)
            return;
        bool flight = controls.Mouse == ControlSettings.MouseFlight;
        if (flight && mouseFlight is null)
            mouseFlight = new MouseFlight(controls);
        else if (!flight)
        {
            mouseFlight?.Leave();
            mouseFlight = null;
        }
        mouseFlight?.Use(controls);
        Controls = controls;
    }

    /// <summary>Mouse flight, when it is chosen.</summary>
    internal MouseFlight? MouseFlight => mouseFlight;

    /// <summary>Whether the pointer flew the car in the last frame (the window shows it as a cross).</summary>
    public bool Aiming => aiming;

    /// <summary>The choices of <paramref name="controls"/> in words, as a replay's header keeps them.</summary>
    public static Dictionary<string, string> Choices(ControlSettings controls) => new(StringComparer.Ordinal)
    {
        ["heightHold"] = controls.HeightHold ? "on" : "off",
        ["mouse"] = controls.Mouse,
        ["mouseSensitivity"] = controls.MouseSensitivity.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        ["invertMouse"] = controls.InvertMouse ? "on" : "off",
    };

    /// <summary>The choices this mapping was made with.</summary>
    public ControlSettings Controls { get; private set; }

    /// <summary>The height hold, when it is chosen.</summary>
    internal HeightHold? Hold => hold;

    /// <summary>Whether the left button is held as a game touch (not on the interface).</summary>
    public bool Touching => touching;

    /// <summary>The devices into the controls, for a frame that follows <paramref name="realSeconds"/> of real time.</summary>
    public void BeforeFrame(GameSession session, float realSeconds = 1f / 60f)
    {
        TouchControls controls = session.Input;
        source.Poll();
        if (controls.CursorLocked != cursorLocked)
        {
            cursorLocked = controls.CursorLocked;
            source.SetCursorLocked(cursorLocked);
        }

        Vector2 mouse = source.MousePosition;
        Vector2 delta = source.MouseDelta;
        bool left = MouseDown(MouseButton.Left);
        bool pressed = left && !leftWasDown;
        UpdateTouch(session, mouse, delta, left);

        bool haveCar = ReadCar(session, out CarState state);
        Vector2 reach = Vector2.Zero;
        aiming = false;
        if (mouseFlight is not null)
        {
            float real = float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0f, 0.25f) : 0f;
            mouseFlight.Update(session.Scenes.Current, car is not null, source.WasKeyPressed(KeyboardKey.Tab),
                pressed, mouse, real, touching && !touchOnView,
                OtherDeviceFlies(source.FirstGamepad()) || (delta != Vector2.Zero && !left));
            // the pointer steers while play runs, the pads are away and no finger of the mouse holds one
            mouseFlight.Used(delta != Vector2.Zero, FlightKeyPressed());
            aiming = car is not null && mouseFlight.Steering && !mouseFlight.PadsShown
                     && session.Clock.TimeScale > 0f && !(touching && !touchOnView);
            if (aiming)
                reach = mouseFlight.Reach(mouse, session.Device.ScreenSize);
        }

        int pad = source.FirstGamepad();
        // a press that binds a control is not also a press in the game, nor is the key held after it
        if (editor is not null && editor.Poll(source, pad))
        {
            controls.ReleaseAll();
            swallowing = true;
            return;
        }
        if (swallowing)
        {
            if (AnythingHeld(pad))
            {
                controls.ReleaseAll();
                return;
            }
            swallowing = false;
        }
        // in mouse flight the right button fires the missile rather than dragging
        bool drag = cursorLocked || (!aiming && MouseDown(MouseButton.Right));
        float dt = float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0f, 0.25f) : 0f;
        // two players on one screen: each seat flies with its own device, the menus' keys stay as they are
        if (session.Scenes.Current is { Seats: > 1 } && session.Get<ArenaChoice>() is { } choice)
        {
            seats ??= new SeatFeed(source, set);
            Vector2 stick = cursorLocked
                ? new Vector2(delta.X, -delta.Y) * Bindings.MouseAxisPerPixel
                : Vector2.Zero;
            GameKeys(controls, pad);
            seats.Feed(controls, choice, dt, stick, left, MouseDown(MouseButton.Right));
            return;
        }
        float bank = 0f;
        if (bankFrom >= 0)
        {
            AxisBinding from = set.Axes[bankFrom];
            bank = BankPush(Keys(from.Positive.Keys) - Keys(from.Negative.Keys), dt);
        }
        for (int i = 0; i < set.Axes.Length; i++)
        {
            AxisBinding a = set.Axes[i];
            float keys = KeyAxis(i, Keys(a.Positive.Keys) - Keys(a.Negative.Keys), dt);
            float v = keys;
            if (i == bankTo)
                v += bank;
            float stick = 0f;
            if (pad >= 0 && a.Pad is GamepadAxis axis)
            {
                float raw = source.GamepadAxisValue(pad, axis);
                if (MathF.Abs(raw) >= Bindings.StickDeadZone)
                    stick = a.InvertPad ? -raw : raw;
            }
            v += stick;
            float dragged = 0f;
            if (drag)
            {
                // screen y grows downwards; looking up is positive
                if (a.Axis == TouchControls.MouseX)
                    dragged = delta.X * Bindings.MouseAxisPerPixel;
                else if (a.Axis == TouchControls.MouseY)
                    dragged = -delta.Y * Bindings.MouseAxisPerPixel;
            }
            v += dragged;
            if (aiming)
            {
                // up on the screen is nose up, which lowers the pitch axis
                if (a.Axis == TouchControls.Horizontal)
                    v += Math.Clamp(reach.X * MouseFlight.TurnPerReach, -1f, 1f);
                else if (a.Axis == TouchControls.MouseX)
                    v += haveCar ? MouseFlight.Roll(reach.X, state.Bank) : 0f;
                else if (a.Axis == TouchControls.MouseY)
                    v -= reach.Y;
            }
            if (i == pitchAxis && hold is not null)
            {
                // the keys at their full travel, the stick and a drag ask alike; the axis lowers the nose
                float ask = -((keys + dragged) / a.Curve.Travel + stick);
                float aim = aiming && reach.Y != 0f ? reach.Y * MouseFlight.NosePerReach : float.NaN;
                float gameSeconds = dt * session.Clock.TimeScale;
                if (haveCar && hold.Pitch(state, ask, gameSeconds, aim) is float held)
                    v = held;
                else
                    hold.Reset();
            }
            controls.SetAxis(a.Axis, Math.Clamp(v, -1f, 1f));
        }
        foreach (ButtonBinding b in set.Buttons)
        {
            bool down = Keys(b.Slot.Keys) > 0f || (pad >= 0 && b.Slot.Pad is GamepadButton pb && PadDown(pad, pb));
            if (b.Button == TouchControls.Fire2 && touching && touchOnView && left)
                down = true;
            if (b.Button == TouchControls.Fire1 && aiming && MouseDown(MouseButton.Right))
                down = true;
            controls.SetButton(b.Button, down);
        }
        GameKeys(controls, pad);
    }

    private SeatFeed? seats;

    private void GameKeys(TouchControls controls, int pad)
    {
        foreach (GameKeyBinding k in set.GameKeys)
        {
            bool down = Keys(k.Slot.Keys) > 0f || (pad >= 0 && k.Slot.Pad is GamepadButton pb && PadDown(pad, pb))
                        || (pad >= 0 && StickPushes(pad, k.Key));
            controls.SetKey(k.Key, down);
        }
    }

    /// <summary>The stick that stands in for tilting a phone (see <see cref="DesktopStandIns"/>).</summary>
    public Vector2 TiltStick() => DesktopStandIns.TiltStick(source, Bindings.StickDeadZone);

    /// <summary>After the frame: a press the interface took after all is no game touch.</summary>
    public void AfterFrame(GameSession session)
    {
        if (touching && session.Ui.PointerCaptured)
            cancelTouch = true;
    }

    private void UpdateTouch(GameSession session, Vector2 mouse, Vector2 delta, bool left)
    {
        UiSystem ui = session.Ui;
        ui.SetPointer(mouse, left);
        float height = session.Device.ScreenSize.Y;
        // touches count from the bottom-left corner, y up
        var position = new Vector2(mouse.X, height - mouse.Y);
        var moved = new Vector2(delta.X, -delta.Y);
        int count = 0;
        if (left && !leftWasDown)
        {
            touching = !StartsOnInterface(ui.Hovered);
            // a press on an on-screen control steers; only a press on the open view fires the guns
            touchOnView = ui.Hovered is null;
            cancelTouch = false;
            if (touching)
            {
                touch[0] = new Touch(0, position, Vector2.Zero, TouchPhase.Began);
                count = 1;
            }
        }
        else if (touching && (!left || cancelTouch))
        {
            touch[0] = new Touch(0, position, moved, TouchPhase.Ended);
            count = 1;
            touching = false;
            cancelTouch = false;
        }
        else if (touching)
        {
            touch[0] = new Touch(0, position, moved, moved == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            count = 1;
        }
        leftWasDown = left;
        session.Input.SetTouches(touch.AsSpan(0, count));
    }

    /// <summary>The player's car as the height hold reads it; false when the scene has none flying now.</summary>
    private bool ReadCar(GameSession session, out CarState state)
    {
        Scene? scene = session.Scenes.Current;
        if (!ReferenceEquals(scene, carScene))
        {
            carScene = scene;
            car = null;
            carBody = null;
            if (scene is not null)
            {
                scene.FindComponents(carsFound, includeInactive: true);
                car = carsFound.Count > 0 ? carsFound[0] : null;
                carsFound.Clear();
                carBody = car?.Owner.GetComponent<PhysicsBody>();
            }
        }
        if (car is null || carBody is null || !car.IsActive)
        {
            state = default;
            return false;
        }
        const float degrees = 180f / MathF.PI;
        state = new CarState(car.Frame.Position.Y, carBody.Velocity.Y, -car.PitchAngle * degrees,
            car.RollAngle * degrees, car.ForwardSpeed, car.Altitude);
        return true;
    }

    /// <summary>The keys' value of axis <paramref name="i"/>, moved along its curve toward what the keys ask.</summary>
    private float KeyAxis(int i, float asked, float dt)
    {
        KeyCurve curve = set.Axes[i].Curve;
        float target = asked * curve.Travel;
        float current = keyAxis[i];
        // moving away from 0 is the rise; toward 0 (or across it) the return
        bool rising = target != 0f && (current == 0f || MathF.Sign(target) == MathF.Sign(current)) &&
                      MathF.Abs(target) > MathF.Abs(current);
        float rate = rising ? curve.Rise : curve.Return;
        keyAxis[i] = MoveTowards(current, target, rate * dt);
        return keyAxis[i];
    }

    /// <summary>
    /// The roll that goes with a turn key (see <see cref="TurnBank"/>): restarted whenever the key or its direction
    /// changes, nothing once let go.
    /// </summary>
    private float BankPush(float turn, float dt)
    {
        TurnBank b = Bindings.Bank;
        if (turn != bankTurn)
        {
            bankTurn = turn;
            bankHeld = 0f;
        }
        if (turn == 0f)
            return 0f;
        bankHeld += dt;
        // the slices between pushes are the flight model's, to level the wings by as much as they are banked
        if (MathF.Floor(bankHeld / b.SliceSeconds) % 2f == 1f)
            return 0f;
        return turn * MathF.Max(b.Push * MathF.Exp(-bankHeld / b.Seconds), b.Hold);
    }

    private static float MoveTowards(float current, float target, float step)
    {
        if (float.IsPositiveInfinity(step) || MathF.Abs(target - current) <= step)
            return target;
        return current + MathF.Sign(target - current) * step;
    }

    // the left stick pushed well over one way holds that menu direction (the focus moves on the push, once)
    private bool StickPushes(int pad, GameKey key)
    {
        float x = source.GamepadAxisValue(pad, GamepadAxis.LeftX);
        float y = source.GamepadAxisValue(pad, GamepadAxis.LeftY);
        bool sideways = MathF.Abs(x) >= MathF.Abs(y);
        return key switch
        {
            GameKey.Left => sideways && x <= -Bindings.StickStep,
            GameKey.Right => sideways && x >= Bindings.StickStep,
            // the pad's y grows downwards
            GameKey.Up => !sideways && y <= -Bindings.StickStep,
            GameKey.Down => !sideways && y >= Bindings.StickStep,
            _ => false,
        };
    }

    // after a capture: until every bound key and button is up again, none of them reaches the game
    // a flight key held, a pad button or a stick off its middle: the player flies by something other than the pads
    private bool OtherDeviceFlies(int pad)
    {
        if (AnythingHeld(pad))
            return true;
        if (pad < 0)
            return false;
        foreach (AxisBinding a in set.Axes)
        {
            if (a.Pad is GamepadAxis axis && MathF.Abs(source.GamepadAxisValue(pad, axis)) >= Bindings.StickDeadZone)
                return true;
        }
        return false;
    }

    private bool AnythingHeld(int pad)
    {
        foreach (BindingSlot s in set.Slots)
        {
            foreach (KeyboardKey k in s.Keys)
            {
                if (source.IsKeyDown(k))
                    return true;
            }
            if (pad >= 0 && s.Pad is GamepadButton b && source.IsGamepadDown(pad, b))
                return true;
        }
        return false;
    }

    private static bool StartsOnInterface(UiElement? hovered) =>
        hovered is UiButton || hovered is UiSlider { Interactable: true };

    private float Keys(KeyboardKey[] keys)
    {
        foreach (KeyboardKey k in keys)
        {
            if (source.IsKeyDown(k) || source.WasKeyPressed(k))
                return 1f;
        }
        return 0f;
    }

    // a steering key: turn, roll or pitch (the throttle goes with the mouse's flight)
    private bool FlightKeyPressed()
    {
        foreach (AxisBinding a in set.Axes)
        {
            if (a.Axis == TouchControls.Vertical)
                continue;
            foreach (KeyboardKey k in a.Positive.Keys)
            {
                if (source.WasKeyPressed(k))
                    return true;
            }
            foreach (KeyboardKey k in a.Negative.Keys)
            {
                if (source.WasKeyPressed(k))
                    return true;
            }
        }
        return false;
    }

    private bool MouseDown(MouseButton button) => source.IsMouseDown(button) || source.WasMousePressed(button);

    private bool PadDown(int pad, GamepadButton button) =>
        source.IsGamepadDown(pad, button) || source.WasGamepadPressed(pad, button);
}
