using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>
/// The game's models, put together from lit shapes. Each part is an object of its own so that later behaviours
/// (wheels folding away, flaps) can move it.
/// </summary>
public static class Models
{
    public const int CarCount = GameCounts.Cars;

    private static readonly Quaternion wheelTurn = MathX.FromEuler(0f, 0f, 90f);
    private static readonly Rgba tyre = new(28, 28, 32);
    private static readonly Rgba glass = new(38, 52, 74);
    private static readonly Rgba chrome = new(196, 200, 208);

    /// <summary>Paint of each car, by car index.</summary>
    public static readonly Rgba[] CarPaint =
    [
        new(206, 38, 42),
        new(36, 96, 214),
        new(244, 190, 28),
        new(34, 160, 86),
        new(124, 62, 186),
    ];

    /// <summary>A car model and the parts the flight look is built on: its body and cabin (which the car's colliders
    /// take the shapes of) and its four wheels, front left, front right, rear left, rear right.</summary>
    public sealed record CarModel(SceneObject Root, SceneObject Body, SceneObject Cabin, SceneObject[] Wheels);

    /// <summary>What each car is, by car index: the garage shows the bodies in this order.</summary>
    public static readonly string[] CarKinds = ["Jeep", "Coupe", "Van", "Pickup", "Hover car"];

    /// <summary>
    /// One of the five cars, its origin at the centre of the body; the wheels reach 0.95 m below it. Every car has a
    /// body of its own (a jeep, a coupe, a van, a pickup and a hover car) but the same parts the flight look drives:
    /// a box "Body" along the sills, a "Cabin" and four wheels on the same track. Cabins stay below the roof cannon
    /// (0.78 m up), which sits on every car.
    /// </summary>
    public static SceneObject Car(Scene scene, SceneObject parent, int index) =>
        CarWithParts(scene, parent, index).Root;

    /// <summary>A car (<see cref="Car"/>) with the parts the flight look is built on.</summary>
    public static CarModel CarWithParts(Scene scene, SceneObject parent, int index)
    {
        SceneObject car = scene.CreateObject($"Car {index}", parent);
        Rgba paint = CarPaint[index];
        float length = index switch { 0 => 4.1f, 1 => 4.5f, 2 => 4.7f, 3 => 5f, _ => 4.8f };
        float front = length * 0.5f;
        (SceneObject body, SceneObject cabin) = index switch
        {
            0 => Jeep(scene, car, paint, front),
            1 => Coupe(scene, car, paint, front),
            2 => Van(scene, car, paint, front),
            3 => Pickup(scene, car, paint, front),
            _ => HoverCar(scene, car, paint, front),
        };
        var wheels = new SceneObject[4];
        int w = 0;
        float wheelZ = front - 0.8f;
        foreach ((string name, float x, float z) in new[]
                 {
                     ("Wheel FL", -1.02f, wheelZ), ("Wheel FR", 1.02f, wheelZ),
                     ("Wheel RL", -1.02f, -wheelZ), ("Wheel RR", 1.02f, -wheelZ),
                 })
        {
            SceneObject wheel = Part(scene, car, name, ShapeKind.Cylinder, new Vector3(0.8f, 0.34f, 0.8f),
                new Vector3(x, -0.55f, z), tyre);
            wheel.GetComponent<ModelRenderer>()!.Rotation = wheelTurn;
            wheels[w++] = wheel;
        }
        Rgba tail = new(255, 40, 30);
        Rgba head = index == 4 ? new Rgba(120, 230, 255) : Rgba.White;
        float lampY = index == 1 ? -0.3f : -0.15f;
        Glow(scene, car, "Headlight L", new Vector3(0.38f, 0.14f, 0.05f), new Vector3(-0.7f, lampY, front), head);
        Glow(scene, car, "Headlight R", new Vector3(0.38f, 0.14f, 0.05f), new Vector3(0.7f, lampY, front), head);
        Glow(scene, car, "Tail light L", new Vector3(0.4f, 0.12f, 0.05f), new Vector3(-0.72f, lampY, -front), tail);
        Glow(scene, car, "Tail light R", new Vector3(0.4f, 0.12f, 0.05f), new Vector3(0.72f, lampY, -front), tail);
        return new CarModel(car, body, cabin, wheels);
    }

    /// <summary>Tall and square: flat bonnet, upright glass, a roof rack, a spare wheel on the tailgate.</summary>
    private static (SceneObject Body, SceneObject Cabin) Jeep(Scene scene, SceneObject car, Rgba paint,
                                                              float front)
    {
        Rgba trim = new(52, 54, 50);
        SceneObject bodyPart = Part(scene, car, "Body", ShapeKind.Box,
            new Vector3(2f, 0.8f, front * 2f), new Vector3(0f, -0.2f, 0f), paint);
        SceneObject cabin = Part(scene, car, "Cabin",
            ShapeKind.Box, new Vector3(1.9f, 0.5f, 2.3f), new Vector3(0f, 0.45f, -0.55f),
            glass);
        Part(scene, car, "Roof", ShapeKind.Box, new Vector3(1.96f, 0.08f, 2.4f), new Vector3(0f, 0.72f, -0.55f),
            paint);
        Part(scene, car, "Pillars", ShapeKind.Box, new Vector3(1.98f, 0.5f, 0.12f), new Vector3(0f, 0.45f, 0.55f),
            paint);
        Part(scene, car, "Roof rack", ShapeKind.Box, new Vector3(1.7f, 0.1f, 0.6f), new Vector3(0f, 0.81f, -1.35f),
            trim);
        Part(scene, car, "Bull bar", ShapeKind.Box, new Vector3(1.7f, 0.5f, 0.12f), new Vector3(0f, -0.3f, front + 0.1f),
            chrome);
        Part(scene, car, "Grille", ShapeKind.Box, new Vector3(1f, 0.4f, 0.06f), new Vector3(0f, -0.05f, front + 0.02f),
            trim);
        Part(scene, car, "Spare wheel", ShapeKind.Cylinder, new Vector3(0.8f, 0.28f, 0.8f),
            new Vector3(0f, 0.15f, -front - 0.15f), tyre, MathX.FromEuler(90f, 0f, 0f));
        foreach (float x in new[] { -1.05f, 1.05f })
        {
            foreach (float z in new[] { front - 0.8f, -front + 0.8f })
                Part(scene, car, "Wheel arch", ShapeKind.Box, new Vector3(0.16f, 0.14f, 1.1f),
                    new Vector3(x, -0.05f, z), trim);
        }
        return (bodyPart, cabin);
    }

    /// <summary>Low and long: a long bonnet, a raked glasshouse set back, side intakes and a low wing.</summary>
    private static (SceneObject Body, SceneObject Cabin) Coupe(Scene scene, SceneObject car, Rgba paint,
                                                               float front)
    {
        Rgba dark = new(30, 30, 34);
        SceneObject bodyPart = Part(scene, car, "Body", ShapeKind.Box,
            new Vector3(2.05f, 0.45f, front * 2f), new Vector3(0f, -0.38f, 0f),
            paint);
        SceneObject cabin = Part(scene, car, "Cabin",
            ShapeKind.Box, new Vector3(1.55f, 0.4f, 1.3f), new Vector3(0f, 0.04f, -0.55f),
            glass);
        Part(scene, car, "Windscreen", ShapeKind.Box, new Vector3(1.55f, 0.06f, 0.9f), new Vector3(0f, 0.02f, 0.45f),
            glass, MathX.FromEuler(-25f, 0f, 0f));
        Part(scene, car, "Rear glass", ShapeKind.Box, new Vector3(1.5f, 0.06f, 1.1f), new Vector3(0f, -0.02f, -1.55f),
            glass, MathX.FromEuler(18f, 0f, 0f));
        Part(scene, car, "Roof", ShapeKind.Box, new Vector3(1.5f, 0.06f, 1.1f), new Vector3(0f, 0.26f, -0.55f), paint);
        Part(scene, car, "Bonnet bulge", ShapeKind.Box, new Vector3(0.8f, 0.1f, 1.4f), new Vector3(0f, -0.12f, 1.35f),
            paint);
        Part(scene, car, "Splitter", ShapeKind.Box, new Vector3(2.1f, 0.06f, 0.35f), new Vector3(0f, -0.58f, front),
            dark);
        foreach (float x in new[] { -1.03f, 1.03f })
            Part(scene, car, "Side intake", ShapeKind.Box, new Vector3(0.06f, 0.22f, 0.7f), new Vector3(x, -0.4f, -0.5f),
                dark);
        Part(scene, car, "Spoiler", ShapeKind.Box, new Vector3(1.9f, 0.06f, 0.4f), new Vector3(0f, 0.05f, -front + 0.2f),
            dark);
        foreach (float x in new[] { -0.6f, 0.6f })
            Part(scene, car, "Spoiler post", ShapeKind.Box, new Vector3(0.08f, 0.22f, 0.1f),
                new Vector3(x, -0.08f, -front + 0.2f), dark);
        return (bodyPart, cabin);
    }

    /// <summary>One box from nose to tail: a short sloped nose, long side windows, a roof box behind the cannon.</summary>
    private static (SceneObject Body, SceneObject Cabin) Van(Scene scene, SceneObject car, Rgba paint,
                                                             float front)
    {
        Rgba stripe = new(240, 240, 240);
        SceneObject bodyPart = Part(scene, car, "Body", ShapeKind.Box,
            new Vector3(2f, 0.7f, front * 2f), new Vector3(0f, -0.25f, 0f), paint);
        SceneObject cabin = Part(scene, car, "Cabin",
            ShapeKind.Box, new Vector3(2f, 0.65f, front * 2f - 0.9f),
            new Vector3(0f, 0.42f, -0.45f), paint);
        Part(scene, car, "Windscreen", ShapeKind.Box, new Vector3(1.85f, 0.06f, 1f), new Vector3(0f, 0.3f, front - 0.62f),
            glass, MathX.FromEuler(-35f, 0f, 0f));
        foreach (float x in new[] { -1.01f, 1.01f })
        {
            Part(scene, car, "Side windows", ShapeKind.Box, new Vector3(0.04f, 0.4f, front * 2f - 1.6f),
                new Vector3(x, 0.46f, -0.35f), glass);
            Part(scene, car, "Stripe", ShapeKind.Box, new Vector3(0.04f, 0.16f, front * 2f - 0.2f),
                new Vector3(x, -0.12f, 0f), stripe);
        }
        Part(scene, car, "Rear window", ShapeKind.Box, new Vector3(1.5f, 0.4f, 0.04f), new Vector3(0f, 0.46f, -front - 0.01f),
            glass);
        Part(scene, car, "Roof box", ShapeKind.Box, new Vector3(1.4f, 0.22f, 1.1f), new Vector3(0f, 0.86f, -1.55f), stripe);
        Part(scene, car, "Bumper", ShapeKind.Box, new Vector3(2.05f, 0.2f, 0.2f), new Vector3(0f, -0.5f, front), chrome);
        return (bodyPart, cabin);
    }

    /// <summary>A cab up front and an open bed behind it with a light bar on the cab roof.</summary>
    private static (SceneObject Body, SceneObject Cabin) Pickup(Scene scene, SceneObject car, Rgba paint,
                                                                float front)
    {
        Rgba bed = new(46, 46, 50);
        SceneObject bodyPart = Part(scene, car, "Body", ShapeKind.Box,
            new Vector3(2f, 0.7f, front * 2f), new Vector3(0f, -0.25f, 0f), paint);
        SceneObject cabin = Part(scene, car, "Cabin",
            ShapeKind.Box, new Vector3(1.85f, 0.6f, 1.6f), new Vector3(0f, 0.4f, 0.45f), glass);
        Part(scene, car, "Roof", ShapeKind.Box, new Vector3(1.9f, 0.08f, 1.6f), new Vector3(0f, 0.72f, 0.45f), paint);
        Part(scene, car, "Back wall", ShapeKind.Box, new Vector3(1.9f, 0.6f, 0.1f), new Vector3(0f, 0.4f, -0.38f),
            paint);
        Part(scene, car, "Bed floor", ShapeKind.Box, new Vector3(1.8f, 0.04f, 2.1f), new Vector3(0f, 0.12f, -1.45f),
            bed);
        foreach (float x in new[] { -0.95f, 0.95f })
            Part(scene, car, "Bed side", ShapeKind.Box, new Vector3(0.1f, 0.45f, 2.2f), new Vector3(x, 0.32f, -1.45f),
                paint);
        Part(scene, car, "Tailgate", ShapeKind.Box, new Vector3(1.9f, 0.45f, 0.1f), new Vector3(0f, 0.32f, -front + 0.05f),
            paint);
        Part(scene, car, "Light bar", ShapeKind.Box, new Vector3(1.5f, 0.14f, 0.18f), new Vector3(0f, 0.83f, 1.05f),
            bed);
        for (int i = 0; i < 4; i++)
            Glow(scene, car, "Roof lamp", new Vector3(0.22f, 0.1f, 0.04f), new Vector3(-0.54f + 0.36f * i, 0.83f, 1.15f),
                new Rgba(255, 236, 170));
        Part(scene, car, "Bumper", ShapeKind.Box, new Vector3(2.05f, 0.2f, 0.22f), new Vector3(0f, -0.5f, front),
            chrome);
        return (bodyPart, cabin);
    }

    /// <summary>A flat wedge with a bubble canopy, side skirts that glow, twin thrusters and a pair of fins.</summary>
    private static (SceneObject Body, SceneObject Cabin) HoverCar(Scene scene, SceneObject car, Rgba paint,
                                                                  float front)
    {
        Rgba glow = new(90, 220, 255);
        SceneObject bodyPart = Part(scene, car, "Body", ShapeKind.Box,
            new Vector3(2.1f, 0.42f, front * 2f), new Vector3(0f, -0.39f, 0f),
            paint);
        SceneObject cabin = Part(scene, car, "Cabin",
            ShapeKind.Sphere, new Vector3(1.35f, 0.75f, 2.3f), new Vector3(0f, -0.1f, -0.2f),
            glass);
        Part(scene, car, "Nose", ShapeKind.Box, new Vector3(1.7f, 0.1f, 1.3f), new Vector3(0f, -0.22f, front - 0.55f),
            paint, MathX.FromEuler(10f, 0f, 0f));
        Part(scene, car, "Spine", ShapeKind.Box, new Vector3(0.3f, 0.25f, 1.8f), new Vector3(0f, -0.08f, -1.4f), chrome);
        foreach (float x in new[] { -1.07f, 1.07f })
        {
            Glow(scene, car, "Skirt glow", new Vector3(0.05f, 0.06f, front * 2f - 0.4f), new Vector3(x, -0.5f, 0f),
                glow);
            Part(scene, car, "Fin", ShapeKind.Box, new Vector3(0.08f, 0.6f, 0.8f), new Vector3(x * 0.8f, 0.1f, -front + 0.5f),
                paint, MathX.FromEuler(-20f, 0f, x < 0 ? 15f : -15f));
        }
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            Part(scene, car, x < 0 ? "Thruster L" : "Thruster R", ShapeKind.Cylinder, new Vector3(0.42f, 0.7f, 0.42f),
                new Vector3(x, -0.2f, -front - 0.2f), chrome, MathX.FromEuler(90f, 0f, 0f));
            Glow(scene, car, "Thruster glow", new Vector3(0.3f, 0.3f, 0.04f), new Vector3(x, -0.2f, -front - 0.56f),
                glow, ShapeKind.Sphere);
        }
        return (bodyPart, cabin);
    }

    /// <summary>An enemy fighter, nose along +z, about 9.4 m across the wings (see <see cref="EnemyModels"/>).</summary>
    public static SceneObject EnemyPlane(Scene scene, SceneObject parent, string name, string tag) =>
        EnemyModels.FighterModel(scene, parent, name, tag);

    /// <summary>A red and white radio tower with a warning lamp on top; its root carries the tag.</summary>
    public static SceneObject Tower(Scene scene, string name, string tag, Vector3 groundPoint, float height)
    {
        SceneObject tower = scene.CreateObject(name, null, tag);
        tower.Frame.Position = groundPoint;
        const int bands = 6;
        float band = height / bands;
        for (int i = 0; i < bands; i++)
        {
            float diameter = 3.2f - 1.6f * i / bands;
            Part(scene, tower, $"Band {i + 1}", ShapeKind.Cylinder, new Vector3(diameter, band, diameter),
                new Vector3(0f, band * (i + 0.5f), 0f), i % 2 == 0 ? new Rgba(214, 44, 40) : new Rgba(240, 240, 240));
        }
        Part(scene, tower, "Base", ShapeKind.Box, new Vector3(6f, 1f, 6f), new Vector3(0f, 0.5f, 0f),
            new Rgba(120, 120, 124));
        Glow(scene, tower, "Lamp", new Vector3(1.4f, 1.4f, 1.4f), new Vector3(0f, height + 0.7f, 0f),
            new Rgba(255, 60, 40), ShapeKind.Sphere);
        return tower;
    }

    /// <summary>A fir: a trunk and two cones of needles.</summary>
    public static SceneObject Tree(Scene scene, SceneObject parent, Vector3 groundPoint, float height, Rgba needles)
    {
        SceneObject tree = scene.CreateObject("Tree", parent);
        tree.Frame.Position = groundPoint;
        Part(scene, tree, "Trunk", ShapeKind.Cylinder, new Vector3(0.6f, height * 0.3f, 0.6f),
            new Vector3(0f, height * 0.15f, 0f), new Rgba(96, 66, 40));
        Part(scene, tree, "Crown", ShapeKind.Cone, new Vector3(height * 0.45f, height * 0.6f, height * 0.45f),
            new Vector3(0f, height * 0.5f, 0f), needles);
        Part(scene, tree, "Top", ShapeKind.Cone, new Vector3(height * 0.3f, height * 0.4f, height * 0.3f),
            new Vector3(0f, height * 0.8f, 0f), needles);
        return tree;
    }

    /// <summary>One coloured shape at a place under <paramref name="parent"/>: the brick the code-built models and
    /// scenery are made of.</summary>
    internal static SceneObject Part(Scene scene, SceneObject parent, string name, ShapeKind shape, Vector3 size,
                                     Vector3 position, Rgba color, Quaternion? rotation = null)
    {
        SceneObject part = scene.CreateObject(name, parent);
        part.Frame.LocalPosition = position;
        part.Add(new ModelRenderer
        {
            Shape = shape, Size = size, Color = color, Rotation = rotation ?? Quaternion.Identity,
        });
        return part;
    }

    private static void Glow(Scene scene, SceneObject parent, string name, Vector3 size, Vector3 position, Rgba color,
                             ShapeKind shape = ShapeKind.Box)
    {
        SceneObject part = scene.CreateObject(name, parent);
        part.Frame.LocalPosition = position;
        part.Add(new ModelRenderer { Shape = shape, Size = size, Color = color, Emissive = true });
    }
}
