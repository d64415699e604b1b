/*
 * Checks that objects moved in physics steps are drawn between their last two step poses, and that
 * their real positions return after drawing. SteppedTwice prepares an object at x = 2 whose
 * previous step left it at 1; tests then bracket a read of its position between a begin and an end
 * call. The remaining tests cover which audio listener a scene is heard from, and how GUI textures
 * are recorded and validated.
 */
using System.Numerics;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

public partial class StepInterpolationTests
{
    /// <summary>Moves its object one unit along x in every physics step.</summary>
    private sealed class Stepper : Component
    {
        protected internal override void OnPhysicsStep() => Frame.Position += Vector3.UnitX;
    }

    /// <summary>An object moved in steps, with its interpolation, after two frames (two steps).</summary>
    private static (SceneObject Moved, Scene Scene) SteppedTwice()
    {
        SceneObject o = null!;
        (_, var host, var scene) = TestScenes.Start(s =>
        {
            o = s.CreateObject("camera");
            o.Add(new Stepper());
            o.Add(new StepInterpolation());
        });
        // Each frame runs one step, so x goes from 0 to 1 to 2 and the poses to blend are 1 and 2.
        host.Frames(2);
        return (o, scene);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1.25f)]
    [InlineData(1f, 2f)]
    public void AnObjectMovedInSteps_IsDrawnBetweenItsLastTwoStepPoses_AndPutBackAfter(float alpha, float drawnX)
    {
        (SceneObject o, Scene scene) = SteppedTwice();
        Assert.Equal(2f, o.Position.X);

        StepInterpolation.BeginRender(scene, alpha);
        // Read between begin and end, while the drawn pose is in place: 1 + alpha, so 0.25 gives
        // 1.25.
        float drawn = o.Position.X;
        StepInterpolation.EndRender(scene);

        Assert.Equal(drawnX, drawn, 4);
        Assert.Equal(2f, o.Position.X);
    }

    [Fact]
    public void AnObjectPutSomewhereByHandSinceTheLastStep_IsDrawnWhereItWasPut()
    {
        (SceneObject o, Scene scene) = SteppedTwice();
        o.Position = new Vector3(50f, 0f, 0f);

        StepInterpolation.BeginRender(scene, 0.5f);
        // Halfway between the step poses would be 1.5; a jump made by hand is shown at its target
        // without blending.
        Assert.Equal(50f, o.Position.X);
        StepInterpolation.EndRender(scene);
        Assert.Equal(50f, o.Position.X);
    }

    [Fact]
    public void AnObjectPutSomewhereWhileDrawn_StaysWhereItWasPut()
    {
        (SceneObject o, Scene scene) = SteppedTwice();

        scene.BeginDrawnPoses(0.5f);
        Assert.Equal(1.5f, o.Position.X, 4);
        // Moved while the drawn pose is in place, so ending the drawing must not put back the
        // stepped position of 2.
        o.Position = new Vector3(50f, 0f, 0f);
        scene.EndDrawnPoses();

        Assert.Equal(50f, o.Position.X);
    }

    [Fact]
    public void TheSceneIsHeardFromTheListenerOnTheCameraDrawn_ElseFromTheFirstOneOn()
    {
        AudioListener onChase = null!, onCockpit = null!;
        CameraView chase = null!;
        (_, _, var scene) = TestScenes.Start(s =>
        {
            SceneObject a = s.CreateObject("cockpit");
            // The lower depth puts this camera behind the chase camera, so its listener loses
            // although it was created first.
            a.Add(new CameraView { Depth = -1 });
            onCockpit = a.Add(new AudioListener());
            SceneObject b = s.CreateObject("chase");
            chase = b.Add(new CameraView());
            onChase = b.Add(new AudioListener());
        });
        Assert.Same(onChase, AudioListener.Current(scene));

        onChase.Enabled = false;
        // With the drawn camera's listener off, another enabled one is used, even on a camera of
        // lower depth.
        Assert.Same(onCockpit, AudioListener.Current(scene));
        onCockpit.Enabled = false;
        Assert.Null(AudioListener.Current(scene));
    }
}

public class GuiTextureTests
{
    [Fact]
    public void ATextureDrawnWithTextureCoordinates_RecordsThem_AWholeOneRecordsTheWhole()
    {
        var gui = new ImmediateGui();
        gui.BeginPass(new Vector2(1280, 720), Vector2.Zero, false, Vector2.Zero);
        // Two pixels by one at four bytes each need exactly these 8 bytes.
        var ladder = GuiTexture.Painted("ladder", 2, 1, new byte[8]);

        gui.DrawTextureWithTexCoords(10, 20, 100, 400, ladder, new Vector4(1f, 2.5f, 1f, 5f));
        gui.DrawTexture(0, 0, 2, 1, ladder);

        // Coordinates above 1 are recorded as given, not clamped.
        Assert.Equal(new Vector4(1f, 2.5f, 1f, 5f), gui.Commands[0].TexCoords);
        Assert.Equal(GuiCommand.WholeTexture, gui.Commands[1].TexCoords);
        Assert.Same(ladder.Pixels, gui.Commands[0].Texture!.Pixels);
    }

    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(2, 2, 15)]
    public void APaintedTexture_NeedsASizeAndFourBytesAPixel(int width, int height, int bytes)
    {
        // Zero width needs zero bytes, so the first case fails on size alone; 2 by 2 needs 16
        // bytes, so 15 is one short. ThrowsAny also accepts exceptions derived from
        // ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => GuiTexture.Painted("bad", width, height, new byte[bytes]));
    }
}
