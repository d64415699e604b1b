using Zembrak.Platform.Audio;

namespace Zembrak.Platform.Runtime;

/// <summary>
/// One loaded scene: its objects, the tag index, the hook lists and the timed work of its components. The scene
/// manager runs its phases in the frame's order (see <see cref="GameLoop"/>).
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly Dictionary<string, List<SceneObject>> tagIndex = new(StringComparer.Ordinal);
    private readonly HookList frameHooks = new(static c => c.FrameSlot, static (c, s) => c.FrameSlot = s);
    private readonly HookList stepHooks = new(static c => c.StepSlot, static (c, s) => c.StepSlot = s);
    private readonly HookList guiHooks = new(static c => c.GuiSlot, static (c, s) => c.GuiSlot = s);
    private readonly List<Component> startQueue = new();
    private readonly List<Component> batchPending = new();
    // copies made ahead and handed out inside a batch: they come to life at its end, as new copies do
    private readonly List<SceneObject> batchRevived = new();
    private readonly List<SceneObject> pendingRemovals = new();
    private readonly List<(double Due, SceneObject Target, int Life)> timedRemovals = new();
    private readonly Dictionary<Template, Stack<SceneObject>> pools = new();
    private readonly List<string> wiringFaults = new();
    private readonly HashSet<Template> wiringChecked = new();
    private readonly List<SceneObject> firstCopies = new();
    private bool unloading;
    private readonly List<AudioSource> audioSources = new();
    private readonly Dictionary<Type, System.Collections.IList> indexed = new();
    private readonly List<SceneObject> scratch = new();
    private int batchDepth;

    internal Scene(string name, GameSession session)
    {
        Name = name;
        Session = session;
        Sequences = new SequenceRunner(session.Clock);
        Scheduler = new Scheduler(session.Clock);
    }

    public string Name { get; }

    public GameSession Session { get; }

    public GameClock Clock => Session.Clock;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The physics world of this scene, made by the physics adapter on first use.</summary>
    public IScenePhysics? Physics { get; set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>How many players share the window (<see cref="Rendering.ScreenSplit"/>); 1 draws the whole window
    /// from the one camera, as every scene but a shared arena does.</summary>
    public int Seats { get; set; } = 1;

    /// <summary>The seat whose part of the window is being drawn, or whose GUI hook runs (0: the whole window);
    /// <see cref="Rendering.CameraView.Current(Scene)"/> answers for it while <see cref="Seats"/> is above 1.</summary>
    public int DrawnSeat { get; set; }

    /// <summary>What the wiring check found missing (<see cref="Wiring"/>): once the scene was built, in the first
    /// copy of each template, and after the first frame in the fields set late; empty when every required reference
    /// is set.</summary>
    public IReadOnlyList<string> WiringFaults => wiringFaults;

    /// <summary>Frames the loop has run on this scene.</summary>
    public int FramesRun { get; private set; }

    internal SequenceRunner Sequences { get; }

    internal Scheduler Scheduler { get; }

    // every hook is called through these: where the session contains faults, one that throws is reported and the
    // frame goes on

    private void Invoke(Component c, Action<Component> hook, string what)
    {
        if (!Session.ContainHookFaults)
        {
            hook(c);
            return;
        }
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Report(c, what, e);
        }
    }

    private void Invoke<TArg>(Component c, TArg arg, Action<Component, TArg> hook, string what)
    {
        if (!Session.ContainHookFaults)
        {
            hook(c, arg);
            return;
        }
        try
        {
            hook(c, arg);
        }
        catch (Exception e)
        {
            Report(c, what, e);
        }
    }

    private void Report(Component c, string what, Exception e) => Session.Faults.Report($"{c} in its {what} hook", e);
}

/// <summary>Ends a build batch when disposed.</summary>
public readonly struct BuildBatch : IDisposable
{
    private readonly Scene scene;

    internal BuildBatch(Scene scene)
    {
        this.scene = scene;
    }

    public void Dispose() => scene?.EndBuild();
}

/// <summary>Components of this kind are listed by the scene as they come and go, so the host and the rules can walk
/// them every frame without searching the hierarchy. The index is by exact type.</summary>
public interface IIndexedComponent
{
}

/// <summary>The physics world of one scene, as the frame loop sees it.</summary>
public interface IScenePhysics : IDisposable
{
    /// <summary>Runs one fixed step of length h and delivers its contact and trigger callbacks.</summary>
    void Step(float h);

    /// <summary>Puts the simulated bodies where they are drawn, <paramref name="alpha"/> of a step past the one
    /// before the last, until <see cref="EndRender"/>.</summary>
    void BeginRender(float alpha);

    /// <param name="exactly">Put the poses back bit for bit (the host's drawing, which must not move the
    /// simulation); otherwise as the frame's own GUI pass always has, the rotation normalised again.</param>
    void EndRender(bool exactly = false);
}
