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

    /// <summary>The store's values of every key its schema names (the keys the game keeps).</summary>
    public static Dictionary<string, int> Snapshot(IProgressStore store)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string key in store.Schema.Keys)
            values[key] = store.GetInt(key);
        return values;
    }
}

/// <summary>
/// Writes a session's input as text, one line per frame, floats as their exact bits, so that the replay feeds the
/// game the very same numbers. Lines are flushed in batches, so a run that dies keeps nearly all of its frames.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    public const string Magic = "zembrak-replay 2";

    /// <summary>How a replay file of any version begins; a file that does not is not replaced by one.</summary>
    public static ReadOnlySpan<byte> FileStart => "zembrak-replay "u8;
    private const int flush_every = 600;

    private readonly StreamWriter writer;
    private readonly StringBuilder line = new();
    private int frames;

    public ReplayWriter(string path, ReplayHeader header)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            // the folder is not made: a path to a missing one is a typo, refused before the run
            writer = new StreamWriter(Path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"cannot write the replay file '{path}': {e.Message}", e);
        }
        writer.WriteLine(Magic);
        writer.WriteLine("version " + header.Version);
        writer.WriteLine("seed " + header.Seed.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine("scene " + header.FirstScene);
        if (header.Difficulty is string difficulty)
            writer.WriteLine("difficulty " + difficulty);
        foreach ((string key, int value) in header.Store)
            writer.WriteLine($"store {key} {value.ToString(CultureInfo.InvariantCulture)}");
        foreach ((string choice, string value) in header.Mapping)
        {
            if (choice.Length == 0 || choice.Contains(' ', StringComparison.Ordinal) || value.Contains('\n', StringComparison.Ordinal))
                throw new ArgumentException($"a mapping choice is one word with a one-line value: '{choice}'", nameof(header));
            writer.WriteLine($"mapping {choice} {value}");
        }
        writer.WriteLine("frames");
    }

    public string Path { get; }

    public int Frames => frames;

    /// <summary>Why the recording stopped before the run did (a full disk), in one line; null while it goes on.
    /// The run itself goes on: a replay cut short is the recording's loss, not the player's.</summary>
    public string? Problem { get; private set; }

    public void Write(InputFrame f)
    {
        // a fault on another thread may close the file meanwhile; a frame line is never torn by it
        lock (line)
        {
            if (Problem is not null || Finished)
                return;
            try
            {
                WriteLine(f);
            }
            catch (IOException e)
            {
                Stopped(e);
            }
        }
    }

    private void Stopped(IOException e) =>
        Problem = string.Create(CultureInfo.InvariantCulture,
            $"the recording to '{Path}' stopped after frame {frames}: {DataFolder.OneLine(e.Message)}");

    private void WriteLine(InputFrame f)
    {
        line.Clear();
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
        writer.WriteLine(line);
        if (++frames % flush_every == 0)
            writer.Flush();
    }

    /// <summary>Closes the file with the state hash the run ended on, so a replay can say whether it matched.</summary>
    public void Finish(ulong stateHash) => End("end " + StateHash.Format(stateHash));

    /// <summary>Closes the file of a run that stops on a fault: the frames up to it are whole, and replaying them
    /// should come to the same fault.</summary>
    public void FinishOnFault() => End(FaultEnd);

    /// <summary>Whether the end line is written.</summary>
    public bool Finished { get; private set; }

    /// <summary>The last line of a recording whose run stopped on a fault.</summary>
    public const string FaultEnd = "end fault";

    private void End(string last)
    {
        lock (line)
        {
            if (Finished)
                return;
            Finished = true;
            if (Problem is not null)
                return;
            try
            {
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
        lock (line)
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

    private void Bits(float v)
    {
        if (line.Length > 0)
            line.Append(' ');
        line.Append(BitConverter.SingleToInt32Bits(v).ToString("x", CultureInfo.InvariantCulture));
    }

    private void Int(int v)
    {
        line.Append(' ');
        line.Append(v.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>A replay file read whole: its header, its frames and, if the run finished, the hash it ended on.</summary>
public sealed class ReplayFile
{
    private ReplayFile(ReplayHeader header, List<InputFrame> frames, ulong? endHash, bool endedOnFault)
    {
        Header = header;
        Frames = frames;
        EndHash = endHash;
        EndedOnFault = endedOnFault;
    }

    /// <summary>The recorded run stopped on a fault after its last frame (its file is whole, with no end state).</summary>
    public bool EndedOnFault { get; }

    public ReplayHeader Header { get; }

    public IReadOnlyList<InputFrame> Frames { get; }

    public ulong? EndHash { get; }

    /// <summary>Reads and checks a replay; refuses one made by another version of the game unless
    /// <paramref name="anyVersion"/> (a developer replaying old input on a new build to compare what it plays).
    /// </summary>
    public static ReplayFile Load(string path, string currentVersion, bool anyVersion = false)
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
        if (lines.Count == 0 || lines[0] != ReplayWriter.Magic)
            throw new ReplayException($"'{path}' is not a Zembrak replay file");
        string version = "", scene = "";
        string? difficulty = null;
        int seed = 0;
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
        if (version != currentVersion && !anyVersion)
            throw new ReplayException(
                $"replay file '{path}' was recorded by another version of the game ({version}); this is {currentVersion}: not replayed");
        if (scene.Length == 0 || at >= lines.Count)
            throw new ReplayException($"replay file '{path}' has no first scene or no frames");
        var frames = new List<InputFrame>(lines.Count - at);
        ulong? end = null;
        bool fault = false;
        for (at++; at < lines.Count; at++)
        {
            string l = lines[at];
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
        return new ReplayFile(new ReplayHeader(version, seed, scene, store) { Mapping = mapping, Difficulty = difficulty },
            frames, end, fault);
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

    private static bool Bits(string s, out float v)
    {
        bool ok = int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits);
        v = BitConverter.Int32BitsToSingle(bits);
        return ok;
    }

    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "...";
}
