/*
 * Checks the world's ray and sphere queries against shapes whose faces lie at known coordinates.
 * Each test builds its scene in the callback of Start, keeps the colliders and the PhysicsWorld in
 * locals, and then queries at once, without running a frame, so the colliders must be findable as
 * soon as the scene is loaded. Raycast gives the nearest hit, while RaycastAll and OverlapSphere
 * fill a list the caller owns and return the count. QueryFilter decides whether triggers are seen
 * and which body is passed over.
 */
using System.Numerics;
using Zembrak.Platform.Physics;
using static Zembrak.Platform.Tests.Physics.PhysicsScenes;

namespace Zembrak.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The box spans x 4 to 8, y 0 to 2 and z -1.5 to 1.5, and a row aims at one of its faces. The
    /// last row's direction has length 2, yet the distance must still be in metres: from z = -30 to
    /// the face at -1.5 is 28.5, not half of it.
    /// </summary>
    [Theory]
    // ray origin, direction, expected point, expected normal
    [InlineData(-10f, 1.2f, 0.3f, 1f, 0f, 0f, 4f, 1.2f, 0.3f, -1f, 0f, 0f)]
    [InlineData(10f, 1.1f, -0.2f, -1f, 0f, 0f, 8f, 1.1f, -0.2f, 1f, 0f, 0f)]
    [InlineData(6.2f, 20f, 0.4f, 0f, -1f, 0f, 6.2f, 2f, 0.4f, 0f, 1f, 0f)]
    [InlineData(5.7f, 0.6f, -30f, 0f, 0f, 2f, 5.7f, 0.6f, -1.5f, 0f, 0f, -1f)]
    public void Raycast_ReturnsPointNormalDistanceAndObject(float ox, float oy, float oz, float dx, float dy, float dz,
                                                            float px, float py, float pz, float nx, float ny, float nz)
    {
        // a 4 x 2 x 3 box centred at (6, 1, 0)
        BoxCollider box = null!;
        // The build callback fills these locals before Start returns, hence the null! starting
        // values.
        PhysicsWorld world = null!;
        Start(s =>
        {
            box = StaticBox(s, "wall", new Vector3(6f, 1f, 0f), new Vector3(4f, 2f, 3f), "Hurdles");
            world = PhysicsWorld.Of(s);
        });
        var origin = new Vector3(ox, oy, oz);

        Assert.True(world.Raycast(origin, new Vector3(dx, dy, dz), 100f, out RaycastHit hit));

        var point = new Vector3(px, py, pz);
        Assert.True(Vector3.Distance(point, hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 1e-3f);
        Assert.Same(box, hit.Collider);
        Assert.Equal("Hurdles", hit.Object.Tag);
        // The box was made without a PhysicsBody, so the hit names a collider and an object but no
        // body.
        Assert.Null(hit.Body);
    }

    [Fact]
    public void Raycast_MissesBeyondItsReachAndWhenPointedAway()
    {
        PhysicsWorld world = null!;
        Start(s =>
        {
            StaticBox(s, "wall", new Vector3(6f, 0f, 0f), new Vector3(2f, 2f, 2f));
            world = PhysicsWorld.Of(s);
        });

        // The near face is at x = 6 - 1 = 5, so a reach of 4.9 falls short and 5.1 gets there.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitX, 4.9f, out _));
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 5.1f, out _));
        Assert.False(world.Raycast(Vector3.Zero, -Vector3.UnitX, 100f, out _));
        // A zero direction can't be normalised; the query has to answer with a miss, not with a
        // hit or an exception.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.Zero, 100f, out _));
    }

    [Fact]
    public void Raycast_SkipsTriggersAndTheIgnoredBody_UnlessAsked()
    {
        PhysicsBody shooter = null!;
        BoxCollider sensor = null!, wall = null!;
        PhysicsWorld world = null!;
        Start(s =>
        {
            shooter = Ball(s, "car", Vector3.Zero);
            // Along the ray come the shooter's sphere around the origin, the sensor from x 2.5 to
            // 3.5 and the wall from 7.5 to 8.5. The sensor lies before the wall, so getting the
            // wall proves that it was passed over.
            sensor = StaticBox(s, "sensor", new Vector3(3f, 0f, 0f), Vector3.One, trigger: true);
            wall = StaticBox(s, "wall", new Vector3(8f, 0f, 0f), Vector3.One);
            world = PhysicsWorld.Of(s);
        });

        // from inside the shooter's own sphere, the ray would hit it first
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out RaycastHit own));
        Assert.Same(shooter, own.Body);

        var skipShooter = new QueryFilter(IgnoreBody: shooter);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out RaycastHit past, skipShooter));
        Assert.Same(wall, past.Collider);

        // The with expression keeps IgnoreBody, so the shooter is still passed over and the sensor
        // becomes the nearest hit.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out RaycastHit trigger,
            skipShooter with { IncludeTriggers = true }));
        Assert.Same(sensor, trigger.Collider);
    }

    [Fact]
    public void RaycastAll_ListsEveryHitNearestFirst()
    {
        PhysicsWorld world = null!;
        var walls = new BoxCollider[3];
        Start(s =>
        {
            // The walls are made out of order, so a list in order of creation would fail; the
            // array index is the expected place by distance.
            walls[2] = StaticBox(s, "far", new Vector3(12f, 0f, 0f), Vector3.One);
            walls[0] = StaticBox(s, "near", new Vector3(4f, 0f, 0f), Vector3.One);
            walls[1] = StaticBox(s, "middle", new Vector3(8f, 0f, 0f), Vector3.One);
            // Spans y 4.5 to 5.5, well above the ray at y = 0.1, so it must not be listed.
            StaticBox(s, "aside", new Vector3(8f, 5f, 0f), Vector3.One);
            world = PhysicsWorld.Of(s);
        });
        // The list starts with a stale entry to show that the query empties it first: appending
        // would leave four hits where three are expected.
        var hits = new List<RaycastHit> { default };

        Assert.Equal(3, world.RaycastAll(new Vector3(0f, 0.1f, 0.1f), Vector3.UnitX, 50f, hits));

        Assert.Equal(walls, hits.Select(h => h.Collider));
        Assert.Equal([3.5f, 7.5f, 11.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // With a reach of 10 the wall at 11.5 drops out, leaving those at 3.5 and 7.5.
        Assert.Equal(2, world.RaycastAll(new Vector3(0f, 0.1f, 0.1f), Vector3.UnitX, 10f, hits));
    }

    [Fact]
    public void Raycast_HitsATerrainFromTheFrontOnly()
    {
        PhysicsWorld world = null!;
        MeshCollider terrain = null!;
        Start(s =>
        {
            // A slope rising 0.1 m per metre along x, from -8 to 8. At x = 2.3 its height is 0.1 *
            // 2.3 + 1 = 1.23.
            terrain = Terrain(s, 8, 2f, (x, z) => 0.1f * x + 1f);
            world = PhysicsWorld.Of(s);
        });

        Assert.True(world.Raycast(new Vector3(2.3f, 30f, 1.6f), -Vector3.UnitY, 100f, out RaycastHit hit));

        Assert.Same(terrain, hit.Collider);
        Assert.Equal(1.23f, hit.Point.Y, 1e-3f);
        // The upward normal of y = 0.1x + 1 is (-0.1, 1, 0) before it is brought to unit length:
        // it leans away from the rising side.
        Vector3 slope = Vector3.Normalize(new Vector3(-0.1f, 1f, 0f));
        Assert.True(Vector3.Distance(slope, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // one-sided: from below, the ground is not there
        Assert.False(world.Raycast(new Vector3(2.3f, -30f, 1.6f), Vector3.UnitY, 100f, out _));
    }

    /// <summary>
    /// Runs both queries over the same ray, since they must not differ where a ray meets an edge or
    /// a corner of the mesh. The slanting ray drops 10 m while going 10 m along z, so it lands at
    /// the origin after sqrt(200) = 14.142 m. The box spans x 5 to 7 and z -1 to 1 with its top at
    /// y = 2, so it is hit after 8 m, while the ray at z = 4 goes past it.
    /// </summary>
    [Theory]
    // ray origin and direction; what the first hit is and how far (the ground is a grid of 4 m cells at y = 0, a
    // 2 m box stands on it at x 6): off the grid lines, on a line two triangles share, on a corner six share, down
    // a cell's diagonal, slanting along a grid line, into the box, past it onto the ground
    [InlineData(1.3f, 10f, 2.7f, 0f, -1f, 0f, "terrain", 10f)]
    [InlineData(0f, 10f, 2.7f, 0f, -1f, 0f, "terrain", 10f)]
    [InlineData(4f, 10f, -8f, 0f, -1f, 0f, "terrain", 10f)]
    [InlineData(2f, 10f, 2f, 0f, -1f, 0f, "terrain", 10f)]
    [InlineData(0f, 10f, -10f, 0f, -1f, 1f, "terrain", 14.142136f)]
    [InlineData(6f, 10f, 0.3f, 0f, -1f, 0f, "box", 8f)]
    [InlineData(6f, 10f, 4f, 0f, -1f, 0f, "terrain", 10f)]
    public void RaycastAndRaycastAll_AgreeOnTheFirstHit_OnTheGroundAndOffIt(float ox, float oy, float oz, float dx,
                                                                              float dy, float dz, string first,
                                                                              float distance)
    {
        PhysicsWorld world = null!;
        Start(s =>
        {
            Terrain(s, 10, 4f, (_, _) => 0f);
            StaticBox(s, "box", new Vector3(6f, 1f, 0f), new Vector3(2f, 2f, 2f));
            world = PhysicsWorld.Of(s);
        });
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);
        var hits = new List<RaycastHit>();

        Assert.True(world.Raycast(origin, direction, 100f, out RaycastHit hit));
        Assert.True(world.RaycastAll(origin, direction, 100f, hits) > 0);

        Assert.Equal(first, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Same(hit.Collider, hits[0].Collider);
        Assert.Equal(hit.Distance, hits[0].Distance, 1e-4f);
        // one crossing of the ground is one hit, however many triangles meet where it crosses
        Assert.Single(hits, h => h.Object.Name == "terrain");
    }

    [Theory]
    // radius reaching the box face at distance 3: just short of it, just past it, well past it
    [InlineData(2.95f, false)]
    [InlineData(3.05f, true)]
    [InlineData(6f, true)]
    public void OverlapSphere_FindsWhatIsWithinTheRadius(float radius, bool expectBox)
    {
        PhysicsWorld world = null!;
        BoxCollider box = null!;
        PhysicsBody ball = null!;
        Start(s =>
        {
            // box face at x = 3, ball surface at 2.5 from the centre along z
            box = StaticBox(s, "box", new Vector3(4f, 0f, 0f), new Vector3(2f, 2f, 2f));
            ball = Ball(s, "ball", new Vector3(0f, 0f, -3f), radius: 0.5f);
            ball.UseGravity = false;
            // a corner inside the query sphere's bounding box but outside the sphere
            StaticBox(s, "corner", new Vector3(radius + 0.3f, radius + 0.3f, 0f) * 0.8f, new Vector3(0.2f));
            world = PhysicsWorld.Of(s);
        });
        var found = new List<ColliderBase>();

        world.OverlapSphere(Vector3.Zero, radius, found);

        Assert.Equal(expectBox, found.Contains(box));
        Assert.Contains(ball.GetComponent<SphereCollider>()!, found);
        Assert.DoesNotContain(found, c => c.Owner.Name == "corner");
        // A collider must be listed once at most, even if the search meets it several times.
        Assert.Equal(found.Count, found.Distinct().Count());
    }

    [Fact]
    public void OverlapSphere_ReportsAMeshOnce_AndSkipsTriggersByDefault()
    {
        PhysicsWorld world = null!;
        BoxCollider sensor = null!;
        Start(s =>
        {
            Terrain(s, 10, 1f, (_, _) => 0f);
            sensor = StaticBox(s, "sensor", new Vector3(0f, 1f, 0f), Vector3.One, trigger: true);
            world = PhysicsWorld.Of(s);
        });
        var found = new List<ColliderBase>();

        // The sphere reaches many of the 1 m cells, and a count of 1 shows that their triangles
        // are merged into their one collider.
        Assert.Equal(1, world.OverlapSphere(new Vector3(0.2f, 0.5f, 0.3f), 2f, found));
        Assert.IsType<MeshCollider>(found[0]);

        // The same list is passed again without clearing it. Two entries, the mesh and the sensor,
        // are right only if the query replaces the old contents; appending would give three.
        world.OverlapSphere(new Vector3(0.2f, 0.5f, 0.3f), 2f, found, new QueryFilter(IncludeTriggers: true));
        Assert.Equal(2, found.Count);
        Assert.Contains(sensor, found);
    }
}
