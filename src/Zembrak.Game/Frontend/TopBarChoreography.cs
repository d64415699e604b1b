using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>A menu panel whose entrance also flies in the shared top bar: exit, coin counter and settings gears.</summary>
public abstract class TopBarChoreography : PanelChoreography
{
    public SceneObject? top_Bar;
    public SceneObject? divider;
    public SceneObject? second_divider;
    public SceneObject? coins;
    public SceneObject? exit;
    public SceneObject? settings;
    public SceneObject? settings1;
    public SceneObject? settings2;
}
