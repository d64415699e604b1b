using System.Globalization;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Tweens;

namespace Zembrak.Game.Autoplay;

/// <summary>A log that counts the error lines going through it and keeps the first.</summary>
public sealed class WatchedLog(ILog inner) : ILog
{
    public int Errors { get; private set; }

    public string? FirstError { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Errors++;
            FirstError ??= message;
        }
        inner.Write(level, message);
    }
}

/// <summary>
/// What a long or random run must keep true: the progress store's rules every frame ("coins" never below 0,
/// "unlock" never falls and never passes 20, "car" an owned car), and at each settled return to the menu
/// "loadlevel" and "level" back at 0 and the scene's objects, bodies, tweens and managed memory no higher than the
/// run has seen before.
/// </summary>
public sealed class RunChecks
{
    // managed memory may wander this much above the first settled menu (caches fill on the first levels)
    private const long memory_slack = 24L * 1024 * 1024;

    private readonly WatchedLog log;
    private int lastUnlock = -1;
    private MenuSample? first;
    private int peakTweens;

    public RunChecks(WatchedLog log)
    {
        this.log = log;
    }

    /// <summary>Compare the menu's running tweens too; only a run that comes back to the same panels each time (the
    /// soak) can: the monkey leaves the menu with whatever panels it opened, each with its own tweens.</summary>
    public bool CompareTweens { get; set; } = true;

    /// <summary>The first broken rule, or null while all hold.</summary>
    public string? Failure { get; private set; }

    public int MenuReturns { get; private set; }

    public MenuSample? First => first;

    public MenuSample? Last { get; private set; }

    /// <summary>Checks the store and the log after a frame.</summary>
    public void AfterFrame(GameSession session)
    {
        if (Failure is not null)
            return;
        if (log.Errors > 0)
        {
            Fail($"an error line in the log: {log.FirstError}");
            return;
        }
        IProgressStore store = session.Store;
        int coins = store.GetInt(ProgressKeys.Coins);
        if (coins < 0)
            Fail($"\"coins\" fell below 0: {coins}");
        int unlock = store.GetInt(ProgressKeys.Unlock);
        if (unlock < lastUnlock)
            Fail($"\"unlock\" fell from {lastUnlock} to {unlock}");
        if (unlock > 20)
            Fail($"\"unlock\" passed 20: {unlock}");
        lastUnlock = unlock;
        int car = store.GetInt(ProgressKeys.Car);
        if (car < 0 || car > 4 || (car > 0 && store.GetInt(ProgressKeys.CarPurchased(car)) != 1))
            Fail($"\"car\" is {car}, which is not an owned car");
    }

    /// <summary>Samples the menu once it has settled after a return; compares with what the run has seen.</summary>
    public void AtSettledMenu(GameSession session)
    {
        if (Failure is not null)
            return;
        MenuReturns++;
        IProgressStore store = session.Store;
        if (store.GetInt(ProgressKeys.LoadLevel) != 0 || store.GetInt(ProgressKeys.Level) != 0)
        {
            Fail($"back in the menu, \"loadlevel\" is {store.GetInt(ProgressKeys.LoadLevel)} and \"level\" is {store.GetInt(ProgressKeys.Level)}, not 0");
            return;
        }
        MenuSample now = MenuSample.Take(session);
        Last = now;
        // what a long run's memory does, return by return: the managed heap after a full collection against the
        // heap the collector holds and the process's resident set
        GCMemoryInfo gc = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        log.Result(string.Create(CultureInfo.InvariantCulture,
            $"soak: menu return {MenuReturns} at {session.Clock.Time:F0} s: {now}; GC heap {gc.HeapSizeBytes / 1048576.0:F1} MB ({gc.FragmentedBytes / 1048576.0:F1} MB of it free), committed {gc.TotalCommittedBytes / 1048576.0:F1} MB, working set {Environment.WorkingSet / 1048576.0:F1} MB"));
        if (first is not MenuSample f)
        {
            first = now;
            peakTweens = now.Tweens;
            return;
        }
        if (now.Objects > f.Objects || now.Bodies > f.Bodies)
            Fail($"the menu grew: {now} against {f} at the first return");
        else if (CompareTweens && now.Tweens > peakTweens + 8)
            Fail($"tweens pile up in the menu: {now.Tweens} against {peakTweens}");
        else if (now.Memory > f.Memory + memory_slack)
            Fail($"managed memory grew in the menu: {now.Memory / 1048576.0:F1} MB against {f.Memory / 1048576.0:F1} MB");
        peakTweens = Math.Max(peakTweens, now.Tweens);
    }

    public void Fail(string reason) => Failure ??= reason;
}

/// <summary>The size of a settled menu scene.</summary>
public readonly record struct MenuSample(int Objects, int Bodies, int Tweens, long Memory)
{
    public static MenuSample Take(GameSession session)
    {
        Scene scene = session.Scenes.Current!;
        int objects = 0;
        foreach (SceneObject root in scene.Roots)
            objects += Count(root);
        int bodies = scene.Physics is PhysicsWorld world ? world.BodyCount : 0;
        int tweens = 0;
        foreach (IFrameSystem system in session.FrameSystems)
        {
            if (system is TweenEngine engine)
                tweens += engine.AliveCount;
        }
        return new MenuSample(objects, bodies, tweens, GC.GetTotalMemory(forceFullCollection: true));
    }

    private static int Count(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++)
            n += Count(o.GetChild(i));
        return n;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Objects} objects, {Bodies} bodies, {Tweens} tweens, {Memory / 1048576.0:F1} MB");
}
