/*
 * Tests which pairs of colliders meet, which pass through each other, and what the objects on both
 * sides are told. Scenes are made by Start, or by hand in the layer test, and a ContactLog added
 * to an object collects the contacts and triggers it hears of. The tests then run enough frames of
 * H = 0.02 s for a body to land or fall well clear, and read the outcome from its height or from
 * the logs. A ball of radius 0.5 resting on the ground has its centre at y = 0.5, so a height well
 * below zero means it went through.
 */
using System.Numerics;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using static Zembrak.Platform.Tests.Physics.PhysicsScenes;

namespace Zembrak.Platform.Tests.Physics;

public class CollisionTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // triangles seen from behind let things through
    public void Ball_LandsAndRestsOnTerrainThatFacesUp(bool faceDown, bool rests)
    {
        PhysicsBody ball = null!;
        (var host, _) = Start(s =>
        {
            Terrain(s, 20, 1f, (x, z) => 0.05f * x + 0.03f * z, faceDown);
            ball = Ball(s, "ball", new Vector3(0.3f, 4f, 0.4f), radius: 0.5f);
        });

        host.Frames(150);

        if (rests)
        {
            // the ball's centre sits one radius above the sloping ground; it may have rolled a little downhill
            Vector3 p = ball.Frame.Position;
            float ground = 0.05f * p.X + 0.03f * p.Z;
            // A sphere touching a slope touches it along the slope's normal, so the height of its
            // centre straight above the ground is the radius times the square root of 1 plus the
            // squared slopes, here about 0.5009.
            Assert.Equal(ground + 0.5f * MathF.Sqrt(1f + 0.05f * 0.05f + 0.03f * 0.03f), p.Y, 0.03f);
            Assert.True(p.Y > -1f);
        }
        else
        {
            // Free fall for 3 s covers 4.5 * G metres, so a ball that meets nothing is far below
            // -10.
            Assert.True(ball.Frame.Position.Y < -10f, $"y {ball.Frame.Position.Y}");
        }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)] // ignored, then allowed again before they meet
    public void IgnoredPair_PassesThrough(bool ignore, bool restore, bool rests)
    {
        PhysicsBody ball = null!;
        BoxCollider ground = null!;
        (var host, Scene scene) = Start(s =>
        {
            ground = Ground(s);
            ball = Ball(s, "ball", new Vector3(0f, 3f, 0f));
        });
        PhysicsWorld world = PhysicsWorld.Of(scene);
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        if (ignore)
            world.IgnoreCollision(ballCollider, ground);
        // In these 0.1 s the ball drops about 0.005 * G metres from y = 3. It is still well above
        // the ground when the pair is restored.
        host.Frames(5);
        // The two colliders are named in the opposite order from the first call, so this also
        // checks that a pair has no order. The query below uses the first order again.
        if (restore)
            world.IgnoreCollision(ground, ballCollider, ignore: false);

        host.Frames(80);

        Assert.Equal(ignore && !restore, world.IsCollisionIgnored(ballCollider, ground));
        if (rests)
            Assert.Equal(0.5f, ball.Frame.Position.Y, 0.03f);
        else
            Assert.True(ball.Frame.Position.Y < -2f);
    }

    // layers that do not meet are set for every world in the settings, or for one world; layer 0 meets all by default
    [Theory]
    [InlineData(3, 0, false, false, true)]
    [InlineData(3, 3, false, false, true)]
    [InlineData(3, 0, true, false, false)]
    [InlineData(3, 0, false, true, false)]
    [InlineData(5, 0, true, false, true)] // another layer than the one ignored
    public void LayersThatDoNotMeet_PassThrough(int ballLayer, int groundLayer, bool inSettings, bool inWorld,
                                                bool rests)
    {
        // The session is built by hand because the settings have to be provided before the scene
        // is loaded. The rule for a single world needs the loaded scene, so it is set afterwards
        // but still before the first frame.
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(1));
        var settings = new PhysicsSettings();
        if (inSettings)
            settings.IgnoreLayerCollision(3, 0);
        session.Provide(settings);
        PhysicsBody ball = null!;
        session.Scenes.Register("layers", s =>
        {
            Ground(s).Layer = groundLayer;
            ball = Ball(s, "ball", new Vector3(0f, 3f, 0f));
            ball.GetComponent<SphereCollider>()!.Layer = ballLayer;
        });
        Scene scene = session.Scenes.LoadNow("layers");
        var host = new HeadlessHost(session, H);
        // The layers are given here as (0, 3) and in the settings as (3, 0), so the rule must hold
        // in either order.
        if (inWorld)
            PhysicsWorld.Of(scene).IgnoreLayerCollision(0, 3);

        host.Frames(80);

        // The shortcut of looking at the ball's layer alone works because the rows that ignore a
        // pair have the ground on layer 0. A new row with an ignored pair and another ground layer
        // would need a fuller expression. The row with layer 5 gives true, as only 3 and 0 are
        // kept apart.
        Assert.Equal(!(inSettings || inWorld) || ballLayer != 3, PhysicsWorld.Of(scene).LayersCollide(ballLayer, groundLayer));
        if (rests)
            Assert.Equal(0.5f, ball.Frame.Position.Y, 0.03f);
        else
            Assert.True(ball.Frame.Position.Y < -2f);
    }

    [Fact]
    public void ClumpOnALayerThatIgnoresItself_NeitherPushesNorTouches_ButStillMeetsTheGround()
    {
        var balls = new List<PhysicsBody>();
        var logs = new List<ContactLog>();
        (var host, Scene scene) = Start(s =>
        {
            Ground(s);
            for (int i = 0; i < 40; i++)
            {
                // all in one spot, just above the ground
                PhysicsBody b = Ball(s, $"round {i}", new Vector3(0.01f * i, 0.6f, 0f), radius: 0.5f);
                b.GetComponent<SphereCollider>()!.Layer = 7;
                balls.Add(b);
                logs.Add(b.Owner.Add(new ContactLog()));
            }
        });
        // The rule is set before the first frame. The balls overlap almost fully, so a single step
        // without it could push them apart.
        PhysicsWorld.Of(scene).IgnoreLayerCollision(7, 7);

        host.Frames(40);

        // x and z are compared exactly, since any push between the balls would leave some sideways
        // shift.
        for (int i = 0; i < balls.Count; i++)
            Assert.Equal(new Vector2(0.01f * i, 0f), new Vector2(balls[i].Frame.Position.X, balls[i].Frame.Position.Z));
        Assert.All(balls, b => Assert.Equal(0.5f, b.Frame.Position.Y, 0.03f));
        // Assert.Single also fails if a ball heard of another ball, or began its contact with the
        // ground twice.
        Assert.All(logs, l => Assert.Equal("Ground", Assert.Single(l.Contacts).OtherTag));
    }

    /// <summary>
    /// The valid layers are 0 to 31, and the two rows are the nearest values outside. The collider
    /// and the settings must both refuse them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayerOutsideTheRange_IsRefused(int layer)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SphereCollider().Layer = layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsSettings().IgnoreLayerCollision(0, layer));
    }

    // a static collider is posed before its shapes go in; they must still be found where it stands, far from the
    // origin and turned
    [Fact]
    public void StaticColliderFarFromTheOrigin_IsHitByRays_AndHoldsWhatLandsOnIt()
    {
        PhysicsBody ball = null!;
        (var host, Scene scene) = Start(s =>
        {
            BoxCollider ledge = StaticBox(s, "ledge", new Vector3(300f, 10f, -200f), new Vector3(4f, 1f, 4f));
            ledge.Frame.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            ball = Ball(s, "ball", new Vector3(300f, 13f, -200f));
        });
        PhysicsWorld world = PhysicsWorld.Of(scene);

        // The ray is cast before any frame, so the ledge must be in place once the scene is
        // loaded. It comes down 1.5 from the centre, inside the half width of 2 even with the
        // ledge turned by 0.6 rad.
        Assert.True(world.Raycast(new Vector3(301.5f, 20f, -200f), -Vector3.UnitY, 50f, out RaycastHit hit));
        Assert.Equal(10.5f, hit.Point.Y, 0.01f);
        host.Frames(80);
        // The top of the ledge is at 10 + 0.5, and the ball's radius brings its centre to 11.
        Assert.Equal(11f, ball.Frame.Position.Y, 0.03f);
    }

    [Fact]
    public void IgnoringAPairInContact_LetsItGoAtOnce()
    {
        PhysicsBody ball = null!;
        BoxCollider ground = null!;
        (var host, Scene scene) = Start(s =>
        {
            ground = Ground(s);
            ball = Ball(s, "ball", new Vector3(0f, 0.5f, 0f));
        });
        host.Frames(20);
        Assert.Equal(0.5f, ball.Frame.Position.Y, 0.03f);

        PhysicsWorld.Of(scene).IgnoreCollision(ball.GetComponent<SphereCollider>()!, ground);
        // 30 frames of free fall cover 0.18 * G metres, about 1.8, so passing -0.5 shows that the
        // standing contact was dropped soon after the call and not kept until the bodies parted.
        host.Frames(30);

        Assert.True(ball.Frame.Position.Y < -0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BoxOnTerrain_BeginsOneContactPerColliderPair_OnBothSides(bool multiThreaded)
    {
        PhysicsBody box = null!;
        ContactLog boxLog = null!, groundLog = null!;
        (var host, _) = Start(s =>
        {
            MeshCollider terrain = Terrain(s, 10, 0.5f, (_, _) => 0f);
            groundLog = terrain.Owner.Add(new ContactLog());
            box = Box(s, "crate", new Vector3(0.1f, 1.5f, 0.2f), new Vector3(1.6f, 1f, 1.2f), tag: "Enemy");
            boxLog = box.Owner.Add(new ContactLog());
        }, multiThreaded);

        host.Frames(100); // it lands on a dozen triangles and settles

        // The box touches many triangles of one mesh collider, yet a single contact may begin,
        // since contacts are counted per pair of colliders.
        Contact onBox = Assert.Single(boxLog.Contacts);
        Assert.Equal("Ground", onBox.OtherTag);
        Assert.True(Vector3.Dot(onBox.Normal, Vector3.UnitY) > 0.99f, $"normal {onBox.Normal}"); // toward the box
        Assert.Equal(0f, onBox.Point.Y, 0.05f);
        // The box is 1 high and centred at 1.5, so its underside falls 1 m, and free fall gives a
        // speed of sqrt(2 * G * 1). The 15% allowed below covers landing in whole steps.
        float impact = MathF.Sqrt(2f * G * 1f);
        Assert.Equal(impact, onBox.RelativeSpeed, impact * 0.15f);

        Contact onGround = Assert.Single(groundLog.Contacts);
        Assert.Same(box.Owner, onGround.Other);
        // The normal is turned for each listener and points toward the one that hears it: up for
        // the box, down for the ground.
        Assert.True(Vector3.Dot(onGround.Normal, -Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void BodyWithDetectionOff_FallsThrough_ButRaysStillFindIt()
    {
        PhysicsBody ball = null!;
        (var host, Scene scene) = Start(s =>
        {
            Ground(s);
            ball = Ball(s, "ghost", new Vector3(0f, 0.5f, 0f));
        });
        host.Frames(20);
        Assert.Equal(0.5f, ball.Frame.Position.Y, 0.03f);

        ball.Detect = false;
        host.Frames(30);

        Assert.True(ball.Frame.Position.Y < -0.5f);
        var hits = new List<RaycastHit>();
        // RaycastAll is needed because the ray starts 5 above the fallen ball and meets the ground
        // first. A ray that returns just the nearest hit would stop there.
        PhysicsWorld.Of(scene).RaycastAll(ball.Frame.Position + new Vector3(0.01f, 5f, 0f), -Vector3.UnitY, 10f, hits);
        Assert.Contains(hits, h => h.Body == ball);
    }

    [Fact]
    public void CompoundBody_HearsEachOfItsColliders_AndEachColliderObjectHearsItsOwn()
    {
        ContactLog carLog = null!, leftLog = null!, rightLog = null!, groundLog = null!;
        (var host, _) = Start(s =>
        {
            BoxCollider ground = Ground(s);
            groundLog = ground.Owner.Add(new ContactLog());
            SceneObject car = s.CreateObject("car", tag: "Player");
            car.Frame.Position = new Vector3(0f, 1f, 0f);
            foreach (float x in new[] { -1f, 1f })
            {
                SceneObject side = s.CreateObject(x < 0 ? "left" : "right", car);
                side.Frame.LocalPosition = new Vector3(x, 0f, 0f);
                // The sides are 0.8 wide and centred at -1 and 1, so they leave a gap between them
                // and touch the ground as two separate colliders.
                side.Add(new BoxCollider { Size = new Vector3(0.8f, 0.5f, 2f) });
                ContactLog log = side.Add(new ContactLog());
                if (x < 0) leftLog = log; else rightLog = log;
            }
            carLog = car.Add(new ContactLog());
            car.Add(new PhysicsBody { Mass = 800f });
        });

        host.Frames(80);

        // The car's log gets one contact per child collider, two in all, although there is one
        // body and one ground. The log on each side hears only its own.
        Assert.Equal(2, carLog.Contacts.Count);
        Assert.All(carLog.Contacts, c => Assert.Equal("Ground", c.OtherTag));
        Assert.Single(leftLog.Contacts);
        Assert.Single(rightLog.Contacts);
        Assert.Equal(2, groundLog.Contacts.Count);
        Assert.All(groundLog.Contacts, c => Assert.Equal("car", c.Other.Name)); // the body's object, not the child collider's
        // and the part that touched, for whoever needs it (a hit on a wing)
        Assert.Equal(["left", "right"], groundLog.Contacts.Select(c => c.OtherPart.Name).Order());
        Assert.All(carLog.Contacts, c => Assert.Equal("ground", c.OtherPart.Name));
    }

    [Fact]
    public void BouncingBall_BeginsAContactForEachLanding()
    {
        PhysicsBody ball = null!;
        ContactLog log = null!;
        (var host, _) = Start(s =>
        {
            Ground(s);
            ball = Ball(s, "ball", new Vector3(0f, 3f, 0f));
            // The bounce makes the ball leave the ground, and a contact can begin a second time
            // only after the first has ended.
            ball.GetComponent<SphereCollider>()!.Restitution = 0.8f;
            log = ball.Owner.Add(new ContactLog());
        });

        // Waiting until the ball moves up at more than 1 m/s puts the next check after the first
        // landing and before the second. The limit of 200 frames is 4 s, and a run that reaches it
        // fails the assertion.
        bool wentUp = host.RunUntil(() => ball.Velocity.Y > 1f, 200);
        Assert.True(wentUp);
        Assert.Single(log.Contacts);
        Assert.True(host.RunUntil(() => log.Contacts.Count == 2, 200));
    }

    [Theory]
    [InlineData(true, false)]  // a static trigger box, a solid ball falling through it
    [InlineData(false, false)] // a static solid box, a trigger ball falling through it
    [InlineData(true, true)]
    public void Trigger_EntersOnceOnBothSides_AndPushesNothing(bool boxIsTrigger, bool multiThreaded)
    {
        PhysicsBody ball = null!;
        ContactLog ballLog = null!, zoneLog = null!;
        (var host, _) = Start(s =>
        {
            BoxCollider zone = StaticBox(s, "zone", new Vector3(0f, 5f, 0f), new Vector3(3f, 2f, 3f), "Finish",
                                         trigger: boxIsTrigger);
            zoneLog = zone.Owner.Add(new ContactLog());
            ball = Ball(s, "ball", new Vector3(0f, 9f, 0f), tag: "Player");
            // Exactly one of the two is a trigger in every row, so the rows show that one is
            // enough, whichever side it is on.
            ball.GetComponent<SphereCollider>()!.IsTrigger = !boxIsTrigger;
            ballLog = ball.Owner.Add(new ContactLog());
        }, multiThreaded);

        host.Frames(75); // 1.5 s: through the zone and well below it

        Assert.True(ball.Frame.Position.Y < 0f);
        // The zone spans y = 4 to 6, and the ball is inside for many steps. Its speed must still
        // be that of plain free fall over 75 * 0.02 = 1.5 s.
        Assert.Equal(-G * 1.5f, ball.Velocity.Y, 0.01f); // nothing slowed it
        // Assert.Single pins that entering is told once, not on each step spent inside.
        Assert.Equal("Finish", Assert.Single(ballLog.Triggers).Tag);
        Assert.Equal("Player", Assert.Single(zoneLog.Triggers).Tag);
        Assert.Empty(ballLog.Contacts);
        Assert.Empty(zoneLog.Contacts);
    }

    [Fact]
    public void BodyAtRestInATrigger_StaysInsideWhileItSleeps()
    {
        PhysicsBody box = null!;
        ContactLog log = null!;
        (var host, _) = Start(s =>
        {
            Ground(s);
            StaticBox(s, "pad", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), "Airport", trigger: true);
            // The pad reaches from y = 0 to 1 and the car starts with its underside at 0.1, so it
            // is inside from the start and comes to rest there.
            box = Box(s, "car", new Vector3(0f, 0.6f, 0f), Vector3.One);
            log = box.Owner.Add(new ContactLog());
        });

        host.Frames(200);
        Assert.True(box.IsSleeping);
        // Waking the box and stepping on would show a second entry if sleep had ended the overlap,
        // so the log is read after these frames and not before.
        box.WakeUp();
        host.Frames(5);

        Assert.Single(log.Triggers);
    }
}
