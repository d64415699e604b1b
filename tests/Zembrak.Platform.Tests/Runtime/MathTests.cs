/*
 * Pins down the conventions for rotations and object frames with poses whose results can be worked
 * out by hand: +z is forward, +y is up, and Euler angles are in degrees. The helper tests turn
 * unit vectors or convert angles there and back, and the matrix test compares a composed matrix
 * with the product built from System.Numerics. The frame tests reparent objects or change poses
 * along a parent chain and check the resulting world position. Most comparisons allow a small
 * error because the values come from float arithmetic.
 */
using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

public class MathTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // heading right turns forward to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // positive pitch puts the nose down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_MatchesTheWorldConvention(float pitch, float heading, float bank, float fx, float fy, float fz)
    {
        // A turn about the forward axis alone leaves +z where it is, so bank would not show here;
        // the round-trip test covers it.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(pitch, heading, bank));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    /// <summary>
    /// The pitches stay away from 90 and 270, where heading and bank turn about the same axis and
    /// the three angles could not be recovered uniquely.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 359f, 270f)]
    public void Euler_RoundTripsIntoTheZeroTo360Range(float pitch, float heading, float bank)
    {
        Vector3 back = MathX.ToEuler(MathX.FromEuler(pitch, heading, bank));
        Assert.Equal(pitch, back.X, 2);
        Assert.Equal(heading, back.Y, 2);
        Assert.Equal(bank, back.Z, 2);
    }

    [Fact]
    public void LookRotation_PointsForwardAndKeepsUp()
    {
        // The direction has a length of about 1.414, so the rotation must depend on where it
        // points and not on how long it is.
        Quaternion q = MathX.LookRotation(new Vector3(1, 0, 1));
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), f) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, u) < 1e-4f);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so halfway is 360; from 10 to 350 it is -20, so halfway
    /// is 0. The first result is not wrapped back to 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)] // t is clamped
    public void LerpAngle_TakesTheShorterArc(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathX.LerpAngle(a, b, t), 3);

    [Fact]
    public void ObjectFrame_ChildKeepsItsWorldPoseWhenReparented()
    {
        SceneObject parent = null!, child = null!;
        (_, _, _) = TestScenes.Start(s =>
        {
            parent = s.CreateObject("p");
            parent.Frame.SetPose(new Vector3(10, 0, 0), MathX.FromEuler(0, 90, 0));
            child = s.CreateObject("c");
            child.Frame.Position = new Vector3(10, 0, 5);
        });
        // The local pose is recomputed to keep the world pose: (10, 0, 5) less the parent's (10,
        // 0, 0) is (0, 0, 5), and undoing the 90 degree heading gives (-5, 0, 0).
        child.SetParent(parent);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), child.Position) < 1e-4f);
        // parent's forward is +x, so the child at world +z of it is at its local -x
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 0), child.Frame.LocalPosition) < 1e-4f);
    }
}

public class FrameMatrixTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(2f, 0.5f, 3f, 30f, -45f, 80f, 1f, -2f, 300f)]
    [InlineData(-1f, 1f, 1f, 170f, 10f, -5f, -40f, 0.5f, 2f)]
    public void WorldMatrix_IsScaleThenRotationThenTranslation(float sx, float sy, float sz, float pitch, float yaw,
                                                                float roll, float x, float y, float z)
    {
        var scale = new Vector3(sx, sy, sz);
        Quaternion rotation = MathX.FromEuler(pitch, yaw, roll);
        var position = new Vector3(x, y, z);
        // System.Numerics multiplies row vectors from the left, so the leftmost factor applies
        // first. The uneven scale (2, 0.5, 3) would expose a swap of scale and rotation.
        Matrix4x4 expected = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

        Matrix4x4 m = ObjectFrame.Compose(scale, rotation, position);

        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], m[r, c], 1e-4f);
        }
    }
}

public class WorldMatrixCacheTests
{
    // the matrix is kept between changes; every change along the chain, and a new parent, must show at once
    [Fact]
    public void WorldMatrix_FollowsEveryChangeAboveAndOfItsOwn()
    {
        (_, _, Scene scene) = TestScenes.Start(_ => { });
        SceneObject top = scene.CreateObject("top");
        SceneObject middle = scene.CreateObject("middle", top);
        SceneObject leaf = scene.CreateObject("leaf", middle);
        SceneObject other = scene.CreateObject("other");
        leaf.Frame.LocalPosition = new Vector3(1f, 0f, 0f);
        // Fetches the matrix anew on each call, so a cached one that missed a change gives the
        // wrong point.
        Vector3 At() => Vector3.Transform(Vector3.Zero, leaf.Frame.WorldMatrix);

        Assert.Equal(new Vector3(1f, 0f, 0f), At());
        top.Frame.LocalPosition = new Vector3(0f, 10f, 0f);
        Assert.Equal(new Vector3(1f, 10f, 0f), At());
        // A quarter turn about y takes the leaf's +x offset to -z, while the top's height of 10
        // stays.
        middle.Frame.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.Equal(new Vector3(0f, 10f, -1f), At(), new Near());
        // Scaling the top doubles offsets below it but not its own translation: -1 becomes -2 and
        // the height stays 10.
        top.Frame.LocalScale = new Vector3(2f);
        Assert.Equal(new Vector3(0f, 10f, -2f), At(), new Near());
        other.Frame.LocalPosition = new Vector3(-5f, 0f, 0f);
        // The leaf keeps its local (1, 0, 0) under the new parent at x = -5, giving -4; the old
        // chain's turn and scale drop out.
        leaf.Frame.SetParent(other.Frame, keepWorldPose: false);
        Assert.Equal(new Vector3(-4f, 0f, 0f), At(), new Near());
        Assert.Equal(leaf.Frame.Position, At(), new Near());
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that differ slightly can count as equal, so a hash of their components could
        /// break the rule that equal values hash alike; a constant cannot.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
