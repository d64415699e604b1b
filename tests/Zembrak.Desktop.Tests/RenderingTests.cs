/*
 * Checks the geometry and camera maths behind drawing: the built-in shapes, how a mesh's winding
 * is classified, the filtering of bad triangles, the choice of face to cull, the mirrored view and
 * the view volume. Winding ties the first half together, since Classify's answer is what
 * FaceToCull takes, along with whether the model matrix mirrors. The camera tests run real poses
 * through the code and compare the result with an independent calculation, either raylib's look-at
 * matrix or the camera's own projection. Nothing here opens a window.
 */
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Rendering;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Tests;

public sealed class RenderingTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "capsule", "plane" };

    /// <summary>
    /// The capsule is built 2.5 long, which is where the half height of 1.25 in the size test comes
    /// from; a name without an arm of its own falls through to the plane.
    /// </summary>
    private static Geometry Build(string shape) => shape switch
    {
        "box" => ShapeGeometry.Box(),
        "sphere" => ShapeGeometry.Sphere(),
        "cylinder" => ShapeGeometry.Cylinder(),
        "cone" => ShapeGeometry.Cone(),
        "capsule" => ShapeGeometry.Capsule(2.5f),
        _ => ShapeGeometry.Plane(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BuiltInShapes_FaceOutward_AndAreCentredInTheirUnitSize(string shape)
    {
        Geometry g = Build(shape);
        Vector3[] p = g.Positions.ToArray();

        // The winding is judged against the mesh's own normals, so this fails if either the index
        // order or the normals are turned round.
        Assert.Equal(Winding.Outward, MeshFacts.Classify(p, g.Normals.ToArray(), g.Indices.ToArray()));
        float halfHeight = shape == "capsule" ? 1.25f : 0.5f;
        foreach (Vector3 v in p)
        {
            Assert.InRange(v.X, -0.5001f, 0.5001f);
            Assert.InRange(v.Z, -0.5001f, 0.5001f);
            Assert.InRange(v.Y, -halfHeight - 1e-4f, halfHeight + 1e-4f);
        }
        // as tall and as wide as the size says, centred on the origin
        (Vector3 centre, _) = MeshFacts.Bounds(p);
        Assert.True(centre.Length() < 1e-3f, $"{shape} is off centre by {centre}");
        // The plane is flat and must span exactly 0 in Y; the other shapes span twice their half
        // height, so 1, or 2.5 for the capsule.
        Assert.Equal(shape == "plane" ? 0f : 2f * halfHeight, p.Max(v => v.Y) - p.Min(v => v.Y), 3);
    }

    /// <summary>
    /// The plane is missing from these rows because it passes through the origin, where the dot
    /// product below would be 0 for a correct triangle too.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("capsule")]
    public void ClosedShapes_HaveEveryTrianglePointingAwayFromTheMiddle(string shape)
    {
        Geometry g = Build(shape);
        for (int t = 0; t < g.Indices.Count; t += 3)
        {
            Vector3 a = g.Positions[g.Indices[t]], b = g.Positions[g.Indices[t + 1]], c = g.Positions[g.Indices[t + 2]];
            // The cross product points to the side from which the corners run counter-clockwise.
            // These shapes are convex and centred on the origin, so the triangle's centroid serves
            // as the outward direction and a positive dot product means the face looks out.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(0, Winding.Outward)]
    [InlineData(1, Winding.Inward)]
    [InlineData(2, Winding.Mixed)]
    public void Classify_TellsHowAMeshIsWound(int flipEvery, Winding expected)
    {
        Geometry g = ShapeGeometry.Sphere();
        int[] indices = g.Indices.ToArray();
        // flip every triangle (1), every other one (2), or none (0)
        for (int t = 0; t < indices.Length / 3; t++)
        {
            // Swapping two corners reverses a triangle while its normals stay as they were. With 1
            // the remainder is 0 for each t, so the whole mesh turns; with 2 only the even
            // triangles do, which leaves a mixture.
            if (flipEvery > 0 && t % flipEvery == 0)
                (indices[t * 3 + 1], indices[t * 3 + 2]) = (indices[t * 3 + 2], indices[t * 3 + 1]);
        }

        Assert.Equal(expected, MeshFacts.Classify(g.Positions.ToArray(), g.Normals.ToArray(), indices));
    }

    [Fact]
    public void BrokenTriangles_AreLeftOut_TheRestKept()
    {
        // The second triangle names vertex 9 of 3 and the last one names -1, so both go whole. The
        // count is of triangles, not indices, and the third keeps its corner order, since sorting
        // it would change its winding.
        int[] kept = GpuMesh.ValidTriangles([0, 1, 2, 0, 1, 9, 2, 1, 0, -1, 0, 1], vertexCount: 3, out int dropped);

        Assert.Equal([0, 1, 2, 2, 1, 0], kept);
        Assert.Equal(2, dropped);
    }

    [Theory]
    [InlineData(Winding.Outward, false, CullFace.Front)]
    [InlineData(Winding.Outward, true, CullFace.Back)]
    [InlineData(Winding.Inward, false, CullFace.Back)]
    [InlineData(Winding.Inward, true, CullFace.Front)]
    [InlineData(Winding.Mixed, false, CullFace.None)]
    [InlineData(Winding.Mixed, true, CullFace.None)]
    public void FaceToCull_AllowsForTheViewMirror(Winding winding, bool matrixMirrors, CullFace expected)
    {
        // The view mirror reverses each triangle once, so an outward mesh shows its outside as
        // back faces and the front ones are culled. A mirroring matrix reverses it a second time
        // and swaps the answer. A mixed mesh would lose visible triangles either way, so nothing
        // is culled.
        Assert.Equal(expected, Handedness.FaceToCull(winding, matrixMirrors));
    }

    /// <summary>
    /// Pitch, heading and bank: the rows go from no turn, through heading alone, to turns about
    /// several axes, so a sign error on a single axis can't hide.
    /// </summary>
    public static TheoryData<float, float, float> Headings => new()
    {
        { 0f, 0f, 0f },
        { 0f, 90f, 0f },
        { 0f, -135f, 0f },
        { 25f, 40f, 0f },
        { -30f, 200f, 15f },
        { 10f, 0f, 80f },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void MirroredView_PutsTheCamerasRightOnTheRight_AndItsUpAtTheTop(float pitch, float heading, float bank)
    {
        // The eye is off the origin on each axis, so a mirror applied to the rotation but not to
        // the position would show up.
        var eye = new Vector3(12f, 5f, -40f);
        Quaternion rotation = MathX.FromEuler(pitch, heading, bank);
        Camera3D camera = Handedness.Camera(eye, rotation, 60f);
        Matrix4x4 view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);

        // the library's view looks down -z with x to the right and y up, after the mirror is applied to the point
        Vector3 Viewed(Vector3 p) => Raymath.Vector3Transform(Handedness.Mirror(p), view);
        Vector3 ahead = Viewed(eye + forward * 10f);
        Vector3 toRight = Viewed(eye + forward * 10f + right * 3f);
        Vector3 above = Viewed(eye + forward * 10f + up * 3f);

        // The point lies 10 units along the camera's forward, so it must land on the view axis at
        // z = -10.
        Assert.True(ahead.Z < -9.9f && MathF.Abs(ahead.X) < 1e-3f && MathF.Abs(ahead.Y) < 1e-3f, $"ahead at {ahead}");
        // Three units to the camera's right must come out as +3 in x; without the mirror, the sign
        // would be the other way.
        Assert.Equal(3f, toRight.X - ahead.X, 3);
        Assert.Equal(3f, above.Y - ahead.Y, 3);
    }

    [Fact]
    public void ViewVolume_AgreesWithTheCamerasOwnProjection()
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        session.Scenes.Register("view", s => s.CreateObject("Camera").Add(new CameraView { FieldOfView = 50f, Near = 0.5f, Far = 800f }));
        Scene scene = session.Scenes.LoadNow("view");
        CameraView camera = scene.Indexed<CameraView>()[0];
        // The pose has to be set before the volume is built, because the volume is handed the
        // position and rotation as values.
        camera.Frame.SetPose(new Vector3(3f, 10f, -7f), MathX.FromEuler(15f, 70f, 5f));
        var screen = new Vector2(1280f, 720f);
        var volume = new ViewVolume(camera.Frame.Position, camera.Frame.Rotation, camera.FieldOfView, screen.X / screen.Y,
            camera.Near, camera.Far);
        // A fixed seed makes the same 2000 points come up on each run, so a failure can be
        // repeated.
        var random = new Random(7);

        for (int i = 0; i < 2000; i++)
        {
            // The points fill a cube reaching 150 units from the camera along each axis, so many
            // lie behind it.
            Vector3 p = camera.Frame.Position + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f,
                random.NextSingle() - 0.5f) * 300f;
            // With no pixel, onScreen is false and the edge test is skipped, so the volume must
            // reject that point as well.
            Vector2? pixel = camera.WorldToScreen(p, screen);
            bool onScreen = pixel is Vector2 px && px.X >= 0 && px.X <= screen.X && px.Y >= 0 && px.Y <= screen.Y;
            // a point with no size is in the volume exactly when it lands on the screen (bar a hair at the edges)
            if (pixel is Vector2 q && (MathF.Abs(q.X) < 2f || MathF.Abs(q.X - screen.X) < 2f || MathF.Abs(q.Y) < 2f
                || MathF.Abs(q.Y - screen.Y) < 2f))
                continue;
            Assert.True(onScreen == volume.MaySee(p, 0f), $"{p}: on screen {onScreen}, pixel {pixel}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 30f, 1f, true)]
    [InlineData(0f, 0f, -30f, 1f, false)]
    [InlineData(0f, 0f, -1f, 2f, true)]
    [InlineData(0f, 0f, 900f, 50f, false)]
    [InlineData(0f, 0f, 850f, 60f, true)]
    [InlineData(200f, 0f, 30f, 5f, false)]
    [InlineData(200f, 0f, 30f, 190f, true)]
    public void ViewVolume_KeepsSpheresThatReachIntoIt(float x, float y, float z, float radius, bool expected)
    {
        // The volume looks along +z from 0.3 to 800. A sphere at z = 900 with radius 50 reaches
        // back only to 850 and is out; one at 850 with radius 60 reaches 790 and is in.
        var volume = new ViewVolume(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 800f);

        Assert.Equal(expected, volume.MaySee(new Vector3(x, y, z), radius));
    }
}
