using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Ui;
using Zembrak.Game.Data;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting.Theatre;

/// <summary>
/// The replay theatre in the window: a kept run played on its recorded progress in a session of its own, seen from
/// the game's own camera, the cockpit, an orbit around any aircraft, the nearest enemy's tail or a free camera, at
/// 0.25x to 4x or paused, with a timeline marking the kills. Seeking plays the run again from its start, headless and
/// at full speed, under a progress bar. Keys: Space pause, - and + the speed, C the camera, Tab the orbit's aircraft,
/// H the HUD, Left and Right 5 s back and on, Home the start, N and B to a second before the next and the last kill,
/// a click on the timeline seeks there, F12 a picture,
/// Escape or Backspace back. A pad: A pause, the shoulders the speed, X the camera, Y the HUD, B back.
/// </summary>
internal sealed class TheatreView
{
    public enum View
    {
        Game,
        Orbit,
        Cockpit,
        Enemy,
        Free,
    }

    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>Real time the re-simulation of a seek may take in one window frame, so the bar moves.</summary>
    private const double seek_budget_ms = 30.0;

    private readonly Func<TheatrePlayer> start;
    private readonly ILog log;
    private readonly double[] timeAt;
    private TheatrePlayer player;
    private int speed = 2;
    private bool paused;
    private bool hud = true;
    private double carried;
    private int? seekTo;
    private int seekFrom;
    private int orbitIndex;
    private float yaw = 0.6f, pitch = 0.25f, distance = 22f;
    private Vector3 freeAt;
    private float freeYaw, freePitch;
    private bool freePlaced;
    private readonly List<SceneObject> aircraft = new();

    public TheatreView(ReplayFile file, Func<TheatrePlayer> start, ILog log)
    {
        File = file;
        this.start = start;
        this.log = log;
        player = start();
        timeAt = new double[file.Frames.Count + 1];
        for (int i = 0; i < file.Frames.Count; i++)
            timeAt[i + 1] = timeAt[i] + Math.Clamp(file.Frames[i].FrameTime, 0f, 0.25f);
    }

    public ReplayFile File { get; }

    public View Camera { get; set; } = View.Game;

    public TheatrePlayer Player => player;

    public bool Paused { get => paused; set => paused = value; }

    public float Speed => Speeds[speed];

    public bool Hud { get => hud; set => hud = value; }

    /// <summary>The frame a seek is going to; null when none is under way.</summary>
    public int? SeekingTo => seekTo;

    /// <summary>Plays in the window until the viewer leaves or the window closes; the frames asked for
    /// (<paramref name="frames"/>, for screenshots) stop it too. <paramref name="picture"/> is written from the last.
    /// </summary>
    public void Run(Presenter presenter, int? frames = null, string? picture = null, Func<string>? keyedPicture = null,
                    Func<bool>? quit = null)
    {
        try
        {
            int shown = 0;
            bool first = true;
            // a stop signal or the game's quit ends the theatre as it ends the game
            while (!Raylib.WindowShouldClose() && quit?.Invoke() != true)
            {
                float real = first ? 1f / 60f : Raylib.GetFrameTime();
                first = false;
                var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                bool leave = Keys(screen);
                Advance(real);
                Scene? scene = player.Session.Scenes.Current;
                presenter.ViewOverride = scene is null ? null : Look(scene, real);
                presenter.DrawInterface = hud;
                if (scene is not null && !paused && seekTo is null)
                    presenter.Play(scene, real);
                Raylib.BeginDrawing();
                try
                {
                    presenter.Draw(player.Session, scene, screen, 0f);
                }
                catch (Exception e)
                {
                    player.Session.Faults.Report("theatre frame", e);
                }
                Overlay(presenter, screen);
                if (shown == 0)
                    log.Info($"theatre: first frame shown of '{File.Summary?.What ?? "the replay"}'");
                bool last = frames is int n && ++shown >= n;
                if (last && picture is not null)
                    WindowHost.Screenshot(log, picture);
                else if (Raylib.IsKeyPressed(KeyboardKey.F12) && keyedPicture is not null)
                    WindowHost.Screenshot(log, keyedPicture());
                Raylib.EndDrawing();
                if (leave || last)
                    break;
            }
        }
        finally
        {
            presenter.ViewOverride = null;
            presenter.DrawInterface = true;
        }
    }

    private bool Keys(Vector2 screen)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        bool Pad(GamepadButton b) => pad && Raylib.IsGamepadButtonPressed(0, b);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace) || Pad(GamepadButton.RightFaceRight))
            return true;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Pad(GamepadButton.RightFaceDown))
            paused = !paused;
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract) || Pad(GamepadButton.LeftTrigger1))
            speed = Math.Max(0, speed - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd) || Pad(GamepadButton.RightTrigger1))
            speed = Math.Min(Speeds.Length - 1, speed + 1);
        if (Raylib.IsKeyPressed(KeyboardKey.C) || Pad(GamepadButton.RightFaceLeft))
            Camera = (View)(((int)Camera + 1) % 5);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab))
            orbitIndex++;
        if (Raylib.IsKeyPressed(KeyboardKey.H) || Pad(GamepadButton.RightFaceUp))
            hud = !hud;
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Pad(GamepadButton.LeftFaceLeft))
            SeekSeconds(-5);
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Pad(GamepadButton.LeftFaceRight))
            SeekSeconds(5);
        if (Raylib.IsKeyPressed(KeyboardKey.Home))
            Seek(0);
        if (Raylib.IsKeyPressed(KeyboardKey.N) || Pad(GamepadButton.LeftFaceUp))
            SeekKill(+1);
        if (Raylib.IsKeyPressed(KeyboardKey.B) || Pad(GamepadButton.LeftFaceDown))
            SeekKill(-1);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            (Rectangle bar, _) = Bar(screen);
            Vector2 m = Raylib.GetMousePosition();
            if (m.X >= bar.X && m.X <= bar.X + bar.Width && m.Y >= bar.Y - 14 && m.Y <= bar.Y + bar.Height + 14)
                Seek(FrameAtSeconds((m.X - bar.X) / bar.Width * timeAt[^1]));
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            Vector2 d = Raylib.GetMouseDelta();
            yaw += d.X * 0.008f;
            pitch = Math.Clamp(pitch + d.Y * 0.006f, -1.2f, 1.4f);
            freeYaw += d.X * 0.004f;
            freePitch = Math.Clamp(freePitch + d.Y * 0.004f, -1.5f, 1.5f);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            distance = Math.Clamp(distance * (wheel > 0 ? 0.87f : 1.15f), 6f, 200f);
        return false;
    }

    /// <summary>The frame (counted from 1) whose end is nearest to <paramref name="seconds"/> of the recording.</summary>
    public int FrameAtSeconds(double seconds)
    {
        int i = Array.BinarySearch(timeAt, Math.Clamp(seconds, 0.0, timeAt[^1]));
        return Math.Clamp(i >= 0 ? i : ~i, 0, File.Frames.Count);
    }

    public double SecondsAt(int frame) => timeAt[Math.Clamp(frame, 0, timeAt.Length - 1)];

    // a second before the next (or the last) kill, so it is seen coming
    private void SeekKill(int way)
    {
        int now = seekTo ?? player.Played;
        int lead = FrameAtSeconds(1.0);
        int? to = null;
        foreach (int kill in File.Kills)
        {
            int at = Math.Max(0, kill - lead);
            if (way > 0 && at > now + 1)
            {
                to = at;
                break;
            }
            if (way < 0 && at < now - lead)
                to = at;
        }
        if (to is int frame)
            Seek(frame);
    }

    private void SeekSeconds(double by) => Seek(FrameAtSeconds(SecondsAt(seekTo ?? player.Played) + by));

    /// <summary>Goes to a frame: on from here if it lies ahead, else again from the start.</summary>
    public void Seek(int frame)
    {
        frame = Math.Clamp(frame, 0, File.Frames.Count);
        if (frame < player.Played)
        {
            player.Dispose();
            player = start();
        }
        seekFrom = player.Played;
        seekTo = frame;
        carried = 0;
    }

    /// <summary>One window frame of the theatre: a slice of a seek, or the frames its real time covers at the speed.
    /// </summary>
    public void Advance(float realSeconds)
    {
        if (seekTo is int target)
        {
            long begin = Stopwatch.GetTimestamp();
            while (player.Played < target && Stopwatch.GetElapsedTime(begin).TotalMilliseconds < seek_budget_ms)
                player.Step();
            if (player.Played >= target)
                seekTo = null;
            return;
        }
        if (paused || player.Done)
            return;
        carried += realSeconds * Speeds[speed];
        int steps = 0;
        while (!player.Done && steps < 32)
        {
            double next = Math.Clamp(File.Frames[player.Played].FrameTime, 0f, 0.25f);
            if (carried < next)
                break;
            carried -= next;
            player.Step();
            steps++;
        }
        if (steps == 32)
            carried = 0;
    }

    /// <summary>Runs a seek to its end at once (headless: the measurement, and tests).</summary>
    public void FinishSeek()
    {
        while (seekTo is not null)
            Advance(0f);
    }

    /// <summary>
    /// Headless, with --theatre: times a seek from a fresh session to the recording's last minute (the session built
    /// again, its frames re-simulated at full speed), then plays to the end and checks the state hash.
    /// </summary>
    public static int MeasureSeek(ReplayFile file, Func<TheatrePlayer> start, ILog log)
    {
        long begin = Stopwatch.GetTimestamp();
        var view = new TheatreView(file, start, log);
        int target = view.FrameAtSeconds(view.SecondsAt(file.Frames.Count) - 60.0);
        view.Seek(target);
        view.FinishSeek();
        double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        log.Result(string.Create(CultureInfo.InvariantCulture,
            $"theatre: a seek from the start to {Clock(view.SecondsAt(target))} of {Clock(view.SecondsAt(file.Frames.Count))} (frame {target} of {file.Frames.Count}) took {ms:F0} ms, {ms / Math.Max(1, target):F3} ms a frame"));
        view.Seek(file.Frames.Count);
        view.FinishSeek();
        string hash = StateHash.Format(StateHash.Of(view.Player.Session));
        if (view.Player.Matches)
        {
            log.Result($"replay: the state matches the recording ({hash})");
            return ExitCodes.Ok;
        }
        log.Error($"replay: the state differs from the recording: {hash}");
        return ExitCodes.Failed;
    }

    // ---- cameras -------------------------------------------------------------------------------------------------

    private (Vector3, Quaternion)? Look(Scene scene, float real)
    {
        SceneObject? me = scene.FindWithTag(Tags.Player);
        switch (Camera)
        {
            case View.Game:
                return null;
            case View.Cockpit when me is not null:
            {
                Quaternion turn = me.Frame.Rotation;
                return (me.Frame.Position + Vector3.Transform(new Vector3(0f, 1.1f, 0.6f), turn), turn);
            }
            case View.Orbit:
            {
                aircraft.Clear();
                if (me is not null)
                    aircraft.Add(me);
                scene.FindAllWithTag(Tags.Enemy, aircraft);
                if (aircraft.Count == 0)
                    return null;
                SceneObject target = aircraft[orbitIndex % aircraft.Count];
                if (!paused)
                    yaw += real * 0.15f;
                Vector3 at = target.Frame.Position;
                var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
                Vector3 eye = at + offset * distance;
                return (eye, Toward(at - eye));
            }
            case View.Enemy when me is not null:
            {
                aircraft.Clear();
                scene.FindAllWithTag(Tags.Enemy, aircraft);
                SceneObject? nearest = null;
                float best = float.MaxValue;
                foreach (SceneObject e in aircraft)
                {
                    float d = Vector3.DistanceSquared(e.Frame.Position, me.Frame.Position);
                    if (e.ActiveInHierarchy && d < best)
                    {
                        best = d;
                        nearest = e;
                    }
                }
                if (nearest is null)
                    return null;
                Vector3 at = nearest.Frame.Position;
                Vector3 back = Vector3.Transform(-Vector3.UnitZ, nearest.Frame.Rotation);
                Vector3 eye = at + back * 28f + Vector3.UnitY * 7f;
                return (eye, Toward(at - eye));
            }
            case View.Free:
            {
                if (!freePlaced && me is not null)
                {
                    freeAt = me.Frame.Position + new Vector3(0f, 15f, -40f);
                    freePlaced = true;
                }
                Quaternion turn = Quaternion.CreateFromYawPitchRoll(freeYaw, freePitch, 0f);
                Vector3 move = Vector3.Zero;
                if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) move.Z += 1f;
                if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) move.Z -= 1f;
                if (Raylib.IsKeyDown(KeyboardKey.D)) move.X += 1f;
                if (Raylib.IsKeyDown(KeyboardKey.A)) move.X -= 1f;
                if (Raylib.IsKeyDown(KeyboardKey.E)) move.Y += 1f;
                if (Raylib.IsKeyDown(KeyboardKey.Q)) move.Y -= 1f;
                freeAt += Vector3.Transform(move, turn) * 40f * real;
                return (freeAt, turn);
            }
            default:
                return null;
        }
    }

    /// <summary>The rotation that looks along <paramref name="forward"/> (+z ahead, +y up).</summary>
    public static Quaternion Toward(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-8f)
            return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 up = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 r = Vector3.Normalize(Vector3.Cross(up, f));
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- the overlay -----------------------------------------------------------------------------------------------

    private static (Rectangle Bar, float Scale) Bar(Vector2 screen)
    {
        float s = screen.Y / 720f;
        return (new Rectangle(40f * s, screen.Y - 52f * s, screen.X - 80f * s, 10f * s), s);
    }

    private static string Clock(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)seconds / 60}:{(int)seconds % 60:00}");

    private void Overlay(Presenter presenter, Vector2 screen)
    {
        (Rectangle bar, float s) = Bar(screen);
        var back = new Rectangle(0f, bar.Y - 44f * s, screen.X, screen.Y - bar.Y + 44f * s);
        Raylib.DrawRectangleRec(back, new Color(8, 12, 20, 170));
        Raylib.DrawRectangleRec(bar, new Color(70, 80, 96, 255));
        int at = seekTo ?? player.Played;
        double total = Math.Max(timeAt[^1], 1e-6);
        float played = (float)(SecondsAt(player.Played) / total);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * played, bar.Height), new Color(90, 170, 255, 255));
        foreach (int kill in File.Kills)
        {
            float x = bar.X + bar.Width * (float)(SecondsAt(kill) / total);
            Raylib.DrawRectangleRec(new Rectangle(x - 2f * s, bar.Y - 6f * s, 4f * s, bar.Height + 12f * s), new Color(255, 80, 60, 255));
        }
        float head = bar.X + bar.Width * (float)(SecondsAt(at) / total);
        Raylib.DrawCircleV(new Vector2(head, bar.Y + bar.Height * 0.5f), 9f * s, Color.White);
        RunSummary? run = File.Summary;
        string what = run is null ? "replay" : $"{Title(run.What)} - {run.Outcome}, {run.Kills} kills, score {run.Score}";
        string state = seekTo is not null ? "seeking" : player.Done ? "ended" : paused ? "paused" : Speed.ToString("0.##", CultureInfo.InvariantCulture) + "x";
        string left = $"{what}   {Clock(SecondsAt(at))} / {Clock(total)}   {state}   camera: {Camera.ToString().ToLowerInvariant()}";
        presenter.Text.Draw(left, new Rectangle(bar.X, back.Y + 4f * s, bar.Width, 30f * s), 20f * s, TextAlign.Left,
            Color.White, shadow: true, snap: true);
        presenter.Text.Draw("Space pause   - + speed   C camera   Tab aircraft   H HUD   Left Right 5 s   N B next, last kill   click the timeline   Esc back",
            new Rectangle(bar.X, bar.Y + bar.Height + 8f * s, bar.Width, 24f * s), 15f * s, TextAlign.Center,
            new Color(200, 210, 225, 255), shadow: true, snap: true);
        if (seekTo is int target)
        {
            float share = target == seekFrom ? 1f : (float)(player.Played - seekFrom) / Math.Max(1, target - seekFrom);
            var box = new Rectangle(screen.X * 0.5f - 220f * s, screen.Y * 0.42f, 440f * s, 64f * s);
            Raylib.DrawRectangleRec(box, new Color(8, 12, 20, 220));
            Raylib.DrawRectangleRec(new Rectangle(box.X + 20f * s, box.Y + 38f * s, (box.Width - 40f * s) * share, 12f * s), new Color(90, 170, 255, 255));
            presenter.Text.Draw(string.Create(CultureInfo.InvariantCulture, $"Seeking to {Clock(SecondsAt(target))}: {share * 100f:F0}%"),
                new Rectangle(box.X, box.Y + 6f * s, box.Width, 28f * s), 20f * s, TextAlign.Center, Color.White, shadow: false, snap: true);
        }
    }

    /// <summary>"level02" as "Level 2", "arena" as "Arena".</summary>
    public static string Title(string what) =>
        what.StartsWith("level", StringComparison.Ordinal) && int.TryParse(what.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? string.Create(CultureInfo.InvariantCulture, $"Level {n}") : what == "arena" ? "Arena" : what;
}
