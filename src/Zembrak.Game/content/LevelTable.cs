/*
 * Reads the level file into a fixed table of twenty records, or throws a GameDataException with a
 * one-line message at the first problem found. Load fetches the text and hands it to Parse, which
 * opens the JSON document and passes its root to Read. Read places each entry by its level number,
 * not by its position in the file, and builds the table only once every slot is filled. ReadLevel
 * checks one entry through the small field helpers, which share the location prefix used in
 * messages.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Zembrak.Game.Content;

/// <summary>The tuning of one level: what the level controller's per-level tables hold for its index.</summary>
public sealed record LevelData(
    int Number,
    float TimeLimit,
    float Health,
    int KillTarget,
    int Missiles,
    Vector3 StartPosition,
    float StartHeading)
{
    /// <summary>
    /// Level numbers start at 1 and array slots at 0, so level 1 is index 0 and level 20 is index
    /// 19.
    /// </summary>
    public int Index => Number - 1;
}

/// <summary>
/// The twenty levels of levels.json, index 0 being the tutorial's entry. The whole file is checked before a table is
/// made, so nothing ever plays on half of it; every problem is one line naming the file, the level and the field.
/// </summary>
public sealed class LevelTable
{
    public const int LevelCount = 20;
    public const string FileName = "levels.json";

    /// <summary>
    /// These limits are inclusive: a time of exactly 10 or 3600 passes. They also appear in the
    /// error messages, so changing one changes both the check and its text.
    /// </summary>
    public const float MinTime = 10f, MaxTime = 3600f;
    public const float MinHealth = 1f, MaxHealth = 100_000f;
    public const int MinKills = 1, MaxKills = 500;
    public const int MinMissiles = 0, MaxMissiles = 999;
    public const float MaxCoordinate = 5000f;
    public const float MaxHeading = 360f;

    /// <summary>
    /// The only names an entry may hold, matched case-sensitively by CheckFields. A new field must
    /// be added here as well as read in ReadLevel, or files using it are rejected as having an
    /// unknown field.
    /// </summary>
    private static readonly string[] levelFields = ["level", "timeLimit", "health", "killTarget", "missiles", "start"];
    private static readonly string[] startFields = ["x", "y", "z", "heading"];

    private readonly LevelData[] levels;

    /// <summary>
    /// Private, so a table can only come from Load or Parse, after Read has checked all twenty
    /// levels.
    /// </summary>
    private LevelTable(LevelData[] levels)
    {
        this.levels = levels;
    }

    /// <summary>By level index, 0 to 19.</summary>
    public IReadOnlyList<LevelData> Levels => levels;

    public LevelData this[int index] => levels[index];

    /// <summary>
    /// Turns I/O and access failures into GameDataException; other exceptions from reading the path
    /// pass through unchanged. Messages carry the bare file name, not the directory.
    /// </summary>
    public static LevelTable Load(string path)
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

    /// <summary>Checks and reads the text of a level file; <paramref name="file"/> names it in messages.</summary>
    public static LevelTable Parse(string json, string file = FileName)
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
        // Elements are views into the document and die with it, so Read must copy everything into
        // LevelData before it returns.
        using (document)
            return Read(document.RootElement, file);
    }

    /// <summary>
    /// The kind is tested before the property lookup because TryGetProperty throws on an element
    /// that is not an object.
    /// </summary>
    private static LevelTable Read(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out JsonElement list)
            || list.ValueKind != JsonValueKind.Array)
            throw new GameDataException($"{file}: 'levels' is missing, must be an array of {LevelCount} levels");
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Name != "levels")
                throw new GameDataException($"{file}: '{p.Name}' is not a known field");
        }

        // Null marks a level not yet seen, which serves both the duplicate check and the search
        // for gaps below.
        var levels = new LevelData?[LevelCount];
        int entry = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            entry++;
            LevelData level = ReadLevel(item, file, entry);
            // The index cannot run outside the array, since ReadLevel accepts only numbers 1 to
            // 20.
            if (levels[level.Index] is not null)
                throw new GameDataException($"{file}: level {level.Number}: 'level' appears twice");
            levels[level.Index] = level;
        }
        // Finding no gap proves all slots are filled, which justifies the null-forgiving operator
        // on return. With 19 valid entries lacking level 7, slot 6 is null and the message names
        // level 7.
        for (int i = 0; i < LevelCount; i++)
        {
            if (levels[i] is null)
                throw new GameDataException($"{file}: level {i + 1}: 'level' {i + 1} is missing from 'levels'");
        }
        return new LevelTable(levels!);
    }

    private static LevelData ReadLevel(JsonElement item, string file, int entry)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new GameDataException($"{file}: entry {entry}: must be an object");
        // until the level number is known, the entry's position in the list names it
        string where = $"{file}: entry {entry}";
        // Read ahead of the field check so that later messages can name the level instead of the
        // entry.
        int number = Int(item, "level", 1, LevelCount, where);
        where = $"{file}: level {number}";
        CheckFields(item, levelFields, where, "");

        float time = Number(item, "timeLimit", MinTime, MaxTime, where);
        float health = Number(item, "health", MinHealth, MaxHealth, where);
        int kills = Int(item, "killTarget", MinKills, MaxKills, where);
        int missiles = Int(item, "missiles", MinMissiles, MaxMissiles, where);

        JsonElement start = Required(item, "start", where);
        if (start.ValueKind != JsonValueKind.Object)
        {
            throw new GameDataException(
                $"{where}: 'start' is {Shown(start)}, must be an object with x, y, z and heading");
        }
        // The prefix affects messages only: an unknown field w inside start is reported as
        // 'start.w'.
        CheckFields(start, startFields, where, "start.");
        var position = new Vector3(
            Number(start, "x", -MaxCoordinate, MaxCoordinate, where, "start."),
            Number(start, "y", -MaxCoordinate, MaxCoordinate, where, "start."),
            Number(start, "z", -MaxCoordinate, MaxCoordinate, where, "start."));
        float heading = Number(start, "heading", -MaxHeading, MaxHeading, where, "start.");
        return new LevelData(number, time, health, kills, missiles, position, heading);
    }

    /// <summary>
    /// Rejects unknown and repeated names but not absent ones; Required reports those when the
    /// value is read.
    /// </summary>
    private static void CheckFields(JsonElement obj, string[] known, string where, string prefix)
    {
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
                throw new GameDataException($"{where}: '{prefix}{p.Name}' is not a known field");
        }
        // a repeated field would silently take one of its values
        foreach (string name in known)
        {
            int seen = 0;
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                if (p.Name == name && ++seen > 1)
                    throw new GameDataException($"{where}: '{prefix}{name}' is given twice");
            }
        }
    }

    private static JsonElement Required(JsonElement obj, string name, string where, string prefix = "")
    {
        if (!obj.TryGetProperty(name, out JsonElement value))
            throw new GameDataException($"{where}: '{prefix}{name}' is missing");
        return value;
    }

    private static float Number(JsonElement obj, string name, float min, float max, string where, string prefix = "")
    {
        JsonElement value = Required(obj, name, where, prefix);
        string range = $"{Shown(min)} to {Shown(max)}";
        // The kind test comes first because TryGetDouble throws on a non-number. The finite test
        // stops a literal too large for a double.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new GameDataException($"{where}: '{prefix}{name}' is {Shown(value)}, must be a number from {range}");
        // The range is tested on the double, before narrowing to float can round a value onto a
        // limit.
        if (d < min || d > max)
            throw new GameDataException($"{where}: '{prefix}{name}' is {Shown(value)}, must be {range}");
        return (float)d;
    }

    private static int Int(JsonElement obj, string name, int min, int max, string where, string prefix = "")
    {
        JsonElement value = Required(obj, name, where, prefix);
        // TryGetInt32 refuses fractions and values beyond 32 bits, so 2.5 gets the whole-number
        // message while 501 kills gets the range message below.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
        {
            throw new GameDataException(
                $"{where}: '{prefix}{name}' is {Shown(value)}, must be a whole number from {min} to {max}");
        }
        if (i < min || i > max)
            throw new GameDataException($"{where}: '{prefix}{name}' is {i}, must be {min} to {max}");
        return i;
    }

    private static string Shown(JsonElement value)
    {
        string raw = OneLine(value.GetRawText());
        // Caps quoted input at 40 characters: a longer text keeps its first 37 and gains three
        // dots.
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine, as JSON writes it.
    /// </summary>
    private static string Shown(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Raw JSON and exception texts may span lines; each line break becomes a space to keep the
    /// message on one line.
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
