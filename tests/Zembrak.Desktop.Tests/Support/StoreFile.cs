using Microsoft.Data.Sqlite;

namespace Zembrak.Desktop.Tests.Support;

/// <summary>Reads what a running or stopped game saved in its progress.db.</summary>
public static class StoreFile
{
    /// <summary>The saved value of a key, or 0 while there is none (or no file yet).</summary>
    public static int Read(string dataFolder, string key)
    {
        try
        {
            using var connection = new SqliteConnection(
                $"Data Source={Path.Combine(dataFolder, "progress.db")};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM progress WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar() is long v ? (int)v : 0;
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            return 0;
        }
    }
}
