using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Services;

/// <summary>
/// The one advertising orchestrator, reached by every screen through <see cref="Serving"/>: the process-wide
/// <see cref="instance"/> in the game. It drives the banner, interstitial and rewarded network and the video network,
/// logs their events and pays rewarded videos in coins.
/// </summary>
/// <remarks>
/// It outlives the scene that made it: it uses only its own fields and the session taken at creation, never the
/// scene's schedules. The networks call its handlers on their own threads; everything that touches the store or
/// <see cref="AdsSlot.onetime_Reward"/> is posted to the main-thread dispatcher, and only log lines are written at
/// once.
/// </remarks>
public sealed class AdsManager : Component
{
    public const string ObjectName = "AdsManager";

    /// <summary>What one watched rewarded video pays, whatever the network says it paid.</summary>
    public const int RewardCoins = 500;

    public const string NotReadyLine = "Interstitial is not ready yet";

    private static readonly DateOnly request_birthday = new(1985, 1, 1);

    private static readonly AdsSlot process = new();

    /// <summary>The orchestrator of this process; the newest one created wins. Set by the session the host runs the
    /// game in (<see cref="ProcessWide"/>); any other session keeps its own in its <see cref="AdsSlot"/>.</summary>
    public static AdsManager? instance => process.instance;

    /// <summary>The process's reward flag (<see cref="AdsSlot.onetime_Reward"/>).</summary>
    public static bool onetime_Reward => process.onetime_Reward;

    private AdsSlot? slot;

    public string videoGameId = ZembrakSettings.Defaults.Video.GameId;

    public IBannerAd? bannerView;
    public IBannerAd? bannerViewtwo;
    public IBannerAd? bannerViewtopright;
    public IBannerAd? bannerViewtopleft;
    public IBannerAd? bannerViewrectangletopright;
    public IBannerAd? bannerViewrectangle;
    public IInterstitialAd? interstitial;
    public IInterstitialAd? interstitialMM;
    public IInterstitialAd? interstitialGP;
    public IRewardedVideoAd? rewardBasedVideo;

    public string zoneIdMM = "exit_video";
    public string zoneIdGP = "video";
    public string zoneIdREWARDED = "rewardedVideo";

    private ILog? log;
    private MainThreadDispatcher? dispatcher;
    private IProgressStore? store;
    private IAdNetwork? ads;
    private IVideoAdNetwork? video;
    private AdUnitSettings units = ZembrakSettings.Defaults.Ads;

    /// <summary>The session the orchestrator serves.</summary>
    public GameSession? ServedSession { get; private set; }

    /// <summary>Rewards paid by this orchestrator, from either network.</summary>
    public int RewardsPaid { get; private set; }

    /// <summary>Every scene the session builds gets the orchestrator first, if none serves the session yet; set up
    /// once when the game starts.</summary>
    public static void Install(GameSession session) => session.Scenes.SceneBuilding += EnsureFor;

    /// <summary>Where <paramref name="session"/> finds its orchestrator: the process's slot for the host's session.
    /// </summary>
    public static AdsSlot SlotOf(GameSession session) => ProcessWide.Of(session, process);

    /// <summary>The orchestrator serving <paramref name="session"/> now: every call goes through it at the moment of
    /// the call, so a caller never keeps a reference of its own.</summary>
    public static AdsManager? Serving(GameSession session) => SlotOf(session).instance;

    /// <summary>
    /// Adds an orchestrator object to the scene unless one already serves its session. A process runs one session,
    /// so this makes one per run; a test's new session gets its own. The settings' video game and placements go into
    /// its fields, as the scene editor would set them.
    /// </summary>
    public static void EnsureFor(Scene scene)
    {
        if (Serving(scene.Session) is { } serving && serving.ServedSession == scene.Session)
            return;
        ZembrakSettings settings = scene.Session.Get<ZembrakSettings>() ?? ZembrakSettings.Defaults;
        scene.CreateObject(ObjectName).Add(new AdsManager
        {
            videoGameId = settings.Video.GameId,
            zoneIdMM = settings.Video.MenuPlacement,
            zoneIdGP = settings.Video.GameplayPlacement,
            zoneIdREWARDED = settings.Video.RewardedPlacement,
        });
    }

    protected override void OnCreated()
    {
        GameSession session = Session;
        log = session.Log;
        dispatcher = session.Dispatcher;
        store = session.Store;
        units = (session.Get<ZembrakSettings>() ?? ZembrakSettings.Defaults).Ads;
        // a session without networks (most tests) gets ones where nothing happens unless driven
        ads = session.Get<IAdNetwork>();
        video = session.Get<IVideoAdNetwork>();
        if (ads is null || video is null)
        {
            var manual = new ManualAdNetwork();
            if (ads is null)
                session.Provide<IAdNetwork>(ads = manual);
            if (video is null)
                session.Provide<IVideoAdNetwork>(video = manual);
        }
        ServedSession = session;
        slot = SlotOf(session);
        slot.instance = this;
        slot.onetime_Reward = false;
        if (!video.IsInitialized)
            video.Initialize(videoGameId, testMode: false);
    }

    protected override void OnFirstFrame()
    {
        IAdNetwork network = ads!;
        network.SetPauseGameWhileFullScreen(true);
        network.Initialize(units.ApplicationId);
        rewardBasedVideo = network.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.LoadFailed += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opened += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        // the operations' own trace lines are for the callers' calls, so the inner steps skip them
        LoadPlain();
        LoadGameplay();
        LoadMenu();
        LoadRewarded();
    }

    /// <summary>The standard request, built fresh for every load.</summary>
    public AdRequest CreateAdRequest() =>
        new AdRequestBuilder()
            .AddTestDevice("SIMULATOR")
            .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
            .AddKeyword("game")
            .SetGender(AdGender.Male)
            .SetBirthday(request_birthday)
            .TagForChildDirectedTreatment(false)
            .AddExtra("color_bg", "9B30FF")
            .Build();

    // ---- interstitials

    public void RequestInterstitial()
    {
        Note(nameof(RequestInterstitial));
        LoadPlain();
    }

    public void RequestInterstitialGP()
    {
        Note(nameof(RequestInterstitialGP));
        LoadGameplay();
    }

    public void RequestInterstitialMM()
    {
        Note(nameof(RequestInterstitialMM));
        LoadMenu();
    }

    public void OnShowInterstitial()
    {
        Note(nameof(OnShowInterstitial));
        if (ShowSlot(interstitial))
            LoadPlain();
    }

    public void OnShowInterstitialGP()
    {
        Note(nameof(OnShowInterstitialGP));
        ShowGameplay();
    }

    public void OnShowInterstitialMM()
    {
        Note(nameof(OnShowInterstitialMM));
        ShowMenu();
    }

    private void LoadPlain() => interstitial = RequestSlot(interstitial, units.InterstitialUnit);

    private void LoadGameplay() => interstitialGP = RequestSlot(interstitialGP, units.GameplayInterstitialUnit);

    private void LoadMenu() => interstitialMM = RequestSlot(interstitialMM, units.MenuInterstitialUnit);

    private void ShowGameplay()
    {
        if (ShowSlot(interstitialGP))
            LoadGameplay();
    }

    private void ShowMenu()
    {
        if (ShowSlot(interstitialMM))
            LoadMenu();
    }

    private IInterstitialAd? RequestSlot(IInterstitialAd? slot, string adUnitId)
    {
        if (ads is null)
            return slot;
        slot?.Destroy();
        IInterstitialAd ad = ads.CreateInterstitial(adUnitId);
        ad.Loaded += HandleInterstitialLoaded;
        ad.LoadFailed += HandleInterstitialFailedToLoad;
        ad.Opened += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeftApplication += HandleInterstitialLeftApplication;
        ad.Load(CreateAdRequest());
        return ad;
    }

    private bool ShowSlot(IInterstitialAd? slot)
    {
        if (slot is not null && slot.IsLoaded)
        {
            slot.Show();
            return true;
        }
        // still loading, or failed until the slot's next request: nothing is re-requested here
        log?.Debug(NotReadyLine);
        return false;
    }

    // ---- the video network

    public void OnShowVideoAdElseInterstitialMM()
    {
        Note(nameof(OnShowVideoAdElseInterstitialMM));
        if (VideoReady)
            video!.Show(zoneIdMM);
        else
            ShowMenu();
    }

    public void OnShowVideoAdElseInterstitialGP()
    {
        Note(nameof(OnShowVideoAdElseInterstitialGP));
        if (VideoReady)
            video!.Show(zoneIdGP);
        else
            ShowGameplay();
    }

    public void OnShowVideoAd()
    {
        Note(nameof(OnShowVideoAd));
        if (VideoReady)
            video!.Show(null);
    }

    public void OnShowVideoRewardedvideo()
    {
        Note(nameof(OnShowVideoRewardedvideo));
        ShowRewardedPlacement();
    }

    private void ShowRewardedPlacement()
    {
        if (VideoReady)
            video!.Show(zoneIdREWARDED, HandleShowResult);
    }

    // only the default placement is asked; the named ones are taken to follow it
    private bool VideoReady => video is not null && video.IsReady();

    // ---- the rewarded video

    public void RequestRewardBasedVideo()
    {
        Note(nameof(RequestRewardBasedVideo));
        LoadRewarded();
    }

    public void ONShowRewardBasedVideo()
    {
        Note(nameof(ONShowRewardBasedVideo));
        if (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded)
        {
            rewardBasedVideo.Show();
            LoadRewarded();
        }
        else
        {
            ShowRewardedPlacement();
        }
    }

    private void LoadRewarded() => rewardBasedVideo?.Load(CreateAdRequest(), units.RewardedVideoUnit);

    // ---- banners

    public void OnShowBannerTop()
    {
        Note(nameof(OnShowBannerTop));
        bannerView = ShowBanner(bannerView, units.BannerUnit, AdSize.SmallBanner, AdPosition.Top);
    }

    public void Onbannerhidetop()
    {
        Note(nameof(Onbannerhidetop));
        bannerView?.Hide();
    }

    public void OnShowBannerbottom()
    {
        Note(nameof(OnShowBannerbottom));
        bannerViewtwo = ShowBanner(bannerViewtwo, units.BannerUnit, AdSize.SmallBanner, AdPosition.Bottom);
    }

    public void Onbannerhidebottom()
    {
        Note(nameof(Onbannerhidebottom));
        bannerViewtwo?.Hide();
    }

    public void OnShowBannertopleft()
    {
        Note(nameof(OnShowBannertopleft));
        bannerViewtopleft = ShowBanner(bannerViewtopleft, units.BannerUnit, AdSize.SmallBanner, AdPosition.TopLeft);
    }

    public void Onbannerhidetopleft()
    {
        Note(nameof(Onbannerhidetopleft));
        bannerViewtopleft?.Hide();
    }

    public void OnShowBannertopright()
    {
        Note(nameof(OnShowBannertopright));
        bannerViewtopright = ShowBanner(bannerViewtopright, units.TopRightBannerUnit, AdSize.SmallBanner,
            AdPosition.TopRight);
    }

    public void Onbannerhidetopright()
    {
        Note(nameof(Onbannerhidetopright));
        bannerViewtopright?.Hide();
    }

    public void OnShowBannerRectanagleLeft()
    {
        Note(nameof(OnShowBannerRectanagleLeft));
        bannerViewrectangle = ShowBanner(bannerViewrectangle, units.RectangleUnit, AdSize.MediumRectangle,
            AdPosition.BottomLeft);
    }

    public void OnShowBannerRectanagleRight()
    {
        Note(nameof(OnShowBannerRectanagleRight));
        bannerViewrectangle = ShowBanner(bannerViewrectangle, units.RectangleUnit, AdSize.MediumRectangle,
            AdPosition.BottomRight);
    }

    public void Onbannerrectanglehideleftright()
    {
        Note(nameof(Onbannerrectanglehideleftright));
        bannerViewrectangle?.Hide();
    }

    public void OnShowBannerRectanagleTopRight()
    {
        Note(nameof(OnShowBannerRectanagleTopRight));
        bannerViewrectangletopright = ShowBanner(bannerViewrectangletopright, units.RectangleUnit,
            AdSize.MediumRectangle, AdPosition.TopRight);
    }

    public void Onbannerhiderectangletopright()
    {
        Note(nameof(Onbannerhiderectangletopright));
        bannerViewrectangletopright?.Hide();
    }

    private IBannerAd? ShowBanner(IBannerAd? slot, string adUnitId, AdSize size, AdPosition position)
    {
        if (ads is null)
            return slot;
        slot?.Destroy();
        IBannerAd banner = ads.CreateBanner(adUnitId, size, position);
        banner.Loaded += HandleAdLoaded;
        banner.LoadFailed += HandleAdFailedToLoad;
        banner.Opened += HandleAdOpened;
        banner.Closed += HandleAdClosed;
        banner.LeftApplication += HandleAdLeftApplication;
        banner.Load(CreateAdRequest());
        return banner;
    }

    // ---- handlers: called on the network's threads

    public void HandleAdLoaded(object? sender, EventArgs args) => Line("HandleAdLoaded event received");

    public void HandleAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Line("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleAdOpened(object? sender, EventArgs args) => Line("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Line("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) =>
        Line("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded(object? sender, EventArgs args) =>
        Line("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Line("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    public void HandleInterstitialOpened(object? sender, EventArgs args) =>
        Line("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args) =>
        Line("HandleInterstitialClosed event received");

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) =>
        Line("HandleInterstitialLeftApplication event received");

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) =>
        Line("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Line("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) =>
        Line("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) =>
        Line("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args)
    {
        Line(FormattableString.Invariant($"HandleRewardBasedVideoRewarded event received for {args.Amount} {args.Type}"));
        // the store and the flag belong to the main thread: a write from here would race the game's own
        dispatcher?.Post(PayOnce);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Line("HandleRewardBasedVideoClosed event received");
        dispatcher?.Post(ClearReward);
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) =>
        Line("HandleRewardBasedVideoLeftApplication event received");

    /// <summary>The video network's result of the rewarded placement: a finished video pays.</summary>
    public void HandleShowResult(VideoResult result)
    {
        if (result == VideoResult.Finished)
            dispatcher?.Post(Pay);
    }

    private void ClearReward() => slot!.onetime_Reward = false;

    private void PayOnce()
    {
        if (slot!.onetime_Reward)
            return;
        Pay();
        slot.onetime_Reward = true;
    }

    private void Pay()
    {
        if (store is null)
            return;
        long coins = (long)store.GetInt(ProgressKeys.Coins) + RewardCoins;
        store.SetInt(ProgressKeys.Coins, (int)Math.Min(coins, int.MaxValue));
        RewardsPaid++;
    }

    /// <summary>The debug line each operation called from outside writes, so callers' tests can follow the calls.
    /// </summary>
    public static string LogLine(string operation) => "AdsManager." + operation;

    private void Note(string operation) => log?.Debug(LogLine(operation));

    private void Line(string text) => log?.Debug(text);
}

/// <summary>Where callers find the orchestrator, and its reward flag: the process has one (<see cref="ProcessWide"/>),
/// any other session one of its own.</summary>
public sealed class AdsSlot
{
    /// <summary>The orchestrator; the newest one created wins.</summary>
    public AdsManager? instance;

    /// <summary>True after the banner network's rewarded video has paid, until that video closes.</summary>
    public bool onetime_Reward;
}
