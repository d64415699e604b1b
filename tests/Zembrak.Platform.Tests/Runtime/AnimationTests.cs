/*
 * Moves a child part between its rest pose and its "on" pose through an AnimationController on the
 * parent. The test switches a named parameter, runs frames and reads the part's local position,
 * with the game clock running and stopped.
 */
using System.Numerics;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

public class AnimationTests
{
    [Fact]
    public void Part_SwingsToItsOnPoseWhileTheParameterHolds_AndBackWhenItDrops()
    {
        AnimationController anim = null!;
        SceneObject wing = null!;
        (var session, var host, _) = TestScenes.Start(s =>
        {
            SceneObject car = s.CreateObject("car");
            wing = s.CreateObject("wing", car);
            anim = car.Add(new AnimationController());
        });
        // The motion holds the wing's own frame, so the controller on the car can move it. The
        // rest pose is where the part stands now, at zero, and a full swing of 0.2 s takes ten
        // frames.
        anim.AddMotion(new PartMotion
        {
            Part = wing.Frame, Parameter = "open", OnPosition = new Vector3(1, 0, 0), Duration = 0.2f,
        });
        Assert.Equal(Vector3.Zero, wing.Frame.LocalPosition);

        anim.SetBool("open", true);
        host.Frames(5); // 0.1 s: half way in time, half way in place for the eased curve
        Assert.Equal(0.5f, wing.Frame.LocalPosition.X, 3);
        host.Frames(5);
        Assert.Equal(1f, wing.Frame.LocalPosition.X, 3);

        // The parameter is dropped while time stands still. Twenty frames would be enough for two
        // full swings, yet the wing may not move; the change has to be kept and acted on once the
        // clock runs again.
        session.Clock.TimeScale = 0f;
        anim.SetBool("open", false);
        host.Frames(20);
        Assert.Equal(1f, wing.Frame.LocalPosition.X, 3); // frozen with the game
        session.Clock.TimeScale = 1f;
        host.Frames(10);
        Assert.Equal(0f, wing.Frame.LocalPosition.X, 3);
    }
}
