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
/// and fill caches; they run but are not counted in the medians. Two figures take every frame of the process, the
/// first ones included, as a player meets them: the simulation's longest frame, and the bytes each kill allocates.
/// </summary>
internal sealed class BenchRun
{
    public const int DefaultFrames = 3600;
    public const int MaxWarmUpFrames = 600;

    private long simStart;

    // the frame a kill happened in is seen by the pilot one frame later: the last frame's bytes wait for it
    private long lastFrameBytes;
    private double lastFrameMs;
    private int killsSeen;
    private long? pendingKill;
    private double pendingKillMs;
    private int launchesSeen;

    // the few longest frames of the whole run, longest first, with their frame numbers
    private readonly double[] longestMs = new double[kept];
    private readonly int[] longestFrame = new int[kept];
    private const int kept = 5;

    // the run keeper, when it is measured too (ZEMBRAK_BENCH_KEEP_RUNS=1): its work counts as the frame's
    private readonly RunDrivers? drivers;

    private readonly Autopilot pilot;

    public BenchRun(HostOptions options, ILog log, RunDrivers? drivers = null)
    {
        this.drivers = drivers;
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
        KillBytes = new Samples(Frames);
        KillMs = new Samples(Frames);
        LaunchMs = new Samples(Frames);
        pilot = options.Arena ? Autopilot.ForArena(log) : new Autopilot(options.Level ?? CommandLine.FirstLevel, log);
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

    /// <summary>The simulation's longest frame over every frame run, warm-up included, ms, and which it was.</summary>
    public double SimMax { get; private set; }

    public int SimMaxFrame { get; private set; }

    /// <summary>Bytes allocated by each kill: the frame the aircraft went down in and the one after (the wreck's
    /// first physics step), every thread's allocations (<see cref="GC.GetTotalAllocatedBytes"/>, precise), the
    /// first kill included.</summary>
    public Samples KillBytes { get; }

    /// <summary>The simulation's time for each kill, the longer of the kill's frame and the next, ms, the first
    /// kill included.</summary>
    public Samples KillMs { get; }

    /// <summary>The simulation's time of each frame the car fired a missile in, ms, the first included.</summary>
    public Samples LaunchMs { get; }

    /// <summary>The first kill's bytes, the one that meets every kind for the first time.</summary>
    public double FirstKillBytes => KillBytes.Count > 0 ? KillBytes.First : double.NaN;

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
        // the pilot has just read the screen the last frame left: a kill then was that frame's
        if (pilot.Kills > killsSeen)
        {
            killsSeen = pilot.Kills;
            pendingKill = lastFrameBytes;
            pendingKillMs = lastFrameMs;
        }
        if (pilot.MissilesFired > launchesSeen)
        {
            launchesSeen = pilot.MissilesFired;
            LaunchMs.Add(lastFrameMs);
        }
        // the pilot stands in for the player's hands: what it costs is not the game's
        long total = GC.GetTotalAllocatedBytes(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        simStart = Stopwatch.GetTimestamp();
        drivers?.Record(session, dt);
        session.Loop.RunFrame(dt);
        drivers?.AfterFrame(session);
        double ms = Stopwatch.GetElapsedTime(simStart).TotalMilliseconds;
        SimAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        lastFrameBytes = GC.GetTotalAllocatedBytes(true) - total;
        if (pendingKill is long killFrame)
        {
            KillBytes.Add(killFrame + lastFrameBytes);
            KillMs.Add(Math.Max(pendingKillMs, ms));
            pendingKill = null;
        }
        lastFrameMs = ms;
        if (ms > SimMax)
        {
            SimMax = ms;
            SimMaxFrame = frame;
        }
        KeepIfLongest(ms, frame);
        if (Counts(frame))
            Sim.Add(ms);
        Ran = frame + 1;
        return true;
    }

    private void KeepIfLongest(double ms, int frame)
    {
        if (ms <= longestMs[kept - 1])
            return;
        int i = kept - 1;
        for (; i > 0 && longestMs[i - 1] < ms; i--)
        {
            longestMs[i] = longestMs[i - 1];
            longestFrame[i] = longestFrame[i - 1];
        }
        longestMs[i] = ms;
        longestFrame[i] = frame;
    }

    public string Heading(string? renderer)
    {
        string level = Options.Arena ? "the arena" : Options.Level is int n ? $"level {n}" : "the start-up screen";
        string seed = Options.Seed is int s ? $"seed {s}" : "unseeded";
        string gl = renderer is null ? "no window" : $"GL renderer '{renderer}'";
        string frames = Ran < Frames ? $"{Ran} of {Frames}" : $"{Frames}";
        return Invariant($"bench: {level}, {seed}, {frames} frames of {FrameTime * 1000f:F2} ms ({WarmUp} warm-up frames not counted), {PilotName}, {gl}");
    }

    public float FrameTime => Options.FixedDt ?? HeadlessHost.DefaultFrameTime;

    public IEnumerable<string> SimLines()
    {
        yield return Invariant($"sim per frame: median {Sim.Median:F3} ms, p99 {Sim.P99:F3} ms, max {Sim.Max:F3} ms");
        yield return Invariant($"allocated per frame: median {Allocated.Median:F0} B, max {Allocated.Max:F0} B ({Allocated.CountAbove(0):F0} of {Allocated.Count} frames allocated anything)");
    }

    /// <summary>The figures over the whole run, first frames included; the last lines of the benchmark.</summary>
    public IEnumerable<string> FullRunLines()
    {
        yield return Invariant($"sim over every frame of the process, warm-up included ({Ran} frames): max {SimMax:F3} ms (frame {SimMaxFrame})");
        yield return KillBytes.Count == 0
            ? "allocated per kill: no kills"
            : Invariant($"allocated per kill ({KillBytes.Count} kills, the kill's frame and the next): first {FirstKillBytes:F0} B, median {KillBytes.Median:F0} B, max {KillBytes.Max:F0} B");
        yield return KillMs.Count == 0
            ? "sim per kill: no kills"
            : Invariant($"sim per kill (the longer of the kill's frame and the next): first {KillMs.First:F3} ms, median {KillMs.Median:F3} ms, max {KillMs.Max:F3} ms");
        yield return LaunchMs.Count == 0
            ? "sim per missile launch: none launched"
            : Invariant($"sim per missile launch ({LaunchMs.Count}, the launch's frame): first {LaunchMs.First:F3} ms, median {LaunchMs.Median:F3} ms, max {LaunchMs.Max:F3} ms");
        var longest = new System.Text.StringBuilder("longest frames:");
        for (int i = 0; i < kept && longestMs[i] > 0; i++)
            longest.Append(CultureInfo.InvariantCulture, $" {longestMs[i]:F2} ms (frame {longestFrame[i]})");
        yield return longest.ToString();
    }

    public static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
