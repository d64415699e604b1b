namespace Zembrak.Platform.Storage;

/// <summary>
/// The persistent key-value store of the game's progress. Only 32-bit integers are kept; keys are case-sensitive.
/// A write is visible to every later read at once and survives a crash as soon as the call returns. A stored value
/// of a key the schema gives a range reads as the nearest value in that range.
/// </summary>
public interface IProgressStore
{
    /// <summary>The game's rules for its keys; <see cref="ProgressSchema.None"/> until the game sets its own.</summary>
    ProgressSchema Schema { get; set; }

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>Writes every entry in one transaction: after a crash either all of them are kept or none.</summary>
    void SetInts(params ReadOnlySpan<(string Key, int Value)> entries);
}

/// <summary>A store the player may empty (the settings' reset progress): the old progress is kept aside, never
/// deleted, and the store goes on empty.</summary>
public interface IResettableStore
{
    /// <summary>Where the old progress went, or null when it could not be set aside (the store then keeps it).</summary>
    string? StartAfresh();
}

/// <summary>A store that lives as long as the process: for tests and headless runs that must not touch disk.</summary>
public sealed class MemoryProgressStore : IProgressStore, IResettableStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public ProgressSchema Schema { get; set; } = ProgressSchema.None;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out int v) ? Schema.Read(key, v) : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public string? StartAfresh()
    {
        values.Clear();
        return "memory";
    }

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> entries)
    {
        foreach ((string key, int value) in entries)
            values[key] = value;
    }
}
