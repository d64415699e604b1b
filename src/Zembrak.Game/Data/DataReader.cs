using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Zembrak.Game.Data;

/// <summary>
/// Reads one shipped JSON file and checks every value against its range as it goes. A bad value is noted, one line
/// naming the file, the entry and the field, and reading goes on, so one start of the game lists every problem of
/// the file; <see cref="ThrowIfAny"/> then refuses the file whole. Readers return a harmless stand-in for a bad value
/// (the range's lower end), which nothing ever uses because the file is refused.
/// </summary>
public sealed class DataReader
{
    private static readonly string[] vectorFields = ["x", "y", "z"];

    private readonly List<string> problems = new();

    public DataReader(string file)
    {
        File = file;
    }

    /// <summary>The file's name as the messages show it.</summary>
    public string File { get; }

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Reads <paramref name="path"/> and parses it; a file that cannot be read or parsed throws at once.
    /// </summary>
    public static JsonDocument Open(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException($"{file}: cannot be read: {OneLine(e.Message)}");
        }
        return Parse(text, file);
    }

    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new GameDataException($"{file}: is not valid JSON: {OneLine(e.Message)}");
        }
    }

    /// <summary>Notes a problem; <paramref name="where"/> is the entry ("level 3"), or empty for the file's top.
    /// </summary>
    public void Problem(string where, string text) =>
        problems.Add(where.Length == 0 ? $"{File}: {text}" : $"{File}: {where}: {text}");

    public void ThrowIfAny()
    {
        if (problems.Count > 0)
            throw new GameDataException(problems);
    }

    /// <summary>Flags fields that are not in <paramref name="known"/>, and fields given twice (a repeated field
    /// would silently take one of its values).</summary>
    public void CheckFields(JsonElement obj, IReadOnlyList<string> known, string where, string prefix = "")
    {
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!known.Contains(p.Name))
                Problem(where, $"'{prefix}{p.Name}' is not a known field");
        }
        foreach (string name in known)
        {
            int seen = 0;
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                if (p.Name == name && ++seen == 2)
                    Problem(where, $"'{prefix}{name}' is given twice");
            }
        }
    }

    /// <summary>The field, or null (noted) when it is missing. Inside a section that is itself missing (an
    /// undefined element) nothing more is noted.</summary>
    public JsonElement? Required(JsonElement obj, string name, string where, string prefix = "")
    {
        if (obj.ValueKind == JsonValueKind.Undefined)
            return null;
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out JsonElement value))
            return value;
        Problem(where, $"'{prefix}{name}' is missing");
        return null;
    }

    /// <summary>An object field, or null (noted) when it is missing or not an object.</summary>
    public JsonElement? Object(JsonElement obj, string name, string where, string prefix = "", string what = "")
    {
        if (Required(obj, name, where, prefix) is not { } value)
            return null;
        if (value.ValueKind == JsonValueKind.Object)
            return value;
        Problem(where, $"'{prefix}{name}' is {Shown(value)}, must be an object{what}");
        return null;
    }

    public float Number(JsonElement obj, string name, float min, float max, string where, string prefix = "")
    {
        if (Required(obj, name, where, prefix) is not { } value)
            return min;
        string range = $"{Shown(min)} to {Shown(max)}";
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            Problem(where, $"'{prefix}{name}' is {Shown(value)}, must be a number from {range}");
            return min;
        }
        if (d < min || d > max)
        {
            Problem(where, $"'{prefix}{name}' is {Shown(value)}, must be {range}");
            return min;
        }
        return (float)d;
    }

    public int Int(JsonElement obj, string name, int min, int max, string where, string prefix = "")
    {
        if (Required(obj, name, where, prefix) is not { } value)
            return min;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
        {
            Problem(where, $"'{prefix}{name}' is {Shown(value)}, must be a whole number from {min} to {max}");
            return min;
        }
        if (i < min || i > max)
        {
            Problem(where, $"'{prefix}{name}' is {i}, must be {min} to {max}");
            return min;
        }
        return i;
    }

    /// <summary>A field that must be true or false; false (noted) otherwise.</summary>
    public bool Flag(JsonElement obj, string name, string where, string prefix = "")
    {
        if (Required(obj, name, where, prefix) is not { } value)
            return false;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Problem(where, $"'{prefix}{name}' is {Shown(value)}, must be true or false");
        return false;
    }

    /// <summary>A text that must be one of <paramref name="allowed"/>; null (noted) otherwise.</summary>
    public string? OneOf(JsonElement obj, string name, IReadOnlyList<string> allowed, string where,
                         string prefix = "")
    {
        if (Required(obj, name, where, prefix) is not { } value)
            return null;
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } s && allowed.Contains(s))
            return s;
        Problem(where, $"'{prefix}{name}' is {Shown(value)}, must be one of {string.Join(", ", allowed)}");
        return null;
    }

    /// <summary>A text that must not be empty; empty (noted) otherwise.</summary>
    public string Text(JsonElement obj, string name, string where, string prefix = "")
    {
        if (Required(obj, name, where, prefix) is not { } value)
            return "";
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } s)
            return s;
        Problem(where, $"'{prefix}{name}' is {Shown(value)}, must be a text that is not empty");
        return "";
    }

    /// <summary>The entry of <paramref name="named"/> the field names; default (noted) for any other value.</summary>
    public T? Named<T>(JsonElement obj, string name, IReadOnlyDictionary<string, T> named, string where,
                       string prefix = "")
    {
        string? key = OneOf(obj, name, [.. named.Keys.Order(StringComparer.Ordinal)], where, prefix);
        return key is null ? default : named[key];
    }

    /// <summary>A point or size {x, y, z}, each within <paramref name="limit"/> of 0.</summary>
    public Vector3 Vector(JsonElement obj, string name, float limit, string where, string prefix = "")
    {
        if (Object(obj, name, where, prefix, " with x, y and z") is not { } v)
            return Vector3.Zero;
        string inner = $"{prefix}{name}.";
        CheckFields(v, vectorFields, where, inner);
        return new Vector3(Number(v, "x", -limit, limit, where, inner), Number(v, "y", -limit, limit, where, inner),
            Number(v, "z", -limit, limit, where, inner));
    }

    /// <summary>A list of <paramref name="least"/> to <paramref name="most"/> numbers, each from
    /// <paramref name="min"/> to <paramref name="max"/>; empty (noted) otherwise.</summary>
    public float[] Numbers(JsonElement obj, string name, float min, float max, int least, int most, string where,
                           string prefix = "")
    {
        if (Required(obj, name, where, prefix) is not { } list)
            return [];
        string expected = $"a list of {least} to {most} numbers from {Shown(min)} to {Shown(max)}";
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() < least || list.GetArrayLength() > most)
        {
            Problem(where, $"'{prefix}{name}' is {Shown(list)}, must be {expected}");
            return [];
        }
        var numbers = new float[list.GetArrayLength()];
        int i = 0;
        foreach (JsonElement n in list.EnumerateArray())
        {
            if (n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out double d) && d >= min && d <= max)
                numbers[i++] = (float)d;
            else
            {
                Problem(where, $"'{prefix}{name}' has {Shown(n)}, must be {expected}");
                return [];
            }
        }
        return numbers;
    }

    public static string Shown(JsonElement value)
    {
        string raw = OneLine(value.GetRawText());
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }

    private static string Shown(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
