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
/// any thread; a failure never reaches the caller, leaves no half line behind and costs one log line until events
/// get through again.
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
    private readonly Func<string, Stream> open;
    private Stream? stream;
    private bool disposed;
    private bool failing;

    public EventFile(string dataFolder, ILog log, Func<DateTimeOffset> clock)
        : this(dataFolder, log, clock, static path => PrivateFile.Open(
            path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
    {
    }

    /// <param name="dataFolder">Where events.jsonl goes.</param>
    /// <param name="log">Where a failure is told, once.</param>
    /// <param name="clock">The time of each event (the host's wall clock).</param>
    /// <param name="open">Opens the file to append to; tests hand in a disk that fills up.</param>
    internal EventFile(string dataFolder, ILog log, Func<DateTimeOffset> clock, Func<string, Stream> open)
    {
        this.log = log;
        this.clock = clock;
        this.open = open;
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
                    stream = open(FilePath);
                }
            }
            catch (Exception e)
            {
                Failed(eventName, e, -1);
                return;
            }
            long whole = -1;
            try
            {
                whole = stream.Length;
                stream.Write(buffer.WrittenSpan);
                stream.Flush();
                if (failing)
                    log.Info($"events are recorded in '{FilePath}' again");
                failing = false;
            }
            catch (Exception e)
            {
                Failed(eventName, e, whole);
            }
        }
    }

    // a full disk leaves half a line: cut back to the last whole one, and say so once until events get through
    private void Failed(string eventName, Exception e, long whole)
    {
        CloseStream();
        if (whole >= 0)
            PrivateFile.CutBack(FilePath, whole);
        if (!failing)
            log.Error($"could not record event '{eventName}' in '{FilePath}': {DataFolder.OneLine(e.Message)}; "
                + "events are left out until the file takes them again");
        failing = true;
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
