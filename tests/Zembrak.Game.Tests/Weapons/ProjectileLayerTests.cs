using System.Numerics;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

public class ProjectileLayerTests
{
    [Fact]
    public void ClumpedTracers_PassThroughEachOtherAndAShellCase_AndHitTheEnemyBehind()
    {
        GameplayRun run = GameplayRun.Start(2);
        Scene scene = run.Scene;
        // high above the level, where nothing else is
        Vector3 from = new(0f, 400f, 0f);
        SceneObject shell = scene.Spawn(Effects.ShellCase, from + new Vector3(0f, 0f, 8f), Quaternion.Identity);
        SceneObject enemy = Arena.Enemy(scene, from + new Vector3(0f, 0f, 40f));
        var tracers = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
            tracers.Add(scene.Spawn(Effects.Tracer, from + new Vector3(0.02f * i, 0f, 0f), Quaternion.Identity));

        run.Host.RunSeconds(0.3f);

        Assert.True(enemy.IsRemoved, "the enemy was not hit");
        // every round of the clump reached it, in the same step (and went back to its pool)
        Assert.All(tracers, t => Assert.False(t.ActiveInHierarchy));
        Assert.False(shell.IsRemoved);
        // the rounds went through it: nothing pushed it along their way
        Assert.True(MathF.Abs(shell.GetComponent<PhysicsBody>()!.Velocity.Z) < 0.01f);
    }
}
