using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Physics;

// The fixed step and the drawn poses between steps.
public sealed partial class PhysicsWorld
{
    private readonly List<(PhysicsBody Body, Vector3 Position, Quaternion Rotation, int Drawn)> renderSaved = new();

    /// <inheritdoc />
    public void Step(float h)
    {
        if (disposed || !(h > 0f))
            return;
        StepCount++;
        contacts.Step = StepCount;
        RunDeferred();

        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody body = bodies[i];
            body.SyncIn(h);
            RefreshComposition(body);
        }
        for (int i = 0; i < statics.Count; i++)
            FollowFrame(statics[i]);
        for (int i = 0; i < wheels.Count; i++)
            wheels[i].Simulate(this, h);
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].Integrate(h, Gravity);

        inWorldStep = true;
        try
        {
            world.Step(h, multiThreaded);
        }
        finally
        {
            inWorldStep = false;
        }
        RunDeferred();

        for (int i = 0; i < bodies.Count; i++)
            bodies[i].SyncOut();
        triggers.EndStep(StepCount);
        Deliver();
    }

    /// <summary>
    /// Moves every simulated body's object to its pose between the last two steps, so a 60 Hz picture of a 50 Hz
    /// simulation glides instead of repeating every sixth frame. Only for drawing and for what is drawn over it (the
    /// GUI pass): <see cref="EndRender"/> puts the stepped poses back before any rule runs again.
    /// </summary>
    public void BeginRender(float alpha)
    {
        renderSaved.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody b = bodies[i];
            if (b.Handle is null || b.IsKinematic)
                continue;
            ObjectFrame f = b.Frame;
            // moved by hand since the last step: the next step takes that as a teleport, and it is drawn there
            if (JitterMath.PoseStamp(f) != b.PoseStamp)
                continue;
            Vector3 savedPosition = f.LocalPosition;
            Quaternion savedRotation = f.LocalRotation;
            (Vector3 position, Quaternion rotation) = b.InterpolatedPose(alpha);
            f.SetPose(position, rotation);
            renderSaved.Add((b, savedPosition, savedRotation, f.Version));
        }
    }

    public void EndRender(bool exactly = false)
    {
        for (int i = 0; i < renderSaved.Count; i++)
        {
            (PhysicsBody b, Vector3 position, Quaternion rotation, int drawn) = renderSaved[i];
            // put somewhere by hand meanwhile (a button in the GUI pass): it stays there, and the next step takes
            // that as a teleport
            if (b.Frame.Version != drawn)
                continue;
            if (exactly)
                b.Frame.RestoreLocal(position, rotation);
            else
            {
                b.Frame.LocalPosition = position;
                b.Frame.LocalRotation = rotation;
            }
            // the frame moved back to where the step left it: that is no teleport
            b.PoseStamp = JitterMath.PoseStamp(b.Frame);
        }
        renderSaved.Clear();
    }


    private void RunDeferred()
    {
        for (int i = 0; i < deferred.Count; i++)
            deferred[i].Change(this, deferred[i].Target);
        deferred.Clear();
    }

    /// <summary>True when the change can happen now; otherwise it is queued for when Jitter's step returns. The
    /// changes are static lambdas, so the usual path costs no allocation.</summary>
    private bool Now<T>(T target, Action<PhysicsWorld, T> change) where T : class
    {
        if (!inWorldStep)
            return true;
        deferred.Add((target, Wrap(change)));
        return false;
    }

    private static Action<PhysicsWorld, object> Wrap<T>(Action<PhysicsWorld, T> change) where T : class =>
        (w, t) => change(w, (T)t);
}
