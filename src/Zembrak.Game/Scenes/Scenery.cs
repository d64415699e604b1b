using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// What a world's theme puts on its ground: the sky and light, towers and buildings as obstacles (tagged
/// "Hurdles", so they get colliders), trees, cacti and rocks as scenery (tagged "Scene"), and clouds.
/// </summary>
public static class Scenery
{
    public const string SceneTag = Tags.Scenery;

    private static readonly Rgba trunk = new(96, 66, 40);
    private static readonly Rgba window = new(255, 214, 120);
    private static readonly Rgba roof = new(70, 66, 64);

    public static void Environment(Scene scene, WorldTheme theme) =>
        scene.CreateObject("Environment").Add(new SceneEnvironment
        {
            SkyColor = theme.Sky,
            HorizonColor = theme.Horizon,
            FogColor = theme.Fog,
            FogDensity = theme.FogDensity,
            LightDirection = theme.LightDirection,
            LightColor = theme.LightColor,
            Ambient = theme.Ambient,
            Night = theme.Night,
        });

    /// <summary>The road's two ends, where it goes into the mountains: a tunnel mouth at the foot of each cliff.
    /// Only a look: the cliff behind is the ground, and what a car hits there.</summary>
    public static void RoadEnds(Scene scene, SceneObject parent, WorldTheme theme)
    {
        Rgba concrete = Rgba.Lerp(theme.Ground.Rock, new Rgba(190, 190, 184), 0.55f);
        foreach (float end in (ReadOnlySpan<float>)[Terrain.RoadEnd, -Terrain.RoadEnd])
        {
            float dir = MathF.Sign(end);
            SceneObject portal = scene.CreateObject("Tunnel", parent, SceneTag);
            // the face stands where the cliff rises off the road, the rest of it sunk in the rock
            portal.Frame.Position = new Vector3(0f, 0f, dir * (Terrain.RoadEnd - 32f));
            portal.Frame.Rotation = MathX.FromEuler(0f, dir > 0f ? 0f : 180f, 0f);
            Models.Part(scene, portal, "Face", ShapeKind.Box, new Vector3(38f, 17f, 12f), new Vector3(0f, 8.5f, 6f),
                concrete);
            Models.Part(scene, portal, "Lintel", ShapeKind.Box, new Vector3(40f, 2.2f, 13f),
                new Vector3(0f, 17.6f, 5.6f), Rgba.Lerp(concrete, Rgba.Black, 0.2f));
            // the bore: dark, unlit, so it reads as a way in at any hour
            Models.Part(scene, portal, "Bore", ShapeKind.Box, new Vector3(Terrain.RoadHalfWidth * 2f + 1f, 10f, 0.6f),
                new Vector3(0f, 5f, -0.05f), new Rgba(14, 14, 18)).GetComponent<ModelRenderer>()!.Emissive = true;
            for (int side = -1; side <= 1; side += 2)
            {
                Models.Part(scene, portal, "Lamp", ShapeKind.Box, new Vector3(0.8f, 0.5f, 0.3f),
                    new Vector3(side * 9f, 10.8f, -0.2f), window).GetComponent<ModelRenderer>()!.Emissive = true;
            }
        }
    }

    private static readonly Rgba headGlow = new(255, 246, 226, 200);

    /// <summary>A headlight's beam: an open cone from the lamp ahead, a little down, its light fading to nothing
    /// at the far end.</summary>
    private static readonly MeshData beam = Beam();

    /// <summary>At night each car's headlights glow and throw a beam ahead: the player sees where the road goes,
    /// and is seen. Only a look.</summary>
    public static void Headlights(Scene scene, Models.CarModel[] cars)
    {
        foreach (Models.CarModel car in cars)
        {
            foreach (string name in (ReadOnlySpan<string>)["Headlight L", "Headlight R"])
            {
                if (car.Root.FindChild(name) is not { } lamp)
                    continue;
                SceneObject glow = scene.CreateObject("Headlight glow", lamp);
                glow.Frame.LocalPosition = new Vector3(0f, 0f, 0.15f);
                glow.Add(new ModelRenderer
                {
                    Shape = ShapeKind.Billboard, Size = new Vector3(1.3f), Color = headGlow, Emissive = true,
                });
                SceneObject cone = scene.CreateObject("Headlight beam", lamp);
                cone.Add(new ModelRenderer
                {
                    Shape = ShapeKind.Mesh, Mesh = beam, Color = new Rgba(255, 255, 255, 254), Emissive = true,
                });
            }
        }
    }

    private static MeshData Beam()
    {
        const int sides = 10;
        const float length = 24f, drop = 0.05f;
        var vertices = new Vector3[sides * 2];
        var normals = new Vector3[vertices.Length];
        var colors = new Rgba[vertices.Length];
        var indices = new int[sides * 6];
        for (int k = 0; k < sides; k++)
        {
            float a = MathF.Tau * k / sides;
            var round = new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.35f, 0f);
            vertices[k] = round * 0.12f;
            vertices[sides + k] = round * 3f + new Vector3(0f, -length * drop, length);
            normals[k] = normals[sides + k] = Vector3.Normalize(round);
            colors[k] = new Rgba(255, 244, 214, 60);
            colors[sides + k] = new Rgba(255, 244, 214, 0);
            int n = (k + 1) % sides, i = k * 6;
            indices[i] = k;
            indices[i + 1] = n;
            indices[i + 2] = sides + k;
            indices[i + 3] = n;
            indices[i + 4] = sides + n;
            indices[i + 5] = sides + k;
        }
        return new MeshData(vertices, normals, indices, colors);
    }

    /// <summary>Metres between the street lamps along the road in a world with buildings.</summary>
    public const float LampSpacing = 70f;

    /// <summary>In a world with buildings, lamps down both sides of the road, their heads over its edges: lit at
    /// night, a line of lights that shows the road from far off. Only a look, like the trees.</summary>
    public static void StreetLamps(Scene scene, WorldTheme theme)
    {
        if (Array.IndexOf(theme.Scenery, SceneryKind.Buildings) < 0)
            return;
        SceneObject root = scene.CreateObject("Street lamps");
        MeshData mesh = theme.Night ? nightLamp : dayLamp;
        float x = Terrain.RoadHalfWidth + 4f;
        if (theme.Night)
        {
            root.Add(new ModelRenderer
            {
                Shape = ShapeKind.Mesh, Mesh = nightPools, Color = new Rgba(255, 255, 255, 254), Emissive = true,
            });
        }
        for (float z = -Terrain.RoadEnd + 60f; z <= Terrain.RoadEnd - 60f; z += LampSpacing)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // one shared mesh, its arm over the road: the lamps go as one instanced draw
                SceneObject lamp = scene.CreateObject("Street lamp", root, SceneTag);
                lamp.Frame.Position = new Vector3(side * x, 0f, z);
                lamp.Frame.Rotation = MathX.FromEuler(0f, side > 0 ? 0f : 180f, 0f);
                lamp.Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = mesh, Color = Rgba.White });
                if (!theme.Night)
                    continue;
                SceneObject glow = scene.CreateObject("Glow", lamp);
                glow.Frame.LocalPosition = new Vector3(-2.4f, 7.45f, 0f);
                glow.Add(new ModelRenderer
                {
                    Shape = ShapeKind.Billboard, Size = new Vector3(4.5f), Color = window with { A = 130 },
                    Emissive = true,
                });
            }
        }
    }

    /// <summary>The light of every lamp on the road at night, one see-through mesh, so one draw: a pool under each
    /// head, brightest under it and fading to nothing nine metres out.</summary>
    private static MeshData LampPools(float x)
    {
        const int sides = 12;
        const float reach = 9f, lift = 0.07f;
        var vertices = new List<Vector3>();
        var colors = new List<Rgba>();
        var indices = new List<int>();
        Rgba centre = window with { A = 90 }, rim = window with { A = 0 };
        for (float z = -Terrain.RoadEnd + 60f; z <= Terrain.RoadEnd - 60f; z += LampSpacing)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                int c = vertices.Count;
                vertices.Add(new Vector3(side * x, lift, z));
                colors.Add(centre);
                for (int k = 0; k < sides; k++)
                {
                    float a = MathF.Tau * k / sides;
                    vertices.Add(new Vector3(side * x + MathF.Cos(a) * reach * 0.8f, lift, z + MathF.Sin(a) * reach));
                    colors.Add(rim);
                }
                for (int k = 0; k < sides; k++)
                {
                    // wound to face up
                    indices.AddRange([c, c + 1 + (k + 1) % sides, c + 1 + k]);
                }
            }
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new MeshData([.. vertices], normals, [.. indices], [.. colors]);
    }

    private static readonly MeshData nightPools = LampPools(Terrain.RoadHalfWidth + 4f - 2.4f);
    private static readonly MeshData dayLamp = Lamp(new Rgba(200, 204, 208));
    private static readonly MeshData nightLamp = Lamp(window);

    /// <summary>A street lamp on the road's right: its post, the arm out over the road (-x) and the head.</summary>
    private static MeshData Lamp(Rgba head)
    {
        var post = new Rgba(62, 66, 72);
        return new MeshKit()
            .Box(new Vector3(0f, 4f, 0f), new Vector3(0.3f, 8f, 0.3f), post)
            .Box(new Vector3(-1.2f, 7.9f, 0f), new Vector3(2.6f, 0.18f, 0.22f), post)
            .Box(new Vector3(-2.4f, 7.75f, 0f), new Vector3(1.1f, 0.22f, 0.5f), head)
            .Build();
    }

    /// <summary>Towers along the road and across the valley, then the theme's scenery; the same seed gives the same
    /// world.</summary>
    public static void Place(Scene scene, Terrain terrain, WorldTheme theme, int seed)
    {
        var random = new Random(seed);
        int tower = 0;
        float spacing = 3200f / Math.Max(1, theme.Towers / 3);
        for (float z = -1600f; z <= 1600f && tower < theme.Towers; z += spacing)
        {
            float side = tower % 2 == 0 ? -1f : 1f;
            float x = side * (48f + 20f * (float)random.NextDouble());
            Tower(scene, ++tower, terrain, x, z, 38f + 14f * (float)random.NextDouble());
        }
        for (int tries = 0; tower < theme.Towers && tries < 2000; tries++)
        {
            float x = (float)(random.NextDouble() * 2.0 - 1.0) * 1300f;
            float z = (float)(random.NextDouble() * 2.0 - 1.0) * 1500f;
            if (MathF.Abs(x) < 120f || terrain.Height(x, z) < Terrain.SeaFloor + 1f)
                continue;
            Tower(scene, ++tower, terrain, x, z, 45f + 30f * (float)random.NextDouble());
        }

        SceneObject root = scene.CreateObject("Scenery");
        int placed = 0;
        for (int tries = 0; placed < theme.SceneryCount && tries < 5000; tries++)
        {
            SceneryKind kind = theme.Scenery[placed % theme.Scenery.Length];
            // buildings gather near the road, the rest spread over the valley
            float reach = kind == SceneryKind.Buildings ? 700f : 1500f;
            float x = (float)(random.NextDouble() * 2.0 - 1.0) * reach;
            float z = (float)(random.NextDouble() * 2.0 - 1.0) * 1700f;
            float h = terrain.Height(x, z);
            if (MathF.Abs(x) < 40f || h > 90f || h < Terrain.SeaFloor + 1f)
                continue;
            if (kind == SceneryKind.Buildings && (MathF.Abs(x) < 70f || terrain.Normal(x, z).Y < 0.97f))
                continue;
            Rgba colour = theme.SceneryColours[placed % theme.SceneryColours.Length];
            var at = new Vector3(x, h, z);
            float size = (float)random.NextDouble();
            switch (kind)
            {
                case SceneryKind.Firs:
                    Models.Tree(scene, root, at, 9f + 8f * size, colour).Tag = SceneTag;
                    break;
                case SceneryKind.LeafyTrees:
                    LeafyTree(scene, root, at, 8f + 7f * size, colour);
                    break;
                case SceneryKind.Cacti:
                    Cactus(scene, root, at, 5f + 5f * size, colour);
                    break;
                case SceneryKind.Rocks:
                    Rock(scene, root, at, 4f + 10f * size, colour, random);
                    break;
                case SceneryKind.Buildings:
                    Building(scene, placed, at, 10f + 26f * size * size, colour, theme.Night, random);
                    break;
            }
            placed++;
        }
        Clouds(scene, theme, random);
    }

    private static void Tower(Scene scene, int number, Terrain terrain, float x, float z, float height) =>
        Models.Tower(scene, $"Tower {number}", GameplayScene.HurdleTag, new Vector3(x, terrain.Height(x, z), z),
            height);

    /// <summary>A broadleaf: a trunk and a round crown of two blobs.</summary>
    public static SceneObject LeafyTree(Scene scene, SceneObject parent, Vector3 groundPoint, float height, Rgba leaves)
    {
        SceneObject tree = scene.CreateObject("Tree", parent, SceneTag);
        tree.Frame.Position = groundPoint;
        Models.Part(scene, tree, "Trunk", ShapeKind.Cylinder, new Vector3(0.7f, height * 0.5f, 0.7f),
            new Vector3(0f, height * 0.25f, 0f), trunk);
        Models.Part(scene, tree, "Crown", ShapeKind.Sphere, new Vector3(height * 0.62f, height * 0.55f, height * 0.62f),
            new Vector3(0f, height * 0.62f, 0f), leaves);
        Models.Part(scene, tree, "Crown top", ShapeKind.Sphere, new Vector3(height * 0.4f, height * 0.36f, height * 0.4f),
            new Vector3(height * 0.12f, height * 0.88f, -height * 0.08f), Rgba.Lerp(leaves, Rgba.White, 0.12f));
        return tree;
    }

    /// <summary>A saguaro: a trunk and two arms.</summary>
    public static SceneObject Cactus(Scene scene, SceneObject parent, Vector3 groundPoint, float height, Rgba green)
    {
        SceneObject cactus = scene.CreateObject("Cactus", parent, SceneTag);
        cactus.Frame.Position = groundPoint;
        float w = height * 0.16f;
        Models.Part(scene, cactus, "Trunk", ShapeKind.Capsule, new Vector3(w, height, w), new Vector3(0f, height * 0.5f, 0f),
            green);
        Models.Part(scene, cactus, "Left arm", ShapeKind.Capsule, new Vector3(w * 0.8f, height * 0.4f, w * 0.8f),
            new Vector3(-w * 1.3f, height * 0.6f, 0f), green);
        Models.Part(scene, cactus, "Right arm", ShapeKind.Capsule, new Vector3(w * 0.8f, height * 0.32f, w * 0.8f),
            new Vector3(w * 1.3f, height * 0.48f, 0f), green);
        return cactus;
    }

    /// <summary>A boulder: a squashed, turned box half sunk, with a smaller one leaning on it.</summary>
    public static SceneObject Rock(Scene scene, SceneObject parent, Vector3 groundPoint, float size, Rgba colour,
                                   Random random)
    {
        SceneObject rock = scene.CreateObject("Rock", parent, SceneTag);
        rock.Frame.Position = groundPoint;
        rock.Frame.Rotation = MathX.FromEuler(0f, random.Next(0, 360), 0f);
        Models.Part(scene, rock, "Stone", ShapeKind.Box, new Vector3(size, size * 0.6f, size * 0.8f),
            new Vector3(0f, size * 0.15f, 0f), colour).GetComponent<ModelRenderer>()!.Rotation =
            MathX.FromEuler(8f, 20f, 12f);
        Models.Part(scene, rock, "Chip", ShapeKind.Box, new Vector3(size * 0.5f, size * 0.4f, size * 0.5f),
            new Vector3(size * 0.5f, size * 0.1f, size * 0.3f), Rgba.Lerp(colour, Rgba.Black, 0.15f))
            .GetComponent<ModelRenderer>()!.Rotation = MathX.FromEuler(-10f, 40f, 25f);
        return rock;
    }

    /// <summary>A block of flats: walls, a roof, rows of windows that glow at night. It is an obstacle.</summary>
    public static SceneObject Building(Scene scene, int number, Vector3 groundPoint, float height, Rgba walls,
                                       bool night, Random random)
    {
        SceneObject building = scene.CreateObject($"Building {number}", null, GameplayScene.HurdleTag);
        building.Frame.Position = groundPoint;
        building.Frame.Rotation = MathX.FromEuler(0f, random.Next(0, 4) * 90f + random.Next(-10, 11), 0f);
        float w = 10f + 10f * (float)random.NextDouble(), d = 10f + 8f * (float)random.NextDouble();
        // sunk a little, so a slope does not show under a corner
        Models.Part(scene, building, "Walls", ShapeKind.Box, new Vector3(w, height + 2f, d),
            new Vector3(0f, height * 0.5f - 1f, 0f), walls);
        Models.Part(scene, building, "Roof", ShapeKind.Box, new Vector3(w * 0.5f, 2f, d * 0.5f),
            new Vector3(0f, height + 1f, 0f), roof);
        // the windows: a pane for each room on every face, lit at night. The part keeps the size of the box that
        // is its share of the building's collider; the panes are drawn in that box's frame
        SceneObject glass = scene.CreateObject("Windows", building);
        glass.Frame.LocalPosition = new Vector3(0f, height * 0.55f, 0f);
        var box = new Vector3(w + 0.2f, height * 0.7f, d * 0.6f);
        glass.Add(new ModelRenderer
        {
            Shape = ShapeKind.Mesh, Size = box, Mesh = Facades.Windows(w, d, height * 0.7f, box, number, night),
            Color = Rgba.White, Emissive = night,
        });
        return building;
    }

    /// <summary>Flat, soft clouds high over the valley; see-through, so they are drawn after the ground.</summary>
    private static void Clouds(Scene scene, WorldTheme theme, Random random)
    {
        SceneObject root = scene.CreateObject("Clouds");
        Rgba white = theme.Night ? new Rgba(46, 52, 80, 140) : Rgba.Lerp(Rgba.White, theme.Horizon, 0.35f) with
        {
            A = 170,
        };
        for (int i = 0; i < 14; i++)
        {
            var centre = new Vector3((float)(random.NextDouble() * 2.0 - 1.0) * 2000f,
                420f + 200f * (float)random.NextDouble(), (float)(random.NextDouble() * 2.0 - 1.0) * 2000f);
            SceneObject cloud = scene.CreateObject("Cloud", root);
            cloud.Frame.Position = centre;
            int puffs = 3 + random.Next(0, 3);
            for (int p = 0; p < puffs; p++)
            {
                float s = 60f + 80f * (float)random.NextDouble();
                // lit from the sun above, a cloud would show its dark underside: it glows instead
                Models.Part(scene, cloud, "Puff", ShapeKind.Sphere, new Vector3(s * 1.6f, s * 0.45f, s),
                    new Vector3((p - puffs * 0.5f) * 55f, (float)random.NextDouble() * 15f,
                        ((float)random.NextDouble() - 0.5f) * 60f), white).GetComponent<ModelRenderer>()!.Emissive = true;
            }
        }
    }
}
