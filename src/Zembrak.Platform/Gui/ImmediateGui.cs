using System.Numerics;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Gui;

/// <summary>
/// A picture the GUI pass can draw: a sprite name the host knows, with its size in pixels; or, when it brings its
/// own <see cref="Pixels"/> (RGBA rows from the top, painted by the game at start), that picture, which the host
/// uploads once and tiles when texture coordinates run past it.
/// </summary>
public sealed record GuiTexture(string Name, int Width, int Height)
{
    public byte[]? Pixels { get; init; }

    /// <summary>A picture of the game's own, <paramref name="pixels"/> being RGBA rows from the top.</summary>
    public static GuiTexture Painted(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a size; '{name}' is {width} x {height}");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"'{name}' needs {width * height * 4} bytes of RGBA, not {pixels.Length}", nameof(pixels));
        return new GuiTexture(name, width, height) { Pixels = pixels };
    }
}

/// <summary>How labels and buttons look: font size, colour, weight, alignment and an optional background.</summary>
public sealed record GuiStyle
{
    public static readonly GuiStyle Label = new();
    public static readonly GuiStyle Button = new()
    {
        Background = new Rgba(30, 40, 60, 210), Align = TextAlign.Center, FontSize = 18,
    };

    public float FontSize { get; init; } = 16f;
    public Rgba TextColor { get; init; } = Rgba.White;
    public bool Bold { get; init; }
    public TextAlign Align { get; init; } = TextAlign.Left;
    public Rgba Background { get; init; } = Rgba.Clear;

    /// <summary>A rim round the background; none when clear.</summary>
    public Rgba Border { get; init; } = Rgba.Clear;
}

/// <summary>A set of styles a component applies for its pass.</summary>
public sealed record GuiSkin(GuiStyle Label, GuiStyle Button, GuiStyle Toggle)
{
    public static readonly GuiSkin Default = new(GuiStyle.Label, GuiStyle.Button, GuiStyle.Label with { Bold = false });

    /// <summary>A screen's title (pause, game over).</summary>
    public GuiStyle Heading { get; init; } = GuiStyle.Label with { Align = TextAlign.Center };

    /// <summary>The card under a screen's title and buttons; none when unset, so they stand on the world.</summary>
    public GuiStyle? Panel { get; init; }

    /// <summary>The strip under counters drawn over play; none when unset.</summary>
    public GuiStyle? Bar { get; init; }
}

public enum GuiCommandKind
{
    Texture,
    Label,
    Box,
}

/// <summary>One recorded drawing: a rectangle in GUI pixels (origin top-left, y down) under a 2D transform. A texture
/// shows the part <see cref="TexCoords"/> (x, y, width, height) of itself, in units of its whole size with y up from
/// its bottom edge; (0, 0, 1, 1) is the whole picture, and more than 1 repeats it.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind, Vector4 Rect, string? Text, GuiTexture? Texture, GuiStyle Style, Rgba Color, Matrix3x2 Transform)
{
    public static readonly Vector4 WholeTexture = new(0f, 0f, 1f, 1f);

    public Vector4 TexCoords { get; init; } = WholeTexture;

    /// <summary>How a button's face shows the pointer; null for what is not a button.</summary>
    public ButtonLook? Look { get; init; }
}

/// <summary>
/// The immediate-mode GUI: during the GUI pass components call it to draw textures, labels and buttons in screen
/// rectangles with the current colour, skin and transform; the host paints the recorded commands after the canvas.
/// A button reports a click when the pointer was released over it this frame after being pressed over it.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> commands = new();
    private Vector2 pointer;
    private Vector2 pressedAt;
    private bool released;
    private bool down;

    /// <summary>Tint of everything drawn next; components set it and are expected to restore it.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Transform of everything drawn next (rotation about a point, for dials and maps).</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    public GuiSkin Skin { get; set; } = GuiSkin.Default;

    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>
    /// Pixels at the top of the screen that the canvas's HUD bar takes (0 when there is none): marks over targets
    /// keep below it, so they never sit on the bar's labels. The scene that has the bar keeps it up to date.
    /// </summary>
    public float TopInset { get; set; }

    /// <summary>Where a mark of the given half height goes so that it stays below <see cref="TopInset"/>.</summary>
    public Vector2 BelowTopInset(Vector2 at, float halfHeight) =>
        at.Y - halfHeight < TopInset ? new Vector2(at.X, TopInset + halfHeight) : at;

    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>Draws from now on into the part of the screen at x, y of width z and height w (a player's half of a
    /// shared window): <see cref="ScreenSize"/> becomes its size and the matrix moves to its corner.</summary>
    public void EnterPart(Vector4 part)
    {
        ScreenSize = new Vector2(part.Z, part.W);
        Matrix = Matrix3x2.CreateTranslation(part.X, part.Y);
    }

    /// <summary>Starts a pass: clears last frame's drawings and resets colour, matrix and skin. The pointer is held
    /// now when <paramref name="pointerDown"/> (for the buttons' pressed look).</summary>
    public void BeginPass(Vector2 screenSize, Vector2 pointerPixels, bool pointerJustReleased, Vector2 pressStart,
                          bool pointerDown = false)
    {
        commands.Clear();
        ScreenSize = screenSize;
        pointer = pointerPixels;
        released = pointerJustReleased;
        pressedAt = pressStart;
        down = pointerDown;
        Color = Rgba.White;
        Matrix = Matrix3x2.Identity;
        Skin = GuiSkin.Default;
    }

    public void DrawTexture(float x, float y, float width, float height, GuiTexture? texture)
    {
        if (texture is null)
            return;
        commands.Add(new GuiCommand(GuiCommandKind.Texture, new Vector4(x, y, width, height), null, texture,
            GuiStyle.Label, Color, Matrix));
    }

    /// <summary>Draws the part <paramref name="texCoords"/> of a texture (see <see cref="GuiCommand.TexCoords"/>), so
    /// a picture can repeat and scroll across the rectangle.</summary>
    public void DrawTextureWithTexCoords(float x, float y, float width, float height, GuiTexture? texture,
                                         Vector4 texCoords)
    {
        if (texture is null)
            return;
        commands.Add(new GuiCommand(GuiCommandKind.Texture, new Vector4(x, y, width, height), null, texture,
            GuiStyle.Label, Color, Matrix) { TexCoords = texCoords });
    }

    public void Label(float x, float y, float width, float height, string text, GuiStyle? style = null) =>
        commands.Add(new GuiCommand(GuiCommandKind.Label, new Vector4(x, y, width, height), text, null,
            style ?? Skin.Label, Color, Matrix));

    public void Box(float x, float y, float width, float height, Rgba fill) =>
        commands.Add(new GuiCommand(GuiCommandKind.Box, new Vector4(x, y, width, height), null, null,
            GuiStyle.Label with { Background = fill }, Color, Matrix));

    /// <summary>A box in a style's background and border (a card under a screen's contents).</summary>
    public void Box(float x, float y, float width, float height, GuiStyle style) =>
        commands.Add(new GuiCommand(GuiCommandKind.Box, new Vector4(x, y, width, height), null, null, style, Color,
            Matrix));

    /// <summary>Draws a button and tells whether it was clicked this frame.</summary>
    public bool Button(float x, float y, float width, float height, string text, GuiStyle? style = null)
    {
        GuiStyle s = style ?? Skin.Button;
        // the pointer is tested in the button's own (possibly rotated) space
        bool over = false, pressHere = false;
        if (Matrix3x2.Invert(Matrix, out Matrix3x2 inverse))
        {
            over = Inside(Vector2.Transform(pointer, inverse), x, y, width, height);
            pressHere = Inside(Vector2.Transform(pressedAt, inverse), x, y, width, height);
        }
        ButtonLook look = !over ? ButtonLook.Normal
            : down ? (pressHere ? ButtonLook.Pressed : ButtonLook.Normal)
            : ButtonLook.Hovered;
        var rect = new Vector4(x, y, width, height);
        commands.Add(new GuiCommand(GuiCommandKind.Box, rect, null, null, s, Color, Matrix) { Look = look });
        commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text, null, s, Color, Matrix) { Look = look });
        return released && over && pressHere;
    }

    /// <summary>Rotates what is drawn next by <paramref name="degrees"/> (clockwise on screen) about a pivot.</summary>
    public void RotateAround(float degrees, Vector2 pivot) =>
        Matrix = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot) * Matrix;

    private static bool Inside(Vector2 p, float x, float y, float w, float h) =>
        p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
}
