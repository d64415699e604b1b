using System.Collections.Concurrent;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Services;

/// <summary>How the local ad layer behaves.</summary>
public sealed record LocalAdOptions
{
    /// <summary>How long every load (and the video network's caching) takes, in seconds.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>The share of loads that fail, 0 to 1.</summary>
    public double FailureRate { get; init; } = 0.1;

    /// <summary>How long a video plays before it counts as watched; an interstitial stays this long when it closes
    /// itself.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    /// <summary>Full-screen ads close themselves once watched: for runs without a player.</summary>
    public bool AutoClose { get; init; }

    /// <summary>Seeds the simulated failures (the host picks one per run).</summary>
    public required int Seed { get; init; }
}

/// <summary>
/// Both ad networks played by the game itself, behaving like remote ones: loads take a while and sometimes fail with
/// a message, an empty ad-unit identifier always fails, and every event arrives on a worker thread. Its timers are
/// its own (of the time provider the host passes, not the game's clock), so it keeps going through scene changes and
/// while the game's time stands still.
/// What it shows goes to <see cref="Screen"/>, changed on the main thread through the session's dispatcher.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork, IVideoAdNetwork, IDisposable
{
    public const string EmptyUnitMessage = "the ad-unit identifier is empty, so there is no ad to load for it";
    public const string NoFillMessage = "no ad was available for this request (simulated failure)";

    private readonly object gate = new();
    private readonly HashSet<ITimer> timers = new();
    private readonly TimeProvider time;
    private readonly long start;
    private readonly Random random;
    private readonly MainThreadDispatcher dispatcher;
    private readonly LocalRewardedVideo rewarded;
    private volatile bool videoReady;
    private volatile bool videoCaching;
    private bool pauseGame;
    private bool disposed;

    /// <param name="session">The session whose dispatcher takes the events to the main thread.</param>
    /// <param name="options">How the layer behaves.</param>
    /// <param name="realTime">The host's real time, which goes on while the game's time stands still; its timers run
    /// the loads and the videos.</param>
    public LocalAdNetwork(GameSession session, LocalAdOptions options, TimeProvider realTime)
    {
        Options = options;
        time = realTime;
        start = realTime.GetTimestamp();
        dispatcher = session.Dispatcher;
        random = new Random(options.Seed);
        Screen = new AdScreen(session, () => Now);
        rewarded = new LocalRewardedVideo(this);
    }

    public LocalAdOptions Options { get; }

    public AdScreen Screen { get; }

    /// <summary>Seconds on the host's real clock.</summary>
    public double Now => time.GetElapsedTime(start).TotalSeconds;

    public IRewardedVideoAd RewardedVideo => rewarded;

    public void SetPauseGameWhileFullScreen(bool pause) => pauseGame = pause;

    public void Initialize(string applicationId)
    {
        // a local layer has no account to sign in to
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new LocalBanner(this, adUnitId, size, position);
        Screen.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitial(this, adUnitId);

    // ---- the video network

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        // without a game the network never has anything to show
        if (gameId.Length > 0)
            CacheVideo();
    }

    public bool IsReady(string? placement = null) => videoReady;

    public void Show(string? placement, Action<VideoResult>? onResult = null)
    {
        if (!videoReady)
        {
            Raise(() => onResult?.Invoke(VideoResult.Failed));
            return;
        }
        FullScreenAdKind kind = onResult is null ? FullScreenAdKind.Video : FullScreenAdKind.RewardedVideo;
        var ad = new FullScreenAd(kind, Now, Options.VideoSeconds, (shown, skipped) =>
        {
            Screen.CloseFullScreen(shown);
            lock (shown)
                shown.Decided = true;
            bool watched = shown.Finished && !skipped;
            Raise(() => onResult?.Invoke(watched ? VideoResult.Finished : VideoResult.Skipped));
            CacheVideo();
        });
        if (!Screen.Open(ad, pauseGame))
        {
            Raise(() => onResult?.Invoke(VideoResult.Failed));
            return;
        }
        videoReady = false;
        PlayToEnd(ad, null);
    }

    private void CacheVideo()
    {
        if (videoCaching)
            return;
        videoCaching = true;
        After(Options.LoadSeconds, () =>
        {
            videoCaching = false;
            if (Fails())
                CacheVideo();
            else
                videoReady = true;
        });
    }

    // ---- shared machinery

    private readonly ConcurrentQueue<Action> raised = new();
    private readonly object quiet = new();
    private int draining;
    private int unheard;

    /// <summary>Runs <paramref name="work"/> on a worker thread, as a remote network's callbacks arrive: off the
    /// main thread, but one at a time and in the order raised, so no ad is heard closing before it started.</summary>
    internal void Raise(Action work)
    {
        // on the frames' clock the network answers at once, on the main thread, so the answer lands on the same
        // frame in a run and in its replay
        if (time is FrameClock)
        {
            work();
            return;
        }
        lock (quiet)
            unheard++;
        raised.Enqueue(work);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
            ThreadPool.QueueUserWorkItem(static n => n.Drain(), this, preferLocal: false);
    }

    /// <summary>Waits until every callback raised so far has run; false if that took longer than
    /// <paramref name="limit"/>. For a caller on the main thread that must hear them all before it looks, as a test
    /// does.</summary>
    internal bool WaitQuiet(TimeSpan limit)
    {
        lock (quiet)
        {
            while (unheard > 0)
            {
                if (!Monitor.Wait(quiet, limit))
                    return false;
            }
            return true;
        }
    }

    private void Drain()
    {
        try
        {
            while (raised.TryDequeue(out Action? work))
            {
                try
                {
                    work();
                }
                finally
                {
                    lock (quiet)
                    {
                        if (--unheard == 0)
                            Monitor.PulseAll(quiet);
                    }
                }
            }
        }
        finally
        {
            Volatile.Write(ref draining, 0);
            // work raised after the last look, or left behind by a throwing handler, gets a drainer of its own
            if (!raised.IsEmpty && Interlocked.CompareExchange(ref draining, 1, 0) == 0)
                ThreadPool.QueueUserWorkItem(static n => n.Drain(), this, preferLocal: false);
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread after <paramref name="seconds"/> of real time.</summary>
    internal void After(double seconds, Action work)
    {
        lock (gate)
        {
            if (disposed)
                return;
            ITimer? timer = null;
            timer = time.CreateTimer(_ =>
            {
                lock (gate)
                {
                    if (disposed || !timers.Remove(timer!))
                        return;
                }
                timer!.Dispose();
                work();
            }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            timers.Add(timer);
            timer.Change(TimeSpan.FromSeconds(Math.Max(0.0, seconds)), Timeout.InfiniteTimeSpan);
        }
    }

    internal void OnMainThread(Action work) => dispatcher.Post(work);

    internal bool Fails()
    {
        lock (random)
            return random.NextDouble() < Options.FailureRate;
    }

    internal bool OpenFullScreen(FullScreenAd ad) => Screen.Open(ad, pauseGame);

    /// <summary>A video counts as watched after its seconds; <paramref name="watched"/> runs then on a worker
    /// thread, unless it was skipped first. Auto-closing layers close it after.</summary>
    internal void PlayToEnd(FullScreenAd ad, Action? watched)
    {
        After(ad.Seconds, () =>
        {
            bool first;
            lock (ad)
            {
                first = !ad.Decided;
                ad.Decided = true;
            }
            if (!first)
                return;
            if (watched is not null)
                Raise(watched);
            OnMainThread(() =>
            {
                if (!ad.IsOpen)
                    return;
                if (ad.IsVideo)
                    ad.Finished = true;
                if (Options.AutoClose)
                    ad.Close();
            });
        });
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            foreach (ITimer t in timers)
                t.Dispose();
            timers.Clear();
        }
    }
}

/// <summary>What the local ads share: the five events, raised on worker threads, and a load that can go stale.</summary>
public abstract class LocalAd : NetworkAd<LocalAdNetwork>
{
    private int generation;

    protected LocalAd(LocalAdNetwork network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    private protected volatile bool ready;

    private protected volatile bool destroyed;

    public bool IsLoaded => ready && !destroyed;

    public void Destroy()
    {
        destroyed = true;
        Interlocked.Increment(ref generation);
        AfterDestroy();
    }

    protected virtual void AfterDestroy()
    {
    }

    /// <summary>Loaded on the main thread, for ads whose display is the main thread's business.</summary>
    protected virtual void LoadedOnMainThread()
    {
    }

    protected void StartLoad()
    {
        ready = false;
        int mine = Interlocked.Increment(ref generation);
        string unit = AdUnitId;
        Network.After(Network.Options.LoadSeconds, () =>
        {
            // a newer load or a destroy came first: this one no longer exists for the game
            if (Volatile.Read(ref generation) != mine)
                return;
            if (unit.Length == 0)
            {
                OnLoadFailed(LocalAdNetwork.EmptyUnitMessage);
                return;
            }
            if (Network.Fails())
            {
                OnLoadFailed(LocalAdNetwork.NoFillMessage);
                return;
            }
            ready = true;
            Network.OnMainThread(() =>
            {
                if (Volatile.Read(ref generation) == mine)
                    LoadedOnMainThread();
            });
            OnLoaded();
        });
    }

    /// <summary>
    /// Puts the loaded ad on the screen as a full-screen ad of <paramref name="kind"/>, which the player closes; the
    /// load is used up and "opened" raised. Null when it is not loaded or the screen will not take it.
    /// <paramref name="decidedOnClose"/>: a close settles how the ad ended, so a later end of play rewards nothing.
    /// </summary>
    private protected FullScreenAd? OpenFullScreen(FullScreenAdKind kind, bool decidedOnClose)
    {
        if (!IsLoaded)
            return null;
        var ad = new FullScreenAd(kind, Network.Now, Network.Options.VideoSeconds, (shown, _) =>
        {
            Network.Screen.CloseFullScreen(shown);
            if (decidedOnClose)
            {
                lock (shown)
                    shown.Decided = true;
            }
            RaiseClosed();
        });
        if (!Network.OpenFullScreen(ad))
            return null;
        ready = false;
        RaiseOpened();
        return ad;
    }

    protected void RaiseOpened() => Network.Raise(OnOpened);

    protected void RaiseClosed() => Network.Raise(OnClosed);

    internal void RaiseLeftApplication() => Network.Raise(OnLeftApplication);
}

/// <summary>A banner of the local layer: on screen from its load until hidden or destroyed.</summary>
public sealed class LocalBanner : LocalAd, IBannerAd
{
    private bool hidden;
    private bool onScreen;

    internal LocalBanner(LocalAdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Whether the host draws it now (main thread).</summary>
    public bool IsVisible => onScreen && !hidden;

    public void Load(AdRequest request) => StartLoad();

    public void Hide() => hidden = true;

    public void Show() => hidden = false;

    protected override void LoadedOnMainThread() => onScreen = true;

    protected override void AfterDestroy()
    {
        onScreen = false;
        Network.Screen.Remove(this);
    }
}

/// <summary>An interstitial of the local layer: one show, closed by the player.</summary>
public sealed class LocalInterstitial : LocalAd, IInterstitialAd
{
    internal LocalInterstitial(LocalAdNetwork network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    public void Load(AdRequest request) => StartLoad();

    public void Show()
    {
        if (OpenFullScreen(FullScreenAdKind.Interstitial, decidedOnClose: false) is FullScreenAd ad
            && Network.Options.AutoClose)
        {
            Network.PlayToEnd(ad, null);
        }
    }
}

/// <summary>The local layer's rewarded video: watched to its end it rewards, skipped it only closes.</summary>
public sealed class LocalRewardedVideo : LocalAd, IRewardedVideoAd
{
    /// <summary>What the local network says a watched video paid (the game pays its own amount).</summary>
    public const double RewardAmount = 1;

    public const string RewardType = "coins";

    internal LocalRewardedVideo(LocalAdNetwork network)
        : base(network, "")
    {
    }

    public event EventHandler? Started;

    public event EventHandler<AdRewardEventArgs>? Rewarded;

    public void Load(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        StartLoad();
    }

    public void Show()
    {
        if (OpenFullScreen(FullScreenAdKind.RewardedVideo, decidedOnClose: true) is not FullScreenAd ad)
            return;
        Network.Raise(() => Started?.Invoke(this, EventArgs.Empty));
        Network.PlayToEnd(ad, () => Rewarded?.Invoke(this, new AdRewardEventArgs(RewardAmount, RewardType)));
    }
}
