/*
 * Checks what a game session puts off until the next frame: a scene change asked for with Load,
 * and work posted to the dispatcher from another thread. Each test registers its scenes by name,
 * uses LoadNow to put the first in place at once, and then runs a headless host for a frame to see
 * the deferred part happen.
 */
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Runtime;

public class SceneSwitchTests
{
    [Fact]
    public void Load_SwitchesAtTheStartOfTheNextFrame_AfterTheOldSceneDeactivates()
    {
        var calls = new List<string>();
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        session.Scenes.Register("one", s => s.CreateObject("a").Add(new Recorder(calls) { Label = "one" }));
        session.Scenes.Register("two", s => s.CreateObject("b").Add(new Recorder(calls) { Label = "two" }));
        session.Scenes.LoadNow("one");
        var host = new HeadlessHost(session, 0.02f);
        host.Frame();
        calls.Clear();

        session.Scenes.Load("two");
        Assert.Equal("one", session.Scenes.Current!.Name);
        host.Frame();
        Assert.Equal("two", session.Scenes.Current!.Name);
        // The old scene is taken down completely before the new one's objects are created, and the
        // new scene gets its first step and frame hook in that same frame.
        Assert.Equal(["one:deactivated", "one:removed", "two:created", "two:activated", "two:first", "two:step", "two:frame"], calls);
    }

    [Fact]
    public void Load_OfAnUnknownScene_LogsAndStays()
    {
        var log = new MemoryLog();
        var session = new GameSession(new MemoryProgressStore(), log);
        session.Scenes.Register("one", _ => { });
        session.Scenes.LoadNow("one");
        // An unknown name gives null, and the frame that follows shows that no switch was left
        // waiting.
        Assert.Null(session.Scenes.Load("nowhere"));
        new HeadlessHost(session).Frame();
        Assert.Equal("one", session.Scenes.Current!.Name);
        Assert.True(log.Contains("nowhere"));
    }

    [Fact]
    public async Task Dispatcher_RunsWorkFromOtherThreadsAtTheStartOfTheNextFrame()
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        session.Scenes.Register("one", _ => { });
        session.Scenes.LoadNow("one");
        int ranOn = -1;
        // The await ends once the work is queued, not once it has run, so ranOn is still -1
        // afterwards.
        await Task.Run(() => session.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);
        // Read after the await, because the test may resume on a different thread from the one it
        // began on; this is the thread that calls Frame.
        int gameThread = Environment.CurrentManagedThreadId;
        new HeadlessHost(session).Frame();
        Assert.Equal(gameThread, ranOn);
    }
}
