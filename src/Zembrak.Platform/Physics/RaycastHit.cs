using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(ColliderBase collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit.</summary>
    public ColliderBase Collider { get; }

    /// <summary>The world point on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the point (zero for a ray that starts inside the collider).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance { get; }

    /// <summary>The body the collider belongs to, if any.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The object that stands for the collider: its body's object, else its own.</summary>
    public SceneObject Object => Collider.ContactObject;

    public override string ToString() => $"hit {Collider} at {Point} (d {Distance:F3}, n {Normal})";
}
