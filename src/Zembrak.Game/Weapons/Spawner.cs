using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// Keeps up to <see cref="enemyCount"/> copies of one template around it, 20 units up, spawning every
/// <see cref="timeSpawnMax"/> frames (10 when not set) while below the cap, each copy stretched along x to a random
/// length. The frame counter runs on while the cap is full, so a copy follows at once when a place frees up.
/// </summary>
public sealed class Spawner : Component
{
    public const int DefaultFramesBetween = 10;
    public const float SpawnHeight = 20f;

    /// <summary>What is copied; its tag is the tag counted.</summary>
    public Template Objectman = null!;

    /// <summary>Frames since the last spawn.</summary>
    public float timeSpawn;

    public int timeSpawnMax;
    public float enemyCount;

    /// <summary>Half-width of the square spawn area, horizontal only.</summary>
    public int radian;

    protected override void OnFirstFrame()
    {
        // the spawner's own marker is for the scene's author, not the player
        if (GetComponent<ModelRenderer>() is { } marker)
            marker.Enabled = false;
    }

    protected override void OnFrame()
    {
        int count = Scene.CountWithTag(Objectman.Tag);
        timeSpawn += 1f;
        if (!(enemyCount > count))
            return;
        int limit = timeSpawnMax > 0 ? timeSpawnMax : DefaultFramesBetween;
        if (timeSpawn < limit)
            return;
        IRandomSource random = Session.Random;
        var offset = new Vector3(random.Range(-radian, radian), SpawnHeight, random.Range(-radian, radian));
        using (Scene.BeginBuild())
        {
            SceneObject copy = Scene.Spawn(Objectman, Frame.Position + offset, Quaternion.Identity);
            Vector3 scale = copy.Frame.LocalScale;
            copy.Frame.LocalScale = new Vector3(random.Range(5, 20), scale.X, scale.X);
        }
        timeSpawn = 0f;
    }
}
