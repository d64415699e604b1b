/*
 * Checks that copies of a pooled template are reused after removal and come back as if newly
 * built. Start gives an empty scene and a list for recorded hooks, and Round makes a template
 * whose copies carry a Recorder and an Ageing component. The usual path is to spawn a copy, let it
 * live some frames, remove it, run one more frame so the deferred removal takes effect, then spawn
 * again. Comparing the two references shows whether the object was reused, and its state shows
 * whether traces of the first life remain.
 */
using System.Numerics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Tests.Runtime;

public partial class PoolTests
{
    /// <summary>Changes its fields as it lives, publicly and privately, so a reuse shows whether they went back.
    /// </summary>
    private sealed class Ageing : Component
    {
        public int Built;
        public int Frames;
        /// <summary>
        /// Private, so a reset that restored only public fields would be caught.
        /// </summary>
        private int seen;

        public int Seen => seen;

        protected internal override void OnFrame()
        {
            Frames++;
            seen++;
            // Overwrites the value the template set, so a reuse must bring back 7 and not just
            // clear the counters.
            Built = -1;
        }
    }

    private static (HeadlessHost Host, Scene Scene, List<string> Calls) Start()
    {
        var calls = new List<string>();
        (_, HeadlessHost host, Scene scene) = TestScenes.Start(_ => { });
        return (host, scene, calls);
    }

    private static Template Round(List<string> calls, bool pooled = true) => new("Round", "Round", o =>
    {
        o.Add(new Recorder(calls) { Label = "r" });
        o.Add(new Ageing { Built = 7 });
    })
    { Pooled = pooled };

    [Fact]
    public void RemovedCopy_IsHandedOutAgain_BuiltAfresh_WithTheHooksOfANewCopy()
    {
        (HeadlessHost host, Scene scene, List<string> calls) = Start();
        Template round = Round(calls);
        SceneObject first = scene.Spawn(round, Vector3.Zero, Quaternion.Identity);
        host.Frames(3);
        first.Remove();
        host.Frame();
        // A pooled copy waits switched off and is no longer found by its tag.
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, scene.CountWithTag("Round"));
        calls.Clear();

        SceneObject second = scene.Spawn(round, new Vector3(1f, 2f, 3f), Quaternion.Identity);

        Assert.Same(first, second);
        Assert.False(second.IsRemoved);
        Assert.Equal(new Vector3(1f, 2f, 3f), second.Position);
        Ageing age = second.GetComponent<Ageing>()!;
        // Read before the next frame, because one run of OnFrame would already turn this into (-1,
        // 1, 1).
        Assert.Equal((7, 0, 0), (age.Built, age.Frames, age.Seen));
        host.Frame();
        Assert.Equal(["r:created", "r:activated", "r:first", "r:step", "r:frame"], calls);
        Assert.Equal(1, scene.CountWithTag("Round"));
    }

    [Fact]
    public void RemovalTimedInOneLife_DoesNotEndTheNext()
    {
        (HeadlessHost host, Scene scene, List<string> calls) = Start();
        Template round = Round(calls);
        SceneObject first = scene.Spawn(round, Vector3.Zero, Quaternion.Identity);
        // 0.5 s is 25 frames of 0.02 s. The copy goes back after 5, which leaves this timer
        // pending when the object is handed out again.
        first.Remove(0.5f);
        // hit something before its time was up
        host.Frames(5);
        first.Remove();
        host.Frame();

        SceneObject second = scene.Spawn(round, Vector3.Zero, Quaternion.Identity);
        host.Frames(50); // a second: the first life's removal was due long ago

        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void CopyRemovedTwice_IsPooledOnce()
    {
        (HeadlessHost host, Scene scene, List<string> calls) = Start();
        Template round = Round(calls);
        SceneObject first = scene.Spawn(round, Vector3.Zero, Quaternion.Identity);
        first.Remove();
        host.Frame();
        // someone still held it and removed it again
        first.Remove();
        host.Frame();

        // Two copies are needed to see the fault: had the object entered the pool twice, both
        // calls would return the same one.
        SceneObject a = scene.Spawn(round, Vector3.Zero, Quaternion.Identity);
        SceneObject b = scene.Spawn(round, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
    }

    [Fact]
    public void PooledBody_ComesBackAtRest_WhereItIsSpawned()
    {
        (HeadlessHost host, Scene scene, _) = Start();
        var shell = new Template("Shell", "Shell", o =>
        {
            o.Add(new SphereCollider { Radius = 0.1f });
            o.Add(new PhysicsBody { Mass = 0.1f, UseGravity = false });
        })
        { Pooled = true };
        SceneObject first = scene.Spawn(shell, Vector3.Zero, Quaternion.Identity);
        host.Frame();
        // Gives the first life a speed that must not survive. Gravity is off, so any movement in
        // the second life could only be left over from this.
        first.GetComponent<PhysicsBody>()!.Velocity = new Vector3(0f, 0f, 50f);
        host.Frames(5);
        first.Remove();
        host.Frame();

        SceneObject second = scene.Spawn(shell, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        host.Frames(5);

        Assert.Same(first, second);
        Assert.Equal(Vector3.Zero, second.GetComponent<PhysicsBody>()!.Velocity);
        // Five frames have passed, so an exact match shows the body has not drifted from where it
        // was spawned.
        Assert.Equal(new Vector3(10f, 0f, 0f), second.Position);
    }

    [Fact]
    public void PooledBody_InItsNextLife_StillLandsOnTheGround_AndIsHitByRays()
    {
        (HeadlessHost host, Scene scene, _) = Start();
        Zembrak.Platform.Tests.Physics.PhysicsScenes.Ground(scene);
        var ball = new Template("Ball", "Ball", o =>
        {
            o.Add(new SphereCollider { Radius = 0.5f });
            o.Add(new PhysicsBody { Mass = 1f });
        })
        { Pooled = true };
        SceneObject first = scene.Spawn(ball, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        host.Frames(60);
        // The ball comes to rest with its centre one radius, 0.5, above the ground at height 0.
        Assert.Equal(0.5f, first.Position.Y, 0.03f);
        first.Remove();
        host.Frame();

        // Spawned well away from the first landing place, so a collider left behind there would
        // not hold this ball up or meet the ray.
        SceneObject second = scene.Spawn(ball, new Vector3(12f, 3f, -7f), Quaternion.Identity);
        host.Frames(80);

        Assert.Same(first, second);
        Assert.Equal(new Vector3(12f, 0.5f, -7f), second.Position, new Vector3Tolerance(0.03f));
        // The ray starts at height 5 and reaches 10 down, so it must meet the ball, whose top is
        // near height 1, before the ground.
        Assert.True(PhysicsWorld.Of(scene).Raycast(new Vector3(12f, 5f, -7f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Same(second, hit.Collider.ContactObject);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values need equal hashes, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void CopiesOfAnUnpooledTemplate_AreNeverReused_AndPooledOnesGoWithTheScene()
    {
        (HeadlessHost host, Scene scene, List<string> calls) = Start();
        SceneObject plain = scene.Spawn(Round(calls, pooled: false), Vector3.Zero, Quaternion.Identity);
        Template round = Round(calls);
        SceneObject pooled = scene.Spawn(round, Vector3.Zero, Quaternion.Identity);
        plain.Remove();
        pooled.Remove();
        host.Frame();
        Assert.True(plain.IsRemoved);
        // A removed copy of a pooled template is kept for reuse, so IsRemoved stays false here.
        Assert.False(pooled.IsRemoved);

        scene.Session.Scenes.Register("other", _ => { });
        // Loading another scene ends this one, and the waiting copy with it.
        scene.Session.Scenes.LoadNow("other");

        Assert.True(pooled.IsRemoved);
    }
}
