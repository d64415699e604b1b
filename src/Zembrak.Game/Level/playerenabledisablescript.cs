using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Level;

/// <summary>On a panel that covers the play screen: the car is hidden and banners are shown while the panel is up;
/// which banners is the scene's choice.</summary>
public abstract class CarHiddenBehindPanel : Component
{
    public SceneObject Players = null!;

    protected abstract void ShowBanners(AdsManager ads);

    protected abstract void HideBanners(AdsManager ads);

    protected sealed override void OnActivated()
    {
        if (AdsManager.Serving(Session) is { } ads)
            ShowBanners(ads);
        Players.SetActive(false);
    }

    protected sealed override void OnDeactivated()
    {
        if (AdsManager.Serving(Session) is { } ads)
            HideBanners(ads);
        Players.SetActive(true);
    }
}

/// <summary>The gameplay scene's panels, with the top and bottom banners.</summary>
#pragma warning disable CS8981 // the scene knows the component by this name
public sealed class playerenabledisablescript : CarHiddenBehindPanel
#pragma warning restore CS8981
{
    protected override void ShowBanners(AdsManager ads)
    {
        ads.OnShowBannerTop();
        ads.OnShowBannerbottom();
    }

    protected override void HideBanners(AdsManager ads)
    {
        ads.Onbannerhidetop();
        ads.Onbannerhidebottom();
    }
}

/// <summary>The tutorial's panels, with the top-right banner.</summary>
public sealed class playerenabledisablescript1 : CarHiddenBehindPanel
{
    protected override void ShowBanners(AdsManager ads) => ads.OnShowBannertopright();

    protected override void HideBanners(AdsManager ads) => ads.Onbannerhidetopright();
}
