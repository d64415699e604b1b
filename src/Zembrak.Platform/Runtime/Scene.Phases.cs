using System.Numerics;

namespace Zembrak.Platform.Runtime;

// The frame's phases, in the order the loop runs them, and the contacts and triggers of the step.
public sealed partial class Scene
{
    internal void RunPendingStarts()
    {
        if (startQueue.Count == 0)
            return;
        for (int i = 0; i < startQueue.Count; i++)
        {
            Component c = startQueue[i];
            if (c.Started || !c.IsActive)
                continue;
            c.Started = true;
            Invoke(c, static x => x.OnFirstFrame(), "first frame");
        }
        startQueue.RemoveAll(static c => c.Started || c.Removed);
    }

    internal void RunStepHooks()
    {
        int n = stepHooks.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = stepHooks[i];
            if (c is not null && c.Started)
                Invoke(c, static x => x.OnPhysicsStep(), "physics step");
        }
        stepHooks.Compact();
    }

    internal void RunFrameHooks()
    {
        int n = frameHooks.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = frameHooks[i];
            if (c is not null && c.Started)
                Invoke(c, static x => x.OnFrame(), "frame");
        }
        frameHooks.Compact();
    }

    internal void RunTimedWork()
    {
        Sequences.Run();
        Scheduler.Run();
    }

    /// <summary>
    /// Until <see cref="EndDrawnPoses"/>, bodies and objects moved in physics steps sit where the picture of this
    /// frame shows them, <paramref name="alpha"/> of a step behind the last one: for drawing, and for the GUI pass,
    /// whose marks must sit on what is drawn. No rule runs meanwhile.
    /// </summary>
    public void BeginDrawnPoses(float alpha)
    {
        DrawnAlong.Record(this);
        Physics?.BeginRender(alpha);
        StepInterpolation.BeginRender(this, alpha);
        DrawnAlong.Begin(this);
    }

    /// <summary>Back to the poses the last step left.</summary>
    /// <param name="exactly">Bit for bit: the host's drawing, so a frame drawn plays on as one that is not (a window
    /// run and its headless replay agree); the frame's own GUI pass keeps its normalised restore.</param>
    public void EndDrawnPoses(bool exactly = false)
    {
        DrawnAlong.End(this);
        StepInterpolation.EndRender(this, exactly);
        Physics?.EndRender(exactly);
    }

    internal void RunGuiHooks()
    {
        if (Seats > 1)
        {
            RunSeatedGuiHooks();
            return;
        }
        int n = guiHooks.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = guiHooks[i];
            if (c is not null && c.Started)
                Invoke(c, static x => x.OnGuiPass(), "GUI pass");
        }
        guiHooks.Compact();
    }

    // a window shared by players: each hook draws in its seat's part, as if that part were the screen, and the
    // cameras it asks for are that seat's
    private void RunSeatedGuiHooks()
    {
        Gui.ImmediateGui gui = Session.Gui;
        Vector2 whole = gui.ScreenSize;
        int n = guiHooks.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Component? c = guiHooks[i];
                if (c is null || !c.Started)
                    continue;
                int seat = c.Owner.SeatInTree;
                DrawnSeat = seat;
                gui.EnterPart(Rendering.ScreenSplit.Part(seat, Seats, whole));
                Invoke(c, static x => x.OnGuiPass(), "GUI pass");
            }
        }
        finally
        {
            DrawnSeat = 0;
            gui.EnterPart(new Vector4(0f, 0f, whole.X, whole.Y));
        }
        guiHooks.Compact();
    }

    /// <summary>Tells the active components of an object that it began touching another.</summary>
    public void DeliverContact(SceneObject target, in Contact contact)
    {
        IReadOnlyList<Component> comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActive)
                continue;
            if (Session.ContainHookFaults)
            {
                try { c.OnContactBegin(contact); }
                catch (Exception e) { Report(c, "contact", e); }
            }
            else
            {
                c.OnContactBegin(contact);
            }
        }
    }

    public void DeliverTrigger(SceneObject target, SceneObject other)
    {
        IReadOnlyList<Component> comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsActive)
                Invoke(c, other, static (x, o) => x.OnTriggerEntered(o), "trigger");
        }
    }
}
