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
        (SceneObject body, SceneObject cabin) = Boxes(scene, car, index, paint, front);
        scene.CreateObject($"{CarKinds[index]} body", car).Add(new ModelRenderer
        {
            Shape = ShapeKind.Mesh, Mesh = CarBodies.Shells[index], Color = Rgba.White,
        });
        if (index == 4)
            HoverTrim(scene, car, front);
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
        float lampY = index switch { 1 => -0.44f, 4 => -0.46f, _ => -0.15f };
        Glow(scene, car, "Headlight L", new Vector3(0.38f, 0.14f, 0.05f), new Vector3(-0.62f, lampY, front + 0.01f), head);
        Glow(scene, car, "Headlight R", new Vector3(0.38f, 0.14f, 0.05f), new Vector3(0.62f, lampY, front + 0.01f), head);
        Glow(scene, car, "Tail light L", new Vector3(0.4f, 0.12f, 0.05f), new Vector3(-0.7f, lampY, -front - 0.01f), tail);
        Glow(scene, car, "Tail light R", new Vector3(0.4f, 0.12f, 0.05f), new Vector3(0.7f, lampY, -front - 0.01f), tail);
        return new CarModel(car, body, cabin, wheels);
    }

    /// <summary>
    /// The two boxes the car's colliders take their shapes from: "Body" along the sills and "Cabin" above it. They
    /// are not drawn; the swept bodywork in <see cref="CarBodies"/> is what shows.
    /// </summary>
    private static (SceneObject Body, SceneObject Cabin) Boxes(Scene scene, SceneObject car, int index, Rgba paint,
                                                               float front)
    {
        (Vector3 bodySize, Vector3 bodyAt, ShapeKind cabinShape, Vector3 cabinSize, Vector3 cabinAt) = index switch
        {
            0 => (new Vector3(2f, 0.8f, front * 2f), new Vector3(0f, -0.2f, 0f), ShapeKind.Box,
                new Vector3(1.9f, 0.5f, 2.3f), new Vector3(0f, 0.45f, -0.55f)),
            1 => (new Vector3(2.05f, 0.45f, front * 2f), new Vector3(0f, -0.38f, 0f), ShapeKind.Box,
                new Vector3(1.55f, 0.4f, 1.3f), new Vector3(0f, 0.04f, -0.55f)),
            2 => (new Vector3(2f, 0.7f, front * 2f), new Vector3(0f, -0.25f, 0f), ShapeKind.Box,
                new Vector3(2f, 0.65f, front * 2f - 0.9f), new Vector3(0f, 0.42f, -0.45f)),
            3 => (new Vector3(2f, 0.7f, front * 2f), new Vector3(0f, -0.25f, 0f), ShapeKind.Box,
                new Vector3(1.85f, 0.6f, 1.6f), new Vector3(0f, 0.4f, 0.45f)),
            _ => (new Vector3(2.1f, 0.42f, front * 2f), new Vector3(0f, -0.39f, 0f), ShapeKind.Sphere,
                new Vector3(1.35f, 0.75f, 2.3f), new Vector3(0f, -0.1f, -0.2f)),
        };
        SceneObject body = Part(scene, car, "Body", ShapeKind.Box, bodySize, bodyAt, paint);
        SceneObject cabin = Part(scene, car, "Cabin", cabinShape, cabinSize, cabinAt, glass);
        body.GetComponent<ModelRenderer>()!.Enabled = false;
        cabin.GetComponent<ModelRenderer>()!.Enabled = false;
        if (index == 3)
        {
            for (int i = 0; i < 4; i++)
                Glow(scene, car, "Roof lamp", new Vector3(0.22f, 0.1f, 0.04f),
                    new Vector3(-0.54f + 0.36f * i, 0.83f, 1.13f), new Rgba(255, 236, 170));
        }
        return (body, cabin);
    }

    /// <summary>The hover car's glowing skirts and thruster mouths.</summary>
    private static void HoverTrim(Scene scene, SceneObject car, float front)
    {
        Rgba glow = new(90, 220, 255);
        foreach (float x in new[] { -1.09f, 1.09f })
            Glow(scene, car, "Skirt glow", new Vector3(0.04f, 0.06f, front * 2f - 0.6f), new Vector3(x, -0.42f, 0f),
                glow);
        foreach (float x in new[] { -0.55f, 0.55f })
            Glow(scene, car, "Thruster glow", new Vector3(0.34f, 0.34f, 0.04f), new Vector3(x, -0.2f, -front - 0.41f),
                glow, ShapeKind.Sphere);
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
