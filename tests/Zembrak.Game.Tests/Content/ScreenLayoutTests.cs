/*
 * Runs the game and the tutorial headless at several window sizes and compares the rectangles of
 * what is drawn. Buttons, panels and cards are UI elements, whose boxes are current only after
 * Ui.Layout; the radar and the edge arrows are commands of the last GUI pass, so a frame must have
 * run before they are looked up. A test therefore sets the size, begins play, steps a frame, lays
 * out, and then measures with Box, RadarBox or the commands themselves. AssertOnScreen and
 * AssertApart hold the shared checks.
 */
using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Tests.Tutorial;
using Zembrak.Platform.Device;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Content;

/// <summary>The play screen laid out on windows of three shapes: everything on screen, nothing on top of another.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// The size is set before the caller begins play or steps a frame, so the frames that the
    /// caller measures are drawn for this window.
    /// </summary>
    private static GameplayRun AtSize(int width, int height)
    {
        GameplayRun run = GameplayRun.Start(7);
        ((HeadlessDevice)run.Session.Device).ScreenSize = new Vector2(width, height);
        return run;
    }

    /// <summary>
    /// Turns a centre and a size into two corners: centre (100, 50) and size (40, 20) give (80, 40)
    /// to (120, 60).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(UiElement e) =>
        (e.ScreenCenter - e.ScreenSize * 0.5f, e.ScreenCenter + e.ScreenSize * 0.5f);

    /// <summary>
    /// A missing object and an object without a UiElement both throw with the name, so a renamed
    /// part fails the test instead of dropping out of it.
    /// </summary>
    private static UiElement Element(Scene scene, string name) =>
        scene.FindObject(name)?.GetComponent<UiElement>() ?? throw new InvalidOperationException($"no {name}");

    /// <summary>
    /// Lays the scene out first, then walks the draw list, so callers need no layout of their own.
    /// Half a pixel of slack absorbs rounding: on a window 1280 wide a right edge at 1280.4 passes
    /// and one at 1281 fails.
    /// </summary>
    private static void AssertOnScreen(GameplayRun run, Vector2 screen)
    {
        run.Session.Ui.Layout(run.Scene);
        foreach (UiElement e in run.Session.Ui.DrawList)
        {
            // Canvases are containers, and an element faded below 0.01 cannot be seen, so neither
            // can look cut off.
            if (e is UiCanvas || e.ResolvedAlpha < 0.01f)
                continue;
            (Vector2 min, Vector2 max) = Box(e);
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= screen.X + 0.5f && max.Y <= screen.Y + 0.5f,
                $"{e.Owner.Name} is cut off at {screen.X}x{screen.Y}: {min} to {max}");
        }
    }

    /// <summary>
    /// A panel counts as a disc when it is square and its corner radius reaches half its side, as
    /// with 100 by 100 and a radius of 50. Anything else is compared by its box.
    /// </summary>
    private static bool Round(UiElement e) =>
        e is UiPanel p && p.Size.X == p.Size.Y && p.CornerRadius >= p.Size.X * 0.5f;

    /// <summary>
    /// Two discs are measured by the distance between centres less both radii, because their boxes
    /// may cross at the corners while the discs stay apart. With diameters 100 and 60 and centres
    /// 64 px apart on both axes, the distance is about 90.5 and the gap about 10.5, though the
    /// boxes overlap. Any other pair is compared box against box.
    /// </summary>
    private static void AssertApart(UiElement a, UiElement b)
    {
        if (Round(a) && Round(b))
        {
            // the pads and the fire buttons are discs
            float gap = Vector2.Distance(a.ScreenCenter, b.ScreenCenter) - (a.ScreenSize.X + b.ScreenSize.X) * 0.5f;
            Assert.True(gap >= 0f, $"{a.Owner.Name} and {b.Owner.Name} overlap by {-gap:F1} px");
            return;
        }
        (Vector2 aMin, Vector2 aMax) = Box(a);
        (Vector2 bMin, Vector2 bMax) = Box(b);
        // The comparisons are strict, so boxes that only share an edge count as apart.
        bool overlap = aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
        Assert.False(overlap, $"{a.Owner.Name} ({aMin} to {aMax}) lies over {b.Owner.Name} ({bMin} to {bMax})");
    }

    [Theory]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1680, 720)]
    public void PlayScreen_IsWholeOnScreen_AndItsPartsKeepApart(int width, int height)
    {
        GameplayRun run = AtSize(width, height);
        run.Begin();
        run.Host.Frame();
        // the turn-back warning too, as it shows in flight
        run.Manager.Player.GetComponent<BattleAreaGuard>()!.warning.SetActive(true);

        // No frame runs after the warning is switched on, so the guard has no update in which to
        // change it. The layout done in here is also the one that the box checks below rely on.
        AssertOnScreen(run, new Vector2(width, height));
        Scene s = run.Scene;
        string[] parts =
        [
            "Top bar", "PauseButton", "Flight readout", "Turn back", GameplayFlight.YokeName, GameplayFlight.StickName,
            .. GameplayFlight.FireButtonNames,
        ];
        // Starting at i + 1 checks each pair once and never sets a part against itself.
        for (int i = 0; i < parts.Length; i++)
        {
            for (int j = i + 1; j < parts.Length; j++)
                AssertApart(Element(s, parts[i]), Element(s, parts[j]));
        }
        // and the radar, as the last frame drew it, on none of them
        (Vector2 rMin, Vector2 rMax) = RadarBox(run);
        foreach (string name in parts)
        {
            (Vector2 min, Vector2 max) = Box(Element(s, name));
            bool overlap = rMin.X < max.X && min.X < rMax.X && rMin.Y < max.Y && min.Y < rMax.Y;
            Assert.False(overlap, $"the radar ({rMin} to {rMax}) lies over {name} ({min} to {max}) at {width}x{height}");
        }
    }

    /// <summary>The radar as the last GUI pass drew it: its face's rectangle through the pass's transform.</summary>
    private static (Vector2 Min, Vector2 Max) RadarBox(GameplayRun run)
    {
        // Single fails the test when the radar was not drawn in the last pass, or was drawn twice.
        // The rectangle holds x, y, width and height, so the second corner is x + Z, y + W. Taking
        // the minimum and maximum afterwards keeps the corners in order even if the transform
        // flips an axis.
        GuiCommand bg = run.Session.Gui.Commands.Single(c => c.Texture == HudTextures.RadarBackground);
        Vector2 a = Vector2.Transform(new Vector2(bg.Rect.X, bg.Rect.Y), bg.Transform);
        Vector2 b = Vector2.Transform(new Vector2(bg.Rect.X + bg.Rect.Z, bg.Rect.Y + bg.Rect.W), bg.Transform);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public void TheTurnBackWarning_LiesUnderThePausePanel_AndGoesWithThePlayControls()
    {
        GameplayRun run = AtSize(1280, 720);
        run.Begin();
        run.Host.Frame();
        SceneObject warning = run.Manager.Player.GetComponent<BattleAreaGuard>()!.warning;
        run.Host.Click(run.PauseButton);
        // as it shows when the car is paused out of bounds
        warning.SetActive(true);
        // Refreshes the draw list without stepping a frame, so the warning stays as it was just
        // set.
        run.Session.Ui.Layout(run.Scene);

        // A later place in the draw list means drawn on top. IndexOf gives -1 for an element that
        // is not drawn, so the check below also fails when either of the two is missing.
        List<UiElement> drawn = run.Session.Ui.DrawList.ToList();
        int under = drawn.IndexOf(warning.GetComponent<UiElement>()!);
        int over = drawn.IndexOf(run.Manager.GamePausedPanel.GetComponent<UiElement>()!);
        Assert.True(under >= 0 && over > under, $"warning drawn at {under}, pause panel at {over}");

        // the completion hides the play controls, and the warning with them
        run.Manager.canvasbtns.SetActive(false);
        // The warning's own switch is still on here, so this passes only because something above
        // it in the tree went off with canvasbtns.
        Assert.False(warning.ActiveInHierarchy);
    }

    [Fact]
    public void TheTurnBackWarning_KeepsClearOfTheTutorialsCards()
    {
        TutorialRun run = TutorialRun.Start();
        run.Begin();
        run.Host.Frame();
        GameManagerDemo gm = run.Manager;
        SceneObject warning = gm.Player.GetComponent<BattleAreaGuard>()!.warning;
        warning.SetActive(true);

        // The cards are shown one at a time and laid out anew, since a box is stale until the next
        // layout. Each is switched off again so that it does not affect the next.
        foreach (SceneObject step in new[] { gm.yolkk, gm.Joystickk, gm.mapshow, gm.Fires })
        {
            step.SetActive(true);
            run.Session.Ui.Layout(run.Scene);
            AssertApart(warning.GetComponent<UiElement>()!, step.GetComponentInChildren<UiPanel>()!);
            step.SetActive(false);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 700)]
    [InlineData(1680, 720)]
    public void DuringTheFiringStep_NoRaiderLiesUnderTheCard_AndTheMapAndRadarNeverShowTogether(int width, int height)
    {
        TutorialRun run = TutorialRun.Start();
        run.Device.ScreenSize = new Vector2(width, height);
        run.Begin();
        run.SkipToTheMap();
        run.Click(run.GotIt(run.Manager.mapshow));
        GameManagerDemo gm = run.Manager;
        // Closing the map's card must have led to the firing step, or the loop below would measure
        // the wrong card.
        Assert.True(gm.Fires.ActiveSelf);
        SceneObject[] raiders = [gm.Tutorialcar1, gm.Tutorialcar2, gm.Tutorialcar3, gm.Tutorialcar4, gm.Tutorialcar5];

        // The raiders and the camera may move, so the check is repeated on each of 180 frames with
        // the card, the view and the points read afresh.
        for (int frame = 0; frame < 180; frame++)
        {
            run.Host.Frame();
            run.Session.Ui.Layout(run.Scene);
            (Vector2 min, Vector2 max) = Box(gm.Fires.GetComponentInChildren<UiPanel>()!);
            CameraView camera = CameraView.Current(run.Scene)!;
            foreach (SceneObject raider in raiders)
            {
                // A raider with no screen point is skipped. Only the point of its position is
                // tested, not its outline.
                if (camera.WorldToScreen(raider.Position, new Vector2(width, height)) is not { } p)
                    continue;
                bool under = p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y;
                Assert.False(under, $"{raider.Name} at {p} lies under the card ({min} to {max}) at {width}x{height}");
            }
        }

        // the map's window and the radar: one map at a time
        static bool RadarDrawn(TutorialRun r) => r.Session.Gui.Commands.Any(c => c.Texture == HudTextures.RadarBackground);
        // The state before the map opens is kept rather than assumed, because closing the map must
        // bring back exactly that state. RadarDrawn reads the last pass, so frames have to run
        // after each click before it is asked again.
        bool radarBefore = RadarDrawn(run);
        run.Host.Click(run.Manager.mapbutton.GetComponent<UiButton>()!);
        run.Host.Frames(2);
        SceneObject map = run.Scene.FindObject("Map")!;
        Assert.True(map.ActiveInHierarchy);
        Assert.False(RadarDrawn(run), "the radar is drawn under the open map");
        run.Host.Click(run.Manager.mapbutton.GetComponent<UiButton>()!);
        run.Host.Frames(2);
        Assert.False(map.ActiveInHierarchy);
        Assert.Equal(radarBefore, RadarDrawn(run));
    }

    [Theory]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1680, 720)]
    public void Radar_ScalesWithTheCanvas_AndKeepsClearOfItsButtons(int width, int height)
    {
        GameplayRun run = AtSize(width, height);
        run.Begin();
        run.Host.Frame();
        run.Session.Ui.Layout(run.Scene);

        // the radar as drawn: its background's rectangle through the pass's transform
        GuiCommand bg = run.Session.Gui.Commands.Single(c => c.Texture == HudTextures.RadarBackground);
        Vector2 a = Vector2.Transform(new Vector2(bg.Rect.X, bg.Rect.Y), bg.Transform);
        Vector2 b = Vector2.Transform(new Vector2(bg.Rect.X + bg.Rect.Z, bg.Rect.Y + bg.Rect.W), bg.Transform);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        // Unlike AssertOnScreen, this allows no slack.
        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"radar cut off: {min} to {max}");

        foreach (string name in new[] { "Top bar", "PauseButton", "ChangeViewButton", "Flight readout" })
        {
            (Vector2 eMin, Vector2 eMax) = Box(Element(run.Scene, name));
            bool overlap = min.X < eMax.X && eMin.X < max.X && min.Y < eMax.Y && eMin.Y < max.Y;
            Assert.False(overlap, $"radar ({min} to {max}) lies over {name} ({eMin} to {eMax}) at {width}x{height}");
        }
        // as big beside the buttons as on the reference screen
        float fit = UiSystem.ScaleFor(new Vector2(width, height));
        // The radar is 240 px wide at a canvas scale of 1, so a scale of 0.75 expects 180 px, give
        // or take half a pixel.
        Assert.Equal(240f * fit, max.X - min.X, 0.5f);
    }

    [Theory]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1680, 720)]
    public void EdgeArrows_KeepOffTheControls_AllRoundTheScreen(int width, int height)
    {
        GameplayRun run = AtSize(width, height);
        run.Begin();
        run.Host.Frame();
        // the turn-back warning held up, as out of bounds
        BattleAreaGuard guard = run.Manager.Player.GetComponent<BattleAreaGuard>()!;
        // A frame runs further down, so the guard is disabled first; otherwise it could change the
        // warning that is held up here.
        guard.Enabled = false;
        guard.warning.SetActive(true);
        CameraView camera = CameraView.Current(run.Scene)!;
        // an arrow each, not one for a bunch: this is about where arrows go
        run.Manager.Player.GetComponent<EdgeMarkers>()!.MergeSpacing = 0f;
        // targets all round the view, a little behind, so every one gets an arrow on some edge
        for (int a = 0; a < 360; a += 10)
        {
            // The 36 targets stand 10 degrees apart: 0 lies to the camera's right and 90 above it.
            // At 600 across and 100 back, each is about 9.5 degrees behind the camera's side
            // plane, so none is in view.
            float r = a * MathF.PI / 180f;
            Vector3 across = camera.Frame.Right * MathF.Cos(r) + camera.Frame.Up * MathF.Sin(r);
            run.Scene.CreateObject("Enemy", null, GameplayScene.EnemyTag).Position =
                camera.Frame.Position + across * 600f - camera.Frame.Forward * 100f;
        }
        // The frame draws the arrows for the new targets, and the layout then brings the controls'
        // boxes up to date.
        run.Host.Frame();
        run.Session.Ui.Layout(run.Scene);

        GuiCommand[] arrows = [.. run.Session.Gui.Commands.Where(c => c.Texture == HudTextures.EdgeArrow)];
        // Up to six of the 36 arrows may be missing. The floor also keeps the loops below from
        // passing on an empty list.
        Assert.True(arrows.Length >= 30, $"only {arrows.Length} arrows");
        string[] controls =
        [
            "Flight readout", "Turn back", "ChangeViewButton", "PauseButton", GameplayFlight.YokeName,
            GameplayFlight.StickName, .. GameplayFlight.FireButtonNames,
        ];
        (Vector2 Min, Vector2 Max) radar = RadarBox(run);
        (Vector2 Min, Vector2 Max) topBar = Box(Element(run.Scene, "Top bar"));
        // round the whole edge, and a bunch that a control pushes aside lines up beside it instead of piling up
        Vector2[] centres = [.. arrows.Select(a => Vector2.Transform(new Vector2(a.Rect.X + a.Rect.Z / 2f,
            a.Rect.Y + a.Rect.W / 2f), a.Transform))];
        // At 1280x720 the bands are x below 256, x above 1024, y below 180 and y above 540. An
        // arrow in a corner counts in two of them.
        int left = centres.Count(c => c.X < width * 0.2f), right = centres.Count(c => c.X > width * 0.8f);
        int top = centres.Count(c => c.Y < height * 0.25f), bottom = centres.Count(c => c.Y > height * 0.75f);
        Assert.True(left >= 5 && right >= 5 && top >= 5 && bottom >= 5,
            $"arrows left {left}, right {right}, top {top}, bottom {bottom} of {arrows.Length} at {width}x{height}");
        // The first arrow's longer side serves for all of them, less one pixel so that arrows that
        // just touch pass. Two arrows collide only when they are closer than this on both axes.
        float size = MathF.Max(arrows[0].Rect.Z, arrows[0].Rect.W) - 1f;
        for (int i = 0; i < centres.Length; i++)
        {
            for (int j = i + 1; j < centres.Length; j++)
            {
                Vector2 d = Vector2.Abs(centres[i] - centres[j]);
                Assert.False(d.X < size && d.Y < size,
                    $"arrows at {centres[i]} and {centres[j]} lie on each other at {width}x{height}");
            }
        }
        foreach (GuiCommand arrow in arrows)
        {
            Vector2 centre = Vector2.Transform(new Vector2(arrow.Rect.X + arrow.Rect.Z / 2f,
                arrow.Rect.Y + arrow.Rect.W / 2f), arrow.Transform);
            // Half the longer side, less half a pixel, gives a square that does not depend on
            // which way the arrow points: 32 by 20 gives 15.5.
            var half = new Vector2(MathF.Max(arrow.Rect.Z, arrow.Rect.W) / 2f - 0.5f);
            Assert.True(centre.X - half.X >= -0.5f && centre.Y - half.Y >= -0.5f && centre.X + half.X <= width + 0.5f
                && centre.Y + half.Y <= height + 0.5f, $"an arrow at {centre} is cut off at {width}x{height}");
            // The radar and the top bar join the named controls as boxes measured beforehand, so
            // one overlap test serves all of them.
            foreach ((string name, (Vector2 min, Vector2 max)) in controls.Select(n => (n, Box(Element(run.Scene, n))))
                         .Append(("the radar", radar)).Append(("Top bar", topBar)))
            {
                bool overlap = centre.X - half.X < max.X && min.X < centre.X + half.X && centre.Y - half.Y < max.Y
                    && min.Y < centre.Y + half.Y;
                Assert.False(overlap, $"an arrow at {centre} lies on {name} ({min} to {max}) at {width}x{height}");
            }
        }
    }

    [Theory]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1680, 720)]
    public void BriefingAndPausePanel_AreWholeOnScreen(int width, int height)
    {
        GameplayRun run = AtSize(width, height);
        UiButton start = run.Button(run.Manager.StartPanel, "StartButton");
        // Waits at most 1800 frames for the briefing's button to show, so a briefing that never
        // opens fails here rather than hanging.
        Assert.True(run.Host.RunUntil(() => start.Owner.ActiveInHierarchy, 60 * 30));
        AssertOnScreen(run, new Vector2(width, height));

        // The order matters: the briefing's button, then StartBtn, and only then the pause button.
        run.Host.Click(start);
        run.Host.Click(run.Manager.StartBtn.GetComponent<UiButton>()!);
        run.Host.Click(run.PauseButton);
        run.Host.RunSeconds(1f);
        // Without this the layout check could pass simply because the pause panel never opened.
        Assert.True(run.Manager.GamePausedPanel.ActiveSelf);
        AssertOnScreen(run, new Vector2(width, height));
    }
}
