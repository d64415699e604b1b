/*
 * Exercises the component lifecycle: when hooks run, when removal takes effect, how template
 * copies are set up, and how tags, messages and faulty hooks behave. A test builds its scene in
 * the callback given to TestScenes.Start, then drives it with host.Frame or host.Frames. Recorder
 * components append "label:hook" strings to a list the test holds, so asserting on that list
 * checks both which hooks ran and their order. Hooks of objects built in the callback wait until
 * it has finished, so objects and fields can be set up there in any order.
 */
using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

public partial class LifecycleTests
{
    [Fact]
    public void Hooks_RunInOrder_CreatedActivatedThenFirstFrameBeforeFrame()
    {
        var calls = new List<string>();
        (_, var host, _) = TestScenes.Start(s => s.CreateObject("a").Add(new Recorder(calls) { Label = "a" }));

        // Creation and activation have already run when Start returns; the remaining hooks need a
        // frame.
        Assert.Equal(["a:created", "a:activated"], calls);
        host.Frame();
        // 0.02 s frames run exactly one physics step, and the first-frame hook precedes it
        Assert.Equal(["a:created", "a:activated", "a:first", "a:step", "a:frame"], calls);
    }

    [Fact]
    public void InactiveParent_DefersCreationUntilFirstShown_AndHidingRunsDeactivation()
    {
        // This list outlives the scene callback, so an empty list after a whole frame proves that
        // no hook of the child ran.
        var calls = new List<string>();
        SceneObject panel = null!;
        (_, var host, _) = TestScenes.Start(s =>
        {
            panel = s.CreateObject("panel");
            s.CreateObject("child", panel).Add(new Recorder(calls) { Label = "c" });
            // Switching the parent off inside the callback comes before any hook runs. The child
            // is active itself but hidden through its parent, and that is enough to hold back its
            // creation.
            panel.SetActive(false);
        });
        host.Frame();
        Assert.Empty(calls);

        panel.SetActive(true);
        Assert.Equal(["c:created", "c:activated"], calls);
        panel.SetActive(false);
        panel.SetActive(true);
        // The creation hook runs once in an object's life, while activation and deactivation
        // repeat with each switch of the parent.
        Assert.Equal(["c:created", "c:activated", "c:deactivated", "c:activated"], calls);
    }

    [Fact]
    public void BuildBatch_HooksSeeFieldsSetAfterAdd()
    {
        int seen = -1;
        (_, _, _) = TestScenes.Start(s =>
        {
            // If Add ran OnCreated at once, OnCreatedSeen would still be null and seen would stay
            // -1. The value 42 arrives only because the hook waits until both fields are set.
            var probe = s.CreateObject("p").Add(new FieldProbe());
            probe.OnCreatedSeen = v => seen = v;
            probe.Value = 42;
        });
        Assert.Equal(42, seen);
    }

    private sealed class FieldProbe : Component
    {
        public int Value;
        public Action<int>? OnCreatedSeen;

        protected internal override void OnCreated() => OnCreatedSeen?.Invoke(Value);
    }

    [Fact]
    public void Removal_IsDeferredToTheEndOfTheFrame_WithDeactivationThenRemovedHooks()
    {
        var calls = new List<string>();
        SceneObject victim = null!;
        (_, var host, var scene) = TestScenes.Start(s =>
        {
            victim = s.CreateObject("victim", tag: "Enemy");
            victim.Add(new Recorder(calls) { Label = "v" });
            // The removal is asked for from another object's frame hook, in the middle of the
            // frame, which is the case where removing at once could cost the victim its own hook.
            s.CreateObject("killer").Add(new ActionOnFrame(() => victim.Remove()));
        });
        host.Frame();
        // it was asked for during the frame; it got its frame hook and is gone only at the end
        Assert.Contains("v:frame", calls);
        Assert.True(victim.IsRemoved);
        // Skipping past "v:frame" leaves only what followed the last frame hook, so the assertion
        // also fails if anything else ran after it.
        Assert.Equal(["v:deactivated", "v:removed"], calls.Skip(calls.IndexOf("v:frame") + 1));
        Assert.Null(scene.FindWithTag("Enemy"));
    }

    [Theory]
    [InlineData(1f, 0.98f, false)]
    [InlineData(1f, 1.0f, true)]
    public void TimedRemoval_HappensAfterGameSeconds(float delay, float elapsed, bool removed)
    {
        SceneObject target = null!;
        (_, var host, _) = TestScenes.Start(s => target = s.CreateObject("t"));
        target.Remove(delay);
        // Frames last 0.02 s, so 0.98 s gives 49 frames, one short of the delay, and 1.0 s gives
        // 50, when the removal is due. Rounding matters because the float quotient can land just
        // below a whole number and a plain cast would drop a frame.
        host.Frames((int)MathF.Round(elapsed / 0.02f));
        Assert.Equal(removed, target.IsRemoved);
    }

    [Fact]
    public void TimedRemoval_StandsStillWhileTimeIsFrozen()
    {
        SceneObject target = null!;
        (var session, var host, _) = TestScenes.Start(s => target = s.CreateObject("t"));
        target.Remove(0.5f);
        session.Clock.TimeScale = 0f;
        // A hundred frames would be 2 s at normal speed, four times the delay, so a removal
        // counted in frames or real time would show here.
        host.Frames(100);
        Assert.False(target.IsRemoved);
        session.Clock.TimeScale = 1f;
        // 26 frames make 0.52 s, one frame more than the 0.5 s delay needs.
        host.Frames(26);
        Assert.True(target.IsRemoved);
    }

    [Fact]
    public void Template_IsCopiedAtThePose_AndItsHooksRunAfterTheWholeCopyIsBuilt()
    {
        var template = new Template("Shell", "Particle", root =>
        {
            root.CreateChildProbe();
        });
        Scene scene = null!;
        (_, _, scene) = TestScenes.Start(s => scene = s);
        // This copy is made after Start has returned, so its hooks have run by the time Spawn
        // returns and the asserts need no frame.
        SceneObject copy = scene.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Equal("Shell", copy.Name);
        Assert.Equal("Particle", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        // The probe sits at local (0, 0, 1); with no rotation, the copy's position (1, 2, 3)
        // carries it to (1, 2, 4).
        Assert.Equal(new Vector3(1, 2, 4), copy.FindChild("probe")!.Position);
        // The helper sets Value to 7 only after adding the probe, so a creation hook run inside
        // Add would have seen 0.
        Assert.Equal(7, copy.FindChild("probe")!.GetComponent<CountingProbe>()!.SeenAtCreation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACopyMadeDuringAFrame_IsSetUpInThatFrame_AtItsTime_AndBeforeAnyHookOfItsOwn(bool fromStepHook)
    {
        var calls = new List<string>();
        var copyTimes = new List<(long Frame, double Time)>();
        var template = new Template("Round", "Round", o =>
        {
            o.Add(new Recorder(calls) { Label = "copy" });
            o.Add(new SetUpClock(copyTimes));
        });
        Spawner spawner = null!;
        // two physics steps a frame, so a copy made in the first step has a second one to show its order
        (var session, var host, _) = TestScenes.Start(s => spawner = s.CreateObject("gun").Add(new Spawner(template)),
            frameTime: 0.04f);
        // Both flags are still off, so this frame gets the gun's own first frame over with and the
        // copy is made in a later one.
        host.Frame();
        spawner.FireInStep = fromStepHook;
        spawner.FireInFrame = !fromStepHook;

        host.Frame();

        // created and activated as the copy call returned
        Assert.Equal(["copy:created", "copy:activated"], spawner.SeenAtReturn);
        // set up in the frame it was made, at that frame's time
        Assert.Equal((session.Clock.Frame, session.Clock.Time), Assert.Single(copyTimes));
        // The first two entries are creation and activation, so index 2 is the first hook after
        // set-up, ahead of a step or frame hook.
        Assert.Equal("copy:first", calls[2]);
        // a copy made in the first step takes part in the second; one made in a frame hook waits for the next frame
        string[] expected = fromStepHook
            ? ["copy:created", "copy:activated", "copy:first", "copy:step", "copy:frame"]
            : ["copy:created", "copy:activated", "copy:first"];
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void ACopyRemovedInItsFirstFrameHook_IsGoneAtTheEndOfTheFrameItWasMadeIn_WithoutAStep()
    {
        var calls = new List<string>();
        var template = new Template("Spent", "Round", o =>
        {
            o.Add(new Recorder(calls) { Label = "copy" });
            o.Add(new RemoveAtOnce());
        });
        Spawner spawner = null!;
        (_, var host, var scene) = TestScenes.Start(s => spawner = s.CreateObject("gun").Add(new Spawner(template)));
        host.Frame();
        // The copy is made in a frame hook, after that frame's physics, so its first-frame hook
        // must still run in the same frame for the removal to take effect at its end.
        spawner.FireInFrame = true;

        host.Frame();

        Assert.Null(scene.FindWithTag("Round"));
        Assert.DoesNotContain("copy:step", calls);
        Assert.Equal("copy:removed", calls[^1]);
    }

    /// <summary>
    /// Makes one copy on request, from either the step hook or the frame hook, and keeps what the
    /// copy's recorder held at that moment.
    /// </summary>
    private sealed class Spawner(Template template) : Component
    {
        public bool FireInStep;
        public bool FireInFrame;
        public List<string> SeenAtReturn = new();

        protected internal override void OnPhysicsStep()
        {
            if (FireInStep)
                Fire();
            // Cleared after the first step; otherwise the second step of a 0.04 s frame would make
            // another copy.
            FireInStep = false;
        }

        protected internal override void OnFrame()
        {
            if (FireInFrame)
                Fire();
            FireInFrame = false;
        }

        private void Fire()
        {
            SceneObject copy = Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
            // The spread makes a new list. Keeping the recorder's own list would let later hooks
            // appear in it and spoil the check of what had run when Spawn returned.
            SeenAtReturn = [.. copy.GetComponent<Recorder>()!.Calls];
        }
    }

    private sealed class SetUpClock(List<(long Frame, double Time)> seen) : Component
    {
        protected internal override void OnFirstFrame() => seen.Add((Session.Clock.Frame, Session.Clock.Time));
    }

    private sealed class RemoveAtOnce : Component
    {
        protected internal override void OnFirstFrame() => Owner.Remove();
    }

    [Fact]
    public void Tags_FindOnlyActiveObjects_AndFollowRetagging()
    {
        SceneObject a = null!, b = null!;
        (_, _, var scene) = TestScenes.Start(s =>
        {
            a = s.CreateObject("a", tag: "Enemy");
            b = s.CreateObject("b", tag: "Enemy");
        });
        var found = new List<SceneObject>();
        scene.FindAllWithTag("Enemy", found);
        // Compares as a sequence, so the objects must also come back in the order they were
        // created.
        Assert.Equal([a, b], found);

        a.SetActive(false);
        b.Tag = "Wreck";
        // One object is inactive and the other has a new tag, so both reasons for not being found
        // are covered by a single null.
        Assert.Null(scene.FindWithTag("Enemy"));
        Assert.Same(b, scene.FindWithTag("Wreck"));
        a.SetActive(true);
        Assert.Same(a, scene.FindWithTag("Enemy"));
    }

    [Fact]
    public void Messages_ReachEveryAttachedComponentThatImplementsThem()
    {
        SceneObject target = null!;
        (_, _, _) = TestScenes.Start(s =>
        {
            target = s.CreateObject("t");
            target.Add(new Hit());
            target.Add(new Recorder(new List<string>()));
            // A disabled component is included on purpose: being switched off does not keep it
            // from getting messages.
            target.Add(new Hit { Enabled = false });
        });
        // The amount travels as an argument, so the lambda can be static and captures nothing.
        target.Send<IHitTaker, float>(5f, static (h, amount) => h.TakeHit(amount));
        // Taken adds up, so exactly 5 means each Hit was reached once; a second delivery would
        // give 10.
        Assert.All(target.Components.OfType<Hit>(), h => Assert.Equal(5f, h.Taken));
    }

    private interface IHitTaker
    {
        void TakeHit(float amount);
    }

    private sealed class Hit : Component, IHitTaker
    {
        public float Taken;

        public void TakeHit(float amount) => Taken += amount;
    }

    [Fact]
    public void AFaultyHook_IsLoggedAndTheFrameGoesOn_WhenFaultsAreContained()
    {
        var calls = new List<string>();
        (var session, var host, _) = TestScenes.Start(s =>
        {
            s.CreateObject("bad").Add(new ActionOnFrame(() => throw new InvalidOperationException("boom")));
            s.CreateObject("good").Add(new Recorder(calls) { Label = "g" });
        });
        // Must be set before the frame runs, since the fault is thrown from a frame hook.
        session.ContainHookFaults = true;
        host.Frame();
        Assert.Contains("g:frame", calls);
        Assert.True(((Zembrak.Platform.Diagnostics.MemoryLog)session.Log).Contains("boom"));
    }
}

internal sealed class ActionOnFrame : Component
{
    private readonly Action action;

    public ActionOnFrame(Action action)
    {
        this.action = action;
    }

    protected internal override void OnFrame() => action();
}

internal sealed class CountingProbe : Component
{
    public int Value;
    /// <summary>
    /// -1 means the creation hook has not run, which keeps that case apart from a hook that saw the
    /// default 0.
    /// </summary>
    public int SeenAtCreation = -1;

    protected internal override void OnCreated() => SeenAtCreation = Value;
}

internal static class TemplateHelpers
{
    public static void CreateChildProbe(this SceneObject root)
    {
        SceneObject child = root.Scene.CreateObject("probe", root);
        child.Frame.LocalPosition = new Vector3(0, 0, 1);
        // Value is set after Add on purpose: the probe records 7 only if creation hooks wait for
        // the whole copy to be built.
        CountingProbe probe = child.Add(new CountingProbe());
        probe.Value = 7;
    }
}
