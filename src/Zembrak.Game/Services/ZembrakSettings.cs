using Zembrak.Game.Frontend;

namespace Zembrak.Game.Services;

/// <summary>The banner/interstitial/rewarded network's account: its application and its seven ad units.</summary>
public sealed record AdUnitSettings
{
    public string ApplicationId { get; init; } = "zembrak-local-ads-app";

    public string InterstitialUnit { get; init; } = "zembrak-local-interstitial";

    public string MenuInterstitialUnit { get; init; } = "zembrak-local-interstitial-menu";

    public string GameplayInterstitialUnit { get; init; } = "zembrak-local-interstitial-gameplay";

    public string RewardedVideoUnit { get; init; } = "zembrak-local-rewarded";

    /// <summary>Shared by the top, bottom and top-left small banners.</summary>
    public string BannerUnit { get; init; } = "zembrak-local-banner";

    /// <summary>Shared by the three medium rectangles.</summary>
    public string RectangleUnit { get; init; } = "zembrak-local-rectangle";

    /// <summary>The top-right small banner has a unit of its own, empty until the account has one.</summary>
    public string TopRightBannerUnit { get; init; } = "";
}

/// <summary>The video network's game and its placements.</summary>
public sealed record VideoSettings
{
    public string GameId { get; init; } = "zembrak-local-video-game";

    public string MenuPlacement { get; init; } = "exit_video";

    public string GameplayPlacement { get; init; } = "video";

    public string RewardedPlacement { get; init; } = "rewardedVideo";
}

public sealed record PushSettings
{
    public string ApplicationId { get; init; } = "zembrak-local-push-app";
}

/// <summary>How the desktop's stand-in ad networks behave.</summary>
public sealed record AdLayerSettings
{
    /// <summary>How long a load takes, in seconds.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>The share of loads that fail, 0 to 1.</summary>
    public double FailureRate { get; init; } = 0.1;

    /// <summary>How long a video plays before it counts as watched, in seconds.</summary>
    public double VideoSeconds { get; init; } = 5.0;
}

/// <summary>How the loading screens between scenes behave.</summary>
public sealed record LoadingSettings
{
    /// <summary>
    /// False (the default): the bar fills at its fixed rate, some 13 s, whatever the load does. True: the next scene
    /// is loaded at once and the screen lasts only as long as the load really takes.
    /// </summary>
    public bool Short { get; init; }
}

/// <summary>
/// Every configuration value of the game: the outside services' identifiers, the menu's web addresses and the ad
/// layer's behaviour. Defaults live here; zembrak.json may override any of them. Identifiers are never shown.
/// </summary>
/// <summary>How the window draws. The command line's --msaa and --fps win over these.</summary>
public sealed record DisplaySettings
{
    /// <summary>"auto" (off on a software GL renderer, where it costs about half of each frame), "on" or "off".
    /// </summary>
    public string Multisampling { get; init; } = "auto";

    /// <summary>Frames a second the window is held to, 0 for no cap; null follows --dt, else 60.</summary>
    public int? FrameCap { get; init; }

    /// <summary>While the window is in the background or minimised the game stands still, and play comes back
    /// paused.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>What a flying missile's camera does: <see cref="MissileViews.Full"/> takes the whole view (the
    /// default), <see cref="MissileViews.Corner"/> shows it in a corner window while the view stays with the car,
    /// <see cref="MissileViews.Off"/> never shows it.</summary>
    public string MissileView { get; init; } = MissileViews.Full;

    /// <summary>The share of the window's width and height the 3D view is drawn at before it is scaled up to fill
    /// it (the interface is always drawn sharp), <see cref="MinRenderScale"/> to 1; null is "auto", the window's host
    /// chooses by the renderer.</summary>
    public double? RenderScale { get; init; }

    public const double MinRenderScale = 0.25;
}

/// <summary>The choices of <see cref="DisplaySettings.MissileView"/>, as zembrak.json spells them.</summary>
public static class MissileViews
{
    public const string Full = "full";
    public const string Corner = "pip";
    public const string Off = "off";
}

/// <summary>How the desktop's devices fly the car (the Controls panel's choices, until it is built).</summary>
public sealed record ControlSettings
{
    /// <summary>The mouse flies (aims, the car turns toward it) rather than pressing the on-screen controls.</summary>
    public const string MouseFlight = "flight";

    /// <summary>The mouse is one finger on the on-screen controls, as on a phone.</summary>
    public const string MouseTouch = "touch";

    /// <summary>With no pitch asked for, the keys, the pad and mouse flight hold the car's height; the pitch keys
    /// then raise or lower the nose by how long they are held. Off: a released key gives exactly no pitch.</summary>
    public bool HeightHold { get; init; } = true;

    /// <summary><see cref="MouseFlight"/> or <see cref="MouseTouch"/>.</summary>
    public string Mouse { get; init; } = MouseFlight;

    /// <summary>How far the aim moves for a move of the mouse: 1 is the usual, 0.1 to 5.</summary>
    public double MouseSensitivity { get; init; } = 1.0;

    /// <summary>Moving the mouse forward aims down (as a stick pushed forward does).</summary>
    public bool InvertMouse { get; init; }
}

public sealed record ZembrakSettings
{
    public const string FileName = "zembrak.json";

    public static readonly ZembrakSettings Defaults = new();

    public AdUnitSettings Ads { get; init; } = new();

    public VideoSettings Video { get; init; } = new();

    public PushSettings Push { get; init; } = new();

    public StoreLinks Links { get; init; } = StoreLinks.Defaults;

    public AdLayerSettings AdLayer { get; init; } = new();

    public LoadingSettings Loading { get; init; } = new();

    public DisplaySettings Display { get; init; } = new();

    public ControlSettings Controls { get; init; } = new();

    /// <summary>The keys the file gave ("display.frameCap"): those win over the settings panel's preferences.</summary>
    public GivenKeys Given { get; init; } = GivenKeys.None;
}

/// <summary>A set of "group.key" names, equal to another with the same names (so settings compare by value).</summary>
public sealed class GivenKeys : IEquatable<GivenKeys>
{
    public static readonly GivenKeys None = new([]);

    private readonly HashSet<string> keys;

    public GivenKeys(IEnumerable<string> names) => keys = new HashSet<string>(names, StringComparer.Ordinal);

    public bool Contains(string key) => keys.Contains(key);

    public bool Equals(GivenKeys? other) => other is not null && keys.SetEquals(other.keys);

    public override bool Equals(object? obj) => Equals(obj as GivenKeys);

    public override int GetHashCode() => keys.Count;

    public override string ToString() => string.Join(", ", keys.Order(StringComparer.Ordinal));
}
