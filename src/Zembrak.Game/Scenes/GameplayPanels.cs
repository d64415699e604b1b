using System.Globalization;
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The components of the level scenes' panels and of the car that end a level: the reward and unlock on the
/// completion panel, the failure sound, the level's word on the pause panel, the typed objective and the treasure
/// chest on the briefing, the crash on obstacles, and the hiding of the car behind the end panels.
/// </summary>
public static class GameplayPanels
{
    /// <summary>Shown for a level index outside the table (none is ever written).</summary>
    public const string FallbackObjective = "Shoot down the enemy aircraft.";

    /// <summary>One objective per level; {0} is the level's kill target.</summary>
    private static readonly string[] objectivePhrases =
    [
        "Learn to drive, take off and fight.",
        "Shoot down {0} raiders circling the valley.",
        "Climb over the towers and down {0} raiders.",
        "Stop {0} raiders before they reach the road.",
        "Bring down {0} raiders. Make every missile count.",
        "Clear the sky of {0} raiders.",
        "The raiders are back: down {0} of them.",
        "Hunt down {0} raiders across the hills.",
        "Break up a wing of {0} raiders.",
        "Shoot down {0} raiders before time runs out.",
        "Defend the valley against {0} raiders.",
        "Down {0} raiders and keep clear of the towers.",
        "A wing of {0} raiders is coming. Meet it.",
        "Shoot down {0} raiders over the mountains.",
        "Stop all {0} raiders. Let none of them escape.",
        "{0} raiders fill the sky. Clear it.",
        "Bring down {0} raiders, fast and low.",
        "Drive off the raid: {0} raiders must fall.",
        "Shoot down {0} raiders on the last patrol.",
        "The final battle: shoot down {0} raiders.",
    ];

    private static readonly Rgba chestWood = new(132, 78, 36);
    private static readonly Rgba chestDark = new(92, 52, 24);
    private static readonly Rgba chestGold = new(246, 196, 64);

    /// <summary>The gameplay scene's panels on its <paramref name="screen"/>, and its <paramref name="car"/>'s
    /// crash; <paramref name="gm"/> is the controller they report to.</summary>
    public static void Build(Scene scene, GameManagerGP gm, LevelTable table, GameplayScene.PlayScreen screen,
                             GameplayScene.PlayerCar car)
    {
        AudioSource sounds = Shared(scene, table, screen, DifficultyChoice.FightOf(scene.Session));
        SceneObject complete = screen.Complete.Panel, fail = screen.Fail.Panel;
        complete.Add(new PointsUpdation { GameManagerGPScript = gm, AS = sounds, A_clip = Sounds.Coin });
        car.Car.Add(new PlayerCollisionManager { GMGPS = gm, Effect = CrashEffect, Player = car.Models });
        // the end panels cover the view; the car behind them would only show through the gaps
        complete.Add(new playerenabledisablescript { Players = car.Car });
        fail.Add(new playerenabledisablescript { Players = car.Car });
        EndPanelEntrances.Build(screen);
    }

    /// <summary>The tutorial scene's panels and car.</summary>
    public static void BuildTutorial(Scene scene, GameManagerDemo gm, LevelTable table,
                                     GameplayScene.PlayScreen screen, GameplayScene.PlayerCar car)
    {
        AudioSource sounds = Shared(scene, table, screen, null);
        SceneObject complete = screen.Complete.Panel, fail = screen.Fail.Panel;
        complete.Add(new PointsUpdationDemo { GameManagerGPScript = gm, AS = sounds, A_clip = Sounds.Coin });
        car.Car.Add(new PlayerCollisionManager1 { GMGPS = gm, Effect = CrashEffect, Player = car.Models });
        complete.Add(new playerenabledisablescript1 { Players = car.Car });
        fail.Add(new playerenabledisablescript1 { Players = car.Car });
        EndPanelEntrances.Build(screen);
    }

    /// <summary>The blast where the car hit the obstacle.</summary>
    public static Template CrashEffect => Effects.CarCrash;

    /// <summary>The objectives typed on the briefing, by level index, with the kill targets at
    /// <paramref name="fight"/>'s difficulty (null: the levels' own).</summary>
    public static string[] Objectives(LevelTable table, FightTuning? fight = null)
    {
        var texts = new string[LevelTable.LevelCount];
        for (int i = 0; i < texts.Length; i++)
        {
            int kills = fight?.Kills(table[i].KillTarget) ?? table[i].KillTarget;
            texts[i] = string.Format(CultureInfo.InvariantCulture, objectivePhrases[i], kills);
        }
        return texts;
    }

    // ---- pieces --------------------------------------------------------------------------------------------------

    /// <summary>What both scenes' panels carry alike; returns the panels' sound source.</summary>
    private static AudioSource Shared(Scene scene, LevelTable table, GameplayScene.PlayScreen screen,
                                      FightTuning? fight)
    {
        AudioSource sounds = PanelSounds(scene);
        screen.Fail.Panel.Add(new LevelfailText { AS = sounds, A_clip = Sounds.Failure });
        PauseStatement(screen.Paused);
        Briefing(screen.Briefing, screen, table, sounds, fight);
        return sounds;
    }

    /// <summary>One flat source for the panels' sounds, outside every panel so that it plays as a panel appears.
    /// </summary>
    private static AudioSource PanelSounds(Scene scene) =>
        scene.CreateObject("Panel sounds").Add(new AudioSource { Volume = 0.8f });

    /// <summary>The level's word sits under the pause dialog, where it leaves the buttons alone.</summary>
    private static void PauseStatement(SceneObject pausePanel)
    {
        UiText label = Ui.Add(pausePanel, Ui.Text("pauseText", "", new Vector2(0f, -264f), 1000f, 24f,
            Palette.Muted));
        pausePanel.Add(new LevelPauseText { pauseText = label, pauseStatements = LevelPauseText.Statements });
    }

    /// <summary>
    /// The objective is typed into the briefing's objective line, which gets room for two lines; the start button
    /// waits hidden until the typing is done. The chest beside the card promises the coins.
    /// </summary>
    private static void Briefing(SceneObject briefing, GameplayScene.PlayScreen screen, LevelTable table,
                                 AudioSource sounds, FightTuning? fight)
    {
        UiText objective = screen.Objective;
        objective.FontSize = 30f;
        objective.Size = new Vector2(objective.Size.X, 80f);
        objective.Text = "";
        SceneObject start = screen.Start.Owner;
        start.SetActive(false);
        briefing.Add(new StorylineManager
        {
            storylineText = objective,
            storylineStatements = FallbackObjective,
            ObjectiveTextStrings = Objectives(table, fight),
            startBTN = start,
            AS = sounds,
            typewriter_Click = Sounds.Typewriter,
        });

        Chest(briefing, new Vector2(-515f, -10f));
        Ui.Add(briefing, Ui.Text("Chest caption",
            string.Create(CultureInfo.InvariantCulture, $"{UnitHealth.RewardPerKill} coins for every raider"),
            new Vector2(-515f, -120f), 220f, 22f, Palette.Title));
    }

    /// <summary>A treasure chest of panels: the body hops on "move", the lid swings up on "open" and the lock
    /// swells on "close"; a spray of stars is its particle effect.</summary>
    internal static chest Chest(SceneObject parent, Vector2 position)
    {
        // the lid turns about its left end, so its panel hangs to the right of a pivot there
        UiPanel pivot = Part("Lid hinge", new Vector2(-80f, 24f), new Vector2(2f, 2f), Rgba.Clear,
            children: [Part("Lid", new Vector2(80f, 0f), new Vector2(164f, 40f), chestDark, chestGold)]);
        UiPanel lockPlate = Part("Lock", new Vector2(0f, 8f), new Vector2(24f, 28f), chestGold);
        Vector2[] stars = [new(-56f, -6f), new(-24f, 14f), new(0f, -2f), new(28f, 18f), new(58f, -4f)];
        UiPanel spray = Part("Sparkle", new Vector2(0f, 70f), new Vector2(160f, 60f), Rgba.Clear, hidden: true,
            children: [.. stars.Select((at, i) => Ui.Icon($"Star {i + 1}", Sprites.Star, at, 20f + 6f * (i % 2),
                Palette.Title))]);
        UiPanel frame = Ui.Add(parent, new UiPanel
        {
            Name = "Chest", Position = position, Size = new Vector2(180f, 170f), Color = Rgba.Clear, CornerRadius = 0f,
            BlocksPointer = false,
            Children =
            [
                Part("Body", new Vector2(0f, -30f), new Vector2(156f, 84f), chestWood, chestGold),
                Part("Band L", new Vector2(-48f, -30f), new Vector2(14f, 84f), chestGold),
                Part("Band R", new Vector2(48f, -30f), new Vector2(14f, 84f), chestGold),
                pivot,
                lockPlate,
                spray,
            ],
        });
        SceneObject root = frame.Owner;

        AnimationController animator = root.Add(new AnimationController());
        var at = new Vector3(position.X, position.Y, 0f);
        animator.AddMotion(new PartMotion
        {
            Part = root.Frame, Parameter = chest.MoveParameter, OffPosition = at,
            OnPosition = at + new Vector3(0f, 14f, 0f), OnRotation = MathX.FromEuler(0f, 0f, 5f), Duration = 0.45f,
        });
        animator.AddMotion(new PartMotion
        {
            Part = pivot.Frame, Parameter = chest.OpenParameter, OffPosition = pivot.Frame.LocalPosition,
            OnPosition = pivot.Frame.LocalPosition, OnRotation = MathX.FromEuler(0f, 0f, 42f), Duration = 0.4f,
        });
        animator.AddMotion(new PartMotion
        {
            Part = lockPlate.Frame, Parameter = chest.CloseParameter, OffPosition = lockPlate.Frame.LocalPosition,
            OnPosition = lockPlate.Frame.LocalPosition, OnScale = new Vector3(1.25f, 1.25f, 1f), Duration = 0.25f,
        });
        return root.Add(new chest { my_animator = animator, particles = spray.Owner });
    }

    /// <summary>A piece of the chest: a small rounded panel, with the gold edge where <paramref name="border"/> is
    /// given.</summary>
    private static UiPanel Part(string name, Vector2 at, Vector2 size, Rgba color, Rgba? border = null,
                                bool hidden = false, UiElement[]? children = null) =>
        new()
        {
            Name = name, Position = at, Size = size, Color = color, CornerRadius = 6f, BlocksPointer = false,
            BorderColor = border ?? Rgba.Clear, BorderWidth = border is null ? 0f : 3f, Hidden = hidden,
            Children = children ?? [],
        };
}
