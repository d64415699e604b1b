using System.Globalization;
using System.Text;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Diagnostics;

/// <summary>
/// The game's log: each line goes verbatim to the console (stdout for info, stderr for warnings and errors) and,
/// with a UTC time and the level, to zembrak.log in the data folder; detail lines (stack traces) go to the file
/// only. Past a size limit the file is moved to zembrak.log.1 (replacing the one before) and a new one begun, so
/// a long run never fills the disk. Safe to call from any thread; never throws: if the file cannot be written the
/// console still gets every line, and stderr is told once.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "zembrak.log";

    /// <summary>The size at which the file is rotated.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private const string time_format = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private static readonly UTF8Encoding utf8_no_bom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly Func<DateTimeOffset> clock;
    private readonly long maxBytes;
    private StreamWriter? file;
    private long bytes;
    private bool disposed;

    /// <param name="dataFolder">Where zembrak.log goes.</param>
    /// <param name="clock">The date for each line (the host's wall clock).</param>
    public FileLog(string dataFolder, Func<DateTimeOffset> clock)
        : this(dataFolder, Console.Out, Console.Error, clock)
    {
    }

    public FileLog(string dataFolder, TextWriter stdout, TextWriter stderr, Func<DateTimeOffset> clock,
                   long maxBytes = DefaultMaxBytes)
    {
        this.stdout = stdout;
        this.stderr = stderr;
        this.clock = clock;
        this.maxBytes = maxBytes;
        FilePath = Path.Combine(dataFolder, FileName);
        try
        {
            OpenFile();
            if (bytes >= maxBytes)
                Rotate();
        }
        catch (Exception e)
        {
            Failed(e, -1);
        }
    }

    /// <summary>How long the log waits after a failed line before it tries the file again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    // the file failed and is tried again from this time on; null while it works
    private DateTimeOffset? retryAt;

    public string FilePath { get; }

    /// <summary>The file the log moves to when it is full.</summary>
    public string OlderFilePath => FilePath + ".1";

    /// <summary>
    /// A developer's log: every-frame trace lines are kept, and the console shows every line, not only results,
    /// warnings and errors. Off for players.
    /// </summary>
    public bool IncludeDebug { get; set; }

    private List<string>? held;

    /// <summary>
    /// Keeps the file's lines back until <see cref="WriteHeader"/>, so the session's header (which needs the window's
    /// renderer) is its first line; the console is not held. Whatever is held is written at the latest on dispose.
    /// </summary>
    public void HoldForHeader()
    {
        lock (gate)
            held ??= new List<string>();
    }

    /// <summary>The session's first line in the file, then what was held back.</summary>
    public void WriteHeader(string header)
    {
        lock (gate)
        {
            List<string>? lines = held;
            held = null;
            ToFile(Stamp(LogLevel.Info, header));
            if (lines is not null)
            {
                foreach (string line in lines)
                    ToFile(line);
            }
        }
    }

    private string Stamp(LogLevel level, string message) =>
        $"{clock().UtcDateTime.ToString(time_format, CultureInfo.InvariantCulture)} {Prefix(level)} {message}";

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Trace && !IncludeDebug)
            return;
        lock (gate)
        {
            // the terminal a player started the game from hears what went wrong and what they asked for
            if (level != LogLevel.Detail && (level >= LogLevel.Result || IncludeDebug))
                ToConsole(level <= LogLevel.Result ? stdout : stderr, message);
            if (held is not null)
            {
                held.Add(Stamp(level, message));
                return;
            }
            ToFile(Stamp(level, message));
        }
    }

    // under the gate
    private void ToFile(string line)
    {
        if (disposed)
            return;
        bool resumed = false;
        if (file is null)
        {
            // a disk that was full may have room again: tried now and then, not at every line
            if (retryAt is not DateTimeOffset at || clock() < at)
                return;
            resumed = true;
        }
        long whole = -1;
        try
        {
            // a file deleted with its folder would swallow every line that follows
            if (file is null || !File.Exists(FilePath))
                Reopen();
            whole = bytes;
            if (resumed)
                file!.WriteLine(Stamp(LogLevel.Info, "the log file is written again after a failure; lines in between went to the console only"));
            file!.WriteLine(line);
            bytes = file.BaseStream.Length;
            retryAt = null;
            if (bytes >= maxBytes)
                Rotate();
        }
        catch (Exception e)
        {
            Failed(e, whole);
        }
    }

    // A full disk must not take the game down: the torn line is cut off, the console says so once, and the file is
    // tried again a little later.
    private void Failed(Exception e, long whole)
    {
        CloseFile();
        if (whole >= 0)
            PrivateFile.CutBack(FilePath, whole);
        if (retryAt is null)
            ToConsole(stderr, $"cannot write log file '{FilePath}': {e.Message.ReplaceLineEndings(" ")}; logging to the console only until it can be written again");
        retryAt = clock() + RetryAfter;
    }

    /// <summary>Writes out whatever waits for the header (a fatal fault must reach the file).</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (held is { } lines)
            {
                held = null;
                foreach (string line in lines)
                    ToFile(line);
            }
        }
    }

    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            disposed = true;
            CloseFile();
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Trace or LogLevel.Debug => "DEBUG",
        LogLevel.Info or LogLevel.Result => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Detail => "TRACE",
        _ => "ERROR",
    };

    private void OpenFile()
    {
        // Shared read so the file can be tailed while the game runs.
        FileStream stream = PrivateFile.Open(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        file = new StreamWriter(stream, utf8_no_bom) { AutoFlush = true };
        bytes = stream.Length;
    }

    private void Reopen()
    {
        CloseFile();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        OpenFile();
    }

    private void Rotate()
    {
        CloseFile();
        File.Move(FilePath, OlderFilePath, overwrite: true);
        OpenFile();
    }

    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // the stream is already broken; nothing left to save
        }
        file = null;
    }

    private static void ToConsole(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (Exception)
        {
            // a closed terminal or pipe is no reason to stop the game
        }
    }
}
