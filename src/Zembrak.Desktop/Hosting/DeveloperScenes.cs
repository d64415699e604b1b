/*
 * Builds the small scenes a developer picks by name to check drawing, sound, effects, storage and
 * fault handling. Install turns the name into a registration with the session and gives back the
 * scene name it registered; the builder it hands over fills an empty Scene with objects and
 * components once that scene is built. The close-up builders start from Stage, so their positions
 * are all measured against its camera. What has to happen on later frames is left to the nested
 * components, which read the scene's clock or count frames. The class itself holds constants only,
 * so scenes share no state through it.
 */
using System.Globalization;
using System.Numerics;
using Zembrak.Game;
using Zembrak.Game.Assets;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// Small scenes for checking the host on its own (hidden --test-scene option): "mirror" puts a red box to the right
/// of and a blue box above the camera's line of sight; "showcase" has every shape, widget and picture the host draws;
/// "enemies" lines up the enemy fighter, gunship and turret close up, with a burning wreck of each behind them;
/// "effects" keeps the weapons' effects going in front of the camera: guns with tracers, flashes and cases, missiles
/// with their trails, blasts, and the car's crash.
/// </summary>
internal static partial class DeveloperScenes
{
    /// <summary>
    /// The constants are what is typed on the option; the name a scene is registered under is
    /// separate, as "mirror" and "Mirror test" are. Changing one does not change the other.
    /// </summary>
    public const string Mirror = "mirror";
    public const string Showcase = "showcase";
    public const string SpriteSheet = "sprites";
    public const string EnemyLineUp = "enemies";
    public const string EffectsShow = "effects";
    public const string CarLineUp = "cars";

    /// <summary>The arena's aircraft close up, banked, from ahead and to the side.</summary>
    public const string ArenaAircraft = "aircraft";

    /// <summary>"vista:WORLD:HEIGHT[:TURN]": a world seen from behind the car on the road (height 0) or from
    /// HEIGHT metres over it, looking down the road (or TURN degrees off it).</summary>
    public const string VistaPrefix = "vista:";

    /// <summary>Throws on a worker thread once built: the host must stop with one line, not a stack trace.</summary>
    public const string WorkerFault = "worker-fault";

    /// <summary>Writes a progress key ("devwrites") every ten frames, for the tests that take the disk away.</summary>
    public const string StoreWrites = "store-writes";

    /// <summary>
    /// Only registers the builder; nothing is built here. The caller must load the scene by the
    /// returned name, not by the one passed in, since the two differ for everything but a vista. An
    /// unknown or null name ends in a GameDataException.
    /// </summary>
    public static string Install(GameSession session, string name)
    {
        switch (name)
        {
            case Mirror:
                session.Scenes.Register("Mirror test", BuildMirror);
                return "Mirror test";
            case Showcase:
                session.Scenes.Register("Showcase", BuildShowcase);
                return "Showcase";
            case SpriteSheet:
                session.Scenes.Register("Sprites", BuildSpriteSheet);
                return "Sprites";
            case EnemyLineUp:
                session.Scenes.Register("Enemies", BuildEnemyLineUp);
                return "Enemies";
            case EffectsShow:
                session.Scenes.Register("Effects", BuildEffects);
                return "Effects";
            case CarLineUp:
                session.Scenes.Register("Cars", BuildCarLineUp);
                return "Cars";
            case ArenaAircraft:
                session.Scenes.Register("Aircraft", BuildAircraft);
                return "Aircraft";
            // A vista carries its parameters in its name, so it is matched by prefix where the
            // others are matched whole. The null test comes first because StartsWith would fail on
            // a null name.
            case not null when name.StartsWith(VistaPrefix, StringComparison.Ordinal):
                return Vista(session, name);
            case WorkerFault:
                // The throw is on a thread of its own, so no catch around the scene build can
                // contain it. The line break in the message is deliberate: CrashLog.Fatal has to
                // fold it into a space to keep its report on one line.
                session.Scenes.Register("Worker fault", static _ =>
                    new Thread(static () => throw new InvalidOperationException("a worker thread failed\non two lines"))
                        .Start());
                return "Worker fault";
            case StoreWrites:
                // StoreWriter reaches the store through the session its object belongs to, so
                // nothing needs to be passed in.
                session.Scenes.Register("Store writes", static scene => scene.CreateObject("Writer").Add(new StoreWriter()));
                return "Store writes";
            default:
                // The list is kept by hand, so a new scene has to be added here too. The two
                // flight checks are named but have no case above: they run without a scene, and a
                // caller has to ask FlightChecks.Knows before coming here.
                throw new GameDataException(
                    $"there is no developer scene '{name}' (there are '{Mirror}', '{Showcase}', '{SpriteSheet}', '{EnemyLineUp}', '{EffectsShow}', '{CarLineUp}', '{ArenaAircraft}', '{FlightChecks.HandsOff}' and '{FlightChecks.Pitch}')");
        }
    }

    /// <summary>
    /// Splits the name at its colons and registers a builder that keeps the parsed values. With
    /// height 120 and turn 30 the name ends in ":120:30", giving parts[2] = "120" and parts[3] =
    /// "30". The whole name becomes the scene's name, so two different vistas can be registered
    /// side by side.
    /// </summary>
    private static string Vista(GameSession session, string name)
    {
        string[] parts = name.Split(':');
        // The length test must stay first, as the later tests index parts[1] and parts[2]. A
        // missing turn is parsed as "0", while one that is present but unreadable is refused. The
        // invariant culture keeps "1.5" the same number on every machine.
        if (parts.Length < 3 || !WorldThemes.Known.Contains(parts[1])
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float height)
            || !float.TryParse(parts.Length > 3 ? parts[3] : "0", NumberStyles.Float, CultureInfo.InvariantCulture,
                out float turn))
            throw new GameDataException(
                $"a vista is '{VistaPrefix}WORLD:HEIGHT[:TURN]' with a world of {string.Join(", ", WorldThemes.Known)}, not '{name}'");
        // An optional fifth part sets where along z the view starts. Unlike height and turn it is
        // not refused when unreadable: absent or bad, it becomes -1400.
        float startZ = parts.Length > 4 && float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture,
            out float z) ? z : -1400f;
        session.Scenes.Register(name, scene => WorldVista.Build(scene, parts[1], height, startZ, turn));
        return name;
    }

    /// <summary>
    /// Shows whether the host draws x and y the right way round: a picture flipped sideways puts
    /// red on the left, and one flipped upside down puts blue below the middle.
    /// </summary>
    private static void BuildMirror(Scene scene)
    {
        SceneObject world = scene.CreateObject("World");
        // Sky, horizon and fog share one colour and the fog has no density, so the background is
        // even and nothing tints the two shapes whose colours are being checked.
        world.Add(new SceneEnvironment
        {
            SkyColor = new Rgba(90, 110, 140),
            HorizonColor = new Rgba(90, 110, 140),
            FogColor = new Rgba(90, 110, 140),
            FogDensity = 0f,
            // the light travels along the view, so the faces the camera sees are fully lit
            LightDirection = Vector3.UnitZ,
        });
        // The camera is left at the pose it is created with; the offsets below count on it
        // standing at the origin and looking along +z.
        SceneObject camera = scene.CreateObject("Camera");
        camera.Add(new CameraView { FieldOfView = 60f });
        // right of the line of sight (+x) and above it (+y), ten metres ahead (+z)
        SceneObject red = scene.CreateObject("Red box");
        red.Frame.Position = new Vector3(3f, 0f, 10f);
        red.Add(new ModelRenderer { Shape = ShapeKind.Box, Size = new Vector3(4f, 3f, 3f), Color = new Rgba(230, 20, 20) });
        SceneObject blue = scene.CreateObject("Blue box");
        // The object is a sphere, whatever its name says, and lies to the left as well as above,
        // so it cannot be mistaken for the red box.
        blue.Frame.Position = new Vector3(-3f, 3.5f, 10f);
        blue.Add(new ModelRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(2.5f), Color = new Rgba(20, 40, 230) });
    }

    /// <summary>Writes its frame count to the store every ten frames.</summary>
    private sealed class StoreWriter : Component
    {
        private int frames;

        protected override void OnFrame()
        {
            // Counts before testing, so the first write is 10 on the tenth frame, then 20 on the
            // twentieth. The value differs at each write, so the store is given a real change
            // every time.
            if (++frames % 10 == 0)
                Session.Store.SetInt("devwrites", frames);
        }
    }

    /// <summary>Turns its object about y.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond = 40f;

        /// <summary>
        /// The angle comes from the scene's clock and is not added up per frame, so the frame rate
        /// does not alter the speed: at 40 degrees a second, 2.25 s gives 90 degrees. It replaces
        /// the local rotation, so a turn set on the object beforehand is lost.
        /// </summary>
        protected override void OnFrame() =>
            Frame.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * (float)Scene.Clock.Time * MathF.PI / 180f);
    }

    private static void BuildShowcase(Scene scene)
    {
        SceneObject world = scene.CreateObject("World");
        world.Add(new SceneEnvironment());
        SceneObject camera = scene.CreateObject("Camera");
        camera.Frame.Position = new Vector3(0f, 7f, -16f);
        // Tips the view 20 degrees down. From 7 m up at z = -16 the line of sight meets the ground
        // about 19 m ahead, near z = 3, between the row of shapes and the objects behind it.
        camera.Frame.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        camera.Add(new CameraView { FieldOfView = 60f });

        SceneObject ground = scene.CreateObject("Ground");
        ground.Add(new ModelRenderer { Shape = ShapeKind.Plane, Size = new Vector3(400f, 1f, 400f), Color = new Rgba(92, 150, 80) });

        ShapeKind[] kinds = [ShapeKind.Box, ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Cone, ShapeKind.Capsule];
        // Paired with kinds by index, so the two arrays must stay the same length.
        Rgba[] colours = [new(220, 70, 60), new(240, 200, 60), new(70, 140, 230), new(150, 90, 200), new(240, 240, 240)];
        for (int i = 0; i < kinds.Length; i++)
        {
            SceneObject o = scene.CreateObject(kinds[i].ToString());
            // Centres fall at x = -8, -4, 0, 4 and 8, which keeps the five shapes even about the
            // camera's line.
            o.Frame.Position = new Vector3(-8f + i * 4f, 1.2f, 0f);
            // The capsule is made twice as tall as it is wide; at equal sizes its straight middle
            // part could not be told from a sphere.
            o.Add(new ModelRenderer { Shape = kinds[i], Size = kinds[i] == ShapeKind.Capsule ? new Vector3(1.2f, 2.4f, 1.2f) : new Vector3(2f), Color = colours[i] });
            o.Add(new Spin { DegreesPerSecond = 30f + i * 10f });
        }
        SceneObject pyramid = scene.CreateObject("Pyramid");
        pyramid.Frame.Position = new Vector3(0f, 0f, 6f);
        // Pyramid() gives a mesh one unit wide and high, and Size sets the 4 by 3 by 4. No Color
        // is given, because the mesh brings one for each corner.
        pyramid.Add(new ModelRenderer { Shape = ShapeKind.Mesh, Mesh = Pyramid(), Size = new Vector3(4f, 3f, 4f) });
        pyramid.Add(new Spin { DegreesPerSecond = -20f });
        SceneObject glass = scene.CreateObject("Glass");
        glass.Frame.Position = new Vector3(5f, 2f, 5f);
        // The fourth value is the alpha: at 110 of 255 what stands behind the sphere should show
        // through it.
        glass.Add(new ModelRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(3f), Color = new Rgba(120, 200, 255, 110) });
        SceneObject glow = scene.CreateObject("Glow");
        glow.Frame.Position = new Vector3(-5f, 2f, 5f);
        glow.Add(new ModelRenderer { Shape = ShapeKind.Box, Size = new Vector3(1f, 3f, 1f), Color = new Rgba(255, 150, 40), Emissive = true });
        // Posts alternate between left (even i) and right (odd i) and run from z = 10 to z = 285,
        // so distance and fog can be judged along them.
        for (int i = 0; i < 12; i++)
        {
            SceneObject post = scene.CreateObject("Post");
            post.Frame.Position = new Vector3(i % 2 == 0 ? -12f : 12f, 2f, 10f + i * 25f);
            post.Add(new ModelRenderer { Shape = ShapeKind.Cylinder, Size = new Vector3(1f, 4f, 1f), Color = new Rgba(200, 200, 210) });
        }

        SceneObject music = scene.CreateObject("Music");
        music.Add(new AudioSource { Clip = Sounds.LevelMusic, Loop = true, PlayOnActivate = true, Volume = 0.5f });

        BuildShowcaseCanvas(scene);
    }

    /// <summary>
    /// Objects are placed relative to their parent, with y upwards: the title at 320 is near the
    /// top and the panel at -250 near the bottom. What is parented to the panel moves with it.
    /// </summary>
    private static void BuildShowcaseCanvas(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.Add(new UiCanvas());
        SceneObject title = scene.CreateObject("Title", canvas);
        title.Add(new UiText { Text = "Zembrak host showcase", FontSize = 44f, Size = new Vector2(900f, 60f), Color = Rgba.White });
        title.Frame.LocalPosition = new Vector3(0f, 320f, 0f);

        SceneObject panel = scene.CreateObject("Panel", canvas);
        panel.Add(new UiPanel { Size = new Vector2(1180f, 170f), BorderColor = new Rgba(255, 255, 255, 120), BorderWidth = 2f });
        panel.Frame.LocalPosition = new Vector3(0f, -250f, 0f);
        // One icon for each picture the painter knows, 36 apart and 32 wide. The row grows to the
        // right with the list: 31 names would end at 540, the mirror of its start.
        for (int i = 0; i < SpritePainter.Names.Count; i++)
        {
            SceneObject icon = scene.CreateObject(SpritePainter.Names[i], panel);
            icon.Add(new UiImage { Sprite = SpritePainter.Names[i], Size = new Vector2(32f, 32f), Color = new Rgba(255, 220, 120) });
            icon.Frame.LocalPosition = new Vector3(-540f + i * 36f, 40f, 0f);
        }
        FillMode[] fills = [FillMode.Horizontal, FillMode.Vertical, FillMode.Radial];
        for (int i = 0; i < fills.Length; i++)
        {
            SceneObject f = scene.CreateObject($"Fill {fills[i]}", panel);
            // Index 2 is the radial fill, which gets a round picture; the other two are given
            // none. Reordering fills means changing this test as well.
            f.Add(new UiImage { Sprite = i == 2 ? Sprites.Circle : null, Color = new Rgba(90, 220, 120), Fill = fills[i], FillAmount = 0.65f, Size = new Vector2(60f, 60f) });
            f.Frame.LocalPosition = new Vector3(-540f + i * 80f, -35f, 0f);
        }
        SceneObject slider = scene.CreateObject("Slider", panel);
        slider.Add(new UiSlider { Size = new Vector2(260f, 18f), Value = 0.7f, Interactable = true });
        slider.Frame.LocalPosition = new Vector3(-140f, -35f, 0f);
        SceneObject button = scene.CreateObject("Button", panel);
        UiButton b = button.Add(new UiButton { Size = new Vector2(200f, 60f) });
        // The device is looked up when the button is clicked, not while the scene is built.
        b.AddClickHandler(() => scene.Session.Device.Vibrate());
        button.Frame.LocalPosition = new Vector3(150f, -35f, 0f);
        // Parented to the button and given its size, so the text lies over it without a position
        // of its own.
        SceneObject label = scene.CreateObject("Label", button);
        label.Add(new UiText { Text = "Shake", FontSize = 30f, Size = new Vector2(200f, 60f) });
        SceneObject off = scene.CreateObject("Disabled", panel);
        off.Add(new UiButton { Size = new Vector2(200f, 60f), Interactable = false });
        off.Frame.LocalPosition = new Vector3(380f, -35f, 0f);
        SceneObject offLabel = scene.CreateObject("Label", off);
        offLabel.Add(new UiText { Text = "Disabled", FontSize = 30f, Size = new Vector2(200f, 60f), Color = new Rgba(220, 220, 220) });

        SceneObject turned = scene.CreateObject("Turned", canvas);
        // The box is too narrow for the sentence at this font size, which forces the wrap; the 12
        // degree turn below then tests wrapped text and rotation together.
        turned.Add(new UiText { Text = "Turned and wrapped text on two lines", FontSize = 26f, Size = new Vector2(260f, 80f), Color = Rgba.Yellow, Align = TextAlign.Left });
        turned.Frame.LocalPosition = new Vector3(480f, 150f, 0f);
        turned.Frame.LocalEulerAngles = new Vector3(0f, 0f, 12f);
    }

    /// <summary>The five cars on the ground in a staggered row, each turned three-quarters to the camera.</summary>
    private static void BuildCarLineUp(Scene scene)
    {
        Stage(scene);
        for (int i = 0; i < Models.CarCount; i++)
        {
            SceneObject car = Models.Car(scene, null!, i);
            // The 2 is the middle index of five cars, giving x from -8.8 to 8.8. With another
            // CarCount the row would no longer be centred.
            float x = (i - 2) * 4.4f;
            // Odd cars stand 3.5 m further back, so neighbours do not hide each other. The yaw
            // follows x, from 246.4 degrees at the left end to 193.6 at the right.
            car.Frame.SetPose(new Vector3(x, 0.95f, 9f + (i % 2) * 3.5f), MathX.FromEuler(0f, 220f - x * 3f, 0f));
        }
    }

    private static void BuildAircraft(Scene scene)
    {
        Stage(scene);
        SceneObject jet = scene.CreateObject("Arena aircraft");
        // About 11 m ahead of Stage's camera and 1.4 m below its height, close enough for the
        // aircraft to fill much of the view.
        jet.Frame.SetPose(new Vector3(0.4f, 3.6f, 5.2f), MathX.FromEuler(-14f, 235f, 26f));
        ArenaScene.Model(scene, jet);
    }

    private static void BuildEnemyLineUp(Scene scene)
    {
        Stage(scene);

        // in the air, banked a little, seen from ahead and to the side
        EnemyModels.FighterModel(scene, null, "Fighter", SceneObject.Untagged).Frame
            .SetPose(new Vector3(-8f, 7.5f, 18f), MathX.FromEuler(-8f, 235f, -20f));
        EnemyModels.GunshipModel(scene, null, "Gunship", SceneObject.Untagged).Frame
            .SetPose(new Vector3(9.5f, 8f, 25f), MathX.FromEuler(-6f, 125f, 16f));
        // Fighter and gunship come from EnemyModels, but the turret comes from EnemyForces with
        // its behaviour attached, which is why it alone needs switching off below.
        SceneObject turret = EnemyForces.Turret(scene, null, new Vector3(0.5f, 0f, 12f));
        // Sets the head's world rotation, so the aim does not depend on how the base is turned.
        // The turret must have a child named "Head", or this line fails.
        turret.FindChild("Head")!.Frame.Rotation = MathX.FromEuler(-25f, 215f, 0f);
        // the turret would swing and fire at a player; here it only stands
        var parts = new List<Component>();
        turret.GetComponentsInChildren(parts);
        foreach (Component c in parts)
        {
            // Goes by what to keep: anything that is not a ModelRenderer is disabled, so a new
            // behaviour on the turret is covered without a change here, but a new kind of drawing
            // component would vanish too.
            if (c is not ModelRenderer)
                c.Enabled = false;
        }

        // the wrecks hang where they are and burn
        Wreck(scene, Effects.Wreck, new Vector3(-7f, 16f, 58f), MathX.FromEuler(10f, 240f, -40f));
        Wreck(scene, Effects.GunshipWreck, new Vector3(10f, 19f, 72f), MathX.FromEuler(8f, 120f, 35f));
        Wreck(scene, Effects.TurretWreck, new Vector3(13f, 0f, 32f), MathX.FromEuler(0f, 20f, 0f));
    }

    /// <summary>The close-up scenes' stage: a light fog, a camera a little above the ground looking ahead, a green
    /// plain.</summary>
    private static SceneObject Stage(Scene scene)
    {
        SceneObject world = scene.CreateObject("World");
        world.Add(new SceneEnvironment { FogDensity = 0.0012f });
        SceneObject camera = scene.CreateObject("Camera");
        // The close-up scenes' coordinates are chosen for this viewpoint, so moving the camera
        // shifts the framing of all of them.
        camera.Frame.Position = new Vector3(0f, 5f, -6f);
        camera.Frame.Rotation = MathX.FromEuler(4f, 0f, 0f);
        camera.Add(new CameraView { FieldOfView = 55f });
        SceneObject ground = scene.CreateObject("Ground");
        ground.Add(new ModelRenderer
        {
            Shape = ShapeKind.Plane, Size = new Vector3(600f, 1f, 600f), Color = new Rgba(104, 150, 84),
        });
        // Handed back so that BuildEffects can add a collider; as made here the plain is only
        // drawn, and nothing can land on it.
        return ground;
    }

    private static void Wreck(Scene scene, Template wreck, Vector3 at, Quaternion pose)
    {
        SceneObject o = scene.Spawn(wreck, at, pose);
        // A kinematic body is not moved by gravity or impacts, so the wreck keeps the pose it was
        // spawned with. A template without a body on its root needs no such step and is left
        // alone.
        if (o.GetComponent<PhysicsBody>() is { } body)
            body.IsKinematic = true;
    }

    private static void BuildEffects(Scene scene)
    {
        SceneObject ground = Stage(scene);
        // The box is 0.2 thick and its centre is 0.1 below the ground, so its top lies at y = 0,
        // level with the plane that is drawn.
        ground.Add(new BoxCollider { Size = new Vector3(600f, 0.2f, 600f), Center = new Vector3(0f, -0.1f, 0f) });

        // a pair of guns firing across the view, throwing their cases
        SceneObject guns = scene.CreateObject("Guns");
        guns.Frame.SetPose(new Vector3(-7f, 2.5f, 8f), MathX.FromEuler(-4f, 62f, 0f));
        SceneObject muzzle = scene.CreateObject("Muzzle", guns);
        SceneObject ejector = scene.CreateObject("Ejector", guns);
        // A local turn, so the ejector keeps pointing to the side of the guns however they are
        // aimed. It and the muzzle stay at the guns' own position.
        ejector.Frame.LocalRotation = MathX.FromEuler(30f, -90f, 0f);
        // Trigger asks for a shot every frame, so the pace is left to FireRate, and InfinityAmmo
        // keeps the show from running dry.
        guns.Add(new WeaponLauncher
        {
            Missile = Effects.Tracer, MissileOuter = [muzzle], FireRate = 0.06f, Spread = 1f,
            InfinityAmmo = true, Shell = Effects.ShellCase, ShellOuter = [ejector],
            ShellLifeTime = 2, ShellOutForce = 60, Muzzle = Effects.GunFlash,
            MuzzleLifeTime = 0.05f, ShowHUD = false,
        });
        guns.Add(new Trigger());

        // a missile across the sky every few seconds, a blast beside it, the car's crash on the ground
        Every(scene, Effects.Missile, 3f, new Vector3(-40f, 14f, 50f), MathX.FromEuler(0f, 80f, 0f));
        Every(scene, Effects.MissileBlast, 2.5f, new Vector3(-8f, 9f, 34f), Quaternion.Identity);
        // The three makers have different periods, 3, 2.5 and 8 seconds, so after a common start
        // the effects mostly appear apart.
        Every(scene, Effects.CarCrash, 8f, new Vector3(9f, 0.5f, 26f), Quaternion.Identity);
    }

    /// <summary>Fires its object's launcher every frame.</summary>
    private sealed class Trigger : Component
    {
        /// <summary>
        /// The launcher is looked up at each frame, so the order in which the two components are
        /// added does not matter; without one nothing happens.
        /// </summary>
        protected override void OnFrame() => GetComponent<WeaponLauncher>()?.Shoot();
    }

    /// <summary>Spawns a template at a pose now and then every so many seconds.</summary>
    private sealed class Repeat : Component
    {
        public Template? What;
        public float Seconds = 2f;
        /// <summary>
        /// Scene time of the next spawn. It starts at zero, so the first spawn comes on the first
        /// frame and not after a full wait.
        /// </summary>
        private double next;

        protected override void OnFrame()
        {
            if (What is null || Scene.Clock.Time < next)
                return;
            // Counted from now and not from the time that was due: with 3 seconds and a frame at
            // 3.01 the next is due at 6.01. A long stall therefore gives one spawn, not a burst to
            // catch up.
            next = Scene.Clock.Time + Seconds;
            // Uses the maker's pose at this moment and keeps no reference to what it spawned.
            Scene.Spawn(What, Frame.Position, Frame.Rotation);
        }
    }

    /// <summary>
    /// Puts an otherwise empty object at the pose, which Repeat then reads as the place and
    /// direction of each spawn.
    /// </summary>
    private static void Every(Scene scene, Template what, float seconds, Vector3 at, Quaternion pose)
    {
        SceneObject o = scene.CreateObject(what.Name + " maker");
        o.Frame.SetPose(at, pose);
        o.Add(new Repeat { What = what, Seconds = seconds });
    }

    // every picture large, on a dark and a light ground, with the three fills of each kind below
    private static void BuildSpriteSheet(Scene scene)
    {
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.Add(new UiCanvas());
        SceneObject back = scene.CreateObject("Back", canvas);
        // Stretched to the canvas and without rounded corners, so the dark ground reaches every
        // edge at any window size.
        back.Add(new UiPanel { StretchToParent = true, Color = new Rgba(30, 34, 44), CornerRadius = 0f });
        for (int i = 0; i < SpritePainter.Names.Count; i++)
        {
            SceneObject icon = scene.CreateObject(SpritePainter.Names[i], canvas);
            icon.Add(new UiImage { Sprite = SpritePainter.Names[i], Size = new Vector2(110f, 110f), Color = new Rgba(255, 210, 90) });
            // Eight to a row, from x = -560 to 560, with rows 135 apart: picture 10 is column 2 of
            // row 1, at (-240, 155). Four rows end at y = -115; a fifth would lie at -250 and run
            // into the fills.
            icon.Frame.LocalPosition = new Vector3(-560f + (i % 8) * 160f, 290f - (i / 8) * 135f, 0f);
        }
        FillMode[] fills = [FillMode.Horizontal, FillMode.Vertical, FillMode.Radial];
        for (int i = 0; i < 9; i++)
        {
            SceneObject f = scene.CreateObject("Fill", canvas);
            // i / 3 picks the kind and i % 3 the amount, 0.2, 0.5 or 0.8: i = 5 is the vertical
            // fill at 0.8.
            f.Add(new UiImage { Sprite = Sprites.Circle, Color = new Rgba(90, 220, 120), Fill = fills[i / 3], FillAmount = 0.2f + 0.3f * (i % 3), Size = new Vector2(70f, 70f) });
            f.Frame.LocalPosition = new Vector3(-540f + i * 135f, -300f, 0f);
        }
    }

    // four sloping faces and a base, each corner its own colour
    private static MeshData Pyramid()
    {
        Vector3 top = new(0f, 1f, 0f);
        // The corners go round the base in order, so b[i] and its successor always share an edge.
        // The base is centred on the origin, which the outward test below relies on.
        Vector3[] b = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        Rgba[] tints = [new(255, 80, 80), new(80, 255, 80), new(80, 80, 255), new(255, 255, 80)];
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Rgba>();
        var idx = new List<int>();
        // Each side adds three vertices of its own. Sharing corners between sides would force one
        // normal on them and round off the edges in the light.
        for (int i = 0; i < 4; i++)
        {
            Vector3 p0 = b[i], p1 = b[(i + 1) % 4];
            // outward: cross(b - a, c - a) points away from the middle
            Vector3 normal = Vector3.Normalize(Vector3.Cross(top - p0, p1 - p0));
            // The middle of the base edge, seen from the origin, points out of the pyramid, so a
            // normal against it is turned round. For i = 0 the cross product is (0, 0.5, -1) and
            // the middle (0, 0, -0.5); their product is 0.5, so it stays.
            if (Vector3.Dot(normal, (p0 + p1) * 0.5f) < 0f)
                normal = -normal;
            // Must be read before the vertices are added: it is the index the first of them will
            // get.
            int k = v.Count;
            v.AddRange([p0, top, p1]);
            n.AddRange([normal, normal, normal]);
            c.AddRange([tints[i], Rgba.White, tints[(i + 1) % 4]]);
            bool outward = Vector3.Dot(Vector3.Cross(top - p0, p1 - p0), normal) > 0f;
            // The winding follows the normal: if the normal had to be flipped, the last two
            // corners swap, so the face's front stays on the outside.
            idx.AddRange(outward ? [k, k + 1, k + 2] : [k, k + 2, k + 1]);
        }
        // The base corners are added a second time, because here they need normals that point
        // down. With 12 side vertices before them, s is 12.
        int s = v.Count;
        v.AddRange(b);
        n.AddRange([-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY]);
        c.AddRange(tints);
        // Two triangles split the square along the diagonal from corner 0 to corner 2. Their order
        // makes the cross product point down, in line with the normals, as on the sides.
        idx.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        // Positions, normals and colours run in step, 16 of each; the 18 indices go in before the
        // colours.
        return new MeshData(v.ToArray(), n.ToArray(), idx.ToArray(), c.ToArray());
    }
}
