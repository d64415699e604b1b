/*
 * Tests the player's flight cameras: the chase view and its camera list, the sway of a cockpit
 * camera, and both in a full gameplay run. The first two classes build small scenes in an Arena
 * and step them by frames, so positions can be compared with worked numbers. The last class starts
 * a GameplayRun and drives it by key, button and fire control. CameraView.Current tells which
 * camera the scene is seen through.
 */
using System.Numerics;
using Zembrak.Game.Camera;
using Zembrak.Game.Hud;
using Zembrak.Game.Scenes;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Camera;

/// <summary>
/// Each test starts its own rig and runs at least one frame before it reads the view, because the
/// list and the target are filled in while the scene runs.
/// </summary>
public class FlightViewTests
{
    private sealed record Rig(Arena Arena, FlightView View, SceneObject Aircraft, SceneObject Editor, SceneObject Cockpit);

    /// <summary>An aircraft with a cockpit camera and the player's mark, a chase camera with one camera of the
    /// editor's listed before itself; everything with its listener.</summary>
    private static Rig Start(Vector3? aircraftAt = null)
    {
        FlightView view = null!;
        SceneObject aircraft = null!, editor = null!, cockpit = null!;
        Arena arena = Arena.Start(scene =>
        {
            // The callback assigns the outer locals, which are therefore set by the time
            // Arena.Start returns and the Rig is built.
            aircraft = scene.CreateObject("Aircraft");
            aircraft.Position = aircraftAt ?? new Vector3(0f, 100f, 0f);
            cockpit = scene.CreateObject("Cockpit", aircraft);
            cockpit.Add(new CameraView { Enabled = false });
            cockpit.Add(new AudioListener { Enabled = false });
            aircraft.Add(new Indicator());
            // FlightView is never handed the aircraft; it has to find this marked object by
            // itself, and the scene without one leaves Target null.
            aircraft.Add(new PlayerManager());

            editor = scene.CreateObject("Tower camera");
            editor.Add(new CameraView { Enabled = false });
            SceneObject chase = scene.CreateObject("Chase");
            chase.Add(new CameraView());
            chase.Add(new AudioListener());
            // Only the tower camera is listed here. The view's own object and the cockpit are
            // expected to be appended once the scene runs, giving three entries.
            view = chase.Add(new FlightView { Cameras = [editor] });
        });
        return new Rig(arena, view, aircraft, editor, cockpit);
    }

    /// <summary>
    /// Counts listed objects whose T exists and is enabled; an object without a T, such as the
    /// tower camera without a listener, counts as off.
    /// </summary>
    private static int Enabled<T>(FlightView view) where T : Component =>
        view.Cameras.Count(c => c.GetComponent<T>() is { Enabled: true });

    [Fact]
    public void TheListHoldsTheEditorsCamerasThenTheViewThenTheCockpit_AndTheTargetIsThePlayersAircraft()
    {
        Rig rig = Start();
        rig.Arena.Frames(1);

        Assert.Equal([rig.Editor, rig.View.Owner, rig.Cockpit], rig.View.Cameras);
        Assert.Same(rig.Aircraft, rig.View.Target);
        Assert.Equal(0, rig.View.IndexCamera);
    }

    /// <summary>
    /// The index starts at 0 and steps by one, wrapping after 2, so four presses give 1, 2, 0, 1:
    /// cockpit is 2, the chase view 1 and the tower camera 0.
    /// </summary>
    [Fact]
    public void ChangeView_WithThreeCameras_Selects1_2_0_1_LeavingOneCameraAndOneListenerOn()
    {
        Rig rig = Start();
        rig.Arena.Frames(1);
        var selected = new List<int>();

        for (int press = 0; press < 4; press++)
        {
            rig.View.SwitchCameras();
            rig.Arena.Frames(1);
            selected.Add(rig.View.IndexCamera);
            SceneObject on = rig.View.Cameras[rig.View.IndexCamera];
            Assert.Equal(1, Enabled<CameraView>(rig.View));
            Assert.True(on.GetComponent<CameraView>()!.Enabled);
            // At most one rather than exactly one, because the tower camera at index 0 has no
            // listener and leaves none enabled.
            Assert.True(Enabled<AudioListener>(rig.View) <= 1);
            Assert.Same(on.GetComponent<CameraView>(), CameraView.Current(rig.Arena.Scene));
        }
        Assert.Equal([1, 2, 0, 1], selected);
    }

    [Fact]
    public void WithEveryListedCameraOff_TheChaseCameraComesBackOnTheNextFrame()
    {
        Rig rig = Start();
        rig.Arena.Frames(1);
        // Switches off cameras and listeners behind the view's back, without SwitchCameras, so the
        // view has to notice by itself that nothing is left on.
        foreach (SceneObject cam in rig.View.Cameras)
        {
            cam.GetComponent<CameraView>()!.Enabled = false;
            if (cam.GetComponent<AudioListener>() is { } listener)
                listener.Enabled = false;
        }

        rig.Arena.Frames(1);

        Assert.True(rig.View.GetComponent<CameraView>()!.Enabled);
        Assert.True(rig.View.GetComponent<AudioListener>()!.Enabled);
        Assert.Equal(1, Enabled<CameraView>(rig.View));
    }

    [Fact]
    public void TheChaseCameraSettlesBehindAndAboveTheAircraft_AimingAheadOfIt()
    {
        Rig rig = Start();
        // Starts 290 units behind the resting place, so the run covers both the quick approach and
        // the slow last stretch.
        rig.View.Frame.Position = new Vector3(0f, 100f, -300f);

        rig.Arena.RunFor(10f);

        // the defaults: a direction of (0, 0.5, -1) times 10, so 10 × √1.25 away; the last stretch is slow
        Vector3 aircraft = rig.Aircraft.Position;
        Vector3 camera = rig.View.Frame.Position;
        // With the aircraft at (0, 100, 0) the camera should rest near (0, 105, -10); the
        // tolerance of 0.3 allows for the unfinished last stretch.
        Assert.Equal(aircraft + new Vector3(0f, 5f, -10f), camera, new Vector3Comparer(0.3f));
        // The precision of 0 compares whole numbers: 11.18 rounds to 11.
        Assert.Equal(10f * MathF.Sqrt(1.25f), Vector3.Distance(camera, aircraft), 0);
        // The aim point lies 10 units ahead of the aircraft, so from the resting place the camera
        // looks along (0, -5, 20), slightly downward.
        Vector3 aim = Vector3.Normalize(aircraft + Vector3.UnitZ * 10f - camera);
        Assert.True(Vector3.Dot(rig.View.Frame.Forward, aim) > 0.999f);
    }

    [Theory]
    // catch-up share per step is h × distance × 0.5: all of it at 100 units, 2 % at 2
    [InlineData(100f, 0f)]
    [InlineData(2f, 1.96f)]
    public void AFarCameraClosesInAtOnce_ANearOneSettlesGently(float behind, float left)
    {
        Rig rig = Start();
        // Gives the view time to find its target before the camera is placed by hand.
        rig.Arena.RunFor(3f);
        Vector3 goal = rig.Aircraft.Position + new Vector3(0f, 5f, -10f);

        rig.View.Frame.Position = goal + new Vector3(0f, 0f, -behind);
        rig.Arena.Frames(1);

        // From 2 units away one step of 0.02 s closes 0.02 × 2 × 0.5 = 0.02 of the gap, which
        // leaves 2 × 0.98 = 1.96.
        Assert.Equal(left, Vector3.Distance(rig.View.Frame.Position, goal), 3);
    }

    /// <summary>
    /// No object here carries a PlayerManager, so the view has nothing to follow and must leave its
    /// own position alone.
    /// </summary>
    [Fact]
    public void WithoutATarget_TheChaseCameraStaysPut()
    {
        FlightView view = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject chase = scene.CreateObject("Chase");
            chase.Position = new Vector3(1f, 2f, 3f);
            chase.Add(new CameraView());
            view = chase.Add(new FlightView());
        });

        arena.Frames(10);

        Assert.Null(view.Target);
        Assert.Equal(new Vector3(1f, 2f, 3f), view.Frame.Position);
    }
}

/// <summary>
/// The sway is read from the eye's local position and rotation, so the aircraft's own movement does
/// not enter the numbers.
/// </summary>
public class CameraSwayTests
{
    [Fact]
    public void ACockpitCameraBobsWithItsParentsClimb_AndLeansIntoItsTurn()
    {
        SceneObject aircraft = null!, eye = null!;
        Arena arena = Arena.Start(scene =>
        {
            aircraft = scene.CreateObject("Aircraft");
            eye = scene.CreateObject("Eye", aircraft);
            eye.Frame.LocalPosition = new Vector3(0f, 1f, 0f);
            eye.Add(new CameraSway());
        });
        arena.Frames(30);
        // With the parent at rest the eye keeps the local height it was given; this is the base
        // for the climb below.
        Assert.Equal(1f, eye.Frame.LocalPosition.Y, 3);

        // climbing half a unit a step: the eye sits Sway × 0.5 × h higher
        for (int i = 0; i < 5; i++)
        {
            aircraft.Position += new Vector3(0f, 0.5f, 0f);
            arena.Frames(1);
        }
        // The offset is 10 × 0.5 × 0.02 = 0.1, giving 1.1. Five climbing steps leave the same
        // offset as one would, so it follows the speed of the climb and does not add up.
        Assert.Equal(1f + 10f * 0.5f * 0.02f, eye.Frame.LocalPosition.Y, 3);

        // turning 2 degrees a step: the eye leans toward 2 degrees of heading
        for (int i = 0; i < 20; i++)
        {
            aircraft.Frame.Rotation *= MathX.AngleAxis(2f, Vector3.UnitY);
            arena.Frames(1);
        }
        // Taken as a signed difference from 0, so a small lean to either side reads as a small
        // number.
        float lean = MathX.DeltaAngle(0f, MathX.ToEuler(eye.Frame.LocalRotation).Y);
        // The aircraft has turned 40 degrees in all, yet the eye leans only about 2, the turn of a
        // single step.
        Assert.InRange(lean, 1.5f, 2.1f);
    }
}

public class GameplayCamerasTests
{
    [Fact]
    public void InALevel_ChangeViewCyclesChaseAndCockpit_AndTheKeyPressesTheButton()
    {
        GameplayRun run = GameplayRun.Start(6);
        run.Begin();
        run.Host.Frames(5);
        FlightView view = run.Scene.FindComponent<FlightView>()!;
        CameraView chase = view.GetComponent<CameraView>()!;
        CameraView cockpit = run.Manager.Player.FindChild(GameplayViews.CockpitName)!.GetComponent<CameraView>()!;
        Assert.Same(chase, CameraView.Current(run.Scene));

        run.PressKey(Zembrak.Platform.Input.GameKey.ChangeView);
        Assert.Same(cockpit, CameraView.Current(run.Scene));
        Assert.Equal(NavMode.Cockpit, run.Manager.Player.GetComponent<ModernIndicator>()!.Mode);

        // Uses the on-screen button where the step before used the key; with chase and cockpit to
        // cycle through, this second change returns to the chase camera.
        run.Host.Click(run.Scene.FindObject("ChangeViewButton")!.GetComponent<Zembrak.Platform.Ui.UiButton>()!);
        Assert.Same(chase, CameraView.Current(run.Scene));
        Assert.Equal(NavMode.Third, run.Manager.Player.GetComponent<Indicator>()!.Mode);
    }

    [Fact]
    public void AMissileFiredFromTheRoad_IsFollowedIntoItsEnemy_AndTheViewComesBackToTheCar()
    {
        GameplayRun run = GameplayRun.Start(6);
        run.Begin();
        run.Host.Frames(30);
        SmoothFollow missileView = run.Scene.FindComponent<SmoothFollow>()!;
        CameraView chase = run.Scene.FindComponent<FlightView>()!.GetComponent<CameraView>()!;
        Assert.False(missileView.Watching);

        run.Session.Input.SetButton(Zembrak.Platform.Input.TouchControls.Fire1, true);
        // The fire button is down for exactly one frame, then released, so that holding it does
        // not keep firing.
        run.Host.Frame();
        run.Session.Input.SetButton(Zembrak.Platform.Input.TouchControls.Fire1, false);
        Assert.True(run.Host.RunUntil(() => missileView.Watching, 30), "the missile view never came on");
        Assert.Same(missileView.GetComponent<CameraView>(), CameraView.Current(run.Scene));

        // the enemies fly about; the missile is not pointed at any of them, and still finds one
        Assert.True(run.Host.RunUntil(() => run.Manager.Enemiescount >= 1f, 60 * 5), "the missile hit nothing");
        Assert.True(run.Host.RunUntil(() => CameraView.Current(run.Scene) == chase, 60 * 2),
            "the view never came back to the car");
        Assert.False(missileView.Watching);
    }
}
