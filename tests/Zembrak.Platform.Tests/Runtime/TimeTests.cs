/*
 * Checks how game time advances: how a frame's time is split into fixed steps, how the clock obeys
 * its time scale, and how sequences and scheduled calls wait on that clock. The first tests call
 * the planner and the clock directly. The others build a one-object scene through
 * TestScenes.Start, drive it with host.Frames at 0.02 s a frame, and read what happened, in order,
 * from a list shared with the nested component.
 */
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

public partial class TimeTests
{
    /// <summary>
    /// With 0.02 s steps, 1/60 carried plus 1/60 makes 0.0333 s: one step, and 0.0133 s (1/75)
    /// carried on. 0.25 s would hold twelve steps but is cut at eight. A negative delta leaves the
    /// carried time as it was.
    /// </summary>
    [Theory]
    // carried, scaled frame time, expected steps, expected remainder
    [InlineData(0f, 0.02f, 1, 0f)]
    [InlineData(0f, 1f / 60f, 0, 1f / 60f)]
    [InlineData(1f / 60f, 1f / 60f, 1, 1f / 75f)]
    [InlineData(0.019f, 0.001f, 1, 0f)]
    [InlineData(0f, 0f, 0, 0f)]
    [InlineData(0f, 0.1f, 5, 0f)]
    [InlineData(0f, 0.25f, 8, 0f)] // backlog past the cap is dropped, not carried
    [InlineData(0.01f, -1f, 0, 0.01f)]
    public void StepPlanner_SplitsScaledTimeIntoFixedSteps(float carried, float delta, int steps, float remainder)
    {
        (int n, float rest) = StepPlanner.Plan(carried, delta, 0.02f, 8);
        Assert.Equal(steps, n);
        Assert.Equal(remainder, rest, 4);
    }

    [Fact]
    public void Clock_TimeScaleZero_StopsFrameTimeClockAndSteps()
    {
        var clock = new GameClock();
        Assert.Equal(1, clock.BeginFrame(0.02f));
        clock.TimeScale = 0f;
        Assert.Equal(0, clock.BeginFrame(0.02f));
        Assert.Equal(0f, clock.DeltaTime);
        // Game time keeps the first frame's 0.02 s alone, while real time counts both frames.
        Assert.Equal(0.02, clock.Time, 6);
        Assert.Equal(0.04, clock.RealTime, 6);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void Clock_RefusesBadTimeScales(float scale)
    {
        var clock = new GameClock { TimeScale = scale };
        Assert.Equal(0f, clock.TimeScale);
    }

    [Fact]
    public void Sequence_WaitsInGameTime_AndHoldsWhileFrozen()
    {
        var log = new List<string>();
        Runner runner = null!;
        (var session, var host, _) = TestScenes.Start(s => runner = s.CreateObject("r").Add(new Runner(log)));
        runner.Begin();
        Assert.Equal(["start"], log); // runs at once up to its first wait

        host.Frames(74); // 1.48 s
        Assert.Equal(["start"], log);
        session.Clock.TimeScale = 0f;
        // Four seconds of frozen frames must not count towards the wait, which has 0.02 s left to
        // run.
        host.Frames(200);
        Assert.Equal(["start"], log);
        session.Clock.TimeScale = 1f;
        host.Frames(1); // 1.50 s of game time
        Assert.Equal(["start", "after 1.5"], log);
        host.Frames(1);
        Assert.Equal(["start", "after 1.5", "next frame"], log);
    }

    [Fact]
    public void Sequence_And_ScheduledOperation_StopWhenTheirObjectIsDeactivated()
    {
        var log = new List<string>();
        Runner runner = null!;
        (_, var host, _) = TestScenes.Start(s => runner = s.CreateObject("r").Add(new Runner(log)));
        runner.Begin();
        runner.Schedule("Ring", 0.5f, () => log.Add("ring"));
        runner.Owner.SetActive(false);
        // Reactivating does not revive what deactivation dropped: 200 frames are 4 s, past both
        // the 0.5 s and the 1.5 s wait.
        runner.Owner.SetActive(true);
        host.Frames(200);
        Assert.Equal(["start"], log);
        Assert.False(runner.IsScheduled("Ring"));
    }

    [Fact]
    public void ScheduledOperation_RunsOnceAfterItsDelay_AndCanBeCancelledByName()
    {
        var log = new List<string>();
        Runner runner = null!;
        (_, var host, _) = TestScenes.Start(s => runner = s.CreateObject("r").Add(new Runner(log)));
        runner.Schedule("A", 0.1f, () => log.Add("a"));
        runner.Schedule("B", 0.1f, () => log.Add("b"));
        runner.CancelScheduled("B");
        // Four frames make 0.08 s, short of the delay. The fifth reaches 0.1 s, and ten more show
        // that the call does not repeat.
        host.Frames(4);
        Assert.Empty(log);
        host.Frames(1);
        host.Frames(10);
        Assert.Equal(["a"], log);
    }

    private sealed class Runner : Component
    {
        private readonly List<string> log;

        public Runner(List<string> log)
        {
            this.log = log;
        }

        public void Begin() => StartSequence(Steps());

        private IEnumerator<Wait> Steps()
        {
            log.Add("start");
            yield return Wait.Seconds(1.5f);
            log.Add("after 1.5");
            yield return Wait.NextFrame;
            log.Add("next frame");
        }
    }
}
