/*
 * Checks how two timed spawners place, tag, scale and cap what they create, and which kills are
 * scored. The enemy tests share EnemyRig, which puts one spawner at home and lets the test set it
 * up before the first frame; the others build their own scene. Results are read by counting tagged
 * objects between frames of 0.02 s, so the order of counting and stepping decides which frame a
 * spawn is credited to.
 */
using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Weapons;

public partial class SpawnerTests
{
    private static readonly Vector3 home = new(100f, 50f, -20f);

    /// <summary>
    /// setUp runs inside the scene's callback, after the spawner is added, so its values hold from
    /// the first frame. The templates are tagged Other, yet the tests find their copies under
    /// Enemy: the tag has to come from the spawner.
    /// </summary>
    private static (Arena Arena, EnemySpawner Spawner) EnemyRig(Action<EnemySpawner> setUp, int seed = 7)
    {
        EnemySpawner spawner = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject o = scene.CreateObject("Spawner");
            o.Position = home;
            spawner = o.Add(new EnemySpawner
            {
                Objectman = [new Template("Jet", "Other", _ => { }), new Template("Bomber", "Other", _ => { })],
            });
            setUp(spawner);
        }, seed: seed);
        return (arena, spawner);
    }

    [Fact]
    public void EnemiesComeOneAtATimeMoreThanTheIntervalApart_UpToTheCap_AndAKillFreesAPlace()
    {
        (Arena arena, EnemySpawner _) = EnemyRig(s => s.enemyCount = 3);
        var spawnFrames = new List<int>();

        for (int frame = 1; frame <= 700; frame++)
        {
            // Counted anew before each step, so the kill after frame 500 lowers the base for frame
            // 501 and the refill shows as a rise.
            int before = arena.Tagged("Enemy").Count;
            arena.Frames(1);
            if (arena.Tagged("Enemy").Count > before)
                spawnFrames.Add(frame);
            if (frame == 500)
                arena.Tagged("Enemy")[0].Remove();
        }

        // started on frame 1 (0.02 s), and 3 s after it exactly is not yet "more than 3 s"; the freed place is
        // taken at the next tick of the timer
        Assert.Equal([152, 303, 454, 605], spawnFrames);
        // The cap was reached at frame 454 and a place freed at 500, but the timer kept its beat
        // of 151 frames, so the refill waits until 605. The next beat, 756, lies past the loop's
        // end.
        Assert.Equal(3, arena.Tagged("Enemy").Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void SpawnsFallOnTheSquareFromMinusRadiusUpToButNotIncludingRadius_TaggedAndUnturned(int seed)
    {
        (Arena arena, EnemySpawner _) = EnemyRig(s =>
        {
            s.enemyCount = 1000;
            s.radius = 2;
            s.timeSpawn = 0f;
        }, seed);

        // the first frame only starts the clock
        arena.Frames(301);

        List<SceneObject> spawned = arena.Tagged("Enemy");
        Assert.Equal(300, spawned.Count);
        // A radius of 2 gives the whole offsets -2, -1, 0 and 1. The distinct values must match
        // the full list, so each has to turn up among the 300 draws, which the fixed seed makes
        // repeatable.
        Assert.Equal([-2f, -1f, 0f, 1f], spawned.Select(e => e.Position.X - home.X).Distinct().Order());
        Assert.Equal([-2f, -1f, 0f, 1f], spawned.Select(e => e.Position.Z - home.Z).Distinct().Order());
        Assert.All(spawned, e => Assert.Equal(home.Y, e.Position.Y));
        Assert.All(spawned, e => Assert.Equal(Quaternion.Identity, e.Frame.Rotation));
        Assert.Equal(["Bomber", "Jet"], spawned.Select(e => e.Name).Distinct().Order());
    }

    [Fact]
    public void TheCopySpawnerSpawnsEveryTenthFrameBelowItsCap_TwentyUp_StretchedAlongX_AndHidesItsMarker()
    {
        Spawner spawner = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject o = scene.CreateObject("Spawner");
            o.Position = home;
            o.Add(new ModelRenderer());
            spawner = o.Add(new Spawner
            {
                Objectman = new Template("Cloud", "Cloud", c => c.Frame.LocalScale = new Vector3(0.5f, 2f, 3f)),
                enemyCount = 4,
                radian = 30,
            });
        });

        arena.Frames(9);
        Assert.Empty(arena.Tagged("Cloud"));
        arena.Frames(1);
        Assert.Single(arena.Tagged("Cloud"));
        arena.Frames(100);

        List<SceneObject> clouds = arena.Tagged("Cloud");
        Assert.Equal(4, clouds.Count);
        Assert.False(spawner.GetComponent<ModelRenderer>()!.Enabled);
        Assert.All(clouds, c =>
        {
            Assert.Equal(home.Y + 20f, c.Position.Y);
            Assert.InRange(c.Position.X - home.X, -30f, 29f);
            Vector3 scale = c.Frame.LocalScale;
            Assert.InRange(scale.X, 5f, 19f);
            Assert.Equal(scale.X, MathF.Round(scale.X));
            // Y and Z both end at 0.5, the template's X, and not at its own 2 and 3; the three
            // different values in the template make this visible.
            Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(scale.Y, scale.Z));
        });

        // the counter ran on while the cap was full: a freed place is taken at once
        clouds[0].Remove();
        // A counter that began again at zero would need ten frames here, not two.
        arena.Frames(2);
        Assert.Equal(4, arena.Tagged("Cloud").Count);
    }

    [Fact]
    public void TheScoreKeeperCountsScoredKills_FromThePlayersUnitOnly()
    {
        SceneObject player = null!, stranger = null!;
        EnemyDead hook = null!;
        Arena arena = Arena.Start(scene =>
        {
            scene.CreateObject("Score").Add(new GameManager());
            player = scene.CreateObject("Player");
            player.Add(new PlayerMark());
            stranger = scene.CreateObject("Stranger");
            hook = scene.CreateObject("Enemy").Add(new EnemyDead());
        });
        arena.Frames(1);
        GameManager score = arena.Scene.FindComponent<GameManager>()!;

        hook.OnDead(stranger);
        hook.OnDead(null);
        hook.OnDead(player);

        // These are one kill's totals: a null killer and an object without an IPlayerUnit
        // component add neither points nor a kill.
        Assert.Equal(250, score.Score);
        Assert.Equal(1, score.Killed);
    }

    private sealed class PlayerMark : Component, IPlayerUnit
    {
    }
}
