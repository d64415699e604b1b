using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Input;
using Zembrak.Game;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// How the keys fly the car, measured (the hidden --test-scene handsoff and pitch): levels 5 and 8, each at three
/// cruising speeds, flown in a session of their own without a window, with the keys held at the level the window
/// reads them and going through the input mapper as the player's do. docs/flight.md has the figures.
/// </summary>
internal static class FlightChecks
{
    public const string HandsOff = "handsoff";
    public const string Pitch = "pitch";

    public static readonly int[] Levels = [5, 8];

    /// <summary>Throttle settings; the car starts at the speed each holds.</summary>
    public static readonly float[] Throttles = [0.5f, 0.75f, 1f];

    /// <summary>How long the pitch key is held in each run of the pitch check.</summary>
    public static readonly float[] Holds = [0.3f, 1f, 2f];

    public const float FrameTime = 1f / 60f;
    public const float HandsOffSeconds = 10f;

    /// <summary>Metres above the road the climb goes to, clear of towers and mesas.</summary>
    public const float CruiseHeight = 250f;

    /// <summary>Seconds hands off after the climb and the throttle, before anything is measured.</summary>
    public const float SettleSeconds = 5f;

    public static bool Knows(string name) => name is HandsOff or Pitch;

    /// <summary>Runs the check and prints its line; the exit code.</summary>
    public static int Run(string name, ControlSettings controls, string contentFolder, ILog log)
    {
        if (name == HandsOff)
        {
            HandsOffResult worst = WorstHandsOff(controls, contentFolder, log);
            log.Result(string.Create(CultureInfo.InvariantCulture,
                $"hands-off: height change {worst.Height:F1} m, heading change {worst.Heading:F1} deg over 10 s"));
            return ExitCodes.Ok;
        }
        foreach (KeyboardKey key in new[] { KeyboardKey.F, KeyboardKey.R })
        {
            PitchResult r = PitchRange(controls, contentFolder, key, log);
            string way = key == KeyboardKey.F ? "nose up (F)" : "nose down (R)";
            log.Result(string.Create(CultureInfo.InvariantCulture,
                $"pitch, {way}: {r.Least[0]:F1} to {r.Most[0]:F1} deg after a 0.3 s hold, {r.Least[1]:F1} to " +
                $"{r.Most[1]:F1} deg after 1 s, {r.Least[2]:F1} to {r.Most[2]:F1} deg after 2 s; " +
                $"past level on letting go at most {r.Overshoot:F1} deg"));
        }
        return ExitCodes.Ok;
    }

    /// <summary>The most the height and the heading moved off where they were, over 10 s hands off.</summary>
    internal readonly record struct HandsOffResult(float Height, float Heading);

    /// <summary>The nose's rise (toward the key's way, degrees) for each hold, least and most over the runs, and
    /// the most it went past level the other way once let go.</summary>
    internal readonly record struct PitchResult(float[] Least, float[] Most, float Overshoot);

    internal static HandsOffResult WorstHandsOff(ControlSettings controls, string contentFolder, ILog? log = null)
    {
        float height = 0f, heading = 0f;
        foreach (int level in Levels)
        {
            foreach (float throttle in Throttles)
            {
                var flight = new CheckFlight(level, throttle, controls, contentFolder);
                float y0 = flight.Height, h0 = flight.Heading;
                float dy = 0f, dh = 0f;
                for (int i = 0; i < (int)MathF.Round(HandsOffSeconds / FrameTime); i++)
                {
                    flight.Frame();
                    dy = MathF.Max(dy, MathF.Abs(flight.Height - y0));
                    dh = MathF.Max(dh, MathF.Abs(Turned(h0, flight.Heading)));
                }
                log?.Info(string.Create(CultureInfo.InvariantCulture,
                    $"hands-off, level {level}, throttle {throttle:F2}, {flight.Speed:F0} m/s: height {dy:F2} m, heading {dh:F2} deg"));
                height = MathF.Max(height, dy);
                heading = MathF.Max(heading, dh);
            }
        }
        return new HandsOffResult(height, heading);
    }

    internal static PitchResult PitchRange(ControlSettings controls, string contentFolder, KeyboardKey key,
                                           ILog? log = null)
    {
        float sign = key == KeyboardKey.F ? 1f : -1f;
        var least = new float[Holds.Length];
        var most = new float[Holds.Length];
        Array.Fill(least, float.PositiveInfinity);
        Array.Fill(most, float.NegativeInfinity);
        float overshoot = 0f;
        foreach (int level in Levels)
        {
            foreach (float throttle in Throttles)
            {
                for (int h = 0; h < Holds.Length; h++)
                {
                    var flight = new CheckFlight(level, throttle, controls, contentFolder);
                    float start = flight.NoseUp;
                    int held = (int)MathF.Round(Holds[h] / FrameTime);
                    float peak = 0f, past = 0f;
                    flight.Keys.Hold(key);
                    for (int i = 0; i < held + (int)(4f / FrameTime); i++)
                    {
                        if (i == held)
                            flight.Keys.Release(key);
                        flight.Frame();
                        float rise = (flight.NoseUp - start) * sign;
                        peak = MathF.Max(peak, rise);
                        if (i >= held)
                            past = MathF.Max(past, -rise);
                    }
                    log?.Info(string.Create(CultureInfo.InvariantCulture,
                        $"pitch {key}, level {level}, throttle {throttle:F2}, {Holds[h]:F1} s: {peak:F2} deg, past level {past:F2} deg"));
                    least[h] = MathF.Min(least[h], peak);
                    most[h] = MathF.Max(most[h], peak);
                    overshoot = MathF.Max(overshoot, past);
                }
            }
        }
        return new PitchResult(least, most, overshoot);
    }

    /// <summary>Degrees from one heading to another, -180 to 180.</summary>
    internal static float Turned(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>The car cruising level in a level, begun and placed, with a keyboard the check holds.</summary>
    internal sealed class CheckFlight
    {
        public readonly HeldKeys Keys = new();
        private readonly GameSession session;
        private readonly InputMapper mapper;
        private readonly HeadlessHost host;
        private readonly AeroplaneController car;

        public CheckFlight(int level, float throttle, ControlSettings controls, string contentFolder)
        {
            session = new GameSession(new MemoryProgressStore(), new MemoryLog());
            session.Store.SetInt(ProgressKeys.UnlockLevel, level - 1);
            session.Provide(new ControlsHelp(Bindings.CardRows(Bindings.PlayerOne())));
            ZembrakGame.Install(session, new GameOptions { ContentFolder = contentFolder });
            session.Scenes.LoadNow(SceneNames.Gameplay);
            mapper = new InputMapper(Keys, controls);
            host = new HeadlessHost(session, FrameTime);
            var begin = new ScriptedStartDriver();
            LevelController manager = session.Scenes.Current!.FindWithTag(LevelController.Tag)!
                .GetComponent<LevelController>()!;
            for (int i = 0; i < 60 * 60 && !manager.canvasbtns.ActiveSelf; i++)
            {
                mapper.BeforeFrame(session, FrameTime);
                begin.BeforeFrame(session);
                host.Frame();
                mapper.AfterFrame(session);
            }
            if (!manager.canvasbtns.ActiveSelf)
                throw new InvalidOperationException($"level {level} never began");
            car = manager.Player.GetComponent<AeroplaneController>()!;
            ToCruise(level, throttle);
        }

        /// <summary>
        /// As a player gets there: full throttle down the road, F held to take off and climb, then the throttle
        /// down to its setting, and the keys let go until the car has settled at its speed.
        /// </summary>
        private void ToCruise(int level, float throttle)
        {
            float road = Height;
            Keys.Hold(KeyboardKey.W);
            Until(() => car.ForwardSpeed >= 50f, 30f, level, "reach 50 m/s on the road");
            Keys.Hold(KeyboardKey.F);
            Until(() => Height >= road + CruiseHeight, 60f, level, "climb");
            Keys.ReleaseAll();
            if (car.Throttle > throttle)
            {
                Keys.Hold(KeyboardKey.S);
                Until(() => car.Throttle <= throttle, 10f, level, "throttle down");
                Keys.ReleaseAll();
            }
            else
            {
                Keys.Hold(KeyboardKey.W);
                Until(() => car.Throttle >= throttle, 10f, level, "throttle up");
                Keys.ReleaseAll();
            }
            for (int i = 0; i < (int)(SettleSeconds / FrameTime); i++)
                Frame();
        }

        private void Until(Func<bool> done, float seconds, int level, string what)
        {
            for (int i = 0; i < (int)(seconds / FrameTime) && !done(); i++)
                Frame();
            if (!done())
                throw new InvalidOperationException($"level {level}: the car did not {what} in {seconds} s");
        }

        public float Height => car.Frame.Position.Y;

        /// <summary>Degrees, 0 to 360, clockwise seen from above.</summary>
        public float Heading
        {
            get
            {
                Vector3 f = car.Frame.Forward;
                float deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
                return deg < 0f ? deg + 360f : deg;
            }
        }

        /// <summary>Degrees, nose up positive.</summary>
        public float NoseUp => MathF.Asin(Math.Clamp(car.Frame.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

        public float Speed => car.ForwardSpeed;

        /// <summary>What the mapping put on the pitch axis for the last frame.</summary>
        public float PitchAxis => session.Input.GetAxis(TouchControls.MouseY);

        public void Frame()
        {
            mapper.BeforeFrame(session, FrameTime);
            host.Frame();
            mapper.AfterFrame(session);
        }
    }
}
