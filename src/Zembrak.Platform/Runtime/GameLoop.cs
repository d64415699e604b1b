namespace Zembrak.Platform.Runtime;

/// <summary>
/// One frame, in this order: posted work, a pending scene switch, the clock, input (buttons of the canvas), physics
/// steps for the accumulated scaled time (step hooks, the world step, its callbacks), the first-frame and per-frame
/// hooks, due sequences and scheduled operations, frame systems (tweens), the GUI pass (with bodies and step-moved
/// objects where the host will draw them), deferred removals.
/// The host draws after it.
/// </summary>
public sealed class GameLoop
{
    private readonly GameSession session;

    internal GameLoop(GameSession session)
    {
        this.session = session;
    }

    /// <summary>Physics steps run in the last frame.</summary>
    public int LastStepCount { get; private set; }

    public void RunFrame(float realDeltaSeconds)
    {
        session.Dispatcher.Drain();
        session.Scenes.ApplyPendingSwitch();
        int steps = session.Clock.BeginFrame(realDeltaSeconds);
        LastStepCount = steps;
        session.Input.Latch();
        Scene? scene = session.Scenes.Current;
        if (scene is not null)
        {
            session.Ui.ProcessInput(scene);
            // after every phase, whatever it brought to life (a bullet fired, an effect spawned, a panel shown) gets
            // its first-frame hook in this same frame, at this frame's time, before any frame or step hook of its own
            scene.RunPendingStarts();
            for (int i = 0; i < steps; i++)
            {
                scene.RunStepHooks();
                scene.RunPendingStarts();
                scene.Physics?.Step(GameClock.PhysicsStep);
                StepInterpolation.RecordAll(scene);
                scene.RunPendingStarts();
            }
            scene.RunFrameHooks();
            scene.RunPendingStarts();
            scene.RunTimedWork();
            scene.RunPendingStarts();
            for (int i = 0; i < session.FrameSystems.Count; i++)
                session.FrameSystems[i].Advance(session);
            session.Gui.BeginPass(session.Device.ScreenSize, session.Ui.PointerPosition,
                session.Ui.PointerJustReleased, session.Ui.PressStart,
                session.Ui.PointerDown && !session.Ui.PointerBlocked);
            // the HUD's marks go over the picture the host draws next, so they are placed from the same poses: the
            // camera and the targets between their last two steps
            scene.BeginDrawnPoses(session.Clock.StepAlpha);
            try
            {
                scene.RunGuiHooks();
            }
            finally
            {
                scene.EndDrawnPoses();
            }
            scene.RunPendingStarts();
            scene.ProcessRemovals();
            scene.FrameDone();
        }
        session.Input.EndFrame();
    }
}
