using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

#pragma warning disable CS8981 // the scene knows the component by this name
/// <summary>The ads of the second end-of-level panel (the failure panel): the same full-screen ad and two banners
/// as the completion panel, with a debug line each way.</summary>
public sealed class tweengptwo : Component
#pragma warning restore CS8981
{
    public const string ShownLine = "tweengptwo: panel shown";
    public const string HiddenLine = "tweengptwo: panel hidden";

    protected override void OnActivated()
    {
        Session.Log.Debug(ShownLine);
        EndPanelAds.Show(Session);
    }

    protected override void OnDeactivated()
    {
        Session.Log.Debug(HiddenLine);
        EndPanelAds.Hide(Session);
    }
}
