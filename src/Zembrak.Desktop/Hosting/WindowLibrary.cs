using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Whether the window library loads. Without it the first window call ends the game with the runtime's list of
/// every path it tried; a package for a system the binding ships no library for (linux-arm64) plays --headless only,
/// and a Linux desktop can lack OpenGL or X libraries the window library needs. Either way the player gets one line.
/// </summary>
internal static class WindowLibrary
{
    /// <summary>Null when the library loads, else the one line to print.</summary>
    public static string? Problem() =>
        Problem(
            () => NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _),
            Path.Combine(AppContext.BaseDirectory, FileName()),
            File.Exists,
            LoadError);

    internal static string? Problem(Func<bool> loads, string besideProgram, Func<string, bool> exists,
        Func<string, string?> loadError)
    {
        if (loads())
            return null;
        if (!exists(besideProgram))
            return $"no window library here ({besideProgram} is missing): this build plays --headless only until " +
                   "raylib 5.5's library is put there";
        string reason = loadError(besideProgram) ?? "it does not load";
        // the runtime wraps the system's own reason ("PATH: libGL.so.1: cannot open ...") in advice about strace
        int own = reason.LastIndexOf(besideProgram + ":", StringComparison.Ordinal);
        if (own > 0)
            reason = reason[own..].Trim();
        return $"the window library will not load: {reason.ReplaceLineEndings(" ")} (on Linux it needs OpenGL and the " +
               "X11 libraries the README names)";
    }

    private static string FileName() =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    private static string? LoadError(string path)
    {
        try
        {
            NativeLibrary.Free(NativeLibrary.Load(path));
            return null;
        }
        catch (DllNotFoundException e)
        {
            return e.Message;
        }
        catch (BadImageFormatException e)
        {
            return e.Message;
        }
    }
}
