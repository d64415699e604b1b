
namespace Zembrak.Game.Assets;

/// <summary>
/// The two music loops, eight bars each: a driving one for play (four to the floor, an eighth-note bass, an
/// arpeggio and a lead over A minor, F, C, G, A minor, F, G, E) and a calm one for the menu (an electric piano's
/// off-beat chords, a round bass, brushes and a slow tune over C, A minor, F, G, C, A minor, D minor, G). The tempo
/// follows the clip's length, so the eight bars fill it exactly; every note, echo and tail that runs past the end is
/// written round to the start, which is what makes the loop join.
/// </summary>
internal static class Songs
{
    private const int bars = 8;
    private const int beats_per_bar = 4;

    /// <summary>One bar's harmony: the bass's root and the chord's notes (MIDI numbers).</summary>
    internal readonly record struct Bar(int Root, int[] Chord);

    /// <summary>A note of a tune: bar, beat in the bar, length in beats, MIDI number.</summary>
    internal readonly record struct Tone(int BarIndex, float Beat, float Beats, int Note);

    internal sealed record Song(Bar[] Harmony, Tone[] Tune, bool Driving);

    public static readonly Song Level = new(
    [
        new(45, [57, 60, 64]), new(41, [57, 60, 65]), new(48, [55, 60, 64]), new(43, [55, 59, 62]),
        new(45, [57, 60, 64]), new(41, [57, 60, 65]), new(43, [55, 59, 62]), new(40, [56, 59, 64]),
    ],
    [
        new(0, 0f, 1f, 69), new(0, 1f, 0.5f, 72), new(0, 1.5f, 0.5f, 76), new(0, 2f, 1.5f, 81), new(0, 3.5f, 0.5f, 79),
        new(1, 0f, 1f, 77), new(1, 1f, 0.5f, 76), new(1, 1.5f, 0.5f, 72), new(1, 2f, 2f, 69),
        new(2, 0f, 0.5f, 67), new(2, 0.5f, 0.5f, 72), new(2, 1f, 1f, 76), new(2, 2f, 1f, 79), new(2, 3f, 1f, 76),
        new(3, 0f, 1.5f, 74), new(3, 1.5f, 0.5f, 71), new(3, 2f, 2f, 67),
        new(4, 0f, 1f, 69), new(4, 1f, 0.5f, 72), new(4, 1.5f, 0.5f, 76), new(4, 2f, 1f, 81), new(4, 3f, 0.5f, 83),
        new(4, 3.5f, 0.5f, 84),
        new(5, 0f, 1f, 84), new(5, 1f, 1f, 81), new(5, 2f, 1f, 77), new(5, 3f, 1f, 81),
        new(6, 0f, 1.5f, 83), new(6, 1.5f, 0.5f, 81), new(6, 2f, 1f, 79), new(6, 3f, 1f, 74),
        new(7, 0f, 2f, 76), new(7, 2f, 1f, 80), new(7, 3f, 1f, 83),
    ],
    Driving: true);

    public static readonly Song Menu = new(
    [
        new(48, [52, 55, 59, 64]), new(45, [52, 55, 57, 60]), new(41, [53, 57, 60, 64]), new(43, [50, 55, 59, 62]),
        new(48, [52, 55, 59, 64]), new(45, [52, 55, 57, 60]), new(50, [53, 57, 60, 62]), new(43, [50, 55, 59, 62]),
    ],
    [
        new(0, 0f, 1.5f, 79), new(0, 1.5f, 0.5f, 76), new(0, 2f, 1f, 74), new(0, 3f, 1f, 76),
        new(1, 0f, 2f, 72), new(1, 2f, 1f, 69), new(1, 3f, 1f, 72),
        new(2, 0f, 1.5f, 77), new(2, 1.5f, 0.5f, 76), new(2, 2f, 1f, 72), new(2, 3f, 1f, 69),
        new(3, 0f, 2f, 71), new(3, 2f, 1f, 74), new(3, 3f, 1f, 79),
        new(4, 0f, 1.5f, 79), new(4, 1.5f, 0.5f, 81), new(4, 2f, 1f, 79), new(4, 3f, 1f, 76),
        new(5, 0f, 1f, 76), new(5, 1f, 1f, 72), new(5, 2f, 2f, 69),
        new(6, 0f, 1.5f, 77), new(6, 1.5f, 0.5f, 76), new(6, 2f, 1f, 74), new(6, 3f, 1f, 72),
        new(7, 0f, 2f, 74), new(7, 2f, 1f, 71),
    ],
    Driving: false);

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static void Render(float[] s, SoundSynth.Noise rng, Song song)
    {
        var mix = new Mix(s.Length);
        if (song.Driving)
            Driving(mix, song, rng);
        else
            Calm(mix, song, rng);
        for (int i = 0; i < s.Length; i++)
            s[i] = MathF.Tanh(mix.Out[i] * 1.2f);
    }

    // ---- the two arrangements ----------------------------------------------------------------------------------

    private static void Driving(Mix mix, Song song, SoundSynth.Noise rng)
    {
        float[] lead = new float[mix.Length];
        for (int b = 0; b < bars; b++)
        {
            Bar bar = song.Harmony[b];
            foreach (int note in bar.Chord)
                mix.Play(mix.Out, b, 0f, 4.3f, note, 0.04f, Patch.Pad);
            for (int e = 0; e < 8; e++)
            {
                // eighths on the low root, jumping the octave on the off-beats of two and four
                int note = e is 3 or 7 ? bar.Root : bar.Root - 12;
                mix.Play(mix.Out, b, e * 0.5f, 0.45f, note, 0.3f, Patch.Bass);
                int[] arp = [bar.Chord[0], bar.Chord[1], bar.Chord[2], bar.Chord[1] + 12];
                mix.Play(mix.Out, b, e * 0.5f, 0.9f, arp[e % 4] + 12, 0.05f, Patch.Pluck);
            }
            for (int q = 0; q < beats_per_bar; q++)
            {
                mix.Kick(b, q, 0.95f, hard: true);
                if (q % 2 == 1)
                    mix.Snare(b, q, rng, 0.42f, bright: true);
                mix.Hat(b, q + 0.5f, rng, 0.13f, open: q == 3);
                mix.Hat(b, q, rng, 0.06f, open: false);
                mix.Hat(b, q + 0.75f, rng, 0.035f, open: false);
            }
            if (b % 2 == 1)
                mix.Kick(b, 3.5f, 0.6f, hard: true);
        }
        // the last bar's fill rolls into the first bar's crash
        for (int k = 0; k < 4; k++)
            mix.Snare(bars - 1, 3f + k * 0.25f, rng, 0.15f + 0.08f * k, bright: true);
        mix.Crash(0, 0f, rng, 0.22f);
        mix.Crash(4, 0f, rng, 0.12f);
        foreach (Tone t in song.Tune)
            mix.Play(lead, t.BarIndex, t.Beat, t.Beats * 0.92f, t.Note, 0.17f, Patch.Lead);
        // a dotted-eighth echo behind the lead
        Mix.Echo(lead, mix.Samples(0.75f), 0.32f);
        mix.Add(lead, 1f);
    }

    private static void Calm(Mix mix, Song song, SoundSynth.Noise rng)
    {
        float[] keys = new float[mix.Length];
        float[] tune = new float[mix.Length];
        for (int b = 0; b < bars; b++)
        {
            Bar bar = song.Harmony[b];
            foreach (int note in bar.Chord)
            {
                mix.Play(mix.Out, b, 0f, 4.4f, note - 12, 0.025f, Patch.Pad);
                // the piano on the one and, lighter, on the and of two
                mix.Play(keys, b, 0f, 1.4f, note, 0.07f, Patch.Keys);
                mix.Play(keys, b, 1.5f, 2.3f, note, 0.05f, Patch.Keys);
            }
            mix.Play(mix.Out, b, 0f, 1.4f, bar.Root - 12, 0.32f, Patch.RoundBass);
            mix.Play(mix.Out, b, 1.5f, 1.4f, bar.Root - 5, 0.24f, Patch.RoundBass);
            mix.Play(mix.Out, b, 3f, 0.9f, bar.Root - 12, 0.22f, Patch.RoundBass);
            mix.Kick(b, 0f, 0.5f, hard: false);
            mix.Kick(b, 1.5f, 0.3f, hard: false);
            for (int q = 0; q < beats_per_bar; q++)
            {
                if (q % 2 == 1)
                    mix.Snare(b, q, rng, 0.2f, bright: false);
                mix.Shaker(b, q, rng, 0.025f);
                mix.Shaker(b, q + 0.5f, rng, 0.05f);
            }
        }
        foreach (Tone t in song.Tune)
            mix.Play(tune, t.BarIndex, t.Beat, t.Beats * 0.95f, t.Note, 0.19f, Patch.Flute);
        Mix.Echo(keys, mix.Samples(0.75f), 0.25f);
        Mix.Echo(tune, mix.Samples(1f), 0.3f);
        mix.Add(keys, 1f);
        mix.Add(tune, 1f);
    }

    // ---- instruments -------------------------------------------------------------------------------------------

    /// <summary>
    /// How one instrument sounds: a single cycle of its wave (its harmonics), its envelope, and the few touches some
    /// have: detuned twins (the pad), a wave that dulls as the note sounds (the bass), a vibrato that comes in as the
    /// note is held, a struck tine (the piano). Envelopes are kept by multiplying, waves read from tables: the loops
    /// are millions of samples, and start-up waits for them.
    /// </summary>
    private sealed class Patch
    {
        public required float[] Wave;
        public float[]? DullWave;
        public float DullRate;
        public float Attack = 0.004f;
        public float Decay;
        public float Floor;
        public float Release = 0.03f;
        public bool Detuned;
        public float VibratoHz;
        public float VibratoDepth;
        public float VibratoDelay;
        public float StrikeIndex;
        public float StrikeFloor;
        public float StrikeRate;
        public float TineAmp;
        public float TineRate;

        public static readonly Patch Pad = new()
        {
            Wave = Table(1f, 0.22f), Attack = 0.35f, Release = 0.5f, Detuned = true,
        };

        public static readonly Patch Pluck = new() { Wave = Table(1f, 0.3f, 0.15f), Attack = 0.003f, Decay = 9f };

        /// <summary>A sawtooth whose upper harmonics close quickly: a plucked synth bass.</summary>
        public static readonly Patch Bass = new()
        {
            Wave = Table(1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f), DullWave = Table(1f, 0.25f), DullRate = 9f,
            Decay = 4f,
        };

        public static readonly Patch RoundBass = new()
        {
            Wave = Table(1f, 0.35f, 0.1f), Attack = 0.01f, Decay = 1.4f, Release = 0.08f,
        };

        /// <summary>A soft square that sings.</summary>
        public static readonly Patch Lead = new()
        {
            Wave = Table(1f, 0.15f, 0.3f, 0f, 0.12f), Attack = 0.012f, Decay = 8f, Floor = 0.75f,
            VibratoHz = 5.5f, VibratoDepth = 0.004f, VibratoDelay = 0.15f,
        };

        /// <summary>A tine piano: bright as it is struck, round as it rings.</summary>
        public static readonly Patch Keys = new()
        {
            Wave = Table(1f), Decay = 1.3f, Release = 0.25f, StrikeIndex = 0.2f, StrikeFloor = 0.024f,
            StrikeRate = 5f,
            TineAmp = 0.12f, TineRate = 22f,
        };

        public static readonly Patch Flute = new()
        {
            Wave = Table(1f, 0.22f, 0.06f), Attack = 0.05f, Decay = 3f, Floor = 0.8f, Release = 0.12f,
            VibratoHz = 4.8f, VibratoDepth = 0.003f, VibratoDelay = 0.1f,
        };
    }

    /// <summary>One cycle of a wave with these harmonic amplitudes, in <see cref="table_size"/> steps and one more
    /// (the first again, so a read between two steps needs no wrap).</summary>
    private static float[] Table(params float[] harmonics)
    {
        var t = new float[table_size + 1];
        for (int i = 0; i <= table_size; i++)
        {
            float x = 2f * MathF.PI * i / table_size;
            for (int h = 0; h < harmonics.Length; h++)
                t[i] += harmonics[h] * MathF.Sin((h + 1) * x);
        }
        return t;
    }

    private static float Read(float[] table, float turn)
    {
        float x = turn * table_size;
        int i = Math.Min((int)x, table_size - 1);
        return table[i] + (table[i + 1] - table[i]) * (x - i);
    }

    private static float Wrap(float turn) => turn >= 1f ? turn - 1f : turn;

    /// <summary>The loop's buffer and its beat grid; everything is written round its end.</summary>
    private sealed class Mix(int length)
    {
        public readonly float[] Out = new float[length];
        public readonly int Length = length;

        private float BeatSamples => Length / (float)(bars * beats_per_bar);

        public int Samples(float beats) => (int)(beats * BeatSamples);

        private int At(int bar, float beat) => (int)((bar * beats_per_bar + beat) * BeatSamples);

        public void Add(float[] bus, float gain)
        {
            for (int i = 0; i < Length; i++)
                Out[i] += bus[i] * gain;
        }

        public void Play(float[] bus, int bar, float beat, float beats, int midi, float amp, Patch patch)
        {
            const float dt = 1f / SoundSynth.SampleRate;
            float length = beats * BeatSamples * dt;
            int count = (int)((length + patch.Release) * SoundSynth.SampleRate);
            float step = Hz(midi) * dt;
            float decay = MathF.Exp(-patch.Decay * dt), dull = MathF.Exp(-patch.DullRate * dt);
            float strike = MathF.Exp(-patch.StrikeRate * dt), tineDecay = MathF.Exp(-patch.TineRate * dt);
            float env = 1f, bright = 1f, index = patch.StrikeIndex, tine = patch.TineAmp;
            float p = 0f, p2 = 0.31f, p3 = 0.67f, pt = 0f, vib = 0f;
            int j = At(bar, beat) % Length;
            for (int k = 0; k < count; k++)
            {
                float t = k * dt;
                float v;
                if (patch.Detuned)
                    v = Read(patch.Wave, p) + 0.5f * (Read(patch.Wave, p2) + Read(patch.Wave, p3));
                else if (index > 0f)
                {
                    float q = p + index * Read(patch.Wave, p);
                    v = Read(patch.Wave, q - MathF.Floor(q));
                }
                else
                    v = Read(patch.Wave, p);
                if (patch.DullWave is float[] dullWave)
                    v = Read(dullWave, p) + (v - Read(dullWave, p)) * bright;
                if (tine > 1e-4f)
                    v += tine * Read(sine_table, pt);
                float shape = (patch.Floor + (1f - patch.Floor) * env) * MathF.Min(1f, t / patch.Attack);
                float gate = t < length ? 1f : 1f - (t - length) / patch.Release;
                bus[j] += v * shape * gate * amp;
                if (++j == Length)
                    j = 0;

                float f = step;
                if (patch.VibratoDepth > 0f)
                {
                    float depth = patch.VibratoDepth * Math.Clamp((t - patch.VibratoDelay) * 4f, 0f, 1f);
                    f *= 1f + depth * Read(sine_table, vib);
                    vib = Wrap(vib + patch.VibratoHz * dt);
                }
                p = Wrap(p + f);
                if (patch.Detuned)
                {
                    p2 = Wrap(p2 + f * 1.006f);
                    p3 = Wrap(p3 + f * 0.994f);
                }
                if (tine > 1e-4f)
                {
                    pt += f * 7f;
                    pt -= MathF.Floor(pt);
                    tine *= tineDecay;
                }
                env *= decay;
                bright *= dull;
                index = patch.StrikeFloor + (index - patch.StrikeFloor) * strike;
            }
        }

        public void Kick(int bar, float beat, float amp, bool hard)
        {
            int i0 = At(bar, beat);
            int count = (int)(0.35f * SoundSynth.SampleRate);
            float top = hard ? 160f : 110f, bottom = hard ? 48f : 45f, fall = hard ? 28f : 20f;
            float phase = 0f;
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)SoundSynth.SampleRate;
                phase += (bottom + (top - bottom) * MathF.Exp(-t * fall)) / SoundSynth.SampleRate;
                float body = Sine(phase) * MathF.Exp(-t * (hard ? 9f : 11f)) * MathF.Min(1f, t / 0.002f);
                Out[(i0 + k) % Length] += body * amp;
            }
        }

        public void Snare(int bar, float beat, SoundSynth.Noise rng, float amp, bool bright)
        {
            int i0 = At(bar, beat);
            int count = (int)(0.22f * SoundSynth.SampleRate);
            var lp = new SoundSynth.OnePole(bright ? 0.35f : 0.12f);
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)SoundSynth.SampleRate;
                float noise = rng.Next();
                float shaped = bright ? noise - lp.Step(noise) : lp.Step(noise) * 2.5f;
                float body = Sine(185f * t) * MathF.Exp(-t * 35f) * (bright ? 0.6f : 0.2f);
                float env = MathF.Min(1f, t / (bright ? 0.001f : 0.008f)) * MathF.Exp(-t * (bright ? 20f : 14f));
                Out[(i0 + k) % Length] += (shaped * 0.9f * env + body) * amp;
            }
        }

        public void Hat(int bar, float beat, SoundSynth.Noise rng, float amp, bool open)
        {
            int i0 = At(bar, beat);
            int count = (int)((open ? 0.3f : 0.06f) * SoundSynth.SampleRate);
            var lp = new SoundSynth.OnePole(0.55f);
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)SoundSynth.SampleRate;
                float noise = rng.Next();
                float high = noise - lp.Step(noise);
                Out[(i0 + k) % Length] += high * MathF.Exp(-t * (open ? 11f : 75f)) * amp;
            }
        }

        public void Shaker(int bar, float beat, SoundSynth.Noise rng, float amp)
        {
            int i0 = At(bar, beat);
            int count = (int)(0.09f * SoundSynth.SampleRate);
            var lp = new SoundSynth.OnePole(0.4f);
            var lp2 = new SoundSynth.OnePole(0.7f);
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)SoundSynth.SampleRate;
                float noise = lp2.Step(rng.Next());
                float band = noise - lp.Step(noise);
                float env = MathF.Min(1f, t / 0.012f) * MathF.Exp(-t * 35f);
                Out[(i0 + k) % Length] += band * env * amp;
            }
        }

        public void Crash(int bar, float beat, SoundSynth.Noise rng, float amp)
        {
            int i0 = At(bar, beat);
            int count = (int)(1.6f * SoundSynth.SampleRate);
            var lp = new SoundSynth.OnePole(0.5f);
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)SoundSynth.SampleRate;
                float noise = rng.Next();
                float high = noise - lp.Step(noise);
                float metal = 0.25f * (Sine(3170f * t) + Sine(4590f * t) + Sine(6230f * t)) * MathF.Exp(-t * 4f);
                Out[(i0 + k) % Length] += (high + metal) * MathF.Exp(-t * 2.6f) * amp;
            }
        }

        /// <summary>Feeds the bus back into itself <paramref name="delay"/> samples later, round the loop: the
        /// echoes of the last bars sound over the first ones, as they would the second time round.</summary>
        public static void Echo(float[] bus, int delay, float feedback)
        {
            int n = bus.Length;
            if (delay <= 0 || delay >= n)
                return;
            float[] dry = (float[])bus.Clone();
            // three turns round the loop: what is left after that is far below hearing
            for (int pass = 0; pass < 3; pass++)
            {
                for (int i = 0; i < delay; i++)
                    bus[i] = dry[i] + feedback * bus[n - delay + i];
                for (int i = delay; i < n; i++)
                    bus[i] = dry[i] + feedback * bus[i - delay];
            }
        }
    }

    // ---- a sine by table: the loops are millions of samples, and start-up waits for them -----------------------

    private const int table_size = 4096;
    private static readonly float[] sine_table = MakeTable();

    private static float[] MakeTable()
    {
        var t = new float[table_size + 1];
        for (int i = 0; i <= table_size; i++)
            t[i] = MathF.Sin(2f * MathF.PI * i / table_size);
        return t;
    }

    /// <summary>sin(2 pi x), x in turns.</summary>
    private static float Sine(double turns)
    {
        float x = (float)(turns - Math.Floor(turns)) * table_size;
        int i = Math.Min((int)x, table_size - 1);
        float f = x - i;
        return sine_table[i] + (sine_table[i + 1] - sine_table[i]) * f;
    }
}
