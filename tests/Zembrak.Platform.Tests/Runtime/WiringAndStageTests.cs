/*
 * Checks three sets of rules for components: missing required references are reported, life stages
 * change only by steps they have, and frames and messages follow the declared run order. The small
 * components declared first are the test subjects. The wiring tests read scene.WiringFaults and
 * the session's memory log, while the stage and order tests read a list to which components add an
 * entry for each call they get. Scenes are built in the callback given to TestScenes.Start, and
 * faults found there can be read once it returns.
 */
using System.Numerics;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

/// <summary>
/// Has a field for each case the wiring check tells apart: non-nullable fields that begin as null
/// are required, the nullable spare and the nullable entries of slots may be missing, and label
/// already has a value.
/// </summary>
internal sealed class Wired : Component
{
    public SceneObject target = null!;
    public SceneObject[] parts = null!;
    public SceneObject? spare;
    public SceneObject?[] slots = [];
    public string label = "";
}

/// <summary>A field nobody builds: its owner's first frame fills it in from a partner found then.</summary>
internal sealed class LateWired : Component
{
    /// <summary>
    /// The attribute puts the check of this field off until after the first frame, and its text is
    /// repeated in the fault message.
    /// </summary>
    [SetLate("by its own first frame")] public SceneObject partner = null!;
    public bool FindsPartner = true;

    protected internal override void OnFirstFrame()
    {
        if (FindsPartner)
            partner = Owner;
    }
}

[RunOrder(-5)]
internal sealed class EarlyRecorder : Component
{
    public List<string> Calls = null!;

    protected internal override void OnFrame() => Calls.Add("early");
}

internal interface IHeard
{
    void Hear(List<string> calls);
}

/// <summary>
/// Declares no run order of its own. The message test expects such listeners between -5 and 3, and
/// in the order they were added.
/// </summary>
internal class Listener(string label) : Component, IHeard
{
    public void Hear(List<string> calls) => calls.Add(label);
}

[RunOrder(-5)]
internal sealed class EarlyListener() : Listener("early");

[RunOrder(3)]
internal sealed class LateListener() : Listener("late");

/// <summary>The scene's wiring check, a component's life stage, and declared run order.</summary>
public class WiringAndStageTests
{
    [Fact]
    public void AfterBuilding_EveryMissingRequiredReferenceIsNamed_AndLoggedOnce()
    {
        (var session, var host, Scene scene) = TestScenes.Start(s =>
        {
            SceneObject a = s.CreateObject("a");
            // The gap in the middle of the array is reported by its zero-based index, as entry 1.
            a.Add(new Wired { parts = [a, null!, a] });
            // the nullable ones are optional (left out on a), a field given a value where it is declared is set
            SceneObject b = s.CreateObject("b");
            b.Add(new Wired { target = b, parts = [b], slots = [null], spare = b });
        });
        host.Frames(3);

        Assert.Equal(
            ["Wired on 'a': required field 'target' is not set", "Wired on 'a': required field 'parts' has no entry 1"],
            scene.WiringFaults);
        var log = (MemoryLog)session.Log;
        // Three frames have passed, yet the two faults have one line each, so the check does not
        // log again with every frame.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("required field", StringComparison.Ordinal)));
        Assert.Contains("scene 'test': Wired on 'a': required field 'target' is not set", log.Lines);
    }

    [Fact]
    public void AFieldSetLate_IsLookedAtOnlyAfterTheFirstFrame_AndNamedWithWhoSetsIt()
    {
        (var session, var host, Scene scene) = TestScenes.Start(s =>
        {
            s.CreateObject("found").Add(new LateWired());
            s.CreateObject("lost").Add(new LateWired { FindsPartner = false });
        });
        Assert.Empty(scene.WiringFaults);

        host.Frames(3);

        Assert.Equal(["LateWired on 'lost': required field 'partner' is not set (set late by its own first frame)"],
            scene.WiringFaults);
        Assert.Single(((MemoryLog)session.Log).Lines, l => l.Contains("required field", StringComparison.Ordinal));
    }

    [Fact]
    public void ATemplatesFirstCopy_IsChecked_OnceItsBatchIsBuilt()
    {
        // An empty parts array counts as set, which leaves target as the one fault to expect.
        var loose = new Template("loose", o => o.Add(new Wired { parts = [] }));
        (_, var host, Scene scene) = TestScenes.Start(_ => { });
        // Spawning inside this scope holds the check back until the scope is disposed, so target
        // can still be set after Spawn has returned.
        using (scene.BeginBuild())
        {
            // the caller may finish a copy's wiring before the batch ends
            SceneObject first = scene.Spawn(loose, Vector3.Zero, Quaternion.Identity);
            first.GetComponent<Wired>()!.target = first;
        }
        Assert.Empty(scene.WiringFaults);

        SceneObject unfinished = scene.Spawn(new Template("bare", o => o.Add(new Wired { parts = [] })), Vector3.Zero,
            Quaternion.Identity);
        // A second copy of the same template has the same gap but adds no second fault, because
        // the check is made on the first copy.
        scene.Spawn(unfinished.Template!, Vector3.One, Quaternion.Identity);
        host.Frame();

        Assert.Equal(["Wired on 'bare': required field 'target' is not set"], scene.WiringFaults);
    }

    [Fact]
    public void AComponentsStage_FollowsItsLife_AndRefusesAStepItDoesNotHave()
    {
        var calls = new List<string>();
        Recorder r = null!;
        (_, var host, Scene scene) = TestScenes.Start(s =>
        {
            SceneObject o = s.CreateObject("o");
            o.SetActive(false);
            r = o.Add(new Recorder(calls));
        });
        // Its object is inactive, so the component is attached but not yet activated; that follows
        // with SetActive(true).
        Assert.Equal(ComponentStage.Attached, r.Stage);

        r.Owner.SetActive(true);
        Assert.Equal(ComponentStage.Active, r.Stage);
        r.Enabled = false;
        Assert.Equal(ComponentStage.Inactive, r.Stage);
        Assert.Throws<InvalidOperationException>(() => r.MoveTo(ComponentStage.New));

        r.Owner.Remove();
        host.Frame();
        Assert.Equal(ComponentStage.Removed, r.Stage);
        Assert.Throws<InvalidOperationException>(() => r.MoveTo(ComponentStage.Active));
        // The single ":deactivated" comes from disabling the component. Removing it when it is
        // already inactive does not deactivate it a second time.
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
        // Drops what building and the first frame recorded, so that the list holds the second
        // frame's calls alone.
        calls.Clear();

        host.Frame();

        // Step entries are filtered out because the order of the frame calls is what counts here.
        // The recorders without a declared order keep the order they were built in.
        Assert.Equal(["early", "late:frame", "later:frame"], calls.Where(c => !c.EndsWith(":step", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMessage_ReachesAnObjectsComponentsByDeclaredOrder_ThenInTheOrderTheyWereAdded()
    {
        var calls = new List<string>();
        SceneObject o = null!;
        (_, var host, _) = TestScenes.Start(s =>
        {
            o = s.CreateObject("o");
            o.Add(new LateListener());
            o.Add(new Listener("first"));
            o.Add(new EarlyListener());
            o.Add(new Listener("second"));
        });
        host.Frame();

        o.Send<IHeard, List<string>>(calls, static (heard, into) => heard.Hear(into));

        Assert.Equal(["early", "first", "second", "late"], calls);
    }
}
