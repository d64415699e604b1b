using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The game's widgets as values: each returns an element not yet in the scene, with its position, size and children
/// set, so a panel's builder is one nested expression that reads top to bottom as the panel looks. <see cref="Add"/>
/// puts a finished tree under an object.
/// </summary>
public static class Ui
{
    public static T Add<T>(SceneObject parent, T element) where T : UiElement => UiElement.AddChild(parent, element);

    /// <summary>
    /// An object with no widget of its own holding <paramref name="children"/>: they are placed on the whole of the
    /// parent, and the group shows and hides them together (a menu panel, a tutorial step).
    /// </summary>
    public static SceneObject Group(SceneObject parent, string name, bool hidden, params UiElement[] children)
    {
        SceneObject group = parent.Scene.CreateObject(name, parent);
        group.SetActive(!hidden);
        foreach (UiElement child in children)
            Add(group, child);
        return group;
    }

    /// <summary>
    /// An invisible rectangle that only places its children: unlike a group, it has a position of its own in the
    /// layout, so moving it (by a tween too) moves what is on it.
    /// </summary>
    public static UiPanel Holder(string name, Vector2 at, Vector2 size, params UiElement[] children) =>
        new()
        {
            Name = name, Position = at, Size = size, Color = Rgba.Clear, CornerRadius = 0f, BlocksPointer = false,
            Children = children,
        };

    /// <summary>An invisible rectangle that lays out its children by <paramref name="flow"/>.</summary>
    public static UiPanel Area(string name, Vector2 size, FlowLayout flow, params UiElement[] children) =>
        new()
        {
            Name = name, Size = size, Color = Rgba.Clear, CornerRadius = 0f, BlocksPointer = false, Flow = flow,
            Children = children,
        };

    /// <summary>An invisible row of <paramref name="items"/>, <paramref name="spacing"/> apart, as wide as they are
    /// and as high as the highest: a piece of a larger flow (an icon and its figures).</summary>
    public static UiPanel Line(string name, float spacing, params UiElement[] items) =>
        Area(name, new Vector2(items.Sum(e => e.Size.X) + spacing * Math.Max(items.Length - 1, 0),
            items.Max(e => e.Size.Y)), new FlowLayout(FlowDirection.Row, spacing), items);

    /// <summary>Lays out <paramref name="element"/>'s children by <paramref name="flow"/>, inside an expression.
    /// </summary>
    public static T Laid<T>(this T element, FlowLayout flow) where T : UiElement
    {
        element.Flow = flow;
        return element;
    }

    /// <summary>Leaves the element out of its parent's flow: it stands where its own position says.</summary>
    public static T Apart<T>(this T element) where T : UiElement
    {
        element.OutOfFlow = true;
        return element;
    }

    /// <summary>Adds a click handler inside an expression.</summary>
    public static UiButton OnClick(this UiButton button, Action handler)
    {
        button.AddClickHandler(handler);
        return button;
    }

    public static UiPanel Panel(string name, Vector2 at, Vector2 size, Rgba color, float cornerRadius = 22f,
                                params UiElement[] children) =>
        new() { Name = name, Position = at, Size = size, Color = color, CornerRadius = cornerRadius,
            Children = children };

    /// <summary>A rounded card with the accent border, the body of every dialog.</summary>
    public static UiPanel Card(Vector2 size, Vector2 at, params UiElement[] children) =>
        Card("Card", size, at, children);

    /// <summary>A card of its own name, beside another on the same panel.</summary>
    public static UiPanel Card(string name, Vector2 size, Vector2 at, params UiElement[] children) =>
        new()
        {
            Name = name, Position = at, Size = size, Color = Palette.Card, CornerRadius = 26f,
            BorderColor = Palette.CardBorder, BorderWidth = 3f, Children = children,
        };

    /// <summary>A full-screen dimmed cover that also keeps clicks off what lies beneath; hidden until shown.</summary>
    public static UiPanel Backdrop(string name, bool hidden, params UiElement[] children) =>
        new()
        {
            Name = name, StretchToParent = true, Color = Palette.Backdrop, CornerRadius = 0f, Hidden = hidden,
            Children = children,
        };

    /// <summary>An opaque full-screen cover (the loading screen).</summary>
    public static UiPanel Screen(string name, bool hidden, params UiElement[] children) =>
        new()
        {
            Name = name, StretchToParent = true, Color = Palette.Screen, CornerRadius = 0f, Hidden = hidden,
            Children = children,
        };

    public static UiText Text(string name, string text, Vector2 at, float width, float fontSize, Rgba color,
                              TextAlign align = TextAlign.Center) =>
        new()
        {
            Name = name, Text = text, FontSize = fontSize, Color = color, Align = align, Position = at,
            Size = new Vector2(width, fontSize * 1.3f),
        };

    /// <summary>A picture that lets clicks through, for icons on bars and buttons.</summary>
    public static UiImage Icon(string name, string sprite, Vector2 at, float size, Rgba color, bool hidden = false) =>
        new()
        {
            Name = name, Sprite = sprite, Color = color, Size = new Vector2(size, size), BlocksPointer = false,
            Position = at, Hidden = hidden,
        };

    /// <summary>A rounded button with its own face (a price, a number and a caption); place it with
    /// <paramref name="at"/> or a <see cref="UiLayout"/>.</summary>
    public static UiButton Button(string name, Vector2 size, Rgba color, Action onClick, Vector2 at, bool hidden,
                                  params UiElement[] face) =>
        new UiButton
        {
            Name = name, Size = size, Color = color, CornerRadius = size.Y * 0.3f, Position = at, Hidden = hidden,
            Children = face,
        }.OnClick(onClick);

    /// <summary>A rounded button with an optional icon left of its label; place it with <c>Position</c> or a
    /// <see cref="UiLayout"/>.</summary>
    public static UiButton Button(string name, string label, string? icon, Vector2 size, Rgba color, Action onClick,
                                  Vector2 at = default, bool hidden = false)
    {
        UiElement[] face;
        if (icon is not null)
        {
            float iconSize = size.Y * 0.5f;
            float labelWidth = size.X - iconSize - 40f;
            face =
            [
                Icon("Icon", icon, new Vector2(-size.X * 0.5f + 18f + iconSize * 0.5f, 0f), iconSize, Palette.Text),
                Text("Label", label, new Vector2(iconSize * 0.5f + 6f, 0f), labelWidth, UiKit.ButtonTextSize,
                    Palette.Text),
            ];
        }
        else
        {
            face = label.Length > 0
                ? [Text("Label", label, Vector2.Zero, size.X - 20f, UiKit.ButtonTextSize, Palette.Text)]
                : [];
        }
        return Button(name, size, color, onClick, at, hidden, face);
    }
}

/// <summary>The game's text sizes, and the canvas a screen's element trees are added to.</summary>
public static class UiKit
{
    public const float TitleSize = 56f;
    public const float BodySize = 32f;
    public const float SmallSize = 28f;
    public const float ButtonTextSize = 32f;

    public static UiCanvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        SceneObject obj = scene.CreateObject(name);
        return obj.Add(new UiCanvas { SortOrder = sortOrder });
    }
}
