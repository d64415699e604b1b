using System.Globalization;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// What drives and watches a run besides the devices: the replay or the pilot that feeds the input, the recorder
/// that writes it down, and the state hash at the end.
/// </summary>
internal sealed class RunDrivers : IDisposable
{
    private readonly InputFrame frame = new();
    private readonly ILog log;

    public RunDrivers(ILog log)
    {
        this.log = log;
    }

    /// <summary>Feeds the input instead of the devices; null: the devices (or nothing, headless) do.</summary>
    public IInputDriver? Input { get; init; }

    /// <summary>The first scene is built by the first frame's switch, as in the recorded session (a kept run
    /// begun from the menu), not before it.</summary>
    public bool FirstSceneInFrame { get; init; }

    public ReplayWriter? Recorder { get; init; }

    /// <summary>The local ad layer's clock, moved on by each frame's raw seconds before it runs.</summary>
    public FrameClock? AdClock { get; init; }

    /// <summary>Full-screen ads are skipped at once (the pilot has no hand to close one, nor a replay of its run)
    /// rather than closed by a press of their button.</summary>
    public bool SkipAds { get; init; }

    /// <summary>Before the frame's input is recorded: a full-screen ad takes the frame's keys and presses, or goes.
    /// </summary>
    public void AdsBeforeFrame(GameSession session)
    {
        if (session.Get<AdScreen>() is not AdScreen ads)
            return;
        if (SkipAds)
            ads.SkipAtOnce();
        else
            ads.TakeInput();
    }

    /// <summary>Keeps every level and arena run in replays/; null: this run keeps none (a replay, a benchmark).
    /// </summary>
    public RunKeeper? Runs { get; init; }

    /// <summary>Real time the headless run may take before it stops and fails; null: no limit.</summary>
    public TimeSpan? WallLimit { get; init; }

    /// <summary>The replay being played, to compare its end.</summary>
    public ReplayFile? Replaying { get; init; }

    /// <summary>The replay was recorded by another build (--replay-any-build): its end state is told, not checked.
    /// </summary>
    public bool ReplayOtherBuild { get; init; }

    /// <summary>Writes the rule state after every frame; null: no trace was asked for.</summary>
    public TraceFile? Trace { get; init; }

    /// <summary>The pilot's verdict at the end of the run: the exit code, or null when no pilot flew.</summary>
    public Func<int?>? Outcome { get; init; }

    /// <summary>Makes the data folder again should it be deleted while the run goes on.</summary>
    public DataFolderKeeper? Keeper { get; init; }

    /// <summary>After every frame, whatever drives it: the data folder made again should it be gone.</summary>
    public void KeepDataFolder() => Keeper?.AfterFrame();

    /// <summary>Writes the input the session holds now, just before a frame of <paramref name="dt"/> runs.</summary>
    public void Record(GameSession session, float dt)
    {
        AdClock?.Advance(dt);
        if (Recorder is null && Runs is null)
            return;
        frame.Capture(session, dt);
        Recorder?.Write(frame);
        Runs?.BeforeFrame(frame);
    }

    /// <summary>After each frame the session ran.</summary>
    public void AfterFrame(GameSession session)
    {
        Trace?.Write(session);
        Runs?.AfterFrame(session);
    }

    /// <summary>Prints the state hash, closes the recording, checks a replay; the run's exit code.</summary>
    public int Finish(GameSession session)
    {
        Runs?.Finish(session);
        ulong hash = StateHash.Of(session);
        string text = StateHash.Format(hash);
        log.Result(string.Create(CultureInfo.InvariantCulture,
            $"state hash: {text} after {session.Clock.Frame} frames"));
        int code = ExitCodes.Ok;
        if (Recorder is not null)
        {
            Recorder.Finish(hash);
            if (Recorder.Problem is string stopped)
            {
                // the run went on to its end; the recording asked for is not whole
                log.Error($"{stopped}; the replay is cut short");
                code = ExitCodes.Failed;
            }
            else
            {
                log.Result($"recorded {Recorder.Frames} frames to '{Recorder.Path}'");
            }
        }
        if (Replaying is not null)
        {
            if (Replaying.EndedOnFault)
            {
                log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"replay: the recorded run stopped on a fault after frame {Replaying.Frames.Count}; this one played on without it"));
                code = ExitCodes.Failed;
            }
            else if (Replaying.EndHash is not ulong recorded)
            {
                // a file cut short (the recording run killed or its disk full) checks nothing: not a pass
                log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"replay: the recording ends after frame {Replaying.Frames.Count} without its end state (cut short, or the recorded run never finished); played to there, nothing to compare"));
                code = ExitCodes.Failed;
            }
            else if (recorded == hash && Replaying.Fault is string met)
            {
                // the recorded run met a fault and went on: its replay should meet the same one
                if (session.Faults.First == met)
                    log.Result($"replay: the fault is reproduced ({met}) and the state matches the recording ({text})");
                else
                {
                    log.Error($"replay: the recorded run met a fault ({met}); this one met {session.Faults.First ?? "none"}");
                    code = ExitCodes.Failed;
                }
            }
            else if (recorded == hash)
            {
                log.Result($"replay: the state matches the recording ({text})");
            }
            else if (ReplayOtherBuild)
            {
                // another build may add to what the hash covers; the trace says whether the play differs
                log.Result($"replay: recorded by another build, the state is {text}, recorded {StateHash.Format(recorded)}; not checked");
            }
            else
            {
                log.Error($"replay: the state differs from the recording: {text}, recorded {StateHash.Format(recorded)}");
                code = ExitCodes.Failed;
            }
        }
        if (Outcome?.Invoke() is int verdict && code == ExitCodes.Ok)
            code = verdict;
        return code;
    }

    public void Dispose()
    {
        // a run that never reached Finish is stopping on a fault: its replay says so, and is whole to there
        if (Recorder is not null && !Recorder.Finished)
            Recorder.FinishOnFault();
        if (Runs?.Fault() is string kept)
            log.Error($"the run's replay is kept for the fault: replay it with --replay '{kept}'");
        Recorder?.Dispose();
        Trace?.Dispose();
    }
}
