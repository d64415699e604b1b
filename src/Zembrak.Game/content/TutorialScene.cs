using System.Numerics;
using Zembrak.Game.Frontend;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>
/// Builds the tutorial scene "Demo", level 1: the gameplay scene's valley, car and play screen, with the tutorial's
/// controller, five practice raiders that appear at the map step, and the cards that teach the controls one at a
/// time.
/// </summary>
public static class TutorialScene
{
    public const string MapButtonName = "mapbutton";
    public const string GotItName = "GotitBtn";

    /// <summary>The practice raiders appear well ahead of the start and above the towers, and fly about there.</summary>
    public const float TargetHeight = 95f;

    private static readonly Vector3[] targetPlaces =
    [
        new(0f, 0f, 700f),
        new(-170f, 15f, 900f),
        new(180f, 5f, 1050f),
        new(-110f, 30f, 1300f),
        new(140f, 20f, 1500f),
    ];

    private static readonly Vector2 cardSize = new(680f, 190f);

    public static void Build(Scene scene, LevelTable table, Terrain terrain)
    {
        LevelData level = table[GameManagerDemo.TutorialLevel];

        SceneObject managerObject = scene.CreateObject("GameManager", null, GameManagerDemo.Tag);
        GameManagerDemo gm = managerObject.Add(new GameManagerDemo());

        SceneObject ground = GameplayScene.BuildWorld(scene, terrain);
        GameplayScene.BuildPlayer(scene, gm);
        GameplayScene.BuildStartingPositions(scene, table, gm);
        SceneObject[] targets = BuildLesson(scene, gm);
        GameplayScene.BuildAudio(scene, gm);
        GameplayScene.BuildCamera(scene, gm.Player);
        GameplayScene.PlayScreen screen = GameplayScene.BuildScreen(scene, gm, level);
        GameplayViews.BuildHud(scene, gm);
        GameplayScene.FillLevelTables(table, gm);
        // the car's flight model, controls and weapons are the gameplay scene's; only the car is armed here, since
        // the practice raiders are armed above with the tutorial's health
        GameplayFlight.Flyable flyable = GameplayFlight.Build(scene, gm, terrain, ground);
        GameplayWeapons.Build(scene, gm, flyable.FireButtons[0], armLevels: false);
        gm.planecontrolscript = flyable.Car;
        gm.Tutorialcar1 = targets[0];
        gm.Tutorialcar2 = targets[1];
        gm.Tutorialcar3 = targets[2];
        gm.Tutorialcar4 = targets[3];
        gm.Tutorialcar5 = targets[4];
        BuildGuidance(scene, gm, targets, flyable);
        GameplayPanels.BuildTutorial(scene, gm, table, screen);
    }

    // ---- the level -----------------------------------------------------------------------------------------------

    /// <summary>The level's content: five practice raiders, hidden until the map step shows them.</summary>
    private static SceneObject[] BuildLesson(Scene scene, GameManagerDemo gm)
    {
        SceneObject root = scene.CreateObject("Levels");
        SceneObject content = scene.CreateObject("Level 1", root);
        content.SetActive(false);
        gm.Levels = [content];

        var targets = new SceneObject[targetPlaces.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            Vector3 p = targetPlaces[i];
            p.Y += Terrain.HeightAt(p.X, p.Z) + TargetHeight;
            SceneObject raider = Models.EnemyPlane(scene, content, $"Tutorialcar{i + 1}", GameplayScene.EnemyTag);
            // nose to nose with the car coming up the road, broadside enough to show their wings
            raider.Frame.SetPose(p, MathX.FromEuler(0f, 180f + 25f * (i - 2), 0f));
            EnemyForces.FlyPracticeRaider(raider,
                new DamageManagerDemo { Effect = Effects.Wreck, Cam = Effects.WreckCamera, HP = 100 });
            raider.SetActive(false);
            targets[i] = raider;
        }
        return targets;
    }

    // ---- the guidance --------------------------------------------------------------------------------------------

    /// <summary>
    /// The step cards, hints and map sit on a canvas of their own beneath the play screen's, so that the pause and
    /// end panels always cover them. The two cards that freeze the game lie above it instead, over the pause
    /// button: while time stands still for them nothing else may start or stop it.
    /// </summary>
    private static void BuildGuidance(Scene scene, GameManagerDemo gm, SceneObject[] targets,
                                      GameplayFlight.Flyable flyable)
    {
        SceneObject canvas = UiKit.Canvas(scene, "Tutorial canvas", sortOrder: -1).Owner;
        SceneObject cover = UiKit.Canvas(scene, "Tutorial cover", sortOrder: 1).Owner;
        gm.yolkbutton = flyable.Yoke.Owner;
        gm.joystickbutton = flyable.Stick.Owner;
        gm.fire1button = flyable.FireButtons[0].Owner;
        gm.fire2button = flyable.FireButtons[1].Owner;
        gm.fire3button = flyable.FireButtons[2].Owner;

        gm.mstart = Introduction(scene, cover, gm, out UiButton go);

        gm.yolkk = Step(scene, canvas, "yolkk", "1  DRIVE",
            "Hold W (or Up) to speed up and steer with A and D, or drag the yoke at the bottom left. " +
            "Reach a speed of 50.", out SceneObject steeringCard);
        Gauge(scene, steeringCard, GameManagerDemo.SteeringSpeed).speedOf = gm.planecontrolscript;
        (gm.yolk_animator, gm.yolkbackbtn) = Hint(scene, gm.yolkk, "yolkbackbtn", left: true, gm.func_stopyolk);

        gm.Joystickk = Step(scene, canvas, "Joystickk", "2  TAKE OFF",
            "Hold F to lift the nose and climb (R dips it), Q and E bank; or drag the stick at the bottom " +
            "right. Climb higher than 50 m.", out SceneObject climbingCard);
        Gauge(scene, climbingCard, GameManagerDemo.ClimbingHeight).heightOf = gm.Player;
        (gm.js_animator, gm.jsbackbtn) = Hint(scene, gm.Joystickk, "jsbackbtn", left: false, gm.func_stopjs);

        gm.mapshow = Step(scene, canvas, "mapshow", "3  THE MAP",
            "Five raiders have appeared. Click MAP at the top right to see where they are, then click GOT IT " +
            "(or press Enter).", out SceneObject mapCard);
        UiButton mapGotIt = GotIt(scene, mapCard, new Vector2(0f, -62f), gm);
        mapGotIt.Size = new Vector2(180f, 48f);

        gm.Fires = Step(scene, canvas, "Fires", "4  FIRE",
            "Turn towards a raider. Space fires a missile, J the guns, K the cannon, or use the buttons " +
            "on the right. Shoot one down.", out _);

        gm.noenememieskill = Closing(scene, cover, gm, out UiButton closingGotIt);
        gm.mapbutton = BuildMap(scene, canvas, gm, targets);

        scene.CreateObject("Tutorial keys").Add(new ButtonShortcut
        {
            key = GameKey.Confirm,
            buttons = [go, mapGotIt, closingGotIt],
            covers = [gm.GamePausedPanel, gm.GameCompletePanel, gm.GameFailPanel, gm.LoadingPanel],
        });
        // the pause key stays off while a card waits, frozen, for its button
        if (scene.FindComponent<PauseShortcut>() is { } pauseKey)
            pauseKey.covers = [.. pauseKey.covers, gm.mstart, gm.noenememieskill];
    }

    /// <summary>The card that opens the tutorial while time stands still; its button hands over the controls.</summary>
    private static SceneObject Introduction(Scene scene, SceneObject canvas, GameManagerDemo gm, out UiButton go)
    {
        SceneObject panel = UiKit.Backdrop(scene, canvas, "mstart").Owner;
        SceneObject card = UiKit.Card(scene, panel, new Vector2(760f, 400f)).Owner;
        UiKit.Text(scene, card, "Title", "TRAINING FLIGHT", new Vector2(0f, 140f), 700f, UiKit.TitleSize,
            Palette.Title);
        Body(scene, card, "Your car drives, flies and fights. This flight shows you the controls one at a time: " +
            "do what each card asks and the next one follows.", new Vector2(0f, 30f), 680f, 100f);
        go = UiKit.Button(scene, card, "GoButton", "LET'S GO", Sprites.Play, new Vector2(0f, -110f),
            new Vector2(300f, 84f), Palette.Primary, gm.FirstStart);
        UiKit.Text(scene, card, "Key", "or press Enter", new Vector2(0f, -172f), 400f, 22f, Palette.Muted);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The closing card: the controller freezes time behind it and its button completes the level.</summary>
    private static SceneObject Closing(Scene scene, SceneObject canvas, GameManagerDemo gm, out UiButton gotIt)
    {
        SceneObject panel = UiKit.Backdrop(scene, canvas, "noenememieskill").Owner;
        SceneObject card = UiKit.Card(scene, panel, new Vector2(700f, 340f)).Owner;
        UiKit.Text(scene, card, "Title", "WELL DONE, PILOT", new Vector2(0f, 110f), 660f, UiKit.TitleSize,
            Palette.Title);
        Body(scene, card, "You can drive, fly and fight. The raiders are waiting for you in the levels ahead.",
            new Vector2(0f, 20f), 620f, 80f);
        gotIt = GotIt(scene, card, new Vector2(0f, -100f), gm);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>An instruction card at the top of the screen, inside a group that also carries the step's hint.
    /// </summary>
    private static SceneObject Step(Scene scene, SceneObject canvas, string name, string title, string text,
                                    out SceneObject card)
    {
        // no widget of its own: its children are placed on the whole screen
        SceneObject step = UiKit.Group(scene, canvas, name, active: false);
        UiPanel panel = UiKit.Card(scene, step, cardSize);
        panel.Anchor = new Vector2(0f, 0.5f);
        panel.Position = new Vector2(0f, -100f - cardSize.Y * 0.5f);
        card = panel.Owner;
        UiKit.Text(scene, card, "Title", title, new Vector2(0f, 68f), cardSize.X - 40f, 30f, Palette.Title);
        Body(scene, card, text, new Vector2(0f, 6f), cardSize.X - 40f, 80f);
        return step;
    }

    private static UiText Body(Scene scene, SceneObject card, string text, Vector2 position, float width,
                               float height)
    {
        UiText body = UiKit.Text(scene, card, "Text", text, position, width, 24f, Palette.Text);
        body.Size = new Vector2(width, height);
        return body;
    }

    private static TutorialGauge Gauge(Scene scene, SceneObject card, float goal)
    {
        UiText label = UiKit.Text(scene, card, "Gauge", "", new Vector2(0f, -70f), 400f, 24f, Palette.Health);
        return card.Add(new TutorialGauge { label = label, goal = goal });
    }

    private static UiButton GotIt(Scene scene, SceneObject card, Vector2 position, GameManagerDemo gm) =>
        UiKit.Button(scene, card, GotItName, "GOT IT", null, position, new Vector2(200f, 56f), Palette.Go,
            gm.GotitBtn);

    /// <summary>
    /// A ring that pulses around a control, with a small button that puts the hint away. The ring sits beneath the
    /// control, where the play screen puts it, so it frames the control without covering it.
    /// </summary>
    private static (AnimationController Animator, SceneObject Hint) Hint(Scene scene, SceneObject step, string name,
                                                                         bool left, Action putAway)
    {
        SceneObject hint = UiKit.Group(scene, step, name);
        var corner = new Vector2(left ? -0.5f : 0.5f, -0.5f);
        var centre = new Vector2(left ? 170f : -170f, 170f);

        SceneObject ringObject = scene.CreateObject("Ring", hint);
        UiImage ring = ringObject.Add(new UiImage
        {
            Sprite = Sprites.Ring, Color = Palette.Title with { A = 190 }, Size = new Vector2(280f, 280f),
            BlocksPointer = false,
            Anchor = corner,
        });
        ring.Position = centre;
        AnimationController animator = ringObject.Add(new AnimationController());
        var at = new Vector3(centre, 0f);
        animator.AddMotion(new PartMotion
        {
            Part = ringObject.Frame, Parameter = HintPulse.PulseParameter, OffPosition = at, OnPosition = at,
            OnScale = new Vector3(1.12f, 1.12f, 1f), Duration = 0.5f,
        });
        ringObject.Add(new HintPulse { animator = animator });

        UiButton close = UiKit.Button(scene, hint, "Put away", "X", null,
            centre + new Vector2(left ? 130f : -130f, 130f), new Vector2(48f, 48f), Palette.Slate, putAway);
        close.Anchor = corner;
        close.CornerRadius = 24f;
        return (animator, hint);
    }

    /// <summary>Seconds the map takes to unfold when it opens.</summary>
    public const float MapUnfoldSeconds = 0.35f;

    /// <summary>The map button below the pause button, and the round map it opens at the top left. The map unfolds
    /// as it opens: its animator sits on a holder that stays active, so it folds the map away again while hidden.
    /// </summary>
    private static SceneObject BuildMap(Scene scene, SceneObject canvas, GameManagerDemo gm, SceneObject[] targets)
    {
        SceneObject holder = scene.CreateObject("Map holder", canvas);
        AnimationController animator = holder.Add(new AnimationController());
        SceneObject window = scene.CreateObject("Map", holder);
        UiPanel disc = window.Add(new UiPanel
        {
            Size = new Vector2(260f, 260f), Color = Palette.MapDisc, CornerRadius = 130f,
            BorderColor = Palette.Health, BorderWidth = 3f, Anchor = new Vector2(-0.5f, 0.5f), BlocksPointer = false,
        });
        disc.Position = new Vector2(170f, -240f);
        UiKit.Text(scene, window, "North", "N", new Vector2(0f, 143f), 40f, 20f, Palette.Muted);
        var dots = new UiElement[targets.Length];
        for (int i = 0; i < dots.Length; i++)
        {
            UiPanel dot = UiKit.Panel(scene, window, $"Raider {i + 1}", Vector2.Zero, new Vector2(14f, 14f),
                Palette.Danger, 7f);
            dot.BlocksPointer = false;
            dots[i] = dot;
        }
        UiImage arrow = UiKit.Icon(scene, window, "Car", Sprites.ArrowUp, Vector2.Zero, 26f, Palette.Text);
        TutorialMap map = window.Add(new TutorialMap
        {
            player = gm.Player, targets = targets, dots = dots, playerArrow = arrow, radius = 118f, range = 2000f,
        });
        // "move" true folds the map into a small disc turned aside; false opens it in place
        var open = new Vector3(disc.Position, 0f);
        animator.AddMotion(new PartMotion
        {
            Part = window.Frame, Parameter = map_anim.MoveParameter, OffPosition = open, OnPosition = open,
            OnRotation = MathX.FromEuler(0f, 0f, 90f), OnScale = new Vector3(0.1f, 0.1f, 1f),
            Duration = MapUnfoldSeconds,
        });
        animator.SetBool(map_anim.MoveParameter, true);
        window.Add(new map_anim { map_animator = animator });
        window.SetActive(false);

        UiButton button = UiKit.Button(scene, canvas, MapButtonName, "MAP", null, new Vector2(-56f, -130f),
            new Vector2(88f, 56f), Palette.Blue, map.Toggle);
        button.Anchor = new Vector2(0.5f, 0.5f);
        button.Owner.SetActive(false);
        return button.Owner;
    }
}
