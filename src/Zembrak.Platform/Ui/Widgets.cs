using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Ui;

/// <summary>
/// A rectangle of the interface canvas (1280 x 720 reference units). Its object frame's local position is the offset of
/// its centre from its anchor point in the parent (the parent's centre unless <see cref="Anchor"/> says otherwise), in
/// reference units with y up; the frame's scale and rotation about z scale and turn it and its children.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Size in reference units.</summary>
    public Vector2 Size = new(100, 100);

    /// <summary>Where in the parent the position is measured from: (0, 0) its centre, (-0.5, 0.5) its top-left corner.</summary>
    public Vector2 Anchor;

    /// <summary>Take the parent's size, whatever <see cref="Size"/> says (full-screen panels).</summary>
    public bool StretchToParent;

    /// <summary>Multiplies the alpha of this element and its children (fades).</summary>
    public float Alpha = 1f;

    /// <summary>Whether the element stops a click from reaching what lies under it.</summary>
    public bool BlocksPointer = true;

    private Vector2 initialPosition;

    /// <summary>Set in an initializer, before the element has an object, it is applied when the element is added.
    /// </summary>
    public Vector2 Position
    {
        get => Owner is null ? initialPosition : new(Frame.LocalPosition.X, Frame.LocalPosition.Y);
        set
        {
            if (Owner is null)
                initialPosition = value;
            else
                Frame.LocalPosition = new Vector3(value.X, value.Y, Frame.LocalPosition.Z);
        }
    }

    /// <summary>The name of the object made for this element when it is a child of another
    /// (<see cref="Children"/>); the element's kind when unset.</summary>
    public string? Name { get; init; }

    /// <summary>The object made for this element as a child starts hidden (panels a controller shows later).</summary>
    public bool Hidden { get; init; }

    /// <summary>How this element lays out its children, once they are made (null: each stands where its position
    /// says). From then on their positions are theirs, so an entrance can fly them in from elsewhere and back to
    /// where the flow put them.</summary>
    public FlowLayout? Flow { get; set; }

    /// <summary>Left out of its parent's flow: it stands where its own position says (a badge in a corner).</summary>
    public bool OutOfFlow { get; set; }

    /// <summary>
    /// Elements made as children of this one, in drawing order, each on an object of its own named by its
    /// <see cref="Name"/>, when this element is added to its object. Read once, then empty: later children are
    /// added as objects like any other.
    /// </summary>
    public IReadOnlyList<UiElement> Children
    {
        get => children;
        init => children = value;
    }

    private IReadOnlyList<UiElement> children = [];

    protected internal override void OnAttached()
    {
        if (initialPosition != Vector2.Zero)
            Position = initialPosition;
        IReadOnlyList<UiElement> made = children;
        children = [];
        for (int i = 0; i < made.Count; i++)
            AddChild(Owner, made[i]);
        Flow?.Arrange(this);
    }

    /// <summary>Makes <paramref name="element"/>'s object under <paramref name="parent"/>, with its children.</summary>
    public static T AddChild<T>(SceneObject parent, T element) where T : UiElement
    {
        SceneObject obj = parent.Scene.CreateObject(element.Name ?? element.GetType().Name, parent);
        obj.Add(element);
        if (element.Hidden)
            obj.SetActive(false);
        return element;
    }

    // Filled by the layout pass each frame, in screen pixels from the top-left corner, y down.
    public Vector2 ScreenCenter { get; internal set; }

    public Vector2 ScreenSize { get; internal set; }

    /// <summary>Clockwise on screen, in degrees.</summary>
    public float ScreenRotation { get; internal set; }

    public float ResolvedAlpha { get; internal set; }

    /// <summary>Pixels per reference unit for this element's contents (font sizes, borders).</summary>
    public float ScreenScale { get; internal set; }

    public bool Contains(Vector2 screenPoint) =>
        MathF.Abs(screenPoint.X - ScreenCenter.X) <= ScreenSize.X * 0.5f
        && MathF.Abs(screenPoint.Y - ScreenCenter.Y) <= ScreenSize.Y * 0.5f;
}

/// <summary>The root of an interface: everything under it is laid out on the reference canvas.</summary>
public sealed class UiCanvas : UiElement, IIndexedComponent
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Canvases with a higher order draw later, on top.</summary>
    public int SortOrder;

    public UiCanvas()
    {
        BlocksPointer = false;
    }
}

/// <summary>A plain or pictured rectangle; panels group other elements.</summary>
public sealed class UiPanel : UiElement
{
    public Rgba Color = new(20, 24, 36, 220);
    public string? Sprite;
    public float CornerRadius = 12f;
    public Rgba BorderColor = Rgba.Clear;
    public float BorderWidth;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public sealed class UiText : UiElement
{
    public string Text = "";
    public float FontSize = 28f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool Shadow = true;

    /// <summary>A dark rim around each letter, for words laid straight on the sky or the world.</summary>
    public bool Outline;

    public UiText()
    {
        BlocksPointer = false;
    }
}

public enum FillMode
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A picture (a named sprite the host draws, or a plain colour) with a fill fraction for bars and cool-downs.</summary>
public sealed class UiImage : UiElement
{
    public string? Sprite;
    public Rgba Color = Rgba.White;
    public FillMode Fill;
    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}

/// <summary>A bar showing a value between a minimum and a maximum.</summary>
public sealed class UiSlider : UiElement
{
    public float MinValue;
    public float MaxValue = 1f;
    public Rgba BackgroundColor = new(0, 0, 0, 150);
    public Rgba FillColor = Rgba.Green;
    public bool Interactable;
    private float value;

    public float Value
    {
        get => value;
        set => this.value = float.IsFinite(value) ? Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue)) : MinValue;
    }

    /// <summary>0 to 1 along the bar.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public event Action<float>? ValueChanged;

    internal void DragTo(float normalized)
    {
        float before = value;
        Value = MinValue + Math.Clamp(normalized, 0f, 1f) * (MaxValue - MinValue);
        if (value != before)
            ValueChanged?.Invoke(value);
    }
}

/// <summary>What a button's face shows of the pointer.</summary>
public enum ButtonLook
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>A clickable rectangle. Handlers run on release over the button that was pressed.</summary>
public sealed class UiButton : UiElement
{
    private readonly List<Action> handlers = new();

    public Rgba Color = new(40, 120, 220);
    public Rgba DisabledColor = new(90, 90, 100, 200);
    public string? Sprite;
    public float CornerRadius = 14f;
    public bool Interactable = true;

    /// <summary>What the player is told when a press on this button is refused (it is not interactable); null
    /// gives the scene's general word for it.</summary>
    public string? RefusedNotice;

    /// <summary>The button its screen is about (PLAY, SELECT, the next level): the keys' focus goes to it first, and
    /// to it again when the screen under the focus changes.</summary>
    public bool IsMain { get; set; }

    /// <summary>Whether a press that began on this button is still held (a release over it clicks), wherever the
    /// pointer has wandered since.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether the pointer is over this button and no press that began elsewhere is held.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Whether the keys' focus is on this button and shows (the host rings it).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>How the button is drawn now. Held but dragged off, it looks as it does at rest, since letting go there
    /// clicks nothing; dragged back on, it looks pressed again. Focused, it looks as it does under the pointer.</summary>
    public ButtonLook Look =>
        !Interactable ? ButtonLook.Disabled
        : IsPressed && IsHovered ? ButtonLook.Pressed
        : IsHovered || IsFocused ? ButtonLook.Hovered
        : ButtonLook.Normal;

    public void AddClickHandler(Action handler) => handlers.Add(handler);

    public void ClearClickHandlers() => handlers.Clear();

    /// <summary>Clicks the button as the player would: nothing happens unless it is active and interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActive)
            return false;
        // a handler may hide this button or replace the list; walk a stable count
        int n = handlers.Count;
        for (int i = 0; i < n && i < handlers.Count; i++)
            handlers[i]();
        return true;
    }
}
