using System.Numerics;

namespace Zembrak.Desktop.Ui;

/// <summary>How big the window opens: its usual size, or the whole screen where the screen is smaller.</summary>
internal static class WindowFit
{
    /// <summary>The size to open at on a monitor of <paramref name="monitor"/> pixels (0 when unknown).</summary>
    public static (int Width, int Height) For(Vector2 monitor, int width, int height)
    {
        int w = monitor.X >= 1f ? Math.Min(width, (int)monitor.X) : width;
        int h = monitor.Y >= 1f ? Math.Min(height, (int)monitor.Y) : height;
        return (w, h);
    }
}
