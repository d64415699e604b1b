using System.Numerics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>A camera rig whose views the player can switch between.</summary>
public interface IViewSwitch
{
    void SwitchCameras();
}

/// <summary>
/// Flies a <see cref="FlightSystem"/> aircraft from the player's input. Every frame the touch path runs: the left half
/// of the screen is a steering pad (or, in tilt mode, the device's tilt steers), its bottom strip the throttle, the
/// right half fires. <see cref="DesktopController"/> is the mouse-and-keyboard path for a scene that calls it. An
/// optional row of option buttons switches tilt, the view, the weapon and simple control.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>Height of the strip at the top of the left half that is not steering pad.</summary>
    public const int TopStrip = 100;

    /// <summary>Height of the throttle strip at the bottom of the left half.</summary>
    public const int ThrottleStrip = 50;

    private FlightSystem? flight;
    private IViewSwitch? View;
    public bool Active = true;
    public bool SimpleControl;
    public bool Acceleration;
    public float AccelerationSensitivity = 5f;
    private TouchScreenVal controllerTouch = null!;
    private TouchScreenVal fireTouch = null!;
    private TouchScreenVal switchTouch = null!;
    private TouchScreenVal sliceTouch = null!;
    private bool directVelBack;
    public GuiSkin? skin;
    public bool ShowHowto;

    public FlightSystem? Flight => flight;

    public TouchScreenVal SteeringPad => controllerTouch;

    public TouchScreenVal FireArea => fireTouch;

    public TouchScreenVal SwitchStrip => switchTouch;

    public TouchScreenVal ThrottleArea => sliceTouch;

    protected override void OnFirstFrame()
    {
        flight = GetComponent<FlightSystem>();
        var views = new List<IViewSwitch>(1);
        Scene.FindComponents(views);
        View = views.Count > 0 ? views[0] : null;
        Vector2 screen = Session.Device.ScreenSize;
        float w = (int)screen.X / 2, h = screen.Y;
        controllerTouch = new TouchScreenVal(new TouchRect(0f, 0f, w, h - TopStrip));
        fireTouch = new TouchScreenVal(new TouchRect(w, 0f, w, h));
        switchTouch = new TouchScreenVal(new TouchRect(0f, h - TopStrip, w, TopStrip));
        sliceTouch = new TouchScreenVal(new TouchRect(0f, 0f, w, ThrottleStrip));
        if (flight is not null)
            directVelBack = flight.DirectVelocity;
    }

    protected override void OnFrame()
    {
        if (flight is not null && Active)
            MobileController();
    }

    protected override void OnDeactivated() => MouseLock.Of(Session).Locked = false;

    protected override void OnRemoved() => MouseLock.Of(Session).Locked = false;

    /// <summary>The touch path, run every frame.</summary>
    public void MobileController()
    {
        FlightSystem f = flight!;
        float dt = Session.Clock.DeltaTime;
        IReadOnlyList<Touch> touches = Session.Input.Touches;
        float screenHeight = Session.Device.ScreenSize.Y;
        f.SimpleControl = SimpleControl;
        if (Acceleration)
        {
            Vector3 a = Session.Device.Acceleration;
            Vector2 axis = new Vector2(a.X, (a.Y + 0.3f) * 0.5f) * AccelerationSensitivity;
            f.FixedX = false;
            f.FixedY = false;
            f.FixedZ = true;
            f.AxisControl(axis);
            f.yaw += dt * axis.X * f.SpeedYaw;
        }
        else
        {
            f.FixedX = true;
            f.FixedY = false;
            f.FixedZ = true;
            Vector2 d = controllerTouch.OnDragDirection(touches, screenHeight, true);
            if (d.LengthSquared() > 1f)
                d = Vector2.Normalize(d);
            f.AxisControl(new Vector2(d.X, -d.Y) * AccelerationSensitivity * 0.7f);
            f.yaw += dt * (d.X * AccelerationSensitivity * 0.3f) * f.SpeedYaw;
        }
        sliceTouch.OnDragDirection(touches, screenHeight, true);
        f.SpeedUp(sliceTouch.slideVal.X);
        if (fireTouch.OnTouchPress(touches) && f.WeaponControl is { } weapons)
        {
            weapons.LaunchWeapon1();
            weapons.LaunchWeapon2();
            weapons.LaunchWeapon3();
        }
    }

    /// <summary>The mouse-and-keyboard path: the mouse flies, the keys steer and throttle, C changes the view.</summary>
    public void DesktopController()
    {
        if (flight is not { } f)
            return;
        TouchControls input = Session.Input;
        f.SimpleControl = SimpleControl;
        MouseLock.Of(Session).Locked = true;
        float mouseX = input.GetAxis(TouchControls.MouseX);
        f.AxisControl(new Vector2(mouseX, input.GetAxis(TouchControls.MouseY)));
        if (SimpleControl)
        {
            f.DirectVelocity = false;
            f.TurnControl(mouseX);
        }
        else
        {
            f.DirectVelocity = directVelBack;
        }
        f.TurnControl(input.GetAxis(TouchControls.Horizontal));
        f.SpeedUp(input.GetAxis(TouchControls.Vertical));
        if (f.WeaponControl is { } weapons)
        {
            if (input.GetButton(TouchControls.Fire1))
                weapons.LaunchWeapon1();
            if (input.GetButtonDown(TouchControls.Fire2))
                weapons.LaunchWeapon2();
            if (input.GetButtonDown(TouchControls.Fire3))
                weapons.LaunchWeapon3();
        }
        if (input.GetKeyDown(GameKey.ChangeView))
            View?.SwitchCameras();
    }

    protected override void OnGuiPass()
    {
        if (!ShowHowto)
            return;
        ImmediateGui gui = Session.Gui;
        GuiSkin previous = gui.Skin;
        if (skin is not null)
            gui.Skin = skin;
        if (gui.Button(20f, 150f, 200f, 40f, "Gyroscope " + (Acceleration ? "True" : "False")))
            Acceleration = !Acceleration;
        if (gui.Button(20f, 200f, 200f, 40f, "Change View"))
            View?.SwitchCameras();
        if (gui.Button(20f, 250f, 200f, 40f, "Change Weapons") && flight is not null)
            flight.WeaponControl?.SwitchWeapon();
        if (gui.Button(20f, 300f, 200f, 40f, "Simple Control " + (SimpleControl ? "True" : "False"))
            && flight is not null)
            SimpleControl = !SimpleControl;
        gui.Skin = previous;
    }
}
