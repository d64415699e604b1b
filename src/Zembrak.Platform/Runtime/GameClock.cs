namespace Zembrak.Platform.Runtime;

/// <summary>
/// Game time in seconds. Real time comes in from the host once per frame; the game clock advances by that times the
/// time scale, so a scale of 0 stops the frame time, the clock, physics steps and every timed wait.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed length h of one physics step, in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>A hitch longer than this (a window drag, a debugger stop) counts as this long.</summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>At most this many physics steps run in one frame; older backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>Float frame times do not add up exactly; a wait due within this many seconds is over.</summary>
    public const double Tolerance = 1e-5;

    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// Something over the game (a full-screen ad) holds its time still, whatever the game's own code sets the time
    /// scale to meanwhile (screens that set it to 1 every frame keep doing so).
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>Scaled seconds since the session began.</summary>
    public double Time { get; private set; }

    /// <summary>The scaled length of this frame.</summary>
    public float DeltaTime { get; private set; }

    public double RealTime { get; private set; }

    public float RealDeltaTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Scaled time not yet used by a physics step.</summary>
    public float StepRemainder { get; private set; }

    /// <summary>How far the render pose lies between the last two physics steps, 0 to 1.</summary>
    public float StepAlpha => StepRemainder / PhysicsStep;

    /// <summary>Whether game time has reached a moment, allowing for float sums.</summary>
    public bool HasReached(double moment) => Time + Tolerance >= moment;

    public bool HasReachedReal(double moment) => RealTime + Tolerance >= moment;

    /// <summary>Sets the clock to where another session's stood between two frames (a kept run's start).</summary>
    public void Resume(long frame, double time, double realTime, float stepRemainder, float scale, bool suspended)
    {
        Frame = frame;
        Time = time;
        RealTime = realTime;
        StepRemainder = stepRemainder;
        TimeScale = scale;
        Suspended = suspended;
    }

    /// <summary>Begins a frame and returns how many physics steps it runs.</summary>
    public int BeginFrame(float realSeconds)
    {
        float real = float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0f, MaxFrameTime) : 0f;
        Frame++;
        RealDeltaTime = real;
        RealTime += real;
        DeltaTime = Suspended ? 0f : real * timeScale;
        Time += DeltaTime;
        (int steps, float rest) = StepPlanner.Plan(StepRemainder, DeltaTime, PhysicsStep, MaxStepsPerFrame);
        StepRemainder = rest;
        return steps;
    }
}

/// <summary>How many fixed steps a frame runs: plain arithmetic, so it can be checked with a table.</summary>
public static class StepPlanner
{
    // Frame times such as 1/60 do not add up exactly in binary; a step that is due to within this much runs now.
    private const float tolerance = 1e-5f;

    public static (int Steps, float Remainder) Plan(float carried, float scaledDelta, float step, int maxSteps)
    {
        if (step <= 0f)
            throw new ArgumentOutOfRangeException(nameof(step), step, "the physics step must be longer than 0 s");
        float available = Math.Max(0f, carried) + Math.Max(0f, scaledDelta);
        int steps = (int)MathF.Floor((available + tolerance) / step);
        float remainder = Math.Max(0f, available - steps * step);
        if (steps > maxSteps)
        {
            // running behind: do what the cap allows and forget the rest instead of spiralling
            steps = maxSteps;
            remainder = 0f;
        }
        return (steps, remainder);
    }
}
