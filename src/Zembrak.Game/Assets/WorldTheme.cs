using System.Numerics;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>
/// The lie of the land, inside the mountain wall that every world shares: how high and how wide the hills roll,
/// whether they break into terraces (mesas), whether one side of the valley sinks into the sea, and a phase that
/// moves the hills so two levels of one kind do not look alike. The road's strip is flat in every shape.
/// </summary>
public readonly record struct TerrainShape(float HillScale, float Frequency, float Terraces, float SeaSide,
                                           float Phase)
{
    /// <summary>The rolling green valley of the first levels.</summary>
    public static readonly TerrainShape Valley = new(1f, 1f, 0f, 0f, 0f);

    /// <summary>The shape moved along its hills for the <paramref name="nth"/> level set in it (0: as it is).</summary>
    public TerrainShape Moved(int nth) => this with { Phase = Phase + nth * 2.1f };
}

/// <summary>The colours a world paints its ground with, low to high.</summary>
public readonly record struct GroundPalette(Rgba Low, Rgba High, Rgba Rock, Rgba Peak, Rgba Verge, Rgba Road,
                                            Rgba Water);

/// <summary>What stands on a world's ground besides its towers.</summary>
public enum SceneryKind
{
    Firs,
    LeafyTrees,
    Cacti,
    Rocks,
    Buildings,
}

/// <summary>
/// One kind of world a level is set in: its ground's shape and colours, its sky, fog and sun, and what stands on
/// it. Levels name theirs in levels.json ("world"); <see cref="WorldThemes"/> holds them all.
/// </summary>
public sealed record WorldTheme(
    string Name,
    TerrainShape Shape,
    GroundPalette Ground,
    Rgba Sky,
    Rgba Horizon,
    Rgba Fog,
    float FogDensity,
    Vector3 LightDirection,
    Rgba LightColor,
    float Ambient,
    SceneryKind[] Scenery,
    Rgba[] SceneryColours,
    int SceneryCount,
    int Towers,
    bool Night = false);

public static class WorldThemes
{
    public const string Valley = "valley";
    public const string Coast = "coast";
    public const string Desert = "desert";
    public const string Snow = "snow";
    public const string City = "city";
    public const string Night = "night";
    public const string Autumn = "autumn";
    public const string Dusk = "dusk";

    private static readonly Rgba road = new(72, 74, 80);

    private static readonly WorldTheme[] all =
    [
        new(Valley, TerrainShape.Valley,
            new GroundPalette(new(50, 108, 46), new(104, 156, 64), new(118, 108, 96), new(236, 238, 244),
                new(150, 138, 104), road, new(40, 96, 150)),
            new(96, 156, 226), new(206, 224, 242), new(192, 210, 230), 0.0011f,
            Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)), new(255, 244, 225), 0.38f,
            [SceneryKind.Firs], [new(32, 92, 44), new(44, 110, 52), new(28, 80, 40)], 90, 24),
        new(Coast, new TerrainShape(0.7f, 0.8f, 0f, 1f, 0f),
            new GroundPalette(new(196, 184, 132), new(92, 150, 70), new(140, 128, 108), new(230, 232, 236),
                new(210, 198, 150), road, new(30, 110, 160)),
            new(70, 150, 230), new(214, 232, 246), new(200, 222, 240), 0.0009f,
            Vector3.Normalize(new Vector3(0.8f, -0.4f, -0.3f)), new(255, 250, 236), 0.42f,
            [SceneryKind.LeafyTrees, SceneryKind.Rocks], [new(54, 130, 60), new(70, 146, 58), new(130, 120, 104)],
            80, 18),
        new(Desert, new TerrainShape(1.8f, 0.9f, 14f, 0f, 0f),
            new GroundPalette(new(214, 168, 104), new(196, 132, 76), new(168, 94, 58), new(226, 196, 150),
                new(224, 196, 140), new(96, 90, 86), new(60, 120, 150)),
            new(120, 170, 220), new(238, 214, 178), new(232, 206, 170), 0.0008f,
            Vector3.Normalize(new Vector3(-0.2f, -1f, -0.3f)), new(255, 236, 200), 0.45f,
            [SceneryKind.Cacti, SceneryKind.Rocks], [new(70, 120, 56), new(160, 98, 62), new(140, 86, 54)], 80, 14),
        new(Snow, new TerrainShape(1.4f, 1.2f, 0f, 0f, 0f),
            new GroundPalette(new(226, 232, 240), new(244, 246, 250), new(120, 122, 132), new(255, 255, 255),
                new(200, 206, 216), new(84, 88, 96), new(90, 120, 150)),
            new(140, 172, 210), new(218, 228, 240), new(196, 208, 226), 0.0012f,
            Vector3.Normalize(new Vector3(-0.6f, -0.8f, 0.2f)), new(236, 242, 255), 0.5f,
            [SceneryKind.Firs, SceneryKind.Rocks], [new(26, 64, 44), new(34, 76, 52), new(110, 112, 122)], 110, 20),
        new(City, new TerrainShape(0.35f, 1f, 0f, 0f, 0f),
            new GroundPalette(new(96, 118, 72), new(128, 136, 100), new(120, 116, 110), new(220, 222, 226),
                new(150, 150, 146), road, new(50, 90, 120)),
            new(100, 148, 204), new(198, 210, 222), new(178, 190, 204), 0.001f,
            Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)), new(255, 246, 232), 0.4f,
            [SceneryKind.Buildings, SceneryKind.LeafyTrees],
            [new(170, 166, 158), new(132, 140, 150), new(190, 176, 150), new(60, 120, 60)], 90, 30),
        new(Night, new TerrainShape(1f, 1.1f, 0f, 0f, 0f),
            new GroundPalette(new(30, 52, 40), new(44, 64, 48), new(60, 60, 68), new(150, 160, 180),
                new(70, 70, 72), new(40, 42, 48), new(20, 30, 60)),
            new(10, 16, 40), new(40, 50, 86), new(26, 32, 58), 0.0011f,
            Vector3.Normalize(new Vector3(-0.35f, -0.33f, -0.88f)), new(170, 188, 240), 0.38f,
            [SceneryKind.Buildings, SceneryKind.Firs],
            [new(70, 72, 84), new(60, 64, 70), new(80, 76, 70), new(20, 50, 34)], 70, 24, Night: true),
        new(Autumn, new TerrainShape(1.2f, 1.3f, 0f, 0f, 0f),
            new GroundPalette(new(110, 110, 46), new(150, 128, 60), new(120, 100, 84), new(236, 236, 240),
                new(150, 130, 96), road, new(40, 90, 120)),
            new(110, 160, 214), new(232, 218, 190), new(214, 200, 180), 0.0012f,
            Vector3.Normalize(new Vector3(-0.75f, -0.4f, -0.5f)), new(255, 232, 200), 0.4f,
            [SceneryKind.LeafyTrees], [new(200, 90, 30), new(220, 150, 40), new(170, 50, 30), new(120, 110, 40)],
            110, 22),
        new(Dusk, new TerrainShape(1.1f, 0.9f, 0f, 0f, 0f),
            new GroundPalette(new(72, 84, 50), new(104, 100, 62), new(110, 90, 84), new(240, 210, 200),
                new(140, 116, 92), road, new(70, 70, 110)),
            new(74, 84, 150), new(250, 160, 100), new(220, 150, 120), 0.0013f,
            Vector3.Normalize(new Vector3(0.9f, -0.25f, 0.3f)), new(255, 180, 120), 0.34f,
            [SceneryKind.Firs, SceneryKind.Rocks], [new(40, 70, 44), new(50, 80, 50), new(150, 130, 120)], 80,
            22),
    ];

    public static readonly string[] Known = [.. all.Select(t => t.Name)];

    public static WorldTheme Get(string name) =>
        all.FirstOrDefault(t => t.Name == name)
        ?? throw new ArgumentException($"no world called '{name}'", nameof(name));
}
