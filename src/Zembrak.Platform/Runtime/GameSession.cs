using Zembrak.Platform.Device;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Runtime;

/// <summary>Something that advances once per frame after the sequences, e.g. the tweens.</summary>
public interface IFrameSystem
{
    void Advance(GameSession session);
}

/// <summary>
/// Everything one run of the game shares: clock, scenes, store, log, input, device, services and the random source.
/// The host makes one and hands it in; components reach it through their scene, never through statics.
/// </summary>
public sealed class GameSession
{
    private readonly Dictionary<Type, object> services = new();

    public GameSession(IProgressStore store, ILog log, IDevice? device = null, IAnalytics? analytics = null,
                       IRandomSource? random = null)
    {
        Store = store;
        Log = log;
        Device = device ?? new HeadlessDevice();
        Analytics = analytics ?? new MemoryAnalytics();
        // without a source from the host (tests, tools) a run repeats exactly
        Random = random ?? new SeededRandom(0);
        Faults = new FaultReporter(log);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Loop = new GameLoop(this);
    }

    public GameClock Clock { get; } = new();

    public SceneManager Scenes { get; }

    public IProgressStore Store { get; }

    public ILog Log { get; }

    /// <summary>Where contained faults of hooks (and of the host's frames) are told, once each.</summary>
    public FaultReporter Faults { get; }

    public IDevice Device { get; }

    public IAnalytics Analytics { get; }

    public IRandomSource Random { get; set; }

    public TouchControls Input { get; } = new();

    public MainThreadDispatcher Dispatcher { get; } = new();

    public UiSystem Ui { get; }

    /// <summary>The immediate-mode GUI the GUI pass draws into.</summary>
    public ImmediateGui Gui { get; } = new();

    public GameLoop Loop { get; }

    public List<IFrameSystem> FrameSystems { get; } = new();

    /// <summary>When true (the shipped game), a hook that throws is logged and the frame goes on; tests leave it
    /// false so faults fail loudly.</summary>
    public bool ContainHookFaults { get; set; }

    /// <summary>Services of the game's own kinds (ads, the GUI, physics settings), one per type.</summary>
    public void Provide<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} has been provided to this session");
}
