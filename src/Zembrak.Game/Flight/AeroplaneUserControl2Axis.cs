using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>
/// Flies the car from one stick and a button. The stick commands a bank and a pitch angle (up to
/// <see cref="maxRollAngle"/> and <see cref="maxPitchAngle"/>) rather than a rate; the engine runs at full throttle
/// unless "Fire1" is held, which brakes and asks for zero throttle.
/// </summary>
public sealed class AeroplaneUserControl2Axis : Component
{
    /// <summary>Degrees of bank at full stick.</summary>
    public float maxRollAngle = 80f;

    /// <summary>Degrees of pitch at full stick.</summary>
    public float maxPitchAngle = 80f;

    private AeroplaneController? aeroplane;

    protected override void OnCreated() => aeroplane = Owner.GetComponent<AeroplaneController>();

    protected override void OnPhysicsStep()
    {
        if (aeroplane is null)
            return;
        TouchControls input = Session.Input;
        float roll = input.GetAxis(TouchControls.Horizontal);
        float pitch = input.GetAxis(TouchControls.Vertical);
        bool airBrakes = input.GetButton(TouchControls.Fire1);
        float throttle = airBrakes ? -1f : 1f;
        AdjustInputForMobileControls(ref roll, ref pitch, ref throttle);
        aeroplane.Move(roll, pitch, 0f, throttle, airBrakes);
    }

    /// <summary>Turns stick positions into the distance from the commanded angle and throttle.</summary>
    private void AdjustInputForMobileControls(ref float roll, ref float pitch, ref float throttle)
    {
        float intendedRollAngle = roll * maxRollAngle * MathX.Deg2Rad;
        float intendedPitchAngle = pitch * maxPitchAngle * MathX.Deg2Rad;
        roll = Math.Clamp(intendedRollAngle - aeroplane!.RollAngle, -1f, 1f);
        pitch = Math.Clamp(intendedPitchAngle - aeroplane.PitchAngle, -1f, 1f);
        float intendedThrottle = throttle * 0.5f + 0.5f;
        throttle = Math.Clamp(intendedThrottle - aeroplane.Throttle, -1f, 1f);
    }
}
