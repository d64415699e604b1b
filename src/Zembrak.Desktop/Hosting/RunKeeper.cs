using System.Globalization;
using Zembrak.Game.Replays;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Records every level and arena run into the data folder's replays/ on its own: the file opens while the run's
/// scene is built (with where the session stood, so a fresh session plays it the same), takes each frame's input and
/// each kill, and closes with the state hash once the run leaves its scene or 3 s after its end showed. Then it gets
/// its final name and the folder is pruned. A run that ends on a fault keeps its replay and names it.
/// </summary>
internal sealed class RunKeeper
{
    /// <summary>Real time the recording goes on after the end panel shows (the panel's entrance, then it stops).
    /// </summary>
    public const double AfterEndSeconds = 3.0;

    private readonly ReplayShelf shelf;
    private readonly ILog log;
    private readonly Func<ReplayHeader> header;
    private readonly Func<double> adClock;
    private readonly object gate = new();
    private GameSession? session;
    private InputFrame? current;
    private bool inFrame;
    private Run? run;

    private sealed class Run(ReplayWriter writer, RunWatch watch, DateTime started, int faultsBefore)
    {
        public ReplayWriter Writer { get; } = writer;
        public RunWatch Watch { get; } = watch;
        public DateTime Started { get; } = started;
        public int FaultsBefore { get; } = faultsBefore;
        public int Kills;
        public double SinceEnd;
        public string? Fault;
    }

    /// <param name="shelf">The replays/ folder.</param>
    /// <param name="log">Where a recording that cannot be made is told, once.</param>
    /// <param name="header">The header of the session's recordings (version, seed, mapping, difficulty); the store,
    /// the scene and the start are each run's.</param>
    /// <param name="adClock">The ad layer's clock now.</param>
    public RunKeeper(ReplayShelf shelf, ILog log, Func<ReplayHeader> header, Func<double> adClock)
    {
        this.shelf = shelf;
        this.log = log;
        this.header = header;
        this.adClock = adClock;
    }

    /// <summary>The file of the run being recorded; null between runs.</summary>
    public string? Recording => run?.Writer.Path;

    /// <summary>The last file a run was kept in.</summary>
    public string? LastKept { get; private set; }

    private bool told;

    public void Attach(GameSession s)
    {
        session = s;
        s.Scenes.SceneBuilding += Building;
    }

    /// <summary>The input of the frame about to run (the session holds it now).</summary>
    public void BeforeFrame(InputFrame frame)
    {
        current = frame;
        inFrame = true;
        run?.Writer.Write(frame);
    }

    private void Building(Scene scene)
    {
        if (session is null)
            return;
        if (run is not null)
        {
            // the scene went before a frame saw it go: nothing to compare its end with, so no end line
            Close(null, "left");
        }
        if (RunWatch.Begin(scene, session.Store) is not RunWatch watch || !shelf.Prepare())
            return;
        ReplayHeader h = header() with
        {
            FirstScene = scene.Name,
            Store = ReplayHeader.Snapshot(session.Store, RunWatch.AlsoRead),
            Start = RunStart.Take(session, inFrame, adClock()),
        };
        DateTime started = DateTime.Now;
        ReplayWriter writer;
        try
        {
            writer = new ReplayWriter(shelf.PlayingPath(started, watch.What), h);
        }
        catch (ReplayException e)
        {
            if (!told)
                log.Warn($"{e.Message}; runs are not kept for replays");
            told = true;
            return;
        }
        lock (gate)
            run = new Run(writer, watch, started, session.Faults.Count);
        // the frame that switched to the run's scene is its first
        if (inFrame && current is not null)
            writer.Write(current);
    }

    /// <summary>After each frame: the kills, a fault, the end.</summary>
    public void AfterFrame(GameSession s)
    {
        inFrame = false;
        if (run is not Run r)
            return;
        r.Watch.AfterFrame();
        while (r.Kills < r.Watch.Kills)
        {
            r.Kills++;
            r.Writer.WriteKill();
        }
        if (r.Fault is null && s.Faults.Count > r.FaultsBefore)
        {
            r.Fault = s.Faults.Last ?? "a fault";
            log.Error($"the run's replay is kept for the fault; replay it with --replay '{Final(r, "fault")}'");
        }
        if (r.Watch.Outcome is not null)
            r.SinceEnd += s.Clock.RealDeltaTime;
        if (s.Scenes.Pending is not null || r.SinceEnd >= AfterEndSeconds)
            Close(StateHash.Of(s), r.Watch.Outcome ?? "left");
    }

    /// <summary>The session ends (the window closed, the frames ran out).</summary>
    public void Finish(GameSession s)
    {
        if (run is Run r)
            Close(StateHash.Of(s), r.Watch.Outcome ?? "quit");
    }

    /// <summary>The process is stopping on a fault (any thread): the run's file ends with the fault line and is
    /// kept; its path, or null when no run was being recorded.</summary>
    public string? Fault()
    {
        Run? r;
        lock (gate)
        {
            r = run;
            run = null;
        }
        if (r is null)
            return null;
        r.Writer.FinishOnFault(Summary(r, "fault"));
        r.Writer.Dispose();
        return LastKept = shelf.Settle(r.Writer.Path, r.Started, r.Watch.What, "fault", r.Watch.Score);
    }

    private static RunSummary Summary(Run r, string outcome) =>
        new(r.Watch.What, r.Watch.Car, outcome, r.Watch.Kills, r.Watch.Score);

    private string Final(Run r, string outcome) => Path.Combine(shelf.Folder,
        ReplayShelf.FinalName(r.Started, r.Watch.What, outcome, r.Watch.Score));

    private void Close(ulong? hash, string outcome)
    {
        Run? r;
        lock (gate)
        {
            r = run;
            run = null;
        }
        if (r is null)
            return;
        // a fault in the run marks it whatever came after, so it is kept and found
        if (r.Fault is not null)
            outcome = "fault";
        RunSummary summary = Summary(r, outcome);
        if (hash is ulong h)
            r.Writer.Finish(h, summary, r.Fault);
        r.Writer.Dispose();
        if (r.Writer.Problem is string problem && !told)
        {
            told = true;
            log.Warn(problem);
        }
        LastKept = shelf.Settle(r.Writer.Path, r.Started, r.Watch.What, outcome, r.Watch.Score);
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"run kept: {r.Watch.What} {outcome}, {r.Watch.Kills} kills, score {r.Watch.Score}, {r.Writer.Frames} frames in '{LastKept}'"));
        int pruned = shelf.Prune();
        if (pruned > 0)
            log.Info(string.Create(CultureInfo.InvariantCulture, $"replays: {pruned} older runs pruned"));
    }
}
