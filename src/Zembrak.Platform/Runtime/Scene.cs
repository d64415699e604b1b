using System.Numerics;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Runtime;

/// <summary>
/// One loaded scene: its objects, the tag index, the hook lists and the timed work of its components. The scene
/// manager runs its phases in the frame's order (see <see cref="GameLoop"/>).
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly Dictionary<string, List<SceneObject>> tagIndex = new(StringComparer.Ordinal);
    private readonly HookList frameHooks = new(static c => c.FrameSlot, static (c, s) => c.FrameSlot = s);
    private readonly HookList stepHooks = new(static c => c.StepSlot, static (c, s) => c.StepSlot = s);
    private readonly HookList guiHooks = new(static c => c.GuiSlot, static (c, s) => c.GuiSlot = s);
    private readonly List<Component> startQueue = new();
    private readonly List<Component> batchPending = new();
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

    /// <summary>What the wiring check found missing (<see cref="Wiring"/>): once the scene was built, in the first
    /// copy of each template, and after the first frame in the fields set late; empty when every required reference
    /// is set.</summary>
    public IReadOnlyList<string> WiringFaults => wiringFaults;

    /// <summary>Frames the loop has run on this scene.</summary>
    public int FramesRun { get; private set; }

    internal SequenceRunner Sequences { get; }

    internal Scheduler Scheduler { get; }

    // ---- building ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Defers the hooks of everything created until the batch ends, so that builders can set fields and wire objects
    /// together before any component is created or activated.
    /// </summary>
    public BuildBatch BeginBuild()
    {
        batchDepth++;
        return new BuildBatch(this);
    }

    internal void EndBuild()
    {
        if (--batchDepth > 0)
            return;
        for (int i = 0; i < firstCopies.Count; i++)
        {
            if (!firstCopies[i].IsRemoved)
                ReportWiring(Wiring.CheckCopy(firstCopies[i]));
        }
        firstCopies.Clear();
        for (int i = 0; i < batchPending.Count; i++)
        {
            Component c = batchPending[i];
            if (!c.Owner.IsRemoved)
                Attach(c);
        }
        batchPending.Clear();
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null, string tag = SceneObject.Untagged)
    {
        ThrowIfUnloaded();
        var obj = new SceneObject(this, name, tag);
        AddToTagIndex(obj, tag);
        if (parent is null)
        {
            roots.Add(obj);
            obj.ActiveInHierarchy = true;
        }
        else
        {
            obj.Frame.SetParent(parent.Frame, keepWorldPose: false);
        }
        return obj;
    }

    /// <summary>Copies a template into the scene at a world pose.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (template.Pooled && pools.TryGetValue(template, out Stack<SceneObject>? pool) && pool.Count > 0)
            return Reuse(pool.Pop(), position, rotation, parent);
        using BuildBatch batch = BeginBuild();
        SceneObject obj = CreateObject(template.Name, parent, template.Tag);
        obj.Template = template;
        obj.Frame.SetPose(position, rotation);
        template.Build(obj);
        // the first copy of each template is checked as the scene is, once its batch is built
        if (wiringChecked.Add(template))
            firstCopies.Add(obj);
        // before any hook runs: this is what a reused copy goes back to
        if (template.Pooled)
            obj.Fresh = FreshState.Capture(obj);
        return obj;
    }

    /// <summary>A pooled copy back in the scene as a fresh one: built state, pose, parent, then its hooks (created,
    /// activated, and the first frame to come) as the end of a copy's batch would run them.</summary>
    private SceneObject Reuse(SceneObject obj, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        ThrowIfUnloaded();
        obj.InPool = false;
        obj.IsRemovalPending = false;
        obj.Life++;
        obj.Fresh!.Restore(obj);
        obj.Frame.SetParent(parent?.Frame, keepWorldPose: false);
        obj.Frame.SetPose(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Instead of removing a pooled copy: its hooks run as for a removal, then it waits, switched off, for
    /// the next copy of its template.</summary>
    private void Recycle(SceneObject obj)
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IRecyclable r)
                r.Parking();
        }
        obj.SetActive(false);
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            DeactivateComponent(c, objectDeactivated: true);
            Sequences.StopOwnedBy(c);
            Scheduler.CancelOwnedBy(c);
            if (c.Created)
            {
                Invoke(c, static x => x.OnRemoved(), "removed");
                // the next life creates and starts it again
                c.MoveTo(ComponentStage.Attached);
            }
            c.Started = false;
        }
        if (obj.Parent is not null)
            obj.Frame.SetParent(null, keepWorldPose: true);
        obj.InPool = true;
        obj.IsRemovalPending = false;
        if (!pools.TryGetValue(obj.Template!, out Stack<SceneObject>? pool))
        {
            pool = new Stack<SceneObject>();
            pools[obj.Template!] = pool;
        }
        pool.Push(obj);
    }

    private bool Recyclable(SceneObject obj) =>
        !unloading && obj.Template is { Pooled: true } && obj.Fresh is not null && obj.Fresh.Matches(obj)
        && obj.Frame.Children.Count == 0;

    /// <summary>Keeps and logs each fault once as an error.</summary>
    internal void ReportWiring(List<string> faults)
    {
        foreach (string fault in faults)
        {
            wiringFaults.Add(fault);
            Session.Log.Error($"scene '{Name}': {fault}");
        }
    }

    /// <summary>Called by the frame loop at the end of each frame: after the first, the fields set late are
    /// looked at.</summary>
    internal void FrameDone()
    {
        if (++FramesRun == 1)
            ReportWiring(Wiring.CheckLate(this));
    }

    // ---- queries -----------------------------------------------------------------------------------------------

    /// <summary>The first active object with the tag; costs the number of objects with that tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out List<SceneObject>? list))
            return null;
        foreach (SceneObject o in list)
        {
            if (o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    /// <summary>Every active object with the tag, appended to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (!tagIndex.TryGetValue(tag, out List<SceneObject>? list))
            return;
        foreach (SceneObject o in list)
        {
            if (o.ActiveInHierarchy)
                into.Add(o);
        }
    }

    public int CountWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out List<SceneObject>? list))
            return 0;
        int n = 0;
        foreach (SceneObject o in list)
        {
            if (o.ActiveInHierarchy)
                n++;
        }
        return n;
    }

    /// <summary>The first active object of that name, searched depth-first. Walks the scene: not for every frame.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (SceneObject r in roots)
        {
            SceneObject? found = FindIn(r, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of a kind on an active object. Walks the scene: not for every frame.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (SceneObject r in roots)
        {
            T? c = r.GetComponentInChildren<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (SceneObject r in roots)
            r.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Every enabled audio source on an active object; indexed, so it is cheap enough for every frame.</summary>
    public void GetAudioSources(List<AudioSource> into)
    {
        foreach (AudioSource s in audioSources)
        {
            if (s.Owner.ActiveInHierarchy)
                into.Add(s);
        }
    }

    /// <summary>
    /// The game's sound switch as it stands: while set, a source that comes into being starts muted. The switch's
    /// own pass sets each source once a frame; a blast or a shot made after that pass would otherwise sound for a
    /// frame with the sound switched off.
    /// </summary>
    public bool NewSourcesMuted { get; set; }

    /// <summary>All attached audio sources, active or not; the host's player walks this.</summary>
    public IReadOnlyList<AudioSource> AllAudioSources => audioSources;

    /// <summary>Every attached component of an indexed kind (active or not), without walking the scene.</summary>
    public IReadOnlyList<T> Indexed<T>() where T : Component, IIndexedComponent => (List<T>)IndexFor(typeof(T));

    private System.Collections.IList IndexFor(Type type)
    {
        if (!indexed.TryGetValue(type, out System.Collections.IList? list))
        {
            list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(type))!;
            indexed[type] = list;
        }
        return list;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
            return null;
        if (o.Name == name)
            return o;
        IReadOnlyList<ObjectFrame> children = o.Frame.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = FindIn(children[i].Owner, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    // ---- lifecycle ---------------------------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (batchDepth > 0)
            batchPending.Add(c);
        else
            Attach(c);
    }

    private void Attach(Component c)
    {
        if (c.Attached)
            return;
        c.MoveTo(ComponentStage.Attached);
        if (c is AudioSource source)
        {
            audioSources.Add(source);
            if (NewSourcesMuted)
                source.Mute = true;
        }
        if (c is IIndexedComponent)
            IndexFor(c.GetType()).Add(c);
        if (c.Enabled && c.Owner.ActiveInHierarchy)
            ActivateComponent(c);
    }

    internal void ActivateComponent(Component c)
    {
        if (!c.Attached || c.Listed || c.Removed)
            return;
        if (!c.Created)
        {
            c.MoveTo(ComponentStage.Inactive);
            Invoke(c, static x => x.OnCreated(), "created");
            // the created hook may have switched it or its object off, or removed it
            if (!c.Enabled || !c.Owner.ActiveInHierarchy || c.Owner.IsRemoved || c.Stage != ComponentStage.Inactive)
                return;
        }
        c.MoveTo(ComponentStage.Active);
        if (c.Hooks.Frame)
            frameHooks.Add(c);
        if (c.Hooks.Step)
            stepHooks.Add(c);
        if (c.Hooks.Gui)
            guiHooks.Add(c);
        if (!c.Started)
            startQueue.Add(c);
        Invoke(c, static x => x.OnActivated(), "activated");
    }

    internal void DeactivateComponent(Component c, bool objectDeactivated = false)
    {
        if (!c.Listed)
            return;
        c.MoveTo(ComponentStage.Inactive);
        frameHooks.Remove(c);
        stepHooks.Remove(c);
        guiHooks.Remove(c);
        if (objectDeactivated)
        {
            Sequences.StopOwnedBy(c);
            Scheduler.CancelOwnedBy(c);
        }
        Invoke(c, static x => x.OnDeactivated(), "deactivated");
    }

    internal void RefreshActivation(SceneObject obj)
    {
        bool now = obj.ComputeActiveInHierarchy() && !obj.IsRemoved;
        if (now == obj.ActiveInHierarchy)
            return;
        obj.ActiveInHierarchy = now;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (now)
            {
                if (c.Enabled)
                    ActivateComponent(c);
            }
            else
            {
                DeactivateComponent(c, objectDeactivated: true);
            }
            // a hook may have switched the object back; the later components follow the newest state
            if (obj.ActiveInHierarchy != now)
                return;
        }
        IReadOnlyList<ObjectFrame> children = obj.Frame.Children;
        for (int i = 0; i < children.Count; i++)
            RefreshActivation(children[i].Owner);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Parent is null)
        {
            if (!roots.Contains(obj))
                roots.Add(obj);
        }
        else
        {
            roots.Remove(obj);
        }
        RefreshActivation(obj);
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (obj.IsRemoved)
            return;
        if (tagIndex.TryGetValue(oldTag, out List<SceneObject>? list))
            list.Remove(obj);
        AddToTagIndex(obj, newTag);
    }

    private void AddToTagIndex(SceneObject obj, string tag)
    {
        if (!tagIndex.TryGetValue(tag, out List<SceneObject>? list))
        {
            list = new List<SceneObject>();
            tagIndex[tag] = list;
        }
        list.Add(obj);
    }

    internal void RequestRemoval(SceneObject obj, float seconds)
    {
        // a pooled copy waiting for its next life has been removed already, whoever still holds it
        if (obj.IsRemoved || (obj.InPool && !unloading))
            return;
        if (seconds > 0f)
        {
            timedRemovals.Add((Clock.Time + seconds, obj, obj.Life));
            return;
        }
        if (obj.IsRemovalPending)
            return;
        obj.IsRemovalPending = true;
        pendingRemovals.Add(obj);
    }

    // ---- the frame's phases ------------------------------------------------------------------------------------

    internal void RunPendingStarts()
    {
        if (startQueue.Count == 0)
            return;
        for (int i = 0; i < startQueue.Count; i++)
        {
            Component c = startQueue[i];
            if (c.Started || !c.IsActive)
                continue;
            c.Started = true;
            Invoke(c, static x => x.OnFirstFrame(), "first frame");
        }
        startQueue.RemoveAll(static c => c.Started || c.Removed);
    }

    internal void RunStepHooks()
    {
        int n = stepHooks.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = stepHooks[i];
            if (c is not null && c.Started)
                Invoke(c, static x => x.OnPhysicsStep(), "physics step");
        }
        stepHooks.Compact();
    }

    internal void RunFrameHooks()
    {
        int n = frameHooks.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = frameHooks[i];
            if (c is not null && c.Started)
                Invoke(c, static x => x.OnFrame(), "frame");
        }
        frameHooks.Compact();
    }

    internal void RunTimedWork()
    {
        Sequences.Run();
        Scheduler.Run();
    }

    /// <summary>
    /// Until <see cref="EndDrawnPoses"/>, bodies and objects moved in physics steps sit where the picture of this
    /// frame shows them, <paramref name="alpha"/> of a step behind the last one: for drawing, and for the GUI pass,
    /// whose marks must sit on what is drawn. No rule runs meanwhile.
    /// </summary>
    public void BeginDrawnPoses(float alpha)
    {
        DrawnAlong.Record(this);
        Physics?.BeginRender(alpha);
        StepInterpolation.BeginRender(this, alpha);
        DrawnAlong.Begin(this);
    }

    /// <summary>Back to the poses the last step left.</summary>
    public void EndDrawnPoses()
    {
        DrawnAlong.End(this);
        StepInterpolation.EndRender(this);
        Physics?.EndRender();
    }

    internal void RunGuiHooks()
    {
        int n = guiHooks.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = guiHooks[i];
            if (c is not null && c.Started)
                Invoke(c, static x => x.OnGuiPass(), "GUI pass");
        }
        guiHooks.Compact();
    }

    /// <summary>Tells the active components of an object that it began touching another.</summary>
    public void DeliverContact(SceneObject target, in Contact contact)
    {
        IReadOnlyList<Component> comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActive)
                continue;
            if (Session.ContainHookFaults)
            {
                try { c.OnContactBegin(contact); }
                catch (Exception e) { Report(c, "contact", e); }
            }
            else
            {
                c.OnContactBegin(contact);
            }
        }
    }

    public void DeliverTrigger(SceneObject target, SceneObject other)
    {
        IReadOnlyList<Component> comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsActive)
                Invoke(c, other, static (x, o) => x.OnTriggerEntered(o), "trigger");
        }
    }

    internal void ProcessRemovals()
    {
        for (int i = timedRemovals.Count - 1; i >= 0; i--)
        {
            (double due, SceneObject target, int life) = timedRemovals[i];
            if (target.IsRemoved || target.Life != life)
            {
                timedRemovals.RemoveAt(i);
            }
            else if (Clock.HasReached(due))
            {
                timedRemovals.RemoveAt(i);
                RequestRemoval(target, 0f);
            }
        }
        // removal hooks may ask for more removals; they happen in this same pass
        for (int i = 0; i < pendingRemovals.Count; i++)
            RemoveNow(pendingRemovals[i]);
        pendingRemovals.Clear();
    }

    private void RemoveNow(SceneObject obj)
    {
        if (obj.IsRemoved)
            return;
        if (Recyclable(obj))
        {
            if (!obj.InPool)
                Recycle(obj);
            return;
        }
        // deactivate first, so deactivation hooks see a whole object
        obj.SetActive(false);
        scratch.Clear();
        CollectSubtree(obj, scratch);
        foreach (SceneObject o in scratch)
        {
            IReadOnlyList<Component> comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.Removed)
                    continue;
                DeactivateComponent(c, objectDeactivated: true);
                Sequences.StopOwnedBy(c);
                Scheduler.CancelOwnedBy(c);
                bool created = c.Created;
                c.MoveTo(ComponentStage.Removed);
                if (c is AudioSource s)
                    audioSources.Remove(s);
                if (c is IIndexedComponent)
                    IndexFor(c.GetType()).Remove(c);
                if (created)
                    Invoke(c, static x => x.OnRemoved(), "removed");
            }
        }
        foreach (SceneObject o in scratch)
        {
            o.IsRemoved = true;
            o.ActiveInHierarchy = false;
            if (tagIndex.TryGetValue(o.Tag, out List<SceneObject>? list))
                list.Remove(o);
        }
        if (obj.Parent is null)
            roots.Remove(obj);
        else
            obj.Frame.DetachFromParent();
        scratch.Clear();
    }

    private static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        IReadOnlyList<ObjectFrame> children = o.Frame.Children;
        for (int i = 0; i < children.Count; i++)
            CollectSubtree(children[i].Owner, into);
    }

    /// <summary>Deactivates and removes everything: the scene is being replaced.</summary>
    internal void Unload()
    {
        if (IsUnloaded)
            return;
        unloading = true;
        foreach (SceneObject r in roots.ToArray())
            RequestRemoval(r, 0f);
        ProcessRemovals();
        Sequences.Clear();
        Scheduler.Clear();
        frameHooks.Clear();
        stepHooks.Clear();
        guiHooks.Clear();
        startQueue.Clear();
        timedRemovals.Clear();
        pools.Clear();
        tagIndex.Clear();
        Physics?.Dispose();
        Physics = null;
        IsUnloaded = true;
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded)
            throw new InvalidOperationException($"scene '{Name}' has been unloaded; nothing can be created in it");
    }

    // ---- fault containment -------------------------------------------------------------------------------------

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

    void EndRender();
}
