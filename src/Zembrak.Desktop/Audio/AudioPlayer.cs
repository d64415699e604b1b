using System.Globalization;
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Audio;

/// <summary>
/// Plays what the scene's audio sources ask for, through a voice device (the game's <see cref="Mixer"/>). Each frame
/// it drains every source's commands, keeps the voices' volume (mute, distance to the listener, the clip's level in
/// the mix), pitch and side up to date, stops voices whose source went inactive or away, and tells a source when its
/// clip has run out. Loops join seamlessly; one-shots play from a few voices per clip (when all are busy the quietest
/// gives way, and one beyond hearing takes none), so a sky full of enemy guns cannot flood the mix. A placed clip
/// with a distant version is heard as that version from its distance on, held back by the sound's travel. Without
/// an audio device nothing sounds, but clip ends are still timed.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private const float min_pitch = 0.05f;
    private const float max_pitch = 4f;

    /// <summary>The samples of one clip and the voices that can play it.</summary>
    private sealed class ClipBank
    {
        public required string Name;
        public float Seconds;
        public int Id = -1;
        public bool Tried;
        public Voice?[] AliasOwners = [];
        public int NextAlias;
        public bool Loaded => Id >= 0;
    }

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public ClipBank Bank = null!;
        public bool OneShot;
        public bool Looping;
        public int Alias = -1;
        /// <summary>The device's voice, once it sounds; -1 before (its clip not made yet, or waiting).</summary>
        public int Out = -1;
        public float Volume;
        public float Reach;
        public double StartsAt;
        public bool Waiting;
        public double EndsAt;
        public float AppliedVolume;
        public float AppliedPitch;
        public float AppliedPan;
    }

    private readonly ILog log;
    private readonly IVoiceDevice? device;
    private readonly Dictionary<AudioClip, ClipBank> byClip = new();
    private readonly Dictionary<string, ClipBank> byName = new(StringComparer.Ordinal);
    private readonly List<Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private Task<Dictionary<string, float[]>>? making;
    private Dictionary<string, float[]>? made;
    private double now;
    private Vector3? ear;
    private Quaternion facing = Quaternion.Identity;
    private Scene? lastScene;
    private bool disposed;

    public AudioPlayer(ILog log, bool deviceWanted)
        : this(log, deviceWanted ? OpenDevice(log) : null, clips: null)
    {
    }

    /// <summary>Plays into <paramref name="device"/> (none: silent, clip ends only timed); the game's clips are
    /// <paramref name="clips"/> when they come (by default made on other cores as the game starts).</summary>
    internal AudioPlayer(ILog log, IVoiceDevice? device, Task<Dictionary<string, float[]>>? clips)
    {
        this.log = log;
        this.device = device;
        // what asks to sound before the clips are ready is timed silently (a loop starts when they come)
        if (device is not null)
            making = clips ?? Task.Run(() => SoundSynth.RenderAll(Sounds.All));
        foreach (AudioClip clip in Sounds.All)
            BankFor(clip);
    }

    private static Mixer? OpenDevice(ILog log)
    {
        var output = new MixOutput();
        if (output.Start(o => new Mixer(MixLevels.WidthOf, o), out Mixer? mixer))
            return mixer;
        log.Info("no audio device: the game runs silent");
        return null;
    }

    public bool DeviceReady => device is not null;

    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;

    /// <summary>Voices sounding (or, without a device, being timed) now.</summary>
    public int ActiveVoices => voices.Count;

    /// <summary>Once per frame, after the frame ran. <paramref name="listener"/> is the camera, if there is one, and
    /// <paramref name="listenerFacing"/> its rotation (what is to its right is heard on the right).</summary>
    public void Update(Scene scene, Vector3? listener, float realSeconds, Quaternion? listenerFacing = null)
    {
        secondEar = null;
        Run(scene, listener, realSeconds, listenerFacing);
    }

    /// <summary>Once per frame in a window shared by two players: a sound is heard as loud as the nearer of the two
    /// listeners hears it, and placed toward the side of the window of the player who hears it (with
    /// <paramref name="sideBySide"/>; one above the other, each player's own left and right).</summary>
    public void UpdateShared(Scene scene, Vector3? first, Quaternion? firstFacing, Vector3? second,
                             Quaternion? secondFacing, bool sideBySide, float realSeconds)
    {
        secondEar = second;
        secondFacing2 = secondFacing ?? Quaternion.Identity;
        halves = sideBySide;
        Run(scene, first, realSeconds, firstFacing);
    }

    private Vector3? secondEar;
    private Quaternion secondFacing2 = Quaternion.Identity;
    private bool halves;

    private void Run(Scene scene, Vector3? listener, float realSeconds, Quaternion? listenerFacing)
    {
        now += Math.Max(0f, realSeconds);
        ear = listener;
        facing = listenerFacing ?? Quaternion.Identity;
        if (!ReferenceEquals(scene, lastScene))
        {
            // a scene starts softly rather than with everything it starts at once
            lastScene = scene;
            device?.FadeIn(MixLevels.SceneFadeIn);
        }
        if (making is { IsCompleted: true })
            Unpack();
        IReadOnlyList<AudioSource> sources = scene.AllAudioSources;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource source = sources[i];
            List<AudioCommand> commands = source.PendingCommands;
            for (int c = 0; c < commands.Count; c++)
                Apply(source, commands[c]);
            commands.Clear();
        }
        // distant sounds whose travel is over; a start may free another voice of its clip, hence its own pass
        for (int i = 0; i < voices.Count; i++)
        {
            Voice v = voices[i];
            if (v.Waiting && now >= v.StartsAt)
            {
                v.Waiting = false;
                Sound(v);
            }
        }

        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Voice v = voices[i];
            AudioSource source = v.Source;
            if (source.Owner.IsRemoved || !source.IsActive || (!v.OneShot && !source.IsPlaying))
            {
                Release(i, finished: false);
                continue;
            }
            if (v.Waiting)
                continue;
            if (!v.Looping && HasEnded(v))
            {
                Release(i, finished: true);
                continue;
            }
            float volume = Heard(v.OneShot ? v.Volume : source.Volume, source, v.Reach);
            float pitch = Math.Clamp(float.IsFinite(source.Pitch) ? source.Pitch : 1f, min_pitch, max_pitch);
            SetLevels(v, volume, pitch, PanOf(source));
        }
        device?.Update();
    }

    private void Apply(AudioSource source, in AudioCommand command)
    {
        switch (command.Kind)
        {
            case AudioCommandKind.Play:
                StopVoicesOf(source);
                if (command.Clip is AudioClip clip)
                    Start(source, clip, oneShot: false, loop: source.Loop, command.Volume);
                break;
            case AudioCommandKind.Stop:
                StopVoicesOf(source);
                break;
            case AudioCommandKind.OneShot:
                if (command.Clip is AudioClip shot)
                    Start(source, shot, oneShot: true, loop: false, command.Volume);
                break;
        }
    }

    private void Start(AudioSource source, AudioClip clip, bool oneShot, bool loop, float volume)
    {
        ClipBank bank = BankFor(clip);
        double delay = 0.0;
        if (clip.Distant is AudioClip distant && source.SpatialBlend > 0f && ear is Vector3 e)
        {
            float d = Vector3.Distance(source.Position, e);
            if (secondEar is Vector3 e2)
                d = MathF.Min(d, Vector3.Distance(source.Position, e2));
            if (d >= clip.DistantFrom)
            {
                bank = BankFor(distant);
                delay = Math.Min(d / AudioClip.SpeedOfSound, AudioClip.LongestDelay);
            }
        }
        Voice v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Source = source;
        v.Bank = bank;
        v.OneShot = oneShot;
        v.Looping = loop;
        v.Volume = volume;
        v.Reach = clip.Reach;
        v.Alias = -1;
        v.Out = -1;
        float pitch = Math.Clamp(float.IsFinite(source.Pitch) ? source.Pitch : 1f, min_pitch, max_pitch);
        v.StartsAt = now + delay;
        v.Waiting = delay > 0.0;
        v.EndsAt = v.StartsAt + bank.Seconds / pitch;
        v.AppliedVolume = -1f;
        v.AppliedPitch = -1f;
        voices.Add(v);
        if (!v.Waiting)
            Sound(v);
    }

    /// <summary>Names of the clips sounding now (not those still on their way), for the tests.</summary>
    internal List<string> Sounding() => voices.Where(v => !v.Waiting).Select(v => v.Bank.Name).ToList();

    private void Sound(Voice v)
    {
        ClipBank bank = v.Bank;
        if (device is null || !bank.Loaded)
            return;
        AudioSource source = v.Source;
        float pitch = Math.Clamp(float.IsFinite(source.Pitch) ? source.Pitch : 1f, min_pitch, max_pitch);
        float level = Heard(v.OneShot ? v.Volume : source.Volume, source, v.Reach);
        if (v.Looping)
        {
            v.Out = device.StartLoop(bank.Id);
        }
        else if (level > 0f)
        {
            // a shot beyond hearing takes no voice; it is only timed
            int a = PickAlias(bank, level);
            if (a < 0)
                return;
            bank.AliasOwners[a] = v;
            v.Alias = a;
            v.Out = device.StartShot(bank.Id, a);
        }
        // a new voice starts at the device's own level, whatever was asked of this one before it sounded
        v.AppliedVolume = -1f;
        v.AppliedPitch = -1f;
        SetLevels(v, level, pitch, PanOf(source));
    }

    /// <summary>A free voice of the clip, else the quietest busy one, which gives way; -1 when every voice sounds
    /// louder than <paramref name="level"/> (a far shot under a fight close by is not missed).</summary>
    private int PickAlias(ClipBank bank, float level)
    {
        int n = bank.AliasOwners.Length;
        int quietest = -1;
        float least = float.MaxValue;
        for (int k = 0; k < n; k++)
        {
            int a = (bank.NextAlias + k) % n;
            Voice? owner = bank.AliasOwners[a];
            if (owner is null)
            {
                bank.NextAlias = (a + 1) % n;
                return a;
            }
            if (owner.AppliedVolume < least)
            {
                least = owner.AppliedVolume;
                quietest = a;
            }
        }
        if (quietest < 0 || (level <= least && least > 0f))
            return -1;
        bank.NextAlias = (quietest + 1) % n;
        if (bank.AliasOwners[quietest] is Voice given)
            Release(voices.IndexOf(given), finished: !given.OneShot);
        return quietest;
    }

    private bool HasEnded(Voice v)
    {
        if (v.Alias >= 0)
            return !device!.IsSounding(v.Out);
        return now >= v.EndsAt;
    }

    private void SetLevels(Voice v, float volume, float pitch, float pan)
    {
        // nothing sounds yet: the levels are set when it does
        if (v.Out < 0)
            return;
        volume *= master * (MixLevels.IsMusic(v.Bank.Name) ? music : effects);
        bool changed = MathF.Abs(volume - v.AppliedVolume) > 0.002f || MathF.Abs(pitch - v.AppliedPitch) > 0.002f
                       || MathF.Abs(pan - v.AppliedPan) > 0.01f;
        if (!changed)
            return;
        v.AppliedVolume = volume;
        v.AppliedPitch = pitch;
        v.AppliedPan = pan;
        device!.SetLevels(v.Out, volume * MixLevels.GainOf(v.Bank.Name), pitch, pan);
    }

    /// <summary>Where a placed source is heard, from -1 (left of the listener) to 1 (right); the player's own
    /// sounds, and anything heard without a listener, in the middle. Close by it draws to the middle.</summary>
    private float PanOf(AudioSource source)
    {
        if (!(source.SpatialBlend > 0f) || ear is not Vector3 e)
            return 0f;
        if (secondEar is not Vector3 e2)
            return PanFrom(source, e, facing);
        float near1 = Loudness.Of(1f, false, source.SpatialBlend, source.Position, e, 1f);
        float near2 = Loudness.Of(1f, false, source.SpatialBlend, source.Position, e2, 1f);
        float p1 = PanFrom(source, e, facing), p2 = PanFrom(source, e2, secondFacing2);
        if (halves)
        {
            // the first player's half is the left of the window, the second's the right
            p1 = (p1 - 1f) * 0.5f;
            p2 = (p2 + 1f) * 0.5f;
        }
        float sum = near1 + near2;
        return sum > 0f ? Math.Clamp((near1 * p1 + near2 * p2) / sum, -1f, 1f) : 0f;
    }

    // the loudness a voice is heard at: from the nearer listener when two share the window
    private float Heard(float volume, AudioSource source, float reach)
    {
        Vector3 at = source.SpatialBlend > 0f ? source.Position : Vector3.Zero;
        float level = Loudness.Of(volume, source.Mute, source.SpatialBlend, at, ear, reach);
        if (secondEar is Vector3 e2)
            level = MathF.Max(level, Loudness.Of(volume, source.Mute, source.SpatialBlend, at, e2, reach));
        return level;
    }

    private static float PanFrom(AudioSource source, Vector3 e, Quaternion facing)
    {
        Vector3 to = source.Position - e;
        float across = Vector3.Dot(to, Vector3.Transform(Vector3.UnitX, facing));
        float pan = across / MathF.Sqrt(to.LengthSquared() + MixLevels.CentreRadius * MixLevels.CentreRadius);
        return float.IsFinite(pan) ? Math.Clamp(pan * Math.Min(source.SpatialBlend, 1f), -1f, 1f) : 0f;
    }

    private void StopVoicesOf(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source == source && !voices[i].OneShot)
                Release(i, finished: false);
        }
    }

    private void Release(int index, bool finished)
    {
        if (index < 0)
            return;
        Voice v = voices[index];
        voices.RemoveAt(index);
        if (v.Out >= 0)
            device!.Stop(v.Out);
        if (v.Alias >= 0)
            v.Bank.AliasOwners[v.Alias] = null;
        v.Out = -1;
        if (finished && !v.OneShot)
            v.Source.MarkFinished();
        v.Source = null!;
        v.Bank = null!;
        spare.Push(v);
    }

    private ClipBank BankFor(AudioClip clip)
    {
        if (byClip.TryGetValue(clip, out ClipBank? bank))
            return bank;
        if (!byName.TryGetValue(clip.Name, out bank))
        {
            bank = new ClipBank { Name = clip.Name, Seconds = Math.Max(clip.Length, 0.01f) };
            if (device is not null && making is null)
                Load(bank);
            byName[clip.Name] = bank;
        }
        byClip[clip] = bank;
        return bank;
    }

    // the clips made at start are here: every bank gets its sound, and the loops already asked for start
    private void Unpack()
    {
        try
        {
            made = making!.Result;
        }
        catch (AggregateException e)
        {
            log.Warn($"the sounds could not be made ({e.InnerException?.Message}): the game runs silent");
            made = new Dictionary<string, float[]>(StringComparer.Ordinal);
        }
        making = null;
        if (made.Count == 0)
            return;
        foreach (ClipBank bank in byName.Values)
            Load(bank);
        made = null;
        int loops = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            Voice v = voices[i];
            if (v.Looping && !v.Waiting && v.Out < 0)
            {
                Sound(v);
                loops += v.Out >= 0 ? 1 : 0;
            }
        }
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"sounds ready {Hosting.StartupClock.Seconds:F3} s after the process started ({loops} loops waiting started)"));
    }

    private void Load(ClipBank bank)
    {
        if (bank.Tried)
            return;
        bank.Tried = true;
        if (made is null || !made.Remove(bank.Name, out float[]? samples))
            samples = SoundSynth.Render(bank.Name, bank.Seconds);
        bank.Id = device!.Load(bank.Name, samples);
        if (bank.Id < 0)
        {
            log.Warn($"could not load the sound '{bank.Name}'");
            return;
        }
        bank.AliasOwners = new Voice?[device.ShotSlots];
    }

    private bool holding;

    /// <summary>
    /// Pauses every voice where it is (the window is in the background) and, with false, lets them go on; the
    /// voices' clock waits meanwhile, since <see cref="Update"/> is not called while held.
    /// </summary>
    /// <summary>The player's volumes (0 to 1): the master over music and over everything else; heard from the next
    /// update on, by every voice sounding.</summary>
    public void SetVolumes(float masterLevel, float musicLevel, float effectsLevel)
    {
        master = Math.Clamp(masterLevel, 0f, 1f);
        music = Math.Clamp(musicLevel, 0f, 1f);
        effects = Math.Clamp(effectsLevel, 0f, 1f);
    }

    public void Hold(bool on)
    {
        if (on == holding || device is null)
            return;
        holding = on;
        device.Hold(on);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        while (voices.Count > 0)
            Release(voices.Count - 1, finished: false);
        device?.Dispose();
    }
}
