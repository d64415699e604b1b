/*
 * Tests how a single body moves: free fall, drag, forces, torques, explosions, constraints,
 * teleports, interpolation and sleep. The expected values are worked out by hand from the step H =
 * 0.02 s and the gravity G, so they pin the formulas of the integrator and not just the direction
 * of a motion. Most tests switch gravity off to leave one effect to measure, queue an input on the
 * body, and run one frame, because input acts on the next step and is then used up. AssertNear
 * compares whole vectors for them.
 */
using System.Numerics;
using Zembrak.Platform.Physics;
using static Zembrak.Platform.Tests.Physics.PhysicsScenes;

namespace Zembrak.Platform.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// The step counts span 0.5 to 2 s, so an error that grows with time would show. At 50 steps t
    /// is 1 s, the fall is G / 2, and the integrator's lag is G * 0.01.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(100)]
    public void DroppedBody_FallsAsFreeFall(int steps)
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s => ball = Ball(s, "ball", new Vector3(0f, 200f, 0f)));

        host.Frames(steps);

        float t = steps * H;
        // semi-implicit Euler lags the exact parabola by g t h / 2
        Assert.Equal(200f - G * t * t / 2f, ball.Frame.Position.Y, G * t * H / 2f + 2e-3f);
        // Velocity has no such lag, since adding G * H on every step sums to G * t apart from
        // rounding.
        Assert.Equal(-G * t, ball.Velocity.Y, 1e-3f);
        Assert.Equal(0f, ball.Frame.Position.X, 1e-5f);
    }

    [Theory]
    [InlineData(0.5f, 0f, 40)]
    [InlineData(2f, 0f, 40)]
    [InlineData(0f, 1.5f, 40)]
    [InlineData(3f, 3f, 100)]
    public void Drag_DecaysVelocityByTheProductFormula(float drag, float angularDrag, int steps)
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", Vector3.Zero);
            ball.UseGravity = false;
            ball.Drag = drag;
            ball.AngularDrag = angularDrag;
            ball.Velocity = new Vector3(10f, 0f, -4f);
            ball.AngularVelocity = new Vector3(0f, 3f, 0f);
        });

        host.Frames(steps);

        // Each step divides the velocity by 1 + H * drag. With a drag of 2 over 40 steps the
        // factor is (1 / 1.04)^40, about 0.208, so the 10 m/s along x falls to about 2.08. A drag
        // of 0 gives exactly 1 and leaves the speed alone.
        float linear = MathF.Pow(1f / (1f + H * drag), steps);
        float angular = MathF.Pow(1f / (1f + H * angularDrag), steps);
        Assert.Equal(10f * linear, ball.Velocity.X, 1e-3f);
        Assert.Equal(-4f * linear, ball.Velocity.Z, 1e-3f);
        Assert.Equal(3f * angular, ball.AngularVelocity.Y, 1e-3f);
    }

    [Theory]
    // mode, expected change of velocity per unit of input for a 2 kg body over one 0.02 s step
    [InlineData(ForceMode.Force, H / 2f)]
    [InlineData(ForceMode.Acceleration, H)]
    [InlineData(ForceMode.Impulse, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void OneStepOfInput_ChangesVelocityAtOnce(ForceMode mode, float perUnit)
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", Vector3.Zero, mass: 2f);
            ball.UseGravity = false;
        });
        var input = new Vector3(30f, -12f, 6f);

        ball.AddForce(input, mode);
        host.Frame();
        // For the 30 along x the four modes give 0.3, 0.6, 15 and 30 m/s in the order of the rows:
        // the first and third divide by the 2 kg, the first two multiply by the step.
        AssertNear(input * perUnit, ball.Velocity, 1e-5f);

        host.Frame(); // input lasts one step
        AssertNear(input * perUnit, ball.Velocity, 1e-5f);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void Torque_TurnsBySolidSphereInertia(ForceMode mode)
    {
        const float mass = 4f, radius = 0.5f;
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", Vector3.Zero, radius, mass);
            ball.UseGravity = false;
            ball.AngularDrag = 0f;
        });
        // A solid sphere has 2/5 m r², here 0.4 * 4 * 0.25 = 0.4. It is the same about every axis,
        // so the result does not depend on how the ball is turned.
        float inertia = 0.4f * mass * radius * radius;
        var torque = new Vector3(0f, 2f, -1f);

        ball.AddTorque(torque, mode);
        host.Frame();

        // For the 2 about y, Force gives 2 / 0.4 * 0.02 = 0.1 rad/s and Impulse gives 5.
        // VelocityChange passes the input through, with no regard to inertia.
        Vector3 expected = mode switch
        {
            ForceMode.Force => torque / inertia * H,
            ForceMode.Impulse => torque / inertia,
            _ => torque,
        };
        AssertNear(expected, ball.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void RelativeForce_FollowsTheBodysAxes()
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", Vector3.Zero);
            ball.UseGravity = false;
            ball.Frame.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is now +x
        });

        ball.AddRelativeForce(new Vector3(0f, 0f, 50f));
        host.Frame();

        // The body's +z points along world +x after the quarter turn, and 50 * 0.02 = 1 m/s. No
        // mass is divided out, so the test counts on Ball making a 1 kg body when none is given.
        AssertNear(new Vector3(50f * H, 0f, 0f), ball.Velocity, 1e-4f);
    }

    [Fact]
    public void ForceAtPosition_PushesAndTurns()
    {
        const float mass = 4f, radius = 0.5f;
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", new Vector3(1f, 2f, 3f), radius, mass);
            ball.UseGravity = false;
            ball.AngularDrag = 0f;
        });
        var force = new Vector3(0f, 0f, 100f);
        Vector3 arm = new(0.5f, 0f, 0f);

        ball.AddForceAtPosition(force, ball.Frame.Position + arm);
        host.Frame();

        AssertNear(force / mass * H, ball.Velocity, 1e-4f);
        // The arm crossed with the force is (0, -50, 0), and -50 / 0.4 * 0.02 is a turn of -2.5
        // rad/s about y. The centre gains 100 / 4 * 0.02 = 0.5 m/s along z.
        AssertNear(Vector3.Cross(arm, force) / (0.4f * mass * radius * radius) * H, ball.AngularVelocity, 1e-3f);
        // the point velocity adds the turn to the centre's speed
        Vector3 tip = ball.WorldCentreOfMass + arm;
        // In numbers the tip moves at 0.5 from the centre plus 1.25 from the turn, 1.75 m/s along
        // z.
        AssertNear(ball.Velocity + Vector3.Cross(ball.AngularVelocity, arm), ball.GetPointVelocity(tip), 1e-5f);
    }

    [Fact]
    public void Explosion_PushesHardestAtTheCentreAndNothingAtTheRadius()
    {
        const float force = 100f, radius = 10f;
        // The last two lie on the radius and beyond it, so both the edge and the outside must give
        // no push.
        float[] distances = [0.5f, 2.5f, 5f, 7.5f, 10f, 12f];
        var balls = new PhysicsBody[distances.Length];
        (var host, _) = Start(s =>
        {
            for (int i = 0; i < distances.Length; i++)
            {
                // The balls stand 30 apart in z, three times the radius, so they cannot touch.
                // Each gets its own explosion at its own z, which leaves a push purely along x.
                balls[i] = Ball(s, $"b{i}", new Vector3(distances[i], 0f, i * 30f), mass: 2f);
                balls[i].UseGravity = false;
            }
        });

        for (int i = 0; i < balls.Length; i++)
            balls[i].AddExplosionForce(force, new Vector3(0f, 0f, i * 30f), radius, 0f, ForceMode.Impulse);
        host.Frame();

        for (int i = 0; i < balls.Length; i++)
        {
            // The strength falls off in a straight line with distance and is then divided by the 2
            // kg. At 2.5 of 10 that is 100 * 0.75 / 2 = 37.5 m/s.
            float expected = distances[i] >= radius ? 0f : force * (1f - distances[i] / radius) / 2f;
            AssertNear(new Vector3(expected, 0f, 0f), balls[i].Velocity, 1e-4f);
        }
    }

    [Fact]
    public void Explosion_UpwardsModifierLiftsWhatItPushes()
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", new Vector3(4f, 0f, 0f));
            ball.UseGravity = false;
        });

        ball.AddExplosionForce(10f, Vector3.Zero, 8f, upwardsModifier: 4f, ForceMode.VelocityChange);
        host.Frame();

        // pushed from (0, -4, 0): 45 degrees up, with the strength of the true distance 4 of 8
        float each = 5f / MathF.Sqrt(2f);
        // The true distance gives 10 * (1 - 4 / 8) = 5, shared evenly between x and y as about
        // 3.54 each. Measuring from the lowered point instead would give a distance of 5.66 and a
        // strength of only about 2.9.
        AssertNear(new Vector3(each, each, 0f), ball.Velocity, 1e-4f);
    }

    [Theory]
    [InlineData(BodyConstraints.FreezePositionY)]
    [InlineData(BodyConstraints.FreezePosition)]
    [InlineData(BodyConstraints.FreezeAll)]
    public void FrozenPosition_HoldsAgainstGravityAndForces(BodyConstraints frozen)
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", new Vector3(0f, 5f, 0f));
            ball.Constraints = frozen;
        });

        for (int i = 0; i < 30; i++)
        {
            // The force is given again before every frame because it lasts one step.
            ball.AddForce(new Vector3(3f, 40f, 0f));
            host.Frame();
        }

        Assert.Equal(5f, ball.Frame.Position.Y, 1e-4f);
        // The bit test covers the combined values as well, while FreezePositionY alone leaves x
        // free. A free ball goes 0.5 * 3 * 0.6² = 0.54 m in 30 steps, and the tolerance of 0.02
        // leaves room for the integrator's lag of 0.018.
        float expectedX = (frozen & BodyConstraints.FreezePositionX) != 0 ? 0f : 0.5f * 3f * 0.6f * 0.6f;
        Assert.Equal(expectedX, ball.Frame.Position.X, 0.02f);
    }

    [Fact]
    public void FrozenRotation_IgnoresTorque()
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", Vector3.Zero);
            ball.UseGravity = false;
            ball.FreezeRotation = true;
        });

        // VelocityChange skips the inertia, so an unfrozen ball would turn at about 5 rad/s about
        // each axis. The checks below are exact: not even a small leftover turn is let through.
        ball.AddTorque(new Vector3(5f, 5f, 5f), ForceMode.VelocityChange);
        host.Frames(5);

        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
        Assert.Equal(Quaternion.Identity, ball.Frame.Rotation);
    }

    [Fact]
    public void MovedFrame_TeleportsTheBodyAndKeepsItsVelocity()
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", Vector3.Zero);
            ball.UseGravity = false;
            ball.Velocity = new Vector3(5f, 0f, 0f);
        });
        host.Frames(10);
        Assert.Equal(1f, ball.Frame.Position.X, 1e-4f);

        ball.Frame.Position = new Vector3(-20f, 3f, 0f);
        host.Frame();

        // The step starts from the place the frame was set to and adds 5 * H = 0.1 m, so x is
        // -19.9. The old position of 1 plays no part.
        AssertNear(new Vector3(-20f + 5f * H, 3f, 0f), ball.Frame.Position, 1e-4f);
        Assert.Equal(5f, ball.Velocity.X, 1e-4f);
        // the jump is not smeared over the drawn frames
        Assert.Equal(-20f, ball.InterpolatedPose(0f).Position.X, 1e-4f);
    }

    [Fact]
    public void InterpolatedPose_BlendsTheLastTwoSteps()
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            ball = Ball(s, "ball", Vector3.Zero);
            ball.UseGravity = false;
            ball.Velocity = new Vector3(10f, 0f, 0f);
            ball.AngularVelocity = new Vector3(0f, 1f, 0f);
            ball.AngularDrag = 0f;
        });
        host.Frames(3);

        (Vector3 before, Quaternion turnBefore) = ball.InterpolatedPose(0f);
        (Vector3 half, _) = ball.InterpolatedPose(0.5f);
        (Vector3 last, Quaternion turnLast) = ball.InterpolatedPose(1f);

        // Each step moves 10 * H = 0.2 m, so after three steps the last two poses are at 0.4 and
        // 0.6. An argument of 0 gives the older pose and 1 the newer.
        Assert.Equal(0.4f, before.X, 1e-4f);
        Assert.Equal(0.5f, half.X, 1e-4f);
        Assert.Equal(0.6f, last.X, 1e-4f);
        Assert.Equal(ball.Frame.Rotation, turnLast);
        // One step turns the body by 0.02 rad, which makes the dot product about 1 - 5e-5. The
        // bound shows that the rotation is blended as well, not taken from the last step.
        Assert.True(Quaternion.Dot(turnBefore, turnLast) < 1f - 1e-7f);
    }

    [Fact]
    public void RestingBody_Sleeps_AndAForceWakesIt()
    {
        PhysicsBody box = null!;
        (var host, _) = Start(s =>
        {
            Ground(s);
            box = Box(s, "box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        });
        // 150 frames are 3 s, time enough for the box to settle and be put to sleep.
        host.Frames(150);
        Assert.True(box.IsSleeping);
        float restY = box.Frame.Position.Y;

        box.AddForce(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
        host.Frames(5);

        Assert.False(box.IsSleeping);
        // At 5 m/s, five steps would cover 0.5 m, and the bound of 0.3 leaves room for what
        // friction takes away.
        Assert.True(box.Frame.Position.Z > 0.3f);
        Assert.Equal(restY, box.Frame.Position.Y, 0.02f);
    }

    /// <summary>
    /// The tolerance bounds the length of the whole difference, not each component. A NaN in either
    /// vector fails the test too, because comparing NaN with &lt;= gives false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
