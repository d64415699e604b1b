using System.Numerics;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Runtime;

// Building: objects made, copies of templates spawned and recycled through their pools, the wiring check.
public sealed partial class Scene
{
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
        for (int i = 0; i < batchRevived.Count; i++)
        {
            if (!batchRevived[i].IsRemoved && !batchRevived[i].InPool)
                Revive(batchRevived[i].Fresh!);
        }
        batchRevived.Clear();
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
        int firstAdded = batchPending.Count;
        SceneObject obj = CreateObject(template.Name, parent, template.Tag);
        obj.Template = template;
        obj.Frame.SetPose(position, rotation);
        template.Build(obj);
        // the first copy of each template is checked as the scene is, once its batch is built
        if (wiringChecked.Add(template))
            firstCopies.Add(obj);
        // before any hook runs: this is what a reused copy goes back to
        if (template.Pooled)
        {
            obj.Fresh = FreshState.Capture(obj, batchPending, firstAdded);
            obj.Fresh.Lived = true;
        }
        return obj;
    }

    /// <summary>
    /// Makes copies of a pooled template ahead, switched off and parked in its pool without any hook run, so the
    /// first copies play hands out cost what later ones do (built while a level loads, not in the frame of its first
    /// kill). Tops the pool up to <paramref name="count"/> waiting copies.
    /// </summary>
    public void Stock(Template template, int count)
    {
        ThrowIfUnloaded();
        if (!template.Pooled)
            throw new ArgumentException($"template '{template.Name}' is not pooled: stocking it would keep copies nobody hands out", nameof(template));
        if (!pools.TryGetValue(template, out Stack<SceneObject>? pool))
        {
            pool = new Stack<SceneObject>(count);
            pools[template] = pool;
        }
        while (pool.Count < count)
        {
            SceneObject obj;
            using (BeginBuild())
            {
                int firstAdded = batchPending.Count;
                obj = CreateObject(template.Name, null, template.Tag);
                obj.Template = template;
                // off before its parts are made, so none of them comes to life
                obj.SwitchOffQuietly();
                template.Build(obj);
                if (wiringChecked.Add(template))
                    firstCopies.Add(obj);
                obj.Fresh = FreshState.Capture(obj, batchPending, firstAdded);
            }
            obj.InPool = true;
            pool.Push(obj);
        }
    }

    /// <summary>A pooled copy back in the scene as a fresh one: built state, pose, parent, then its hooks (created,
    /// activated, and the first frame to come) as the end of a copy's batch would run them, in the order its
    /// template added its components.</summary>
    private SceneObject Reuse(SceneObject obj, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        ThrowIfUnloaded();
        FreshState fresh = obj.Fresh!;
        obj.InPool = false;
        obj.IsRemovalPending = false;
        obj.Life++;
        fresh.Restore(obj);
        obj.Frame.SetParent(parent?.Frame, keepWorldPose: false);
        obj.Frame.SetPose(position, rotation);
        // the tree switched on without its hooks, which then run component by component as a new copy's would
        obj.SwitchOnQuietly();
        IReadOnlyList<SceneObject> tree = fresh.Objects;
        for (int k = 0; k < tree.Count; k++)
            tree[k].ActiveInHierarchy = tree[k].ComputeActiveInHierarchy();
        // a copy made ahead waits for the end of the batch, as a new one would (its spawner may scale it first)
        if (batchDepth > 0 && !fresh.Lived)
            batchRevived.Add(obj);
        else
            Revive(fresh);
        return obj;
    }

    private void Revive(FreshState fresh)
    {
        fresh.Lived = true;
        Component[] order = fresh.BuildOrder;
        for (int i = 0; i < order.Length; i++)
        {
            Component c = order[i];
            if (c.Enabled && c.Owner.ActiveInHierarchy && !c.Owner.IsRemoved)
                ActivateComponent(c);
        }
    }

    /// <summary>Instead of removing a pooled copy: its hooks run as for a removal, then it waits, switched off, for
    /// the next copy of its template.</summary>
    private void Recycle(SceneObject obj)
    {
        IReadOnlyList<SceneObject> tree = obj.Fresh!.Objects;
        for (int k = 0; k < tree.Count; k++)
        {
            IReadOnlyList<Component> comps = tree[k].Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IRecyclable r)
                    r.Parking();
            }
        }
        obj.SetActive(false);
        for (int k = 0; k < tree.Count; k++)
        {
            IReadOnlyList<Component> comps = tree[k].Components;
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
            // a removal timed in this life (of a part) does not reach the parked copy
            if (k > 0)
                tree[k].Life++;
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
        !unloading && obj.Template is { Pooled: true } && obj.Fresh is not null && obj.Fresh.Matches(obj);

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
}
