using System.Globalization;
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Frontend;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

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

    private const float body_size = 24f;

    /// <summary>The step cards hang this far below the top of the screen, clear of the play screen's bar.</summary>
    private const float step_card_top = 100f;

    /// <summary>A hint ring's centre is this far in from its corner of the screen, over the control it frames.
    /// </summary>
    private const float hint_inset = 170f;

    private const float map_size = 260f;

    private static readonly Vector2 cardSize = new(680f, 190f);

    private static readonly Vector2 lowerCardSize = new(396f, 220f);

    public static void Build(Scene scene, LevelTable table, Terrain terrain)
    {
        LevelData level = table[GameManagerDemo.TutorialLevel];

        SceneObject managerObject = scene.CreateObject("GameManager", null, GameManagerDemo.Tag);
        GameManagerDemo gm = managerObject.Add(new GameManagerDemo());

        SceneObject ground = GameplayScene.BuildWorld(scene, terrain);
        GameplayScene.PlayerCar car = GameplayScene.BuildPlayer(scene, gm);
        GameplayScene.BuildStartingPositions(scene, table, gm);
        SceneObject[] targets = BuildLesson(scene, gm);
        GameplayScene.PlaySounds sounds = GameplayScene.BuildAudio(scene, gm, car.Car);
        GameplayViews.Views views = GameplayViews.BuildCameras(scene, car.Car);
        GameplayScene.PlayScreen screen = GameplayScene.BuildScreen(scene, gm, level);
        GameplayViews.BuildHud(scene, car.Car, views, screen.Controls);
        GameplayScene.FillLevelTables(table, gm);
        // the car's flight model, controls and weapons are the gameplay scene's; only the car is armed here, since
        // the practice raiders are armed above with the tutorial's health
        GameplayFlight.Flyable flyable = GameplayFlight.Build(scene, car, screen, terrain, ground, sounds.Alarm);
        GameplayWeapons.Build(scene, car, sounds, flyable.FireButtons[0]);
        gm.planecontrolscript = flyable.Car;
        gm.Tutorialcar1 = targets[0];
        gm.Tutorialcar2 = targets[1];
        gm.Tutorialcar3 = targets[2];
        gm.Tutorialcar4 = targets[3];
        gm.Tutorialcar5 = targets[4];
        BuildGuidance(scene, gm, car.Car, targets, flyable, screen);
        GameplayPanels.BuildTutorial(scene, gm, table, screen, car);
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
            SceneObject raider = Models.EnemyPlane(scene, content, GameplayScene.KindName("fighter", i + 1),
                GameplayScene.EnemyTag);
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
    private static void BuildGuidance(Scene scene, GameManagerDemo gm, SceneObject player, SceneObject[] targets,
                                      GameplayFlight.Flyable flyable, GameplayScene.PlayScreen screen)
    {
        SceneObject canvas = UiKit.Canvas(scene, "Tutorial canvas", sortOrder: -1).Owner;
        SceneObject cover = UiKit.Canvas(scene, "Tutorial cover", sortOrder: 1).Owner;
        gm.yolkbutton = flyable.Yoke.Owner;
        gm.joystickbutton = flyable.Stick.Owner;
        gm.fire1button = flyable.FireButtons[0].Owner;
        gm.fire2button = flyable.FireButtons[1].Owner;
        gm.fire3button = flyable.FireButtons[2].Owner;

        UiButton go = Ui.Button("GoButton", "LET'S GO", Sprites.Play, new Vector2(300f, 84f), Palette.Primary,
            gm.FirstStart, new Vector2(0f, -110f));
        gm.mstart = FrozenCard(cover, "mstart", new Vector2(760f, 400f),
            Ui.Text("Title", "TRAINING FLIGHT", new Vector2(0f, 140f), 700f, UiKit.TitleSize, Palette.Title),
            Body("Your car drives, flies and fights. This flight shows you the controls one at a time: do what each " +
                "card asks and the next one follows.", new Vector2(0f, 30f), 680f, 100f),
            go,
            Ui.Text("Key", "or press Enter", new Vector2(0f, -172f), 400f, 22f, Palette.Muted));

        gm.yolkk = GaugedStep(canvas, "yolkk", "1  DRIVE",
            "Hold W (or Up) to speed up and steer with A and D, or drag the yoke at the bottom left. " +
            string.Create(CultureInfo.InvariantCulture,
                $"Reach a speed of {GameManagerDemo.SteeringSpeed * FlightReadout.KmhPerMetreASecond:0} km/h."),
            new TutorialGauge { goal = GameManagerDemo.SteeringSpeed, speedOf = flyable.Car });
        (gm.yolk_animator, gm.yolkbackbtn) = Hint(gm.yolkk, "yolkbackbtn", left: true, gm.func_stopyolk);

        gm.Joystickk = GaugedStep(canvas, "Joystickk", "2  TAKE OFF",
            "Hold F to lift the nose and climb (R dips it), Q and E bank; or drag the stick at the bottom " +
            "right. Climb higher than 50 m.",
            new TutorialGauge { goal = GameManagerDemo.ClimbingHeight, heightOf = player });
        (gm.js_animator, gm.jsbackbtn) = Hint(gm.Joystickk, "jsbackbtn", left: false, gm.func_stopjs);

        UiButton mapGotIt = GotIt(new Vector2(0f, -78f), gm);
        // smaller on the map's card, whose text leaves it less room
        mapGotIt.Size = new Vector2(180f, 48f);
        // from the map on the raiders fly ahead: these two cards keep to the lower left, where the hidden yoke was
        gm.mapshow = Step(canvas, "mapshow", "3  THE MAP",
            "Five raiders are up: down any one of them (the 0 / 1 at the top). MAP at the top right shows " +
            "where they are; then GOT IT (or Enter).", lowerLeft: true, mapGotIt);

        gm.Fires = Step(canvas, "Fires", "4  FIRE",
            "Turn towards a raider. Space fires a missile, J the guns, K the cannon, or use the buttons " +
            "on the right. Shoot one down.", lowerLeft: true);

        UiButton closingGotIt = GotIt(new Vector2(0f, -100f), gm);
        gm.noenememieskill = FrozenCard(cover, "noenememieskill", new Vector2(700f, 340f),
            Ui.Text("Title", "WELL DONE, PILOT", new Vector2(0f, 110f), 660f, UiKit.TitleSize, Palette.Title),
            Body("You can drive, fly and fight. The raiders are waiting for you in the levels ahead.",
                new Vector2(0f, 20f), 620f, 80f),
            closingGotIt);

        gm.mapbutton = BuildMap(scene, canvas, player, targets, out SceneObject mapWindow);
        if (player.GetComponent<HudWithControls>() is { } hud)
            hud.mapWindow = mapWindow;

        scene.CreateObject("Tutorial keys").Add(new ButtonShortcut
        {
            key = GameKey.Confirm,
            buttons = [go, mapGotIt, closingGotIt],
            covers = [screen.Paused, screen.Complete.Panel, screen.Fail.Panel, screen.Loading],
        });
        // the pause key stays off while a card waits, frozen, for its button
        PauseShortcut pauseKey = screen.PauseKey;
        pauseKey.covers = [.. pauseKey.covers, gm.mstart, gm.noenememieskill];
        // the end panels are translucent: the step cards, the hints and the map go while one is up; the steps
        // themselves stay active, as the rules read them
        screen.Complete.Panel.Add(new CoversWhileShown { covered = [canvas] });
        screen.Fail.Panel.Add(new CoversWhileShown { covered = [canvas] });
    }

    /// <summary>A card in the middle of a dimmed screen, hidden until the controller freezes time behind it.
    /// </summary>
    private static SceneObject FrozenCard(SceneObject cover, string name, Vector2 size, params UiElement[] card) =>
        Ui.Add(cover, Ui.Backdrop(name, hidden: true, Ui.Card(size, Vector2.Zero, card))).Owner;

    /// <summary>An instruction card at the top of the screen, inside a group that also carries the step's hint.
    /// </summary>
    private static SceneObject Step(SceneObject canvas, string name, string title, string text,
                                    params UiElement[] more) =>
        Ui.Group(canvas, name, hidden: true, StepCard(title, text, more));

    /// <summary>A step whose card, when <paramref name="lowerLeft"/>, is the compact one at the lower left.</summary>
    private static SceneObject Step(SceneObject canvas, string name, string title, string text, bool lowerLeft,
                                    params UiElement[] more) =>
        lowerLeft
            ? Ui.Group(canvas, name, hidden: true, LowerLeftCard(title, text, more))
            : Step(canvas, name, title, text, more);

    /// <summary>The compact card: above the speed readout's height, below the view button, left of the turn-back
    /// warning and the fire buttons at any window width, out of the middle where the fight is.</summary>
    private static UiPanel LowerLeftCard(string title, string text, UiElement[] more)
    {
        UiPanel card = Ui.Card(lowerCardSize, new Vector2(16f + lowerCardSize.X * 0.5f, 84f + lowerCardSize.Y * 0.5f),
        [
            Ui.Text("Title", title, new Vector2(0f, lowerCardSize.Y * 0.5f - 26f), lowerCardSize.X - 30f, 26f,
                Palette.Title),
            new UiText
            {
                Name = "Text", Text = text, FontSize = 20f, Color = Palette.Text, Position = new Vector2(0f, 8f),
                Size = new Vector2(lowerCardSize.X - 30f, 110f),
            },
            .. more,
        ]);
        card.Anchor = new Vector2(-0.5f, -0.5f);
        return card;
    }

    /// <summary>A step whose card shows how far the player is against the step's goal, under its text.</summary>
    private static SceneObject GaugedStep(SceneObject canvas, string name, string title, string text,
                                          TutorialGauge gauge)
    {
        gauge.label = Ui.Text("Gauge", "", new Vector2(0f, -70f), 400f, body_size, Palette.Health);
        UiPanel card = StepCard(title, text, gauge.label);
        SceneObject step = Ui.Group(canvas, name, hidden: true, card);
        card.Owner.Add(gauge);
        return step;
    }

    private static UiPanel StepCard(string title, string text, params UiElement[] more)
    {
        UiPanel card = Ui.Card(cardSize, new Vector2(0f, -step_card_top - cardSize.Y * 0.5f),
        [
            Ui.Text("Title", title, new Vector2(0f, 68f), cardSize.X - 40f, 30f, Palette.Title),
            Body(text, new Vector2(0f, 6f), cardSize.X - 40f, 80f),
            .. more,
        ]);
        // no widget of the step's own: the card hangs from the top of the whole screen
        card.Anchor = new Vector2(0f, 0.5f);
        return card;
    }

    /// <summary>Text in a box of its own height, for the lines that wrap.</summary>
    private static UiText Body(string text, Vector2 at, float width, float height) =>
        new()
        {
            Name = "Text", Text = text, FontSize = body_size, Color = Palette.Text, Position = at,
            Size = new Vector2(width, height),
        };

    private static UiButton GotIt(Vector2 at, GameManagerDemo gm) =>
        Ui.Button(GotItName, "GOT IT", null, new Vector2(200f, 56f), Palette.Go, gm.GotitBtn, at);

    /// <summary>
    /// A ring that pulses around a control, with a small button that puts the hint away. The ring sits beneath the
    /// control, where the play screen puts it, so it frames the control without covering it.
    /// </summary>
    private static (AnimationController Animator, SceneObject Hint) Hint(SceneObject step, string name, bool left,
                                                                         Action putAway)
    {
        var corner = new Vector2(left ? -0.5f : 0.5f, -0.5f);
        var centre = new Vector2(left ? hint_inset : -hint_inset, hint_inset);
        var ring = new UiImage
        {
            Name = "Ring", Sprite = Sprites.Ring, Color = Palette.Title with { A = 190 },
            Size = new Vector2(280f, 280f), BlocksPointer = false, Anchor = corner, Position = centre,
        };
        UiButton close = Ui.Button("Put away", "X", null, new Vector2(48f, 48f), Palette.Slate, putAway,
            centre + new Vector2(left ? 130f : -130f, 130f));
        close.Anchor = corner;
        close.CornerRadius = 24f;
        SceneObject hint = Ui.Group(step, name, hidden: false, ring, close);

        AnimationController animator = ring.Owner.Add(new AnimationController());
        var at = new Vector3(centre, 0f);
        animator.AddMotion(new PartMotion
        {
            Part = ring.Frame, Parameter = HintPulse.PulseParameter, OffPosition = at, OnPosition = at,
            OnScale = new Vector3(1.12f, 1.12f, 1f), Duration = 0.5f,
        });
        ring.Owner.Add(new HintPulse { animator = animator });
        return (animator, hint);
    }

    /// <summary>Seconds the map takes to unfold when it opens.</summary>
    public const float MapUnfoldSeconds = 0.35f;

    /// <summary>The map button below the pause button, and the round map it opens at the top left. The map unfolds
    /// as it opens: its animator sits on a holder that stays active, so it folds the map away again while hidden.
    /// </summary>
    private static SceneObject BuildMap(Scene scene, SceneObject canvas, SceneObject player, SceneObject[] targets,
                                        out SceneObject mapWindow)
    {
        SceneObject holder = scene.CreateObject("Map holder", canvas);
        AnimationController animator = holder.Add(new AnimationController());
        UiElement[] dots =
        [
            .. targets.Select((_, i) => new UiPanel
            {
                Name = $"Raider {i + 1}", Size = new Vector2(14f, 14f), Color = Palette.Danger, CornerRadius = 7f,
                BlocksPointer = false,
            }),
        ];
        UiImage arrow = Ui.Icon("Car", Sprites.ArrowUp, Vector2.Zero, 26f, Palette.Text);
        UiPanel disc = Ui.Add(holder, new UiPanel
        {
            Name = "Map", Position = new Vector2(170f, -240f), Size = new Vector2(map_size, map_size),
            Anchor = new Vector2(-0.5f, 0.5f), Color = Palette.MapDisc, CornerRadius = map_size * 0.5f,
            BorderColor = Palette.Health, BorderWidth = 3f, BlocksPointer = false, Hidden = true,
            Children = [Ui.Text("North", "N", new Vector2(0f, 143f), 40f, 20f, Palette.Muted), .. dots, arrow],
        });
        SceneObject window = disc.Owner;
        mapWindow = window;
        TutorialMap map = window.Add(new TutorialMap
        {
            player = player, targets = targets, dots = dots, playerArrow = arrow, radius = 118f, range = 2000f,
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

        UiButton button = Ui.Button(MapButtonName, "MAP", null, new Vector2(88f, 56f), Palette.Blue, map.Toggle,
            new Vector2(-56f, -130f), hidden: true);
        button.Anchor = new Vector2(0.5f, 0.5f);
        return Ui.Add(canvas, button).Owner;
    }
}
