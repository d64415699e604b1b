using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Scenes;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Ai;

/// <summary>Enemy pilots chasing a car that stays low never fly into the ground, the rim or the towers.</summary>
public class GroundAvoidanceTests
{
    /// <summary>
    /// The valley as the levels have it (its ground solid, closed round its edge, towers and scenery on it), a car
    /// standing on the ground and one enemy aircraft let loose on it for <paramref name="seconds"/>. Returns the least
    /// height above the ground the aircraft flew at, and whether it still flies.
    /// </summary>
    private static (float Lowest, bool Alive, float Kills) Chase(string kind, Vector3 start, float heading,
                                                                 Vector2 car, float seconds)
    {
        var terrain = new Terrain();
        SceneObject plane = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject ground = GameplayScene.BuildWorld(scene, terrain);
            ground.Add(new MeshCollider()).SetMesh(terrain.Ground.Vertices, terrain.Ground.Indices);
            foreach ((Vector3 centre, Vector3 size) in Terrain.ClosingBlocks)
                ground.Add(new BoxCollider { Center = centre, Size = size });
            SceneObject target = scene.CreateObject("Car", null, EnemyForces.PlayerTag);
            target.Position = new Vector3(car.X, terrain.Height(car.X, car.Y) + 1f, car.Y);
            target.Add(new BoxCollider { Size = new Vector3(4f, 2f, 6f) });
            plane = scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Table[kind], missiles: true), start,
                MathX.FromEuler(0f, heading, 0f));
        });
        float lowest = float.MaxValue;
        int frames = (int)(seconds / Arena.FrameTime);
        for (int i = 0; i < frames && !plane.IsRemoved; i++)
        {
            arena.Frames(1);
            Vector3 p = plane.Position;
            lowest = MathF.Min(lowest, p.Y - terrain.Height(p.X, p.Z));
        }
        return (lowest, !plane.IsRemoved, arena.Level.Enemiescount);
    }

    public static TheoryData<string, string, Vector3, float, Vector2> Chases => new()
    {
        // a car on the road over flat ground, dived at from high above
        { "flat ground", "fighter", new Vector3(0f, 250f, 300f), 180f, new Vector2(1.5f, -400f) },
        { "flat ground", "gunship", new Vector3(0f, 250f, 300f), 180f, new Vector2(1.5f, -400f) },
        // a car on the rising ground of the rim, chased from low over the valley
        { "hill ahead", "fighter", new Vector3(-900f, 70f, 100f), 270f, new Vector2(-1550f, 0f) },
        { "hill ahead", "gunship", new Vector3(-900f, 70f, 100f), 270f, new Vector2(-1550f, 0f) },
        // a car at the road's end under the mountain wall, chased toward the wall
        { "near the rim", "fighter", new Vector3(300f, 150f, -1400f), 180f, new Vector2(1.5f, -1850f) },
        { "near the rim", "gunship", new Vector3(300f, 150f, -1400f), 180f, new Vector2(1.5f, -1850f) },
    };

    [Theory]
    [MemberData(nameof(Chases))]
    public void ChasingALowCar_ItNeverTouchesTheGround(string where, string kind, Vector3 start, float heading,
                                                       Vector2 car)
    {
        (float lowest, bool alive, float kills) = Chase(kind, start, heading, car, seconds: 90f);
        Assert.True(alive, $"{kind} over {where} crashed");
        Assert.Equal(0f, kills);
        Assert.True(lowest > 5f, $"{kind} over {where} came down to {lowest:F1} m above the ground");
    }
}
