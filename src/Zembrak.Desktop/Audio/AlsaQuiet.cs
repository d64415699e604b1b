using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zembrak.Desktop.Audio;

/// <summary>
/// On a machine without a sound card the ALSA library prints dozens of lines while the audio device is looked for.
/// The game says once that it runs silent instead; this hands ALSA a handler that drops its messages.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler = &Ignore;
            _ = snd_lib_error_set_handler((IntPtr)handler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no ALSA here: nothing to quieten
        }
    }

    // ALSA's handler is variadic; the fixed arguments are all this one needs to ignore
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);
}
