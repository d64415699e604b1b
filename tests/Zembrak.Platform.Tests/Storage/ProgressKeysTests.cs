/*
 * Checks that a car's purchase key ends in the car's own index, with no shift by one, and that an
 * index outside 1 to 4 throws instead of giving a key.
 */
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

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
}
