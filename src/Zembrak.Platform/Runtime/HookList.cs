namespace Zembrak.Platform.Runtime;

/// <summary>
/// Components that get one kind of hook. Removal leaves a hole that is closed after the pass, and a pass only walks
/// the entries that were there when it began, so adding or removing during a pass is safe and allocates nothing.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> items = new();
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

    public void Add(Component c)
    {
        if (getSlot(c) >= 0)
            return;
        setSlot(c, items.Count);
        items.Add(c);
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
        holes = false;
    }
}
