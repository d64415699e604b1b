/*
 * Plays the game without a window to record a replay, then runs it again on that file and judges
 * both by exit code, stdout and stderr. Recording and replay get separate data folders ("rec" and
 * "play") under one TempFolder, so the replay file is what links the two runs. Several tests
 * rewrite the file's text in between, to make it foreign, cut short or broken. Hash takes the end
 * state out of stdout so that two runs can be compared.
 */
using System.Text.RegularExpressions;
using Zembrak.Desktop.Tests.Support;

namespace Zembrak.Desktop.Tests;

/// <summary>Seeded runs, recordings and their replays, through the real command line.</summary>
public sealed partial class ReplayTests
{
    [Theory]
    [InlineData("levels.json")]
    [InlineData("enemies.json")]
    [InlineData("tuning.json")]
    public void TheBuildStamp_ChangesWithEachShippedTable(string file)
    {
        // a replay of other numbers drifts to another end; the stamp turns it away with a reason instead
        using var temp = new TempFolder();
        string data = temp["data"];
        Directory.CreateDirectory(data);
        // The test spoils a table, so it works on a copy; the tables next to the test binaries
        // stay whole for other tests.
        foreach (string f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data")))
            File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        string before = Zembrak.Desktop.Hosting.GameVersion.Stamp(data);

        // A trailing space leaves the JSON's values as they were, so the stamp must change even
        // when the table's numbers do not.
        File.AppendAllText(Path.Combine(data, file), " ");

        Assert.NotEqual(before, Zembrak.Desktop.Hosting.GameVersion.Stamp(data));
    }

    /// <summary>
    /// Group 1 is the 16 lower-case hex digits (64 bits) without the label; a shorter or upper-case
    /// hash does not match.
    /// </summary>
    [GeneratedRegex("state hash: ([0-9a-f]{16})")]
    private static partial Regex HashLine();

    private static string Hash(GameRun run)
    {
        Match m = HashLine().Match(run.Stdout);
        // Without this check a run that printed no hash would give an empty string, and two such
        // runs would compare as equal.
        Assert.True(m.Success, run.ToString());
        return m.Groups[1].Value;
    }

    [Fact]
    public void AReplayStartingInASceneTheGameLacks_IsRefusedInOneLine()
    {
        using var temp = new TempFolder();
        string replay = temp["elsewhere.replay"];
        GameRun recorded = GameProcess.Run("--headless", "--level", "2", "--frames", "30", "--seed", "5",
            "--record", replay, "--data-dir", temp["rec"]);
        // Checked before the replay, so that a failed recording is not mistaken for a refused
        // replay.
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        // Just the scene's name is swapped and the other lines stay as recorded, so the refusal
        // comes from the name. ReadAllLines has closed the file before WriteAllLines opens the
        // same path.
        File.WriteAllLines(replay, File.ReadAllLines(replay).Select(l => l.StartsWith("scene ", StringComparison.Ordinal) ? "scene Nowhere" : l));

        GameRun replayed = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["play"]);

        Assert.True(replayed.ExitCode == 1, replayed.ToString());
        // Assert.Single fails unless stderr holds exactly one line, and hands that line back for
        // the text check.
        Assert.Contains("'Nowhere'", Assert.Single(replayed.StderrLines));
    }

    /// <summary>
    /// The attribute tells the platform analyser that GetUnixFileMode below is not for Windows.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AMonkeyRunKeepsItsReplayInAFolderOfItsOwn_OpenToThePlayerAlone()
    {
        using var temp = new TempFolder();

        GameRun run = GameProcess.Run("--headless", "--monkey", "2", "--seed", "3", "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The name carries the run's seed: --seed 3 gives monkey-3.replay, without a --record
        // option.
        Assert.True(File.Exists(temp["data/replays/monkey-3.replay"]), run.ToString());
        // Compared as a whole, not flag by flag: the mode must be exactly 700 in octal, so one
        // extra bit for group or others fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(temp["data/replays"]));
    }

    [Fact]
    public void ARecordedRunThatStopsOnAFault_LeavesAWholeReplay()
    {
        using var temp = new TempFolder();
        string replay = temp["fault.replay"];

        // A hundred million frames keep the frame limit from ending the run before the fault does.
        GameRun run = GameProcess.Run("--test-scene", "worker-fault", "--headless", "--frames", "100000000",
            "--record", replay, "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 1, run.ToString());
        // The end line is the file's last, so finding it there shows that the recording was closed
        // off in spite of the fault.
        Assert.Equal("end fault", File.ReadLines(replay).Last());
    }

    [Fact]
    public void AReplayCutShort_PlaysToItsLastWholeFrame_AndFailsWithNothingToCompare()
    {
        using var temp = new TempFolder();
        string replay = temp["cut.replay"];
        GameRun recorded = GameProcess.Run("--headless", "--level", "2", "--frames", "120", "--seed", "5",
            "--record", replay, "--data-dir", temp["rec"]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        // as a recording killed mid-line leaves it: no end line, the last frame cut
        string text = File.ReadAllText(replay);
        // Cutting at the line break before the end line leaves the 120th frame's line as the last
        // text, with no break after it.
        text = text[..text.LastIndexOf("\nend ", StringComparison.Ordinal)];
        // Seven characters less leave frame 120 incomplete, which makes 119 the last whole frame,
        // the number expected below.
        File.WriteAllText(replay, text[..(text.Length - 7)]);

        GameRun replayed = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["play"]);

        Assert.True(replayed.ExitCode == 1, replayed.ToString());
        string line = Assert.Single(replayed.StderrLines);
        Assert.Contains("after frame 119", line);
        Assert.Contains("nothing to compare", line);
    }

    [Fact]
    public void AutoplayedTutorial_RecordedAndReplayed_EndsOnTheSameHash()
    {
        using var temp = new TempFolder();
        string replay = temp["tutorial.replay"];

        // No frame count is given here; the line asserted on stdout shows that the level was
        // played to its completion.
        GameRun recorded = GameProcess.Run("--headless", "--autoplay", "--level", "1", "--dt", "0.0166", "--seed", "5",
            "--record", replay, "--data-dir", temp["rec"]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        Assert.Contains("autoplay: level 1 completed after", recorded.Stdout);

        GameRun replayed = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["play"]);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        // The hashes are compared here from the two outputs, apart from the game's own verdict on
        // the next line, so a replay that wrongly reports a match is still caught.
        Assert.Equal(Hash(recorded), Hash(replayed));
        Assert.Contains("replay: the state matches the recording", replayed.Stdout);
    }

    [Fact]
    public void Recording_KeepsTheMappingsChoices_AndReplaysWhicheverTheyWere()
    {
        using var temp = new TempFolder();
        string replay = temp["choices.replay"];
        string settings = temp["controls.json"];
        // mouseSensitivity is left out on purpose of the check below: the header must state it as
        // 1 although the settings file does not.
        File.WriteAllText(settings, """{ "controls": { "heightHold": false, "mouse": "touch", "invertMouse": true } }""");

        GameRun recorded = GameProcess.Run("--headless", "--level", "2", "--frames", "30", "--record", replay,
            "--settings", settings, "--data-dir", temp["rec"]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        // The header ends at the line "frames"; stopping there keeps a line from the frame data
        // from satisfying the checks.
        string[] header = File.ReadAllLines(replay).TakeWhile(l => l != "frames").ToArray();
        Assert.Contains("mapping heightHold off", header);
        Assert.Contains("mapping mouse touch", header);
        Assert.Contains("mapping mouseSensitivity 1", header);
        Assert.Contains("mapping invertMouse on", header);

        // the frames hold what the mapping gave; the replay's own settings do not matter
        GameRun replayed = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["play"]);
        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains("replay: the state matches the recording", replayed.Stdout);
    }

    [Fact]
    public void ARunAtVeteran_IsRecordedAsSuch_AndReplaysAtIt()
    {
        using var temp = new TempFolder();
        string replay = temp["veteran.replay"];

        GameRun recorded = GameProcess.Run("--headless", "--autoplay", "--level", "3", "--frames", "900", "--dt",
            "0.0166", "--seed", "2", "--difficulty", "veteran", "--record", replay, "--data-dir", temp["rec"]);
        // Neither difficulty, level nor seed is passed again, so the replay has to take them from
        // the file.
        GameRun replayed = GameProcess.Run("--headless", "--replay", replay, "--data-dir", temp["play"]);

        Assert.Contains("difficulty veteran", File.ReadAllLines(replay));
        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Equal(Hash(recorded), Hash(replayed));
    }

    [Fact]
    public void SameSeedAndFrameTime_GiveTheSameHash()
    {
        using var temp = new TempFolder();
        // Seed and data folder vary, the rest is fixed. Separate folders keep what the first run
        // saves from reaching the second.
        string[] Args(string seed, string data) =>
            ["--headless", "--level", "4", "--frames", "400", "--dt", "0.0166", "--seed", seed, "--data-dir", temp[data]];

        string a = Hash(GameProcess.Run(Args("9", "a")));
        string b = Hash(GameProcess.Run(Args("9", "b")));

        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData("sim 0", "was recorded for simulation version 0; this game plays version 1: not replayed")]
    [InlineData("old version 0.0.1/000000000000", "recorded by another version of the game")]
    [InlineData("not a replay", "is not a Zembrak replay file")]
    [InlineData("start inframe 9", "cannot read 'start inframe 9'")]
    [InlineData("run level02", "cannot read the run's summary")]
    public void ForeignOrBrokenReplay_IsRefusedInOneLine(string change, string expected)
    {
        using var temp = new TempFolder();
        string good = temp["good.replay"];
        GameRun recorded = GameProcess.Run("--headless", "--level", "2", "--frames", "30", "--record", good,
            "--data-dir", temp["rec"]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        List<string> lines = File.ReadAllLines(good).ToList();
        string bad = temp["bad.replay"];
        // The edits below are placed by this index, so it is found before lines are added or
        // removed.
        int sim = lines.FindIndex(l => l.StartsWith("sim ", StringComparison.Ordinal));
        // The first word of the change picks the edit. "sim 0" replaces the simulation line,
        // "start inframe 9" goes in right after it, "run level02" goes in just above the last
        // line, and "not a replay" overwrites the first line.
        if (change.StartsWith("sim", StringComparison.Ordinal))
            lines[sim] = change;
        else if (change.StartsWith("old ", StringComparison.Ordinal))
        {
            // a file from before the simulation version: its build decides
            lines[0] = "zembrak-replay 2";
            // The version stays at index 1 once the simulation line, which comes after it, is
            // gone. "old version 0.0.1/000000000000" loses its first four characters and becomes
            // the new version line.
            lines.RemoveAt(sim);
            lines[1] = change["old ".Length..];
        }
        else if (change.StartsWith("start", StringComparison.Ordinal))
            lines.Insert(sim + 1, change);
        else if (change.StartsWith("run", StringComparison.Ordinal))
            lines.Insert(lines.Count - 1, change);
        else
            lines[0] = change;
        File.WriteAllLines(bad, lines);

        GameRun run = GameProcess.Run("--headless", "--replay", bad, "--data-dir", temp["play"]);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(expected, Assert.Single(run.StderrLines));
        // No hash on stdout shows that the file was turned away and not played to an end.
        Assert.DoesNotContain("state hash", run.Stdout);
    }

    [Fact]
    public void AReplayFromAnotherBuild_OfTheSameSimulationVersion_PlaysAndIsChecked()
    {
        // kept runs outlive updates that leave the simulation alone
        using var temp = new TempFolder();
        string good = temp["good.replay"];
        GameRun recorded = GameProcess.Run("--headless", "--level", "2", "--frames", "60", "--record", good,
            "--data-dir", temp["rec"]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        string[] lines = File.ReadAllLines(good);
        // Just the build's version differs. The simulation line is kept, and that is what
        // separates this file from the "old" case above, which has none and is refused.
        lines[1] = "version 0.0.1/000000000000";
        File.WriteAllLines(good, lines);

        GameRun replayed = GameProcess.Run("--headless", "--replay", good, "--data-dir", temp["play"]);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains("replay: the state matches the recording", replayed.Stdout);
    }

    [Fact]
    public void ReplayWithItsOwnSeed_IsACommandLineError()
    {
        // No recording is made for this: the two options contradict each other whatever the file
        // holds, and the one error line must name --replay.
        GameRun run = GameProcess.Run("--headless", "--replay", "x.replay", "--seed", "3");

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--replay", Assert.Single(run.StderrLines));
    }
}
