using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Device;
using Zembrak.Desktop.Hosting.Theatre;
using Zembrak.Desktop.Input;
using Zembrak.Desktop.Rendering;
using Zembrak.Game;
using Zembrak.Game.Assets;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// The game in a window: input in, one frame of the session, the world and the canvas drawn, sounds played. A host
/// frame that throws is logged and the next one runs.
/// </summary>
internal sealed class WindowHost
{
    public const int Width = 1280;
    public const int Height = 720;

    private const float shake_seconds = 0.3f;
    private const float shake_metres = 0.18f;
    private const int stats_capacity = 36_000;

    private readonly GameSession session;
    private readonly DesktopDevice device;
    private readonly HostOptions options;
    private readonly ILog log;
    private readonly FaultReporter faults;
    private readonly RunDrivers drivers;
    private int vibrations;
    private double shakeUntil;

    private readonly string dataFolder;
    private readonly SqliteProgressStore? store;
    private readonly SaveNotice saveNotice = new();
    private readonly ScriptedStartDriver? begin;
    private readonly FocusHold hold;
    private readonly PreferenceStore preferences;
    private WindowPreferences? kept;

    public WindowHost(GameSession session, DesktopDevice device, HostOptions options, string dataFolder,
                      RunDrivers drivers)
    {
        this.drivers = drivers;
        this.dataFolder = dataFolder;
        store = session.Store as SqliteProgressStore;
        begin = options.Begin ? new ScriptedStartDriver() : null;
        this.session = session;
        this.device = device;
        this.options = options;
        log = session.Log;
        faults = session.Faults;
        vibrations = device.Vibrations;
        preferences = session.Get<PreferenceStore>()
            ?? new PreferenceStore(null, session.Get<ZembrakSettings>() ?? ZembrakSettings.Defaults, log);
        hold = new FocusHold(preferences.PauseOnFocusLoss);
    }

    /// <summary>The replay theatre to show instead of the session (--replay with --theatre).</summary>
    public Func<TheatreView>? TheatreOf { get; init; }

    /// <summary>Sprites and font, being made since start-up; null makes them when the presenter is made.</summary>
    public StartupWork? Early { get; init; }

    public static void SetClipboard(string text) => Raylib.SetClipboardText(text);

    public int Run(string firstScene)
    {
        // the first scene is built on another core while this thread opens the window and uploads the sprites: a
        // level's build takes as long as both; nothing else touches the session until it is done
        Task building = drivers.FirstSceneInFrame
            ? Task.FromResult(session.Scenes.Load(firstScene))
            : Task.Run(() => session.Scenes.LoadNow(firstScene));
        try
        {
            return Run(building);
        }
        finally
        {
            // never leave with the build still running (an early exit, a failed window)
            building.Wait();
        }
    }

    private int Run(Task building)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string? renderer = Open(options.Msaa == Multisampling.On);
        if (renderer is null && !Raylib.IsWindowReady())
        {
            log.Error("could not open the game window");
            return ExitCodes.Failed;
        }
        // multisampling is fixed when the window is made: a hardware renderer gets a second window that has it
        if (options.Msaa == Multisampling.Auto && !string.IsNullOrEmpty(renderer) && !GlInfo.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            renderer = Open(multisampled: true);
            if (!Raylib.IsWindowReady())
            {
                log.Error("could not open the game window");
                return ExitCodes.Failed;
            }
        }
        try
        {
            Raylib.SetWindowMinSize(640, 360);
            FitToMonitor();
            WriteHeader(renderer);
            rendererName = renderer;
            renderScale = RenderScale.Resolve(options.RenderScale, renderer);
            if (renderScale < 1f)
                log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"the 3D view is drawn at {renderScale:0.##} of the window's size and scaled up (display.renderScale)"));
            Raylib.SetTargetFPS(options.TargetFps);
            // Escape belongs to the game (pause), not to closing the window
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Fullscreen)
                Raylib.ToggleBorderlessWindowed();
            return options.Bench
                ? Bench.WindowBench.Run(session, device, options, building, renderer, Early, renderScale, drivers)
                : Loop(building);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private void WriteHeader(string? renderer)
    {
        if (log is not FileLog file)
            return;
        int monitor = Raylib.GetCurrentMonitor();
        string gl = string.IsNullOrEmpty(renderer) ? "unknown renderer" : renderer;
        if (GlInfo.Version() is string version)
            gl += " " + version;
        file.WriteHeader(SessionHeader.Line(gl,
            new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)),
            new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), dataFolder, ContentScale()));
    }

    // the screen's pixels per window unit (2 on a "200 %" screen); 1 where it cannot be told
    private static float ContentScale()
    {
        float scale = Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    /// <summary>On a screen smaller than the window, the window takes the screen; the canvas fits whatever it gets.</summary>
    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var screen = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        (int openW, int openH) = WindowPreferences.OpeningSize(preferences, Width, Height);
        // the monitor's size and the window library's resize are in pixels, except on macOS, where both are in
        // the window's own units already
        float pixels = OperatingSystem.IsMacOS() ? 1f : ContentScale();
        (int w, int h) = Ui.WindowFit.For(screen, openW, openH, pixels);
        if (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight())
            return;
        Raylib.SetWindowSize((int)MathF.Round(w * pixels), (int)MathF.Round(h * pixels));
        Raylib.SetWindowPosition(0, 0);
    }

    /// <summary>Opens the window; the GL renderer's name, or null if it could not be asked.</summary>
    private string? Open(bool multisampled)
    {
        // high-DPI: the window's size and everything drawn stay in its own units, which the window library draws at
        // the screen's content scale (the canvas's layout, the mouse and the kept window size with them)
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow |
            (multisampled ? ConfigFlags.Msaa4xHint : 0) | (options.VSync ? ConfigFlags.VSyncHint : 0));
        InitWindowFromDataFolder();
        if (!Raylib.IsWindowReady())
            return null;
        ShowIcon();
        return GlInfo.Renderer() ?? "";
    }

    // the game's own icon in the title bar and the task switcher (the window library copies the pixels)
    private static unsafe void ShowIcon()
    {
        const int size = 64;
        byte[] pixels = GameIcon.Render(size);
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    // Raylib's own capture keys (F12 a screenshot, Left Ctrl+F12 a GIF, and Left Ctrl fires) write into the working
    // folder of the moment the window opens and cannot be switched off; open it from the data folder so they land
    // there, then give the process its own folder back.
    private void InitWindowFromDataFolder()
    {
        string? own;
        try
        {
            own = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not point the window's capture keys at '{dataFolder}': {e.Message}");
            own = null;
        }
        try
        {
            (int w, int h) = WindowPreferences.OpeningSize(preferences, Width, Height);
            Raylib.InitWindow(w, h, ZembrakGame.Title);
        }
        finally
        {
            if (own is not null)
                Directory.SetCurrentDirectory(own);
        }
    }

    // the 3D view's share of the window, settled once the renderer is known
    private float renderScale = 1f;
    private string? rendererName;

    private int Loop(Task building)
    {
        using var presenter = new Presenter(log, Early, renderScale);
        kept = new WindowPreferences(preferences, options, presenter, hold,
            chosen => RenderScale.Resolve(chosen, rendererName));
        var input = new InputMapper(new WindowInput(), preferences.Controls,
            editor: session.Get<IControlsEditor>() as ControlsEditor);
        preferences.Changed += _ => input.Use(preferences.Controls);
        building.GetAwaiter().GetResult();
        if (TheatreOf is not null)
            return RunTheatre(presenter, TheatreOf());

        int limit = options.Frames ?? int.MaxValue;
        var stats = new FrameStats(Math.Min(limit, stats_capacity));
        var clock = Stopwatch.StartNew();
        double lastStart = 0;
        long allocatedAt100 = 0, allocatedAt300 = 0;
        bool screenshotWritten = false;
        bool closing = false;
        int frame = 0;
        for (; frame < limit; frame++)
        {
            if (!closing && (Raylib.WindowShouldClose() || device.QuitRequested))
            {
                // a picture was asked for: the frame that is drawn while closing is the last one
                if (options.Screenshot is null)
                    break;
                closing = true;
            }
            double start = clock.Elapsed.TotalMilliseconds;
            if (frame == 100)
                allocatedAt100 = GC.GetAllocatedBytesForCurrentThread();
            if (frame == 300)
                allocatedAt300 = GC.GetAllocatedBytesForCurrentThread();

            float dt = options.FixedDt ?? (frame == 0 ? 1f / 60f : Raylib.GetFrameTime());
            Vector2 screen = Update(input, ref dt, out bool driverDone);
            if (driverDone && !closing)
            {
                // the replay or the pilot is done; given --frames, the window is the player's until then (to watch
                // and click the end panel the pilot left), else the run ends here
                if (options.Frames is not null)
                {
                    handedBack = true;
                    log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"the driver is done at frame {frame}; the window takes the devices' input until --frames"));
                }
                else if (options.Screenshot is null)
                    break;
                else
                    closing = true;
            }
            if (panelAsked)
            {
                panelAsked = false;
                RunPanel(presenter);
            }
            Scene? scene = session.Scenes.Current;
            float shake = Shake(start / 1000.0);
            presenter.HoldAudio(hold.Held);
            if (!hold.Held)
                Play(presenter, scene, dt);

            Raylib.BeginDrawing();
            Draw(presenter, scene, screen, shake);
            if (MainMenuShows(scene) && Panel() is not null && !closing)
            {
                ReplaysPanel.DrawTab(presenter, screen);
                if (Raylib.IsKeyPressed(KeyboardKey.F9) || (Raylib.IsMouseButtonPressed(MouseButton.Left)
                    && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), ReplaysPanel.Tab(screen))))
                    panelAsked = true;
            }
            if (frame == 0 && store?.OpenNotice is string opened)
                saveNotice.Show(opened, start / 1000.0);
            if (saveNotice.Update(store?.SaveProblem, start / 1000.0) is string notice)
                presenter.DrawNotice(notice, screen);
            if ((closing || frame == limit - 1) && options.Screenshot is string path)
                screenshotWritten = Screenshot(log, path);
            else if (Raylib.IsKeyPressed(KeyboardKey.F12))
                Screenshot(log, options.Screenshot ?? KeyedScreenshotName());
            float work = (float)(clock.Elapsed.TotalMilliseconds - start);
            Raylib.EndDrawing();

            if (frame == 0)
                log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"first frame shown {StartupClock.Seconds:F3} s after the process started"));
            drivers.KeepDataFolder();
            stats.Record(frame, (float)(start - lastStart), work);
            lastStart = start;
            if (closing)
            {
                frame++;
                break;
            }
        }

        Summarise(stats, frame, allocatedAt100, allocatedAt300);
        int code = drivers.Finish(session);
        // a picture that was asked for and not written fails the run, so scripts notice
        return options.Screenshot is not null && !screenshotWritten ? ExitCodes.Failed : code;
    }

    /// <summary>The window's size and keys, then the input and one frame of the session.</summary>
    /// <summary>The replay or pilot has finished and the devices drive the rest of a --frames run.</summary>
    private bool handedBack;

    private Vector2 Update(InputMapper input, ref float dt, out bool driverDone)
    {
        driverDone = false;
        kept?.Update(Raylib.GetTime());
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        device.ScreenSize = screen;
        try
        {
            // the player's aircraft asks for the mouse; pauses, end screens and other windows get it back
            session.Input.CursorLocked = DesktopStandIns.CursorCaptured(Game.Flight.MouseLock.MouseLocked,
                Raylib.IsWindowFocused(), session.Clock.TimeScale);
            hold.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), drivers.Input is not null && !handedBack);
            if (hold.Held)
            {
                // nothing the game keeps moves: no frame runs, and what was held down is let go
                session.Input.ReleaseAll();
                dt = 0f;
                return screen;
            }
            if (drivers.Input is { } driver && !handedBack)
            {
                // a replay or the pilot holds the controls; the devices are not read
                if (driver.BeforeFrame(session, dt) is not float next)
                {
                    driverDone = true;
                    dt = 0f;
                    return screen;
                }
                dt = next;
                // a replay clicks and keys the ads as the player did; the pilot has no hand to close one
                drivers.Record(session, dt);
                drivers.AdsBeforeFrame(session);
                session.Loop.RunFrame(dt);
                drivers.AfterFrame(session);
                return screen;
            }
            device.Acceleration = DesktopStandIns.Tilt(input.TiltStick());
            input.BeforeFrame(session, dt);
            begin?.BeforeFrame(session);
            // back from another window: play that was running waits for the player (a briefing, a card or an end
            // panel already holds the clock at 0, and the pause key's own rules keep it off those)
            bool pauseOnReturn = hold.Returned && session.Clock.TimeScale > 0f;
            if (pauseOnReturn)
                session.Input.SetKey(GameKey.PauseOnly, true);
            // a full-screen ad takes every click and key (the canvas sees none meanwhile): after the recording, which
            // keeps them as they came, so a replay hands them to the ad the same way
            drivers.Record(session, dt);
            drivers.AdsBeforeFrame(session);
            session.Loop.RunFrame(dt);
            drivers.AfterFrame(session);
            if (pauseOnReturn)
                session.Input.SetKey(GameKey.PauseOnly, false);
            input.AfterFrame(session);
            PointAtButtons(input.Aiming);
        }
        catch (Exception e)
        {
            faults.Report("host frame", e);
        }
        return screen;
    }

    private bool panelAsked;
    private Scene? menuScene;
    private SceneObject? mainMenu;

    // the tab is the main menu's (not the garage's or the level selection's, which share its scene); the panel's
    // object is found once per menu scene
    private bool MainMenuShows(Scene? scene)
    {
        if (scene?.Name != Game.Data.SceneNames.Menu)
            return false;
        if (scene != menuScene)
        {
            menuScene = scene;
            mainMenu = scene.FindObject("MainMenuPanel");
        }
        return mainMenu?.ActiveInHierarchy == true;
    }
    private ReplaysPanel? panel;

    // the REPLAYS panel over the menu, for a session that keeps runs; the menu's session stands still meanwhile
    private ReplaysPanel? Panel()
    {
        if (panel is not null || session.Get<Platform.Replay.ReplayShelf>() is not { } shelf)
            return panel;
        string content = Path.Combine(AppContext.BaseDirectory, "data");
        string stamp = GameVersion.Stamp(content);
        ZembrakSettings settings = session.Get<ZembrakSettings>() ?? ZembrakSettings.Defaults;
        return panel = new ReplaysPanel(shelf,
            path => ReplayFile.Load(path, stamp, simulation: Game.Replays.SimulationVersion.Current),
            file => TheatrePlayer.Start(file, content, settings, log), log);
    }

    private void RunPanel(Presenter presenter)
    {
        if (Panel() is not { } p)
            return;
        presenter.HoldAudio(true);
        session.Input.ReleaseAll();
        try
        {
            p.Run(presenter, () => options.Screenshot ?? KeyedScreenshotName(), () => device.QuitRequested);
        }
        finally
        {
            presenter.HoldAudio(false);
        }
    }

    private int RunTheatre(Presenter presenter, TheatreView view)
    {
        view.Run(presenter, options.Frames, options.Screenshot, () => options.Screenshot ?? KeyedScreenshotName(),
            () => device.QuitRequested);
        string hash = StateHash.Format(StateHash.Of(view.Player.Session));
        if (!view.Player.Done)
        {
            log.Result(string.Create(CultureInfo.InvariantCulture,
                $"theatre: left at frame {view.Player.Played} of {view.Player.Frames} ({hash})"));
            return ExitCodes.Ok;
        }
        if (view.Player.Matches)
        {
            log.Result($"replay: the state matches the recording ({hash})");
            return ExitCodes.Ok;
        }
        log.Error($"replay: the state differs from the recording: {hash}");
        return ExitCodes.Failed;
    }

    private MouseCursor cursor = MouseCursor.Default;

    // the pointing hand over a button that takes a click, as a desktop player expects; a cross while the pointer
    // flies the car
    private void PointAtButtons(bool aiming)
    {
        bool hand = session.Ui.Hovered is UiButton { Interactable: true } && !session.Input.CursorLocked;
        MouseCursor wanted = hand ? MouseCursor.PointingHand : aiming ? MouseCursor.Crosshair : MouseCursor.Default;
        if (wanted == cursor)
            return;
        cursor = wanted;
        Raylib.SetMouseCursor(wanted);
    }

    // a vibration jolts the camera for a moment, fading out
    private float Shake(double nowSeconds)
    {
        if (device.Vibrations != vibrations)
        {
            vibrations = device.Vibrations;
            shakeUntil = nowSeconds + shake_seconds;
        }
        return (float)(Math.Max(0.0, shakeUntil - nowSeconds) / shake_seconds) * shake_metres;
    }

    private void Play(Presenter presenter, Scene? scene, float dt)
    {
        try
        {
            if (scene is not null)
                presenter.Play(scene, dt);
        }
        catch (Exception e)
        {
            faults.Report("host frame", e);
        }
    }

    private void Draw(Presenter presenter, Scene? scene, Vector2 screen, float shake)
    {
        try
        {
            presenter.Draw(session, scene, screen, shake);
        }
        catch (Exception e)
        {
            faults.Report("host frame", e);
        }
    }

    // F12 without --screenshot: a picture named after the moment, in a folder of the data folder's own (nothing is
    // written elsewhere unless asked)
    private string KeyedScreenshotName()
    {
        string folder = Path.Combine(dataFolder, ScreenshotFolder);
        try
        {
            DataFolder.MakePrivateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the write that follows fails and says why
        }
        return Path.Combine(folder,
            "zembrak-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>Where F12 puts its pictures, in the data folder.</summary>
    internal const string ScreenshotFolder = "screenshots";

    // Reported written only once the whole PNG is on disk: a full disk used to leave a truncated file and a success.
    internal static unsafe bool Screenshot(ILog log, string path)
    {
        string full = Path.GetFullPath(path);
        // draws are batched until the frame ends; flush them or the copy shows only the clear colour
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            int size = 0;
            fixed (byte* kind = ".png"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)kind, &size);
            if (png is null || size <= 0)
            {
                log.Error($"could not write the screenshot to '{full}': the picture could not be encoded");
                return false;
            }
            WholeFile.Write(full, new ReadOnlySpan<byte>(png, size));
            log.Info($"screenshot written to '{full}'");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"could not write the screenshot to '{full}': {e.Message}");
            return false;
        }
        finally
        {
            if (png is not null)
                Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
    }

    private void Summarise(FrameStats stats, int frames, long allocatedAt100, long allocatedAt300)
    {
        // the first frames load and warm up; measure after them
        int from = frames >= 300 ? 100 : frames / 3;
        int to = frames >= 300 ? 300 : frames;
        string allocation = frames > 300
            ? string.Create(CultureInfo.InvariantCulture, $", {(allocatedAt300 - allocatedAt100) / 200.0:F0} bytes allocated per frame")
            : "";
        // a long run also says how its end went, when the game is well under way
        (float lastFrame, float lastWork) = stats.MedianOfLast(300);
        string late = frames >= 900
            ? string.Create(CultureInfo.InvariantCulture,
                $"; last 300 frames: median {lastFrame:F2} ms, {lastWork:F2} ms before the swap")
            : "";
        log.Result(string.Create(CultureInfo.InvariantCulture,
            $"ran {frames} frames; frames {from}-{to}: median {stats.MedianFrame(from + 1, to):F2} ms per frame, " +
            $"{stats.MedianWork(from, to):F2} ms before the swap{allocation}{late}; {faults.Count} host faults"));
    }
}
