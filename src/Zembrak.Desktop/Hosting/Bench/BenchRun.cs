using System.Diagnostics;
using System.Globalization;
using Zembrak.Game.Autoplay;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting.Bench;

/// <summary>
/// What one benchmark run measures, frame by frame: the simulation (one frame of the session), the bytes the main
/// thread allocated in the whole frame and, in a window, the drawing up to the swap. The first frames load the level
/// and fill caches; they run but are not counted.
/// </summary>
internal sealed class BenchRun
{
    public const int DefaultFrames = 3600;
    public const int MaxWarmUpFrames = 600;

    private long simStart;

    private readonly Autopilot pilot;

    public BenchRun(HostOptions options, ILog log)
    {
        Options = options;
        Frames = options.Frames ?? DefaultFrames;
        WarmUp = Math.Min(MaxWarmUpFrames, Frames / 4);
        int measured = Frames - WarmUp;
        Sim = new Samples(measured);
        Allocated = new Samples(measured);
        Draw = new Samples(measured);
        World = new Samples(measured);
        Frame = new Samples(measured);
        Meshes = new Samples(measured);
        Calls = new Samples(measured);
        pilot = new Autopilot(options.Level ?? CommandLine.FirstLevel, log);
        Pilot = pilot;
    }

    public HostOptions Options { get; }

    public int Frames { get; }

    public int WarmUp { get; }

    /// <summary>Who plays: the autoplay pilot, the one the quality gates use, so both see the same game.</summary>
    public IInputDriver Pilot { get; }

    public Samples Sim { get; }

    public Samples Allocated { get; }

    /// <summary>Everything drawn (world, canvas, GUI) up to the swap, ms.</summary>
    public Samples Draw { get; }

    /// <summary>The world alone, the part the bare loop repeats, ms.</summary>
    public Samples World { get; }

    /// <summary>Start of one frame to the start of the next, ms (uncapped, so the real cost of a frame).</summary>
    public Samples Frame { get; }

    /// <summary>Meshes the world drew in a frame, and the library draws they took.</summary>
    public Samples Meshes { get; }

    public Samples Calls { get; }

    public bool Counts(int frame) => frame >= WarmUp;

    /// <summary>Bytes the last <see cref="Simulate"/> allocated in the session's frame.</summary>
    public long SimAllocated { get; private set; }

    /// <summary>Frames that ran: fewer than <see cref="Frames"/> when the level ended first.</summary>
    public int Ran { get; private set; }

    public string PilotName => pilot.Line is string end ? $"autoplay pilot ({end})" : $"autoplay pilot, {pilot.Kills} kills so far";

    /// <summary>Runs one frame of the session and records its time when <paramref name="frame"/> counts; false
    /// when the pilot has finished the level, and nothing ran.</summary>
    public bool Simulate(GameSession session, int frame)
    {
        if (Pilot.BeforeFrame(session, FrameTime) is not float dt)
            return false;
        // the pilot stands in for the player's hands: what it costs is not the game's
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        simStart = Stopwatch.GetTimestamp();
        session.Loop.RunFrame(dt);
        double ms = Stopwatch.GetElapsedTime(simStart).TotalMilliseconds;
        SimAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (Counts(frame))
            Sim.Add(ms);
        Ran = frame + 1;
        return true;
    }

    public string Heading(string? renderer)
    {
        string level = Options.Level is int n ? $"level {n}" : "the start-up screen";
        string seed = Options.Seed is int s ? $"seed {s}" : "unseeded";
        string gl = renderer is null ? "no window" : $"GL renderer '{renderer}'";
        string frames = Ran < Frames ? $"{Ran} of {Frames}" : $"{Frames}";
        return Invariant($"bench: {level}, {seed}, {frames} frames of {FrameTime * 1000f:F2} ms ({WarmUp} warm-up frames not counted), {PilotName}, {gl}");
    }

    public float FrameTime => Options.FixedDt ?? HeadlessHost.DefaultFrameTime;

    public IEnumerable<string> SimLines()
    {
        yield return Invariant($"sim per frame: median {Sim.Median:F3} ms, p99 {Sim.P99:F3} ms");
        yield return Invariant($"allocated per frame: median {Allocated.Median:F0} B, max {Allocated.Max:F0} B ({Allocated.CountAbove(0):F0} of {Allocated.Count} frames allocated anything)");
    }

    public static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
