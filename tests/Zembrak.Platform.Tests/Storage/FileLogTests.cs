/*
 * Checks where FileLog sends each kind of line and how its file survives trouble. Results go to
 * standard output, warnings and errors to standard error, and the file takes these along with the
 * quieter levels, each with a time and level in front. StringWriters stand for the console and a
 * supplied clock keeps the stamps predictable. The remaining tests cover restarts, many threads,
 * unwritable or deleted folders and the move to an older file once the size limit is reached.
 */
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Tests.Storage;

public class FileLogTests
{
    /// <summary>
    /// The 89 milliseconds must be padded to ".089", which keeps the stamp at a fixed width.
    /// </summary>
    private static readonly DateTimeOffset now = new(2025, 3, 4, 5, 6, 7, 89, TimeSpan.Zero);

    [Fact]
    public void Lines_GoVerbatimToTheirConsoleStream_AndStampedToTheFile()
    {
        using var temp = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var log = new FileLog(temp.Path, stdout, stderr, () => now))
        {
            log.Result("Interstitial is not ready yet");
            log.Warn("Filling missile");
            log.Error("boom");
        }

        Assert.Equal("Interstitial is not ready yet" + Environment.NewLine, stdout.ToString());
        Assert.Equal("Filling missile" + Environment.NewLine + "boom" + Environment.NewLine, stderr.ToString());
        // The stamp is 24 characters, the level is padded to 5, and a space follows each, so text
        // starts at index 31. Other tests here cut lines at that index.
        Assert.Equal(
            [
                "2025-03-04T05:06:07.089Z INFO  Interstitial is not ready yet",
                "2025-03-04T05:06:07.089Z WARN  Filling missile",
                "2025-03-04T05:06:07.089Z ERROR boom",
            ],
            File.ReadAllLines(Path.Combine(temp.Path, FileLog.FileName)));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TraceLines_AreKeptOnlyWhenAskedFor(bool includeDebug, int lines)
    {
        using var temp = new TempFolder();
        var stdout = new StringWriter();
        using (var log = new FileLog(temp.Path, stdout, new StringWriter(), () => now) { IncludeDebug = includeDebug })
            log.Trace("Filling missile");

        // ReadAllLines throws on a missing file, so the row expecting 0 lines also shows that the
        // file is created when nothing is kept.
        Assert.Equal(lines, File.ReadAllLines(Path.Combine(temp.Path, FileLog.FileName)).Length);
        Assert.Equal(lines == 1, stdout.ToString().Contains("Filling missile"));
    }

    [Fact]
    public void Console_HearsResultsWarningsAndErrors_TheFileKeepsTheChatterToo()
    {
        using var temp = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var log = new FileLog(temp.Path, stdout, stderr, () => now))
        {
            log.Debug("HandleAdLoaded event received");
            log.Info("screenshot written");
            log.Result("state hash: 1");
            log.Warn("disk full");
            log.Error("boom");
        }

        Assert.Equal("state hash: 1", stdout.ToString().Trim());
        Assert.Equal(["disk full", "boom"], stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        string[] file = File.ReadAllLines(Path.Combine(temp.Path, FileLog.FileName));
        // Cutting 25 characters removes the stamp and its space but leaves the level. A result is
        // filed as INFO, having no level name of its own.
        Assert.Equal(["DEBUG HandleAdLoaded event received", "INFO  screenshot written", "INFO  state hash: 1",
            "WARN  disk full", "ERROR boom"], file.Select(l => l[25..]));
    }

    [Fact]
    public void File_IsAppendedAcrossRuns_AndReadableWhileOpen()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, FileLog.FileName);
        using (var first = new FileLog(temp.Path, TextWriter.Null, TextWriter.Null, () => now))
            first.Info("one");
        using var second = new FileLog(temp.Path, TextWriter.Null, TextWriter.Null, () => now);
        second.Info("two");

        // flushed per line: another reader sees it before the log is closed
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        string[] lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["one", "two"], lines.Select(l => l[31..]));
    }

    [Fact]
    public void LinesFromManyThreads_StayWhole()
    {
        using var temp = new TempFolder();
        const int threads = 8, each = 250;
        using (var log = new FileLog(temp.Path, TextWriter.Null, TextWriter.Null, () => now))
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (int i = 0; i < each; i++)
                    log.Info($"thread {t} line {i} " + new string('x', 100));
            });

        string[] lines = File.ReadAllLines(Path.Combine(temp.Path, FileLog.FileName));
        // Each text is unique, so 8 × 250 = 2000 distinct lines means that none was lost. The
        // pattern below then rejects lines with pieces of another mixed in, which the long tail of
        // x's makes easier to provoke.
        Assert.Equal(threads * each, lines.Distinct().Count());
        Assert.All(lines, l => Assert.Matches(@"^2025-03-04T05:06:07\.089Z INFO  thread \d line \d+ x{100}$", l));
    }

    [Fact]
    public void UnwritableFile_LeavesTheConsoleWorking_AndNeverThrows()
    {
        using var temp = new TempFolder();
        // This folder is never created, so the log file cannot be opened.
        string missing = Path.Combine(temp.Path, "gone");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        using var log = new FileLog(missing, stdout, stderr, () => now);
        log.Result("still here");
        log.Warn("and here");

        Assert.Equal("still here" + Environment.NewLine, stdout.ToString());
        string[] errors = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The failure is reported once on standard error, ahead of the warning, and names the
        // file; the later line does not repeat it.
        Assert.Equal(2, errors.Length);
        Assert.Contains(Path.Combine(missing, FileLog.FileName), errors[0]);
        Assert.Equal("and here", errors[1]);
    }

    [Fact]
    public void AFileThatFailed_IsTriedAgainALittleLater_AndTheLogResumesInIt()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(folder);
        var stderr = new StringWriter();
        // The log reads this variable through the lambda, so changing it below moves the log's
        // clock.
        DateTimeOffset clock = now;
        using var log = new FileLog(folder, new StringWriter(), stderr, () => clock);
        log.Info("first");
        // the folder gone and a file in its way: no line can reach the log file
        Directory.Delete(folder, recursive: true);
        // With the folder merely gone, the log could make it again; a plain file of the same name
        // prevents that.
        File.WriteAllText(folder, "in the way");
        log.Info("lost 1");
        clock += TimeSpan.FromSeconds(1);
        log.Info("lost 2");

        File.Delete(folder);
        // Once the obstacle is removed, the clock must also pass the retry wait, counted from the
        // last attempt, for the next line to be sure of a new try.
        clock += FileLog.RetryAfter;
        log.Info("back");

        Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        string[] lines = File.ReadAllLines(Path.Combine(folder, FileLog.FileName));
        // The file starts afresh with a notice that writing has resumed, then "back". The first
        // line went with the folder, and the lost ones are not replayed.
        Assert.Equal(2, lines.Length);
        Assert.Contains("written again", lines[0]);
        Assert.EndsWith("back", lines[1]);
    }

    [Fact]
    public void FullFile_MovesToTheOlderName_AndANewOneBegins()
    {
        using var temp = new TempFolder();
        const long limit = 1000;
        string path = Path.Combine(temp.Path, FileLog.FileName);
        // each stamped line is 31 + 40 + 1 bytes
        using (var log = new FileLog(temp.Path, TextWriter.Null, TextWriter.Null, () => now, limit))
        {
            // At 72 bytes a line, 13 lines make 936 bytes and the 14th brings the file to 1008,
            // past the limit of 1000. Of the 30 lines, 0 to 13 fill the first file, 14 to 27 the
            // second, and 28 and 29 are left in the third.
            for (int i = 0; i < 30; i++)
                log.Info($"line {i:D2} " + new string('x', 32));
        }

        string[] older = File.ReadAllLines(path + ".1");
        string[] current = File.ReadAllLines(path);
        // the two files hold the newest lines in order; older rotations are gone
        int kept = older.Length + current.Length;
        Assert.Equal(Enumerable.Range(30 - kept, kept).Select(i => $"line {i:D2}"),
            older.Concat(current).Select(l => l[31..38]));
        // The limit is a threshold and not a cap: a file is moved once it has reached it, so the
        // older one may be slightly larger.
        Assert.True(new FileInfo(path).Length < limit);
        Assert.True(new FileInfo(path + ".1").Length >= limit);

        // a file already over the limit is moved aside at open
        File.WriteAllText(path, new string('y', (int)limit));
        using (var again = new FileLog(temp.Path, TextWriter.Null, TextWriter.Null, () => now, limit))
            again.Info("fresh");
        Assert.Single(File.ReadAllLines(path));
        // The move replaces the older file from the first half of the test; only one older file is
        // kept.
        Assert.Equal(new string('y', (int)limit), File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void DetailLines_GoToTheFileOnly()
    {
        using var temp = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var log = new FileLog(temp.Path, stdout, stderr, () => now))
        {
            log.Error("zembrak stopped: boom");
            log.Detail("System.Exception: boom\n   at Somewhere()");
        }

        Assert.Equal("zembrak stopped: boom" + Environment.NewLine, stderr.ToString());
        Assert.Empty(stdout.ToString());
        // Detail is filed under TRACE even though IncludeDebug is not set here, so the stack trace
        // of a crash is kept while the console shows just the short error.
        Assert.Contains("TRACE System.Exception: boom", File.ReadAllText(Path.Combine(temp.Path, FileLog.FileName)));
    }

    [Fact]
    public void FolderDeletedWhileRunning_IsMadeAgain_AndTheLinesAfterItAreKept()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(folder);
        using var log = new FileLog(folder, TextWriter.Null, TextWriter.Null, () => now);
        log.Info("before");

        // The clock stands still in this test, so the log must recover on the very next line,
        // without the retry wait that follows a failure. "before" is deleted with the folder.
        Directory.Delete(folder, recursive: true);
        log.Info("after");

        Assert.Equal(["after"], File.ReadAllLines(Path.Combine(folder, FileLog.FileName)).Select(l => l[31..]));
    }
}
