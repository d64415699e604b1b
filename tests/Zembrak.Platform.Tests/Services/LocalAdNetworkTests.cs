/*
 * Checks the local ad layer: loading, showing, rewarding and closing ads, and what a full-screen
 * ad does to the game's clock and input. Ad time is moved by hand, callbacks arrive on worker
 * threads, and the work they post runs on the main thread in host.Frame. Step takes these three in
 * that order, and Await repeats it until a condition holds. Where Await polls a value that a
 * handler writes, it is read through Volatile, a lock or a concurrent collection. Tests that need
 * other options call Make before they create an ad.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Services;

public sealed class LocalAdNetworkTests : IDisposable
{
    // a guard against a callback that never returns, never a measure of speed: the layer's time is the manual one
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);

    /// <summary>More frames than any of these cases needs for its seconds of ad time.</summary>
    private const int frame_limit = 600;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the session, time and network
    /// are not shared between cases.
    /// </summary>
    private readonly GameSession session = new(new MemoryProgressStore(), new MemoryLog());
    private readonly HeadlessHost host;
    private readonly ManualTime time = new();
    /// <summary>
    /// Make replaces this network and disposes the one before it, so ads have to be created after
    /// the last call to Make.
    /// </summary>
    private LocalAdNetwork network;
    private readonly AdRequest request = new AdRequestBuilder().Build();

    public LocalAdNetworkTests()
    {
        host = new HeadlessHost(session);
        network = Make(failureRate: 0);
    }

    public void Dispose() => network.Dispose();

    private LocalAdNetwork Make(double failureRate, double videoSeconds = 0, bool autoClose = false,
                                double loadSeconds = 0)
    {
        // The field is still null when the constructor makes its first call. Later calls dispose
        // the old network before a new one takes over the same session and time.
        network?.Dispose();
        // The tests use failure rates of 0 and 1, which leave nothing to chance, and the fixed
        // seed keeps random draws repeatable.
        network = new LocalAdNetwork(session, new LocalAdOptions
            { LoadSeconds = loadSeconds, FailureRate = failureRate, VideoSeconds = videoSeconds, AutoClose = autoClose, Seed = 1 },
            time);
        network.SetPauseGameWhileFullScreen(true);
        return network;
    }

    /// <summary>Moves the layer's time on by a frame, hears every callback that raised, and runs the frame, so
    /// posted work gets its turn on this (the main) thread.</summary>
    private void Step()
    {
        // The order matters: moving time on sets off the callbacks that are due, waiting lets them
        // finish, and the frame then runs what they posted. With the frame first, that work would
        // be left for the next step.
        time.Advance(TimeSpan.FromSeconds(host.FrameTime));
        Assert.True(network.WaitQuiet(patience), "a callback never returned");
        host.Frame();
    }

    /// <summary>Steps until the condition holds.</summary>
    private void Await(Func<bool> condition)
    {
        // The condition is tested before the first step, so one that already holds costs no frame.
        // After frame_limit steps the assertion fails the test instead of letting it loop for
        // ever.
        for (int frame = 0; !condition(); frame++)
        {
            Assert.True(frame < frame_limit, "the ad layer never got there");
            Step();
        }
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void EmptyAdUnit_AlwaysFails_WithAMessageSayingSo(string kind)
    {
        string? message = null;
        // The three kinds share their events through IAdEvents but differ in Load, so handlers are
        // attached through the interface and the switch below picks the matching call. The
        // rewarded video is a property of the network and gets its unit at Load, not at creation.
        IAdEvents ad = kind switch
        {
            "banner" => network.CreateBanner("", AdSize.SmallBanner, AdPosition.TopRight),
            "interstitial" => network.CreateInterstitial(""),
            _ => network.RewardedVideo,
        };
        ad.LoadFailed += (_, e) => message = e.Message;
        bool loaded = false;
        ad.Loaded += (_, _) => loaded = true;

        switch (ad)
        {
            case IBannerAd b: b.Load(request); break;
            case IInterstitialAd i: i.Load(request); break;
            case IRewardedVideoAd r: r.Load(request, ""); break;
        }
        Await(() => Volatile.Read(ref message) is not null);

        Assert.Equal(LocalAdNetwork.EmptyUnitMessage, message);
        Assert.Contains("empty", message);
        Assert.False(loaded);
    }

    [Fact]
    public void Loads_FailAtTheConfiguredRate_WithTheNetworksMessage()
    {
        // At rate 1 even a load with a unit name fails, and its message is the one for no fill,
        // not the one for an empty unit.
        Make(failureRate: 1);
        IInterstitialAd ad = network.CreateInterstitial("unit");
        string? message = null;
        ad.LoadFailed += (_, e) => message = e.Message;

        ad.Load(request);
        Await(() => Volatile.Read(ref message) is not null);

        Assert.Equal(LocalAdNetwork.NoFillMessage, message);
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void Callbacks_ArriveOnWorkerThreads_AndABannerShowsOnlyAfterTheMainThreadTookIt()
    {
        var threads = new ConcurrentBag<int>();
        IBannerAd banner = network.CreateBanner("unit", AdSize.SmallBanner, AdPosition.Bottom);
        bool loaded = false;
        banner.Loaded += (_, _) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            Volatile.Write(ref loaded, true);
        };

        banner.Load(request);
        // Advancing by zero sets off the load, which takes 0 s, without running a frame. The test
        // counts on the handler having run when Advance returns: the banner is loaded by then but
        // is not shown until host.Frame runs the posted work.
        time.Advance(TimeSpan.Zero);

        Assert.True(loaded);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.Equal(0, network.Screen.VisibleBannerCount);
        host.Frame();
        Assert.Equal(1, network.Screen.VisibleBannerCount);

        banner.Hide();
        // Hide takes effect at once when called from the main thread, with no frame in between,
        // and so does Destroy below.
        Assert.Equal(0, network.Screen.VisibleBannerCount);
        banner.Show();
        banner.Destroy();
        Assert.Empty(network.Screen.Banners);
    }

    [Fact]
    public void Interstitial_PausesTheGameAndTakesThePointer_UntilClosed()
    {
        session.Clock.TimeScale = 1f;
        IInterstitialAd ad = network.CreateInterstitial("unit");
        int closed = 0;
        ad.Closed += (_, _) => Interlocked.Increment(ref closed);
        ad.Load(request);
        Await(() => ad.IsLoaded);

        ad.Show();

        FullScreenAd shown = network.Screen.FullScreen!;
        Assert.Equal(FullScreenAdKind.Interstitial, shown.Kind);
        Assert.True(shown.CanClose);
        Assert.True(session.Clock.Suspended);
        // screens that set the time scale every frame cannot undo the pause
        session.Clock.TimeScale = 1f;
        double before = session.Clock.Time;
        host.Frames(5);
        Assert.Equal(before, session.Clock.Time);
        Assert.True(session.Ui.PointerBlocked);
        // A load is good for one showing: once the ad is on screen it no longer counts as loaded.
        Assert.False(ad.IsLoaded);

        // a click anywhere but the button belongs to the ad and closes nothing
        var screen = new Vector2(1280, 720);
        Assert.True(network.Screen.Click(new Vector2(10, 700), screen, 1f));
        Assert.NotNull(network.Screen.FullScreen);
        (Vector2 at, Vector2 size) = AdScreen.ButtonRect(screen, 1f);
        // ButtonRect gives a corner and a size, so adding half the size aims at the middle of the
        // button.
        Assert.True(network.Screen.Click(at + size * 0.5f, screen, 1f));

        Assert.Null(network.Screen.FullScreen);
        Assert.False(session.Clock.Suspended);
        // Closing lifts the suspension at once, but game time needs a frame to move on, and the
        // pointer is checked after that frame too.
        host.Frame();
        Assert.True(session.Clock.Time > before);
        Assert.False(session.Ui.PointerBlocked);
        Await(() => Volatile.Read(ref closed) == 1);
    }

    // a player with the keyboard or the pad alone: Esc (the pause key) or Back closes an ad that offers its close,
    // and the key does not go on to pause or leave the screen under it; a video still playing waits for its button
    [Theory]
    [InlineData(GameKey.Pause, false, true)]
    [InlineData(GameKey.Back, false, true)]
    [InlineData(GameKey.Confirm, false, false)]
    [InlineData(GameKey.Pause, true, false)]
    public void AClosingKey_ClosesAnAdWhoseCloseIsOffered(GameKey key, bool video, bool closes)
    {
        // An hour keeps the video playing for the whole test, so it has no close to offer. The
        // interstitial can be closed from the start, whatever this length is.
        Make(failureRate: 0, videoSeconds: 3600);
        IAdEvents shownAd;
        if (video)
        {
            IRewardedVideoAd v = network.RewardedVideo;
            v.Load(request, "unit");
            Await(() => v.IsLoaded);
            v.Show();
            shownAd = v;
        }
        else
        {
            IInterstitialAd ad = network.CreateInterstitial("unit");
            ad.Load(request);
            Await(() => ad.IsLoaded);
            ad.Show();
            shownAd = ad;
        }
        Assert.NotNull(network.Screen.FullScreen);

        session.Input.SetKey(key, true);
        // Called by hand right after the key is set, so the ad gets the press first. GetKeyDown is
        // false afterwards in all four cases, even for Confirm, which closes nothing: an ad on
        // screen swallows the key whether it acts on it or not.
        network.Screen.TakeInput();

        Assert.Equal(closes, network.Screen.FullScreen is null);
        Assert.False(session.Input.GetKeyDown(key));
        session.Input.EndFrame();
        // still held on the next frame: no fresh press for the screen under the ad, gone or not
        session.Input.SetKey(key, true);
        network.Screen.TakeInput();
        Assert.False(session.Input.GetKeyDown(key));
        Assert.Equal(closes, shownAd is IInterstitialAd && network.Screen.FullScreen is null);
    }

    [Fact]
    public void RewardedVideo_WatchedToTheEnd_RewardsThenCloses()
    {
        Make(failureRate: 0, videoSeconds: 0);
        IRewardedVideoAd video = network.RewardedVideo;
        var events = new ConcurrentQueue<string>();
        video.Started += (_, _) => events.Enqueue("started");
        video.Rewarded += (_, e) => events.Enqueue("rewarded");
        video.Closed += (_, _) => events.Enqueue("closed");
        video.Load(request, "unit");
        Await(() => video.IsLoaded);

        video.Show();
        FullScreenAd shown = network.Screen.FullScreen!;
        Assert.True(shown.CanSkip);
        // The video has to finish before Close is called, because Close does nothing to one that
        // is still playing.
        Await(() => shown.Finished);
        Assert.True(shown.CanClose);
        Assert.Equal(0, shown.RemainingSeconds(network.Now));
        shown.Close();
        Await(() => events.Contains("closed"));

        Assert.Equal(1, events.Count(e => e == "rewarded"));
        Assert.Equal("closed", events.Last());
        // The reward has to be heard before the close, so that a handler of Closed can already
        // tell whether the player earned it.
        Assert.Equal(["started", "rewarded", "closed"], events);
        Assert.Null(network.Screen.FullScreen);
    }

    [Fact]
    public void Callbacks_ArriveOneAtATimeInTheOrderRaised()
    {
        var heard = new List<int>();
        int busy = 0, overlapped = 0;
        const int count = 2000;
        for (int i = 0; i < count; i++)
        {
            // A for loop has one i for all its passes and the callbacks run later, so each needs a
            // copy of its own number.
            int n = i;
            network.Raise(() =>
            {
                // busy counts the callbacks in progress. More than 1 just after the increment
                // means that two ran at the same time, and overlapped keeps that fact until the
                // end.
                if (Interlocked.Increment(ref busy) > 1)
                    Interlocked.Increment(ref overlapped);
                // The list is filled on worker threads while Await reads its count on the test's
                // thread, so both sides take the lock.
                lock (heard)
                    heard.Add(n);
                Interlocked.Decrement(ref busy);
            });
        }
        Await(() => { lock (heard) return heard.Count == count; });

        Assert.Equal(0, overlapped);
        Assert.Equal(Enumerable.Range(0, count), heard);
    }

    [Fact]
    public void RewardedVideo_Skipped_ClosesWithoutAReward()
    {
        Make(failureRate: 0, videoSeconds: 3600);
        IRewardedVideoAd video = network.RewardedVideo;
        int rewarded = 0, closed = 0;
        video.Rewarded += (_, _) => Interlocked.Increment(ref rewarded);
        video.Closed += (_, _) => Interlocked.Increment(ref closed);
        video.Load(request, "unit");
        Await(() => video.IsLoaded);
        video.Show();
        FullScreenAd shown = network.Screen.FullScreen!;
        Assert.True(shown.RemainingSeconds(network.Now) > 3000);

        // Close leaves a playing video on screen, while Skip ends it before its time and so
        // without a reward.
        shown.Close();
        Assert.NotNull(network.Screen.FullScreen);
        shown.Skip();
        Await(() => Volatile.Read(ref closed) == 1);

        // Callbacks arrive in the order they were raised, so a reward raised before the close
        // would have been counted by now.
        Assert.Equal(0, rewarded);
        Assert.Null(network.Screen.FullScreen);
    }

    [Theory]
    [InlineData(false, VideoResult.Finished)]
    [InlineData(true, VideoResult.Skipped)]
    public void VideoNetwork_ReportsFinishedOrSkipped(bool skip, VideoResult expected)
    {
        // An hour leaves the video unfinished so that it can be skipped; 0 seconds lets it finish
        // while the test steps.
        Make(failureRate: 0, videoSeconds: skip ? 3600 : 0);
        network.Initialize("game", testMode: false);
        Await(() => network.IsReady());
        VideoResult? result = null;
        // VideoResult? is a struct, which Volatile.Read does not take, so the callback and the
        // test share result under this lock.
        object gate = new();

        network.Show("rewardedVideo", r => { lock (gate) result = r; });
        FullScreenAd shown = network.Screen.FullScreen!;
        Assert.Equal(FullScreenAdKind.RewardedVideo, shown.Kind);
        // Show uses up the cached video, so the network is not ready again until it has loaded
        // another.
        Assert.False(network.IsReady());
        if (skip)
            shown.Skip();
        else
        {
            Await(() => shown.Finished);
            shown.Close();
        }
        Await(() => { lock (gate) return result is not null; });

        Assert.Equal(expected, result);
        // it caches the next video by itself
        Await(() => network.IsReady());
    }

    [Fact]
    public void VideoNetwork_NotReady_ReportsFailed_AndWithoutAGameIsNeverReady()
    {
        network.Initialize("", testMode: false);
        VideoResult? result = null;
        object gate = new();

        // Show answers its callback even when there is no video to play: the result is Failed and
        // nothing opens on the screen, so a caller waiting for an answer still gets one.
        network.Show(null, r => { lock (gate) result = r; });
        Await(() => { lock (gate) return result is not null; });

        Assert.Equal(VideoResult.Failed, result);
        Assert.False(network.IsReady());
        Assert.Null(network.Screen.FullScreen);
    }

    [Fact]
    public void AutoClose_ClosesAWatchedVideoByItself()
    {
        Make(failureRate: 0, videoSeconds: 0, autoClose: true);
        IInterstitialAd ad = network.CreateInterstitial("unit");
        ad.Load(request);
        Await(() => ad.IsLoaded);

        ad.Show();
        Assert.NotNull(network.Screen.FullScreen);
        // Nothing here calls Close: with AutoClose set, the ad goes away by itself as Await moves
        // time on, and the clock is released just as after a close by hand.
        Await(() => network.Screen.FullScreen is null);

        Assert.False(session.Clock.Suspended);
    }

    [Fact]
    public void ALoadReplacedByANewerOne_NeverReports()
    {
        Make(failureRate: 0, loadSeconds: 0.3);
        IInterstitialAd ad = network.CreateInterstitial("unit");
        int loads = 0;
        // Attached to the first ad alone, so the load of the second cannot be counted by mistake.
        ad.Loaded += (_, _) => Interlocked.Increment(ref loads);

        ad.Load(request);
        // No time has passed since Load, so the 0.3 s load is still pending when its ad is
        // destroyed.
        ad.Destroy();
        IInterstitialAd next = network.CreateInterstitial("unit");
        next.Load(request);
        Await(() => next.IsLoaded);
        // well past the first load's time
        for (int i = 0; i < 30; i++)
            Step();

        Assert.Equal(0, loads);
        Assert.False(ad.IsLoaded);
    }
}
