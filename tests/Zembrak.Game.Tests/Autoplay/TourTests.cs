/*
 * Runs the autoplay soak tour from the arena scene, without a window, and checks how it ends.
 * SoakFromTheArena installs the game, steps the tour frame by frame and records the scenes passed
 * through. Each test supplies a callback that sees the scene before every frame, either to watch
 * it or to disturb it. The outcome is then read from the tour's Passed, Line and ArenaVisits.
 */
using Zembrak.Game.Autoplay;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Autoplay;

public sealed class TourTests
{
    private sealed record Toured(Tour Tour, GameSession Session, List<string> Scenes);

    /// <summary>A short soak that begins in the arena, run as the headless host runs it until the tour ends (or a
    /// cap far beyond any stage's budget); <paramref name="meddle"/> sees every frame's scene first.</summary>
    private static Toured SoakFromTheArena(Action<Scene, int> meddle)
    {
        // The session writes to the same log that RunChecks reads, so error lines logged by the
        // game reach the checks.
        var log = new WatchedLog(new MemoryLog());
        var session = new GameSession(new MemoryProgressStore(), log, random: new SeededRandom(1));
        session.Provide(new PhysicsSettings { Deterministic = true });
        var options = new GameOptions { ContentFolder = LevelRun<GameManagerGP>.DataFolder, StartArena = true };
        ZembrakGame.Install(session, options);
        session.Scenes.LoadNow(ZembrakGame.FirstScene(session, options));
        var tour = Tour.Soak(new RunChecks(log), gameMinutes: 0.5);
        var scenes = new List<string>();
        // 36000 frames of 0.0166 s are about 598 s of game time; the loop normally ends earlier,
        // when DrivenFrame.Run returns false.
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            if (session.Scenes.Current is Scene scene)
            {
                // A name is added only when it differs from the last one, so a scene that lasts
                // many frames appears once.
                if (scenes.Count == 0 || scenes[^1] != scene.Name)
                    scenes.Add(scene.Name);
                meddle(scene, frame);
            }
            if (!DrivenFrame.Run(session, tour, 0.0166f, out _))
                break;
        }
        return new Toured(tour, session, scenes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheArena_IsPausedAndResumed_ThenLeftForTheMenu_ShotDownOrNot(bool shotDown)
    {
        bool paused = false, resumed = false, over = false;
        Toured run = SoakFromTheArena((scene, _) =>
        {
            if (scene.FindComponent<ArenaGame>() is not { } game)
                return;
            paused |= game.IsPaused;
            // Counts only after a pause was seen; otherwise the unpaused opening frames would pass
            // as a resume.
            resumed |= paused && !game.IsPaused;
            // Read before the damage below is sent, so a shot-down player shows up here on a later
            // frame.
            over |= game.IsOver;
            // shot down once the tour has paused and resumed
            if (shotDown && resumed && !game.IsOver && scene.FindWithTag(EnemyForces.PlayerTag) is { } player)
                player.SendDamage(new DamagePackage(ArenaScene.PlayerArmour, null));
        });

        Assert.True(run.Tour.Passed, run.Tour.Line);
        Assert.True(paused && resumed, "the tour never paused and resumed the arena");
        Assert.Equal(shotDown, over);
        Assert.Equal([SceneNames.Arena, SceneNames.Menu], run.Scenes);
        Assert.Equal(1, run.Tour.ArenaVisits);
        Assert.Contains("arena visits: 1", run.Tour.Line);
    }

    [Fact]
    public void AnArenaWhoseScreensNeverShow_FailsTheSoak_NamingTheSceneAndTheWait()
    {
        // no pause screen ever comes: the HUD is gone
        Toured run = SoakFromTheArena((scene, _) =>
        {
            // Runs before every frame, so a HUD that gets enabled again is switched off before the
            // tour can use it.
            if (scene.FindComponent<GameUI>() is { Enabled: true } ui)
                ui.Enabled = false;
        });

        Assert.False(run.Tour.Passed);
        Assert.StartsWith("soak: failed (stuck in the scene 'Arena' for 30 s of game time waiting for the pause "
            + "screen's \"Resume\")", run.Tour.Line);
        Assert.Equal(SceneNames.Arena, run.Session.Scenes.Current!.Name);
    }
}
