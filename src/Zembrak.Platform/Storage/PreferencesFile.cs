using System.Globalization;
using System.Text.Json;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Storage;

/// <summary>
/// The player's choices that are not progress (the difficulty, and whatever the settings pages add): a flat JSON
/// object of texts in the data folder, the game's own file beside the user's zembrak.json. Each change is written to a
/// side file, flushed to the disk and renamed over the old one, so a kill at any moment leaves the old file or the
/// new one whole. A file that cannot be read as such an object is moved aside with one line in the log and the
/// defaults are used: it is ours, not the user's, so it never stops the game. A write the disk refuses is one warning
/// and the choice stays for this run. The settings panel's choices are keys of their own here ("audio.master"),
/// read and written by the game's <c>PreferenceStore</c>.
/// </summary>
public sealed class PreferencesFile
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly ILog? log;
    private bool writeRefusedTold;

    private PreferencesFile(string? path, ILog? log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>Choices kept for this run only (replays, traces, tests): nothing is read or written.</summary>
    public static PreferencesFile InMemory() => new(null, null);

    /// <summary>Reads the file in <paramref name="folder"/> when there is one; <paramref name="clock"/> stamps the
    /// name a damaged file is moved aside under.</summary>
    public static PreferencesFile Open(string folder, ILog log, Func<DateTimeOffset> clock)
    {
        var file = new PreferencesFile(System.IO.Path.Combine(folder, FileName), log);
        file.Read(clock);
        return file;
    }

    /// <summary>Where the choices are kept; null in memory.</summary>
    public string? Path => path;

    public string? Get(string key) => values.TryGetValue(key, out string? v) ? v : null;

    /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/> and writes the file at once.</summary>
    public void Set(string key, string value)
    {
        if (values.TryGetValue(key, out string? old) && old == value)
            return;
        values[key] = value;
        Write();
    }

    private void Read(Func<DateTimeOffset> clock)
    {
        if (path is null || !File.Exists(path))
            return;
        string? fault = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                fault = "it is not a JSON object";
            else
            {
                foreach (JsonProperty p in document.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        fault = $"'{p.Name}' is not a text";
                        break;
                    }
                    values[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (JsonException e)
        {
            fault = DataFolder.OneLine(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"preferences '{path}' cannot be read ({DataFolder.OneLine(e.Message)}): the defaults are used");
            values.Clear();
            return;
        }
        if (fault is null)
            return;
        values.Clear();
        string stamp = clock().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            log?.Warn($"preferences '{path}' were damaged ({fault}): kept aside as '{aside}', the defaults are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"preferences '{path}' were damaged ({fault}) and cannot be moved aside: the defaults are used");
        }
    }

    /// <summary>Keeps several choices in one write (a null value takes its key out).</summary>
    public void SetMany(IEnumerable<KeyValuePair<string, string?>> changes)
    {
        bool changed = false;
        foreach ((string key, string? value) in changes)
        {
            if (value is null)
                changed |= values.Remove(key);
            else if (!values.TryGetValue(key, out string? old) || old != value)
            {
                values[key] = value;
                changed = true;
            }
        }
        if (changed)
            Write();
    }

    /// <summary>Every key kept, for the settings that read several.</summary>
    public IReadOnlyDictionary<string, string> All => values;

    /// <summary>Hears each step of a write (the kill tests stop there).</summary>
    internal Action<AtomicStep>? Step { get; set; }

    // the whole file replaced at once (AtomicFile): a kill leaves the old one or the new one
    private void Write()
    {
        if (path is null)
            return;
        try
        {
            var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                foreach ((string key, string value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                    json.WriteString(key, value);
                json.WriteEndObject();
            }
            AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Step);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeRefusedTold)
                return;
            writeRefusedTold = true;
            log?.Warn($"preferences '{path}' cannot be written ({DataFolder.OneLine(e.Message)}): the choice holds for this run only");
        }
    }
}
