namespace Zembrak.Platform.Runtime;

/// <summary>
/// Components that get one kind of hook. Removal leaves a hole that is closed after the pass, and a pass only walks
/// the entries that were there when it began, so adding or removing during a pass is safe and allocates nothing.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> items = new();
    // the highest declared order among the entries; an entry of that order or later simply appends
    private int lastOrder = int.MinValue;
    private readonly Func<Component, int> getSlot;
    private readonly Action<Component, int> setSlot;
    private bool holes;

    public HookList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    /// <summary>Appends, unless the component declares an earlier order than the last entry: then it goes before
    /// the first entry of a later order (ordered kinds are built with their scene, so this is rare).</summary>
    public void Add(Component c)
    {
        if (getSlot(c) >= 0)
            return;
        int order = c.Hooks.Order;
        if (order >= lastOrder)
        {
            lastOrder = order;
            setSlot(c, items.Count);
            items.Add(c);
            return;
        }
        int at = 0;
        while (at < items.Count && (items[at] is not { } e || e.Hooks.Order <= order))
            at++;
        items.Insert(at, c);
        for (int i = at; i < items.Count; i++)
        {
            if (items[i] is { } moved)
                setSlot(moved, i);
        }
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0)
            return;
        items[slot] = null;
        setSlot(c, -1);
        holes = true;
    }

    public void Compact()
    {
        if (!holes)
            return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            Component? c = items[r];
            if (c is null)
                continue;
            items[w] = c;
            setSlot(c, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        lastOrder = w > 0 ? items[w - 1]!.Hooks.Order : int.MinValue;
        holes = false;
    }

    public void Clear()
    {
        foreach (Component? c in items)
        {
            if (c is not null)
                setSlot(c, -1);
        }
        items.Clear();
        lastOrder = int.MinValue;
        holes = false;
    }
}
