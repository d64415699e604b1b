/*
 * Builds a repeatable physics workload and advances it one step at a time, so that timing code can
 * leave scene set-up out of its figures. Create registers a scene whose builder lays the terrain,
 * then the car, then the boxes, and loads it at once. Step then advances the physics world
 * directly, without going through a frame loop. Objects are placed by formula over one shared
 * height function, so the starting layout is the same on every call.
 */
using System.Numerics;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Benchmarks;

/// <summary>
/// A driving scene of the size a level has: a 32 × 32 cell terrain (2048 triangles), a car on four wheels that
/// drives in circles, and 100 loose boxes dropped beside it. Sleeping is off, so every box is simulated every step.
/// </summary>
public sealed class PhysicsBenchScene
{
    public const int GridCells = 32;
    public const float CellSize = 4f;
    public const int BoxCount = 100;

    private PhysicsBenchScene(PhysicsWorld world, PhysicsBody car)
    {
        World = world;
        Car = car;
    }

    public PhysicsWorld World { get; }

    public PhysicsBody Car { get; }

    public static PhysicsBenchScene Create(bool multiThreaded = false, bool allowSleeping = false)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(7));
        // Provided before the load, so the settings are in place before any collider or body is
        // created.
        session.Provide(new PhysicsSettings { MultiThreaded = multiThreaded, AllowSleeping = allowSleeping });
        // The scene builder assigns this while LoadNow runs, so it may only be read after that
        // call.
        PhysicsBody car = null!;
        session.Scenes.Register("bench", scene =>
        {
            BuildTerrain(scene);
            car = BuildCar(scene);
            BuildBoxes(scene);
        });
        Scene loaded = session.Scenes.LoadNow("bench");
        return new PhysicsBenchScene(PhysicsWorld.Of(loaded), car);
    }

    public void Step() => World.Step(GameClock.PhysicsStep);

    /// <summary>
    /// Stays within 1.5 of zero. Terrain, car and boxes share it, so what is dropped starts above
    /// the surface.
    /// </summary>
    private static float Height(float x, float z) => 1.5f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f);

    private static void BuildTerrain(Scene scene)
    {
        const int n = GridCells;
        // 32 cells need 33 vertices a side, 1089 in all, stored row by row along z.
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                float wx = (x - n / 2f) * CellSize, wz = (z - n / 2f) * CellSize;
                vertices[z * (n + 1) + x] = new Vector3(wx, Height(wx, wz), wz);
            }
        }
        var indices = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                // The two triangles share the cell's diagonal and are wound the same way. The
                // first cell gives 0, 33, 1 and 1, 33, 34.
                indices[k++] = i; indices[k++] = i + n + 1; indices[k++] = i + 1;
                indices[k++] = i + 1; indices[k++] = i + n + 1; indices[k++] = i + n + 2;
            }
        }
        SceneObject ground = scene.CreateObject("terrain", tag: "Ground");
        ground.Add(new MeshCollider()).SetMesh(vertices, indices);
    }

    private static PhysicsBody BuildCar(Scene scene)
    {
        SceneObject root = scene.CreateObject("car", tag: "Player");
        root.Frame.Position = new Vector3(0f, Height(0f, 0f) + 1.5f, 0f);
        root.Add(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
        foreach ((float x, float z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            SceneObject mount = scene.CreateObject("wheel", root);
            mount.Frame.LocalPosition = new Vector3(x, -0.3f, z);
            // Only the two front mounts (z = 1.4) steer, while all four get torque, so the car
            // keeps circling without input.
            mount.Add(new WheelCollider { MotorTorque = 250f, SteerAngle = z > 0f ? 15f : 0f });
        }
        // drag holds it near 8 m/s on its circle of about 10 m, within the tyres' grip
        return root.Add(new PhysicsBody { Mass = 1000f, Drag = 0.3f, AngularDrag = 0.5f });
    }

    private static void BuildBoxes(Scene scene)
    {
        // Integer division splits i into ten rows of ten, 3 apart. Box 37 is column 7, row 3,
        // which gives x = -19.5 and z = -4.5.
        for (int i = 0; i < BoxCount; i++)
        {
            // beside the car's circle, not on it
            float x = (i % 10 - 4.5f) * 3f - 27f, z = (i / 10 - 4.5f) * 3f;
            SceneObject box = scene.CreateObject($"box{i}");
            // Drops start 2, 3 or 4 above the ground, so neighbours in a row do not land together.
            box.Frame.Position = new Vector3(x, Height(x, z) + 2f + i % 3, z);
            box.Frame.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0f);
            box.Add(new BoxCollider { Size = new Vector3(1f, 0.8f, 1.2f) });
            box.Add(new PhysicsBody { Mass = 20f });
        }
    }
}
