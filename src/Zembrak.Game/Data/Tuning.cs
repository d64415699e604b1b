using System.Text.Json;

namespace Zembrak.Game.Data;

/// <summary>
/// The player's car as a rigid body on four sprung wheels. The mass is about a kilogram, so the flight model's
/// engine force of 40 at full throttle is a brisk 4 g; the drag, with the flight model's own drag per unit of speed,
/// tops full throttle out near 75 m/s; the angular drag is scaled by forward speed in the flight model, so the car
/// turns at about 45 degrees a second in pitch at any speed. The wheels' brake torque, a little more than the motor
/// torque the flight model gives each wheel, keeps a parked car from rolling off; a quarter of the car on each
/// spring sits 8 cm into it and settles in about half a second.
/// </summary>
public sealed record CarTuning(
    float Mass, float Drag, float AngularDrag, float WheelRadius, float WheelBrakeTorque, float SuspensionTravel,
    float SuspensionSpring, float SuspensionDamper);

/// <summary>The homing-missile rack: seconds between launches, spread in degrees, reload seconds, and the lock-on
/// (range in metres, seconds to lock, the least cosine between the nose and the target).</summary>
public sealed record MissileRackTuning(
    float FireRate, float Spread, float ReloadTime, float LockDistance, float TimeToLock, float AimDirection);

/// <summary>The pair of machine guns: seconds between rounds, spread, and how long cases and flashes last.</summary>
public sealed record MachineGunTuning(
    float FireRate, float Spread, float ShellLifeTime, int ShellOutForce, float MuzzleLifeTime);

/// <summary>The roof cannon: seconds between rounds, spread, the flash, and the barrel's spin per round in degrees
/// a second.</summary>
public sealed record CannonTuning(float FireRate, float Spread, float MuzzleLifeTime, float BarrelSpin);

/// <summary>Each level's spawner: seconds between two reinforcements, and how far across and along the middle of
/// the level's wing they appear, in metres.</summary>
public sealed record ReinforcementTuning(float Interval, int Spread);

/// <summary>One car of the garage: the name its caption shows and its price in coins (the first car's is 0: it is
/// free).</summary>
public sealed record CarOffer(string Name, int Price);

/// <summary>The garage's five cars, in the carousel's order (the order of the car models).</summary>
public sealed record GarageTuning(IReadOnlyList<CarOffer> Cars)
{
    public const int MaxPrice = 1_000_000;

    /// <summary>The longest name the caption has room for.</summary>
    public const int MaxNameLength = 20;

    /// <summary>The names, car 0 first.</summary>
    public string[] Names => [.. Cars.Select(c => c.Name)];

    /// <summary>The prices of cars 1 to 4, as the garage's purchase buttons take them; car 0 is free.</summary>
    public int[] Prices => [.. Cars.Skip(1).Select(c => c.Price)];
}

/// <summary>The fight at a harder difficulty (Classic has no section: it is the game's own rules).
/// Stakes: a round or a missile of an enemy kind takes its record's damage times <paramref name="DamageScale"/> from
/// the car's health, a round of a ground turret's flak <paramref name="FlakDamage"/>.
/// Locks: a target held inside <paramref name="LockCone"/> degrees of the nose, within the rack's lock distance, for
/// <paramref name="LockTime"/> seconds is locked; the car's missiles turn at most <paramref name="MissileTurnRate"/>
/// degrees a second, the enemies' at <paramref name="EnemyMissileTurnRate"/>, and go off within
/// <paramref name="FuseDistance"/> metres of what they home on.
/// Flares: an enemy locked on drops a flare with the chance <paramref name="FlareChance"/>, at most once every
/// <paramref name="FlareCooldown"/> seconds; a flare seen by a homing missile draws it with the chance
/// <paramref name="DecoyChance"/>; the car carries <paramref name="PlayerFlares"/> a level.
/// Guns: an enemy aircraft takes its kind's hit points of rounds and shells (a missile downs it at once), a ground
/// turret <paramref name="TurretHitPoints"/>; the car's rounds and shells strike what they pass within
/// <paramref name="RoundReach"/> metres of (a fighter is 1.4 m thick: at 300 m a third of a degree), so that sustained
/// fire on the lead mark tells.
/// The level: its time limit is <paramref name="ClockScale"/> times its own and its kill target
/// <paramref name="KillScale"/> times its own (rounded up), since every kill must be earned.</summary>
public sealed record FightTuning(
    float DamageScale, float FlakDamage, float LockCone, float LockTime, float MissileTurnRate,
    float EnemyMissileTurnRate, float FuseDistance, float FlareChance, float FlareCooldown, float DecoyChance,
    int PlayerFlares, int TurretHitPoints, float RoundReach, float ClockScale, float KillScale)
{
    /// <summary>A level's kill target of <paramref name="own"/> at this difficulty: at least one.</summary>
    public int Kills(int own) => Math.Max(1, (int)MathF.Ceiling(own * KillScale - 1e-4f));
}

/// <summary>
/// tuning.json: the numbers that make the car and its weapons feel as they do, checked whole at start like the
/// level table, and the garage's cars with their names and prices. Every bad value is one line naming the file, the
/// section and the field.
/// </summary>
public sealed record Tuning(
    CarTuning Car, MissileRackTuning MissileRack, MachineGunTuning MachineGuns, CannonTuning Cannon,
    ReinforcementTuning Reinforcements, GarageTuning Garage, FightTuning Veteran, FightTuning Ace)
{
    /// <summary>The fight's numbers at <paramref name="difficulty"/>; null at Classic, which plays by the game's own
    /// rules.</summary>
    public FightTuning? Fight(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Veteran => Veteran,
        Difficulty.Ace => Ace,
        _ => null,
    };

    public const string FileName = "tuning.json";

    private static readonly string[] sections =
        ["car", "missileRack", "machineGuns", "cannon", "reinforcements", "garage", "difficulties"];

    public static Tuning Load(string path)
    {
        using JsonDocument document = DataReader.Open(path);
        return Read(document.RootElement, new DataReader(Path.GetFileName(path)));
    }

    public static Tuning Parse(string json, string file = FileName)
    {
        using JsonDocument document = DataReader.Parse(json, file);
        return Read(document.RootElement, new DataReader(file));
    }

    private static Tuning Read(JsonElement root, DataReader data)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            data.Problem("", $"must be an object with {string.Join(", ", sections)}");
            data.ThrowIfAny();
        }
        data.CheckFields(root, sections, "");
        JsonElement fights = Section(data, root, "difficulties", ["veteran", "ace"]);
        var tuning = new Tuning(ReadCar(data, root), ReadMissileRack(data, root), ReadMachineGuns(data, root),
            ReadCannon(data, root), ReadReinforcements(data, root), ReadGarage(data, root),
            ReadFight(data, fights, "veteran"), ReadFight(data, fights, "ace"));
        data.ThrowIfAny();
        return tuning;
    }

    private static CarTuning ReadCar(DataReader data, JsonElement root)
    {
        JsonElement s = Section(data, root, "car", ["mass", "drag", "angularDrag", "wheelRadius", "wheelBrakeTorque",
            "suspensionTravel", "suspensionSpring", "suspensionDamper"]);
        return new CarTuning(
            data.Number(s, "mass", 0.01f, 10_000f, "car"),
            data.Number(s, "drag", 0f, 100f, "car"),
            data.Number(s, "angularDrag", 0f, 100f, "car"),
            data.Number(s, "wheelRadius", 0.05f, 5f, "car"),
            data.Number(s, "wheelBrakeTorque", 0f, 10_000f, "car"),
            data.Number(s, "suspensionTravel", 0.01f, 5f, "car"),
            data.Number(s, "suspensionSpring", 0.1f, 1_000_000f, "car"),
            data.Number(s, "suspensionDamper", 0f, 100_000f, "car"));
    }

    private static MissileRackTuning ReadMissileRack(DataReader data, JsonElement root)
    {
        JsonElement s = Section(data, root, "missileRack",
            ["fireRate", "spread", "reloadTime", "lockDistance", "timeToLock", "aimDirection"]);
        return new MissileRackTuning(
            data.Number(s, "fireRate", 0.01f, 60f, "missileRack"),
            data.Number(s, "spread", 0f, 45f, "missileRack"),
            data.Number(s, "reloadTime", 0f, 60f, "missileRack"),
            data.Number(s, "lockDistance", 1f, 10_000f, "missileRack"),
            data.Number(s, "timeToLock", 0f, 60f, "missileRack"),
            data.Number(s, "aimDirection", -1f, 1f, "missileRack"));
    }

    private static MachineGunTuning ReadMachineGuns(DataReader data, JsonElement root)
    {
        JsonElement s = Section(data, root, "machineGuns",
            ["fireRate", "spread", "shellLifeTime", "shellOutForce", "muzzleLifeTime"]);
        return new MachineGunTuning(
            data.Number(s, "fireRate", 0.01f, 60f, "machineGuns"),
            data.Number(s, "spread", 0f, 45f, "machineGuns"),
            data.Number(s, "shellLifeTime", 0f, 60f, "machineGuns"),
            data.Int(s, "shellOutForce", 0, 10_000, "machineGuns"),
            data.Number(s, "muzzleLifeTime", 0f, 10f, "machineGuns"));
    }

    private static CannonTuning ReadCannon(DataReader data, JsonElement root)
    {
        JsonElement s = Section(data, root, "cannon", ["fireRate", "spread", "muzzleLifeTime", "barrelSpin"]);
        return new CannonTuning(
            data.Number(s, "fireRate", 0.01f, 60f, "cannon"),
            data.Number(s, "spread", 0f, 45f, "cannon"),
            data.Number(s, "muzzleLifeTime", 0f, 10f, "cannon"),
            data.Number(s, "barrelSpin", -100_000f, 100_000f, "cannon"));
    }

    private static ReinforcementTuning ReadReinforcements(DataReader data, JsonElement root)
    {
        JsonElement s = Section(data, root, "reinforcements", ["interval", "spread"]);
        return new ReinforcementTuning(
            data.Number(s, "interval", 0.1f, 3600f, "reinforcements"),
            data.Int(s, "spread", 0, 5000, "reinforcements"));
    }

    /// <summary>One entry per car model, the first free and each other one bought once.</summary>
    private static GarageTuning ReadGarage(DataReader data, JsonElement root)
    {
        JsonElement s = Section(data, root, "garage", ["cars"]);
        var cars = new List<CarOffer>();
        if (data.Required(s, "cars", "garage") is not { } list)
            return new GarageTuning(cars);
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != GameCounts.Cars)
        {
            data.Problem("garage", $"'cars' must list {GameCounts.Cars} cars, one for each car model");
            return new GarageTuning(cars);
        }
        int index = 0;
        foreach (JsonElement car in list.EnumerateArray())
        {
            string where = $"garage: car {++index}";
            if (car.ValueKind != JsonValueKind.Object)
            {
                data.Problem(where, $"is {DataReader.Shown(car)}, must be an object with name and price");
                continue;
            }
            data.CheckFields(car, ["name", "price"], where);
            // the first car is everyone's from the start: it has no price to pay
            int price = index == 1
                ? data.Int(car, "price", 0, 0, where)
                : data.Int(car, "price", 1, GarageTuning.MaxPrice, where);
            cars.Add(new CarOffer(Name(data, car, where), price));
        }
        return new GarageTuning(cars);
    }

    private static string Name(DataReader data, JsonElement car, string where)
    {
        if (data.Required(car, "name", where) is not { } value)
            return "";
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } name && name.Trim().Length > 0
            && name.Length <= GarageTuning.MaxNameLength)
        {
            return name;
        }
        data.Problem(where, $"'name' is {DataReader.Shown(value)}, must be a text of 1 to {GarageTuning.MaxNameLength} characters");
        return "";
    }

    private static FightTuning ReadFight(DataReader data, JsonElement fights, string name)
    {
        string where = "difficulties." + name;
        JsonElement s = Section(data, fights, name, fight_fields, where);
        return new FightTuning(
            data.Number(s, "damageScale", 0f, 100f, where),
            data.Number(s, "flakDamage", 0f, 1000f, where),
            data.Number(s, "lockCone", 1f, 90f, where),
            data.Number(s, "lockTime", 0f, 10f, where),
            data.Number(s, "missileTurnRate", 1f, 3600f, where),
            data.Number(s, "enemyMissileTurnRate", 1f, 3600f, where),
            data.Number(s, "fuseDistance", 0f, 100f, where),
            data.Number(s, "flareChance", 0f, 1f, where),
            data.Number(s, "flareCooldown", 0f, 600f, where),
            data.Number(s, "decoyChance", 0f, 1f, where),
            data.Int(s, "playerFlares", 0, 100, where),
            data.Int(s, "turretHitPoints", 1, 1_000_000, where),
            data.Number(s, "roundReach", 0f, 20f, where),
            data.Number(s, "clockScale", 0.1f, 10f, where),
            data.Number(s, "killScale", 0.1f, 1f, where));
    }

    private static readonly string[] fight_fields =
    [
        "damageScale", "flakDamage", "lockCone", "lockTime", "missileTurnRate", "enemyMissileTurnRate",
        "fuseDistance", "flareChance", "flareCooldown", "decoyChance", "playerFlares", "turretHitPoints",
        "roundReach", "clockScale", "killScale",
    ];

    /// <summary>The section, or an empty object (its fields then each read as missing) when it is absent.</summary>
    private static JsonElement Section(DataReader data, JsonElement root, string name, string[] fields,
                                       string? where = null)
    {
        if (data.Object(root, name, where is null ? "" : where[..^(name.Length + 1)]) is { } section)
        {
            data.CheckFields(section, fields, where ?? name);
            return section;
        }
        return default;
    }
}
