/*
 * Checks the sound side of the game at three levels: the samples that SoundSynth renders, the WAV
 * bytes and loudness figures worked out from plain values, and the AudioPlayer that turns
 * AudioSource commands into voices. The sample tests measure peak, rms, seam and spectrum. The
 * player tests build a Rig, which loads a one-speaker scene in a headless host, and then step
 * frames: the host advances the scene first and the player reads it after. Where the volume or pan
 * of a voice matters, FakeVoices stands in for the device and records what it was told to play.
 */
using System.Numerics;
using Zembrak.Desktop.Audio;
using Zembrak.Desktop.Tests.Support;
using Zembrak.Game.Assets;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// Rows for the two theories that hold clips to general rules. The added name belongs to no
    /// game clip, so the blip rendered for unknown names has to meet the same rules of length,
    /// level and ending.
    /// </summary>
    public static TheoryData<string, float> GameClips()
    {
        var data = new TheoryData<string, float>();
        foreach (AudioClip c in Sounds.All)
            data.Add(c.Name, c.Length);
        data.Add("no-such-sound", 0.3f);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameClips))]
    public void EveryClip_IsAsLongAsItsClip_AudibleAndUnclipped(string name, float seconds)
    {
        float[] s = SoundSynth.Render(name, seconds);

        // The sample count is seconds times rate, rounded to the nearest whole sample, so a render
        // that truncates would come out one short for some lengths.
        Assert.Equal((int)MathF.Round(seconds * SoundSynth.SampleRate), s.Length);
        // This has to be checked apart from the peak, because Max passes over NaN among other
        // floats and a broken sample would go unseen there.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        // below full scale: the sixteen-bit file and the mixer would clip at 1
        Assert.InRange(peak, 0.3f, 0.99f);
        // A single spike could satisfy the peak check alone; the rms shows that the clip as a
        // whole carries sound. The squares are summed as doubles to keep small samples from being
        // lost.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms})");
    }

    [Theory]
    [MemberData(nameof(GameClips))]
    public void Loops_JoinWithoutAClick_AndOneShotsEndInSilence(string name, float seconds)
    {
        float[] s = SoundSynth.Render(name, seconds);

        if (SoundSynth.IsLoop(name))
        {
            // the step from the last sample back to the first is not much bigger than the steps round it (a slope
            // may steepen a little across it): a note or an echo cut at the end would stand out there as a click
            int near = SoundSynth.SampleRate / 200;
            float largestStep = 0f;
            // Two steps are taken per round, one counted from the start and one from the end: i =
            // 1 compares s[1] with s[0] and s[^1] with s[^2]. The window is a two-hundredth of a
            // second at either end, so the clip must be at least that long.
            for (int i = 1; i < near; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
                largestStep = MathF.Max(largestStep, MathF.Abs(s[^i] - s[^(i + 1)]));
            }
            // With a largest neighbouring step of 0.02, a seam of up to 0.03 passes. If both ends
            // are flat the limit is zero and the seam must be flat too.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= 1.5f * largestStep,
                $"{name} jumps {MathF.Abs(s[0] - s[^1])} at the seam, {largestStep} at most round it");
        }
        else
        {
            // A one-shot is cut off after its last sample, so that sample must be exactly zero,
            // while the first may be slightly off silence without an audible tick.
            Assert.Equal(0f, s[^1]);
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}");
        }
    }

    [Fact]
    public void EveryClipOfTheGame_HasItsOwnVoice()
    {
        foreach (AudioClip c in Sounds.All)
            Assert.Contains(c.Name, SoundSynth.KnownNames);
        // Clip and blip are rendered at the same 0.3 s. At the clips' own lengths the sequences
        // would differ by length alone and the comparison would prove nothing.
        float[] blip = SoundSynth.Render("no-such-sound", 0.3f);
        foreach (AudioClip c in Sounds.All)
            Assert.False(SoundSynth.Render(c.Name, 0.3f).SequenceEqual(blip), $"{c.Name} sounds like the unknown blip");
    }

    [Fact]
    public void ANearBlast_IsLouderAndDeeper_AndADistantOneDullerAndThinner()
    {
        float[] near = SoundSynth.Render(Sounds.Explosion.Name, Sounds.Explosion.Length);
        float[] far = SoundSynth.Render(Sounds.ExplosionFar.Name, Sounds.ExplosionFar.Length);

        // Rms is a mean over the samples, so the two blasts can be compared although they are
        // rendered at their own lengths.
        Assert.True(Rms(near) > 1.5 * Rms(far), $"near rms {Rms(near)}, far {Rms(far)}");
        // the boom below 70 Hz is felt close by and lost far off; so is the crack above 2 kHz
        double nearLow = Spectrum.Share(near, 0, 70), farLow = Spectrum.Share(far, 0, 70);
        double nearHigh = Spectrum.Share(near, 2000, 20000), farHigh = Spectrum.Share(far, 2000, 20000);
        Assert.True(nearLow > 2 * farLow, $"below 70 Hz: near {nearLow:P1}, far {farLow:P1}");
        Assert.True(nearHigh > 3 * farHigh, $"above 2 kHz: near {nearHigh:P1}, far {farHigh:P1}");
        // The ratio above could be met by a very bright near blast, so the far one also gets a
        // ceiling of its own.
        Assert.True(farHigh < 0.02, $"far above 2 kHz: {farHigh:P1}");
        // and what is left far off is a rumble: most of it between 70 and 500 Hz
        Assert.True(Spectrum.Share(far, 70, 500) > 0.6, $"far 70-500 Hz: {Spectrum.Share(far, 70, 500):P1}");
    }

    /// <summary>
    /// The delay follows the distance up to a limit. At 60 frames a second, 53 frames are about
    /// 0.88 s for 300 units, or roughly 340 units a second, the speed of sound in metres. At that
    /// pace 550 units would take about 97 frames, but the row expects 60, one second. The near
    /// blast at 40 units is not held back at all.
    /// </summary>
    [Theory]
    [InlineData(40f, "explosion", 0)]
    [InlineData(300f, "explosion-far", 53)]
    [InlineData(550f, "explosion-far", 60)]
    public void APlacedBlast_IsHeardNearOrFar_ByItsDistance_AndLateByItsTravel(float distance, string heard,
                                                                               int framesLate)
    {
        var rig = new Rig(loop: false, Sounds.Coin);
        // The rig's own speaker is not told to play, so whatever sounds here comes from the placed
        // blast.
        AudioSource.PlayAt(rig.Host.Scene!, Sounds.Explosion, new Vector3(distance, 0f, 0f));

        // Silence is asserted after each waiting frame, so a blast that comes even one frame early
        // fails.
        for (int frame = 0; frame < framesLate; frame++)
        {
            rig.Frames(1, Vector3.Zero);
            Assert.Empty(rig.Player.Sounding());
        }
        // Two frames are run, which leaves one frame of slack for the start; the enemy shot test
        // below allows just one.
        rig.Frames(2, Vector3.Zero);
        Assert.Equal([heard], rig.Player.Sounding());
    }

    [Theory]
    [InlineData("enemy-gun", 40f, "enemy-gun", 0)]
    [InlineData("enemy-gun", 300f, "gun-far", 53)]
    [InlineData("flak", 100f, "flak", 0)]
    [InlineData("flak", 450f, "cannon-far", 60)]
    public void AnEnemyShot_IsHeardFromItsPlace_DullerAndLaterFarOff(string clip, float distance, string heard,
                                                                    int framesLate)
    {
        // Attribute arguments must be constants, so the row carries a name and the clip is looked
        // up here. A name other than flak's gives the enemy gun.
        AudioClip shot = clip == Sounds.Flak.Name ? Sounds.Flak : Sounds.EnemyGun;
        using var rig = new Rig(loop: false, Sounds.Coin);
        SceneObject gun = rig.Host.Scene!.CreateObject("Enemy guns");
        gun.Frame.Position = new Vector3(0f, 0f, distance);
        AudioSource source = gun.Add(new AudioSource { SpatialBlend = 1f, Volume = EnemyForces.GunVolume });
        source.PlayOneShot(shot);

        for (int frame = 0; frame < framesLate; frame++)
        {
            rig.Frames(1, Vector3.Zero);
            Assert.Empty(rig.Player.Sounding());
        }
        rig.Frames(1, Vector3.Zero);
        Assert.Equal([heard], rig.Player.Sounding());
        // audible, and never louder than the player's own guns at full volume
        float level = Loudness.Of(source.Volume, false, 1f, gun.Frame.Position, Vector3.Zero, shot.Reach);
        // The level is worked out with the reach of the shot that was fired, also in the rows
        // where the far clip is the one heard.
        Assert.InRange(level, 0.02f, EnemyForces.GunVolume);
    }

    [Fact]
    public void FarShots_AreQuieterAndDullerThanNearOnes()
    {
        (AudioClip near, AudioClip far)[] pairs = [(Sounds.EnemyGun, Sounds.GunFar), (Sounds.Flak, Sounds.CannonFar)];
        foreach ((AudioClip near, AudioClip far) in pairs)
        {
            float[] n = SoundSynth.Render(near.Name, near.Length);
            float[] f = SoundSynth.Render(far.Name, far.Length);
            Assert.True(Rms(n) > 1.5 * Rms(f), $"{far.Name} is nearly as loud as {near.Name}");
            double nearHigh = Spectrum.Share(n, 2000, 20000), farHigh = Spectrum.Share(f, 2000, 20000);
            Assert.True(nearHigh > 3 * farHigh, $"above 2 kHz: {near.Name} {nearHigh:P1}, {far.Name} {farHigh:P1}");
        }
    }

    /// <summary>
    /// Root of the mean square, summed in double. An empty array makes Average throw.
    /// </summary>
    private static double Rms(float[] s) => Math.Sqrt(s.Average(v => (double)v * v));

    [Fact]
    public void WavFile_HoldsTheSamplesAsSixteenBitMono()
    {
        byte[] wav = WavFile.Encode([0f, 1f, -1f, 0.5f], 22050);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // Four samples of two bytes each follow the header, so sample n starts at HeaderBytes +
        // 2n.
        Assert.Equal(WavFile.HeaderBytes + 8, wav.Length);
        // Byte 24 is where the standard WAV header keeps the sample rate.
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, WavFile.HeaderBytes + 2));
        // The scale is the same both ways: -1 becomes -32767, not the -32768 that a short could
        // hold.
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(wav, WavFile.HeaderBytes + 4));
        // 0.5 times 32767 is 16383.5, which must be rounded up; plain truncation would give 16383.
        Assert.Equal(16384, BitConverter.ToInt16(wav, WavFile.HeaderBytes + 6));
    }

    /// <summary>
    /// With full blend the rows fit 10 / distance, held at 1 close by: 5 gives 1, 20 gives 0.5, 40
    /// gives 0.25. At 600 that would still leave 0.017, so the expected 0 shows a cut-off at the
    /// reach. Blend 0.5 keeps half the volume at any distance, hence 0.5 at 5000. Volumes outside 0
    /// to 1 are clamped first.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false, 0f, 500f, 0.8f)]
    [InlineData(0.8f, true, 0f, 0f, 0f)]
    [InlineData(1f, false, 1f, 5f, 1f)]
    [InlineData(1f, false, 1f, 20f, 0.5f)]
    [InlineData(1f, false, 1f, 40f, 0.25f)]
    [InlineData(1f, false, 1f, 600f, 0f)]
    [InlineData(1f, false, 1f, 5000f, 0f)]
    [InlineData(1f, false, 0.5f, 5000f, 0.5f)]
    [InlineData(2f, false, 0f, 0f, 1f)]
    [InlineData(-1f, false, 0f, 0f, 0f)]
    public void Loudness_FollowsVolumeMuteAndDistance(float volume, bool mute, float blend, float distance, float expected)
    {
        float heard = Loudness.Of(volume, mute, blend, new Vector3(distance, 0f, 0f), Vector3.Zero);

        Assert.Equal(expected, heard, 3);
    }

    [Fact]
    public void Loudness_WithoutAListener_IsTheSourcesOwnVolume()
    {
        // At 1000 units with full blend a listener at the origin would hear nothing, so 0.6 shows
        // that distance is left out when there is no listener.
        Assert.Equal(0.6f, Loudness.Of(0.6f, false, 1f, new Vector3(1000f, 0f, 0f), null), 3);
    }

    /// <summary>
    /// A scene with one speaker, its host and the player under test. The player does not run by
    /// itself: a command given to Source has no effect on the voices until Frames is called.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly AudioPlayer Player;
        public readonly AudioSource Source;

        public Rig(bool loop, AudioClip clip, IVoiceDevice? device = null, Task<Dictionary<string, float[]>>? clips = null)
        {
            var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
            AudioSource? source = null;
            // The scene is built by this callback while LoadNow runs, and that is when source gets
            // its value. Reading it before LoadNow would give null.
            session.Scenes.Register("audio", s => source = s.CreateObject("Speaker").Add(new AudioSource { Clip = clip, Loop = loop }));
            session.Scenes.LoadNow("audio");
            Host = new HeadlessHost(session);
            Player = device is null
                ? new AudioPlayer(new MemoryLog(), deviceWanted: false)
                : new AudioPlayer(new MemoryLog(), device, clips);
            Source = source!;
        }

        /// <summary>
        /// The host steps the scene before the player looks at it, so a change made by the test is
        /// heard after one frame. The player is given the host's frame time, which is what its
        /// clips run out by.
        /// </summary>
        public void Frames(int n, Vector3? listener = null)
        {
            for (int i = 0; i < n; i++)
            {
                Host.Frame();
                Player.Update(Host.Scene!, listener, Host.FrameTime);
            }
        }

        public void Dispose() => Player.Dispose();
    }

    [Fact]
    public void Player_DrainsCommands_AndTellsASourceWhenItsClipRanOut()
    {
        using var rig = new Rig(loop: false, Sounds.Coin);
        rig.Source.Play();

        rig.Frames(1);
        Assert.Empty(rig.Source.PendingCommands);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(1, rig.Player.ActiveVoices);

        // the coin lasts 0.4 s: 30 frames of 1/60 s
        rig.Frames(30);
        // 0.4 s is 24 frames and 31 have passed by now, about 0.52 s, so the end of the clip does
        // not fall on the edge of the check.
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0, rig.Player.ActiveVoices);
    }

    [Fact]
    public void Player_KeepsALoopGoing_UntilItsSourceIsDisabled()
    {
        using var rig = new Rig(loop: true, Sounds.Engine);
        rig.Source.Play();

        rig.Frames(600);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(1, rig.Player.ActiveVoices);

        // No Stop is sent: the player has to see for itself that the source is switched off.
        rig.Source.Enabled = false;
        rig.Frames(1);
        Assert.Equal(0, rig.Player.ActiveVoices);
    }

    [Fact]
    public void Player_StopsTheVoicesOfARemovedSource()
    {
        using var rig = new Rig(loop: true, Sounds.Wind);
        rig.Source.Play();
        rig.Source.PlayOneShot(Sounds.Explosion);
        rig.Frames(1);
        Assert.Equal(2, rig.Player.ActiveVoices);

        // The whole object leaves the scene, and both its loop and its one-shot must end in the
        // next update, though neither was stopped.
        rig.Source.Owner.Remove();
        rig.Frames(1);
        Assert.Equal(0, rig.Player.ActiveVoices);
    }

    [Fact]
    public void Player_OneShotsLeaveTheSourcesOwnClipAlone()
    {
        using var rig = new Rig(loop: true, Sounds.Engine);
        rig.Source.Play();
        rig.Source.PlayOneShot(Sounds.Gun);
        rig.Source.PlayOneShot(Sounds.Gun);
        rig.Frames(1);
        // One voice for the engine and one for each shot: a second shot of the same clip sounds
        // beside the first instead of replacing it.
        Assert.Equal(3, rig.Player.ActiveVoices);

        // the shots (0.12 s) end; the engine goes on
        rig.Frames(12);
        // 0.12 s is a little over 7 frames and 13 have passed, so both shots are over and the one
        // voice left is the loop.
        Assert.Equal(1, rig.Player.ActiveVoices);
        Assert.True(rig.Source.IsPlaying);

        rig.Source.Stop();
        rig.Frames(1);
        Assert.Equal(0, rig.Player.ActiveVoices);
    }

    // the settings' volumes: the master over both, music over the music's voices, effects over the rest; a voice
    // already sounding takes a change in the next update
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 0.25f, 1f, 0.25f, 1f)]
    [InlineData(0.8f, 1f, 0.5f, 0.8f, 0.4f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    public void TheVolumes_ScaleTheSoundingVoices_MusicAndEffectsEachUnderTheMaster(float master, float music,
                                                                                  float effects, float musicHeard,
                                                                                  float engineHeard)
    {
        var device = new FakeVoices();
        // The clips are ready from the start. Their samples are silent and short, since the fake
        // device is asked for volumes and not for sound.
        using var rig = new Rig(loop: true, Sounds.Engine, device,
            Task.FromResult(Sounds.All.ToDictionary(c => c.Name, _ => new float[64])));
        AudioSource radio = rig.Host.Scene!.CreateObject("Radio")
            .Add(new AudioSource { Clip = Sounds.MenuMusic, Loop = true });
        rig.Source.Play();
        radio.Play();
        // Both voices must be sounding before the volumes change, or the test would cover voices
        // started at the new level instead of running ones.
        rig.Frames(2);

        rig.Player.SetVolumes(master, music, effects);
        rig.Frames(1);

        // Dividing by the clip's gain in the mix leaves the product of the settings alone: master
        // 0.8 and effects 0.5 give 0.4 for the engine. Single also fails if a clip was started
        // twice.
        float Heard(string clip) => device.Voices.Single(v => v.Clip == clip).Volume / MixLevels.GainOf(clip);
        Assert.Equal(musicHeard, Heard(Sounds.MenuMusic.Name), 3);
        Assert.Equal(engineHeard, Heard(Sounds.Engine.Name), 3);
    }

    [Theory]
    [InlineData(0.35f, false, 0.35f)]
    [InlineData(0.35f, true, 0f)]
    [InlineData(1f, true, 0f)]
    public void ALoopWhoseClipComesLate_SoundsAtItsSetVolume(float volume, bool mute, float heard)
    {
        var device = new FakeVoices();
        // The task stays open until SetResult, which lets the test play the source while no
        // samples exist yet.
        var clips = new TaskCompletionSource<Dictionary<string, float[]>>();
        using var rig = new Rig(loop: true, Sounds.Engine, device, clips.Task);
        rig.Source.Volume = volume;
        rig.Source.Mute = mute;
        rig.Source.Play();

        // the levels are asked for while the clips are still being made
        rig.Frames(5);
        // The play command was taken while nothing could sound; it must be kept, since the voice
        // is expected below without a second Play.
        Assert.Empty(device.Voices);

        clips.SetResult(Sounds.All.ToDictionary(c => c.Name, _ => new float[64]));
        rig.Frames(2);
        FakeVoices.Played engine = Assert.Single(device.Voices);
        Assert.Equal((Sounds.Engine.Name, true), (engine.Clip, engine.Loop));
        // the source's level, in its place in the mix
        float mix = MixLevels.GainOf(Sounds.Engine.Name);
        Assert.Equal(heard * mix, engine.Volume, 3);

        // and a later change of the switch still reaches it
        rig.Source.Mute = !mute;
        rig.Frames(1);
        // The same recorded voice is read again, so the change must reach the running loop. The
        // row that began muted now expects its volume times the gain, the others 0.
        Assert.Equal(mute ? Math.Min(volume, 1f) * mix : 0f, engine.Volume, 3);
    }

    [Fact]
    public void TheEngine_CarriesAbove150Hz_AndTheTypewriterKeepsOutOfTheHighBand()
    {
        float[] engine = SoundSynth.Render(Sounds.Engine.Name, Sounds.Engine.Length);
        // a small speaker gives back little below 150 Hz: a good part of the engine must lie above
        double above = Spectrum.Share(engine, 150, 4000);
        Assert.True(above > 0.25, $"engine above 150 Hz: {above:P1}");

        float[] key = SoundSynth.Render(Sounds.Typewriter.Name, Sounds.Typewriter.Length);
        double bright = Spectrum.Share(key, 1500, 20000);
        Assert.True(bright < 0.2, $"typewriter above 1.5 kHz: {bright:P1}");
    }

    /// <summary>
    /// Pan runs from -1 at the left to 1 at the right. The listener stands at the origin, and with
    /// heading 0 the +x side is to the right.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 1f, 0f, 0.5f, 1f)]      // to the right of a listener facing +z
    [InlineData(-60f, 0f, 1f, 0f, -1f, -0.5f)]   // to the left
    [InlineData(60f, 0f, 1f, 180f, -1f, -0.5f)]  // the same place with the listener turned round
    [InlineData(0f, 60f, 1f, 0f, -0.05f, 0.05f)] // straight ahead
    [InlineData(60f, 0f, 0f, 0f, 0f, 0f)]        // the player's own sound: in the middle wherever it is
    public void APlacedSource_IsHeardOnItsSide(float x, float z, float blend, float listenerHeading, float least,
                                              float most)
    {
        var device = new FakeVoices();
        var clips = new TaskCompletionSource<Dictionary<string, float[]>>();
        clips.SetResult(Sounds.All.ToDictionary(c => c.Name, _ => new float[64]));
        using var rig = new Rig(loop: true, Sounds.Engine, device, clips.Task);
        rig.Source.Owner.Frame.Position = new Vector3(x, 0f, z);
        rig.Source.SpatialBlend = blend;
        rig.Source.Play();

        // Half a turn about the y axis makes the listener face -z, so a source at +x changes from
        // the right ear to the left.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerHeading * MathF.PI / 180f);
        for (int i = 0; i < 3; i++)
        {
            // Stepped by hand because Rig.Frames passes a listener's place but no facing.
            rig.Host.Frame();
            rig.Player.Update(rig.Host.Scene!, Vector3.Zero, rig.Host.FrameTime, facing);
        }

        FakeVoices.Played engine = Assert.Single(device.Voices);
        Assert.InRange(engine.Pan, least, most);
    }
}
