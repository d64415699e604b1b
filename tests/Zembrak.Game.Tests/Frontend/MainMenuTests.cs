/*
 * Exercises the main menu's manager: moving between panels, settings, the sound and music
 * switches, quitting, overlays, web links, sharing, coins and adverts. Tests act in three ways, by
 * clicking an object by name, by calling the manager's method directly, or by pressing the Back
 * key, then read the active panels, the store, the device and the log. The MenuReturn key ties
 * opening the settings to closing them: it holds 1 for main, 2 for garage and 3 for levels, and
 * goes back to 0 once used. Clicks and log lines pile up from the start of a run, so cases note
 * the count first and compare the difference.
 */
using Zembrak.Game.Assets;
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Device;
using Zembrak.Platform.Input;

namespace Zembrak.Game.Tests.Frontend;

public class MainMenuTests
{
    [Fact]
    public void FirstStart_ShowsTheMainMenuWithSoundAndMusicOn_NoCoins_AndStartsTheMenuAds()
    {
        // The store is empty here, so the sound and music keys read as 0, which means on.
        MenuRun run = MenuRun.Start();
        GameManagerMM gm = run.Manager;

        Assert.Equal(["main"], run.ActivePanels());
        Assert.Equal("0", gm.CoinText.Text);
        Assert.False(gm.Asource.Mute);
        Assert.False(gm.Music_source.Mute);
        Assert.Equal(Sprites.SoundOn, SpriteFace.Get(gm.sound));
        Assert.Equal(Sprites.MusicOn, SpriteFace.Get(gm.Music));
        Assert.Equal(IDevice.SleepNever, run.Device.SleepTimeout);
        Assert.Contains("A_007_MainMenuSceneLoaded", run.Events.Events);
        List<string> ads = run.AdCallsSince(0);
        Assert.Contains("RequestInterstitial", ads);
        Assert.Contains("OnShowBannerTop", ads);
        // The top banner must stay up after arrival. It is hidden only when an overlay opens, as
        // the overlay test shows.
        Assert.DoesNotContain("Onbannerhidetop", ads);
    }

    [Fact]
    public void LevelKeyOne_OpensLevelSelectionOnce_AndTheNextArrivalOpensTheMainMenu()
    {
        MenuRun run = MenuRun.Start(s => s.SetInt(ProgressKeys.Level, 1));

        Assert.Equal(["levels"], run.ActivePanels());
        // The key works once: arriving resets it, or each later return to the menu would land on
        // level selection again.
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.Level));

        run.Session.Scenes.Load(FrontEndScenes.Menu);
        // Loading is only a request, so frames have to run before the new menu scene is up and has
        // picked its panel.
        run.Host.Frames(2);
        Assert.Equal(["main"], run.ActivePanels());
    }

    [Fact]
    public void LevelSelectionOnArrival_StepsBackThroughTheGarageToTheMainMenu()
    {
        MenuRun run = MenuRun.Start(s => s.SetInt(ProgressKeys.Level, 1));

        // Neither panel was visited on the way in, so these steps follow a fixed order, levels to
        // garage to main, and not a history.
        run.Manager.BackButton();
        Assert.Equal(["garage"], run.ActivePanels());
        run.Manager.BackButton();
        Assert.Equal(["main"], run.ActivePanels());
    }

    /// <summary>Escape walks back the way the player came: out of the settings to the garage they were opened
    /// from, out of the garage, and on the main menu it asks whether to quit.</summary>
    [Fact]
    public void Escape_WalksBackTheWayThePlayerCame()
    {
        MenuRun run = MenuRun.Start();
        run.Manager.playButton();
        run.Manager.SettingsButton();
        Assert.Equal(["settings"], run.ActivePanels());

        // One entry for each press: settings close to the garage, the garage to main, main asks
        // about quitting, and a further press dismisses the question.
        string[][] after = [["garage"], ["main"], ["quit"], ["main"]];
        foreach (string[] expected in after)
        {
            run.PressKey(GameKey.Back);
            Assert.Equal(expected, run.ActivePanels());
        }
        // Opening the settings from the garage had stored 2. Going back must clear it.
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.MenuReturn));
    }

    /// <summary>
    /// The keys work the opposite way to what one may expect: 0 is on and 1 is muted. A press swaps
    /// the two, together with the sprite.
    /// </summary>
    [Theory]
    [InlineData(ProgressKeys.Sound, 0, false, 1, true)]
    [InlineData(ProgressKeys.Sound, 1, true, 0, false)]
    [InlineData(ProgressKeys.Music, 0, false, 1, true)]
    [InlineData(ProgressKeys.Music, 1, true, 0, false)]
    public void Switch_FollowsItsKeyOnArrival_AndTogglesBetweenZeroAndOne(string key, int stored, bool mutedOnArrival,
                                                                          int storedAfterPress, bool mutedAfterPress)
    {
        MenuRun run = MenuRun.Start(s => s.SetInt(key, stored));
        (AudioSource source, Func<string?> face, Action press, string on, string off) = Switch(run, key);

        Assert.Equal(mutedOnArrival, source.Mute);
        Assert.Equal(mutedOnArrival ? off : on, face());

        press();
        Assert.Equal(storedAfterPress, run.Store.GetInt(key));
        Assert.Equal(mutedAfterPress, source.Mute);
        Assert.Equal(mutedAfterPress ? off : on, face());
    }

    [Theory]
    [InlineData(ProgressKeys.Sound, 2)]
    [InlineData(ProgressKeys.Sound, -1)]
    [InlineData(ProgressKeys.Music, 7)]
    public void Switch_WithAValueOutsideZeroAndOne_KeepsItsFaceAndMute_AndPressingDoesNothing(string key, int stored)
    {
        // The first frame is held back so that the test can set the mute itself before the manager
        // looks at the key.
        MenuRun run = MenuRun.Start(s => s.SetInt(key, stored), firstFrame: false);
        (AudioSource source, Func<string?> face, Action press, string on, _) = Switch(run, key);
        // Muted by hand while the face still says on, a mix that neither 0 nor 1 produces. Reading
        // the key as 0 would clear the mute, and reading it as 1 would change the face, so either
        // mistake shows.
        source.Mute = true;

        run.Host.Frame();
        Assert.True(source.Mute);
        Assert.Equal(on, face());

        press();
        // The toggle only knows 0 and 1, so a press must not turn a 2 or a -1 into one of them.
        Assert.Equal(stored, run.Store.GetInt(key));
        Assert.True(source.Mute);
        Assert.Equal(on, face());
    }

    private static (AudioSource Source, Func<string?> Face, Action Press, string On, string Off) Switch(MenuRun run,
                                                                                                        string key)
    {
        GameManagerMM gm = run.Manager;
        // The face is returned as a function because the sprite changes with a press, and a string
        // read here would be out of date. Any key other than Sound selects the music switch.
        return key == ProgressKeys.Sound
            ? (gm.Asource, () => SpriteFace.Get(gm.sound), gm.SoundOnOff, gm.soundOn, gm.soundOff)
            : (gm.Music_source, () => SpriteFace.Get(gm.Music), gm.MusicOnOff, gm.MusicOn, gm.MusicOff);
    }

    [Theory]
    [InlineData("main", 1)]
    [InlineData("garage", 2)]
    [InlineData("levels", 3)]
    public void Settings_RemembersThePanelItCameFrom_AndReturnsToIt(string from, int remembered)
    {
        MenuRun run = MenuRun.Start();
        run.ShowOnly(from);

        run.Manager.SettingsButton();
        Assert.Equal(["settings"], run.ActivePanels());
        // The number depends on the panel that was open: 1 for main, 2 for garage, 3 for levels.
        Assert.Equal(remembered, run.Store.GetInt(ProgressKeys.MenuReturn));
        Assert.Contains("A_005_Setting", run.Events.Events);

        run.Manager.BackOnceButton();
        Assert.Equal([from], run.ActivePanels());
        // Cleared on the way back, so an old value cannot send a later closing to the wrong panel.
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.MenuReturn));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Settings_ClosedWithNoPanelToReturnTo_ShowsNothing_AndLeavesTheKey(int stored)
    {
        MenuRun run = MenuRun.Start();
        // Shown directly instead of through SettingsButton, which would have written a return
        // number of its own.
        run.ShowOnly("settings");
        run.Store.SetInt(ProgressKeys.MenuReturn, stored);

        run.Manager.BackOnceButton();
        // Neither 0 nor 4 names a panel, so the settings close and nothing takes their place. The
        // key is cleared only by an actual return, so 4 stays 4.
        Assert.Empty(run.ActivePanels());
        Assert.Equal(stored, run.Store.GetInt(ProgressKeys.MenuReturn));
    }

    [Fact]
    public void Settings_OpenedFromNoMenuPanel_WritesNoReturn()
    {
        MenuRun run = MenuRun.Start();
        run.ShowOnly("privacy");

        run.Manager.SettingsButton();
        // The policy is none of the three panels that can be returned to, so it is neither
        // recorded nor closed, and both stay active.
        Assert.Equal(["settings", "privacy"], run.ActivePanels());
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.MenuReturn));
    }

    [Fact]
    public void BackOnce_WhileSettingsAreHidden_OnlyClicks()
    {
        MenuRun run = MenuRun.Start();
        // A 2 would lead to the garage if it were followed. With the settings hidden it must be
        // left alone.
        run.Store.SetInt(ProgressKeys.MenuReturn, 2);
        int clicks = run.Clicks;

        run.Manager.BackOnceButton();
        Assert.Equal(["main"], run.ActivePanels());
        Assert.Equal(2, run.Store.GetInt(ProgressKeys.MenuReturn));
        Assert.Equal(clicks + 1, run.Clicks);
    }

    /// <summary>
    /// Level selection leads to the garage and not straight to main. On main the button only
    /// clicks, unlike the Back key, which opens the quit question there.
    /// </summary>
    [Theory]
    [InlineData("garage", "main")]
    [InlineData("privacy", "main")]
    [InlineData("levels", "garage")]
    [InlineData("main", "main")]
    public void Back_StepsOutOfTheGarageThePolicyAndLevelSelection_AndOnlyClicksOnTheMainMenu(string from, string to)
    {
        MenuRun run = MenuRun.Start();
        run.ShowOnly(from);
        int clicks = run.Clicks;

        run.Manager.BackButton();
        Assert.Equal([to], run.ActivePanels());
        Assert.Equal(clicks + 1, run.Clicks);
    }

    [Fact]
    public void Quit_AsksFirst_NoReturns_YesEndsTheGame()
    {
        MenuRun run = MenuRun.Start();

        run.Click("exit");
        Assert.Equal(["quit"], run.ActivePanels());
        Assert.Contains("A_002_ExitBtn", run.Events.Events);
        Assert.Contains("OnShowVideoAdElseInterstitialMM", run.AdCallsSince(0));

        run.Click("QuitNo");
        Assert.Equal(["main"], run.ActivePanels());
        // Neither asking nor answering no may request the end of the game. Only the yes below
        // does.
        Assert.False(run.Device.QuitRequested);

        run.Click("exit");
        run.Click("QuitYes");
        Assert.True(run.Device.QuitRequested);
    }

    [Theory]
    [InlineData("RateButton", "LaterButton", "rateus")]
    [InlineData("MoreGamesButton", "CloseButton", "more")]
    public void Overlay_OpensOverTheMainMenu_HidingTheTopBanner_WhichStaysHiddenWhenItCloses(string open, string close,
                                                                                            string overlay)
    {
        MenuRun run = MenuRun.Start();
        int clicks = run.Clicks;

        int from = run.LogCount;
        run.Click(open);
        Assert.Equal(["main", overlay], run.ActivePanels());
        // The list must match exactly, so opening an overlay makes this one advert call and no
        // other.
        Assert.Equal(["Onbannerhidetop"], run.AdCallsSince(from));

        run.Click(close);
        Assert.Equal(["main"], run.ActivePanels());
        // Still the same single call since before the opening, so closing does not ask for the
        // banner again.
        Assert.Equal(["Onbannerhidetop"], run.AdCallsSince(from));
        // Opening and closing an overlay are both silent, unlike the other buttons tested here.
        Assert.Equal(clicks, run.Clicks);
    }

    [Theory]
    [InlineData("PrivacyButton", "PolicyButton", "https://policy.test/p")]
    [InlineData("RateButton", "RateNowButton", "https://store.test/zembrak")]
    [InlineData("MoreGamesButton", "AllGamesButton", "https://store.test/dev")]
    [InlineData("MoreGamesButton", "OtherGameButton", "https://store.test/other")]
    public void WebButtons_OpenTheirAddressFromTheLinks(string open, string button, string expected)
    {
        MenuRun run = MenuRun.Start();
        // Replaced after the menu has started, so the buttons must read the links when pressed.
        // All four addresses differ, which exposes a button that opens the wrong one.
        run.Manager.links = new StoreLinks("https://store.test/zembrak", "https://store.test/dev",
            "https://store.test/other", "https://policy.test/p");
        run.Click(open);
        // Taken after the panel or overlay is open, so only the web button's own click is counted.
        int clicks = run.Clicks;

        run.Click(button);
        Assert.Equal([expected], run.Device.OpenedAddresses);
        Assert.Equal(clicks + 1, run.Clicks);
        // Only the rate button logs an event. The other three must leave this count at 0.
        Assert.Equal(button == "RateNowButton" ? 1 : 0, run.Events.Count("A_006_RateUs"));
    }

    /// <summary>
    /// Addresses other than http and https are refused, and so is the empty one, for opening as
    /// well as for sharing.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://store.test/zembrak")]
    [InlineData("")]
    public void WebButtons_WithABadAddress_OpenNothing_AndSayWhyOnce(string bad)
    {
        MenuRun run = MenuRun.Start();
        run.Manager.links = new StoreLinks(bad, bad, bad, bad);

        int from = run.LogCount;
        run.Manager.onrateYes();
        run.Manager.sharebutton();
        Assert.Empty(run.Device.OpenedAddresses);
        Assert.Empty(run.Device.Shared);
        // One line for each of the two presses, so a refusal is reported once and not repeated on
        // later frames.
        Assert.Equal(2, run.Log.Lines.Skip(from).Count(l => l.Contains("only http and https", StringComparison.Ordinal)));
        // Nothing was shared, so the player must not be told that it was.
        Assert.False(run.Manager.shareNotice!.ActiveSelf);
    }

    [Fact]
    public void Share_PutsTheStoreAddressOnTheClipboard_AndSaysSoForTwoSeconds()
    {
        MenuRun run = MenuRun.Start();

        run.Click("ShareButton");
        Assert.Equal([("Zembrak", run.Manager.links.StorePage)], run.Device.Shared);
        NoticeShown(run, visible: true);

        // The notice must still be up at 1.9 seconds and gone at 2.1, which puts its end at about
        // two seconds.
        run.Host.RunSeconds(1.9f);
        NoticeShown(run, visible: true);
        run.Host.RunSeconds(0.2f);
        NoticeShown(run, visible: false);
    }

    private static void NoticeShown(MenuRun run, bool visible) =>
        Assert.Equal(visible, run.Manager.shareNotice!.ActiveSelf);

    [Fact]
    public void CoinCounter_FollowsTheStoreEveryFrame_AndFreeCoinsAddAHundred()
    {
        MenuRun run = MenuRun.Start(s => s.SetInt(ProgressKeys.Coins, 250));
        Assert.Equal("250", run.Manager.CoinText.Text);

        // Written straight to the store, past the manager. The counter can only find out by
        // reading the key again on the next frame.
        run.Store.SetInt(ProgressKeys.Coins, 1234);
        run.Host.Frame();
        Assert.Equal("1234", run.Manager.CoinText.Text);

        // Adds a fixed 100 to what is stored at that moment: 1234 becomes 1334, not 350 from the
        // starting 250.
        run.Manager.My_CoinsGet();
        run.Host.Frame();
        Assert.Equal(1334, run.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal("1334", run.Manager.CoinText.Text);
    }

    [Fact]
    public void FreeCash_AsksForARewardedVideo_LogsAndClicks_ButPaysNothingItself()
    {
        MenuRun run = MenuRun.Start();
        int from = run.LogCount;
        int clicks = run.Clicks;

        run.Click("free_cash");
        Assert.Contains("ONShowRewardBasedVideo", run.AdCallsSince(from));
        Assert.Contains("A_003_FreeCash", run.Events.Events);
        Assert.Equal(clicks + 1, run.Clicks);
        // Asking for the video must not pay, since the player has not watched it yet. The coins
        // are added by My_CoinsGet, which the coin counter test calls by itself.
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.Coins));
    }

    [Theory]
    [InlineData("garage", "main")]
    [InlineData("levels", "garage")]
    [InlineData("privacy", "main")]
    [InlineData("settings", "main")]
    [InlineData("quit", "main")]
    [InlineData("main", "quit")]
    public void BackKey_StepsBackOutOfWhatIsOpen(string from, string to)
    {
        MenuRun run = MenuRun.Start();
        // Opened through the button so that the return panel is stored as 1. Shown directly, the
        // settings would have nowhere to go back to and would close to an empty screen.
        if (from == "settings")
            run.Manager.SettingsButton();
        else
            run.ShowOnly(from);

        // The key picks its action by what is open: on main it asks about quitting, and with the
        // question already up it takes it away again.
        run.PressKey(GameKey.Back);
        Assert.Equal([to], run.ActivePanels());
    }
}
