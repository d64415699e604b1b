using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Flight;
using Zembrak.Game.Frontend;
using Zembrak.Game.Hud;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// Builds the arena for two players on one screen: the valley of the one-player arena, two aircraft each with its
/// own cameras, flight HUD and figures in its part of the window (<see cref="Scene.Seats"/>), the rules of
/// <see cref="TwoPlayerArena"/>, the waves (together, and in versus when chosen), the shared pause and end screens,
/// and the loading screen.
/// </summary>
public static class ArenaDuoScene
{
    /// <summary>Together the two start side by side where the one player starts; in versus at opposite ends of the
    /// battle, nose to nose.</summary>
    public const float WingmanGap = 60f;

    /// <summary>The armour of each aircraft in versus: two missiles or ten rounds of the other player's down it, so
    /// a kill is a few passes' work, not minutes of them.</summary>
    public const int VersusArmour = 200;

    public static readonly Rgba[] SeatColours = [Palette.Blue, Palette.Primary];

    /// <summary>The tint of the second player's airframe.</summary>
    public static readonly Rgba SecondAirframe = new(255, 170, 110);

    public static void Build(Scene scene, Terrain terrain, EnemyTable kinds, ArenaChoice choice)
    {
        scene.Seats = 2;
        SceneObject ground = GameplayScene.BuildWorld(scene, terrain);
        ground.Add(new MeshCollider()).SetMesh(terrain.Ground.Vertices, terrain.Ground.Indices);

        SceneObject managerObject = scene.CreateObject("GameManager", null, LevelRules.ManagerTag);
        managerObject.Add(new SteeringKeys());
        GameManager score = managerObject.Add(new GameManager());
        float floor = Terrain.HeightAt(0f, 0f) + ArenaScene.BattleHeight;
        var rules = new TwoPlayerArena
        {
            Mode = choice.Mode, KillsToWin = choice.KillsToWin, Score = score, Forces = kinds.Arena,
            AircraftOf = EnemyForces.Aircraft, Centre = new Vector3(0f, floor, 0f), BattleHeight = ArenaScene.BattleHeight,
        };

        SceneObject centre = scene.CreateObject("Battle centre");
        centre.Position = rules.Centre;
        centre.Add(new BattleCenter());
        // versus has the waves too when the players want them (the join screen switches them)
        SceneObject spawner = scene.CreateObject("Wave spawner");
        spawner.Position = new Vector3(0f, floor + 40f, 400f);
        spawner.Add(new Spawner
        {
            Objectman = ArenaScene.Wave, enemyCount = 1, timeSpawnMax = ArenaScene.FramesBetweenWaves, radian = 300,
        });
        if (choice.Mode == ArenaMode.Versus)
        {
            spawner.SetActive(choice.VersusEnemies);
            rules.Waves = spawner;
        }

        SceneObject canvas = UiKit.Canvas(scene, "Canvas").Owner;
        // pause and the end over the whole window; each player's figures are their seat's
        rules.Ui = scene.CreateObject("HUD").Add(new GameUI
        {
            FollowCanvas = true, ActivatesPlayer = false, ShowsFigures = false, skin = HudSkins.Game,
        });

        var seats = new ArenaSeat[2];
        for (int n = 1; n <= 2; n++)
            seats[n - 1] = BuildSeat(scene, rules, canvas, kinds.Arena, n, choice);
        rules.Players = seats;

        rules.Music = scene.CreateObject("Music").Add(new AudioSource
        {
            Clip = Sounds.LevelMusic, Loop = true, PlayOnActivate = true, Volume = 0.45f,
        });
        scene.CreateObject("Engine").Add(new AudioSource
        {
            Clip = Sounds.Engine, Loop = true, PlayOnActivate = true, Volume = 0.4f,
        });

        MenuLoadingPanel loading = MenuWidgets.LoadingPanel(canvas, "LoadingScreen", "GET READY",
            "Tip: a missile locks on after a second with a target ahead", 640f);
        loading.Bar.Value = ArenaScene.LoadingHeadStart;
        rules.Loading = loading.Panel.Add(new LoadingScriptGP
        {
            sceneToLoad = SceneNames.Menu, progressBar = loading.Bar, progressText = loading.Percent,
        });
        rules.LoadingPanel = loading.Panel;
        managerObject.Add(rules);
        if (choice.Join)
            rules.Join = managerObject.Add(new JoinScreen { Rules = rules, skin = HudSkins.Game });
    }

    /// <summary>Where player <paramref name="n"/> starts and which way the nose points.</summary>
    public static (Vector3 At, Quaternion Heading) Start(int n, ArenaMode mode)
    {
        Vector3 at = mode == ArenaMode.Versus
            ? new Vector3(0f, 0f, n == 1 ? ArenaScene.PlayerStart.Z : -ArenaScene.PlayerStart.Z)
            : ArenaScene.PlayerStart + new Vector3(n == 1 ? -WingmanGap : WingmanGap, 0f, 0f);
        at.Y = Terrain.HeightAt(at.X, at.Z) + ArenaScene.BattleHeight;
        Quaternion heading = mode == ArenaMode.Versus && n == 2
            ? MathX.AngleAxis(180f, Vector3.UnitY)
            : Quaternion.Identity;
        return (at, heading);
    }

    public static string TagOf(int n) => n == 1 ? Tags.Player : Tags.PlayerTwo;

    private static ArenaSeat BuildSeat(Scene scene, TwoPlayerArena rules, SceneObject canvas, ArenaForces presets,
                                       int n, ArenaChoice choice)
    {
        bool versus = choice.Mode == ArenaMode.Versus;
        string? rival = versus ? TagOf(3 - n) : null;
        SeatInput keys = SeatInput.Of(n);

        SceneObject seatObject = scene.CreateObject($"Player {n}");
        seatObject.Seat = n;
        (Vector3 at, Quaternion heading) = Start(n, choice.Mode);
        SceneObject aircraft = scene.CreateObject($"Player {n} aircraft", null, TagOf(n));
        aircraft.Seat = n;
        aircraft.Position = at;
        aircraft.Frame.Rotation = heading;
        List<string> targets = rival is null ? [EnemyForces.EnemyTag] : [EnemyForces.EnemyTag, rival];
        WeaponLauncher rack = ArenaScene.Airframe(scene, aircraft, presets, targets);
        // the second aircraft in warmer colours, so each player tells the other apart at a glance
        if (n == 2 && aircraft.FindChild("Airframe")?.GetComponent<ModelRenderer>() is { } look)
            look.Color = SecondAirframe;
        int armour = versus ? VersusArmour : ArenaScene.PlayerArmour;
        SeatHealth health = aircraft.Add(new SeatHealth { HP = armour, Effect = Effects.Wreck });
        var seat = new ArenaSeat { Number = n, Aircraft = aircraft, Health = health, Keys = keys, Armour = armour };
        aircraft.Add(new SeatDown { Rules = rules, Seat = seat });
        aircraft.Add(new DeathHookRelay());
        aircraft.Add(new SeatUnit { Seat = seat });
        aircraft.Add(new FlightOnHit { Tag = [.. EnemyForces.Scenery], SoundOnHit = [Sounds.Explosion] });
        FlightSystem flight = aircraft.Add(ArenaScene.Engine());
        seat.Flight = flight;

        GameplayViews.Views views = GameplayViews.BuildCameras(scene, aircraft, n, rival);
        seat.View = views.Chase;
        aircraft.Add(new SeatControls
        {
            Keys = keys, Flight = flight, View = views.Chase, Ui = rules.Ui, Rules = rules,
            Mouse = choice.DeviceOf(n) == SeatDevice.KeysAndMouse,
        });
        if (DifficultyChoice.FightOf(scene.Session) is { } fight)
            FightKit.ArmWeapons(aircraft, rack, fight, rival, versus ? Tags.Missile : Tags.EnemyMissile, keys);

        // the flight HUD shows while its seat's holder does: always, as the aircraft's own hiding takes it away
        SceneObject shownWith = scene.CreateObject($"Player {n} HUD", canvas);
        GameplayViews.BuildFlightHud(aircraft, views.Cockpit, shownWith, radarTop: 190f,
            alsoTargets: rival is null ? null : [rival]);
        seatObject.Add(new SeatHud { Seat = seat, Rules = rules, Colour = SeatColours[n - 1], skin = HudSkins.Game });
        return seatObject.Add(seat);
    }
}
