/*
 * Checks the shapes of the enemy aircraft and turrets, and the wrecks they leave. Sizes come from
 * the mesh vertices through Bounds, while sharing is checked by reference against the meshes held
 * in EnemyModels. Tests that need live objects spawn them in the callback given to Arena.Start and
 * keep them in a captured variable; where behaviour matters they run a frame or two before reading
 * anything. The other tests compare the static meshes alone.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Assets;
using Zembrak.Game.Scenes;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Content;

public sealed class EnemyModelTests
{
    /// <summary>
    /// Starts from inverted extremes so that the first vertex sets both corners. The result is in
    /// the mesh's own coordinates, without the object's position or rotation, and a mesh with no
    /// vertices would return the inverted extremes.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(MeshData mesh)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>
    /// Looks for the hull under "Airframe" first, then directly under the object. If neither has
    /// one, the second lookup throws and the test fails there.
    /// </summary>
    private static MeshData HullOf(SceneObject o) =>
        o.FindChild("Airframe")?.FindChild("Hull")?.GetComponent<ModelRenderer>()?.Mesh
        ?? o.FindChild("Hull")!.GetComponent<ModelRenderer>()!.Mesh!;

    public static TheoryData<string, float, float> Kinds => new()
    {
        // what each airframe must fill: its colliders' span and length
        { "fighter", 9.4f, 8f },
        { "gunship", 13f, 10.5f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindIsOneSharedSymmetricAirframe_TheSizeOfItsColliders_WithItsEngines(string kind,
        float span, float length)
    {
        var planes = new List<SceneObject>();
        Arena arena = Arena.Start(scene =>
        {
            for (int i = 0; i < 2; i++)
                planes.Add(scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Table[kind], missiles: false),
                    new Vector3(40f * i, 300f, 0f),
                    Quaternion.Identity));
        });
        arena.Frames(2);

        MeshData hull = HullOf(planes[0]);
        // Same reference, not just equal content: two aircraft of a kind must draw one mesh.
        Assert.Same(hull, HullOf(planes[1]));
        Assert.NotNull(hull.Colors);
        (Vector3 min, Vector3 max) = Bounds(hull);
        // The left and right tips must be equally far from the centre line, to two decimals.
        Assert.Equal(-min.X, max.X, 2);
        // For the fighter this allows a span of 8.46 to 9.87 and a length of 7.6 to 8.96, so the
        // visible hull stays close to what can be hit.
        Assert.InRange(max.X - min.X, span * 0.9f, span * 1.05f);
        Assert.InRange(max.Z - min.Z, length * 0.95f, length * 1.12f);
        var glows = new List<ModelRenderer>();
        planes[0].GetComponentsInChildren(glows);
        Assert.Contains(glows, r => r.Emissive && r.Owner.Name == "Exhaust");
        var propellers = new List<Spinner>();
        planes[0].GetComponentsInChildren(propellers);
        Assert.Equal(kind == "gunship" ? 2 : 0, propellers.Count);
        // red to the left, green to the right, out at the tips: how a dark airframe shows at night
        SceneObject airframe = planes[0].FindChild("Airframe")!;
        // Local positions, so the plane's place in the arena does not matter. Left is negative X;
        // on the fighter each light must be more than 4.23 from the middle.
        Vector3 red = airframe.FindChild("Nav light L")!.Frame.LocalPosition;
        Vector3 green = airframe.FindChild("Nav light R")!.Frame.LocalPosition;
        Assert.True(red.X < -span * 0.45f && green.X > span * 0.45f);
        // few draws per aircraft: the lit airframe, a nozzle, the propellers; glows go in the sprite batch
        Assert.InRange(glows.Count(r => r.Shape != ShapeKind.Billboard), 1, 3);
    }

    [Fact]
    public void TheTwoKindsDifferInOutline_TheGunshipBroaderLongerAndTaller()
    {
        (Vector3 fMin, Vector3 fMax) = Bounds(EnemyModels.FighterHull);
        (Vector3 gMin, Vector3 gMax) = Bounds(EnemyModels.GunshipHull);
        // The collider sizes above differ by 13 / 9.4 = 1.38 in span and 10.5 / 8 = 1.31 in
        // length, so these factors leave the meshes some room.
        Assert.True(gMax.X - gMin.X > (fMax.X - fMin.X) * 1.25f);
        Assert.True(gMax.Z - gMin.Z > (fMax.Z - fMin.Z) * 1.2f);
        Assert.True(gMax.Y - gMin.Y > (fMax.Y - fMin.Y) * 1.1f);
    }

    /// <summary>
    /// "turret" is handled by the default arm of each switch in the test, so a new name needs its
    /// own arms or it is tested as a turret.
    /// </summary>
    public static TheoryData<string> Wrecks => new() { "fighter", "gunship", "turret" };

    [Theory]
    [MemberData(nameof(Wrecks))]
    public void ADownedEnemyLeavesItsOwnBrokenWreck_WhereItWas_FacingAsItFaced(string what)
    {
        SceneObject unit = null!;
        // Turned about all three axes, so a wreck that kept only the heading would fail. The
        // turret takes the position but not this pose.
        Quaternion pose = MathX.FromEuler(-10f, 130f, 25f);
        Vector3 at = new(20f, 300f, -40f);
        Arena arena = Arena.Start(scene =>
        {
            unit = what switch
            {
                "fighter" => scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Fighter, false), at, pose),
                "gunship" => scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Gunship, false), at, pose),
                _ => EnemyForces.Turret(scene, null, at),
            };
        });
        arena.Frames(1);
        // Read after the frame, because an aircraft may have moved since it was spawned, and
        // before the hit that brings it down.
        Vector3 position = unit.Position;
        Quaternion rotation = unit.Frame.Rotation;
        // One hit of 20 must be enough, and the wreck must exist as soon as the call returns,
        // since no frame runs before the search.
        unit.SendDamage(new DamagePackage(20, null));

        SceneObject wreck = Assert.Single(arena.Tagged(Effects.ParticleTag), o => o.Name == "Wreck");
        Assert.True(Vector3.Distance(position, wreck.Position) < 0.01f);
        Assert.True(MathX.Angle(rotation, wreck.Frame.Rotation) < 0.5f);
        MeshData wrecked = wreck.FindChild("Hull")!.GetComponent<ModelRenderer>()!.Mesh!;
        MeshData intact = what switch
        {
            "fighter" => EnemyModels.FighterHull,
            "gunship" => EnemyModels.GunshipHull,
            _ => EnemyModels.TurretBase,
        };
        Assert.NotSame(intact, wrecked);
        Assert.Same(what switch
        {
            "fighter" => EnemyModels.FighterWreckHull,
            "gunship" => EnemyModels.GunshipWreckHull,
            _ => EnemyModels.TurretWreck,
        }, wrecked);
        var fires = new List<ParticleTrail>();
        wreck.GetComponentsInChildren(fires);
        Assert.NotEmpty(fires);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWreckedAirframeIsTheSamePlaneShortOfAWing(bool fighter)
    {
        MeshData intact = fighter ? EnemyModels.FighterHull : EnemyModels.GunshipHull;
        MeshData wrecked = fighter ? EnemyModels.FighterWreckHull : EnemyModels.GunshipWreckHull;
        (Vector3 iMin, Vector3 iMax) = Bounds(intact);
        (Vector3 wMin, Vector3 wMax) = Bounds(wrecked);
        // one wing whole, the other broken off short; nose to tail as before
        Assert.Equal(iMax.X, wMax.X, 2);
        // The broken wing is the one on negative X. With a half span of 4.7 the stump must end
        // before 3.525.
        Assert.True(-wMin.X < iMax.X * 0.75f, $"the broken wing still reaches {-wMin.X:F1} m");
        Assert.Equal(iMax.Z - iMin.Z, wMax.Z - wMin.Z, 2);
        // Fewer indices mean that triangles are really gone, not just squeezed together.
        Assert.True(wrecked.Indices.Length < intact.Indices.Length);
    }

    [Fact]
    public void ATurretsHeadCarriesItsBarrelsAlongItsAim()
    {
        (Vector3 min, Vector3 max) = Bounds(EnemyModels.TurretHead);
        // the barrels reach out to the muzzle ahead of the head, little behind it
        Assert.InRange(max.Z, 4.5f, 5f);
        Assert.True(-min.Z < 1.5f);
        SceneObject turret = null!;
        Arena.Start(scene => turret = EnemyForces.Turret(scene, null, Vector3.Zero));
        SceneObject head = turret.FindChild("Head")!;
        // The traverse sits on the head, and the housing and muzzle are its children, so they turn
        // with it while the base stays put.
        Assert.NotNull(head.GetComponent<TurretTraverse>());
        Assert.Same(EnemyModels.TurretHead, head.FindChild("Housing")!.GetComponent<ModelRenderer>()!.Mesh);
        Assert.Same(EnemyModels.TurretBase, turret.FindChild("Base")!.GetComponent<ModelRenderer>()!.Mesh);
        // The muzzle must lie about where the barrels end, which the range above puts at 4.5 to 5.
        Assert.Equal(4.6f, head.FindChild("Muzzle")!.Frame.LocalPosition.Z, 2);
    }
}
