using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// Draws the current camera's view of every active model renderer: the sky, the opaque shapes, then the
/// see-through ones from far to near. Everything goes through one lit shader and the handedness mirror.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int cull_front = 0;
    private const int cull_back = 1;

    private readonly struct Deferred(ModelRenderer renderer, GpuMesh mesh, Matrix4x4 world, float distance)
    {
        public readonly ModelRenderer Renderer = renderer;
        public readonly GpuMesh Mesh = mesh;
        public readonly Matrix4x4 World = world;
        public readonly float Distance = distance;
    }

    // a delegate made once: sorting with an IComparer makes a new one from it every call
    private static readonly Comparison<Deferred> farthest_first = static (a, b) => b.Distance.CompareTo(a.Distance);

    private static readonly WorldLook default_look = LookOf(new SceneEnvironment());

    private readonly LitShader lit = new();
    private readonly SkyShader sky = new();
    private readonly ShapeLibrary shapes = new();
    private readonly GpuMesh dome = GpuMesh.Upload(ShapeGeometry.SkyDome());
    private readonly MeshCache meshes;
    private readonly List<Deferred> seeThrough = new();
    private readonly SpriteBatch sprites = new();
    private readonly InstanceBatch opaque = new();
    private Material litMaterial;
    private Material skyMaterial;
    private CullFace cull;
    private bool cullKnown;
    private long frame;
    private float pixelsPerRadian;
    private bool depthWrite = true;
    private int mode;
    private Quaternion viewRotation = Quaternion.Identity;
    private RecordedFrame? recording;

    public WorldRenderer(ILog log)
    {
        meshes = new MeshCache(log);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit.Shader;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky.Shader;
    }

    /// <summary>Where the camera was in the last frame drawn (the listener for sounds); null without a camera.</summary>
    public Vector3? Eye { get; private set; }

    /// <summary>The rotation of the camera last drawn from.</summary>
    public Quaternion EyeRotation => viewRotation;

    public int DrawnLastFrame { get; private set; }

    public int CulledLastFrame { get; private set; }

    /// <summary>Draws handed to the library in the last frame: fewer than <see cref="DrawnLastFrame"/> where copies
    /// of one mesh went as one instanced draw.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>What the last frame's sprite batch took, ms: not meshes, so the bare loop has no counterpart.</summary>
    public double SpritesLastFrameMs { get; private set; }

    public int CachedMeshes => meshes.Count;

    /// <summary>When set, every frame's draws are kept in it (for the benchmark's bare loop).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Where the world is seen from instead of the scene's camera (the theatre's cameras); null: the
    /// scene's own.</summary>
    public (Vector3 Eye, Quaternion Rotation)? ViewOverride { get; set; }

    /// <summary>Clears to the sky colour and draws the world; <paramref name="shake"/> is a camera jolt in metres.</summary>
    public void Draw(Scene? scene, Vector2 screen, float shake)
    {
        frame++;
        DrawnLastFrame = 0;
        CulledLastFrame = 0;
        DrawCallsLastFrame = 0;
        SpritesLastFrameMs = 0;
        SceneEnvironment? env = scene is null ? null : FindEnvironment(scene);
        WorldLook look = env is null ? default_look : LookOf(env);
        Raylib.ClearBackground(look.Clear);
        CameraView? camera = scene is null ? null : FindCamera(scene);
        if (scene is null || camera is null)
        {
            Eye = null;
            return;
        }

        Quaternion rotation = camera.Frame.Rotation;
        Vector3 eye = camera.Frame.Position;
        // the theatre looks from a camera of its own; the scene's camera keeps its lens and stays where it is
        if (ViewOverride is (Vector3 at, Quaternion turn))
        {
            eye = at;
            rotation = turn;
        }
        if (shake > 0f)
        {
            float t = frame * 0.9f;
            eye += Vector3.Transform(new Vector3(MathF.Sin(t * 1.7f), MathF.Cos(t * 1.3f), 0f) * shake, rotation);
        }
        Eye = eye;
        viewRotation = rotation;
        DrawView(scene, camera, look, eye, rotation, screen);
    }

    /// <summary>
    /// Starts a frame of a window shared by players: the window is cleared, the counts start again, and each
    /// seat's view is drawn after by <see cref="DrawSeat"/>.
    /// </summary>
    public void BeginSeats(Scene scene)
    {
        frame++;
        DrawnLastFrame = 0;
        CulledLastFrame = 0;
        DrawCallsLastFrame = 0;
        SpritesLastFrameMs = 0;
        SceneEnvironment? env = FindEnvironment(scene);
        Raylib.ClearBackground((env is null ? default_look : LookOf(env)).Clear);
        Eye = null;
    }

    /// <summary>The camera of the seat being drawn (<see cref="Scene.DrawnSeat"/>) drawn straight into its
    /// <paramref name="part"/> of the window (x, y, width, height from the top left); false when the seat has no
    /// camera on. No picture of its own: on a software renderer a picture is finished before the frame goes on, where
    /// the window's own is finished in the swap.</summary>
    public bool DrawSeat(Scene scene, Vector4 part, Vector2 screen, float shake)
    {
        if (CameraView.Current(scene) is not { } camera)
            return false;
        Quaternion rotation = camera.Frame.Rotation;
        Vector3 eye = camera.Frame.Position;
        if (shake > 0f)
        {
            float t = frame * 0.9f;
            eye += Vector3.Transform(new Vector3(MathF.Sin(t * 1.7f), MathF.Cos(t * 1.3f), 0f) * shake, rotation);
        }
        Eye ??= eye;
        SceneEnvironment? env = FindEnvironment(scene);
        WorldLook look = env is null ? default_look : LookOf(env);
        frame++;
        // the part is in the window's units; GL's rectangle is in its pixels (more of them on a high-DPI screen)
        float k = Raylib.GetRenderWidth() / MathF.Max(1f, screen.X);
        DrawView(scene, camera, look, eye, rotation, new Vector2(part.Z, part.W), part * k, Raylib.GetRenderHeight());
        return true;
    }

    /// <summary>The scene's corner-window camera, if one is on, drawn into <paramref name="target"/>; false when none
    /// is. The listener stays the main view's; the frame's counts take in both views.</summary>
    public bool DrawInset(Scene scene, RenderTexture2D target)
    {
        CameraView? camera = CameraView.CurrentInset(scene);
        if (camera is null)
            return false;
        return DrawInto(scene, camera, target, camera.Frame.Position, camera.Frame.Rotation);
    }

    private bool DrawInto(Scene scene, CameraView camera, RenderTexture2D target, Vector3 eye, Quaternion rotation)
    {
        SceneEnvironment? env = FindEnvironment(scene);
        WorldLook look = env is null ? default_look : LookOf(env);
        Quaternion mainRotation = viewRotation;
        Raylib.BeginTextureMode(target);
        try
        {
            Raylib.ClearBackground(look.Clear);
            frame++;
            DrawView(scene, camera, look, eye, rotation, new Vector2(target.Texture.Width, target.Texture.Height));
        }
        finally
        {
            Raylib.EndTextureMode();
            viewRotation = mainRotation;
        }
        return true;
    }

    private void DrawView(Scene scene, CameraView camera, in WorldLook look, Vector3 eye, Quaternion rotation,
                          Vector2 screen, Vector4? viewport = null, int windowHeight = 0)
    {
        viewRotation = rotation;
        float near = float.IsFinite(camera.Near) ? Math.Max(camera.Near, 0.01f) : 0.3f;
        float far = float.IsFinite(camera.Far) ? Math.Max(camera.Far, near + 1f) : 3000f;
        // nothing shows through the fog past where it is opaque: no need to draw it
        far = Math.Max(Math.Min(far, FogOpaqueAt(look.FogDensity * LitShader.FogThinnest)), near + 1f);
        float fov = float.IsFinite(camera.FieldOfView) ? Math.Clamp(camera.FieldOfView, 1f, 179f) : 60f;
        var view = new ViewVolume(eye, rotation, fov, screen.X / Math.Max(screen.Y, 1f), near, far);
        pixelsPerRadian = screen.Y * 0.5f / MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        // a glow is at least 7 pixels across
        sprites.GlowFloor = 3.5f / pixelsPerRadian;

        lit.SetFrame(look, eye);
        lit.ResetMode();
        opaque.Program.SetFrame(look, eye);
        opaque.Program.ResetMode();
        sky.SetFrame(look);
        Rlgl.SetClipPlanes(near, far);
        Camera3D view3d = Handedness.Camera(eye, rotation, fov);
        recording = Recording?.Begin(view3d, look, eye, near, far);
        Raylib.BeginMode3D(view3d);
        if (viewport is Vector4 part)
        {
            // a part of the window (a player's half): its own rectangle (GL's rows count from the bottom) and a
            // projection of its own shape, where the library's takes the whole window's
            Rlgl.Viewport((int)part.X, windowHeight - (int)(part.Y + part.W), (int)part.Z, (int)part.W);
            double top = near * Math.Tan(fov * 0.5 * Math.PI / 180.0), right = top * screen.X / Math.Max(screen.Y, 1f);
            Rlgl.SetMatrixProjection(Raymath.MatrixFrustum(-right, right, -top, top, near, far));
        }
        // after the view: every vertex is mirrored before it is viewed
        Rlgl.Scalef(-1f, 1f, 1f);
        opaque.SetView();
        cullKnown = false;
        try
        {
            DrawRenderers(scene, look, view, eye, near, far);
        }
        finally
        {
            seeThrough.Clear();
            sprites.Clear();
            opaque.Clear();
            recording = null;
            SetDepthWrite(true);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(cull_back);
            Raylib.EndMode3D();
            if (viewport is not null)
                Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            meshes.EndFrame(frame);
        }
    }

    private void DrawSky(in WorldLook look, Vector3 eye, float near, float far)
    {
        // any size between the clip planes shows the same sky; the shader only looks at the direction
        float radius = (near + far) * 0.5f;
        Matrix4x4 m = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        SetCull(CullFace.None);
        SetDepthWrite(false);
        Submit(dome.Mesh, skyMaterial, Handedness.ToLibrary(m), default, sky: true);

        // the sun's disc, a little over a degree across, in front of the sky but behind anything near
        Vector3 toSun = -look.LightDirection;
        if (toSun.Y > -0.1f)
        {
            float distance = radius * 0.9f;
            // the moon shows larger than the sun, as it does to the eye without the sun's glare round it
            float across = look.Night ? 0.06f : 0.045f;
            Matrix4x4 sun = Matrix4x4.CreateScale(distance * across) * Matrix4x4.CreateTranslation(eye + toSun * distance);
            SetMode(LitShader.ModeEmissive);
            Submit(shapes.Sphere.Mesh, litMaterial, Handedness.ToLibrary(sun), look.Sun, sky: false);
        }
        SetDepthWrite(true);
    }

    private void DrawRenderers(Scene scene, in WorldLook look, in ViewVolume view, Vector3 eye, float near, float far)
    {
        IReadOnlyList<ModelRenderer> renderers = scene.Indexed<ModelRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            ModelRenderer r = renderers[i];
            if (!r.IsActive)
                continue;
            if (r.Shape == ShapeKind.Billboard)
            {
                sprites.Add(r, eye, view);
                continue;
            }
            GpuMesh? mesh = MeshFor(r, out Vector3 scale);
            if (mesh is null || mesh.Empty)
                continue;
            Matrix4x4 world = ScaledRows(scale, r.WorldMatrix);
            float largestScale = LargestScale(world);
            if (mesh.Tiles is GpuMesh[] tiles)
            {
                // the terrain: each tile culled on its own
                if (!view.MaySee(Vector3.Transform(mesh.Centre, world), mesh.Radius * largestScale))
                {
                    CulledLastFrame += tiles.Length;
                    continue;
                }
                for (int t = 0; t < tiles.Length; t++)
                    DrawCulled(r, tiles[t], world, largestScale, view, eye, near);
                continue;
            }
            DrawCulled(r, mesh, world, largestScale, view, eye, near);
        }
        DrawOpaque();
        DrawSky(look, eye, near, far);
        if (seeThrough.Count > 0)
        {
            seeThrough.Sort(farthest_first);
            SetDepthWrite(false);
            foreach (Deferred d in seeThrough)
            {
                (int mode, CullFace face) = StateFor(d.Renderer, d.Mesh, d.World);
                DrawOne(d.Mesh, d.World, ColorOf(d.Renderer), mode, face);
            }
            SetDepthWrite(true);
        }
        if (sprites.Count > 0)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            SetCull(CullFace.None);
            SetDepthWrite(false);
            sprites.Draw(look, viewRotation, eye);
            SetDepthWrite(true);
            cullKnown = false;
            DrawnLastFrame++;
            DrawCallsLastFrame += 2;
            SpritesLastFrameMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private void DrawCulled(ModelRenderer r, GpuMesh mesh, in Matrix4x4 world, float largestScale, in ViewVolume view,
                            Vector3 eye, float near)
    {
        if (mesh.Empty)
            return;
        Vector3 centre = Vector3.Transform(mesh.Centre, world);
        float radius = mesh.Radius * largestScale;
        if (!view.MaySee(centre, radius))
        {
            CulledLastFrame++;
            return;
        }
        if (mesh.Coarser is not null)
            mesh = mesh.ForPixels(radius * pixelsPerRadian / Math.Max(Vector3.Distance(centre, eye), near));
        if (r.Color.A < 255)
        {
            seeThrough.Add(new Deferred(r, mesh, world, Vector3.DistanceSquared(centre, eye)));
            return;
        }
        (int mode, CullFace face) = StateFor(r, mesh, world);
        opaque.Add(mesh, world, ColorOf(r), mode, face);
    }

    /// <summary>The opaque draws of the frame, by state and mesh: runs of one mesh as one instanced draw each.</summary>
    private void DrawOpaque()
    {
        if (opaque.Count == 0)
            return;
        opaque.Sort();
        opaque.Upload();
        ReadOnlySpan<InstanceBatch.Draw> draws = opaque.Sorted;
        int start = 0;
        while (start < draws.Length)
        {
            int end = start + 1;
            while (end < draws.Length && draws[end].Key == draws[start].Key)
                end++;
            if (end - start >= InstanceBatch.InstanceFrom)
            {
                SetCull(draws[start].Cull);
                opaque.DrawRun(start, end - start);
                DrawCallsLastFrame++;
                DrawnLastFrame += end - start;
                for (int i = start; i < end; i++)
                    Record(draws[i].Mesh.Mesh, Handedness.ToLibrary(draws[i].World), draws[i].Color, draws[i].Mode, sky: false);
            }
            else
            {
                for (int i = start; i < end; i++)
                    DrawOne(draws[i].Mesh, draws[i].World, draws[i].Color, draws[i].Mode, draws[i].Cull);
            }
            start = end;
        }
    }
    private GpuMesh? MeshFor(ModelRenderer r, out Vector3 scale)
    {
        Vector3 size = r.Size;
        switch (r.Shape)
        {
            case ShapeKind.Capsule:
            {
                float diameter = (MathF.Abs(size.X) + MathF.Abs(size.Z)) * 0.5f;
                float ratio = diameter > 1e-4f ? MathF.Abs(size.Y) / diameter : 1f;
                GpuMesh capsule = shapes.Capsule(ratio, out float built);
                scale = Safe(new Vector3(size.X, size.Y / built, size.Z));
                return capsule;
            }
            case ShapeKind.Plane:
                scale = Safe(new Vector3(size.X, 1f, size.Z));
                return shapes.For(ShapeKind.Plane);
            case ShapeKind.Mesh:
                scale = Safe(size);
                return r.Mesh is null ? null : meshes.Get(r.Mesh, frame);
            default:
                scale = Safe(size);
                return shapes.For(r.Shape);
        }
    }

    private static (int Mode, CullFace Cull) StateFor(ModelRenderer r, GpuMesh mesh, in Matrix4x4 world) =>
        (r.Emissive ? LitShader.ModeEmissive : mesh.Winding == Winding.Mixed ? LitShader.ModeTwoSided : LitShader.ModeLit,
            Handedness.FaceToCull(mesh.Winding, world.GetDeterminant() < 0f));

    private static Color ColorOf(ModelRenderer r) => new(r.Color.R, r.Color.G, r.Color.B, r.Color.A);

    private void DrawOne(GpuMesh mesh, in Matrix4x4 world, Color color, int drawMode, CullFace face)
    {
        SetCull(face);
        SetMode(drawMode);
        Submit(mesh.Mesh, litMaterial, Handedness.ToLibrary(world), color, sky: false);
        DrawnLastFrame++;
    }

    private void SetMode(int value)
    {
        mode = value;
        lit.SetMode(value);
    }

    private void SetDepthWrite(bool on)
    {
        depthWrite = on;
        if (on)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
    }

    private void Submit(Mesh mesh, Material material, in Matrix4x4 transform, Color color, bool sky)
    {
        if (!sky)
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        Raylib.DrawMesh(mesh, material, transform);
        DrawCallsLastFrame++;
        Record(mesh, transform, color, mode, sky);
    }

    // the bare loop draws every copy on its own, as a plain program would
    private void Record(Mesh mesh, in Matrix4x4 transform, Color color, int drawMode, bool sky) =>
        recording?.Draws.Add(new RecordedDraw
        {
            Mesh = mesh, Transform = transform, Color = color, Mode = drawMode, Cull = cullKnown ? cull : CullFace.Back,
            DepthWrite = depthWrite, Sky = sky,
        });

    private void SetCull(CullFace want)
    {
        if (cullKnown && want == cull)
            return;
        if (want == CullFace.None)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(want == CullFace.Front ? cull_front : cull_back);
        }
        cull = want;
        cullKnown = true;
    }

    /// <summary>Where the fog hides everything (less than 1/255 of a colour left), metres; infinity without fog.
    /// </summary>
    public static float FogOpaqueAt(float density) =>
        density > 0f && float.IsFinite(density) ? MathF.Sqrt(MathF.Log(255f)) / density : float.PositiveInfinity;

    // a zero scale would make the normal matrix singular
    private static Vector3 Safe(Vector3 s) => new(Nonzero(s.X), Nonzero(s.Y), Nonzero(s.Z));

    private static float Nonzero(float v) =>
        !float.IsFinite(v) ? 1f : MathF.Abs(v) < 1e-4f ? (v < 0f ? -1e-4f : 1e-4f) : v;

    // a scale matrix times m, written out: the walk does this for every renderer of the scene each frame, and a
    // full product is five times the work
    private static Matrix4x4 ScaledRows(Vector3 s, Matrix4x4 m)
    {
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M14 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M24 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.M34 *= s.Z;
        return m;
    }

    private static float LargestScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    // the same choice as CameraView.Current and SceneEnvironment.Of, walked by index so no enumerator is boxed
    private static CameraView? FindCamera(Scene scene)
    {
        IReadOnlyList<CameraView> cameras = scene.Indexed<CameraView>();
        CameraView? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            CameraView c = cameras[i];
            if (c.IsActive && !c.Inset && (best is null || c.Depth >= best.Depth))
                best = c;
        }
        return best;
    }

    private static SceneEnvironment? FindEnvironment(Scene scene)
    {
        IReadOnlyList<SceneEnvironment> list = scene.Indexed<SceneEnvironment>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsActive)
                return list[i];
        }
        return null;
    }

    private static WorldLook LookOf(SceneEnvironment e) =>
        new(e.SkyColor, e.HorizonColor, e.FogColor, e.FogDensity, e.LightDirection, e.LightColor, e.Ambient, e.Night);

    public void Dispose()
    {
        meshes.Dispose();
        shapes.Dispose();
        sprites.Dispose();
        opaque.Dispose();
        dome.Unload();
        // the materials would unload their shaders too; those are disposed on their own below
        var defaultShader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        litMaterial.Shader = defaultShader;
        skyMaterial.Shader = defaultShader;
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(skyMaterial);
        lit.Dispose();
        sky.Dispose();
    }
}
