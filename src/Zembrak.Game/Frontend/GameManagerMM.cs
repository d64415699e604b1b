using System.Globalization;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Device;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The menu scene's controller: switches between its panels, answers the main menu's and the level buttons, keeps the
/// coin counter and the sound and music switches, and starts the menu's advertising.
/// </summary>
public sealed class GameManagerMM : Component
{
    public const int LevelCount = GameCounts.Levels;
    public const int FreeCoins = 100;
    public const string ShareTitle = ZembrakGame.Title;
    public const string ShareNoticeText = "Link copied to the clipboard";

    private static readonly string[] levelEvents = BuildLevelEvents();

    // Scene data, in the order the scene editor lists it.
    public AudioSource Asource = null!;
    public AudioClip Aclip = null!;
    public AudioSource Music_source = null!;
    public SceneObject MainMenuPanel = null!;
    public SceneObject GaragePanel = null!;
    public SceneObject LevelSelectionPanel = null!;
    public SceneObject QuitPanel = null!;
    public SceneObject loadingScreen = null!;
    public SceneObject privacypolicypanel = null!;
    public SceneObject settingspanel = null!;
    public SceneObject sound = null!;
    public string soundOn = null!;
    public string soundOff = null!;
    public SceneObject Music = null!;
    public string MusicOn = null!;
    public string MusicOff = null!;
    public UiText CoinText = null!;
    public SceneObject morepanelgo = null!;
    public SceneObject rateuspanelgo = null!;

    /// <summary>DOGFIGHT's choice of one or two players, over the main menu; none where the menu has no arena.</summary>
    public SceneObject? ArenaPlayersPanel;

    /// <summary>The four web addresses the menu opens and shares.</summary>
    public StoreLinks links = StoreLinks.Defaults;

    /// <summary>A short note that the share went to the clipboard; optional.</summary>
    public SceneObject? shareNotice;

    public float shareNoticeSeconds = 2f;

    /// <summary>The settings' pages (audio, display, controls, game), each reached from the settings panel.</summary>
    public SceneObject[] settingsPages = [];

    /// <summary>The reset-progress confirmation over the game page, and what Escape does on it.</summary>
    public SceneObject? confirmReset;

    public Action? keepProgress;

    private readonly LabelCache coinLabel = new();

    // the open panels; Back and Escape step back down it
    private readonly OpenPanels panels = new();

    private IProgressStore Store => Session.Store;

    protected override void OnCreated()
    {
        // each panel with the one it is reached from, and what Escape does on it: the plain ones go back as BACK does
        panels.Page(MainMenuPanel, null, QuitButton);
        panels.Page(GaragePanel, MainMenuPanel);
        panels.Page(LevelSelectionPanel, GaragePanel);
        panels.Page(privacypolicypanel, MainMenuPanel);
        panels.Page(QuitPanel, MainMenuPanel, QuitNo);
        panels.Page(settingspanel, null, BackOnceButton);
        panels.Page(rateuspanelgo, MainMenuPanel, onrateno);
        panels.Page(morepanelgo, MainMenuPanel, onmoreGamesNo);
        // the settings' pages go back to the settings panel, as BACK on them does
        foreach (SceneObject page in settingsPages)
            panels.Page(page, settingspanel);
        if (confirmReset is not null && settingsPages.Length == 4)
            panels.Page(confirmReset, settingsPages[3], keepProgress);
        if (ArenaPlayersPanel is not null)
            panels.Page(ArenaPlayersPanel, MainMenuPanel, CloseArenaPlayers);
        // a level is loading: Escape waits
        panels.Page(loadingScreen, LevelSelectionPanel, static () => { });
    }

    protected override void OnFirstFrame()
    {
        MainMenuPanel.SetActive(true);
        AdsManager.Serving(Session)?.RequestInterstitial();
        AdsManager.Serving(Session)?.OnShowBannerTop();
        Analytics.LogEvent(Session, "A_007_MainMenuSceneLoaded");
        Session.Device.SleepTimeout = IDevice.SleepNever;
        if (Store.GetInt(ProgressKeys.Level, 0) == 1)
        {
            LevelSelectionPanel.SetActive(true);
            MainMenuPanel.SetActive(false);
            Store.SetInt(ProgressKeys.Level, 0);
        }
        ApplySwitch(ProgressKeys.Sound, Asource, sound, soundOn, soundOff);
        ApplySwitch(ProgressKeys.Music, Music_source, Music, MusicOn, MusicOff);
    }

    protected override void OnFrame()
    {
        coinLabel.Show(CoinText, Store.GetInt(ProgressKeys.Coins, 0), 0,
            static (coins, _) => ((int)coins).ToString(CultureInfo.InvariantCulture));
        // the desktop's Esc (or the back key) steps back out of whatever is open
        if (Session.Input.GetKeyDown(GameKey.Back) || Session.Input.GetKeyDown(GameKey.Pause))
            BackKey();
    }

    // ---- main menu ---------------------------------------------------------------------------------------------

    public void playButton()
    {
        Click();
        panels.Push(GaragePanel);
        Analytics.LogEvent(Session, "A_001_PlayBtn");
    }

    public void SettingsButton()
    {
        Click();
        Analytics.LogEvent(Session, "A_005_Setting");
        // the panel it was opened from is remembered in the store, so closing returns there
        int from = MainMenuPanel.ActiveSelf ? 1 : GaragePanel.ActiveSelf ? 2 : LevelSelectionPanel.ActiveSelf ? 3 : 0;
        if (from == 0)
        {
            panels.PushOver(settingspanel);
            return;
        }
        Store.SetInt(ProgressKeys.MenuReturn, from);
        panels.Push(settingspanel);
    }

    /// <summary>A page button of the settings panel: the page shows in its place.</summary>
    public void OpenSettingsPage(SceneObject page)
    {
        Click();
        panels.Push(page);
    }

    public void BackOnceButton()
    {
        Click();
        if (!settingspanel.ActiveSelf)
            return;
        panels.Close(settingspanel);
        SceneObject? back = Store.GetInt(ProgressKeys.MenuReturn, 0) switch
        {
            1 => MainMenuPanel,
            2 => GaragePanel,
            3 => LevelSelectionPanel,
            _ => null,
        };
        if (back is null)
            return;
        panels.Reveal(back);
        Store.SetInt(ProgressKeys.MenuReturn, 0);
    }

    /// <summary>Steps back out of the garage, the privacy policy or level selection, to the panel under it; on any
    /// other panel it only clicks.</summary>
    public void BackButton()
    {
        Click();
        if (panels.TopIsPlain)
            panels.Pop();
    }

    public void QuitButton()
    {
        Click();
        Analytics.LogEvent(Session, "A_002_ExitBtn");
        panels.Push(QuitPanel);
    }

    public void QuitYes()
    {
        Click();
        Session.Device.Quit();
    }

    public void QuitNo()
    {
        Click();
        panels.Pop();
    }

    public void Privacypolicy()
    {
        Click();
        panels.Push(privacypolicypanel);
    }

    public void policybtn()
    {
        Click();
        StoreLinks.Open(Session, links.PrivacyPolicy);
    }

    public void rateusokbutton()
    {
        panels.PushOver(rateuspanelgo);
        AdsManager.Serving(Session)?.Onbannerhidetop();
    }

    public void onrateYes()
    {
        Click();
        Analytics.LogEvent(Session, "A_006_RateUs");
        StoreLinks.Open(Session, links.StorePage);
    }

    public void onrateno() => panels.Close(rateuspanelgo);

    /// <summary>DOGFIGHT: one player or two.</summary>
    public void ShowArenaPlayers()
    {
        if (ArenaPlayersPanel is null)
            return;
        Click();
        panels.PushOver(ArenaPlayersPanel);
    }

    public void CloseArenaPlayers()
    {
        if (ArenaPlayersPanel is not null)
            panels.Close(ArenaPlayersPanel);
    }

    public void moreGames()
    {
        panels.PushOver(morepanelgo);
        AdsManager.Serving(Session)?.Onbannerhidetop();
    }

    public void onmoreGamesYes()
    {
        Click();
        StoreLinks.Open(Session, links.DeveloperPage);
    }

    public void onmoreGamesNo() => panels.Close(morepanelgo);

    public void plovik_game_link()
    {
        Click();
        StoreLinks.Open(Session, links.OtherGame);
    }

    public void sharebutton()
    {
        Click();
        if (!StoreLinks.IsWebAddress(links.StorePage))
        {
            StoreLinks.ReportRefused(Session, links.StorePage);
            return;
        }
        Session.Device.Share(ShareTitle, links.StorePage);
        if (shareNotice is null)
            return;
        shareNotice.SetActive(true);
        // a second share restarts the note's time instead of cutting it short
        CancelScheduled(nameof(HideShareNotice));
        Schedule(nameof(HideShareNotice), shareNoticeSeconds, HideShareNotice);
    }

    public void FreeCash()
    {
        AdsManager.Serving(Session)?.ONShowRewardBasedVideo();
        Analytics.LogEvent(Session, "A_003_FreeCash");
        Click();
    }

    public void My_CoinsGet() =>
        Store.SetInt(ProgressKeys.Coins, ProgressKeys.SaturatingAdd(Store.GetInt(ProgressKeys.Coins, 0), FreeCoins));

    public void SoundOnOff() => Toggle(ProgressKeys.Sound, Asource, sound, soundOn, soundOff);

    public void MusicOnOff() => Toggle(ProgressKeys.Music, Music_source, Music, MusicOn, MusicOff);

    // ---- level buttons -----------------------------------------------------------------------------------------

    public void Level1() => PlayLevel(1);
    public void Level2() => PlayLevel(2);
    public void Level3() => PlayLevel(3);
    public void Level4() => PlayLevel(4);
    public void Level5() => PlayLevel(5);
    public void Level6() => PlayLevel(6);
    public void Level7() => PlayLevel(7);
    public void Level8() => PlayLevel(8);
    public void Level9() => PlayLevel(9);
    public void Level10() => PlayLevel(10);
    public void Level11() => PlayLevel(11);
    public void Level12() => PlayLevel(12);
    public void Level13() => PlayLevel(13);
    public void Level14() => PlayLevel(14);
    public void Level15() => PlayLevel(15);
    public void Level16() => PlayLevel(16);
    public void Level17() => PlayLevel(17);
    public void Level18() => PlayLevel(18);
    public void Level19() => PlayLevel(19);
    public void Level20() => PlayLevel(20);

    /// <summary>The handlers of the level buttons, in level order, for the scene builder to bind.</summary>
    public Action[] LevelHandlers() =>
    [
        Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8, Level9, Level10,
        Level11, Level12, Level13, Level14, Level15, Level16, Level17, Level18, Level19, Level20,
    ];

    // Locked levels are never offered: only unlocked buttons are interactable, so this does not check.
    private void PlayLevel(int number)
    {
        Analytics.LogEvent(Session, levelEvents[number - 1]);
        Click();
        Store.SetInt(ProgressKeys.UnlockLevel, number - 1);
        panels.Push(loadingScreen);
    }

    // ---- helpers -----------------------------------------------------------------------------------------------

    private void Click() => Asource.PlayOneShot(Aclip);

    private void HideShareNotice() => shareNotice?.SetActive(false);

    // A value the game never writes leaves the switch alone, face and mute state both.
    private void ApplySwitch(string key, AudioSource source, SceneObject face, string on, string off)
    {
        switch (Store.GetInt(key, 0))
        {
            case 0:
                source.Mute = false;
                SpriteFace.Set(face, on);
                break;
            case 1:
                source.Mute = true;
                SpriteFace.Set(face, off);
                break;
        }
    }

    private void Toggle(string key, AudioSource source, SceneObject face, string on, string off)
    {
        switch (Store.GetInt(key, 0))
        {
            case 0:
                Store.SetInt(key, 1);
                source.Mute = true;
                SpriteFace.Set(face, off);
                break;
            case 1:
                Store.SetInt(key, 0);
                source.Mute = false;
                SpriteFace.Set(face, on);
                break;
        }
    }

    // Escape closes the panel in front as its own button would: BACK on the plain ones, click and all
    private void BackKey()
    {
        if (panels.TopIsPlain)
            BackButton();
        else
            panels.Back();
    }

    private static string[] BuildLevelEvents()
    {
        var names = new string[LevelCount];
        for (int n = 1; n <= LevelCount; n++)
            names[n - 1] = string.Create(CultureInfo.InvariantCulture, $"B_{n:000}_LevelNumberClicked{n}");
        return names;
    }
}
