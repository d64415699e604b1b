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
        // a run begun inside a session: its first frame's edges are measured against what that session held
        if (next == 1 && file.Header.Start is { InFrame: true } start)
            start.Prime(session);
        return f.FrameTime;
    }
}
