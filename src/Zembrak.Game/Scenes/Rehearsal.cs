using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Scenes;

/// <summary>
/// A short fight staged in a session of its own, off the screen, while the game starts: every kind of enemy
/// aircraft and a turret over a bumpy ground, a missile into each of them, their wrecks and debris falling onto the
/// ground, the car's crash. The code a first missile and a first kill run (the runtime compiles each method on its
/// first call, the physics library's collision paths for each pair of shapes among them) is then ready when the
/// player meets them, instead of costing a frame of tens of milliseconds in play. Nothing of the played session is
/// touched: the rehearsal has its own clock, random source, store and physics world.
/// </summary>
public static class Rehearsal
{
    /// <summary>Frames of 1/50 s: the missiles strike in the first, the wrecks reach the ground within three
    /// seconds.</summary>
    public const int Frames = 200;

    /// <summary>The level the rehearsal loads first: the one with the most of everything to build.</summary>
    public const int Level = LevelTable.LevelCount;

    /// <summary>
    /// Loads a level in a session of its own and runs its first frames, so the builders of every level scene and the
    /// first calls of its components are compiled before the loading screen hands over to the player's level (that
    /// frame cost about 190 ms, half of it compiling). The game as <paramref name="options"/> installs it, with
    /// nothing kept: the store is in memory and the preferences are the run's only.
    /// </summary>
    public static bool RunLevel(GameOptions options, ILog log)
    {
        try
        {
            var session = new GameSession(new MemoryProgressStore(), new FaultsOnly(log), random: new SeededRandom(1))
            {
                ContainHookFaults = true,
            };
            GameOptions own = options with { Preferences = null, StartLevel = Level, StartArena = false };
            ZembrakGame.Install(session, own);
            session.Scenes.LoadNow(ZembrakGame.FirstScene(session, own));
            new HeadlessHost(session, GameClock.PhysicsStep).Frames(3);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warn($"the rehearsal level failed ({e.GetType().Name}: {e.Message}); the hand-over to a level may take longer");
            return false;
        }
    }

    /// <summary>Runs the rehearsal to its end on the calling thread; false (and a warning in
    /// <paramref name="log"/>) if it failed, which costs the game nothing but the first kill's hitch.</summary>
    public static bool Run(EnemyTable kinds, ILog log)
    {
        try
        {
            var session = new GameSession(new MemoryProgressStore(), new FaultsOnly(log), random: new SeededRandom(1))
            {
                ContainHookFaults = true,
            };
            ZembrakGame.InstallSystems(session);
            var targets = new List<SceneObject>();
            session.Scenes.Register("rehearsal", scene => Stage(scene, kinds, targets));
            session.Scenes.LoadNow("rehearsal");
            var host = new HeadlessHost(session, GameClock.PhysicsStep);
            host.Frames(2);
            Scene scene = session.Scenes.Current!;
            foreach (SceneObject target in targets)
            {
                if (!target.IsRemoved)
                    scene.Spawn(Effects.Missile, target.Position + new Vector3(0f, 0f, -1f), Quaternion.Identity);
            }
            host.Frames(3);
            // what a missile did not reach dies as a gun kill does
            foreach (SceneObject target in targets)
            {
                if (!target.IsRemoved)
                    target.GetComponent<UnitHealth>()?.Dead();
            }
            scene.Spawn(Effects.CarCrash, new Vector3(0f, 2f, 0f), Quaternion.Identity);
            host.Frames(Frames);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warn($"the rehearsal fight failed ({e.GetType().Name}: {e.Message}); the first kill may stutter");
            return false;
        }
    }

    /// <summary>The rehearsal's faults, and nothing else of its chatter, go to the game's log.</summary>
    private sealed class FaultsOnly(ILog log) : ILog
    {
        public void Write(LogLevel level, string message)
        {
            if (level is LogLevel.Warning or LogLevel.Error)
                log.Write(level, $"rehearsal fight: {message}");
        }
    }

    private static void Stage(Scene scene, EnemyTable kinds, List<SceneObject> targets)
    {
        SceneObject ground = scene.CreateObject("Ground");
        ground.Add(new MeshCollider()).SetMesh(BumpyGround(), null);
        // someone for the guns and pilots to look at
        SceneObject car = scene.CreateObject("Car", null, EnemyForces.PlayerTag);
        car.Position = new Vector3(0f, 60f, -200f);
        car.Add(new PhysicsBody { IsKinematic = true, UseGravity = false });
        car.Add(new BoxCollider { Size = new Vector3(4f, 2f, 6f) });
        car.Add(new UnderFire());
        int i = 0;
        foreach (EnemyKind kind in kinds.Kinds)
        {
            foreach (bool missiles in new[] { false, true })
            {
                var at = new Vector3(-120f + 40f * i++, 40f, 0f);
                targets.Add(scene.Spawn(EnemyForces.Aircraft(kind, missiles), at, Quaternion.Identity));
            }
        }
        targets.Add(EnemyForces.Turret(scene, null, new Vector3(120f, 0f, 40f)));
        Effects.Stock(scene);
    }

    /// <summary>A square of ground 400 m across, in triangles, with low bumps: wrecks and debris land on a mesh
    /// as in the levels.</summary>
    private static Vector3[] BumpyGround()
    {
        const int cells = 8;
        const float size = 50f;
        var points = new List<Vector3>();
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                Vector3 a = Corner(x, z), b = Corner(x + 1, z), c = Corner(x, z + 1), d = Corner(x + 1, z + 1);
                points.AddRange([a, c, b, b, c, d]);
            }
        }
        return [.. points];

        static Vector3 Corner(int x, int z) =>
            new((x - cells / 2) * size, ((x * 7 + z * 3) % 5) * 0.6f, (z - cells / 2) * size);
    }
}
