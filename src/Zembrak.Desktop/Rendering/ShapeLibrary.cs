using Zembrak.Platform.Rendering;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// One library mesh per built-in shape, made at start. Capsules keep their round ends round at any length, so there is
/// one per length-to-diameter ratio (in tenths), made the first time it is drawn. Round shapes come in three levels of
/// detail: far away a 24-sided sphere is a waste of vertices.
/// </summary>
internal sealed class ShapeLibrary : IDisposable
{
    private const float capsule_ratio_step = 0.1f;
    private const int max_capsule_key = 200;

    private readonly GpuMesh box = GpuMesh.Upload(ShapeGeometry.Box());
    private const float medium_below_pixels = 30f;
    private const float low_below_pixels = 10f;

    private readonly GpuMesh sphere = Levels(ShapeGeometry.Sphere(), ShapeGeometry.Sphere(12, 8), ShapeGeometry.Sphere(8, 6));
    private readonly GpuMesh cylinder = Levels(ShapeGeometry.Cylinder(), ShapeGeometry.Cylinder(12), ShapeGeometry.Cylinder(8));
    private readonly GpuMesh cone = Levels(ShapeGeometry.Cone(), ShapeGeometry.Cone(12), ShapeGeometry.Cone(8));
    private readonly GpuMesh plane = GpuMesh.Upload(ShapeGeometry.Plane());
    private readonly Dictionary<int, GpuMesh> capsules = new();

    public GpuMesh Sphere => sphere;

    public GpuMesh? For(ShapeKind kind) => kind switch
    {
        ShapeKind.Box => box,
        ShapeKind.Sphere => sphere,
        ShapeKind.Cylinder => cylinder,
        ShapeKind.Cone => cone,
        ShapeKind.Plane => plane,
        _ => null,
    };

    /// <summary>A capsule whose height is <paramref name="ratio"/> diameters; <paramref name="built"/> is the ratio it has.</summary>
    public GpuMesh Capsule(float ratio, out float built)
    {
        int key = Math.Clamp((int)MathF.Round(ratio / capsule_ratio_step), 10, max_capsule_key);
        built = key * capsule_ratio_step;
        if (!capsules.TryGetValue(key, out GpuMesh? mesh))
        {
            mesh = Levels(ShapeGeometry.Capsule(built), ShapeGeometry.Capsule(built, 12, 4), ShapeGeometry.Capsule(built, 8, 3));
            capsules[key] = mesh;
        }
        return mesh;
    }

    private static GpuMesh Levels(Geometry full, Geometry medium, Geometry low)
    {
        GpuMesh m = GpuMesh.Upload(full);
        m.Coarser = GpuMesh.Upload(medium);
        m.CoarserBelowPixels = medium_below_pixels;
        m.Coarser.Coarser = GpuMesh.Upload(low);
        m.Coarser.CoarserBelowPixels = low_below_pixels;
        return m;
    }

    public void Dispose()
    {
        foreach (GpuMesh m in new[] { box, sphere, cylinder, cone, plane })
            m.Unload();
        foreach (GpuMesh m in capsules.Values)
            m.Unload();
        capsules.Clear();
    }
}
