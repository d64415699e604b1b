/*
 * Plays real gameplay runs to check which ad operations the end-of-level buttons trigger, and how
 * the orchestrator behind the static AdsManager.instance outlives its scene. The button test reads
 * calls back from the run's log from a remembered position. The instance tests compare object
 * identity across a scene change and across two separate runs.
 */
using Zembrak.Game.Services;

namespace Zembrak.Game.Tests.Services;

public class AdsManagerTests
{
    [Theory]
    [InlineData("GamePausedPanel", "RestartButton", false)]
    [InlineData("GameCompletePanel", "NextButton", false)]
    [InlineData("GameCompletePanel", "RestartButton", false)]
    [InlineData("GameCompletePanel", "MainmenuButton", true)]
    [InlineData("GameFailPanel", "RestartButton", false)]
    [InlineData("GameFailPanel", "MainmenuButton", true)]
    public void EndButtons_HideTheTwoBanners_AndOnlyTheMainMenuButtonAsksForTheInterstitial(
        string panelName, string buttonName, bool interstitial)
    {
        GameplayRun run = GameplayRun.Start(10);
        run.Begin();
        var gm = run.Manager;
        // Each panel is reached through the state that raises it: a real click on pause, the kill
        // count set to its target, or health at zero. The last two need game time to run before
        // the panel can be used.
        switch (panelName)
        {
            case "GamePausedPanel":
                run.Host.Click(run.PauseButton);
                break;
            case "GameCompletePanel":
                gm.Enemiescount = gm.Enemiestokillsimple;
                run.Host.RunSeconds(1.6f);
                break;
            default:
                gm.healthvalue = 0f;
                run.Host.RunSeconds(0.6f);
                break;
        }
        var panel = run.Scene.FindObject(panelName)!;
        // Taken once the panel is up, so ad calls made on the way there stay out of the
        // comparison.
        int from = run.Log.Lines.Count;

        run.Click(panel, buttonName);

        List<string> calls = run.AdCallsSince(from);
        string[] expected = interstitial
            ? [nameof(AdsManager.Onbannerhidetopright), nameof(AdsManager.Onbannerrectanglehideleftright),
               nameof(AdsManager.OnShowInterstitialGP)]
            : [nameof(AdsManager.Onbannerhidetopright), nameof(AdsManager.Onbannerrectanglehideleftright)];
        // Take compares only the leading calls, so later ones may follow. The count below covers
        // the whole list, so in a false row an interstitial after the two hides still fails.
        Assert.Equal(expected, calls.Take(expected.Length));
        Assert.Equal(interstitial ? 1 : 0, calls.Count(c => c == nameof(AdsManager.OnShowInterstitialGP)));
        Assert.True(gm.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void Instance_KeepsServingAfterItsSceneIsGone_AndTheNextSceneMakesNoSecondOne()
    {
        GameplayRun run = GameplayRun.Start(4);
        AdsManager first = AdsManager.instance!;
        Assert.Same(run.Session, first.ServedSession);
        var scene = run.Scene;

        run.Begin();
        run.Host.Click(run.PauseButton);
        run.Click(run.Manager.GamePausedPanel, "RestartButton");
        Assert.True(run.Host.RunUntil(() => run.Session.Scenes.Current != scene, maxFrames: 2000));

        // The owner went with the old scene, yet the static still holds the same object and its
        // calls still reach this run's log.
        Assert.True(first.Owner.IsRemoved);
        Assert.Same(first, AdsManager.instance);
        int from = run.Log.Lines.Count;
        AdsManager.instance!.OnShowBannerTop();
        Assert.Equal(new[] { nameof(AdsManager.OnShowBannerTop) }, run.AdCallsSince(from));
    }

    [Fact]
    public void Instance_TheNewestOrchestratorReplacesAnEarlierOne()
    {
        GameplayRun.Start(2);
        AdsManager earlier = AdsManager.instance!;

        GameplayRun later = GameplayRun.Start(2);

        Assert.NotSame(earlier, AdsManager.instance);
        Assert.Same(later.Session, AdsManager.instance!.ServedSession);
    }
}
