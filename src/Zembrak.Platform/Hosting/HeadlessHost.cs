using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Hosting;

/// <summary>
/// Runs the real frame loop with a manual clock and draws nothing: the tests, the benchmark and the bot drive it one
/// exact frame at a time.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(GameSession session, float frameTime = DefaultFrameTime)
    {
        Session = session;
        FrameTime = frameTime;
    }

    public GameSession Session { get; }

    public float FrameTime { get; set; }

    public Scene? Scene => Session.Scenes.Current;

    public void Frame() => Session.Loop.RunFrame(FrameTime);

    public void Frame(float realSeconds) => Session.Loop.RunFrame(realSeconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Runs frames until at least this much real time has passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Frames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses and releases the pointer on a screen point over two frames, as a mouse click does.</summary>
    public void ClickAt(Vector2 screenPixels)
    {
        Session.Ui.SetPointer(screenPixels, true);
        Frame();
        Session.Ui.SetPointer(screenPixels, false);
        Frame();
    }

    /// <summary>Clicks a button where it is drawn; the layout of the last frame decides what is under the pointer.</summary>
    public void Click(UiButton button)
    {
        if (Scene is not null)
            Session.Ui.Layout(Scene);
        ClickAt(button.ScreenCenter);
    }
}
