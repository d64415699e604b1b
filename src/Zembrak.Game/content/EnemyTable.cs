/*
 * Reads the enemy forces of the gameplay levels from JSON and hands them out by level index. Load
 * reads the file and passes its text to Parse, which opens the JSON document and has Read walk it;
 * Read calls ReadLevel for each entry and places the result by level number. The small readers
 * below them check presence, type and range as they fetch a value. The first problem found throws
 * GameDataException, so a table exists only when every level has one valid entry. After that,
 * ForIndex is a plain array lookup.
 */
using System.Globalization;
using System.Text.Json;

namespace Zembrak.Game.Content;

/// <summary>The two kinds of enemy aircraft.</summary>
public enum AircraftKind
{
    /// <summary>Light and quick, two machine guns.</summary>
    Fighter,

    /// <summary>Heavier and slower, a nose cannon and, where the level arms it, a missile rack.</summary>
    Gunship,
}

/// <summary>The enemy forces of one gameplay level.</summary>
public sealed record LevelEnemies(
    int Number,
    int Aircraft,
    IReadOnlyList<AircraftKind> Kinds,
    float SpawnSeconds,
    bool Missiles,
    int Turrets,
    int AttackRate)
{
    /// <summary>
    /// Zero-based position among all levels, tutorial included: level 2 has index 1. This is the
    /// index ForIndex takes, not the slot in the table's array, which is one lower.
    /// </summary>
    public int Index => Number - 1;
}

/// <summary>
/// enemies.json: for each gameplay level (2 to 20) how many enemy aircraft are kept in the air, of which kinds, how
/// soon a lost one is replaced, whether they carry missiles, how many ground turrets stand in the battle area and how
/// eagerly the pilots pull the trigger. The tutorial's practice raiders are the tutorial's own. Checked whole at
/// start like levels.json; every problem is one line naming the file, the level and the field.
/// </summary>
public sealed class EnemyTable
{
    public const string FileName = "enemies.json";
    public const int FirstLevel = 2;
    public const int MaxAircraft = 30;
    public const int MaxTurrets = 12;
    /// <summary>
    /// Both limits are inclusive and exact in binary, so comparing them with a double in Number
    /// does not shift the boundary.
    /// </summary>
    public const float MinSpawnSeconds = 0.5f, MaxSpawnSeconds = 600f;

    /// <summary>
    /// ReadLevel rejects a field that is not listed here and checks the listed ones for repeats, so
    /// a new field must be added here as well as read there.
    /// </summary>
    private static readonly string[] fields = ["level", "aircraft", "kinds", "spawnSeconds", "missiles", "turrets",
        "attackRate"];

    /// <summary>
    /// Slot i holds level i + FirstLevel, whatever the order in the file. Read fills every slot
    /// before it calls the constructor.
    /// </summary>
    private readonly LevelEnemies[] levels;

    private EnemyTable(LevelEnemies[] levels)
    {
        this.levels = levels;
    }

    /// <summary>The forces of a level by its index (1 to 19); null for the tutorial's index 0.</summary>
    public LevelEnemies? ForIndex(int index) =>
        index >= FirstLevel - 1 && index < LevelTable.LevelCount ? levels[index - (FirstLevel - 1)] : null;

    /// <summary>
    /// Only the bare file name goes into messages. Read failures become GameDataException, like
    /// faults in the content; other exception types pass through.
    /// </summary>
    public static EnemyTable Load(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException($"{file}: cannot be read: {OneLine(e.Message)}");
        }
        return Parse(text, file);
    }

    /// <summary>
    /// The file argument only labels messages; nothing is opened here.
    /// </summary>
    public static EnemyTable Parse(string json, string file = FileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new GameDataException($"{file}: is not valid JSON: {OneLine(e.Message)}");
        }
        // The document can be disposed on return because the records hold plain numbers, flags and
        // enum lists, and no JsonElement that would still need it.
        using (document)
            return Read(document.RootElement, file);
    }

    private static EnemyTable Read(JsonElement root, string file)
    {
        // Both ends count: levels 2 to 20 make 20 - 2 + 1 = 19 slots.
        int count = LevelTable.LevelCount - FirstLevel + 1;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out JsonElement list)
            || list.ValueKind != JsonValueKind.Array)
        {
            throw new GameDataException(
                $"{file}: 'levels' is missing, must be an array of levels {FirstLevel} to {LevelTable.LevelCount}");
        }
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Name != "levels")
                throw new GameDataException($"{file}: '{p.Name}' is not a known field");
        }
        var levels = new LevelEnemies?[count];
        // Counted from 1, to name an entry in messages until its level number is known.
        int entry = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            entry++;
            LevelEnemies level = ReadLevel(item, file, entry);
            // ReadLevel has already limited the number to FirstLevel through LevelCount, so the
            // slot is within the array: level 2 goes to 0, level 20 to 18.
            int slot = level.Number - FirstLevel;
            if (levels[slot] is not null)
                throw new GameDataException($"{file}: level {level.Number}: 'level' appears twice");
            levels[slot] = level;
        }
        // Runs after all entries are placed, since they may come in any order. It reports the
        // lowest missing level and is what makes the null-forgiving pass to the constructor valid.
        for (int i = 0; i < count; i++)
        {
            if (levels[i] is null)
            {
                int n = i + FirstLevel;
                throw new GameDataException($"{file}: level {n}: 'level' {n} is missing from 'levels'");
            }
        }
        return new EnemyTable(levels!);
    }

    private static LevelEnemies ReadLevel(JsonElement item, string file, int entry)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new GameDataException($"{file}: entry {entry}: must be an object");
        string where = $"{file}: entry {entry}";
        // Read before the other fields so that later messages can name the level instead of the
        // entry's position.
        int number = Int(item, "level", FirstLevel, LevelTable.LevelCount, where);
        where = $"{file}: level {number}";
        foreach (JsonProperty p in item.EnumerateObject())
        {
            if (Array.IndexOf(fields, p.Name) < 0)
                throw new GameDataException($"{where}: '{p.Name}' is not a known field");
        }
        // JSON allows a repeated name and TryGetProperty would return the last one, silently
        // dropping the earlier value.
        foreach (string name in fields)
        {
            int seen = 0;
            foreach (JsonProperty p in item.EnumerateObject())
            {
                if (p.Name == name && ++seen > 1)
                    throw new GameDataException($"{where}: '{name}' is given twice");
            }
        }
        int aircraft = Int(item, "aircraft", 1, MaxAircraft, where);
        IReadOnlyList<AircraftKind> kinds = Kinds(item, where);
        float spawn = Number(item, "spawnSeconds", MinSpawnSeconds, MaxSpawnSeconds, where);
        JsonElement missiles = Required(item, "missiles", where);
        if (missiles.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new GameDataException($"{where}: 'missiles' is {Shown(missiles)}, must be true or false");
        int turrets = Int(item, "turrets", 0, MaxTurrets, where);
        int rate = Int(item, "attackRate", 0, 100, where);
        return new LevelEnemies(number, aircraft, kinds, spawn, missiles.GetBoolean(), turrets, rate);
    }

    private static IReadOnlyList<AircraftKind> Kinds(JsonElement item, string where)
    {
        JsonElement value = Required(item, "kinds", where);
        const string expected = "a list of \"fighter\" and \"gunship\"";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
            throw new GameDataException($"{where}: 'kinds' is {Shown(value)}, must be {expected}");
        // Order and repeats are kept: fighter, fighter, gunship gives a list of three.
        var kinds = new List<AircraftKind>();
        foreach (JsonElement k in value.EnumerateArray())
        {
            // Names match exactly, case included. Anything else, including a non-string, becomes
            // -1, which the enum does not define, so the single check below catches both cases.
            AircraftKind kind = k.ValueKind == JsonValueKind.String ? k.GetString() switch
            {
                "fighter" => AircraftKind.Fighter,
                "gunship" => AircraftKind.Gunship,
                _ => (AircraftKind)(-1),
            } : (AircraftKind)(-1);
            if (!Enum.IsDefined(kind))
                throw new GameDataException($"{where}: 'kinds' has {Shown(k)}, must be {expected}");
            kinds.Add(kind);
        }
        return kinds;
    }

    private static JsonElement Required(JsonElement obj, string name, string where)
    {
        if (!obj.TryGetProperty(name, out JsonElement value))
            throw new GameDataException($"{where}: '{name}' is missing");
        return value;
    }

    private static float Number(JsonElement obj, string name, float min, float max, string where)
    {
        JsonElement value = Required(obj, name, where);
        string range = $"{Shown(min)} to {Shown(max)}";
        // A number too large for a double can parse as infinity, hence the finiteness test.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new GameDataException($"{where}: '{name}' is {Shown(value)}, must be a number from {range}");
        // Compared as a double, before narrowing, so a value just outside the range cannot round
        // onto a limit and pass.
        if (d < min || d > max)
            throw new GameDataException($"{where}: '{name}' is {Shown(value)}, must be {range}");
        return (float)d;
    }

    private static int Int(JsonElement obj, string name, int min, int max, string where)
    {
        JsonElement value = Required(obj, name, where);
        // TryGetInt32 fails for 2.5 and for values beyond int, so both get the whole-number
        // message.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
        {
            throw new GameDataException(
                $"{where}: '{name}' is {Shown(value)}, must be a whole number from {min} to {max}");
        }
        if (i < min || i > max)
            throw new GameDataException($"{where}: '{name}' is {i}, must be {min} to {max}");
        return i;
    }

    private static string Shown(JsonElement value)
    {
        // Raw text keeps a string's quotes, so "5" and 5 look different in a message. Line breaks
        // go first, as an array or object may span lines.
        string raw = OneLine(value.GetRawText());
        // 37 characters plus three dots keep the result at 40 at most.
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }

    /// <summary>
    /// Invariant culture prints 0.5 with a point on every machine, as JSON writes it.
    /// </summary>
    private static string Shown(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps each problem on one line, even when an exception message or JSON value contains line
    /// breaks.
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
