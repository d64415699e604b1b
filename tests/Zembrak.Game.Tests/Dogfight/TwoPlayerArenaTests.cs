/*
 * Plays the arena for two on the split screen, both with a shared score and as rivals. The nested
 * Run sets up a session with two players already chosen, loads the scene and reaches each seat
 * through the scene's TwoPlayerArena. Tests shoot aircraft down by sending damage, step frames,
 * and then read the rules, the seats, the cameras and the labels. A label's horizontal shift tells
 * whose half it was drawn in.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Camera;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Hud;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Dogfight;

public class TwoPlayerArenaTests
{
    /// <summary>The real arena for two in a headless session of 1280 x 720, in frames of 1/60 s.</summary>
    private sealed class Run
    {
        public Run(ArenaMode mode, bool enemies = false, PreferencesFile? keep = null)
        {
            Session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(5));
            var options = new GameOptions
            {
                ContentFolder = GameplayRun.DataFolder, StartArena = true, ArenaPlayers = 2, ArenaMode = mode,
                Preferences = keep,
            };
            ZembrakGame.Install(Session, options);
            // Set after the game is installed and before the scene loads, so that the choice is in
            // place when the arena is built.
            ArenaChoice.Of(Session).VersusEnemies = enemies;
            Session.Scenes.LoadNow(ZembrakGame.FirstScene(Session, options));
            Host = new HeadlessHost(Session);
            Host.Frame();
        }

        public GameSession Session { get; }

        public HeadlessHost Host { get; }

        public Scene Scene => Session.Scenes.Current!;

        public TwoPlayerArena Rules => Scene.FindComponent<TwoPlayerArena>()!;

        /// <summary>
        /// Seats are numbered from 1, as the players are, while the list starts at 0.
        /// </summary>
        public ArenaSeat Seat(int n) => Rules.Players[n - 1];

        /// <summary>Wears <paramref name="n"/>'s armour to nothing with rounds of <paramref name="by"/>.</summary>
        public void ShootDown(int n, int? by)
        {
            SceneObject? shooter = by is int b ? Seat(b).Aircraft : null;
            for (int i = 0; i < ArenaScene.PlayerArmour / 50 && !Seat(n).Down; i++)
                Seat(n).Aircraft.SendDamage(new DamagePackage(50, shooter));
            Host.Frame();
        }

        public List<GuiCommand> Labels() => Session.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).ToList();
    }

    [Fact]
    public void EachPlayerHasTheirOwnAircraftCameraAndPartOfTheWindow()
    {
        var run = new Run(ArenaMode.Together);
        Assert.Equal(2, run.Scene.Seats);
        Assert.Equal(Tags.Player, run.Seat(1).Aircraft.Tag);
        Assert.Equal(Tags.PlayerTwo, run.Seat(2).Aircraft.Tag);
        Assert.Empty(run.Scene.WiringFaults);

        CameraView? one = CameraView.Current(run.Scene, 1), two = CameraView.Current(run.Scene, 2);
        Assert.NotNull(one);
        Assert.NotNull(two);
        Assert.NotSame(one, two);
        // nobody's camera is the whole window's
        Assert.Null(CameraView.Current(run.Scene, 0));

        // each player's figures are drawn in their own half, the second player's from the middle of the window
        run.Host.Frame();
        GuiCommand name2 = run.Labels().Single(c => c.Text == "PLAYER 2");
        GuiCommand name1 = run.Labels().Single(c => c.Text == "PLAYER 1");
        Assert.Equal(0f, name1.Transform.M31);
        // M31 is the transform's shift along X. Half of 1280 is 640, where the second player's
        // part begins.
        Assert.Equal(640f, name2.Transform.M31);
    }

    /// <summary>
    /// The longer side is halved. With an odd width the second part takes the spare pixel: 1281
    /// splits into 640 and 641, so no column is left uncovered. Seat 0 gets the whole window.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, 0, 0, 640, 720)]
    [InlineData(1280, 720, 2, 640, 0, 640, 720)]
    [InlineData(1281, 720, 2, 640, 0, 641, 720)]
    [InlineData(720, 1280, 1, 0, 0, 720, 640)]
    [InlineData(720, 1280, 2, 0, 640, 720, 640)]
    [InlineData(1280, 720, 0, 0, 0, 1280, 720)]
    public void TheWindowSplitsSideBySide_OrOneAboveTheOtherWhenTallerThanWide(int w, int h, int seat, int x, int y,
        int pw, int ph)
    {
        Assert.Equal(new Vector4(x, y, pw, ph), ScreenSplit.Part(seat, 2, new Vector2(w, h)));
    }

    [Fact]
    public void Together_TheWavesHuntBoth_OneScoreForBoth_AndTheGameIsOverOnlyWhenBothAreDown()
    {
        var run = new Run(ArenaMode.Together);
        Assert.True(run.Host.RunUntil(() => run.Scene.FindComponent<ArenaWave>() is { Aircraft.Count: > 0 }, 600));
        ArenaWave wave = run.Scene.FindComponent<ArenaWave>()!;
        // Each enemy must hunt both tags, in this order.
        Assert.All(wave.Aircraft, plane =>
            Assert.Equal([Tags.Player, Tags.PlayerTwo], plane.GetComponent<AIController>()!.TargetTag));

        // each player's kill scores on the one score
        wave.Aircraft[0].SendDamage(new DamagePackage(20, run.Seat(1).Aircraft));
        wave.Aircraft[1].SendDamage(new DamagePackage(20, run.Seat(2).Aircraft));
        run.Host.Frame();
        Assert.Equal(2, run.Rules.Score.Killed);
        Assert.Equal(1, run.Seat(1).EnemyKills);
        Assert.Equal(1, run.Seat(2).EnemyKills);

        // Going down leaves the aircraft in the scene but inactive, which is what allows it to fly
        // again later.
        run.ShootDown(1, by: null);
        Assert.True(run.Seat(1).Down);
        Assert.False(run.Seat(1).Aircraft.ActiveSelf);
        Assert.False(run.Rules.IsOver);
        run.Host.Frame();
        Assert.Contains(run.Labels(), c => c.Text == "SHOT DOWN" && c.Transform.M31 == 0f);

        // the downed player flies again with the next wave, once this one is gone
        foreach (SceneObject plane in wave.Aircraft.Where(p => !p.IsRemoved && !p.IsRemovalPending))
            plane.SendDamage(new DamagePackage(20, run.Seat(2).Aircraft));
        int next = run.Rules.Wave + 1;
        // The next wave has to come within 900 frames, fifteen seconds. Its arrival brings the
        // downed player back with full armour.
        Assert.True(run.Host.RunUntil(() => run.Rules.Wave == next, 900));
        Assert.False(run.Seat(1).Down);
        Assert.True(run.Seat(1).Aircraft.ActiveSelf);
        Assert.Equal(ArenaScene.PlayerArmour, run.Seat(1).Health.HP);

        // The same two players now go down within one wave, and only the second loss ends the
        // game.
        run.ShootDown(1, by: null);
        Assert.False(run.Rules.IsOver);
        run.ShootDown(2, by: null);
        run.Host.Frame();
        Assert.True(run.Rules.IsOver);
        Assert.StartsWith($"SCORE {run.Rules.Score.Score}   KILLS {run.Rules.Score.Killed}   WAVE 2", run.Rules.ResultLine);
        // Nothing was stored before this run, so its score is a new best.
        Assert.Contains($"NEW BEST SCORE: {run.Rules.Score.Score}", run.Rules.ResultLine);
    }

    [Fact]
    public void Versus_TheRivalIsTheTarget_AKillCounts_TheDownedComeBackClearOfTheRival_AndTheFirstToFiveWins()
    {
        // The best of a versus match is read back from this preferences file, so the test holds on
        // to it.
        var keep = PreferencesFile.InMemory();
        var run = new Run(ArenaMode.Versus, keep: keep);
        // No waves are wanted here, so no spawner may be found and the waves' object is inactive.
        Assert.Null(run.Scene.FindComponent<Spawner>());
        Assert.False(run.Rules.Waves!.ActiveSelf);
        Assert.Contains(Tags.PlayerTwo, run.Seat(1).Aircraft.GetComponent<WeaponController>()!.TargetTag);
        Assert.Contains(Tags.Player, run.Seat(2).Aircraft.GetComponent<WeaponController>()!.TargetTag);
        Assert.Contains(Tags.PlayerTwo, run.Seat(1).Aircraft.GetComponent<Indicator>()!.TargetTag);

        // Stops at four kills because the fifth ends the match, and the loop expects the downed
        // player to return each time.
        for (int kill = 1; kill <= 4; kill++)
        {
            run.ShootDown(2, by: 1);
            Assert.Equal(kill, run.Seat(1).Kills);
            Assert.True(run.Seat(2).Down);
            Assert.False(run.Rules.IsOver);
            Assert.True(run.Host.RunUntil(() => !run.Seat(2).Down, 60 * 4));
            // BackAt less RespawnSeconds is the moment the player went down, so this measures the
            // time spent away. It may run over by 0.05 s, three frames.
            Assert.InRange(run.Session.Clock.Time - (run.Seat(2).BackAt - TwoPlayerArena.RespawnSeconds),
                TwoPlayerArena.RespawnSeconds, TwoPlayerArena.RespawnSeconds + 0.05);
            // Measured as soon as the player is back, before the two aircraft have flown any
            // further.
            float apart = Vector3.Distance(run.Seat(1).Aircraft.Position, run.Seat(2).Aircraft.Position);
            Assert.True(apart > TwoPlayerArena.RespawnRing, $"back only {apart:F0} m from the rival");
        }
        // a crash gives nobody a kill
        run.ShootDown(1, by: null);
        Assert.Equal(0, run.Seat(2).Kills);
        // Player 1 has to be flying again before the last kill, since that aircraft is the shooter
        // credited with it.
        Assert.True(run.Host.RunUntil(() => !run.Seat(1).Down, 60 * 4));

        run.ShootDown(2, by: 1);
        run.Host.Frame();
        Assert.True(run.Rules.IsOver);
        Assert.Same(run.Seat(1), run.Rules.Winner);
        Assert.StartsWith("PLAYER 1 WINS 5 - 0", run.Rules.ResultLine);
        run.Host.Frame();
        Assert.Contains(run.Labels(), c => c.Text == "Player 1 wins");
        // The win by 5 to 0 is kept as text under the versus key.
        Assert.Equal("5000", keep.Get(ArenaChoice.VersusBestKey));
        Assert.True(LevelRules.HidesWeaponMarks(run.Scene));
    }

    [Fact]
    public void AMissileIsFollowedInItsOwnPlayersHalf_NotTheOther()
    {
        var run = new Run(ArenaMode.Versus);
        SceneObject one = run.Seat(1).Aircraft, two = run.Seat(2).Aircraft;
        // the rival close ahead, so the missile goes for it at once
        two.Position = one.Position + one.Frame.Forward * 250f;
        two.Frame.Rotation = one.Frame.Rotation;
        run.Host.Frame();
        run.Session.Input.SetButton("Fire1", true);
        var cameras = new List<SmoothFollow>();
        // Inactive cameras are included, so that each player's follow camera is found whether or
        // not it is the one in use.
        run.Scene.FindComponents(cameras, includeInactive: true);
        // Pairs a camera with its player by the aircraft it follows shots from, not by its place
        // in the list.
        SmoothFollow Camera(int n) => cameras.Single(f => f.Shooter == run.Seat(n).Aircraft);
        Assert.True(run.Host.RunUntil(() => Camera(1).Watching, 120), "the first player's missile was not followed");
        run.Session.Input.SetButton("Fire1", false);
        Assert.False(Camera(2).Watching);
        // While player 1's missile is watched, the follow camera is the view of that half. Player
        // 2's half must keep another view.
        Assert.Same(Camera(1).GetComponent<CameraView>(), CameraView.Current(run.Scene, 1));
        Assert.NotSame(Camera(2).GetComponent<CameraView>(), CameraView.Current(run.Scene, 2));
    }

    [Fact]
    public void Versus_WithEnemiesChosen_TheWavesFlyToo()
    {
        // The same mode as the versus match above, with only the enemies' choice turned on; a wave
        // with aircraft must appear within ten seconds.
        var run = new Run(ArenaMode.Versus, enemies: true);
        Assert.True(run.Host.RunUntil(() => run.Scene.FindComponent<ArenaWave>() is { Aircraft.Count: > 0 }, 600));
    }
}
