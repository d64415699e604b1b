using System.Diagnostics;
using System.Globalization;
using Zembrak.Desktop.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting;

/// <summary>The simulation without a window: fixed frames, sounds drained and timed but not played, then a summary.</summary>
internal static class HeadlessRunner
{
    public static int Run(GameSession session, string firstScene, HostOptions options, RunDrivers drivers)
    {
        var host = new HeadlessHost(session, options.FixedDt ?? HeadlessHost.DefaultFrameTime);
        // a driver says itself when it is done; --frames still caps it
        int frames = options.Frames ?? (drivers.Input is null ? HostOptions.DefaultHeadlessFrames : int.MaxValue);
        FaultReporter faults = session.Faults;
        ScriptedStartDriver? begin = options.Begin ? new ScriptedStartDriver() : null;
        using var audio = new AudioPlayer(session.Log, deviceWanted: false);
        if (drivers.FirstSceneInFrame)
            session.Scenes.Load(firstScene);
        else
            session.Scenes.LoadNow(firstScene);

        Action<float> recordInput = dt =>
        {
            begin?.BeforeFrame(session);
            drivers.Record(session, dt);
            // a replay of a run played with the window's ad layer clicks and keys its ads as the player did
            drivers.AdsBeforeFrame(session);
        };
        var wall = Stopwatch.StartNew();
        int ran = 0;
        while (ran < frames && !session.Device.QuitRequested)
        {
            // the last guard of a long unwatched run, should a stage stall in a way the driver's own budgets miss
            if (drivers.WallLimit is TimeSpan limit && wall.Elapsed >= limit)
            {
                session.Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"the run passed its wall-clock guard of {limit.TotalMinutes:F0} min in the scene '{session.Scenes.Current?.Name ?? "none"}'"));
                break;
            }
            try
            {
                if (!DrivenFrame.Run(session, drivers.Input, host.FrameTime, out float dt, recordInput))
                    break;
                drivers.AfterFrame(session);
                if (session.Scenes.Current is Scene scene)
                    audio.Update(scene, null, dt);
            }
            catch (Exception e)
            {
                faults.Report("host frame", e);
            }
            drivers.KeepDataFolder();
            ran++;
        }
        wall.Stop();

        string sceneName = session.Scenes.Current?.Name ?? "none";
        session.Log.Result(string.Create(CultureInfo.InvariantCulture,
            $"headless run: {ran} frames, {session.Clock.Time:F2} s of game time, scene '{sceneName}', {wall.Elapsed.TotalSeconds:F2} s wall time"));
        return drivers.Finish(session);
    }
}
