using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Replay;

/// <summary>How a kept run's file reads at a glance.</summary>
public enum ShelfState
{
    /// <summary>Whole, and of this game's simulation: it can be watched.</summary>
    Playable,

    /// <summary>Whole, but recorded for another simulation version: listed, not played.</summary>
    OtherVersion,

    /// <summary>Cut short (the game was killed) or unreadable.</summary>
    Damaged,
}

/// <summary>One kept run as the REPLAYS panel lists it.</summary>
public sealed record ShelfEntry(string Name, string Path, DateTime When, string What, string Outcome, int Score,
    bool Kept, long Bytes)
{
    public ShelfState State { get; init; } = ShelfState.Playable;

    /// <summary>Why it cannot be watched, in one line; null when it can.</summary>
    public string? Problem { get; init; }

    public int Car { get; init; } = -1;

    public int Kills { get; init; } = -1;

    /// <summary>The run stopped on a fault (the game's or the process's).</summary>
    public bool Fault => Outcome == "fault";
}

/// <summary>
/// The replays/ folder of the data folder: every level and arena run's recording, named by its date, what it was,
/// its outcome and score ("20270104-091947-level02-completed-300.replay"; "-playing" while it is recorded). The
/// last <see cref="KeepLast"/> stay, and the best of each level and of the arena, and runs that ended on a fault,
/// within <see cref="SizeCap"/>; the ones the player keeps move to kept/ and are never pruned. Other files there
/// (a monkey run's replay) are left alone.
/// </summary>
public sealed partial class ReplayShelf
{
    public const int KeepLast = 20;

    /// <summary>The pruned runs together stay under this (the oldest ordinary runs go first).</summary>
    public const long SizeCap = 128L << 20;

    public const string KeptFolder = "kept";

    public const string Playing = "playing";

    private readonly string version;
    private readonly int simulation;

    public ReplayShelf(string folder, string version, int simulation)
    {
        Folder = folder;
        this.version = version;
        this.simulation = simulation;
    }

    public string Folder { get; }

    public string KeptPath => System.IO.Path.Combine(Folder, KeptFolder);

    /// <summary>Makes the folder (private to the player); false when it cannot be.</summary>
    public bool Prepare()
    {
        try
        {
            DataFolder.MakePrivateFolder(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The name a run gets while it is recorded: its start and what it is.</summary>
    public string PlayingPath(DateTime started, string what) =>
        Free(System.IO.Path.Combine(Folder, $"{Stamp(started)}-{what}-{Playing}.replay"));

    /// <summary>The name a run gets once its end is known. A fault's has no score, so the line that names it when
    /// the fault is met still names it at the end.</summary>
    public static string FinalName(DateTime started, string what, string outcome, int score) =>
        outcome == "fault" ? $"{Stamp(started)}-{what}-{outcome}.replay"
            : string.Create(CultureInfo.InvariantCulture, $"{Stamp(started)}-{what}-{outcome}-{Math.Max(0, score)}.replay");

    /// <summary>Renames a recorded run to its final name (a free one); the new path, or the old on failure.</summary>
    public string Settle(string playingPath, DateTime started, string what, string outcome, int score)
    {
        string target = Free(System.IO.Path.Combine(Folder, FinalName(started, what, outcome, score)));
        try
        {
            File.Move(playingPath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return playingPath;
        }
    }

    private static string Stamp(DateTime t) => t.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    // two runs in one second: the later gets a letter
    private static string Free(string path)
    {
        if (!File.Exists(path))
            return path;
        string stem = path[..^".replay".Length];
        for (char c = 'b'; c <= 'z'; c++)
        {
            string other = $"{stem}-{c}.replay";
            if (!File.Exists(other))
                return other;
        }
        return $"{stem}-{Guid.NewGuid():N}.replay";
    }

    [GeneratedRegex(@"^(\d{8}-\d{6})-(level\d\d|arena)-([a-z]+)(?:-(\d{1,9}))?(?:-[a-z0-9]+)?\.replay$")]
    private static partial Regex RunName();

    /// <summary>A file name of a kept run read back; null for any other name.</summary>
    public static ShelfEntry? Parse(string path, bool kept, long bytes)
    {
        string name = System.IO.Path.GetFileName(path);
        Match m = RunName().Match(name);
        if (!m.Success || !DateTime.TryParseExact(m.Groups[1].Value, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture,
                DateTimeStyles.None, out DateTime when))
            return null;
        int score = m.Groups[4].Success ? int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) : 0;
        return new ShelfEntry(name, path, when, m.Groups[2].Value, m.Groups[3].Value, score, kept, bytes);
    }

    /// <summary>The kept runs, newest first, each read at a glance (its header and its last lines); a file that
    /// cannot be read is listed as damaged, never thrown.</summary>
    public List<ShelfEntry> List(string? skip = null)
    {
        var found = new List<ShelfEntry>();
        Gather(Folder, false, found, skip);
        Gather(KeptPath, true, found, skip);
        for (int i = 0; i < found.Count; i++)
            found[i] = Glance(found[i]);
        found.Sort((a, b) => string.CompareOrdinal(b.Name, a.Name));
        return found;
    }

    private static void Gather(string folder, bool kept, List<ShelfEntry> into, string? skip)
    {
        IEnumerable<string> files;
        try
        {
            if (!Directory.Exists(folder))
                return;
            files = Directory.EnumerateFiles(folder, "*.replay").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string f in files)
        {
            if (skip is not null && string.Equals(System.IO.Path.GetFullPath(f), System.IO.Path.GetFullPath(skip), StringComparison.Ordinal))
                continue;
            long bytes;
            try
            {
                var info = new FileInfo(f);
                // a link or a device among them is nobody's run
                if (info.LinkTarget is not null || (info.Attributes & FileAttributes.Directory) != 0)
                    continue;
                bytes = info.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (Parse(f, kept, bytes) is ShelfEntry entry)
                into.Add(entry);
        }
    }

    private const int glance_bytes = 16 << 10;

    /// <summary>The header up to "frames" and the last lines: the version, the summary and whether it is whole.
    /// </summary>
    public ShelfEntry Glance(ShelfEntry e)
    {
        try
        {
            using var stream = new FileStream(e.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > ReplayFile.MaxBytes)
                return e with { State = ShelfState.Damaged, Problem = "larger than a replay can be" };
            (int? sim, string ver, bool headerWhole) = ReadHead(stream);
            if (!headerWhole)
                return e with { State = ShelfState.Damaged, Problem = "its beginning cannot be read" };
            string tail = ReadTail(stream);
            string[] last = tail.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            RunSummary? summary = null;
            bool ended = false;
            foreach (string l in last)
            {
                if (l.StartsWith("run ", StringComparison.Ordinal))
                    summary = RunSummary.Parse(l);
                if (l.StartsWith("end ", StringComparison.Ordinal))
                    ended = true;
            }
            e = summary is null ? e : e with { Car = summary.Car, Kills = summary.Kills };
            if (!ended)
                return e with { State = ShelfState.Damaged, Problem = "cut short: the game stopped while it was recorded" };
            if (ReplayFile.OtherSimulation(sim, ver, version, simulation) is string other)
                return e with { State = ShelfState.OtherVersion, Problem = other };
            return e;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            return e with { State = ShelfState.Damaged, Problem = DataFolder.OneLine(x.Message) };
        }
    }

    private static (int? Sim, string Version, bool Whole) ReadHead(FileStream stream)
    {
        var buffer = new byte[Math.Min(glance_bytes, (int)Math.Min(stream.Length, int.MaxValue))];
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        string head = Encoding.UTF8.GetString(buffer, 0, read);
        string[] lines = head.Split('\n');
        if (lines.Length == 0 || lines[0] is not (ReplayWriter.Magic or ReplayWriter.MagicBefore))
            return (null, "", false);
        int? sim = null;
        string ver = "";
        for (int i = 1; i < lines.Length - 1; i++)
        {
            string l = lines[i];
            if (l == "frames")
                return (sim, ver, true);
            if (l.StartsWith("version ", StringComparison.Ordinal))
                ver = l["version ".Length..];
            else if (l.StartsWith("sim ", StringComparison.Ordinal)
                     && int.TryParse(l.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                sim = n;
        }
        return (sim, ver, false);
    }

    private static string ReadTail(FileStream stream)
    {
        long from = Math.Max(0, stream.Length - 4096);
        stream.Seek(from, SeekOrigin.Begin);
        var buffer = new byte[stream.Length - from];
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return Encoding.UTF8.GetString(buffer, 0, read);
    }

    /// <summary>Moves a run to kept/, never pruned; the new path, or null with the reason in
    /// <paramref name="problem"/>.</summary>
    public string? Keep(ShelfEntry e, out string? problem)
    {
        problem = null;
        if (e.Kept)
            return e.Path;
        try
        {
            DataFolder.MakePrivateFolder(KeptPath);
            string target = Free(System.IO.Path.Combine(KeptPath, e.Name));
            File.Move(e.Path, target);
            return target;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            problem = DataFolder.OneLine(x.Message);
            return null;
        }
    }

    /// <summary>Deletes a run's file; false with the reason when it cannot be.</summary>
    public bool Delete(ShelfEntry e, out string? problem)
    {
        problem = null;
        try
        {
            File.Delete(e.Path);
            return true;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            problem = DataFolder.OneLine(x.Message);
            return false;
        }
    }

    /// <summary>Which of the folder's runs go (not kept/'s): all but the newest <see cref="KeepLast"/>, the best of
    /// each level and of the arena and the faults, then the oldest ordinary ones while the rest passes
    /// <see cref="SizeCap"/>. <paramref name="entries"/> need only their names and sizes.</summary>
    public static List<ShelfEntry> ToPrune(IReadOnlyList<ShelfEntry> entries, long cap = SizeCap, int keepLast = KeepLast)
    {
        var runs = entries.Where(e => !e.Kept).OrderByDescending(e => e.Name, StringComparer.Ordinal).ToList();
        var best = new HashSet<ShelfEntry>();
        foreach (IGrouping<string, ShelfEntry> g in runs.Where(e => e.Outcome is "completed" or "over").GroupBy(e => e.What))
            best.Add(g.OrderByDescending(e => e.Score).ThenByDescending(e => e.Name, StringComparer.Ordinal).First());
        var stay = new List<ShelfEntry>();
        var go = new List<ShelfEntry>();
        for (int i = 0; i < runs.Count; i++)
        {
            ShelfEntry e = runs[i];
            if (i < keepLast || best.Contains(e) || e.Fault)
                stay.Add(e);
            else
                go.Add(e);
        }
        long total = stay.Sum(e => e.Bytes);
        // oldest first: ordinary runs, then faults, then the bests; the newest run is never the one to go
        foreach (ShelfEntry e in stay.Skip(1).Reverse().OrderBy(e => best.Contains(e) ? 2 : e.Fault ? 1 : 0).ToList())
        {
            if (total <= cap)
                break;
            go.Add(e);
            total -= e.Bytes;
        }
        return go;
    }

    /// <summary>Prunes the folder as <see cref="ToPrune"/> says; the runs deleted. <paramref name="skip"/>: the file
    /// being recorded now.</summary>
    public int Prune(string? skip = null)
    {
        var found = new List<ShelfEntry>();
        Gather(Folder, false, found, skip);
        int gone = 0;
        foreach (ShelfEntry e in ToPrune(found))
        {
            if (Delete(e, out _))
                gone++;
        }
        return gone;
    }
}
