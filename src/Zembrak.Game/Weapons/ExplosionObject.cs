using System.Numerics;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>Throws debris when it appears: pieces scattered a little around it, each pushed at random and removed
/// after a while.</summary>
public sealed class ExplosionObject : Component
{
    /// <summary>Per-axis bound of each piece's random push.</summary>
    public Vector3 Force;
    public Template? Template;
    public int Num;
    public int Scale = 20;
    public List<AudioClip> Sounds = new();
    public float LifeTimeObject = 2f;
    public bool RandomScale;

    protected override void OnFirstFrame()
    {
        Vector3 origin = Frame.Position;
        RandomDraws.PlayRandomAt(Scene, Sounds, origin);
        if (Template is null)
            return;
        IRandomSource random = Session.Random;
        for (int i = 0; i < Num; i++)
        {
            // a little higher than wide, so the pieces burst upward
            var offset = new Vector3(random.Range(-10, 10), random.Range(-10, 20), random.Range(-10, 10)) / 10f;
            SceneObject piece;
            // scaled inside the build, so the piece's collider enters the world at its final size
            using (Scene.BeginBuild())
            {
                piece = Scene.Spawn(Template, origin + offset, Frame.Rotation);
                int scale = RandomScale ? random.Range(1, Scale) : Scale;
                if (scale >= 1)
                    piece.Frame.LocalScale = new Vector3(scale);
            }
            piece.Remove(LifeTimeObject);
            piece.GetComponent<PhysicsBody>()?.AddForce(random.Within(Force));
        }
    }
}
