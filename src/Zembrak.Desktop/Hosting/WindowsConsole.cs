using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// The Windows build is a window program, so Windows opens no console beside the game. Started from a console, it
/// borrows that one, so <c>--version</c>, <c>--headless</c> and the one-line errors still print there; output the
/// caller already sent somewhere (a pipe, a file) stays where it was sent.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int attach_parent_process = -1;
    private const int std_output_handle = -11;
    private const int std_error_handle = -12;

    public static void AttachToParent()
    {
        nint output = GetStdHandle(std_output_handle);
        nint error = GetStdHandle(std_error_handle);
        if (Usable(output) && Usable(error))
            return;
        // no parent console (started from the desktop): nothing to print to, which is as it should be
        if (!AttachConsole(attach_parent_process))
            return;
        // attaching points both streams at the console; one the caller redirected (2>log.txt) goes back there
        if (Usable(output))
            _ = SetStdHandle(std_output_handle, output);
        if (Usable(error))
            _ = SetStdHandle(std_error_handle, error);
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);
}
