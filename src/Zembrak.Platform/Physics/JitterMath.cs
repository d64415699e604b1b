using System.Numerics;
using Jitter2.LinearMath;

namespace Zembrak.Platform.Physics;

/// <summary>Copies between System.Numerics and Jitter's types; both lay out their floats the same way.</summary>
internal static class JitterMath
{
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    /// <summary>Applies a symmetric matrix to a vector.</summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    /// <summary>Sum of the versions of a frame and its ancestors up to (not including) <paramref name="stop"/>.
    /// Versions only grow, so any edit along the chain changes the sum.</summary>
    public static long PoseStamp(Runtime.ObjectFrame frame, Runtime.ObjectFrame? stop = null)
    {
        long sum = 0;
        for (Runtime.ObjectFrame? f = frame; f is not null && f != stop; f = f.Parent)
            sum += f.Version;
        return sum;
    }
}
