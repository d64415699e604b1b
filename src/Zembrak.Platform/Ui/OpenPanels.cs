using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Ui;

/// <summary>
/// The pages of a menu that are open, the one in front on top: opening a page puts it on the stack (hiding the one
/// it covers, unless it is an overlay), going back takes it off and shows the one under it again. Each page is
/// declared with the page it sits on when it is reached some other way (its route) and what going back does on it,
/// so the stack follows pages that other code shows or hides: whenever the page on top has gone, or a declared page
/// shows that the stack does not hold, the stack becomes the route of the deepest page on screen.
/// </summary>
public sealed class OpenPanels
{
    private readonly List<SceneObject> open = new();
    private readonly List<SceneObject> declared = new();
    private readonly Dictionary<SceneObject, (SceneObject? Under, Action? Back)> pages = new();

    /// <summary>Declares <paramref name="page"/>: the page it sits on when reached directly (null: none), and what
    /// going back does on it (null: it closes and the page under it shows).</summary>
    public void Page(SceneObject page, SceneObject? under, Action? back = null)
    {
        if (!pages.ContainsKey(page))
            declared.Add(page);
        pages[page] = (under, back);
    }

    /// <summary>The page in front, or null when none is open.</summary>
    public SceneObject? Top
    {
        get
        {
            Settle();
            return open.Count > 0 ? open[^1] : null;
        }
    }

    /// <summary>The open pages, the one in front last.</summary>
    public IReadOnlyList<SceneObject> Open
    {
        get
        {
            Settle();
            return open;
        }
    }

    /// <summary>Whether going back on the page in front simply closes it (it has no going back of its own).</summary>
    public bool TopIsPlain => Top is { } top && pages.TryGetValue(top, out var p) && p.Back is null;

    /// <summary>Opens <paramref name="page"/> in front, hiding the page it covers.</summary>
    public void Push(SceneObject page)
    {
        Settle();
        if (open.Count > 0)
            open[^1].SetActive(false);
        open.Add(page);
        page.SetActive(true);
    }

    /// <summary>Opens <paramref name="page"/> in front as an overlay: the page it covers stays in sight.</summary>
    public void PushOver(SceneObject page)
    {
        Settle();
        open.Add(page);
        page.SetActive(true);
    }

    /// <summary>Closes the page in front and shows the one under it; false, and nothing happens, when nothing is
    /// under it.</summary>
    public bool Pop()
    {
        Settle();
        if (open.Count < 2)
            return false;
        open[^1].SetActive(false);
        open.RemoveAt(open.Count - 1);
        open[^1].SetActive(true);
        return true;
    }

    /// <summary>Going back on the page in front: its own going back, or else <see cref="Pop"/>.</summary>
    public void Back()
    {
        if (Top is not { } top)
            return;
        if (pages.TryGetValue(top, out var p) && p.Back is not null)
            p.Back();
        else
            Pop();
    }

    /// <summary>Hides <paramref name="page"/> and takes it off the stack, showing nothing in its place.</summary>
    public void Close(SceneObject page)
    {
        Settle();
        page.SetActive(false);
        open.Remove(page);
    }

    /// <summary>Shows <paramref name="page"/>: when it is open, the pages in front of it close; otherwise it opens
    /// on its route, the pages under it staying hidden.</summary>
    public void Reveal(SceneObject page)
    {
        Settle();
        int at = open.IndexOf(page);
        if (at < 0)
        {
            open.Clear();
            open.AddRange(Route(page));
        }
        else
        {
            for (int i = open.Count - 1; i > at; i--)
            {
                open[i].SetActive(false);
                open.RemoveAt(i);
            }
        }
        page.SetActive(true);
    }

    // pages shown or hidden behind the stack's back: it takes the route of the deepest declared page on screen
    private void Settle()
    {
        bool lost = open.Count > 0 && !open[^1].ActiveSelf;
        SceneObject? deepest = null;
        int depth = 0;
        foreach (SceneObject page in declared)
        {
            if (!page.ActiveSelf)
                continue;
            lost |= !open.Contains(page);
            int d = Route(page).Count;
            if (d >= depth)
                (deepest, depth) = (page, d);
        }
        if (!lost)
            return;
        open.Clear();
        if (deepest is not null)
            open.AddRange(Route(deepest));
    }

    // the page and those it sits on, the first at the bottom
    private List<SceneObject> Route(SceneObject page)
    {
        var route = new List<SceneObject>();
        for (SceneObject? p = page; p is not null && !route.Contains(p) && route.Count <= declared.Count;
             p = pages.TryGetValue(p, out var entry) ? entry.Under : null)
        {
            route.Insert(0, p);
        }
        return route;
    }
}
