/*
 * Checks how SqliteProgressStore.Open treats a write-ahead log that a killed run left behind.
 * LeftByAKill builds the starting point: it saves through a real store with checkpointing off and
 * copies the database and its log while the store is still open, along with the values they must
 * yield. The tests then overwrite bytes, append a partial frame or leave the log alone, open the
 * store on the result, and compare three things: the values read back, the lines logged and
 * OpenNotice. Damage must be reported or harmless, while a log that simply stops must open
 * silently. The last test covers the ordinary save, after which the log is empty.
 */
using Microsoft.Data.Sqlite;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

/// <summary>A damaged write-ahead log is found, kept aside and said; a log that merely ends is not a fault.</summary>
public class WalDamageTests
{
    private const int commits = 60;

    [Fact]
    public void RandomBytesAnywhereInTheFramesOfARealLog_LoseNoCommittedValueSilently()
    {
        using var temp = new TempFolder();
        (string folder, Dictionary<string, int> committed) = LeftByAKill(temp, "source");
        string wal = Path.Combine(folder, "progress.db-wal");
        byte[] log = File.ReadAllBytes(wal);
        // Guards the setup: 100,000 bytes is about 24 frames, so the random frame choice below has
        // a real spread to work on.
        Assert.True(log.Length > 100_000, $"the log holds {log.Length} bytes");
        // A WAL frame is a 24-byte header and one page, so this arithmetic holds only for
        // 4096-byte pages. The 32 subtracted below is the log's own header.
        int frameSize = 24 + 4096;
        int frames = (log.Length - 32) / frameSize;
        int said = 0;

        for (int seed = 1; seed <= 100; seed++)
        {
            // The seed alone decides place and bytes, so a seed named in a failure message
            // reproduces that case.
            var random = new Random(seed);
            string copy = Path.Combine(temp.Path, $"seed{seed}");
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(folder, "progress.db"), Path.Combine(copy, "progress.db"));
            byte[] damaged = (byte[])log.Clone();
            // sixteen random bytes at a random place in a random frame
            int at = 32 + (random.Next(frames) * frameSize) + random.Next(frameSize - 16);
            // The offset within the frame is at most 4103, so the sixteen bytes end by byte 4119
            // and stay inside one 4120-byte frame.
            random.NextBytes(damaged.AsSpan(at, 16));
            File.WriteAllBytes(Path.Combine(copy, "progress.db-wal"), damaged);
            var record = new RecordingLog();

            using (SqliteProgressStore store = SqliteProgressStore.Open(copy, record, () => DateTimeOffset.UtcNow))
            {
                // No stored value is negative, so the -1 default makes a missing key count as
                // lost.
                bool whole = committed.All(kv => store.GetInt(kv.Key, -1) == kv.Value);
                bool told = record.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("is damaged", StringComparison.Ordinal))
                    && store.OpenNotice is not null;
                Assert.True(whole || told, $"seed {seed}: damage at byte {at} lost values without a word");
                if (told)
                {
                    said++;
                    Assert.Single(Directory.GetFiles(copy, "progress.db-wal.corrupt-*"));
                }
            }
        }
        // nearly every change of bytes in a frame is damage SQLite would cut at
        Assert.True(said >= 90, $"{said} of 100 damaged logs were found");
    }

    [Theory]
    [InlineData("header")]
    [InlineData("first frame")]
    [InlineData("last frame")]
    public void DamageAtTheEdges_IsFound(string where)
    {
        using var temp = new TempFolder();
        (string folder, _) = LeftByAKill(temp, "data");
        string wal = Path.Combine(folder, "progress.db-wal");
        byte[] log = File.ReadAllBytes(wal);
        // Offset 132 is past the log header and the first frame's 24-byte header, so it hits page
        // content. Length - 50 leaves room for sixteen bytes inside the last frame's page.
        int at = where switch
        {
            "header" => 0,
            "first frame" => 32 + 100,
            _ => log.Length - 50,
        };
        new Random(7).NextBytes(log.AsSpan(at, 16));
        File.WriteAllBytes(wal, log);
        var record = new RecordingLog();

        using SqliteProgressStore store = SqliteProgressStore.Open(folder, record, () => DateTimeOffset.UtcNow);

        string line = Assert.Single(record.Lines, l => l.Level == LogLevel.Warning).Message;
        Assert.Contains("is damaged", line);
        Assert.Contains("corrupt-", line);
        Assert.NotNull(store.OpenNotice);
    }

    [Theory]
    [InlineData("whole")]
    [InlineData("cut in a frame")]
    [InlineData("older frames after it")]
    public void LogsThatEndWhereAWriteStopped_AreNoFault(string shape)
    {
        using var temp = new TempFolder();
        (string folder, Dictionary<string, int> committed) = LeftByAKill(temp, "data", restartLogHalfWay: shape == "older frames after it");
        string wal = Path.Combine(folder, "progress.db-wal");
        if (shape == "cut in a frame")
        {
            // a frame of a transaction that never committed, cut off by the kill
            using var file = new FileStream(wal, FileMode.Append);
            // 1000 bytes is less than a 4120-byte frame, so the tail can't be read as a complete
            // one.
            file.Write(new byte[1000]);
        }
        var record = new RecordingLog();

        using SqliteProgressStore store = SqliteProgressStore.Open(folder, record, () => DateTimeOffset.UtcNow);

        // Nothing may be logged at any level, not just no warning.
        Assert.Empty(record.Lines);
        Assert.Null(store.OpenNotice);
        Assert.All(committed, kv => Assert.Equal(kv.Value, store.GetInt(kv.Key, -1)));
    }

    [Fact]
    public void EverySave_LeavesTheLogEmpty()
    {
        using var temp = new TempFolder();
        using SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow);

        store.SetInts(("coins", 900), ("unlock", 4));

        // Measured while the store is open, because SQLite normally deletes the log when the last
        // connection closes, and Length throws for a missing file.
        Assert.Equal(0, new FileInfo(store.FilePath + "-wal").Length);
    }

    // the database and its log as a killed run leaves them: every change committed to the log, none copied on
    private static (string Folder, Dictionary<string, int> Committed) LeftByAKill(TempFolder temp, string name,
                                                                                   bool restartLogHalfWay = false)
    {
        string live = Path.Combine(temp.Path, name + "-live");
        Directory.CreateDirectory(live);
        var committed = new Dictionary<string, int>(StringComparer.Ordinal);
        using (SqliteProgressStore store = SqliteProgressStore.Open(live, new RecordingLog(), () => DateTimeOffset.UtcNow))
        {
            // With this left on, saves would not pile up in the log and there would be nothing to
            // damage.
            store.CheckpointEachSave = false;
            for (int i = 0; i < commits; i++)
            {
                // 60 * 2 / 3 is 40, so 40 saves come before the restart and 20 after. The shorter
                // second run can't cover all the older frames, which stay behind it as leftovers.
                if (restartLogHalfWay && i == commits * 2 / 3)
                {
                    // copied on but not emptied: the next save starts the log again over its older frames
                    using SqliteCommand command = store.Connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    command.ExecuteNonQuery();
                }
                // each save a transaction of its own, big enough to span pages
                string key = $"k{i}-{new string('x', 1500)}";
                store.SetInts((key, i), ("coins", 1000 + i));
                committed[key] = i;
                committed["coins"] = 1000 + i;
            }
            string folder = Path.Combine(temp.Path, name);
            Directory.CreateDirectory(folder);
            // Copied before the store is disposed, since closing would fold the log into the
            // database. No save runs between the two copies, so they match. The -shm index is not
            // needed: SQLite rebuilds it from the log.
            File.Copy(Path.Combine(live, "progress.db"), Path.Combine(folder, "progress.db"));
            File.Copy(Path.Combine(live, "progress.db-wal"), Path.Combine(folder, "progress.db-wal"));
            return (folder, committed);
        }
    }
}
