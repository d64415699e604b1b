using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>
/// The rush of an aircraft tearing past: when it comes within <see cref="PassDistance"/> of where the scene is heard
/// from, closing faster than <see cref="ClosingSpeed"/>, it plays the whoosh once from its own source, and again
/// only after it has drawn off beyond <see cref="Rearm"/>.
/// </summary>
public sealed class FlyBy : Component
{
    public AudioSource? Source;
    public AudioClip Clip = Sounds.Whoosh;
    public float Volume = 1f;
    public float PassDistance = 45f;

    /// <summary>Metres a second; slower than this it drifts by and makes no rush.</summary>
    public float ClosingSpeed = 25f;

    public float Rearm = 120f;

    private float lastDistance = float.PositiveInfinity;
    private bool armed = true;

    /// <summary>Fly-bys heard so far.</summary>
    public int Passes { get; private set; }

    protected override void OnFrame()
    {
        float dt = Session.Clock.DeltaTime;
        if (Source is null || dt <= 0f || AudioListener.Current(Scene) is not { } ear)
            return;
        float d = Vector3.Distance(Frame.Position, ear.Position);
        float closing = (lastDistance - d) / dt;
        lastDistance = d;
        if (d > Rearm)
            armed = true;
        else if (armed && d < PassDistance && closing > ClosingSpeed)
        {
            armed = false;
            Passes++;
            Source.PlayOneShot(Clip, Volume);
        }
    }
}
