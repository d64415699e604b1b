/*
 * Checks how SettingsFile turns JSON text into a ZembrakSettings and how it refuses bad input with
 * a SettingsException. Most tests pass text straight to Parse along with a path, and compare whole
 * settings groups by value with what the text says or with ZembrakSettings.Defaults. The bad-input
 * rows pin the contract of the error: a Key in the form group.setting, and a one-line message that
 * opens with the path. One test goes through Load instead, for a path where nothing exists. The
 * tests share only a constant, so their order does not matter.
 */
using Zembrak.Game.Frontend;
using Zembrak.Game.Services;

namespace Zembrak.Game.Tests.Services;

public class SettingsFileTests
{
    /// <summary>
    /// Nothing here creates this file: Parse gets its text as an argument, and the tests look for
    /// the path only at the front of error messages.
    /// </summary>
    private const string path = "/tmp/zembrak.json";

    [Fact]
    public void EveryValue_CanBeSet_AndWhatIsLeftOutKeepsItsDefault()
    {
        // The text also holds a comment line and a comma after the last entry of "ads", so strict
        // JSON reading would fail here before any value was compared.
        ZembrakSettings s = SettingsFile.Parse("""
            {
              // hand-edited files may carry comments and trailing commas
              "ads": { "applicationId": "a", "interstitialUnit": "i", "menuInterstitialUnit": "im",
                       "gameplayInterstitialUnit": "ig", "rewardedVideoUnit": "r", "bannerUnit": "b",
                       "rectangleUnit": "rc", "topRightBannerUnit": "tr", },
              "video": { "gameId": "g", "menuPlacement": "pm", "gameplayPlacement": "pg", "rewardedPlacement": "pr" },
              "push": { "applicationId": "p" },
              "links": { "storePage": "https://store.test/z" },
              "adLayer": { "loadSeconds": 0.5, "failureRate": 0, "videoSeconds": 3 },
              "loading": { "short": true },
              "display": { "multisampling": "off", "frameCap": 144, "pauseOnFocusLoss": false, "missileView": "pip",
                           "renderScale": 0.5 },
              "controls": { "heightHold": false, "mouse": "touch", "mouseSensitivity": 2.5, "invertMouse": true }
            }
            """, path);

        // The group is compared as a whole, and each unit has a different text, so a value that
        // lands in a neighbouring property fails the test just as a lost one does.
        Assert.Equal(new AdUnitSettings
        {
            ApplicationId = "a", InterstitialUnit = "i", MenuInterstitialUnit = "im", GameplayInterstitialUnit = "ig",
            RewardedVideoUnit = "r", BannerUnit = "b", RectangleUnit = "rc", TopRightBannerUnit = "tr",
        }, s.Ads);
        Assert.Equal(new VideoSettings { GameId = "g", MenuPlacement = "pm", GameplayPlacement = "pg",
            RewardedPlacement = "pr" }, s.Video);
        Assert.Equal("p", s.Push.ApplicationId);
        // Only storePage is in the text, so the remaining links must come from
        // StoreLinks.Defaults; a group that is present must not blank what it leaves out.
        Assert.Equal(StoreLinks.Defaults with { StorePage = "https://store.test/z" }, s.Links);
        // A failureRate of 0 is the low end of the accepted range from 0 to 1, so zero has to pass
        // as a value of its own.
        Assert.Equal(new AdLayerSettings { LoadSeconds = 0.5, FailureRate = 0, VideoSeconds = 3 }, s.AdLayer);
        Assert.True(s.Loading.Short);
        // The default is false, so the true checked just above can only have come from the text.
        Assert.False(ZembrakSettings.Defaults.Loading.Short);
        Assert.Equal(new DisplaySettings { Multisampling = "off", FrameCap = 144, PauseOnFocusLoss = false, MissileView = "pip",
            RenderScale = 0.5 }, s.Display);
        // The text asks for "pip" while the default is Full, which shows that the parsed view was
        // really read.
        Assert.Equal(MissileViews.Full, ZembrakSettings.Defaults.Display.MissileView);
        // "auto" is what is left out: the renderer decides
        Assert.Null(ZembrakSettings.Defaults.Display.RenderScale);
        // The setting takes either a number or the word "auto". The word gives null, the same
        // result as leaving the key out, so code that reads RenderScale must handle null.
        Assert.Null(SettingsFile.Parse("""{ "display": { "renderScale": "auto" } }""", path).Display.RenderScale);
        Assert.True(ZembrakSettings.Defaults.Display.PauseOnFocusLoss);
        // MissileView, PauseOnFocusLoss and RenderScale are not spelled out here, so this also
        // holds a freshly built DisplaySettings equal to the shared defaults.
        Assert.Equal(new DisplaySettings { Multisampling = "auto", FrameCap = null }, ZembrakSettings.Defaults.Display);
        // Each of the four values differs from its default, which is compared next, so a control
        // that Parse skipped would show up.
        Assert.Equal(new ControlSettings { HeightHold = false, Mouse = "touch", MouseSensitivity = 2.5, InvertMouse = true },
            s.Controls);
        // the desktop's own way: the height held, the mouse flying
        Assert.Equal(new ControlSettings { HeightHold = true, Mouse = "flight", MouseSensitivity = 1, InvertMouse = false },
            ZembrakSettings.Defaults.Controls);
    }

    [Fact]
    public void Defaults_AreUsable_TheTopRightBannerUnitEmpty_AndThePlacementsTheNetworksOwn()
    {
        // An empty object is a valid file because no group is required. Empty text is a different
        // case and is refused as invalid JSON.
        ZembrakSettings d = SettingsFile.Parse("{}", path);

        Assert.Equal(ZembrakSettings.Defaults, d);
        Assert.Equal("", d.Ads.TopRightBannerUnit);
        Assert.Equal(("exit_video", "video", "rewardedVideo"),
            (d.Video.MenuPlacement, d.Video.GameplayPlacement, d.Video.RewardedPlacement));
        // Each address is also passed as the assertion's message, so a failure shows which link
        // was not a web address.
        Assert.All(new[] { d.Links.StorePage, d.Links.DeveloperPage, d.Links.OtherGame, d.Links.PrivacyPolicy },
            a => Assert.True(StoreLinks.IsWebAddress(a), a));
    }

    /// <summary>
    /// Each row gives the text, the key the error must carry and a fragment of the message. The key
    /// is empty when the text as a whole is wrong, a bare group name when the group is, and
    /// otherwise group.setting: a failureRate of 1.5 gives "adLayer.failureRate" and "from 0 to 1".
    /// Only a fragment is compared, so the wording around it may change, but a new range or a new
    /// allowed word means changing its row too.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "", "is not valid JSON at line 1")]
    [InlineData("", "", "is not valid JSON")]
    [InlineData("[\"https://a.test\"]", "", "must hold a JSON object")]
    [InlineData("""{ "adds": {} }""", "adds", "is not a settings group")]
    [InlineData("""{ "ads": [] }""", "ads", "must be a JSON object")]
    [InlineData("""{ "ads": { "bannerUnitt": "x" } }""", "ads.bannerUnitt", "is not a known setting")]
    [InlineData("""{ "ads": { "bannerUnit": 42 } }""", "ads.bannerUnit", "must be a string, not a number")]
    [InlineData("""{ "video": { "gameId": null } }""", "video.gameId", "must be a string, not null")]
    [InlineData("""{ "push": { "applicationId": true } }""", "push.applicationId", "must be a string, not true or false")]
    [InlineData("""{ "links": { "otherGame": 42 } }""", "links.otherGame", "must be a string")]
    [InlineData("""{ "links": { "storePage": "file:///etc/passwd" } }""", "links.storePage", "http or https")]
    [InlineData("""{ "adLayer": { "failureRate": 1.5 } }""", "adLayer.failureRate", "from 0 to 1")]
    [InlineData("""{ "adLayer": { "loadSeconds": -1 } }""", "adLayer.loadSeconds", "from 0 to 60")]
    [InlineData("""{ "adLayer": { "videoSeconds": "5" } }""", "adLayer.videoSeconds", "must be a number, not a string")]
    [InlineData("""{ "loading": { "short": 1 } }""", "loading.short", "must be true or false, not a number")]
    [InlineData("""{ "loading": { "quick": true } }""", "loading.quick", "is not a known setting")]
    [InlineData("""{ "display": { "multisampling": "4x" } }""", "display.multisampling", "must be \"auto\", \"on\" or \"off\"")]
    [InlineData("""{ "display": { "frameCap": 59.5 } }""", "display.frameCap", "must be a whole number")]
    [InlineData("""{ "display": { "frameCap": -1 } }""", "display.frameCap", "from 0 to 1000")]
    [InlineData("""{ "display": { "pauseOnFocusLoss": "no" } }""", "display.pauseOnFocusLoss", "must be true or false")]
    [InlineData("""{ "display": { "missileView": "corner" } }""", "display.missileView", "must be \"full\", \"pip\" or \"off\"")]
    [InlineData("""{ "display": { "renderScale": 0.1 } }""", "display.renderScale", "from 0.25 to 1")]
    [InlineData("""{ "display": { "renderScale": 1.5 } }""", "display.renderScale", "from 0.25 to 1")]
    [InlineData("""{ "display": { "renderScale": "half" } }""", "display.renderScale", "must be \"auto\" or a number from 0.25 to 1")]
    [InlineData("""{ "display": { "renderScale": true } }""", "display.renderScale", "must be a number")]
    [InlineData("""{ "controls": { "heightHold": "on" } }""", "controls.heightHold", "must be true or false")]
    [InlineData("""{ "controls": { "mouse": "aim" } }""", "controls.mouse", "must be \"flight\" or \"touch\"")]
    [InlineData("""{ "controls": { "mouseSensitivity": 0 } }""", "controls.mouseSensitivity", "from 0.1 to 5")]
    [InlineData("""{ "controls": { "invertMouse": 1 } }""", "controls.invertMouse", "must be true or false")]
    [InlineData("""{ "controls": { "invertPitch": true } }""", "controls.invertPitch", "is not a known setting")]
    [InlineData("""{ "push": {}, "push": {} }""", "push", "more than once")]
    [InlineData("""{ "ads": { "bannerUnit": "a", "bannerUnit": "b" } }""", "ads.bannerUnit", "more than once")]
    public void BadFile_StopsWithOneLineNamingTheFileAndTheKey(string json, string key, string problem)
    {
        // Assert.Throws accepts this exact type only, so an exception from the JSON reader that
        // came through unchanged would fail the rows with broken text.
        var e = Assert.Throws<SettingsException>(() => SettingsFile.Parse(json, path));

        Assert.Equal(key, e.Key);
        Assert.StartsWith(path + ": ", e.Message);
        // Errors about the whole text have no key to quote, so the name is looked for only when
        // the row gives one.
        if (key.Length > 0)
            Assert.Contains($"'{key}'", e.Message);
        Assert.Contains(problem, e.Message);
        // This holds for the broken JSON rows too, where the message must still fit on one line.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void BadValue_IsNeverRepeatedInTheMessage()
    {
        // The number stands where a string is required, so Parse fails on its kind. The message
        // may say "a number" but must not quote the digits, since the value could be an
        // identifier.
        var e = Assert.Throws<SettingsException>(() =>
            SettingsFile.Parse("""{ "ads": { "applicationId": 123456789 } }""", path));

        Assert.DoesNotContain("123456789", e.Message);
    }

    [Fact]
    public void MissingFile_SaysSo()
    {
        // The folder is missing as well as the file. .NET reports the two with different
        // exceptions when a file is opened, yet Load must end in the one message below.
        string missing = Path.Combine(Path.GetTempPath(), "zembrak-no-such-settings", "zembrak.json");

        var e = Assert.Throws<SettingsException>(() => SettingsFile.Load(missing));

        Assert.Equal(missing + ": there is no such file", e.Message);
    }
}
