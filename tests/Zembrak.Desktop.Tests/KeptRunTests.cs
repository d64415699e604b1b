/*
 * Plays the game in child processes against a throwaway data folder, then checks that the replay
 * files left in its replays/ folder lead back to the end they recorded. A first run writes under
 * temp["data"], Kept lists what it left, and the replays run with other data folders, so the list
 * holds the first run's files alone. Two tests skip the second process: they load the file with
 * ReplayFile and step it here through TheatrePlayer or TheatreView. The evidence is exit codes,
 * lines of stdout and stderr, and state hashes. The fault tests need the same drill variable set
 * for the replay as for the recording.
 */
using Zembrak.Desktop.Hosting;
using Zembrak.Desktop.Hosting.Theatre;
using Zembrak.Desktop.Tests.Support;
using Zembrak.Game.Replays;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Replay;

namespace Zembrak.Desktop.Tests;

/// <summary>Every level and arena run keeps its replay in replays/; each plays back to the state it ended on, and a
/// run that meets a fault keeps one that meets it again.</summary>
public sealed class KeptRunTests
{
    /// <summary>
    /// Ordinal order makes the list the same whatever order the file system returns. GetFiles
    /// throws when replays/ does not exist, so this is for folders where a run should have been
    /// kept.
    /// </summary>
    private static string[] Kept(string data) =>
        Directory.GetFiles(Path.Combine(data, "replays"), "2*.replay").Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void RunsBegunFromTheMenu_AreKept_AndEachReplaysToItsRecordedHash()
    {
        // the soak plays the menu, the tutorial, levels and the arena in one session: every run starts mid-session
        using var temp = new TempFolder();
        GameRun soak = GameProcess.Run("--headless", "--soak", "3", "--seed", "2", "--data-dir", temp["data"]);
        // The exit code comes first, with the process's output as the message: a soak that failed
        // would otherwise show up as a puzzling lack of files.
        Assert.True(soak.ExitCode == 0, soak.ToString());
        string[] kept = Kept(temp["data"]);
        Assert.Contains(kept, f => f.Contains("-level01-completed-", StringComparison.Ordinal));
        Assert.True(kept.Length >= 3, string.Join("\n", kept));

        // A fresh process plays each file, so nothing left over in memory from the soak can help
        // the hashes agree.
        foreach (string replay in kept)
        {
            Assert.Contains("start inframe ", File.ReadAllText(replay));
            GameRun played = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["play"]);
            Assert.True(played.ExitCode == 0, replay + "\n" + played);
            Assert.Contains("replay: the state matches the recording", played.Stdout);
        }
    }

    [Fact]
    public void AKeptRun_PlayedThroughTheTheatresOwnPlayer_EndsOnItsRecordedHash()
    {
        using var temp = new TempFolder();
        GameRun soak = GameProcess.Run("--headless", "--soak", "2", "--seed", "6", "--data-dir", temp["data"]);
        Assert.True(soak.ExitCode == 0, soak.ToString());
        // "-level0" leaves out arena and other runs. First throws if the soak kept no such level,
        // which fails the test.
        string replay = Kept(temp["data"]).First(f => f.Contains("-level0", StringComparison.Ordinal));
        string content = Path.Combine(AppContext.BaseDirectory, "data");
        // The stamp is taken from the content folder the player is started on below, so the file
        // is checked against the data it will run with.
        ReplayFile file = ReplayFile.Load(replay, GameVersion.Stamp(content), simulation: SimulationVersion.Current);

        using var player = TheatrePlayer.Start(file, content, ZembrakSettings.Defaults, new MemoryLog());
        // Step does the work and returns false once there is nothing more to play, so the body
        // stays empty.
        while (player.Step())
        {
        }

        // The count shows that the player went through all the recorded frames and did not stop
        // early. In the message below, a missing end hash prints as zero.
        Assert.Equal(file.Frames.Count, player.Played);
        Assert.True(player.Matches, $"{StateHash.Format(StateHash.Of(player.Session))} against {StateHash.Format(file.EndHash ?? 0)}");
    }

    [Fact]
    public void TheTheatresSeeks_BackAndOn_ComeToTheSameEnd()
    {
        // a seek back builds the run's session again and plays it from the start: the end is the recorded one
        using var temp = new TempFolder();
        GameRun run = GameProcess.Run("--headless", "--level", "3", "--frames", "900", "--seed", "8", "--data-dir", temp["data"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        string content = Path.Combine(AppContext.BaseDirectory, "data");
        ReplayFile file = ReplayFile.Load(Assert.Single(Kept(temp["data"])), GameVersion.Stamp(content),
            simulation: SimulationVersion.Current);
        // The view gets a factory and not a player, so that it can start the run afresh when a
        // seek goes back.
        var view = new TheatreView(file, () => TheatrePlayer.Start(file, content, ZembrakSettings.Defaults, new MemoryLog()),
            new MemoryLog());

        view.Seek(600);
        view.FinishSeek();
        // The target is five seconds before frame 600, worked out through the view's own clock. At
        // about 60 frames a second that is 300 frames less, near frame 300; the range of 280 to
        // 320 below leaves room for uneven frame times.
        view.Seek(view.FrameAtSeconds(view.SecondsAt(600) - 5.0));
        view.FinishSeek();
        // Read before the next seek, which moves the player on to the end.
        int back = view.Player.Played;
        view.Seek(file.Frames.Count);
        view.FinishSeek();

        Assert.InRange(back, 280, 320);
        Assert.True(view.Player.Matches);
        view.Player.Dispose();
    }

    [Fact]
    public void AFaultTheGameContains_KeepsTheRunsReplay_NamedOnStderr_WhichMeetsTheSameFault()
    {
        using var temp = new TempFolder();
        // The drill reaches the game through its environment and is not part of the replay, which
        // is why the replay below is run both with it and without it.
        var drill = new Dictionary<string, string> { ["ZEMBRAK_FAULT_DRILL"] = "hook:200" };
        GameRun run = GameProcess.RunWith(drill, "--headless", "--autoplay", "--level", "2", "--seed", "3", "--dt",
            "0.0166", "--data-dir", temp["data"]);
        string replay = Assert.Single(Kept(temp["data"]));
        Assert.Contains("-level02-fault.replay", replay);
        // The line on stderr holds the argument ready to paste, with the path in quotes.
        Assert.Contains(run.StderrLines, l => l.Contains($"--replay '{replay}'", StringComparison.Ordinal));

        GameRun again = GameProcess.RunWith(drill, "--headless", "--replay", replay, "--data-dir", temp["play"]);
        GameRun without = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["plain"]);

        // Meeting the recorded fault again counts as success, so the exit code is 0 although the
        // run ended in a fault.
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Contains("replay: the fault is reproduced (Drill on 'Fault drill' in its frame hook failed", again.Stdout);
        // a build without the fault plays on past it: not a reproduction
        Assert.NotEqual(0, without.ExitCode);
    }

    [Fact]
    public void ACrashOfTheProcess_ClosesTheRunsReplayWithAFaultEnd_AndItsReplayCrashesTheSameWay()
    {
        using var temp = new TempFolder();
        var drill = new Dictionary<string, string> { ["ZEMBRAK_FAULT_DRILL"] = "crash:300" };
        GameRun run = GameProcess.RunWith(drill, "--headless", "--autoplay", "--level", "2", "--seed", "3", "--dt",
            "0.0166", "--data-dir", temp["data"]);

        // Here the process itself goes down with code 1, unlike the contained fault of the test
        // above.
        Assert.Equal(1, run.ExitCode);
        string replay = Assert.Single(Kept(temp["data"]));
        // The last line shows that the recording was closed properly on the way down and not cut
        // off in the middle of a frame.
        Assert.Equal("end fault", File.ReadLines(replay).Last());
        string stopped = Assert.Single(run.StderrLines, l => l.StartsWith("zembrak stopped", StringComparison.Ordinal));
        Assert.Contains($"the run's replay: '{replay}'", stopped);

        GameRun again = GameProcess.RunWith(drill, "--headless", "--replay", replay, "--data-dir", temp["play"]);
        Assert.Equal(1, again.ExitCode);
        // Frame 300 is the number in "crash:300": the replay has to count frames as the live run
        // did to stop at the same one.
        Assert.Contains(again.StderrLines, l => l.StartsWith("zembrak stopped: InvalidOperationException: the fault drill at frame 300", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void ARunInTheWindow_ReplaysToItsHash_HeadlessAndInTheWindow()
    {
        // the window's ad layer keeps the frames' time and its drawing leaves the simulation as it was
        using var temp = new TempFolder();
        GameRun live = GameProcess.RunInWindow("--autoplay", "--level", "2", "--frames", "900", "--seed", "4",
            "--data-dir", temp["data"]);
        // the pilot is stopped by --frames before the level's end: the run is kept as quit
        Assert.Contains("state hash", live.Stdout);
        string replay = Assert.Single(Kept(temp["data"]));
        Assert.Contains("-level02-quit-", replay);
        // Contains on an array of lines compares whole lines, so "ads skipped" has to stand on a
        // line of its own.
        Assert.Contains("ads skipped", File.ReadAllLines(replay));

        GameRun headless = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["headless"]);
        GameRun window = GameProcess.RunInWindow("--replay", replay, "--data-dir", temp["window"]);

        Assert.Contains("replay: the state matches the recording", headless.Stdout);
        Assert.Contains("replay: the state matches the recording", window.Stdout);
    }

    [Fact]
    public void ReplaysAndBenchmarks_KeepNoRunsOfTheirOwn()
    {
        using var temp = new TempFolder();
        GameRun first = GameProcess.Run("--headless", "--level", "3", "--frames", "120", "--data-dir", temp["data"]);
        string replay = Assert.Single(Kept(temp["data"]));

        // The replay gets a data folder that no run has written to. A missing replays/ folder
        // below then proves that playing kept nothing.
        GameRun played = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["data2"]);

        Assert.True(first.ExitCode == 0 && played.ExitCode == 0, first + "\n" + played);
        Assert.False(Directory.Exists(Path.Combine(temp["data2"], "replays")));
    }
}
