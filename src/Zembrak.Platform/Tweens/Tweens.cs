using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Tweens;

public enum Ease
{
    /// <summary>Quick start, gentle landing: the look of a panel sliding in.</summary>
    Default,
    Linear,
}

public enum LoopKind
{
    None,

    /// <summary>Forward, backward, forward, for ever.</summary>
    Yoyo,

    /// <summary>Each repetition goes on from where the last ended by the same change, for ever.</summary>
    Incremental,
}

/// <summary>Something a tween can play; sequences and single tweens alike.</summary>
public abstract class TweenBase
{
    public float Delay { get; protected set; }

    internal float Elapsed;

    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Holds it where it is until a play-all.</summary>
    public void Pause() => IsPlaying = false;

    public bool IsComplete { get; internal set; }

    /// <summary>Who made it, when it was made inside <see cref="TweenEngine.MakingFor"/>; else null.</summary>
    public object? Maker { get; internal set; }

    internal abstract SceneObject? Target { get; }

    /// <summary>Length of one play, delay excluded.</summary>
    internal abstract float Length { get; }

    internal abstract bool Loops { get; }

    /// <summary>Puts the target where it belongs at a play time (delay excluded, loops included).</summary>
    internal abstract void Evaluate(float time);

    /// <summary>Back to the very start, as when created.</summary>
    internal abstract void Rewind();

    internal virtual void Begin() { }
}

/// <summary>One animated value of one object.</summary>
public sealed class Tween : TweenBase
{
    private readonly SceneObject target;
    private readonly Func<Vector4> read;
    private readonly Action<Vector4> write;
    private readonly bool isFrom;
    private readonly Vector4 given;
    private readonly Func<Vector4, Vector4>? goalFrom;
    private Vector4 start;
    private Vector4 end;
    private Vector4 createdValue;
    private bool begun;

    // goalFrom: for a "to" tween whose end depends on where it starts (a turn the shorter way round), the end from
    // the value read when the tween starts
    internal Tween(SceneObject target, Func<Vector4> read, Action<Vector4> write, Vector4 value, float duration, bool isFrom,
                   Func<Vector4, Vector4>? goalFrom = null)
    {
        this.target = target;
        this.read = read;
        this.write = write;
        this.isFrom = isFrom;
        this.goalFrom = goalFrom;
        given = value;
        Duration = Math.Max(duration, 0f);
        createdValue = read();
        if (isFrom)
        {
            // a "from" tween jumps to its value at once, even while it waits out its delay
            start = value;
            end = createdValue;
            write(value);
            begun = true;
        }
    }

    public float Duration { get; }

    public Ease EaseKind { get; private set; }

    public LoopKind Loop { get; private set; }

    internal override SceneObject? Target => target;

    internal override float Length => Duration;

    internal override bool Loops => Loop != LoopKind.None;

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(seconds, 0f);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        EaseKind = ease;
        return this;
    }

    public Tween SetLoops(LoopKind loop)
    {
        Loop = loop;
        return this;
    }

    internal override void Begin()
    {
        if (begun)
            return;
        begun = true;
        // a "to" tween starts from wherever the element is by then: an earlier step of a sequence may have moved it
        start = read();
        end = goalFrom is null ? given : goalFrom(start);
    }

    internal override void Evaluate(float time)
    {
        Begin();
        if (Duration <= 0f)
        {
            write(end);
            return;
        }
        int cycle = (int)MathF.Floor(time / Duration);
        float within = time - cycle * Duration;
        if (!Loops && time >= Duration)
        {
            write(end);
            return;
        }
        switch (Loop)
        {
            case LoopKind.Yoyo:
            {
                float t = Shape(within / Duration);
                write(cycle % 2 == 0 ? Vector4.Lerp(start, end, t) : Vector4.Lerp(end, start, t));
                break;
            }
            case LoopKind.Incremental:
            {
                Vector4 change = end - start;
                write(start + change * (cycle + Shape(within / Duration)));
                break;
            }
            default:
                write(Vector4.Lerp(start, end, Shape(within / Duration)));
                break;
        }
    }

    internal override void Rewind()
    {
        Elapsed = 0f;
        IsComplete = false;
        IsPlaying = true;
        if (isFrom)
        {
            write(start);
        }
        else
        {
            write(createdValue);
            begun = false;
        }
    }

    private float Shape(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return EaseKind == Ease.Linear ? t : 1f - (1f - t) * (1f - t) * (1f - t);
    }
}

/// <summary>Tweens played one after another; a delay on the sequence delays the whole of it.</summary>
public sealed class TweenSequence : TweenBase
{
    private readonly List<Tween> steps = new();

    internal override SceneObject? Target => steps.Count > 0 ? steps[0].Target : null;

    internal override float Length
    {
        get
        {
            float total = 0f;
            foreach (Tween t in steps)
                total += t.Delay + t.Duration;
            return total;
        }
    }

    internal override bool Loops => false;

    public TweenSequence SetDelay(float seconds)
    {
        Delay = Math.Max(seconds, 0f);
        return this;
    }

    /// <summary>Adds a tween made with the engine; it now plays only as part of this sequence.</summary>
    public TweenSequence Append(Tween tween, TweenEngine engine)
    {
        engine.Detach(tween);
        steps.Add(tween);
        return this;
    }

    internal override void Evaluate(float time)
    {
        float at = 0f;
        foreach (Tween t in steps)
        {
            float startAt = at + t.Delay;
            if (time < startAt)
                return;
            t.Evaluate(Math.Min(time - startAt, t.Duration));
            at = startAt + t.Duration;
        }
    }

    internal override void Rewind()
    {
        Elapsed = 0f;
        IsComplete = false;
        IsPlaying = true;
        for (int i = steps.Count - 1; i >= 0; i--)
            steps[i].Rewind();
    }

    internal bool AnyTargetRemoved()
    {
        foreach (Tween t in steps)
        {
            if (t.Target is null || t.Target.IsRemoved)
                return true;
        }
        return false;
    }
}

/// <summary>
/// Plays tweens of interface elements and objects on game time. Tweens whose target is removed are dropped;
/// finished tweens stay alive until then only if they loop.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    private readonly List<TweenBase> alive = new();
    private object? maker;

    public int AliveCount => alive.Count;

    /// <summary>Live tweens made for <paramref name="owner"/>.</summary>
    public int AliveCountOf(object owner)
    {
        int n = 0;
        foreach (TweenBase t in alive)
        {
            if (ReferenceEquals(t.Maker, owner))
                n++;
        }
        return n;
    }

    /// <summary>Tweens made until the returned scope ends belong to <paramref name="owner"/>, so that it can drop
    /// them as one set (<see cref="KillMadeBy"/>).</summary>
    public MakerScope MakingFor(object owner)
    {
        object? before = maker;
        maker = owner;
        return new MakerScope(this, before);
    }

    /// <summary>Drops every live tween made for <paramref name="owner"/>, where its targets stand now.</summary>
    public void KillMadeBy(object owner) => alive.RemoveAll(t => ReferenceEquals(t.Maker, owner));

    /// <summary>Drops one tween where its target stands now.</summary>
    public void Kill(TweenBase tween) => alive.Remove(tween);

    public readonly struct MakerScope : IDisposable
    {
        private readonly TweenEngine engine;
        private readonly object? before;

        internal MakerScope(TweenEngine engine, object? before)
        {
            this.engine = engine;
            this.before = before;
        }

        public void Dispose() => engine.maker = before;
    }

    /// <summary>Makes the session's tween engine and runs it every frame; done once, when the game starts.</summary>
    public static TweenEngine Install(GameSession session)
    {
        if (session.Get<TweenEngine>() is not null)
            throw new InvalidOperationException("the session's tweens are installed already");
        var engine = new TweenEngine();
        session.Provide(engine);
        session.FrameSystems.Add(engine);
        return engine;
    }

    /// <summary>The session's tween engine, installed at start.</summary>
    public static TweenEngine For(GameSession session) =>
        session.Get<TweenEngine>()
        ?? throw new InvalidOperationException("the session has no tweens: TweenEngine.Install runs when the game starts");

    public Tween MoveTo(SceneObject o, Vector3 local, float duration) =>
        Add(new Tween(o, () => V(o.Frame.LocalPosition), v => o.Frame.LocalPosition = V3(v), V(local), duration, false));

    public Tween MoveFrom(SceneObject o, Vector3 local, float duration) =>
        Add(new Tween(o, () => V(o.Frame.LocalPosition), v => o.Frame.LocalPosition = V3(v), V(local), duration, true));

    public Tween MoveXTo(SceneObject o, float x, float duration) =>
        Add(new Tween(o, () => new Vector4(o.Frame.LocalPosition.X, 0, 0, 0),
            v => o.Frame.LocalPosition = o.Frame.LocalPosition with { X = v.X }, new Vector4(x, 0, 0, 0), duration, false));

    public Tween ScaleTo(SceneObject o, Vector3 scale, float duration) =>
        Add(new Tween(o, () => V(o.Frame.LocalScale), v => o.Frame.LocalScale = V3(v), V(scale), duration, false));

    public Tween ScaleFrom(SceneObject o, Vector3 scale, float duration) =>
        Add(new Tween(o, () => V(o.Frame.LocalScale), v => o.Frame.LocalScale = V3(v), V(scale), duration, true));

    /// <summary>Turns the local orientation to Euler angles, each axis the shorter way round from the angles the
    /// element has when the tween starts.</summary>
    public Tween RotateTo(SceneObject o, Vector3 euler, float duration) =>
        Rotation(o, euler, duration, from => new Vector3(from.X + MathX.DeltaAngle(from.X, euler.X),
            from.Y + MathX.DeltaAngle(from.Y, euler.Y), from.Z + MathX.DeltaAngle(from.Z, euler.Z)));

    /// <summary>Turns by an amount in degrees from where the element is when the tween starts (incremental
    /// spins).</summary>
    public Tween RotateBy(SceneObject o, Vector3 degrees, float duration) =>
        Rotation(o, degrees, duration, from => from + degrees);

    private Tween Rotation(SceneObject o, Vector3 given, float duration, Func<Vector3, Vector3> goal) =>
        // the angles are tweened as numbers, so turns past 180 degrees keep their direction
        Add(new Tween(o, () => V(o.Frame.LocalEulerAngles), v => o.Frame.LocalRotation = MathX.FromEuler(V3(v)),
            V(given), duration, false, from => V(goal(V3(from)))));

    /// <summary>Fades an interface element's alpha.</summary>
    public Tween FadeTo(UiElement element, float alpha, float duration) =>
        Add(new Tween(element.Owner, () => new Vector4(element.Alpha, 0, 0, 0), v => element.Alpha = v.X,
            new Vector4(alpha, 0, 0, 0), duration, false));

    public TweenSequence Sequence()
    {
        var s = new TweenSequence { Maker = maker };
        alive.Add(s);
        return s;
    }

    /// <summary>Rewinds every live tween to its start, delay included, and plays it again.</summary>
    public void RestartAll()
    {
        for (int i = alive.Count - 1; i >= 0; i--)
            alive[i].Rewind();
    }

    public void PlayAll()
    {
        foreach (TweenBase t in alive)
        {
            if (!t.IsComplete)
                t.IsPlaying = true;
        }
    }

    internal void Detach(Tween t) => alive.Remove(t);

    public void Advance(GameSession session)
    {
        float dt = session.Clock.DeltaTime;
        for (int i = 0; i < alive.Count; i++)
        {
            TweenBase t = alive[i];
            SceneObject? target = t.Target;
            if (target is null || target.IsRemoved || (t is TweenSequence s && s.AnyTargetRemoved()))
            {
                alive.RemoveAt(i--);
                continue;
            }
            if (!t.IsPlaying || t.IsComplete)
                continue;
            t.Elapsed += dt;
            float time = t.Elapsed - t.Delay;
            if (time < 0f)
                continue;
            t.Evaluate(time);
            if (!t.Loops && time >= t.Length)
            {
                // a tween that has played is over: it is no longer alive for a restart
                t.IsComplete = true;
                t.IsPlaying = false;
                alive.RemoveAt(i--);
            }
        }
    }

    /// <summary>Drops everything, e.g. when a test is done.</summary>
    public void Clear() => alive.Clear();

    private Tween Add(Tween t)
    {
        t.Maker = maker;
        alive.Add(t);
        return t;
    }

    private static Vector4 V(Vector3 v) => new(v, 0f);

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
