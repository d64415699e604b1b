using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Support;

/// <summary>A memory store that keeps, for each write call, the keys it wrote together (one call, one transaction).
/// </summary>
internal sealed class WriteRecordingStore : IProgressStore
{
    private readonly MemoryProgressStore values = new();

    public List<string[]> Writes { get; } = new();

    public ProgressSchema Schema
    {
        get => values.Schema;
        set => values.Schema = value;
    }

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        values.SetInt(key, value);
        Writes.Add([key]);
    }

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> entries)
    {
        values.SetInts(entries);
        var keys = new string[entries.Length];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = entries[i].Key;
        Writes.Add(keys);
    }
}
