namespace Zembrak.Platform.Services;

/// <summary>
/// Both ad networks with nothing happening by itself: loads wait until the test completes or fails them, videos end
/// when the test says so. Events are raised on the thread that asks for them, so a test chooses its threads.
/// </summary>
public sealed class ManualAdNetwork : IAdNetwork, IVideoAdNetwork
{
    private readonly object gate = new();
    private readonly List<ManualBanner> banners = new();
    private readonly List<ManualInterstitial> interstitials = new();
    private readonly List<ManualVideoShow> videoShows = new();

    public ManualAdNetwork()
    {
        RewardedVideo = Rewarded = new ManualRewardedVideo(this);
    }

    /// <summary>Every load completes at once, on the loading thread.</summary>
    public bool LoadAtOnce { get; set; }

    /// <summary>Every show plays through at once, on the showing thread: an interstitial opens and closes, a rewarded
    /// video rewards and closes, a video finishes. With <see cref="LoadAtOnce"/> this is a whole network that needs
    /// no one to watch, for runs without a window that must come out the same every time.</summary>
    public bool WatchAtOnce { get; set; }

    /// <summary>Every ad made and every show asked for stays listed, destroyed or ended, for a test to look at. A
    /// long run without a window turns it off: a scene loaded makes several banners and a full-screen ad, so the
    /// lists would grow by the scene for as long as the run lasts. Off, a destroyed ad is let go and shows are not
    /// kept.</summary>
    public bool KeepHistory { get; init; } = true;

    public bool PausesGame { get; private set; }

    public string? ApplicationId { get; private set; }

    public int Initializations { get; private set; }

    public IRewardedVideoAd RewardedVideo { get; }

    public ManualRewardedVideo Rewarded { get; }

    public IReadOnlyList<ManualBanner> Banners
    {
        get
        {
            lock (gate)
                return banners.ToArray();
        }
    }

    public IReadOnlyList<ManualInterstitial> Interstitials
    {
        get
        {
            lock (gate)
                return interstitials.ToArray();
        }
    }

    /// <summary>The banners on screen now: loaded, not hidden, not destroyed.</summary>
    public IReadOnlyList<ManualBanner> VisibleBanners => Banners.Where(b => b.IsVisible).ToArray();

    public void SetPauseGameWhileFullScreen(bool pause) => PausesGame = pause;

    public void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        Initializations++;
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new ManualBanner(this, adUnitId, size, position);
        lock (gate)
            banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new ManualInterstitial(this, adUnitId);
        lock (gate)
            interstitials.Add(i);
        return i;
    }

    /// <summary>Completes every pending load of every ad; returns how many completed.</summary>
    public int CompleteLoads()
    {
        int n = 0;
        foreach (ManualAd ad in Pending())
            n += ad.CompleteLoad() ? 1 : 0;
        return n;
    }

    /// <summary>Fails every pending load with the message.</summary>
    public int FailLoads(string message)
    {
        int n = 0;
        foreach (ManualAd ad in Pending())
            n += ad.FailLoad(message) ? 1 : 0;
        return n;
    }

    internal void Destroyed(ManualAd ad)
    {
        if (KeepHistory)
            return;
        lock (gate)
        {
            if (ad is ManualBanner b)
                banners.Remove(b);
            else if (ad is ManualInterstitial i)
                interstitials.Remove(i);
        }
    }

    private List<ManualAd> Pending()
    {
        var all = new List<ManualAd>();
        lock (gate)
        {
            all.AddRange(banners);
            all.AddRange(interstitials);
        }
        all.Add(Rewarded);
        return all.Where(a => a.IsLoading).ToList();
    }

    // ---- the video network

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>Whether the default placement reports ready.</summary>
    public bool VideoReady { get; set; }

    public IReadOnlyList<ManualVideoShow> VideoShows
    {
        get
        {
            lock (gate)
                return videoShows.ToArray();
        }
    }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
    }

    public bool IsReady(string? placement = null) => VideoReady;

    public void Show(string? placement, Action<VideoResult>? onResult = null)
    {
        var show = new ManualVideoShow(placement, onResult);
        if (KeepHistory)
        {
            lock (gate)
                videoShows.Add(show);
        }
        if (WatchAtOnce)
            show.End(VideoResult.Finished);
    }
}

/// <summary>What every manual ad shares: a load state, and the five events raised on the asking thread.</summary>
public abstract class ManualAd : NetworkAd<ManualAdNetwork>
{
    private readonly object gate = new();
    private bool loading;

    protected ManualAd(ManualAdNetwork network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    public AdRequest? LastRequest { get; private set; }

    public int Loads { get; private set; }

    public bool IsLoading
    {
        get
        {
            lock (gate)
                return loading;
        }
    }

    public bool IsLoaded { get; protected set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The load finishes: <see cref="NetworkAd{TNetwork}.Loaded"/> on this thread; false if none was
    /// pending.</summary>
    public bool CompleteLoad()
    {
        if (!EndLoading())
            return false;
        IsLoaded = true;
        AfterLoad();
        OnLoaded();
        return true;
    }

    public bool FailLoad(string message)
    {
        if (!EndLoading())
            return false;
        OnLoadFailed(message);
        return true;
    }

    // the pending load ends, once: a second completion or failure finds none
    private bool EndLoading()
    {
        lock (gate)
        {
            if (!loading)
                return false;
            loading = false;
            return true;
        }
    }

    public void RaiseOpened() => OnOpened();

    public void RaiseClosed() => OnClosed();

    public void RaiseLeftApplication() => OnLeftApplication();

    public void Destroy()
    {
        IsDestroyed = true;
        Network.Destroyed(this);
    }

    protected void BeginLoad(AdRequest request)
    {
        LastRequest = request;
        Loads++;
        IsLoaded = false;
        lock (gate)
            loading = true;
        if (Network.LoadAtOnce)
            CompleteLoad();
    }

    protected virtual void AfterLoad()
    {
    }
}

public sealed class ManualBanner : ManualAd, IBannerAd
{
    internal ManualBanner(ManualAdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsHidden { get; private set; }

    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    public void Load(AdRequest request) => BeginLoad(request);

    public void Hide() => IsHidden = true;

    public void Show() => IsHidden = false;
}

/// <summary>A manual ad that is shown full screen: each show is counted and uses its load up.</summary>
public abstract class ManualFullScreenAd : ManualAd
{
    protected ManualFullScreenAd(ManualAdNetwork network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    public int Shows { get; private set; }

    /// <summary>Counts a show of the loaded ad; true when the network plays it through at once.</summary>
    protected bool TakeShow()
    {
        Shows++;
        IsLoaded = false;
        return Network.WatchAtOnce;
    }
}

public sealed class ManualInterstitial : ManualFullScreenAd, IInterstitialAd
{
    internal ManualInterstitial(ManualAdNetwork network, string adUnitId)
        : base(network, adUnitId)
    {
    }

    public void Load(AdRequest request) => BeginLoad(request);

    public void Show()
    {
        if (!IsLoaded || IsDestroyed || !TakeShow())
            return;
        RaiseOpened();
        RaiseClosed();
    }
}

public sealed class ManualRewardedVideo : ManualFullScreenAd, IRewardedVideoAd
{
    internal ManualRewardedVideo(ManualAdNetwork network)
        : base(network, "")
    {
    }

    public event EventHandler? Started;

    public event EventHandler<AdRewardEventArgs>? Rewarded;

    public void Load(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        BeginLoad(request);
    }

    public void Show()
    {
        if (!IsLoaded || !TakeShow())
            return;
        RaiseOpened();
        RaiseStarted();
        RaiseRewarded();
        RaiseClosed();
    }

    public void RaiseStarted() => Started?.Invoke(this, EventArgs.Empty);

    public void RaiseRewarded(double amount = 1, string type = "coins") =>
        Rewarded?.Invoke(this, new AdRewardEventArgs(amount, type));
}

/// <summary>One show asked of the video network; the test ends it with a result.</summary>
public sealed class ManualVideoShow(string? placement, Action<VideoResult>? onResult)
{
    public string? Placement { get; } = placement;

    public bool HasResultCallback => onResult is not null;

    public void End(VideoResult result) => onResult?.Invoke(result);
}
