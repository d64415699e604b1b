/*
 * Checks that a unit's death hooks run once and receive the killer, whichever of relay and health
 * was added first. A recorder on the unit writes each call into a list the test reads.
 */
using Zembrak.Game.Dogfight;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Dogfight;

public partial class DeathHookRelayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheKillingHitRunsTheDeathHooksOnce_WithItsKiller_WhicheverOfRelayAndHealthCameFirst(bool relayFirst)
    {
        SceneObject unit = null!, killer = null!;
        var heard = new List<SceneObject?>();
        Arena arena = Arena.Start(scene =>
        {
            killer = scene.CreateObject("Killer");
            unit = scene.CreateObject("Unit");
            if (relayFirst)
                unit.Add(new DeathHookRelay());
            unit.Add(new DamageManagerArena { HP = 100 });
            if (!relayFirst)
                unit.Add(new DeathHookRelay());
            unit.Add(new HookRecorder(heard));
        });
        arena.Frames(1);

        unit.SendDamage(new DamagePackage(60, null));
        Assert.Empty(heard);
        // From 100 armour the first hit leaves 40, this one kills, and the third strikes a unit
        // already dead with no frame between. Only the middle hit's sender may be heard.
        unit.SendDamage(new DamagePackage(60, killer));
        unit.SendDamage(new DamagePackage(60, null));

        Assert.Equal([killer], heard);
    }

    private sealed class HookRecorder(List<SceneObject?> heard) : FlightOnDead
    {
        public override void OnDead(SceneObject? killer) => heard.Add(killer);
    }
}
