using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Audio;
using Zembrak.Desktop.Rendering;
using Zembrak.Desktop.Ui;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Hosting;

/// <summary>What the player sees and hears of a frame: the world, the canvas, the GUI pass and the sounds.</summary>
internal sealed class Presenter : IDisposable
{
    private readonly WorldRenderer renderer;
    private readonly SpriteAtlas sprites;
    private readonly FontFace font;
    private readonly CanvasPainter canvas;
    private readonly GuiPainter gui;
    private readonly AdPainter ads;
    private readonly AudioPlayer audio;
    private readonly TextPainter textPainter;
    private RenderTexture2D inset;

    private readonly RenderScale scale;

    public Presenter(ILog log, StartupWork? early = null, float renderScale = 1f)
    {
        scale = new RenderScale(renderScale);
        sprites = new(early?.Sprites);
        List<string> fontRefused = early?.FontRefused ?? [];
        font = new(early?.Font, fontRefused);
        renderer = new WorldRenderer(log);
        textPainter = new TextPainter(font);
        canvas = new CanvasPainter(sprites, textPainter);
        gui = new GuiPainter(sprites, textPainter);
        ads = new AdPainter(textPainter);
        audio = new AudioPlayer(log, deviceWanted: true);
        // a face passed over is one line that says what is used instead
        foreach (string refused in fontRefused)
            log.Warn(font.IsBuiltIn ? $"{refused}; using the built-in font" : $"{refused}; using '{font.Source}'");
        if (font.IsBuiltIn && fontRefused.Count == 0)
            log.Warn($"no interface font loaded (the --font file, else the shipped {FontFinder.FileName}); using the built-in font");
        else if (!font.IsBuiltIn)
            log.Info($"font: {font.Source}");
    }

    /// <summary>The share of the window's size the 3D view is drawn at.</summary>
    public RenderScale Scale => scale;

    /// <summary>When set, the world's draws are recorded into it (the benchmark's bare loop repeats them).</summary>
    public DrawRecording? Recording
    {
        get => renderer.Recording;
        set => renderer.Recording = value;
    }

    /// <summary>Meshes the last frame drew, and the library draws they took (copies of one mesh go as one).</summary>
    public (int Meshes, int Calls) LastWorldDraws => (renderer.DrawnLastFrame, renderer.DrawCallsLastFrame);

    /// <summary>The part of <see cref="LastWorldMs"/> the sprite batch took.</summary>
    public double LastSpritesMs => renderer.SpritesLastFrameMs;

    /// <summary>How long the last <see cref="Draw"/> spent on the world, ms (the rest is the canvas and GUI).</summary>
    public double LastWorldMs { get; private set; }

    /// <summary>Pauses the sounds where they are while the game is held, and lets them go on after.</summary>
    public void HoldAudio(bool on) => audio.Hold(on);

    /// <summary>The player's volumes, 0 to 1.</summary>
    public void SetVolumes(float master, float music, float effects) => audio.SetVolumes(master, music, effects);

    /// <summary>Plays what the scene's sources asked for, heard from where the camera was last drawn.</summary>
    public void Play(Scene scene, float realSeconds)
    {
        if (scene.Seats > 1)
        {
            PlaySeats(scene, realSeconds);
            return;
        }
        AudioListener? listener = AudioListener.Current(scene);
        audio.Update(scene, listener?.Position ?? renderer.Eye, realSeconds,
            listener?.Frame.Rotation ?? renderer.EyeRotation);
    }

    // two players: each heard from their own seat's listener
    private void PlaySeats(Scene scene, float realSeconds)
    {
        try
        {
            scene.DrawnSeat = 1;
            AudioListener? first = AudioListener.Current(scene);
            scene.DrawnSeat = 2;
            AudioListener? second = AudioListener.Current(scene);
            Vector2 screen = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            audio.UpdateShared(scene, first?.Position, first?.Frame.Rotation, second?.Position, second?.Frame.Rotation,
                screen.X >= screen.Y, realSeconds);
        }
        finally
        {
            scene.DrawnSeat = 0;
        }
    }

    /// <summary>Where the world is seen from instead of the scene's camera (the theatre's cameras).</summary>
    public (Vector3 Eye, Quaternion Rotation)? ViewOverride
    {
        get => renderer.ViewOverride;
        set => renderer.ViewOverride = value;
    }

    /// <summary>Whether the canvas, the GUI and the ads are drawn over the world (the theatre's HUD switch).</summary>
    public bool DrawInterface { get; set; } = true;

    /// <summary>The text painter the host's own notes use.</summary>
    public TextPainter Text => textPainter;

    /// <summary>Between the begin and end of a drawing: the world, then the canvas laid out anew, then the GUI.</summary>
    public void Draw(GameSession session, Scene? scene, Vector2 screen, float shake)
    {
        // bodies, and objects moved in steps (the chase camera), are drawn between their last two steps: the
        // simulation runs at 50 Hz, the display at 60; the GUI pass placed its marks from the same poses
        scene?.BeginDrawnPoses(session.Clock.StepAlpha);
        long start = Stopwatch.GetTimestamp();
        Vector2 view = scene is { Seats: > 1 } ? screen : scale.Begin(screen);
        bool scaling = scene is not { Seats: > 1 };
        try
        {
            if (scene is { Seats: > 1 })
            {
                // the seats' views go straight to the window, at its full size whatever the render scale
                DrawSeats(scene, screen, shake);
            }
            else
            {
                renderer.Draw(scene, view, shake);
                scale.End(screen);
                scaling = false;
                // the missile's window is a picture of its own (pictures do not nest), laid on at the window's size
                if (scene is not null)
                    DrawInset(scene, screen);
            }
        }
        finally
        {
            if (scaling)
                scale.End(screen);
            scene?.EndDrawnPoses(exactly: true);
            LastWorldMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        if (scene is null || !DrawInterface)
            return;
        // laid out after the frame's tweens, so the canvas shows where things are now
        session.Ui.Layout(scene);
        canvas.Paint(session.Ui.DrawList);
        gui.Paint(session.Gui.Commands);
        // the ad layer's banners and full-screen ads lie over everything the game draws
        if (session.Get<AdScreen>() is AdScreen shown)
            ads.Paint(shown, screen);
    }

    /// <summary>A note from the host across the top of the screen, over everything the game drew.</summary>
    public void DrawNotice(string text, Vector2 screen)
    {
        float width = MathF.Min(screen.X - 40f, 900f);
        var box = new Rectangle((screen.X - width) * 0.5f, 16f, width, 70f);
        Raylib.DrawRectangleRounded(box, 0.25f, 6, new Color((byte)120, (byte)20, (byte)20, (byte)230));
        textPainter.Draw(text, new Rectangle(box.X + 16f, box.Y, box.Width - 32f, box.Height), 20f, TextAlign.Center,
            Color.White, shadow: false, snap: true);
    }

    /// <summary>Where the corner window lies in canvas units (1280 x 720, y down) from the top-right corner: under
    /// the top bar and the pause button, above the fire buttons.</summary>
    public static readonly Vector4 InsetFromTopRight = new(16f, 90f, 288f, 162f);

    // the missile camera's corner window, when the player chose it: drawn small, then laid over the view in a frame
    private void DrawInset(Scene scene, Vector2 screen) => DrawInset(scene, screen, new Vector4(0f, 0f, screen.X, screen.Y));

    // in a player's part of a shared window, laid out as if the part were a screen of 900 x 720
    private void DrawInset(Scene scene, Vector2 screen, Vector4 part)
    {
        if (CameraView.CurrentInset(scene) is null)
            return;
        float scale = scene.Seats > 1 ? MathF.Min(part.Z / 900f, part.W / 720f) : screen.Y / 720f;
        int w = Math.Max(16, (int)(InsetFromTopRight.Z * scale)), h = Math.Max(9, (int)(InsetFromTopRight.W * scale));
        if (inset.Id == 0 || inset.Texture.Width != w || inset.Texture.Height != h)
        {
            if (inset.Id != 0)
                Raylib.UnloadRenderTexture(inset);
            inset = Raylib.LoadRenderTexture(w, h);
        }
        if (!renderer.DrawInset(scene, inset))
            return;
        float x = part.X + part.Z - InsetFromTopRight.X * scale - w, y = part.Y + InsetFromTopRight.Y * scale;
        float border = Math.Max(2f, 3f * scale);
        Raylib.DrawRectangleRec(new Rectangle(x - border, y - border, w + 2 * border, h + 2 * border),
            new Color(235, 240, 245, 230));
        // a render texture's rows run bottom up
        Raylib.DrawTexturePro(inset.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0f,
            Color.White);
    }

    // a window shared by players: each seat's view drawn in its part of the window, a line between
    private void DrawSeats(Scene scene, Vector2 screen, float shake)
    {
        renderer.BeginSeats(scene);
        try
        {
            for (int seat = 1; seat <= scene.Seats; seat++)
            {
                scene.DrawnSeat = seat;
                Vector4 part = ScreenSplit.Part(seat, scene.Seats, screen);
                renderer.DrawSeat(scene, part, screen, shake);
                // the player's missile in the corner of their own half, when that is their choice
                DrawInset(scene, screen, part);
            }
        }
        finally
        {
            scene.DrawnSeat = 0;
        }
        float thick = Math.Max(2f, screen.Y / 360f);
        Vector4 second = ScreenSplit.Part(2, scene.Seats, screen);
        Rectangle line = screen.X >= screen.Y
            ? new Rectangle(second.X - thick * 0.5f, 0f, thick, screen.Y)
            : new Rectangle(0f, second.Y - thick * 0.5f, screen.X, thick);
        Raylib.DrawRectangleRec(line, new Color((byte)10, (byte)14, (byte)28, (byte)255));
    }

    public void Dispose()
    {
        if (inset.Id != 0)
            Raylib.UnloadRenderTexture(inset);
        audio.Dispose();
        scale.Dispose();
        gui.Dispose();
        font.Dispose();
        sprites.Dispose();
        renderer.Dispose();
    }
}
