/*
 * Turns a local radius into one scaled sphere shape when shapes are built; setting the radius
 * notifies the physics world, if there is one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zembrak.Platform.Physics;

/// <summary>A sphere collider; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : ColliderBase
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            World?.ColliderReshaped(this);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 centreOfMass)
    {
        Vector3 s = Vector3.Abs(BuiltScale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; a zero radius or scale still yields 0.0001.
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        AddConvex(into, new SphereShape(r), centreOfMass);
    }
}
