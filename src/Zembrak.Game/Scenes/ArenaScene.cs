using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Camera;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Flight;
using Zembrak.Game.Frontend;
using Zembrak.Game.Hud;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// Builds the dogfight arena "Arena": the valley, the player's own aircraft (flown through
/// <see cref="PlayerController"/>), a battle centre and a <see cref="Spawner"/> that sends waves without end, the
/// score keeper and the arena's rules, the <see cref="GameUI"/> for score, kills, armour, wave and best with its pause
/// and game-over screens, the keys, and the loading screen.
/// </summary>
public static class ArenaScene
{
    /// <summary>How high above the valley floor the battle is fought, and where the player starts.</summary>
    public const float BattleHeight = 140f;
    public static readonly Vector3 PlayerStart = new(0f, 0f, -700f);

    /// <summary>Frames between the end of one wave and the next (the spawner counts frames).</summary>
    public const int FramesBetweenWaves = 150;

    /// <summary>The player aircraft's armour.</summary>
    public const int PlayerArmour = 500;

    /// <summary>The loading bar starts this full: the arena is quick to build.</summary>
    public const float LoadingHeadStart = 0.6f;

    /// <summary>The difficulty button by the way in, and what it says before the difficulty.</summary>
    public const string DifficultyPrefix = "DIFFICULTY: ";

    public static readonly Template Wave = new("Wave", ArenaWave.Tag, o => o.Add(new ArenaWave()));

    public static void Build(Scene scene, Terrain terrain, EnemyTable kinds)
    {
        if (ArenaChoice.Of(scene.Session) is { TwoPlayers: true } two)
        {
            ArenaDuoScene.Build(scene, terrain, kinds, two);
            return;
        }
        SceneObject ground = GameplayScene.BuildWorld(scene, terrain);
        ground.Add(new MeshCollider()).SetMesh(terrain.Ground.Vertices, terrain.Ground.Indices);
        Effects.Stock(scene);

        SceneObject managerObject = scene.CreateObject("GameManager", null, LevelRules.ManagerTag);
        managerObject.Add(new SteeringKeys());
        GameManager score = managerObject.Add(new GameManager());
        var game = new ArenaGame { Score = score, Forces = kinds.Arena, AircraftOf = EnemyForces.Aircraft };

        float floor = Terrain.HeightAt(0f, 0f) + BattleHeight;
        SceneObject centre = scene.CreateObject("Battle centre");
        centre.Position = new Vector3(0f, floor, 0f);
        centre.Add(new BattleCenter());
        SceneObject spawner = scene.CreateObject("Wave spawner");
        spawner.Position = new Vector3(0f, floor + 40f, 400f);
        spawner.Add(new Spawner
        {
            Objectman = Wave, enemyCount = 1, timeSpawnMax = FramesBetweenWaves, radian = 300,
        });

        FightTuning? fight = DifficultyChoice.FightOf(scene.Session);
        SceneObject player = BuildPlayer(scene, game, kinds.Arena, fight);
        GameplayViews.Views views = GameplayViews.BuildCameras(scene, player);
        EnemyForces.ShowHitsOn(scene, player);
        // hits, kills and misses told as in the levels, and the bonus they earn
        WeaponController weapons = player.GetComponent<WeaponController>()!;
        SceneObject told = scene.CreateObject("Fight feedback");
        FightFeedback feedback = told.Add(new FightFeedback
        {
            Weapons = weapons, Rack = weapons.WeaponLists[0], HitMark = HudTextures.HitMark, KillSound = Sounds.Kill,
            HitSound = Sounds.HitTick, RefusedSound = Sounds.Refused,
        });
        game.Bonus = told.Add(new ArenaBonus { Feedback = feedback });

        game.Music = scene.CreateObject("Music").Add(new AudioSource
        {
            Clip = Sounds.LevelMusic, Loop = true, PlayOnActivate = true, Volume = 0.45f,
        });
        scene.CreateObject("Engine").Add(new AudioSource
        {
            Clip = Sounds.Engine, Loop = true, PlayOnActivate = true, Volume = 0.4f,
        });

        BuildScreens(scene, game, fight is not null);
        // the radar below the HUD's kills, score and wave
        GameplayViews.BuildFlightHud(player, views.Cockpit, game.Hud, radarTop: 140f);
        managerObject.Add(game);
    }

    // ---- the player's aircraft ---------------------------------------------------------------------------------

    private static SceneObject BuildPlayer(Scene scene, ArenaGame game, ArenaForces presets, FightTuning? fight)
    {
        Vector3 start = PlayerStart with { Y = Terrain.HeightAt(PlayerStart.X, PlayerStart.Z) + BattleHeight };
        SceneObject player = scene.CreateObject("Player aircraft", null, EnemyForces.PlayerTag);
        player.Position = start;
        WeaponLauncher missiles = Airframe(scene, player, presets, [EnemyForces.EnemyTag]);
        game.PlayerHealth = player.Add(new DamageManagerArena
        {
            HP = PlayerArmour, Effect = Effects.Wreck, Cam = Effects.WreckCamera,
        });
        player.Add(new PlayerDead());
        player.Add(new DeathHookRelay());
        player.Add(new PlayerUnit());
        player.Add(new PlayerManager());
        player.Add(new FlightOnHit { Tag = [.. EnemyForces.Scenery], SoundOnHit = [Sounds.Explosion] });
        // simple control with pitch and bank pinned, as the touch pad pins them: nose and wings come back level when the
        // mouse and the keys let go, so a newcomer's turn does not spiral into the ground
        player.Add(Engine());
        game.Controls = player.Add(new PlayerController { Active = false, SimpleControl = true });
        player.Add(new ArenaControls());
        // the harder difficulties: the rack earns its lock, the rounds strike within a reach, flares and warnings
        if (fight is not null)
            FightKit.ArmWeapons(player, missiles, fight);
        return player;
    }

    /// <summary>The arena aircraft's flight model.</summary>
    internal static FlightSystem Engine() => new()
    {
        Mess = 40f, Speed = 30f, SpeedMax = 75f, RotationSpeed = 50f, FixedX = true, FixedZ = true,
    };

    /// <summary>The arena aircraft's look, its missile rack, guns and cannon aimed at <paramref name="targets"/>,
    /// its body and colliders; the missile rack is the first weapon.</summary>
    internal static WeaponLauncher Airframe(Scene scene, SceneObject player, ArenaForces presets, List<string> targets)
    {
        Model(scene, player);

        ArenaRack rack = presets.MissileRack;
        ArenaGun guns = presets.Guns, cannon = presets.Cannon;
        var launchers = new List<WeaponLauncher?>
        {
            Launcher(scene, player, "Missile rack", rack.At, rack.Outlets, new WeaponLauncher
            {
                Missile = Effects.Missile, Seeker = true, FireRate = rack.FireRate, Spread = rack.Spread,
                Ammo = rack.Ammo, AmmoMax = rack.Ammo, ReloadTime = rack.ReloadTime, DistanceLock = rack.LockDistance,
                TimeToLock = rack.TimeToLock, AimDirection = rack.AimDirection,
                SoundReloading = Sounds.Reload, SoundReloaded = Sounds.Reloaded,
                Icon = new GuiTexture(Sprites.Missile, 48, 48),
            }),
            Launcher(scene, player, "Guns", guns.At, guns.Outlets, new WeaponLauncher
            {
                Missile = Effects.Tracer, FireRate = guns.FireRate, Spread = guns.Spread, InfinityAmmo = true,
                Muzzle = Effects.GunFlash, MuzzleLifeTime = guns.MuzzleLifeTime, SoundGun = [Sounds.Gun],
                Icon = new GuiTexture(Sprites.Bullet, 48, 48),
            }),
            Launcher(scene, player, "Cannon", cannon.At, cannon.Outlets, new WeaponLauncher
            {
                Missile = Effects.CannonRound, FireRate = cannon.FireRate, Spread = cannon.Spread, InfinityAmmo = true,
                Muzzle = Effects.CannonFlash, MuzzleLifeTime = cannon.MuzzleLifeTime, SoundGun = [Sounds.Cannon],
            }),
        };
        foreach (WeaponLauncher? l in launchers)
        {
            l!.CrosshairTexture = GameplayWeapons.Crosshair;
            l.TargetLockOnTexture = GameplayWeapons.LockOnMark;
            l.TargetLockedTexture = GameplayWeapons.LockedMark;
        }
        player.Add(new WeaponController
        {
            TargetTag = targets, ShowCrosshair = true, WeaponLists = launchers,
            A_Clip = Sounds.Missile,
        });
        player.Add(new PhysicsBody { Mass = 40f, UseGravity = false, AngularDrag = 0f });
        player.Add(new BoxCollider { Size = new Vector3(1.4f, 1.4f, 8.5f) });
        player.Add(new BoxCollider { Size = new Vector3(10f, 0.5f, 2.4f), Center = new Vector3(0f, -0.1f, 0.2f) });
        return launchers[0]!;
    }

    private static WeaponLauncher Launcher(Scene scene, SceneObject player, string name, Vector3 at,
                                           IReadOnlyList<float> sides, WeaponLauncher launcher)
    {
        SceneObject mount = scene.CreateObject(name, player);
        mount.Frame.LocalPosition = at;
        foreach (float x in sides)
        {
            SceneObject outlet = scene.CreateObject("Outlet", mount);
            outlet.Frame.LocalPosition = new Vector3(x, 0f, 0.4f);
            launcher.MissileOuter.Add(outlet);
        }
        return mount.Add(launcher);
    }

    /// <summary>The player's aircraft: white and blue, a swept look, nose along +z.</summary>
    public static void Model(Scene scene, SceneObject player)
    {
        Part(scene, player, "Airframe", ShapeKind.Mesh, Vector3.One, Vector3.Zero, Rgba.White).Mesh =
            CarBodies.ArenaJet;
        scene.CreateObject("Exhaust", player).Add(new ModelRenderer
        {
            Shape = ShapeKind.Sphere, Size = new Vector3(0.7f, 0.7f, 0.2f), Color = new Rgba(120, 200, 255),
            Emissive = true, Offset = new Vector3(0f, 0f, -4.05f),
        });
    }

    private static ModelRenderer Part(Scene scene, SceneObject parent, string name, ShapeKind shape, Vector3 size,
                                      Vector3 position, Rgba color)
    {
        SceneObject part = scene.CreateObject(name, parent);
        part.Frame.LocalPosition = position;
        return part.Add(new ModelRenderer { Shape = shape, Size = size, Color = color });
    }

    // ---- the screens -------------------------------------------------------------------------------------------

    private static void BuildScreens(Scene scene, ArenaGame game, bool flares)
    {
        SceneObject canvas = UiKit.Canvas(scene, "Canvas").Owner;

        // score, kills, armour, the weapon, pause and game over: the HUD's, in canvas units
        ControlsHelp? help = scene.Session.Get<ControlsHelp>();
        game.Ui = scene.CreateObject("HUD").Add(new GameUI
        {
            FollowCanvas = true, ActivatesPlayer = false, skin = HudSkins.Game, Logo = HudTextures.Emblem,
            Help = ArenaHints.MouseLine, PauseNote = DifficultyPrefix + DifficultyChoice.Of(scene.Session).Shown(),
        });

        // what shows only while playing: the keys here, the radar and the markers added to it later; held to the top
        // edge, where a window taller than 16:9 does not move them
        // on a dark strip, the letters rimmed: the hints read over cloud and snow
        (string flightKeys, string weaponKeys) = ArenaHints.Of(help, flares);
        UiText flightHint = Ui.Text("Hint", flightKeys, default, 700f, 18f, Palette.Text);
        UiText weaponHint = Ui.Text("Hint keys", weaponKeys, default, 700f, 18f, Palette.Text);
        flightHint.Outline = weaponHint.Outline = true;
        UiPanel keys = Ui.Panel("Hud", new Vector2(0f, -40f), new Vector2(720f, 60f), Palette.HintStrip, 16f,
                flightHint, weaponHint)
            .Laid(new FlowLayout(FlowDirection.Column, 2.6f));
        keys.Anchor = new Vector2(0f, 0.5f);
        game.Hud = Ui.Add(canvas, keys).Owner;

        MenuLoadingPanel loading = MenuWidgets.LoadingPanel(canvas, "LoadingScreen", "GET READY",
            "Tip: a missile locks on after a second with an enemy ahead", 640f);
        loading.Bar.Value = LoadingHeadStart;
        game.Loading = loading.Panel.Add(new LoadingScriptGP
        {
            sceneToLoad = SceneNames.Menu, progressBar = loading.Bar, progressText = loading.Percent,
        });
        game.LoadingPanel = loading.Panel;
    }

    // ---- the way in ----------------------------------------------------------------------------------------------

    /// <summary>The main menu's way into the arena: a button above PLAY that asks for one player or two (together
    /// or versus), and a loading screen of its own.</summary>
    public static void AddToMenu(Scene scene, SceneObject canvas, GameManagerMM gm)
    {
        SceneObject mainPanel = gm.MainMenuPanel;
        const string tip = "Tip: waves come without end; survive as long as you can";
        MenuLoadingPanel loading = MenuWidgets.LoadingPanel(canvas, "ArenaLoadingScreen",
            "INTO THE DOGFIGHT ARENA", tip, 640f);
        loading.Bar.Value = LoadingHeadStart;
        loading.Panel.Add(new MissileViewTip { tip = loading.Panel.FindChild("Tip")!.GetComponent<UiText>()!, usual = tip });
        loading.Panel.Add(new LoadingScriptGP
        {
            sceneToLoad = SceneNames.Arena, progressBar = loading.Bar, progressText = loading.Percent,
        });
        SceneObject panel = loading.Panel;
        gm.ArenaPlayersPanel = PlayersChoice(scene, canvas, gm, panel);
        // above PLAY, at the bottom of any window
        UiButton arena = Ui.Button("ArenaButton", "DOGFIGHT", Sprites.Target, new Vector2(300f, 72f), Palette.Danger,
            gm.ShowArenaPlayers, new Vector2(470f, -196f));
        // the difficulty on the way in: Veteran is one press away, and the choice is kept as the settings' row keeps it;
        // a hand's breadth above DOGFIGHT, so the two read as two buttons
        var difficultySwitch = new DifficultySwitch { Prefix = DifficultyPrefix };
        UiText label = Ui.Text("Label", "", Vector2.Zero, 290f, UiKit.SmallSize, Palette.Text);
        UiButton difficulty = Ui.Button("ArenaDifficulty", new Vector2(300f, 44f), Palette.Blue,
            difficultySwitch.NextDifficulty, new Vector2(470f, -116f), false, label);
        Ui.Add(mainPanel, MenuWidgets.BottomBand(arena, difficulty));
        difficultySwitch.Label = label;
        difficulty.Owner.Add(difficultySwitch);
    }

    private static readonly Vector2 choiceSize = new(460f, 70f);

    // one player as ever, or two on one screen: together against the waves, or against each other
    private static SceneObject PlayersChoice(Scene scene, SceneObject canvas, GameManagerMM gm, SceneObject loading)
    {
        void Go(int players, ArenaMode mode)
        {
            ArenaChoice choice = ArenaChoice.Of(scene.Session);
            if (scene.Session.Get<ArenaChoice>() is null)
                scene.Session.Provide(choice = new ArenaChoice());
            choice.Players = players;
            choice.Mode = mode;
            // two players pick their devices once they are in
            choice.Join = players == 2;
            gm.CloseArenaPlayers();
            loading.SetActive(true);
        }
        UiPanel overlay = Ui.Add(canvas, MenuWidgets.Dialog("ArenaPlayersPanel", new Vector2(560f, 520f),
            MenuWidgets.Title("Title", "DOGFIGHT", default, 46f),
            Ui.Button("ArenaOnePlayer", "1 PLAYER", Sprites.Target, choiceSize, Palette.Danger,
                () => Go(1, ArenaMode.Together)),
            Ui.Button("ArenaTogether", "2 PLAYERS: TOGETHER", null, choiceSize, Palette.Primary,
                () => Go(2, ArenaMode.Together)),
            Ui.Button("ArenaVersus", "2 PLAYERS: VERSUS", null, choiceSize, Palette.Primary,
                () => Go(2, ArenaMode.Versus)),
            Ui.Button("ArenaPlayersBack", "BACK", null, new Vector2(230f, 60f), Palette.Slate, gm.CloseArenaPlayers)));
        return overlay.Owner;
    }
}
