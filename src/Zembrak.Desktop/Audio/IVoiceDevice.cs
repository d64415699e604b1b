namespace Zembrak.Desktop.Audio;

/// <summary>
/// Where the player's voices sound. A voice is a handle: a loop of a clip, or one of a clip's few one-shot slots.
/// The player decides what sounds and how loud; this only carries it out (and a test can stand in for it).
/// </summary>
internal interface IVoiceDevice : IDisposable
{
    /// <summary>One-shot slots each clip has.</summary>
    int ShotSlots { get; }

    /// <summary>Takes a clip's samples (mono, at the synthesiser's rate); its id, or -1 when it cannot sound.</summary>
    int Load(string name, float[] samples);

    /// <summary>Starts the clip looping from its start; the voice, or -1 when no loop could be opened.</summary>
    int StartLoop(int clip);

    /// <summary>Starts the clip once in the given slot, cutting what the slot played; the voice.</summary>
    int StartShot(int clip, int slot);

    /// <summary><paramref name="pan"/> from -1 (left) to 1 (right), 0 in the middle.</summary>
    void SetLevels(int voice, float volume, float pitch, float pan);

    void Stop(int voice);

    /// <summary>Whether a one-shot is still sounding.</summary>
    bool IsSounding(int voice);

    /// <summary>The sum rises from silence over <paramref name="seconds"/>: a scene starts.</summary>
    void FadeIn(float seconds);

    /// <summary>Pauses every voice where it is, and with false lets them go on.</summary>
    void Hold(bool on);

    /// <summary>Once per frame: keeps the loops fed.</summary>
    void Update();
}
