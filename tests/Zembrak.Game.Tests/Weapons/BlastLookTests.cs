/*
 * Spawns two effect templates into an empty arena and watches how their parts behave over time.
 * The missile blast is checked in three stages: its pieces exist and have no physics body, they
 * fly apart, and the whole effect leaves play after its set duration. The car crash is checked
 * once, after that same duration, for flames.
 */
using System.Numerics;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

public sealed class BlastLookTests
{
    [Fact]
    public void AMissileBlastThrowsBodilessScrapsAndSparks_ThenClearsItselfAwayOnceItsSmokeHasGone()
    {
        SceneObject blast = null!;
        Arena arena = Arena.Start(scene =>
            blast = scene.Spawn(Effects.MissileBlast, new Vector3(0f, 100f, 0f), Quaternion.Identity));
        arena.Frames(2);
        List<SceneObject> thrown = arena.Tagged(Effects.ParticleTag).FindAll(o => o.GetComponent<Fling>() is not null);
        Assert.Contains(thrown, o => o.Name == "Shrapnel");
        Assert.Contains(thrown, o => o.Name == "Spark");
        // a scrap with a body would knock a light car about when a missile goes off beside it
        Assert.All(thrown, o => Assert.Null(o.GetComponent<PhysicsBody>()));
        Vector3[] before = thrown.ConvertAll(o => o.Position).ToArray();
        arena.Frames(10);
        // Scraps already removed are skipped, since they have no flight left to measure.
        for (int i = 0; i < thrown.Count; i++)
        {
            if (!thrown[i].IsRemoved)
                Assert.True(Vector3.Distance(before[i], thrown[i].Position) > 0.5f, $"{thrown[i].Name} hangs still");
        }

        // Twelve frames, 0.24 s, have already run, so this stops about 0.26 s short of
        // BlastSeconds; the next run ends about 0.34 s past it.
        arena.RunFor(Effects.BlastSeconds - 0.5f);
        Assert.True(blast.ActiveInHierarchy);
        arena.RunFor(0.6f);
        // gone from play: parked in its pool for the next missile
        Assert.False(blast.ActiveInHierarchy);
    }

    [Fact]
    public void TheCarsCrashBurnsOnAfterItsBlast()
    {
        SceneObject crash = null!;
        Arena arena = Arena.Start(scene =>
            crash = scene.Spawn(Effects.CarCrash, new Vector3(0f, 1f, 0f), Quaternion.Identity));
        arena.RunFor(Effects.BlastSeconds + 1f);
        Assert.False(crash.IsRemoved);
        Assert.NotEmpty(arena.Tagged(Effects.ParticleTag).FindAll(o => o.Name == "Flame"));
    }
}
