using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The start-up screen: opens its loading screen at once, asks for a fresh interstitial after 2 s and lays it over
/// the loading screen after 5 s.
/// </summary>
public sealed class splash_Interstitial : Component
{
    public const float RequestAfter = 2f;
    public const float ShowAfter = 5f;

    // Scene data.
    public SceneObject loadingScreen = null!;

    protected override void OnFirstFrame()
    {
        loadingScreen.SetActive(true);
        Schedule(nameof(ShowAdsRequest), RequestAfter, ShowAdsRequest);
        Schedule(nameof(ShowAds), ShowAfter, ShowAds);
    }

    public void ShowAdsRequest() => AdsManager.Serving(Session)?.RequestInterstitial();

    public void ShowAds() => AdsManager.Serving(Session)?.OnShowInterstitial();
}
