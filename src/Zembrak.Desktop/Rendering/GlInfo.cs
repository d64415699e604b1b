using System.Runtime.InteropServices;

namespace Zembrak.Desktop.Rendering;

/// <summary>What the current GL context says it is; raylib does not pass the renderer's name on.</summary>
internal static partial class GlInfo
{
    private const uint gl_renderer = 0x1F01;
    private const uint gl_version = 0x1F02;

    /// <summary>The GL renderer's name, or null when it cannot be asked (no context, no GL library found).</summary>
    public static string? Renderer() => Text(gl_renderer);

    /// <summary>The GL version string of the context (with the driver's version after it), or null.</summary>
    public static string? Version() => Text(gl_version);

    private static string? Text(uint name)
    {
        try
        {
            IntPtr text = OperatingSystem.IsWindows() ? GetStringWindows(name)
                : OperatingSystem.IsMacOS() ? GetStringMac(name) : GetStringLinux(name);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A renderer that fills pixels on the CPU (Mesa's llvmpipe and softpipe, SwiftShader, Windows' GDI
    /// fallback): there multisampling costs about as much as the rest of the frame.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringWindows(uint name);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringMac(uint name);
}
