using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Ui;

/// <summary>Paints what the game's GUI pass recorded, after the canvas: pictures, boxes and labels under their transform.</summary>
internal sealed class GuiPainter(SpriteAtlas sprites, TextPainter text)
{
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
                if (sprites.TryGet(t.Name, out Texture2D tex))
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, Tint(c.Color, Rgba.White));
                break;
            case GuiCommandKind.Box:
                if (c.Style.Background.A > 0)
                    Raylib.DrawRectangleRounded(r, 0.25f, 0, Tint(c.Color, c.Style.Background));
                break;
            case GuiCommandKind.Label when c.Text is string s:
                text.Draw(s, r, c.Style.FontSize, c.Style.Align, Tint(c.Color, c.Style.TextColor), shadow: true, snap);
                break;
        }
    }

    // the GUI colour tints whatever the style or picture brings
    private static Color Tint(Rgba gui, Rgba own)
    {
        Rgba m = gui.Times(own);
        return new Color(m.R, m.G, m.B, m.A);
    }
}
