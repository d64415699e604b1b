using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>
/// Flies the car from four axes and a button: roll from "Mouse X", pitch from "Mouse Y", yaw from "Horizontal",
/// throttle from "Vertical", air brakes while "Jump" is held.
/// </summary>
public sealed class AeroplaneUserControl4Axis : Component
{
    /// <summary>Degrees. Unused here: only the two-axis control commands angles.</summary>
    public float maxRollAngle = 80f;

    public float maxPitchAngle = 80f;

    private AeroplaneController? aeroplane;

    protected override void OnCreated() => aeroplane = Owner.GetComponent<AeroplaneController>();

    protected override void OnPhysicsStep()
    {
        TouchControls input = Session.Input;
        float roll = input.GetAxis(TouchControls.MouseX);
        float pitch = input.GetAxis(TouchControls.MouseY);
        float yaw = input.GetAxis(TouchControls.Horizontal);
        float throttle = input.GetAxis(TouchControls.Vertical);
        bool airBrakes = input.GetButton(TouchControls.Jump);
        aeroplane?.Move(roll, pitch, yaw, throttle, airBrakes);
    }
}
