using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Camera;

/// <summary>
/// Keeps an idle camera (the missile camera while its view is off) where an object is, so that when it next looks for
/// the enemy nearest to it, it looks from the player's car rather than from wherever its last missile went off.
/// </summary>
public sealed class IdleCameraMount : Component
{
    public SceneObject? anchor;

    private CameraView? view;

    protected override void OnCreated() => view = GetComponent<CameraView>();

    protected override void OnFrame()
    {
        if (view is { Enabled: false } && anchor is { IsRemoved: false })
            Frame.Position = anchor.Frame.Position;
    }
}
