/*
 * Checks what SqliteProgressStore does when a write cannot reach the disk: the values stay
 * readable from memory, SaveProblem is set, and a later write, RetryPending or Dispose saves them.
 * The faults come from a switch on the store's own connection, a lock held by a second connection,
 * a deleted data folder, or a file that can only be read. ReadFile looks at the table through its
 * own connection, which separates what is on disk from what the store remembers. Log lines are
 * counted too, because a lasting problem is to be reported once and not at each write.
 */
using Microsoft.Data.Sqlite;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

/// <summary>Writes the disk refuses: they stay in memory, are saved later, and the log says so once.</summary>
public class StoreFaultTests
{
    [Fact]
    public void RefusedWrites_AreSavedWithTheNextWriteThatGetsThrough_AndLoggedOnce()
    {
        using var temp = new TempFolder();
        var log = new RecordingLog();
        using (SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow))
        {
            store.SetInt("coins", 100);
            RefuseWrites(store, true);

            // Three refused calls follow, with car written twice: all must be held, only the last
            // value of car may be saved, and one log line covers them.
            store.SetInts(("coins", 900), ("unlock", 3));
            store.SetInt("car", 2);
            store.SetInt("car", 3);

            // the game goes on with what it wrote
            Assert.Equal(900, store.GetInt("coins"));
            Assert.Equal(3, store.GetInt("car"));
            Assert.NotNull(store.SaveProblem);
            (LogLevel level, string message) = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, level);
            Assert.Contains($"'{store.FilePath}'", message);

            RefuseWrites(store, false);
            // A key that was not pending: its write must carry coins, unlock and car to the disk
            // along with it.
            store.SetInt("Sound", 1);
            Assert.Null(store.SaveProblem);
            Assert.Equal(2, log.Lines.Count);
            // The end of the trouble gets a line of its own, at Info.
            Assert.Equal(LogLevel.Info, log.Lines[1].Level);

            // a cut now loses nothing of the above
            Assert.Equal(
                new Dictionary<string, long> { ["coins"] = 900, ["unlock"] = 3, ["car"] = 3, ["Sound"] = 1 },
                ReadFile(store.FilePath));
        }
    }

    [Fact]
    public void RefusedWrites_AreSavedAtExit_WhenTheDiskTakesThemAgain()
    {
        using var temp = new TempFolder();
        var log = new RecordingLog();
        SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow);
        RefuseWrites(store, true);
        store.SetInts(("coins", 700), ("unlock", 5));
        // No write follows this, so Dispose is the only step left that can save the two values.
        RefuseWrites(store, false);

        store.Dispose();

        Assert.Equal(new Dictionary<string, long> { ["coins"] = 700, ["unlock"] = 5 }, ReadFile(store.FilePath));
        Assert.Equal([LogLevel.Error, LogLevel.Info], log.Lines.Select(l => l.Level));
    }

    [Fact]
    public void WritesStillRefusedAtExit_AreNamedInTheLog()
    {
        using var temp = new TempFolder();
        var log = new RecordingLog();
        SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow);
        RefuseWrites(store, true);
        store.SetInts(("coins", 700), ("carpurchased2", 1));

        store.Dispose();

        Assert.Equal(2, log.Lines.Count);
        // The keys are expected in alphabetical order, though the batch gave coins first. With
        // nothing saved, this line is the only place the values survive.
        Assert.Contains("'carpurchased2' = 1, 'coins' = 700", log.Lines[1].Message);
        // The table is there but empty: Open made it before the writes were refused.
        Assert.Empty(ReadFile(store.FilePath));
    }

    [Fact]
    public void AnotherProgramsWriteLock_KeepsTheChangePendingWithoutWaiting_AndARetrySavesItOnceItGoes()
    {
        using var temp = new TempFolder();
        var log = new RecordingLog();
        using SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow);
        store.SetInt("coins", 100);
        using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        other.Open();
        using (SqliteCommand begin = other.CreateCommand())
        {
            // Takes SQLite's write lock at once, without changing a row, so the store's next save
            // finds the database locked.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        store.SetInt("coins", 900);
        store.RetryPending();
        clock.Stop();

        // not half a minute of SQLite's library waiting in the frame (a hang guard, not a measurement)
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the save waited {clock.Elapsed}");
        Assert.Equal(900, store.GetInt("coins"));
        Assert.Contains("another program", store.SaveProblem);
        // Both the write and the retry failed, yet only one line is logged.
        Assert.Single(log.Lines);

        using (SqliteCommand rollback = other.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        // The lock has gone, but the change is still pending; this call saves it without a new
        // write.
        store.RetryPending();

        Assert.Null(store.SaveProblem);
        Assert.Equal(900L, ReadFile(store.FilePath)["coins"]);
    }

    [Fact]
    public void AWriteLockHeldAtStart_NeitherStopsNorHoldsUpTheOpen()
    {
        using var temp = new TempFolder();
        // Creates the database and closes it, so that the other connection has a finished file to
        // lock.
        SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow).Dispose();
        using var other = new SqliteConnection($"Data Source={temp.File(SqliteProgressStore.FileName)};Pooling=False");
        other.Open();
        using SqliteCommand begin = other.CreateCommand();
        // In WAL mode a writer does not block readers, so the store can still load its rows. The
        // mode has to be set before the transaction, as SQLite does not change it within one.
        begin.CommandText = "PRAGMA journal_mode = WAL; BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        using SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the open waited {clock.Elapsed}");
        // The lock is still held, so this value can only come back from memory.
        store.SetInt("coins", 5);
        Assert.Equal(5, store.GetInt("coins"));
    }

    [Fact]
    public void BatchWithANullKey_ChangesNothing()
    {
        using var temp = new TempFolder();
        using SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow);

        // The valid pair comes first, so a store that applied pairs one by one would already hold
        // 500 coins when the null key throws.
        Assert.Throws<ArgumentNullException>(() => store.SetInts(("coins", 500), (null!, 1)));

        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(-1, store.GetInt("coins", -1));
        // Closed early so that anything wrongly left pending would reach the file before it is
        // read; the using disposes the store again, so a second Dispose must do no harm.
        store.Dispose();
        Assert.Empty(ReadFile(store.FilePath));
    }

    [Fact]
    public void DataFolderDeletedWhileRunning_IsMadeAgainWithEverythingInMemory()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "data");
        var log = new RecordingLog();
        using SqliteProgressStore store = SqliteProgressStore.Open(DataFolder.Prepare(folder), log, () => DateTimeOffset.UtcNow);
        store.SetInts(("coins", 4000), ("carpurchased1", 1));

        // The store still has the database open at this point; Unix allows open files to be
        // removed.
        Directory.Delete(folder, recursive: true);
        // The first write after the deletion has to bring back coins and carpurchased1 as well,
        // which nobody writes again.
        store.SetInt("unlock", 6);
        store.SetInt("car", 1);

        Assert.Null(store.SaveProblem);
        Assert.Equal(
            new Dictionary<string, long> { ["coins"] = 4000, ["carpurchased1"] = 1, ["unlock"] = 6, ["car"] = 1 },
            ReadFile(store.FilePath));
        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("deleted", message);
    }

    [Fact]
    public void DataFolderThatCannotBeMadeAgain_KeepsTheValuesInMemory_AndSaysSoOnce()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "data");
        var log = new RecordingLog();
        using SqliteProgressStore store = SqliteProgressStore.Open(DataFolder.Prepare(folder), log, () => DateTimeOffset.UtcNow);

        Directory.Delete(folder, recursive: true);
        // A plain file now holds the folder's name, so the folder cannot be created there.
        File.WriteAllText(folder, "a file where the folder was");
        store.SetInt("coins", 300);
        store.SetInt("coins", 400);

        Assert.Equal(400, store.GetInt("coins"));
        Assert.NotNull(store.SaveProblem);
        // Two failed writes give one line, at Error, where a folder that could be made again gave
        // only a warning.
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FileThatOpensReadOnly_IsRefusedAtOpen_WithOneLineNamingIt(bool walLeftBehind)
    {
        using var temp = new TempFolder();
        string path = temp.File(SqliteProgressStore.FileName);
        // Makes a healthy database first, so that the refusal can only come from the read-only
        // mode.
        SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow).Dispose();
        if (walLeftBehind)
        {
            // Stands in for side files an earlier run left behind; the read-only open must be
            // refused with them just as without them.
            File.WriteAllBytes(path + "-wal", []);
            File.WriteAllBytes(path + "-shm", new byte[32768]);
        }

        // The last argument opens the file read-only without touching its permissions, so the case
        // works for root too.
        var e = Assert.Throws<ProgressStoreException>(() =>
            SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow, SqliteOpenMode.ReadOnly));

        Assert.StartsWith($"cannot open progress store '{path}': ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void FileWithoutWritePermission_IsRefusedAtOpen()
    {
        // permissions do not stop root; the read-only connection above covers that case
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
            return;
        using var temp = new TempFolder();
        string path = temp.File(SqliteProgressStore.FileName);
        SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow).Dispose();
        // Set only after the store was created and closed, since creating it needs write access.
        File.SetUnixFileMode(path, UnixFileMode.UserRead);

        var e = Assert.Throws<ProgressStoreException>(() => SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow));

        Assert.Contains("read-only", e.Message);
    }

    // SQLite's own switch: every write on the connection fails as it would on a read-only or full disk
    private static void RefuseWrites(SqliteProgressStore store, bool refuse)
    {
        using SqliteCommand command = store.Connection.CreateCommand();
        command.CommandText = $"PRAGMA query_only = {(refuse ? "ON" : "OFF")}";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the rows on disk as long, the width SQLite stores. In read-only mode a missing file
    /// makes Open throw, where the default mode would create an empty database.
    /// </summary>
    private static Dictionary<string, long> ReadFile(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM progress";
        using SqliteDataReader row = select.ExecuteReader();
        var rows = new Dictionary<string, long>();
        while (row.Read())
            rows[row.GetString(0)] = row.GetInt64(1);
        return rows;
    }
}
