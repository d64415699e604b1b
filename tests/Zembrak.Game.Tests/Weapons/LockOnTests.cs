/*
 * Checks how a launcher locks on to targets and what it draws for them. Rig builds the scene: a
 * launcher at the origin, a camera almost at the same point, and targets tagged as enemies. Tests
 * then advance the arena and read two things, the launcher's target with its lock timer, and the
 * GUI commands of the latest frame. The order of those commands matters as well, because a colour
 * set for one mark carries over to the marks drawn after it.
 */
using System.Numerics;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Weapons;

public class LockOnTests
{
    /// <summary>
    /// The three textures differ in size, so a mark's rectangle also shows which one was centred:
    /// half sizes are 20, 25 and 15 pixels.
    /// </summary>
    private static readonly GuiTexture lockOn = new("lock-on", 40, 40);
    private static readonly GuiTexture locked = new("locked", 50, 50);
    private static readonly GuiTexture crosshair = new("crosshair", 30, 30);

    /// <summary>A seeker at the origin looking along +z, with a camera just behind it and the given targets.</summary>
    private static (Arena Arena, WeaponLauncher Seeker, List<SceneObject> Targets) Rig(
        Vector3[] targets, Action<WeaponLauncher>? setUp = null, int levelIndex = 1,
        Action<SceneObject>? manager = null)
    {
        WeaponLauncher seeker = null!;
        var placed = new List<SceneObject>();
        Arena arena = Arena.Start(scene =>
        {
            // The tiny step back keeps the camera's view practically the same as the launcher's,
            // so a target ahead of one is ahead of the other.
            Arena.Camera(scene, new Vector3(0f, 0f, -0.001f), Quaternion.Identity);
            seeker = scene.CreateObject("Seeker").Add(new WeaponLauncher
            {
                Seeker = true, OnActive = true, TimeToLock = 0.1f, ShowCrosshair = true,
                TargetLockOnTexture = lockOn, TargetLockedTexture = locked, CrosshairTexture = crosshair,
            });
            // Runs after the defaults and before the first frame, so a test can override any of
            // them, such as the lock delay.
            setUp?.Invoke(seeker);
            for (int i = 0; i < targets.Length; i++)
            {
                // The index goes into the name, which the lock label prints, so the first target
                // reads "Bandit 0".
                SceneObject t = scene.CreateObject($"Bandit {i}", null, "Enemy");
                t.Position = targets[i];
                placed.Add(t);
            }
        }, levelIndex, manager: manager);
        return (arena, seeker, placed);
    }

    /// <summary>
    /// Counts only the latest frame's commands, so a mark drawn on ten frames in a row still gives
    /// 1.
    /// </summary>
    private static int Drawn(Arena arena, GuiTexture texture) =>
        arena.Session.Gui.Commands.Count(c => c.Kind == GuiCommandKind.Texture && c.Texture == texture);

    /// <summary>
    /// Distance and cone are tested apart. Straight ahead, 199.9 locks and 200 does not. The point
    /// (60, 80) is 100 away with a cosine of 80 / 100 = 0.8, exactly the edge; (61, 80) gives about
    /// 0.795 and falls outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 199.9f, true, true, false)]
    [InlineData(0f, 200f, false, false, false)]
    // the cone's edge exactly: marked, and taken but lost again by the keeping rule in the same frame
    [InlineData(60f, 80f, false, true, true)]
    [InlineData(61f, 80f, false, false, false)]
    public void ACandidateIsLockedAndMarked_OnlyStrictlyInsideTheLockDistance_AndFromTheConesEdgeIn(
        float x, float z, bool lockedAfter, bool marked, bool takenAndDropped)
    {
        (Arena arena, WeaponLauncher seeker, List<SceneObject> targets) = Rig([new Vector3(x, 0f, z)]);

        // Ten frames, twice the 0.1 s lock delay, so a missing lock can't be blamed on waiting.
        arena.RunFor(0.2f);

        Assert.Equal(lockedAfter, seeker.target == targets[0]);
        Assert.Equal(marked ? 1 : 0, Drawn(arena, lockOn));
        Assert.Equal(lockedAfter ? 1 : 0, Drawn(arena, locked));
        // Losing a target stamps the timer with the current time. A value above zero therefore
        // reveals a lock that was taken and dropped, even though the target is null again.
        Assert.Equal(takenAndDropped, seeker.timetolockcount > 0);
    }

    [Fact]
    public void TheLockWaitsForTheDelay_TakesTheNearestInTheCone_AndWaitsAgainAfterAnUnlock()
    {
        (Arena arena, WeaponLauncher seeker, List<SceneObject> targets) = Rig(
            [new Vector3(0f, 0f, 150f), new Vector3(10f, 0f, 100f), new Vector3(0f, 0f, -50f)],
            s => s.TimeToLock = 1f);

        // Forty-nine frames end at 0.98 s, just short of the one-second delay; three more reach
        // 1.04 s.
        arena.RunFor(0.98f);
        Assert.Null(seeker.target);
        arena.RunFor(0.06f);
        // The second target wins at about 100.5 against 150. The third is only 50 away but lies
        // behind, outside the cone.
        Assert.Equal(targets[1], seeker.target);

        seeker.Unlock();
        // Unlock restarts the delay: 0.9 s is too short, and 1.1 s in all is enough. Without the
        // restart the lock would be back within a frame.
        arena.RunFor(0.9f);
        Assert.Null(seeker.target);
        arena.RunFor(0.2f);
        Assert.Equal(targets[1], seeker.target);

        // the lock moves on to a nearer candidate as soon as one qualifies
        targets[0].Position = new Vector3(0f, 0f, 60f);
        // A single frame is enough, because moving an existing lock to a nearer candidate does not
        // wait for the delay again.
        arena.Frames(1);
        Assert.Equal(targets[0], seeker.target);
    }

    [Fact]
    public void ALockIsLostWhenTheTargetLeavesTheCone_OrIsDestroyed()
    {
        (Arena arena, WeaponLauncher seeker, List<SceneObject> targets) = Rig([new Vector3(0f, 0f, 100f)],
            s => s.Seeker = false);
        // With seeking off the launcher won't pick a target itself. The lock is set by hand, so
        // once lost it stays lost and the null checks hold.
        arena.Frames(1);
        seeker.target = targets[0];

        arena.Frames(1);
        Assert.Equal(targets[0], seeker.target);
        // The target is now 45 degrees off, a cosine of about 0.71, but only about 141 away. The
        // cone alone must break the lock.
        targets[0].Position = new Vector3(100f, 0f, 100f);
        arena.Frames(1);
        Assert.Null(seeker.target);
        Assert.Equal(arena.Now, seeker.timetolockcount);

        // Back in front and locked again, so that removal is the only reason left for losing it.
        targets[0].Position = new Vector3(0f, 0f, 100f);
        seeker.target = targets[0];
        targets[0].Remove();
        arena.Frames(2);
        Assert.Null(seeker.target);
    }

    [Theory]
    [InlineData(1, false, false, true)]
    [InlineData(1, true, false, false)]
    [InlineData(0, false, false, true)]
    [InlineData(0, true, false, false)]
    // time stands still only while a card is up (the tutorial's first one leaves the marks switched on)
    [InlineData(0, false, true, false)]
    [InlineData(1, false, true, false)]
    public void NothingIsDrawnWhileTheLevelControllerHidesTheMarks_OrTimeStandsStill(int levelIndex, bool hidden,
                                                                                      bool timeStill, bool drawn)
    {
        (Arena arena, WeaponLauncher _, List<SceneObject> _) = Rig([new Vector3(0f, 0f, 50f)],
            levelIndex: levelIndex, manager: m =>
            {
                // The tutorial, level 0, takes the switch from its own controller, so that one has
                // to be added while the scene is built. Other levels use the arena's controller,
                // set below. In both, a true guienable hides the marks.
                if (levelIndex == 0)
                    m.Add(new GameManagerDemo { Enabled = false, guienable = hidden });
            });
        if (levelIndex != 0)
            arena.Level.guienable = hidden;

        arena.RunFor(0.2f);
        if (timeStill)
        {
            // The marks were already drawn while time ran, so one more frame is needed to replace
            // them with a pass made at time scale zero.
            arena.Session.Clock.TimeScale = 0f;
            arena.Frames(1);
        }

        Assert.Equal(drawn, arena.Session.Gui.Commands.Count > 0);
        Assert.Equal(drawn ? 1 : 0, Drawn(arena, crosshair));
    }

    [Fact]
    public void TheLockedTargetIsLabelledWithNameAndWholeMetres_InBlack_WhichTintsTheRestOfThePass()
    {
        (Arena arena, WeaponLauncher _, List<SceneObject> targets) = Rig([new Vector3(0f, 0f, 153.7f)]);

        // The distance is cut, not rounded: 153.7 shows as 153, where rounding would give 154.
        arena.RunFor(0.2f);

        IReadOnlyList<GuiCommand> drawn = arena.Session.Gui.Commands;
        GuiCommand label = Assert.Single(drawn, c => c.Kind == GuiCommandKind.Label && c.Color == Rgba.Black);
        Assert.Equal("Bandit 0 153m.", label.Text);
        Assert.True(label.Style.Bold);
        // behind it, drawn first, the same text in a light outline a pixel or two around it, readable on any sky
        List<GuiCommand> outline = [.. drawn.Where(c => c.Kind == GuiCommandKind.Label && c.Color != Rgba.Black)];
        Assert.True(outline.Count >= 4);
        Assert.All(outline, o =>
        {
            Assert.Equal((label.Text, WeaponLauncher.LockLabelOutline), (o.Text, o.Color));
            // The two offsets are added together, so a copy shifted by one pixel each way counts
            // as 2. The lower bound rules out a copy hidden exactly under the label.
            Assert.InRange(Math.Abs(o.Rect.X - label.Rect.X) + Math.Abs(o.Rect.Y - label.Rect.Y), 0.5f, 3f);
            Assert.True(drawn.ToList().IndexOf(o) < drawn.ToList().IndexOf(label));
        });
        // These colours show the drawing order. The locked mark comes before the black label and
        // stays white; the lock-on mark and the crosshair come after it and turn black. White is
        // restored by the end of the pass.
        GuiCommand lockedMark = Assert.Single(drawn, c => c.Texture == locked);
        Assert.Equal(Rgba.White, lockedMark.Color);
        Assert.Equal(Rgba.Black, Assert.Single(drawn, c => c.Texture == lockOn).Color);
        Assert.Equal(Rgba.Black, Assert.Single(drawn, c => c.Texture == crosshair).Color);
        Assert.Equal(Rgba.White, arena.Session.Gui.Color);

        // the label sits 40 pixels right of the target's screen point, the marks are centred on it
        CameraView camera = arena.Scene.FindObject("Camera")!.GetComponent<CameraView>()!;
        Vector2 screen = camera.WorldToScreen(targets[0].Position, arena.Session.Gui.ScreenSize)!.Value;
        Assert.Equal(new Vector4(screen.X + 40f, screen.Y, 200f, 30f), label.Rect);
        // The corner is the screen point less half the texture's size, 50 / 2 = 25.
        Assert.Equal(new Vector4(screen.X - 25f, screen.Y - 25f, 50f, 50f), lockedMark.Rect);
    }

    [Fact]
    public void TheCrosshairEasesAFifthOfTheWayTowardTheAimPoint_EachPass()
    {
        (Arena arena, WeaponLauncher seeker, List<SceneObject> _) = Rig([], s => s.Seeker = false);
        // With no targets and seeking off, the crosshair is the only thing drawn, which the
        // single-command check below relies on.
        arena.Frames(1);
        CameraView camera = arena.Scene.FindObject("Camera")!.GetComponent<CameraView>()!;
        Vector2 aim = camera.WorldToScreen(seeker.AimPoint, arena.Session.Gui.ScreenSize)!.Value;

        // The crosshair starts from x = 0, so an aim point at 500 gives 100 after one pass and 100
        // + 400 / 5 = 180 after two.
        Assert.Equal(aim.X / 5f, seeker.crosshairPos.X, 3);
        arena.Frames(1);
        Assert.Equal(aim.X / 5f + (aim.X - aim.X / 5f) / 5f, seeker.crosshairPos.X, 3);
        GuiCommand drawn = Assert.Single(arena.Session.Gui.Commands);
        // Half of the 30-pixel crosshair is 15, so its eased position is the centre of the mark
        // and not its corner.
        Assert.Equal(seeker.crosshairPos.Y - 15f, drawn.Rect.Y, 3);
    }
}
