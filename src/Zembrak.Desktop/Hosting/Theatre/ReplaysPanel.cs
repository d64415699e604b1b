/*
 * Shows the kept runs in a blocking loop of its own and returns to the caller once closed. Each
 * pass reads input first, then draws, and starts the theatre only after the frame has ended. The
 * list is a snapshot of the shelf, read again on opening and after a keep or a delete. Input and
 * drawing share the selection, the scroll position and the message line, and both take their
 * rectangles from one layout method, so a click lands on what is drawn. Two static methods place
 * and draw the menu's way in, and need no panel instance.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Ui;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Hosting.Theatre;

/// <summary>
/// The REPLAYS panel, opened from the main menu (its REPLAYS tab, or F9): the kept runs, newest first, with their
/// level, car, outcome, kills, score and date; WATCH plays one in the theatre, KEEP moves it to kept/ (never
/// pruned), DELETE removes it (asked twice). A file of another simulation version, or cut short or damaged, is
/// listed so and not played. Keys: Up and Down choose, Enter watches, K keeps, Delete deletes, Escape closes; a pad:
/// the d-pad, A, X, Y and B; the mouse: a row, then a button. The menu stands still meanwhile.
/// </summary>
internal sealed class ReplaysPanel
{
    private readonly ReplayShelf shelf;
    private readonly Func<string, ReplayFile> load;
    private readonly Func<ReplayFile, TheatrePlayer> start;
    private readonly ILog log;
    private List<ShelfEntry> entries = new();
    /// <summary>
    /// Index into entries, not tied to a particular run: after a refresh it may point at another
    /// one. It stays 0 for an empty list, so read the run through Chosen.
    /// </summary>
    private int selected;
    /// <summary>
    /// Index of the first row shown. Drawing alone moves it; Input reads it to turn a click into an
    /// entry, so a click is judged by the scroll position last drawn.
    /// </summary>
    private int top;
    private string message = "";
    /// <summary>
    /// Path of the run whose deletion has been asked for once, or null. A path rather than an
    /// index, so a list that was read again cannot pass the first press on to another run.
    /// </summary>
    private string? armedDelete;
    /// <summary>
    /// Held from Run so that Watch can hand the same stop condition to the theatre.
    /// </summary>
    private Func<bool>? quit;

    public ReplaysPanel(ReplayShelf shelf, Func<string, ReplayFile> load, Func<ReplayFile, TheatrePlayer> start, ILog log)
    {
        this.shelf = shelf;
        this.load = load;
        this.start = start;
        this.log = log;
    }

    /// <summary>Where the menu's REPLAYS tab lies, in window pixels.</summary>
    public static Rectangle Tab(Vector2 screen)
    {
        // beside the game's name in the menu's top bar, which is drawn on the 1280x720 canvas fitted into the window
        // (centred across, its bar held to the top edge)
        float k = MathF.Min(screen.X / 1280f, screen.Y / 720f);
        // Half the width the fitted canvas leaves over. A 1920x720 window gives k = 1 and left =
        // 320, so the tab starts at x = 630; a 1280x960 window also gives k = 1 but left = 0, and
        // y stays 10 because the bar is not centred vertically.
        float left = (screen.X - 1280f * k) * 0.5f;
        return new Rectangle(left + 310f * k, 10f * k, 150f * k, 36f * k);
    }

    /// <summary>The tab over the menu's top bar.</summary>
    public static void DrawTab(Presenter presenter, Vector2 screen)
    {
        Rectangle tab = Tab(screen);
        bool over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), tab);
        Raylib.DrawRectangleRounded(tab, 0.4f, 6, over ? new Color(70, 110, 170, 240) : new Color(40, 60, 95, 220));
        presenter.Text.Draw("REPLAYS", tab, tab.Height * 20f / 36f, TextAlign.Center, Color.White, shadow: false, snap: true);
    }

    /// <summary>Shows the panel until it is closed or the window is; <paramref name="frames"/> and
    /// <paramref name="picture"/> as the theatre's.</summary>
    public void Run(Presenter presenter, Func<string> keyedPicture, Func<bool>? quit = null, int? frames = null,
                    string? picture = null)
    {
        // Runs recorded since the last opening appear only through this read; the selection
        // carries over from then, clamped to the new list.
        Refresh();
        this.quit = quit;
        int shown = 0;
        while (!Raylib.WindowShouldClose() && quit?.Invoke() != true)
        {
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool wantsWatch = Input(screen, out bool close);
            Raylib.BeginDrawing();
            Draw(presenter, screen);
            // The counter advances only when a frame limit was given. With a limit of 1 the first
            // frame is already the last: it is drawn, pictured if asked, and the loop returns.
            bool last = frames is int n && ++shown >= n;
            // Pictures are taken before EndDrawing, while the finished frame has not yet been
            // swapped out.
            if (last && picture is not null)
                WindowHost.Screenshot(log, picture);
            else if (Raylib.IsKeyPressed(KeyboardKey.F12))
                WindowHost.Screenshot(log, keyedPicture());
            Raylib.EndDrawing();
            if (close || last)
                return;
            // Held back until EndDrawing so the theatre does not run inside this frame's begin and
            // end pair.
            if (wantsWatch)
                Watch(presenter, keyedPicture);
        }
    }

    private void Refresh()
    {
        entries = shelf.List();
        // The inner Max matters for an empty list: Math.Clamp throws when the upper bound, here
        // -1, is below the lower. Deleting the last of five runs moves the selection from 4 to 3.
        selected = Math.Clamp(selected, 0, Math.Max(0, entries.Count - 1));
    }

    private ShelfEntry? Chosen => selected >= 0 && selected < entries.Count ? entries[selected] : null;

    /// <summary>
    /// Returns true when the chosen run should be watched; closing is reported through the out
    /// parameter. Both are left to the caller, while selecting, keeping and deleting happen right
    /// here. Closing is tested first and ends the reading, so it wins over any other key of the
    /// same frame.
    /// </summary>
    private bool Input(Vector2 screen, out bool close)
    {
        close = false;
        bool pad = Raylib.IsGamepadAvailable(0);
        bool Pad(GamepadButton b) => pad && Raylib.IsGamepadButtonPressed(0, b);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace) || Pad(GamepadButton.RightFaceRight))
        {
            close = true;
            return false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Pad(GamepadButton.LeftFaceDown))
            Select(selected + 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Pad(GamepadButton.LeftFaceUp))
            Select(selected - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Pad(GamepadButton.RightFaceDown))
            return true;
        if (Raylib.IsKeyPressed(KeyboardKey.K) || Pad(GamepadButton.RightFaceLeft))
            Keep();
        if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Pad(GamepadButton.RightFaceUp))
            Delete();
        float wheel = Raylib.GetMouseWheelMove();
        // Only the sign counts, so a fast spin still moves one row per frame; a positive wheel
        // value goes towards the top of the list.
        if (wheel != 0f)
            Select(selected - Math.Sign(wheel));
        if (!Raylib.IsMouseButtonPressed(MouseButton.Left))
            return false;
        Vector2 m = Raylib.GetMousePosition();
        (Rectangle list, float row, Rectangle[] buttons) = Layout(screen);
        // At a height of 720 rows are 38 high from y = 150, so a click at y = 270 gives (270 -
        // 150) / 38 = 3 and, with top at 5, selects entry 8. A click below the last run selects
        // the last one, through the clamp in Select.
        if (Raylib.CheckCollisionPointRec(m, list))
            Select(top + (int)((m.Y - list.Y) / row));
        for (int i = 0; i < buttons.Length; i++)
        {
            if (!Raylib.CheckCollisionPointRec(m, buttons[i]))
                continue;
            // The numbers follow the button order of Layout and of the labels and fills in Draw;
            // change all of them together.
            switch (i)
            {
                case 0:
                    return true;
                case 1:
                    Keep();
                    break;
                case 2:
                    Delete();
                    break;
                default:
                    close = true;
                    break;
            }
        }
        return false;
    }

    /// <summary>
    /// Every way of moving the selection ends here, so out-of-range indices are clamped and a
    /// half-confirmed delete is dropped, even when the row stays the same.
    /// </summary>
    private void Select(int index)
    {
        if (entries.Count == 0)
            return;
        selected = Math.Clamp(index, 0, entries.Count - 1);
        armedDelete = null;
    }

    private void Keep()
    {
        if (Chosen is not ShelfEntry e)
            return;
        message = e.Kept ? "this run is kept already"
            : shelf.Keep(e, out string? problem) is not null ? "kept: it will not be pruned" : $"could not keep it: {problem}";
        // The entry in hand describes the file before the move, so the list is read again, after a
        // failure too.
        Refresh();
    }

    private void Delete()
    {
        if (Chosen is not ShelfEntry e)
            return;
        if (armedDelete != e.Path)
        {
            armedDelete = e.Path;
            message = "press DELETE again to delete this run";
            return;
        }
        // Disarmed before the attempt, so a delete that fails has to be confirmed twice again.
        armedDelete = null;
        message = shelf.Delete(e, out string? problem) ? "deleted" : $"could not delete it: {problem}";
        Refresh();
    }

    private void Watch(Presenter presenter, Func<string> keyedPicture)
    {
        if (Chosen is not ShelfEntry e)
            return;
        if (e.State != ShelfState.Playable)
        {
            message = $"not played: {e.Problem}";
            return;
        }
        // Loading the file and starting its session can both throw ReplayException, for instance
        // when the first scene is not registered; the reason then goes to the message line and the
        // panel carries on.
        try
        {
            ReplayFile file = load(e.Path);
            var view = new TheatreView(file, () => start(file), log);
            view.Run(presenter, keyedPicture: keyedPicture, quit: quit);
            // Done is asked first because Matches hashes the session as it stands now, which can
            // be compared with the recorded end only after the last frame. Leaving early clears
            // the message, so the line under the list falls back to its other texts.
            message = view.Player.Done
                ? view.Player.Matches ? "watched to its end: the state matches the recording" : "watched to its end: the state differs from the recording"
                : "";
            view.Player.Dispose();
        }
        catch (ReplayException x)
        {
            message = $"not played: {x.Message}";
        }
    }

    // ---- drawing -------------------------------------------------------------------------------------------------

    private const int rows = 11;

    /// <summary>
    /// Sizes scale with the window's height alone; the list stretches with the width and the
    /// buttons stay centred. At 1280x720 the list covers y 150 to 568 and the buttons start at y =
    /// 610, with x = 220, 435, 650 and 865, which leaves room between them for the message line.
    /// </summary>
    private static (Rectangle List, float Row, Rectangle[] Buttons) Layout(Vector2 screen)
    {
        float s = screen.Y / 720f;
        var list = new Rectangle(80f * s, 150f * s, screen.X - 160f * s, rows * 38f * s);
        float y = screen.Y - 110f * s;
        Rectangle B(int i) => new(screen.X * 0.5f - 420f * s + i * 215f * s, y, 195f * s, 56f * s);
        return (list, 38f * s, [B(0), B(1), B(2), B(3)]);
    }

    private static readonly string[] columns = ["DATE", "LEVEL", "CAR", "OUTCOME", "KILLS", "SCORE", ""];
    /// <summary>
    /// Left edge of each column as a fraction of the list's width, matched by index to columns and
    /// to the cells built in Draw. The last column has no heading and holds the state note.
    /// </summary>
    private static readonly float[] at = [0f, 0.22f, 0.36f, 0.46f, 0.62f, 0.71f, 0.80f];

    private void Draw(Presenter presenter, Vector2 screen)
    {
        float s = screen.Y / 720f;
        Raylib.ClearBackground(new Color(14, 20, 32, 255));
        TextPainter text = presenter.Text;
        text.Draw("REPLAYS", new Rectangle(0f, 40f * s, screen.X, 60f * s), 48f * s, TextAlign.Center,
            new Color(255, 205, 60, 255), shadow: true, snap: true);
        (Rectangle list, float row, Rectangle[] buttons) = Layout(screen);
        for (int c = 0; c < columns.Length; c++)
        {
            text.Draw(columns[c], new Rectangle(list.X + 12f * s + at[c] * list.Width, list.Y - 34f * s, 200f * s, 30f * s),
                18f * s, TextAlign.Left, new Color(150, 170, 200, 255), shadow: false, snap: true);
        }
        // Scrolls just far enough to bring the selection into view. With 11 rows and top at 0,
        // selecting entry 11 makes top 1.
        if (selected < top)
            top = selected;
        if (selected >= top + rows)
            top = selected - rows + 1;
        if (entries.Count == 0)
            text.Draw("No runs yet: every level and arena run you play is kept here.", list, 22f * s, TextAlign.Center,
                Color.White, shadow: false, snap: true);
        for (int i = top; i < Math.Min(entries.Count, top + rows); i++)
        {
            ShelfEntry e = entries[i];
            var r = new Rectangle(list.X, list.Y + (i - top) * row, list.Width, row - 4f * s);
            Raylib.DrawRectangleRounded(r, 0.2f, 4, i == selected ? new Color(60, 100, 160, 255) : new Color(28, 38, 56, 255));
            // Same order as columns. Cars are numbered from 0 in the entry and from 1 on screen; a
            // negative car or kill count shows as a dash.
            string[] cells =
            [
                e.When.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
                TheatreView.Title(e.What),
                e.Car >= 0 ? string.Create(CultureInfo.InvariantCulture, $"car {e.Car + 1}") : "-",
                e.Outcome,
                e.Kills >= 0 ? e.Kills.ToString(CultureInfo.InvariantCulture) : "-",
                e.Score.ToString(CultureInfo.InvariantCulture),
                e.State switch
                {
                    ShelfState.OtherVersion => "other version",
                    ShelfState.Damaged => "damaged",
                    _ => e.Kept ? "kept" : "",
                },
            ];
            Color ink = e.State == ShelfState.Playable ? Color.White : new Color(255, 150, 120, 255);
            for (int c = 0; c < cells.Length; c++)
            {
                text.Draw(cells[c], new Rectangle(r.X + 12f * s + at[c] * r.Width, r.Y, 260f * s, r.Height), 19f * s,
                    TextAlign.Left, ink, shadow: false, snap: true);
            }
        }
        string[] labels = ["WATCH", "KEEP", "DELETE", "CLOSE"];
        Color[] fills = [new(40, 160, 90, 255), new(50, 110, 200, 255), new(200, 70, 60, 255), new(70, 80, 96, 255)];
        for (int b = 0; b < buttons.Length; b++)
        {
            Raylib.DrawRectangleRounded(buttons[b], 0.3f, 6, fills[b]);
            text.Draw(labels[b], buttons[b], 24f * s, TextAlign.Center, Color.White, shadow: true, snap: true);
        }
        // The outcome of the last action comes first, then the reason attached to the chosen run,
        // then the key help.
        string line = message.Length > 0 ? message
            : Chosen is { Problem: string why } ? why
            : "Enter watch   K keep   Delete delete   Esc close";
        text.Draw(line, new Rectangle(0f, buttons[0].Y - 40f * s, screen.X, 30f * s), 18f * s, TextAlign.Center,
            new Color(200, 210, 225, 255), shadow: false, snap: true);
    }
}
