/*
 * Checks which addresses StoreLinks accepts as web pages, by the verdict alone; nothing is opened.
 */
using Zembrak.Game.Frontend;

namespace Zembrak.Game.Tests.Frontend;

public class StoreLinksTests
{
    /// <summary>
    /// The scheme must be http or https in either case, but that is not enough: a missing host, a
    /// space or a line break also refuses the address.
    /// </summary>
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
