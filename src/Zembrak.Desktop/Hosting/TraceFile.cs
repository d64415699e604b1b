using System.Text;
using Zembrak.Game.Autoplay;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting;

/// <summary>The trace file cannot be written; the message is one line that says why.</summary>
internal sealed class TraceFileException : Exception
{
    public TraceFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// --trace: one line of <see cref="ClassicTrace"/> after each frame, so two builds' runs can be compared line by line
/// (scripts/classic-trace.sh). One builder is reused for every line.
/// </summary>
internal sealed class TraceFile : IDisposable
{
    private readonly StreamWriter writer;
    private readonly StringBuilder line = new(4096);
    private readonly ClassicTrace trace = new();

    public TraceFile(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            writer = new StreamWriter(full, append: false, new UTF8Encoding(false), bufferSize: 1 << 16) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new TraceFileException($"cannot write the trace file '{path}': {e.Message}", e);
        }
    }

    public void Write(GameSession session)
    {
        trace.Write(session, line);
        writer.Write(line);
        writer.Write('\n');
    }

    public void Dispose() => writer.Dispose();
}
