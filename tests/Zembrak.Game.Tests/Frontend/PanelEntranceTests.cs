using System.Numerics;
using Zembrak.Game.Frontend;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game.Tests.Frontend;

public class PanelEntranceTests
{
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

        int from = run.LogCount;
        run.Panel(panel).SetActive(true);
        Assert.Equal(shown.Split(' '), run.AdCallsSince(from));

        from = run.LogCount;
        run.Panel(panel).SetActive(false);
        Assert.Equal(hidden.Split(' '), run.AdCallsSince(from));
    }

    [Fact]
    public void MainMenuEntrance_HoldsDelayedElementsOffScreen_ThenBringsThemHome_AndSpinsTheGear()
    {
        MenuRun run = MenuRun.Start(firstFrame: false);
        My_Tween_Script tween = run.Manager.MainMenuPanel.GetComponent<My_Tween_Script>()!;
        SceneObject play = tween.play_button!;
        Vector3 home = play.Frame.LocalPosition;

        run.Host.Frame();
        run.Host.RunSeconds(0.9f);
        Assert.Equal(new Vector3(800f, -300f, 0f), play.Frame.LocalPosition);

        run.Host.RunSeconds(1.2f);
        Assert.Equal(home, play.Frame.LocalPosition);
        float turned = tween.settings!.Frame.LocalEulerAngles.Z;
        run.Host.RunSeconds(0.25f);
        Assert.NotEqual(turned, tween.settings.Frame.LocalEulerAngles.Z);
    }

    [Fact]
    public void MainMenuShownAgainMidEntrance_StillBringsEverythingHome()
    {
        MenuRun run = MenuRun.Start(firstFrame: false);
        My_Tween_Script tween = run.Manager.MainMenuPanel.GetComponent<My_Tween_Script>()!;
        SceneObject[] moved = [tween.play_button!, tween.top_Bar!, tween.exit!, tween.coins!, tween.free_cash!];
        Vector3[] places = moved.Select(o => o.Frame.LocalPosition).ToArray();

        run.Host.Frame();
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
            run.Session.Scenes.LoadNow(i % 2 == 0 ? FrontEndScenes.Menu : "GP");
            run.Host.RunSeconds(3.5f);
            if (i % 2 == 0)
                Assert.Equal(inMenu, tweens.AliveCount);
        }

        Assert.Equal("GP", run.Scene.Name);
        Assert.Equal(0, tweens.AliveCount);
    }
}
