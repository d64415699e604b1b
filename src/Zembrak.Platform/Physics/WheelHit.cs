using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Physics;

/// <summary>Where a wheel touches the ground in the last step.</summary>
public readonly struct WheelHit
{
    internal WheelHit(ColliderBase collider, Vector3 point, Vector3 normal, Vector3 forwardDir, Vector3 sidewaysDir,
                      float force, float forwardSlip, float sidewaysSlip)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        ForwardDir = forwardDir;
        SidewaysDir = sidewaysDir;
        Force = force;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
    }

    /// <summary>The ground collider under the wheel.</summary>
    public ColliderBase Collider { get; }

    /// <summary>The ground's object: its body's object, else the collider's own.</summary>
    public SceneObject Object => Collider.ContactObject;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>The wheel's rolling direction along the ground, steering included.</summary>
    public Vector3 ForwardDir { get; }

    /// <summary>The wheel's axle direction along the ground (to its right).</summary>
    public Vector3 SidewaysDir { get; }

    /// <summary>The suspension force, N.</summary>
    public float Force { get; }

    /// <summary>Speed of the tread against the ground along <see cref="ForwardDir"/>, m/s: a spinning wheel's
    /// is positive, a locked wheel's negative.</summary>
    public float ForwardSlip { get; }

    /// <summary>Sideways sliding speed along <see cref="SidewaysDir"/>, m/s.</summary>
    public float SidewaysSlip { get; }
}
