using Zembrak.Platform.Input;

namespace Zembrak.Game.Tests.Performance;

/// <summary>
/// The frame must not feed the garbage collector: a steady level allocates (almost) nothing per frame, so the
/// renderer keeps its 60 Hz budget without collection pauses. Counts bytes, not time.
/// </summary>
public class FrameAllocationTests
{
    [Fact]
    public void SteadyFlight_AllocatesAlmostNothingPerFrame()
    {
        GameplayRun run = GameplayRun.Start(7);
        run.Begin();
        run.Session.Input.SetAxis(TouchControls.Vertical, 1f);
        // warm up: first frames create caches, labels and JIT-compiled code
        run.Host.Frames(300);

        const int frames = 120;
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Frames(frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        Assert.True(perFrame < 256, $"a frame allocated {perFrame} bytes");
    }
}
