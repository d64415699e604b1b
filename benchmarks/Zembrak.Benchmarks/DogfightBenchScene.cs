using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Benchmarks;

/// <summary>
/// Thirty enemy aircraft (twenty fighters, ten gunships) in a dogfight over flat ground around a battle centre, all
/// after one target that flies a wide circle: pilots, flight models, dynamic bodies, guns (and missiles, if asked)
/// and the hits on the target, one frame of 1/50 s (one physics step) at a time. Losses are replaced, as a level's
/// spawner does. The scale benchmark flies more or fewer of them, in a ring that widens with their number.
/// </summary>
public sealed class DogfightBenchScene
{
    public const int Aircraft = 30;
    public const float FrameTime = GameClock.PhysicsStep;

    private readonly HeadlessHost host;
    private readonly int aircraft;
    private readonly SceneObject target;
    private float angle;

    private DogfightBenchScene(GameSession session, SceneObject target, int aircraft)
    {
        Session = session;
        this.target = target;
        this.aircraft = aircraft;
        host = new HeadlessHost(session, FrameTime);
    }

    public GameSession Session { get; }

    public UnderFire Target => target.GetComponent<UnderFire>()!;

    public int Alive => Session.Scenes.Current!.CountWithTag(EnemyForces.EnemyTag);

    /// <summary>How many aircraft the spawner keeps in the air.</summary>
    public int Flying => aircraft;

    /// <summary>Ray casts the scene's physics world has been asked for so far.</summary>
    public long RayQueries => PhysicsWorld.Of(Session.Scenes.Current!).RayQueries;

    public static DogfightBenchScene Create(bool missiles, int seed = 1, int aircraft = Aircraft)
    {
        // the ring of the first thirty, wider for more so that they start as far apart
        float ring = 700f * MathF.Sqrt(Math.Max(aircraft, Aircraft) / (float)Aircraft);
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(seed));
        CollisionLayers.Install(session);
        SceneObject target = null!;
        EnemyTable kinds = EnemyTable.Load(Path.Combine(AppContext.BaseDirectory, "data", EnemyTable.FileName),
            EnemyForces.Parts);
        session.Scenes.Register("dogfight", scene =>
        {
            SceneObject ground = scene.CreateObject("Ground");
            ground.Add(new BoxCollider { Size = new Vector3(6000f, 2f, 6000f), Center = new Vector3(0f, -1f, 0f) });
            SceneObject centre = scene.CreateObject("Battle centre");
            centre.Position = new Vector3(0f, 120f, 0f);
            centre.Add(new BattleCenter());
            // losses (crashes, missile blasts) are made good, so the fight stays at thirty as in a level
            SceneObject spawner = scene.CreateObject("Reinforcements", centre);
            spawner.Add(new EnemySpawner
            {
                Objectman = [.. kinds.Kinds.Select(k => EnemyForces.Aircraft(k, missiles))],
                enemyCount = aircraft, timeSpawn = 1f, radius = 600, Tag = EnemyForces.EnemyTag,
            });

            target = scene.CreateObject("Target", null, EnemyForces.PlayerTag);
            target.Position = new Vector3(400f, 200f, 0f);
            target.Add(new PhysicsBody { IsKinematic = true, UseGravity = false });
            target.Add(new BoxCollider { Size = new Vector3(4f, 2f, 6f) });
            target.Add(new UnderFire());

            for (int i = 0; i < aircraft; i++)
            {
                // mixed as the arena's later waves are
                EnemyKind kind = kinds.Arena.KindFor(int.MaxValue, i);
                float a = MathF.Tau * i / aircraft;
                var at = new Vector3(MathF.Cos(a) * ring, 150f + 10f * (i % 5), MathF.Sin(a) * ring);
                scene.Spawn(EnemyForces.Aircraft(kind, missiles), at, MathX.FromEuler(0f, -a * MathX.Rad2Deg, 0f));
            }
        });
        session.Scenes.LoadNow("dogfight");
        return new DogfightBenchScene(session, target, aircraft);
    }

    /// <summary>One frame: the target moves on its circle, then the whole frame loop runs.</summary>
    public void Frame()
    {
        // 60 m/s round a 400 m circle, so the fight keeps moving
        angle += 60f / 400f * FrameTime;
        target.Frame.SetPose(new Vector3(MathF.Cos(angle) * 400f, 200f, MathF.Sin(angle) * 400f),
            MathX.LookRotation(new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle))));
        host.Frame();
    }
}
