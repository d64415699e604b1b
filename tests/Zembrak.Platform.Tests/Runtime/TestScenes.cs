/*
 * Gives the tests a running session without a window, and a component that writes down its
 * lifecycle hooks. Start registers the caller's build action, loads it as the current scene and
 * wraps the session in a headless host; time then moves on as the caller runs frames.
 */
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Runtime;

/// <summary>Records hook calls so tests can check their order.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Owned by the caller; recorders sharing one list show their order relative to each other.
    /// </summary>
    public readonly List<string> Calls;
    public string Label = "";

    public Recorder(List<string> calls)
    {
        Calls = calls;
    }

    protected internal override void OnCreated() => Calls.Add($"{Label}:created");

    protected internal override void OnActivated() => Calls.Add($"{Label}:activated");

    protected internal override void OnDeactivated() => Calls.Add($"{Label}:deactivated");

    protected internal override void OnFirstFrame() => Calls.Add($"{Label}:first");

    protected internal override void OnFrame() => Calls.Add($"{Label}:frame");

    protected internal override void OnPhysicsStep() => Calls.Add($"{Label}:step");

    protected internal override void OnRemoved() => Calls.Add($"{Label}:removed");
}

internal static class TestScenes
{
    /// <summary>A session whose only scene is built by <paramref name="build"/>, loaded and ready for frames.</summary>
    public static (GameSession Session, HeadlessHost Host, Scene Scene) Start(Action<Scene> build, float frameTime = 0.02f)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(1));
        session.Scenes.Register("test", build);
        // Builds the scene before returning, so variables the build action assigns are ready for
        // the caller.
        Scene scene = session.Scenes.LoadNow("test");
        return (session, new HeadlessHost(session, frameTime), scene);
    }
}
