using System.Numerics;

namespace Zembrak.Platform.Rendering;

/// <summary>
/// The window shared between players: one part each, side by side when the window is at least as wide as it is
/// tall, else one above the other. Seat 0 (and any scene of one seat) is the whole window: the screens both players
/// share (pause, the end) draw there.
/// </summary>
public static class ScreenSplit
{
    /// <summary>Where seat <paramref name="seat"/>'s part lies in a window of <paramref name="screen"/> pixels, as
    /// x, y, width and height from the top left.</summary>
    public static Vector4 Part(int seat, int seats, Vector2 screen)
    {
        if (seats < 2 || seat < 1 || seat > seats)
            return new Vector4(0f, 0f, screen.X, screen.Y);
        if (screen.X >= screen.Y)
        {
            float w = MathF.Floor(screen.X / seats);
            float x = w * (seat - 1);
            return new Vector4(x, 0f, seat == seats ? screen.X - x : w, screen.Y);
        }
        float h = MathF.Floor(screen.Y / seats);
        float y = h * (seat - 1);
        return new Vector4(0f, y, screen.X, seat == seats ? screen.Y - y : h);
    }

    /// <summary>The size of seat <paramref name="seat"/>'s part.</summary>
    public static Vector2 Size(int seat, int seats, Vector2 screen)
    {
        Vector4 p = Part(seat, seats, screen);
        return new Vector2(p.Z, p.W);
    }
}
