/*
 * Starts the game as a child process, waits until it has saved progress, sends it a stop signal
 * and checks how it ends. RunningGame collects stdout and stderr on background threads under one
 * lock, while the test polls through WaitFor. The order matters: wait for a condition, signal,
 * then WaitForExit, after which the output is complete and can be judged.
 */
using System.Diagnostics;
using System.Text;
using Zembrak.Desktop.Hosting;
using Zembrak.Desktop.Tests.Support;

namespace Zembrak.Desktop.Tests;

/// <summary>A stop signal ends the run as closing the window does: progress saved, or said lost, and files closed.
/// </summary>
public sealed class StopSignalTests
{
    /// <summary>
    /// The limit for each single wait, not for a whole test; it is reached just when something
    /// hangs.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromMinutes(2);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void StopSignal_SavesTheProgressAndEndsTheRunCleanly(string signal)
    {
        // started in the background, the tests (and so the game) inherit SIGINT ignored, as the system wants
        if (signal == "INT" && InterruptIgnoredHere())
            return;
        using var temp = new TempFolder();
        string data = temp["data"];
        using var game = new RunningGame("--test-scene", DeveloperScenes.StoreWrites, "--headless", "--frames",
            "100000000", "--data-dir", data);
        // A signal sent earlier could reach the process while it is still starting, with no
        // progress to save.
        game.WaitFor(() => ReadWrites(data) > 0);

        game.Signal(signal);
        int code = game.WaitForExit();

        Assert.True(code == 0, game.Output);
        // the loop ended and summed up, as at the end of its frames
        Assert.Contains("headless run:", game.Output);
        Assert.DoesNotContain("progress lost", game.Output);
        Assert.Contains($"stopping on SIG{signal}", File.ReadAllText(Path.Combine(data, "zembrak.log")));
        Assert.True(ReadWrites(data) > 0);
    }

    [Fact]
    public void StopSignal_WhileTheDiskRefusesWrites_SaysWhatProgressIsLost_InOneLine()
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        using var game = new RunningGame("--test-scene", DeveloperScenes.StoreWrites, "--headless", "--frames",
            "100000000", "--data-dir", data);
        game.WaitFor(() => ReadWrites(data) > 0);
        // the folder gone and a file in its place: no save can get through any more
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "in the way");
        // Waiting for the game's own complaint makes sure that a save has already failed before
        // the signal comes.
        game.WaitFor(() => game.Output.Contains("progress cannot be saved", StringComparison.Ordinal));

        game.Signal("TERM");
        game.WaitForExit();

        // Other error lines, such as the earlier complaint, are allowed; the predicate makes it
        // exactly one line about lost progress.
        string lost = Assert.Single(game.ErrorLines, l => l.Contains("progress lost", StringComparison.Ordinal));
        Assert.Contains("'devwrites'", lost);
    }

    private static bool InterruptIgnoredHere()
    {
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1. SIGINT is 2, so bit 1 is
        // tested: a mask ending in 6 (binary 110) means ignored, one ending in 4 (100) does not.
        // Without such a line the answer is false.
        string? ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return ignored is not null
            && (Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16) & (1UL << (2 - 1))) != 0;
    }

    private static int ReadWrites(string data) => StoreFile.Read(data, "devwrites");

    /// <summary>The game as a child process whose output is kept.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();
        private readonly List<string> errors = [];

        public RunningGame(params string[] args)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            info.ArgumentList.Add(GameProcess.GameDll);
            foreach (string a in args)
                info.ArgumentList.Add(a);
            process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
            // Handlers are attached before reading begins, so no line is missed. Both streams are
            // drained, because a full pipe would block the game.
            process.OutputDataReceived += (_, e) => Keep(e.Data, error: false);
            process.ErrorDataReceived += (_, e) => Keep(e.Data, error: true);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output
        {
            get
            {
                lock (output)
                    return output.ToString();
            }
        }

        public string[] ErrorLines
        {
            get
            {
                // One lock guards both the text and the list, which the reader threads fill. The
                // copy lets a test go through the lines while more arrive.
                lock (output)
                    return errors.ToArray();
            }
        }

        public void WaitFor(Func<bool> condition)
        {
            var clock = Stopwatch.StartNew();
            // The condition is looked at before the process, so one that already holds passes even
            // if the game has ended. An early exit fails at once, without waiting out the two
            // minutes.
            while (!condition())
            {
                Assert.False(process.HasExited, $"the game stopped first:\n{Output}");
                Assert.True(clock.Elapsed < patience, $"waited in vain:\n{Output}");
                Thread.Sleep(50);
            }
        }

        /// <summary>
        /// The kill command can send a named signal, which the game can handle; Process.Kill would
        /// end it outright. Waiting for the command means the signal has been sent on return.
        /// </summary>
        public void Signal(string name)
        {
            using Process kill = Process.Start("kill", ["-s", name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        public int WaitForExit()
        {
            // The timed wait comes first so that a hung game fails the test; the unlimited one
            // after it runs once the process has ended.
            Assert.True(process.WaitForExit(patience), $"the game did not stop:\n{Output}");
            process.WaitForExit(); // the output to its end
            return process.ExitCode;
        }

        public void Dispose()
        {
            // A failed assertion can leave the game in its hundred million frames, and it would
            // outlive the test.
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }

        private void Keep(string? line, bool error)
        {
            // Null marks the end of a stream; an empty line comes as an empty string and is kept.
            if (line is null)
                return;
            lock (output)
            {
                // Error lines go into the common text too, so Output shows both streams in the
                // order they were received.
                output.AppendLine(line);
                if (error)
                    errors.Add(line);
            }
        }
    }
}
