using System.Globalization;
using System.Text;

namespace Zembrak.Platform.Diagnostics;

/// <summary>
/// The game's log: each line goes verbatim to the console (stdout for info, stderr for warnings and errors) and,
/// with a UTC time and the level, to zembrak.log in the data folder. Safe to call from any thread; never throws:
/// if the file cannot be written the console still gets every line, and stderr is told once.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "zembrak.log";

    private const string time_format = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private static readonly UTF8Encoding utf8_no_bom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly Func<DateTimeOffset> clock;
    private StreamWriter? file;
    private bool disposed;

    public FileLog(string dataFolder)
        : this(dataFolder, Console.Out, Console.Error, () => DateTimeOffset.UtcNow)
    {
    }

    public FileLog(string dataFolder, TextWriter stdout, TextWriter stderr, Func<DateTimeOffset> clock)
    {
        this.stdout = stdout;
        this.stderr = stderr;
        this.clock = clock;
        FilePath = Path.Combine(dataFolder, FileName);
        try
        {
            // Shared read so the file can be tailed while the game runs.
            var stream = new FileStream(
                FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream, utf8_no_bom) { AutoFlush = true };
        }
        catch (Exception e)
        {
            ToConsole(stderr, $"cannot write log file '{FilePath}': {e.Message}; logging to the console only");
        }
    }

    public string FilePath { get; }

    /// <summary>Whether debug lines are kept; off for players, since some repeat every frame.</summary>
    public bool IncludeDebug { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !IncludeDebug)
            return;
        lock (gate)
        {
            ToConsole(level <= LogLevel.Info ? stdout : stderr, message);
            if (file is null || disposed)
                return;
            try
            {
                string time = clock().UtcDateTime.ToString(time_format, CultureInfo.InvariantCulture);
                file.WriteLine($"{time} {Prefix(level)} {message}");
            }
            catch (Exception e)
            {
                // A full disk must not take the game down; stop trying and say so once.
                ToConsole(stderr, $"cannot write log file '{FilePath}': {e.Message}; logging to the console only");
                CloseFile();
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseFile();
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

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
