/*
 * Checks the guns, armour, warnings and flares that set the harder difficulties apart, and that
 * Classic goes without them. Each test starts a FightRun at a difficulty, places a fighter in line
 * with the held car, and sends damage, presses a key or lets time pass. Expected numbers come from
 * the session's Tuning or the enemy's Kind where they can, so the tests follow the data. Damage
 * needs a frame after it before removal and the kill count are read.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Fight;

public sealed class GunsAndWarningsTests
{
    [Theory]
    [InlineData(Difficulty.Classic)]
    [InlineData(Difficulty.Veteran)]
    [InlineData(Difficulty.Ace)]
    public void AFighter_TakesItsHitPointsOfRounds_AtTheHarderDifficulties_AndOneAtClassic(Difficulty difficulty)
    {
        FightRun fight = FightRun.Start(difficulty);
        SceneObject target = fight.Fighter(fight.Car.Position + new Vector3(0f, 0f, 300f), Vector3.UnitX);
        fight.Run.Host.Frame();
        int hitPoints = target.GetComponent<EnemyUnit>()!.Kind.Fight.HitPoints;
        // Rounding up gives the rounds needed at 20 points each: 50 hit points give 69 / 20 = 3,
        // and 40 give 59 / 20 = 2. At Classic one round is enough whatever the hit points.
        int rounds = difficulty == Difficulty.Classic ? 1 : (hitPoints + 19) / 20;

        // All rounds but the last, after which the fighter must still be there. At Classic this
        // loop does not run.
        for (int i = 0; i < rounds - 1; i++)
            target.SendDamage(new DamagePackage(20, fight.Car));
        fight.Run.Host.Frame();
        Assert.False(target.IsRemoved);
        // Read just before the last round, so the rise of one belongs to this kill alone.
        float kills = fight.Run.Manager.Enemiescount;
        target.SendDamage(new DamagePackage(20, fight.Car));
        fight.Run.Host.Frame();

        Assert.True(target.IsRemoved);
        Assert.Equal(kills + 1f, fight.Run.Manager.Enemiescount);
    }

    [Theory]
    [InlineData(Difficulty.Classic)]
    [InlineData(Difficulty.Veteran)]
    public void TheCarsRounds_StrikeWithinTheDifficultysReach_AndAsEverAtClassic(Difficulty difficulty)
    {
        FightRun fight = FightRun.Start(difficulty);
        var launchers = new List<WeaponLauncher>();
        fight.Car.GetComponentsInChildren(launchers);
        // The guns are found by the round's name, because the round itself need not be the shared
        // Tracer object at every difficulty. Single also fails if two launchers match.
        WeaponLauncher guns = launchers.Single(l => l.Missile?.Name == Effects.Tracer.Name);

        // A round is spawned directly, without firing, to measure the collider it is really built
        // with.
        SceneObject round = fight.Scene.Spawn(guns.Missile!, fight.Car.Position, fight.Car.Frame.Rotation);
        float width = round.GetComponent<Platform.Physics.BoxCollider>()!.Size.X;

        // Null means the difficulty has no fight tuning, and then the guns must hold the very same
        // Tracer object, not a lookalike.
        FightTuning? tuning = fight.Run.Session.Require<Tuning>().Fight(difficulty);
        if (tuning is null)
            Assert.Same(Effects.Tracer, guns.Missile);
        else
            Assert.Equal(2f * tuning.RoundReach, width);
    }

    [Fact]
    public void AMissilesBlast_DownsAnArmouredFighterAtOnce()
    {
        FightRun fight = FightRun.Start(Difficulty.Ace);
        SceneObject target = fight.Fighter(fight.Car.Position + new Vector3(0f, 0f, 300f), Vector3.UnitX);
        fight.Run.Host.Frame();

        // One blast of 100 points marked as a missile's must be enough even at Ace, where a round
        // carries 20.
        target.SendDamage(new DamagePackage(100, fight.Car, HitKind.Missile));
        fight.Run.Host.Frame();

        Assert.True(target.IsRemoved);
    }

    [Fact]
    public void AnEnemySeekerLockedOnTheCar_WarnsOnScreen_FromTheMomentItLocks()
    {
        FightRun fight = FightRun.Start(Difficulty.Veteran);
        MissileWarning warning = fight.Car.GetComponent<MissileWarning>()!;
        EnemyKind kind = fight.Run.Session.Require<EnemyTable>().Kinds.Single(k => k.Name == "fighter");
        // an armed fighter behind the car, its nose on it, its pilot left out
        SceneObject enemy = fight.Scene.Spawn(EnemyForces.Aircraft(kind, missiles: true),
            fight.Car.Position - new Vector3(0f, 0f, 300f), MathX.LookRotation(Vector3.UnitZ));
        // FightRun's Fighter builds its aircraft without missiles, so this one is spawned here and
        // its pilot switched off by hand to keep its nose on the car.
        enemy.GetComponent<AIController>()!.Enabled = false;
        enemy.GetComponent<Zembrak.Game.Flight.FlightSystem>()!.Enabled = false;
        SeekerLock seeker = enemy.GetComponentInChildren<SeekerLock>()!;

        // No warning may show at 0.8 of the lock time, while the seeker is still counting; at 1.1
        // the lock is complete and the warning must be up.
        fight.Run.Host.RunSeconds(seeker.LockTime * 0.8f);
        Assert.Null(warning.Shown);
        fight.Run.Host.RunSeconds(seeker.LockTime * 0.3f);
        Assert.Equal(MissileWarning.LockText, warning.Shown);
        // The warning must also give where the threat is, with ten units allowed for movement
        // between the frames.
        Assert.True(Vector3.Distance(warning.From, enemy.Position) < 10f);

        // a missile fired on the lock homes on the car, and the warning says so
        enemy.GetComponent<WeaponController>()!.LaunchWeapon(1);
        fight.Run.Host.Frame();
        Assert.Equal(MissileWarning.IncomingText, warning.Shown);
    }

    [Fact]
    public void TheFlaresKey_LetsGoAPairWhileAnyAreLeft()
    {
        FightRun fight = FightRun.Start(Difficulty.Veteran);
        FlareRack rack = fight.Car.GetComponent<FlareRack>()!;
        int pairs = fight.Run.Session.Require<Tuning>().Veteran.PlayerFlares;
        Assert.Equal(pairs, rack.Pairs);

        // Two presses more than there are pairs: with 4 pairs, six presses must leave 0, count 4
        // dropped and put 8 flares in the sky.
        for (int i = 0; i < pairs + 2; i++)
            fight.Run.PressKey(GameKey.Flares);

        Assert.Equal(0, rack.Pairs);
        Assert.Equal(pairs, rack.Dropped);
        var flares = new List<SceneObject>();
        fight.Scene.FindAllWithTag(Flare.Tag, flares);
        // The count is taken from the scene, so the first flares must still be burning when the
        // last press is done.
        Assert.Equal(pairs * 2, flares.Count);
    }

    [Fact]
    public void AtClassic_TheCarHasNoArmourFlaresOrWarnings_AndTheEnemiesNoDefence()
    {
        FightRun fight = FightRun.Start(Difficulty.Classic);
        SceneObject enemy = fight.Fighter(fight.Car.Position + new Vector3(0f, 0f, 300f), Vector3.UnitX);

        Assert.Null(fight.Car.GetComponent<CarArmour>());
        Assert.Null(fight.Car.GetComponent<FlareRack>());
        Assert.Null(fight.Car.GetComponent<MissileWarning>());
        Assert.Null(fight.Car.GetComponent<LeadMark>());
        Assert.Null(enemy.GetComponent<EnemyDefence>());
        // IsType wants exactly this class, so a health component derived from it would fail here.
        Assert.IsType<DamageManager>(enemy.GetComponent<UnitHealth>());
    }
}
