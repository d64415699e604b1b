/*
 * Covers pooling of copies that are trees of objects, and stocking copies before they are needed.
 * Wreck builds a top with Fire and Hull beneath it and Smoke beneath Fire, each with a Recorder
 * under its own label. The tests reuse such a tree whole, change its make-up during its life to
 * see that it is then dropped, or fill the pool with Stock and check that hooks wait for Spawn.
 * They share Start, Round and Ageing with the other half of the class.
 */
using System.Numerics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

/// <summary>Pooled copies made of several objects (a wreck with its fires), and copies made ahead of play.</summary>
public partial class PoolTests
{
    /// <summary>A top with two parts, the second with a part of its own; the parts' components are added before
    /// the top's, as a template that builds its parts first does.</summary>
    private static Template Wreck(List<string> calls) => new("Wreck", "Wreck", o =>
    {
        SceneObject fire = o.Scene.CreateObject("Fire", o);
        fire.Frame.LocalPosition = new Vector3(0f, 1f, 0f);
        fire.Add(new Recorder(calls) { Label = "fire" });
        fire.Add(new Ageing { Built = 3 });
        SceneObject smoke = o.Scene.CreateObject("Smoke", fire);
        smoke.Add(new Recorder(calls) { Label = "smoke" });
        SceneObject hull = o.Scene.CreateObject("Hull", o);
        hull.Add(new Recorder(calls) { Label = "hull" });
        // Added last, so the top's hooks come after those of its parts even though its object
        // existed first.
        o.Add(new Recorder(calls) { Label = "top" });
    })
    { Pooled = true };

    /// <summary>
    /// Looks at children and grandchildren only, which is as deep as Wreck goes. Single throws if
    /// the name is missing or appears twice.
    /// </summary>
    private static SceneObject Part(SceneObject top, string name) =>
        top.Frame.Children.Select(f => f.Owner).Concat(top.Frame.Children.SelectMany(f => f.Children.Select(c => c.Owner)))
            .Single(o => o.Name == name);

    [Fact]
    public void CopyWithParts_IsReusedWhole_AsBuilt_ItsHooksInTheOrderOfANewCopy()
    {
        (HeadlessHost host, Scene scene, List<string> calls) = Start();
        Template wreck = Wreck(calls);
        SceneObject first = scene.Spawn(wreck, Vector3.Zero, Quaternion.Identity);
        host.Frame();
        // Copied into a new list here, because calls is cleared before the second life is
        // recorded.
        List<string> freshOrder = calls.Where(c => c.EndsWith(":created", StringComparison.Ordinal)).ToList();
        // its life moves and switches parts about
        SceneObject fire = Part(first, "Fire");
        fire.Frame.LocalPosition = new Vector3(5f, 5f, 5f);
        // Changes the part's own switch, which reuse has to put back for Hull to be active again.
        Part(first, "Hull").SetActive(false);
        host.Frames(3);
        first.Remove();
        host.Frame();
        calls.Clear();

        SceneObject second = scene.Spawn(wreck, new Vector3(10f, 0f, 0f), Quaternion.Identity);

        Assert.Same(first, second);
        // The part returns to its local place from the template, although the whole copy now
        // stands at (10, 0, 0).
        Assert.Equal(new Vector3(0f, 1f, 0f), fire.Frame.LocalPosition);
        Assert.True(Part(second, "Hull").ActiveInHierarchy);
        Assert.Equal((3, 0), (fire.GetComponent<Ageing>()!.Built, fire.GetComponent<Ageing>()!.Frames));
        Assert.Equal(["fire:created", "smoke:created", "hull:created", "top:created"], freshOrder);
        Assert.Equal(freshOrder, calls.Where(c => c.EndsWith(":created", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Ways a copy's tree can stop matching its template: a part lost, a part moved out, or an
    /// object added.
    /// </summary>
    public enum Change { PartRemoved, PartMovedAway, PartGivenAChild }

    [Theory]
    [InlineData(Change.PartRemoved)]
    [InlineData(Change.PartMovedAway)]
    [InlineData(Change.PartGivenAChild)]
    public void CopyWhosePartsChangedInItsLife_IsNotReused(Change change)
    {
        (HeadlessHost host, Scene scene, List<string> calls) = Start();
        Template wreck = Wreck(calls);
        SceneObject first = scene.Spawn(wreck, Vector3.Zero, Quaternion.Identity);
        host.Frame();
        SceneObject smoke = Part(first, "Smoke");
        switch (change)
        {
            case Change.PartRemoved:
                smoke.Remove();
                break;
            case Change.PartMovedAway:
                // Smoke lives on at the root of the scene, outside the copy.
                smoke.SetParent(null);
                break;
            case Change.PartGivenAChild:
                scene.CreateObject("Soot", smoke);
                break;
        }
        // Removal waits for the end of the frame, so the change must settle before the copy itself
        // is removed.
        host.Frame();
        first.Remove();
        host.Frame();

        SceneObject second = scene.Spawn(wreck, Vector3.Zero, Quaternion.Identity);

        // A copy whose tree has changed is truly removed, unlike an intact one, which would go to
        // the pool with IsRemoved false.
        Assert.True(first.IsRemoved);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void CopiesMadeAhead_RunNoHook_ThenAreHandedOutWithTheHooksOfANewCopy()
    {
        (HeadlessHost host, Scene scene, List<string> calls) = Start();
        Template wreck = Wreck(calls);

        scene.Stock(wreck, 2);
        scene.Stock(wreck, 2); // topped up to two, not four
        host.Frame();
        Assert.Empty(calls);
        // Stocked copies are not found by tag until they are handed out.
        Assert.Equal(0, scene.CountWithTag("Wreck"));

        SceneObject a = scene.Spawn(wreck, Vector3.Zero, Quaternion.Identity);
        SceneObject b = scene.Spawn(wreck, Vector3.Zero, Quaternion.Identity);
        // The stock holds two, so the third copy has to be built on demand and must behave like
        // the others.
        SceneObject c = scene.Spawn(wreck, Vector3.Zero, Quaternion.Identity);
        host.Frame();

        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Equal(3, scene.CountWithTag("Wreck"));
        Assert.Equal(3, calls.Count(x => x == "top:first"));
        // Four recorders with two hooks each make eight entries for the first copy. Each component
        // is created and activated before the next one's turn.
        Assert.Equal(["fire:created", "fire:activated", "smoke:created", "smoke:activated", "hull:created",
            "hull:activated", "top:created", "top:activated"], calls.Take(8));
        // Stocking makes sense only for a pooled template, so an unpooled one is refused.
        Assert.Throws<ArgumentException>(() => scene.Stock(Round(calls, pooled: false), 1));
    }
}
