/*
 * Builds the widgets that screens are put together from, in one set of colours and text sizes.
 * Each helper creates a scene object, puts at most one platform component on it and returns that
 * component, or the bare object for a group, so the caller can go on adjusting it or build under
 * it. Card goes through Panel, while Button hangs its picture and label under its own object
 * through Icon and Text. No state is kept here between calls; a parent must exist before its
 * children are built.
 */
using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>The game's interface colours, one set for every screen.</summary>
public static class Palette
{
    public static readonly Rgba Card = new(18, 24, 42, 238);
    public static readonly Rgba CardBorder = new(255, 190, 64);
    /// <summary>
    /// The fourth number is opacity: 160 of 255 leaves the screen beneath dimmed but visible.
    /// </summary>
    public static readonly Rgba Backdrop = new(4, 8, 18, 160);
    public static readonly Rgba HudBar = new(10, 14, 28, 190);
    public static readonly Rgba Title = new(255, 204, 72);
    public static readonly Rgba Text = new(240, 244, 250);
    public static readonly Rgba Muted = new(150, 168, 196);
    public static readonly Rgba Danger = new(240, 76, 64);
    public static readonly Rgba Primary = new(236, 126, 22);
    public static readonly Rgba Go = new(40, 172, 92);
    public static readonly Rgba Blue = new(44, 112, 204);
    public static readonly Rgba Slate = new(66, 78, 102);
    public static readonly Rgba Health = new(70, 210, 100);
    public static readonly Rgba Screen = new(10, 14, 26);
}

/// <summary>Small helpers that build the widgets of a screen in the game's look.</summary>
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

    public static SceneObject Group(Scene scene, SceneObject parent, string name, bool active = true)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        // Passing false lets a caller fill a group while it is hidden, since children count as
        // active in the hierarchy only while their parents are.
        obj.SetActive(active);
        return obj;
    }

    public static UiPanel Panel(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size,
                                Rgba color, float cornerRadius = 22f)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        UiPanel panel = obj.Add(new UiPanel { Size = size, Color = color, CornerRadius = cornerRadius });
        panel.Position = position;
        return panel;
    }

    /// <summary>A rounded card with the accent border, the body of every dialog.</summary>
    public static UiPanel Card(Scene scene, SceneObject parent, Vector2 size)
    {
        UiPanel card = Panel(scene, parent, "Card", Vector2.Zero, size, Palette.Card, 26f);
        card.BorderColor = Palette.CardBorder;
        card.BorderWidth = 3f;
        return card;
    }

    /// <summary>A full-screen dimmed cover that also keeps clicks off what lies beneath.</summary>
    public static UiPanel Backdrop(Scene scene, SceneObject parent, string name, Rgba? color = null)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        // A Palette colour is no compile-time constant and cannot be a default argument, so null
        // stands for it. Square corners leave no gaps at the screen's edges.
        return obj.Add(new UiPanel { StretchToParent = true, Color = color ?? Palette.Backdrop, CornerRadius = 0f });
    }

    public static UiText Text(Scene scene, SceneObject parent, string name, string text, Vector2 position, float width,
                              float fontSize, Rgba color, TextAlign align = TextAlign.Center)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        // The box height follows from the font size alone, never from the text: size 32 gives
        // 41.6, about one line.
        UiText label = obj.Add(new UiText
        {
            Text = text, FontSize = fontSize, Color = color, Align = align,
            Size = new Vector2(width, fontSize * 1.3f),
        });
        label.Position = position;
        return label;
    }

    /// <summary>A picture that lets clicks through, for icons on bars and buttons.</summary>
    public static UiImage Icon(Scene scene, SceneObject parent, string name, string sprite, Vector2 position,
                               float size, Rgba color)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        UiImage image = obj.Add(new UiImage { Sprite = sprite, Color = color, Size = new Vector2(size, size),
            BlocksPointer = false });
        image.Position = position;
        return image;
    }

    /// <summary>A rounded button with an optional icon left of its label.</summary>
    public static UiButton Button(Scene scene, SceneObject parent, string name, string label, string? icon,
                                  Vector2 position, Vector2 size, Rgba color, Action onClick)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        UiButton button = obj.Add(new UiButton { Size = size, Color = color, CornerRadius = size.Y * 0.3f });
        button.Position = position;
        button.AddClickHandler(onClick);
        // Only null means no icon; with an icon, the label object is made even for an empty label.
        if (icon is not null)
        {
            float iconSize = size.Y * 0.5f;
            // Offsets run from the button's centre. For 300 by 80 the icon is 40 wide and centred
            // at -112, so it spans -132 to -92; the label is 220 wide and centred at 26, spanning
            // -84 to 136. The 40 is thus 18 left of the icon, 8 between and 14 at the right. The
            // button must be wider than half its height plus 40, or no label width remains.
            float labelWidth = size.X - iconSize - 40f;
            Icon(scene, obj, "Icon", icon, new Vector2(-size.X * 0.5f + 18f + iconSize * 0.5f, 0f), iconSize,
                Palette.Text);
            Text(scene, obj, "Label", label, new Vector2(iconSize * 0.5f + 6f, 0f), labelWidth, ButtonTextSize,
                Palette.Text);
        }
        else if (label.Length > 0)
        {
            // Taking 20 off the width leaves 10 free on either side of the centred label.
            Text(scene, obj, "Label", label, Vector2.Zero, size.X - 20f, ButtonTextSize, Palette.Text);
        }
        return button;
    }
}
