/*
 * Checks tweens by their effect on an object: start values, delays, loops, sequences, restarts and
 * removal. Each test gets a new session, host, object and installed engine from Start, creates its
 * tweens, runs a counted number of 0.02 s frames and compares the object's transform with the
 * value worked out for that moment. Tests that expect a particular number midway set a linear
 * ease, so the value is in plain proportion to the time elapsed.
 */
using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Tweens;

namespace Zembrak.Platform.Tests.Runtime;

public class TweenTests
{
    /// <summary>
    /// The object is created in the scene callback, which has run by the time TestScenes.Start
    /// returns, so o is set before it is handed out.
    /// </summary>
    private static (GameSession, Hosting.HeadlessHost, SceneObject, TweenEngine) Start()
    {
        SceneObject o = null!;
        (var session, var host, _) = TestScenes.Start(s => o = s.CreateObject("o"));
        return (session, host, o, TweenEngine.Install(session));
    }

    [Theory]
    // frames of 0.02 s after creation, expected x: 0.5 s delay, then 1 s linear from 0 to 100
    [InlineData(20, 0f)]
    [InlineData(25, 0f)]
    [InlineData(50, 50f)]
    [InlineData(75, 100f)]
    [InlineData(200, 100f)]
    public void MoveTo_WaitsItsDelayThenRuns(int frames, float x)
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        tweens.MoveTo(o, new Vector3(100, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Frames(frames);
        Assert.Equal(x, o.Frame.LocalPosition.X, 2);
    }

    [Fact]
    public void MoveFrom_JumpsAtOnceEvenWithADelay_AndReturnsToWhereItWas()
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        o.Frame.LocalPosition = new Vector3(10, 0, 0);
        tweens.MoveFrom(o, new Vector3(1280, 0, 0), 0.5f).SetDelay(0.5f);
        // Read before any frame has run, so the jump has to come from the calls above and not from
        // an update. The 60 frames below are 1.2 s, past the 1.0 s of delay and move.
        Assert.Equal(1280f, o.Frame.LocalPosition.X);
        host.Frames(60);
        Assert.Equal(10f, o.Frame.LocalPosition.X, 2);
    }

    [Fact]
    public void Loops_YoyoComesBack_IncrementalKeepsGoing()
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        SceneObject spinner = o.Scene.CreateObject("spinner");
        tweens.MoveTo(o, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(LoopKind.Yoyo);
        tweens.MoveXTo(spinner, 30f, 1f).SetEase(Ease.Linear).SetLoops(LoopKind.Incremental);
        // Three passes of one second: the yoyo goes from 0 to 10, back to 0 and to 10 again, while
        // the incremental move adds 30 a pass and reaches 90. A fourth second brings the yoyo back
        // to 0.
        host.Frames(150); // 3 s
        Assert.Equal(10f, o.Frame.LocalPosition.X, 2);
        Assert.Equal(90f, spinner.Frame.LocalPosition.X, 2);
        host.Frames(50);
        Assert.Equal(0f, o.Frame.LocalPosition.X, 2);
    }

    [Fact]
    public void RotateTo_LaterInASequence_TurnsOnFromWhereTheStepBeforeLeftIt()
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        TweenSequence flip = tweens.Sequence();
        flip.Append(tweens.RotateTo(o, new Vector3(0, 180, 0), 0.5f).SetEase(Ease.Linear), tweens);
        // Made while the object is still at 0 degrees, this step must read its start angle when
        // its turn comes. A start read here would make it a turn from 0 to 0.
        flip.Append(tweens.RotateTo(o, new Vector3(0, 0, 0), 0.5f).SetEase(Ease.Linear), tweens);

        host.Frames(25);
        Assert.Equal(180f, o.Frame.LocalEulerAngles.Y, 1);
        // half way back over (either way round is the shorter), not snapped home
        host.Frames(13);
        // 13 frames are 0.26 s of the 0.5 s step, which leaves 180 * 0.48 = 86.4 degrees to go.
        Assert.Equal(180f * (1f - 0.26f / 0.5f), MathF.Abs(MathX.DeltaAngle(0f, o.Frame.LocalEulerAngles.Y)), 1);
        host.Frames(20);
        Assert.Equal(0f, MathX.DeltaAngle(0f, o.Frame.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void RotateTo_WithADelay_StartsFromTheAnglesTheElementHasWhenItStarts()
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        tweens.RotateTo(o, new Vector3(0, 0, 90), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Frames(10);
        o.Frame.LocalEulerAngles = new Vector3(0, 0, 45);

        host.Frames(40); // half way through the turn
        // The turn begins at 0.5 s from the 45 degrees set during the delay, so 0.5 s later it is
        // at 45 + (90 - 45) / 2 = 67.5. A start read at creation would give 45.
        Assert.Equal(67.5f, o.Frame.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void RestartAll_RewindsLiveTweensWithTheirDelay_AndFinishedOnesAreGone()
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        SceneObject done = o.Scene.CreateObject("done");
        tweens.MoveXTo(done, 5f, 0.1f);
        tweens.ScaleTo(o, new Vector3(0.5f), 1f).SetEase(Ease.Linear).SetLoops(LoopKind.Yoyo).SetDelay(0.2f);
        host.Frames(30);
        // The 0.1 s move ended well within these 0.6 s, so the looping scale is the one left. It
        // stands near 0.8 by now, which makes the return to 1 below a real rewind.
        Assert.Equal(1, tweens.AliveCount);

        tweens.RestartAll();
        Assert.Equal(1f, o.Frame.LocalScale.X, 3);
        Assert.Equal(5f, done.Frame.LocalPosition.X, 3); // finished tweens are not replayed
        host.Frames(10);
        Assert.Equal(1f, o.Frame.LocalScale.X, 3); // still in its delay
    }

    [Fact]
    public void Tweens_StandStillWhileFrozen_AndAreDroppedWithTheirTarget()
    {
        (var session, var host, SceneObject o, TweenEngine tweens) = Start();
        // A yoyo loop does not finish by itself, so the zero count at the end has to come from the
        // removal of its target.
        tweens.MoveXTo(o, 100f, 1f).SetLoops(LoopKind.Yoyo);
        session.Clock.TimeScale = 0f;
        host.Frames(30);
        Assert.Equal(0f, o.Frame.LocalPosition.X);
        session.Clock.TimeScale = 1f;
        o.Remove();
        host.Frames(2);
        Assert.Equal(0, tweens.AliveCount);
    }

    [Theory]
    // frames of 0.02 s: a from tween with a 1 s delay holds its start value all through the delay
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(49)]
    public void FromTweens_SitAtTheirStartValueThroughTheirDelay(int frames)
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        SceneObject scaled = o.Scene.CreateObject("scaled");
        o.Frame.LocalPosition = new Vector3(5, 7, 0);
        tweens.MoveFrom(o, new Vector3(-900, 7, 0), 0.5f).SetDelay(1f);
        tweens.ScaleFrom(scaled, Vector3.Zero, 0.5f).SetDelay(1f);
        host.Frames(frames);
        // With 0 frames this checks the value set at creation; 49 frames are 0.98 s, one frame
        // short of the delay's end.
        Assert.Equal(new Vector3(-900, 7, 0), o.Frame.LocalPosition);
        Assert.Equal(Vector3.Zero, scaled.Frame.LocalScale);
    }

    [Fact]
    public void RestartAllThenPlayAll_ReplaysFromTheFirstStep_PausedOnesToo()
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        SceneObject flipped = o.Scene.CreateObject("flipped");
        SceneObject held = o.Scene.CreateObject("held");
        tweens.MoveFrom(o, new Vector3(-900, 0, 0), 0.5f).SetDelay(1f);
        TweenSequence flips = tweens.Sequence().SetDelay(0.2f);
        flips.Append(tweens.MoveXTo(flipped, 10f, 0.5f).SetEase(Ease.Linear), tweens);
        flips.Append(tweens.MoveXTo(flipped, 30f, 0.5f).SetEase(Ease.Linear), tweens);
        Tween paused = tweens.MoveXTo(held, 50f, 10f).SetEase(Ease.Linear);
        paused.Pause();
        host.Frames(55); // 1.1 s: the from tween is on its way, the sequence in its second step
        Assert.InRange(o.Frame.LocalPosition.X, -899f, -1f);
        // At 1.1 s the second step has run 0.4 s of its 0.5 s, so x is near 10 + 20 * 0.8 = 26.
        Assert.InRange(flipped.Frame.LocalPosition.X, 10.1f, 29.9f);

        tweens.RestartAll();
        tweens.PlayAll();

        Assert.Equal(-900f, o.Frame.LocalPosition.X);
        // The second step began at 10, so the rewind has to go back past it to the 0 where the
        // first began.
        Assert.Equal(0f, flipped.Frame.LocalPosition.X); // where the first step started, not the second
        host.Frames(10); // 0.2 s: both wait their delays again
        Assert.Equal(-900f, o.Frame.LocalPosition.X);
        Assert.Equal(0f, flipped.Frame.LocalPosition.X, 3);
        host.Frames(25); // 0.7 s: the first step is over
        Assert.Equal(10f, flipped.Frame.LocalPosition.X, 2);
        // It has played for 0.7 s of its 10 s since PlayAll, which puts it near 50 * 0.07 = 3.5.
        Assert.True(held.Frame.LocalPosition.X > 0f, "the paused tween plays after a play-all");
        host.Frames(40); // 1.5 s: everything home
        Assert.Equal(0f, o.Frame.LocalPosition.X, 2);
        Assert.Equal(30f, flipped.Frame.LocalPosition.X, 2);
    }

    [Fact]
    public void KillMadeBy_DropsThatMakersSetOnly_WhereItStands()
    {
        (_, var host, SceneObject o, TweenEngine tweens) = Start();
        SceneObject other = o.Scene.CreateObject("other");
        object panel = new();
        // Tweens made before this scope is disposed are counted under panel. The yoyo on the other
        // object is made after it and stays out of that set.
        using (tweens.MakingFor(panel))
        {
            tweens.MoveXTo(o, 30f, 1f).SetEase(Ease.Linear).SetLoops(LoopKind.Incremental);
            tweens.Sequence().Append(tweens.ScaleTo(o, new Vector3(2f), 1f), tweens);
        }
        tweens.MoveXTo(other, 30f, 1f).SetLoops(LoopKind.Yoyo);
        host.Frames(25);
        // The move and the sequence make two; the scale tween appended to the sequence is not
        // counted on its own.
        Assert.Equal(2, tweens.AliveCountOf(panel));
        float x = o.Frame.LocalPosition.X;

        tweens.KillMadeBy(panel);
        host.Frames(25);

        Assert.Equal(0, tweens.AliveCountOf(panel));
        Assert.Equal(1, tweens.AliveCount);
        // x was about 15 after 0.5 s. Staying there shows that the kill neither rewinds the move
        // nor completes it.
        Assert.Equal(x, o.Frame.LocalPosition.X);
    }
}
