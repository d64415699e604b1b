using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Services;

/// <summary>
/// The one advertising orchestrator, reached by every screen through <see cref="instance"/>. For now each operation
/// only notes in the log that it was asked for; the networks plug in behind the same names.
/// </summary>
/// <remarks>
/// It outlives the scene that made it: the log it writes to is taken at creation, so calls keep working after that
/// scene has been unloaded.
/// </remarks>
public sealed class AdsManager : Component
{
    public const string ObjectName = "AdsManager";

    /// <summary>The orchestrator of this process; the newest one created wins.</summary>
    public static AdsManager? instance;

    private ILog? log;

    /// <summary>The session the orchestrator serves.</summary>
    public GameSession? ServedSession { get; private set; }

    /// <summary>
    /// Adds an orchestrator object to the scene unless one already serves its session. A process runs one session,
    /// so this makes one per run; a test's new session gets its own.
    /// </summary>
    public static void EnsureFor(Scene scene)
    {
        if (instance is not null && instance.ServedSession == scene.Session)
            return;
        scene.CreateObject(ObjectName).Add(new AdsManager());
    }

    protected override void OnCreated()
    {
        log = Session.Log;
        ServedSession = Session;
        instance = this;
    }

    public void RequestInterstitial() => Note(nameof(RequestInterstitial));

    public void RequestInterstitialGP() => Note(nameof(RequestInterstitialGP));

    public void RequestInterstitialMM() => Note(nameof(RequestInterstitialMM));

    public void OnShowInterstitial() => Note(nameof(OnShowInterstitial));

    public void OnShowInterstitialGP() => Note(nameof(OnShowInterstitialGP));

    public void OnShowInterstitialMM() => Note(nameof(OnShowInterstitialMM));

    public void OnShowVideoAdElseInterstitialMM() => Note(nameof(OnShowVideoAdElseInterstitialMM));

    public void OnShowVideoAdElseInterstitialGP() => Note(nameof(OnShowVideoAdElseInterstitialGP));

    public void RequestRewardBasedVideo() => Note(nameof(RequestRewardBasedVideo));

    public void ONShowRewardBasedVideo() => Note(nameof(ONShowRewardBasedVideo));

    public void OnShowBannerTop() => Note(nameof(OnShowBannerTop));

    public void Onbannerhidetop() => Note(nameof(Onbannerhidetop));

    public void OnShowBannerbottom() => Note(nameof(OnShowBannerbottom));

    public void Onbannerhidebottom() => Note(nameof(Onbannerhidebottom));

    public void OnShowBannertopleft() => Note(nameof(OnShowBannertopleft));

    public void Onbannerhidetopleft() => Note(nameof(Onbannerhidetopleft));

    public void OnShowBannertopright() => Note(nameof(OnShowBannertopright));

    public void Onbannerhidetopright() => Note(nameof(Onbannerhidetopright));

    public void OnShowBannerRectanagleLeft() => Note(nameof(OnShowBannerRectanagleLeft));

    public void OnShowBannerRectanagleRight() => Note(nameof(OnShowBannerRectanagleRight));

    public void Onbannerrectanglehideleftright() => Note(nameof(Onbannerrectanglehideleftright));

    public void OnShowBannerRectanagleTopRight() => Note(nameof(OnShowBannerRectanagleTopRight));

    public void Onbannerhiderectangletopright() => Note(nameof(Onbannerhiderectangletopright));

    /// <summary>The line each operation writes, so callers' tests can look for it.</summary>
    public static string LogLine(string operation) => "AdsManager." + operation;

    private void Note(string operation) => log?.Info(LogLine(operation));
}
