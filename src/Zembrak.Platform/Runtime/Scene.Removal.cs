/*
 * Takes objects out of the scene in one pass: due timed removals become ordinary requests, then
 * the pending list is worked through, each object either going back to its pool or being removed
 * with its whole subtree. Unload sends every root down the same path before it empties the scene's
 * remaining state.
 */
using Zembrak.Platform.Audio;

namespace Zembrak.Platform.Runtime;

// Removal: objects taken out at the end of the frame, and the whole scene unloaded.
public sealed partial class Scene
{
    internal void ProcessRemovals()
    {
        // Runs backwards because RemoveAt shifts later entries down: taking out index 1 of three
        // moves index 2 to 1, which has already been visited.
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
        // The shared scratch list is enumerated while hooks run; a removal requested by a hook
        // only joins pendingRemovals, so it does not refill this list.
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
                // Repeated here because DeactivateComponent returns early for a component that is
                // not listed, which may still own running work.
                Sequences.StopOwnedBy(c);
                Scheduler.CancelOwnedBy(c);
                // Read before the stage changes, so OnRemoved goes only to components that had
                // been created.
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
        // A second pass, so the removal hooks of the whole subtree run before its objects are
        // marked removed.
        foreach (SceneObject o in scratch)
        {
            o.IsRemoved = true;
            o.ActiveInHierarchy = false;
            if (tagIndex.TryGetValue(o.Tag, out List<SceneObject>? list))
                list.Remove(o);
        }
        // Only the top object is unlinked; its descendants stay attached to it.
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
        // Lets RequestRemoval accept copies sitting in a pool, which it otherwise ignores.
        unloading = true;
        foreach (SceneObject r in roots.ToArray())
            RequestRemoval(r, 0f);
        ProcessRemovals();
        // Cleared after the removals, since their hooks can still add timed work or requests.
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
}
