using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Ui;

/// <summary>
/// Lays out the canvases of the current scene, keeps their draw order and turns the pointer into button clicks.
/// The reference rectangle (1280 x 720 units) is fitted whole into the window and the canvas grows in the other
/// direction: a wider or taller window gets more room at its sides or top and bottom, never less than the
/// reference, so nothing laid out for it is cut off or pushed into its neighbours; elements anchored to an edge
/// follow that edge.
/// </summary>
public sealed class UiSystem
{
    private readonly GameSession session;
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiElement> drawList = new();
    private Vector2 pointer;
    private bool pointerDown;
    private bool pointerWasDown;
    private UiButton? pressed;
    private UiSlider? dragging;
    private Vector2 pressStart;

    private readonly FocusNavigator focus;

    internal UiSystem(GameSession session)
    {
        this.session = session;
        focus = new FocusNavigator(this);
    }

    /// <summary>The elements of the last layout, back to front.</summary>
    public IReadOnlyList<UiElement> DrawList => drawList;

    public Vector2 PointerPosition => pointer;

    /// <summary>Where the pointer's last press began.</summary>
    public Vector2 PressStart => pressStart;

    /// <summary>The pointer came up in this frame's input pass.</summary>
    public bool PointerJustReleased { get; private set; }

    public bool PointerDown => pointerDown;

    /// <summary>Something drawn over the canvas (a full-screen ad) takes the pointer: the canvas sees none.</summary>
    public bool PointerBlocked { get; set; }

    /// <summary>The element under the pointer that stops clicks, after the last input pass.</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>A button that was pressed in this frame's input pass but is not interactable, so refused the press.
    /// </summary>
    public UiButton? Refused { get; private set; }

    /// <summary>Whether the pointer's current press began on an element of the interface (so game controls ignore it).</summary>
    public bool PointerCaptured => pressed is not null || dragging is not null;

    /// <summary>The button the direction keys have put the focus on, while the focus shows (after a direction key,
    /// until the pointer moves); null otherwise.</summary>
    public UiButton? Focused => focus.Shown;

    /// <summary>Set by the game while the direction keys and the stick steer play: they move no focus then, and the
    /// press key presses nothing. Cleared when the scene changes.</summary>
    public bool KeysSteer { get; set; }

    /// <summary>This frame's input pass pressed the focused button by key: shortcuts on the same key stand aside, so
    /// one key press is one click.</summary>
    public bool KeyClicked { get; internal set; }

    /// <summary>The host (or a test) reports the pointer in pixels from the top-left corner.</summary>
    public void SetPointer(Vector2 screenPixels, bool down)
    {
        pointer = screenPixels;
        pointerDown = down;
    }

    /// <summary>Pixels per reference unit: the reference rectangle's fit in the window, keeping its aspect.</summary>
    /// <summary>Whether the pointer was down on the last frame's pass, and where its press began.</summary>
    public (bool WasDown, Vector2 PressStart) PointerHistory => (pointerWasDown, pressStart);

    /// <summary>Sets the last frame's pointer as another session had it (a kept run's first frame).</summary>
    public void PrimePointer(bool wasDown, Vector2 pressedAt)
    {
        pointerWasDown = wasDown;
        pressStart = pressedAt;
    }

    public static float ScaleFor(Vector2 screen) =>
        MathF.Min(Math.Max(screen.X, 1f) / UiCanvas.ReferenceWidth, Math.Max(screen.Y, 1f) / UiCanvas.ReferenceHeight);

    /// <summary>Resolves every active element's screen rectangle and rebuilds the draw list.</summary>
    public void Layout(Scene scene)
    {
        Vector2 screen = session.Device.ScreenSize;
        float scale = ScaleFor(screen);
        canvases.Clear();
        IReadOnlyList<UiCanvas> all = scene.Indexed<UiCanvas>();
        for (int i = 0; i < all.Count; i++)
            canvases.Add(all[i]);
        // few canvases: an insertion sort keeps equal orders in scene order and allocates nothing
        for (int i = 1; i < canvases.Count; i++)
        {
            UiCanvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        drawList.Clear();
        foreach (UiCanvas canvas in canvases)
        {
            if (!canvas.IsActive)
                continue;
            canvas.Size = screen / scale;
            canvas.ScreenCenter = screen * 0.5f;
            canvas.ScreenSize = screen;
            canvas.ScreenScale = scale;
            canvas.ScreenRotation = 0f;
            canvas.ResolvedAlpha = canvas.Alpha;
            drawList.Add(canvas);
            LayoutChildren(canvas.Owner, canvas);
        }
    }

    private void LayoutChildren(SceneObject obj, UiElement parent)
    {
        IReadOnlyList<ObjectFrame> children = obj.Frame.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].Owner;
            if (!child.ActiveInHierarchy)
                continue;
            UiElement? e = child.GetComponent<UiElement>();
            if (e is null || !e.Enabled)
            {
                // an object without a widget groups its children in its parent's rectangle
                LayoutChildren(child, parent);
                continue;
            }
            Resolve(e, parent);
            drawList.Add(e);
            LayoutChildren(child, e);
        }
    }

    private static void Resolve(UiElement e, UiElement parent)
    {
        ObjectFrame f = e.Frame;
        Vector2 parentUnits = parent.Size;
        if (e.StretchToParent)
            e.Size = parentUnits;
        Vector2 offset = e.Anchor * parentUnits + new Vector2(f.LocalPosition.X, f.LocalPosition.Y);
        float rot = parent.ScreenRotation;
        if (rot != 0f)
        {
            // screen rotation is clockwise; in y-up units that is a negative angle
            float r = -rot * MathX.Deg2Rad;
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            offset = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        }
        Vector2 px = offset * parent.ScreenScale;
        e.ScreenCenter = parent.ScreenCenter + new Vector2(px.X, -px.Y);
        Vector3 s = f.LocalScale;
        e.ScreenScale = parent.ScreenScale * s.X;
        e.ScreenSize = new Vector2(e.Size.X * parent.ScreenScale * s.X, e.Size.Y * parent.ScreenScale * s.Y);
        Quaternion q = f.LocalRotation;
        if (q.X != 0f || q.Y != 0f)
        {
            // a turn about x or y (a label flipping over) shows as the element seen at that angle: its own rectangle
            // narrows or flattens by how far its sides still lie in the screen's plane
            Vector3 across = Vector3.Transform(Vector3.UnitX, q);
            Vector3 up = Vector3.Transform(Vector3.UnitY, q);
            e.ScreenSize *= new Vector2(MathF.Sqrt(across.X * across.X + across.Y * across.Y),
                MathF.Sqrt(up.X * up.X + up.Y * up.Y));
        }
        float z = f.LocalEulerAngles.Z;
        // bank about +z turns counter-clockwise on screen with y up
        e.ScreenRotation = rot - (z > 180f ? z - 360f : z);
        e.ResolvedAlpha = parent.ResolvedAlpha * e.Alpha;
    }

    /// <summary>The element a pointer at <paramref name="screenPoint"/> would reach: the topmost that stops clicks.
    /// </summary>
    internal UiElement? TopAt(Vector2 screenPoint)
    {
        for (int i = drawList.Count - 1; i >= 0 && !PointerBlocked; i--)
        {
            UiElement e = drawList[i];
            if (e.BlocksPointer && e.ResolvedAlpha > 0.01f && e.Contains(screenPoint))
                return e;
        }
        return null;
    }

    /// <summary>Turns the pointer of this frame into presses, drags and clicks, and the direction and press keys into
    /// focus moves and clicks.</summary>
    internal void ProcessInput(Scene scene)
    {
        Layout(scene);
        UiElement? top = TopAt(pointer);
        Hovered = top;
        // while a press is held, only the button it began on lights up under the pointer
        bool held = pointerWasDown;
        for (int i = 0; i < drawList.Count; i++)
        {
            if (drawList[i] is UiButton b)
                b.IsHovered = b == top && (!held || pressed == b);
        }

        // a blocked pointer is as good as lifted; a press under way ends without a click (nothing is on top)
        bool down = pointerDown && !PointerBlocked;
        bool justDown = down && !pointerWasDown;
        bool justUp = !down && pointerWasDown;
        pointerWasDown = down;
        PointerJustReleased = justUp;

        Refused = null;
        if (justDown)
        {
            pressStart = pointer;
            if (top is UiButton button && button.Interactable)
            {
                pressed = button;
                button.IsPressed = true;
            }
            else if (top is UiButton refused)
            {
                Refused = refused;
            }
            else if (top is UiSlider slider && slider.Interactable)
            {
                dragging = slider;
            }
        }
        if (dragging is not null)
        {
            float left = dragging.ScreenCenter.X - dragging.ScreenSize.X * 0.5f;
            dragging.DragTo(dragging.ScreenSize.X > 0 ? (pointer.X - left) / dragging.ScreenSize.X : 0f);
        }
        if (justUp)
        {
            UiButton? was = pressed;
            pressed = null;
            dragging = null;
            if (was is not null)
            {
                was.IsPressed = false;
                if (was == top && !was.Owner.IsRemoved)
                    was.Click();
            }
        }
        else if (pressed is not null && (pressed.Owner.IsRemoved || !pressed.IsActive))
        {
            pressed.IsPressed = false;
            pressed = null;
        }
        focus.Run(scene, session.Input, pointer, justDown, session.Device.ScreenSize);
    }
}
