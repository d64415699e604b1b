using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>
/// The five cars' bodywork, each one flat-shaded mesh swept through cross-sections from tail to nose (boot, glass,
/// roof, windscreen, bonnet), with its wheel arches, bumpers, grille and trim added as solids. Built once, shared
/// by every copy of a car in the garage and in play. The meshes sit in the car's own frame: origin at the middle of
/// the body box the colliders use, wheels centred 0.55 m below it, the roof under the cannon at 0.78 m.
/// Budget: at most <see cref="TriangleBudget"/> triangles a car.
/// </summary>
internal static class CarBodies
{
    public const int TriangleBudget = 600;

    private static readonly Rgba glass = new(58, 84, 116);
    private static readonly Rgba trim = new(40, 42, 44);
    private static readonly Rgba chrome = new(196, 200, 208);
    private static readonly Rgba tyre = new(28, 28, 32);
    private static readonly Rgba under = new(24, 24, 26);

    /// <summary>One cross-section: the floor and sill, the widest point of the side, the belt line where the glass
    /// starts, and the roof (which sinks to the belt where there is no cabin).</summary>
    private readonly record struct Station(float Z, float FloorY, float SillW, float BodyW, float MidY, float BeltY,
                                           float RoofW, float RoofY);

    private const int ring_size = 8;

    /// <summary>The bodywork of each car, by car index.</summary>
    public static readonly MeshData[] Shells = [Jeep(), Coupe(), Van(), Pickup(), HoverCar()];

    /// <summary>
    /// The sweep of a car's stations. Bands are coded a letter each: 'p' painted all round, 's' side glass under a
    /// painted roof, 'w' glass on the sides and the top (a windscreen or rear window), 'b' an open bed (dark top).
    /// <paramref name="stripe"/> paints the upper side, for a van's band.
    /// </summary>
    private static void Sweep(MeshKit kit, Station[] stations, string bands, Rgba paint, Rgba? stripe = null)
    {
        var z = new float[stations.Length];
        var rings = new Vector2[stations.Length * ring_size];
        for (int s = 0; s < stations.Length; s++)
        {
            Station t = stations[s];
            z[s] = t.Z;
            // right side from the floor up, then the left side from the roof down
            Span<Vector2> r = rings.AsSpan(s * ring_size, ring_size);
            r[0] = new Vector2(t.SillW, t.FloorY);
            r[1] = new Vector2(t.BodyW, t.MidY);
            r[2] = new Vector2(t.BodyW * 0.96f, t.BeltY);
            r[3] = new Vector2(t.RoofW, t.RoofY);
            for (int k = 0; k < 4; k++)
                r[7 - k] = r[k] with { X = -r[k].X };
        }
        Rgba side = stripe ?? paint;
        kit.Loft(z, rings, ring_size, (band, edge) => (bands[band], edge) switch
        {
            (_, 7) => under,
            (_, 1 or 5) => side,
            ('s' or 'w', 2 or 4) => glass,
            ('w', 3) => glass,
            ('b', 3) => trim,
            _ => paint,
        }, paint, paint);
    }

    /// <summary>A flared arch over each wheel, in three pieces round its top.</summary>
    private static void Arches(MeshKit kit, float wheelZ, float inner, float outer, float lift, Rgba color)
    {
        const float y = -0.55f;
        foreach (float zc in new[] { wheelZ, -wheelZ })
        {
            for (int k = 0; k < 3; k++)
            {
                // three chords round the top of a circle 0.5 m out from the axle, a little above the tyre
                float a0 = MathF.PI * (0.12f + 0.254f * k), a1 = MathF.PI * (0.12f + 0.254f * (k + 1));
                float r0 = 0.5f + lift, r1 = 0.62f + lift;
                Vector3 P(float a, float r, float x) => new(x, y + MathF.Sin(a) * r, zc + MathF.Cos(a) * r);
                kit.Block(
                [
                    P(a0, r0, inner), P(a0, r0, outer), P(a1, r0, outer), P(a1, r0, inner),
                    P(a0, r1, inner), P(a0, r1, outer), P(a1, r1, outer), P(a1, r1, inner),
                ], color);
            }
        }
        kit.MirrorX(kit.Triangles - 72, kit.Triangles);
    }

    private static MeshData Jeep()
    {
        Rgba paint = Models.CarPaint[0];
        var kit = new MeshKit();
        const float f = 2.05f;
        Sweep(kit,
        [
            new(-f, -0.6f, 0.95f, 1f, -0.3f, 0.2f, 0.93f, 0.72f),
            new(-f + 0.15f, -0.6f, 0.95f, 1f, -0.3f, 0.2f, 0.93f, 0.74f),
            new(0.45f, -0.6f, 0.95f, 1f, -0.3f, 0.2f, 0.93f, 0.74f),
            new(0.72f, -0.6f, 0.95f, 1f, -0.3f, 0.22f, 0.9f, 0.24f),
            new(f - 0.15f, -0.6f, 0.95f, 1f, -0.3f, 0.16f, 0.9f, 0.18f),
            new(f, -0.55f, 0.92f, 0.97f, -0.3f, 0.06f, 0.86f, 0.08f),
        ], "pswpp", paint);
        Arches(kit, f - 0.8f, 0.9f, 1.16f, 0f, trim);
        // bull bar, grille, rear step, roof rack and the spare wheel on the tailgate
        kit.Box(new Vector3(0f, -0.35f, f + 0.12f), new Vector3(1.8f, 0.3f, 0.14f), chrome);
        kit.Box(new Vector3(0f, 0.02f, f + 0.12f), new Vector3(0.9f, 0.08f, 0.1f), chrome);
        kit.Box(new Vector3(0f, -0.1f, f + 0.02f), new Vector3(0.9f, 0.26f, 0.05f), trim);
        kit.Box(new Vector3(0f, -0.5f, -f - 0.06f), new Vector3(1.9f, 0.16f, 0.14f), trim);
        foreach (float x in new[] { -0.8f, 0.8f })
            kit.Box(new Vector3(x, 0.76f, -0.7f), new Vector3(0.06f, 0.04f, 2.2f), trim);
        kit.Box(new Vector3(0f, 0.76f, -1.3f), new Vector3(1.66f, 0.04f, 0.06f), trim);
        kit.Lathe(0f, 0.1f, [-f - 0.32f, -f - 0.3f, -f - 0.04f, -f - 0.02f], [0.3f, 0.4f, 0.4f, 0.3f],
            [0.3f, 0.4f, 0.4f, 0.3f], [tyre, tyre, tyre, tyre], 10);
        return kit.Build();
    }

    private static MeshData Coupe()
    {
        Rgba paint = Models.CarPaint[1];
        var kit = new MeshKit();
        const float f = 2.25f;
        Sweep(kit,
        [
            new(-f, -0.6f, 0.92f, 1f, -0.45f, -0.22f, 0.9f, -0.2f),
            new(-1.85f, -0.62f, 0.95f, 1.03f, -0.42f, -0.15f, 0.88f, -0.1f),
            new(-1.25f, -0.62f, 0.95f, 1.03f, -0.42f, -0.14f, 0.7f, 0.2f),
            new(-0.15f, -0.62f, 0.95f, 1.02f, -0.42f, -0.14f, 0.72f, 0.24f),
            new(0.55f, -0.62f, 0.95f, 1.02f, -0.42f, -0.16f, 0.86f, -0.12f),
            new(1.9f, -0.62f, 0.95f, 1.02f, -0.44f, -0.24f, 0.8f, -0.22f),
            new(f, -0.58f, 0.85f, 0.92f, -0.46f, -0.34f, 0.7f, -0.33f),
        ], "pwswpp", paint);
        Arches(kit, f - 0.8f, 0.95f, 1.1f, -0.02f, paint);
        Rgba dark = new(30, 30, 34);
        // splitter, side intakes, the rear diffuser and the wing on its posts
        kit.Box(new Vector3(0f, -0.6f, f + 0.05f), new Vector3(2f, 0.05f, 0.3f), dark);
        foreach (float x in new[] { -1.03f, 1.03f })
            kit.Box(new Vector3(x, -0.38f, -0.55f), new Vector3(0.04f, 0.16f, 0.6f), dark);
        kit.Box(new Vector3(0f, -0.52f, -f - 0.04f), new Vector3(1.7f, 0.14f, 0.1f), dark);
        kit.Surface(new Vector3(0f, 0.06f, -f + 0.25f), 0.15f, -0.2f, new Vector3(0.98f, 0.08f, -f + 0.2f), 0.08f,
            -0.22f, 0.05f, 0.04f, dark);
        kit.MirrorX(kit.Triangles - 12);
        foreach (float x in new[] { -0.62f, 0.62f })
            kit.Box(new Vector3(x, -0.06f, -f + 0.25f), new Vector3(0.06f, 0.24f, 0.14f), dark);
        return kit.Build();
    }

    private static MeshData Van()
    {
        Rgba paint = Models.CarPaint[2];
        var kit = new MeshKit();
        const float f = 2.35f;
        Sweep(kit,
        [
            new(-f, -0.6f, 0.97f, 1f, -0.3f, 0.2f, 0.95f, 0.72f),
            new(-f + 0.25f, -0.6f, 0.97f, 1f, -0.3f, 0.2f, 0.95f, 0.74f),
            new(1.1f, -0.6f, 0.97f, 1f, -0.3f, 0.2f, 0.95f, 0.74f),
            new(1.75f, -0.6f, 0.97f, 1f, -0.3f, 0.06f, 0.9f, 0.1f),
            new(f, -0.58f, 0.94f, 0.98f, -0.3f, -0.04f, 0.86f, -0.02f),
        ], "pswp", paint, new Rgba(240, 240, 240));
        Arches(kit, f - 0.8f, 0.95f, 1.08f, 0f, trim);
        kit.Box(new Vector3(0f, -0.5f, f + 0.04f), new Vector3(2.02f, 0.2f, 0.14f), chrome);
        kit.Box(new Vector3(0f, -0.5f, -f - 0.04f), new Vector3(2.02f, 0.2f, 0.14f), chrome);
        kit.Box(new Vector3(0f, -0.2f, f + 0.01f), new Vector3(1f, 0.2f, 0.04f), trim);
        // rear doors' glass and the roof box behind the cannon
        kit.Box(new Vector3(0f, 0.46f, -f - 0.01f), new Vector3(1.5f, 0.4f, 0.03f), glass);
        kit.Box(new Vector3(0f, 0.74f, -1.5f), new Vector3(1.4f, 0.05f, 1.1f), trim);
        return kit.Build();
    }

    private static MeshData Pickup()
    {
        Rgba paint = Models.CarPaint[3];
        var kit = new MeshKit();
        const float f = 2.5f;
        Sweep(kit,
        [
            new(-f, -0.6f, 0.97f, 1f, -0.3f, 0.5f, 0.98f, 0.52f),
            new(-0.42f, -0.6f, 0.97f, 1f, -0.3f, 0.5f, 0.98f, 0.52f),
            new(-0.38f, -0.6f, 0.97f, 1f, -0.3f, 0.2f, 0.92f, 0.74f),
            new(0.95f, -0.6f, 0.97f, 1f, -0.3f, 0.2f, 0.92f, 0.74f),
            new(1.35f, -0.6f, 0.97f, 1f, -0.3f, 0.16f, 0.9f, 0.18f),
            new(f - 0.2f, -0.6f, 0.97f, 1f, -0.3f, 0.1f, 0.9f, 0.12f),
            new(f, -0.56f, 0.94f, 0.97f, -0.3f, -0.02f, 0.86f, 0.0f),
        ], "bpswpp", paint);
        Arches(kit, f - 0.8f, 0.9f, 1.14f, 0f, trim);
        kit.Box(new Vector3(0f, -0.5f, f + 0.04f), new Vector3(2.04f, 0.22f, 0.16f), chrome);
        kit.Box(new Vector3(0f, -0.5f, -f - 0.04f), new Vector3(2.04f, 0.18f, 0.12f), chrome);
        kit.Box(new Vector3(0f, -0.12f, f + 0.01f), new Vector3(1.2f, 0.22f, 0.04f), trim);
        // the light bar's frame on the cab roof
        kit.Box(new Vector3(0f, 0.78f, 1.05f), new Vector3(1.5f, 0.08f, 0.14f), trim);
        return kit.Build();
    }

    private static MeshData HoverCar()
    {
        Rgba paint = Models.CarPaint[4];
        var kit = new MeshKit();
        const float f = 2.4f;
        Sweep(kit,
        [
            new(-f, -0.55f, 0.9f, 1.06f, -0.4f, -0.2f, 0.88f, -0.16f),
            new(0.9f, -0.58f, 0.94f, 1.08f, -0.42f, -0.22f, 0.86f, -0.18f),
            new(f, -0.5f, 0.62f, 0.8f, -0.46f, -0.42f, 0.5f, -0.4f),
        ], "pp", paint);
        // the bubble canopy, the spine behind it, the twin thrusters and the canted fins
        kit.Lathe(0f, -0.18f, [-1.35f, -0.9f, -0.2f, 0.5f, 1f], [0.1f, 0.52f, 0.62f, 0.5f, 0f],
            [0.1f, 0.36f, 0.44f, 0.32f, 0f], [glass, glass, glass, glass], 10);
        Rgba metal = new(150, 156, 166);
        kit.Box(new Vector3(0f, -0.12f, -1.8f), new Vector3(0.3f, 0.12f, 1.1f), metal);
        foreach (float x in new[] { -0.55f, 0.55f })
            kit.Lathe(x, -0.2f, [-f - 0.4f, -f - 0.3f, -f + 0.3f, -f + 0.5f], [0.18f, 0.22f, 0.22f, 0f],
                [0.18f, 0.22f, 0.22f, 0f], [metal, metal, metal], 8);
        kit.Surface(new Vector3(0.8f, -0.18f, -f + 0.5f), 0.35f, -0.4f, new Vector3(0.95f, 0.38f, -f + 0.1f), -0.05f,
            -0.35f, 0.08f, 0.04f, paint);
        kit.MirrorX(kit.Triangles - 12);
        return kit.Build();
    }

    /// <summary>
    /// The arena's aircraft, nose along +z: a white fuselage from the nozzle at z = -4.05 to a blue nose cone at
    /// 5.7, a glazed canopy, swept blue wings 10 m across, a tailplane and a fin.
    /// </summary>
    public static readonly MeshData ArenaJet = Jet();

    private static MeshData Jet()
    {
        Rgba white = new(232, 236, 240), blue = new(40, 96, 196), metal = new(90, 94, 100);
        var kit = new MeshKit();
        kit.Lathe(0f, 0f,
            [-4.05f, -3.6f, -1.5f, 1f, 2.6f, 3.9f, 4.8f, 5.7f],
            [0.45f, 0.55f, 0.68f, 0.7f, 0.62f, 0.45f, 0.25f, 0f],
            [0.45f, 0.58f, 0.66f, 0.66f, 0.6f, 0.42f, 0.24f, 0f],
            [metal, white, white, white, white, blue, blue], 10);
        kit.Lathe(0f, 0.45f, [0.4f, 1f, 2.1f, 3.1f], [0.05f, 0.36f, 0.36f, 0f], [0.05f, 0.42f, 0.36f, 0f],
            [glass, glass, glass], 8);
        int side = kit.Triangles;
        // intake, swept wing with a white tip, tailplane
        kit.Box(new Vector3(0.72f, -0.15f, 1.2f), new Vector3(0.32f, 0.55f, 1.4f), metal);
        kit.Surface(new Vector3(0.55f, -0.12f, 0f), 1.6f, -1.4f, new Vector3(4.2f, -0.02f, 0f), -0.6f, -1.6f, 0.22f,
            0.08f, blue);
        kit.Surface(new Vector3(4.2f, -0.02f, 0f), -0.6f, -1.6f, new Vector3(5f, 0f, 0f), -1.05f, -1.75f, 0.08f,
            0.06f, white);
        kit.Surface(new Vector3(0.4f, 0.05f, 0f), -2.8f, -4f, new Vector3(1.9f, 0.1f, 0f), -3.6f, -4.15f, 0.14f,
            0.06f, white);
        kit.MirrorX(side);
        // the fin, with a blue top
        kit.Surface(new Vector3(0f, 0.5f, 0f), -2.3f, -4f, new Vector3(0f, 1.6f, 0f), -3.4f, -4.2f, 0.16f, 0.1f,
            white);
        kit.Surface(new Vector3(0f, 1.6f, 0f), -3.4f, -4.2f, new Vector3(0f, 2.05f, 0f), -3.75f, -4.35f, 0.1f, 0.06f,
            blue);
        return kit.Build();
    }

    /// <summary>The cars' flight wings, left and right: a tapered, swept surface out from the sill (its root at
    /// the origin, 2.3 m long), in white so the car's paint tints it, with a dark tip.</summary>
    public static readonly MeshData[] FlightWings = [FlightWing(-1f), FlightWing(1f)];

    private static MeshData FlightWing(float sign)
    {
        var kit = new MeshKit();
        kit.Surface(Vector3.Zero, 0.75f, -0.75f, new Vector3(sign * 2f, 0.04f, 0f), 0.1f, -0.65f, 0.08f, 0.05f,
            Rgba.White);
        kit.Surface(new Vector3(sign * 2f, 0.04f, 0f), 0.1f, -0.65f, new Vector3(sign * 2.3f, 0.05f, 0f), -0.1f,
            -0.6f, 0.05f, 0.04f, new Rgba(60, 60, 64));
        return kit.Build();
    }
}
