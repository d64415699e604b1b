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
    public static int Run(GameSession session, string firstScene, HostOptions options)
    {
        var host = new HeadlessHost(session, options.FixedDt ?? HeadlessHost.DefaultFrameTime);
        int frames = options.Frames ?? HostOptions.DefaultHeadlessFrames;
        var faults = new FaultReporter(session.Log);
        ScriptedStartDriver? begin = options.Begin ? new ScriptedStartDriver() : null;
        using var audio = new AudioPlayer(session.Log, deviceWanted: false);
        session.Scenes.LoadNow(firstScene);

        var wall = Stopwatch.StartNew();
        int ran = 0;
        while (ran < frames && !session.Device.QuitRequested)
        {
            try
            {
                begin?.BeforeFrame(session);
                host.Frame();
                if (session.Scenes.Current is Scene scene)
                    audio.Update(scene, null, host.FrameTime);
            }
            catch (Exception e)
            {
                faults.Report(e);
            }
            ran++;
        }
        wall.Stop();

        string sceneName = session.Scenes.Current?.Name ?? "none";
        session.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"headless run: {ran} frames, {session.Clock.Time:F2} s of game time, scene '{sceneName}', {wall.Elapsed.TotalSeconds:F2} s wall time"));
        return ExitCodes.Ok;
    }
}
