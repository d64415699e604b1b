/*
 * Flies the car at the edge of the world and checks that it is warned and steered back without a
 * jump, then checks that the ground and the mountain ring have no gaps at the places sampled. The
 * nested Flight starts a level and sets the car off at a given pose with throttle and forward
 * input held. The flying tests step host frames and measure each position against Terrain.Battle.
 * The last two tests fly nothing: one casts rays at the ground, the other samples terrain heights.
 */
using System.Numerics;
using Xunit.Abstractions;
using Zembrak.Game.Assets;
using Zembrak.Game.Flight;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Flight;

/// <summary>The edge of the world in the real gameplay scene: the mountains, the closed ground, the turn back.</summary>
public class BattleAreaTests(ITestOutputHelper output)
{
    private sealed class Flight
    {
        public Flight(int level, Vector3 at, Vector3 heading)
        {
            Run = GameplayRun.Start(level);
            // Begin comes before the pose and the velocity are set, so the values given here are
            // the ones the first frame starts from.
            Run.Begin();
            Car = Run.Manager.Player;
            Body = Car.GetComponent<PhysicsBody>()!;
            Guard = Car.GetComponent<BattleAreaGuard>()!;
            Car.GetComponent<AeroplaneController>()!.Throttle = 1f;
            Run.Session.Input.SetAxis(TouchControls.Vertical, 1f);
            // The velocity is a multiple of this vector, so it must have length 1: an unscaled (1,
            // 0, 1) would give 99 m/s instead of 70. A zero heading can't be normalized.
            heading = Vector3.Normalize(heading);
            Car.Frame.SetPose(at, MathX.LookRotation(heading));
            Body.Velocity = heading * 70f;
        }

        public GameplayRun Run { get; }

        public SceneObject Car { get; }

        public PhysicsBody Body { get; }

        public BattleAreaGuard Guard { get; }

        public Vector3 Position => Car.Frame.Position;

        /// <summary>
        /// Counts from the session's start, not from take-off, so the tests use differences between
        /// two readings.
        /// </summary>
        public float Seconds => (float)Run.Session.Clock.Time;
    }

    [Theory]
    [InlineData(2, 0f, 1f)]     // down the road's valley
    [InlineData(2, 1f, 0f)]     // across the hills
    [InlineData(7, -1f, -1f)]   // toward a corner
    public void LeavingTheBattleArea_WarnsAfterAFewSeconds_ThenSteersTheCarBack_WithoutMovingIt(int level, float x,
                                                                                                 float z)
    {
        BattleArea area = Terrain.Battle;
        Vector3 outward = Vector3.Normalize(new Vector3(x, 0f, z));
        // Starts 50 m inside the edge, heading out, so at 70 m/s the car crosses it in well under
        // a second.
        var flight = new Flight(level, outward * (area.Radius - 50f) + Vector3.UnitY * 450f, outward);
        // A time of -1 means the event hasn't happened yet.
        float leftAt = -1f, warnedAt = -1f, farthest = 0f, biggestStep = 0f;
        Vector3 last = flight.Position;
        bool backInside = false;

        // At most 3600 frames, a minute at 60 frames a second; the loop ends early once the car is
        // back.
        for (int frame = 0; frame < 60 * 60 && !backInside; frame++)
        {
            flight.Run.Host.Frame();
            Vector3 p = flight.Position;
            // last begins at the starting position, so a jump in the very first frame is caught
            // too.
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(p, last));
            last = p;
            farthest = MathF.Max(farthest, area.Beyond(p));
            if (leftAt < 0f && !area.Contains(p))
                leftAt = flight.Seconds;
            if (warnedAt < 0f && flight.Guard.warning.ActiveSelf)
            {
                warnedAt = flight.Seconds;
                Assert.Equal(BattleAreaGuard.WarningTitle, flight.Guard.warning.FindChild("Title")!.GetComponent<Zembrak.Platform.Ui.UiText>()!.Text);
                Assert.Equal(BattleAreaGuard.LeavingText, flight.Guard.warningLine.Text);
            }
            // Being inside counts only after the car has left; it starts inside, so without the
            // first condition the loop would end after one frame.
            backInside = leftAt >= 0f && area.Contains(p);
            // the alarm sounds, looping, exactly while the warning shows
            Assert.Equal(flight.Guard.warning.ActiveInHierarchy, flight.Guard.alarm!.IsPlaying);
        }

        output.WriteLine($"left at {leftAt:F1} s, warned {warnedAt - leftAt:F1} s later, at most {farthest:F0} m out, " +
            $"back inside at {flight.Seconds:F1} s; biggest move in a frame {biggestStep:F2} m");
        Assert.True(leftAt >= 0f, "never left the area");
        // Three seconds, with room for the frames in which the two moments are noticed. If no
        // warning came, warnedAt is still -1 and the difference is negative, so this fails as
        // well.
        Assert.InRange(warnedAt - leftAt, 2.9f, 3.2f);
        Assert.True(backInside, $"still {area.Beyond(flight.Position):F0} m out after a minute");
        // At its farthest the car must still have 300 m of outer terrain ahead of it.
        Assert.True(farthest < Terrain.OuterHalfSize - area.Radius - 300f);
        // at some 80 m/s a frame of 1/60 s is under 1.5 m: anything much more would be a jump
        Assert.True(biggestStep < 2.5f, $"the car jumped {biggestStep:F2} m in one frame");
        // The loop stopped in the frame the car came back, so the warning has to go in that same
        // frame.
        Assert.False(flight.Guard.warning.ActiveSelf);
        Assert.True(flight.Guard.alarm!.Loop);
        Assert.Contains(flight.Guard.alarm.PendingCommands, c => c.Kind == AudioCommandKind.Play && c.Clip == Sounds.Alarm);
        // The last command queued has to be the Stop, or the alarm would go on sounding after the
        // car's return.
        Assert.Equal(AudioCommandKind.Stop, flight.Guard.alarm.PendingCommands[^1].Kind);
    }

    [Fact]
    public void CounterSteeringOutward_StillDoesNotGetPastTheMountains()
    {
        BattleArea area = Terrain.Battle;
        var flight = new Flight(2, new Vector3(area.Radius - 20f, 500f, 0f), Vector3.UnitX);
        float farthest = 0f;

        // the player holds a hard turn the wrong way the whole time
        flight.Run.Session.Input.SetAxis(TouchControls.Horizontal, -1f);
        flight.Run.Session.Input.SetAxis(TouchControls.MouseX, -0.3f);
        // Runs the full minute with no early exit, so the farthest point covers every attempt to
        // get out, not just the first.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            flight.Run.Host.Frame();
            farthest = MathF.Max(farthest, area.Beyond(flight.Position));
        }

        output.WriteLine($"at most {farthest:F0} m beyond the area's edge");
        // Radius plus the distance beyond it is the distance from the centre, which may pass the
        // terrain's half size by less than 300 m.
        Assert.True(area.Radius + farthest < Terrain.HalfSize + 300f, $"got {farthest:F0} m out");
    }

    [Fact]
    public void AboveTheCeiling_TheNoseComesDown_AndTheCarSinksBackIntoTheArea()
    {
        BattleArea area = Terrain.Battle;
        // Starts 150 m too high and still climbing: 0.3 up for 1 forward is about 17 degrees.
        var flight = new Flight(2, new Vector3(0f, area.Ceiling + 150f, -300f), Vector3.Normalize(new Vector3(0f, 0.3f, 1f)));
        flight.Run.Session.Input.SetAxis(TouchControls.MouseY, -0.4f);   // and still pulling up

        Assert.True(flight.Run.Host.RunUntil(() => flight.Guard.warning.ActiveSelf, 60 * 5));
        Assert.Equal(BattleAreaGuard.TooHighText, flight.Guard.warningLine.Text);
        // The pull is let go once the warning shows, so the descent is tested without the player
        // working against it.
        flight.Run.Session.Input.SetAxis(TouchControls.MouseY, 0f);
        Assert.True(flight.Run.Host.RunUntil(() => flight.Position.Y < area.Ceiling, 60 * 60),
            $"still at {flight.Position.Y:F0} m");
    }

    [Theory]
    // off the 40 m grid lines, where a ray would run down a triangle's edge
    [InlineData(7f, 13f)]
    [InlineData(1993f, 5f)]
    [InlineData(11f, -2607f)]
    [InlineData(2785f, 2787f)]
    [InlineData(-1507f, 2303f)]
    public void TheGround_IsClosed_FromAboveBelowAndEverySide(float x, float z)
    {
        GameplayRun run = GameplayRun.Start(2);
        PhysicsWorld world = PhysicsWorld.Of(run.Scene);
        // Leaves the car's body out, so a ray can't be stopped by the car and pass for a hit on
        // the ground.
        var filter = new QueryFilter(IgnoreBody: run.Manager.Player.GetComponent<PhysicsBody>());

        Assert.True(world.Raycast(new Vector3(x, 3000f, z), -Vector3.UnitY, 5000f, out RaycastHit down, filter));
        // the ground is flat between its 40 m grid points
        Assert.Equal(Terrain.HeightAt(x, z), down.Point.Y, 5f);
        // From underneath, the first surface met must be the floor, at or below FloorDepth, and
        // not the underside of the ground.
        Assert.True(world.Raycast(new Vector3(x, -500f, z), Vector3.UnitY, 5000f, out RaycastHit up, filter));
        Assert.True(up.Point.Y <= Terrain.FloorDepth, $"from below, the first thing is at {up.Point.Y} m");
        // from far outside, straight at the point, low down and high up
        foreach (float y in new[] { -30f, 100f, 600f })
        {
            // (0.6, 0, 0.8) has length 1, so the ray starts exactly 8000 m away, level with the
            // point.
            var from = new Vector3(x, y, z) + new Vector3(0.6f, 0f, 0.8f) * 8000f;
            Vector3 to = Vector3.Normalize(new Vector3(x, y, z) - from);
            Assert.True(world.Raycast(from, to, 9000f, out RaycastHit side, filter), $"nothing in the way at {y} m");
            // The ray reaches 9000 m, so a hit alone could lie behind the point; this requires
            // something to stop it by the time it gets there.
            Assert.True(Vector3.Distance(side.Point, from) < 8000f + 1f);
        }
    }

    [Fact]
    public void TheMountainWall_RingsTheValley_HigherThanTheCarEverNeedsToFly()
    {
        // all the way round, on the square the valley's rim makes
        for (float t = -2560f; t <= 2560f; t += 40f)
        {
            // One step checks all four sides: 129 steps make 516 samples, with each corner taken
            // twice.
            foreach (Vector3 p in new[] { new Vector3(t, 0f, 2560f), new Vector3(t, 0f, -2560f),
                         new Vector3(2560f, 0f, t), new Vector3(-2560f, 0f, t) })
                Assert.True(Terrain.HeightAt(p.X, p.Z) > 0.6f * Terrain.WallHeight, $"low at {p}");
        }
        // The valley floor is at 0, so the heights above come from a wall and not from ground that
        // is high everywhere.
        Assert.Equal(0f, Terrain.HeightAt(0f, 1500f));
    }
}
