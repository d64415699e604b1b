/*
 * Plays real levels through GameplayRun instead of the empty arena, to check that the car's
 * weapons, the touch buttons and the kill counting work together. A test starts a stage, calls
 * Begin, then either drives input or spawns rounds and reads the results from the level manager
 * and the scene. Projectiles, particles and enemies are found by tag, so the checks depend on the
 * tags the templates carry.
 */
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Weapons;

public class GameplayWeaponsTests
{
    private static WeaponController Weapons(GameplayRun run) => run.Manager.Player.GetComponent<WeaponController>()!;

    /// <summary>
    /// Builds a new list on each call, so a result is a snapshot: objects spawned later don't
    /// appear in it and the caller must ask again.
    /// </summary>
    private static List<SceneObject> Tagged(GameplayRun run, string tag)
    {
        var found = new List<SceneObject>();
        run.Scene.FindAllWithTag(tag, found);
        return found;
    }

    [Fact]
    public void TheCarCarriesTheLevelsMissileRackFirst_ThenTheGunsAndTheCannon()
    {
        // Stages are numbered from one while the table is indexed from zero, so stage 3 takes its
        // missile count from row 2.
        GameplayRun run = GameplayRun.Start(3);
        run.Begin();

        WeaponController weapons = Weapons(run);
        Assert.Equal(3, weapons.WeaponLists.Count);
        WeaponLauncher rack = weapons.WeaponLists[0]!;
        Assert.Same(run.Manager.missilesassign, rack);
        Assert.True(rack.Seeker);
        Assert.Equal(run.Table[2].Missiles, rack.Ammo);
        Assert.Equal(Effects.Tracer, weapons.WeaponLists[1]!.Missile);
        Assert.Equal(Effects.CannonRound, weapons.WeaponLists[2]!.Missile);
        Assert.True(rack.OnActive);
        Assert.Equal(1f, weapons.Missilebutton!.GetComponent<UiImage>()!.FillAmount);
    }

    [Theory]
    [InlineData(TouchControls.Fire1, Effects.MissileTag)]
    [InlineData(TouchControls.Fire2, Effects.BulletTag)]
    [InlineData(TouchControls.Fire3, Effects.BulletTag)]
    public void HoldingAFireButtonFiresItsWeapon(string button, string projectileTag)
    {
        GameplayRun run = GameplayRun.Start(2);
        run.Begin();
        // a rack's first shot waits for its fire-rate gate to open after the session's start
        run.Host.RunSeconds(0.5f);
        // Read before the button goes down, so that the shot shows up as a difference of one.
        int missiles = run.Manager.missilesassign.Ammo;

        run.Session.Input.SetButton(button, true);
        run.Host.Frames(30);
        run.Session.Input.SetButton(button, false);

        Assert.NotEmpty(Tagged(run, projectileTag));
        // Only the first button draws on the rack. The two gun buttons must leave its ammunition
        // as it was.
        bool missile = button == TouchControls.Fire1;
        // one missile, then the button's ring refills for far longer than half a second
        Assert.Equal(missile ? missiles - 1 : missiles, run.Manager.missilesassign.Ammo);
        if (button == TouchControls.Fire2)
            Assert.NotEmpty(Tagged(run, Effects.ParticleTag));
    }

    [Fact]
    public void KillsCountOnThePlayScreen_EachShownFromAbove_UntilTheTargetCompletesTheLevelAtAHundredCoinsAKill()
    {
        GameplayRun run = GameplayRun.Start(3);
        run.Begin();
        GameManagerGP gm = run.Manager;
        int target = run.Table[2].KillTarget;
        // the car waits on the road, so that no crash ends the level before the kills are made
        gm.Player.GetComponent<PhysicsBody>()!.IsKinematic = true;

        for (int kill = 1; kill <= target; kill++)
        {
            // The frame limit makes the test fail instead of hanging if no enemy turns up.
            Assert.True(run.Host.RunUntil(() => Tagged(run, GameplayScene.EnemyTag).Count > 0, 2000));
            SceneObject enemy = Tagged(run, GameplayScene.EnemyTag)[0];
            // The round takes the enemy's own rotation and starts nine units back along its
            // forward axis, so it flies straight up the tail.
            ObjectFrame e = enemy.Frame;
            // just behind its tail: the enemy flies and turns, a round from farther off may miss it
            run.Scene.Spawn(Effects.Tracer, e.Position - e.Forward * 9f, e.Rotation);

            Assert.True(run.Host.RunUntil(() => enemy.IsRemoved, 60));
            // The counter, its text and the wreck camera are read one frame after the removal,
            // which gives them time to follow the kill.
            run.Host.Frame();
            Assert.Equal(kill, gm.Enemiescount);
            Assert.Equal($"{kill} / {target}", gm.Enemiestext.Text);
            Assert.Equal(Effects.WreckCameraDepth, CameraView.Current(run.Scene)!.Depth);
            // Two seconds outlast the wreck camera, so the view is back at depth 0 before the next
            // kill. Otherwise a camera left from the last kill could satisfy the next depth check.
            run.Host.RunSeconds(2f);
            Assert.Equal(0, CameraView.Current(run.Scene)!.Depth);
        }

        // With the wait at the end of the loop, the panel has about four seconds after the last
        // kill to appear.
        run.Host.RunSeconds(2f);
        Assert.True(gm.GameCompletePanel.ActiveSelf);
        Assert.Equal((target * 100).ToString(), gm.TotalRewardOnComplete.Text);
    }
}
