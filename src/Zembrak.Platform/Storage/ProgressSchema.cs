namespace Zembrak.Platform.Storage;

/// <summary>
/// The rules a game gives the keys it stores: the keys it keeps, in a fixed order (replays carry their values and the
/// state hash covers them), and the range a key's stored value reads within. The store names no key itself; the game
/// hands its schema to the store at start.
/// </summary>
public sealed class ProgressSchema
{
    private readonly Dictionary<string, (int Min, int Max)> ranges;

    public ProgressSchema(IReadOnlyList<string> keys, IReadOnlyDictionary<string, (int Min, int Max)> ranges)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(ranges);
        Keys = keys.ToArray();
        this.ranges = new Dictionary<string, (int Min, int Max)>(ranges, StringComparer.Ordinal);
        foreach ((string key, (int min, int max)) in this.ranges)
        {
            if (min > max)
                throw new ArgumentException($"the range of '{key}' is empty ({min} to {max})", nameof(ranges));
        }
    }

    /// <summary>No keys and no ranges: what a store holds before a game names its keys.</summary>
    public static ProgressSchema None { get; } = new([], new Dictionary<string, (int Min, int Max)>());

    /// <summary>Every key the game keeps, in a fixed order.</summary>
    public IReadOnlyList<string> Keys { get; }

    /// <summary>
    /// A stored value as the game may use it: a key with a range reads as the nearest value within it, so a damaged
    /// or hand-edited store cannot hand out an index past its table; other keys read as stored.
    /// </summary>
    public int Read(string key, int stored) =>
        ranges.TryGetValue(key, out (int Min, int Max) range) ? Math.Clamp(stored, range.Min, range.Max) : stored;
}
