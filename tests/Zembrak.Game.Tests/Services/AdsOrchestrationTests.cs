/*
 * Exercises the ads orchestrator against a hand-driven ad network, where loads, failures, rewards
 * and closings happen when a test raises them. AdsRun.Start builds a session, loads a scene that
 * creates the orchestrator and runs one frame, so start-up is over when a test begins. Tests then
 * call the show and hide operations and inspect the network's recorded ads, the session's coins
 * and the log. Reward callbacks are paid in the host's next frame, which is why a frame stands
 * between raising one and reading the coins. With loadAtOnce off, ads stay unloaded until a test
 * completes or fails them.
 */
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Services;

namespace Zembrak.Game.Tests.Services;

public class AdsOrchestrationTests
{
    [Fact]
    public void StartUp_PausesInitialisesAndLoadsTheThreeInterstitialsAndTheRewardedVideo()
    {
        // Every id is different, so an id handed to the wrong slot shows up in the comparisons
        // below.
        var settings = new ZembrakSettings
        {
            Ads = new AdUnitSettings
            {
                ApplicationId = "app-1", InterstitialUnit = "i-plain", GameplayInterstitialUnit = "i-gp",
                MenuInterstitialUnit = "i-mm", RewardedVideoUnit = "rv",
            },
            Video = new VideoSettings { GameId = "game-7" },
        };
        AdsRun run = AdsRun.Start(loadAtOnce: false, settings);

        Assert.True(run.Network.PausesGame);
        Assert.Equal("app-1", run.Network.ApplicationId);
        Assert.True(run.Network.IsInitialized);
        Assert.Equal("game-7", run.Network.GameId);
        Assert.False(run.Network.TestMode);
        // The order matters as well: the lines further down tie positions 0, 1 and 2 to the plain,
        // gameplay and menu slots.
        Assert.Equal(["i-plain", "i-gp", "i-mm"], run.Network.Interstitials.Select(i => i.AdUnitId));
        Assert.Same(run.Network.RewardedVideo, run.Ads.rewardBasedVideo);
        Assert.Equal("rv", run.Network.Rewarded.AdUnitId);
        Assert.Equal(1, run.Network.Rewarded.Loads);
        Assert.Same(run.Network.Interstitials[0], run.Ads.interstitial);
        Assert.Same(run.Network.Interstitials[1], run.Ads.interstitialGP);
        Assert.Same(run.Network.Interstitials[2], run.Ads.interstitialMM);
    }

    [Fact]
    public void CreateAdRequest_IsTheStandardRequest_BuiltFreshEachTime()
    {
        AdsRun run = AdsRun.Start();

        AdRequest request = run.Ads.CreateAdRequest();

        Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], request.TestDevices);
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal(AdGender.Male, request.Gender);
        Assert.Equal(new DateOnly(1985, 1, 1), request.Birthday);
        Assert.False(request.ChildDirected);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
        // A second call must give a new object, so a change to one request cannot leak into
        // another.
        Assert.NotSame(request, run.Ads.CreateAdRequest());
        // The requests are separate objects, so the interstitials' last requests are compared by
        // keywords and not by identity.
        Assert.All(run.Network.Interstitials, i => Assert.Equal(request.Keywords, i.LastRequest!.Keywords));
    }

    [Fact]
    public void Interstitial_ShownTwiceInARow_TheSecondFindsTheReloadingSlot()
    {
        AdsRun run = AdsRun.Start(loadAtOnce: false);
        // Finishes the start-up loads only. Automatic loading stays off, so the replacement
        // requested by the first show remains unloaded, which is the state the second show has to
        // meet.
        run.Network.CompleteLoads();
        ManualInterstitial first = (ManualInterstitial)run.Ads.interstitialGP!;
        int interstitials = run.Network.Interstitials.Count;
        int from = run.Log.Lines.Count;

        run.Ads.OnShowInterstitialGP();
        // Read again after the show, because showing puts a newly requested interstitial in the
        // slot and destroys the one shown.
        ManualInterstitial reloading = (ManualInterstitial)run.Ads.interstitialGP!;
        run.Ads.OnShowInterstitialGP();

        Assert.Equal(1, first.Shows);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, reloading);
        Assert.Equal(0, reloading.Shows);
        // the show made exactly one new request; the refused second show made none
        Assert.Equal(interstitials + 1, run.Network.Interstitials.Count);
        // LinesSince drops the operations' own debug lines, so the single line left is the refusal
        // of the second show.
        Assert.Equal([AdsManager.NotReadyLine], run.LinesSince(from));

        // once the reload has finished the next show goes through
        reloading.CompleteLoad();
        run.Ads.OnShowInterstitialGP();
        Assert.Equal(1, reloading.Shows);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("GP")]
    [InlineData("MM")]
    public void Interstitial_NotLoaded_LogsNotReadyAndRequestsNothing(string slot)
    {
        AdsRun run = AdsRun.Start(loadAtOnce: false);
        // Fails the loads requested at start-up, so all three slots hold an interstitial that
        // cannot be shown.
        run.Network.FailLoads("no fill");
        // Counted after the failures; an unchanged count at the end proves that a refused show
        // does not request a replacement.
        int interstitials = run.Network.Interstitials.Count;
        int from = run.Log.Lines.Count;

        Action show = slot switch
        {
            "plain" => run.Ads.OnShowInterstitial,
            "GP" => run.Ads.OnShowInterstitialGP,
            _ => run.Ads.OnShowInterstitialMM,
        };
        show();

        Assert.Equal([AdsManager.NotReadyLine], run.LinesSince(from));
        Assert.Equal(interstitials, run.Network.Interstitials.Count);
    }

    [Theory]
    [InlineData(true, "MM")]
    [InlineData(true, "GP")]
    [InlineData(false, "MM")]
    [InlineData(false, "GP")]
    public void VideoElseInterstitial_ShowsTheScreensPlacement_ElseThatScreensInterstitial(bool ready, string screen)
    {
        AdsRun run = AdsRun.Start();
        run.Network.VideoReady = ready;
        // Fetched before the show, because a show replaces the slot's interstitial and the count
        // of shows is kept on the old object.
        ManualInterstitial slot = (ManualInterstitial)(screen == "MM" ? run.Ads.interstitialMM! : run.Ads.interstitialGP!);

        if (screen == "MM")
            run.Ads.OnShowVideoAdElseInterstitialMM();
        else
            run.Ads.OnShowVideoAdElseInterstitialGP();

        if (ready)
        {
            ManualVideoShow show = Assert.Single(run.Network.VideoShows);
            Assert.Equal(screen == "MM" ? "exit_video" : "video", show.Placement);
            // No result callback is passed, so the way this video ends is not reported back,
            // unlike the rewarded placement, where the result decides the payment.
            Assert.False(show.HasResultCallback);
            Assert.Equal(0, slot.Shows);
        }
        else
        {
            Assert.Empty(run.Network.VideoShows);
            Assert.Equal(1, slot.Shows);
        }
        // Covers the two other slots and also a replacement requested by the show itself: none of
        // them may have been shown.
        Assert.All(run.Network.Interstitials.Where(i => i != slot), i => Assert.Equal(0, i.Shows));
    }

    [Fact]
    public void VideoElseInterstitial_UsesThePlacementsTheSceneSet()
    {
        // Only the gameplay placement is given, and it differs from the default "video", so the
        // name recorded below can only have come from the settings.
        AdsRun run = AdsRun.Start(settings: new ZembrakSettings
            { Video = new VideoSettings { GameplayPlacement = "end-of-level" } });
        run.Network.VideoReady = true;

        run.Ads.OnShowVideoAdElseInterstitialGP();

        Assert.Equal("end-of-level", Assert.Single(run.Network.VideoShows).Placement);
    }

    [Fact]
    public void RewardedVideo_RewardedTwiceBeforeClosing_PaysOnce_AndTheNextVideoPaysAgain()
    {
        AdsRun run = AdsRun.Start();
        // Start-up has already loaded one video, so the two shows below bring the count of loads
        // to three.
        ManualRewardedVideo video = run.Network.Rewarded;

        run.Ads.ONShowRewardBasedVideo();
        // The network reports 10 coins but the game pays its own fixed 500. The first reward
        // raises the one-time flag and the second finds it up, so the frame pays 500 and not 1000.
        video.RaiseRewarded(10, "coins");
        video.RaiseRewarded(10, "coins");
        run.Host.Frame();
        Assert.Equal(500, run.Coins);
        Assert.True(AdsManager.SlotOf(run.Session).onetime_Reward);

        // Closing the video lowers the flag, again in the next frame. Without that step the next
        // video's reward would be taken for a repeat and not paid.
        video.RaiseClosed();
        run.Host.Frame();
        Assert.False(AdsManager.SlotOf(run.Session).onetime_Reward);

        run.Ads.ONShowRewardBasedVideo();
        // Reward and close arrive within one frame this time. They have to be handled in that
        // order, which gives another 500 and leaves the total at 1000.
        video.RaiseRewarded();
        video.RaiseClosed();
        run.Host.Frame();
        Assert.Equal(1000, run.Coins);
        Assert.Equal(2, video.Shows);
        // every show loads the next video at once
        Assert.Equal(3, video.Loads);
    }

    [Fact]
    public void RewardedVideo_PaysOnlyOnTheMainThread()
    {
        AdsRun run = AdsRun.Start();
        run.Ads.ONShowRewardBasedVideo();

        var worker = new Thread(() => run.Network.Rewarded.RaiseRewarded());
        worker.Start();
        // Joining makes sure the callback has finished on the worker thread, so the zero below
        // means the payment is waiting for a frame and not that the reward has yet to arrive.
        worker.Join();

        Assert.Equal(0, run.Coins);
        Assert.False(AdsManager.SlotOf(run.Session).onetime_Reward);
        run.Host.Frame();
        Assert.Equal(500, run.Coins);
    }

    [Theory]
    [InlineData(VideoResult.Finished, 500)]
    [InlineData(VideoResult.Skipped, 0)]
    [InlineData(VideoResult.Failed, 0)]
    public void RewardedVideo_FromTheVideoNetwork_PaysOnlyAFinishedVideo(VideoResult result, int coins)
    {
        // The rewarded video stays unloaded while the other network reports a video ready, which
        // sends the show to that second network.
        AdsRun run = AdsRun.Start(loadAtOnce: false);
        run.Network.VideoReady = true;

        run.Ads.ONShowRewardBasedVideo();
        ManualVideoShow show = Assert.Single(run.Network.VideoShows);
        Assert.Equal("rewardedVideo", show.Placement);
        // The result passes through the callback given with the show. Only Finished leads to the
        // 500 coins, and that too waits for the frame.
        show.End(result);
        run.Host.Frame();

        Assert.Equal(coins, run.Coins);
    }

    [Fact]
    public void RewardedVideo_OnNeitherNetwork_ShowsNothingAndPaysNothing()
    {
        // The rewarded video is not loaded and VideoReady is left untouched, so neither network
        // has a video to offer.
        AdsRun run = AdsRun.Start(loadAtOnce: false);

        run.Ads.ONShowRewardBasedVideo();
        run.Host.Frame();

        Assert.Equal(0, run.Network.Rewarded.Shows);
        Assert.Empty(run.Network.VideoShows);
        Assert.Equal(0, run.Coins);
    }

    [Fact]
    public async Task RewardedVideo_AThousandVideosWithCallbacksFromManyThreads_PayExactlyAndLoseNoWrite()
    {
        const int videos = 1000;
        AdsRun run = AdsRun.Start();
        ManualRewardedVideo video = run.Network.Rewarded;
        // The expected balance is worked out beside the run: paid counts the videos that earn 500,
        // and gameWrites counts the single coins added by the loop.
        int paid = 0, gameWrites = 0;
        var pending = new List<Task>();

        for (int i = 0; i < videos; i++)
        {
            run.Ads.ONShowRewardBasedVideo();
            // most videos report their reward twice, from two threads at once; every seventh is skipped
            bool watched = i % 7 != 0;
            paid += watched ? 1 : 0;
            // The close is raised only after both reward calls have returned. If it could overtake
            // one of them, the flag would drop between the two and the second reward would be paid
            // as well.
            pending.Add(Task.Run(async () =>
            {
                if (watched)
                {
                    await Task.WhenAll(Task.Run(() => video.RaiseRewarded()), Task.Run(() => video.RaiseRewarded()));
                }
                video.RaiseClosed();
            }));
            // the game keeps writing coins itself while the callbacks arrive
            while (!pending[^1].IsCompleted)
            {
                // A read followed by a write, open to interference on purpose. A payment made on a
                // callback's thread between the two would be overwritten, and the total at the end
                // would come out short.
                run.Session.Store.SetInt(ProgressKeys.Coins, run.Coins + 1);
                gameWrites++;
                run.Host.Frame();
            }
            // The task may finish after the loop's last frame, so one more frame handles what is
            // still queued before the next video is shown. A close left waiting could otherwise
            // fall into the next video's turn.
            run.Host.Frame();
        }
        // The tasks are complete by now; awaiting them makes an exception thrown inside a callback
        // fail the test.
        await Task.WhenAll(pending);
        run.Host.Frame();

        // Indexes 0, 7, 14 and so on up to 994 are skipped, which is 143 videos. The other 857 pay
        // 428500 coins, and the loop's own writes come on top.
        Assert.Equal(500 * paid + gameWrites, run.Coins);
        Assert.Equal(paid, run.Ads.RewardsPaid);
        Assert.False(AdsManager.SlotOf(run.Session).onetime_Reward);
        Assert.Equal(videos, video.Shows);
    }

    [Fact]
    public void Rectangle_BottomRightReplacesBottomLeft_AndOneHideServesBoth()
    {
        AdsRun run = AdsRun.Start();

        run.Ads.OnShowBannerRectanagleLeft();
        // Kept because the right-hand show puts its own banner into the same field. The left one
        // can only be checked through this reference afterwards.
        ManualBanner left = (ManualBanner)run.Ads.bannerViewrectangle!;
        run.Ads.OnShowBannerRectanagleRight();

        ManualBanner right = Assert.Single(run.Network.VisibleBanners);
        Assert.Equal(AdPosition.BottomRight, right.Position);
        Assert.Equal(AdSize.MediumRectangle, right.Size);
        Assert.True(left.IsDestroyed);
        Assert.Same(right, run.Ads.bannerViewrectangle);

        // Left and right share one slot, so this single hide takes away whichever of the two is
        // showing.
        run.Ads.Onbannerrectanglehideleftright();
        Assert.Empty(run.Network.VisibleBanners);
    }

    [Fact]
    public void Banner_HidingASlotThatWasNeverShown_DoesNothing()
    {
        AdsRun run = AdsRun.Start();
        int from = run.Log.Lines.Count;

        run.Ads.Onbannerhidetop();
        run.Ads.Onbannerhidebottom();
        run.Ads.Onbannerhidetopleft();
        run.Ads.Onbannerhidetopright();
        run.Ads.Onbannerrectanglehideleftright();
        run.Ads.Onbannerhiderectangletopright();

        // Hiding must not create a banner just to hide it, and it must not fail on the slots that
        // are still null.
        Assert.Empty(run.Network.Banners);
        Assert.Empty(run.LinesSince(from));
        Assert.Null(run.Ads.bannerView);
    }

    /// <summary>
    /// Each row names a show operation and the size, position and ad unit its banner must have. The
    /// names are turned into calls by ShowOperation, so a new row needs an arm there.
    /// </summary>
    public static TheoryData<string, AdSize, AdPosition, string> BannerSlots => new()
    {
        { nameof(AdsManager.OnShowBannerTop), AdSize.SmallBanner, AdPosition.Top, "banner" },
        { nameof(AdsManager.OnShowBannerbottom), AdSize.SmallBanner, AdPosition.Bottom, "banner" },
        { nameof(AdsManager.OnShowBannertopleft), AdSize.SmallBanner, AdPosition.TopLeft, "banner" },
        { nameof(AdsManager.OnShowBannertopright), AdSize.SmallBanner, AdPosition.TopRight, "" },
        { nameof(AdsManager.OnShowBannerRectanagleLeft), AdSize.MediumRectangle, AdPosition.BottomLeft, "rect" },
        { nameof(AdsManager.OnShowBannerRectanagleRight), AdSize.MediumRectangle, AdPosition.BottomRight, "rect" },
        { nameof(AdsManager.OnShowBannerRectanagleTopRight), AdSize.MediumRectangle, AdPosition.TopRight, "rect" },
    };

    [Theory]
    [MemberData(nameof(BannerSlots))]
    public void Banner_EachShowMakesItsSlotsBanner_AndAShowAgainReplacesIt(string show, AdSize size,
                                                                          AdPosition position, string unit)
    {
        // The two units differ, so a rectangle requested with the small banner's unit, or the
        // reverse, fails the comparison.
        AdsRun run = AdsRun.Start(settings: new ZembrakSettings
            { Ads = new AdUnitSettings { BannerUnit = "banner", RectangleUnit = "rect" } });
        Action call = ShowOperation(run.Ads, show);

        call();
        // The second show makes a new banner and destroys the first: two were created, one is
        // visible, and the first of the list is destroyed.
        call();

        ManualBanner banner = Assert.Single(run.Network.VisibleBanners);
        Assert.Equal((size, position, unit), (banner.Size, banner.Position, banner.AdUnitId));
        Assert.Equal(2, run.Network.Banners.Count);
        Assert.True(run.Network.Banners[0].IsDestroyed);
    }

    [Fact]
    public void Banner_HiddenStaysInItsSlotUntilTheNextShow()
    {
        AdsRun run = AdsRun.Start();
        run.Ads.OnShowBannerTop();
        IBannerAd shown = run.Ads.bannerView!;

        run.Ads.Onbannerhidetop();

        // Hiding is not destroying: the same object stays in the field, merely invisible, until a
        // later show replaces it.
        Assert.Same(shown, run.Ads.bannerView);
        Assert.False(((ManualBanner)shown).IsDestroyed);
        Assert.Empty(run.Network.VisibleBanners);
    }

    /// <summary>
    /// Turns a row's name into the operation to call. A name without an arm of its own ends at the
    /// top-right rectangle, so a forgotten arm shows up as a wrong size or position and not as an
    /// unknown name.
    /// </summary>
    private static Action ShowOperation(AdsManager ads, string name) => name switch
    {
        nameof(AdsManager.OnShowBannerTop) => ads.OnShowBannerTop,
        nameof(AdsManager.OnShowBannerbottom) => ads.OnShowBannerbottom,
        nameof(AdsManager.OnShowBannertopleft) => ads.OnShowBannertopleft,
        nameof(AdsManager.OnShowBannertopright) => ads.OnShowBannertopright,
        nameof(AdsManager.OnShowBannerRectanagleLeft) => ads.OnShowBannerRectanagleLeft,
        nameof(AdsManager.OnShowBannerRectanagleRight) => ads.OnShowBannerRectanagleRight,
        _ => ads.OnShowBannerRectanagleTopRight,
    };

    /// <summary>
    /// The first word of a row picks the ad and the second picks the event raised on it; the other
    /// string is the exact line the handler must log. In "rewarded rewarded" both words happen to
    /// be the same.
    /// </summary>
    public static TheoryData<string, string> HandlerLines => new()
    {
        { "banner loaded", "HandleAdLoaded event received" },
        { "banner failed", "HandleFailedToReceiveAd event received with message: no fill" },
        { "banner opened", "HandleAdOpened event received" },
        { "banner closed", "HandleAdClosed event received" },
        { "banner left", "HandleAdLeftApplication event received" },
        { "interstitial loaded", "HandleInterstitialLoaded event received" },
        { "interstitial failed", "HandleInterstitialFailedToLoad event received with message: no fill" },
        { "interstitial opened", "HandleInterstitialOpened event received" },
        { "interstitial closed", "HandleInterstitialClosed event received" },
        { "interstitial left", "HandleInterstitialLeftApplication event received" },
        { "rewarded loaded", "HandleRewardBasedVideoLoaded event received" },
        { "rewarded failed", "HandleRewardBasedVideoFailedToLoad event received with message: no fill" },
        { "rewarded opened", "HandleRewardBasedVideoOpened event received" },
        { "rewarded started", "HandleRewardBasedVideoStarted event received" },
        { "rewarded rewarded", "HandleRewardBasedVideoRewarded event received for 2.5 gems" },
        { "rewarded closed", "HandleRewardBasedVideoClosed event received" },
        { "rewarded left", "HandleRewardBasedVideoLeftApplication event received" },
    };

    [Theory]
    [MemberData(nameof(HandlerLines))]
    public void Handlers_WriteTheirLineVerbatim(string what, string line)
    {
        // Automatic loading is off, so the loaded and failed events come from the switch below and
        // not from the network itself.
        AdsRun run = AdsRun.Start(loadAtOnce: false);
        run.Ads.OnShowBannerTop();
        var banner = (ManualBanner)run.Ads.bannerView!;
        var interstitial = (ManualInterstitial)run.Ads.interstitial!;
        ManualRewardedVideo video = run.Network.Rewarded;
        string[] parts = what.Split(' ');
        ManualAd ad = parts[0] switch { "banner" => banner, "interstitial" => interstitial, _ => video };
        // Taken after the banner show, so what that show logs stays out of the comparison.
        int from = run.Log.Lines.Count;

        // The default arm raises the reward with 2.5 and "gems", which the expected line repeats
        // as "for 2.5 gems", with a point as the decimal sign.
        switch (parts[1])
        {
            case "loaded": ad.CompleteLoad(); break;
            case "failed": ad.FailLoad("no fill"); break;
            case "opened": ad.RaiseOpened(); break;
            case "closed": ad.RaiseClosed(); break;
            case "left": ad.RaiseLeftApplication(); break;
            case "started": video.RaiseStarted(); break;
            default: video.RaiseRewarded(2.5, "gems"); break;
        }

        // The whole list is compared, so an extra line fails the test just as a missing or altered
        // one does.
        Assert.Equal([line], run.LinesSince(from));
    }

    [Fact]
    public void Orchestrator_KeepsServingAfterItsSceneIsReplaced()
    {
        AdsRun run = AdsRun.Start();
        AdsManager ads = run.Ads;
        // An empty scene is enough here: loading it removes the ads scene along with the object
        // that owns the orchestrator, and nothing in it creates another.
        run.Session.Scenes.Register("Next", static _ => { });
        run.Session.Scenes.LoadNow("Next");
        run.Host.Frame();
        Assert.True(ads.Owner.IsRemoved);

        // Covers both kinds of work after the owner has gone: a reward that has to be delivered by
        // a frame, and a banner shown directly.
        ads.ONShowRewardBasedVideo();
        run.Network.Rewarded.RaiseRewarded();
        run.Host.Frame();
        ads.OnShowBannerTop();

        Assert.Equal(500, run.Coins);
        Assert.Single(run.Network.VisibleBanners);
    }
}
