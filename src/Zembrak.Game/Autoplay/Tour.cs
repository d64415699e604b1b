using System.Globalization;
using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Autoplay;

/// <summary>
/// Long runs through the whole game under <see cref="RunChecks"/>. The soak goes round the menu, the garage, the
/// tutorial and the levels in turn, the pilot flying each level and the end panels' buttons pressed in turn, until
/// it has played the asked-for game time. The monkey presses random drawn buttons and random screen points and
/// moves the controls at random, seeded, for the asked-for number of presses.
/// </summary>
public sealed class Tour : IInputDriver
{
    // frames a menu is given to settle (panels slide in, the loading screen goes) before it is measured
    private const int settle_frames = 150;

    // every this many visits to the menu the soak goes to the arena instead of a level; it pauses there after the
    // first frames and resumes, then flies until shot down or for this many frames, when it leaves through the pause
    private const int arena_every = 6;
    private const int arena_pause_at = 600;
    private const int arena_frames = 3600;

    // game seconds (unscaled: a pause counts) a stage of the soak may wait for what it is waiting for before the soak
    // fails, rather than playing on unseen for ever
    private const double menu_budget = 300.0;
    private const double level_margin = 120.0;
    private const double end_panel_budget = 120.0;
    private const double screen_budget = 30.0;
    private const double leave_budget = 60.0;
    private const double other_budget = 120.0;

    // frames between two presses of the tour's own
    private const int press_gap = 25;

    // a soak this long has time to fly every level and visit the arena: it fails if it did not
    public const double FullTourMinutes = 120.0;
    private const int level_count = 20;

    // pressed in turn, one on each visit to the menu, when drawn; each leads back (or is harmless) on its own
    private static readonly string[] menuSideTrips =
        ["settings", "SoundSwitch", "MusicSwitch", "BackButton", "BackOnceButton", "RightButton", "LeftButton",
            "RateButton", "LaterButton", "MoreGamesButton", "CloseButton", "PrivacyButton", "BackButton"];

    // while a level is still unplayed a completed level leads on (Next opens the level selection); Retry joins the
    // turn once every level has been flown, so it never costs the tour a level
    private static readonly string[] afterCompletionTouring = ["NextButton", "MainmenuButton"];
    private static readonly string[] afterCompletion = ["NextButton", "MainmenuButton", "RestartButton"];
    private static readonly string[] afterFailure = ["RestartButton", "MainmenuButton"];

    // random presses the monkey makes in one scene before it walks on to the next
    private const int presses_per_scene = 120;

    // frames the monkey spends walking on before it goes back to random presses
    private const int walk_limit = 1800;

    // never pressed by the monkey: it would end the run
    private static readonly string[] monkeyNever = ["QuitYes"];

    private readonly RunChecks checks;
    private readonly ScreenReader screen = new();
    private readonly Random? monkey;
    private readonly int seed;
    private readonly double soakSeconds;
    private readonly int monkeyPresses;
    private readonly HashSet<string> visited = new(StringComparer.Ordinal);
    private readonly bool[] levelFlown = new bool[level_count + 1];

    private string? sceneName;
    private Scene? sceneNow;
    private int sceneFrames;
    private bool cameFromLevel;
    private bool sampled;
    private Autopilot? pilot;
    private int endPresses;
    private int sideTrips;
    private int sideTripDone = -1;
    private bool pointerHeld;
    private Vector2 pointerAt;
    private int sincePress = press_gap;
    private int presses;
    private int menuVisits;
    private int scenePresses;
    private int walkFrames;
    private ArenaStep arenaStep;
    private bool pauseKeyHeld;
    private string? aimedGui;
    private Vector2 aimedGuiCenter;
    private string waitingFor = "";
    private double waitSince;
    private double waitBudget = other_budget;

    private enum ArenaStep
    {
        Flying,
        Paused,
        FlyingOn,
        Leaving,
    }

    private Tour(RunChecks checks, int seed, double soakSeconds, int monkeyPresses)
    {
        this.checks = checks;
        this.seed = seed;
        this.soakSeconds = soakSeconds;
        this.monkeyPresses = monkeyPresses;
        if (monkeyPresses > 0)
        {
            monkey = new Random(seed);
            checks.CompareTweens = false;
        }
    }

    public static Tour Soak(RunChecks checks, double gameMinutes) => new(checks, 0, gameMinutes * 60.0, 0);

    public static Tour Monkey(RunChecks checks, int presses, int seed) => new(checks, seed, 0.0, presses);

    public bool Passed { get; private set; }

    /// <summary>The report line, once the run is over.</summary>
    public string? Line { get; private set; }

    public int LevelsPlayed { get; private set; }

    public int LevelsCompleted { get; private set; }

    public int ArenaVisits { get; private set; }

    /// <summary>The levels flown at least once, in order.</summary>
    public IEnumerable<int> LevelsFlown => Enumerable.Range(1, level_count).Where(n => levelFlown[n]);

    private int FirstUnflown()
    {
        for (int n = 1; n <= level_count; n++)
        {
            if (!levelFlown[n])
                return n;
        }
        return 0;
    }

    public float? BeforeFrame(GameSession session, float frameTime)
    {
        if (Line is not null)
            return null;
        checks.AfterFrame(session);
        if (checks.Failure is string failure)
        {
            Finish(session, false, failure);
            return null;
        }
        if (pointerHeld)
        {
            session.Ui.SetPointer(pointerAt, false);
            pointerHeld = false;
        }
        if (pauseKeyHeld)
        {
            session.Input.SetKey(GameKey.Pause, false);
            pauseKeyHeld = false;
        }
        sincePress++;
        Follow(session);
        if (monkey is null && session.Clock.RealTime - waitSince > waitBudget)
        {
            Finish(session, false, string.Create(CultureInfo.InvariantCulture,
                $"stuck in the scene '{sceneName ?? "none"}' for {waitBudget:F0} s of game time waiting for {waitingFor}"));
            return null;
        }
        screen.Read(session);
        if (monkey is not null)
            MonkeyFrame(session);
        else
            SoakFrame(session);
        return Line is null ? frameTime : null;
    }

    private void Follow(GameSession session)
    {
        Scene? current = session.Scenes.Current;
        string? name = current?.Name;
        // a restart loads a new copy of the same scene
        if (current != sceneNow)
        {
            sceneNow = current;
            if (sceneName is SceneNames.Gameplay or SceneNames.Tutorial or SceneNames.Arena)
            {
                cameFromLevel = true;
                endPresses++;
            }
            sceneName = name;
            sceneFrames = 0;
            scenePresses = 0;
            walkFrames = 0;
            sampled = false;
            pilot = null;
            arenaStep = ArenaStep.Flying;
            switch (name)
            {
                case SceneNames.Menu:
                    Expect(session, "a way out of the menu into a level or the arena", menu_budget);
                    break;
                case SceneNames.Arena:
                    Expect(session, "the arena's first frames, to pause", arena_pause_at / 60.0 + leave_budget);
                    break;
                default:
                    Expect(session, "the game to move on to a scene the tour plays", other_budget);
                    break;
            }
            if (name is not null)
                visited.Add(name);
            if (name == SceneNames.Arena)
                ArenaVisits++;
        }
        sceneFrames++;
        if (name == SceneNames.Menu && cameFromLevel && !sampled && sceneFrames >= settle_frames)
        {
            sampled = true;
            cameFromLevel = false;
            checks.AtSettledMenu(session);
        }
    }

    // ---- soak ----------------------------------------------------------------------------------------------------

    private void SoakFrame(GameSession session)
    {
        switch (sceneName)
        {
            case SceneNames.Menu:
                if (sceneFrames < settle_frames)
                    return;
                if (session.Clock.Time >= soakSeconds && sampled)
                {
                    string? missed = soakSeconds >= FullTourMinutes * 60.0 ? Missed() : null;
                    Finish(session, missed is null, missed);
                    return;
                }
                Menu(session);
                break;
            case SceneNames.Gameplay:
            case SceneNames.Tutorial:
                Level(session);
                break;
            case SceneNames.Arena:
                Arena(session);
                break;
        }
    }

    // the controls left alone: a pause and a resume early on, then flying until shot down, when the game-over
    // screen's Main menu leads back; still flying after a minute, back through the pause screen's Main menu
    private void Arena(GameSession session)
    {
        if (sincePress < press_gap || pointerHeld || pauseKeyHeld)
            return;
        bool over = screen.GuiButton("Restart") is not null;
        switch (arenaStep)
        {
            case ArenaStep.Flying when over:
            case ArenaStep.FlyingOn when over:
                Leave(session);
                break;
            case ArenaStep.Flying when sceneFrames >= arena_pause_at:
                TapPause(session);
                arenaStep = ArenaStep.Paused;
                Expect(session, "the pause screen's \"Resume\"", screen_budget);
                break;
            case ArenaStep.Paused when PressGui(session, "Resume"):
                arenaStep = ArenaStep.FlyingOn;
                Expect(session, "the game-over screen, or the minute in the arena to end",
                    arena_frames / 60.0 + screen_budget);
                break;
            case ArenaStep.FlyingOn when screen.GuiButton("Resume") is not null:
                // the press was lost: the pause screen is still up
                _ = PressGui(session, "Resume");
                break;
            case ArenaStep.FlyingOn when sceneFrames >= arena_frames:
                TapPause(session);
                Leave(session);
                break;
            case ArenaStep.Leaving:
                // pressed again while it shows: a press can be lost
                _ = PressGui(session, "Main menu");
                break;
        }
    }

    private void Leave(GameSession session)
    {
        arenaStep = ArenaStep.Leaving;
        Expect(session, "\"Main menu\" to lead back to the menu", leave_budget);
    }

    /// <summary>What the soak waits for now, and for how many game seconds from now at most.</summary>
    private void Expect(GameSession session, string what, double budget)
    {
        waitingFor = what;
        waitSince = session.Clock.RealTime;
        waitBudget = budget;
    }

    private void Menu(GameSession session)
    {
        if (sincePress < press_gap || pointerHeld)
            return;
        // one side trip per visit, then on to the next level
        if (sideTripDone != checks.MenuReturns)
        {
            sideTripDone = checks.MenuReturns;
            string trip = menuSideTrips[sideTrips++ % menuSideTrips.Length];
            if (screen.Named(trip) is SeenButton side)
            {
                PressSteady(session, side);
                return;
            }
        }
        // the arena on its turn, or as soon as the levels are all flown if it has not been yet
        bool arenaTurn = menuVisits % arena_every == arena_every - 1 || (ArenaVisits == 0 && FirstUnflown() == 0);
        // DOGFIGHT asks for one player or two: the tour flies alone
        if (screen.Named("ArenaOnePlayer") is SeenButton alone)
        {
            PressSteady(session, alone);
            return;
        }
        if (arenaTurn && screen.Named("ArenaButton") is SeenButton arena)
        {
            if (aimedAt == arena.Button && aimedCenter == arena.Center)
                menuVisits++;
            PressSteady(session, arena);
            return;
        }
        // the arena's way in is on the main panel: back from the garage or the level selection first (their "exit"
        // goes back; the main panel's own asks to quit, so it is not pressed there)
        if (arenaTurn && (HighestLevelShown() > 0 || screen.Named("GoButton") is not null)
            && screen.Named("exit") is SeenButton back)
        {
            PressSteady(session, back);
            return;
        }
        int unlock = Math.Clamp(session.Store.GetInt(ProgressKeys.Unlock), 0, 19);
        // the first level not yet flown, as far as they are unlocked; once all are flown, in order round again
        int unflown = FirstUnflown();
        int wanted = Math.Min(unflown > 0 ? unflown : menuVisits % level_count + 1, unlock + 1);
        if (screen.Named($"Level{wanted}") is SeenButton level)
        {
            if (aimedAt == level.Button && aimedCenter == level.Center)
                menuVisits++;
            PressSteady(session, level);
            return;
        }
        int shown = HighestLevelShown();
        // overlays first: they stop presses to what is under them
        foreach (string next in shown > 0 ? [shown < wanted ? "Right_Button" : "Left_Button"]
                     : new[] { "QuitNo", "LaterButton", "CloseButton", "GoButton", "PlayButton", "BackButton", "BackOnceButton" })
        {
            if (screen.Named(next) is SeenButton b)
            {
                PressSteady(session, b);
                return;
            }
        }
    }

    private int HighestLevelShown()
    {
        int highest = 0;
        foreach (SeenButton b in screen.Buttons)
        {
            string name = b.Button.Owner.Name;
            if (name.StartsWith("Level", StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                highest = Math.Max(highest, n);
        }
        return highest;
    }

    private void Level(GameSession session)
    {
        if (pilot is null)
        {
            int number = session.Store.GetInt(ProgressKeys.UnlockLevel) + 1;
            pilot = new Autopilot(number, session.Log);
            Expect(session, $"the end of level {number}", pilot.MaxGameSeconds + level_margin);
            LevelsPlayed++;
            if (number is >= 1 and <= level_count)
                levelFlown[number] = true;
        }
        if (pilot.Line is null)
        {
            pilot.BeforeFrame(session, 0f);
            if (pilot.Line is not null)
            {
                if (pilot.Completed)
                    LevelsCompleted++;
                Expect(session, "an end panel's button that leads on", end_panel_budget);
            }
            return;
        }
        if (sincePress < press_gap || pointerHeld)
            return;
        string[] choices = !pilot.Completed ? afterFailure
            : FirstUnflown() > 0 ? afterCompletionTouring
            : afterCompletion;
        for (int i = 0; i < choices.Length; i++)
        {
            string name = choices[(endPresses + i) % choices.Length];
            if (screen.Named(name) is SeenButton b)
            {
                // the turn moves on only when a press has taken the game elsewhere: a press that an advert or
                // a panel still coming in swallowed is made again
                PressSteady(session, b);
                // a restart reloads this scene: a new pilot flies it
                return;
            }
        }
    }

    // ---- monkey --------------------------------------------------------------------------------------------------

    private void MonkeyFrame(GameSession session)
    {
        Random r = monkey!;
        TouchControls input = session.Input;
        // after its share of a scene the monkey walks on, hands off the controls, so every scene gets its share
        if (scenePresses >= presses_per_scene)
        {
            input.ReleaseAll();
            // a walk that leads nowhere gives way to random presses again
            if (++walkFrames > walk_limit)
            {
                walkFrames = 0;
                scenePresses = 0;
            }
            else if (sincePress >= press_gap && !pointerHeld)
            {
                WalkOn(session);
            }
            return;
        }
        if (session.Clock.Frame % 20 == 0)
        {
            foreach (string axis in new[] { TouchControls.Horizontal, TouchControls.Vertical, TouchControls.MouseX, TouchControls.MouseY })
                input.SetAxis(axis, (float)(r.NextDouble() * 2.0 - 1.0));
            input.SetButton(TouchControls.Fire1, r.Next(4) == 0);
            input.SetButton(TouchControls.Fire2, r.Next(2) == 0);
            input.SetButton(TouchControls.Fire3, r.Next(4) == 0);
            input.SetButton(TouchControls.Jump, r.Next(8) == 0);
        }
        // no Confirm: on the quit question it would end the run
        foreach (GameKey key in new[] { GameKey.Pause, GameKey.Back })
            input.SetKey(key, r.Next(400) == 0);
        if (sincePress < 6 + r.Next(20) || pointerHeld)
            return;
        if (presses >= monkeyPresses)
        {
            Finish(session, true, null);
            return;
        }
        presses++;
        scenePresses++;
        Vector2 size = session.Device.ScreenSize;
        // mostly a button that is drawn, now and then anywhere on the screen
        if (r.Next(5) > 0 && screen.Buttons.Count > 0)
        {
            SeenButton b = screen.Buttons[r.Next(screen.Buttons.Count)];
            if (Array.IndexOf(monkeyNever, b.Button.Owner.Name) < 0)
            {
                Press(session, b.Center);
                return;
            }
        }
        var point = new Vector2((float)r.NextDouble() * size.X, (float)r.NextDouble() * size.Y);
        foreach (string never in monkeyNever)
        {
            if (screen.Named(never) is SeenButton b && b.Button.Contains(point))
                return;
        }
        Press(session, point);
    }

    private Platform.Ui.UiButton? aimedAt;
    private Vector2 aimedCenter;

    /// <summary>Presses a drawn button once it has stood still for a frame: panels slide in, and a press on a
    /// moving button lands on whatever slides under the pointer.</summary>
    private void PressSteady(GameSession session, SeenButton b)
    {
        if (aimedAt != b.Button || aimedCenter != b.Center)
        {
            aimedAt = b.Button;
            aimedCenter = b.Center;
            return;
        }
        aimedAt = null;
        Press(session, b.Center);
    }

    /// <summary>Presses the GUI pass's button with these words once it has stood still for a frame; true when the
    /// press is made.</summary>
    private bool PressGui(GameSession session, string words)
    {
        if (screen.GuiButton(words) is not SeenGuiButton b)
            return false;
        if (aimedGui != b.Text || aimedGuiCenter != b.Center)
        {
            aimedGui = b.Text;
            aimedGuiCenter = b.Center;
            return false;
        }
        aimedGui = null;
        Press(session, b.Center);
        return true;
    }

    /// <summary>The pause key held for one frame, as a player taps it.</summary>
    private void TapPause(GameSession session)
    {
        session.Input.SetKey(GameKey.Pause, true);
        pauseKeyHeld = true;
        sincePress = 0;
    }

    private void WalkOn(GameSession session)
    {
        if (sceneName == SceneNames.Menu)
        {
            Menu(session);
            return;
        }
        foreach (string name in new[] { "MainmenuButton", "PauseButton", "StartButton", "StartBtn" })
        {
            if (screen.Named(name) is SeenButton b)
            {
                PressSteady(session, b);
                return;
            }
        }
        // the arena's screens are the GUI pass's
        if (PressGui(session, "Main menu"))
            return;
        // nothing leads on from here (a card of the tutorial, a loading screen): a few more random presses
        scenePresses = presses_per_scene / 2;
    }

    private void Press(GameSession session, Vector2 at)
    {
        pointerAt = at;
        pointerHeld = true;
        sincePress = 0;
        session.Ui.SetPointer(at, true);
    }

    // what a full tour should have reached and did not, or null
    private string? Missed()
    {
        var parts = new List<string>();
        int[] unflown = Enumerable.Range(1, level_count).Where(n => !levelFlown[n]).ToArray();
        if (unflown.Length > 0)
            parts.Add("levels never flown: " + string.Join(", ", unflown));
        if (ArenaVisits == 0)
            parts.Add("the arena never visited");
        return parts.Count == 0 ? null : string.Join("; ", parts);
    }

    private static string Ranges(IEnumerable<int> numbers)
    {
        var parts = new List<string>();
        int start = -1, last = -1;
        foreach (int n in numbers)
        {
            if (n != last + 1 && start >= 0)
            {
                parts.Add(start == last ? $"{start}" : $"{start}-{last}");
                start = -1;
            }
            if (start < 0)
                start = n;
            last = n;
        }
        if (start >= 0)
            parts.Add(start == last ? $"{start}" : $"{start}-{last}");
        return parts.Count == 0 ? "none" : string.Join(",", parts);
    }

    private void Finish(GameSession session, bool passed, string? reason)
    {
        Passed = passed;
        string verdict = passed ? "passed" : $"failed ({reason})";
        string menu = checks.First is MenuSample f && checks.Last is MenuSample l
            ? $"; menu at the first return: {f}; at the last: {l}"
            : "";
        Line = monkey is not null
            ? string.Create(CultureInfo.InvariantCulture,
                $"monkey: {verdict} after {presses} presses and {session.Clock.Time:F1} s of game time, seed {seed}; scenes visited: {string.Join(", ", visited.Order(StringComparer.Ordinal))}{menu}")
            : string.Create(CultureInfo.InvariantCulture,
                $"soak: {verdict} after {session.Clock.Time:F1} s of game time: {LevelsPlayed} levels flown, {LevelsCompleted} completed, {checks.MenuReturns} returns to the menu; levels played: {Ranges(LevelsFlown)}; arena visits: {ArenaVisits}{menu}");
        session.Log.Result(Line);
    }
}
