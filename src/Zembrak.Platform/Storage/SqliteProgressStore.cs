using System.Globalization;
using Microsoft.Data.Sqlite;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Storage;

/// <summary>The progress store cannot be opened at all (not merely damaged). The message is one line.</summary>
public sealed class ProgressStoreException : Exception
{
    public ProgressStoreException(string path, string reason, Exception? inner = null)
        : base($"cannot open progress store '{path}': {reason}", inner)
    {
        Path = path;
    }

    public string Path { get; }
}

/// <summary>
/// The progress store as a SQLite file in the data folder. Every row is read at open and reads are served from
/// memory; every changed write is one committed transaction before the call returns (WAL, synchronous=FULL), so a
/// killed process or a power cut keeps every write that returned, and is then copied from the log into the database
/// so the log never holds the only copy for long. A log damaged in the middle (which SQLite would cut there without
/// a word) is copied aside and cut back to its last whole transaction, and said once. A damaged file is moved aside and the store
/// starts empty: losing progress is better than refusing to start. A file the game may not write is refused at open.
/// A write the disk refuses (full, deleted folder) stays in memory and is saved with the next write that gets
/// through, or at exit; the log says so once, not once per write.
/// </summary>
public sealed class SqliteProgressStore : IProgressStore, IResettableStore, IDisposable
{
    public const string FileName = "progress.db";

    private const string table = "progress";

    // SQLite's primary result codes for a damaged file.
    private const int sqlite_corrupt = 11;
    private const int sqlite_format = 24;
    private const int sqlite_notadb = 26;
    private const int sqlite_busy = 5;
    private const int sqlite_readonly = 8;
    private const int sqlite_ioerr = 10;
    private const int sqlite_full = 13;
    private const int erofs = 30;

    private static readonly string[] side_file_suffixes = ["-wal", "-shm", "-journal"];

    private readonly object gate = new();
    private readonly Dictionary<string, int> values;
    // Keys whose value in memory is not on disk yet; each save writes all of them in one transaction.
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly ILog log;
    private readonly SqliteOpenMode mode;
    private SqliteConnection connection = null!;
    private SqliteCommand upsert = null!;
    private SqliteParameter keyParameter = null!;
    private SqliteParameter valueParameter = null!;
    private volatile string? saveProblem;
    private volatile ProgressSchema schema = ProgressSchema.None;
    private bool disposed;
    private Func<DateTimeOffset> clock = static () => DateTimeOffset.UnixEpoch;

    private SqliteProgressStore(string filePath, SqliteConnection connection, Dictionary<string, int> values, ILog log,
                                SqliteOpenMode mode)
    {
        FilePath = filePath;
        this.values = values;
        this.log = log;
        this.mode = mode;
        Attach(connection);
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Why progress cannot be saved right now (one line), or null while every write reaches the disk.</summary>
    public string? SaveProblem => saveProblem;

    /// <summary>Opens (or creates) progress.db in the data folder, which must exist and be writable.</summary>
    /// <exception cref="ProgressStoreException">the file can be neither opened nor replaced, or is read-only</exception>
    /// <param name="dataFolder">The data folder.</param>
    /// <param name="log">Where a damaged file's replacement is told.</param>
    /// <param name="clock">The date that names a damaged file moved aside (the host's wall clock).</param>
    public static SqliteProgressStore Open(string dataFolder, ILog log, Func<DateTimeOffset> clock) =>
        Open(dataFolder, log, clock, SqliteOpenMode.ReadWriteCreate);

    internal static SqliteProgressStore Open(string dataFolder, ILog log, Func<DateTimeOffset> clock,
                                             SqliteOpenMode mode)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        // before SQLite reads the log: it would drop a damaged part of it without a word
        string? notice = SetDamagedLogAside(path, log, clock);
        try
        {
            SqliteProgressStore store = OpenFile(path, log, mode);
            store.OpenNotice = notice;
            store.clock = clock;
            return store;
        }
        catch (Exception e) when (IsDamage(e, out string reason))
        {
            string aside = MoveAside(path, clock());
            log.Warn($"progress store '{path}' is damaged ({reason}); "
                + $"moved it to '{aside}' and starting with an empty store");
            try
            {
                SqliteProgressStore store = OpenFile(path, log, mode);
                store.OpenNotice = "The saved progress was damaged and has been set aside; the game starts afresh.";
                store.clock = clock;
                return store;
            }
            catch (SqliteException again)
            {
                throw new ProgressStoreException(path, DataFolder.OneLine(again.Message), again);
            }
        }
        catch (SqliteException e)
        {
            throw new ProgressStoreException(path, DataFolder.OneLine(e.Message), e);
        }
    }

    /// <summary>What the player should hear once about how the saved progress was found at open (damaged and set
    /// aside), or null when it was found whole.</summary>
    public string? OpenNotice { get; private set; }

    /// <summary>Whether each save is copied from the log into the database at once, so the log never holds the
    /// only copy of a change for longer than a save takes. Off only for tests that need a log to damage.</summary>
    internal bool CheckpointEachSave { get; set; } = true;

    /// <summary>The open connection, for tests that make the disk refuse writes.</summary>
    internal SqliteConnection Connection => connection;

    /// <inheritdoc />
    public ProgressSchema Schema
    {
        get => schema;
        set => schema = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Called after each row of a save is written and before the save commits; for the crash probe.</summary>
    internal Action<string>? RowWritten { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out int v) ? schema.Read(key, v) : defaultValue;
    }

    public void SetInt(string key, int value) => SetInts((key, value));

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> entries)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            // checked before anything changes, so a bad batch leaves no half of itself behind
            foreach ((string key, _) in entries)
                ArgumentNullException.ThrowIfNull(key, nameof(entries));
            foreach ((string key, int value) in entries)
            {
                // Memory first: the running game sees its own write even when the disk refuses it.
                if (values.TryGetValue(key, out int current) && current == value)
                    continue;
                values[key] = value;
                unsaved.Add(key);
            }
            if (unsaved.Count > 0)
                Save();
        }
    }

    /// <summary>Makes the file again at once, with everything memory holds, when it was deleted (with its folder)
    /// while the game ran; otherwise that waits for the next change.</summary>
    public void SaveAgainIfDeleted()
    {
        lock (gate)
        {
            if (!disposed && !File.Exists(FilePath))
                Save();
        }
    }

    /// <summary>
    /// The player's "reset progress": the file is closed, moved aside with its side files as
    /// "progress.db.reset-TIME" (kept, never deleted), and an empty one is opened in its place; memory empties with
    /// it. Returns where the old progress went, or null (said in the log) when it could not be moved, in which case
    /// the store goes on with the progress it had.
    /// </summary>
    public string? StartAfresh()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            // what memory holds that the disk does not yet goes with the old progress
            if (unsaved.Count > 0)
                Save();
            upsert.Dispose();
            connection.Dispose();
            string? aside = null;
            try
            {
                aside = MoveAside(FilePath, clock(), "reset", "it cannot be moved aside");
            }
            catch (ProgressStoreException e)
            {
                log.Error($"progress could not be reset: {e.Message}");
            }
            try
            {
                PrivateFile.MakeIfMissing(FilePath);
                SqliteConnection open = Connect(FilePath, mode);
                Dictionary<string, int> kept = Load(open);
                Prepare(open);
                Attach(open);
                if (aside is null)
                    return null;
                values.Clear();
                unsaved.Clear();
                foreach ((string key, int value) in kept)
                    values[key] = value;
                log.Info($"progress reset: the old progress is kept as '{aside}'");
                return aside;
            }
            catch (Exception e) when (e is SqliteException or DamagedException or ProgressStoreException)
            {
                throw new ProgressStoreException(FilePath, $"a fresh store cannot be opened: {DataFolder.OneLine(e.Message)}", e);
            }
        }
    }

    /// <summary>Saves what is still unsaved, then closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            if (unsaved.Count > 0)
            {
                // no frame waits any more: another program's write lock is given a little longer to go
                SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, busy_milliseconds_at_exit);
                Save();
                if (unsaved.Count > 0)
                    log.Error($"progress lost: {Describe(unsaved)} could not be saved to '{FilePath}': {saveProblem}");
            }
            disposed = true;
            upsert.Dispose();
            connection.Dispose();
        }
    }

    // Every unsaved key in one transaction, so a batch and whatever waited before it land together or not at all.
    private void Save()
    {
        // A deleted file stays writable through the open handle, and everything written to it would be lost.
        string? problem = File.Exists(FilePath) ? null : Recreate();
        problem ??= TryWriteUnsaved();

        if (problem is null)
        {
            if (saveProblem is not null)
                log.Info($"progress is saved to '{FilePath}' again");
            saveProblem = null;
            return;
        }
        if (saveProblem is null)
            log.Error($"progress cannot be saved to '{FilePath}': {problem}; "
                + "it is kept in memory and saved with the next change or at exit");
        saveProblem = problem;
    }

    private string? TryWriteUnsaved()
    {
        // The write lock is asked for straight from SQLite, which waits only its short busy time: the library's own
        // commands retry a busy database for half a minute, and this runs in the frame.
        int begun = SQLitePCL.raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE");
        if (begun != 0)
            return (begun & 0xff) == sqlite_busy ? busy_reason : Failure(begun);
        bool committed = false;
        try
        {
            foreach (string key in unsaved)
            {
                keyParameter.Value = key;
                valueParameter.Value = values[key];
                upsert.ExecuteNonQuery();
                RowWritten?.Invoke(key);
            }
            int done = SQLitePCL.raw.sqlite3_exec(connection.Handle, "COMMIT");
            if (done != 0)
                return Failure(done);
            committed = true;
            unsaved.Clear();
            if (CheckpointEachSave)
                Checkpoint(connection);
            return null;
        }
        catch (SqliteException e)
        {
            return WriteFailure(e);
        }
        catch (InvalidOperationException e)
        {
            return DataFolder.OneLine(e.Message);
        }
        finally
        {
            // what did not commit is rolled back; SQLite may have done so on its own already (a full disk does that)
            if (!committed && SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
                SQLitePCL.raw.sqlite3_exec(connection.Handle, "ROLLBACK");
        }
    }

    private const string busy_reason = "another program is writing to it";

    /// <summary>How long a save waits for another program's write lock: short enough that a frame never notices.
    /// The change is kept and tried again (<see cref="RetryPending"/>), and at exit for longer.</summary>
    internal const int BusyMilliseconds = 20;

    private const int busy_milliseconds_at_exit = 2000;

    private string Failure(int code) => WriteFailure(new SqliteException(
        SQLitePCL.raw.sqlite3_errmsg(connection.Handle).utf8_to_string(), code, code & 0xff));

    /// <summary>Tries the changes that could not be saved once more, if there are any; cheap when there are none.
    /// The host calls it now and then, so a change waits neither for the next one nor for the exit.</summary>
    public void RetryPending()
    {
        lock (gate)
        {
            if (!disposed && unsaved.Count > 0)
                Save();
        }
    }

    // The folder or the file went away while the game ran: make a new file and write everything memory holds.
    private string? Recreate()
    {
        try
        {
            DataFolder.MakePrivateFolder(Path.GetDirectoryName(FilePath)!);
            SqliteConnection fresh = Connect(FilePath, mode);
            try
            {
                Load(fresh);
                Prepare(fresh);
            }
            catch
            {
                fresh.Dispose();
                throw;
            }
            upsert.Dispose();
            connection.Dispose();
            Attach(fresh);
            foreach (string key in values.Keys)
                unsaved.Add(key);
            log.Warn($"progress store '{FilePath}' was deleted while the game ran; made it again");
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException
                                      or DamagedException or ProgressStoreException)
        {
            return $"it was deleted and cannot be made again: {DataFolder.OneLine(e.Message)}";
        }
    }

    // The change is committed to the log already; copying it on into the database and emptying the log means a
    // log damaged later (by the disk, or by a tool) can take no progress with it. A checkpoint that cannot finish
    // now loses nothing: the next one does it.
    private static void Checkpoint(SqliteConnection open) =>
        // straight from SQLite, for its short busy wait; one that cannot finish now leaves the change safe in the log
        SQLitePCL.raw.sqlite3_wal_checkpoint_v2(open.Handle, "main", SQLitePCL.raw.SQLITE_CHECKPOINT_TRUNCATE,
            out int _, out int _);

    // A log that SQLite would cut at a damaged frame: a copy kept beside the database, the live log cut back to its
    // last whole transaction before the damage (what SQLite keeps), and the loss said once.
    private static string? SetDamagedLogAside(string path, ILog log, Func<DateTimeOffset> clock)
    {
        string wal = path + "-wal";
        WalCheck.Report report;
        try
        {
            if (FileKinds.Of(wal) != FileKind.Regular)
                return null;
            report = WalCheck.Inspect(wal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // SQLite says what is wrong with a log it cannot read
        }
        if (report.Damage is null)
            return null;
        string stamp = clock().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{wal}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{wal}.corrupt-{stamp}-{n}";
        try
        {
            File.Copy(wal, aside);
            using (var live = new FileStream(wal, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                live.SetLength(report.WholeBytes);
                live.Flush(flushToDisk: true);
            }
            // its index of the log would point past the cut
            if (File.Exists(path + "-shm"))
                File.Delete(path + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressStoreException(path,
                $"its log '{wal}' is damaged ({report.Damage}) and cannot be set aside: {DataFolder.OneLine(e.Message)}", e);
        }
        log.Warn($"progress store log '{wal}' is damaged ({report.Damage}); kept a copy as '{aside}' and opened the "
            + "progress saved before the damage: changes saved after it may be lost");
        return "Part of the saved progress was damaged on disk: the game keeps what was saved before the damage "
            + "and a copy of the damaged file.";
    }

    // Said on screen too, so in the player's words where SQLite's are technical.
    private static string WriteFailure(SqliteException e) => (e.SqliteErrorCode & 0xff) switch
    {
        sqlite_full => "the disk is full",
        sqlite_readonly => "the file cannot be written",
        sqlite_ioerr => $"the disk refused the write ({DataFolder.OneLine(e.Message)})",
        _ => DataFolder.OneLine(e.Message),
    };

    private void Attach(SqliteConnection open)
    {
        connection = open;
        upsert = open.CreateCommand();
        upsert.CommandText = $"INSERT INTO {table} (key, value) VALUES ($key, $value) "
            + "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    private string Describe(HashSet<string> keys) =>
        string.Join(", ", keys.Order(StringComparer.Ordinal).Select(k => $"'{k}' = {values[k]}"));

    private static SqliteProgressStore OpenFile(string path, ILog log, SqliteOpenMode mode)
    {
        // SQLite makes its side files with the database's own permissions: the player's alone
        PrivateFile.MakeIfMissing(path);
        // Closing a connection to a non-database makes SQLite delete the side files; look before opening so they
        // are moved aside with it.
        if (!HasDatabaseHeader(path))
            throw new DamagedException("not a SQLite database");
        RefuseReadOnlyFiles(path);

        SqliteConnection connection = Connect(path, mode);
        try
        {
            // Validate before anything writes to the file, so a damaged one is moved aside exactly as it was.
            Dictionary<string, int> values = Load(connection);
            Prepare(connection);
            return new SqliteProgressStore(path, connection, values, log, mode);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        // No pooling: a damaged file must really be closed before it is moved, and one store owns one connection.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, BusyMilliseconds);
            // SQLite quietly opens a file it may not write read-only; every save would then fail. Refuse it now.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new ProgressStoreException(path, "the file is read-only");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Prepare(SqliteConnection connection)
    {
        string path = connection.DataSource;
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = FULL");
        // what a killed run left in the log goes into the database before the game writes anything more
        Checkpoint(connection);
        // a write lock proves the file and its log can be written, before the player earns anything; another
        // program holding it is no reason to wait or to refuse: the first save says so and keeps the change
        int begun = SQLitePCL.raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE");
        if (begun == 0)
            SQLitePCL.raw.sqlite3_exec(connection.Handle, "ROLLBACK");
        else if ((begun & 0xff) != sqlite_busy)
            throw new ProgressStoreException(path,
                $"it cannot be written: {DataFolder.OneLine(SQLitePCL.raw.sqlite3_errmsg(connection.Handle).utf8_to_string())}");
    }

    // The database and its side files must all be writable; as root, permissions never stop a write.
    private static void RefuseReadOnlyFiles(string path)
    {
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
        {
            try
            {
                using var probe = new FileStream(file, FileMode.Open, FileAccess.ReadWrite,
                    FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // SQLite makes it
            }
            catch (UnauthorizedAccessException e)
            {
                throw new ProgressStoreException(path,
                    file == path ? "the file is read-only" : $"'{Path.GetFileName(file)}' beside it is read-only", e);
            }
            catch (IOException e) when (e.HResult == erofs)
            {
                throw new ProgressStoreException(path, "it is on a read-only file system", e);
            }
        }
    }

    private static bool HasDatabaseHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> head = stackalloc byte[16];
        try
        {
            using var file = new FileStream(
                path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length == 0)
                return true; // SQLite's own empty database
            int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return head[..read].SequenceEqual(magic);
        }
        catch (FileNotFoundException)
        {
            return true; // SQLite creates it
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // not ours to judge: SQLite says why it cannot open the file
        }
    }

    private static Dictionary<string, int> Load(SqliteConnection connection)
    {
        string check = Scalar(connection, "PRAGMA quick_check") as string ?? "no answer";
        if (check != "ok")
            throw new DamagedException($"integrity check: {DataFolder.OneLine(check)}");

        string? kind = Scalar(connection, $"SELECT type FROM sqlite_schema WHERE name = '{table}'") as string;
        if (kind is null)
        {
            Execute(connection, $"CREATE TABLE {table} (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        if (kind != "table")
            throw new DamagedException($"'{table}' is a {kind}, not a table");
        CheckShape(connection);

        // The column types only give affinity: each row's own type is checked too.
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = $"SELECT key, value, typeof(key), typeof(value) FROM {table}";
        using SqliteDataReader row = select.ExecuteReader();
        while (row.Read())
        {
            if (row.GetString(2) != "text")
                throw new DamagedException($"a key of type {row.GetString(2)}");
            string key = row.GetString(0);
            if (row.GetString(3) != "integer")
                throw new DamagedException($"'{key}' holds a value of type {row.GetString(3)}");
            long value = row.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue)
                throw new DamagedException($"'{key}' holds {value}, outside the 32-bit range");
            values.Add(key, (int)value);
        }
        return values;
    }

    private static void CheckShape(SqliteConnection connection)
    {
        bool keyOk = false, valueOk = false;
        int columns = 0;
        using SqliteCommand info = connection.CreateCommand();
        info.CommandText = $"SELECT name, type, \"notnull\", pk FROM pragma_table_info('{table}')";
        using (SqliteDataReader column = info.ExecuteReader())
        {
            while (column.Read())
            {
                columns++;
                string name = column.GetString(0);
                string type = column.GetString(1);
                if (name == "key")
                    keyOk = type.Equals("TEXT", StringComparison.OrdinalIgnoreCase) && column.GetInt32(3) == 1;
                else if (name == "value")
                    valueOk = type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase) && column.GetInt32(2) == 1;
            }
        }
        if (!keyOk || !valueOk || columns != 2)
            throw new DamagedException(
                $"table '{table}' does not have the columns (key TEXT PRIMARY KEY, value INTEGER NOT NULL)");
    }

    private static bool IsDamage(Exception e, out string reason)
    {
        switch (e)
        {
            case DamagedException d:
                reason = d.Message;
                return true;
            case SqliteException s when s.SqliteErrorCode is sqlite_corrupt or sqlite_format or sqlite_notadb:
                reason = DataFolder.OneLine(s.Message);
                return true;
            default:
                reason = "";
                return false;
        }
    }

    private static string MoveAside(string path, DateTimeOffset now, string why = "corrupt",
                                    string refusal = "it is damaged and cannot be moved aside")
    {
        string stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string stem = $"{path}.{why}-{stamp}";
        string aside = stem;
        // Two damaged files within one second must not overwrite each other.
        for (int n = 2; File.Exists(aside) || side_file_suffixes.Any(s => File.Exists(aside + s)); n++)
            aside = $"{stem}-{n}";
        try
        {
            File.Move(path, aside);
            // The side files belong to the damaged file; left behind, SQLite would try to use them with the new one.
            foreach (string suffix in side_file_suffixes)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, aside + suffix);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressStoreException(
                path, $"{refusal}: {DataFolder.OneLine(e.Message)}", e);
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private sealed class DamagedException(string reason) : Exception(reason);
}
