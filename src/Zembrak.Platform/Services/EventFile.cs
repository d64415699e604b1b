using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Services;

/// <summary>
/// Records analytics events as JSON lines in events.jsonl in the data folder:
/// <c>{"time":"2025-01-31T12:00:00.000Z","name":"..."}</c>. Each line is written and flushed in one piece; safe from
/// any thread; a failure never reaches the caller and costs one log line.
/// </summary>
public sealed class EventFile : IDisposable
{
    public const string FileName = "events.jsonl";

    private const string time_format = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // The file is read by tools, never embedded in a web page: keep non-ASCII names readable.
    private static readonly JsonWriterOptions json_options =
        new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object gate = new();
    private readonly ILog log;
    private readonly Func<DateTimeOffset> clock;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter writer;
    private FileStream? stream;
    private bool disposed;

    public EventFile(string dataFolder, ILog log, Func<DateTimeOffset> clock)
    {
        this.log = log;
        this.clock = clock;
        FilePath = Path.Combine(dataFolder, FileName);
        writer = new Utf8JsonWriter(buffer, json_options);
    }

    public string FilePath { get; }

    public void Append(string eventName)
    {
        lock (gate)
        {
            if (disposed)
                return;
            try
            {
                buffer.ResetWrittenCount();
                writer.Reset();
                writer.WriteStartObject();
                string time = clock().UtcDateTime.ToString(time_format, CultureInfo.InvariantCulture);
                writer.WriteString("time", time);
                writer.WriteString("name", eventName);
                writer.WriteEndObject();
                writer.Flush();
                buffer.Write("\n"u8);

                // a file deleted with its folder would swallow every event that follows
                if (stream is not null && !File.Exists(FilePath))
                    CloseStream();
                // Opened on first use and reopened after a failure, so a folder that comes back is used again.
                if (stream is null)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                    stream = PrivateFile.Open(
                        FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                }
                stream.Write(buffer.WrittenSpan);
                stream.Flush();
            }
            catch (Exception e)
            {
                log.Error($"could not record event '{eventName}' in '{FilePath}': {e.Message}");
                CloseStream();
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            CloseStream();
            writer.Dispose();
        }
    }

    private void CloseStream()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception)
        {
            // already broken; the failure has been logged
        }
        stream = null;
    }
}
