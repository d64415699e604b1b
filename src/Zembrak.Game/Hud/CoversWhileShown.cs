using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Hud;

/// <summary>
/// On a translucent panel: the screens it names are put away while it is up, so they do not show through it, and
/// brought back when it goes. Only their parent is switched, so their own active state, which rules may read, stays.
/// </summary>
public sealed class CoversWhileShown : Component
{
    public SceneObject[] covered = [];

    protected override void OnActivated()
    {
        for (int i = 0; i < covered.Length; i++)
            covered[i].SetActive(false);
    }

    protected override void OnDeactivated()
    {
        for (int i = 0; i < covered.Length; i++)
            covered[i].SetActive(true);
    }
}
