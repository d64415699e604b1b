using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Audio;

/// <summary>A sound by name. The host makes the samples (the game's sounds are synthesised), so a clip is only its
/// name and length here.</summary>
public sealed class AudioClip
{
    /// <summary>Metres a second: a sound heard from afar arrives this much after its sight.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>The most a distant version is held back, seconds, so a far blast still belongs to what was seen.</summary>
    public const float LongestDelay = 1f;

    public AudioClip(string name, float lengthSeconds)
    {
        Name = name;
        Length = lengthSeconds;
    }

    public string Name { get; }

    public float Length { get; }

    /// <summary>How far a placed sound carries, as a multiple of the host's hearing distances: a blast is heard at
    /// full volume from further off, and to further off, than a shot.</summary>
    public float Reach { get; init; } = 1f;

    /// <summary>What this sound is heard as from <see cref="DistantFrom"/> metres on (a blast's dull rumble), if it
    /// changes with distance at all; the host plays it late by the distance.</summary>
    public AudioClip? Distant { get; init; }

    public float DistantFrom { get; init; }

    /// <summary>How long a placed copy may be heard: its own length, or its distant version's, held back.</summary>
    public float HeardFor => Distant is null ? Length : Math.Max(Length, Distant.Length + LongestDelay);

    public override string ToString() => $"clip '{Name}'";
}

/// <summary>What a source asks the host to do; the host drains these each frame.</summary>
public enum AudioCommandKind
{
    Play,
    Stop,
    OneShot,
}

public readonly record struct AudioCommand(AudioCommandKind Kind, AudioClip? Clip, float Volume);

/// <summary>
/// A sound source on a scene object. Its mute switch silences it at once, its enabled switch (the component's)
/// stops it. The runtime only records what should sound; the host plays it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioCommand> commands = new();

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnActivate;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Mute;

    /// <summary>0 = flat (heard the same everywhere), 1 = placed in the world at its object's position.</summary>
    public float SpatialBlend;

    public bool IsPlaying { get; private set; }

    public double StartedAt { get; private set; }

    public Vector3 Position => Owner.Frame.Position;

    /// <summary>Commands since the host last looked; the host clears them.</summary>
    public List<AudioCommand> PendingCommands => commands;

    public void Play()
    {
        if (Clip is null || !IsActive)
            return;
        IsPlaying = true;
        StartedAt = Session.Clock.Time;
        commands.Add(new AudioCommand(AudioCommandKind.Play, Clip, Volume));
    }

    public void Stop()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        commands.Add(new AudioCommand(AudioCommandKind.Stop, Clip, 0f));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActive)
            return;
        commands.Add(new AudioCommand(AudioCommandKind.OneShot, clip, Volume * volumeScale));
    }

    /// <summary>Plays a clip once at a world position, from a short-lived object that removes itself.</summary>
    public static AudioSource PlayAt(Scene scene, AudioClip clip, Vector3 position, float volume = 1f)
    {
        SceneObject holder = scene.CreateObject("One shot audio");
        holder.Frame.Position = position;
        AudioSource source = holder.Add(new AudioSource { Clip = clip, Volume = volume, SpatialBlend = 1f });
        source.Play();
        holder.Remove(Math.Max(clip.HeardFor, 0.05f));
        return source;
    }

    /// <summary>The host reports that a non-looping clip ran out.</summary>
    public void MarkFinished() => IsPlaying = false;

    protected internal override void OnFirstFrame()
    {
        if (PlayOnActivate && !IsPlaying)
            Play();
    }

    protected internal override void OnActivated()
    {
        if (PlayOnActivate && Started && !IsPlaying)
            Play();
    }

    protected internal override void OnDeactivated() => Stop();
}
