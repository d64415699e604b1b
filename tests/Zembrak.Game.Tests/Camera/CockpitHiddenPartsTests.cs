/*
 * Switches a cockpit camera on and off and checks that the car's cannon is drawn only while that
 * camera is off. One frame runs after each switch, since the renderers are updated during a frame.
 */
using System.Numerics;
using Zembrak.Game.Camera;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Camera;

public class CockpitHiddenPartsTests
{
    [Fact]
    public void TheCannonIsLeftOutOnlyWhileTheCockpitCameraIsTheOneDrawn()
    {
        CameraView eye = null!;
        ModelRenderer tube = null!, body = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject car = scene.CreateObject("Car");
            body = car.Add(new ModelRenderer());
            SceneObject barrel = scene.CreateObject("Barrel", scene.CreateObject("Cannon", car));
            // The renderer sits on a child of the object named in PartNames, so hiding has to
            // reach down the tree.
            tube = barrel.Add(new ModelRenderer());
            Arena.Camera(scene, Vector3.Zero, Quaternion.Identity);
            SceneObject cockpit = scene.CreateObject("Cockpit", car);
            // Depth 5 puts this camera ahead of the arena's own camera once it is enabled.
            eye = cockpit.Add(new CameraView { Depth = 5, Enabled = false });
            cockpit.Add(new CockpitHiddenParts { Car = car, PartNames = ["Cannon"] });
        });

        arena.Frames(1);
        Assert.True(tube.Enabled);

        eye.Enabled = true;
        arena.Frames(1);
        Assert.False(tube.Enabled);
        Assert.True(body.Enabled);

        eye.Enabled = false;
        arena.Frames(1);
        Assert.True(tube.Enabled);
    }
}
