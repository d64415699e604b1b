/*
 * Checks what being hit costs the player: how much health a hit takes at each difficulty, which
 * hits take none, and how the level ends when the health runs out. Most tests start level 12
 * through Begun, get an attacker from Shooter, send a DamagePackage to the player object, then
 * compare healthvalue with a reading taken before the hit. The blast test uses FightRun instead,
 * because it needs fighters and a missile at exact distances from the car. Expected amounts are
 * worked out from the session's own Tuning and LevelTable, so retuned data moves the expectation
 * along with the result.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Fight;

public sealed class StakesTests
{
    /// <summary>Level 12 begun at <paramref name="difficulty"/>: fighters, gunships and turrets in play.</summary>
    private static GameplayRun Begun(Difficulty difficulty)
    {
        GameplayRun run = GameplayRun.Start(12, options: new GameOptions
        {
            ContentFolder = GameplayRun.DataFolder, Difficulty = difficulty,
        });
        // The frame stepped after Begin means callers get a level that is already running, so the
        // health they read next is a usable baseline.
        run.Begin();
        run.Host.Frame();
        return run;
    }

    /// <summary>A turret of the level, or an aircraft of the kind named (made when none of it is in the air yet).
    /// </summary>
    private static SceneObject Shooter(GameplayRun run, string shooter)
    {
        var enemies = new List<SceneObject>();
        run.Scene.FindAllWithTag(Tags.Enemy, enemies);
        // A turret is known by its object name, an aircraft by the Kind on its EnemyUnit. First
        // throws when the level holds no turret, so these cases depend on the level having one.
        if (shooter == "turret")
            return enemies.First(e => e.Name == "Turret");
        // An enemy without an EnemyUnit yields a null name here and is passed over.
        if (enemies.FirstOrDefault(e => e.GetComponent<EnemyUnit>()?.Kind.Name == shooter) is { } flying)
            return flying;
        // Single throws when the kind is missing or listed twice. The object made below has the
        // tag and the EnemyUnit but no chosen place, so a test that needs a bearing must set its
        // Position.
        EnemyKind kind = run.Session.Require<EnemyTable>().Kinds.Single(k => k.Name == shooter);
        SceneObject made = run.Scene.CreateObject(kind.DisplayName, null, Tags.Enemy);
        made.Add(new EnemyUnit { Kind = kind });
        return made;
    }

    /// <summary>
    /// The three sources of damage are told apart: an aircraft's round takes its kind's GunDamage
    /// and its missile the MissileDamage, both times DamageScale, while a turret takes FlakDamage
    /// unscaled.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Classic, "fighter", HitKind.Round)]
    [InlineData(Difficulty.Classic, "gunship", HitKind.Missile)]
    [InlineData(Difficulty.Classic, "turret", HitKind.Round)]
    [InlineData(Difficulty.Veteran, "fighter", HitKind.Round)]
    [InlineData(Difficulty.Veteran, "gunship", HitKind.Round)]
    [InlineData(Difficulty.Veteran, "fighter", HitKind.Missile)]
    [InlineData(Difficulty.Veteran, "turret", HitKind.Round)]
    [InlineData(Difficulty.Ace, "gunship", HitKind.Missile)]
    [InlineData(Difficulty.Ace, "turret", HitKind.Round)]
    public void AnEnemyHit_TakesItsKindsDamageTimesTheDifficultysScale_AndNothingAtClassic(
        Difficulty difficulty, string shooter, HitKind kind)
    {
        GameplayRun run = Begun(difficulty);
        SceneObject enemy = Shooter(run, shooter);
        float before = run.Manager.healthvalue;

        // The 20 sent here appears nowhere in the expected loss: the shooter and the kind of hit
        // set the amount, not the package.
        run.Manager.Player.SendDamage(new DamagePackage(20, enemy, kind));
        run.Host.Frame();

        // Fight gives null at Classic, which is how the expected loss becomes 0 there.
        FightTuning? fight = run.Session.Require<Tuning>().Fight(difficulty);
        float expected = fight is null ? 0f
            : enemy.GetComponent<EnemyUnit>() is { } unit
                ? (kind == HitKind.Missile ? unit.Kind.Fight.MissileDamage : unit.Kind.Fight.GunDamage) * fight.DamageScale
                : fight.FlakDamage;
        // Guards the comparison below: with a damage of 0 in the tuning, a hit that did nothing
        // would pass it.
        Assert.True(expected > 0f || difficulty == Difficulty.Classic);
        Assert.Equal(expected, before - run.Manager.healthvalue, 3);
    }

    [Fact]
    public void OneBlastReachingSeveralOfTheCarsColliders_HurtsOnce_ButTheNextOneAgain()
    {
        GameplayRun run = Begun(Difficulty.Veteran);
        SceneObject gunship = Shooter(run, "gunship");
        float before = run.Manager.healthvalue;

        // All four packages arrive before the next frame, as when one blast overlaps four
        // colliders. If each counted, once would be four hits' worth and the total after the fifth
        // package five, not the eight that 2 * once demands.
        for (int collider = 0; collider < 4; collider++)
            run.Manager.Player.SendDamage(new DamagePackage(100, gunship, HitKind.Missile));
        float once = before - run.Manager.healthvalue;
        // This frame separates the two blasts; without it the fifth package would count as part of
        // the first one.
        run.Host.Frame();
        run.Manager.Player.SendDamage(new DamagePackage(100, gunship, HitKind.Missile));

        Assert.True(once > 0f);
        // Holds only while the starting health outlasts two hits, since health stops at 0.
        Assert.Equal(2f * once, before - run.Manager.healthvalue, 3);
    }

    [Theory]
    [InlineData(Difficulty.Classic)]
    [InlineData(Difficulty.Veteran)]
    [InlineData(Difficulty.Ace)]
    public void TheClockAndTheKillTarget_AreTheLevelsOwnScaledByTheDifficulty(Difficulty difficulty)
    {
        GameplayRun run = GameplayRun.Start(12, options: new GameOptions
        {
            ContentFolder = GameplayRun.DataFolder, Difficulty = difficulty,
        });
        // The table is indexed from 0, so level 12 is entry 11, as it is in the briefing's lines
        // further down.
        LevelData own = run.Session.Require<LevelTable>()[11];
        FightTuning? fight = run.Session.Require<Tuning>().Fight(difficulty);
        // Without fight tuning the level's own limit stands. For the kills below, 1e-4 is taken
        // off before rounding up, so a product that should be 12 but comes out as 12.00001 stays
        // 12 instead of becoming 13.
        float clock = own.TimeLimit * (fight?.ClockScale ?? 1f);
        // rounded up: a part of a kill is a whole one to make
        int kills = fight is null ? own.KillTarget : (int)MathF.Ceiling(own.KillTarget * fight.KillScale - 1e-4f);

        run.Begin();

        Assert.Equal(clock, run.Manager.MyTimer, 1);
        Assert.Equal(kills, run.Manager.Enemiestokillsimple);
        // The scaled target has to differ from the level's own after rounding too: a target of 2
        // scaled by 0.8 gives 1.6, rounds up to 2 and would fail here.
        Assert.Equal(fight is null, kills == own.KillTarget);
        // the briefing types the level's line with the same number
        string[] typed = run.Manager.StartPanel.GetComponentInChildren<StorylineManager>(true)!.ObjectiveTextStrings;
        Assert.Contains($" {kills} ", typed[11], StringComparison.Ordinal);
    }

    [Theory]
    // a blast between the car and a fighter: the enemies' missiles spare their own side at the harder
    // difficulties, so no enemy downs another and hands the car a kill; the car's own missile downs it
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void AnEnemyMissilesBlast_SparesTheEnemies_ButNotTheCar(bool enemys, bool fighterDowned, bool carHurt)
    {
        FightRun fight = FightRun.Start(Difficulty.Veteran);
        FightTuning tuning = fight.Run.Session.Require<Tuning>().Fight(Difficulty.Veteran)!;
        // The fighter is 16 from the car and the missile bursts at 8, so both are equally far from
        // the blast and distance can't explain why one is spared.
        SceneObject fighter = fight.Fighter(fight.Car.Position + new Vector3(0f, 0f, 16f), Vector3.UnitX);
        // Placed 392 from the burst, so that the near fighter is the one being tested, not the
        // shooter.
        SceneObject shooter = fight.Fighter(fight.Car.Position + new Vector3(0f, 0f, 400f), Vector3.UnitX);
        fight.Run.Host.Frame();
        float health = fight.Run.Manager.healthvalue;
        float killed = fight.Run.Manager.Enemiescount;

        (Template player, Template enemy) = FightKit.Missiles(tuning);
        SceneObject missile = fight.Scene.Spawn(enemys ? enemy : player, fight.Car.Position + new Vector3(0f, 0f, 8f),
            MathX.LookRotation(Vector3.UnitX));
        Damage blast = missile.GetComponent<Damage>()!;
        // The shooter decides whom the blast may hurt, so it is set before Active is called.
        blast.Shooter = enemys ? shooter : fight.Car;
        blast.Active();
        fight.Run.Host.Frame();

        // A downed fighter may have left the scene already or still be there with its health gone;
        // asking IsRemoved first avoids looking up a component on a removed object.
        Assert.Equal(fighterDowned, fighter.IsRemoved || fighter.GetComponent<UnitHealth>()!.IsDead);
        Assert.Equal(fighterDowned ? killed + 1 : killed, fight.Run.Manager.Enemiescount);
        Assert.Equal(carHurt, fight.Run.Manager.healthvalue < health);
    }

    [Fact]
    public void TheCarsOwnBlastAndACrashFreeKnock_TakeNothing()
    {
        GameplayRun run = Begun(Difficulty.Ace);
        float before = run.Manager.healthvalue;

        // Two hits without an enemy behind them: one names the car itself as shooter, the other
        // names nobody.
        run.Manager.Player.SendDamage(new DamagePackage(100, run.Manager.Player, HitKind.Missile));
        run.Manager.Player.SendDamage(new DamagePackage(100, null));
        run.Host.Frame();

        // Compared without a tolerance, because nothing at all may be subtracted.
        Assert.Equal(before, run.Manager.healthvalue);
    }

    [Fact]
    public void TheLastOfTheHealth_ShootsTheCarDown_AndTheLevelFailsWithShotDown()
    {
        GameplayRun run = Begun(Difficulty.Veteran);
        // With 1 left, a single missile hit is enough to end the run.
        run.Manager.healthvalue = 1f;
        SceneObject gunship = Shooter(run, "gunship");

        run.Manager.Player.SendDamage(new DamagePackage(20, gunship, HitKind.Missile));
        run.Host.RunSeconds(0.6f);

        // Exactly 0: a hit larger than the remaining health must not push it below.
        Assert.Equal(0f, run.Manager.healthvalue);
        Assert.True(run.Manager.GameFailPanel.ActiveSelf);
        Assert.Equal(LevelController.ShotDownText, run.Manager.failText.Text);
        Assert.All(run.Manager.playerModels, m => Assert.False(m.ActiveSelf));
        Assert.Equal(BodyConstraints.FreezeAll, run.Manager.Player.GetComponent<PhysicsBody>()!.Constraints);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACrashInTheSameFrameAsTheLastHit_StillSaysCarCrashed(bool crashFirst)
    {
        GameplayRun run = Begun(Difficulty.Veteran);
        run.Manager.healthvalue = 1f;
        SceneObject fighter = Shooter(run, "fighter");
        SceneObject tower = run.Scene.CreateObject("Something", null, CarCrash.ObstacleTag);
        SceneObject car = run.Manager.Player;
        // The contact is delivered by hand rather than by flying into the tower, so no frame
        // passes between the crash and the hit.
        void Crash() => run.Scene.DeliverContact(car, new Contact(tower, car.Position, Vector3.UnitY, 10f));
        void Hit() => car.SendDamage(new DamagePackage(20, fighter, HitKind.Missile));

        if (crashFirst)
        {
            Crash();
            Hit();
        }
        else
        {
            Hit();
            Crash();
        }
        // Both events are in before the first frame of this run. In the hit-first case the health
        // is already gone when the crash arrives, and the crash text must still win.
        run.Host.RunSeconds(0.6f);

        Assert.True(run.Manager.GameFailPanel.ActiveSelf);
        Assert.Equal(LevelController.CrashedText, run.Manager.failText.Text);
    }

    [Fact]
    public void AHit_MarksTheScreensEdgeTowardTheShooter_ForAMoment()
    {
        GameplayRun run = Begun(Difficulty.Veteran);
        SceneObject car = run.Manager.Player;
        SceneObject fighter = Shooter(run, "fighter");
        // the shooter straight to the car's right
        fighter.Position = car.Position + car.Frame.Right * 200f;
        int Marks() => run.Session.Gui.Commands.Count(c => c.Texture == HudTextures.HitArc);

        run.Host.Frame();
        Assert.Equal(0, Marks());
        car.SendDamage(new DamagePackage(20, fighter));
        // The car or the fighter may have moved during the frame, so the bearing is set again from
        // where the car is now.
        fighter.Position = car.Position + car.Frame.Right * 200f;
        run.Host.Frame();

        GuiCommand mark = run.Session.Gui.Commands.Single(c => c.Texture == HudTextures.HitArc);
        // Rect holds x, y, width and height; its centre goes through the command's Transform to
        // give the mark's place on the screen.
        Vector2 at = Vector2.Transform(new Vector2(mark.Rect.X + mark.Rect.Z / 2f, mark.Rect.Y + mark.Rect.W / 2f),
            mark.Transform);
        Vector2 screen = run.Session.Gui.ScreenSize;
        // On a screen of 1000 by 500 the mark's centre must lie beyond x = 700 and between y = 200
        // and y = 300.
        Assert.True(at.X > screen.X * 0.7f && MathF.Abs(at.Y - screen.Y / 2f) < screen.Y * 0.1f,
            $"the mark at {at} is not at the right");
        run.Host.RunSeconds(CarArmour.MarkSeconds + 0.1f);
        Assert.Equal(0, Marks());
    }
}
