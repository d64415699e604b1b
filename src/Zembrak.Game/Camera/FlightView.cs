using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Camera;

/// <summary>
/// The chase camera. Every physics step it aims a little ahead of the aircraft and closes in on a point behind and
/// above it, the faster the farther it is; it owns the list of cameras that "Change View" cycles through, and makes
/// sure one of them is always live.
/// </summary>
public sealed class FlightView : Component, IViewSwitch
{
    /// <summary>The aircraft to follow; when left empty, the object of the scene's first <see cref="PlayerManager"/>.</summary>
    public SceneObject? Target;

    /// <summary>The selectable cameras: the editor's first, then the view itself, then the cockpit cameras.</summary>
    public SceneObject[] Cameras = [];

    /// <summary>Catch-up rate per unit of distance.</summary>
    public float FollowSpeedMult = 0.5f;

    /// <summary>How fast the viewing direction follows the aircraft's turns.</summary>
    public float TurnSpeedMult = 5f;

    /// <summary>x: aim point ahead of the aircraft; y: height of the viewing direction; z: follow distance.</summary>
    public Vector3 Offset = new(10f, 0.5f, 10f);

    private int indexCamera;
    private Vector3 positionTargetUp;

    /// <summary>The selected entry of <see cref="Cameras"/>.</summary>
    public int IndexCamera => indexCamera;

    public void AddCamera(SceneObject cam)
    {
        var grown = new SceneObject[Cameras.Length + 1];
        Cameras.CopyTo(grown, 0);
        grown[^1] = cam;
        Cameras = grown;
    }

    /// <summary>Selects the next camera, wrapping to the first; only that one and its listener are left on.</summary>
    public void SwitchCameras()
    {
        if (Cameras.Length == 0)
            return;
        indexCamera++;
        if (indexCamera >= Cameras.Length)
            indexCamera = 0;
        foreach (SceneObject cam in Cameras)
            Switch(cam, false);
        Switch(Cameras[indexCamera], true);
    }

    protected override void OnCreated() => AddCamera(Owner);

    protected override void OnFirstFrame()
    {
        if (Target is null)
            Target = Scene.FindComponent<PlayerManager>()?.Owner;
    }

    protected override void OnPhysicsStep()
    {
        if (Target is null || Target.IsRemoved)
            return;
        const float h = GameClock.PhysicsStep;
        ObjectFrame aircraft = Target.Frame;
        Vector3 forward = aircraft.Forward;
        Vector3 aim = aircraft.Position + forward * Offset.X;
        Frame.Rotation = MathX.LookRotation(aim - Frame.Position, Vector3.UnitY);
        positionTargetUp = MathX.Lerp(positionTargetUp, -forward + aircraft.Up * Offset.Y, h * TurnSpeedMult);
        Vector3 goal = aircraft.Position + positionTargetUp * Offset.Z;
        float d = Vector3.Distance(Frame.Position, goal);
        Frame.Position = MathX.Lerp(Frame.Position, goal, h * d * FollowSpeedMult);
    }

    protected override void OnFrame()
    {
        foreach (SceneObject cam in Cameras)
        {
            if (cam is not null && cam.GetComponent<CameraView>() is { Enabled: true })
                return;
        }
        Switch(Owner, true);
    }

    private static void Switch(SceneObject? cam, bool on)
    {
        if (cam is null || cam.IsRemoved)
            return;
        if (cam.GetComponent<CameraView>() is { } view)
            view.Enabled = on;
        if (cam.GetComponent<AudioListener>() is { } listener)
            listener.Enabled = on;
    }
}
