using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Camera;

/// <summary>
/// Sways a camera mounted on the aircraft (the cockpit camera): it bobs with the aircraft's climbs and falls and
/// leans into its turns, easing back to its rest pose. The sideways sway itself is tiny; the lean is what shows.
/// </summary>
public sealed class CameraSway : Component
{
    public float SwaySensitivity = 10f;

    private float parentMagnitude;
    private Vector3 positionTemp;
    private Quaternion rotationTemp;
    private Vector3 parentPositionMagnitude;
    private Vector3 parentPositionTemp;
    private Vector3 parentRotationMagnitude;
    private Quaternion parentRotationTemp = new(0f, 0f, 0f, 0f);

    protected override void OnCreated()
    {
        positionTemp = Frame.LocalPosition;
        rotationTemp = Frame.LocalRotation;
    }

    protected override void OnPhysicsStep()
    {
        const float h = GameClock.PhysicsStep;
        float now = (float)Session.Clock.Time;
        float c = MathF.Cos(now * parentMagnitude), s = MathF.Sin(now * parentMagnitude);
        ObjectFrame? parent = Frame.Parent;
        if (parent is null)
            return;
        Vector3 moved = parent.Position - parentPositionTemp;
        parentPositionMagnitude = moved.Length() > 1f ? Vector3.Normalize(moved) : moved;
        parentRotationMagnitude = parent.LocalEulerAngles - EulerOf(parentRotationTemp);
        if (parent.Owner.GetComponent<PhysicsBody>() is { } body)
            parentMagnitude = body.Velocity.Length() * 0.05f;

        Frame.LocalPosition = positionTemp + SwaySensitivity * new Vector3(c * h, parentPositionMagnitude.Y, s * h) * h;
        Vector3 r = MathX.ToEuler(rotationTemp), p = parentRotationMagnitude;
        Quaternion lean = MathX.FromEuler(c * h + r.X + p.X, r.Y + p.Y, s * h + r.Z + p.Z);
        Frame.LocalRotation = MathX.Lerp(Frame.LocalRotation, lean, h * SwaySensitivity);

        parentPositionTemp = parent.Position;
        parentRotationTemp = parent.LocalRotation;
    }

    // the all-zero rotation the sway starts from reads back as no angles at all
    private static Vector3 EulerOf(Quaternion q) => q == default ? Vector3.Zero : MathX.ToEuler(q);
}
