/*
 * Moves components between the attached, inactive, active and removed stages as they are added and
 * as objects are switched, reparented or retagged, keeping the hook lists, tag index and root list
 * in step. SceneObject.Add enters through OnComponentAdded, and activation then runs through
 * ActivateComponent. Hooks run in the middle of these methods and may change the same state, so
 * the stage is checked again after them. Removal is only queued here, and ProcessRemovals carries
 * it out.
 */
using Zembrak.Platform.Audio;

namespace Zembrak.Platform.Runtime;

// Components and objects coming, going active or inactive, retagged, and asked to be removed.
public sealed partial class Scene
{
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
        // A component that arrives disabled or on an inactive object stays attached, with no hook
        // run, until a later activation.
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
        // Switching off does not take a component out of startQueue, so one switched off and on
        // before its first frame is queued twice; RunPendingStarts skips the second entry because
        // Started is set by then.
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
        // With the default false, the component's sequences and scheduled work keep running while
        // it is inactive.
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
        // Stored before the hooks and the children, because a child computes its own state from
        // its parent's stored value.
        obj.ActiveInHierarchy = now;
        IReadOnlyList<Component> comps = obj.Components;
        // Count is read again on each turn, so a hook may add a component to this object during
        // the walk.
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
        // RemoveNow has already taken a removed object out of the index, and adding it here would
        // make it findable again.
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
            // At time 10 with 2.5 seconds this stores 12.5. IsRemovalPending stays false until the
            // entry falls due, and Life lets ProcessRemovals drop it if the copy has begun another
            // life.
            timedRemovals.Add((Clock.Time + seconds, obj, obj.Life));
            return;
        }
        if (obj.IsRemovalPending)
            return;
        obj.IsRemovalPending = true;
        pendingRemovals.Add(obj);
    }
}
