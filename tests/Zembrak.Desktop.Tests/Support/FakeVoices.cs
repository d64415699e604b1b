using Zembrak.Desktop.Audio;

namespace Zembrak.Desktop.Tests.Support;

/// <summary>A sound device that keeps what it was told: each voice's clip and last levels. A voice starts as a new
/// one in the audio library does, at full volume.</summary>
internal sealed class FakeVoices : IVoiceDevice
{
    public sealed class Played
    {
        public required string Clip;
        public required bool Loop;
        public float Volume = 1f;
        public float Pitch = 1f;
        public float Pan;
        public bool Sounding = true;
    }

    public readonly List<string> Clips = new();
    public readonly List<Played> Voices = new();

    public int ShotSlots => 6;

    public int Load(string name, float[] samples)
    {
        Clips.Add(name);
        return Clips.Count - 1;
    }

    public int StartLoop(int clip) => Start(clip, loop: true);

    public int StartShot(int clip, int slot) => Start(clip, loop: false);

    private int Start(int clip, bool loop)
    {
        Voices.Add(new Played { Clip = Clips[clip], Loop = loop });
        return Voices.Count - 1;
    }

    public void SetLevels(int voice, float volume, float pitch, float pan)
    {
        Voices[voice].Pan = pan;
        Voices[voice].Volume = volume;
        Voices[voice].Pitch = pitch;
    }

    public void Stop(int voice) => Voices[voice].Sounding = false;

    public bool IsSounding(int voice) => Voices[voice].Sounding;

    public void FadeIn(float seconds)
    {
    }

    public void Hold(bool on)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
