using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Flight;

/// <summary>Headless scenes for the flight tests. Frames are 0.02 s, so each frame runs exactly one physics step.</summary>
internal static class FlightScenes
{
    public const float H = GameClock.PhysicsStep;

    public static (GameSession Session, HeadlessHost Host, Scene Scene) Start(Action<Scene> build,
                                                                               Action<IProgressStore>? prepare = null)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(1));
        prepare?.Invoke(session.Store);
        session.Scenes.Register("flight", build);
        Scene scene = session.Scenes.LoadNow("flight");
        return (session, new HeadlessHost(session, H), scene);
    }

    /// <summary>A car-sized box body with the flight model and its four-axis input, gravity off.</summary>
    public static AeroplaneController Aeroplane(Scene scene, Vector3 position, Quaternion rotation, Vector3 velocity,
                                                float drag = 0f)
    {
        SceneObject car = scene.CreateObject("car");
        car.Frame.SetPose(position, rotation);
        car.Add(new BoxCollider { Size = new Vector3(2f, 0.6f, 4.2f) });
        car.Add(new PhysicsBody { Mass = 1f, Drag = drag, AngularDrag = 1f, UseGravity = false, Velocity = velocity });
        AeroplaneController aeroplane = car.Add(new AeroplaneController());
        car.Add(new AeroplaneUserControl4Axis());
        return aeroplane;
    }

    /// <summary>A square of two upward-facing triangles whose top is at height <paramref name="y"/>.</summary>
    public static MeshCollider Floor(Scene scene, float y = 0f, float half = 100f, Vector3 centre = default)
    {
        SceneObject o = scene.CreateObject("floor");
        o.Frame.Position = centre;
        MeshCollider mesh = o.Add(new MeshCollider());
        mesh.SetMesh([new(-half, y, -half), new(-half, y, half), new(half, y, -half), new(half, y, half)],
            [0, 1, 2, 2, 1, 3]);
        return mesh;
    }
}
