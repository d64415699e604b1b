/*
 * Tests the lock that a missile rack earns by keeping a target in its cone, and what that lock is
 * worth once the missile has left. FightRun holds the car still, facing along Z, and moves the
 * level's own enemies away, so the fighter a test places is the one the seeker meets. Waits are
 * fractions of the tuning's LockTime, so they follow the data when it changes. At Classic there is
 * no SeekerLock, and the rack's own Seeker flag stands alone.
 */
using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Fight;

public sealed class EarnedLockTests
{
    [Fact]
    public void ATargetHeldInTheConeForTheLockTime_IsLocked_AndOneThatLeavesStartsAgain()
    {
        FightRun fight = FightRun.Start(Difficulty.Veteran);
        SeekerLock seeker = fight.Seeker!;
        FightTuning tuning = fight.Run.Session.Require<Tuning>().Veteran;
        SceneObject target = fight.Fighter(fight.Car.Position + new Vector3(0f, 0f, 300f), Vector3.UnitZ);

        // At 0.8 of the lock time the target is only a candidate; the 0.3 added next makes 1.1,
        // just past completion.
        fight.Run.Host.RunSeconds(tuning.LockTime * 0.8f);
        Assert.Same(target, seeker.Candidate);
        Assert.Null(seeker.Locked);
        fight.Run.Host.RunSeconds(tuning.LockTime * 0.3f);
        Assert.Same(target, seeker.Locked);

        // out of the cone: the lock is gone, and coming back counts from nothing
        target.Position = fight.Car.Position + new Vector3(300f, 0f, 100f);
        // With the car facing along Z, 300 across and 100 ahead is about 72 degrees off the nose.
        // A single frame there must be enough to drop the target.
        fight.Run.Host.Frame();
        Assert.Null(seeker.Candidate);
        target.Position = fight.Car.Position + new Vector3(0f, 0f, 300f);
        fight.Run.Host.RunSeconds(tuning.LockTime * 0.5f);
        // Half the lock time has passed since the return. Had the earlier progress been kept, the
        // lock would be complete by now.
        Assert.Null(seeker.Locked);
        // About 0.5 is expected, and the margin keeps frame steps from deciding the result.
        Assert.InRange(seeker.Progress, 0.3f, 0.7f);
    }

    [Fact]
    public void AtClassic_TheRackHasNoEarnedLock_AndItsMissilesHomeAsEver()
    {
        FightRun fight = FightRun.Start(Difficulty.Classic);

        Assert.Null(fight.Seeker);
        // This flag is separate from the SeekerLock component: it is true here although the rack
        // has no such component, and the missiles fired must not be marked as having an earned
        // lock.
        Assert.True(fight.Rack.Seeker);
        Assert.False(fight.Rack.Missile!.Build is null);
        fight.Rack.Shoot();
        fight.Run.Host.Frame();
        Assert.All(Missiles(fight), m => Assert.False(m.EarnedLock));
    }

    /// <summary>
    /// Finds missiles by tag; OfType then drops the nulls left by tagged objects that carry no
    /// MoverMissile.
    /// </summary>
    private static List<MoverMissile> Missiles(FightRun fight)
    {
        var found = new List<SceneObject>();
        fight.Scene.FindAllWithTag(Tags.Missile, found);
        return found.Select(o => o.GetComponent<MoverMissile>()).OfType<MoverMissile>().ToList();
    }

    /// <summary>
    /// The same shots, locked and not: a fighter crossing ahead at a range and angle of the table, inside the cone and
    /// the lock range; the missile leaves when the lock has just completed, or a little before it would.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LockedMissilesMostlyHit_AndDumbFiredOnesAtMostOneInFive(bool locked)
    {
        (float Range, float Across, Vector3 Heading)[] shots =
        [
            (300f, 0f, Vector3.UnitX), (420f, 40f, -Vector3.UnitX), (520f, -60f, Vector3.Normalize(new Vector3(1f, 0f, 1f))),
            (350f, 30f, Vector3.Normalize(new Vector3(-1f, 0.2f, -0.5f))), (600f, 0f, Vector3.Normalize(new Vector3(1f, 0f, -1f))),
            (250f, -20f, -Vector3.UnitX), (450f, 50f, Vector3.UnitX), (380f, 0f, Vector3.Normalize(new Vector3(-1f, 0f, 1f))),
            (550f, 20f, -Vector3.UnitX), (320f, -40f, Vector3.Normalize(new Vector3(1f, -0.2f, 0.5f))),
        ];
        int hits = 0;
        foreach ((float range, float across, Vector3 heading) in shots)
        {
            // A fresh fight for each shot keeps one shot's cool-down, lock and wreckage from
            // touching the next.
            FightRun fight = FightRun.Start(Difficulty.Veteran);
            FightTuning tuning = fight.Run.Session.Require<Tuning>().Veteran;
            SceneObject target = fight.Fighter(fight.Car.Position + new Vector3(across, 0f, range), heading);
            // just before the lock would complete, or as soon as it has
            fight.Run.Host.RunSeconds(locked ? tuning.LockTime + 0.05f : tuning.LockTime - 0.1f);
            // The lock state is checked before firing, since the hit count means nothing if the
            // shot left in the wrong state.
            Assert.Equal(locked, fight.Seeker!.Locked == target);
            fight.Rack.Shoot();
            fight.Run.Host.RunSeconds(6f);
            // A hit is read from the target being gone after six seconds, enough for a slow chase
            // to end.
            if (target.IsRemoved)
                hits++;
        }

        // The divisions are whole-number ones: of ten shots, at least five locked ones must hit
        // and at most two dumb-fired ones may.
        if (locked)
            Assert.True(hits >= shots.Length / 2, $"{hits} of {shots.Length} locked shots hit");
        else
            Assert.True(hits <= shots.Length / 5, $"{hits} of {shots.Length} dumb-fired shots hit");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFlareTheTargetLetsGo_DrawsTheMissile_AndTheScreenSaysDecoyed(bool levelsOwn)
    {
        FightRun fight = FightRun.Start(Difficulty.Veteran);
        FightTuning tuning = fight.Run.Session.Require<Tuning>().Veteran;
        // a fighter sent in, or one the level places: the level keeps its own under an object of its own
        Vector3 at = fight.Car.Position + new Vector3(0f, 0f, 450f);
        SceneObject target = levelsOwn ? fight.LevelFighter(at, Vector3.UnitX) : fight.Fighter(at, Vector3.UnitX);
        fight.Run.Host.RunSeconds(tuning.LockTime + 0.05f);
        fight.Rack.Shoot();
        // The missile has to be in flight before the flares go, so a frame runs between the shot
        // and the drop.
        fight.Run.Host.Frame();
        FlareRack flares = target.GetComponent<FlareRack>()!;
        // A chance of 1 takes the luck out of the decoy. The drop is called by hand because the
        // fighter's own defence is switched off.
        flares.DecoyChance = 1f;
        flares.Drop();

        fight.Run.Host.RunSeconds(6f);

        Assert.False(target.IsRemoved);
        FightFeedback feedback = fight.Scene.FindComponent<FightFeedback>()!;
        // The lost missile must be counted once, as a decoy, and not as a kill; the log line must
        // also name the fighter whose flare drew it.
        Assert.Equal(1, feedback.Decoys);
        Assert.Equal(0, feedback.MissileKills);
        Assert.True(((MemoryLog)fight.Run.Session.Log).Contains($"missile decoyed by a flare of {target.Name}"));
    }
}
