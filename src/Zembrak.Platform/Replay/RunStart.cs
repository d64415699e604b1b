using System.Globalization;
using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Replay;

/// <summary>
/// Where a session stood when a run began inside it (a level started from the menu): the clock, how far the random
/// draws had gone, and the input the first frame's edges are measured against. A fresh session set to these plays the
/// run's frames as the live one did. <see cref="InFrame"/>: the run's scene was built by the switch at the start of its
/// first frame (from the menu); otherwise it was built before any frame (a level named on the command line).
/// </summary>
public sealed record RunStart
{
    public bool InFrame { get; init; }
    public long Frame { get; init; }
    public double Time { get; init; }
    public double RealTime { get; init; }
    public float StepRemainder { get; init; }
    public float TimeScale { get; init; } = 1f;
    public bool Suspended { get; init; }
    public long Draws { get; init; }
    public int ButtonsWereDown { get; init; }
    public int KeysPressed { get; init; }
    public bool PointerWasDown { get; init; }
    public Vector2 PressStart { get; init; }

    /// <summary>The ad layer's clock, seconds of raw frame time since the session began.</summary>
    public double AdClock { get; init; }

    /// <summary>The session as it stands while the run's scene is being built.</summary>
    public static RunStart Take(GameSession session, bool inFrame, double adClock)
    {
        GameClock c = session.Clock;
        (bool wasDown, Vector2 pressedAt) = session.Ui.PointerHistory;
        return new RunStart
        {
            InFrame = inFrame,
            Frame = c.Frame,
            Time = c.Time,
            RealTime = c.RealTime,
            StepRemainder = c.StepRemainder,
            TimeScale = c.TimeScale,
            Suspended = c.Suspended,
            Draws = (session.Random as SeededRandom)?.Draws ?? 0,
            ButtonsWereDown = session.Input.WereDown(InputFrame.ButtonNames),
            KeysPressed = session.Input.PressedKeys(InputFrame.Keys),
            PointerWasDown = wasDown,
            PressStart = pressedAt,
            AdClock = adClock,
        };
    }

    /// <summary>The empty scene a replay of a run begun inside a session opens first.</summary>
    public const string LeadIn = "Replay lead-in";

    /// <summary>
    /// Readies a fresh session to play the run: for one begun inside a session, what that session's scene-building
    /// hooks made once, earlier (the ad orchestrator), is made in an empty scene that one frame shows, so the run's
    /// own scene gets none of it; then the clock and the draws are set. The run's scene is then built by the first
    /// frame's switch (<see cref="InFrame"/>) or before it.
    /// </summary>
    public void Begin(GameSession session, int seed)
    {
        if (InFrame)
        {
            session.Scenes.Register(LeadIn, static _ => { });
            session.Scenes.LoadNow(LeadIn);
            session.Loop.RunFrame(0f);
        }
        Resume(session, seed);
    }

    /// <summary>Sets a fresh session's clock and random draws to this start, before its first scene.</summary>
    public void Resume(GameSession session, int seed)
    {
        session.Clock.Resume(Frame, Time, RealTime, StepRemainder, TimeScale, Suspended);
        session.Random = SeededRandom.At(seed, Draws);
    }

    /// <summary>After the first frame's input is handed in: the edges as the live session had them.</summary>
    public void Prime(GameSession session)
    {
        session.Input.Prime(InputFrame.ButtonNames, ButtonsWereDown, InputFrame.Keys, KeysPressed);
        session.Ui.PrimePointer(PointerWasDown, PressStart);
    }

    /// <summary>The header line, without its "start " word; numbers exactly, as their bits.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{(InFrame ? "inframe" : "loaded")} {Frame} {D(Time)} {D(RealTime)} {F(StepRemainder)} {F(TimeScale)} {(Suspended ? 1 : 0)} {Draws} {ButtonsWereDown} {KeysPressed} {(PointerWasDown ? 1 : 0)} {F(PressStart.X)} {F(PressStart.Y)} {D(AdClock)}");

    /// <summary>Reads <see cref="Line"/>; null when it is not one.</summary>
    public static RunStart? Parse(string line)
    {
        string[] p = line.Split(' ');
        if (p.Length != 14 || p[0] is not ("inframe" or "loaded"))
            return null;
        if (!long.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frame) || frame < 0
            || !D(p[2], out double time) || !D(p[3], out double real) || !F(p[4], out float rest) || !F(p[5], out float scale)
            || !long.TryParse(p[7], NumberStyles.Integer, CultureInfo.InvariantCulture, out long draws) || draws < 0
            || draws > MaxDraws
            || !int.TryParse(p[8], NumberStyles.Integer, CultureInfo.InvariantCulture, out int buttons)
            || !int.TryParse(p[9], NumberStyles.Integer, CultureInfo.InvariantCulture, out int keys)
            || !F(p[11], out float px) || !F(p[12], out float py) || !D(p[13], out double ads)
            || p[6] is not ("0" or "1") || p[10] is not ("0" or "1"))
            return null;
        if (!double.IsFinite(time) || !double.IsFinite(real) || !float.IsFinite(rest) || !float.IsFinite(scale)
            || !float.IsFinite(px) || !float.IsFinite(py) || !double.IsFinite(ads))
            return null;
        return new RunStart
        {
            InFrame = p[0] == "inframe",
            Frame = frame,
            Time = time,
            RealTime = real,
            StepRemainder = rest,
            TimeScale = scale,
            Suspended = p[6] == "1",
            Draws = draws,
            ButtonsWereDown = buttons,
            KeysPressed = keys,
            PointerWasDown = p[10] == "1",
            PressStart = new Vector2(px, py),
            AdClock = ads,
        };
    }

    /// <summary>More draws than a file may ask a replay to make before its first frame (some hours of play).</summary>
    public const long MaxDraws = 1L << 28;

    private static string D(double v) => BitConverter.DoubleToInt64Bits(v).ToString("x", CultureInfo.InvariantCulture);

    private static string F(float v) => BitConverter.SingleToInt32Bits(v).ToString("x", CultureInfo.InvariantCulture);

    private static bool D(string s, out double v)
    {
        bool ok = long.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long bits);
        v = BitConverter.Int64BitsToDouble(bits);
        return ok;
    }

    private static bool F(string s, out float v)
    {
        bool ok = int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits);
        v = BitConverter.Int32BitsToSingle(bits);
        return ok;
    }
}
