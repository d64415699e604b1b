using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// Leaves puffs behind as its object moves (a missile's smoke). Each puff is an object of its own that lives
/// <see cref="ParticleLifeTime"/> seconds, so a trail that stops emitting fades out as its last puffs expire.
/// </summary>
public sealed class ParticleTrail : Component
{
    public Template? Particle;

    /// <summary>Puffs per second; 0 stops the trail.</summary>
    public float EmissionRate = 30f;

    public float ParticleLifeTime = 1.5f;

    private Vector3 lastPosition;
    private float owed;

    protected override void OnFirstFrame() => lastPosition = Frame.Position;

    protected override void OnFrame()
    {
        Vector3 position = Frame.Position;
        if (Particle is not null && EmissionRate > 0f)
        {
            int due = (int)(owed += Session.Clock.DeltaTime * EmissionRate);
            owed -= due;
            // spread this frame's puffs along the way travelled, so a fast trail stays unbroken
            for (int i = 1; i <= due; i++)
            {
                Vector3 at = Vector3.Lerp(lastPosition, position, (float)i / due);
                Scene.Spawn(Particle, at, Session.Random.Rotation()).Remove(ParticleLifeTime);
            }
        }
        lastPosition = position;
    }
}
