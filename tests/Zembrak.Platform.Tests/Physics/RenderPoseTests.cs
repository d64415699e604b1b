/*
 * Checks the poses bodies take while a frame is drawn, which lie between the last two physics
 * steps. BeginRender, or BeginDrawnPoses on the scene, moves the objects to those poses, and the
 * matching End call puts them back, so the two must be paired around the drawing and before the
 * next step. A position written by hand, before or during the drawing, has to win over both the
 * blend and the putting back. The tests compare positions before, inside and after such a pair.
 */
using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Physics;

public class RenderPoseTests
{
    [Fact]
    public void RenderPose_LiesBetweenTheLastTwoSteps_AndLeavesTheSimulationAsItWas()
    {
        PhysicsBody drawn = null!, untouched = null!;
        (var host, var scene) = PhysicsScenes.Start(s =>
        {
            // The balls start 10 m apart and have no ground, so they fall freely without touching
            // and can be compared later.
            drawn = PhysicsScenes.Ball(s, "drawn", new Vector3(0, 100, 0));
            untouched = PhysicsScenes.Ball(s, "untouched", new Vector3(10, 100, 0));
        });
        var world = (PhysicsWorld)scene.Physics!;
        host.Frames(10);
        // One frame is one step, so before and after are the two poses that the blend runs
        // between.
        Vector3 before = drawn.Owner.Position;
        host.Frame();
        Vector3 after = drawn.Owner.Position;

        // The factor counts from the older step: 0.25 gives before + 0.25 * (after - before),
        // still nearer to before.
        world.BeginRender(0.25f);
        Assert.Equal(MathX.Lerp(before, after, 0.25f).Y, drawn.Owner.Position.Y, 4);
        world.EndRender();
        // Compared without a tolerance, because the stepped pose must come back exactly and not as
        // a recomputed value.
        Assert.Equal(after, drawn.Owner.Position);

        // drawing every frame must not read as a teleport: both balls keep falling alike
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            world.BeginRender(0.5f);
            world.EndRender();
        }
        Assert.Equal(untouched.Owner.Position.Y, drawn.Owner.Position.Y, 4);
        Assert.Equal(untouched.Velocity.Y, drawn.Velocity.Y, 4);
    }

    [Fact]
    public void RenderPose_KeepsAHandPlacedBodyWhereItWasPut_AndTheStepStillTakesTheTeleport()
    {
        PhysicsBody ball = null!;
        (var host, var scene) = PhysicsScenes.Start(s => ball = PhysicsScenes.Ball(s, "ball", new Vector3(0, 100, 0)));
        var world = (PhysicsWorld)scene.Physics!;
        host.Frames(5);

        // Without special care the blend would draw the ball halfway between its old place and
        // this one, far from both.
        ball.Owner.Position = new Vector3(50, 20, -400);
        world.BeginRender(0.5f);
        Assert.Equal(new Vector3(50, 20, -400), ball.Owner.Position);
        world.EndRender();
        host.Frame();

        // The step after the move also lets the ball fall: at about 1.2 m/s after six steps that
        // is roughly 0.024 m, hence the 0.1 m of play.
        Assert.True(Vector3.Distance(new Vector3(50, 20, -400), ball.Owner.Position) < 0.1f);
    }

    [Fact]
    public void ABodyPutSomewhereWhileDrawn_StaysWhereItWasPut_AndTheStepTakesTheTeleport()
    {
        PhysicsBody ball = null!;
        (var host, var scene) = PhysicsScenes.Start(s => ball = PhysicsScenes.Ball(s, "ball", new Vector3(0, 100, 0)));
        host.Frames(5);

        // a button of the GUI pass moves it while the scene sits at its drawn poses
        scene.BeginDrawnPoses(0.5f);
        ball.Owner.Position = new Vector3(50, 20, -400);
        // Ending must notice that the ball was moved in between; putting back the stored step pose
        // would undo the move.
        scene.EndDrawnPoses();

        Assert.Equal(new Vector3(50, 20, -400), ball.Owner.Position);
        host.Frame();
        Assert.True(Vector3.Distance(new Vector3(50, 20, -400), ball.Owner.Position) < 0.1f);
    }

    [Fact]
    public void AnObjectDrawnAlongABody_MovesAsTheBodyDoesWhileDrawn_AndComesBackAfter()
    {
        PhysicsBody ball = null!;
        SceneObject follower = null!;
        (var host, var scene) = PhysicsScenes.Start(s =>
        {
            ball = PhysicsScenes.Ball(s, "missile", new Vector3(0, 100, 0));
            // The follower has no body of its own, so nothing but DrawnAlong can move it here.
            follower = s.CreateObject("missile camera");
            follower.Position = new Vector3(0, 105, -10);
            follower.Add(new DrawnAlong());
        });
        follower.GetComponent<DrawnAlong>()!.Anchor = ball.Frame;
        host.Frames(10);
        Vector3 stepped = ball.Owner.Position;

        scene.BeginDrawnPoses(0.25f);
        Vector3 drawnBall = ball.Owner.Position;
        Vector3 drawnFollower = follower.Position;
        scene.EndDrawnPoses();

        // the ball is drawn above where the step left it, and the follower keeps its distance to it
        Assert.True(drawnBall.Y - stepped.Y > 0.02f, $"drawn {drawnBall}, stepped {stepped}");
        Assert.Equal(new Vector3(0, 105, -10) - stepped, drawnFollower - drawnBall, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0, 105, -10), follower.Position);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Two vectors within the tolerance count as equal though their own hashes may differ. A
    /// constant hash keeps equal values on equal hashes, at the cost of speed in a hash table.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
