/*
 * Checks the short on-screen message shown when a press is refused or cannot be carried out. Each
 * test clicks a real button through MenuRun, then reads the ScreenNotice in the current scene for
 * its visibility and its wording.
 */
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Frontend;

/// <summary>A press that does nothing says why, briefly, on the screen.</summary>
public class NoticeTests
{
    private static ScreenNotice Notice(MenuRun run) => run.Scene.FindComponent<ScreenNotice>()!;

    [Fact]
    public void LockedLevel_Clicked_SaysWhichLevelOpensIt_ThenTheNoticeGoes()
    {
        // With Unlock at 2, Level2 is open and Level5 is locked. The message names the level just
        // before the clicked one, 5 - 1 = 4, not the next one the player can open.
        MenuRun run = MenuRun.Start(s => s.SetInt(ProgressKeys.Unlock, 2));
        run.ShowOnly("levels");
        ScreenNotice notice = Notice(run);
        Assert.False(notice.notice.ActiveSelf);

        run.Click("Level5");
        Assert.True(notice.notice.ActiveSelf);
        Assert.Equal("Level 5 is locked: complete level 4 first", notice.text.Text);
        // and it was not chosen
        Assert.NotEqual(4, run.Store.GetInt(ProgressKeys.UnlockLevel, 0));

        run.Host.RunSeconds(3f);
        Assert.False(notice.notice.ActiveSelf);

        // an open level starts its loading, with no notice
        run.Click("Level2");
        Assert.False(notice.notice.ActiveSelf);
    }

    [Fact]
    public void RateNow_WithNoBrowserToOpen_SaysSo()
    {
        MenuRun run = MenuRun.Start();
        run.Device.CanOpenAddresses = false;
        run.Click("RateButton");

        run.Click("RateNowButton");

        Assert.True(Notice(run).notice.ActiveSelf);
        Assert.Equal(ScreenNotice.NoBrowser, Notice(run).text.Text);
    }

    [Fact]
    public void AnyRefusedButton_WithNoWordsOfItsOwn_GetsTheGeneralNotice()
    {
        MenuRun run = MenuRun.Start();
        UiButton play = run.Button("PlayButton");
        // The button is disabled but still drawn, so the click lands on it and is refused, which
        // brings up the general wording.
        play.Interactable = false;

        run.Click("PlayButton");

        Assert.True(Notice(run).notice.ActiveSelf);
        Assert.Equal(ScreenNotice.NotAvailable, Notice(run).text.Text);
    }
}
