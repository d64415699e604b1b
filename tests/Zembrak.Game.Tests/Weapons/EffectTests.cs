/*
 * Checks two components that act on what is around them: the one that scatters debris and the one
 * that adds armour on contact. Both tests build their scene through Arena.Start and read
 * positions, scales or health after stepping frames.
 */
using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

public class EffectTests
{
    [Fact]
    public void DebrisIsScatteredAroundTheBlast_HigherThanWide_SizedBelowItsScale_AndGoneAfterItsLifetime()
    {
        Arena arena = Arena.Start(scene =>
        {
            SceneObject blast = scene.CreateObject("Blast");
            blast.Position = new Vector3(10f, 20f, 30f);
            blast.Add(new ExplosionObject
            {
                Template = new Template("Piece", "Particle", _ => { }), Num = 200, Scale = 4, RandomScale = true,
                LifeTimeObject = 1f,
            });
        });

        arena.Frames(1);

        List<SceneObject> pieces = arena.Tagged("Particle");
        Assert.Equal(200, pieces.Count);
        Vector3[] offsets = pieces.Select(p => p.Position - new Vector3(10f, 20f, 30f)).ToArray();
        // The narrow bounds ask for the actual ends of the spread, not just for values inside it.
        // The fixed seed and 200 pieces make them repeatable: x runs from -1 to 0.9, y from -1 to
        // 1.9.
        Assert.InRange(offsets.Min(o => o.X), -1.001f, -0.999f);
        Assert.InRange(offsets.Max(o => o.X), 0.899f, 0.901f);
        Assert.InRange(offsets.Min(o => o.Y), -1.001f, -0.999f);
        Assert.InRange(offsets.Max(o => o.Y), 1.899f, 1.901f);
        // The sizes are whole numbers and stop short of Scale, so 4 gives 1, 2 and 3.
        Assert.Equal([1f, 2f, 3f], pieces.Select(p => p.Frame.LocalScale.X).Distinct().Order());
        arena.RunFor(1f);
        Assert.Empty(arena.Tagged("Particle"));
    }

    [Fact]
    public void TheArmourPickUpAddsItsFillOnEveryEntry_WithoutLimit()
    {
        SceneObject unit = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject pickUp = scene.CreateObject("Armour");
            pickUp.Add(new BoxCollider { Size = new Vector3(4f), IsTrigger = true });
            pickUp.Add(new HealActive());
            // a body the physics moves: a static trigger does not notice a kinematic one
            unit = Arena.Enemy(scene, new Vector3(0f, 0f, 20f), body: false);
            unit.Add(new PhysicsBody { UseGravity = false });
        });
        DamageManager health = unit.GetComponent<DamageManager>()!;

        // Each round puts the unit inside the trigger and then 20 units away, with frames between
        // for physics to notice both; without the exit, the next round would not be a new entry.
        for (int entry = 0; entry < 3; entry++)
        {
            unit.Position = Vector3.Zero;
            arena.Frames(3);
            unit.Position = new Vector3(0f, 0f, 20f);
            arena.Frames(3);
        }

        Assert.Equal(400, health.HP);
    }
}
