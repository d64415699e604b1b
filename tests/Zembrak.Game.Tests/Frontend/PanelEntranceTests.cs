using System.Numerics;
using Zembrak.Game.Frontend;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Frontend;

public class PanelEntranceTests
{
    /// <summary>
    /// Expected operations are separated by spaces and compared in order, so a row with its two
    /// names swapped would fail.
    /// </summary>
    [Theory]
    [InlineData("main", "OnShowBannerTop", "Onbannerhidetop")]
    [InlineData("garage", "OnShowBannerbottom", "Onbannerhidebottom")]
    [InlineData("levels", "OnShowBannerbottom", "Onbannerhidebottom")]
    [InlineData("quit", "OnShowVideoAdElseInterstitialMM OnShowBannerRectanagleRight OnShowBannertopright",
        "Onbannerrectanglehideleftright Onbannerhidetopright")]
    [InlineData("privacy", "OnShowBannerRectanagleLeft OnShowBannerTop", "Onbannerrectanglehideleftright Onbannerhidetop")]
    public void Panel_ShowsItsBannersWhileOnScreen_AndHidesThemWhenItGoes(string panel, string shown, string hidden)
    {
        MenuRun run = MenuRun.Start();
        run.ShowOnly("settings");

        // Counting from here leaves out whatever start-up and the settings panel logged.
        int from = run.LogCount;
        run.Panel(panel).SetActive(true);
        Assert.Equal(shown.Split(' '), run.AdCallsSince(from));

        from = run.LogCount;
        run.Panel(panel).SetActive(false);
        Assert.Equal(hidden.Split(' '), run.AdCallsSince(from));
    }

    /// <summary>An element that slides in along one axis stands, at home, on the line its entrance comes in on,
    /// wherever the panel's layout puts it otherwise.</summary>
    [Theory]
    [InlineData("main", "top_Bar", 'y', 332.6f)]
    [InlineData("main", "bottom_bar", 'y', -332.6f)]
    [InlineData("main", "divider", 'x', 376.4f)]
    [InlineData("main", "second_divider", 'x', 564.29f)]
    [InlineData("main", "free_cash_Base", 'y', 150f)]
    [InlineData("main", "exit", 'y', 315f)]
    [InlineData("main", "play_button", 'y', -300f)]
    [InlineData("garage", "car_select_text", 'x', 0f)]
    [InlineData("garage", "play_button", 'y', -300f)]
    [InlineData("levels", "levelselectionimg", 'x', 0f)]
    [InlineData("quit", "yes", 'y', -196.5f)]
    [InlineData("quit", "yes_child", 'y', -196f)]
    [InlineData("quit", "No", 'y', -119f)]
    [InlineData("quit", "No_child", 'y', -118f)]
    public void SlidingElements_StandOnTheirEntrancesLine(string panel, string field, char axis, float at)
    {
        MenuRun run = MenuRun.Start(firstFrame: false);
        PanelChoreography entrance = run.Panel(panel).GetComponent<PanelChoreography>()!;
        var element = (SceneObject)entrance.GetType().GetField(field)!.GetValue(entrance)!;

        Vector3 home = element.Frame.LocalPosition;
        Assert.Equal(at, axis == 'x' ? home.X : home.Y, 2);
    }

    [Fact]
    public void MainMenuEntrance_HoldsDelayedElementsOffScreen_ThenBringsThemHome_AndSpinsTheGear()
    {
        // The first frame is held back so that home can be read before the entrance moves the
        // button away.
        MenuRun run = MenuRun.Start(firstFrame: false);
        My_Tween_Script tween = run.Manager.MainMenuPanel.GetComponent<My_Tween_Script>()!;
        SceneObject play = tween.play_button!;
        Vector3 home = play.Frame.LocalPosition;

        run.Host.Frame();
        run.Host.RunSeconds(0.9f);
        Assert.Equal(new Vector3(800f, -300f, 0f), play.Frame.LocalPosition);

        // This makes 2.1 seconds since the first frame, by which time the button's delay and its
        // move must both be over.
        run.Host.RunSeconds(1.2f);
        Assert.Equal(home, play.Frame.LocalPosition);
        float turned = tween.settings!.Frame.LocalEulerAngles.Z;
        run.Host.RunSeconds(0.25f);
        Assert.NotEqual(turned, tween.settings.Frame.LocalEulerAngles.Z);
    }

    /// <summary>The labels of the three small buttons flip over in turn once the buttons are in, each turning
    /// back from where its flip left it; the car drifts to one side and back for ever, carrying the stand with it.
    /// </summary>
    [Fact]
    public void MainMenuEntrance_FlipsTheSmallButtonsLabelsInTurn_AndSwingsTheCarBackAndForth()
    {
        MenuRun run = MenuRun.Start(firstFrame: false);
        My_Tween_Script tween = run.Manager.MainMenuPanel.GetComponent<My_Tween_Script>()!;
        SceneObject[] labels = [tween.Share_t!, tween.rate_us_t!, tween.more_games_t!];
        SceneObject car = tween.car!;
        SceneObject stand = run.Scene.FindObject("Stand")!;
        Vector3 standHome = stand.Frame.LocalPosition;

        run.Host.Frame();
        // 1.5 s of delay, then each label half a second over and half a second back
        (float At, int Turning)[] moments = [(1.8f, 0), (2.2f, 0), (2.7f, 1), (3.8f, 2)];
        float now = 0f;
        foreach ((float at, int turning) in moments)
        {
            run.Host.RunSeconds(at - now);
            now = at;
            // over and back by the shorter way, either way round
            float away = MathF.Abs(MathX.DeltaAngle(0f, labels[turning].Frame.LocalEulerAngles.Y));
            Assert.InRange(away, 20f, 179f);
            Assert.True(labels[turning].GetComponent<UiElement>()!.ScreenSize.X
                < labels[turning].GetComponent<UiElement>()!.Size.X, "seen edge-on, the label narrows");
            for (int other = turning + 1; other < labels.Length; other++)
                Assert.Equal(0f, labels[other].Frame.LocalEulerAngles.Y, 1);
        }
        run.Host.RunSeconds(1.5f);
        Assert.All(labels, l => Assert.Equal(0f, MathX.DeltaAngle(0f, l.Frame.LocalEulerAngles.Y), 1));

        // linear, 2 s each way: at any moment the car is where the swing puts it, and the stand with it
        float swing = now + 1.5f;
        float phase = swing % 4f;
        float expected = -83.688f * (phase < 2f ? phase / 2f : 2f - phase / 2f);
        Assert.Equal(expected, car.Frame.LocalPosition.X, 2f);
        Assert.NotEqual(standHome, stand.Frame.LocalPosition);
        run.Host.RunSeconds(4f);
        Assert.Equal(expected, car.Frame.LocalPosition.X, 2f);

        run.Manager.playButton();
        run.Host.Frame();
        Assert.Equal(standHome, stand.Frame.LocalPosition);
    }

    [Fact]
    public void MainMenuShownAgainMidEntrance_StillBringsEverythingHome()
    {
        MenuRun run = MenuRun.Start(firstFrame: false);
        My_Tween_Script tween = run.Manager.MainMenuPanel.GetComponent<My_Tween_Script>()!;
        SceneObject[] moved = [tween.play_button!, tween.top_Bar!, tween.exit!, tween.coins!, tween.free_cash!];
        Vector3[] places = moved.Select(o => o.Frame.LocalPosition).ToArray();

        run.Host.Frame();
        // At 0.9 seconds the play button still waits off screen and by 2.1 it is home, so the
        // panel is left here with its entrance unfinished. No frame runs between leaving and
        // returning; an entrance that took the current places for home would end in the wrong
        // spot.
        run.Host.RunSeconds(1.2f);
        run.Manager.SettingsButton();
        run.Manager.BackOnceButton();
        run.Host.RunSeconds(3f);

        Assert.Equal(places, moved.Select(o => o.Frame.LocalPosition));
        Assert.Equal(Vector3.One, tween.coins!.Frame.LocalScale);
    }

    /// <summary>
    /// Every showing of the main menu makes its entrance afresh, endless gear spins included. Left to pile up, each
    /// visit would leave one more set of spins running for ever; the panel keeps one.
    /// </summary>
    [Fact]
    public void MainMenuShownTenTimes_KeepsOneSetOfTweens_AndTheGearsTurnAtTheirOwnSpeed()
    {
        MenuRun run = MenuRun.Start();
        My_Tween_Script tween = run.Manager.MainMenuPanel.GetComponent<My_Tween_Script>()!;
        TweenEngine tweens = TweenEngine.For(run.Session);
        // Long enough for the one-off entrance tweens to end, so the counts below hold only what
        // keeps running.
        run.Host.RunSeconds(5f);
        int once = tweens.AliveCount;
        int ownOnce = tweens.AliveCountOf(tween);
        Assert.True(ownOnce >= 3, "the gears spin for ever");

        for (int i = 0; i < 10; i++)
        {
            run.Manager.SettingsButton();
            run.Host.RunSeconds(0.3f);
            run.Manager.BackOnceButton();
            run.Host.RunSeconds(0.3f);
        }
        run.Host.RunSeconds(5f);

        Assert.True(run.Manager.MainMenuPanel.ActiveSelf);
        Assert.Equal(ownOnce, tweens.AliveCountOf(tween));
        Assert.Equal(once, tweens.AliveCount);
        float before = tween.settings1!.Frame.LocalEulerAngles.Z;
        run.Host.RunSeconds(0.25f);
        // DeltaAngle gives the signed shortest turn, so a gear passing 360 degrees within the
        // quarter second does not upset the result.
        float turned = MathX.DeltaAngle(before, tween.settings1.Frame.LocalEulerAngles.Z);
        Assert.Equal(-15f, turned, 0.5f); // 60 degrees a second, the other way round
    }

    [Fact]
    public void TenSceneChanges_LeaveNoTweenBehind()
    {
        MenuRun run = MenuRun.Start();
        TweenEngine tweens = TweenEngine.For(run.Session);
        run.Host.RunSeconds(3.5f);
        int inMenu = tweens.AliveCount;
        Assert.True(inMenu > 0);

        for (int i = 0; i < 10; i++)
        {
            // Even rounds load the menu and odd ones GP, so the tenth ends in GP, where no tween
            // may remain.
            run.Session.Scenes.LoadNow(i % 2 == 0 ? FrontEndScenes.Menu : "GP");
            run.Host.RunSeconds(3.5f);
            if (i % 2 == 0)
                Assert.Equal(inMenu, tweens.AliveCount);
        }

        Assert.Equal("GP", run.Scene.Name);
        Assert.Equal(0, tweens.AliveCount);
    }
}
