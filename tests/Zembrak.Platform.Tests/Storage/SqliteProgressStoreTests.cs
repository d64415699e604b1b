/*
 * Checks that SqliteProgressStore keeps integers across a reopen, moves a damaged database aside
 * and starts afresh when asked. Damage writes one named kind of broken file, and the tests then
 * open the store and look at both the copy set aside and the new database. Where a file name
 * depends on the time, Open gets a fixed clock so that the name is known. Coins and Run use SQLite
 * connections of their own, so what they read or write does not pass through the store under test.
 */
using Microsoft.Data.Sqlite;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

public class SqliteProgressStoreTests
{
    /// <summary>
    /// The two-hour offset sets local time apart from UTC, 03:04:05 against 01:04:05, so a file
    /// name built from local time would not match the suffix.
    /// </summary>
    private static readonly DateTimeOffset damage_time = new(2025, 1, 2, 3, 4, 5, TimeSpan.FromHours(2));
    private const string damage_suffix = ".corrupt-20250102T010405Z"; // the clock above, in UTC

    [Fact]
    public void Writes_SurviveReopen_AndAbsentKeysReadTheDefault()
    {
        using var temp = new TempFolder();
        var log = new RecordingLog();
        using (SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow))
        {
            Assert.Equal(0, store.GetInt("coins"));
            // The same absent key with another default: the read before must not have stored its
            // 0.
            Assert.Equal(-3, store.GetInt("coins", -3));

            store.SetInt("coins", 100);
            store.SetInt("coins", 600); // the last write wins
            store.SetInt("Sound", 1);
            store.SetInt("sound", 2); // keys are case-sensitive
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("car", 0); // an explicit 0 is kept, not confused with absence
            Assert.Equal(600, store.GetInt("coins"));
        }

        using (SqliteProgressStore reopened = SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow))
        {
            Assert.Equal(600, reopened.GetInt("coins"));
            Assert.Equal(1, reopened.GetInt("Sound"));
            Assert.Equal(2, reopened.GetInt("sound"));
            Assert.Equal(int.MinValue, reopened.GetInt("min"));
            Assert.Equal(int.MaxValue, reopened.GetInt("max"));
            // The default of 9 would come back if the stored 0 were taken for a missing key; the
            // next line shows that case.
            Assert.Equal(0, reopened.GetInt("car", 9));
            Assert.Equal(9, reopened.GetInt("unlock", 9));
        }

        Assert.Empty(log.Lines);
        // An exact list, so a -wal or -shm file left beside the database after closing would fail
        // here.
        Assert.Equal([SqliteProgressStore.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each string is both the name of a test case and the key that Damage switches on; one added
    /// here without a branch there ends in ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> DamagedFiles =>
    [
        "random bytes",
        "database header, then garbage",
        "truncated database",
        "wrong columns",
        "value column declared TEXT",
        "key without primary key",
        "text in the value column",
        "real in the value column",
        "value beyond 32 bits",
    ];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsMovedAside_AndTheStoreStartsEmptyAndWorks(string damage)
    {
        using var temp = new TempFolder();
        string path = temp.File(SqliteProgressStore.FileName);
        string aside = path + damage_suffix;
        Damage(path, damage);
        // Read before Open, because Open moves the file away; the copy is later compared with
        // these bytes.
        byte[] original = File.ReadAllBytes(path);
        var log = new RecordingLog();

        using (SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => damage_time))
        {
            // Several of the damaged files hold a readable row with coins at 100, yet 0 is
            // expected: nothing is salvaged from a damaged file.
            Assert.Equal(0, store.GetInt("coins"));
            store.SetInt("coins", 42);
        }

        Assert.Equal(original, File.ReadAllBytes(aside));
        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains($"'{path}'", message);
        Assert.Contains($"'{aside}'", message);

        // the fresh file is healthy: reopening it logs nothing and keeps the write
        var again = new RecordingLog();
        using (SqliteProgressStore reopened = SqliteProgressStore.Open(temp.Path, again, () => DateTimeOffset.UtcNow))
            Assert.Equal(42, reopened.GetInt("coins"));
        Assert.Empty(again.Lines);
        // Only this kind of damage writes the two side files; they must move along under the same
        // suffix, so that the new database does not meet a foreign log.
        if (damage == "random bytes")
        {
            Assert.Equal("junk wal", File.ReadAllText(aside + "-wal"));
            Assert.Equal("junk shm", File.ReadAllText(aside + "-shm"));
        }
        // Exactly one database copy may exist once the side files are filtered out, so the second
        // Open must not have set anything aside.
        Assert.Single(Directory.GetFiles(temp.Path, "*.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    // the player's reset: the old progress is kept whole beside the new, twice in a second as well, and the store
    // goes on on an empty file that keeps what is written next
    [Fact]
    public void StartAfresh_KeepsTheOldProgressAside_AndGoesOnEmpty()
    {
        using var temp = new TempFolder();
        string path = temp.File(SqliteProgressStore.FileName);
        var log = new RecordingLog();
        string[] aside = new string[2];
        using (SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => damage_time))
        {
            store.SetInt("coins", 500);
            // StartAfresh returns the path of the copy. The clock stands still, so the second call
            // finds the name taken and has to add -2.
            aside[0] = store.StartAfresh()!;
            Assert.Equal(0, store.GetInt("coins"));
            store.SetInt("coins", 7);
            aside[1] = store.StartAfresh()!;
            store.SetInt("level", 3);
        }

        Assert.Equal([path + ".reset-20250102T010405Z", path + ".reset-20250102T010405Z-2"], aside);
        // Each copy holds the coins of its own stretch of play, 500 before the first reset and 7
        // before the second.
        Assert.Equal([500L, 7L], aside.Select(a => Coins(a)));
        using (SqliteProgressStore reopened = SqliteProgressStore.Open(temp.Path, log, () => damage_time))
            Assert.Equal((0, 3), (reopened.GetInt("coins"), reopened.GetInt("level")));
        // A reset the player asked for is not damage, so nothing above Info may be logged.
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    /// <summary>
    /// Reads the coins straight from a database file. SQLite hands integers back as long, and a
    /// file without the row would make the cast throw.
    /// </summary>
    private static long Coins(string file)
    {
        // Read-only leaves the copy's rows unchanged, and without pooling the file is let go when
        // the connection is disposed.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM progress WHERE key = 'coins'";
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void DamagedTwiceInOneSecond_KeepsBothCopies()
    {
        using var temp = new TempFolder();
        string path = temp.File(SqliteProgressStore.FileName);
        var log = new RecordingLog();

        Damage(path, "random bytes");
        // Opening is what moves the damaged file; disposing at once frees the new database so that
        // the next Damage can replace it.
        SqliteProgressStore.Open(temp.Path, log, () => damage_time).Dispose();
        Damage(path, "wrong columns");
        SqliteProgressStore.Open(temp.Path, log, () => damage_time).Dispose();

        Assert.True(File.Exists(path + damage_suffix));
        Assert.True(File.Exists(path + damage_suffix + "-2"));
        // The second open wrote the second line, and it must name the numbered copy and not the
        // first one.
        Assert.Contains($"'{path}{damage_suffix}-2'", log.Lines[1].Message);
    }

    [Fact]
    public void UnopenableFile_IsNotMovedAside_AndFailsWithOneLine()
    {
        using var temp = new TempFolder();
        string path = temp.File(SqliteProgressStore.FileName);
        Directory.CreateDirectory(path); // not damage: the user's data must not be shuffled around
        var log = new RecordingLog();

        var e = Assert.Throws<ProgressStoreException>(() => SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow));

        Assert.StartsWith($"cannot open progress store '{path}': ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(Directory.Exists(path));
        // The exception alone carries the report, and the log stays empty.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Puts one kind of broken database at the path. Files from an earlier round go first, side
    /// files included; File.Delete does nothing when a file is absent.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
            File.Delete(file);
        if (damage == "random bytes")
        {
            var bytes = new byte[4096];
            // A fixed seed gives the same bytes in each run, so a failure can be repeated.
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            File.WriteAllText(path + "-wal", "junk wal");
            File.WriteAllText(path + "-shm", "junk shm");
            return;
        }

        if (damage == "database header, then garbage")
        {
            var bytes = new byte[8192];
            // The 16 header bytes are then copied over the start, so the file passes for a
            // database until SQLite reads further.
            new Random(8).NextBytes(bytes);
            "SQLite format 3\0"u8.CopyTo(bytes);
            File.WriteAllBytes(path, bytes);
            return;
        }
        if (damage == "truncated database")
        {
            // Two thousand rows spread the table over many pages, so cutting the file in half
            // takes real data away and not just unused space.
            string rows = string.Join(", ", Enumerable.Range(0, 2000).Select(i => $"('key number {i}', {i})"));
            Run(path, Valid(rows));
            byte[] whole = File.ReadAllBytes(path);
            File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
            return;
        }

        // The first three cases have the wrong columns, the last three the right columns with a
        // value the store cannot hold. SQLite lets an INTEGER column keep text or 1.5, and
        // 2147483648 is one more than int.MaxValue.
        Run(path, damage switch
        {
            "wrong columns" => Table("name TEXT, amount INTEGER", "('coins', 100)"),
            "value column declared TEXT" => Table("key TEXT PRIMARY KEY, value TEXT NOT NULL", "('coins', '100')"),
            "key without primary key" => Table("key TEXT, value INTEGER NOT NULL", "('coins', 100)"),
            "text in the value column" => Valid("('coins', 100), ('car', 'lots')"),
            "real in the value column" => Valid("('coins', 100), ('car', 1.5)"),
            "value beyond 32 bits" => Valid("('coins', 100), ('car', 2147483648)"),
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, null),
        });

        // These columns have to be ones the store accepts; otherwise the bad-value cases would be
        // rejected for their columns and test nothing new.
        static string Valid(string rows) => Table("key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL", rows);

        static string Table(string columns, string rows) =>
            $"CREATE TABLE progress ({columns}); INSERT INTO progress VALUES {rows};";
    }

    /// <summary>
    /// Without pooling the database file is closed on return, which Damage relies on when it reads
    /// the file and cuts it short.
    /// </summary>
    private static void Run(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
