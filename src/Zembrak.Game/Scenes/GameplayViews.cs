using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Camera;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// What the player sees from in a level scene: the chase camera in its rig, the cockpit camera on the car, the
/// missile camera with its parking frame; and, on the play screen, the flight HUD, the radar, edge arrows toward
/// enemies out of view, and the "Change View" button with its key.
/// </summary>
public static class GameplayViews
{
    public const string CameraTag = Tags.Camera;
    public const string CockpitName = "Cockpit camera";

    /// <summary>The missile view outranks the chase and cockpit cameras while it is on.</summary>
    public const int MissileCameraDepth = 5;

    /// <summary>Where the parking frame that means "no missile" lies: far below the valley, out of everyone's way.</summary>
    public static readonly Vector3 DummyTargetPosition = new(0f, -5000f, 0f);

    /// <summary>
    /// The driver's eyes, as a bonnet camera: ahead of every cabin's glass, over the bonnet's front half and high
    /// enough above it that the bonnet is a strip at the foot of the view, the road and the sky the rest.
    /// </summary>
    public static readonly Vector3 CockpitEye = new(0f, 0.55f, 1.5f);

    /// <summary>The cameras the play screen works with: the chase camera, whose list "Change View" steps through,
    /// and the cockpit camera on the aircraft.</summary>
    public sealed record Views(FlightView Chase, CameraView Cockpit);

    /// <summary>The cameras of a level scene, around <paramref name="player"/>'s car.</summary>
    public static Views BuildCameras(Scene scene, SceneObject player) => BuildCameras(scene, player, 0);

    /// <summary>The cameras of one player of a shared window, drawn in seat <paramref name="seat"/>'s part (0: the
    /// whole window). A seat's chase camera follows its own aircraft and lists its cockpit camera itself.</summary>
    public static Views BuildCameras(Scene scene, SceneObject player, int seat, string? rival = null)
    {
        // the missile camera switches the whole rig off and on; the wreck camera hides only the chase camera in it
        SceneObject rig = scene.CreateObject(seat == 0 ? "Player camera rig" : $"Player {seat} camera rig");
        rig.Seat = seat;
        SceneObject chase = scene.CreateObject("Main camera", rig, CameraTag);
        chase.Add(new CameraView { FieldOfView = 62f, Near = 0.5f, Far = 4000f });
        chase.Add(new AudioListener());
        chase.Add(new StepInterpolation());
        // the car rides a little below the middle with the road ahead in view, close enough to read at take-off
        FlightView follow = chase.Add(new FlightView
        {
            Offset = new Vector3(30f, 0.42f, 12f), FollowSpeedMult = 0.5f, TurnSpeedMult = 4f,
        });

        SceneObject cockpit = scene.CreateObject(CockpitName, player);
        cockpit.Frame.LocalPosition = CockpitEye;
        CameraView eye = cockpit.Add(new CameraView { FieldOfView = 72f, Near = 0.1f, Far = 4000f, Enabled = false });
        cockpit.Add(new AudioListener { Enabled = false });
        cockpit.Add(new CameraSway { SwaySensitivity = 6f });
        cockpit.Add(new CockpitHiddenParts { Car = player, PartNames = ["Cannon"] });

        if (seat != 0)
        {
            // already behind its aircraft: a shared arena's first frames stand still for the join screen
            ObjectFrame at = player.Frame;
            chase.Position = at.Position + (-at.Forward + at.Up * follow.Offset.Y) * (follow.Offset.Z * 2f);
            chase.Frame.Rotation = MathX.LookRotation(at.Position + at.Forward * follow.Offset.X - chase.Position,
                Vector3.UnitY);
            follow.Target = player;
            follow.AddCamera(cockpit);
        }
        SceneObject dummy = scene.CreateObject("Dummy target", null, MoverMissile.DummyTargetTag);
        dummy.Position = DummyTargetPosition;
        SceneObject missileCamera = scene.CreateObject("Missile camera", null, SmoothFollow.Tag);
        missileCamera.Add(new CameraView
        {
            FieldOfView = 64f, Near = 0.3f, Far = 4000f, Depth = MissileCameraDepth, Enabled = false,
        });
        SmoothFollow watch = missileCamera.Add(new SmoothFollow
        {
            dummytarget = dummy.Frame, playercam = rig, distance = 9f, height = 2.5f, rotationDamping = 4f,
            heightDamping = 4f, mode = MissileView(scene.Session),
        });
        if (seat != 0)
        {
            // each player's own missiles, in their own half
            missileCamera.Seat = seat;
            missileCamera.Name = $"Player {seat} missile camera";
            watch.Shooter = player;
            watch.AlsoTarget = rival;
        }
        missileCamera.Add(new IdleCameraMount { anchor = player });
        return new Views(follow, eye);
    }

    /// <summary>The player's choice of missile view: zembrak.json's, else the settings panel's.</summary>
    public static MissileViewMode MissileView(GameSession session) =>
        (session.Get<PreferenceStore>()?.MissileView
         ?? (session.Get<ZembrakSettings>() ?? ZembrakSettings.Defaults).Display.MissileView) switch
        {
            MissileViews.Corner => MissileViewMode.Corner,
            MissileViews.Off => MissileViewMode.Off,
            _ => MissileViewMode.Full,
        };

    /// <summary>The play screen's part: radar, markers and the view button, shown with the play
    /// <paramref name="controls"/>.</summary>
    public static void BuildHud(Scene scene, SceneObject player, Views views, SceneObject controls)
    {
        var changeCentre = new Vector2(136f, 370f);
        var changeSize = new Vector2(240f, 50f);
        BuildFlightHud(player, views.Cockpit, controls, leftColumnBottom: changeCentre.Y + changeSize.Y / 2f);
        player.Add(new PlayerManager());

        FlightView chase = views.Chase;
        UiButton change = Ui.Add(controls, Ui.Button("ChangeViewButton", changeSize, Palette.Slate,
            chase.SwitchCameras, changeCentre with { Y = -changeCentre.Y }, hidden: false,
            Ui.Text("Label", "Change View", Vector2.Zero, changeSize.X - 20f, 26f, Palette.Text)));
        change.Anchor = new Vector2(-0.5f, 0.5f);
        scene.CreateObject("Change view key").Add(new ChangeViewShortcut { button = change });
    }

    /// <summary>
    /// The markers, the cockpit's HUD with its <paramref name="cockpit"/> camera, the radar and the edge arrows on
    /// <paramref name="player"/>'s aircraft, shown while <paramref name="shownWith"/> is. The edge arrows keep out of
    /// the column at the left from the top down past the radar and <paramref name="leftColumnBottom"/> (canvas
    /// units).
    /// </summary>
    public static void BuildFlightHud(SceneObject player, CameraView cockpit, SceneObject shownWith,
                                      float radarTop = 92f, float leftColumnBottom = 0f,
                                      IReadOnlyList<string>? alsoTargets = null)
    {
        List<string> targets = [GameplayScene.EnemyTag, .. alsoTargets ?? []];
        const float radarLeft = 16f, radarSize = 240f, clear = 8f;
        // the markers over the enemies, in either view; the guns draw their own crosshair at the aim point
        player.Add(new Indicator
        {
            TargetTag = [.. targets],
            NavTexture = [HudTextures.EnemyMarker],
            CockpitCamera = [cockpit],
            DistanceSee = 1500f,
            Alpha = 0.9f,
        });
        // the cockpit's own: gun cross, horizon, ladder and speed
        player.Add(new ModernIndicator
        {
            Crosshair_in = HudTextures.CockpitCrosshair,
            HlineTexture = HudTextures.HorizonLine,
            HlineStepTexture = HudTextures.Ladder,
            CockpitCamera = [cockpit],
        });
        RadarSystem radar = player.Add(new RadarSystem
        {
            PositionAlignment = Alignment.LeftTop,
            FollowCanvas = true,
            PositionOffset = new Vector2(radarLeft, radarTop),
            // 6 m a pixel: the blips show out to some 580 m, at an eighth of their picture's size
            Size = radarSize,
            Scale = 6f,
            Distance = 100f,
            Alpha = 0.95f,
            MapRotation = true,
            EnemyTag = [.. targets],
            Navtexture = [HudTextures.RadarBlip],
            NavBG = HudTextures.RadarBackground,
            NavCompass = HudTextures.Compass,
        });
        // kept clear of the top bar
        player.Add(new EdgeMarkers
        {
            TargetTag = [.. targets], Arrow = HudTextures.EdgeArrow, Margin = 96f,
            TopLeftKeepOut = new Vector2(radarLeft + radarSize + clear,
                MathF.Max(radarTop + radarSize, leftColumnBottom) + clear),
            keepOffControlsOf = shownWith,
            radar = radar,
        });
        player.Add(new HudWithControls { controls = shownWith });
    }
}
