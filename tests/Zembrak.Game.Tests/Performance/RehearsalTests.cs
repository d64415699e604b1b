using Zembrak.Game.Scenes;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Game.Tests.Performance;

public sealed class RehearsalTests
{
    [Fact]
    public void TheRehearsalFight_RunsToItsEnd_WithTheShippedEnemies()
    {
        var log = new MemoryLog();

        // a fault in it would leave the first kill in play to stutter, and say so only as a warning
        Assert.True(Rehearsal.Run(ShippedKinds.Table, log), string.Join('\n', log.Lines));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheRehearsalLevel_LoadsAndRuns_WithoutFaults()
    {
        var log = new MemoryLog();

        Assert.True(Rehearsal.RunLevel(new GameOptions { ContentFolder = GameplayRun.DataFolder }, log), string.Join('\n', log.Lines));
        Assert.Empty(log.Lines);
    }
}
