/*
 * Plays whole levels through GameplayRun and checks the enemies that the level's Forces entry puts
 * into them. After Begin, time passes through run.Host, and the enemies are looked up again by tag
 * whenever the current population matters. Kills are read from the manager's Enemiescount, and
 * hits on the player's car from its UnderFire counter.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Ai;

public class LevelEnemiesTests
{
    /// <summary>
    /// Builds a new list on each call, so an earlier result is a snapshot that keeps enemies
    /// removed since then.
    /// </summary>
    private static List<SceneObject> Enemies(GameplayRun run)
    {
        var found = new List<SceneObject>();
        run.Scene.FindAllWithTag(GameplayScene.EnemyTag, found);
        return found;
    }

    [Fact]
    public void InLevelFive_EnemyAircraftFlyAndFireAtTheCar_ItsHitsShowButTakeNoHealth_AndLossesAreReplaced()
    {
        GameplayRun run = GameplayRun.Start(5);
        run.Begin();
        GameManagerGP gm = run.Manager;
        // The table is indexed from zero, so level 5 is entry 4.
        LevelEnemies forces = run.Session.Require<LevelTable>()[4].Forces;
        // the car waits on the road: the enemies must come to it
        gm.Player.GetComponent<PhysicsBody>()!.IsKinematic = true;
        float health = gm.healthvalue;
        UnderFire car = gm.Player.GetComponent<UnderFire>()!;

        List<SceneObject> enemies = Enemies(run);
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e =>
        {
            Assert.False(e.GetComponent<PhysicsBody>()!.IsKinematic);
            Assert.NotNull(e.GetComponent<FlightSystem>());
            Assert.NotNull(e.GetComponent<AIController>());
        });
        Assert.NotNull(run.Scene.FindComponent<BattleCenter>());
        Vector3[] start = enemies.Select(e => e.Position).ToArray();

        bool attacked = false;
        // Stops at the first hit and gives up after 40 seconds of game time.
        for (int second = 0; second < 40 && car.Hits == 0; second++)
        {
            run.Host.RunSeconds(1f);
            // The state is sampled once a second and latched, because a pilot may have left its
            // attack by the time the loop ends. Enemies without an AIController compare as not
            // attacking.
            attacked |= Enemies(run).Any(e => e.GetComponent<AIController>()?.AIstate == AIState.Attacking);
        }
        Assert.True(attacked);
        Assert.True(car.Hits > 0, "no enemy ever hit the car");
        Assert.Equal(health, gm.healthvalue);
        Assert.All(enemies.Where(e => !e.IsRemoved).Zip(start),
            p => Assert.True(Vector3.Distance(p.First.Position, p.Second) > 50f));

        // a kill frees a place, and the spawner fills it within its refill time
        SceneObject victim = Enemies(run).First(e => e.GetComponent<FlightSystem>() is not null);
        // Counted while the victim is still alive, so getting back to this number means that it
        // was replaced.
        int before = Enemies(run).Count;
        victim.SendDamage(new DamagePackage(20, gm.Player));
        run.Host.Frame();
        Assert.Equal(1f, gm.Enemiescount);
        // Only a full force is sure to be topped up to the old count, so the refill is checked
        // only if all the places were taken.
        if (before >= forces.Aircraft + forces.Turrets)
        {
            // The limit is in frames, 60 to the second, with one second to spare: a SpawnSeconds
            // of 10 would allow 660.
            Assert.True(run.Host.RunUntil(() => Enemies(run).Count >= before, (int)((forces.SpawnSeconds + 1) * 60)));
        }
    }

    [Fact]
    public void FromTheMiddleLevelsOn_TheLevelsAircraftCarryMissiles_AndItsTurretsStandInTheBattleArea()
    {
        GameplayRun run = GameplayRun.Start(9);
        run.Begin();
        LevelEnemies forces = run.Session.Require<LevelTable>()[8].Forces;
        Assert.True(forces.Missiles);
        List<SceneObject> enemies = Enemies(run);
        Assert.All(enemies.Where(e => e.GetComponent<FlightSystem>() is not null), e =>
            Assert.Contains(e.GetComponent<WeaponController>()!.WeaponLists, l => l!.Seeker));
        // Turrets are told apart from aircraft by their AILook component.
        Assert.Equal(forces.Turrets, enemies.Count(e => e.GetComponent<AILook>() is not null));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)] // starts under the rim
    public void WithThePlayerIdleForAMinute_NoEnemyDies(int level)
    {
        GameplayRun run = GameplayRun.Start(level);
        run.Begin();
        run.Host.RunSeconds(60f);
        // Makes sure that at least one pilot really is attacking; otherwise a minute without
        // losses could just mean that nobody flew into danger.
        Assert.Contains(Enemies(run), e => e.GetComponent<AIController>()?.AIstate == AIState.Attacking);
        Assert.Equal(0f, run.Manager.Enemiescount);
    }
}
