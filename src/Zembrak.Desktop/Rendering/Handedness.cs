using System.Numerics;
using Raylib_cs;

namespace Zembrak.Desktop.Rendering;

/// <summary>Which triangle faces the graphics library should throw away for a draw.</summary>
public enum CullFace
{
    None,
    Front,
    Back,
}

/// <summary>
/// The game's world is left-handed (x right, y up, z forward); the graphics library's is right-handed. Flipping x
/// turns one into the other: the camera is placed in the flipped world, and the view matrix flips every vertex the
/// same way, so shaders still see game-space positions and normals. A flip turns every triangle's winding round
/// on screen, so a mesh that faces outward has its front faces culled while the mirror is on.
/// </summary>
internal static class Handedness
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>The mirror as a model-view factor (the same matrix in either convention).</summary>
    public static Matrix4x4 MirrorMatrix => Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>A camera at a game-space pose, for drawing through the mirror.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfViewDegrees)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(Mirror(position), Mirror(position + forward), Mirror(up), fieldOfViewDegrees,
            CameraProjection.Perspective);
    }

    /// <summary>The faces to cull for a mesh of this winding drawn with a matrix that may itself mirror.</summary>
    public static CullFace FaceToCull(Winding winding, bool matrixMirrors)
    {
        if (winding == Winding.Mixed)
            return CullFace.None;
        // seen through the view mirror an outward face winds the wrong way, so the library takes it for a back face
        // and its front faces are the hidden ones; a matrix that mirrors as well undoes that
        bool outward = (winding == Winding.Outward) != matrixMirrors;
        return outward ? CullFace.Front : CullFace.Back;
    }

    /// <summary>A game matrix (row vectors) in the graphics library's convention (column vectors).</summary>
    public static Matrix4x4 ToLibrary(in Matrix4x4 gameMatrix) => Matrix4x4.Transpose(gameMatrix);
}

/// <summary>What the camera can see, in game space: a test of bounding spheres against the view pyramid.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly float near;
    private readonly float far;
    private readonly float cosH, sinH, cosV, sinV;

    public ViewVolume(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        this.eye = eye;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        this.near = near;
        this.far = far;
        float halfV = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * Math.Max(aspect, 0.01f));
        (sinV, cosV) = MathF.SinCos(halfV);
        (sinH, cosH) = MathF.SinCos(halfH);
    }

    public bool MaySee(Vector3 centre, float radius)
    {
        Vector3 d = centre - eye;
        float z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius)
            return false;
        float x = Vector3.Dot(d, right);
        float y = Vector3.Dot(d, up);
        // signed distances to the four side planes, positive outside
        if (x * cosH - z * sinH > radius || -x * cosH - z * sinH > radius)
            return false;
        if (y * cosV - z * sinV > radius || -y * cosV - z * sinV > radius)
            return false;
        return true;
    }
}
