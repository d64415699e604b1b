using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

#pragma warning disable CS8981 // the scene knows the component by this name
/// <summary>The privacy-policy panel's banners: a rectangle at the bottom left and the top banner while it shows.</summary>
public sealed class privacybanners : Component
#pragma warning restore CS8981
{
    protected override void OnActivated()
    {
        AdsManager.Serving(Session)?.OnShowBannerRectanagleLeft();
        AdsManager.Serving(Session)?.OnShowBannerTop();
    }

    protected override void OnDeactivated()
    {
        AdsManager.Serving(Session)?.Onbannerrectanglehideleftright();
        AdsManager.Serving(Session)?.Onbannerhidetop();
    }
}
