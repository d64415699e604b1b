/*
 * Tests ProgressSchema, which gives stored keys an allowed range, and how stores apply it. A store
 * clamps on read once its Schema is set; what it holds stays unchanged. The memory and SQLite
 * stores go through the same steps, so they cannot drift apart.
 */
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

public class ProgressSchemaTests
{
    /// <summary>
    /// "count" is listed without a range, and "pair" has a range without being listed; it is
    /// clamped all the same.
    /// </summary>
    private static readonly ProgressSchema schema = new(["index", "count"], new Dictionary<string, (int Min, int Max)>
    {
        ["index"] = (0, 9),
        ["pair"] = (-1, 1),
    });

    public static TheoryData<string, int, int> StoredValues => new()
    {
        { "index", 4, 4 },
        { "index", 12, 9 },
        { "index", int.MinValue, 0 },
        { "pair", -7, -1 },
        // a key without a range keeps what it holds
        { "count", -5, -5 },
        { "count", int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void EitherStore_ReadsARangedKeyWithinItsRange(string key, int stored, int read)
    {
        using var temp = new TempFolder();
        using SqliteProgressStore file = SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow);
        foreach (IProgressStore store in new IProgressStore[] { new MemoryProgressStore(), file })
        {
            store.SetInt(key, stored);
            Assert.Equal(stored, store.GetInt(key)); // no schema yet: the store names no key of its own

            store.Schema = schema;

            Assert.Equal(read, store.GetInt(key));
            // The caller's default comes back for a key that was never written, with the schema in
            // place.
            Assert.Equal(-1, store.GetInt("absent", -1));
        }
    }

    [Fact]
    public void ClampedRead_LeavesTheStoredValueAsItIs()
    {
        using var temp = new TempFolder();
        using (SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow))
        {
            store.Schema = schema;
            store.SetInt("index", 40);
        }
        using SqliteProgressStore reopened = SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow);
        // The reopened store has no schema, so it shows the raw value; a read through the schema
        // would give 9.
        Assert.Equal(40, reopened.GetInt("index"));
    }

    /// <summary>
    /// With a minimum of 3 and a maximum of 2 no value could fit, so the constructor throws before
    /// a store can use the range.
    /// </summary>
    [Fact]
    public void EmptyRange_IsRefused() =>
        Assert.Throws<ArgumentException>(() =>
            new ProgressSchema([], new Dictionary<string, (int Min, int Max)> { ["k"] = (3, 2) }));
}
