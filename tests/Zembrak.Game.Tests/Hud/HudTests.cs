using System.Numerics;
using Zembrak.Game.Hud;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Hud;

/// <summary>What the last GUI pass drew with one picture.</summary>
internal static class GuiDrawn
{
    /// <summary>
    /// Matches the texture by reference, so each kind of mark in a scene needs a texture object of
    /// its own to be told apart.
    /// </summary>
    public static List<GuiCommand> With(Arena arena, GuiTexture texture) =>
        arena.Session.Gui.Commands.Where(c => ReferenceEquals(c.Texture, texture)).ToList();

    /// <summary>The centre of a drawn rectangle, on screen (after its transform).</summary>
    public static Vector2 Centre(GuiCommand c) =>
        Vector2.Transform(new Vector2(c.Rect.X + c.Rect.Z / 2f, c.Rect.Y + c.Rect.W / 2f), c.Transform);
}

public class RadarTests
{
    private static readonly GuiTexture blip = new("blip", 20, 20);
    private static readonly GuiTexture face = new("face", 64, 64);
    private static readonly GuiTexture compass = new("compass", 30, 30);

    private static (Arena Arena, RadarSystem Radar, SceneObject Player) Start(Action<RadarSystem> setUp,
                                                                             params Vector3[] enemies)
    {
        RadarSystem radar = null!;
        SceneObject player = null!;
        Arena arena = Arena.Start(scene =>
        {
            player = scene.CreateObject("Player");
            // The player stands away from the origin, so a radar that plotted world positions
            // instead of offsets from the player would miss the expected points.
            player.Position = new Vector3(100f, 50f, 200f);
            radar = player.Add(new RadarSystem
            {
                EnemyTag = ["Enemy"], Navtexture = [blip], NavBG = face, NavCompass = compass,
                PositionAlignment = Alignment.LeftTop,
            });
            // Runs after the defaults above, so a test can override them, and before the enemies
            // exist.
            setUp(radar);
            foreach (Vector3 at in enemies)
                scene.CreateObject("Enemy", null, "Enemy").Position = player.Position + at;
        });
        return (arena, radar, player);
    }

    /// <summary>
    /// inposition is the square's top left corner, so half of Size leads to its middle; it is read
    /// after the anchor has been applied.
    /// </summary>
    private static Vector2 Centre(RadarSystem r) => r.inposition + new Vector2(r.Size / 2f, r.Size / 2f);

    /// <summary>
    /// A scale of 2 halves both numbers: 50 east becomes 25 pixels and the 20 wide blip is drawn 10
    /// wide. The enemy's height of 30 must not shift it.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f, 20f)]
    [InlineData(2f, 25f, 10f)]
    public void AnObjectFiftyEast_IsDrawnFiftyOverTheScaleRightOfTheCentre_AtItsSizeOverTheScale(
        float scale, float pixelsRight, float drawnSize)
    {
        (Arena arena, RadarSystem radar, _) = Start(r => r.Scale = scale, new Vector3(50f, 30f, 0f));

        arena.Frames(1);

        GuiCommand drawn = Assert.Single(GuiDrawn.With(arena, blip));
        Assert.Equal(Centre(radar) + new Vector2(pixelsRight, 0f), GuiDrawn.Centre(drawn));
        Assert.Equal(drawnSize, drawn.Rect.Z);
    }

    [Fact]
    public void NorthIsUpTheScreen_HeightsAreIgnored()
    {
        (Arena arena, RadarSystem radar, SceneObject player) = Start(_ => { });
        arena.Frames(1);

        // 40 north becomes 40 less in y, as screen y grows downward, and the 500 of height drops
        // out.
        Vector2 p = radar.ConvertToNavPosition(player.Position + new Vector3(0f, 500f, 40f));

        Assert.Equal(Centre(radar) + new Vector2(0f, -40f), p);
    }

    /// <summary>
    /// The range includes its limit, since 100 is drawn and 100.01 is not, but the rim does not:
    /// 189 + 10 = 199 fits, while 190 + 10 = 200 is dropped. The rim rows use a distance of 200 so
    /// that the range cannot decide them.
    /// </summary>
    [Theory]
    // along x at scale 1: the range is Distance × Scale = 100; a blip 20 wide must lie 10 inside the 200 rim
    [InlineData(100f, 100f, 400f, true)]
    [InlineData(100.01f, 100f, 400f, false)]
    [InlineData(189f, 200f, 400f, true)]
    [InlineData(190f, 200f, 400f, false)]
    public void TheRangeAndTheRim_DecideWhichBlipsAreDrawn(float east, float distance, float size, bool drawn)
    {
        (Arena arena, _, _) = Start(r =>
        {
            r.Distance = distance;
            r.Size = size;
        }, new Vector3(east, 0f, 0f));

        arena.Frames(1);

        Assert.Equal(drawn ? 1 : 0, GuiDrawn.With(arena, blip).Count);
    }

    /// <summary>
    /// Offsets are added for the right and bottom anchors too. With the square 400 wide, RightBot
    /// gives 1280 - 400 + 7 = 887 and 720 - 400 + 9 = 329, and the middle anchors give x = 640 -
    /// 200 + 7 = 447.
    /// </summary>
    [Theory]
    [InlineData(Alignment.None, 7f, 9f)]
    [InlineData(Alignment.LeftTop, 7f, 9f)]
    [InlineData(Alignment.RightTop, 887f, 9f)]
    [InlineData(Alignment.LeftBot, 7f, 329f)]
    [InlineData(Alignment.RightBot, 887f, 329f)]
    [InlineData(Alignment.MiddleTop, 447f, 409f)]
    [InlineData(Alignment.MiddleBot, 447f, 329f)]
    public void EveryAnchor_PlacesTheSquare(Alignment alignment, float x, float y)
    {
        (_, RadarSystem radar, _) = Start(r =>
        {
            r.PositionAlignment = alignment;
            r.PositionOffset = new Vector2(7f, 9f);
        });

        // Anchor is given the screen size directly, so this test needs no GUI pass.
        radar.Anchor(new Vector2(1280f, 720f));

        Assert.Equal(new Vector2(x, y), radar.inposition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeadingUp_TurnsTheBlipsAndTheFace_NorthUp_TurnsTheCompass(bool headingUp)
    {
        // the player faces east; an enemy 50 ahead of it
        (Arena arena, RadarSystem radar, SceneObject player) = Start(r => r.MapRotation = headingUp,
            new Vector3(50f, 0f, 0f));
        // A yaw of 90 degrees turns the nose from +z to +x, straight at the enemy.
        player.Frame.Rotation = MathX.FromEuler(0f, 90f, 0f);

        arena.Frames(1);

        Vector2 centre = Centre(radar);
        // Measured from the radar's centre: with the map turning, what lies ahead is up the screen
        // at (0, -50); with north up, the same enemy stays east at (50, 0).
        Vector2 ahead = GuiDrawn.Centre(Assert.Single(GuiDrawn.With(arena, blip))) - centre;
        Assert.Equal(headingUp ? new Vector2(0f, -50f) : new Vector2(50f, 0f), ahead, new Vector2Comparer(1e-3f));
        // the compass's top edge points north on screen: up when heading-up is on, left (west of east) when not
        GuiCommand c = Assert.Single(GuiDrawn.With(arena, compass));
        // Takes the middle of the compass's top edge through its transform. Half of the 30 high
        // picture gives the 15: straight up while the map turns, and a quarter turn to the right,
        // along the player's heading, when north is up.
        Vector2 top = Vector2.Transform(new Vector2(c.Rect.X + c.Rect.Z / 2f, c.Rect.Y), c.Transform) - centre;
        Assert.Equal(headingUp ? new Vector2(0f, -15f) : new Vector2(15f, 0f), top, new Vector2Comparer(1e-3f));
        // the face lies over the blips
        IReadOnlyList<GuiCommand> all = arena.Session.Gui.Commands;
        // A later command covers an earlier one. A missing face would give index -1 and fail as
        // well, since the blip is already known to be there.
        Assert.True(all.ToList().FindIndex(x => x.Texture == face) > all.ToList().FindIndex(x => x.Texture == blip));
    }
}

public class IndicatorTests
{
    private static readonly GuiTexture marker = new("marker", 40, 40);

    /// <summary>
    /// The aircraft stays at the origin with its nose along +z. Unless a test says otherwise, the
    /// camera sits 10 behind it and looks the same way.
    /// </summary>
    private static (Arena Arena, Indicator Hud, SceneObject Aircraft, CameraView Camera) Start(
        Vector3 target, Vector3? cameraAt = null, Quaternion? cameraTurn = null)
    {
        Indicator hud = null!;
        SceneObject aircraft = null!;
        CameraView camera = null!;
        Arena arena = Arena.Start(scene =>
        {
            aircraft = scene.CreateObject("Aircraft");
            hud = aircraft.Add(new Indicator { TargetTag = ["Enemy"], NavTexture = [marker] });
            camera = Arena.Camera(scene, cameraAt ?? new Vector3(0f, 0f, -10f), cameraTurn ?? Quaternion.Identity);
            scene.CreateObject("Enemy", null, "Enemy").Position = target;
        });
        return (arena, hud, aircraft, camera);
    }

    /// <summary>
    /// The limit itself is out. The distance counts from the aircraft, not the camera: the marked
    /// target at 799 is 809 from the camera.
    /// </summary>
    [Theory]
    [InlineData(799f, true)]
    [InlineData(800f, false)]
    public void ATargetStraightAhead_IsMarkedWhenNearerThanTheSeeingDistance(float ahead, bool marked)
    {
        (Arena arena, _, _, _) = Start(new Vector3(0f, 0f, ahead));

        arena.Frames(1);

        List<GuiCommand> drawn = GuiDrawn.With(arena, marker);
        Assert.Equal(marked ? 1 : 0, drawn.Count);
        if (marked)
            Assert.Equal(new Vector2(640f, 360f), GuiDrawn.Centre(drawn[0]), new Vector2Comparer(0.5f));
    }

    /// <summary>
    /// Both points lie 100 from the aircraft, because 70² + 71.41428² and 69² + 72.39475² are each
    /// 10000. The cosine is therefore ahead / 100: 0.70 is marked and 0.69 is not.
    /// </summary>
    [Theory]
    // cosine to the aircraft's nose 0.7 and more is ahead
    [InlineData(70f, 71.41428f, true)]
    [InlineData(69f, 72.39475f, false)]
    public void OnlyTargetsWithinTheNoseCone_AreMarked(float ahead, float across, bool marked)
    {
        // a wide camera far behind, so the camera sees them all
        (Arena arena, _, _, CameraView camera) = Start(new Vector3(across, 0f, ahead), new Vector3(0f, 0f, -400f));
        camera.FieldOfView = 120f;

        arena.Frames(1);

        Assert.Equal(marked ? 1 : 0, GuiDrawn.With(arena, marker).Count);
    }

    [Fact]
    public void ATargetAheadOfTheAircraftButBehindTheCamerasView_IsNotMarked()
    {
        // the camera has flown on past the target, looking the same way as the aircraft
        (Arena arena, _, _, _) = Start(new Vector3(0f, 0f, 100f), new Vector3(0f, 0f, 120f));
        // The target is 20 behind the camera yet on its axis. Perspective division alone would
        // still put such a point at the centre of the screen, so passing the nose cone and
        // distance rules must not be enough.
        arena.Frames(1);
        Assert.Empty(GuiDrawn.With(arena, marker));
    }

    [Fact]
    public void TheModeIsCockpitWhileThePrimaryCockpitCameraIsOn()
    {
        CameraView eye = null!;
        Indicator hud = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject aircraft = scene.CreateObject("Aircraft");
            SceneObject head = scene.CreateObject("Eye", aircraft);
            // The camera starts disabled to show that the indicator finds cockpit cameras among
            // the aircraft's children whether they are on or not.
            eye = head.Add(new CameraView { Enabled = false });
            hud = aircraft.Add(new Indicator());
        });
        arena.Frames(1);
        Assert.Equal([eye], hud.CockpitCamera);
        Assert.Equal(NavMode.Third, hud.Mode);

        // Switched on after the first frame, so the mode has to be worked out again while running
        // and not just at the start.
        eye.Enabled = true;
        arena.Frames(1);
        Assert.Equal(NavMode.Cockpit, hud.Mode);
        Assert.Same(eye, hud.CurrentCamera);
    }

    [Fact]
    public void TheCockpitLadderScrollsAHundredthOfTheHeight_AndBanksWithTheAircraft()
    {
        var ladder = new GuiTexture("ladder", 100, 80);
        var line = new GuiTexture("line", 300, 10);
        ModernIndicator hud = null!;
        SceneObject aircraft = null!;
        CameraView eye = null!;
        Arena arena = Arena.Start(scene =>
        {
            aircraft = scene.CreateObject("Aircraft");
            // The height of 250 drives the ladder's scroll and the 30 degree roll drives the bank.
            aircraft.Frame.SetPose(new Vector3(0f, 250f, 0f), MathX.FromEuler(0f, 0f, 30f));
            eye = scene.CreateObject("Eye", aircraft).Add(new CameraView());
            hud = aircraft.Add(new ModernIndicator { HlineTexture = line, HlineStepTexture = ladder });
        });

        arena.Frames(1);

        GuiCommand rungs = Assert.Single(GuiDrawn.With(arena, ladder));
        // The 100 wide ladder is centred on 640, and its 400 of height, five times the texture's
        // 80, on 360.
        Assert.Equal(new Vector4(590f, 160f, 100f, 400f), rungs.Rect);
        // The second number is the scroll, 250 / 100 = 2.5, and the last is the five repeats of
        // the texture over the drawn height.
        Assert.Equal(new Vector4(1f, 2.5f, 1f, 5f), rungs.TexCoords);
        GuiCommand horizon = Assert.Single(GuiDrawn.With(arena, line));
        // turned 30 degrees about the screen's centre
        Vector2 end = Vector2.Transform(new Vector2(horizon.Rect.X + 300f, 360f), horizon.Transform);
        // The right end of the 300 wide line is 150 from the centre. Turned 30 degrees it moves
        // 129.9 across and 75 down, to about (769.9, 435).
        Vector2 expected = new Vector2(640f, 360f) + 150f * new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f));
        Assert.Equal(expected, end, new Vector2Comparer(0.01f));
        Assert.Contains(arena.Session.Gui.Commands, c => c.Text == "0 km/h");
    }
}

/// <summary>The marks are placed on the picture the host draws, where bodies and the chase camera sit between their
/// last two steps, not where the last step left them.</summary>
public partial class HudMarksOnTheDrawnPoseTests
{
    private const float ahead = 100f;

    private static readonly GuiTexture marker = new("marker", 40, 40);

    /// <summary>Carries its object sideways in every physics step, as the chase camera is moved.</summary>
    private sealed class SideStepper : Component
    {
        public float Speed;

        /// <summary>
        /// Moves by speed times the fixed step and not by frame time, so the camera covers the same
        /// distance in each step and the expected half step can be worked out exactly.
        /// </summary>
        protected override void OnPhysicsStep() => Frame.Position += Vector3.UnitX * (Speed * GameClock.PhysicsStep);
    }

    [Theory]
    // metres a second across the view: the target, the camera
    [InlineData(300f, 0f)]
    [InlineData(0f, 300f)]
    [InlineData(300f, 300f)]
    [InlineData(-250f, 120f)]
    public void AFastTargetsMark_SitsWhereTheTargetIsDrawn_MidwayBetweenSteps(float targetSpeed, float cameraSpeed)
    {
        PhysicsBody target = null!;
        CameraView camera = null!;
        Arena arena = Arena.Start(scene =>
        {
            scene.CreateObject("Aircraft").Add(new Indicator { TargetTag = ["Enemy"], NavTexture = [marker] });
            camera = Arena.Camera(scene, Vector3.Zero, Quaternion.Identity);
            camera.Owner.Add(new SideStepper { Speed = cameraSpeed });
            camera.Owner.Add(new StepInterpolation());
            SceneObject enemy = scene.CreateObject("Enemy", null, "Enemy");
            enemy.Position = new Vector3(0f, 0f, ahead);
            target = enemy.Add(new PhysicsBody { UseGravity = false });
        });
        arena.Frames(1);
        target.Velocity = new Vector3(targetSpeed, 0f, 0f);
        // The target has to cover its last step at full speed, because the expected place is found
        // from speed times half a step.
        arena.Frames(3);

        // one step and half of the next: drawn half a step behind where the last step left things
        arena.Host.Frame(1.5f * GameClock.PhysicsStep);

        // Of the 1.5 steps of time one is used up by physics and half is left over, which makes
        // the blend factor 0.5.
        Assert.Equal(0.5f, arena.Session.Clock.StepAlpha, 3);
        float halfStep = 0.5f * GameClock.PhysicsStep;
        float stepped = target.Owner.Position.X - camera.Owner.Position.X;
        // Only the relative speed counts. At 300 and 300 the two shifts cancel, and at -250 and
        // 120 the offset is corrected by 370 times half a step.
        float drawn = stepped - (targetSpeed - cameraSpeed) * halfStep;
        Vector2 centre = GuiDrawn.Centre(Assert.Single(GuiDrawn.With(arena, marker)));
        Assert.Equal(ScreenX(camera, drawn), centre.X, 0.5f);
        // All motion is sideways, so the mark must keep to the middle row.
        Assert.Equal(360f, centre.Y, 0.5f);
        // and where the step left them is a good way off, for anything that moves
        if (targetSpeed != cameraSpeed)
            Assert.True(MathF.Abs(ScreenX(camera, stepped) - centre.X) > 5f);
        // the rules see the stepped poses again once the pass is over
        Assert.Equal(stepped, target.Owner.Position.X - camera.Owner.Position.X, 3);
    }

    /// <summary>Where a point this far right of the camera and <see cref="ahead"/> in front of it is drawn.</summary>
    private static float ScreenX(CameraView camera, float right)
    {
        // f is the cotangent of half the vertical field of view; dividing by the aspect ratio
        // makes it fit the width. At 90 degrees f is 1, so a point 100 to the right gives 0.5625
        // and lands at x = 1000, while a point straight ahead gives 640.
        float f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        return (right / ahead * f / (1280f / 720f) + 1f) * 0.5f * 1280f;
    }
}

public class EdgeMarkerTests
{
    [Theory]
    // camera at the origin looking north (+z); where the arrow for a point sits and where it points
    [InlineData(0f, 0f, 100f, false, 0f, 0f, 0f)]
    [InlineData(500f, 0f, 100f, true, 1244f, 360f, 90f)]
    // behind, the arrow is on the side to turn to, never down between the pads: straight behind, the right
    [InlineData(0f, 0f, -100f, true, 1244f, 360f, 90f)]
    [InlineData(-50f, 0f, -100f, true, 36f, 360f, -90f)]
    [InlineData(30f, 300f, -100f, true, 748f, 36f, 18.43f)]
    [InlineData(-100f, 0f, 0f, true, 36f, 360f, -90f)]
    [InlineData(0f, 300f, 10f, true, 640f, 36f, 0f)]
    public void AnArrowSitsOnTheEdgeTowardATargetOutOfView(float x, float y, float z, bool shown, float sx, float sy,
                                                            float degrees)
    {
        CameraView camera = null!;
        Arena.Start(scene => camera = Arena.Camera(scene, Vector3.Zero, Quaternion.Identity));

        // Place returns null for a point in view, so the zeros that end the first row are not
        // compared.
        var at = EdgeMarkers.Place(camera, new Vector3(x, y, z), new Vector2(1280f, 720f), 36f, 3000f);

        Assert.Equal(shown, at is not null);
        if (at is { } a)
        {
            Assert.Equal(new Vector2(sx, sy), a.Position, new Vector2Comparer(0.01f));
            Assert.Equal(degrees, a.Degrees, 2);
        }
    }
}

/// <summary>An arrow toward a target the radar shows no blip for says how far it is.</summary>
public class EdgeMarkerDistanceTests
{
    private static readonly GuiTexture arrow = new("arrow", 30, 30);
    private static readonly GuiTexture blip = new("blip", 20, 20);

    [Theory]
    // the radar: 6 m a pixel, 240 pixels across, so blips of 20 show out to (120 - 10) x 6 = 660 m
    [InlineData(-400f, false, null)]
    [InlineData(-650f, false, null)]
    [InlineData(-700f, true, "700 m")]
    [InlineData(-1240f, true, "1.2 km")]
    [InlineData(-2960f, true, "3.0 km")]
    public void AnArrowBeyondTheRadarsReach_CarriesTheDistance(float west, bool labelled, string? text)
    {
        Arena arena = Arena.Start(scene =>
        {
            SceneObject aircraft = scene.CreateObject("Aircraft");
            RadarSystem radar = aircraft.Add(new RadarSystem
            {
                EnemyTag = ["Enemy"], Navtexture = [blip], Size = 240f, Scale = 6f, Distance = 200f,
            });
            aircraft.Add(new EdgeMarkers { TargetTag = ["Enemy"], Arrow = arrow, radar = radar });
            Arena.Camera(scene, Vector3.Zero, Quaternion.Identity);
            // off to the left, out of view
            scene.CreateObject("Enemy", null, "Enemy").Position = new Vector3(west, 0f, 10f);
        });

        arena.Frames(1);

        Assert.Single(GuiDrawn.With(arena, arrow));
        GuiCommand[] labels = [.. arena.Session.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label)];
        Assert.Equal(labelled, labels.Length == 1);
        if (text is not null)
        {
            Assert.Equal(text, labels[0].Text);
            // inside the arrow, toward the middle
            Assert.True(labels[0].Rect.X > 36f + 15f, $"label at {labels[0].Rect}");
        }
    }
}

public class EdgeMarkerTabsTests
{
    // a formation far below, all but in one direction, is one arrow with its number and its nearest's distance;
    // targets in different directions keep arrows of their own, and no two tabs lie on each other
    [Theory]
    [InlineData(false, 1, "\u00d76 \u00b7 1.5 km")]
    [InlineData(true, 6, null)]
    public void FarTargets_ShareAnArrowWhereTheyPointAlike_AndNoTwoTabsLieOnEachOther(bool ring, int arrowsShown,
                                                                                      string? tab)
    {
        var arrow = new GuiTexture("arrow", 30, 30);
        Arena arena = Arena.Start(scene =>
        {
            scene.CreateObject("Aircraft").Add(new EdgeMarkers
            {
                TargetTag = ["Enemy"], Arrow = arrow, radar = scene.CreateObject("Radar").Add(new RadarSystem()),
            });
            Arena.Camera(scene, Vector3.Zero, Quaternion.Identity);
            // or spread in a ring across the view, out of it, each its own way
            for (int i = 0; i < 6; i++)
            {
                float a = (i * 60f + 30f) * MathF.PI / 180f;
                scene.CreateObject("Enemy", null, "Enemy").Position = ring
                    ? new Vector3(MathF.Cos(a) * 1500f, MathF.Sin(a) * 1500f, 10f)
                    : new Vector3(i * 2f, -1500f, 10f + i);
            }
        });

        arena.Frames(1);

        Vector2[] arrows = [.. GuiDrawn.With(arena, arrow).Select(GuiDrawn.Centre)];
        Assert.Equal(arrowsShown, arrows.Length);
        for (int i = 0; i < arrows.Length; i++)
        {
            for (int j = i + 1; j < arrows.Length; j++)
                Assert.True(Vector2.Distance(arrows[i], arrows[j]) >= 29f, $"arrows at {arrows[i]} and {arrows[j]}");
        }
        GuiCommand[] labels = [.. arena.Session.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label)];
        Assert.NotEmpty(labels);
        if (tab is not null)
            Assert.Equal(tab, Assert.Single(labels).Text);
        Vector4[] tabs = [.. labels.Select(c => c.Rect)];
        for (int i = 0; i < tabs.Length; i++)
        {
            for (int j = i + 1; j < tabs.Length; j++)
            {
                bool overlap = tabs[i].X < tabs[j].X + tabs[j].Z && tabs[j].X < tabs[i].X + tabs[i].Z
                    && tabs[i].Y < tabs[j].Y + tabs[j].W && tabs[j].Y < tabs[i].Y + tabs[i].W;
                Assert.False(overlap, $"tabs {tabs[i]} and {tabs[j]} lie on each other");
            }
        }
    }
}

public class EdgeMarkerKeepOutTests
{
    /// <summary>
    /// The gap is 15 past the corner area. On the left edge x stays and y becomes 403 + 15 = 418;
    /// on the top edge y stays and x becomes 264 + 15 = 279. An arrow already outside is left
    /// alone, and an area of zero size moves nothing.
    /// </summary>
    [Theory]
    // an arrow's centre, the corner kept clear (radar and view button: 264 x 403), where the arrow goes
    [InlineData(96f, 218f, 264f, 403f, 96f, 418f)]
    [InlineData(200f, 96f, 264f, 403f, 279f, 96f)]
    [InlineData(96f, 500f, 264f, 403f, 96f, 500f)]
    [InlineData(600f, 96f, 264f, 403f, 600f, 96f)]
    [InlineData(96f, 218f, 0f, 0f, 96f, 218f)]
    public void AnArrowThatWouldSitOnTheRadar_MovesAlongItsEdgeToJustPastIt(float x, float y, float w, float h,
                                                                            float ex, float ey)
    {
        Vector2 at = EdgeMarkers.OutOfTopLeft(new Vector2(x, y), new Vector2(w, h), 15f);

        Assert.Equal(new Vector2(ex, ey), at);
    }

    [Fact]
    public void TheGuiPassKeepsTheArrowsOutOfTheCorner()
    {
        var arrow = new GuiTexture("arrow", 30, 30);
        Arena arena = Arena.Start(scene =>
        {
            scene.CreateObject("Aircraft").Add(new EdgeMarkers
            {
                TargetTag = ["Enemy"], Arrow = arrow, Margin = 96f, TopLeftKeepOut = new Vector2(264f, 403f),
            });
            Arena.Camera(scene, Vector3.Zero, Quaternion.Identity);
            // well up and to the left, out of view: its arrow would sit on the left edge in the corner
            scene.CreateObject("Enemy", null, "Enemy").Position = new Vector3(-500f, 150f, 20f);
        });

        arena.Frames(1);

        Vector2 drawn = GuiDrawn.Centre(Assert.Single(GuiDrawn.With(arena, arrow)));
        // The arrow slides down the left edge, so x must still equal the margin of 96.
        Assert.Equal(96f, drawn.X, 0.5f);
        // The 15 is half of the 30 high arrow, so its upper side clears the corner area; the 0.5
        // is tolerance.
        Assert.True(drawn.Y >= 403f + 15f - 0.5f, $"arrow at {drawn}");
    }
}

/// <summary>Every HUD mark steps aside while a panel is up, by the same rule as the crosshair.</summary>
public class HudMarksUnderPanelTests
{
    /// <summary>
    /// The flag guienable is true while a panel is up, so true has to hide the marks.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RadarMarkersAndArrows_AreDrawnOnlyWhileNoPanelIsUp(bool panelUp)
    {
        var blip = new GuiTexture("blip", 20, 20);
        var face = new GuiTexture("face", 64, 64);
        var marker = new GuiTexture("marker", 40, 40);
        var arrow = new GuiTexture("arrow", 30, 30);
        Arena arena = Arena.Start(scene =>
        {
            SceneObject aircraft = scene.CreateObject("Aircraft");
            aircraft.Add(new Indicator { TargetTag = ["Enemy"], NavTexture = [marker] });
            aircraft.Add(new RadarSystem { EnemyTag = ["Enemy"], Navtexture = [blip], NavBG = face });
            aircraft.Add(new EdgeMarkers { TargetTag = ["Enemy"], Arrow = arrow });
            Arena.Camera(scene, new Vector3(0f, 0f, -10f), Quaternion.Identity);
            // Two enemies are needed: this one is in view and gets the marker, while the next is
            // behind the camera and gets the edge arrow. With either missing, the row without a
            // panel would fail.
            scene.CreateObject("Enemy", null, "Enemy").Position = new Vector3(0f, 0f, 50f);
            scene.CreateObject("Enemy", null, "Enemy").Position = new Vector3(0f, 0f, -60f);
        }, manager: m => m.GetComponent<Zembrak.Game.Level.GameManagerGP>()!.guienable = panelUp);

        arena.Frames(1);

        foreach (GuiTexture mark in new[] { blip, face, marker, arrow })
            Assert.Equal(!panelUp, GuiDrawn.With(arena, mark).Count > 0);
    }
}

/// <summary>
/// Treats vectors as equal when the distance between them, not each component's difference, is
/// within the tolerance, limit included.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that count as equal may differ in their bits, so one constant hash is what keeps
    /// hashes consistent with Equals.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}
