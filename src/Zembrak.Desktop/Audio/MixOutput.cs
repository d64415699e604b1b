using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zembrak.Desktop.Audio;

/// <summary>
/// Plays the mixer through the audio library: one stereo float stream whose samples the library asks for on its
/// own thread, so a slow frame of the game never starves the sound.
/// </summary>
internal sealed unsafe class MixOutput : IDisposable
{
    // the library's callback carries no context: the one mixer that plays is kept here
    private static Mixer? playing;
    private AudioStream stream;
    private bool open;

    /// <summary>Opens the audio device and starts playing <paramref name="mixer"/>; false without a device.</summary>
    public bool Start(Func<IDisposable, Mixer> mixerFor, out Mixer? mixer)
    {
        mixer = null;
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return false;
        mixer = mixerFor(this);
        playing = mixer;
        // about 21 ms a buffer: short enough for a shot to be heard with its flash
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        stream = Raylib.LoadAudioStream(Mixer.Rate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        open = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (playing is Mixer m)
                m.Render(samples);
            else
                samples.Clear();
        }
        catch (Exception)
        {
            // nothing may escape into the library's thread: this stretch is silent instead
            samples.Clear();
        }
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        Raylib.StopAudioStream(stream);
        playing = null;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
