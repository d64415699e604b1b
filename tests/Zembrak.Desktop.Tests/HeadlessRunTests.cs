/*
 * Checks that a headless run whose driver never finishes is ended by its wall-clock limit, returns
 * the failing exit code and logs the scene it was in.
 */
using Zembrak.Desktop.Hosting;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Tests;

public sealed class HeadlessRunTests
{
    /// <summary>A driver that never says it is done, as a tour stuck somewhere would.</summary>
    private sealed class Endless : IInputDriver
    {
        public float? BeforeFrame(GameSession session, float frameTime) => frameTime;
    }

    [Fact]
    public void ARunPastItsWallClockGuard_StopsAndFails_NamingTheScene()
    {
        var log = new MemoryLog();
        var session = new GameSession(new MemoryProgressStore(), log);
        // The name given here is the one to start from and the one the guard's message has to
        // quote.
        session.Scenes.Register("Stuck", scene => scene.CreateObject("nothing"));
        // the outcome a tour that never ended gives
        using var drivers = new RunDrivers(log)
        {
            Input = new Endless(), WallLimit = TimeSpan.Zero, Outcome = () => ExitCodes.Failed,
        };

        // With a limit of TimeSpan.Zero the guard trips before any frame is run, hence "0 min" and
        // "0 frames" in the log.
        int code = HeadlessRunner.Run(session, "Stuck", new HostOptions(), drivers);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.True(log.Contains("the run passed its wall-clock guard of 0 min in the scene 'Stuck'"),
            string.Join("\n", log.Lines));
        Assert.True(log.Contains("headless run: 0 frames"), string.Join("\n", log.Lines));
    }
}
