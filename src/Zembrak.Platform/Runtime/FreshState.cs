namespace Zembrak.Platform.Runtime;

/// <summary>A runtime component with state of its own to keep or reset across a pooled copy's lives.</summary>
internal interface IRecyclable
{
    /// <summary>The copy is about to go back to its pool (before its deactivation hooks).</summary>
    void Parking();

    /// <summary>Put back to how it was built before the copy is used again.</summary>
    void Recycle();
}

/// <summary>
/// The fields of a pooled copy's components as its template built them, so a reused copy starts as a fresh one
/// would. The game's own components give all their fields, private state included; the runtime's give their public
/// ones, which are the editor-set look (colour, size), while their inner state (a body in the physics world) resets
/// itself through <see cref="IRecyclable"/>. Capturing and restoring go through accessors written at build time
/// (<see cref="ComponentKinds"/>), so a reuse reflects on nothing and allocates nothing.
/// A copy may be a little tree of objects (a wreck with its fires, a blast with its puffs): each object's
/// components, whether it is switched on and, below the top, where it sits on its parent come back, and the
/// components come to life again in the order the template added them, as a fresh copy's do. A copy whose tree
/// was changed in its life (a part taken away, moved elsewhere or given a child) is not reused.
/// </summary>
internal sealed class FreshState
{
    // the copy's objects, top first, each before its children
    private readonly SceneObject[] objects;
    private readonly int[] parentOf;
    private readonly int[] childCount;
    private readonly int[] componentCount;
    private readonly bool[] activeSelf;
    private readonly System.Numerics.Vector3[] localPosition;
    private readonly System.Numerics.Quaternion[] localRotation;
    private readonly System.Numerics.Vector3[] localScale;

    // every component of the tree, object by object, with its fields and switch
    private readonly Component[] components;
    private readonly object?[][] fields;
    private readonly bool[] enabled;

    private FreshState(List<SceneObject> tree, Component[] buildOrder)
    {
        objects = [.. tree];
        int n = objects.Length;
        parentOf = new int[n];
        childCount = new int[n];
        componentCount = new int[n];
        activeSelf = new bool[n];
        localPosition = new System.Numerics.Vector3[n];
        localRotation = new System.Numerics.Quaternion[n];
        localScale = new System.Numerics.Vector3[n];
        int total = 0;
        for (int k = 0; k < n; k++)
        {
            SceneObject o = objects[k];
            parentOf[k] = k == 0 ? -1 : Array.IndexOf(objects, o.Parent);
            childCount[k] = o.Frame.Children.Count;
            componentCount[k] = o.Components.Count;
            activeSelf[k] = o.ActiveSelf;
            localPosition[k] = o.Frame.LocalPosition;
            localRotation[k] = o.Frame.LocalRotation;
            localScale[k] = o.Frame.LocalScale;
            total += o.Components.Count;
        }
        components = new Component[total];
        fields = new object?[total][];
        enabled = new bool[total];
        int at = 0;
        foreach (SceneObject o in objects)
        {
            foreach (Component c in o.Components)
            {
                KindInfo kind = ComponentKinds.Of(c.GetType());
                components[at] = c;
                fields[at] = new object?[kind.FreshCount];
                kind.Capture(c, fields[at]);
                enabled[at] = c.Enabled;
                at++;
            }
        }
        BuildOrder = buildOrder;
    }

    /// <summary>The copy has been in play (it was not only made ahead for its pool).</summary>
    public bool Lived { get; set; }

    /// <summary>The tree's components in the order its template added them: the order they first came to life
    /// in, and come to life again in.</summary>
    public Component[] BuildOrder { get; }

    /// <summary>Takes a copy's built state before any of its hooks ran. <paramref name="added"/> holds the
    /// components added since <paramref name="from"/>, in order: the copy's own among them are its build
    /// order.</summary>
    public static FreshState Capture(SceneObject obj, List<Component> added, int from)
    {
        var tree = new List<SceneObject>();
        Collect(obj, tree);
        var order = new List<Component>();
        for (int i = from; i < added.Count; i++)
        {
            if (tree.Contains(added[i].Owner))
                order.Add(added[i]);
        }
        // added outside a batch (none open): the tree's own order
        if (order.Count == 0)
        {
            foreach (SceneObject o in tree)
                order.AddRange(o.Components);
        }
        return new FreshState(tree, [.. order]);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        IReadOnlyList<ObjectFrame> children = o.Frame.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].Owner, into);
    }

    /// <summary>The copy's objects, top first.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>False when the copy is no longer as it was built: a component added or taken away, a part
    /// removed, moved to another parent or given a child of its own. Such a copy is not reused.</summary>
    public bool Matches(SceneObject obj)
    {
        if (objects[0] != obj)
            return false;
        for (int k = 0; k < objects.Length; k++)
        {
            SceneObject o = objects[k];
            if (o.IsRemoved || (k > 0 && o.IsRemovalPending) || o.Components.Count != componentCount[k]
                || o.Frame.Children.Count != childCount[k])
                return false;
            if (k > 0 && o.Parent != objects[parentOf[k]])
                return false;
        }
        return true;
    }

    /// <summary>Puts the tree back as it was built, switched off at the top; its hooks are the scene's to
    /// run.</summary>
    public void Restore(SceneObject obj)
    {
        for (int i = 0; i < components.Length; i++)
        {
            Component c = components[i];
            ComponentKinds.Of(c.GetType()).Restore(c, fields[i]);
            c.Enabled = enabled[i];
            if (c is IRecyclable r)
                r.Recycle();
        }
        for (int k = 0; k < objects.Length; k++)
        {
            SceneObject o = objects[k];
            if (k > 0)
            {
                o.Frame.LocalPosition = localPosition[k];
                o.Frame.LocalRotation = localRotation[k];
                o.SetActive(activeSelf[k]);
            }
            o.Frame.LocalScale = localScale[k];
        }
    }
}
