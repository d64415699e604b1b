/*
 * Checks that EventFile turns each Append into one JSON line with a UTC time and a name, and that
 * write failures reach the log rather than the caller. The tests give it a temporary folder, a
 * RecordingLog and a fixed clock, then read the file back from disk. For the full-disk case, a
 * FillingDisk is slipped in through the stream-opening argument, so that writes can fail halfway
 * on demand.
 */
using System.Text.Json;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Services;

namespace Zembrak.Platform.Tests.Storage;

public class EventFileTests
{
    /// <summary>
    /// The offset of -4 hours is there to prove the conversion to UTC: 10:11:12 here must be
    /// written as 14:11:12Z.
    /// </summary>
    private static readonly DateTimeOffset now = new(2025, 6, 7, 10, 11, 12, 345, TimeSpan.FromHours(-4));

    [Fact]
    public void SameEventTwice_GivesTwoLines()
    {
        using var temp = new TempFolder();
        using (var events = new EventFile(temp.Path, new RecordingLog(), () => now))
        {
            events.Append("Level_3_Complete");
            events.Append("Level_3_Complete");
        }

        const string line = """{"time":"2025-06-07T14:11:12.345Z","name":"Level_3_Complete"}""";
        Assert.Equal([line, line], File.ReadAllLines(Path.Combine(temp.Path, EventFile.FileName)));
    }

    /// <summary>
    /// A raw line break in a name would split the record in two, and a raw quote or backslash would
    /// break the JSON. The name is compared after parsing, so the test does not care which escape
    /// form is used. An empty name still counts as an event.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("two\nlines")]
    [InlineData("tab\there")]
    [InlineData("<&'>")]
    [InlineData("ünïcødé ✈")]
    [InlineData("")]
    public void AwkwardNames_GiveOneValidJsonLineEach(string name)
    {
        using var temp = new TempFolder();
        using (var events = new EventFile(temp.Path, new RecordingLog(), () => now))
            events.Append(name);

        string line = Assert.Single(File.ReadAllLines(Path.Combine(temp.Path, EventFile.FileName)));
        using JsonDocument doc = JsonDocument.Parse(line);
        Assert.Equal(name, doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("2025-06-07T14:11:12.345Z", doc.RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void FailedAppends_NeverThrow_AndAreToldOnce()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(Path.Combine(temp.Path, EventFile.FileName)); // a folder where the file should be
        var log = new RecordingLog();
        using var events = new EventFile(temp.Path, log, () => now);

        events.Append("first");
        events.Append("second");
        // A lone surrogate has no valid UTF-8 form, so this name is troublesome even apart from
        // the blocked path; it must neither throw nor add a second log line.
        events.Append("bad \ud800 surrogate");

        // a full disk used to cost a line per event, ninety in one run
        Assert.Single(log.Lines);
        // The single report names the first event lost and the file it was meant for.
        Assert.Contains("'first'", log.Lines[0].Message);
        Assert.Contains(events.FilePath, log.Lines[0].Message);
    }

    [Fact]
    public void ADiskThatFillsUp_LeavesOnlyWholeLines_SaysSoOnce_AndEventsResumeWhenItHasRoom()
    {
        using var temp = new TempFolder();
        var log = new RecordingLog();
        bool full = false;
        // The lambda reads the local variable at each write, so the test can fill and empty the
        // disk while the stream is in use. Append mode makes a reopened file continue at its end.
        using var events = new EventFile(temp.Path, log, () => now,
            path => new FillingDisk(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), () => full));

        events.Append("before");
        full = true;
        events.Append("refused 1");
        events.Append("refused 2");
        full = false;
        events.Append("after");

        string[] lines = File.ReadAllLines(events.FilePath);
        // Each refused write has already put half a line in the file, so two parseable lines mean
        // that those halves did not stay behind or run into "after".
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.Contains("after", lines[1]);
        // The first refusal logs the error, the second is silent, and the first success afterwards
        // logs the recovery.
        Assert.Equal([LogLevel.Error, LogLevel.Info], log.Lines.Select(l => l.Level));
    }

    /// <summary>A file on a disk that takes half of each write, then refuses the rest, while it is full.</summary>
    private sealed class FillingDisk(FileStream file, Func<bool> full) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => file.Length;

        public override long Position { get => file.Position; set => file.Position = value; }

        /// <summary>
        /// Both overloads go through the span version, so the disk behaves the same whichever one
        /// the writer calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (!full())
            {
                file.Write(buffer);
                return;
            }
            // The half is rounded down: of an 11-byte write, 5 bytes are kept. The flush pushes
            // them out of the FileStream's buffer before the throw, so that the torn line is
            // really in the file.
            file.Write(buffer[..(buffer.Length / 2)]);
            file.Flush();
            throw new IOException("No space left on device");
        }

        public override void Flush() => file.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        /// <summary>
        /// A torn line cannot be cut back through this stream, since both seeking and setting the
        /// length are refused.
        /// </summary>
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the inner file; without this the handle would stay open after the
            // writer closes its stream.
            if (disposing)
                file.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void FolderDeletedWhileRunning_TheNextEventMakesTheFileAgain()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(folder);
        var log = new RecordingLog();
        using var events = new EventFile(folder, log, () => now);
        events.Append("before");

        // On Unix a deleted file can still be written through an open handle, so appends that
        // merely kept using the old one would succeed and be lost. "before" goes with the folder,
        // which leaves two lines.
        Directory.Delete(folder, recursive: true);
        events.Append("after");
        events.Append("later");

        // Making the folder again counts as normal work, so nothing is logged.
        Assert.Empty(log.Lines);
        Assert.Equal(2, File.ReadAllLines(events.FilePath).Length);
        Assert.Contains("later", File.ReadAllLines(events.FilePath)[1]);
    }

    [Fact]
    public void AppendsFromManyThreads_GiveWholeLines()
    {
        using var temp = new TempFolder();
        using (var events = new EventFile(temp.Path, new RecordingLog(), () => now))
            Parallel.For(0, 400, i => events.Append("event " + i));

        string[] lines = File.ReadAllLines(Path.Combine(temp.Path, EventFile.FileName));
        // The threads finish in no fixed order, so both sides are sorted before comparison; a
        // lost, repeated or torn line makes them differ.
        Assert.Equal(
            Enumerable.Range(0, 400).Select(i => "event " + i).Order(),
            lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).Order());
    }
}
