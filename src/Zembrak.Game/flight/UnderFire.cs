using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>
/// Shows the player that a round or a blast has reached their car: a spark where it is, a thud, and a kick of the
/// view. It takes nothing off: in the levels the car's health is the level controller's, and enemy fire leaves it.
/// </summary>
public sealed class UnderFire : Component, IDamageReceiver
{
    /// <summary>Hits closer together than this make one thud and one kick, so a burst does not drown the game.</summary>
    public const float Gap = 0.12f;

    public Template? Spark;
    public AudioClip? Sound;
    public float Volume = 0.8f;

    /// <summary>Metres the view is thrown by a hit of 100 damage.</summary>
    public float KickPer100 = 0.9f;

    public ViewShake? View;

    private double lastShown = double.NegativeInfinity;

    /// <summary>Hits taken so far.</summary>
    public int Hits { get; private set; }

    protected override void OnFirstFrame() => View ??= Scene.FindComponent<ViewShake>();

    public void ApplyDamage(DamagePackage package)
    {
        Hits++;
        double now = Session.Clock.Time;
        Vector3 at = Frame.Position + Vector3.UnitY;
        if (Spark is not null)
        {
            IRandomSource random = Session.Random;
            Vector3 scatter = new(random.Range(-1.2f, 1.2f), random.Range(-0.4f, 0.8f), random.Range(-2f, 2f));
            Scene.Spawn(Spark, at + Vector3.Transform(scatter, Frame.Rotation), Quaternion.Identity).Remove(0.3f);
        }
        if (now < lastShown + Gap)
            return;
        lastShown = now;
        if (Sound is not null)
            AudioSource.PlayAt(Scene, Sound, at, Volume);
        View ??= Scene.FindComponent<ViewShake>();
        View?.Kick(KickPer100 * Math.Clamp(package.Damage, 10, 200) / 100f);
    }
}

/// <summary>
/// Shakes the camera it sits on for a moment after a kick, on top of wherever the camera's follower put it this frame;
/// it must come after the follower on the camera's object. The shake dies away within about half a second.
/// </summary>
public sealed class ViewShake : Component
{
    /// <summary>Share of the shake left after one second.</summary>
    public const float Decay = 0.002f;

    /// <summary>Wobbles per second.</summary>
    public float Frequency = 22f;

    private float amplitude;
    private Vector3 applied;
    private float phase;

    public float Amplitude => amplitude;

    public void Kick(float metres) => amplitude = MathF.Min(amplitude + metres, 2.5f);

    protected override void OnFrame()
    {
        // the follower has moved the camera from where the last shake left it: take that offset back out first
        Frame.Position -= applied;
        applied = Vector3.Zero;
        if (amplitude < 0.005f)
        {
            amplitude = 0f;
            return;
        }
        float dt = Session.Clock.DeltaTime;
        phase += dt * Frequency * MathF.Tau;
        applied = new Vector3(MathF.Sin(phase), MathF.Sin(phase * 1.37f + 1f), 0f) * amplitude;
        applied = Vector3.Transform(applied, Frame.Rotation);
        Frame.Position += applied;
        amplitude *= MathF.Pow(Decay, dt);
    }
}
