using Zembrak.Platform.Audio;

namespace Zembrak.Game.Assets;

/// <summary>
/// Makes every sound of the game (<see cref="Sounds"/>) from its name; the host only plays what it returns: mono
/// samples in -1..1 at <see cref="SampleRate"/>, exactly as long as asked. Loops (the music, the engine, the wind)
/// are rendered round the end of the buffer so that they join without a click; one-shots fade out to silence.
/// Deterministic: the same name gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    private const float loop_peak = 0.7f;

    // one voice per clip of the game and the peak it is made to: the table is the list of names. The peaks set the
    // clips' levels against each other (a distant blast is quieter than a near one before the distance counts).
    private static readonly Dictionary<string, (Action<float[], Noise> Voice, float Peak)> voices = new()
    {
        [Sounds.LevelMusic.Name] = ((s, rng) => Songs.Render(s, rng, Songs.Level), loop_peak),
        [Sounds.MenuMusic.Name] = ((s, rng) => Songs.Render(s, rng, Songs.Menu), loop_peak),
        [Sounds.Engine.Name] = (Engine, loop_peak),
        [Sounds.Wind.Name] = (Wind, loop_peak),
        [Sounds.Click.Name] = (Click, 0.85f),
        [Sounds.Gun.Name] = (Gun, 0.85f),
        [Sounds.Cannon.Name] = (Cannon, 0.85f),
        [Sounds.Missile.Name] = (Missile, 0.85f),
        [Sounds.Reload.Name] = (Reload, 0.8f),
        [Sounds.Reloaded.Name] = (Reloaded, 0.8f),
        [Sounds.Explosion.Name] = (Explosion, 0.95f),
        [Sounds.ExplosionFar.Name] = (ExplosionFar, 0.6f),
        [Sounds.Alarm.Name] = ((s, _) => Alarm(s), 0.85f),
        [Sounds.Coin.Name] = ((s, _) => Coin(s), 0.85f),
        [Sounds.LockBeep.Name] = ((s, _) => Tone(s, 1250f, 0.006f), 0.5f),
        [Sounds.LockSteady.Name] = ((s, _) => Tone(s, 1760f, 0f), 0.45f),
        [Sounds.MissileWarning.Name] = ((s, _) => Warble(s), 0.6f),
        [Sounds.Refused.Name] = ((s, _) => Tone(s, 220f, 0.02f), 0.45f),
        [Sounds.Kill.Name] = ((s, _) => Ding(s), 0.6f),
        [Sounds.HitTick.Name] = ((s, _) => Tone(s, 3200f, 0.004f), 0.3f),
        [Sounds.Failure.Name] = ((s, _) => Failure(s), 0.55f),
        [Sounds.Whoosh.Name] = (Whoosh, 0.85f),
        [Sounds.Typewriter.Name] = (Typewriter, 0.85f),
        [Sounds.EnemyGun.Name] = (EnemyGun, 0.85f),
        [Sounds.Flak.Name] = (Flak, 0.9f),
        // far shots are quieter before the distance counts, as the far blast is
        [Sounds.GunFar.Name] = ((s, rng) => Far(s, rng, 0.06f, 0.008f, 18f), 0.65f),
        [Sounds.CannonFar.Name] = ((s, rng) => Far(s, rng, 0.035f, 0.015f, 7f), 0.65f),
    };

    /// <summary>The names this synthesiser has a voice for (the table of voices below); anything else plays a soft
    /// blip.</summary>
    public static IEnumerable<string> KnownNames => voices.Keys;

    /// <summary>Whether a clip of this name is made to loop seamlessly.</summary>
    public static bool IsLoop(string name) => name.StartsWith("music-", StringComparison.Ordinal) || name is "engine" or "wind";

    /// <summary>Every clip of the list, each once by name, made side by side on the machine's cores: start-up waits
    /// for the longest (a music loop) rather than for all of them.</summary>
    public static Dictionary<string, float[]> RenderAll(IReadOnlyList<AudioClip> clips)
    {
        var unique = clips.DistinctBy(c => c.Name).ToArray();
        var samples = new float[unique.Length][];
        Parallel.For(0, unique.Length, i => samples[i] = Render(unique[i].Name, unique[i].Length));
        var made = new Dictionary<string, float[]>(unique.Length, StringComparer.Ordinal);
        for (int i = 0; i < unique.Length; i++)
            made[unique[i].Name] = samples[i];
        return made;
    }

    public static float[] Render(string name, float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(Math.Max(seconds, 0.01f) * SampleRate));
        var s = new float[n];
        var rng = new Noise(Seed(name));
        float peak = 0.85f;
        if (voices.TryGetValue(name, out (Action<float[], Noise> Voice, float Peak) entry))
        {
            entry.Voice(s, rng);
            peak = entry.Peak;
        }
        else
        {
            Blip(s);
        }
        if (!IsLoop(name))
            FadeEdges(s);
        Normalise(s, peak);
        return s;
    }

    // ---- loops -------------------------------------------------------------------------------------------------

    private static void Engine(float[] s, Noise rng)
    {
        int n = s.Length;
        float seconds = n / (float)SampleRate;
        // frequencies with whole cycles in the clip, so the loop joins
        float f0 = Whole(62f, seconds);
        float wobble = Whole(7f, seconds);
        float[] rumble = LoopedLowNoise(n, rng, 0.02f);
        // the rasp: noise in the low hundreds to a few kHz, pulsed by the firing, which is what a small speaker can
        // give back of an engine; its fundamental alone vanishes there
        float[] rasp = LoopedBandNoise(n, rng, 0.03f, 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float ph = 2f * MathF.PI * f0 * t;
            float tone = MathF.Sin(ph) + 0.6f * MathF.Sin(2f * ph) + 0.35f * MathF.Sin(3f * ph) + 0.2f * MathF.Sin(5f * ph);
            // upper harmonics, falling off, with the odd ones stronger: a buzz over the hum
            float upper = 0f;
            for (int h = 4; h <= 14; h++)
                upper += MathF.Sin(h * ph + h * 0.7f) * (h % 2 == 1 ? 0.9f : 0.5f) / h;
            float am = 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * wobble * t);
            // each firing (twice a turn) lets a puff of rasp through
            float firing = 0.5f + 0.5f * MathF.Sin(2f * ph);
            float puff = rasp[i] * firing * firing * 3f;
            s[i] = tone * am * 0.45f + upper * am * 0.55f + puff + rumble[i] * 1.2f;
        }
    }

    private static void Wind(float[] s, Noise rng)
    {
        int n = s.Length;
        float seconds = n / (float)SampleRate;
        float[] low = LoopedLowNoise(n, rng, 0.03f);
        float[] airy = LoopedLowNoise(n, rng, 0.12f);
        float g1 = Whole(0.35f, seconds), g2 = Whole(0.9f, seconds);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float gust = 0.6f + 0.25f * MathF.Sin(2f * MathF.PI * g1 * t) + 0.15f * MathF.Sin(2f * MathF.PI * g2 * t + 1.3f);
            s[i] = (low[i] * 1.2f + airy[i] * 0.35f) * gust;
        }
    }

    private static float Whole(float hz, float seconds) => Math.Max(1f, MathF.Round(hz * seconds)) / seconds;

    // noise between two low-pass corners (the wider less the narrower), looping as the low-passed noise does
    private static float[] LoopedBandNoise(int n, Noise rng, float low, float high)
    {
        var white = new float[n];
        for (int i = 0; i < n; i++)
            white[i] = rng.Next();
        OnePole a1 = new(high), a2 = new(high), b1 = new(low), b2 = new(low);
        var result = new float[n];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
                result[i] = a2.Step(a1.Step(white[i])) - b2.Step(b1.Step(white[i]));
        }
        return result;
    }

    // low-passed noise whose end flows into its start: the filter runs round the buffer twice
    private static float[] LoopedLowNoise(int n, Noise rng, float coefficient)
    {
        var white = new float[n];
        for (int i = 0; i < n; i++)
            white[i] = rng.Next();
        var lp1 = new OnePole(coefficient);
        var lp2 = new OnePole(coefficient);
        var result = new float[n];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
                result[i] = lp2.Step(lp1.Step(white[i]));
        }
        return result;
    }

    // ---- one-shots ---------------------------------------------------------------------------------------------

    private static void Click(float[] s, Noise rng)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (MathF.Sin(2f * MathF.PI * 1750f * t) * 0.8f + rng.Next() * 0.25f * MathF.Exp(-t * 400f)) * MathF.Exp(-t * 60f);
        }
    }

    private static void Gun(float[] s, Noise rng)
    {
        var lp = new OnePole(0.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float crack = lp.Step(rng.Next()) * MathF.Exp(-t * 45f);
            float thump = MathF.Sin(2f * MathF.PI * (140f - 300f * t) * t) * MathF.Exp(-t * 30f);
            s[i] = crack * 1.6f + thump * 0.7f;
        }
    }

    // a heavier bark than the player's gun: a lower thump under a shorter, darker crack
    private static void EnemyGun(float[] s, Noise rng) => Report(s, rng, new OnePole(0.18f), 60f, 1.8f, 95f, 120f, 40f, 24f);

    // a flak round: a sharp report, a deep boom and the shell's burst a moment later
    private static void Flak(float[] s, Noise rng)
    {
        Report(s, rng, new OnePole(0.12f), 35f, 2f, 55f, 90f, 25f, 12f);
        var burst = new OnePole(0.06f);
        for (int i = (int)(0.12f * SampleRate); i < s.Length; i++)
        {
            float t = i / (float)SampleRate - 0.12f;
            s[i] += burst.Step(rng.Next()) * MathF.Exp(-t * 30f) * 1.2f;
        }
    }

    /// <summary>A gun's report: filtered noise dying at <paramref name="crackDecay"/> over a thump that falls from
    /// <paramref name="hz"/> + <paramref name="sweep"/> to <paramref name="hz"/>.</summary>
    private static void Report(float[] s, Noise rng, OnePole crackFilter, float crackDecay, float crackGain, float hz,
                               float sweep, float sweepRate, float thumpDecay)
    {
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float crack = crackFilter.Step(rng.Next()) * MathF.Exp(-t * crackDecay);
            phase += 2f * MathF.PI * (hz + sweep * MathF.Exp(-t * sweepRate)) / SampleRate;
            s[i] += crack * crackGain + MathF.Sin(phase) * MathF.Exp(-t * thumpDecay);
        }
    }

    /// <summary>A shot far off: its crack is lost, what comes is a dull pop of low noise that swells a little and
    /// dies away (<paramref name="coefficient"/> sets how dull, <paramref name="swell"/> how soft its start).</summary>
    private static void Far(float[] s, Noise rng, float coefficient, float swell, float decay)
    {
        var lp1 = new OnePole(coefficient);
        var lp2 = new OnePole(coefficient);
        var hp = new OnePole(0.01f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float band = lp2.Step(lp1.Step(rng.Next()));
            band -= hp.Step(band);
            s[i] = band * MathF.Min(1f, t / swell) * MathF.Exp(-t * decay);
        }
    }

    private static void Cannon(float[] s, Noise rng)
    {
        var lp = new OnePole(0.08f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2f * MathF.PI * (40f + 70f * MathF.Exp(-t * 18f)) / SampleRate;
            float boom = MathF.Sin(phase) * MathF.Exp(-t * 9f);
            float blast = lp.Step(rng.Next()) * MathF.Exp(-t * 14f);
            s[i] = boom + blast * 2.5f;
        }
    }

    private static void Missile(float[] s, Noise rng)
    {
        float len = s.Length / (float)SampleRate;
        var lp = new OnePole(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / len;
            // the filter opens as the motor lights, then the roar trails away
            lp.Coefficient = 0.03f + 0.25f * MathF.Exp(-MathF.Pow((u - 0.15f) * 4f, 2f));
            float roar = lp.Step(rng.Next());
            float env = MathF.Min(1f, t / 0.04f) * MathF.Pow(1f - u, 1.5f);
            float hiss = rng.Next() * 0.08f * (1f - u);
            s[i] = (roar * 3f + hiss) * env;
        }
    }

    // the rack drops: a slide, a ratchet of three teeth and a dull knock as it bottoms
    private static void Reload(float[] s, Noise rng)
    {
        var slide = new OnePole(0.12f);
        float len = s.Length / (float)SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / len;
            float drag = slide.Step(rng.Next()) * 0.35f * MathF.Sin(MathF.PI * Math.Clamp(u / 0.45f, 0f, 1f));
            s[i] = drag;
        }
        for (int k = 0; k < 3; k++)
            Tick(s, 0.08f + k * 0.055f, 3200f - k * 300f, 0.8f, rng);
        Knock(s, 0.3f, 95f, 1f);
    }

    // the rack locks home: a hard latch and a short bright ring that says it is ready
    private static void Reloaded(float[] s, Noise rng)
    {
        Tick(s, 0.005f, 2600f, 1f, rng);
        Knock(s, 0.005f, 140f, 0.8f);
        Tick(s, 0.07f, 3600f, 0.9f, rng);
        int i0 = (int)(0.09f * SampleRate);
        for (int i = i0; i < s.Length; i++)
        {
            float t = (i - i0) / (float)SampleRate;
            s[i] += MathF.Sin(2f * MathF.PI * 2093f * t) * 0.25f * MathF.Exp(-t * 18f);
        }
    }

    // a metal click: a few milliseconds of noise ringing at one pitch
    private static void Tick(float[] s, float at, float hz, float amp, Noise rng)
    {
        int i0 = (int)(at * SampleRate);
        int count = Math.Min(s.Length - i0, (int)(0.03f * SampleRate));
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)SampleRate;
            float ring = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 160f);
            s[i0 + k] += (ring + rng.Next() * MathF.Exp(-t * 900f) * 0.6f) * amp;
        }
    }

    private static void Knock(float[] s, float at, float hz, float amp)
    {
        int i0 = (int)(at * SampleRate);
        int count = Math.Min(s.Length - i0, (int)(0.12f * SampleRate));
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)SampleRate;
            s[i0 + k] += MathF.Sin(2f * MathF.PI * hz * t * (1f - t * 2f)) * MathF.Exp(-t * 40f) * amp;
        }
    }

    /// <summary>A blast close by: a sharp crack, a deep falling boom felt as much as heard, the fireball's roar and
    /// the crackle of debris.</summary>
    private static void Explosion(float[] s, Noise rng)
    {
        var roarLp = new OnePole(0.05f);
        var roarLp2 = new OnePole(0.05f);
        var crackHp = new OnePole(0.3f);
        var fireLp = new OnePole(0.25f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.004f);
            float white = rng.Next();
            float crack = (white - crackHp.Step(white)) * MathF.Exp(-t * 60f) * 1.4f;
            phase += 2f * MathF.PI * (34f + 60f * MathF.Exp(-t * 6f)) / SampleRate;
            float boom = MathF.Sin(phase) * MathF.Exp(-t * 2.4f) * 1.3f;
            float roar = roarLp2.Step(roarLp.Step(white)) * 9f * MathF.Exp(-t * 2f);
            float fire = fireLp.Step(white) * 0.9f * MathF.Exp(-t * 6f);
            // debris crackle thinning out over the first second
            float crackle = rng.Next() > 0.9975f + t * 0.002f ? rng.Next() * 0.7f * MathF.Exp(-t * 2.5f) : 0f;
            s[i] = SoftClip((crack + boom + roar + fire + crackle) * attack);
        }
    }

    /// <summary>A blast far off: no crack and no boom reach the ear, only a band of rumble that swells softly, rolls
    /// and comes back once off the hills.</summary>
    private static void ExplosionFar(float[] s, Noise rng)
    {
        var lp1 = new OnePole(0.035f);
        var lp2 = new OnePole(0.035f);
        var hp = new OnePole(0.012f);
        var dry = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float swell = MathF.Min(1f, t / 0.07f);
            float band = lp2.Step(lp1.Step(rng.Next()));
            band -= hp.Step(band);
            // a slow roll on the rumble
            float roll = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 3.1f * t);
            dry[i] = band * swell * roll * MathF.Exp(-t * 2.2f);
        }
        int echo = (int)(0.42f * SampleRate);
        for (int i = 0; i < s.Length; i++)
            s[i] = dry[i] + (i >= echo ? dry[i - echo] * 0.35f : 0f);
    }

    private static float SoftClip(float x) => x / (1f + MathF.Abs(x) * 0.35f);

    private static void Alarm(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hz = (int)(t / 0.15f) % 2 == 0 ? 880f : 660f;
            float ph = 2f * MathF.PI * hz * t;
            // a softened square: odd harmonics, falling fast
            float v = MathF.Sin(ph) + MathF.Sin(3f * ph) / 3f + MathF.Sin(5f * ph) / 5f;
            float gate = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * (t % 0.15f) / 0.15f - MathF.PI);
            s[i] = v * 0.6f * MathF.Min(1f, gate * 3f);
        }
    }

    /// <summary>A plain sine at <paramref name="hz"/>, whole periods long so it plays end to end without a click,
    /// with soft edges of <paramref name="edge"/> seconds (none for a tone that repeats seamlessly).</summary>
    private static void Tone(float[] s, float hz, float edge)
    {
        float seconds = s.Length / (float)SampleRate;
        float f = Whole(hz, seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float gate = edge > 0f ? MathF.Min(1f, MathF.Min(t, seconds - t) / edge) : 1f;
            s[i] = MathF.Sin(2f * MathF.PI * f * t) * gate;
        }
    }

    // two notes a fifteenth of a second apart, over and over: heard at once over the fight
    private static void Warble(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hz = (int)(t / 0.05f) % 2 == 0 ? 1500f : 1100f;
            float gate = MathF.Min(1f, MathF.Min(t, s.Length / (float)SampleRate - t) / 0.01f);
            s[i] = (MathF.Sin(2f * MathF.PI * hz * t) + MathF.Sin(6f * MathF.PI * hz * t) / 4f) * gate;
        }
    }

    private static void Ding(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (MathF.Sin(2f * MathF.PI * 1568f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 2352f * t)) * MathF.Exp(-t * 10f)
                * MathF.Min(1f, t / 0.003f);
        }
    }

    private static void Coin(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float a = MathF.Sin(2f * MathF.PI * 988f * t) * MathF.Exp(-t * 18f);
            float t2 = t - 0.07f;
            float b = t2 > 0f ? (MathF.Sin(2f * MathF.PI * 1319f * t2) + 0.3f * MathF.Sin(2f * MathF.PI * 2638f * t2)) * MathF.Exp(-t2 * 9f) : 0f;
            s[i] = a * 0.7f + b;
        }
    }

    // a level lost: three falling brass notes and a long last one that sags
    private static void Failure(float[] s)
    {
        (float At, float Length, int Note)[] notes = [(0f, 0.24f, 64), (0.26f, 0.24f, 63), (0.52f, 0.24f, 62),
            (0.78f, 0.9f, 61)];
        foreach ((float at, float length, int note) in notes)
        {
            int i0 = (int)(at * SampleRate);
            int count = Math.Min(s.Length - i0, (int)(length * SampleRate));
            float hz = Songs.Hz(note);
            float phase = 0f;
            var tone = new OnePole(0.08f);
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)SampleRate;
                // the last note droops and wobbles
                float bend = length > 0.5f ? 1f - 0.03f * t + 0.012f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t * 3f) : 1f;
                phase += hz * bend / SampleRate;
                phase -= MathF.Floor(phase);
                float saw = 2f * phase - 1f;
                float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (length - t) / 0.06f);
                s[i0 + k] += tone.Step(saw) * env;
            }
        }
    }

    private static void Whoosh(float[] s, Noise rng)
    {
        float len = s.Length / (float)SampleRate;
        var lp = new OnePole(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / len;
            float bump = MathF.Sin(MathF.PI * u);
            lp.Coefficient = 0.02f + 0.2f * bump * bump;
            s[i] = lp.Step(rng.Next()) * bump * bump * 3f;
        }
    }

    // a soft key: a dull tap and a short low knock, nothing bright enough to sit above the flight
    private static void Typewriter(float[] s, Noise rng)
    {
        var lp = new OnePole(0.12f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = lp.Step(rng.Next()) * 2.5f * MathF.Exp(-t * 400f) + MathF.Sin(2f * MathF.PI * 520f * t) * 0.5f * MathF.Exp(-t * 160f);
        }
    }

    private static void Blip(float[] s)
    {
        float len = s.Length / (float)SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, t / MathF.Min(len, 0.15f)));
            s[i] = MathF.Sin(2f * MathF.PI * 660f * t) * env * 0.5f;
        }
    }

    // ---- helpers -----------------------------------------------------------------------------------------------

    private static void Normalise(float[] s, float target)
    {
        float max = 0f;
        foreach (float v in s)
            max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f)
            return;
        float k = target / max;
        for (int i = 0; i < s.Length; i++)
            s[i] *= k;
    }

    // a few milliseconds of ramp at each end: a one-shot must neither start nor stop with a click
    private static void FadeEdges(float[] s)
    {
        int ramp = Math.Min(s.Length / 4, SampleRate / 400);
        for (int i = 0; i < ramp; i++)
        {
            float k = i / (float)ramp;
            s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
        s[^1] = 0f;
    }

    private static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
            h = (h ^ c) * 16777619;
        return h == 0 ? 1u : h;
    }

    internal struct OnePole(float coefficient)
    {
        private float state;

        public float Coefficient = coefficient;

        public float Step(float x)
        {
            state += Coefficient * (x - state);
            return state;
        }
    }

    /// <summary>White noise in -1..1 from a fixed seed.</summary>
    internal sealed class Noise(uint seed)
    {
        private uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
