using System.Numerics;

namespace Zembrak.Desktop.Ui;

/// <summary>How big the window opens: its usual size, or the whole screen where the screen is smaller.</summary>
internal static class WindowFit
{
    /// <summary>The size to open at on a monitor of <paramref name="monitor"/> pixels (0 when unknown), in the
    /// window's own units: on a high-DPI screen each is <paramref name="contentScale"/> pixels.</summary>
    public static (int Width, int Height) For(Vector2 monitor, int width, int height, float contentScale = 1f)
    {
        float scale = float.IsFinite(contentScale) && contentScale >= 1f ? contentScale : 1f;
        int w = monitor.X >= 1f ? Math.Min(width, (int)(monitor.X / scale)) : width;
        int h = monitor.Y >= 1f ? Math.Min(height, (int)(monitor.Y / scale)) : height;
        return (w, h);
    }
}
