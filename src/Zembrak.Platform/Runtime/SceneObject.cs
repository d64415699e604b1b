using System.Numerics;

namespace Zembrak.Platform.Runtime;

/// <summary>An object of a scene: a name, one tag, an active switch, a pose node and its components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private string tag;
    private bool activeSelf = true;

    internal SceneObject(Scene scene, string name, string tag)
    {
        Scene = scene;
        Name = name;
        this.tag = tag;
        Frame = new ObjectFrame(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    /// <summary>The player whose part of a shared window this object and everything under it belong to (its camera,
    /// its HUD); 0 where nobody's, or an object above says.</summary>
    public int Seat { get; set; }

    /// <summary>The seat of the nearest object at or above this one that names one; 0 when none does.</summary>
    public int SeatInTree
    {
        get
        {
            for (SceneObject? o = this; o is not null; o = o.Parent)
            {
                if (o.Seat != 0)
                    return o.Seat;
            }
            return 0;
        }
    }

    public ObjectFrame Frame { get; }

    /// <summary>The template this object was copied from, if any.</summary>
    public Template? Template { get; internal set; }

    /// <summary>The built state of a pooled copy, taken before its first hooks ran.</summary>
    internal FreshState? Fresh { get; set; }

    /// <summary>The copy sits in its template's pool, switched off, waiting to be handed out again.</summary>
    internal bool InPool { get; set; }

    /// <summary>Counts the lives of a pooled copy, so a removal timed in one life does not end the next.</summary>
    internal int Life { get; set; }

    public IReadOnlyList<Component> Components => components;

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value)
                return;
            Scene.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>Marked for removal at the end of this frame (or later, for a timed removal).</summary>
    public bool IsRemovalPending { get; internal set; }

    public SceneObject? Parent => Frame.Parent?.Owner;

    public int ChildCount => Frame.Children.Count;

    public SceneObject GetChild(int index) => Frame.Children[index].Owner;

    public SceneObject? FindChild(string name) => Frame.Find(name)?.Owner;

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? FindPath(string path)
    {
        SceneObject? at = this;
        foreach (string part in path.Split('/'))
        {
            at = at?.FindChild(part);
            if (at is null)
                return null;
        }
        return at;
    }

    /// <summary>Switched on without running any hook: a pooled copy coming back, whose scene then brings its
    /// components to life one by one.</summary>
    internal void SwitchOnQuietly() => activeSelf = true;

    /// <summary>Switched off without running any hook: a copy made ahead for its pool.</summary>
    internal void SwitchOffQuietly()
    {
        activeSelf = false;
        ActiveInHierarchy = false;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        Scene.RefreshActivation(this);
    }

    public T Add<T>(T component) where T : Component
    {
        if (component.Owner is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Owner.Name}'.");
        if (IsRemoved)
            throw new InvalidOperationException($"'{Name}' has been removed; nothing can be added to it.");
        component.Owner = this;
        components.Add(component);
        component.OnAttached();
        Scene.OnComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t)
                into.Add(t);
        }
    }

    /// <summary>This object's and its descendants' components of a kind, depth-first in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(into);
        // by index: Children is an interface, and its enumerator would be boxed on every call
        IReadOnlyList<ObjectFrame> children = Frame.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Owner.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        IReadOnlyList<ObjectFrame> children = Frame.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            T? c = o.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Delivers a named operation to every attached component of this object that implements it: by their
    /// declared <see cref="RunOrderAttribute"/>, lower first, and equal orders in the order they were added.
    /// </summary>
    public void Send<T>(Action<T> operation) where T : class =>
        Send(operation, static (T target, Action<T> op) => op(target));

    /// <summary>As <see cref="Send{T}(Action{T})"/>, with an argument, so a static lambda needs no closure.</summary>
    public void Send<T, TArg>(TArg argument, Action<T, TArg> operation) where T : class
    {
        // a few passes over a few components, rather than a sorted copy on every hit
        for (long after = long.MinValue; NextOrder<T>(after, out int next); after = next)
        {
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c is T target && c.Hooks.Order == next && c.Attached && !c.Removed)
                    operation(target, argument);
            }
        }
    }

    /// <summary>The lowest run order above <paramref name="after"/> among the receivers of <typeparamref name="T"/>.
    /// </summary>
    private bool NextOrder<T>(long after, out int next) where T : class
    {
        bool found = false;
        next = int.MaxValue;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            int order = c.Hooks.Order;
            if (c is T && order > after && order <= next && c.Attached && !c.Removed)
            {
                next = order;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Sends to this object and every descendant.</summary>
    public void Broadcast<T, TArg>(TArg argument, Action<T, TArg> operation) where T : class
    {
        Send(argument, operation);
        for (int i = 0; i < Frame.Children.Count; i++)
            Frame.Children[i].Owner.Broadcast(argument, operation);
    }

    /// <summary>Removes this object and its descendants at the end of the frame.</summary>
    public void Remove() => Scene.RequestRemoval(this, 0f);

    /// <summary>Removes this object after <paramref name="seconds"/> of game time.</summary>
    public void Remove(float seconds) => Scene.RequestRemoval(this, seconds);

    public void SetParent(SceneObject? parent, bool keepWorldPose = true) => Frame.SetParent(parent?.Frame, keepWorldPose);

    internal void OnParentChanged() => Scene.OnParentChanged(this);

    internal bool ComputeActiveInHierarchy() => activeSelf && (Parent?.ActiveInHierarchy ?? true);

    public Vector3 Position
    {
        get => Frame.Position;
        set => Frame.Position = value;
    }

    public override string ToString() => $"'{Name}' ({tag})";
}
