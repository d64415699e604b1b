namespace Zembrak.Game.Tests.Support;

/// <summary>
/// Tests of what a process has only once: the process's copies of the game's statics, as the host's session uses
/// them, and the managed heap a soak's checks weigh. They run after the others, one at a time, with nothing beside
/// them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideRuns
{
    public const string Name = "process-wide";
}
