using System.Globalization;
using System.Numerics;
using Zembrak.Game.Content;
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

    // every this many visits to the menu the soak goes to the arena instead of a level, for this many frames
    private const int arena_every = 6;
    private const int arena_frames = 3600;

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
        sincePress++;
        Follow(session);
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

    // a minute in the arena with the controls left alone, then back to the menu through the pause panel
    private void Arena(GameSession session)
    {
        if (sincePress < press_gap || pointerHeld || sceneFrames < arena_frames)
            return;
        foreach (string name in new[] { "MainmenuButton", "PauseButton" })
        {
            if (screen.Named(name) is SeenButton b)
            {
                PressSteady(session, b);
                return;
            }
        }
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
        if (arenaTurn && screen.Named("ArenaButton") is SeenButton arena)
        {
            if (aimedAt == arena.Button && aimedCenter == arena.Center)
                menuVisits++;
            PressSteady(session, arena);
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
            LevelsPlayed++;
            if (number is >= 1 and <= level_count)
                levelFlown[number] = true;
        }
        if (pilot.Line is null)
        {
            pilot.BeforeFrame(session, 0f);
            if (pilot.Line is not null && pilot.Completed)
                LevelsCompleted++;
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
        session.Log.Info(Line);
    }
}
