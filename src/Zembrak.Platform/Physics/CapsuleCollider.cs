/*
 * Holds a radius and full height, notifies its physics world when either changes, and builds one
 * Jitter capsule from them.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zembrak.Platform.Physics;

/// <summary>A capsule along the local Y axis; <see cref="Height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : ColliderBase
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            World?.ColliderReshaped(this);
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            World?.ColliderReshaped(this);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 centreOfMass)
    {
        Vector3 s = Vector3.Abs(BuiltScale);
        // The cross-section must stay round, so the larger of the X and Z scales applies.
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, s.Z), 1e-4f);
        // Jitter takes the length between the caps: the defaults at scale 1 give 2 - 2 * 0.5 = 1.
        // A height below the diameter leaves almost a sphere.
        float straight = MathF.Max(MathF.Abs(height) * s.Y - 2f * r, 1e-4f);
        AddConvex(into, new CapsuleShape(r, straight), centreOfMass);
    }
}
