using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Zembrak.Game;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// The log's first line each session: which build ran where, so a log sent with a bug report says it without
/// asking.
/// </summary>
internal static class SessionHeader
{
    public static string Version =>
        typeof(ZembrakGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? "unknown";

    /// <summary>The line: version and commit, system, .NET, the GL renderer (null headless), the screen's and the
    /// window's size (null headless) and the screen's pixels per window unit, the data folder.</summary>
    public static string Line(string? renderer, Vector2? screen, Vector2? window, string dataFolder,
                              float? contentScale = null)
    {
        string scale = contentScale is float c
            ? string.Create(CultureInfo.InvariantCulture, $" at content scale {c:0.##}")
            : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{ZembrakGame.Title} {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), " +
            $"{RuntimeInformation.FrameworkDescription}, " +
            $"GL: {renderer ?? "none (headless)"}, screen {Size(screen)}, window {Size(window)}{scale}, " +
            $"data folder '{dataFolder}'");
    }

    private static string Size(Vector2? size) =>
        size is Vector2 s ? string.Create(CultureInfo.InvariantCulture, $"{s.X:F0}x{s.Y:F0}") : "none";
}
