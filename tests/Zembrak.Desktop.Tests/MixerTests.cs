/*
 * Renders the mixer into arrays, with no sound device, and measures the samples that come out. A
 * test loads a clip, starts it as a shot or a loop, sets its levels and calls Render, which
 * carries on from where the last call stopped; the amount rendered is thus the tests' clock.
 * Output is interleaved stereo, left at even indexes and right at odd ones, so a moment is found
 * at its frame number times two. The last test goes the long way round, from audio sources in a
 * scene through AudioPlayer to the mixer.
 */
using System.Numerics;
using Zembrak.Desktop.Audio;
using Zembrak.Game.Assets;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Tests;

public sealed class MixerTests
{
    /// <summary>
    /// Returns the given time as interleaved stereo. The frame count is cut to a whole number
    /// before it is doubled, so left and right stay paired.
    /// </summary>
    private static float[] Render(Mixer mixer, double seconds)
    {
        var all = new float[(int)(seconds * Mixer.Rate) * 2];
        // in the library's way: stretches of a few hundred frames
        for (int at = 0; at < all.Length; at += 1024)
            mixer.Render(all.AsSpan(at, Math.Min(1024, all.Length - at)));
        return all;
    }

    /// <summary>The highest level between samples too, read from the signal four times as fine (cubic).</summary>
    private static float TruePeak(float[] stereo)
    {
        // Takes the channels apart and lays a cubic through four neighbours of one side. With
        // samples 0, 1, 1, 0 the curve halfway between the middle two is 1 + 0.25 * (1 - 0.5) =
        // 1.125, a peak that the samples themselves do not show.
        float peak = 0f;
        for (int ch = 0; ch < 2; ch++)
        {
            // The bounds keep i - 2 and i + 4 inside the array, so the outermost frames are not
            // measured.
            for (int i = 2 + ch; i + 4 < stereo.Length; i += 2)
            {
                float y0 = stereo[i - 2], y1 = stereo[i], y2 = stereo[i + 2], y3 = stereo[i + 4];
                for (int k = 0; k < 4; k++)
                {
                    // At k = 0 the curve is the sample itself, so plain sample peaks count too.
                    float t = k / 4f;
                    float v = y1 + 0.5f * t * (y2 - y0 + t * (2f * y0 - 5f * y1 + 4f * y2 - y3 + t * (3f * (y1 - y2) + y3 - y0)));
                    peak = MathF.Max(peak, MathF.Abs(v));
                }
            }
        }
        return peak;
    }

    [Fact]
    public void ManyBlastsAtOnce_StayUnderTheCeiling_WithNoClippedRun()
    {
        using var mixer = new Mixer();
        int boom = mixer.Load("explosion", SoundSynth.Render("explosion", 2f));
        int gun = mixer.Load("gun", SoundSynth.Render("gun", 0.12f));
        for (int slot = 0; slot < mixer.ShotSlots; slot++)
        {
            mixer.SetLevels(mixer.StartShot(boom, slot), 1f, 1f + slot * 0.03f, slot % 2 == 0 ? -0.5f : 0.5f);
            mixer.SetLevels(mixer.StartShot(gun, slot), 1f, 1f, 0f);
        }

        float[] mix = Render(mixer, 2.2);

        float peak = mix.Max(MathF.Abs);
        // The lower bound matters as well: a mixer that met the ceiling by going nearly silent
        // would fail here.
        Assert.InRange(peak, 0.5f, Mixer.Ceiling);
        // at most -1 dBTP between the samples as well
        Assert.True(TruePeak(mix) <= 0.891f, $"true peak {20 * MathF.Log10(TruePeak(mix)):F2} dBTP");
        // the limiter turns the sum down rather than flattening it: never several samples in a row at the ceiling
        int run = 0, longest = 0;
        foreach (float v in mix)
        {
            // Left and right are counted in one sequence, so a single frame with both sides at the
            // ceiling is already a run of 2, the longest allowed.
            run = MathF.Abs(v) >= Mixer.Ceiling - 1e-4f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest <= 2, $"{longest} samples in a row at the ceiling");
    }

    [Fact]
    public void AQuietMix_PassesTheLimiterUnchanged()
    {
        using var mixer = new Mixer();
        // 441 Hz at 44100 samples a second is 100 samples a period, so sample 25 falls right on
        // the crest of 0.5.
        float[] tone = Enumerable.Range(0, 44100).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * 441f * i / 44100f)).ToArray();
        mixer.SetLevels(mixer.StartShot(mixer.Load("tone", tone), 0), 1f, 1f, 0f);

        float[] mix = Render(mixer, 0.5);

        Assert.Equal(0.5f, mix.Max(MathF.Abs), 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void AMuteOrUnmute_GlidesOverAFewMilliseconds_AndAMutedLoopIsDigitalSilence(float from, float to)
    {
        using var mixer = new Mixer();
        // a steady level: any step in the gain shows as a step in the output, which is what a click is
        float[] steady = Enumerable.Repeat(0.6f, 4410).ToArray();
        int loop = mixer.StartLoop(mixer.Load("steady", steady));
        mixer.SetLevels(loop, from, 1f, 0f);
        // Lets the starting level settle, so that the next render holds nothing but the change.
        Render(mixer, 0.2);

        mixer.SetLevels(loop, to, 1f, 0f);
        float[] after = Render(mixer, 0.2);

        float largestStep = 0f;
        // Index i - 2 is the same side one frame earlier. A cut would show as a step of 0.6;
        // staying under 0.01 spreads the change over more than 60 frames.
        for (int i = 2; i < after.Length; i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(after[i] - after[i - 2]));
        Assert.True(largestStep < 0.01f, $"a step of {largestStep}");
        // done within 40 ms; muted means every sample zero
        float[] settled = after[(Mixer.Rate * 40 / 1000 * 2)..];
        Assert.All(settled, v => Assert.Equal(0.6f * to, v, 3));
        // The check above rounds to three decimals and would let a faint remainder through;
        // silence has to be exactly zero.
        if (to == 0f)
            Assert.All(settled, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void AHold_FadesToSilence_AndTheVoicesGoOnFromWhereTheyWere()
    {
        using var mixer = new Mixer();
        // The ramp makes the output tell the place in the clip: 0.1 is 0.2 s in, 0.15 is 0.3 s in.
        float[] ramp = Enumerable.Range(0, 44100).Select(i => 0.5f * i / 44100f).ToArray();
        mixer.SetLevels(mixer.StartShot(mixer.Load("ramp", ramp), 0), 1f, 1f, 0f);
        float[] before = Render(mixer, 0.2);

        mixer.Hold(true);
        float[] held = Render(mixer, 0.1);
        Assert.True(held[2] > 0.5f * before[^2], "the hold is not a cut");
        // From 20 ms on (a fiftieth of the rate, times two sides) the hold has to be complete.
        Assert.All(held[(Mixer.Rate / 50 * 2)..], v => Assert.Equal(0f, v));
        // Half a second passes under the hold. If the clip ran on unheard, the level after release
        // would give it away.
        Render(mixer, 0.5);

        mixer.Hold(false);
        float[] after = Render(mixer, 0.1);
        // the clip goes on from where it was held: about 0.3 s in (0.15), not 0.8 s (0.4)
        Assert.InRange(after[^2], 0.1f, 0.2f);
    }

    [Theory]
    [InlineData(0f, 0.99f, 1.01f)]
    [InlineData(0.7f, 2f, 4f)]
    [InlineData(-0.7f, 0.25f, 0.5f)]
    public void APannedVoice_IsLouderOnItsSide(float pan, float rightToLeftAtLeast, float rightToLeftAtMost)
    {
        using var mixer = new Mixer();
        float[] tone = Enumerable.Range(0, 44100).Select(i => 0.3f * MathF.Sin(2f * MathF.PI * 441f * i / 44100f)).ToArray();
        mixer.SetLevels(mixer.StartLoop(mixer.Load("tone", tone)), 1f, 1f, pan);

        // The first 100 ms are dropped, so levels still gliding to their place do not blur the
        // ratio.
        float[] mix = Render(mixer, 0.3)[(Mixer.Rate / 10 * 2)..];
        float left = mix.Where((_, i) => i % 2 == 0).Max(MathF.Abs), right = mix.Where((_, i) => i % 2 == 1).Max(MathF.Abs);

        Assert.InRange(right / left, rightToLeftAtLeast, rightToLeftAtMost);
    }

    [Fact]
    public void AWideLoop_DiffersLeftAndRight_AndItsSidesAddUpToTheClip()
    {
        // The function gives a width for a clip's name: 600 for the wind, 0 for others.
        using var mixer = new Mixer(name => name == "wind" ? 600 : 0);
        float[] wind = SoundSynth.Render("wind", 3f);
        mixer.SetLevels(mixer.StartLoop(mixer.Load("wind", wind)), 0.5f, 1f, 0f);

        float[] mix = Render(mixer, 0.5)[(Mixer.Rate / 10 * 2)..];

        double difference = 0, sum = 0;
        for (int i = 0; i < mix.Length; i += 2)
        {
            // The clip is mono and panned to the middle, so without the width both sides would be
            // equal and the difference 0. Measuring it against the sum keeps the loudness out of
            // the test.
            difference += Math.Abs(mix[i] - mix[i + 1]);
            sum += Math.Abs(mix[i] + mix[i + 1]);
        }
        Assert.True(difference > 0.2 * sum, $"left and right differ by {difference / sum:P0} of their sum");
    }

    [Fact]
    public void ASceneFadesIn()
    {
        using var mixer = new Mixer();
        float[] dc = Enumerable.Repeat(0.5f, 44100).ToArray();
        mixer.FadeIn(0.3f);
        mixer.SetLevels(mixer.StartShot(mixer.Load("dc", dc), 0), 1f, 1f, 0f);

        float[] mix = Render(mixer, 0.5);

        // With a constant clip the output is the fade itself. A straight fade over 0.3 s gives
        // about 0.017 after 10 ms, 0.25 after 150 ms and the full 0.5 by 400 ms; the loose ranges
        // leave the curve's shape open.
        Assert.True(mix[Mixer.Rate / 100 * 2] < 0.05f, $"10 ms in: {mix[Mixer.Rate / 100 * 2]}");
        Assert.InRange(mix[Mixer.Rate * 15 / 100 * 2], 0.15f, 0.35f);
        Assert.Equal(0.5f, mix[Mixer.Rate * 4 / 10 * 2], 3);
    }

    [Fact]
    public void MutedSourcesWhoseClipsComeLate_AreDigitalSilenceThroughTheMixer()
    {
        using var mixer = new Mixer(MixLevels.WidthOf);
        // Holds the clips back until SetResult, so the sources play for five frames with no
        // samples to give the mixer.
        var clips = new TaskCompletionSource<Dictionary<string, float[]>>();
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        var sources = new List<AudioSource>();
        session.Scenes.Register("level", s =>
        {
            foreach (AudioClip clip in new[] { Sounds.LevelMusic, Sounds.Engine, Sounds.Wind })
                sources.Add(s.CreateObject(clip.Name).Add(new AudioSource { Clip = clip, Loop = true, Volume = 0.8f, Mute = true }));
        });
        session.Scenes.LoadNow("level");
        var host = new HeadlessHost(session);
        // Declared after the mixer, so it is disposed before the mixer it plays into.
        using var player = new AudioPlayer(new MemoryLog(), mixer, clips.Task);
        foreach (AudioSource s in sources)
            s.Play();
        for (int i = 0; i < 5; i++)
        {
            host.Frame();
            player.Update(host.Scene!, Vector3.Zero, host.FrameTime);
        }
        clips.SetResult(SoundSynth.RenderAll([Sounds.LevelMusic, Sounds.Engine, Sounds.Wind]));
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            player.Update(host.Scene!, Vector3.Zero, host.FrameTime);
        }

        // Three voices are running, so the silence below comes from the mute and not from clips
        // that never started.
        Assert.Equal(3, mixer.Playing);
        Assert.All(Render(mixer, 0.5), v => Assert.Equal(0f, v));

        // switched on again, they are heard
        foreach (AudioSource s in sources)
            s.Mute = false;
        // The change of Mute reaches the mixer through the player's update, so one more frame is
        // needed before rendering.
        host.Frame();
        player.Update(host.Scene!, Vector3.Zero, host.FrameTime);
        Assert.True(Render(mixer, 0.5).Max(MathF.Abs) > 0.05f);
    }
}
