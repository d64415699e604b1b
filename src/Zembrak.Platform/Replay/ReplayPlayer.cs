using System.Numerics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Replay;

/// <summary>Hands a session the recorded input frame by frame, with the recorded frame times.</summary>
public sealed class ReplayPlayer(ReplayFile file, Action<Vector2, Vector3> setDevice) : IInputDriver
{
    private int next;

    public int FramesPlayed => next;

    public float? BeforeFrame(GameSession session, float frameTime)
    {
        if (next >= file.Frames.Count)
            return null;
        InputFrame f = file.Frames[next++];
        f.Apply(session, setDevice);
        return f.FrameTime;
    }
}
