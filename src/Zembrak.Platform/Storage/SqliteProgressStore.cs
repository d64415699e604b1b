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
/// killed process or a power cut keeps every write that returned. A damaged file is moved aside and the store
/// starts empty: losing progress is better than refusing to start.
/// </summary>
public sealed class SqliteProgressStore : IProgressStore, IDisposable
{
    public const string FileName = "progress.db";

    private const string table = "progress";

    // SQLite's primary result codes for a damaged file.
    private const int sqlite_corrupt = 11;
    private const int sqlite_format = 24;
    private const int sqlite_notadb = 26;

    private static readonly string[] side_file_suffixes = ["-wal", "-shm", "-journal"];

    private readonly object gate = new();
    private readonly Dictionary<string, int> values;
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter valueParameter;
    private readonly ILog log;
    private bool disposed;

    private SqliteProgressStore(string filePath, SqliteConnection connection, Dictionary<string, int> values, ILog log)
    {
        FilePath = filePath;
        this.connection = connection;
        this.values = values;
        this.log = log;

        upsert = connection.CreateCommand();
        upsert.CommandText = $"INSERT INTO {table} (key, value) VALUES ($key, $value) "
            + "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Opens (or creates) progress.db in the data folder, which must exist and be writable.</summary>
    /// <exception cref="ProgressStoreException">the file can be neither opened nor replaced</exception>
    public static SqliteProgressStore Open(string dataFolder, ILog log) =>
        Open(dataFolder, log, () => DateTimeOffset.UtcNow);

    internal static SqliteProgressStore Open(string dataFolder, ILog log, Func<DateTimeOffset> clock)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        try
        {
            return OpenFile(path, log);
        }
        catch (Exception e) when (IsDamage(e, out string reason))
        {
            string aside = MoveAside(path, clock());
            log.Warn($"progress store '{path}' is damaged ({reason}); "
                + $"moved it to '{aside}' and starting with an empty store");
            try
            {
                return OpenFile(path, log);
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

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (values.TryGetValue(key, out int current) && current == value && !unsaved.Contains(key))
                return;

            // Memory first: the running game sees its own write even when the disk refuses it.
            values[key] = value;
            try
            {
                keyParameter.Value = key;
                valueParameter.Value = value;
                upsert.ExecuteNonQuery();
                unsaved.Remove(key);
            }
            catch (SqliteException e)
            {
                unsaved.Add(key);
                log.Error($"could not save '{key}' = {value} to '{FilePath}': {DataFolder.OneLine(e.Message)}");
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            upsert.Dispose();
            connection.Dispose();
        }
    }

    private static SqliteProgressStore OpenFile(string path, ILog log)
    {
        // Closing a connection to a non-database makes SQLite delete the side files; look before opening so they
        // are moved aside with it.
        if (!HasDatabaseHeader(path))
            throw new DamagedException("not a SQLite database");

        // No pooling: a damaged file must really be closed before it is moved, and one store owns one connection.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Validate before anything writes to the file, so a damaged one is moved aside exactly as it was.
            Dictionary<string, int> values = Load(connection);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            return new SqliteProgressStore(path, connection, values, log);
        }
        catch
        {
            connection.Dispose();
            throw;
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

    private static string MoveAside(string path, DateTimeOffset now)
    {
        string stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string stem = $"{path}.corrupt-{stamp}";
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
                path, $"it is damaged and cannot be moved aside: {DataFolder.OneLine(e.Message)}", e);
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
