using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Hosting;

/// <summary>
/// One frame as a host runs it: the input of the frame, the frame itself, then the canvas laid out as the host
/// draws it (clicks of the next frame are judged against that layout). Headless runs, replays and tests share it,
/// so a recorded run and its replay see the same screens.
/// </summary>
public static class DrivenFrame
{
    /// <summary>Runs one frame of <paramref name="ran"/> seconds (the driver may choose); false, without running it,
    /// when the driver is done. <paramref name="beforeRun"/> sees the input just before the frame (the recorder).</summary>
    public static bool Run(GameSession session, IInputDriver? driver, float frameTime, out float ran,
                           Action<float>? beforeRun = null)
    {
        ran = 0f;
        float dt = frameTime;
        if (driver is not null)
        {
            if (driver.BeforeFrame(session, frameTime) is not float next)
                return false;
            dt = next;
        }
        beforeRun?.Invoke(dt);
        session.Loop.RunFrame(dt);
        if (session.Scenes.Current is Scene scene)
            session.Ui.Layout(scene);
        ran = dt;
        return true;
    }
}
