/*
 * Checks how a unit's weapon controller collects its launchers, chooses the active one and drives
 * the missile button with its refilling ring. Rig builds the unit and lets it run for 0.2 s, after
 * which the tests call the controller as the buttons would and look at the tagged objects that
 * were launched. Selection is judged by the launchers' OnActive flags, and the button by its
 * ring's FillAmount, the fillmissile flag and the queued sound.
 */
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Weapons;

public class WeaponControllerTests
{
    private static readonly AudioClip launchSound = new("launch", 1f);

    /// <summary>A unit with three launchers (on itself, a child and a grandchild) and a missile button.</summary>
    private static (Arena Arena, WeaponController Controller, WeaponLauncher[] Launchers) Rig(int missiles = 5)
    {
        WeaponController controller = null!;
        var launchers = new WeaponLauncher[3];
        Arena arena = Arena.Start(scene =>
        {
            SceneObject unit = scene.CreateObject("Unit");
            launchers[0] = unit.Add(new WeaponLauncher { Missile = Arena.Marker("Missile"), Ammo = missiles });
            SceneObject pod = scene.CreateObject("Pod", unit);
            SceneObject hidden = scene.CreateObject("Spare", unit);
            // Sits on an inactive object and is left out of the returned array, so a controller
            // that also collected inactive launchers would fail the comparison of the lists.
            hidden.Add(new WeaponLauncher { Missile = Arena.Marker("Spare") });
            hidden.SetActive(false);
            launchers[1] = scene.CreateObject("Gun", pod).Add(new WeaponLauncher { Missile = Arena.Marker("Gun") });
            launchers[2] = scene.CreateObject("Cannon", unit)
                .Add(new WeaponLauncher { Missile = Arena.Marker("Cannon") });
            SceneObject button = scene.CreateObject("Missile button");
            button.Add(new UiImage { Fill = FillMode.Radial });
            controller = unit.Add(new WeaponController
            {
                ShowCrosshair = true, Missilebutton = button, A_Clip = launchSound,
                AS = scene.CreateObject("Launch sound").Add(new AudioSource()),
            });
        });
        // Ten frames let the controller set itself up and carry the launchers past their fire-rate
        // gate, so a test's first shot is not refused.
        arena.RunFor(0.2f);
        return (arena, controller, launchers);
    }

    private static UiImage Fill(WeaponController c) => c.Missilebutton!.GetComponent<UiImage>()!;

    [Fact]
    public void LaunchersAreCollectedInHierarchyOrder_ActiveOnly_AndShareTheControllersTargetsAndCrosshairSwitch()
    {
        (Arena _, WeaponController controller, WeaponLauncher[] launchers) = Rig();

        // The grandchild Gun comes before the child Cannon, so the order is depth first: a
        // launcher's index depends on the hierarchy, not on its distance from the unit.
        Assert.Equal<WeaponLauncher?>(launchers, controller.WeaponLists);
        // The same instance, not an equal copy.
        Assert.All(launchers, l => Assert.Same(controller.TargetTag, l.TargetTag));
        Assert.All(launchers, l => Assert.True(l.ShowCrosshair));
        Assert.Equal([true, false, false], launchers.Select(l => l.OnActive));
    }

    [Fact]
    public void LaunchWeaponSelectsFirst_AnIndexPastTheListFiresNothingAndLeavesNoLauncherActive_UntilSwitched()
    {
        (Arena arena, WeaponController controller, WeaponLauncher[] launchers) = Rig();

        controller.LaunchWeapon(1);
        arena.Frames(1);
        Assert.Single(arena.Tagged("Gun"));
        Assert.Equal([false, true, false], launchers.Select(l => l.OnActive));

        controller.LaunchWeapon(5);
        arena.Frames(1);
        // The index is kept as given, 5 with only three launchers, and not clamped;
        // GetCurrentWeapon answers null for it.
        Assert.Equal(5, controller.CurrentWeapon);
        Assert.Null(controller.GetCurrentWeapon());
        Assert.All(launchers, l => Assert.False(l.OnActive));

        controller.SwitchWeapon();
        arena.Frames(1);
        // Switching on from an index past the end wraps to the first launcher.
        Assert.Equal(0, controller.CurrentWeapon);
        Assert.True(launchers[0].OnActive);
    }

    [Fact]
    public void TheGunButtonsFireTheirLaunchers_WithoutChangingTheActiveWeapon()
    {
        (Arena arena, WeaponController controller, WeaponLauncher[] _) = Rig();

        controller.LaunchWeapon2();
        controller.LaunchWeapon3();

        // The method names count from one while the list counts from zero: LaunchWeapon2 fires
        // index 1 and LaunchWeapon3 index 2. Both launchers fire although only index 0 is active.
        Assert.Single(arena.Tagged("Gun"));
        Assert.Single(arena.Tagged("Cannon"));
        Assert.Equal(0, controller.CurrentWeapon);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    public void TheMissileButtonFires_PlaysAndEmptiesItsRing_EvenWithNoMissilesLeft(int missiles, int launched)
    {
        (Arena arena, WeaponController controller, WeaponLauncher[] _) = Rig(missiles);

        controller.LaunchWeapon1();

        // Only the launch depends on the ammunition; the ring, the flag and the sound below behave
        // the same with 5 missiles and with 0.
        Assert.Equal(launched, arena.Tagged("Missile").Count);
        Assert.Equal(0f, Fill(controller).FillAmount);
        Assert.True(controller.fillmissile);
        AudioCommand played = Assert.Single(controller.AS!.PendingCommands);
        Assert.Equal(launchSound, played.Clip);
    }

    [Fact]
    public void WhileTheRingRefillsTheButtonRefuses_AndLogsIt_ThenItIsFullAfterAbout667Steps()
    {
        (Arena arena, WeaponController controller, WeaponLauncher[] _) = Rig();
        controller.LaunchWeapon1();
        arena.RunFor(1f);

        controller.LaunchWeapon1();
        Assert.Single(arena.Tagged("Missile"));
        Assert.Contains(WeaponController.FillingMissileMessage, arena.Log.Lines);
        // One second is 50 steps. A refused press must leave the ring alone; had it emptied it
        // again, the fill would be 0 here.
        Assert.Equal(50 * WeaponController.MissileRefillPerStep, Fill(controller).FillAmount, 4);

        arena.Frames(600);
        // 650 steps in, the ring is not yet full; 20 more make 670, so the two checks bracket the
        // expected 667.
        Assert.True(Fill(controller).FillAmount < 1f);
        Assert.True(controller.fillmissile);
        arena.Frames(20);
        // Compared exactly: the fill ends on 1 and not on a sum slightly past it, and the button
        // is released with it.
        Assert.Equal(1f, Fill(controller).FillAmount);
        Assert.False(controller.fillmissile);

        controller.LaunchWeapon1();
        Assert.Equal(2, arena.Tagged("Missile").Count);
    }
}
