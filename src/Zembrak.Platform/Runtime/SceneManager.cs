using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Runtime;

/// <summary>A scene load in flight; done once the scene has replaced the old one.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0.9f;
}

/// <summary>
/// Builds scenes by name. A load is a request: the switch happens at the start of a later frame, when the old scene's
/// objects are deactivated (their hooks run) and removed, and the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly GameSession session;
    private SceneLoad? pending;

    internal SceneManager(GameSession session)
    {
        this.session = session;
    }

    public Scene? Current { get; private set; }

    public SceneLoad? Pending => pending;

    /// <summary>Raised as a new scene's build begins, before its builder: what every scene gets, made first in its
    /// build batch (the session's systems that live on an object).</summary>
    public event Action<Scene>? SceneBuilding;

    /// <summary>Raised after a new scene has been built and its objects activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene by name. An unknown name is one log line and no switch; the current scene goes on.</summary>
    public SceneLoad? Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            session.Log.Error($"there is no scene named '{name}'; staying in '{Current?.Name}'");
            return null;
        }
        // a newer request replaces one that has not switched yet
        pending = new SceneLoad(name);
        return pending;
    }

    /// <summary>Called by the frame loop at the start of a frame.</summary>
    internal void ApplyPendingSwitch()
    {
        if (pending is null)
            return;
        SceneLoad load = pending;
        pending = null;
        Current?.Unload();
        session.Input.ReleaseAll();
        var scene = new Scene(load.Name, session);
        Current = scene;
        using (scene.BeginBuild())
        {
            SceneBuilding?.Invoke(scene);
            builders[load.Name](scene);
            // before any hook runs, so a missing reference is told by name rather than met as a null
            scene.ReportWiring(Wiring.Check(scene));
        }
        load.IsDone = true;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Replaces the current scene now; only for start-up and tests, before the first frame.</summary>
    public Scene LoadNow(string name)
    {
        if (Load(name) is null)
            throw new ArgumentException($"there is no scene named '{name}'", nameof(name));
        ApplyPendingSwitch();
        return Current!;
    }

    internal void UnloadCurrent()
    {
        Current?.Unload();
        Current = null;
    }
}
