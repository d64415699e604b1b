/*
 * Checks what the player is shown after a kill, a hit, a missed missile or a refused one. Tests
 * send damage straight to a placed fighter or set the input buttons, then run a frame so that
 * FightFeedback can count the event and the screen can be drawn. Its counters tell what was
 * noticed, and the session's GUI commands tell what was drawn. Timed messages are checked again
 * just after their own duration.
 */
using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Fight;

/// <summary>The feedback every difficulty shows, Classic included.</summary>
public sealed class FeedbackTests
{
    /// <summary>
    /// The whole text must match, so "+100" is not found inside a longer string.
    /// </summary>
    private static bool Shows(FightRun fight, string text) =>
        fight.Run.Session.Gui.Commands.Any(c => c.Text == text);

    [Fact]
    public void AKillByTheCarsRounds_ShowsItsWorthByIt_AndMarksTheSight()
    {
        FightRun fight = FightRun.Start(Difficulty.Classic);
        SceneObject target = fight.Fighter(fight.Car.Position + new Vector3(0f, 0f, 200f), Vector3.UnitX);
        fight.Run.Host.Frame();
        FightFeedback feedback = fight.Scene.FindComponent<FightFeedback>()!;

        // The package names the car as its source and gives no hit kind, and the kill is counted
        // as one of the guns.
        target.SendDamage(new DamagePackage(20, fight.Car));
        fight.Run.Host.Frame();

        Assert.Equal(1, feedback.Kills);
        Assert.Equal(1, feedback.GunKills);
        Assert.True(Shows(fight, "+100"));
        Assert.Contains(fight.Run.Session.Gui.Commands, c => c.Texture == HudTextures.HitMark);
        // The extra tenth of a second steps past the end of the message, so the check does not sit
        // on the boundary.
        fight.Run.Host.RunSeconds(FightFeedback.KillSeconds + 0.1f);
        Assert.False(Shows(fight, "+100"));
    }

    [Fact]
    public void ARoundThatDoesNotKill_MarksTheSightOnly()
    {
        FightRun fight = FightRun.Start(Difficulty.Veteran);
        SceneObject target = fight.Fighter(fight.Car.Position + new Vector3(0f, 0f, 200f), Vector3.UnitX);
        fight.Run.Host.Frame();
        FightFeedback feedback = fight.Scene.FindComponent<FightFeedback>()!;

        // This is the same 20 points that down a fighter at Classic; at Veteran it survives, so
        // there is a hit without a kill or its worth.
        target.SendDamage(new DamagePackage(20, fight.Car));
        fight.Run.Host.Frame();

        Assert.Equal((1, 0), (feedback.Hits, feedback.Kills));
        Assert.Contains(fight.Run.Session.Gui.Commands, c => c.Texture == HudTextures.HitMark);
        Assert.False(Shows(fight, "+100"));
    }

    [Fact]
    public void AMissileThatDownsNothing_SaysMissed_AtClassicToo()
    {
        FightRun fight = FightRun.Start(Difficulty.Classic);
        FightFeedback feedback = fight.Scene.FindComponent<FightFeedback>()!;

        // nothing to home on in the sky: it flies out its time and goes off
        fight.Rack.Shoot();
        // The run stops as soon as the miss is counted, and the limit of 480 ends it if none
        // comes. The frame after it lets the message be drawn.
        Assert.True(fight.Run.Host.RunUntil(() => feedback.Misses == 1, 60 * 8));
        fight.Run.Host.Frame();

        Assert.True(Shows(fight, FightFeedback.MissedText));
        Assert.Equal(0, feedback.Decoys);
    }

    [Fact]
    public void TheMissileKeyBeforeTheRackIsReady_IsRefusedSoftly_AndTheCoolDownShows()
    {
        FightRun fight = FightRun.Start(Difficulty.Classic);
        FightFeedback feedback = fight.Scene.FindComponent<FightFeedback>()!;
        WeaponController weapons = fight.Car.GetComponent<WeaponController>()!;

        fight.Run.Session.Input.SetButton(TouchControls.Fire1, true);
        fight.Run.Host.Frame();
        // The release needs a frame of its own; without it the second press would look like the
        // first still being held.
        fight.Run.Session.Input.SetButton(TouchControls.Fire1, false);
        fight.Run.Host.Frame();
        Assert.True(weapons.MissileReadiness < 1f);
        // Letting the key go while the rack reloads is not a refusal; only a new press is.
        Assert.Equal(0, feedback.Refusals);

        fight.Run.Session.Input.SetButton(TouchControls.Fire1, true);
        fight.Run.Host.Frame();

        Assert.Equal(1, feedback.Refusals);
        // the cool-down's bar is drawn whether or not the on-screen buttons are
        Assert.Contains(fight.Run.Session.Gui.Commands, c => c.Texture == HudTextures.Solid);
        // and the refusal is seen as well as heard, for a while
        Assert.True(Shows(fight, FightFeedback.ReloadingText));
        // The key is released before the wait, so the message runs out with nothing pressed.
        fight.Run.Session.Input.SetButton(TouchControls.Fire1, false);
        fight.Run.Host.RunSeconds(FightFeedback.RefusedSeconds + 0.1f);
        Assert.False(Shows(fight, FightFeedback.ReloadingText));
    }
}
