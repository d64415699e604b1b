/*
 * Tests what happens to bodies and colliders when the scene objects that carry them are switched
 * off, removed, moved or joined, seen mostly through downward rays and frame positions. A test
 * builds its scene in the callback handed to Start, which fills the captured locals before the
 * test uses them. It then changes an object, runs host frames of H = 0.02 s and checks the result.
 * Where a ray is cast right after a change with no frame between, the test also pins that the
 * change reaches the world at once.
 */
using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using static Zembrak.Platform.Tests.Physics.PhysicsScenes;

namespace Zembrak.Platform.Tests.Physics;

public class BodyLifecycleTests
{
    /// <summary>
    /// The ray runs from y = 50 down to y = -50, so it finds what stands at this x whatever its
    /// height in these scenes. It is set 0.01 off in z, so it does not run exactly through the
    /// centres placed at z = 0.
    /// </summary>
    private static bool HitsAt(PhysicsWorld world, float x, out RaycastHit hit) =>
        world.Raycast(new Vector3(x, 50f, 0.01f), -Vector3.UnitY, 100f, out hit);

    [Fact]
    public void DeactivatedBody_LeavesTheWorld_AndComesBackWhereItsFrameIs()
    {
        PhysicsBody ball = null!;
        (var host, Scene scene) = Start(s => ball = Ball(s, "ball", new Vector3(0f, 20f, 0f)));
        PhysicsWorld world = PhysicsWorld.Of(scene);
        host.Frames(10);

        ball.Owner.SetActive(false);
        float heldY = ball.Frame.Position.Y;
        host.Frames(10);
        Assert.False(ball.IsInWorld);
        Assert.Equal(heldY, ball.Frame.Position.Y);
        Assert.False(HitsAt(world, 0f, out _));

        // The frame is moved while the body is out of the world, and the ray below is cast before
        // another frame runs, so activation itself has to read the new pose.
        ball.Frame.Position = new Vector3(5f, 30f, 0f);
        ball.Owner.SetActive(true);
        Assert.True(HitsAt(world, 5f, out RaycastHit hit));
        Assert.Same(ball, hit.Body);
        host.Frames(10);

        // back at rest where it was put, falling afresh
        float t = 10 * H;
        // The tolerance is twice the integrator's lag of G * t * H / 2, yet tight enough to catch
        // a kept velocity: the earlier 10 frames gave a speed of 0.2 G, which would add 0.04 G of
        // fall against a tolerance of 0.004 G.
        Assert.Equal(30f - G * t * t / 2f, ball.Frame.Position.Y, G * t * H);
        Assert.Equal(5f, ball.Frame.Position.X, 1e-4f);
    }

    [Fact]
    public void RemovedObject_TakesItsBodyAndCollidersOut()
    {
        PhysicsBody ball = null!;
        BoxCollider wall = null!;
        (var host, Scene scene) = Start(s =>
        {
            ball = Ball(s, "ball", new Vector3(0f, 5f, 0f));
            wall = StaticBox(s, "wall", new Vector3(4f, 0f, 0f), Vector3.One);
        });
        PhysicsWorld world = PhysicsWorld.Of(scene);
        // The count is 1 with a ball and a wall in the scene, so a static collider does not count
        // as a body.
        Assert.Equal(1, world.BodyCount);

        ball.Owner.Remove();
        wall.Owner.Remove();
        // The removal is checked after one frame, so the test does not demand that it takes effect
        // inside Remove.
        host.Frame();

        Assert.Equal(0, world.BodyCount);
        Assert.False(HitsAt(world, 0f, out _));
        Assert.False(HitsAt(world, 4f, out _));
        Assert.False(wall.IsInWorld);
    }

    [Fact]
    public void KinematicBody_FollowsItsFrame_AndPushesWhatItMeets()
    {
        PhysicsBody pusher = null!, ball = null!;
        (var host, _) = Start(s =>
        {
            Ground(s);
            pusher = Box(s, "pusher", new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 2f));
            pusher.IsKinematic = true;
            ball = Ball(s, "ball", new Vector3(0f, 0.5f, 0f));
        });

        for (int i = 1; i <= 50; i++)
        {
            // The position is worked out from i instead of being added up, so rounding does not
            // build up; the last value is -3 + 50 * 0.08 = 1.
            pusher.Frame.Position = new Vector3(-3f + i * 0.08f, 1f, 0f); // 4 m/s
            host.Frame();
        }

        Assert.Equal(1f, pusher.Frame.Position.X, 1e-5f); // game code owns a kinematic body's frame
        Assert.Equal(1f, pusher.WorldCentreOfMass.X, 1e-3f);
        Assert.Equal(1f, pusher.Frame.Position.Y, 1e-5f); // no gravity
        // The pusher is 1 wide and ends centred on x = 1, so its front face is at 1.5. A ball left
        // where it started would still be near 0.
        Assert.True(ball.Frame.Position.X > 1.4f, $"ball x {ball.Frame.Position.X}");
    }

    [Fact]
    public void MovedStaticCollider_IsMetWhereItNowIs()
    {
        BoxCollider wall = null!;
        (var host, Scene scene) = Start(s => wall = StaticBox(s, "wall", new Vector3(0f, 0f, 0f), Vector3.One));
        PhysicsWorld world = PhysicsWorld.Of(scene);

        wall.Frame.Position = new Vector3(7f, 0f, 0f);
        host.Frame();

        Assert.False(HitsAt(world, 0f, out _));
        Assert.True(HitsAt(world, 7f, out RaycastHit hit));
        // The unit box is centred on y = 0, so its top is at 0.5.
        Assert.Equal(0.5f, hit.Point.Y, 1e-4f);
    }

    [Fact]
    public void ChildColliders_ArePosedByTheirFrames_AndFollowedWhenTheyMove()
    {
        PhysicsBody car = null!;
        SceneObject wing = null!;
        (var host, Scene scene) = Start(s =>
        {
            SceneObject root = s.CreateObject("car");
            root.Frame.Position = new Vector3(0f, 10f, 0f);
            root.Frame.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // local +x is world -z
            wing = s.CreateObject("wing", root);
            wing.Frame.LocalPosition = new Vector3(2f, 0f, 0f);
            wing.Add(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
            // The body is added last, when the wing already has its collider, so it has to take in
            // what is found below its object.
            car = root.Add(new PhysicsBody { UseGravity = false });
        });
        PhysicsWorld world = PhysicsWorld.Of(scene);
        var probe = new Vector3(0.01f, 50f, -2f);

        Assert.True(world.Raycast(probe, -Vector3.UnitY, 100f, out RaycastHit before));
        // The turn puts the wing's local (2, 0, 0) at world z = -2, and its top is 10 + 0.2 / 2 =
        // 10.1.
        Assert.Equal(10.1f, before.Point.Y, 1e-3f);
        Assert.Same(car, before.Body);

        wing.Frame.LocalPosition = new Vector3(4f, 0f, 0f);
        host.Frame();

        // With local x = 4 the wing covers z from -4.5 to -3.5. That is clear of its old span of
        // -2.5 to -1.5, so the old probe must now miss.
        Assert.True(world.Raycast(probe - new Vector3(0f, 0f, 2f), -Vector3.UnitY, 100f, out RaycastHit after));
        Assert.Same(car, after.Body);
        Assert.False(world.Raycast(probe, -Vector3.UnitY, 100f, out _));
    }

    [Fact]
    public void CentreOfMass_IsTheSolidsVolumeCentre_UnlessSet()
    {
        PhysicsBody body = null!;
        (var host, _) = Start(s =>
        {
            SceneObject root = s.CreateObject("plane");
            root.Frame.Position = new Vector3(1f, 5f, 0f);
            root.Add(new BoxCollider { Size = new Vector3(2f, 1f, 1f), Center = new Vector3(-1f, 0f, 0f) }); // 2 m³
            SceneObject tail = s.CreateObject("tail", root);
            tail.Frame.LocalPosition = new Vector3(3f, 0f, 0f);
            tail.Add(new BoxCollider { Size = Vector3.One }); // 1 m³
            // At a radius of 3 this sphere holds about 113 m³, so counting it would drag the
            // centre almost to x = 3.
            tail.Add(new SphereCollider { Radius = 3f, IsTrigger = true }); // triggers weigh nothing
            body = root.Add(new PhysicsBody { UseGravity = false, Mass = 30f });
        });

        // The volumes weigh the centres: (2 * -1 + 1 * 3) / 3 = 1/3 in the body's own space. The
        // root stands at x = 1, which gives 4/3 in the world.
        Assert.Equal(new Vector3(1f / 3f, 0f, 0f), body.CentreOfMass);
        Assert.Equal(1f + 1f / 3f, body.WorldCentreOfMass.X, 1e-5f);

        // a push through the centre of mass does not turn it
        body.AddForceAtPosition(new Vector3(0f, 0f, 60f), body.WorldCentreOfMass);
        host.Frame();
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // 60 N on 30 kg is 2 m/s², so one step adds 2 * H = 0.04 m/s.
        Assert.Equal(2f * H, body.Velocity.Z, 1e-5f);

        body.CentreOfMass = Vector3.Zero;
        host.Frame();
        Assert.Equal(1f, body.WorldCentreOfMass.X, 1e-5f);
        Assert.Equal(1f, body.Frame.Position.X, 1e-5f); // the object did not move with it
    }

    [Fact]
    public void CollidersJoinAndLeaveTheirBodyWithTheirObjects()
    {
        PhysicsBody car = null!;
        SceneObject roof = null!;
        (var host, Scene scene) = Start(s =>
        {
            car = Box(s, "car", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 4f));
            car.UseGravity = false;
            roof = s.CreateObject("roof", car.Owner);
            roof.Frame.LocalPosition = new Vector3(0f, 1f, 0f);
            roof.SetActive(false);
            // The collider goes on an object that is already inactive, so it must stay out of the
            // car until the roof is switched on.
            roof.Add(new BoxCollider { Size = new Vector3(2f, 1f, 2f) });
        });
        PhysicsWorld world = PhysicsWorld.Of(scene);
        var down = -Vector3.UnitY;

        Assert.True(world.Raycast(new Vector3(0.01f, 9f, 0.01f), down, 20f, out RaycastHit without));
        Assert.Equal(1.5f, without.Point.Y, 1e-3f);

        roof.SetActive(true);
        Assert.True(world.Raycast(new Vector3(0.01f, 9f, 0.01f), down, 20f, out RaycastHit with));
        // The roof is centred at 1 + 1 = 2 and is 1 high, so its top is at 2.5, while the bare car
        // ends at 1.5.
        Assert.Equal(2.5f, with.Point.Y, 1e-3f);
        Assert.Same(car, with.Body);

        // a collider added to a running body joins it as well
        SceneObject bumper = scene.CreateObject("bumper", car.Owner);
        bumper.Frame.LocalPosition = new Vector3(0f, 0f, 3f);
        bumper.Add(new SphereCollider { Radius = 0.5f });
        // The car's box ends at z = 2 and the bumper spans 2.5 to 3.5, so this ray can meet the
        // car's body only through the new sphere.
        Assert.True(world.Raycast(new Vector3(0.01f, 9f, 3.01f), down, 20f, out RaycastHit front));
        Assert.Same(car, front.Body);

        roof.SetActive(false);
        host.Frame();
        Assert.True(world.Raycast(new Vector3(0.01f, 9f, 0.01f), down, 20f, out RaycastHit again));
        Assert.Equal(1.5f, again.Point.Y, 1e-3f);
    }
}
