using System.Numerics;
using System.Text.Json;
using Zembrak.Game.Assets;

namespace Zembrak.Game.Data;

/// <summary>One group of a level's enemies: how many of which kind the level's content places.</summary>
public sealed record EnemyGroup(EnemyKind Kind, int Count);

/// <summary>
/// The enemy forces of one level: how many aircraft are kept in the air, of which kinds, how soon a lost one is
/// replaced, whether they carry missiles, how many ground turrets stand in the battle area and how eagerly the
/// pilots pull the trigger.
/// </summary>
public sealed record LevelEnemies(
    int Aircraft,
    IReadOnlyList<EnemyKind> Kinds,
    float SpawnSeconds,
    bool Missiles,
    int Turrets,
    int AttackRate);

/// <summary>The tuning of one level: what the level controller's per-level tables hold for its index, the
/// enemies its content places and the forces that fight there.</summary>
public sealed record LevelData(
    int Number,
    float TimeLimit,
    float Health,
    int KillTarget,
    int Missiles,
    Vector3 StartPosition,
    float StartHeading,
    IReadOnlyList<EnemyGroup> Enemies,
    LevelEnemies Forces,
    string World = WorldThemes.Valley)
{
    public int Index => Number - 1;

    /// <summary>All the enemies the level places, of every kind.</summary>
    public int EnemyCount => Enemies.Sum(g => g.Count);
}

/// <summary>
/// How each level's placed enemies string out ahead of its start, one after another whatever their kind
/// ("placement"): the first <see cref="FirstDistance"/> metres ahead, each next one <see cref="Spacing"/> farther, up
/// to <see cref="DistanceJitter"/> more by chance, up to <see cref="Across"/> to either side, kept within
/// <see cref="Bound"/> of the middle on x and z, <see cref="Height"/> to <see cref="Height"/> +
/// <see cref="HeightJitter"/> above the ground, and facing the start within <see cref="HeadingJitter"/> degrees.
/// </summary>
public sealed record EnemyPlacement(
    float FirstDistance,
    float Spacing,
    float DistanceJitter,
    float Across,
    float Bound,
    float Height,
    float HeightJitter,
    int HeadingJitter);

/// <summary>
/// The twenty levels of levels.json, index 0 being the tutorial's entry: each level's clock, health, kill target,
/// missiles and start, the enemies its content places and the forces that fight there. The whole file is checked
/// before a table is made, so nothing ever plays on half of it; every problem is one line naming the file, the level
/// and the field.
/// </summary>
public sealed class LevelTable
{
    public const int LevelCount = GameCounts.Levels;
    public const string FileName = "levels.json";

    public const float MinTime = 10f, MaxTime = 3600f;
    public const float MinHealth = 1f, MaxHealth = 100_000f;
    public const int MinKills = 1, MaxKills = 500;
    public const int MinMissiles = 0, MaxMissiles = 999;
    public const float MaxCoordinate = 5000f;
    public const float MaxHeading = 360f;
    public const int MaxEnemiesInGroup = 100;
    public const int MaxAircraft = 30;
    public const int MaxTurrets = 12;
    public const float MinSpawnSeconds = 0.5f, MaxSpawnSeconds = 600f;
    public const int MaxAttackRate = 100;
    public const float MaxPlacementDistance = 2000f;
    public const int MaxHeadingJitter = 180;

    private static readonly string[] fileFields = ["placement", "levels"];
    private static readonly string[] placementFields =
        ["firstDistance", "spacing", "distanceJitter", "across", "bound", "height", "heightJitter", "headingJitter"];
    private static readonly string[] levelFields =
        ["level", "world", "timeLimit", "health", "killTarget", "missiles", "start", "enemies", "forces"];
    private static readonly string[] startFields = ["x", "y", "z", "heading"];
    private static readonly string[] groupFields = ["kind", "count"];
    private static readonly string[] forcesFields =
        ["aircraft", "kinds", "spawnSeconds", "missiles", "turrets", "attackRate"];

    private readonly LevelData[] levels;

    private LevelTable(LevelData[] levels, EnemyPlacement placement)
    {
        this.levels = levels;
        Placement = placement;
    }

    /// <summary>How every level's placed enemies are strung out ahead of its start.</summary>
    public EnemyPlacement Placement { get; }

    /// <summary>By level index, 0 to 19.</summary>
    public IReadOnlyList<LevelData> Levels => levels;

    public LevelData this[int index] => levels[index];

    /// <summary>Checks and reads a level file whose enemies are of the <paramref name="kinds"/> of enemies.json.
    /// </summary>
    public static LevelTable Load(string path, EnemyTable kinds)
    {
        using JsonDocument document = DataReader.Open(path);
        return Read(document.RootElement, new DataReader(Path.GetFileName(path)), kinds);
    }

    /// <summary>Checks and reads the text of a level file; <paramref name="file"/> names it in messages.</summary>
    public static LevelTable Parse(string json, EnemyTable kinds, string file = FileName)
    {
        using JsonDocument document = DataReader.Parse(json, file);
        return Read(document.RootElement, new DataReader(file), kinds);
    }

    private static LevelTable Read(JsonElement root, DataReader data, EnemyTable kinds)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out JsonElement list)
            || list.ValueKind != JsonValueKind.Array)
        {
            data.Problem("", $"'levels' is missing, must be an array of {LevelCount} levels");
            data.ThrowIfAny();
            return null!;
        }
        data.CheckFields(root, fileFields, "");
        EnemyPlacement placement = ReadPlacement(root, data);

        var levels = new LevelData?[LevelCount];
        int entry = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            entry++;
            if (ReadLevel(item, data, kinds, entry) is not { } level)
                continue;
            if (levels[level.Index] is not null)
                data.Problem($"level {level.Number}", "'level' appears twice");
            levels[level.Index] = level;
        }
        for (int i = 0; i < LevelCount; i++)
        {
            if (levels[i] is null)
                data.Problem($"level {i + 1}", $"'level' {i + 1} is missing from 'levels'");
        }
        data.ThrowIfAny();
        return new LevelTable(levels!, placement);
    }

    private static EnemyPlacement ReadPlacement(JsonElement root, DataReader data)
    {
        const string prefix = "placement.";
        JsonElement p = data.Object(root, "placement", "") ?? default;
        if (p.ValueKind == JsonValueKind.Object)
            data.CheckFields(p, placementFields, "", prefix);
        float Distance(string name, float min = 0f) =>
            data.Number(p, name, min, MaxPlacementDistance, "", prefix);
        return new EnemyPlacement(Distance("firstDistance"), Distance("spacing"), Distance("distanceJitter"),
            Distance("across"), Distance("bound", 100f), Distance("height"), Distance("heightJitter"),
            data.Int(p, "headingJitter", 0, MaxHeadingJitter, "", prefix));
    }

    /// <summary>The level, or null when its entry cannot even say which level it is.</summary>
    private static LevelData? ReadLevel(JsonElement item, DataReader data, EnemyTable kinds, int entry)
    {
        // until the level number is known, the entry's position in the list names it
        string where = $"entry {entry}";
        if (item.ValueKind != JsonValueKind.Object)
        {
            data.Problem(where, "must be an object");
            return null;
        }
        int before = data.Problems.Count;
        int number = data.Int(item, "level", 1, LevelCount, where);
        if (data.Problems.Count > before)
            return null;
        where = $"level {number}";
        data.CheckFields(item, levelFields, where);

        string world = data.OneOf(item, "world", WorldThemes.Known, where) ?? WorldThemes.Valley;
        float time = data.Number(item, "timeLimit", MinTime, MaxTime, where);
        float health = data.Number(item, "health", MinHealth, MaxHealth, where);
        int kills = data.Int(item, "killTarget", MinKills, MaxKills, where);
        int missiles = data.Int(item, "missiles", MinMissiles, MaxMissiles, where);

        Vector3 position = Vector3.Zero;
        float heading = 0f;
        if (data.Object(item, "start", where, what: " with x, y, z and heading") is { } start)
        {
            data.CheckFields(start, startFields, where, "start.");
            position = new Vector3(
                data.Number(start, "x", -MaxCoordinate, MaxCoordinate, where, "start."),
                data.Number(start, "y", -MaxCoordinate, MaxCoordinate, where, "start."),
                data.Number(start, "z", -MaxCoordinate, MaxCoordinate, where, "start."));
            heading = data.Number(start, "heading", -MaxHeading, MaxHeading, where, "start.");
        }
        return new LevelData(number, time, health, kills, missiles, position, heading, Enemies(item, data, kinds, where),
            Forces(item, data, kinds, where), world);
    }

    /// <summary>"forces": the aircraft kept in the air and their kinds, the refill time, their missiles, the turrets
    /// and the pilots' attack rate.</summary>
    private static LevelEnemies Forces(JsonElement item, DataReader data, EnemyTable kinds, string where)
    {
        const string prefix = "forces.";
        JsonElement forces = data.Object(item, "forces", where) ?? default;
        if (forces.ValueKind == JsonValueKind.Object)
            data.CheckFields(forces, forcesFields, where, prefix);
        return new LevelEnemies(
            data.Int(forces, "aircraft", 1, MaxAircraft, where, prefix),
            [.. EnemyTable.KindNames(forces, "kinds", data, kinds.Names, where, prefix).Select(k => kinds[k])],
            data.Number(forces, "spawnSeconds", MinSpawnSeconds, MaxSpawnSeconds, where, prefix),
            data.Flag(forces, "missiles", where, prefix),
            data.Int(forces, "turrets", 0, MaxTurrets, where, prefix),
            data.Int(forces, "attackRate", 0, MaxAttackRate, where, prefix));
    }

    /// <summary>"enemies": a list of groups, each {"kind": a kind of enemies.json, "count": n}.</summary>
    private static EnemyGroup[] Enemies(JsonElement item, DataReader data, EnemyTable kinds, string where)
    {
        if (data.Required(item, "enemies", where) is not { } list)
            return [];
        if (list.ValueKind != JsonValueKind.Array)
        {
            data.Problem(where, $"'enemies' is {DataReader.Shown(list)}, must be a list of {{kind, count}} groups");
            return [];
        }
        var groups = new List<EnemyGroup>();
        int n = 0;
        foreach (JsonElement group in list.EnumerateArray())
        {
            string prefix = $"enemies[{n++}].";
            if (group.ValueKind != JsonValueKind.Object)
            {
                data.Problem(where, $"'{prefix[..^1]}' is {DataReader.Shown(group)}, must be an object with kind and count");
                continue;
            }
            data.CheckFields(group, groupFields, where, prefix);
            string? kind = data.OneOf(group, "kind", kinds.Names, where, prefix);
            int count = data.Int(group, "count", 0, MaxEnemiesInGroup, where, prefix);
            if (kind is not null)
                groups.Add(new EnemyGroup(kinds[kind], count));
        }
        return [.. groups];
    }
}
