/*
 * Tests how an enemy pilot picks, attacks, evades and gives up targets. Each test builds a Rig,
 * whose constructor fills an Arena with one aircraft and its targets, then moves the targets by
 * hand and steps frames. The pilot is judged by its state, its target, the goal it hands to
 * FlightSystem and the rounds found in the arena. Picking depends on chance, so tests wait for a
 * state with HoldUntil and not for a fixed frame, and the seed makes each run repeatable.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Flight;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Ai;

public class AIControllerTests
{
    private const string player_tag = "Player";

    /// <summary>
    /// One enemy aircraft with two marker guns, high over an empty map, and one or two targets the test moves by hand
    /// (a scripted target). The session's random source is seeded.
    /// </summary>
    private sealed class Rig
    {
        public Rig(int seed = 7, int targets = 1, bool centre = false, Action<AIController>? setUp = null)
        {
            // The callback has run by the time Start returns, so the properties it fills are
            // usable at once, before the first frame.
            Arena = Arena.Start(scene =>
            {
                if (centre)
                {
                    SceneObject c = scene.CreateObject("Battle centre");
                    c.Position = new Vector3(0f, 400f, 0f);
                    Centre = c.Add(new BattleCenter());
                }
                SceneObject o = scene.CreateObject("Enemy aircraft", null, "Enemy");
                o.Position = new Vector3(0f, 500f, 0f);
                foreach (string gun in new[] { "Gun L", "Gun R" })
                {
                    // The guns are set up so that ammunition, fire rate and spread do not hold the
                    // pilot back; what is counted is then the pilot's own decision to fire.
                    scene.CreateObject(gun, o).Add(new WeaponLauncher
                    {
                        Missile = Arena.Marker(), FireRate = 0.001f, InfinityAmmo = true, Spread = 0f,
                    });
                }
                o.Add(new WeaponController { TargetTag = [player_tag] });
                Flight = o.Add(new FlightSystem());
                Pilot = o.Add(new AIController { TargetTag = [player_tag], AttackRate = 100 });
                // Runs after the defaults are set and before any frame, so a test can override a
                // setting such as TimeToLock from the start.
                setUp?.Invoke(Pilot);
                Targets = new SceneObject[targets];
                for (int i = 0; i < targets; i++)
                {
                    Targets[i] = scene.CreateObject($"Car {i + 1}", null, player_tag);
                    // Targets start level with the aircraft and far ahead, 100 apart: the second
                    // stands at z = 5100.
                    Targets[i].Position = new Vector3(0f, 500f, 5000f + 100f * i);
                }
            }, seed: seed);
        }

        public Arena Arena { get; }

        public FlightSystem Flight { get; private set; } = null!;

        public AIController Pilot { get; private set; } = null!;

        public BattleCenter? Centre { get; private set; }

        public SceneObject[] Targets { get; private set; } = [];

        /// <summary>
        /// Needs at least one target; a rig built with targets: 0 must not use it, nor Place, Hold
        /// or HoldUntil.
        /// </summary>
        public SceneObject Target => Targets[0];

        public ObjectFrame Plane => Pilot.Frame;

        /// <summary>
        /// Counted afresh in the arena at each reading, so a test that wants the shots of one
        /// moment compares two readings.
        /// </summary>
        public int Shots => Arena.Tagged("Round").Count;

        /// <summary>Puts the target at a point in the aircraft's own axes.</summary>
        public void Place(Vector3 local) => Target.Position = Plane.TransformPoint(local);

        /// <summary>Runs frames while the target keeps its place in the aircraft's axes.</summary>
        public void Hold(Vector3 local, float seconds)
        {
            // Rounded, because a float division that lands just under a whole number would
            // otherwise lose a frame.
            int frames = (int)MathF.Round(seconds / Arena.FrameTime);
            for (int i = 0; i < frames; i++)
            {
                // The aircraft moves in every frame, so the target must be put back before each
                // one to keep its place relative to it.
                Place(local);
                Arena.Frames(1);
            }
        }

        /// <summary>Runs until the pilot is in the state, holding the target in place; the time it took.</summary>
        public double HoldUntil(AIState state, Vector3 local, float maxSeconds = 30f)
        {
            double start = Arena.Now;
            int frames = (int)(maxSeconds / Arena.FrameTime);
            // The state is tested before each frame, so a pilot already in it gives a time of 0
            // and no frame runs. Running out of time fails the test at the assertion below.
            for (int i = 0; i < frames && Pilot.AIstate != state; i++)
            {
                Place(local);
                Arena.Frames(1);
            }
            Assert.Equal(state, Pilot.AIstate);
            return Arena.Now - start;
        }
    }

    /// <summary>
    /// Places in the aircraft's own axes, for Place and Hold, not in the world: +z is along the
    /// nose.
    /// </summary>
    private static readonly Vector3 ahead = new(0f, 0f, 200f);
    private static readonly Vector3 behind = new(0f, 0f, -200f);

    [Fact]
    public void StartsPatrollingOnAutopilot_FlyingStraightUntilItPicks()
    {
        var rig = new Rig(targets: 0);
        rig.Arena.Frames(20);
        Assert.True(rig.Flight.AutoPilot);
        Assert.False(rig.Flight.FollowTarget);
        Assert.Equal(AIState.Patrol, rig.Pilot.AIstate);
        // Allows a drift of about 0.8 degrees.
        Assert.True(Vector3.Dot(rig.Plane.Forward, Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void BeforeTheLockDelayNothingIsPicked_ButATargetInConeAndRangeIsFiredAt()
    {
        // One frame and 4.9 s end just before the 5 s delay is over.
        var rig = new Rig(setUp: p => p.TimeToLock = 5f);
        rig.Arena.Frames(1);
        rig.Hold(ahead, 4.9f);
        Assert.Null(rig.Pilot.Target);
        Assert.Equal(AIState.Patrol, rig.Pilot.AIstate);
        // Rounds fly although Target is still null: firing depends on what is in the cone and in
        // range, not on the pick.
        Assert.True(rig.Shots > 100);

        double took = rig.HoldUntil(AIState.Attacking, ahead, 3f);
        Assert.Same(rig.Target, rig.Pilot.Target);
        Assert.True(rig.Flight.FollowTarget);
        Assert.True(took < 2f);
    }

    [Fact]
    public void OfTwoTargetsInRange_TheFirstInListOrderIsPickedMoreOften()
    {
        int first = 0, second = 0;
        // Each seed is one race, cut off at 200 frames. The sum below must be 300, so a race
        // without a pick fails the test instead of dropping out of the share.
        for (int seed = 1; seed <= 300; seed++)
        {
            var rig = new Rig(seed, targets: 2);
            for (int i = 0; i < 200 && rig.Pilot.Target is null; i++)
                rig.Arena.Frames(1);
            if (rig.Pilot.Target == rig.Targets[0])
                first++;
            else if (rig.Pilot.Target == rig.Targets[1])
                second++;
        }
        // The share follows from 0.19 / (0.19 + 0.1539), about 0.55. The seeds are fixed, so the
        // result changes only when the code or its use of random numbers does.
        Assert.Equal(300, first + second);
        // 0.19 against 0.81 x 0.19: the first wins about 55 % of the races
        Assert.InRange(first / 300.0, 0.47, 0.63);
        Assert.True(first > second);
    }

    /// <summary>
    /// The height change in one frame decides flying, up or down: 0.5 is still Moving, 0.6 is
    /// Flying.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, TargetBehavior.Static)]
    [InlineData(3f, 0.5f, TargetBehavior.Moving)]
    [InlineData(0f, 0.6f, TargetBehavior.Flying)]
    [InlineData(0f, -2f, TargetBehavior.Flying)]
    public void TheTargetsMotionIsClassifiedFromFrameToFrame(float sideways, float climb, TargetBehavior expected)
    {
        var rig = new Rig();
        rig.HoldUntil(AIState.Attacking, new Vector3(0f, 0f, 5000f));
        // HoldUntil drags the target along with the aircraft. A frame at rest makes the step below
        // the only motion between the last two frames.
        rig.Arena.Frames(1);
        rig.Target.Position += new Vector3(sideways, climb, 0f);
        rig.Arena.Frames(1);
        Assert.Equal(expected, rig.Pilot.TargetMotion);
    }

    /// <summary>
    /// The patience is 5 s for a pilot that has fired and 7 s for one that has not, counted from
    /// the pick.
    /// </summary>
    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 5f)]
    public void ATargetThatStaysBehindInRangeIsGivenUp(bool firedFirst, float after)
    {
        var rig = new Rig();
        // picked in the cone it fires at once; picked from behind it has not fired
        rig.HoldUntil(AIState.Attacking, firedFirst ? ahead : behind);
        double picked = rig.Arena.Now;
        Assert.Equal(firedFirst, rig.Pilot.HasFired);

        double took = rig.HoldUntil(AIState.TurnPosition, behind, 10f);
        double sincePick = rig.Arena.Now - picked;
        Assert.InRange(sincePick, after, after + 0.1);
        Assert.True(took > 0);
    }

    [Fact]
    public void CloserThanAThirdOfTheRangeInTheCone_ItFiresAndTurnsAwayAtOnce()
    {
        var rig = new Rig();
        rig.HoldUntil(AIState.Attacking, ahead);
        // Read after the pick, since the pilot may already have fired while the target was held
        // ahead.
        int shots = rig.Shots;
        rig.Hold(new Vector3(0f, 0f, 90f), 0.02f);

        Assert.Equal(AIState.TurnPosition, rig.Pilot.AIstate);
        Assert.Equal(shots + 1, rig.Shots);
        // The turn clears the flag that the shots had set, so the next attack starts as one that
        // has not fired.
        Assert.False(rig.Pilot.HasFired);
        Vector3 offset = rig.Pilot.TurnOffset;
        // The offset is drawn by chance, so only its possible values are checked, axis by axis.
        foreach (float c in new[] { offset.X, offset.Y, offset.Z })
            Assert.Contains(c, new[] { -1f, 0f, 1f });
    }

    [Fact]
    public void AnEvasiveTurnClimbsAndEndsAfterSevenSeconds()
    {
        var rig = new Rig();
        rig.HoldUntil(AIState.Attacking, ahead);
        rig.Hold(new Vector3(0f, 0f, 90f), 0.02f);
        Assert.Equal(AIState.TurnPosition, rig.Pilot.AIstate);
        double turned = rig.Arena.Now;
        float goalHeight = rig.Flight.PositionTarget.Y;
        // out of range, so nothing breaks the turn off early
        rig.Target.Position = new Vector3(0f, 500f, 9000f);
        rig.Arena.Frames(10);
        // The goal rises by half the flight speed in each frame: at a speed of 100 it would gain
        // 50 a frame, 500 in ten.
        Assert.Equal(goalHeight + 10 * rig.Flight.Speed * 0.5f, rig.Flight.PositionTarget.Y, 1);

        // Together with the ten frames above this stops just short of seven seconds; the next wait
        // then catches the change to the frame.
        rig.Arena.RunFor(6.7f);
        Assert.Equal(AIState.TurnPosition, rig.Pilot.AIstate);
        Assert.True(rig.Arena.Host.RunUntil(() => rig.Pilot.AIstate == AIState.Attacking, 50));
        Assert.InRange(rig.Arena.Now - turned, 7f, 7.05f);
    }

    [Fact]
    public void AGoalBelowTheBattleCentreIsRaisedToItInTheSameFrame()
    {
        // Without a target there is no chase to overwrite the goal the test sets.
        var rig = new Rig(targets: 0, centre: true);
        rig.Arena.Frames(1);
        rig.Flight.PositionTarget = new Vector3(10f, 100f, 20f);
        rig.Arena.Frames(1);
        // Only the height is raised, to the centre's own 400; x and z stay as set. With FixedFloor
        // off, the low goal is left alone.
        Assert.Equal(new Vector3(10f, 400f, 20f), rig.Flight.PositionTarget);

        rig.Centre!.FixedFloor = false;
        rig.Flight.PositionTarget = new Vector3(10f, 100f, 20f);
        rig.Arena.Frames(1);
        Assert.Equal(100f, rig.Flight.PositionTarget.Y);
    }

    [Fact]
    public void ChasingATargetBelowTheFloor_TheGoalTheAutopilotSeesStaysOnTheFloor()
    {
        var rig = new Rig(centre: true);
        rig.Target.Position = new Vector3(0f, 300f, 250f);
        Assert.True(rig.Arena.Host.RunUntil(() => rig.Pilot.AIstate == AIState.Attacking, 500));
        // Checked after every frame, because a goal that dips below the floor and is raised one
        // frame later would already have steered the aircraft.
        for (int i = 0; i < 20; i++)
        {
            rig.Arena.Frames(1);
            Assert.True(rig.Flight.PositionTarget.Y >= 400f);
        }
        Assert.True(rig.Plane.Position.Y > 399f);
    }

    [Fact]
    public void DraggedBeyondTheLeash_ItDropsItsTargetHeadsHomeAndPatrolsOnceBack()
    {
        var rig = new Rig(centre: true, setUp: p => p.FlyDistance = 400f);
        rig.HoldUntil(AIState.Attacking, ahead);
        rig.Target.Position = new Vector3(0f, 500f, 9000f);
        // About 901 from the centre at (0, 400, 0), well beyond the leash of 400.
        rig.Plane.Position = new Vector3(900f, 450f, 0f);
        rig.Arena.Frames(1);

        Assert.Equal(AIState.Idle, rig.Pilot.AIstate);
        Assert.Null(rig.Pilot.Target);
        Assert.Equal(new Vector3(0f, 400f, 0f), rig.Flight.PositionTarget);

        bool back = rig.Arena.Host.RunUntil(() => rig.Pilot.AIstate == AIState.Patrol, 1000);
        Assert.True(back);
        // Patrol may resume only inside the leash, so the distance is checked at the moment the
        // state changes.
        Assert.True(Vector3.Distance(rig.Plane.Position, new Vector3(0f, 400f, 0f)) <= 400f);
    }

    [Fact]
    public void ADestroyedTargetSendsTheAttackerBackToPatrol()
    {
        var rig = new Rig();
        rig.HoldUntil(AIState.Attacking, new Vector3(0f, 0f, 5000f));
        rig.Target.Remove();
        rig.Arena.Frames(2);
        Assert.Equal(AIState.Patrol, rig.Pilot.AIstate);
        Assert.Null(rig.Pilot.Target);
    }

    [Fact]
    public void ASeededRunRepeatsItself()
    {
        static (Vector3, AIState, int) Run()
        {
            var rig = new Rig(seed: 3);
            rig.Hold(new Vector3(40f, 30f, 180f), 12f);
            return (rig.Plane.Position, rig.Pilot.AIstate, rig.Shots);
        }
        // Two rigs built from nothing with the same seed must agree exactly, floats included, so
        // state left over from the first run would show here.
        Assert.Equal(Run(), Run());
    }
}
