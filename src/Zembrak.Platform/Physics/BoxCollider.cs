using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zembrak.Platform.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full extent along each local axis.</summary>
public sealed class BoxCollider : ColliderBase
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            World?.ColliderReshaped(this);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 centreOfMass)
    {
        Vector3 extent = Vector3.Max(Vector3.Abs(size * BuiltScale), new Vector3(1e-4f));
        AddConvex(into, new BoxShape(extent.ToJitter()), centreOfMass);
    }
}
