using System.Runtime.InteropServices;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened. The window library kills the process when it finds no display, so this is asked
/// first: an X server must answer, or (on a Wayland-only desktop) WAYLAND_DISPLAY must be set.
/// </summary>
internal static partial class DisplayProbe
{
    public const string NoDisplayMessage =
        "no display found: run under a desktop session or xvfb-run, or pass --headless";

    public static bool HasDisplay() =>
        HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), XServerAnswers);

    internal static bool HasDisplay(Func<string, string?> environment, bool needsDisplayServer, Func<bool> xServerAnswers)
    {
        if (!needsDisplayServer)
            return true;
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
            return xServerAnswers();
        return !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    // A DISPLAY that names a server which is gone is as fatal as none; ask the server itself.
    private static bool XServerAnswers()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no client library to ask with; trust the variable
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
