/*
 * Checks level selection: which buttons are unlocked, how the two pages of ten switch and animate,
 * what a click on a level stores, and the coin counter. OpenLevels makes the menu arrive on this
 * panel through the Level key, while OpenLevelsWatching opens it from the main menu so that a
 * button's place can be read before the entrance moves it. The Unlock key holds the highest open
 * level index, and UnlockLevel receives the index of the level picked. Indexes run from 0 to 19,
 * but object and event names count from 1 to 20.
 */
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Frontend;

public class LevelSelectionTests
{
    private static MenuRun OpenLevels(Action<IProgressStore>? prepare = null) =>
        MenuRun.Start(s =>
        {
            prepare?.Invoke(s);
            // Written after the caller's own values, so prepare cannot undo the arrival on level
            // selection.
            s.SetInt(ProgressKeys.Level, 1);
        });

    private static UiButton LevelButton(MenuRun run, int index) =>
        run.Levels.levelButtons[index].GetComponent<UiButton>()!;

    /// <summary>
    /// The open count is the stored index plus one, held between 0 and 20: 5 opens six levels, and
    /// 20 still opens twenty. A missing key acts like 0, while -3 leaves even the first level
    /// locked.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(-3, 0)]
    public void UnlockPass_MakesTheLevelsUpToUnlockInteractable(int? unlock, int open)
    {
        MenuRun run = OpenLevels(s =>
        {
            if (unlock is int u)
                s.SetInt(ProgressKeys.Unlock, u);
        });

        // Interactable is checked for both pages at once, including the hidden one. The looks are
        // checked page by page, once that page has been shown.
        for (int i = 0; i < 20; i++)
            Assert.Equal(i < open, LevelButton(run, i).Interactable);
        AssertLocksOnPage(run, 0, open);
        run.Pages.rightbtn();
        run.Host.Frame();
        AssertLocksOnPage(run, 10, open);
    }

    // a locked tile is plainly locked: the padlock on it, its face the locked one and its number dimmed
    private static void AssertLocksOnPage(MenuRun run, int first, int open)
    {
        // Covers the ten buttons from first on. With open at 6 and first at 0, buttons 6 to 9 must
        // look locked.
        for (int i = first; i < first + 10; i++)
        {
            UiButton button = LevelButton(run, i);
            bool locked = i >= open;
            Assert.Equal(locked, button.Owner.FindChild("Lock")!.ActiveSelf);
            Assert.Equal(locked, button.Look == ButtonLook.Disabled);
            Assert.Equal(locked ? Palette.LockedText : Palette.Text,
                button.Owner.FindChild("Number")!.GetComponent<UiText>()!.Color);
        }
    }

    [Fact]
    public void UnlockPass_OnlyUnlocks_AndRunsAgainEachTimeThePanelShows()
    {
        MenuRun run = OpenLevels(s => s.SetInt(ProgressKeys.Unlock, 2));
        // Opened by hand, beyond what Unlock allows, to show that a later pass does not lock it
        // again.
        LevelButton(run, 9).Interactable = true;
        // The panel has to be hidden first, so that showing it below counts as a new showing and
        // runs the pass.
        run.ShowOnly("garage");

        run.Store.SetInt(ProgressKeys.Unlock, 4);
        run.ShowOnly("levels");
        run.Host.Frame();
        // Unlock 4 opens 0 to 4, and button 9 keeps the state it was given by hand.
        Assert.Equal([0, 1, 2, 3, 4, 9], Enumerable.Range(0, 20).Where(i => LevelButton(run, i).Interactable));
        Assert.True(LevelButton(run, 5).Owner.FindChild("Lock")!.ActiveSelf);
        // The padlock follows the button's own state and not the stored index, otherwise 9 would
        // still carry one.
        Assert.False(LevelButton(run, 9).Owner.FindChild("Lock")!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0, "B_001_LevelNumberClicked1")]
    [InlineData(7, 6, "B_007_LevelNumberClicked7")]
    [InlineData(20, 19, "B_020_LevelNumberClicked20")]
    public void LevelButton_StoresTheLevelIndex_AndOpensTheLoadingScreen(int number, int index, string eventName)
    {
        MenuRun run = OpenLevels(s => s.SetInt(ProgressKeys.Unlock, 19));
        // Levels 11 to 20 are on the second page, which must be up before they are clicked. The
        // click count is taken after this step.
        if (number > 10)
            run.Click("Right_Button");
        int clicks = run.Clicks;

        run.Click($"Level{number}");
        // Despite its name, this key holds the level picked to play, counted from zero: Level7
        // stores 6.
        Assert.Equal(index, run.Store.GetInt(ProgressKeys.UnlockLevel));
        Assert.Equal(["loading"], run.ActivePanels());
        Assert.Equal([eventName], run.Events.Events.Where(e => e.StartsWith("B_", StringComparison.Ordinal)));
        Assert.Equal(clicks + 1, run.Clicks);
    }

    [Fact]
    public void LockedLevelButton_IgnoresTheClick()
    {
        MenuRun run = OpenLevels();

        run.Click("Level2");
        Assert.Equal(["levels"], run.ActivePanels());
        // Level2 would have stored 1, so reading 0 shows that the locked button wrote nothing.
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.UnlockLevel));
    }

    [Fact]
    public void Paging_ShowsOnePageAtATime_AndShowingThePanelStartsOnTheFirst()
    {
        MenuRun run = OpenLevels();
        LevelPanels pages = run.Pages;
        Assert.True(pages.First_Panel.ActiveSelf);
        Assert.False(pages.Second_Panel.ActiveSelf);
        Assert.False(pages.Left_Button.ActiveSelf);
        Assert.True(pages.Right_Button.ActiveSelf);

        pages.rightbtn();
        Assert.False(pages.First_Panel.ActiveSelf);
        Assert.True(pages.Second_Panel.ActiveSelf);
        Assert.True(pages.Left_Button.ActiveSelf);
        Assert.False(pages.Right_Button.ActiveSelf);

        // Hiding and showing the panel must bring back page one, although page two was up when it
        // closed.
        run.ShowOnly("garage");
        run.ShowOnly("levels");
        Assert.True(pages.First_Panel.ActiveSelf);
        Assert.False(pages.Second_Panel.ActiveSelf);
        Assert.False(pages.Left_Button.ActiveSelf);
    }

    /// <summary>Level selection opened from the main menu, with one button's place in the layout noted first.</summary>
    private static (MenuRun Run, SceneObject Button, Vector3 Home) OpenLevelsWatching(int index)
    {
        MenuRun run = MenuRun.Start();
        SceneObject button = run.Levels.levelButtons[index];
        // Read before the panel is shown, because the entrance moves the buttons to the centre and
        // this place would be lost.
        Vector3 home = button.Frame.LocalPosition;
        run.ShowOnly("levels");
        return (run, button, home);
    }

    [Fact]
    public void PagingBack_ReplaysTheFirstPagesEntrance_FromTheCentreOutToEachButtonsPlace()
    {
        (MenuRun run, SceneObject last, Vector3 home) = OpenLevelsWatching(9);
        run.Host.RunSeconds(1.5f);
        Assert.Equal(home, last.Frame.LocalPosition);
        Assert.Equal(Vector3.One, last.Frame.LocalScale);

        run.Pages.rightbtn();
        run.Host.RunSeconds(0.25f);
        // the page grows at its centre first, then the buttons spread out to their places
        run.Pages.leftbtn();
        // Checked without running a frame: leftbtn itself must put the button at its starting
        // point, or it would flash at its old place.
        Assert.Equal(Vector3.Zero, last.Frame.LocalScale);
        Assert.Equal(Vector3.Zero, last.Frame.LocalPosition);

        // At 0.45 seconds the button is almost full size but still at the centre. By 1.05 seconds
        // in total it must have reached its place.
        run.Host.RunSeconds(0.45f);
        Assert.InRange(last.Frame.LocalScale.X, 0.9f, 1f);
        Assert.Equal(Vector3.Zero, last.Frame.LocalPosition);
        run.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, last.Frame.LocalScale);
        Assert.Equal(home, last.Frame.LocalPosition);
    }

    [Fact]
    public void PagesShownAgainMidEntrance_StillEndAtTheirPlaces()
    {
        (MenuRun run, SceneObject first, Vector3 home) = OpenLevelsWatching(0);

        // Stops while the entrance is likely still under way. If a restart took the button's
        // current position for its home, the button would end up in the wrong place.
        run.Host.RunSeconds(0.75f);
        run.Pages.rightbtn();
        run.Pages.leftbtn();
        run.Host.RunSeconds(2f);
        Assert.Equal(home, first.Frame.LocalPosition);
        Assert.Equal(Vector3.One, first.Frame.LocalScale);
    }

    [Fact]
    public void CoinCounter_FollowsTheStoreWhileThePanelIsOpen()
    {
        MenuRun run = OpenLevels(s => s.SetInt(ProgressKeys.Coins, 40));
        Assert.Equal("40", run.Levels.CoinText.Text);

        run.Store.SetInt(ProgressKeys.Coins, 540);
        run.Host.Frame();
        Assert.Equal("540", run.Levels.CoinText.Text);
    }
}
