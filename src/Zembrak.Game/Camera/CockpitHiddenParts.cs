using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Camera;

/// <summary>
/// Leaves parts of the car out of the picture while the cockpit camera on it is the one drawn: the roof cannon's
/// barrel sits right above the driver's eyes and would fill the top of the view ahead.
/// </summary>
public sealed class CockpitHiddenParts : Component
{
    /// <summary>The car whose named children are hidden.</summary>
    public SceneObject? Car;

    public string[] PartNames = [];

    private readonly List<ModelRenderer> parts = new();
    private bool collected;
    private bool hidden;

    protected override void OnFrame()
    {
        if (!collected)
        {
            collected = true;
            for (int i = 0; i < PartNames.Length; i++)
                Car?.FindChild(PartNames[i])?.GetComponentsInChildren(parts, includeInactive: true);
        }
        CameraView? eye = GetComponent<CameraView>();
        bool inside = eye is not null && eye.IsActive && CameraView.Of(Owner) == eye;
        if (inside == hidden)
            return;
        hidden = inside;
        for (int i = 0; i < parts.Count; i++)
            parts[i].Enabled = !inside;
    }
}
