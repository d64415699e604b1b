using Zembrak.Game.Assets;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Level;

/// <summary>The ground a scene is built on, for whoever needs its height at a point (the autopilot).</summary>
public sealed class GroundShape : Component, IIndexedComponent
{
    public Terrain Terrain = new();

    /// <summary>The scene's ground, or the valley when the scene has none.</summary>
    public static float HeightIn(Scene scene, float x, float z)
    {
        IReadOnlyList<GroundShape> all = scene.Indexed<GroundShape>();
        return all.Count > 0 ? all[0].Terrain.Height(x, z) : Terrain.HeightAt(x, z);
    }
}
