using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// Throws a piece that has no body outward from where it appears, at a random heading above the horizon and a
/// random part of <see cref="Speed"/>, under gravity and tumbling: sparks and scraps cost no physics.
/// </summary>
public sealed class Fling : Component
{
    public float Speed = 20f;

    /// <summary>Degrees per second it tumbles.</summary>
    public float Spin = 600f;

    private const float gravity = 9.81f;
    private Vector3 velocity;
    private Vector3 axis = Vector3.UnitX;

    protected override void OnFirstFrame()
    {
        IRandomSource random = Session.Random;
        Vector3 heading = MathX.SafeNormalize(new Vector3(random.Range(-1f, 1f), random.Range(-0.2f, 1f),
            random.Range(-1f, 1f)));
        velocity = (heading == Vector3.Zero ? Vector3.UnitY : heading) * (Speed * random.Range(0.4f, 1f));
        Vector3 turn = MathX.SafeNormalize(new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f),
            random.Range(-1f, 1f)));
        axis = turn == Vector3.Zero ? Vector3.UnitX : turn;
    }

    protected override void OnFrame()
    {
        float dt = Session.Clock.DeltaTime;
        velocity.Y -= gravity * dt;
        Frame.Position += velocity * dt;
        if (Spin != 0f)
            Frame.Rotation = Quaternion.Normalize(MathX.AngleAxis(Spin * dt, axis) * Frame.Rotation);
    }
}
