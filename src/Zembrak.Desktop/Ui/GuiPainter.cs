using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Ui;

/// <summary>Paints what the game's GUI pass recorded, after the canvas: pictures, boxes and labels under their transform.</summary>
internal sealed unsafe class GuiPainter(SpriteAtlas sprites, TextPainter text) : IDisposable
{
    // the game's own pictures, uploaded the first time they are drawn; keyed by the picture itself
    private readonly Dictionary<GuiTexture, Texture2D> painted = new(ReferenceEqualityComparer.Instance);

    public void Paint(IReadOnlyList<GuiCommand> commands)
    {
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            bool transformed = !c.Transform.IsIdentity;
            if (transformed)
            {
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(new Matrix4x4(c.Transform)));
            }
            try
            {
                Draw(c, snap: !transformed);
            }
            finally
            {
                if (transformed)
                    Rlgl.PopMatrix();
            }
        }
    }

    private void Draw(in GuiCommand c, bool snap)
    {
        var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W);
        switch (c.Kind)
        {
            case GuiCommandKind.Texture when c.Texture is GuiTexture t:
                if (Texture(t) is Texture2D tex)
                    Raylib.DrawTexturePro(tex, Source(tex, c.TexCoords), r, Vector2.Zero, 0f, Tint(c.Color, Rgba.White));
                break;
            case GuiCommandKind.Box:
                Box(c, r);
                break;
            case GuiCommandKind.Label when c.Text is string s:
                text.Draw(s, r, c.Style.FontSize, c.Style.Align, Tint(c.Color, c.Style.TextColor), shadow: true, snap);
                break;
        }
    }

    // a button's box is drawn as the canvas's buttons are, so both kinds of screen look alike
    private static void Box(in GuiCommand c, Rectangle r)
    {
        Rgba fill = c.Color.Times(c.Style.Background);
        float radius = MathF.Min(r.Width, r.Height) * (c.Look is null ? 0.125f : 0.3f);
        if (c.Look is ButtonLook look)
        {
            ButtonFace.Draw(r, radius, fill, look, 1f, 1f);
            return;
        }
        if (fill.A > 0)
            Raylib.DrawRectangleRounded(r, ButtonFace.Roundness(r, radius), 0, Tint(c.Color, c.Style.Background));
        if (c.Style.Border.A > 0)
            Raylib.DrawRectangleRoundedLinesEx(r, ButtonFace.Roundness(r, radius), 0, 3f, Tint(c.Color, c.Style.Border));
    }

    private Texture2D? Texture(GuiTexture t)
    {
        if (t.Pixels is null)
            return sprites.TryGet(t.Name, out Texture2D sprite) ? sprite : null;
        if (painted.TryGetValue(t, out Texture2D known))
            return known;
        Texture2D uploaded;
        fixed (byte* p = t.Pixels)
        {
            var image = new Image
            {
                Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        // texture coordinates past the picture repeat it (a scrolling ladder)
        Raylib.SetTextureWrap(uploaded, TextureWrap.Repeat);
        painted[t] = uploaded;
        return uploaded;
    }

    /// <summary>Texture coordinates count up from the picture's bottom edge; the library's source rectangle counts
    /// pixels down from its top.</summary>
    internal static Rectangle Source(Texture2D tex, Vector4 uv) =>
        new(uv.X * tex.Width, (1f - uv.Y - uv.W) * tex.Height, uv.Z * tex.Width, uv.W * tex.Height);

    public void Dispose()
    {
        foreach (Texture2D t in painted.Values)
            Raylib.UnloadTexture(t);
        painted.Clear();
    }

    // the GUI colour tints whatever the style or picture brings
    private static Color Tint(Rgba gui, Rgba own)
    {
        Rgba m = gui.Times(own);
        return new Color(m.R, m.G, m.B, m.A);
    }
}
