using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Rendering;

public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
    Mesh,

    /// <summary>A soft round sprite of diameter <c>Size.X</c> that always faces the camera (smoke, fire, flashes);
    /// the host draws all of them in one batch after the world, emissive ones added to the light behind.</summary>
    Billboard,
}

/// <summary>
/// A triangle mesh made by the game (terrain, procedural models). Vertices are in the owner's local space; colours are
/// per vertex and multiply the renderer's colour. Bump <see cref="Version"/> after editing so the host uploads it again.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] vertices, Vector3[] normals, int[] indices, Rgba[]? colors = null)
    {
        if (normals.Length != vertices.Length)
            throw new ArgumentException("a mesh needs one normal per vertex", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length)
            throw new ArgumentException("a mesh needs one colour per vertex, or none", nameof(colors));
        if (indices.Length % 3 != 0)
            throw new ArgumentException("a mesh's indices come in threes", nameof(indices));
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
    }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    public Rgba[]? Colors { get; }

    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}

/// <summary>Draws one lit shape at its object's pose (plus a local offset), tinted with <see cref="Color"/>.</summary>
public sealed class ModelRenderer : Component, IIndexedComponent
{
    public ShapeKind Shape = ShapeKind.Box;

    /// <summary>Full extents for a box; diameter and height for round shapes.</summary>
    public Vector3 Size = Vector3.One;

    public Rgba Color = Rgba.White;

    public MeshData? Mesh;

    public Vector3 Offset;

    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>Drawn at full brightness, unlit and unfogged (flames, muzzle flashes, tracers).</summary>
    public bool Emissive;

    /// <summary>The world matrix the host draws with (row-vector convention).</summary>
    public Matrix4x4 WorldMatrix => Rotation == Quaternion.Identity && Offset == Vector3.Zero
        ? Frame.WorldMatrix
        : ObjectFrame.Compose(Vector3.One, Rotation, Offset) * Frame.WorldMatrix;
}

/// <summary>A point of view. The active camera with the highest <see cref="Depth"/> is the one drawn.</summary>
public sealed class CameraView : Component, IIndexedComponent
{
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 3000f;
    public int Depth;

    /// <summary>Drawn in a corner window over the main view, never as the main view itself.</summary>
    public bool Inset;

    /// <summary>The camera that is drawn now, or null; in a window shared by players, the one of the seat being
    /// drawn (<see cref="Scene.DrawnSeat"/>).</summary>
    public static CameraView? Current(Scene scene) => Current(scene, scene.Seats > 1 ? scene.DrawnSeat : -1);

    /// <summary>The camera that draws <paramref name="o"/>'s player: in a window shared by players the one of the
    /// object's seat, else the one drawn.</summary>
    public static CameraView? Of(SceneObject o) => Current(o.Scene, o.Scene.Seats > 1 ? o.SeatInTree : -1);

    /// <summary>The camera drawn in seat <paramref name="seat"/>'s part of the window; -1: any seat's.</summary>
    public static CameraView? Current(Scene scene, int seat)
    {
        CameraView? best = null;
        IReadOnlyList<CameraView> cameras = scene.Indexed<CameraView>();
        // by index: a foreach over the interface would box an enumerator every frame
        for (int i = 0; i < cameras.Count; i++)
        {
            CameraView c = cameras[i];
            if (c.IsActive && !c.Inset && (best is null || c.Depth >= best.Depth) && (seat < 0 || c.Owner.SeatInTree == seat))
                best = c;
        }
        return best;
    }

    /// <summary>The active corner-window camera, or null; in a shared window, the drawn seat's.</summary>
    public static CameraView? CurrentInset(Scene scene)
    {
        int seat = scene.Seats > 1 ? scene.DrawnSeat : -1;
        IReadOnlyList<CameraView> cameras = scene.Indexed<CameraView>();
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActive && cameras[i].Inset && (seat < 0 || cameras[i].Owner.SeatInTree == seat))
                return cameras[i];
        }
        return null;
    }

    /// <summary>Where a world point lands on a screen of this size, in pixels from the top-left; null when behind.</summary>
    public Vector2? WorldToScreen(Vector3 world, Vector2 screen)
    {
        Vector3 local = Frame.InverseTransformDirection(world - Frame.Position);
        if (local.Z <= Near * 0.5f)
            return null;
        float f = 1f / MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = screen.X / Math.Max(screen.Y, 1f);
        float nx = local.X / local.Z * f / aspect;
        float ny = local.Y / local.Z * f;
        return new Vector2((nx + 1f) * 0.5f * screen.X, (1f - ny) * 0.5f * screen.Y);
    }
}

/// <summary>The look of the scene's world: sky, fog and the sun.</summary>
public sealed class SceneEnvironment : Component, IIndexedComponent
{
    public Rgba SkyColor = new(120, 170, 230);
    public Rgba HorizonColor = new(200, 220, 240);
    public Rgba FogColor = new(180, 200, 225);
    public float FogDensity = 0.0025f;
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Rgba LightColor = new(255, 244, 225);
    public float Ambient = 0.35f;

    /// <summary>The light is the moon's: a night sky with stars, and the moon's disc where the sun's would be.</summary>
    public bool Night;

    public static SceneEnvironment? Of(Scene scene)
    {
        IReadOnlyList<SceneEnvironment> all = scene.Indexed<SceneEnvironment>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActive)
                return all[i];
        }
        return null;
    }
}
