using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// A flare (Veteran and Ace): a hot light let go behind an aircraft that sinks and burns out. A homing missile
/// whose target dropped it, and that sees it close ahead, may be drawn to it; whether this flare does is drawn once
/// when it is let go.
/// </summary>
public sealed class Flare : Component
{
    public const string Tag = "Flare";

    /// <summary>How near ahead of a missile a flare must be to draw it, metres.</summary>
    public const float SeenWithin = 220f;

    public const float BurnSeconds = 3f;

    public SceneObject? DroppedBy;
    public bool Decoys;
    public Vector3 Velocity;

    protected override void OnFirstFrame() => Owner.Remove(BurnSeconds);

    protected override void OnFrame()
    {
        float dt = Session.Clock.DeltaTime;
        // it slows in the air and sinks
        Velocity = Velocity * MathF.Pow(0.35f, dt) + new Vector3(0f, -6f, 0f) * dt;
        Frame.Position += Velocity * dt;
    }
}
