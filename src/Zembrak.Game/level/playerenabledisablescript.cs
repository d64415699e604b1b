using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Level;

/// <summary>On a panel that covers the play screen: the car is hidden and the top and bottom banners shown while
/// the panel is up.</summary>
#pragma warning disable CS8981 // the scene knows the component by this name
public sealed class playerenabledisablescript : Component
#pragma warning restore CS8981
{
    public SceneObject Players = null!;

    protected override void OnActivated()
    {
        AdsManager.instance?.OnShowBannerTop();
        AdsManager.instance?.OnShowBannerbottom();
        Players.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        AdsManager.instance?.Onbannerhidetop();
        AdsManager.instance?.Onbannerhidebottom();
        Players.SetActive(true);
    }
}

/// <summary>The same for the tutorial's panels, with the top-right banner.</summary>
public sealed class playerenabledisablescript1 : Component
{
    public SceneObject Players = null!;

    protected override void OnActivated()
    {
        AdsManager.instance?.OnShowBannertopright();
        Players.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        AdsManager.instance?.Onbannerhidetopright();
        Players.SetActive(true);
    }
}
