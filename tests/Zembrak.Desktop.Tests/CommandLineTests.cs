using Zembrak.Desktop.Hosting;
using Zembrak.Desktop.Tests.Support;

namespace Zembrak.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Help_ListsEveryOption_ButNotTheDeveloperOnes()
    {
        GameRun run = GameProcess.Run("--help");

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string option in new[] { "--data-dir", "--level", "--frames", "--screenshot", "--headless", "--dt", "--fullscreen" })
            Assert.Contains(option, run.Stdout);
        Assert.DoesNotContain("--test-scene", run.Stdout);
        Assert.DoesNotContain("--uncapped", run.Stdout);
    }

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "21")]
    [InlineData("--level", "seven")]
    public void BadLevel_PrintsOneLine_AndFails(string option, string value)
    {
        GameRun run = GameProcess.Run("--headless", option, value);

        Assert.NotEqual(0, run.ExitCode);
        string line = Assert.Single(run.StderrLines);
        Assert.Contains("--level", line);
        Assert.Contains(value, line);
    }

    [Fact]
    public void DataFolderUnderAFile_PrintsOneLine_AndExitsWithTwo()
    {
        using var temp = new TempFolder();
        string file = temp["not-a-folder"];
        File.WriteAllText(file, "x");

        GameRun run = GameProcess.Run("--headless", "--data-dir", Path.Combine(file, "zembrak"));

        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.StderrLines);
        Assert.Contains(file, line);
        Assert.Contains("is a file, not a folder", line);
    }

    [Fact]
    public void WindowWithoutADisplay_SaysSoInOneLine_AndExitsWithFour()
    {
        using var temp = new TempFolder();

        GameRun run = GameProcess.RunWithoutDisplay("--frames", "3", "--data-dir", temp["data"]);

        Assert.Equal(4, run.ExitCode);
        Assert.Equal(DisplayProbe.NoDisplayMessage, Assert.Single(run.StderrLines));
    }

    [Fact]
    public void Headless_RunsTheGivenFrames_AndKeepsItsFilesInTheDataFolder()
    {
        using var temp = new TempFolder();
        string data = temp["data"];

        GameRun run = GameProcess.Run("--headless", "--level", "3", "--frames", "90", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless run: 90 frames, 1.50 s of game time", run.Stdout);
        Assert.True(File.Exists(Path.Combine(data, "progress.db")), run.ToString());
        Assert.True(File.Exists(Path.Combine(data, "zembrak.log")), run.ToString());
    }

    [Theory]
    [InlineData("--level 0")]
    [InlineData("--level 21")]
    [InlineData("--level 2.5")]
    [InlineData("--frames 0")]
    [InlineData("--frames -3")]
    [InlineData("--dt 0")]
    [InlineData("--dt -0.1")]
    [InlineData("--dt 1")]
    [InlineData("--dt NaN")]
    [InlineData("--no-such-option")]
    public void Parse_RefusesBadValues_WithOneLine(string args)
    {
        (HostOptions? options, string? error) = CommandLine.Parse(args.Split(' '));

        Assert.Null(options);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Parse_ReadsEveryOption()
    {
        (HostOptions? options, string? error) = CommandLine.Parse(
        [
            "--data-dir", "here", "--level", "20", "--frames", "300", "--screenshot", "a/b.png", "--headless",
            "--dt", "0.02", "--fullscreen",
        ]);

        Assert.Null(error);
        Assert.Equal(new HostOptions
        {
            DataDir = "here",
            Level = 20,
            Frames = 300,
            Screenshot = "a/b.png",
            Headless = true,
            FixedDt = 0.02f,
            Fullscreen = true,
        }, options);
    }

    [Fact]
    public void Parse_LeavesOutWhatIsNotGiven()
    {
        (HostOptions? options, _) = CommandLine.Parse([]);

        Assert.Equal(new HostOptions(), options);
    }
}
