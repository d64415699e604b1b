using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>Builds a look as <paramref name="name"/> under <paramref name="parent"/>, its root carrying
/// <paramref name="tag"/>, and returns the root.</summary>
public delegate SceneObject ModelBuilder(Scene scene, SceneObject? parent, string name, string tag);

/// <summary>
/// The looks of the enemy side, nose along +z: the fighter (slim, swept wings, twin canted fins, bubble canopy, one hot
/// jet), the gunship (a fat body on a straight high wing, two propeller engines, gun pods, a twin tail) and the ground
/// turret. Each airframe is one mesh shared by every copy, with its markings in the faces' colours, so an aircraft
/// costs two or three draws whatever its detail. Wrecks are the same airframes broken and burnt.
/// </summary>
public static class EnemyModels
{
    private readonly record struct Paint(Rgba Hull, Rgba Mark, Rgba Trim, Rgba Glass, Rgba Metal);

    // dark hulls stand out against every sky but the night's, where the engines' glow shows them; bright markings
    // tell the kinds apart: red on the fighter, yellow and black on the gunship
    private static readonly Paint fighterPaint = new(new Rgba(86, 96, 90), new Rgba(206, 42, 36), Rgba.White,
        new Rgba(80, 130, 170), new Rgba(58, 60, 64));

    private static readonly Paint gunshipPaint = new(new Rgba(78, 82, 64), new Rgba(236, 188, 36),
        new Rgba(30, 30, 30), new Rgba(90, 140, 170), new Rgba(56, 58, 60));

    private static readonly Rgba jetGlow = new(255, 150, 40);

    private static readonly Rgba concrete = new(128, 126, 118);
    private static readonly Rgba olive = new(82, 88, 60);
    private static readonly Rgba gunMetal = new(50, 52, 56);
    private static readonly Rgba warning = new(220, 60, 40);

    // the colours and points above are used by the meshes below: static fields are set in the order written

    /// <summary>The fighter's nozzle and the gunship's propeller hubs.</summary>
    public static readonly Vector3 FighterNozzle = new(0f, 0f, -4.1f);
    public static readonly Vector3[] GunshipEngines = [new(-3.2f, 0.45f, 2.95f), new(3.2f, 0.45f, 2.95f)];

    /// <summary>The fighter's airframe, and the broken one its wreck falls as.</summary>
    public static readonly MeshData FighterHull = Fighter(fighterPaint, broken: false);
    public static readonly MeshData FighterWreckHull = Fighter(Charred(fighterPaint), broken: true);

    public static readonly MeshData GunshipHull = Gunship(gunshipPaint, broken: false);
    public static readonly MeshData GunshipWreckHull = Gunship(Charred(gunshipPaint), broken: true);

    /// <summary>One three-bladed propeller, spun by <see cref="Spinner"/>.</summary>
    public static readonly MeshData PropellerBlades = Blades();

    public static readonly MeshData TurretBase = TurretFoot(wrecked: false);
    public static readonly MeshData TurretHead = TurretGun(wrecked: false);
    public static readonly MeshData TurretWreck = TurretRuin();

    /// <summary>A torn, bent piece of skin: what an aircraft throws when it goes up.</summary>
    public static readonly MeshData Shard = ShardMesh();

    // ---- the aircraft as scene objects ------------------------------------------------------------------------------

    /// <summary>The airframe models an enemy kind's record may name: a new kind with a new look adds its builder here.
    /// </summary>
    public static IReadOnlyDictionary<string, ModelBuilder> Airframes { get; } = new Dictionary<string, ModelBuilder>
    {
        ["fighter"] = FighterModel,
        ["gunship"] = GunshipModel,
    };

    /// <summary>A fighter under <paramref name="parent"/>: its "Hull" and its glowing "Exhaust".</summary>
    public static SceneObject FighterModel(Scene scene, SceneObject? parent, string name, string tag)
    {
        SceneObject plane = scene.CreateObject(name, parent, tag);
        Hull(scene, plane, FighterHull);
        Exhaust(scene, plane, FighterNozzle - new Vector3(0f, 0f, 0.03f), 0.8f, 2.6f);
        NavLights(scene, plane, new Vector3(4.75f, -0.02f, -1.75f));
        return plane;
    }

    /// <summary>A gunship under <paramref name="parent"/>: its "Hull", two turning propellers and their exhausts.</summary>
    public static SceneObject GunshipModel(Scene scene, SceneObject? parent, string name, string tag)
    {
        SceneObject plane = scene.CreateObject(name, parent, tag);
        Hull(scene, plane, GunshipHull);
        for (int i = 0; i < GunshipEngines.Length; i++)
        {
            SceneObject prop = scene.CreateObject(i == 0 ? "Propeller L" : "Propeller R", plane);
            prop.Frame.LocalPosition = GunshipEngines[i];
            prop.Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = PropellerBlades, Color = Rgba.White });
            prop.Add(new Spinner { Clockwise = i == 1 });
            // a faint warm glow at the back of each nacelle, for the night and for long range
            SceneObject glow = scene.CreateObject("Exhaust", plane);
            glow.Frame.LocalPosition = GunshipEngines[i] with { Z = -1.75f };
            glow.Add(new ModelRenderer
            {
                Shape = ShapeKind.Billboard, Size = new Vector3(1.8f), Color = jetGlow with { A = 150 }, Emissive = true,
            });
        }
        NavLights(scene, plane, new Vector3(6.55f, 1.12f, 0.35f));
        return plane;
    }

    /// <summary>A red light at the left wing tip and a green one at the right: sprites, no draws, and what shows
    /// of a dark airframe against the night sky.</summary>
    private static void NavLights(Scene scene, SceneObject plane, Vector3 rightTip)
    {
        foreach ((string name, Vector3 at, Rgba color) in new[]
                 {
                     ("Nav light L", rightTip with { X = -rightTip.X }, new Rgba(255, 50, 40, 220)),
                     ("Nav light R", rightTip, new Rgba(60, 255, 110, 220)),
                 })
        {
            SceneObject light = scene.CreateObject(name, plane);
            light.Frame.LocalPosition = at;
            light.Add(new ModelRenderer
            {
                Shape = ShapeKind.Billboard, Size = new Vector3(1.6f), Color = color, Emissive = true,
            });
        }
    }

    private static void Hull(Scene scene, SceneObject plane, MeshData mesh) =>
        scene.CreateObject("Hull", plane).Add(new ModelRenderer
        {
            Shape = ShapeKind.Mesh, Mesh = mesh, Color = Rgba.White,
        });

    /// <summary>A hot nozzle: a lit-up disc in the tail and a glow round it that carries to combat range.</summary>
    private static void Exhaust(Scene scene, SceneObject plane, Vector3 at, float diameter, float glow)
    {
        SceneObject exhaust = scene.CreateObject("Exhaust", plane);
        exhaust.Frame.LocalPosition = at;
        exhaust.Add(new ModelRenderer
        {
            Shape = ShapeKind.Cylinder, Size = new Vector3(diameter, 0.08f, diameter), Color = new Rgba(255, 200, 90),
            Emissive = true, Rotation = MathX.FromEuler(90f, 0f, 0f),
        });
        exhaust.Add(new ModelRenderer
        {
            Shape = ShapeKind.Billboard, Size = new Vector3(glow), Color = jetGlow with { A = 190 }, Emissive = true,
            Offset = new Vector3(0f, 0f, -0.4f),
        });
    }

    // ---- the fighter --------------------------------------------------------------------------------------------

    private static MeshData Fighter(Paint p, bool broken)
    {
        var kit = new MeshKit();
        // fuselage from the nozzle to the needle nose, a marking band behind the canopy
        kit.Lathe(0f, 0f,
            [-4.1f, -3.4f, -1.6f, 0.2f, 0.5f, 2.3f, 3.4f, 4.4f],
            [0.46f, 0.56f, 0.62f, 0.62f, 0.61f, 0.5f, 0.3f, 0f],
            [0.46f, 0.56f, 0.64f, 0.68f, 0.68f, 0.56f, 0.32f, 0f],
            [p.Metal, p.Hull, p.Hull, p.Mark, p.Hull, p.Hull, p.Mark]);
        // bubble canopy
        kit.Lathe(0f, 0.48f,
            [0.7f, 1.2f, 2.2f, 3.1f],
            [0.05f, 0.32f, 0.34f, 0f],
            [0.05f, 0.36f, 0.34f, 0f],
            [p.Glass, p.Glass, p.Glass], sides: 6);

        // one side, mirrored: what the wreck keeps of both sides first, then what it has lost on one
        int side = kit.Triangles;
        kit.Box(new Vector3(0.68f, -0.12f, 0.6f), new Vector3(0.34f, 0.6f, 1.8f), p.Metal);
        var wing = new Wing(new Vector3(0.5f, -0.18f, 0f), 1.5f, -1.7f, new Vector3(4.7f, -0.02f, 0f), -1.1f, -2.3f,
            0.24f, 0.08f);
        wing.Panel(kit, 0f, 0.38f, p.Hull);
        kit.Surface(new Vector3(0.35f, 0f, 0f), -2.7f, -3.9f, new Vector3(2.1f, 0.05f, 0f), -3.5f, -4.1f, 0.16f,
            0.06f, p.Hull);
        int kept = kit.Triangles;
        // swept wing with a red tip and a roundel; the canted fin with a red top
        wing.Panel(kit, 0.38f, 0.82f, p.Hull);
        wing.Panel(kit, 0.82f, 1f, p.Mark);
        Roundel(kit, wing, 0.57f, p.Trim, p.Mark);
        var fin = new Wing(new Vector3(0.42f, 0.45f, 0f), -2.2f, -3.9f, new Vector3(0.95f, 2f, 0f), -3.5f, -4.2f,
            0.16f, 0.07f);
        fin.Panel(kit, 0f, 0.75f, p.Hull);
        fin.Panel(kit, 0.75f, 1f, p.Mark);
        // the wreck has lost its left wing outboard of the root and its left fin
        kit.MirrorX(side, broken ? kept : -1);
        return kit.Build();
    }

    // ---- the gunship --------------------------------------------------------------------------------------------

    private static MeshData Gunship(Paint p, bool broken)
    {
        var kit = new MeshKit();
        // a deep body, a yellow nose with a glazed cockpit on top
        kit.Lathe(0f, 0f,
            [-5.2f, -3.6f, -1f, 2.6f, 4.2f, 5f, 5.5f],
            [0.35f, 0.72f, 0.95f, 0.95f, 0.8f, 0.55f, 0f],
            [0.45f, 0.85f, 1.1f, 1.1f, 0.9f, 0.6f, 0f],
            [p.Hull, p.Hull, p.Hull, p.Mark, p.Mark, p.Mark]);
        kit.Lathe(0f, 0.62f,
            [2.7f, 3.3f, 4.2f, 4.8f],
            [0.1f, 0.62f, 0.6f, 0f],
            [0.1f, 0.42f, 0.36f, 0f],
            [p.Glass, p.Glass, p.Glass], sides: 6);
        // the hump that carries the wing
        kit.Box(new Vector3(0f, 0.95f, 0.4f), new Vector3(1.1f, 0.4f, 3.2f), p.Hull);

        int side = kit.Triangles;
        // a gun pod under the body's side, three barrels out of its nose
        kit.Lathe(1.05f, -0.85f, [0.2f, 0.8f, 2.6f, 3.2f], [0.2f, 0.32f, 0.32f, 0.2f], [0.2f, 0.32f, 0.32f, 0.2f],
            [p.Metal, p.Metal, p.Metal], sides: 6);
        for (int b = 0; b < 3; b++)
        {
            float a = MathF.Tau * b / 3f;
            kit.Box(new Vector3(1.05f + MathF.Cos(a) * 0.12f, -0.85f + MathF.Sin(a) * 0.12f, 3.65f),
                new Vector3(0.08f, 0.08f, 0.9f), p.Trim);
        }
        // the straight high wing as far as the engine, the engine slung below it, its spinner in front
        var wing = new Wing(new Vector3(0.6f, 1.02f, 0f), 1.7f, -0.9f, new Vector3(6.5f, 1.12f, 0f), 1.1f, -0.4f,
            0.34f, 0.14f);
        wing.Panel(kit, 0f, 0.55f, p.Hull);
        float ex = GunshipEngines[1].X, ey = GunshipEngines[1].Y;
        kit.Lathe(ex, ey,
            [-1.8f, -0.9f, 1.9f, 2.6f, 3.3f],
            [0.3f, 0.5f, 0.55f, 0.5f, 0f],
            [0.3f, 0.55f, 0.62f, 0.52f, 0f],
            [p.Metal, p.Hull, p.Hull, p.Mark]);
        // the twin tail: a tailplane out to a yellow-topped fin
        kit.Surface(new Vector3(0f, 0.5f, 0f), -3.7f, -5.1f, new Vector3(2.6f, 0.55f, 0f), -4.3f, -5.2f, 0.2f, 0.14f,
            p.Hull);
        var fin = new Wing(new Vector3(2.6f, 0.3f, 0f), -3.8f, -5.3f, new Vector3(2.6f, 2.4f, 0f), -4.6f, -5.4f,
            0.22f, 0.12f);
        fin.Panel(kit, 0f, 0.7f, p.Hull);
        fin.Panel(kit, 0.7f, 1f, p.Mark);
        int kept = kit.Triangles;
        // the outer wing with hazard stripes at the tip and a roundel
        wing.Panel(kit, 0.55f, 0.8f, p.Hull);
        for (int s = 0; s < 4; s++)
            wing.Panel(kit, 0.8f + s * 0.05f, 0.85f + s * 0.05f, s % 2 == 0 ? p.Mark : p.Trim);
        Roundel(kit, wing, 0.64f, p.Mark, p.Trim);
        // the wreck's left wing has broken off outboard of the engine
        kit.MirrorX(side, broken ? kept : -1);
        return kit.Build();
    }

    // ---- the turret ---------------------------------------------------------------------------------------------

    /// <summary>The emplacement: an eight-sided concrete pad, a low sandbag wall and the pedestal the head turns on.</summary>
    private static MeshData TurretFoot(bool wrecked)
    {
        // the round pieces are turned along z, then stood up
        var round = new MeshKit();
        round.Lathe(0f, 0f, [0f, 0.5f], [3f, 2.8f], [3f, 2.8f], [concrete]);
        round.Lathe(0f, 0f, [0.5f, 1.7f], [0.9f, 0.8f], [0.9f, 0.8f], [olive]);
        var kit = new MeshKit();
        for (int i = 0; i < 8; i++)
        {
            if (wrecked && i % 3 == 0)
                continue;
            float a = MathF.Tau * (i + 0.5f) / 8f;
            kit.Box(new Vector3(MathF.Cos(a) * 2.35f, 0.8f, MathF.Sin(a) * 2.35f), new Vector3(1.5f, 0.6f, 0.6f),
                new Rgba(150, 136, 100));
        }
        return Merge(Transformed(round.Build(), Matrix4x4.CreateRotationX(-MathF.PI / 2f)), kit.Build());
    }

    /// <summary>The head: a rounded cupola with a red band and two long barrels, aimed as one along +z.</summary>
    private static MeshData TurretGun(bool wrecked)
    {
        var kit = new MeshKit();
        Rgba body = wrecked ? Char(olive) : olive;
        kit.Lathe(0f, 0f,
            [-1.3f, -1f, 0.6f, 1.2f, 1.4f],
            [0.8f, 1.25f, 1.25f, 0.95f, 0f],
            [0.75f, 1.05f, 1.05f, 0.8f, 0f],
            [body, body, wrecked ? body : warning, body]);
        kit.Box(new Vector3(0f, -0.95f, 0f), new Vector3(1.6f, 0.5f, 1.6f), gunMetal);
        foreach (float x in new[] { -0.42f, 0.42f })
        {
            float length = wrecked ? 1.4f : 3.6f;
            kit.Lathe(x, 0.2f, [1f, 1.6f, 1f + length], [0.2f, 0.14f, 0.12f], [0.2f, 0.14f, 0.12f],
                [gunMetal, gunMetal], sides: 6);
            if (!wrecked)
                kit.Lathe(x, 0.2f, [4.4f, 4.8f], [0.17f, 0.17f], [0.17f, 0.17f], [gunMetal], sides: 6);
        }
        return kit.Build();
    }

    /// <summary>What a turret leaves: the pad with a broken wall and its head knocked off, burnt.</summary>
    private static MeshData TurretRuin()
    {
        MeshData foot = TurretFoot(wrecked: true);
        MeshData head = TurretGun(wrecked: true);
        // the head lies tipped over on the pad
        Matrix4x4 fallen = Matrix4x4.CreateFromQuaternion(MathX.FromEuler(-35f, 30f, 70f)) *
                           Matrix4x4.CreateTranslation(0.8f, 2f, -0.6f);
        return Merge(Tinted(foot, new Rgba(120, 110, 100)), Transformed(head, fallen));
    }

    // ---- small pieces ------------------------------------------------------------------------------------------

    private static MeshData Blades()
    {
        var kit = new MeshKit();
        Rgba blade = new(40, 40, 42);
        for (int b = 0; b < 3; b++)
        {
            float a = MathF.Tau * b / 3f;
            Vector3 along = new(MathF.Cos(a), MathF.Sin(a), 0f);
            Vector3 side = new(-along.Y, along.X, 0f);
            Vector3 inner = along * 0.15f, outer = along * 1.7f;
            Vector3 w0 = side * 0.16f, w1 = side * 0.09f;
            Vector3 t = new(0f, 0f, 0.05f);
            kit.Block(
            [
                inner - w0 - t, outer - w1 - t, outer + w1 - t, inner + w0 - t,
                inner - w0 + t, outer - w1 + t, outer + w1 + t, inner + w0 + t,
            ], blade);
        }
        return kit.Build();
    }

    private static MeshData ShardMesh()
    {
        var kit = new MeshKit();
        // a bent plate: two panels meeting at a crease, one face painted, the rest burnt metal
        Rgba burnt = new(52, 48, 44), skin = new(110, 116, 112), torn = new(150, 150, 150);
        kit.Block(
        [
            new(-0.4f, -0.03f, -0.3f), new(0.05f, -0.03f, -0.35f), new(0.02f, -0.03f, 0.3f), new(-0.3f, -0.03f, 0.22f),
            new(-0.4f, 0.03f, -0.3f), new(0.05f, 0.03f, -0.35f), new(0.02f, 0.03f, 0.3f), new(-0.3f, 0.03f, 0.22f),
        ], skin);
        kit.Block(
        [
            new(0.02f, -0.03f, -0.35f), new(0.45f, 0.12f, -0.18f), new(0.38f, 0.16f, 0.28f), new(0f, -0.03f, 0.3f),
            new(0.02f, 0.03f, -0.35f), new(0.45f, 0.18f, -0.18f), new(0.38f, 0.22f, 0.28f), new(0f, 0.03f, 0.3f),
        ], burnt);
        kit.Box(new Vector3(-0.15f, 0.04f, 0f), new Vector3(0.08f, 0.05f, 0.5f), torn);
        return kit.Build();
    }

    // ---- helpers --------------------------------------------------------------------------------------------

    /// <summary>A wing or fin from root to tip, laid down in spanwise panels so each stripe is its own colour.</summary>
    private readonly record struct Wing(Vector3 Root, float RootFront, float RootBack, Vector3 Tip, float TipFront,
                                        float TipBack, float RootThickness, float TipThickness)
    {
        public Vector3 At(float f) => Vector3.Lerp(Root, Tip, f);

        public float Thickness(float f) => Lerp(RootThickness, TipThickness, f);

        public float MidChord(float f) => (Lerp(RootFront, TipFront, f) + Lerp(RootBack, TipBack, f)) * 0.5f;

        /// <summary>The panel between two fractions of the span.</summary>
        public void Panel(MeshKit kit, float from, float to, Rgba color) =>
            kit.Surface(At(from), Lerp(RootFront, TipFront, from), Lerp(RootBack, TipBack, from), At(to),
                Lerp(RootFront, TipFront, to), Lerp(RootBack, TipBack, to), Thickness(from), Thickness(to), color);
    }

    /// <summary>A two-ring roundel above and below a wing at a fraction of its span, standing clear of its skin.</summary>
    private static void Roundel(MeshKit kit, Wing wing, float f, Rgba outer, Rgba inner)
    {
        Vector3 at = wing.At(f) with { Z = wing.MidChord(f) };
        float clear = wing.Thickness(f) * 0.5f + 0.06f;
        float radius = MathF.Min(0.6f, MathF.Abs(Lerp(wing.RootFront - wing.RootBack, wing.TipFront - wing.TipBack, f))
            * 0.32f);
        foreach (float up in new[] { 1f, -1f })
        {
            kit.Disc(at + new Vector3(0f, clear * up, 0f), Vector3.UnitY * up, radius, outer);
            kit.Disc(at + new Vector3(0f, (clear + 0.03f) * up, 0f), Vector3.UnitY * up, radius * 0.55f, inner);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Paint Charred(Paint p) =>
        new(Char(p.Hull), Char(p.Mark), Char(p.Trim), new Rgba(30, 28, 26), Char(p.Metal));

    /// <summary>Burnt: most of the colour gone to soot, a little of the paint still showing.</summary>
    private static Rgba Char(Rgba c) =>
        new((byte)(28 + c.R * 0.3f), (byte)(25 + c.G * 0.26f), (byte)(22 + c.B * 0.24f));

    private static MeshData Transformed(MeshData m, Matrix4x4 t)
    {
        var v = new Vector3[m.Vertices.Length];
        var n = new Vector3[m.Normals.Length];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Transform(m.Vertices[i], t);
            n[i] = Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], t));
        }
        return new MeshData(v, n, (int[])m.Indices.Clone(), m.Colors is null ? null : (Rgba[])m.Colors.Clone());
    }

    private static MeshData Tinted(MeshData m, Rgba tint)
    {
        var c = new Rgba[m.Vertices.Length];
        for (int i = 0; i < c.Length; i++)
        {
            Rgba o = m.Colors?[i] ?? Rgba.White;
            c[i] = new Rgba((byte)(o.R * tint.R / 255), (byte)(o.G * tint.G / 255), (byte)(o.B * tint.B / 255));
        }
        return new MeshData(m.Vertices, m.Normals, m.Indices, c);
    }

    private static MeshData Merge(MeshData a, MeshData b)
    {
        int k = a.Vertices.Length;
        var indices = new int[a.Indices.Length + b.Indices.Length];
        a.Indices.CopyTo(indices, 0);
        for (int i = 0; i < b.Indices.Length; i++)
            indices[a.Indices.Length + i] = b.Indices[i] + k;
        return new MeshData([.. a.Vertices, .. b.Vertices], [.. a.Normals, .. b.Normals], indices,
            [.. a.Colors ?? [], .. b.Colors ?? []]);
    }
}
