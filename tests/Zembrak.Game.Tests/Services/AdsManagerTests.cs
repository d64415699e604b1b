/*
 * Checks the ads orchestrator inside running game sessions. The first class drives whole gameplay
 * runs and reads the ad calls back out of the session's log, then compares two sessions running
 * side by side. The second class covers the state shared through statics: the process's own
 * sessions meet in one instance, while an ordinary session keeps its own. Tests note the log's
 * length before acting, so only later lines count, and raised ad callbacks take effect once the
 * host has run a frame.
 */
using Zembrak.Game.Flight;
using Zembrak.Game.Services;
using Zembrak.Game.Tests.Support;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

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
        // The run has to be begun before a panel can be reached, because the pause button, the
        // enemy count and the health value below all belong to a level in play.
        run.Begin();
        var gm = run.Manager;
        // Each panel is reached through the game's own rules: a click on pause, a kill count that
        // meets the level's target, or health at zero. The last two panels do not come up at once,
        // hence the 1.6 and 0.6 simulated seconds before the panel is looked up.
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
        // Taken after the panel is up, so ad calls made while it opened are not mistaken for the
        // button's.
        int from = run.Log.Lines.Count;

        run.Click(panel, buttonName);

        List<string> calls = run.AdCallsSince(from);
        string[] expected = interstitial
            ? [nameof(AdsManager.Onbannerhidetopright), nameof(AdsManager.Onbannerrectanglehideleftright),
               nameof(AdsManager.OnShowInterstitialGP)]
            : [nameof(AdsManager.Onbannerhidetopright), nameof(AdsManager.Onbannerrectanglehideleftright)];
        // Only the first two or three calls are compared in order, which leaves room for calls
        // made later. The count on the next line covers the whole list, so a late interstitial
        // would still be caught.
        Assert.Equal(expected, calls.Take(expected.Length));
        Assert.Equal(interstitial ? 1 : 0, calls.Count(c => c == nameof(AdsManager.OnShowInterstitialGP)));
        Assert.True(gm.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void Orchestrator_KeepsServingAfterItsSceneIsGone_AndTheNextSceneMakesNoSecondOne()
    {
        GameplayRun run = GameplayRun.Start(4);
        AdsManager first = AdsManager.Serving(run.Session)!;
        Assert.Same(run.Session, first.ServedSession);
        var scene = run.Scene;

        run.Begin();
        run.Host.Click(run.PauseButton);
        run.Click(run.Manager.GamePausedPanel, "RestartButton");
        // The restart goes through a loading phase, so the test waits for the current scene to
        // become a different object, giving up after 2000 frames.
        Assert.True(run.Host.RunUntil(() => run.Session.Scenes.Current != scene, maxFrames: 2000));

        // The owner object went with its scene, yet the session still hands out the same
        // orchestrator and its operations still log.
        Assert.True(first.Owner.IsRemoved);
        Assert.Same(first, AdsManager.Serving(run.Session));
        int from = run.Log.Lines.Count;
        AdsManager.Serving(run.Session)!.OnShowBannerTop();
        Assert.Equal(new[] { nameof(AdsManager.OnShowBannerTop) }, run.AdCallsSince(from));
    }

    [Fact]
    public void SessionsSideBySide_EachCallReachesItsOwnSessionsOrchestrator()
    {
        AdsRun one = AdsRun.Start();
        AdsRun two = AdsRun.Start();
        Assert.NotSame(one.Ads, two.Ads);
        int fromOne = one.Log.Lines.Count, fromTwo = two.Log.Lines.Count;

        AdsManager.Serving(one.Session)!.OnShowBannerTop();
        // Raising the reward only queues it; the coins and the flag change in the frame that
        // follows. Only the first session's host runs one here, and the second session has nothing
        // queued.
        one.Network.Rewarded.RaiseRewarded();
        one.Host.Frame();

        Assert.Contains(AdsManager.LogLine(nameof(AdsManager.OnShowBannerTop)), one.Log.Lines.Skip(fromOne));
        // An unchanged line count proves that neither the banner call nor the reward reached the
        // second session's log.
        Assert.Equal(fromTwo, two.Log.Lines.Count);
        Assert.True(AdsManager.SlotOf(one.Session).onetime_Reward);
        Assert.False(AdsManager.SlotOf(two.Session).onetime_Reward);
        Assert.Equal(AdsManager.RewardCoins, one.Coins);
        Assert.Equal(0, two.Coins);
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. These tests need that,
/// because they replace and read process-wide statics.
/// </summary>
[Collection(ProcessWideRuns.Name)]
public class ProcessWideTests
{
    [Fact]
    public void TheProcesssSessions_ShareTheInstance_AndTheNewestOrchestratorReplacesAnEarlierOne()
    {
        AdsRun earlier = AdsRun.Start(processWide: true);
        AdsManager first = earlier.Ads;
        Assert.Same(first, AdsManager.instance);
        // This session is not claimed for the process, so starting it must leave the static
        // instance as it was.
        AdsRun own = AdsRun.Start();
        Assert.Same(first, AdsManager.instance);

        AdsRun later = AdsRun.Start(processWide: true);

        Assert.NotSame(first, AdsManager.instance);
        Assert.Same(later.Session, AdsManager.instance!.ServedSession);
        // The earlier session is also the process's, so asking for its orchestrator now yields the
        // newest one and not the one it started with.
        Assert.Same(AdsManager.instance, AdsManager.Serving(earlier.Session));
        Assert.NotSame(AdsManager.instance, own.Ads);
        // The reward comes in on the earlier session's network and needs that session's host to
        // run the frame. It shows in the static flag, while the unclaimed session's flag stays
        // down.
        earlier.Network.Rewarded.RaiseRewarded();
        earlier.Host.Frame();
        Assert.True(AdsManager.onetime_Reward);
        Assert.False(AdsManager.SlotOf(own.Session).onetime_Reward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMouseLock_TheHostReadsIsTheProcesssSessions(bool processWide)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        if (processWide)
            ProcessWide.Claim(session);
        // Cleared first, so the check of the static reading starts from a known state whatever ran
        // before.
        MouseLock.Of(session).Locked = false;
        Assert.False(MouseLock.MouseLocked);

        MouseLock.Of(session).Locked = true;

        Assert.True(MouseLock.Of(session).Locked);
        // The static reading follows the lock only when the session was claimed; otherwise the
        // session's own lock is on while the static one stays off.
        Assert.Equal(processWide, MouseLock.MouseLocked);
        // Released again because a claimed session's lock is visible process-wide and would
        // outlast this test.
        MouseLock.Of(session).Locked = false;
    }
}
