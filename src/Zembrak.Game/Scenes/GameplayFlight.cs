using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// Makes the gameplay scene flyable: solid ground and towers, the player's car as a rigid body on four wheels with the
/// flight model and its keyboard input, each car model's flight parts (folding wheels, wings, fin, jet pods and
/// flames), and the on-screen sticks and fire buttons of the play screen.
/// </summary>
public static class GameplayFlight
{
    public const string YokeName = "yolkbutton";
    public const string StickName = "joystickbutton";
    public static readonly string[] FireButtonNames = ["fire1button", "fire2button", "fire3button"];

    private static readonly Quaternion axleAcross = MathX.FromEuler(0f, 0f, 90f);
    private static readonly Rgba rimColor = new(196, 200, 208);
    private static readonly Rgba hubColor = new(60, 62, 70);
    private static readonly Rgba spokeColor = new(232, 184, 40);
    private static readonly Rgba podColor = new(70, 74, 84);
    private static readonly Rgba flameColor = new(255, 150, 40);

    private static readonly string[] wheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>What the flight builder makes that the scene's other builders use.</summary>
    public sealed record Flyable(AeroplaneController Car, OnScreenStick Yoke, OnScreenStick Stick,
                                 OnScreenFireButton[] FireButtons);

    /// <summary>A level scene's <paramref name="car"/> on the <paramref name="ground"/> of
    /// <paramref name="terrain"/>, with its controls in the play <paramref name="screen"/>'s group and the source the
    /// turn-back warning sounds its <paramref name="alarm"/> from.</summary>
    public static Flyable Build(Scene scene, GameplayScene.PlayerCar car, GameplayScene.PlayScreen screen,
                                Terrain terrain, SceneObject ground, AudioSource alarm)
    {
        SceneObject player = car.Car, controls = screen.Controls;
        Models.CarModel[] models = car.Parts;
        (OnScreenStick yoke, OnScreenStick stick, OnScreenFireButton[] fire) = BuildOnScreenControls(scene, controls);
        BuildGround(ground, terrain);
        BuildHurdles(scene);
        CarTuning tuning = scene.Session.Require<Tuning>().Car;
        AeroplaneController aeroplane = BuildCarBody(player, tuning);
        BlobShadow.Build(scene, player, terrain);
        for (int i = 0; i < models.Length; i++)
            BuildFlightParts(scene, models[i], aeroplane, tuning).controls = controls;
        FlightReadoutBuilder.Build(scene, screen, aeroplane);
        // with the play controls, so it goes when they do and lies under the pause and end panels
        BattleAreaWarning.Build(controls, player, alarm);
        return new Flyable(aeroplane, yoke, stick, fire);
    }

    // ---- the world ----------------------------------------------------------------------------------------------

    private static void BuildGround(SceneObject ground, Terrain terrain)
    {
        MeshData mesh = terrain.Ground;
        ground.Add(new MeshCollider()).SetMesh(mesh.Vertices, mesh.Indices);
        foreach ((Vector3 centre, Vector3 size) in Terrain.ClosingBlocks)
            ground.Add(new BoxCollider { Center = centre, Size = size });
    }

    /// <summary>Every obstacle gets a box per part, on the tagged object itself, so a contact names the obstacle.</summary>
    private static void BuildHurdles(Scene scene)
    {
        var hurdles = new List<SceneObject>();
        scene.FindAllWithTag(GameplayScene.HurdleTag, hurdles);
        foreach (SceneObject hurdle in hurdles)
        {
            for (int c = 0; c < hurdle.ChildCount; c++)
            {
                SceneObject part = hurdle.GetChild(c);
                if (part.GetComponent<ModelRenderer>() is not { } look)
                    continue;
                hurdle.Add(new BoxCollider { Center = part.Frame.LocalPosition + look.Offset, Size = look.Size });
            }
        }
    }

    // ---- the car ------------------------------------------------------------------------------------------------

    private static AeroplaneController BuildCarBody(SceneObject player, CarTuning car)
    {
        player.Add(new PhysicsBody { Mass = car.Mass, Drag = car.Drag, AngularDrag = car.AngularDrag });
        AeroplaneController aeroplane = player.Add(new AeroplaneController());
        // on the desktop: throttle and yaw on W/S and A/D; roll and pitch on whatever the host maps to "Mouse X" and
        // "Mouse Y" (keys, a mouse drag, the right stick), or on the play screen's stick
        player.Add(new AeroplaneUserControl4Axis());
        return aeroplane;
    }

    /// <summary>
    /// One car model's solid shape, wheels and flight look. Each model carries its own, so whichever the level
    /// controller shows is the one that drives and changes.
    /// </summary>
    private static FlyingAnimations BuildFlightParts(Scene scene, Models.CarModel parts, AeroplaneController aeroplane,
                                                     CarTuning car)
    {
        SceneObject model = parts.Root, body = parts.Body, cabin = parts.Cabin;
        ModelRenderer bodyLook = body.GetComponent<ModelRenderer>()!;
        Vector3 bodySize = bodyLook.Size;
        float front = bodySize.Z * 0.5f;
        model.Add(new BoxCollider { Center = body.Frame.LocalPosition, Size = bodySize });
        Vector3 cabinSize = cabin.GetComponent<ModelRenderer>()!.Size;
        model.Add(new BoxCollider { Center = cabin.Frame.LocalPosition, Size = cabinSize });

        var tyres = new SceneObject[FlyingAnimations.TyrePartCount];
        var markers = new SceneObject[FlyingAnimations.TyrePartCount];
        var spinning = new List<Wheel>();
        SceneObject poses = scene.CreateObject("Road poses", model);
        int part = 0;
        for (int w = 0; w < wheelNames.Length; w++)
        {
            string name = wheelNames[w];
            SceneObject tyre = parts.Wheels[w];
            Vector3 centre = tyre.Frame.LocalPosition;
            BuildSuspension(scene, model, name, centre, car);

            tyres[part++] = tyre;
            tyres[part++] = WheelPart(scene, model, $"Rim {name}", centre, ShapeKind.Cylinder,
                new Vector3(0.56f, 0.35f, 0.56f), rimColor, spinning);
            tyres[part++] = WheelPart(scene, model, $"Hub {name}", centre, ShapeKind.Cylinder,
                new Vector3(0.2f, 0.39f, 0.2f), hubColor, spinning);
            tyres[part++] = WheelPart(scene, model, $"Spoke {name} 1", centre, ShapeKind.Box,
                new Vector3(0.37f, 0.07f, 0.52f), spokeColor, spinning);
            tyres[part++] = WheelPart(scene, model, $"Spoke {name} 2", centre, ShapeKind.Box,
                new Vector3(0.37f, 0.52f, 0.07f), spokeColor, spinning);
        }
        for (int i = 0; i < markers.Length; i++)
            markers[i] = scene.CreateObject($"Road pose {i + 1}", poses);

        // the five moving parts, in the order the flight look drives them
        float side = bodySize.X * 0.5f;
        AnimationController wingL = Wing(scene, model, "Wing L", -1f, side, bodyLook.Color);
        AnimationController wingR = Wing(scene, model, "Wing R", 1f, side, bodyLook.Color);
        AnimationController fin = TailFin(scene, model, front, bodyLook.Color);
        (AnimationController podL, SceneObject flameL) = JetPod(scene, model, "Jet pod L", -1f, side, front);
        (AnimationController podR, SceneObject flameR) = JetPod(scene, model, "Jet pod R", 1f, side, front);

        FlyingAnimations look = model.Add(new FlyingAnimations
        {
            flyingAnim = wingL,
            flyingAnim1 = wingR,
            flyingAnim2 = fin,
            flyingAnim3 = podL,
            flyingAnim4 = podR,
            tyres = tyres,
            tyresoriginalpos = markers,
            fires = [flameL, flameR],
        });
        model.Add(new RollingWheels { car = aeroplane, wheels = [.. spinning], radius = car.WheelRadius });
        return look;
    }

    /// <summary>The spring sits above the wheel centre by the travel it has left when the car rests on it.</summary>
    private static void BuildSuspension(Scene scene, SceneObject model, string name, Vector3 wheelCentre,
                                        CarTuning car)
    {
        float load = car.Mass * 9.81f / 4f;
        float restExtension = car.SuspensionTravel * 0.5f - load / car.SuspensionSpring;
        SceneObject mount = scene.CreateObject("Suspension " + name, model);
        mount.Frame.LocalPosition = wheelCentre + Vector3.UnitY * restExtension;
        mount.Add(new WheelCollider
        {
            Radius = car.WheelRadius,
            SuspensionDistance = car.SuspensionTravel,
            Spring = car.SuspensionSpring,
            Damper = car.SuspensionDamper,
            TargetPosition = 0.5f,
            BrakeTorque = car.WheelBrakeTorque,
        });
    }

    /// <summary>A wheel part that folds with the others; its look sits on a child that spins about the axle.</summary>
    private static SceneObject WheelPart(Scene scene, SceneObject model, string name, Vector3 centre, ShapeKind shape,
                                         Vector3 size, Rgba color, List<Wheel> spinning)
    {
        SceneObject part = scene.CreateObject(name, model);
        part.Frame.LocalPosition = centre;
        SceneObject spinner = scene.CreateObject("Spin", part);
        // the spokes lie across the axle already; round parts turn their length onto it
        Quaternion turn = shape == ShapeKind.Box ? Quaternion.Identity : axleAcross;
        spinner.Add(new ModelRenderer { Shape = shape, Size = size, Color = color, Rotation = turn });
        spinning.Add(spinner.Add(new Wheel { Axis = Vector3.Zero }));
        return part;
    }

    /// <summary>A wing that slides out of the body's side; folded, it is a sliver along the sill.</summary>
    private static AnimationController Wing(Scene scene, SceneObject model, string name, float sign, float side,
                                            Rgba paint)
    {
        SceneObject wing = scene.CreateObject(name, model);
        var at = new Vector3(sign * (side - 0.05f), -0.32f, 0.1f);
        wing.Frame.LocalPosition = at;
        wing.Add(new ModelRenderer
        {
            Shape = ShapeKind.Mesh, Mesh = CarBodies.FlightWings[sign < 0f ? 0 : 1], Color = paint,
        });
        return Animate(wing, new PartMotion
        {
            Part = wing.Frame, Parameter = FlyingAnimations.OpenParameter,
            OffPosition = at, OnPosition = at,
            OffScale = new Vector3(0.04f, 1f, 0.9f), OnScale = Vector3.One,
            OnRotation = MathX.FromEuler(0f, 0f, -sign * 4f),
            Duration = 0.5f,
        });
    }

    /// <summary>A fin that rises out of the boot lid.</summary>
    private static AnimationController TailFin(Scene scene, SceneObject model, float front, Rgba paint)
    {
        SceneObject fin = scene.CreateObject("Tail fin", model);
        var at = new Vector3(0f, -0.02f, -front + 0.45f);
        fin.Frame.LocalPosition = at;
        fin.Add(new ModelRenderer
        {
            Shape = ShapeKind.Box, Size = new Vector3(0.1f, 0.95f, 0.9f), Color = paint,
            Offset = new Vector3(0f, 0.47f, 0f),
        });
        return Animate(fin, new PartMotion
        {
            Part = fin.Frame, Parameter = FlyingAnimations.OpenParameter,
            OffPosition = at, OnPosition = at,
            OffScale = new Vector3(1f, 0.03f, 1f), OnScale = Vector3.One,
            Duration = 0.7f,
        });
    }

    /// <summary>A jet pod at the tail that tilts from resting nose-down to level, with its flame behind it.</summary>
    private static (AnimationController Pod, SceneObject Flame) JetPod(Scene scene, SceneObject model, string name,
                                                                      float sign, float side, float front)
    {
        SceneObject pod = scene.CreateObject(name, model);
        var at = new Vector3(sign * (side - 0.25f), -0.1f, -front + 0.1f);
        pod.Frame.LocalPosition = at;
        pod.Add(new ModelRenderer
        {
            Shape = ShapeKind.Cylinder, Size = new Vector3(0.34f, 0.8f, 0.34f), Color = podColor,
            Rotation = MathX.FromEuler(90f, 0f, 0f),
        });
        SceneObject flame = scene.CreateObject("Flame", pod);
        flame.Frame.LocalPosition = new Vector3(0f, 0f, -0.85f);
        flame.Add(new ModelRenderer
        {
            Shape = ShapeKind.Cone, Size = new Vector3(0.3f, 0.9f, 0.3f), Color = flameColor, Emissive = true,
            // the cone's point trails behind the pod
            Rotation = MathX.FromEuler(-90f, 0f, 0f),
        });
        // a glow round the jet, so the flames read from the chase camera and from afar
        flame.Add(new ModelRenderer
        {
            Shape = ShapeKind.Billboard, Size = new Vector3(1.1f), Color = flameColor with { A = 200 }, Emissive = true,
            Offset = new Vector3(0f, 0f, -0.2f),
        });
        // unlit on the road
        flame.SetActive(false);
        AnimationController pivot = Animate(pod, new PartMotion
        {
            Part = pod.Frame, Parameter = FlyingAnimations.OpenParameter,
            OffPosition = at, OnPosition = at,
            OffRotation = MathX.FromEuler(35f, 0f, 0f), OnRotation = Quaternion.Identity,
            Duration = 0.6f,
        });
        return (pivot, flame);
    }

    private static AnimationController Animate(SceneObject part, PartMotion motion)
    {
        AnimationController controller = part.Add(new AnimationController());
        controller.AddMotion(motion);
        return controller;
    }

    // ---- the play screen's controls -----------------------------------------------------------------------------

    /// <summary>
    /// A yoke bottom-left and a stick bottom-right, three fire buttons above the stick, all under the group the level
    /// shows once the player begins. The yoke drives and steers (throttle and yaw, the tutorial's steering step), the
    /// stick banks and climbs (roll and pitch, its climbing step).
    /// </summary>
    private static (OnScreenStick Yoke, OnScreenStick Stick, OnScreenFireButton[] Fire) BuildOnScreenControls(
        Scene scene, SceneObject group)
    {
        OnScreenControls controls = scene.CreateObject("On-screen controls").Add(new OnScreenControls());

        OnScreenStick yoke = Pad(group, YokeName, new Vector2(170f, 170f), TouchControls.Horizontal,
            TouchControls.Vertical, fromPressPoint: true);
        OnScreenStick stick = Pad(group, StickName, new Vector2(-170f, 170f), TouchControls.MouseX,
            TouchControls.MouseY, fromPressPoint: false);
        var fire = new OnScreenFireButton[3];
        string[] buttons = [TouchControls.Fire1, TouchControls.Fire2, TouchControls.Fire3];
        string[] labels = ["MISSILE", "GUNS", "CANNON"];
        Vector2[] places = [new(-150f, 400f), new(-300f, 330f), new(-350f, 190f)];
        for (int i = 0; i < fire.Length; i++)
            fire[i] = FireButton(group, FireButtonNames[i], places[i], buttons[i], labels[i]);
        controls.sticks = [yoke, stick];
        controls.buttons = fire;
        return (yoke, stick, fire);
    }

    /// <summary>A round pad measured from the bottom corner on its side, so it stays there on any window shape,
    /// with its knob.</summary>
    private static OnScreenStick Pad(SceneObject group, string name, Vector2 fromCorner, string horizontal,
                                     string vertical, bool fromPressPoint)
    {
        const float size = 230f;
        var knob = new UiPanel
        {
            Name = "Knob", Size = new Vector2(90f, 90f), Color = Palette.TouchKnob, CornerRadius = 45f,
            BlocksPointer = false,
        };
        UiPanel area = Ui.Add(group, new UiPanel
        {
            Name = name, Size = new Vector2(size, size), Color = Palette.TouchArea, CornerRadius = size * 0.5f,
            BorderColor = Palette.TouchRim, BorderWidth = 3f, Position = fromCorner,
            Anchor = new Vector2(fromCorner.X > 0f ? -0.5f : 0.5f, -0.5f), Children = [knob],
        });
        return area.Owner.Add(new OnScreenStick
        {
            area = area, knob = knob, horizontalAxis = horizontal, verticalAxis = vertical,
            fromPressPoint = fromPressPoint,
        });
    }

    private static OnScreenFireButton FireButton(SceneObject group, string name, Vector2 fromCorner, string button,
                                                 string label)
    {
        var fire = new OnScreenFireButton { button = button };
        fire.face = Ui.Add(group, new UiPanel
        {
            Name = name, Size = new Vector2(120f, 120f), Color = fire.idleColor, CornerRadius = 60f,
            BorderColor = Palette.TouchKnob, BorderWidth = 3f, Position = fromCorner, Anchor = new Vector2(0.5f, -0.5f),
            Children = [Ui.Text("Label", label, Vector2.Zero, 110f, 22f, Palette.Text)],
        });
        return fire.face.Owner.Add(fire);
    }
}
