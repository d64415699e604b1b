/*
 * Runs the startup scene in a headless session and checks that push setup and the analytics check
 * begin two seconds in, not earlier. StartUp builds the session with local services, and the tests
 * then move its clock to either side of that mark and read the services and the log. The analytics
 * result arrives on a worker thread, so those tests wait for the log instead of counting frames.
 * The last test builds a bare session by hand to show that this late result queues nothing for the
 * main thread.
 */
using Zembrak.Game.Scenes;
using Zembrak.Game.Services;
using Zembrak.Game.Tests.Frontend;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;

namespace Zembrak.Game.Tests.Services;

public class StartupServicesTests
{
    /// <summary>
    /// Starts the scene with the given analytics status and returns the run together with its push
    /// service, so a test can inspect both. Without settings none are registered here.
    /// </summary>
    private static (MenuRun Run, LocalPushService Push) StartUp(DependencyStatus analytics,
                                                                ZembrakSettings? settings = null)
    {
        // The register callback fills this in while MenuRun.Start runs, which is why the value can
        // be returned as non-null afterwards.
        LocalPushService? push = null;
        MenuRun run = MenuRun.Start(scene: FrontEndScenes.Startup, register: session =>
        {
            // These two scenes build nothing, so loading either by name succeeds without any game
            // content.
            session.Scenes.Register("Demo", static _ => { });
            session.Scenes.Register("GP", static _ => { });
            session.Provide<IAnalyticsService>(new LocalAnalyticsService(analytics));
            session.Provide<IPushService>(push = new LocalPushService(session.Log));
            if (settings is not null)
                session.Provide(settings);
        });
        return (run, push!);
    }

    [Fact]
    public void Push_RegistersTwoSecondsIn_WithTheApplication_TheOpenedHandler_AndNotificationsInFocus()
    {
        (MenuRun run, LocalPushService push) = StartUp(DependencyStatus.Available,
            new ZembrakSettings { Push = new PushSettings { ApplicationId = "push-app-9" } });

        // Together the two runs make 2.1 seconds. Stopping at 1.9 and again at 2.1 brackets the
        // mark and leaves a tenth of a second on each side for whole frames.
        run.Host.RunSeconds(1.9f);
        Assert.False(push.SetupBegun);
        run.Host.RunSeconds(0.2f);

        Assert.True(push.SetupBegun);
        Assert.Equal("push-app-9", push.ApplicationId);
        // Delegates are equal when target and method match, so the handler must belong to the
        // component in this very scene.
        Assert.Equal(run.Scene.FindComponent<PushInitializationProcess>()!.HandleNotificationOpened, push.OpenedHandler);
        Assert.True(push.SetupFinished);
        Assert.Equal(PushInFocusDisplay.Notification, push.InFocusDisplay);
        Assert.True(run.Log.Contains(PushInitializationProcess.StartLine));
        // the identifier is for the service only
        Assert.False(run.Log.Contains("push-app-9"));
    }

    [Theory]
    [InlineData(DependencyStatus.Available, false)]
    [InlineData(DependencyStatus.Missing, true)]
    [InlineData(DependencyStatus.UpdateRequired, true)]
    public void Analytics_ChecksTwoSecondsIn_AndOnlyAProblemCostsAnErrorLineNamingTheStatus(DependencyStatus status,
                                                                                           bool error)
    {
        (MenuRun run, _) = StartUp(status);
        run.Host.RunSeconds(1.9f);
        Assert.False(run.Log.Contains(AnalyticsInitializationProcess.StartLine));

        run.Host.RunSeconds(0.2f);
        Assert.True(run.Log.Contains(AnalyticsInitializationProcess.StartLine));
        // the continuation runs on a worker thread; give it its moment
        if (error)
            Assert.True(SpinWait.SpinUntil(() => run.Log.Contains(status.ToString()), TimeSpan.FromSeconds(20)));
        else
            Thread.Sleep(50);

        // When the status is Available this expects no error line, and the short sleep above gives
        // a wrong one time to appear.
        Assert.Equal(error, run.Log.Contains(AnalyticsInitializationProcess.ErrorLine(status)));
        // Whatever the status was, an event logged afterwards must still be counted exactly once.
        Analytics.LogEvent(run.Session, "A_001_PlayBtn");
        Assert.Equal(1, run.Events.Count("A_001_PlayBtn"));
    }

    [Fact]
    public void Analytics_AContinuationOffTheMainThread_TouchesOnlyTheLog()
    {
        var session = new GameSession(new Platform.Storage.MemoryProgressStore(), new Platform.Diagnostics.MemoryLog());
        session.Provide<IAnalyticsService>(new LocalAnalyticsService(DependencyStatus.Disabled));
        session.Scenes.Register("S", s => s.CreateObject("A").Add(new AnalyticsInitializationProcess()));
        session.Scenes.LoadNow("S");
        // One frame lets the new component start. No further frame is run, so anything the
        // continuation posted would stay in the dispatcher's queue and be counted.
        session.Loop.RunFrame(1f / 60f);
        AnalyticsInitializationProcess process = session.Scenes.Current!.FindComponent<AnalyticsInitializationProcess>()!;
        // Called directly, which starts the check without playing through the two seconds.
        process.OnInit();

        var log = (Platform.Diagnostics.MemoryLog)session.Log;
        // Pending is read only after the status has reached the log; read sooner, it could be zero
        // merely because the continuation had not run yet.
        Assert.True(SpinWait.SpinUntil(() => log.Contains("Disabled"), TimeSpan.FromSeconds(20)));
        Assert.Equal(0, session.Dispatcher.Pending);
    }
}
