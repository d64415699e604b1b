/*
 * Lets the Autopilot play levels and arenas with no window and checks both how it ends and the
 * line it reports. The set-up order is the same throughout: build a session on in-memory services,
 * provide what it needs, register or install the scenes, load the first one, and only then create
 * the pilot. DrivenFrame.Run then advances session and pilot together until it returns false. A
 * fixed seed, a fixed frame time and deterministic physics make the full games repeatable.
 */
using Zembrak.Game.Autoplay;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Autoplay;

public sealed class AutopilotTests
{
    /// <summary>
    /// Keeps the session and log as well as the pilot, so a test can inspect the final scene and
    /// not just the pilot's own verdict.
    /// </summary>
    private sealed record Flown(Autopilot Pilot, GameSession Session, MemoryLog Log, int Frames);

    /// <summary>Level <paramref name="number"/> flown by the pilot as the headless host runs it, to its end.</summary>
    private static Flown Fly(int number, int seed)
    {
        var log = new MemoryLog();
        var session = new GameSession(new MemoryProgressStore(), log, analytics: new MemoryAnalytics(),
            random: new SeededRandom(seed));
        // Needed for repeatable flights: the seed fixes the random numbers, and this setting asks
        // the physics to be deterministic too.
        session.Provide(new PhysicsSettings { Deterministic = true });
        ZembrakGame.Install(session, new GameOptions { ContentFolder = LevelRun<GameManagerGP>.DataFolder });
        string first = ZembrakGame.FirstScene(session, new GameOptions
        {
            ContentFolder = LevelRun<GameManagerGP>.DataFolder, StartLevel = number,
        });
        session.Scenes.LoadNow(first);
        // The limit is game time, not real time: 400 seconds at 0.0166 a frame is about 24,100
        // frames.
        var pilot = new Autopilot(number, log, maxGameSeconds: 400f);
        int frames = 0;
        // Counts the frames after which the run goes on; the last one, which returns false, is not
        // included.
        while (DrivenFrame.Run(session, pilot, 0.0166f, out _))
            frames++;
        return new Flown(pilot, session, log, frames);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Pilot_CompletesTheLevel_AndSaysSoInItsLastLine(int level)
    {
        Flown run = Fly(level, seed: 1);

        Assert.True(run.Pilot.Completed, run.Pilot.Line);
        // Anchored at both ends, so added or reordered text fails. A matching line would be
        // "autoplay: level 1 completed after 83.4 s of game time, 12 kills, 64% health left, 9
        // hits taken, 3 missiles fired, 2 hit".
        Assert.Matches($@"^autoplay: level {level} completed after \d+\.\d s of game time, \d+ kills, "
            + @"\d+% health left, \d+ hits taken, \d+ missiles fired, \d+ hit$", run.Pilot.Line);
        Assert.Equal(run.Pilot.Line, run.Log.Lines[^1]);
        // Evidence from the game itself: the level's completion panel must be showing, whatever
        // the pilot claims.
        Assert.True(run.Session.Scenes.Current!.FindWithTag(LevelController.Tag)!.GetComponent<LevelController>()!
            .GameCompletePanel.ActiveInHierarchy);
    }

    [Fact]
    public void SameSeedAndFrameTime_FlyTheSameLevelToTheSameEnd()
    {
        Flown a = Fly(2, seed: 7);
        Flown b = Fly(2, seed: 7);

        Assert.Equal(a.Pilot.Line, b.Pilot.Line);
        Assert.Equal(a.Frames, b.Frames);
        // The report line is rounded and brief, so two flights could drift apart and still print
        // the same text; the state hash compares the sessions themselves.
        Assert.Equal(Platform.Replay.StateHash.Of(a.Session), Platform.Replay.StateHash.Of(b.Session));
    }

    [Fact]
    public void InTheArena_ThePilotFliesTheAircraft_DownsRaiders_AndEndsAsAFinishedRun()
    {
        var log = new MemoryLog();
        var session = new GameSession(new MemoryProgressStore(), log, analytics: new MemoryAnalytics(),
            random: new SeededRandom(1));
        session.Provide(new PhysicsSettings { Deterministic = true });
        var options = new GameOptions { ContentFolder = LevelRun<GameManagerGP>.DataFolder, StartArena = true };
        ZembrakGame.Install(session, options);
        session.Scenes.LoadNow(ZembrakGame.FirstScene(session, options));
        var pilot = Autopilot.ForArena(log, maxGameSeconds: 40f);

        while (DrivenFrame.Run(session, pilot, 0.0166f, out _))
        {
        }

        // Success here does not require survival: being shot down and still flying at the limit
        // both count as a finished run.
        Assert.True(pilot.Succeeded, pilot.Line);
        Assert.True(pilot.Kills > 0, pilot.Line);
        // Accepts either ending, but the kill count must start with a digit from 1 to 9, which
        // rules out zero.
        Assert.Matches(@"^autoplay: arena (shot down in wave \d+|still flying in wave \d+ after 40 s) after \d+\.\d s of game time, [1-9]\d* kills$",
            pilot.Line);
    }

    [Fact]
    public void TwoPlayersVersus_ThePilotFliesBoth_ToTheEndOfTheMatch()
    {
        var log = new MemoryLog();
        var session = new GameSession(new MemoryProgressStore(), log, random: new SeededRandom(1));
        session.Provide(new PhysicsSettings { Deterministic = true });
        var options = new GameOptions
        {
            ContentFolder = LevelRun<GameManagerGP>.DataFolder, StartArena = true, ArenaPlayers = 2,
            ArenaMode = ArenaMode.Versus,
        };
        ZembrakGame.Install(session, options);
        session.Scenes.LoadNow(ZembrakGame.FirstScene(session, options));
        // A match ends on kills rather than on time, so the limit is a generous 900 seconds, and
        // IsOver below proves that the rules ended it.
        var pilot = Autopilot.ForArena(log, maxGameSeconds: 900f);

        while (DrivenFrame.Run(session, pilot, 0.0166f, out _))
        {
        }

        TwoPlayerArena rules = session.Scenes.Current!.FindComponent<TwoPlayerArena>()!;
        Assert.True(rules.IsOver, pilot.Line);
        Assert.True(pilot.Succeeded, pilot.Line);
        ArenaSeat winner = rules.Winner!;
        // The options name no kill target, so the default applies, and the match must stop as soon
        // as the winner reaches it.
        Assert.Equal(ArenaChoice.DefaultKillsToWin, winner.Kills);
        // both were flown: the loser's deaths are the winner's kills, and each was shot at by the other
        ArenaSeat loser = rules.Players.Single(p => p != winner);
        // At least, not exactly: a death that brought the winner no kill is allowed.
        Assert.True(loser.Deaths >= winner.Kills, pilot.Line);
        Assert.Matches(@"^autoplay: arena versus won by player [12], \d - \d after \d+\.\d s of game time, \d+ kills$",
            pilot.Line);
    }

    [Fact]
    public void LevelWithoutAnEndWithinTheLimit_FailsWithTheReason()
    {
        var log = new MemoryLog();
        var session = new GameSession(new MemoryProgressStore(), log);
        // A scene with one bare object has no level controller and no end panel, so only the time
        // limit can end the run.
        session.Scenes.Register("Empty", scene => scene.CreateObject("nothing"));
        session.Scenes.LoadNow("Empty");
        var pilot = new Autopilot(5, log, maxGameSeconds: 2f);

        // Frames of 0.1 seconds reach the 2 second limit in about 20 steps.
        while (DrivenFrame.Run(session, pilot, 0.1f, out _))
        {
        }

        Assert.False(pilot.Completed);
        // The failure line carries its reason in brackets and, unlike the completed one, leaves
        // out health and hits taken.
        Assert.Equal("autoplay: level 5 failed (no end panel after 2 s) after 2.0 s of game time, 0 kills, 0 missiles fired, 0 hit",
            pilot.Line);
    }
}
