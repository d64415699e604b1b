using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Frontend;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Input;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// Builds the gameplay scene "GP", which plays levels 2 to 20: the valley with its road and towers, the player's car,
/// the twenty levels' enemies, the play screen and its panels, and the level controller wired to all of them.
/// </summary>
public static class GameplayScene
{
    public const string PlayerTag = Tags.Player;
    public const string EnemyTag = Tags.Enemy;
    public const string HurdleTag = Tags.Hurdle;
    public const string CameraTag = GameplayViews.CameraTag;

    private const float hud_icon = 40f;

    public static void Build(Scene scene, LevelTable table, LevelWorlds worlds)
    {
        int levelIndex = scene.Session.Store.GetInt(ProgressKeys.UnlockLevel, 0);
        LevelData? level = levelIndex >= 0 && levelIndex < LevelTable.LevelCount ? table[levelIndex] : null;

        SceneObject managerObject = scene.CreateObject("GameManager", null, GameManagerGP.Tag);
        GameManagerGP gm = managerObject.Add(new GameManagerGP());

        // the builders are shared with the tutorial scene: they fill in whichever level controller the scene has
        // each level is set in a world of its own
        WorldTheme theme = WorldThemes.Get(level?.World ?? WorldThemes.Valley);
        Terrain terrain = level is null ? worlds.Valley : worlds.For(level);
        SceneObject ground = BuildWorld(scene, terrain, theme, 7 + (level?.Number ?? 0) * 31);
        PlayerCar car = BuildPlayer(scene, gm);
        if (theme.Night)
            Scenery.Headlights(scene, car.Parts);
        BuildStartingPositions(scene, table, gm);
        SceneObject[] levels = BuildLevels(scene, table, gm, terrain);
        PlaySounds sounds = BuildAudio(scene, gm, car.Car);
        GameplayViews.Views views = GameplayViews.BuildCameras(scene, car.Car);
        PlayScreen screen = BuildScreen(scene, gm, level);
        GameplayViews.BuildHud(scene, car.Car, views, screen.Controls);
        FillLevelTables(table, gm);
        GameplayPanels.Build(scene, gm, table, screen, car);
        GameplayFlight.Flyable flyable = GameplayFlight.Build(scene, car, screen, terrain, ground, sounds.Alarm);
        GameplayWeapons.Build(scene, car, sounds, flyable.FireButtons[0], levels, terrain);
    }

    /// <summary>The player's car as the level builders hand it on: its object, the models under it (the level
    /// controller shows the chosen one) with the parts their flight look is built on, and the missile rack, made
    /// before the other launchers so that it is the car's first weapon and Fire1 launches it.</summary>
    public sealed record PlayerCar(SceneObject Car, SceneObject[] Models, Models.CarModel[] Parts,
                                   WeaponLauncher MissileRack);

    /// <summary>The play sounds: the level controller's switchable sources and the music.</summary>
    public sealed record PlaySounds(AudioSource Engine, AudioSource Wind, AudioSource Guns, AudioSource Missiles,
                                    AudioSource Alarm, AudioSource Music);

    // ---- the world -----------------------------------------------------------------------------------------------

    /// <summary>The green valley's sky, ground, towers and trees (the tutorial's and the arena's world); returns the
    /// ground, which the flight builder makes solid.</summary>
    internal static SceneObject BuildWorld(Scene scene, Terrain terrain) =>
        BuildWorld(scene, terrain, WorldThemes.Get(WorldThemes.Valley), 7);

    /// <summary>A world of <paramref name="theme"/> on <paramref name="terrain"/>: its sky, its ground, its obstacles
    /// and scenery, placed by <paramref name="seed"/>.</summary>
    internal static SceneObject BuildWorld(Scene scene, Terrain terrain, WorldTheme theme, int seed)
    {
        Scenery.Environment(scene, theme);
        SceneObject ground = scene.CreateObject("Terrain");
        ground.Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = terrain.Surface });
        ground.Add(new GroundShape { Terrain = terrain });
        scene.CreateObject("Road markings", ground)
            .Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = terrain.Markings });
        Scenery.RoadEnds(scene, ground, theme);
        Scenery.StreetLamps(scene, theme);
        Scenery.Place(scene, terrain, theme, seed);
        return ground;
    }

    internal static PlayerCar BuildPlayer(Scene scene, LevelController gm)
    {
        SceneObject player = scene.CreateObject("Player", null, PlayerTag);
        var parts = new Models.CarModel[Models.CarCount];
        for (int car = 0; car < Models.CarCount; car++)
        {
            parts[car] = Models.CarWithParts(scene, player, car);
            parts[car].Root.SetActive(false);
        }
        SceneObject launcher = scene.CreateObject("Missile launcher", player);
        launcher.Frame.LocalPosition = new Vector3(0f, -0.2f, 2.4f);
        var made = new PlayerCar(player, [.. parts.Select(p => p.Root)], parts, launcher.Add(new WeaponLauncher()));
        gm.Player = made.Car;
        gm.playerModels = made.Models;
        gm.missilesassign = made.MissileRack;
        return made;
    }

    internal static void BuildStartingPositions(Scene scene, LevelTable table, LevelController gm)
    {
        SceneObject root = scene.CreateObject("StartingPositions");
        gm.StartingPositions = new SceneObject[LevelTable.LevelCount];
        for (int i = 0; i < LevelTable.LevelCount; i++)
        {
            LevelData data = table[i];
            SceneObject start = scene.CreateObject($"Start {data.Number}", root);
            start.Frame.SetPose(data.StartPosition, MathX.FromEuler(0f, data.StartHeading, 0f));
            gm.StartingPositions[i] = start;
        }
    }

    /// <summary>Each level's content: a wing of enemies strung out ahead of its start as levels.json's placement says,
    /// inactive until the level begins.</summary>
    private static SceneObject[] BuildLevels(Scene scene, LevelTable table, LevelController gm, Terrain terrain)
    {
        SceneObject root = scene.CreateObject("Levels");
        var levels = new SceneObject[LevelTable.LevelCount];
        gm.Levels = levels;
        for (int i = 0; i < LevelTable.LevelCount; i++)
        {
            LevelData data = table[i];
            SceneObject content = scene.CreateObject($"Level {data.Number}", root);
            content.SetActive(false);
            levels[i] = content;

            var random = new Random(1000 + i);
            Quaternion heading = MathX.FromEuler(0f, data.StartHeading, 0f);
            Vector3 ahead = Vector3.Transform(Vector3.UnitZ, heading);
            Vector3 right = Vector3.Transform(Vector3.UnitX, heading);
            EnemyPlacement place = table.Placement;
            int e = 0;
            var kindCounts = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (EnemyGroup group in data.Enemies)
            {
                for (int k = 0; k < group.Count; k++, e++)
                {
                    float distance = place.FirstDistance + place.Spacing * e
                        + place.DistanceJitter * (float)random.NextDouble();
                    float across = ((float)random.NextDouble() * 2f - 1f) * place.Across;
                    Vector3 p = data.StartPosition + ahead * distance + right * across;
                    p.X = Math.Clamp(p.X, -place.Bound, place.Bound);
                    p.Z = Math.Clamp(p.Z, -place.Bound, place.Bound);
                    p.Y = terrain.Height(p.X, p.Z) + place.Height + place.HeightJitter * (float)random.NextDouble();
                    // named by kind, counted within it: the lock label reads "Fighter 2 607m."
                    int ofKind = kindCounts.TryGetValue(group.Kind.Name, out int n) ? n + 1 : 1;
                    kindCounts[group.Kind.Name] = ofKind;
                    SceneObject plane = Enemy(scene, content, group.Kind, KindName(group.Kind.Name, ofKind));
                    float turn = random.Next(-place.HeadingJitter, place.HeadingJitter + 1);
                    plane.Frame.SetPose(p, MathX.FromEuler(0f, data.StartHeading + 180f + turn, 0f));
                }
            }
        }
        return levels;
    }

    /// <summary>An enemy's name as a player reads it: its kind, capitalised, and its number among that kind.</summary>
    public static string KindName(string kind, int number) =>
        kind.Length == 0 ? $"Enemy {number}" : $"{char.ToUpperInvariant(kind[0])}{kind[1..]} {number}";

    /// <summary>The look of an enemy of <paramref name="kind"/>, marked with its kind; the weapons builder arms it.
    /// </summary>
    private static SceneObject Enemy(Scene scene, SceneObject content, EnemyKind kind, string name)
    {
        SceneObject plane = kind.Model(scene, content, name, EnemyTag);
        plane.Add(new EnemyUnit { Kind = kind });
        return plane;
    }

    /// <summary>The sources the level controller switches with the sound setting, the engine's note on
    /// <paramref name="car"/>, and the music.</summary>
    internal static PlaySounds BuildAudio(Scene scene, LevelController gm, SceneObject car)
    {
        SceneObject root = scene.CreateObject("Play sounds");
        AudioSource engine = Source(scene, root, "Engine", Sounds.Engine, 0.55f, loop: true);
        AudioSource wind = Source(scene, root, "Wind", Sounds.Wind, 0.3f, loop: true);
        AudioSource guns = Source(scene, root, "Guns", Sounds.Gun, 0.8f, loop: false);
        AudioSource missiles = Source(scene, root, "Missiles", Sounds.Missile, 0.8f, loop: false);
        // the turn-back warning starts and stops it
        AudioSource alarm = Source(scene, root, "Alarm", Sounds.Alarm, 0.3f, loop: true, wake: false);
        root.Add(new EngineNote
        {
            Car = car, Engine = engine, Wind = wind, EngineVolume = engine.Volume, WindVolume = wind.Volume,
        });
        var sounds = new PlaySounds(engine, wind, guns, missiles, alarm,
            Source(scene, null, "Music", Sounds.LevelMusic, 0.45f, loop: true));
        gm.all_audiosouces = [engine, wind, guns, missiles, alarm];
        gm.music = sounds.Music;
        return sounds;
    }

    private static AudioSource Source(Scene scene, SceneObject? parent, string name, AudioClip clip, float volume,
                                      bool loop, bool wake = true) =>
        scene.CreateObject(name, parent).Add(new AudioSource
        {
            Clip = clip, Volume = volume, Loop = loop, PlayOnActivate = loop && wake,
        });

    /// <summary>The level's time limit at the session's difficulty: its own at Classic, longer where kills must be
    /// earned.</summary>
    internal static float ClockOf(LevelController gm, LevelData level) =>
        gm is GameManagerGP && DifficultyChoice.FightOf(gm.Scene.Session) is { } fight
            ? level.TimeLimit * fight.ClockScale
            : level.TimeLimit;

    /// <summary>The level's kill target at the session's difficulty: its own at Classic, fewer where each kill is
    /// hard won.</summary>
    internal static int KillsOf(LevelController gm, LevelData level) =>
        gm is GameManagerGP && DifficultyChoice.FightOf(gm.Scene.Session) is { } fight
            ? fight.Kills(level.KillTarget)
            : level.KillTarget;

    internal static void FillLevelTables(LevelTable table, LevelController gm)
    {
        gm.levelHealth = new float[LevelTable.LevelCount];
        gm.levelTimes = new float[LevelTable.LevelCount];
        gm.Enemiestokillinlevels = new float[LevelTable.LevelCount];
        gm.noOfMissiles = new int[LevelTable.LevelCount];
        for (int i = 0; i < LevelTable.LevelCount; i++)
        {
            gm.levelHealth[i] = table[i].Health;
            gm.levelTimes[i] = ClockOf(gm, table[i]);
            gm.Enemiestokillinlevels[i] = KillsOf(gm, table[i]);
            gm.noOfMissiles[i] = table[i].Missiles;
        }
    }

    // ---- the play screen -----------------------------------------------------------------------------------------

    /// <summary>The play screen's parts that other builders dress or show with: the canvas and its top bar, the
    /// group of play controls, the briefing with its objective line and start button, the pause panel and the pause
    /// key, which the tutorial's frozen cards also keep off, the end panels, whose entrances move their rows, and the
    /// loading screen.</summary>
    public sealed record PlayScreen(SceneObject Canvas, UiPanel TopBar, SceneObject Controls, SceneObject Briefing,
                                    UiText Objective, UiButton Start, SceneObject Paused, PauseShortcut PauseKey,
                                    EndPanel Complete, EndPanel Fail, SceneObject Loading);

    /// <summary>An end panel, its card and its rows, top to bottom: each button and the label beside it.</summary>
    public sealed record EndPanel(SceneObject Panel, UiPanel Card, UiButton[] Buttons, UiText[] Labels);

    internal static PlayScreen BuildScreen(Scene scene, LevelController gm, LevelData? level)
    {
        SceneObject canvas = UiKit.Canvas(scene, "Canvas").Owner;
        UiPanel topBar = BuildTopBar(canvas, gm);
        UiButton pause = Ui.Add(canvas, PauseButton(gm));
        SceneObject controls = Ui.Group(canvas, "canvasbtns", hidden: true);
        gm.canvasbtns = controls;
        ControlsHelp? help = scene.Session.Get<ControlsHelp>();
        UiButton begin = Ui.Add(canvas, TapToBegin(gm, help));
        gm.StartBtn = begin.Owner;
        // the tutorial plays alike at every difficulty, so only the levels say which one is played
        string? difficulty = gm is GameManagerGP ? "DIFFICULTY: " + DifficultyChoice.Of(scene.Session).Shown() : null;
        (UiPanel briefing, UiText objective, UiButton start) = Briefing(gm, level, difficulty);
        gm.StartPanel = Ui.Add(canvas, briefing).Owner;
        (UiPanel paused, UiButton resume) = PausePanel(gm, help, difficulty);
        gm.GamePausedPanel = Ui.Add(canvas, paused).Owner;
        EndPanel complete = CompletePanel(gm, canvas);
        gm.GameCompletePanel = complete.Panel;
        EndPanel fail = FailPanel(gm, canvas);
        gm.GameFailPanel = fail.Panel;
        SceneObject loading = BuildLoadingPanel(canvas);
        gm.LoadingPanel = loading;

        PauseShortcut pauseKey = scene.CreateObject("Desktop keys").Add(new PauseShortcut
        {
            pauseButton = pause,
            resumeButton = resume,
            pausePanel = paused.Owner,
            covers = [briefing.Owner, begin.Owner, complete.Panel, fail.Panel, loading],
        });
        scene.CreateObject("Begin keys").Add(new ButtonShortcut
        {
            key = GameKey.Begin,
            buttons = [start, begin],
            covers = [paused.Owner, loading],
        });
        scene.CreateObject("Steering keys").Add(new SteeringKeys { pauseKey = pauseKey, controls = controls });
        // the briefing's banner at the top would cover the kills and the health; its card moves down with them
        canvas.Add(new BelowTopBanner
        {
            elements = [topBar, pause, briefing.Owner.GetChild(0).GetComponent<UiElement>()!],
        });
        // the end panels' banners at the top and the bottom would cover their cards' edges and the last button
        canvas.Add(new BetweenBanners { cards = [complete.Card, fail.Card] });
        return new PlayScreen(canvas, topBar, controls, briefing.Owner, objective, start, paused.Owner, pauseKey,
            complete, fail, loading);
    }

    /// <summary>Time, kills, health and missiles along a bar at the top, each an icon with its figures beside it;
    /// a figure's width is room for its longest value, centred.</summary>
    private static UiPanel BuildTopBar(SceneObject canvas, LevelController gm)
    {
        gm.TimerText = Ui.Text("TimerText", "0:00", default, 108f, 36f, Palette.Text);
        gm.Enemiestext = Ui.Text("Enemiestext", "0 / 0", default, 136f, 36f, Palette.Text);
        gm.healthSlider = new UiSlider
        {
            Name = "healthSlider", Size = new Vector2(190f, 20f), FillColor = Palette.Health,
            BackgroundColor = Palette.DarkTrack,
        };
        gm.sliderText = Ui.Text("sliderText", "100.0 % ", default, 134f, 28f, Palette.Text);
        gm.missilesText = Ui.Text("missilesText", "0", default, 94f, 36f, Palette.Text);

        UiPanel bar = Ui.Panel("Top bar", new Vector2(0f, -44f), new Vector2(1000f, 66f), Palette.HudBar, 33f,
            Stat("Time", Ui.Icon("Clock icon", Sprites.Clock, default, hud_icon, Palette.Title), gm.TimerText),
            Stat("Kills", Ui.Icon("Target icon", Sprites.Target, default, hud_icon, Palette.Danger), gm.Enemiestext),
            Stat("Health", Ui.Icon("Heart icon", Sprites.Heart, default, hud_icon, Palette.Health), gm.healthSlider,
                gm.sliderText),
            Stat("Missiles", Ui.Icon("Missile icon", Sprites.Missile, default, hud_icon, Palette.Title),
                gm.missilesText))
            .Laid(new FlowLayout(FlowDirection.Row, 24f));
        bar.Anchor = new Vector2(0f, 0.5f);
        return Ui.Add(canvas, bar);
    }

    /// <summary>One figure of the top bar: its icon, then its readings.</summary>
    private static UiPanel Stat(string name, params UiElement[] items) => Ui.Line(name, 10f, items);

    private static UiButton PauseButton(LevelController gm) =>
        new UiButton
        {
            Name = "PauseButton", Position = new Vector2(-56f, -44f), Size = new Vector2(72f, 72f),
            Anchor = new Vector2(0.5f, 0.5f), Color = Palette.Slate, CornerRadius = 36f,
            Children = [Ui.Icon("Icon", Sprites.Pause, Vector2.Zero, 36f, Palette.Text)],
        }.OnClick(gm.PauseGameButton);

    /// <summary>The whole screen is the button, so any click begins. It sits above the car waiting on the road; with
    /// a host that has keys it says to click, and which keys (and pad button) begin, from the host's own table.
    /// </summary>
    private static UiButton TapToBegin(LevelController gm, ControlsHelp? help)
    {
        (string title, string hint) = help is null ? ("TAP TO BEGIN", "") : ("CLICK TO BEGIN", BeginHint(help));
        return new UiButton
        {
            Name = "StartBtn", StretchToParent = true, Color = Palette.TapCover, CornerRadius = 0f, Hidden = true,
            Children =
            [
                Ui.Text("Title", title, new Vector2(0f, 20f), 900f, 64f, Palette.Title),
                Ui.Text("Hint", hint, new Vector2(0f, -36f), 900f, UiKit.SmallSize, Palette.Text),
            ],
        }.OnClick(gm.FirstStart);
    }

    /// <summary>"or press Enter or Space (pad: A)", by the host's "Begin" row.</summary>
    internal static string BeginHint(ControlsHelp help)
    {
        foreach (ControlsRow row in help.Rows)
        {
            if (!row.Action.Equals("Begin", StringComparison.OrdinalIgnoreCase) || row.Keys.Length == 0)
                continue;
            return row.Pad.Length > 0 ? $"or press {row.Keys} (pad: {row.Pad})" : $"or press {row.Keys}";
        }
        return "";
    }

    /// <summary>The level's title and objective on a card a little above the middle, so the car waiting on the
    /// road shows below it. The level controller shows it at set-up.</summary>
    private static (UiPanel Panel, UiText Objective, UiButton Start) Briefing(LevelController gm, LevelData? level,
                                                                            string? difficulty)
    {
        string title = level is null ? "MISSION" : $"LEVEL {level.Number}";
        string objectiveText = level is null
            ? "Shoot down the enemy aircraft"
            : $"Shoot down {KillsOf(gm, level)} enemy aircraft in {LevelController.ClockLabel((int)ClockOf(gm, level))}";
        UiText objective = Ui.Text("Objective", objectiveText, new Vector2(0f, 34f), 720f, 34f, Palette.Text);
        UiButton start = Ui.Button("StartButton", "START", Sprites.Play, new Vector2(300f, 84f), Palette.Primary,
            gm.startButton, new Vector2(0f, -150f));
        UiPanel panel = Ui.Backdrop("StartPanel", hidden: true,
            Ui.Card(new Vector2(780f, 430f), new Vector2(0f, 50f),
            [
                Ui.Text("Title", title, new Vector2(0f, 150f), 700f, 60f, Palette.Title),
                Ui.Text("Subtitle", "MISSION BRIEFING", new Vector2(0f, 96f), 700f, UiKit.SmallSize, Palette.Muted),
                objective,
                Ui.Text("Warning", "Keep clear of the red and white towers", new Vector2(0f, -18f), 720f,
                    UiKit.SmallSize, Palette.Muted),
                .. difficulty is null
                    ? (UiElement[])[]
                    : [Ui.Text("Difficulty", difficulty, new Vector2(0f, -66f), 720f, UiKit.SmallSize, Palette.Title)],
                start,
            ]));
        return (panel, objective, start);
    }

    /// <summary>The dialog moves left when the host's keys are listed beside it.</summary>
    private static (UiPanel Panel, UiButton Resume) PausePanel(LevelController gm, ControlsHelp? help,
                                                               string? difficulty)
    {
        var size = new Vector2(360f, 80f);
        UiButton resume = Ui.Button("ResumeButton", "Resume", Sprites.Play, size, Palette.Go, gm.ResumeButton);
        UiPanel panel = Ui.Backdrop("GamePausedPanel", hidden: true,
        [
            Ui.Card(new Vector2(560f, 480f), help is null ? Vector2.Zero : new Vector2(-250f, 0f),
            [
                Ui.Text("Title", "PAUSED", new Vector2(0f, 170f), 500f, UiKit.TitleSize, Palette.Title),
                .. difficulty is null
                    ? (UiElement[])[]
                    : [Ui.Text("Difficulty", difficulty, new Vector2(0f, 118f), 500f, UiKit.SmallSize, Palette.Muted)],
                .. UiLayout.Column(new Vector2(0f, -45f), 25f,
                    resume,
                    Ui.Button("RestartButton", "Restart", Sprites.Restart, size, Palette.Blue, gm.RestartButton),
                    Ui.Button("MainmenuButton", "Main menu", Sprites.Home, size, Palette.Slate, gm.MainmenuButton)),
            ]),
            .. help is null
                ? (UiElement[])[]
                : [ControlsCard.Card(help, new Vector2(300f, 0f), new Vector2(500f, 480f))],
        ]);
        return (panel, resume);
    }

    /// <summary>The end panels' rows: one under another, each button with its label beside it rather than on it, so
    /// the label can fly in after its button (<see cref="EndPanelEntrances"/>). The rows sit where the entrance's
    /// offsets land them.</summary>
    internal static readonly float[] EndRowHeights = [-120.49f, -196.46f, -271.8f];

    internal static readonly float[] EndLabelHeights = [-119.24f, -195.34f, -271.8f];

    internal static readonly Vector2 EndRowSize = new(340f, 64f);

    /// <summary>Names of a row's label beside its button.</summary>
    internal static string LabelOf(string button) => button + " label";

    /// <summary>Three stars, the reward, and the way on: next, retry, menu.</summary>
    private static EndPanel CompletePanel(LevelController gm, SceneObject canvas)
    {
        gm.TotalRewardOnComplete = Ui.Text("TotalRewardOnComplete", "0", new Vector2(30f, 30f), 200f, 48f,
            Palette.Text);
        (UiButton[] buttons, UiText[] labels) = EndRows(
            ("NextButton", "Next", Sprites.Next, Palette.Go, gm.NextButton),
            ("RestartButton", "Retry", Sprites.Restart, Palette.Blue, gm.RestartButton),
            ("MainmenuButton", "Menu", Sprites.Home, Palette.Slate, gm.MainmenuButton));
        UiPanel card = Ui.Card(new Vector2(660f, 640f), Vector2.Zero,
            [
                Ui.Icon("Star 1", Sprites.Star, new Vector2(-80f, 230f), 60f, Palette.Title),
                Ui.Icon("Star 2", Sprites.Star, new Vector2(0f, 244f), 76f, Palette.Title),
                Ui.Icon("Star 3", Sprites.Star, new Vector2(80f, 230f), 60f, Palette.Title),
                Ui.Text("Title", "LEVEL COMPLETE", new Vector2(0f, 160f), 620f, UiKit.TitleSize, Palette.Title),
                Ui.Text("Reward caption", "REWARD", new Vector2(0f, 90f), 400f, UiKit.SmallSize, Palette.Muted),
                Ui.Icon("Coin icon", Sprites.Coin, new Vector2(-70f, 30f), 48f, Palette.Title),
                gm.TotalRewardOnComplete,
                .. Interleave(buttons, labels),
            ]);
        SceneObject panel = Ui.Add(canvas, Ui.Backdrop("GameCompletePanel", hidden: true, card)).Owner;
        return new EndPanel(panel, card, buttons, labels);
    }

    private static EndPanel FailPanel(LevelController gm, SceneObject canvas)
    {
        gm.failText = Ui.Text("failText", "", new Vector2(0f, 90f), 600f, 40f, Palette.Text);
        (UiButton[] buttons, UiText[] labels) = EndRows(
            ("RestartButton", "Restart", Sprites.Restart, Palette.Blue, gm.RestartButton),
            ("MainmenuButton", "Main menu", Sprites.Home, Palette.Slate, gm.MainmenuButton));
        UiPanel card = Ui.Card(new Vector2(660f, 520f), Vector2.Zero,
            [
                Ui.Text("Title", "LEVEL FAILED", new Vector2(0f, 180f), 600f, UiKit.TitleSize, Palette.Danger),
                gm.failText,
                .. Interleave(buttons, labels),
            ]);
        SceneObject panel = Ui.Add(canvas, Ui.Backdrop("GameFailPanel", hidden: true, card)).Owner;
        return new EndPanel(panel, card, buttons, labels);
    }

    private static (UiButton[] Buttons, UiText[] Labels) EndRows(
        params (string Name, string Label, string Icon, Rgba Color, Action OnClick)[] rows)
    {
        var buttons = new UiButton[rows.Length];
        var labels = new UiText[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            (string name, string label, string icon, Rgba color, Action onClick) = rows[i];
            buttons[i] = Ui.Button(name, "", icon, EndRowSize, color, onClick, new Vector2(0f, EndRowHeights[i]));
            labels[i] = Ui.Text(LabelOf(name), label, new Vector2(20f, EndLabelHeights[i]), EndRowSize.X - 90f,
                UiKit.ButtonTextSize, Palette.Text);
        }
        return (buttons, labels);
    }

    /// <summary>Each row's button, then its label: the order they are drawn in.</summary>
    private static UiElement[] Interleave(UiButton[] buttons, UiText[] labels) =>
        [.. buttons.Zip(labels, (button, label) => new UiElement[] { button, label }).SelectMany(pair => pair)];

    private static SceneObject BuildLoadingPanel(SceneObject canvas)
    {
        var bar = new UiSlider
        {
            Name = "progressBar", Position = new Vector2(0f, -10f), Size = new Vector2(640f, 26f),
            FillColor = Palette.Primary, BackgroundColor = Palette.Track,
        };
        UiText text = Ui.Text("progressText", "0 %", new Vector2(0f, -62f), 300f, UiKit.BodySize, Palette.Text);
        UiPanel panel = Ui.Add(canvas, Ui.Screen("LoadingPanel", hidden: true,
            Ui.Text("Title", "LOADING", new Vector2(0f, 70f), 600f, UiKit.TitleSize, Palette.Title),
            bar,
            text,
            Ui.Text("Tip", "Tip: build up speed on the road, then pull up to fly", new Vector2(0f, -240f), 1000f,
                UiKit.SmallSize, Palette.Muted)));
        panel.Owner.Add(new LoadingScriptGP { progressBar = bar, progressText = text });
        return panel.Owner;
    }
}
