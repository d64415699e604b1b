/*
 * Checks the mip chain of an RGBA picture: how many levels a size gives, how four pixels average
 * into one, and that the levels lie back to back in one array, largest first.
 */
using Zembrak.Desktop.Ui;

namespace Zembrak.Desktop.Tests;

public sealed class MipChainTests
{
    /// <summary>
    /// 512 x 256 gives nine levels, ending at 2 x 1, because the shorter side can't halve again.
    /// </summary>
    [Theory]
    [InlineData(128, 128, 8)]
    [InlineData(512, 256, 9)]
    [InlineData(4, 4, 3)]
    [InlineData(6, 6, 2)] // 3 x 3 does not halve again
    [InlineData(1, 1, 1)]
    public void Levels_GoDownWhileTheSizeHalves(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.Levels(width, height));

    [Fact]
    public void EachLevel_IsTheCoverageWeightedMeanOfFourPixels_AndTheLevelsFollowEachOther()
    {
        // 2 x 2: opaque red, opaque blue, and two clear pixels whose colour must not leak in
        byte[] picture = [255, 0, 0, 255, 0, 0, 255, 255, 0, 255, 0, 0, 0, 255, 0, 0];

        byte[] chain = MipChain.Build(picture, 2, 2, out int levels);

        Assert.Equal(2, levels);
        Assert.Equal(2 * 2 * 4 + 4, chain.Length);
        Assert.Equal(picture, chain[..16]);
        // Clear pixels weigh nothing, so red is 255 * 255 / 510 = 127.5, rounded to 128; alpha is
        // 510 / 4, also 128.
        Assert.Equal(new byte[] { 128, 0, 128, 128 }, chain[16..]);
    }

    [Fact]
    public void ClearPixels_KeepTheirPlainMean()
    {
        byte[] picture = [200, 100, 0, 0, 200, 100, 0, 0, 0, 100, 200, 0, 0, 100, 200, 0];

        byte[] chain = MipChain.Build(picture, 2, 2, out _);

        Assert.Equal(new byte[] { 100, 100, 100, 0 }, chain[16..]);
    }
}
