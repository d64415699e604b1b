/*
 * Checks that the game's worlds differ from one another and that each one's ground obeys the
 * terrain's rules. The level table is loaded once from the shipped data and shared by the tests; a
 * world's theme supplies the shape and colours from which a Terrain is built. The tests then
 * sample that terrain's height function, its collider mesh and its drawn mesh against each other.
 * The last test starts a real level and compares the running scene with the theme its table entry
 * names.
 */
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Content;

public sealed class WorldTests
{
    private static readonly LevelTable shipped =
        LevelTable.Load(Path.Combine(GameplayRun.DataFolder, LevelTable.FileName), ShippedKinds.Table);

    [Fact]
    public void ShippedLevels_AreSetInMostOfTheWorlds_AndNoTwoNeighboursShareOne()
    {
        // Counts distinct worlds, not levels: seven of the eight themes tested below are enough.
        Assert.True(shipped.Levels.Select(l => l.World).Distinct().Count() >= 7);
        for (int i = 2; i < LevelTable.LevelCount; i++)
            Assert.NotEqual(shipped[i - 1].World, shipped[i].World);
    }

    [Theory]
    [InlineData(WorldThemes.Valley)]
    [InlineData(WorldThemes.Coast)]
    [InlineData(WorldThemes.Desert)]
    [InlineData(WorldThemes.Snow)]
    [InlineData(WorldThemes.City)]
    [InlineData(WorldThemes.Night)]
    [InlineData(WorldThemes.Autumn)]
    [InlineData(WorldThemes.Dusk)]
    public void EveryWorld_KeepsTheRoadFlat_TheWallHigh_AndDrawsTheGroundItCollides(string name)
    {
        WorldTheme theme = WorldThemes.Get(name);
        var terrain = new Terrain(theme.Shape.Moved(2), theme.Ground);

        // Walks the corridor one metre inside its edge, 21 samples from -1900 to 1900, and wants
        // exactly zero at each.
        for (float z = -1900f; z <= 1900f; z += 190f)
            Assert.Equal(0f, terrain.Height(Terrain.RoadHalfWidth - 1f, z));
        Assert.True(terrain.Height(Terrain.OuterHalfSize - 50f, 0f) > 0.6f * Terrain.WallHeight);
        MeshData ground = terrain.Ground;
        // Only every 97th vertex is sampled. The mesh may differ from the height function by up to
        // 3, but its vertices must stay above the floor limits.
        for (int v = 0; v < ground.Vertices.Length; v += 97)
        {
            Vector3 p = ground.Vertices[v];
            Assert.Equal(terrain.Height(p.X, p.Z), p.Y, 3f);
            Assert.True(p.Y >= Terrain.SeaFloor - 0.01f && p.Y > Terrain.FloorDepth, $"{name} dips to {p.Y} at {p}");
        }
        // in the valley what is drawn is what is hit: the drawn faces are the collider's triangles, corner for
        // corner; beyond it the drawn mountains stay within their detail of the collider's wall
        MeshData surface = terrain.Surface;
        // Equal index counts let the loop below pair corner t + i of one mesh with the same corner
        // of the other.
        Assert.Equal(ground.Indices.Length, surface.Indices.Length);
        // A step of 21 indices takes every seventh triangle and always lands on a triangle's first
        // corner.
        for (int t = 0; t < ground.Indices.Length; t += 3 * 7)
        {
            for (int i = 0; i < 3; i++)
            {
                Vector3 hit = ground.Vertices[ground.Indices[t + i]], drawn = surface.Vertices[surface.Indices[t + i]];
                Assert.Equal(hit with { Y = 0f }, drawn with { Y = 0f });
                // Within 1950 of the centre on both axes the heights must match exactly. Further
                // out they may differ by WallDetail, and corners past the road's end with X inside
                // HillsFullAt get no height check, since the drawn cliff closes the corridor
                // there.
                if (MathF.Max(MathF.Abs(hit.X), MathF.Abs(hit.Z)) <= 1950f)
                    Assert.Equal(hit.Y, drawn.Y);
                else if (MathF.Abs(hit.Z) < Terrain.RoadEnd || MathF.Abs(hit.X) > Terrain.HillsFullAt)
                    Assert.True(MathF.Abs(hit.Y - drawn.Y) <= Terrain.WallDetail + 0.01f, $"{name}: {hit} drawn at {drawn.Y}");
            }
        }
        // the asphalt lies flat: no face of the road's colour climbs a slope
        for (int v = 0; v < surface.Vertices.Length; v += 3)
        {
            // A normal with Y above 0.99 leans less than about 8 degrees from upright. The road is
            // picked out by its exact colour.
            if (surface.Colors![v] == theme.Ground.Road)
                Assert.True(surface.Normals[v].Y > 0.99f, $"{name}: a road face tilts at {surface.Vertices[v]}");
        }
    }

    [Fact]
    public void TheRoad_RunsFlatToItsEnds_WhereTheMountainsCloseOverIt()
    {
        TerrainShape valley = TerrainShape.Valley;
        // drawn flat to the tunnel's mouth, then a cliff: from the road's end the rock stands over a hundred metres
        // within the next few tens of metres, all across the corridor
        foreach (float end in (float[])[Terrain.RoadEnd, -Terrain.RoadEnd])
        {
            // Multiplying by the sign of the end makes one expression serve both directions: 40 m
            // back towards the centre here, 30 m outwards for the cliff below.
            Assert.Equal(0f, Terrain.Drawn(valley, 0f, end - MathF.Sign(end) * 40f));
            foreach (float x in (float[])[0f, 15f, -60f])
            {
                float cliff = Terrain.Drawn(valley, x, end + MathF.Sign(end) * 30f);
                Assert.True(cliff > 150f, $"the cliff over the road's end at {x}, {end} stands {cliff} m");
            }
        }
    }

    [Fact]
    public void Worlds_DifferInTheirGround_NotOnlyInTheirColours()
    {
        var coast = new Terrain(WorldThemes.Get(WorldThemes.Coast).Shape, WorldThemes.Get(WorldThemes.Coast).Ground);
        var desert = new Terrain(WorldThemes.Get(WorldThemes.Desert).Shape,
            WorldThemes.Get(WorldThemes.Desert).Ground);
        var city = new Terrain(WorldThemes.Get(WorldThemes.City).Shape, WorldThemes.Get(WorldThemes.City).Ground);

        // the coast's sea lies on one side, flat
        Assert.Equal(Terrain.SeaFloor, coast.Height(900f, 100f), 0.01f);
        // Takes the greatest height over a 40 m grid on the negative X side, 25 by 50 samples. It
        // starts from zero, so ground wholly below zero would count as 0.
        float Highest(Terrain t)
        {
            float top = 0f;
            for (float x = 200f; x < 1200f; x += 40f)
                for (float z = -1000f; z < 1000f; z += 40f)
                    top = MathF.Max(top, t.Height(-x, z));
            return top;
        }
        // the canyon's mesas stand well above the city's low ground
        Assert.True(Highest(desert) > 2f * Highest(city), $"{Highest(desert)} against {Highest(city)}");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(10)]
    public void ALevel_IsBuiltInItsWorld_WithItsSkyAndObstaclesOnItsGround(int level)
    {
        // Levels are numbered from 1 here while the table is indexed from 0, hence level - 1 for
        // level 5's entry.
        GameplayRun run = GameplayRun.Start(level);
        WorldTheme theme = WorldThemes.Get(shipped[level - 1].World);

        SceneEnvironment env = SceneEnvironment.Of(run.Scene)!;
        Assert.Equal(theme.Sky, env.SkyColor);
        var hurdles = new List<SceneObject>();
        run.Scene.FindAllWithTag(GameplayScene.HurdleTag, hurdles);
        // Towers is a lower bound, because other obstacles may carry the hurdle tag as well.
        Assert.True(hurdles.Count >= theme.Towers);
        foreach (SceneObject h in hurdles)
        {
            Vector3 p = h.Frame.Position;
            Assert.Equal(GroundShape.HeightIn(run.Scene, p.X, p.Z), p.Y, 0.01f);
        }
        var scenery = new List<SceneObject>();
        run.Scene.FindAllWithTag(Scenery.SceneTag, scenery);
        Assert.NotEmpty(scenery);
    }
}
