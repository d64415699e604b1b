using System.Globalization;
using Zembrak.Game.Replays;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// A developer's way to make a fault in a run and try the fault path end to end: with ZEMBRAK_FAULT_DRILL="hook:N"
/// a hook of every level and arena run throws on the run's Nth frame (the game contains it and plays on);
/// "crash:N" throws on a worker thread then, which stops the process. A replay run with the same setting meets the
/// same fault.
/// </summary>
internal static partial class FaultDrill
{
    public const string Variable = "ZEMBRAK_FAULT_DRILL";

    /// <summary>Installs the drill the setting names; a setting that is not one is told and ignored.</summary>
    public static void Install(GameSession session, string? setting)
    {
        if (string.IsNullOrEmpty(setting))
            return;
        string[] p = setting.Split(':');
        if (p.Length != 2 || p[0] is not ("hook" or "crash")
            || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int at) || at < 1)
        {
            session.Log.Warn($"{Variable} is \"hook:N\" or \"crash:N\" (N a frame of the run, from 1), not '{setting}'; no drill");
            return;
        }
        bool crash = p[0] == "crash";
        session.Scenes.SceneBuilding += scene =>
        {
            if (RunWatch.IsRun(scene.Name))
                scene.CreateObject("Fault drill").Add(new Drill { At = at, Crash = crash });
        };
    }

    private sealed class Drill : Component
    {
        public int At;
        public bool Crash;
        private int frames;

        protected override void OnFrame()
        {
            if (++frames != At)
                return;
            string what = string.Create(CultureInfo.InvariantCulture, $"the fault drill at frame {At} of the run");
            if (Crash)
                new Thread(() => throw new InvalidOperationException(what)).Start();
            else
                throw new InvalidOperationException(what);
        }
    }
}
