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
/// </summary>
internal sealed class FreshState
{
    private readonly object?[][] fields;
    private readonly bool[] enabled;
    private readonly System.Numerics.Vector3 localScale;

    private FreshState(object?[][] fields, bool[] enabled, System.Numerics.Vector3 localScale)
    {
        this.fields = fields;
        this.enabled = enabled;
        this.localScale = localScale;
    }

    public static FreshState Capture(SceneObject obj)
    {
        IReadOnlyList<Component> comps = obj.Components;
        var fields = new object?[comps.Count][];
        var enabled = new bool[comps.Count];
        for (int i = 0; i < comps.Count; i++)
        {
            KindInfo kind = ComponentKinds.Of(comps[i].GetType());
            fields[i] = new object?[kind.FreshCount];
            kind.Capture(comps[i], fields[i]);
            enabled[i] = comps[i].Enabled;
        }
        return new FreshState(fields, enabled, obj.Frame.LocalScale);
    }

    /// <summary>False when the copy no longer has the components it was built with (one was added or taken
    /// away); such a copy is not reused.</summary>
    public bool Matches(SceneObject obj) => obj.Components.Count == fields.Length;

    public void Restore(SceneObject obj)
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            ComponentKinds.Of(c.GetType()).Restore(c, fields[i]);
            c.Enabled = enabled[i];
            if (c is IRecyclable r)
                r.Recycle();
        }
        obj.Frame.LocalScale = localScale;
    }
}
