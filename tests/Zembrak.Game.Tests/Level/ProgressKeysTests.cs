/*
 * Checks the arithmetic and limits of the stored progress values: which cars have a purchase key,
 * how out-of-range indexes read back, and how coin sums behave at the ends of int. The
 * stored-index cases run against both a memory store and a SQLite store, so the two must agree.
 * Each store gets its key rules from ZembrakGame.InstallSystems before anything is written or
 * read, because the range limits are applied only to a store that knows those rules.
 */
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Level;

public class ProgressKeysTests
{
    [Theory]
    [InlineData(1, "carpurchased1")]
    [InlineData(2, "carpurchased2")]
    [InlineData(3, "carpurchased3")]
    [InlineData(4, "carpurchased4")]
    public void CarPurchased_KeyDigitIsTheCarIndex(int index, string key) =>
        Assert.Equal(key, ProgressKeys.CarPurchased(index));

    [Theory]
    [InlineData(0)] // car 0 is owned from the start and has no key
    [InlineData(5)]
    [InlineData(-1)]
    public void CarPurchased_OutsideTheBuyableCars_Throws(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressKeys.CarPurchased(index));

    public static TheoryData<string, int, int> StoredValues => new()
    {
        { ProgressKeys.UnlockLevel, 7, 7 },
        { ProgressKeys.UnlockLevel, 25, 19 },
        { ProgressKeys.UnlockLevel, -4, 0 },
        { ProgressKeys.Car, 4, 4 },
        { ProgressKeys.Car, 7, 4 },
        { ProgressKeys.Car, int.MinValue, 0 },
        // other keys keep what they hold
        { ProgressKeys.Coins, -5, -5 },
        { ProgressKeys.Unlock, 99, 99 },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void StoredIndexes_OutOfRange_ReadAsTheNearestValid(string key, int stored, int read)
    {
        DirectoryInfo temp = Directory.CreateTempSubdirectory("zembrak-keys-");
        try
        {
            using SqliteProgressStore file = SqliteProgressStore.Open(temp.FullName, new MemoryLog(), () => DateTimeOffset.UtcNow);
            // InstallSystems runs once per store, since the rules belong to the store it is given.
            foreach (IProgressStore store in new IProgressStore[] { new MemoryProgressStore(), file })
            {
                // the game's start hands the store its keys' rules
                ZembrakGame.InstallSystems(new GameSession(store, new MemoryLog()));
                // The default of -1 lies outside both clamped ranges, so getting it back shows
                // that only stored values are limited.
                Assert.Equal(-1, store.GetInt(key, -1)); // an absent key still reads as the default given
                store.SetInt(key, stored);
                // No row expects -1, so a lost write cannot pass as a correct read.
                Assert.Equal(read, store.GetInt(key, -1));
            }
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    /// <summary>
    /// 2147483000 + 700 would be 53 above int.MaxValue, and -2147483396 - 1000 would be 748 below
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(100, 700, 800)]
    [InlineData(2147483000, 700, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-2147483396, -1000, int.MinValue)]
    [InlineData(int.MaxValue, -7, int.MaxValue - 7)]
    public void SaturatingAdd_StopsAtTheEndsInsteadOfWrapping(int stored, int amount, int sum) =>
        Assert.Equal(sum, ProgressKeys.SaturatingAdd(stored, amount));
}
