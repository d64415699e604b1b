namespace Zembrak.Platform.Runtime;

/// <summary>
/// A behaviour attached to a scene object. Scene builders set its public fields; the runtime calls the hooks below.
/// The created hook runs once, when the object is first active in its hierarchy (so components of panels that start
/// hidden are created when the panel is first shown); the first-frame hook runs once before the component's first
/// per-frame or physics-step hook.
/// Which hooks a kind overrides and its fields (the wiring check, a pooled copy's fresh state) were written down at
/// build time (<see cref="ComponentKinds"/>).
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public Scene Scene => Owner.Scene;

    public GameSession Session => Owner.Scene.Session;

    public ObjectFrame Frame => Owner.Frame;

    /// <summary>Where the component is in its life; every change goes through <see cref="MoveTo"/>, which refuses a
    /// step the life does not have.</summary>
    public ComponentStage Stage { get; private set; }

    internal bool Attached => Stage != ComponentStage.New;

    /// <summary>Its created hook has run in this life (a pooled copy's next life creates it again).</summary>
    internal bool Created => Stage is ComponentStage.Inactive or ComponentStage.Active;

    /// <summary>In the scene's hook lists.</summary>
    internal bool Listed => Stage == ComponentStage.Active;

    internal bool Removed => Stage == ComponentStage.Removed;

    /// <summary>Its first-frame hook has run in this life.</summary>
    internal bool Started { get; set; }

    internal void MoveTo(ComponentStage next)
    {
        if (!ComponentStages.Allowed(Stage, next))
            throw new InvalidOperationException($"{this} cannot go from {Stage} to {next}");
        Stage = next;
    }

    internal int FrameSlot = -1;
    internal int StepSlot = -1;
    internal int GuiSlot = -1;

    internal HookSet Hooks { get; }

    protected Component()
    {
        Hooks = ComponentKinds.Of(GetType()).Hooks;
    }

    /// <summary>A disabled component keeps its state but gets no activation, frame, step or GUI hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (Attached && Owner.ActiveInHierarchy && !Owner.IsRemoved)
            {
                if (value)
                    Owner.Scene.ActivateComponent(this);
                else
                    Owner.Scene.DeactivateComponent(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActive => enabled && Attached && Owner.ActiveInHierarchy && !Owner.IsRemoved;

    /// <summary>Right after the component is added to its object, before any hook: for a component that finishes
    /// its own construction there (a widget making its children). No other hook has run, nor may depend on it.
    /// </summary>
    protected internal virtual void OnAttached() { }

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnActivated() { }

    protected internal virtual void OnDeactivated() { }

    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnGuiPass() { }

    protected internal virtual void OnContactBegin(in Contact contact) { }

    protected internal virtual void OnTriggerEntered(SceneObject other) { }

    protected internal virtual void OnRemoved() { }

    /// <summary>
    /// Starts a timed sequence owned by this component; it runs at once up to its first wait and then resumes on later
    /// frames. It stops when the owner's object is deactivated or removed.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> steps) => Owner.Scene.Sequences.Start(this, steps);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Owner.Scene.Sequences.StopOwnedBy(this);

    /// <summary>Runs <paramref name="operation"/> after <paramref name="delaySeconds"/> of game time, and then every
    /// <paramref name="repeatSeconds"/> if that is above 0. The name lets the operation be cancelled or queried.</summary>
    public void Schedule(string name, float delaySeconds, Action operation, float repeatSeconds = 0f) =>
        Owner.Scene.Scheduler.Add(this, name, delaySeconds, operation, repeatSeconds);

    public void CancelScheduled(string name) => Owner.Scene.Scheduler.Cancel(this, name);

    public void CancelAllScheduled() => Owner.Scene.Scheduler.CancelOwnedBy(this);

    public bool IsScheduled(string name) => Owner.Scene.Scheduler.IsPending(this, name);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{Owner?.Name}'";
}

/// <summary>A component's life: added to an object, created (inactive), active, and removed.</summary>
public enum ComponentStage
{
    /// <summary>Not yet added to a scene (or waiting for its build batch to end).</summary>
    New,

    /// <summary>In the scene, its created hook not yet run (its object has not been active yet, or a pooled copy
    /// waits for its next life).</summary>
    Attached,

    /// <summary>Created; not in the hook lists (switched off, or its object inactive).</summary>
    Inactive,

    /// <summary>Created and in the hook lists.</summary>
    Active,

    /// <summary>Gone; nothing more happens to it.</summary>
    Removed,
}

internal static class ComponentStages
{
    public static bool Allowed(ComponentStage from, ComponentStage to) => (from, to) switch
    {
        (ComponentStage.New, ComponentStage.Attached) => true,
        (ComponentStage.Attached, ComponentStage.Inactive) => true,
        (ComponentStage.Inactive, ComponentStage.Active) => true,
        (ComponentStage.Active, ComponentStage.Inactive) => true,
        // a pooled copy is parked for its next life
        (ComponentStage.Inactive, ComponentStage.Attached) => true,
        // removal is always from a deactivated component; one never attached (its object went before its build
        // batch ended) goes straight
        (ComponentStage.New or ComponentStage.Attached or ComponentStage.Inactive, ComponentStage.Removed) => true,
        _ => false,
    };
}

/// <summary>Where order between components matters, the later-running kind declares it: components with a lower
/// order run their frame, step and GUI hooks first, and hear a message sent to their object
/// (<see cref="SceneObject.Send{T, TArg}"/>) first; equal orders run in the order they became active, and hear a
/// message in the order they were added.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
