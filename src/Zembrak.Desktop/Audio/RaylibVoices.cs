/*
 * Plays clips through the audio library, with every voice being an index into one list of entries
 * that holds both one-shot aliases and loop streams. Loading a clip encodes its samples as a WAV
 * in native memory and adds its block of one-shot entries at once; loop entries are added only
 * when no stopped stream of that clip is free. Entries are never removed before disposal, so a
 * voice number keeps its meaning. Started loops need Update called regularly, since their streams
 * are refilled only there.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Zembrak.Game.Assets;

namespace Zembrak.Desktop.Audio;

/// <summary>
/// Voices in the audio library: one-shots are aliases of a loaded sound (own voice, shared samples), loops are
/// streams, which join seamlessly. Streams are kept per clip and reused.
/// </summary>
internal sealed unsafe class RaylibVoices : IVoiceDevice
{
    private const int slots = 6;

    private sealed class Clip
    {
        /// <summary>
        /// Owned by the clip and freed in Dispose, after the streams that read it are unloaded.
        /// </summary>
        public byte* Wav;
        public int WavBytes;
        public Sound Sound;
        /// <summary>
        /// Index of slot 0 in the entries; the other slots follow directly. If the first clip takes
        /// 0 to 5 and a loop then takes 6, the next clip starts at 7 and its slot 2 is voice 9.
        /// </summary>
        public int FirstShot;
        public readonly Stack<int> FreeLoops = new();
    }

    /// <summary>
    /// A value type: code that changes a field must store the copy back into the list, or the
    /// change is lost.
    /// </summary>
    private struct Entry
    {
        public int Clip;
        public bool IsLoop;
        /// <summary>
        /// Kept for loops only; for one-shots the library is asked.
        /// </summary>
        public bool Playing;
        public Music Stream;
        public Sound Alias;
    }

    private readonly List<Clip> clips = new();
    private readonly List<Entry> entries = new();
    private readonly List<int> playingLoops = new();
    private bool disposed;

    public int ShotSlots => slots;

    public int Load(string name, float[] samples)
    {
        byte[] wav = WavFile.Encode(samples, SoundSynth.SampleRate);
        // the stream decoders read the file in place for as long as they live, so it stays in native memory
        var clip = new Clip { Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length), WavBytes = wav.Length };
        wav.CopyTo(new Span<byte>(clip.Wav, wav.Length));
        fixed (byte* type = ".wav\0"u8)
        {
            Wave wave = Raylib.LoadWaveFromMemory((sbyte*)type, clip.Wav, clip.WavBytes);
            // The sound gets its own copy of the samples, so the wave can be unloaded straight
            // away.
            clip.Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        if (!Raylib.IsSoundValid(clip.Sound))
        {
            NativeMemory.Free(clip.Wav);
            return -1;
        }
        int id = clips.Count;
        clip.FirstShot = entries.Count;
        // an alias of an invalid sound crashes the audio library, hence the check above
        for (int i = 0; i < slots; i++)
            entries.Add(new Entry { Clip = id, Alias = Raylib.LoadSoundAlias(clip.Sound) });
        clips.Add(clip);
        return id;
    }

    public int StartLoop(int clip)
    {
        Clip c = clips[clip];
        int voice;
        if (c.FreeLoops.Count > 0)
            voice = c.FreeLoops.Pop();
        else
        {
            Music m;
            fixed (byte* type = ".wav\0"u8)
                m = Raylib.LoadMusicStreamFromMemory((sbyte*)type, c.Wav, c.WavBytes);
            // Checked before an entry is added, so a failed stream leaves no voice behind.
            if (!Raylib.IsMusicValid(m))
                return -1;
            m.Looping = true;
            voice = entries.Count;
            entries.Add(new Entry { Clip = clip, IsLoop = true, Stream = m });
        }
        Entry e = entries[voice];
        e.Playing = true;
        entries[voice] = e;
        playingLoops.Add(voice);
        // A reused stream has played before, so it is rewound to start the clip from its
        // beginning.
        Raylib.SeekMusicStream(e.Stream, 0f);
        Raylib.PlayMusicStream(e.Stream);
        return voice;
    }

    public int StartShot(int clip, int slot)
    {
        int voice = clips[clip].FirstShot + slot;
        Raylib.PlaySound(entries[voice].Alias);
        return voice;
    }

    public void SetLevels(int voice, float volume, float pitch)
    {
        Entry e = entries[voice];
        if (e.IsLoop)
        {
            Raylib.SetMusicVolume(e.Stream, volume);
            Raylib.SetMusicPitch(e.Stream, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(e.Alias, volume);
            Raylib.SetSoundPitch(e.Alias, pitch);
        }
    }

    public void Stop(int voice)
    {
        Entry e = entries[voice];
        if (!e.IsLoop)
        {
            Raylib.StopSound(e.Alias);
            return;
        }
        // Stopping a loop twice must not push its voice twice, or two later starts would share one
        // stream.
        if (!e.Playing)
            return;
        Raylib.StopMusicStream(e.Stream);
        e.Playing = false;
        entries[voice] = e;
        playingLoops.Remove(voice);
        clips[e.Clip].FreeLoops.Push(voice);
    }

    public bool IsSounding(int voice)
    {
        Entry e = entries[voice];
        return e.IsLoop ? e.Playing : Raylib.IsSoundPlaying(e.Alias);
    }

    public void Hold(bool on)
    {
        foreach (Entry e in entries)
        {
            if (e.IsLoop && e.Playing)
            {
                if (on)
                    Raylib.PauseMusicStream(e.Stream);
                else
                    Raylib.ResumeMusicStream(e.Stream);
            }
            else if (!e.IsLoop)
            {
                // a stopped sound stays stopped on a resume
                if (on)
                    Raylib.PauseSound(e.Alias);
                else
                    Raylib.ResumeSound(e.Alias);
            }
        }
    }

    public void Update()
    {
        for (int i = 0; i < playingLoops.Count; i++)
            Raylib.UpdateMusicStream(entries[playingLoops[i]].Stream);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Streams and aliases go first, because they still use the WAV memory and the sounds'
        // samples released in the next loop; the device closes last.
        foreach (Entry e in entries)
        {
            if (e.IsLoop)
                Raylib.UnloadMusicStream(e.Stream);
            else
                Raylib.UnloadSoundAlias(e.Alias);
        }
        foreach (Clip c in clips)
        {
            Raylib.UnloadSound(c.Sound);
            NativeMemory.Free(c.Wav);
        }
        Raylib.CloseAudioDevice();
    }
}
