using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>A menu panel whose entrance also flies in the shared top bar: exit, coin counter and settings gears.</summary>
public abstract class TopBarChoreography : PanelChoreography
{
    public SceneObject top_Bar = null!;
    public SceneObject divider = null!;
    public SceneObject second_divider = null!;
    public SceneObject coins = null!;
    public SceneObject exit = null!;
    public SceneObject settings = null!;
    public SceneObject settings1 = null!;
    public SceneObject settings2 = null!;
}
