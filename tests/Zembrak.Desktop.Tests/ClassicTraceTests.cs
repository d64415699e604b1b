/*
 * Tests the per-frame text trace from both ends. The comparison tests write two small traces to a
 * temporary folder and hand them to scripts/classic-trace.sh through bash, checking its message
 * and exit code. The others start the real game headless with --trace or --replay-any-build and
 * look at the files, output and exit codes it leaves. Each run keeps its data in a temporary
 * folder, apart from the one that is refused for its command line.
 */
using System.Diagnostics;
using Zembrak.Desktop.Tests.Support;

namespace Zembrak.Desktop.Tests;

/// <summary>--trace through the real command line, and the trace check's comparison of two traces.</summary>
public sealed class ClassicTraceTests
{
    /// <summary>
    /// Climbs from the folder the tests run in towards the root and takes the first
    /// scripts/classic-trace.sh it meets, so the working directory does not matter. Without one it
    /// throws, and the comparison tests fail with a clear reason.
    /// </summary>
    private static string Script
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "scripts", "classic-trace.sh");
                if (File.Exists(candidate))
                    return candidate;
            }
            throw new FileNotFoundException("scripts/classic-trace.sh is not above the test folder");
        }
    }

    /// <summary>
    /// Runs the script on two traces given as text. The last argument is the label that opens its
    /// message. The output is trimmed, so equal traces come back as an empty string.
    /// </summary>
    private static (int Code, string Output) Compare(string baseTrace, string headTrace)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp["base"], baseTrace);
        File.WriteAllText(temp["head"], headTrace);
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { Script, "--compare", temp["base"], temp["head"], "level5-seed2" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read to the end before waiting: a script that filled the pipe while nobody read it would
        // never exit.
        string output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    /// <summary>
    /// One trace line: fields of name=value parted by tabs and closed by a newline, the frame
    /// number first.
    /// </summary>
    private const string frame_one = "frame=1\tscene=GP\tMyTimer=229.9834\thealthvalue=130.0\n";
    private const string frame_two = "frame=2\tscene=GP\tMyTimer=229.9668\thealthvalue=130.0\n";

    /// <summary>
    /// When the names agree, the differing field is named; when they do not, its place is given,
    /// counted from 1 with frame as the first. In the third row Ours=1 comes after frame and scene,
    /// so it is field 3. A trace that ends early is reported by the last line both have.
    /// </summary>
    [Theory]
    [InlineData(frame_one + frame_two, frame_one + frame_two, 0, "")]
    [InlineData(frame_one + frame_two, frame_one + "frame=2\tscene=GP\tMyTimer=229.9668\thealthvalue=0.0\n", 1,
        "level5-seed2: frame 2: field healthvalue: base 130.0, head 0.0")]
    [InlineData(frame_one + frame_two, frame_one + "frame=2\tscene=GP\tOurs=1\tMyTimer=229.9668\thealthvalue=130.0\n", 1,
        "level5-seed2: frame 2: field 3: base MyTimer=229.9668, head Ours=1")]
    [InlineData(frame_one, frame_one + frame_two, 1, "level5-seed2: the base trace ends after line 1; the head trace goes on with frame=2")]
    [InlineData(frame_one + frame_two, frame_one, 1, "level5-seed2: the head trace ends after line 1; the base trace goes on with frame=2")]
    public void Comparison_NamesTheFirstFrameAndFieldThatDiffer(string baseTrace, string headTrace, int code,
                                                                 string expected)
    {
        (int exit, string output) = Compare(baseTrace, headTrace);

        Assert.Equal(expected, output);
        Assert.Equal(code, exit);
    }

    [Fact]
    public void TraceOption_WritesOneLinePerFrame_TheSameOnEveryRun()
    {
        using var temp = new TempFolder();
        // Each run gets its own data folder, so progress saved by the first cannot change the
        // second.
        string[] Args(string name) =>
            ["--headless", "--level", "3", "--frames", "90", "--dt", "0.0166", "--seed", "4", "--data-dir", temp[name + "-data"],
             "--trace", temp[name + ".trace"]];

        GameRun a = GameProcess.Run(Args("a"));
        GameRun b = GameProcess.Run(Args("b"));

        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        string[] lines = File.ReadAllLines(temp["a.trace"]);
        Assert.Equal(90, lines.Length);
        Assert.StartsWith("frame=1\tscene=GP\t", lines[0]);
        Assert.StartsWith("frame=90\t", lines[^1]);
        Assert.Equal(lines, File.ReadAllLines(temp["b.trace"]));
    }

    [Fact]
    public void ReplayAnyBuild_PlaysARecordingOfAnotherBuild_AndTellsTheEndState()
    {
        using var temp = new TempFolder();
        string good = temp["good.replay"];
        GameRun recorded = GameProcess.Run("--headless", "--level", "2", "--frames", "30", "--record", good,
            "--data-dir", temp["rec"]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        string[] lines = File.ReadAllLines(good);
        // The recording is made to look foreign by changing its version line, its sim line and the
        // end state in its last line. The inputs between them stay as recorded.
        lines[1] = "version 0.0.1/000000000000";
        lines[Array.FindIndex(lines, l => l.StartsWith("sim ", StringComparison.Ordinal))] = "sim 0";
        // the other build ended elsewhere
        lines[^1] = "end 0123456789abcdef";
        string old = temp["old.replay"];
        File.WriteAllLines(old, lines);

        GameRun refused = GameProcess.Run("--headless", "--replay", old, "--data-dir", temp["refused"]);
        GameRun played = GameProcess.Run("--headless", "--replay", old, "--replay-any-build", "--data-dir", temp["play"],
            "--trace", temp["old.trace"]);

        // The same file is refused without --replay-any-build and played with it. The altered end
        // state does not make the second run fail, and its trace has one line for each of the 30
        // recorded frames.
        Assert.NotEqual(0, refused.ExitCode);
        Assert.True(played.ExitCode == 0, played.ToString());
        Assert.Contains("replay: recorded by another build", played.Stdout);
        Assert.Equal(30, File.ReadAllLines(temp["old.trace"]).Length);
    }

    [Fact]
    public void TraceOntoTheProgress_IsRefused_AndTheProgressKept()
    {
        using var temp = new TempFolder();
        GameRun first = GameProcess.Run("--headless", "--level", "2", "--frames", "5", "--data-dir", temp["data"]);
        Assert.True(first.ExitCode == 0, first.ToString());
        string progress = Path.Combine(temp["data"], "progress.db");
        // The bytes are taken after a first run has made the file, so the last check can show that
        // the refused run left it as it was.
        byte[] kept = File.ReadAllBytes(progress);

        GameRun run = GameProcess.Run("--headless", "--level", "2", "--frames", "5", "--data-dir", temp["data"],
            "--trace", progress);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--trace will not write over", Assert.Single(run.StderrLines));
        Assert.Equal(kept, File.ReadAllBytes(progress));
    }

    [Fact]
    public void ReplayAnyBuild_WithoutAReplay_IsACommandLineError()
    {
        GameRun run = GameProcess.Run("--headless", "--replay-any-build");

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--replay-any-build needs --replay", Assert.Single(run.StderrLines));
    }
}
