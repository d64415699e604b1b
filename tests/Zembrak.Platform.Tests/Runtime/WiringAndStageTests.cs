/*
 * Checks the scene's search for unset required fields, the stages a component passes through, and
 * the order in which frame hooks run. Wired supplies fields to leave empty, and the two recorders
 * write to one shared list so their order can be compared. Each test builds its scene through
 * TestScenes and then runs frames or switches objects on and off.
 */
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

internal sealed class Wired : Component
{
    [Required] public SceneObject target = null!;
    [Required] public SceneObject[] parts = null!;
}

/// <summary>
/// Negative, so it runs ahead of components that declare no order.
/// </summary>
[RunOrder(-5)]
internal sealed class EarlyRecorder : Component
{
    public List<string> Calls = null!;

    protected internal override void OnFrame() => Calls.Add("early");
}

/// <summary>The scene's wiring check, a component's life stage, and declared run order.</summary>
public class WiringAndStageTests
{
    [Fact]
    public void AfterBuilding_EveryMissingRequiredReferenceIsNamed_AndLoggedOnce()
    {
        (var session, var host, Scene scene) = TestScenes.Start(s =>
        {
            SceneObject a = s.CreateObject("a");
            // Two faults in one component: target is left null, and the array is set but has a
            // hole at index 1.
            a.Add(new Wired { parts = [a, null!, a] });
            SceneObject b = s.CreateObject("b");
            b.Add(new Wired { target = b, parts = [b] });
        });
        // Several frames, to show that the faults are not logged again on each one.
        host.Frames(3);

        Assert.Equal(
            ["Wired on 'a': required field 'target' is not set", "Wired on 'a': required field 'parts' has no entry 1"],
            scene.WiringFaults);
        var log = (MemoryLog)session.Log;
        Assert.Equal(2, log.Lines.Count(l => l.Contains("required field", StringComparison.Ordinal)));
        Assert.Contains("scene 'test': Wired on 'a': required field 'target' is not set", log.Lines);
    }

    [Fact]
    public void AComponentsStage_FollowsItsLife_AndRefusesAStepItDoesNotHave()
    {
        var calls = new List<string>();
        Recorder r = null!;
        (_, var host, Scene scene) = TestScenes.Start(s =>
        {
            SceneObject o = s.CreateObject("o");
            // Switched off before the component is added, so it waits in Attached and its created
            // hook has not run yet.
            o.SetActive(false);
            r = o.Add(new Recorder(calls));
        });
        Assert.Equal(ComponentStage.Attached, r.Stage);

        r.Owner.SetActive(true);
        Assert.Equal(ComponentStage.Active, r.Stage);
        r.Enabled = false;
        Assert.Equal(ComponentStage.Inactive, r.Stage);
        Assert.Throws<InvalidOperationException>(() => r.MoveTo(ComponentStage.New));

        r.Owner.Remove();
        // The removal is carried through by the next frame, so the stage is read after it.
        host.Frame();
        Assert.Equal(ComponentStage.Removed, r.Stage);
        Assert.Throws<InvalidOperationException>(() => r.MoveTo(ComponentStage.Active));
        // The label is empty, hence the bare colons. There is one deactivated entry although the
        // component was disabled and then removed, and no frame entry because it was off when the
        // frame ran.
        Assert.Equal([":created", ":activated", ":deactivated", ":removed"], calls);
        Assert.Empty(scene.WiringFaults);
    }

    [Fact]
    public void ADeclaredEarlyOrder_RunsFirst_WhateverTheOrderOfBuilding()
    {
        var calls = new List<string>();
        (_, var host, _) = TestScenes.Start(s =>
        {
            s.CreateObject("late").Add(new Recorder(calls) { Label = "late" });
            s.CreateObject("early").Add(new EarlyRecorder { Calls = calls });
            s.CreateObject("later").Add(new Recorder(calls) { Label = "later" });
        });
        host.Frame();
        // Drops the creation, activation and first-frame entries, leaving one ordinary frame to
        // compare.
        calls.Clear();

        host.Frame();

        // Step entries are filtered out because EarlyRecorder does not record steps. The two plain
        // recorders keep the order they were built in.
        Assert.Equal(["early", "late:frame", "later:frame"], calls.Where(c => !c.EndsWith(":step", StringComparison.Ordinal)));
    }
}
