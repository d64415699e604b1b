using Zembrak.Game.Frontend;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Game.Tests.Frontend;

public class StoreLinksTests
{
    [Fact]
    public void ShippedFile_IsReadWhole()
    {
        var log = new MemoryLog();
        StoreLinks links = StoreLinks.Load(Path.Combine(MenuRun.DataFolder, StoreLinks.FileName), log);

        Assert.Empty(log.Lines);
        Assert.All(new[] { links.StorePage, links.DeveloperPage, links.OtherGame, links.PrivacyPolicy },
            a => Assert.True(StoreLinks.IsWebAddress(a), a));
    }

    [Fact]
    public void MissingFile_GivesTheBuiltInAddresses()
    {
        var log = new MemoryLog();
        Assert.Equal(StoreLinks.Defaults, StoreLinks.Load(Path.Combine(MenuRun.DataFolder, "no-such.json"), log));
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[\"https://a.test\"]")]
    public void UnreadableFile_GivesTheBuiltInAddresses_WithOneLine(string json)
    {
        var log = new MemoryLog();
        Assert.Equal(StoreLinks.Defaults, StoreLinks.Parse(json, log));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void MissingKeys_KeepTheirBuiltInAddress_AndAValueOfTheWrongKindIsRefusedWhenUsed()
    {
        StoreLinks links = StoreLinks.Parse("""{ "storePage": "https://store.test/z", "otherGame": 42 }""",
            new MemoryLog());

        Assert.Equal("https://store.test/z", links.StorePage);
        Assert.Equal(StoreLinks.Defaults.DeveloperPage, links.DeveloperPage);
        Assert.Equal(StoreLinks.Defaults.PrivacyPolicy, links.PrivacyPolicy);
        Assert.False(StoreLinks.IsWebAddress(links.OtherGame));
    }

    [Theory]
    [InlineData("https://store.test/app?id=zembrak", true)]
    [InlineData("http://store.test", true)]
    [InlineData("HTTPS://STORE.TEST/A", true)]
    [InlineData("mailto:someone@store.test", false)]
    [InlineData("file:///home/player/.bashrc", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://store.test/a b", false)]
    [InlineData("https://store.test/\n--flag", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void OnlyWebPagesAreOpened(string address, bool accepted) =>
        Assert.Equal(accepted, StoreLinks.IsWebAddress(address));
}
