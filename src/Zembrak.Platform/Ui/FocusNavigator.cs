using System.Numerics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Ui;

/// <summary>
/// The keys' focus over the canvas buttons, for a player without a mouse. A direction key moves it to the nearest
/// button that way which a click could reach now: on screen, shown, interactable and on top where its centre lies,
/// so a dialog over a panel keeps the focus inside it. The press key clicks it exactly as the pointer would. The
/// focus shows from the first direction key (which only shows it, on the screen's main button) until the pointer
/// moves; when its button goes, it goes to the main button of what came instead, else to the nearest button left.
/// </summary>
internal sealed class FocusNavigator
{
    // a pointer that moves less than this (pixels) between frames has not moved: the focus stays shown
    private const float pointer_slack = 2f;

    // a step sideways counts this much more than a step along the way asked
    private const float side_weight = 2f;

    // the buttons must keep still this many frames in a row (two seconds) before the focus stays where it is: a
    // panel's last button may come in a second and a half after the first
    private const int settle_frames = 120;

    private readonly UiSystem ui;
    private Scene? scene;
    private UiButton? focused;
    private UiButton? ringed;
    private bool shown;
    private Vector2 lastPointer;
    private bool pointerKnown;
    private Vector2 lastCentre;

    // the focused button went: the focus takes the nearest to where it was, again each frame while the buttons that
    // came instead are still coming in (panels enter piece by piece), so it lands where they settle and not on the
    // first to arrive
    private bool settling;
    private Vector2 settleFrom;
    private int settleCount;
    private Vector2 settleSum;
    private int quietFrames;

    public FocusNavigator(UiSystem ui)
    {
        this.ui = ui;
    }

    /// <summary>The focused button while the focus shows and a click could reach it.</summary>
    public UiButton? Shown => ringed;

    public void Run(Scene current, TouchControls input, Vector2 pointer, bool pointerPressed, Vector2 screen)
    {
        ui.KeyClicked = false;
        if (!ReferenceEquals(current, scene))
        {
            // a new scene starts without focus, and with the keys its own until it says they steer
            scene = current;
            focused = null;
            shown = false;
            settling = false;
            ui.KeysSteer = false;
        }
        bool moved = pointerKnown && Vector2.DistanceSquared(pointer, lastPointer) > pointer_slack * pointer_slack;
        lastPointer = pointer;
        pointerKnown = true;
        bool keysFree = !ui.KeysSteer && !ui.PointerBlocked;
        if (moved || pointerPressed || !keysFree)
            shown = false;
        if (keysFree)
            Keys(input, screen);
        Ring(screen);
    }

    private void Keys(TouchControls input, Vector2 screen)
    {
        Vector2 way = Way(input);
        if (way != Vector2.Zero)
        {
            settling = false;
            if (!shown)
            {
                shown = true;
                // shown again where it was, else where the pointer rests, else on the screen's main button
                if (Reachable(focused, screen))
                {
                    // where it was
                }
                else if (ui.Hovered is UiButton hovered && Reachable(hovered, screen))
                {
                    focused = hovered;
                }
                else
                {
                    // a key pressed while the screen's buttons are still coming in waits with them for the main one
                    focused = Main(lastCentre, screen) ?? Largest(screen);
                    settling = true;
                    settleFrom = focused?.ScreenCenter ?? screen * 0.5f;
                    quietFrames = 0;
                }
            }
            else if (!Reachable(focused, screen))
            {
                focused = Nearest(lastCentre, screen, out _, out _);
            }
            else if (Toward(focused!, way, screen) is UiButton next)
            {
                focused = next;
            }
        }
        else if (shown && (settling || !Reachable(focused, screen)))
        {
            if (!settling)
            {
                settling = true;
                settleFrom = lastCentre;
                quietFrames = 0;
            }
            UiButton? nearest = Nearest(settleFrom, screen, out int count, out Vector2 sum);
            focused = Main(settleFrom, screen) ?? nearest ?? focused;
            quietFrames = count == settleCount && sum == settleSum ? quietFrames + 1 : 0;
            settleCount = count;
            settleSum = sum;
            if (quietFrames >= settle_frames && count > 0)
                settling = false;
        }
        if (!shown || !Reachable(focused, screen))
            return;
        if (!settling)
            lastCentre = focused!.ScreenCenter;
        if (input.GetKeyDown(GameKey.Activate))
        {
            ui.KeyClicked = true;
            focused!.Click();
        }
    }

    private void Ring(Vector2 screen)
    {
        UiButton? now = shown && Reachable(focused, screen) ? focused : null;
        if (now == ringed)
            return;
        if (ringed is not null)
            ringed.IsFocused = false;
        ringed = now;
        if (now is not null)
            now.IsFocused = true;
    }

    // screen pixels, y down
    private static Vector2 Way(TouchControls input)
    {
        if (input.GetKeyDown(GameKey.Left))
            return -Vector2.UnitX;
        if (input.GetKeyDown(GameKey.Right))
            return Vector2.UnitX;
        if (input.GetKeyDown(GameKey.Up))
            return -Vector2.UnitY;
        if (input.GetKeyDown(GameKey.Down))
            return Vector2.UnitY;
        return Vector2.Zero;
    }

    private bool Reachable(UiButton? b, Vector2 screen)
    {
        if (b is null || b.Owner is null || b.Owner.IsRemoved || !b.IsActive || !b.Interactable)
            return false;
        Vector2 c = b.ScreenCenter;
        if (c.X < 0f || c.Y < 0f || c.X > screen.X || c.Y > screen.Y)
            return false;
        return ui.TopAt(c) == b;
    }

    /// <summary>The nearest reachable button the way asked; one straight across (their extents overlap across the
    /// way) beats one off to the side.</summary>
    private UiButton? Toward(UiButton from, Vector2 way, Vector2 screen)
    {
        var across = new Vector2(MathF.Abs(way.Y), MathF.Abs(way.X));
        Vector2 half = from.ScreenSize * 0.5f;
        UiButton? best = null;
        bool bestInLine = false;
        float bestScore = float.PositiveInfinity;
        IReadOnlyList<UiElement> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UiButton b || b == from || !Reachable(b, screen))
                continue;
            Vector2 d = b.ScreenCenter - from.ScreenCenter;
            float along = Vector2.Dot(d, way);
            if (along < 1f)
                continue;
            float side = MathF.Abs(Vector2.Dot(d, across));
            bool inLine = side <= Vector2.Dot(half + b.ScreenSize * 0.5f, across);
            float score = along + side_weight * side;
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                best = b;
                bestInLine = inLine;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The reachable button nearest <paramref name="point"/>; <paramref name="count"/> and
    /// <paramref name="sum"/> (of their centres) tell whether the reachable buttons have changed or moved.</summary>
    private UiButton? Nearest(Vector2 point, Vector2 screen, out int count, out Vector2 sum)
    {
        UiButton? best = null;
        float bestDistance = float.PositiveInfinity;
        count = 0;
        sum = Vector2.Zero;
        IReadOnlyList<UiElement> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UiButton b || !Reachable(b, screen))
                continue;
            count++;
            sum += b.ScreenCenter;
            float distance = Vector2.DistanceSquared(b.ScreenCenter, point);
            if (distance < bestDistance)
            {
                best = b;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The reachable main button nearest <paramref name="point"/>, if any.</summary>
    private UiButton? Main(Vector2 point, Vector2 screen)
    {
        UiButton? best = null;
        float bestDistance = float.PositiveInfinity;
        IReadOnlyList<UiElement> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UiButton { IsMain: true } b || !Reachable(b, screen))
                continue;
            float distance = Vector2.DistanceSquared(b.ScreenCenter, point);
            if (distance < bestDistance)
            {
                best = b;
                bestDistance = distance;
            }
        }
        return best;
    }

    // where the focus starts on a screen without a main button: its biggest is most likely the one it is about
    private UiButton? Largest(Vector2 screen)
    {
        UiButton? best = null;
        float bestArea = 0f;
        IReadOnlyList<UiElement> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UiButton b || !Reachable(b, screen))
                continue;
            float area = b.ScreenSize.X * b.ScreenSize.Y;
            if (best is null || area > bestArea)
            {
                best = b;
                bestArea = area;
            }
        }
        return best;
    }
}
