/*
 * Checks that repeated failures don't flood the log. FaultReporter tells a fault in full the first
 * time, then counts its repeats and sums them up in one line per RepeatEvery. The first test
 * drives it through a component that throws in every frame, the second calls Report directly.
 */
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

public class FaultReporterTests
{
    [Fact]
    public void AHookFailingEveryFrame_IsLoggedOnceWithItsStack_ThenOnlyCounted()
    {
        (var session, var host, _) = TestScenes.Start(s =>
            s.CreateObject("bad").Add(new ActionOnFrame(() => throw new InvalidOperationException("boom"))));
        // With this set, an exception in a hook goes to the fault reporter and the frames keep
        // running, which the loop of failing frames below depends on.
        session.ContainHookFaults = true;
        var log = (MemoryLog)session.Log;

        // One failure for the full report plus RepeatEvery repeats is just enough to bring out the
        // first summary line, hence two lines in all.
        host.Frames(FaultReporter.RepeatEvery + 1);

        string[] errors = log.Lines.Where(l => l.Contains(" failed", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("ActionOnFrame on 'bad' in its frame hook failed: InvalidOperationException: boom", errors[0]);
        Assert.StartsWith($"ActionOnFrame on 'bad' in its frame hook failed {FaultReporter.RepeatEvery} more times",
            errors[1]);
        // the stack goes with the first telling
        Assert.Contains(log.Lines, l => l.Contains(nameof(ActionOnFrame), StringComparison.Ordinal)
            && l.Contains(" at ", StringComparison.Ordinal));
        Assert.Equal(FaultReporter.RepeatEvery + 1, session.Faults.Count);
    }

    [Fact]
    public void DifferentFaults_AreEachToldOnce_EvenWhenTheyAlternate()
    {
        var log = new MemoryLog();
        var faults = new FaultReporter(log);

        // The three reports differ in place or in exception: "a" and "b" share type and message,
        // while "a" comes with two exceptions. Remembering only the latest fault would log anew at
        // each call.
        for (int i = 0; i < 10; i++)
        {
            faults.Report("a", new InvalidOperationException("one"));
            faults.Report("b", new InvalidOperationException("one"));
            faults.Report("a", new ArgumentException("two"));
        }

        // The colon picks out first reports alone, as a summary reads "failed N more times". The
        // count still covers all 3 * 10 calls.
        Assert.Equal(3, log.Lines.Count(l => l.Contains(" failed: ", StringComparison.Ordinal)));
        Assert.Equal(30, faults.Count);
    }
}
