using System.Numerics;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Weapons;

/// <summary>
/// An empty headless scene for the weapons: exact 0.02 s frames (one physics step each), a seeded random source, and
/// an object tagged "Manager" whose gameplay controller is switched off, so its counters and its drawing switch can
/// be used without the rest of a level.
/// </summary>
internal sealed class Arena
{
    public const float FrameTime = 0.02f;

    private Arena(GameSession session, Scene scene)
    {
        Session = session;
        Scene = scene;
        Host = new HeadlessHost(session, FrameTime);
        SceneObject manager = scene.FindWithTag(LevelRules.ManagerTag)!;
        Level = manager.GetComponent<GameManagerGP>()!;
    }

    public GameSession Session { get; }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public GameManagerGP Level { get; }

    public MemoryLog Log => (MemoryLog)Session.Log;

    public double Now => Session.Clock.Time;

    /// <summary>A scene with the level controller and whatever <paramref name="build"/> adds, loaded and not yet
    /// run. <paramref name="levelIndex"/> is the stored level index (0 is the tutorial).</summary>
    public static Arena Start(Action<Scene>? build = null, int levelIndex = 1, int seed = 7,
                              Action<SceneObject>? manager = null)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(seed));
        session.Store.SetInt(ProgressKeys.UnlockLevel, levelIndex);
        session.Scenes.Register("arena", scene =>
        {
            SceneObject m = scene.CreateObject("GameManager", null, LevelRules.ManagerTag);
            m.Add(new GameManagerGP { Enabled = false });
            manager?.Invoke(m);
            build?.Invoke(scene);
        });
        Scene scene = session.Scenes.LoadNow("arena");
        return new Arena(session, scene);
    }

    public void Frames(int count) => Host.Frames(count);

    /// <summary>Frames until the game clock has passed <paramref name="seconds"/> more.</summary>
    public void RunFor(float seconds) => Host.Frames((int)MathF.Round(seconds / FrameTime));

    public List<SceneObject> Tagged(string tag)
    {
        var found = new List<SceneObject>();
        Scene.FindAllWithTag(tag, found);
        return found;
    }

    // ---- building blocks -----------------------------------------------------------------------------------------

    /// <summary>A projectile that only marks where it was spawned: it has no mover and no damage.</summary>
    public static Template Marker(string tag = "Round") => new("Marker", tag, _ => { });

    public static CameraView Camera(Scene scene, Vector3 position, Quaternion rotation)
    {
        SceneObject o = scene.CreateObject("Camera");
        o.Frame.SetPose(position, rotation);
        return o.Add(new CameraView());
    }

    /// <summary>A target that any hit destroys, with a wreck and a wreck camera to spawn.</summary>
    public static SceneObject Enemy(Scene scene, Vector3 position, string name = "Enemy", bool body = true)
    {
        SceneObject o = scene.CreateObject(name, null, "Enemy");
        o.Frame.Position = position;
        if (body)
            o.Add(new PhysicsBody { IsKinematic = true, UseGravity = false });
        o.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        o.Add(new DamageManager { Effect = Wreck, Cam = WreckCam });
        return o;
    }

    public static readonly Template Wreck = new("Wreck", "Wreckage", _ => { });

    public static readonly Template WreckCam = new("Wreck camera", "WreckCam", _ => { });

    public static readonly Template Blast = new("Blast", "Flash", _ => { });
}
