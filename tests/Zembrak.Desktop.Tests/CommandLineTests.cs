/*
 * Tests the command line at three depths. CommandLine.Parse is called directly for what is
 * accepted or refused, HostOptions and GameLauncher.WithDisplay are asked how the choices combine,
 * and GameProcess starts the real game to check its exit codes, its single line on stderr and the
 * files it keeps. Tests that need a game still running launch one with a huge frame count, poll
 * its files until it is under way, and kill it in a finally block. Data folders lie in a
 * TempFolder, so runs do not share progress or locks.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Zembrak.Desktop.Hosting;
using Zembrak.Desktop.Tests.Support;
using Zembrak.Game.Data;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Help_ListsEveryOption_ButNotTheDeveloperOnes()
    {
        GameRun run = GameProcess.Run("--help");

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string option in new[] { "--data-dir", "--level", "--frames", "--screenshot", "--headless", "--dt", "--fullscreen", "--begin" })
            Assert.Contains(option, run.Stdout);
        // Left out of the help but still accepted: the worker fault and store-writes tests below
        // run the game with --test-scene.
        Assert.DoesNotContain("--test-scene", run.Stdout);
        Assert.DoesNotContain("--uncapped", run.Stdout);
    }

    /// <summary>
    /// 0 and 21 lie just outside the range, whose upper end, 20, is accepted in
    /// Parse_ReadsEveryOption. The message must repeat the bad value as well as the option.
    /// </summary>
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

        // The data folder is asked for beneath a regular file, so it cannot be created. The
        // message must name the file that stands in the way, not just the full path.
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
    public void Arena_StartsTheRunInTheArenaScene_AndIsListedInTheHelp()
    {
        using var temp = new TempFolder();
        GameRun run = GameProcess.Run("--headless", "--arena", "--frames", "300", "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless run: 300 frames", run.Stdout);
        Assert.Contains("scene 'Arena'", run.Stdout);
        Assert.Contains("--arena", GameProcess.Run("--help").Stdout);
    }

    [Fact]
    public void Headless_RunsTheGivenFrames_AndKeepsItsFilesInTheDataFolder()
    {
        using var temp = new TempFolder();
        string data = temp["data"];

        GameRun run = GameProcess.Run("--headless", "--level", "3", "--frames", "90", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        // 90 frames of 1/60 s make the 1.50 s; without --dt the headless run uses that step.
        Assert.Contains("headless run: 90 frames, 1.50 s of game time", run.Stdout);
        Assert.True(File.Exists(Path.Combine(data, "progress.db")), run.ToString());
        Assert.True(File.Exists(Path.Combine(data, "zembrak.log")), run.ToString());
    }

    /// <summary>
    /// Besides values out of range there are combinations: a replay does not take a difficulty,
    /// --players needs --arena, and --versus needs two players. Names are matched by case, so
    /// Veteran is refused where veteran is accepted.
    /// </summary>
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
    [InlineData("--seed -1")]
    [InlineData("--msaa 8x")]
    [InlineData("--fps -1")]
    [InlineData("--difficulty hard")]
    [InlineData("--difficulty Veteran")]
    [InlineData("--difficulty")]
    [InlineData("--replay x.replay --difficulty ace")]
    [InlineData("--arena --players 3")]
    [InlineData("--arena --players 0")]
    [InlineData("--players 2")]
    [InlineData("--arena --versus")]
    [InlineData("--arena --players 1 --versus")]
    public void Parse_RefusesBadValues_WithOneLine(string args)
    {
        (HostOptions? options, string? error) = CommandLine.Parse(args.Split(' '));

        Assert.Null(options);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// Without --players the arena is for one, the same as asking for 1. Versus stays off unless
    /// given.
    /// </summary>
    [Theory]
    [InlineData("--arena", 1, false)]
    [InlineData("--arena --players 1", 1, false)]
    [InlineData("--arena --players 2", 2, false)]
    [InlineData("--arena --players 2 --versus", 2, true)]
    public void Players_AndVersus_ChooseHowTheArenaIsPlayed(string args, int players, bool versus)
    {
        (HostOptions? options, string? error) = CommandLine.Parse(args.Split(' '));

        Assert.Null(error);
        Assert.Equal(players, options!.Players);
        Assert.Equal(versus, options.Versus);
    }

    /// <summary>
    /// An empty string cannot simply be split: that gives one empty argument instead of none, so
    /// the test passes an empty list. Difficulty is then null, which leaves the kept choice
    /// standing.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--difficulty classic", Difficulty.Classic)]
    [InlineData("--difficulty veteran", Difficulty.Veteran)]
    [InlineData("--difficulty ace", Difficulty.Ace)]
    public void Difficulty_IsTheOneNamed_OrNoneForTheKeptOne(string args, Difficulty? expected)
    {
        (HostOptions? options, string? error) = CommandLine.Parse(args.Length == 0 ? [] : args.Split(' '));

        Assert.Null(error);
        Assert.Equal(expected, options!.Difficulty);
    }

    /// <summary>
    /// The same kind of mistakes as in the Parse test, but through the whole process, where the
    /// exit code and the output can be seen. A headless run has no picture, so --screenshot is
    /// refused with it.
    /// </summary>
    [Theory]
    [InlineData("--level")]
    [InlineData("--level 3 4")]
    [InlineData("--frames many")]
    [InlineData("--dt 0.00001")]
    [InlineData("--dt 1e-9")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--no-such-option")]
    [InlineData("stray")]
    [InlineData("--headless --screenshot shot.png")]
    [InlineData("--headless --difficulty easy")]
    public void BadCommandLine_GivesOneLine_NoStackTrace_AndExitsWithOne(string args)
    {
        GameRun run = GameProcess.Run(args.Split(' '));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Single(run.StderrLines);
        // Lines of a .NET stack trace begin with this text. Both streams are searched, as a trace
        // on stdout would be just as unwelcome.
        Assert.DoesNotContain("   at ", run.Stderr + run.Stdout);
    }

    [Fact]
    public void FaultOnAWorkerThread_StopsTheGameWithOneLineNamingTheLog_TheStackInTheLog()
    {
        using var temp = new TempFolder();

        // The frame count is far more than the run could finish, so it is the fault that ends the
        // game and not the end of its frames.
        GameRun run = GameProcess.Run("--test-scene", "worker-fault", "--headless", "--frames", "100000000",
            "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 1, run.ToString());
        string log = Path.Combine(temp["data"], "zembrak.log");
        // Compared whole, so the line has to give the exception's type, its message and the path
        // of the log, with nothing else on stderr.
        Assert.Equal($"zembrak stopped: InvalidOperationException: a worker thread failed on two lines (the log: {log})",
            Assert.Single(run.StderrLines));
        string written = File.ReadAllText(log);
        // the session's header opens the log: build, system, runtime, renderer, folder
        string header = File.ReadLines(log).First();
        Assert.Matches(@"INFO  Zembrak \S+ on .+, \.NET [0-9.]+, GL: none \(headless\), screen none, window none, data folder '", header);
        Assert.Contains("TRACE System.InvalidOperationException: a worker thread failed", written);
        // The stack belongs in the log, and the exact match above keeps it off stderr.
        Assert.Contains("   at ", written);
    }

    [Fact]
    public void Version_IsTheVersionFile_WithTheCommitAfterIt()
    {
        string root = AppContext.BaseDirectory;
        // Climbs from the test folder to the first one holding VERSION. At the root
        // GetDirectoryName gives null, and the test stops with a message instead of looping.
        while (!File.Exists(Path.Combine(root, "VERSION")))
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no VERSION above the tests");
        string version = File.ReadAllText(Path.Combine(root, "VERSION")).Trim();

        GameRun run = GameProcess.Run("--version");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The version is escaped because its dots would otherwise match any character. The commit
        // is optional: a plus sign and hex digits, or nothing.
        Assert.Matches("^" + Regex.Escape(version) + @"(\+[0-9a-f]+)?$", run.Stdout.Trim());
    }

    /// <summary>
    /// Some command-line parsers read an argument that starts with @ as a file of further
    /// arguments; here it must stay a plain folder name.
    /// </summary>
    [Fact]
    public void DataFolderNamedLikeAResponseFile_IsAFolder()
    {
        (HostOptions? options, string? error) = CommandLine.Parse(["--data-dir", "@saves"]);

        Assert.Null(error);
        Assert.Equal("@saves", options!.DataDir);
    }

    /// <summary>
    /// Attribute arguments must be constants and the temporary folder is known only at run time, so
    /// {folder} is replaced by its path in the test. That row covers a path that exists but is a
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("{folder}")]
    public void ScreenshotPathThatCannotBeAFile_IsRefusedBeforeTheRun(string path)
    {
        using var temp = new TempFolder();

        (HostOptions? options, string? error) = CommandLine.Parse(["--screenshot", path.Replace("{folder}", temp.Path)]);

        Assert.Null(options);
        Assert.Contains("--screenshot", error);
    }

    [Theory]
    [InlineData("--record", "progress.db")]
    [InlineData("--screenshot", "progress.db")]
    [InlineData("--record", "zembrak.log")]
    [InlineData("--screenshot", "/dev/full")]
    [InlineData("--record", "/dev/null")]
    public void OutputOntoTheGamesOwnFilesOrADevice_IsRefusedInOneLine_AndNothingIsTouched(string option, string target)
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        // A first run makes progress.db and zembrak.log, so there is something on disk that the
        // refused run could damage.
        GameRun first = GameProcess.Run("--headless", "--level", "3", "--frames", "30", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.ToString());
        string path = target.StartsWith('/') ? target : Path.Combine(data, target);
        // Devices are not read: /dev/full gives zeros without end, so ReadAllBytes would not come
        // back.
        byte[]? before = target.StartsWith('/') ? null : File.ReadAllBytes(path);

        // refused before the display is looked for: no window is needed to hear it
        GameRun run = GameProcess.RunWithoutDisplay("--frames", "3", "--data-dir", data, option, path);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(option, Assert.Single(run.StderrLines));
        // For zembrak.log this also means that the refused run adds no line to it.
        if (before is not null)
            Assert.Equal(before, File.ReadAllBytes(path));
        // The device must still be a device afterwards, not an ordinary file put in its place.
        Assert.True(target != "/dev/full" || FileKinds.Of(target) == FileKind.Special);
    }

    [Fact]
    public void SecondCopyOnTheSameFolder_IsRefusedWithOneLineNamingTheFolderAndTheFirst_AndExitsWithSix()
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        string lockFile = Path.Combine(data, "zembrak.lock");
        using Process first = GameProcess.Launch("--headless", "--frames", "100000000", "--data-dir", data);
        try
        {
            // the first copy has the folder once its pid is in the lock file
            var patience = Stopwatch.StartNew();
            // The file may be missing or half written at first. ReadQuietly then gives null or
            // some other text, neither of which equals the pid and its newline, so the loop goes
            // on.
            while (ReadQuietly(lockFile) != $"{first.Id}\n")
            {
                // Without this check a first copy that failed at once would show up as a wait of
                // two minutes.
                Assert.False(first.HasExited, "the first copy stopped");
                Assert.True(patience.Elapsed < TimeSpan.FromMinutes(2), "the first copy never took the folder");
                Thread.Sleep(50);
            }

            GameRun second = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);

            Assert.True(second.ExitCode == 6, second.ToString());
            string line = Assert.Single(second.StderrLines);
            Assert.Contains($"'{data}'", line);
            Assert.Contains($"process {first.Id}", line);
        }
        finally
        {
            // In a finally block because the first copy would otherwise run on for its hundred
            // million frames after a failed check. WaitForExit makes sure it is gone before the
            // third copy tries the folder.
            first.Kill();
            first.WaitForExit();
        }

        // killed, the first copy held nothing any more
        GameRun third = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    [Fact]
    public void DataFolderDeletedWhileRunning_IsMadeAgainWithItsLock_SoASecondCopyIsStillRefused()
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        string lockFile = Path.Combine(data, "zembrak.lock");
        using Process first = GameProcess.Launch("--test-scene", "store-writes", "--headless", "--frames", "100000000",
            "--data-dir", data);
        try
        {
            // under way: its writes reach the disk
            WaitFor(first, () => StoreFile.Read(data, "devwrites") > 0);

            // The game is still running and has already written here, so from now on it must
            // notice the loss by itself.
            Directory.Delete(data, recursive: true);
            // The lock must come back with the same pid: the running game has taken its folder
            // again, and a second copy started before that would prove nothing.
            WaitFor(first, () => ReadQuietly(lockFile) == $"{first.Id}\n");
            GameRun second = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);

            // Exit code 6 is the same refusal as for a folder that was never deleted.
            Assert.True(second.ExitCode == 6, second.ToString());
            // the progress and the log are back beside the lock
            WaitFor(first, () => File.Exists(Path.Combine(data, "progress.db")));
            Assert.Contains("was deleted while the game ran", ReadQuietly(Path.Combine(data, "zembrak.log")));
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
    }

    [Theory]
    [InlineData("zembrak.lock")]
    [InlineData("zembrak.log")]
    [InlineData("events.jsonl")]
    public void AGameFileThatIsALink_StopsTheStartInOneLine_AndItsTargetIsUntouched(string name)
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        Directory.CreateDirectory(data);
        File.WriteAllText(temp["precious.txt"], "keep me");
        // The link bears a name the game uses for itself and points at a file outside the data
        // folder. Opening it for writing would write through to that file, which the last check
        // rules out.
        File.CreateSymbolicLink(Path.Combine(data, name), temp["precious.txt"]);

        GameRun run = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"'{name}' is a symbolic link", Assert.Single(run.StderrLines));
        Assert.Equal("keep me", File.ReadAllText(temp["precious.txt"]));
    }

    /// <summary>
    /// Polls every 50 ms until the condition holds, and fails if the game exits or two minutes
    /// pass. The condition is tried first, so a game that met it and then stopped still counts as
    /// success.
    /// </summary>
    private static void WaitFor(Process game, Func<bool> condition)
    {
        var patience = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(game.HasExited, "the game stopped");
            Assert.True(patience.Elapsed < TimeSpan.FromMinutes(2), "waited in vain");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Null means the file could not be read just now: a missing file, a missing folder and one
    /// held by another process all raise an IOException. Other errors, such as denied access, still
    /// come through.
    /// </summary>
    private static string? ReadQuietly(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The same 1800 frames are run twice, with and without --begin, so the difference in game time
    /// comes from the briefing alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headless_WithBegin_PlaysTheLevel_InsteadOfStandingAtTheBriefing(bool begin)
    {
        using var temp = new TempFolder();
        string[] args = ["--headless", "--level", "3", "--frames", "1800", "--data-dir", temp["data"]];

        GameRun run = GameProcess.Run(begin ? [.. args, "--begin"] : args);

        Assert.True(run.ExitCode == 0, run.ToString());
        // the briefing stops the clock once typed; a begun level runs its 30 s
        Match summary = Regex.Match(run.Stdout, @"headless run: 1800 frames, ([0-9.]+) s of game time");
        Assert.True(summary.Success, run.ToString());
        // The game prints a point as the decimal mark; parsing by the machine's own culture could
        // misread it.
        double gameSeconds = double.Parse(summary.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // 1800 frames of 1/60 s are 30 s when the clock runs throughout. The limits of 29 and 15
        // leave room on both sides, since how long the briefing types is not fixed here.
        Assert.True(begin ? gameSeconds > 29 : gameSeconds < 15, run.ToString());
    }

    [Fact]
    public void Parse_ReadsEveryOption()
    {
        (HostOptions? options, string? error) = CommandLine.Parse(
        [
            "--data-dir", "here", "--level", "20", "--frames", "300", "--screenshot", "a/b.png", "--headless",
            "--dt", "0.02", "--fullscreen", "--begin",
        ]);

        Assert.Null(error);
        // The options are compared as a whole, so an option that was set without being asked for
        // fails the test as well as one that was missed.
        Assert.Equal(new HostOptions
        {
            DataDir = "here",
            Level = 20,
            Frames = 300,
            Screenshot = "a/b.png",
            Headless = true,
            FixedDt = 0.02f,
            Fullscreen = true,
            Begin = true,
        }, options);
    }

    [Fact]
    public void Parse_ReadsTheMeasuringOptions()
    {
        (HostOptions? options, string? error) = CommandLine.Parse(
            ["--bench", "--seed", "42", "--msaa", "off", "--fps", "0"]);

        Assert.Null(error);
        // MsaaGiven is expected beside the value, so an --msaa on the command line can be told
        // from the default. A frame cap of 0 is kept as a value and is not the same as no cap
        // given.
        Assert.Equal(new HostOptions
        {
            Bench = true, Seed = 42, Msaa = Multisampling.Off, MsaaGiven = true, FrameCap = 0,
        }, options);
    }

    // a fixed frame time sets the pace it stands for; vsync only at the default pace, or it would hold an asked-for
    // rate to the display's
    [Theory]
    [InlineData(null, null, false, false, 60, true)]
    [InlineData(0.01f, null, false, false, 100, false)]
    [InlineData(0.02f, 0, false, false, 0, false)]
    [InlineData(null, 144, false, false, 144, false)]
    [InlineData(null, null, true, false, 0, false)]
    [InlineData(null, 30, false, true, 0, false)]
    public void FrameCap_FollowsTheFrameTimeUnlessAskedOtherwise(float? dt, int? fps, bool uncapped, bool bench,
                                                                 int targetFps, bool vsync)
    {
        // A step of 0.01 s stands for 1 / 0.01 = 100 frames a second. An asked-for cap comes
        // before that: 0.02 with a cap of 0 gives 0, not 50. Uncapped and bench both give 0, bench
        // even against a cap of 30.
        var options = new HostOptions { FixedDt = dt, FrameCap = fps, Uncapped = uncapped, Bench = bench };

        Assert.Equal(targetFps, options.TargetFps);
        Assert.Equal(vsync, options.VSync);
    }

    // the command line wins over the settings file, which wins over the settings panel's preferences, which win
    // over the defaults
    [Theory]
    [InlineData(new string[0], null, null, "auto", null, "Auto", null)]
    [InlineData(new string[0], "on", 30, "off", 90, "On", 30)]
    [InlineData(new string[0], null, null, "off", 90, "Off", 90)]
    [InlineData(new string[0], "on", null, "off", 90, "On", 90)]
    [InlineData(new[] { "--msaa", "off" }, "on", 30, "auto", null, "Off", 30)]
    [InlineData(new[] { "--msaa", "auto", "--fps", "0" }, "off", 30, "on", 90, "Auto", 0)]
    public void DisplayChoices_ComeFromTheCommandLine_ThenTheSettingsFile_ThenThePreferences(string[] args,
        string? fileMsaa, int? fileCap, string prefMsaa, int? prefCap, string msaa, int? cap)
    {
        HostOptions given = CommandLine.Parse(args).Options!;
        // The settings object holds auto when the file says nothing, which looks the same as a
        // file that says auto. The set of given keys tells the two apart, so a key is added only
        // for a value the row supplies.
        var given_keys = new HashSet<string>();
        if (fileMsaa is not null)
            given_keys.Add("display.multisampling");
        if (fileCap is not null)
            given_keys.Add("display.frameCap");
        var file = new Zembrak.Game.Services.ZembrakSettings
        {
            Display = new Zembrak.Game.Services.DisplaySettings { Multisampling = fileMsaa ?? "auto", FrameCap = fileCap },
            Given = new Zembrak.Game.Services.GivenKeys(given_keys),
        };
        var chosen = new Zembrak.Game.Services.Preferences
        {
            Display = new Zembrak.Game.Services.DisplayPreferences { Multisampling = prefMsaa, FrameCap = prefCap },
        };

        // No file is read: the store is built from the preferences and settings made above.
        HostOptions used = GameLauncher.WithDisplay(given,
            new Zembrak.Game.Services.PreferenceStore(null, chosen, file));

        // Each setting is settled on its own: with multisampling in the file but no cap there, the
        // result is On from the file and 90 from the preferences. An auto on the command line
        // still beats the file's off.
        Assert.Equal((msaa, cap), (used.Msaa.ToString(), used.FrameCap));
    }

    /// <summary>
    /// A choice holds on either kind of renderer, so 1.0 stays full size even on llvmpipe. With no
    /// choice the renderer's name decides, and an unknown renderer counts as hardware and gets full
    /// size.
    /// </summary>
    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", Zembrak.Desktop.Rendering.RenderScale.SoftwareDefault)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 1f)]
    [InlineData(null, null, 1f)]
    [InlineData(0.5, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 0.5f)]
    [InlineData(1.0, "llvmpipe (LLVM 15.0.6, 256 bits)", 1f)]
    public void RenderScale_AutoIsTheSoftwareRenderersOwnOrFullSize_AChoiceAlwaysHolds(double? chosen, string? renderer,
                                                                                     float share) =>
        Assert.Equal(share, Zembrak.Desktop.Rendering.RenderScale.Resolve(chosen, renderer));

    // zembrak.json's render scale stands; where it is silent the settings page's choice is used
    [Theory]
    [InlineData("{ \"display\": { \"renderScale\": 0.6 } }", 0.6)]
    [InlineData("{ \"display\": { \"renderScale\": \"auto\" } }", null)]
    [InlineData("{ }", 0.75)]
    public void RenderScale_ComesFromTheSettingsFile_ElseThePreferences(string json, double? expected)
    {
        // An explicit auto in the file is an answer too: it gives null and keeps out the
        // preference of 0.75, which comes through just where the file has no such key.
        Zembrak.Game.Services.ZembrakSettings settings = Zembrak.Game.Services.SettingsFile.Parse(json, "zembrak.json");
        var chosen = new Zembrak.Game.Services.Preferences
        {
            Display = new Zembrak.Game.Services.DisplayPreferences { RenderScale = 0.75 },
        };
        HostOptions used = GameLauncher.WithDisplay(new HostOptions(),
            new Zembrak.Game.Services.PreferenceStore(null, chosen, settings));

        Assert.Equal(expected, used.RenderScale);
    }

    /// <summary>
    /// The name of the driver family is not enough: the Mesa row for an Intel chip is hardware,
    /// while llvmpipe is software. Without a name the answer is no.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void SoftwareRenderer_IsKnownByItsName(string? renderer, bool software) =>
        Assert.Equal(software, Zembrak.Desktop.Rendering.GlInfo.IsSoftware(renderer));

    [Fact]
    public void HeadlessBench_PrintsTheSimulationFiguresAsItsLastLines()
    {
        using var temp = new TempFolder();

        GameRun run = GameProcess.Run("--bench", "--headless", "--level", "3", "--frames", "120", "--seed", "1",
            "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The figures are the last eight lines whatever the game printed before them. The final
        // newline is trimmed first, or the split would end in an empty entry and shift them all by
        // one.
        string[] last = run.Stdout.TrimEnd().Split('\n')[^8..];
        Assert.StartsWith("bench: level 3, seed 1, 120 frames", last[0]);
        Assert.Matches(@"^sim per frame: median \d+\.\d+ ms, p99 \d+\.\d+ ms, max \d+\.\d+ ms$", last[1].TrimEnd());
        Assert.Matches(@"^allocated per frame: median \d+ B, max \d+ B \(\d+ of \d+ frames allocated anything\)$", last[2].TrimEnd());
        // every frame counts for the maximum, the level's first ones too
        Assert.Matches(@"^sim over every frame of the process, warm-up included \(120 frames\): max \d+\.\d+ ms \(frame \d+\)$", last[3].TrimEnd());
        Assert.Matches(@"^allocated per kill: (no kills|\(\d+ kills, .*\): first \d+ B, median \d+ B, max \d+ B)$", last[4].TrimEnd());
        // what a player meets as a hitch: each kill and launch with the first, and the longest frames by number
        Assert.Matches(@"^sim per kill(: no kills| \(.*\): first \d+\.\d+ ms, median \d+\.\d+ ms, max \d+\.\d+ ms)$", last[5].TrimEnd());
        // So short a run may launch nothing, so the line may say that in place of its figures.
        Assert.Matches(@"^sim per missile launch(: none launched| \(\d+, .*\): first \d+\.\d+ ms, median .*)$", last[6].TrimEnd());
        // One to five frames may be listed, each with its time and its number.
        Assert.Matches(@"^longest frames:( \d+\.\d+ ms \(frame \d+\)){1,5}$", last[7].TrimEnd());
    }

    [Fact]
    public void HeadlessBenchInTheArena_FliesThePilotThere_AndCountsItsKills()
    {
        using var temp = new TempFolder();

        // 2400 frames are 40 s of game time at the default step, long enough for the pilot to meet
        // enemies.
        GameRun run = GameProcess.Run("--bench", "--headless", "--arena", "--frames", "2400", "--seed", "1",
            "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] last = run.Stdout.TrimEnd().Split('\n')[^8..];
        Assert.StartsWith("bench: the arena, seed 1, 2400 frames", last[0]);
        // The count must begin with a digit from 1 to 9, so a run without a kill fails: the pilot
        // has to fight there and not just fly.
        Assert.Matches(@"^allocated per kill \([1-9]\d* kills, ", last[4]);
    }

    [Fact]
    public void Parse_LeavesOutWhatIsNotGiven()
    {
        (HostOptions? options, _) = CommandLine.Parse([]);

        // An empty command line must equal untouched options, so parsing may not fill in a value
        // that HostOptions does not have by itself.
        Assert.Equal(new HostOptions(), options);
    }
}
