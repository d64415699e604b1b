using Raylib_cs;
using Zembrak.Game.Services;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// The settings panel's choices, applied to the window as they are made: volumes, fullscreen, vsync, the frame cap,
/// the render scale and the focus hold. F11 and a resized window are remembered the same way.
/// </summary>
internal sealed class WindowPreferences
{
    // a drag of the window's edge resizes it every frame; the size is kept once it has stood this long
    private const double size_settles_seconds = 0.5;

    private readonly PreferenceStore preferences;
    private readonly Presenter presenter;
    private readonly FocusHold hold;
    private readonly Func<double?, float> resolveScale;
    private HostOptions options;
    private (int W, int H) pendingSize;
    private double resizedAt = double.NaN;

    public WindowPreferences(PreferenceStore preferences, HostOptions options, Presenter presenter, FocusHold hold,
                             Func<double?, float> resolveScale)
    {
        this.preferences = preferences;
        this.options = options;
        this.presenter = presenter;
        this.hold = hold;
        this.resolveScale = resolveScale;
        preferences.Changed += p => Apply(p, initial: false);
        // the window opened fullscreen already if it was asked for (by the preferences or --fullscreen)
        Apply(preferences.Current, initial: true);
    }

    /// <summary>The size the window opens at: the one it had last, else the default.</summary>
    public static (int W, int H) OpeningSize(PreferenceStore preferences, int width, int height)
    {
        DisplayPreferences d = preferences.Current.Display;
        return d.WindowWidth >= 320 && d.WindowHeight >= 180 ? (d.WindowWidth, d.WindowHeight) : (width, height);
    }

    /// <summary>Once a frame: F11, and the window's size once a resize has settled.</summary>
    public void Update(double nowSeconds)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            preferences.Change(p => p with { Display = p.Display with { Fullscreen = !p.Display.Fullscreen } });
        if (Raylib.IsWindowResized() && !Fullscreen)
        {
            pendingSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            resizedAt = nowSeconds;
        }
        if (!double.IsNaN(resizedAt) && nowSeconds - resizedAt >= size_settles_seconds)
        {
            resizedAt = double.NaN;
            (int w, int h) = pendingSize;
            DisplayPreferences d = preferences.Current.Display;
            if (w != d.WindowWidth || h != d.WindowHeight)
                preferences.Change(p => p with { Display = p.Display with { WindowWidth = w, WindowHeight = h } });
        }
    }

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void Apply(Preferences p, bool initial)
    {
        presenter.SetVolumes(p.Audio.Master / 100f, p.Audio.Music / 100f, p.Audio.Effects / 100f);
        hold.Enabled = preferences.PauseOnFocusLoss;
        if (!Raylib.IsWindowReady())
            return;
        if (!initial && p.Display.Fullscreen != Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        if (!initial)
            presenter.Scale.Share = resolveScale(preferences.RenderScale);
        options = options with
        {
            VSyncWanted = p.Display.VSync,
            FrameCap = options.FrameCapFixed ? options.FrameCap : preferences.FrameCap,
        };
        if (options.VSync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(options.TargetFps);
    }
}
