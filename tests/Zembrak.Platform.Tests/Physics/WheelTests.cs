/*
 * Drives a four-wheeled car of 1000 kg and compares it with values worked out by hand from weight,
 * spring force and torque. Build makes the ground, the car and its wheels, and returns them with
 * the host. Each test first runs some frames so that the car, which starts above the ground, can
 * come down onto its springs, then sets torque, brake, steering or position and runs on. The
 * outcome is read from the body and from the wheels. At 0.02 s a frame, 50 frames are one second.
 */
using System.Numerics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using static Zembrak.Platform.Tests.Physics.PhysicsScenes;

namespace Zembrak.Platform.Tests.Physics;

public class WheelTests
{
    private const float mass = 1000f, radius = 0.4f, travel = 0.3f, spring = 35000f, mount_y = -0.3f;

    private sealed class Car
    {
        public PhysicsBody Body = null!;
        public readonly List<WheelCollider> Wheels = new();

        /// <summary>
        /// Forward is +Z, so wheels with a positive local z are the front ones. The array is built
        /// anew at each read.
        /// </summary>
        public WheelCollider[] Front => Wheels.Where(w => w.Frame.LocalPosition.Z > 0f).ToArray();
    }

    private static (HeadlessHost Host, Car Car) Build(bool terrain = false)
    {
        var car = new Car();
        (HeadlessHost host, _) = Start(s =>
        {
            if (terrain)
                Terrain(s, 40, 1f, (_, _) => 0f);
            else
                Ground(s, 200f);
            SceneObject root = s.CreateObject("car", tag: "Player");
            // At this height a fully extended wheel ends at 1.2 - 0.3 - 0.3 - 0.4 = 0.2 m above
            // the ground, so the car starts with a short drop.
            root.Frame.Position = new Vector3(0f, 1.2f, 0f);
            root.Add(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
            foreach ((float x, float z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
            {
                // The wheels are children of the car, so their mounts move with it and their
                // positions below are relative to its centre.
                SceneObject mount = s.CreateObject("wheel", root);
                mount.Frame.LocalPosition = new Vector3(x, mount_y, z);
                car.Wheels.Add(mount.Add(new WheelCollider
                {
                    Radius = radius,
                    SuspensionDistance = travel,
                    Spring = spring,
                    Damper = 4500f,
                    TargetPosition = 0.5f,
                }));
            }
            // The body is added last, when the box and all four wheels are already in place.
            car.Body = root.Add(new PhysicsBody { Mass = mass });
        });
        return (host, car);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Car_RestsOnItsSprings_AtTheLoadedSuspensionHeight(bool terrain)
    {
        (HeadlessHost host, Car car) = Build(terrain);

        host.Frames(150);

        // each spring carries a quarter of the weight on top of resting half way in
        float compression = 0.5f * travel + mass * G / 4f / spring;
        // Counted up from the ground: the wheel radius 0.4, the 0.08 m of travel left, and 0.3
        // from the mount up to the car's centre give 0.78 m.
        float expectedY = radius + (travel - compression) - mount_y;
        Assert.Equal(expectedY, car.Body.Frame.Position.Y, 0.005f);
        Assert.True(car.Body.Velocity.Length() < 0.01f);
        foreach (WheelCollider wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out WheelHit hit));
            Assert.Equal("Ground", hit.Object.Tag);
            Assert.Equal(mass * G / 4f, hit.Force, mass * G * 0.01f);
            Assert.Equal(compression / travel, wheel.Compression, 0.02f);
            wheel.GetWorldPose(out Vector3 centre, out _);
            // The ground is at y = 0, so a wheel standing on it has its centre one radius up.
            Assert.Equal(radius, centre.Y, 0.005f);
        }
    }

    [Fact]
    public void MotorTorque_DrivesTheCarForward()
    {
        (HeadlessHost host, Car car) = Build();
        host.Frames(100);
        const float torque = 400f;

        foreach (WheelCollider wheel in car.Wheels)
            wheel.MotorTorque = torque;
        host.Frames(50);

        // Torque over radius is the force at the ground: 4 * 400 / 0.4 = 4000 N, which gives 1000
        // kg an acceleration of 4 m/s².
        float accel = 4f * torque / radius / mass;
        Vector3 v = car.Body.Velocity;
        Assert.Equal(accel * 1f, v.Z, accel * 0.08f);
        Assert.True(MathF.Abs(v.X) < 0.05f, $"v {v}");
        // Starting from rest the car would ideally cover half of accel in one second, 2 m; the
        // limit of 1.6 m leaves room for losses.
        Assert.True(car.Body.Frame.Position.Z > 0.4f * accel);
        // A wheel rolling without slip turns at v / radius radians per second; 60 / 2π makes that
        // turns per minute, about 95 at 4 m/s.
        float rpm = v.Z / radius * 60f / (2f * MathF.PI);
        Assert.All(car.Wheels, w => Assert.Equal(rpm, w.Rpm, rpm * 0.05f));
    }

    [Fact]
    public void Brakes_StopTheCarWithoutBackingUp()
    {
        (HeadlessHost host, Car car) = Build();
        host.Frames(100);
        car.Body.Velocity = new Vector3(0f, 0f, 8f);
        host.Frames(5);

        // The four brakes ask for 4 * 3000 / 0.4 = 30000 N, or 30 m/s², about three times what the
        // grip allows.
        foreach (WheelCollider wheel in car.Wheels)
            wheel.BrakeTorque = 3000f;
        host.Frames(75);

        // 75 frames are 1.5 s, longer than the 0.82 s of the shortest stop, so a brake that kept
        // pushing after the stop would show up as speed backwards.
        Assert.True(MathF.Abs(car.Body.Velocity.Z) < 0.05f, $"v {car.Body.Velocity}");
        // grip caps the braking near g: from 8 m/s it takes at least 8 / g seconds
        Assert.True(car.Body.Frame.Position.Z > 8f * 8f / (2f * G) * 0.9f);
    }

    [Fact]
    public void PositiveSteerAngle_TurnsTowardTheRight()
    {
        (HeadlessHost host, Car car) = Build();
        host.Frames(100);

        foreach (WheelCollider wheel in car.Wheels)
            wheel.MotorTorque = 300f;
        foreach (WheelCollider wheel in car.Front)
            wheel.SteerAngle = 15f;
        host.Frames(100);

        // With forward along +Z and up along +Y, right is +X. A forward X above 0.2 means the car
        // has turned by more than about 11 degrees.
        Vector3 forward = car.Body.Frame.Forward;
        Assert.True(forward.X > 0.2f, $"forward {forward}");
        Assert.True(car.Body.Frame.Position.X > 0.5f);
        Assert.True(car.Body.Frame.Up.Y > 0.95f); // still on its wheels
    }

    [Fact]
    public void LiftedWheels_LeaveTheGround_AndSpinUnderTheMotor()
    {
        (HeadlessHost host, Car car) = Build();
        host.Frames(50);

        // In the ten frames after this move the car falls only about 0.2 m, so the ground stays
        // far out of the wheels' reach.
        car.Body.Frame.Position = new Vector3(0f, 30f, 0f);
        foreach (WheelCollider wheel in car.Wheels)
            wheel.MotorTorque = 100f;
        host.Frames(10);

        Assert.All(car.Wheels, w =>
        {
            Assert.False(w.GetGroundHit(out _));
            // With no ground below, the spring hangs at full length, which counts as compression 0
            // and not as its half-way rest position.
            Assert.Equal(0f, w.Compression, 1e-5f);
            Assert.True(w.Rpm > 0f);
        });
    }
}
