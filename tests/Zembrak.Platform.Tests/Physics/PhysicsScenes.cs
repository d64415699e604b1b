/*
 * Builds small physics scenes for the tests and hands back the host that steps them. A test passes
 * a build callback to Start, which runs it as the scene loads; inside it the test calls the shape
 * helpers and keeps the bodies or colliders they return. Ball and Box make a collider plus a body
 * with mass, while StaticBox, Ground and Terrain add a collider alone. ContactLog can be put on an
 * object to record the contacts and triggers reported to it.
 */
using System.Numerics;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Tests.Runtime;

namespace Zembrak.Platform.Tests.Physics;

/// <summary>Scene building blocks for the physics tests. Frames are 0.02 s, so each frame runs exactly one
/// step.</summary>
internal static class PhysicsScenes
{
    public const float H = GameClock.PhysicsStep;
    public const float G = 9.81f;

    public static (HeadlessHost Host, Scene Scene) Start(Action<Scene> build)
    {
        (_, HeadlessHost host, Scene scene) = TestScenes.Start(build, H);
        return (host, scene);
    }

    /// <summary>As <see cref="Start(Action{Scene})"/>, with the world stepping on Jitter's worker threads.</summary>
    public static (HeadlessHost Host, Scene Scene) Start(Action<Scene> build, bool multiThreaded)
    {
        // The session is made by hand so that the settings are in place before LoadNow runs the
        // build callback. The fixed seed gives the same random numbers on each run.
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(1));
        session.Provide(new PhysicsSettings { MultiThreaded = multiThreaded });
        session.Scenes.Register("physics", build);
        Scene scene = session.Scenes.LoadNow("physics");
        return (new HeadlessHost(session, H), scene);
    }

    public static PhysicsBody Ball(Scene scene, string name, Vector3 position, float radius = 0.5f, float mass = 1f,
                                   string tag = SceneObject.Untagged)
    {
        SceneObject o = scene.CreateObject(name, tag: tag);
        o.Frame.Position = position;
        // The collider goes on before the body, so the shape is already there when the body is
        // added.
        o.Add(new SphereCollider { Radius = radius });
        return o.Add(new PhysicsBody { Mass = mass });
    }

    public static PhysicsBody Box(Scene scene, string name, Vector3 position, Vector3 size, float mass = 1f,
                                  string tag = SceneObject.Untagged)
    {
        SceneObject o = scene.CreateObject(name, tag: tag);
        o.Frame.Position = position;
        o.Add(new BoxCollider { Size = size });
        return o.Add(new PhysicsBody { Mass = mass });
    }

    public static BoxCollider StaticBox(Scene scene, string name, Vector3 position, Vector3 size,
                                        string tag = SceneObject.Untagged, bool trigger = false)
    {
        // With no PhysicsBody on the object, a ray that hits this box reports a null body.
        SceneObject o = scene.CreateObject(name, tag: tag);
        o.Frame.Position = position;
        return o.Add(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    /// <summary>A flat box ground whose top is at y = 0.</summary>
    public static BoxCollider Ground(Scene scene, float size = 60f) =>
        StaticBox(scene, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size), "Ground");

    /// <summary>A grid of n × n cells of triangles around the origin at height <paramref name="height"/>, wound to
    /// face up unless <paramref name="faceDown"/>.</summary>
    public static MeshCollider Terrain(Scene scene, int n, float cell, Func<float, float, float> height,
                                       bool faceDown = false)
    {
        // A row of n cells needs n + 1 vertices: n = 2 gives 9 vertices and, at two triangles of
        // three indices per cell, 24 indices.
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                // Taking off n / 2 centres the grid: n = 8 with 2 m cells runs from -8 to 8. The
                // division is done in floats, so an odd n puts the origin in the middle of a cell.
                float wx = (x - n / 2f) * cell, wz = (z - n / 2f) * cell;
                vertices[z * (n + 1) + x] = new Vector3(wx, height(wx, wz), wz);
            }
        }
        var indices = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // The cell's corner with the lowest x and z. Rows are n + 1 long, so i + 1 is the
                // next vertex along x and i + n + 1 the next along z. The two triangles share the
                // diagonal between those two; facing down swaps the last two corners of each.
                int i = z * (n + 1) + x;
                // cross(b - a, c - a) points up for (i, i + n + 1, i + 1)
                int[] quad = faceDown
                    ? [i, i + 1, i + n + 1, i + 1, i + n + 2, i + n + 1]
                    : [i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2];
                quad.CopyTo(indices, k);
                k += 6;
            }
        }
        SceneObject o = scene.CreateObject("terrain", tag: "Ground");
        var mesh = o.Add(new MeshCollider());
        mesh.SetMesh(vertices, indices);
        return mesh;
    }
}

/// <summary>Writes down the contacts and triggers its object is told about.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Both lists grow in the order of the calls and are never cleared here, so repeated contacts
    /// with one object give repeated entries.
    /// </summary>
    public readonly List<Contact> Contacts = new();
    public readonly List<SceneObject> Triggers = new();

    protected internal override void OnContactBegin(in Contact contact) => Contacts.Add(contact);

    protected internal override void OnTriggerEntered(SceneObject other) => Triggers.Add(other);
}
