using Zembrak.Game.Assets;

namespace Zembrak.Desktop.Audio;

/// <summary>
/// The game's own mixer: every voice is summed here into one stereo signal, which the audio library only plays.
/// Levels and placement glide over a few milliseconds (a mute is a short fade, never a step), a scene fades in,
/// and a look-ahead limiter on the sum keeps its peaks under <see cref="Ceiling"/> however many blasts coincide.
/// <see cref="Render"/> runs on the audio thread; everything else on the game's, under one lock.
/// </summary>
internal sealed class Mixer : IVoiceDevice
{
    public const int Rate = 48000;

    /// <summary>Highest sample the limiter lets out (-2 dBFS: room for the peaks between samples).</summary>
    public const float Ceiling = 0.794f;

    private const int slots = 6;
    // levels glide with a 3 ms time constant: gone in about 15 ms, which no ear takes for a click
    private static readonly float glide = 1f - MathF.Exp(-1f / (0.003f * Rate));
    private const int look_ahead = 96;
    private const float dip_step = 1f / (0.008f * Rate);
    private static readonly float release = 1f - MathF.Exp(-1f / (0.15f * Rate));
    private const float step = (float)SoundSynth.SampleRate / Rate;

    private sealed class Clip
    {
        public required float[] Samples;
        public int Wide;
        public int FirstShot;
    }

    private sealed class Track
    {
        public int Id;
        public Clip? Clip;
        public bool Loop;
        public bool Sounding;
        public bool Stopping;
        public bool Fresh;
        public double Position;
        public float Pitch = 1f;
        public float Left, Right, TargetLeft, TargetRight;
    }

    private readonly object gate = new();
    private readonly List<Clip> clips = new();
    private readonly List<Track> tracks = new();
    private readonly List<Track> playing = new();
    private readonly Stack<int> freeLoops = new();
    private readonly Func<string, int> widthOf;
    private readonly IDisposable? output;
    private float master = 1f;
    private float fadeStep = 1f;
    private bool dipping;
    private bool held;
    private float pause = 1f;

    // the limiter: the sum delayed by its look-ahead, the gains each sample needs, their minimum over the window
    // (held, released slowly) and that smoothed over the window again, so the gain is down before a peak comes
    private readonly float[] delayed = new float[look_ahead * 2];
    // one longer than the delay: the window of every gain that comes out with a sample includes that sample's need
    private readonly float[] needs = new float[look_ahead + 1];
    private int needAt;
    private readonly float[] held_gains = new float[look_ahead];
    private int at;
    private float hold = 1f;
    private double smoothSum = look_ahead;

    /// <param name="widthOf">For a clip's name, how many of the synthesiser's samples its wide copy lags (0: the
    /// clip is mono, heard where it is placed).</param>
    /// <param name="output">What plays the mix (closed with the mixer); none in tests, which call Render.</param>
    public Mixer(Func<string, int>? widthOf = null, IDisposable? output = null)
    {
        this.widthOf = widthOf ?? (_ => 0);
        this.output = output;
        Array.Fill(needs, 1f);
        Array.Fill(held_gains, 1f);
    }

    public int ShotSlots => slots;

    /// <summary>Voices being mixed now (fading ones included).</summary>
    public int Playing
    {
        get
        {
            lock (gate)
                return playing.Count;
        }
    }

    public int Load(string name, float[] samples)
    {
        if (samples.Length == 0)
            return -1;
        lock (gate)
        {
            var clip = new Clip { Samples = samples, Wide = Math.Clamp(widthOf(name), 0, samples.Length - 1), FirstShot = tracks.Count };
            for (int i = 0; i < slots; i++)
                tracks.Add(new Track { Id = tracks.Count, Clip = clip });
            clips.Add(clip);
            return clips.Count - 1;
        }
    }

    public int StartLoop(int clip)
    {
        lock (gate)
        {
            int id;
            if (freeLoops.Count > 0)
                id = freeLoops.Pop();
            else
            {
                id = tracks.Count;
                tracks.Add(new Track { Id = id });
            }
            Begin(tracks[id], clips[clip], loop: true);
            return id;
        }
    }

    public int StartShot(int clip, int slot)
    {
        lock (gate)
        {
            Clip c = clips[clip];
            int id = c.FirstShot + slot;
            Begin(tracks[id], c, loop: false);
            return id;
        }
    }

    private void Begin(Track t, Clip clip, bool loop)
    {
        t.Clip = clip;
        t.Loop = loop;
        t.Position = 0.0;
        t.Pitch = 1f;
        t.Stopping = false;
        t.Fresh = true;
        t.Left = t.Right = t.TargetLeft = t.TargetRight = 0f;
        if (!t.Sounding)
            playing.Add(t);
        t.Sounding = true;
    }

    public void SetLevels(int voice, float volume, float pitch, float pan)
    {
        lock (gate)
        {
            Track t = tracks[voice];
            if (t.Stopping)
                return;
            (float l, float r) = Pan(volume, pan);
            t.TargetLeft = l;
            t.TargetRight = r;
            t.Pitch = pitch;
            // a shot starts at its level (its attack is the point of it); a loop glides in
            if (t.Fresh && !t.Loop)
            {
                t.Left = l;
                t.Right = r;
            }
            t.Fresh = false;
        }
    }

    /// <summary>Equal power across the middle, a gain of one at the centre; a side never goes fully silent.</summary>
    public static (float Left, float Right) Pan(float volume, float pan)
    {
        float p = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f) * 0.8f;
        float angle = (p + 1f) * MathF.PI / 4f;
        return (volume * MathF.Cos(angle) * MathF.Sqrt(2f), volume * MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    public void Stop(int voice)
    {
        lock (gate)
        {
            Track t = tracks[voice];
            if (!t.Sounding || t.Stopping)
                return;
            // it fades out and then frees itself (a loop's voice is then free for another loop)
            t.Stopping = true;
            t.TargetLeft = t.TargetRight = 0f;
        }
    }

    public bool IsSounding(int voice)
    {
        lock (gate)
            return tracks[voice].Sounding && !tracks[voice].Stopping;
    }

    /// <summary>The sum rises from silence over <paramref name="seconds"/> (a scene starting).</summary>
    public void FadeIn(float seconds)
    {
        lock (gate)
        {
            // what still sounds of the last scene goes in a few milliseconds, then the new one rises
            dipping = true;
            fadeStep = 1f / Math.Max(1f, seconds * Rate);
        }
    }

    public void Hold(bool on)
    {
        lock (gate)
            held = on;
    }

    public void Update()
    {
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the next stretch of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        lock (gate)
        {
            // held: a short fade, then nothing moves until it is let go
            if (held && pause == 0f)
                return;
            for (int i = playing.Count - 1; i >= 0; i--)
            {
                Track t = playing[i];
                if (Mix(t, stereo))
                    continue;
                if (t.Loop && t.Stopping)
                    freeLoops.Push(t.Id);
                t.Sounding = false;
                t.Stopping = false;
                playing.RemoveAt(i);
            }
            Limit(stereo);
        }
    }

    // adds one voice; false once it has ended (or faded out after a stop)
    private static bool Mix(Track t, Span<float> stereo)
    {
        float[] s = t.Clip!.Samples;
        int n = s.Length;
        int wide = t.Loop ? t.Clip.Wide : 0;
        double pos = t.Position;
        double advance = step * Math.Clamp(t.Pitch, 0.05f, 4f);
        float l = t.Left, r = t.Right;
        float tl = t.TargetLeft, tr = t.TargetRight;
        bool alive = true;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : (t.Loop ? 0 : i0);
            float x = s[i0] + (s[i1] - s[i0]) * f;
            float xl = x, xr = x;
            if (wide > 0)
            {
                // the same signal a little later, added on one side and taken off the other: wider, and the sum of
                // the sides is still the clip
                int k = i0 - wide;
                float d = s[k < 0 ? k + n : k] * 0.5f;
                xl += d;
                xr -= d;
            }
            // a level within a hair of its target is the target: a muted voice is digital zero, not a faint tail
            l = MathF.Abs(tl - l) < 1e-5f ? tl : l + (tl - l) * glide;
            r = MathF.Abs(tr - r) < 1e-5f ? tr : r + (tr - r) * glide;
            stereo[i] += xl * l;
            stereo[i + 1] += xr * r;
            pos += advance;
            if (pos >= n)
            {
                if (t.Loop)
                    pos -= n * Math.Floor(pos / n);
                else
                {
                    alive = false;
                    break;
                }
            }
        }
        t.Position = pos;
        t.Left = l;
        t.Right = r;
        if (t.Stopping && l == 0f && r == 0f)
            return false;
        return alive;
    }

    private void Limit(Span<float> stereo)
    {
        for (int i = 0; i < stereo.Length; i += 2)
        {
            if (dipping)
            {
                master = Math.Max(0f, master - dip_step);
                dipping = master > 0f;
            }
            else if (master < 1f)
                master = Math.Min(1f, master + fadeStep);
            pause = held ? Math.Max(0f, pause - dip_step) : Math.Min(1f, pause + dip_step);
            float inL = stereo[i] * master * pause, inR = stereo[i + 1] * master * pause;
            float peak = MathF.Max(MathF.Abs(inL), MathF.Abs(inR));
            float need = peak > Ceiling ? Ceiling / peak : 1f;

            // the least gain any sample in the window needs; rising again only slowly
            needs[needAt] = need;
            needAt = (needAt + 1) % needs.Length;
            float least = 1f;
            for (int k = 0; k < needs.Length; k++)
                least = MathF.Min(least, needs[k]);
            hold = least < hold ? least : hold + (least - hold) * release;
            smoothSum += hold - held_gains[at];
            held_gains[at] = hold;
            float gain = (float)(smoothSum / look_ahead);

            float outL = delayed[at * 2], outR = delayed[at * 2 + 1];
            delayed[at * 2] = inL;
            delayed[at * 2 + 1] = inR;
            at = (at + 1) % look_ahead;
            // the rounding of the running sum may leave a hair above the ceiling: never let it through
            stereo[i] = Math.Clamp(outL * gain, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(outR * gain, -Ceiling, Ceiling);
        }
    }

    public void Dispose()
    {
        output?.Dispose();
    }
}
