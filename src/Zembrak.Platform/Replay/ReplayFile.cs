using System.Globalization;
using System.Numerics;
using System.Text;
using Zembrak.Platform.Input;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Replay;

/// <summary>A replay file that cannot be used; the message is one line that says why.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>
/// What starts a recorded session: the game version that made it, the seed, the first scene and the progress store's
/// values at the start, and the game's own choices that change play (the difficulty), by name, when they are not the
/// default. Replays start from these, not from the player's own progress. <see cref="Mapping"/> says how
/// the host mapped the devices onto the controls (the height hold, the mouse's use); the frames hold the mapped
/// values, so a replay needs it only to tell how the recorded player flew.
/// </summary>
public sealed record ReplayHeader(string Version, int Seed, string FirstScene, IReadOnlyDictionary<string, int> Store)
{
    public IReadOnlyDictionary<string, string> Mapping { get; init; } = new Dictionary<string, string>();

    /// <summary>The difficulty played, by its name; null for the default, which writes no line, so a file of the
    /// default play reads as before.</summary>
    public string? Difficulty { get; init; }

    /// <summary>The version of what the recording plays back to ("sim N"); null in files from before it, which
    /// are told apart by <see cref="Version"/> alone.</summary>
    public int? Simulation { get; init; }

    /// <summary>The ad layer the run played with: "local" for the window's, on the frames' clock, its full-screen
    /// ads closed by their button; "skipped", the same with each full-screen ad skipped at once (the pilot flew);
    /// null for the headless one that loads and plays at once.</summary>
    public string? Ads { get; init; }

    /// <summary>Where the session stood when the run began inside it; null: the run is the session from its start.
    /// </summary>
    public RunStart? Start { get; init; }

    /// <summary>The store's values of every key its schema names (the keys the game keeps), and of the
    /// <paramref name="more"/> keys the game reads in play besides (a best score).</summary>
    public static Dictionary<string, int> Snapshot(IProgressStore store, IEnumerable<string>? more = null)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string key in store.Schema.Keys)
            values[key] = store.GetInt(key);
        foreach (string key in more ?? [])
            values[key] = store.GetInt(key);
        return values;
    }
}

/// <summary>
/// Writes a session's input as text, one line per frame, floats as their exact bits, so that the replay feeds the
/// game the very same numbers. Lines reach the disk at least once a second, so a run that dies keeps all but its
/// last second; a frame's line is made in a buffer of the writer's own, with nothing allocated.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    public const string Magic = "zembrak-replay 3";

    /// <summary>The first line of the files before the simulation version and kept runs; still read.</summary>
    public const string MagicBefore = "zembrak-replay 2";

    /// <summary>How a replay file of any version begins; a file that does not is not replaced by one.</summary>
    public static ReadOnlySpan<byte> FileStart => "zembrak-replay "u8;

    private readonly StreamWriter writer;
    private readonly object gate = new();
    private char[] line = new char[512];
    private int length;
    private int frames;
    private double unflushed;

    public ReplayWriter(string path, ReplayHeader header)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            // the folder is not made: a path to a missing one is a typo, refused before the run
            writer = new StreamWriter(Path, append: false, new UTF8Encoding(false), bufferSize: 16 << 10) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"cannot write the replay file '{path}': {e.Message}", e);
        }
        try
        {
            WriteHeader(header);
        }
        catch (IOException e)
        {
            writer.Dispose();
            throw new ReplayException($"cannot write the replay file '{path}': {DataFolder.OneLine(e.Message)}", e);
        }
    }

    private void WriteHeader(ReplayHeader header)
    {
        writer.WriteLine(Magic);
        writer.WriteLine("version " + header.Version);
        if (header.Simulation is int sim)
            writer.WriteLine("sim " + sim.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine("seed " + header.Seed.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine("scene " + header.FirstScene);
        if (header.Difficulty is string difficulty)
            writer.WriteLine("difficulty " + difficulty);
        if (header.Ads is string ads)
            writer.WriteLine("ads " + ads);
        if (header.Start is RunStart start)
            writer.WriteLine("start " + start.Line());
        foreach ((string key, int value) in header.Store)
            writer.WriteLine($"store {key} {value.ToString(CultureInfo.InvariantCulture)}");
        foreach ((string choice, string value) in header.Mapping)
        {
            if (choice.Length == 0 || choice.Contains(' ', StringComparison.Ordinal) || value.Contains('\n', StringComparison.Ordinal))
                throw new ArgumentException($"a mapping choice is one word with a one-line value: '{choice}'", nameof(header));
            writer.WriteLine($"mapping {choice} {value}");
        }
        writer.WriteLine("frames");
        writer.Flush();
    }

    public string Path { get; }

    public int Frames => frames;

    /// <summary>Why the recording stopped before the run did (a full disk), in one line; null while it goes on.
    /// The run itself goes on: a replay cut short is the recording's loss, not the player's.</summary>
    public string? Problem { get; private set; }

    public void Write(InputFrame f)
    {
        // a fault on another thread may close the file meanwhile; a frame line is never torn by it
        lock (gate)
        {
            if (Problem is not null || Finished)
                return;
            try
            {
                WriteLine(f);
                frames++;
                FlushWhenDue(f.FrameTime);
            }
            catch (IOException e)
            {
                Stopped(e);
            }
        }
    }

    /// <summary>A kill in the frame just written: the theatre's timeline marks it.</summary>
    public void WriteKill()
    {
        lock (gate)
        {
            if (Problem is not null || Finished)
                return;
            try
            {
                length = 0;
                Append("kill");
                Int(frames);
                writer.WriteLine(line.AsSpan(0, length));
            }
            catch (IOException e)
            {
                Stopped(e);
            }
        }
    }

    // the frames' own real seconds tell when a second has passed: no clock of the writer's own
    private void FlushWhenDue(float frameSeconds)
    {
        unflushed += Math.Max(0f, frameSeconds);
        if (unflushed < FlushSeconds)
            return;
        unflushed = 0;
        writer.Flush();
    }

    /// <summary>Lines reach the file at least once in this many seconds of frames (a killed process loses at most
    /// this much).</summary>
    public const double FlushSeconds = 1.0;

    private void Stopped(IOException e) =>
        Problem = string.Create(CultureInfo.InvariantCulture,
            $"the recording to '{Path}' stopped after frame {frames}: {DataFolder.OneLine(e.Message)}");

    private void WriteLine(InputFrame f)
    {
        length = 0;
        Bits(f.FrameTime);
        Bits(f.Screen.X);
        Bits(f.Screen.Y);
        Bits(f.Tilt.X);
        Bits(f.Tilt.Y);
        Bits(f.Tilt.Z);
        for (int i = 0; i < f.Axes.Length; i++)
            Bits(f.Axes[i]);
        Int(f.Buttons);
        Int(f.KeysDown);
        Bits(f.Pointer.X);
        Bits(f.Pointer.Y);
        Int(f.PointerDown ? 1 : 0);
        Int(f.Touches.Count);
        foreach (Touch t in f.Touches)
        {
            Int(t.Id);
            Bits(t.Position.X);
            Bits(t.Position.Y);
            Bits(t.Delta.X);
            Bits(t.Delta.Y);
            Int((int)t.Phase);
        }
        writer.WriteLine(line.AsSpan(0, length));
    }

    /// <summary>Closes the file with the state hash the run ended on, so a replay can say whether it matched.</summary>
    public void Finish(ulong stateHash) => End("end " + StateHash.Format(stateHash), null, null);

    /// <summary>Closes a kept run's file with what the run was (its summary line) and its end state;
    /// <paramref name="fault"/>: a fault the game contained during the run, in one line; its replay should meet it
    /// again.</summary>
    public void Finish(ulong stateHash, RunSummary summary, string? fault = null) =>
        End("end " + StateHash.Format(stateHash), summary, fault);

    /// <summary>Closes the file of a run that stops on a fault: the frames up to it are whole, and replaying them
    /// should come to the same fault.</summary>
    public void FinishOnFault(RunSummary? summary = null) => End(FaultEnd, summary, null);

    /// <summary>Whether the end line is written.</summary>
    public bool Finished { get; private set; }

    /// <summary>The last line of a recording whose run stopped on a fault.</summary>
    public const string FaultEnd = "end fault";

    private void End(string last, RunSummary? summary, string? fault)
    {
        lock (gate)
        {
            if (Finished)
                return;
            Finished = true;
            if (Problem is not null)
                return;
            try
            {
                if (summary is not null)
                    writer.WriteLine(summary.Line());
                if (fault is not null)
                    writer.WriteLine("fault " + fault.ReplaceLineEndings(" "));
                writer.WriteLine(last);
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Problem = $"the recording to '{Path}' could not be closed: {DataFolder.OneLine(e.Message)}";
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
                // what the disk refused is told by Problem already
            }
        }
    }

    private void Room(int more)
    {
        if (length + more > line.Length)
            Array.Resize(ref line, Math.Max(line.Length * 2, length + more));
    }

    private void Append(string s)
    {
        Room(s.Length);
        s.CopyTo(line.AsSpan(length));
        length += s.Length;
    }

    private void Bits(float v)
    {
        Room(9);
        if (length > 0)
            line[length++] = ' ';
        BitConverter.SingleToInt32Bits(v).TryFormat(line.AsSpan(length), out int written, "x", CultureInfo.InvariantCulture);
        length += written;
    }

    private void Int(int v)
    {
        Room(12);
        line[length++] = ' ';
        v.TryFormat(line.AsSpan(length), out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }
}

/// <summary>
/// What a kept run was, in its file's last lines: its level (or the arena), car, outcome, kills and score, as
/// words and numbers with no spaces in them.
/// </summary>
public sealed record RunSummary(string What, int Car, string Outcome, int Kills, int Score)
{
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"run {Word(What)} {Car} {Word(Outcome)} {Kills} {Score}");

    public static RunSummary? Parse(string line)
    {
        string[] p = line.Split(' ');
        if (p.Length != 6 || p[0] != "run"
            || !int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int car)
            || !int.TryParse(p[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kills)
            || !int.TryParse(p[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out int score)
            || p[1].Length is 0 or > 32 || p[3].Length is 0 or > 32)
            return null;
        return new RunSummary(p[1], car, p[3], kills, score);
    }

    private static string Word(string s) => s.Length == 0 ? "-" : s.Replace(' ', '-');
}

/// <summary>A replay file read whole: its header, its frames and, if the run finished, the hash it ended on.</summary>
public sealed class ReplayFile
{
    private ReplayFile(ReplayHeader header, List<InputFrame> frames, ulong? endHash, bool endedOnFault,
                       List<int> kills, RunSummary? summary)
    {
        Header = header;
        Frames = frames;
        EndHash = endHash;
        EndedOnFault = endedOnFault;
        Kills = kills;
        Summary = summary;
    }

    /// <summary>The frames (counted from 1) at whose end a kill was made, for a kept run's timeline.</summary>
    public IReadOnlyList<int> Kills { get; }

    /// <summary>The fault the recorded run met and went on after, in one line; null when it met none.</summary>
    public string? Fault { get; private init; }

    /// <summary>What a kept run was; null for a plain recording.</summary>
    public RunSummary? Summary { get; }

    /// <summary>The recorded run stopped on a fault after its last frame (its file is whole, with no end state).</summary>
    public bool EndedOnFault { get; }

    public ReplayHeader Header { get; }

    public IReadOnlyList<InputFrame> Frames { get; }

    public ulong? EndHash { get; }

    /// <summary>Reads and checks a replay; refuses one made for another simulation version (or, a file from before
    /// those, by another build) unless <paramref name="anyVersion"/> (a developer replaying old input on a new build
    /// to compare what it plays).
    /// </summary>
    public static ReplayFile Load(string path, string currentVersion, bool anyVersion = false, int? simulation = null)
    {
        List<string> lines;
        bool lastLineWhole;
        try
        {
            (lines, lastLineWhole) = ReadLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"cannot read the replay file '{path}': {DataFolder.OneLine(e.Message)}", e);
        }
        if (lines.Count == 0 || lines[0] is not (ReplayWriter.Magic or ReplayWriter.MagicBefore))
            throw new ReplayException($"'{path}' is not a Zembrak replay file");
        string version = "", scene = "";
        string? difficulty = null;
        int seed = 0;
        int? sim = null;
        string? ads = null;
        RunStart? start = null;
        var store = new Dictionary<string, int>(StringComparer.Ordinal);
        var mapping = new Dictionary<string, string>(StringComparer.Ordinal);
        int at = 1;
        for (; at < lines.Count && lines[at] != "frames"; at++)
        {
            string l = lines[at];
            string[] parts = l.Split(' ', 3);
            switch (parts[0])
            {
                case "version":
                    version = l["version ".Length..];
                    break;
                case "seed" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s):
                    seed = s;
                    break;
                case "scene" when parts.Length == 2:
                    scene = parts[1];
                    break;
                case "difficulty" when parts.Length == 2:
                    difficulty = parts[1];
                    break;
                case "ads" when parts.Length == 2 && parts[1] is "local" or "skipped":
                    ads = parts[1];
                    break;
                case "sim" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n):
                    sim = n;
                    break;
                case "start" when RunStart.Parse(l["start ".Length..]) is RunStart s:
                    start = s;
                    break;
                case "store" when parts.Length == 3 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v):
                    store[parts[1]] = v;
                    break;
                case "mapping" when parts.Length == 3:
                    mapping[parts[1]] = parts[2];
                    break;
                default:
                    throw new ReplayException($"replay file '{path}', line {at + 1}: cannot read '{Shorten(l)}'");
            }
        }
        if (!anyVersion && OtherSimulation(sim, version, currentVersion, simulation) is string other)
            throw new ReplayException($"replay file '{path}' {other}: not replayed");
        if (scene.Length == 0 || at >= lines.Count)
            throw new ReplayException($"replay file '{path}' has no first scene or no frames");
        var frames = new List<InputFrame>(lines.Count - at);
        ulong? end = null;
        bool fault = false;
        var kills = new List<int>();
        RunSummary? summary = null;
        string? faultLine = null;
        for (at++; at < lines.Count; at++)
        {
            string l = lines[at];
            if (l.StartsWith("kill ", StringComparison.Ordinal))
            {
                kills.Add(frames.Count);
                continue;
            }
            if (l.StartsWith("fault ", StringComparison.Ordinal))
            {
                faultLine = l["fault ".Length..];
                continue;
            }
            if (l.StartsWith("run ", StringComparison.Ordinal))
            {
                summary = RunSummary.Parse(l) ?? throw new ReplayException($"replay file '{path}', line {at + 1}: cannot read the run's summary");
                continue;
            }
            if (l == ReplayWriter.FaultEnd)
            {
                fault = true;
                break;
            }
            if (l.StartsWith("end ", StringComparison.Ordinal))
            {
                if (!ulong.TryParse(l.AsSpan(4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong h))
                    throw new ReplayException($"replay file '{path}', line {at + 1}: cannot read the end hash");
                end = h;
                break;
            }
            InputFrame? frame = ParseFrame(l);
            // a run killed mid-write leaves half a line: the frames before it still play
            if (frame is null && at == lines.Count - 1 && !lastLineWhole)
                break;
            frames.Add(frame ?? throw new ReplayException($"replay file '{path}', line {at + 1}: not a frame"));
        }
        return new ReplayFile(new ReplayHeader(version, seed, scene, store)
        {
            Mapping = mapping, Difficulty = difficulty, Simulation = sim, Start = start, Ads = ads,
        }, frames, end, fault, kills, summary) { Fault = faultLine };
    }

    /// <summary>Why a file cannot be played by this game, as the end of a sentence about it; null when it can: the
    /// same simulation version, or for a file from before those, the same build.</summary>
    public static string? OtherSimulation(int? recorded, string recordedVersion, string currentVersion, int? simulation)
    {
        if (recorded is int r && simulation is int now)
            return r == now ? null : string.Create(CultureInfo.InvariantCulture,
                $"was recorded for simulation version {r}; this game plays version {now}");
        return recordedVersion == currentVersion ? null
            : $"was recorded by another version of the game ({recordedVersion}); this is {currentVersion}";
    }

    /// <summary>Larger replay files are refused unread (about two hours of play at 60 frames a second).</summary>
    public const long MaxBytes = 256L << 20;

    // streamed, so only the lines themselves are held; a pipe or a device is not read at all
    private static (List<string> Lines, bool LastLineWhole) ReadLines(string path)
    {
        switch (FileKinds.Target(path))
        {
            case FileKind.Missing:
                throw new FileNotFoundException("there is no such file");
            case FileKind.Regular:
                break;
            default:
                throw new IOException("it is not a plain file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxBytes)
            throw new IOException(string.Create(CultureInfo.InvariantCulture,
                $"it is larger than {MaxBytes >> 20} MB ({stream.Length >> 20} MB)"));
        bool whole = true;
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            whole = stream.ReadByte() == '\n';
            stream.Seek(0, SeekOrigin.Begin);
        }
        var lines = new List<string>();
        using var reader = new StreamReader(stream, Encoding.UTF8);
        while (reader.ReadLine() is string line)
            lines.Add(line);
        return (lines, whole);
    }

    private static InputFrame? ParseFrame(string line)
    {
        string[] p = line.Split(' ');
        const int fixedFields = 3 + 3 + 4 + 2 + 3 + 1;
        if (p.Length < fixedFields)
            return null;
        var f = new InputFrame();
        int i = 0;
        if (!Bits(p[i++], out float frameTime) || !Bits(p[i++], out float sx) || !Bits(p[i++], out float sy))
            return null;
        // what the simulation cannot step by: the window's raw frame time may pass the clock's cap after a stall
        if (!float.IsFinite(frameTime) || frameTime < 0f || !float.IsFinite(sx) || !float.IsFinite(sy) || sx <= 0f || sy <= 0f)
            return null;
        f.FrameTime = frameTime;
        f.Screen = new Vector2(sx, sy);
        if (!Bits(p[i++], out float tx) || !Bits(p[i++], out float ty) || !Bits(p[i++], out float tz))
            return null;
        f.Tilt = new Vector3(tx, ty, tz);
        for (int a = 0; a < f.Axes.Length; a++)
        {
            if (!Bits(p[i++], out f.Axes[a]) || !float.IsFinite(f.Axes[a]))
                return null;
        }
        if (!float.IsFinite(tx) || !float.IsFinite(ty) || !float.IsFinite(tz))
            return null;
        if (!Int(p[i++], out int buttons) || !Int(p[i++], out int keysDown) || !Bits(p[i++], out float px)
            || !Bits(p[i++], out float py) || !Int(p[i++], out int down) || !Int(p[i++], out int count))
            return null;
        f.Buttons = buttons;
        f.KeysDown = keysDown;
        if (!float.IsFinite(px) || !float.IsFinite(py))
            return null;
        f.Pointer = new Vector2(px, py);
        f.PointerDown = down != 0;
        if (count < 0 || p.Length != fixedFields + count * 6)
            return null;
        for (int t = 0; t < count; t++)
        {
            if (!Int(p[i++], out int id) || !Bits(p[i++], out float x) || !Bits(p[i++], out float y)
                || !Bits(p[i++], out float dx) || !Bits(p[i++], out float dy) || !Int(p[i++], out int phase)
                || phase < 0 || phase > (int)TouchPhase.Ended
                || !float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(dx) || !float.IsFinite(dy))
                return null;
            f.Touches.Add(new Touch(id, new Vector2(x, y), new Vector2(dx, dy), (TouchPhase)phase));
        }
        return f;
    }

    /// <summary>
    /// Undoes the writer's Bits: "3f800000" becomes 1.0f, and "bf800000", whose top bit is set,
    /// parses as a negative int and becomes -1.0f. On failure v is 0, which is also a valid value,
    /// so callers must check the result.
    /// </summary>
    private static bool Bits(string s, out float v)
    {
        bool ok = int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits);
        v = BitConverter.Int32BitsToSingle(bits);
        return ok;
    }

    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "...";
}
