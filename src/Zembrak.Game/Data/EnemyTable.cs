using System.Numerics;
using System.Text.Json;
using Zembrak.Game.Assets;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Data;

/// <summary>
/// The named pieces an enemy kind's record may use: the airframe models, the wrecks and the sounds. The game ships
/// one set (<c>EnemyForces.Parts</c>); a new kind that needs a new look adds its model here under a name.
/// </summary>
public sealed record EnemyParts(
    IReadOnlyDictionary<string, ModelBuilder> Models,
    IReadOnlyDictionary<string, Template> Wrecks,
    IReadOnlyDictionary<string, AudioClip> Sounds)
{
    /// <summary>These parts and one more model.</summary>
    public EnemyParts WithModel(string name, ModelBuilder model) =>
        this with { Models = new Dictionary<string, ModelBuilder>(Models) { [name] = model } };
}

/// <summary>An aircraft's forward guns: the mount they sit on and its outlets across it, fired in turn; each round is
/// a ray of <see cref="Damage"/> out to <see cref="Range"/> metres.</summary>
public sealed record EnemyGuns(
    string Mount, Vector3 At, IReadOnlyList<float> Outlets, float FireRate, float Spread, int Damage, int Range,
    AudioClip Sound);

/// <summary>The missile rack a level or a wave may hang under an aircraft: its pylons across it, the rate, the
/// rounds before a reload, and the lock-on (range, seconds, least cosine between nose and target).</summary>
public sealed record EnemyMissileRack(
    Vector3 At, IReadOnlyList<float> Pylons, float FireRate, int Ammo, float ReloadTime, float LockDistance,
    float TimeToLock, float AimDirection, int Range, AudioClip Sound);

/// <summary>What a kind stands and deals in the harder difficulties: Classic ignores these. Hit points are worn down
/// by the player's guns and cannon (the car's guns land 25 rounds of 20 a second: 750 is 1.5 s of them, a fighter's
/// share; a gunship stands twice that); a round of its guns and one of its missiles take this much of the car's
/// health, before the difficulty's own scale.</summary>
public sealed record EnemyFight(int HitPoints, float GunDamage, float MissileDamage);

/// <summary>
/// One kind of enemy aircraft, as enemies.json writes it: its look (<see cref="Model"/>, the wreck it leaves), its
/// body (mass, the fuselage's and the wings' boxes), how it flies and fights, what it sounds like, and what it is
/// worth in the arena. Everything that sets one kind apart from another is here: the builders read it and never ask
/// which kind they build.
/// </summary>
public sealed record EnemyKind(
    string Name,
    string DisplayName,
    string ModelName,
    ModelBuilder Model,
    Template Wreck,
    float Mass,
    Vector3 Fuselage,
    Vector3 Wings,
    Vector3 WingsAt,
    float Speed,
    float SpeedMax,
    float TurnRate,
    float AttackDistance,
    EnemyGuns Guns,
    EnemyMissileRack MissileRack,
    AudioClip FlyBy,
    float FlyByVolume,
    AudioClip Crash,
    EnemyFight Fight,
    int ArenaScore);

/// <summary>From wave <see cref="From"/> on, aircraft i of a wave is of kind <c>Kinds[i % Kinds.Count]</c>.</summary>
public sealed record ArenaMix(int From, IReadOnlyList<EnemyKind> Kinds);

/// <summary>One of the arena player's launchers: where it sits, its outlets across it, its rate and spread, how long
/// its muzzle flash lasts.</summary>
public sealed record ArenaGun(Vector3 At, IReadOnlyList<float> Outlets, float FireRate, float Spread,
                              float MuzzleLifeTime);

/// <summary>The arena player's missile rack: as a gun, with its rounds, reload and lock-on.</summary>
public sealed record ArenaRack(
    Vector3 At, IReadOnlyList<float> Outlets, float FireRate, float Spread, int Ammo, float ReloadTime,
    float LockDistance, float TimeToLock, float AimDirection);

/// <summary>The arena: which kinds each wave sends, and the presets of the player aircraft's three launchers.
/// </summary>
public sealed record ArenaForces(IReadOnlyList<ArenaMix> Waves, ArenaRack MissileRack, ArenaGun Guns, ArenaGun Cannon)
{
    /// <summary>The kind of aircraft <paramref name="index"/> of wave <paramref name="wave"/>.</summary>
    public EnemyKind KindFor(int wave, int index)
    {
        ArenaMix mix = Waves[0];
        foreach (ArenaMix m in Waves)
        {
            if (m.From <= wave)
                mix = m;
        }
        return mix.Kinds[index % mix.Kinds.Count];
    }
}

/// <summary>
/// enemies.json: one record per enemy kind and the arena's forces, checked whole at start as levels.json is. Every
/// bad value is one line naming the file, the kind (or "entry n" before its name is known) and the field; a model,
/// wreck or sound must be one of <see cref="EnemyParts"/>'.
/// </summary>
public sealed class EnemyTable
{
    public const string FileName = "enemies.json";

    public const float MaxMass = 100_000f;
    public const float MaxSize = 100f;
    public const float MaxSpeed = 1000f;
    public const int MaxRange = 5000;
    public const int MaxOutlets = 8;

    private static readonly string[] topFields = ["kinds", "arena"];
    private static readonly string[] kindFields =
    [
        "name", "displayName", "model", "wreck", "airframe", "flight", "pilot", "guns", "missileRack", "sounds",
        "fight", "arenaScore",
    ];
    private static readonly string[] airframeFields = ["mass", "fuselage", "wings", "wingsAt"];
    private static readonly string[] flightFields = ["speed", "speedMax", "turnRate"];
    private static readonly string[] pilotFields = ["attackDistance"];
    private static readonly string[] gunsFields =
        ["mount", "at", "outlets", "fireRate", "spread", "damage", "range", "sound"];
    private static readonly string[] rackFields =
    [
        "at", "pylons", "fireRate", "ammo", "reloadTime", "lockDistance", "timeToLock", "aimDirection", "range",
        "sound",
    ];
    private static readonly string[] soundsFields = ["flyBy", "flyByVolume", "crash"];
    private static readonly string[] fightFields = ["hitPoints", "gunDamage", "missileDamage"];
    private static readonly string[] arenaFields = ["waves", "launchers"];
    private static readonly string[] mixFields = ["from", "kinds"];
    private static readonly string[] launcherFields = ["missileRack", "guns", "cannon"];
    private static readonly string[] arenaGunFields = ["at", "outlets", "fireRate", "spread", "muzzleLifeTime"];
    private static readonly string[] arenaRackFields =
        ["at", "outlets", "fireRate", "spread", "ammo", "reloadTime", "lockDistance", "timeToLock", "aimDirection"];

    private readonly Dictionary<string, EnemyKind> byName;

    private EnemyTable(IReadOnlyList<EnemyKind> kinds, ArenaForces arena)
    {
        Kinds = kinds;
        Arena = arena;
        byName = kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
    }

    /// <summary>In the file's order.</summary>
    public IReadOnlyList<EnemyKind> Kinds { get; }

    public ArenaForces Arena { get; }

    /// <summary>The kinds' names, in the file's order: what levels.json may name.</summary>
    public IReadOnlyList<string> Names => [.. Kinds.Select(k => k.Name)];

    public EnemyKind this[string name] => byName[name];

    public bool TryGet(string name, out EnemyKind kind) => byName.TryGetValue(name, out kind!);

    public static EnemyTable Load(string path, EnemyParts parts)
    {
        using JsonDocument document = DataReader.Open(path);
        return Read(document.RootElement, new DataReader(Path.GetFileName(path)), parts);
    }

    public static EnemyTable Parse(string json, EnemyParts parts, string file = FileName)
    {
        using JsonDocument document = DataReader.Parse(json, file);
        return Read(document.RootElement, new DataReader(file), parts);
    }

    private static EnemyTable Read(JsonElement root, DataReader data, EnemyParts parts)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("kinds", out JsonElement list)
            || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            data.Problem("", "'kinds' is missing, must be a list of enemy kinds");
            data.ThrowIfAny();
            return null!;
        }
        data.CheckFields(root, topFields, "");

        var kinds = new List<EnemyKind>();
        int entry = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            entry++;
            if (ReadKind(item, data, parts, entry) is not { } kind)
                continue;
            if (kinds.Any(k => k.Name == kind.Name))
                data.Problem($"kind {kind.Name}", "'name' appears twice");
            else
                kinds.Add(kind);
        }
        var named = kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
        ArenaForces arena = ReadArena(root, data, named);
        data.ThrowIfAny();
        return new EnemyTable(kinds, arena);
    }

    /// <summary>The kind, or null when its entry cannot even say which kind it is.</summary>
    private static EnemyKind? ReadKind(JsonElement item, DataReader data, EnemyParts parts, int entry)
    {
        string where = $"entry {entry}";
        if (item.ValueKind != JsonValueKind.Object)
        {
            data.Problem(where, "must be an object");
            return null;
        }
        int before = data.Problems.Count;
        string name = data.Text(item, "name", where);
        if (data.Problems.Count > before)
            return null;
        where = $"kind {name}";
        data.CheckFields(item, kindFields, where);

        string displayName = data.Text(item, "displayName", where);
        string? modelName = data.OneOf(item, "model", [.. parts.Models.Keys.Order(StringComparer.Ordinal)], where);
        Template? wreck = data.Named(item, "wreck", parts.Wrecks, where);

        JsonElement airframe = Section(data, item, "airframe", airframeFields, where);
        const string a = "airframe.";
        float mass = data.Number(airframe, "mass", 0.01f, MaxMass, where, a);
        Vector3 fuselage = data.Vector(airframe, "fuselage", MaxSize, where, a);
        Vector3 wings = data.Vector(airframe, "wings", MaxSize, where, a);
        Vector3 wingsAt = data.Vector(airframe, "wingsAt", MaxSize, where, a);

        JsonElement flight = Section(data, item, "flight", flightFields, where);
        const string f = "flight.";
        float speed = data.Number(flight, "speed", 0f, MaxSpeed, where, f);
        float speedMax = data.Number(flight, "speedMax", 0f, MaxSpeed, where, f);
        float turnRate = data.Number(flight, "turnRate", 0f, 3600f, where, f);

        JsonElement pilot = Section(data, item, "pilot", pilotFields, where);
        float attackDistance = data.Number(pilot, "attackDistance", 0f, MaxRange, where, "pilot.");

        EnemyGuns guns = ReadGuns(data, item, parts, where);
        EnemyMissileRack rack = ReadRack(data, item, parts, where);

        JsonElement sounds = Section(data, item, "sounds", soundsFields, where);
        const string s = "sounds.";
        AudioClip? flyBy = data.Named(sounds, "flyBy", parts.Sounds, where, s);
        float flyByVolume = data.Number(sounds, "flyByVolume", 0f, 1f, where, s);
        AudioClip? crash = data.Named(sounds, "crash", parts.Sounds, where, s);

        JsonElement fight = Section(data, item, "fight", fightFields, where);
        const string g = "fight.";
        var harder = new EnemyFight(
            data.Int(fight, "hitPoints", 1, 1_000_000, where, g),
            data.Number(fight, "gunDamage", 0f, 100_000f, where, g),
            data.Number(fight, "missileDamage", 0f, 100_000f, where, g));
        int score = data.Int(item, "arenaScore", 0, 1_000_000, where);

        // a bad part has been noted and the file will be refused: the stand-ins are never flown
        return new EnemyKind(name, displayName, modelName ?? "", modelName is null ? NoModel : parts.Models[modelName],
            wreck ?? NoWreck, mass, fuselage, wings, wingsAt, speed, speedMax, turnRate, attackDistance, guns, rack,
            flyBy ?? Silence, flyByVolume, crash ?? Silence, harder, score);
    }

    private static EnemyGuns ReadGuns(DataReader data, JsonElement item, EnemyParts parts, string where)
    {
        JsonElement guns = Section(data, item, "guns", gunsFields, where);
        const string p = "guns.";
        return new EnemyGuns(
            data.Text(guns, "mount", where, p),
            data.Vector(guns, "at", MaxSize, where, p),
            data.Numbers(guns, "outlets", -MaxSize, MaxSize, 1, MaxOutlets, where, p),
            data.Number(guns, "fireRate", 0.01f, 60f, where, p),
            data.Number(guns, "spread", 0f, 45f, where, p),
            data.Int(guns, "damage", 0, 100_000, where, p),
            data.Int(guns, "range", 1, MaxRange, where, p),
            data.Named(guns, "sound", parts.Sounds, where, p) ?? Silence);
    }

    private static EnemyMissileRack ReadRack(DataReader data, JsonElement item, EnemyParts parts, string where)
    {
        JsonElement rack = Section(data, item, "missileRack", rackFields, where);
        const string p = "missileRack.";
        return new EnemyMissileRack(
            data.Vector(rack, "at", MaxSize, where, p),
            data.Numbers(rack, "pylons", -MaxSize, MaxSize, 1, MaxOutlets, where, p),
            data.Number(rack, "fireRate", 0.01f, 60f, where, p),
            data.Int(rack, "ammo", 1, 100, where, p),
            data.Number(rack, "reloadTime", 0f, 600f, where, p),
            data.Number(rack, "lockDistance", 1f, MaxRange, where, p),
            data.Number(rack, "timeToLock", 0f, 60f, where, p),
            data.Number(rack, "aimDirection", -1f, 1f, where, p),
            data.Int(rack, "range", 1, MaxRange, where, p),
            data.Named(rack, "sound", parts.Sounds, where, p) ?? Silence);
    }

    private static ArenaForces ReadArena(JsonElement root, DataReader data, Dictionary<string, EnemyKind> kinds)
    {
        const string where = "arena";
        JsonElement arena = data.Object(root, "arena", "") ?? default;
        if (arena.ValueKind == JsonValueKind.Object)
            data.CheckFields(arena, arenaFields, where);
        var waves = new List<ArenaMix>();
        if (data.Required(arena, "waves", where) is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                data.Problem(where, $"'waves' is {DataReader.Shown(list)}, must be a list of {{from, kinds}}");
            else
                ReadWaves(list, data, kinds, waves);
        }
        JsonElement launchers = Section(data, arena, "launchers", launcherFields, where);
        return new ArenaForces(waves, ReadArenaRack(data, launchers), ReadArenaGun(data, launchers, "guns"),
            ReadArenaGun(data, launchers, "cannon"));
    }

    private static void ReadWaves(JsonElement list, DataReader data, Dictionary<string, EnemyKind> kinds,
                                  List<ArenaMix> waves)
    {
        const string where = "arena";
        string[] names = [.. kinds.Keys];
        int n = 0, last = 0;
        foreach (JsonElement mix in list.EnumerateArray())
        {
            string prefix = $"waves[{n}].";
            if (mix.ValueKind != JsonValueKind.Object)
            {
                data.Problem(where,
                    $"'waves[{n++}]' is {DataReader.Shown(mix)}, must be an object with from and kinds");
                continue;
            }
            data.CheckFields(mix, mixFields, where, prefix);
            int before = data.Problems.Count;
            // the first mix starts at the first wave, and each later one after the one before it
            int from = n == 0
                ? data.Int(mix, "from", 1, 1, where, prefix)
                : data.Int(mix, "from", last + 1, 100_000, where, prefix);
            if (data.Problems.Count == before)
                last = from;
            var kindsOfMix = new List<EnemyKind>();
            foreach (string name in KindNames(mix, "kinds", data, names, where, prefix))
                kindsOfMix.Add(kinds[name]);
            waves.Add(new ArenaMix(from, kindsOfMix));
            n++;
        }
    }

    /// <summary>A list of one or more kind names, each one of <paramref name="known"/>; the good ones, every other
    /// value noted. levels.json's forces read their kinds by the same rule.</summary>
    internal static List<string> KindNames(JsonElement obj, string field, DataReader data,
                                           IReadOnlyList<string> known, string where, string prefix)
    {
        var found = new List<string>();
        if (data.Required(obj, field, where, prefix) is not { } list)
            return found;
        string expected = $"a list of {string.Join(" and ", known.Select(k => $"\"{k}\""))}";
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            data.Problem(where, $"'{prefix}{field}' is {DataReader.Shown(list)}, must be {expected}");
            return found;
        }
        foreach (JsonElement k in list.EnumerateArray())
        {
            if (k.ValueKind == JsonValueKind.String && k.GetString() is { } name && known.Contains(name))
                found.Add(name);
            else
                data.Problem(where, $"'{prefix}{field}' has {DataReader.Shown(k)}, must be {expected}");
        }
        return found;
    }

    private static ArenaRack ReadArenaRack(DataReader data, JsonElement launchers)
    {
        const string where = "arena";
        const string p = "launchers.missileRack.";
        JsonElement rack = Section(data, launchers, "missileRack", arenaRackFields, where, "launchers.");
        return new ArenaRack(
            data.Vector(rack, "at", MaxSize, where, p),
            data.Numbers(rack, "outlets", -MaxSize, MaxSize, 1, MaxOutlets, where, p),
            data.Number(rack, "fireRate", 0.01f, 60f, where, p),
            data.Number(rack, "spread", 0f, 45f, where, p),
            data.Int(rack, "ammo", 1, 100, where, p),
            data.Number(rack, "reloadTime", 0f, 600f, where, p),
            data.Number(rack, "lockDistance", 1f, MaxRange, where, p),
            data.Number(rack, "timeToLock", 0f, 60f, where, p),
            data.Number(rack, "aimDirection", -1f, 1f, where, p));
    }

    private static ArenaGun ReadArenaGun(DataReader data, JsonElement launchers, string name)
    {
        const string where = "arena";
        string p = $"launchers.{name}.";
        JsonElement gun = Section(data, launchers, name, arenaGunFields, where, "launchers.");
        return new ArenaGun(
            data.Vector(gun, "at", MaxSize, where, p),
            data.Numbers(gun, "outlets", -MaxSize, MaxSize, 1, MaxOutlets, where, p),
            data.Number(gun, "fireRate", 0.01f, 60f, where, p),
            data.Number(gun, "spread", 0f, 45f, where, p),
            data.Number(gun, "muzzleLifeTime", 0f, 10f, where, p));
    }

    /// <summary>The section, or an undefined element (its fields then read as missing, noted once) when it is
    /// absent or not an object; <paramref name="outer"/> is how the fields of its owner are named.</summary>
    private static JsonElement Section(DataReader data, JsonElement owner, string name, string[] fields,
                                       string where, string outer = "")
    {
        if (data.Object(owner, name, where, outer) is { } section)
        {
            data.CheckFields(section, fields, where, $"{outer}{name}.");
            return section;
        }
        return default;
    }

    private static readonly ModelBuilder NoModel = (scene, parent, name, tag) => scene.CreateObject(name, parent, tag);
    private static readonly Template NoWreck = new("Wreck", _ => { });
    private static readonly AudioClip Silence = new("silence", 0f);
}
