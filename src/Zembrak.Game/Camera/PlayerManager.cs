using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Camera;

/// <summary>
/// Marks the player's aircraft: the chase camera follows it when given no target, and its cockpit cameras join the
/// chase camera's list so that "Change View" reaches them.
/// </summary>
public sealed class PlayerManager : Component
{
    /// <summary>The aircraft's controller, when it is flown through one (the arena's; the levels' car is not).</summary>
    public PlayerController? PlayerControl;

    public Indicator? Indicate;

    protected override void OnCreated()
    {
        PlayerControl = GetComponent<PlayerController>();
        Indicate = GetComponent<Indicator>();
    }

    protected override void OnFirstFrame()
    {
        if (Scene.FindComponent<FlightView>() is not { } view || Indicate is null)
            return;
        foreach (CameraView? cam in Indicate.CockpitCamera)
        {
            if (cam is not null)
                view.AddCamera(cam.Owner);
        }
    }
}
