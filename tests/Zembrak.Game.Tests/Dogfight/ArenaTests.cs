/*
 * Plays the one-player arena and the menu's way into either arena, in headless sessions with
 * memory storage and a seeded random source. The nested Run installs the game, loads the arena as
 * its first scene and steps frames; tests then act as the player would, through damage, keys,
 * buttons and clicks, and read the result from the game's state, the stored best score and the
 * labels drawn. Most effects show only after a frame, and labels one frame later still, so the
 * Frame calls between an action and its checks matter.
 */
using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Device;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Dogfight;

public class ArenaTests
{
    /// <summary>The real arena scene in a headless session, in frames of 1/60 s.</summary>
    private sealed class Run
    {
        /// <summary>
        /// Best and sound go into the store before the scene is loaded, so the arena finds them
        /// when it starts. The constructor ends with one frame already run.
        /// </summary>
        public Run(int best = 0, int sound = 0, Difficulty difficulty = Difficulty.Classic)
        {
            Session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(11));
            Session.Store.SetInt(ProgressKeys.ArenaBest, best);
            Session.Store.SetInt(ProgressKeys.Sound, sound);
            var options = new GameOptions
            {
                ContentFolder = GameplayRun.DataFolder, StartArena = true, Difficulty = difficulty,
            };
            ZembrakGame.Install(Session, options);
            Session.Scenes.LoadNow(ZembrakGame.FirstScene(Session, options));
            Host = new HeadlessHost(Session);
            Host.Frame();
        }

        public GameSession Session { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Looked up afresh on each use, as are the members built on it, because a restart or a
        /// return to the menu replaces the scene.
        /// </summary>
        public Scene Scene => Session.Scenes.Current!;

        public ArenaGame Game => Scene.FindComponent<ArenaGame>()!;

        public SceneObject Player => Scene.FindWithTag(EnemyForces.PlayerTag)!;

        public List<SceneObject> Enemies()
        {
            var found = new List<SceneObject>();
            Scene.FindAllWithTag(EnemyForces.EnemyTag, found);
            return found.Where(e => !e.IsRemovalPending).ToList();
        }

        /// <summary>
        /// Gives null for a wave already waiting for removal, so that a finished wave is not taken
        /// for the next one.
        /// </summary>
        public ArenaWave? Wave => Scene.FindComponent<ArenaWave>() is { Owner.IsRemovalPending: false } w ? w : null;

        /// <summary>
        /// Number of waves shot down through ClearWave; the next wave must carry this number plus
        /// one.
        /// </summary>
        private int cleared;

        /// <summary>Shoots down every aircraft of the next wave, as the player's rounds would.</summary>
        public void ClearWave()
        {
            // Waits at most 600 frames, ten seconds of play, for the wave with the expected number
            // to have aircraft in it.
            Assert.True(Host.RunUntil(() => Wave is { Aircraft.Count: > 0 } w && w.Number == cleared + 1, 600),
                "no wave came");
            cleared++;
            // Works on a copy of the list, since a kill may change the wave's own list during the
            // loop. The frame after it lets the game take in the kills.
            foreach (SceneObject e in Wave!.Aircraft.ToList())
                e.SendDamage(new DamagePackage(20, Player));
            Host.Frame();
        }

        public GameUI Ui => Game.Ui;

        /// <summary>The labels the HUD drew in the last frame.</summary>
        public List<string> Drawn() =>
            Session.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text!).ToList();

        /// <summary>
        /// Matches part of a label, case included, among those of the last frame only; a change
        /// made since then needs another frame first.
        /// </summary>
        public bool Shows(string text) => Drawn().Any(t => t.Contains(text, StringComparison.Ordinal));

        /// <summary>Clicks one of the HUD's two buttons, 300 x 40 from (W/2 - 150, H/2 + 50), 50 apart.</summary>
        public void Click(int row)
        {
            Vector2 screen = Session.Gui.ScreenSize;
            float k = UiSystem.ScaleFor(screen);
            // The first button's top is 50 below the middle and it is 40 high, so its centre is at
            // 70; row 1 lies at 120. The offset is scaled by the same factor as the HUD, while the
            // middle of the screen is not.
            Host.ClickAt(screen * 0.5f + new Vector2(0f, (70f + 50f * row) * k));
        }
    }

    [Fact]
    public void TheArenaIsItsOwnScene_AndTheAircraftFliesThroughThePlayerController()
    {
        var run = new Run();
        Assert.Equal(SceneNames.Arena, run.Scene.Name);
        Assert.NotNull(run.Player.GetComponent<PlayerController>());
        Assert.NotNull(run.Player.GetComponent<FlightSystem>());
        Assert.IsType<DamageManagerArena>(run.Player.GetComponent<UnitHealth>());
        Assert.False(LevelRules.HidesWeaponMarks(run.Scene));
    }

    /// <summary>
    /// Wave n brings n + 1 aircraft at 250 each, and from the third wave on a further 150 for each
    /// full three aircraft.
    /// </summary>
    [Fact]
    public void WavesComeWithoutEnd_EachBigger_AndEachKillScoresForThePlayer()
    {
        var run = new Run();
        int expectedScore = 0;
        for (int wave = 1; wave <= 4; wave++)
        {
            run.ClearWave();
            Assert.Equal(wave, run.Game.Wave);
            int count = 1 + wave;
            // Integer division counts the full threes: wave 3 has 4 aircraft and gives 1000 + 150,
            // wave 4 has 5 and gives 1250 + 150. With 500 and 750 from the first two waves the
            // total reaches 3800.
            expectedScore += 250 * count + (wave >= 3 ? 150 * (count / 3) : 0);
            Assert.Equal(expectedScore, run.Game.Score.Score);
        }
        Assert.Equal(2 + 3 + 4 + 5, run.Game.Score.Killed);
        run.Host.Frame();
        Assert.True(run.Shows("Kills 14"));
        // the fourth wave carries missiles
        run.ClearWave();
        Assert.Equal(5, run.Game.Wave);
    }

    /// <summary>
    /// A stored 1 means muted and 0 means audible.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void WithTheSoundSwitchedOff_TheSoundsMadeInPlayAreMutedToo(int sound, bool muted)
    {
        var run = new Run(sound: sound);
        int before = run.Scene.AllAudioSources.Count;

        // the kills' blasts, and the wave's guns, come into being after the arena started
        run.ClearWave();
        run.Host.Frame();

        // Without this check the test could pass on the sources that existed at the start, and
        // prove nothing about those made later.
        Assert.True(run.Scene.AllAudioSources.Count > before, "no source came into being in play");
        Assert.All(run.Scene.AllAudioSources, s => Assert.Equal(muted, s.Mute));
    }

    [Fact]
    public void ACrashIsNoScore()
    {
        var run = new Run();
        Assert.True(run.Host.RunUntil(() => run.Wave is { Aircraft.Count: > 0 }, 600));
        // The damage is enough to destroy the aircraft, but its sender is the terrain and not the
        // player, so the kill must earn nothing.
        run.Wave!.Aircraft[0].SendDamage(new DamagePackage(100, run.Scene.FindObject("Terrain")));
        run.Host.Frame();
        Assert.Equal(0, run.Game.Score.Score);
    }

    /// <summary>
    /// Goes through two runs in one session: the first sets a new best, the second starts from
    /// Restart and scores nothing, so the stored best must survive it.
    /// </summary>
    [Fact]
    public void ShotDown_TheGameOverScreenOffersRestartAndMainMenu_AndKeepsTheBestScore()
    {
        var run = new Run(best: 100);
        run.ClearWave();
        UnitHealth armour = run.Player.GetComponent<UnitHealth>()!;
        Assert.Equal(ArenaScene.PlayerArmour, armour.HP);
        SceneObject player = run.Player;
        // Hits of 20 with no sender wear the armour down. The count is an integer division, so it
        // reaches zero only while PlayerArmour is a multiple of 20.
        for (int i = 0; i < ArenaScene.PlayerArmour / 20; i++)
            player.SendDamage(new DamagePackage(20, null));
        run.Host.Frame();

        // A second frame, so that the labels read below are drawn with the game already over.
        run.Host.Frame();
        Assert.True(run.Game.IsOver);
        Assert.Equal(GameUI.GameOver, run.Ui.Mode);
        Assert.False(MouseLock.Of(run.Session).Locked);
        // the wave fell to rounds, all at once: the score keeper's 500 and the gun and streak bonus make the best
        int best = 500 + run.Game.BonusTotal;
        Assert.True(run.Game.BonusTotal > 0);
        // The stored best is score plus bonus, although the score keeper itself holds only the
        // 500.
        Assert.Equal(best, run.Session.Store.GetInt(ProgressKeys.ArenaBest));
        Assert.True(run.Shows($"SCORE 500 + BONUS {run.Game.BonusTotal} = {best}"));
        Assert.True(run.Shows($"NEW BEST SCORE: {best}"));
        Assert.True(LevelRules.HidesWeaponMarks(run.Scene));

        run.Click(0);
        // The old scene has the same name, so the name alone would be true at once. A game that is
        // not over and has had no wave shows that the new scene has taken its place.
        Assert.True(run.Host.RunUntil(() => run.Scene.Name == SceneNames.Arena && run.Scene.FindComponent<ArenaGame>() is
            { IsOver: false, Wave: 0 }, 60 * 20));
        run.Host.Frame();
        Assert.True(run.Shows($"BEST {best}"));

        // a worse run keeps the best
        run.Host.Frame();
        foreach (int _ in Enumerable.Range(0, ArenaScene.PlayerArmour / 20))
            run.Player.SendDamage(new DamagePackage(20, null));
        run.Host.Frames(2);
        Assert.Equal(best, run.Session.Store.GetInt(ProgressKeys.ArenaBest));
        // The three leading spaces matter: they keep this from matching the NEW BEST SCORE line,
        // which contains the same words.
        Assert.True(run.Shows($"   BEST SCORE: {best}"));

        run.Click(1);
        Assert.True(run.Host.RunUntil(() => run.Scene.Name == SceneNames.Menu, 60 * 20));
    }

    /// <summary>
    /// Two gun kills a second apart give 50 + 50 + 25 = 125, and the last text shows only the
    /// second kill's share, 50 + 25. Six seconds apart the streak has lapsed, so two missile kills
    /// earn nothing, and a gun kill followed by a missile kill keeps the first kill's 50 as the
    /// last text.
    /// </summary>
    [Theory]
    // two kills of the first wave, by what and how far apart: a gun kill is worth 50 more, and the second kill of
    // a streak 25
    [InlineData(HitKind.Round, HitKind.Round, 1f, 125, "GUN KILL   STREAK 2   +75")]
    [InlineData(HitKind.Missile, HitKind.Missile, 1f, 25, "STREAK 2   +25")]
    [InlineData(HitKind.Missile, HitKind.Missile, 6f, 0, "")]
    [InlineData(HitKind.Round, HitKind.Missile, 6f, 50, "GUN KILL   +50")]
    public void GunKillsAndStreaks_EarnABonus_ShownWhenEarned_AndAddedOnTheGameOverLine(HitKind first,
        HitKind second, float apart, int bonus, string lastShown)
    {
        var run = new Run();
        Assert.True(run.Host.RunUntil(() => run.Wave is { Aircraft.Count: 2 }, 600));
        IReadOnlyList<SceneObject> wave = run.Wave!.Aircraft;
        // Damage of 1000 makes each kill a single hit, so its kind and its time are exactly those
        // of the case.
        wave[0].SendDamage(new DamagePackage(1000, run.Player, first));
        run.Host.RunSeconds(apart);
        wave[1].SendDamage(new DamagePackage(1000, run.Player, second));
        run.Host.Frame();
        // Read before the player is shot down, to be compared with the stored best and the
        // game-over line afterwards.
        int score = run.Game.Score.Score;

        Assert.Equal(bonus, run.Game.BonusTotal);
        Assert.Equal(lastShown, run.Game.Bonus!.LastShown);
        // The label is looked for only when the kills are closer than the time a bonus stays up.
        // In the last case the bonus came with the first kill, six seconds before this frame.
        if (lastShown.Length > 0 && apart < ArenaBonus.ShownSeconds)
            Assert.True(run.Shows(lastShown), "the bonus is not shown as it is earned");
        // the score keeper's own count is untouched
        Assert.Equal(2, run.Game.Score.Killed);

        foreach (int _ in Enumerable.Range(0, ArenaScene.PlayerArmour / 20))
            run.Player.SendDamage(new DamagePackage(20, null));
        run.Host.Frames(2);
        Assert.Equal(score + bonus, run.Session.Store.GetInt(ProgressKeys.ArenaBest));
        // With no bonus the line leaves out the sum and shows the bare score.
        Assert.True(run.Shows(bonus > 0 ? $"SCORE {score} + BONUS {bonus} = {score + bonus}   KILLS 2"
            : $"SCORE {score}   KILLS 2"));
    }

    /// <summary>
    /// Runs the same steps at each difficulty and expects every feature of the harder ones to be
    /// absent at Classic. The best of 100 is stored under Classic's key.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Classic)]
    [InlineData(Difficulty.Veteran)]
    [InlineData(Difficulty.Ace)]
    public void TheArenaPlaysAtTheDifficulty_AndKeepsEachDifficultysBestApart(Difficulty difficulty)
    {
        var run = new Run(best: 100, difficulty: difficulty);
        FightTuning? fight = run.Session.Require<Tuning>().Fight(difficulty);
        Assert.True(run.Host.RunUntil(() => run.Wave is { Aircraft.Count: > 0 }, 600));
        WeaponLauncher rack = run.Player.GetComponent<WeaponController>()!.WeaponLists[0]!;
        UnitHealth enemy = run.Wave!.Aircraft[0].GetComponent<UnitHealth>()!;
        run.Host.Frame();

        // Fight gives null at Classic, and the checks below take that as the mark of the plain
        // game.
        bool harder = fight is not null;
        // the rack earns its lock at the harder difficulties, and homes on the nearest at Classic as ever
        Assert.Equal(!harder, rack.Seeker);
        Assert.Equal(harder, rack.GetComponent<SeekerLock>() is not null);
        // At Classic both sides are null: there is no tuning and no flare rack. Otherwise the rack
        // must hold the number of pairs the tuning sets.
        Assert.Equal(fight?.PlayerFlares, run.Player.GetComponent<FlareRack>()?.Pairs);
        Assert.Equal(harder, enemy is ArmouredHealth);
        Assert.Equal(harder, run.Scene.FindObject("Hint keys")!.GetComponent<UiText>()!.Text.Contains("X flares",
            StringComparison.Ordinal));
        // The difficulty's name stands before the wave number at the harder difficulties only.
        Assert.Equal(harder, run.Shows(difficulty.Shown() + "   WAVE 1"));

        foreach (int _ in Enumerable.Range(0, ArenaScene.PlayerArmour / 20))
            run.Player.SendDamage(new DamagePackage(20, null));
        run.Host.Frames(2);
        Assert.True(run.Game.IsOver);
        // no kills: nothing beats Classic's kept 100, and a harder difficulty has its own best, none yet
        Assert.Equal(100, run.Session.Store.GetInt(ProgressKeys.ArenaBest));
        Assert.True(run.Shows(harder ? "   BEST SCORE: 0" : "   BEST SCORE: 100"));
    }

    /// <summary>
    /// Readiness runs from 0 just after a shot to 1 when the rack can fire again.
    /// </summary>
    [Fact]
    public void TheArenasRack_ShowsItsCoolDown_AndRefusesAPressBeforeItIsReady()
    {
        var run = new Run();
        WeaponLauncher rack = run.Player.GetComponent<WeaponController>()!.WeaponLists[0]!;
        FightFeedback feedback = run.Scene.FindComponent<FightFeedback>()!;
        run.Host.RunSeconds(1f);
        Assert.Equal(1f, feedback.Readiness);

        // Fires the rack directly and not through the button, so that the press further down is
        // the only one that can be counted as refused.
        rack.Shoot();
        run.Host.Frame();
        float after = feedback.Readiness;
        // Waiting FireRate seconds is not enough to be ready: readiness must have risen by at
        // least 0.3 yet still be at most 0.9, so the press that follows falls inside the wait.
        run.Host.RunSeconds(rack.FireRate);
        float later = feedback.Readiness;
        run.Session.Input.SetButton(TouchControls.Fire1, true);
        run.Host.Frame();
        run.Session.Input.SetButton(TouchControls.Fire1, false);
        run.Host.Frame();

        Assert.InRange(after, 0f, 0.2f);
        Assert.InRange(later, after + 0.3f, 0.9f);
        Assert.Equal(1, feedback.Refusals);
    }

    [Fact]
    public void EscapePausesTheArena_AndTheCursorIsFreedWhileItIs()
    {
        var run = new Run();
        // The key is held for one frame and then released, which makes a single press.
        run.Session.Input.SetKey(GameKey.Pause, true);
        run.Host.Frame();
        run.Session.Input.SetKey(GameKey.Pause, false);
        Assert.True(run.Game.IsPaused);
        Assert.Equal(0f, run.Session.Clock.TimeScale);
        // Frames still run with the time scale at 0, so the pause screen gets drawn and can be
        // clicked.
        run.Host.Frame();
        Assert.Equal(GameUI.Paused, run.Ui.Mode);
        Assert.True(run.Shows("Pause"));
        run.Click(0);
        Assert.False(run.Game.IsPaused);
        Assert.Equal(1f, run.Session.Clock.TimeScale);
    }

    /// <summary>
    /// Compares rectangles on the screen in three window sizes: nothing of the score bar or the
    /// hints may be cut off or touched by the radar's background.
    /// </summary>
    [Theory]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheScoreBarKeepsToTheTop_ClearOfTheRadar(int width, int height)
    {
        var run = new Run();
        ((HeadlessDevice)run.Session.Device).ScreenSize = new Vector2(width, height);
        run.Host.Frame();
        run.Session.Ui.Layout(run.Scene);

        GuiCommand bg = run.Session.Gui.Commands.Single(c => c.Texture == HudTextures.RadarBackground);
        // Rect holds X, Y, width and height before the transform, so two opposite corners are
        // transformed and then sorted into a least and a greatest corner.
        Vector2 a = Vector2.Transform(new Vector2(bg.Rect.X, bg.Rect.Y), bg.Transform);
        Vector2 b = Vector2.Transform(new Vector2(bg.Rect.X + bg.Rect.Z, bg.Rect.Y + bg.Rect.W), bg.Transform);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        var shown = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (string name in new[] { "Hud", "Hint", "Hint keys" })
        {
            UiElement e = run.Scene.FindObject(name)!.GetComponent<UiElement>()!;
            shown.Add((name, e.ScreenCenter - e.ScreenSize * 0.5f, e.ScreenCenter + e.ScreenSize * 0.5f));
        }
        // the HUD's own score bar: kills, score, wave and best, armour, and its help line
        foreach (GuiCommand c in run.Session.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label &&
                     (c.Text!.StartsWith("Kills ", StringComparison.Ordinal) ||
                      c.Text.StartsWith("Score ", StringComparison.Ordinal) ||
                      c.Text.StartsWith("WAVE ", StringComparison.Ordinal) ||
                      c.Text.StartsWith("ARMOR ", StringComparison.Ordinal) || c.Text == ArenaHints.MouseLine)))
        {
            Vector2 p = Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y), c.Transform);
            Vector2 q = Vector2.Transform(new Vector2(c.Rect.X + c.Rect.Z, c.Rect.Y + c.Rect.W), c.Transform);
            shown.Add((c.Text!, Vector2.Min(p, q), Vector2.Max(p, q)));
        }
        // Three scene objects and five labels: kills, score, wave, armour and the mouse line. A
        // missing label would otherwise slip through the loop unchecked.
        Assert.Equal(8, shown.Count);
        foreach ((string name, Vector2 eMin, Vector2 eMax) in shown)
        {
            // Half a pixel is allowed on each side for rounding.
            Assert.True(eMin.X >= -0.5f && eMin.Y >= -0.5f && eMax.X <= width + 0.5f && eMax.Y <= height + 0.5f,
                $"{name} is cut off at {width}x{height}: {eMin} to {eMax}");
            // Two rectangles overlap only if they do so on both axes; the strict comparison lets
            // them share an edge.
            bool overlap = min.X < eMax.X && eMin.X < max.X && min.Y < eMax.Y && eMin.Y < max.Y;
            Assert.False(overlap, $"radar ({min} to {max}) lies over {name} ({eMin} to {eMax}) at {width}x{height}");
        }
    }

    [Fact]
    public void TheMainMenuHasAWayIntoTheArena()
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(2));
        ZembrakGame.Install(session, new GameOptions { ContentFolder = GameplayRun.DataFolder });
        session.Scenes.LoadNow(SceneNames.Menu);
        var host = new HeadlessHost(session);
        // Gives the menu two seconds to come up before its button is clicked, and half a second
        // more for the choice of players.
        host.Frames(120);
        UiButton button = session.Scenes.Current!.FindObject("ArenaButton")!.GetComponent<UiButton>()!;
        host.Click(button);
        host.Frames(30);
        host.Click(session.Scenes.Current!.FindObject("ArenaOnePlayer")!.GetComponent<UiButton>()!);
        Assert.True(host.RunUntil(() => session.Scenes.Current!.Name == SceneNames.Arena, 60 * 20));
        Assert.False(ArenaChoice.Of(session).TwoPlayers);
    }

    /// <summary>
    /// Follows the whole way from the menu's choice to a paused game for two. Each step depends on
    /// the one before: the choice is closed and reopened, the arena loads with its clock stopped,
    /// both players join, and only then does play begin.
    /// </summary>
    [Theory]
    [InlineData("ArenaTogether", ArenaMode.Together)]
    [InlineData("ArenaVersus", ArenaMode.Versus)]
    public void DogfightAsksForOneOrTwoPlayers_AndTwoPlayersJoinOnTheSplitScreen(string choice, ArenaMode mode)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(2));
        ZembrakGame.Install(session, new GameOptions { ContentFolder = GameplayRun.DataFolder });
        session.Scenes.LoadNow(SceneNames.Menu);
        var host = new HeadlessHost(session);
        host.Frames(120);
        host.Click(session.Scenes.Current!.FindObject("ArenaButton")!.GetComponent<UiButton>()!);
        host.Frames(30);
        // Escape closes the choice and leaves the main menu as it was
        session.Input.SetKey(GameKey.Pause, true);
        host.Frame();
        session.Input.SetKey(GameKey.Pause, false);
        host.Frames(30);
        // (only what is shown is found)
        Assert.Null(session.Scenes.Current!.FindObject("ArenaPlayersPanel"));
        // The same key must not also reach the main menu and bring up its question about quitting.
        Assert.Null(session.Scenes.Current!.FindObject("QuitPanel"));
        Assert.NotNull(session.Scenes.Current!.FindObject("ArenaButton"));

        host.Click(session.Scenes.Current!.FindObject("ArenaButton")!.GetComponent<UiButton>()!);
        host.Frames(30);
        host.Click(session.Scenes.Current!.FindObject(choice)!.GetComponent<UiButton>()!);
        Assert.True(host.RunUntil(() => session.Scenes.Current!.Name == SceneNames.Arena, 60 * 20));
        host.Frame();
        TwoPlayerArena rules = session.Scenes.Current!.FindComponent<TwoPlayerArena>()!;
        Assert.Equal(mode, rules.Mode);
        Assert.True(rules.Joining);
        // The clock stands still until both have joined, so the join screen has to work by frames
        // and not by game time.
        Assert.Equal(0f, session.Clock.TimeScale);

        // versus: Tab on the join screen brings the waves in too
        if (mode == ArenaMode.Versus)
        {
            // In versus the waves are switched off to begin with, and the key turns them on.
            Assert.False(rules.Waves!.ActiveSelf);
            session.Input.SetKey(GameKey.ControlMode, true);
            host.Frame();
            session.Input.SetKey(GameKey.ControlMode, false);
            host.Frame();
            Assert.True(rules.Waves.ActiveSelf);
        }

        // the first to press fire is player 1: here the second keys, then a gamepad
        foreach (SeatDevice device in new[] { SeatDevice.SecondKeys, SeatDevice.Pad1 })
        {
            // One frame pressed and one released for each device, so the two presses arrive apart
            // and in a known order.
            session.Input.SetButton(ArenaChoice.JoinButton(device), true);
            host.Frame();
            session.Input.SetButton(ArenaChoice.JoinButton(device), false);
            host.Frame();
        }
        Assert.True(host.RunUntil(() => !rules.Joining, JoinScreen.GoFrames + 10));
        // The order of joining decides the seats: the second keys pressed first and so belong to
        // player 1, the gamepad to player 2.
        Assert.Equal([SeatDevice.SecondKeys, SeatDevice.Pad1], ArenaChoice.Of(session).Devices);
        Assert.Equal(1f, session.Clock.TimeScale);

        // a gamepad pulled out pauses the game and says whose it was
        ArenaChoice.Of(session).Missing = "PLAYER 2 LOST GAMEPAD 1: PLUG IT BACK IN";
        host.Frames(2);
        Assert.True(rules.IsPaused);
        Assert.Contains(session.Gui.Commands, c => c.Text == "PLAYER 2 LOST GAMEPAD 1: PLUG IT BACK IN");
    }
}
