using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Performance;

/// <summary>
/// The frame must not feed the garbage collector: a steady level allocates (almost) nothing per frame, so the
/// renderer keeps its 60 Hz budget without collection pauses. Counts bytes, not time.
/// </summary>
public class FrameAllocationTests
{
    [Fact]
    public void SteadyFlight_AllocatesAlmostNothingPerFrame()
    {
        GameplayRun run = GameplayRun.Start(7);
        run.Begin();
        run.Session.Input.SetAxis(TouchControls.Vertical, 1f);
        // warm up: first frames create caches, labels and JIT-compiled code
        run.Host.Frames(300);

        const int frames = 60;
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Frames(frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;

        Assert.True(perFrame < 256, $"a frame allocated {perFrame} bytes");
    }

    [Fact]
    public void Combat_GunsCannonAndAMissileInFlight_AllocatesNoMoreThanSteadyFlight()
    {
        GameplayRun run = GameplayRun.Start(7);
        run.Begin();
        TouchControls input = run.Session.Input;
        input.SetAxis(TouchControls.Vertical, 1f);
        // in the air, so the rounds and the missile fly clear of the road
        var car = run.Manager.Player.GetComponent<Zembrak.Game.Flight.AeroplaneController>()!;
        Assert.True(run.Host.RunUntil(() => car.ForwardSpeed >= 50f, 60 * 10), "never reached take-off speed");
        input.SetAxis(TouchControls.MouseY, -1f);
        run.Host.RunSeconds(1.2f);
        input.SetAxis(TouchControls.MouseY, 0f);
        input.SetButton(TouchControls.Fire2, true);
        input.SetButton(TouchControls.Fire3, true);
        // warm up: two missiles and their smoke, rounds, cases and flashes fill their pools; the third is measured
        SceneObject button = run.Manager.Player.GetComponentInChildren<WeaponController>()!.Missilebutton!;
        for (int missile = 0; missile < 3; missile++)
        {
            // the rack refills in about 13 s
            Assert.True(run.Host.RunUntil(() => button.GetComponent<UiImage>()!.FillAmount >= 1f, 60 * 20),
                "the missile rack never refilled");
            FireMissile(run);
            run.Host.Frames(5);
        }
        Assert.True(run.Scene.CountWithTag(Effects.MissileTag) > 0, "no missile in flight");

        // a kill in the window spawns a wreck and its camera, which are new objects by design: measure a second
        // stretch of combat when the rounds shoot an enemy down during the first
        const int frames = 30;
        long perFrame = 0;
        for (int window = 0; window < 3; window++)
        {
            float kills = run.Manager.Enemiescount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Frames(frames);
            perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            if (run.Manager.Enemiescount == kills)
                break;
        }

        Assert.True(run.Scene.CountWithTag(Effects.MissileTag) > 0, "the missile went off too soon to count");
        Assert.True(run.Scene.CountWithTag(Effects.BulletTag) > 5, "the guns were not firing");
        Assert.True(perFrame < 256, $"a combat frame allocated {perFrame} bytes");
    }

    [Theory]
    [InlineData("main")]
    [InlineData("garage")]
    [InlineData("levels")]
    [InlineData("settings")]
    public void SettledMenuPanel_AllocatesNothingPerFrame(string panel)
    {
        Frontend.MenuRun run = Frontend.MenuRun.Start();
        run.ShowOnly(panel);
        // the host lays the canvas out every frame too; ten seconds let the entrances and the garage's turn settle
        for (int i = 0; i < 600; i++)
            MenuFrame(run);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
            MenuFrame(run);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(total == 0, $"120 frames of the {panel} panel allocated {total} bytes");
    }

    private static void MenuFrame(Frontend.MenuRun run)
    {
        run.Host.Frame();
        run.Session.Ui.Layout(run.Scene);
    }

    private static void FireMissile(GameplayRun run)
    {
        run.Session.Input.SetButton(TouchControls.Fire1, true);
        run.Host.Frame();
        run.Session.Input.SetButton(TouchControls.Fire1, false);
    }
}
