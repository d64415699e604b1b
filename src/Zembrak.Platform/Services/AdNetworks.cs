using System.Numerics;

namespace Zembrak.Platform.Services;

/// <summary>The two banner sizes the ad network serves.</summary>
public enum AdSize
{
    /// <summary>320 x 50.</summary>
    SmallBanner,

    /// <summary>300 x 250.</summary>
    MediumRectangle,
}

/// <summary>Where on the screen a banner sits.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}

public static class AdSizes
{
    /// <summary>The size in canvas units (the network's density-independent pixels).</summary>
    public static Vector2 Of(AdSize size) => size == AdSize.SmallBanner ? new Vector2(320f, 50f) : new Vector2(300f, 250f);

    /// <summary>The banner's rectangle (left, top, width, height) on a screen of that size at that canvas scale.</summary>
    public static (float X, float Y, float Width, float Height) Place(AdSize size, AdPosition position, Vector2 screen,
                                                                       float scale)
    {
        Vector2 s = Of(size) * scale;
        float left = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => screen.X - s.X,
            _ => MathF.Floor((screen.X - s.X) * 0.5f),
        };
        float top = position is AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight ? screen.Y - s.Y : 0f;
        return (left, top, s.X, s.Y);
    }
}

public enum AdGender
{
    Unknown,
    Male,
    Female,
}

/// <summary>What the game tells the network about one load; built fresh for every load.</summary>
public sealed record AdRequest(
    IReadOnlyList<string> TestDevices,
    IReadOnlyList<string> Keywords,
    AdGender Gender,
    DateOnly? Birthday,
    bool? ChildDirected,
    IReadOnlyDictionary<string, string> Extras);

/// <summary>Collects the parts of a request in the order the caller adds them.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> testDevices = new();
    private readonly List<string> keywords = new();
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    private AdGender gender;
    private DateOnly? birthday;
    private bool? childDirected;

    public AdRequestBuilder AddTestDevice(string device)
    {
        testDevices.Add(device);
        return this;
    }

    public AdRequestBuilder AddKeyword(string keyword)
    {
        keywords.Add(keyword);
        return this;
    }

    public AdRequestBuilder SetGender(AdGender value)
    {
        gender = value;
        return this;
    }

    public AdRequestBuilder SetBirthday(DateOnly value)
    {
        birthday = value;
        return this;
    }

    public AdRequestBuilder TagForChildDirectedTreatment(bool value)
    {
        childDirected = value;
        return this;
    }

    public AdRequestBuilder AddExtra(string key, string value)
    {
        extras[key] = value;
        return this;
    }

    public AdRequest Build() =>
        new(testDevices.ToArray(), keywords.ToArray(), gender, birthday, childDirected,
            new Dictionary<string, string>(extras, StringComparer.Ordinal));
}

/// <summary>A load that failed, with the network's message.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded video says it paid; the game only logs it.</summary>
public sealed class AdRewardEventArgs(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;

    public string Type { get; } = type;
}

/// <summary>
/// The events every ad object raises. A network may raise them on any thread; handlers must not touch game state
/// directly.
/// </summary>
public interface IAdEvents
{
    event EventHandler? Loaded;

    event EventHandler<AdFailedEventArgs>? LoadFailed;

    event EventHandler? Opened;

    event EventHandler? Closed;

    event EventHandler? LeftApplication;
}

/// <summary>
/// What every ad object of a network is: the network it belongs to, its ad-unit identifier and the five events.
/// Which thread the events come on is the network's business.
/// </summary>
public abstract class NetworkAd<TNetwork> : IAdEvents
{
    protected NetworkAd(TNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdFailedEventArgs>? LoadFailed;

    public event EventHandler? Opened;

    public event EventHandler? Closed;

    public event EventHandler? LeftApplication;

    public TNetwork Network { get; }

    public string AdUnitId { get; protected set; }

    protected void OnLoaded() => Loaded?.Invoke(this, EventArgs.Empty);

    protected void OnLoadFailed(string message) => LoadFailed?.Invoke(this, new AdFailedEventArgs(message));

    protected void OnOpened() => Opened?.Invoke(this, EventArgs.Empty);

    protected void OnClosed() => Closed?.Invoke(this, EventArgs.Empty);

    protected void OnLeftApplication() => LeftApplication?.Invoke(this, EventArgs.Empty);
}

/// <summary>A banner in one screen slot; shown by the network as soon as it has loaded.</summary>
public interface IBannerAd : IAdEvents
{
    void Load(AdRequest request);

    void Hide();

    void Show();

    void Destroy();
}

/// <summary>A full-screen ad that is loaded first and shown once.</summary>
public interface IInterstitialAd : IAdEvents
{
    void Load(AdRequest request);

    bool IsLoaded { get; }

    void Show();

    void Destroy();
}

/// <summary>The network's one rewarded video, loaded again after every show.</summary>
public interface IRewardedVideoAd : IAdEvents
{
    event EventHandler? Started;

    event EventHandler<AdRewardEventArgs>? Rewarded;

    void Load(AdRequest request, string adUnitId);

    bool IsLoaded { get; }

    void Show();
}

/// <summary>The banner, interstitial and rewarded-video network.</summary>
public interface IAdNetwork
{
    /// <summary>Whether the game's time stops while a full-screen ad of this network is up.</summary>
    void SetPauseGameWhileFullScreen(bool pause);

    void Initialize(string applicationId);

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>How a video of the video network ended.</summary>
public enum VideoResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>The video network: full-screen videos by placement, one of them rewarded.</summary>
public interface IVideoAdNetwork
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether <paramref name="placement"/> (null: the default placement) can be shown now.</summary>
    bool IsReady(string? placement = null);

    /// <summary>Shows a placement (null: the default one); the result arrives later, on any thread.</summary>
    void Show(string? placement, Action<VideoResult>? onResult = null);
}
