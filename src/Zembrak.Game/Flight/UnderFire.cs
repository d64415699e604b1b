using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Flight;

/// <summary>
/// Shows the player that a round or a blast has reached their car: a spark where it is, a thud, and a kick of the
/// view. It takes nothing off: in the levels the car's health is the level controller's, and enemy fire leaves it.
/// </summary>
public sealed class UnderFire : Component, IDamageReceiver
{
    /// <summary>Hits closer together than this make one thud and one kick, so a burst does not drown the game.</summary>
    public const float Gap = 0.12f;

    /// <summary>Sparks that can show at once; the oldest is reused.</summary>
    public const int Sparks = 6;

    /// <summary>How long a spark shows, seconds.</summary>
    public const float SparkTime = 0.25f;

    public Rgba SparkColor = new(255, 170, 60);
    public AudioClip? Sound;
    public float Volume = 0.8f;

    /// <summary>Metres the view is thrown by a hit of 100 damage.</summary>
    public float KickPer100 = 0.9f;

    public ViewShake? View;

    private double lastShown = double.NegativeInfinity;
    private readonly ModelRenderer?[] sparks = new ModelRenderer?[Sparks];
    private readonly float[] sparkAge = new float[Sparks];
    private int nextSpark;

    /// <summary>Hits taken so far.</summary>
    public int Hits { get; private set; }

    /// <summary>Sparks showing now.</summary>
    public int SparksShowing
    {
        get
        {
            int n = 0;
            foreach (ModelRenderer? s in sparks)
                n += s is { Enabled: true } ? 1 : 0;
            return n;
        }
    }

    protected override void OnFirstFrame()
    {
        View ??= Scene.FindComponent<ViewShake>();
        // made once and reused: a burst of hits makes no garbage
        for (int i = 0; i < Sparks; i++)
        {
            SceneObject o = Scene.CreateObject("Hit spark", Owner);
            sparks[i] = o.Add(new ModelRenderer
            {
                Shape = ShapeKind.Sphere, Size = new Vector3(0.6f), Color = SparkColor, Emissive = true, Enabled = false,
            });
            sparkAge[i] = SparkTime;
        }
    }

    protected override void OnFrame()
    {
        float dt = Session.Clock.DeltaTime;
        for (int i = 0; i < Sparks; i++)
        {
            if (sparks[i] is not { Enabled: true } spark)
                continue;
            sparkAge[i] += dt;
            float t = MathX.Clamp01(sparkAge[i] / SparkTime);
            spark.Size = new Vector3(MathX.Lerp(0.6f, 2.2f, t));
            if (t >= 1f)
                spark.Enabled = false;
        }
    }

    public void ApplyDamage(DamagePackage package)
    {
        Hits++;
        double now = Session.Clock.Time;
        Vector3 at = Frame.Position + Vector3.UnitY;
        if (sparks[nextSpark] is { } spark)
        {
            IRandomSource random = Session.Random;
            var scatter = new Vector3(random.Range(-1.2f, 1.2f), random.Range(0.6f, 1.8f), random.Range(-2f, 2f));
            spark.Owner.Frame.LocalPosition = scatter;
            spark.Size = new Vector3(0.6f);
            spark.Enabled = true;
            sparkAge[nextSpark] = 0f;
            nextSpark = (nextSpark + 1) % Sparks;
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
/// Shakes the camera it sits on for a moment after a kick, on top of wherever the camera's follower put it this frame.
/// The follower (<see cref="Camera.FlightView"/>) moves the camera in the physics steps, which run before every frame
/// hook, so the shake lands on top of the follow whichever of the two was added first. The shake dies away within
/// about half a second.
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
