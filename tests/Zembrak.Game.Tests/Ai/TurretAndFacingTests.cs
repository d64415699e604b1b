/*
 * Tests two simple enemy behaviours in a small arena: a turret that fires one chosen weapon, and
 * an object that turns toward the nearest enemy. The second test keeps one scene throughout and
 * removes its targets one by one, so each step depends on the state left by the step before.
 */
using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Ai;

public class TurretAndFacingTests
{
    [Fact]
    public void ATurretFiresItsWeaponEveryFrameAsTheFireRateAllows()
    {
        Arena arena = Arena.Start(scene =>
        {
            SceneObject o = scene.CreateObject("Turret");
            scene.CreateObject("Gun", o).Add(new WeaponLauncher { Missile = Arena.Marker(), InfinityAmmo = true });
            scene.CreateObject("Flak", o).Add(new WeaponLauncher { Missile = Arena.Marker("Flak"), InfinityAmmo = true });
            // Index 1 selects the second launcher, Flak, so no marker of the first one may appear.
            o.Add(new AILook { indexWeapon = 1 });
        });
        arena.RunFor(1.01f);
        // more than 0.2 s between shots with the default rate
        Assert.Empty(arena.Tagged("Round"));
        // With slightly more than 0.2 s between shots, firing from time 0 gives shots near 0, 0.2,
        // 0.4, 0.6 and 0.8 s, which is five; a late first shot can leave four.
        Assert.InRange(arena.Tagged("Flak").Count, 4, 5);
    }

    [Fact]
    public void FacesTheNearestEnemyOfItsSnapshot_SkippingOnesDestroyedSince_FirstOfEqualsWins()
    {
        SceneObject far = null!, near = null!, twin = null!;
        FindNeraestEnemy facer = null!;
        Arena arena = Arena.Start(scene =>
        {
            far = Arena.Enemy(scene, new Vector3(0f, 0f, 100f), "Far");
            near = Arena.Enemy(scene, new Vector3(30f, 0f, 0f), "Near");
            // Near and Twin are both 30 units from the facer, so only their order decides between
            // them.
            twin = Arena.Enemy(scene, new Vector3(-30f, 0f, 0f), "Twin");
            facer = scene.CreateObject("Missile camera").Add(new FindNeraestEnemy());
        });
        arena.Frames(1);
        Assert.Equal(3, facer.respawns.Length);
        Assert.True(Vector3.Dot(facer.Frame.Forward, Vector3.UnitX) > 0.999f);

        near.Remove();
        arena.Frames(2);
        Assert.True(Vector3.Dot(facer.Frame.Forward, -Vector3.UnitX) > 0.999f);

        // one that came later is not in the snapshot
        arena.Scene.CreateObject("Late", null, "Enemy").Position = new Vector3(0f, 5f, 0f);
        twin.Remove();
        arena.Frames(2);
        Assert.True(Vector3.Dot(facer.Frame.Forward, Vector3.UnitZ) > 0.999f);

        far.Remove();
        Quaternion before = facer.Frame.Rotation;
        arena.Frames(2);
        Assert.Equal(before, facer.Frame.Rotation);
        Assert.Null(facer.GetClosestEnemy(facer.respawns));
    }
}
