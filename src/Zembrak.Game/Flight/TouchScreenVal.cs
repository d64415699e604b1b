using System.Numerics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>A rectangle of an axis-aligned screen area in touch coordinates (pixels from the bottom-left, y up).</summary>
public readonly record struct TouchRect(float X, float Y, float Width, float Height)
{
    /// <summary>Both edges count as inside.</summary>
    public bool Contains(Vector2 p) => X <= p.X && p.X <= X + Width && Y <= p.Y && p.Y <= Y + Height;
}

/// <summary>
/// One touch area of the player's controls: whether a finger rests in it, which way a finger drags in it, and where
/// in it the last finger was (as fractions, for a throttle strip). The drag is measured against a trailing point that
/// closes half the gap each frame, so a finger that stops keeps steering until the trailing point catches up.
/// </summary>
public sealed class TouchScreenVal
{
    public TouchRect AreaTouch;
    private Vector2 controllerPositionTemp;
    private Vector2 controllerPositionNext;
    public Vector2 slideVal;

    public TouchScreenVal(TouchRect area)
    {
        AreaTouch = area;
        slideVal = new Vector2(area.X, area.Y);
    }

    public Vector2 TrailingPoint => controllerPositionTemp;

    public Vector2 LatestPoint => controllerPositionNext;

    /// <summary>Where a touch lies in the area; the divisor is the far edge's coordinate.</summary>
    private void Slide(Vector2 p)
    {
        TouchRect a = AreaTouch;
        slideVal = new Vector2((p.X - a.X) / (a.X + a.Width), (p.Y - a.Y) / (a.Y + a.Height));
    }

    /// <summary>True while a finger inside has just come down or rests still; one that moves does not count.</summary>
    public bool OnTouchPress(IReadOnlyList<Touch> touches)
    {
        bool pressed = false;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            if (!AreaTouch.Contains(t.Position))
                continue;
            Slide(t.Position);
            if (t.Phase is TouchPhase.Began or TouchPhase.Stationary)
                pressed = true;
        }
        return pressed;
    }

    /// <summary>The drag of the last inside finger that had not just come down, in pixels, y down.</summary>
    public Vector2 OnDragDirection(IReadOnlyList<Touch> touches, float screenHeight, bool fixdrag)
    {
        Vector2 result = Vector2.Zero;
        for (int i = 0; i < touches.Count; i++)
        {
            if (Drag(touches[i], screenHeight, fixdrag, out Vector2 d))
                result = d;
        }
        return result;
    }

    /// <summary>The drags of all inside fingers summed (y turned up) and made a unit direction.</summary>
    public Vector2 OnTouchDirection(IReadOnlyList<Touch> touches, float screenHeight, bool fixdrag)
    {
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < touches.Count; i++)
        {
            if (Drag(touches[i], screenHeight, fixdrag, out Vector2 d))
                sum += new Vector2(d.X, -d.Y);
        }
        return sum.LengthSquared() > 0f ? Vector2.Normalize(sum) : Vector2.Zero;
    }

    // one finger's drag from where it came down (y down); false when it is outside or has just come down
    private bool Drag(Touch t, float screenHeight, bool fixdrag, out Vector2 drag)
    {
        drag = Vector2.Zero;
        if (!AreaTouch.Contains(t.Position))
            return false;
        Slide(t.Position);
        var p = new Vector2(t.Position.X, screenHeight - t.Position.Y);
        controllerPositionNext = p;
        if (t.Phase == TouchPhase.Began)
        {
            controllerPositionTemp = p;
            return false;
        }
        drag = p - controllerPositionTemp;
        if (fixdrag)
            controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, p, 0.5f);
        return true;
    }
}

/// <summary>
/// Whether the player's controls want the mouse captured: hidden and held in the window, reading only its motion. The
/// host honours it while the window has focus and the game runs, and frees the cursor otherwise.
/// </summary>
public sealed class MouseLock
{
    private static readonly MouseLock process = new();
    private volatile bool locked;

    /// <summary>The process's flag, the one the host honours; the session the host runs the game in writes it.
    /// </summary>
    public static bool MouseLocked => process.locked;

    /// <summary>The flag <paramref name="session"/>'s controls write (<see cref="ProcessWide"/>).</summary>
    public static MouseLock Of(GameSession session) => ProcessWide.Of(session, process);

    public bool Locked
    {
        get => locked;
        set => locked = value;
    }
}
