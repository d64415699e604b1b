namespace Zembrak.Game.Replays;

/// <summary>
/// The version of what a recording plays back to. Kept runs carry it, and a build plays every file of its own
/// version, whatever else changed; raise it with any change that makes the Classic trace differ (a commit that says
/// "Classic-trace: changed"), or the shipped tables' numbers, since old runs would then play to other ends.
/// </summary>
public static class SimulationVersion
{
    public const int Current = 1;
}
