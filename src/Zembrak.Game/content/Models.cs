/*
 * Builds cars, enemy aircraft, radio towers and firs as small trees of scene objects, one child
 * per simple shape. Each builder makes a root, hangs shapes on it through Part, or through Glow
 * for lamps and exhaust, and returns the root to the caller. Offsets are measured from that root,
 * with y up and the nose along +z: cars and aircraft have their origin in the body, towers and
 * firs at the ground. No scene object is kept between calls, so a second call builds a second
 * model.
 */
using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>
/// The game's models, put together from lit shapes. Each part is an object of its own so that later behaviours
/// (wheels folding away, flaps) can move it.
/// </summary>
public static class Models
{
    /// <summary>
    /// CarPaint needs an entry for each index below this count, since Car looks its paint up
    /// without a check.
    /// </summary>
    public const int CarCount = GameCounts.Cars;

    /// <summary>
    /// Cylinders stand along y, so a quarter turn about z lays a wheel's axle along x, across the
    /// car.
    /// </summary>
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

    /// <summary>
    /// One of the five cars, its origin at the centre of the body; the wheels reach 0.95 m below it. Each car has a
    /// shape of its own so the garage choice shows.
    /// </summary>
    public static SceneObject Car(Scene scene, SceneObject parent, int index)
    {
        SceneObject car = scene.CreateObject($"Car {index}", parent);
        // The index must be 0 to 4, the entries of CarPaint; any other throws here, when the root
        // object already exists.
        Rgba paint = CarPaint[index];
        // Grows from 4.2 m for car 0 to 4.8 m for car 4; wheels, lights, spoiler and thrusters are
        // placed from it, so they follow the body's ends.
        float length = 4.2f + 0.15f * index;
        Part(scene, car, "Body", ShapeKind.Box, new Vector3(2f, 0.6f, length), new Vector3(0f, -0.3f, 0f), paint);
        Part(scene, car, "Cabin", ShapeKind.Box, new Vector3(1.6f, 0.55f, 2.1f), new Vector3(0f, 0.27f, -0.25f), glass);
        Part(scene, car, "Roof", ShapeKind.Box, new Vector3(1.5f, 0.08f, 1.8f), new Vector3(0f, 0.58f, -0.3f), paint);
        // Puts the axles 0.75 m in from the ends: 1.35 m from the centre on car 0, 1.65 m on car
        // 4.
        float wheelZ = length * 0.5f - 0.75f;
        foreach ((string name, float x, float z) in new[]
                 {
                     ("Wheel FL", -1.02f, wheelZ), ("Wheel FR", 1.02f, wheelZ),
                     ("Wheel RL", -1.02f, -wheelZ), ("Wheel RR", 1.02f, -wheelZ),
                 })
        {
            // The radius of 0.4 below a centre at -0.55 gives the car's lowest point, -0.95;
            // changing either number changes the ride height.
            SceneObject wheel = Part(scene, car, name, ShapeKind.Cylinder, new Vector3(0.8f, 0.34f, 0.8f),
                new Vector3(x, -0.55f, z), tyre);
            // The turn goes on the renderer, not on the object's Frame, so code that moves the
            // wheel still works in axes lined up with the car's.
            wheel.GetComponent<ModelRenderer>()!.Rotation = wheelTurn;
        }
        // Lights are centred on the body's end faces, so half their 0.05 m depth stands proud and
        // stays visible.
        float front = length * 0.5f;
        Glow(scene, car, "Headlight L", new Vector3(0.38f, 0.14f, 0.05f), new Vector3(-0.7f, -0.2f, front), Rgba.White);
        Glow(scene, car, "Headlight R", new Vector3(0.38f, 0.14f, 0.05f), new Vector3(0.7f, -0.2f, front), Rgba.White);
        Glow(scene, car, "Tail light L", new Vector3(0.4f, 0.12f, 0.05f), new Vector3(-0.72f, -0.2f, -front),
            new Rgba(255, 40, 30));
        Glow(scene, car, "Tail light R", new Vector3(0.4f, 0.12f, 0.05f), new Vector3(0.72f, -0.2f, -front),
            new Rgba(255, 40, 30));
        // the dearer cars wear a wing at the back, the last a pair of thrusters
        if (index >= 2)
        {
            Part(scene, car, "Spoiler", ShapeKind.Box, new Vector3(1.9f, 0.08f, 0.45f),
                new Vector3(0f, 0.35f, -front + 0.2f), paint);
            // Reaches from -0.025 to 0.325, sinking slightly into the body's top at 0 and the
            // wing's underside at 0.31, so no gap shows.
            Part(scene, car, "Spoiler post", ShapeKind.Box, new Vector3(0.1f, 0.35f, 0.1f),
                new Vector3(0f, 0.15f, -front + 0.2f), chrome);
        }
        if (index == 4)
        {
            foreach (float x in new[] { -0.55f, 0.55f })
            {
                // Once turned, the 0.7 m cylinder lies along z, from 0.15 m inside the tail to
                // 0.55 m behind it.
                SceneObject jet = Part(scene, car, x < 0 ? "Thruster L" : "Thruster R", ShapeKind.Cylinder,
                    new Vector3(0.36f, 0.7f, 0.36f), new Vector3(x, -0.15f, -front - 0.2f), chrome);
                jet.GetComponent<ModelRenderer>()!.Rotation = MathX.FromEuler(90f, 0f, 0f);
            }
        }
        return car;
    }

    /// <summary>A stand-in enemy aircraft, nose along +z, about 9 m across the wings.</summary>
    public static SceneObject EnemyPlane(Scene scene, SceneObject parent, string name, string tag)
    {
        // Only the root gets the tag; the parts are created without one.
        SceneObject plane = scene.CreateObject(name, parent, tag);
        Rgba hull = new(84, 92, 84);
        Rgba marking = new(196, 40, 36);
        Part(scene, plane, "Fuselage", ShapeKind.Box, new Vector3(1.2f, 1.1f, 7f), Vector3.Zero, hull);
        // The quarter turn about x swings the cone's tip from +y to +z. Its 1.4 m length then runs
        // from 3.5, the fuselage's front face, to 4.9.
        Part(scene, plane, "Nose", ShapeKind.Cone, new Vector3(1.1f, 1.4f, 1.1f), new Vector3(0f, 0f, 4.2f), marking)
            .GetComponent<ModelRenderer>()!.Rotation = MathX.FromEuler(90f, 0f, 0f);
        Part(scene, plane, "Canopy", ShapeKind.Sphere, new Vector3(0.9f, 0.7f, 1.6f), new Vector3(0f, 0.6f, 1.2f),
            glass);
        Part(scene, plane, "Wings", ShapeKind.Box, new Vector3(9f, 0.18f, 1.9f), new Vector3(0f, -0.1f, 0.3f),
            hull);
        // Slightly thicker than the wing (0.2 against 0.18), so the marking covers the hull colour
        // above and below instead of sharing its faces.
        Part(scene, plane, "Wing tip L", ShapeKind.Box, new Vector3(0.8f, 0.2f, 1.9f), new Vector3(-4.2f, -0.1f, 0.3f),
            marking);
        Part(scene, plane, "Wing tip R", ShapeKind.Box, new Vector3(0.8f, 0.2f, 1.9f), new Vector3(4.2f, -0.1f, 0.3f),
            marking);
        Part(scene, plane, "Tailplane", ShapeKind.Box, new Vector3(3.4f, 0.14f, 1f), new Vector3(0f, 0.1f, -3.2f),
            hull);
        Part(scene, plane, "Fin", ShapeKind.Box, new Vector3(0.16f, 1.6f, 1.2f), new Vector3(0f, 1f, -3.1f), marking);
        Glow(scene, plane, "Exhaust", new Vector3(0.6f, 0.6f, 0.1f), new Vector3(0f, 0f, -3.55f),
            new Rgba(255, 150, 40));
        return plane;
    }

    /// <summary>A red and white radio tower with a warning lamp on top; its root carries the tag.</summary>
    public static SceneObject Tower(Scene scene, string name, string tag, Vector3 groundPoint, float height)
    {
        SceneObject tower = scene.CreateObject(name, null, tag);
        tower.Frame.Position = groundPoint;
        const int bands = 6;
        float band = height / bands;
        for (int i = 0; i < bands; i++)
        {
            // The product 1.6f * i comes first and is a float, so the division keeps its fraction;
            // i / bands alone would be 0 for every band. Diameters fall from 3.2 to about 1.87.
            float diameter = 3.2f - 1.6f * i / bands;
            // Shapes are centred on their position, hence the half band: a 60 m tower has 10 m
            // bands centred at 5, 15 and so on up to 55.
            Part(scene, tower, $"Band {i + 1}", ShapeKind.Cylinder, new Vector3(diameter, band, diameter),
                new Vector3(0f, band * (i + 0.5f), 0f), i % 2 == 0 ? new Rgba(214, 44, 40) : new Rgba(240, 240, 240));
        }
        Part(scene, tower, "Base", ShapeKind.Box, new Vector3(6f, 1f, 6f), new Vector3(0f, 0.5f, 0f),
            new Rgba(120, 120, 124));
        // Lifted by its own radius of 0.7, so the sphere rests on the top band.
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
        // The parts overlap to leave no gaps: at height 10 the trunk spans 0 to 3, this cone 2 to
        // 8 and the top one 6 to 10. The trunk's 0.6 m thickness does not scale.
        Part(scene, tree, "Crown", ShapeKind.Cone, new Vector3(height * 0.45f, height * 0.6f, height * 0.45f),
            new Vector3(0f, height * 0.5f, 0f), needles);
        Part(scene, tree, "Top", ShapeKind.Cone, new Vector3(height * 0.3f, height * 0.4f, height * 0.3f),
            new Vector3(0f, height * 0.8f, 0f), needles);
        return tree;
    }

    /// <summary>
    /// Position is relative to the parent. The new object is returned so that callers can reach its
    /// renderer and turn the shape.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject parent, string name, ShapeKind shape, Vector3 size,
                                    Vector3 position, Rgba color)
    {
        SceneObject part = scene.CreateObject(name, parent);
        part.Frame.LocalPosition = position;
        part.Add(new ModelRenderer { Shape = shape, Size = size, Color = color });
        return part;
    }

    /// <summary>
    /// Does as Part does but marks the renderer emissive, and returns nothing, so a glowing shape
    /// keeps the renderer's default rotation.
    /// </summary>
    private static void Glow(Scene scene, SceneObject parent, string name, Vector3 size, Vector3 position, Rgba color,
                             ShapeKind shape = ShapeKind.Box)
    {
        SceneObject part = scene.CreateObject(name, parent);
        part.Frame.LocalPosition = position;
        part.Add(new ModelRenderer { Shape = shape, Size = size, Color = color, Emissive = true });
    }
}
