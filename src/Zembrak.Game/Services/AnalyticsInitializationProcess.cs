using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;

namespace Zembrak.Game.Services;

/// <summary>
/// Checks, two seconds after it starts, that the analytics service has what it needs. The answer comes back off the
/// main thread and only ever costs a log line: events are logged whatever it says.
/// </summary>
public sealed class AnalyticsInitializationProcess : Component
{
    public const float Delay = 2f;

    public const string StartLine = "Analytics: checking the analytics service's dependencies";

    private ILog? log;

    protected override void OnFirstFrame() => Schedule(nameof(OnInit), Delay, OnInit);

    public void OnInit()
    {
        log = Session.Log;
        log.Debug(StartLine);
        IAnalyticsService service = Session.Get<IAnalyticsService>() ?? new LocalAnalyticsService();
        service.CheckDependenciesAsync().ContinueWith(AnalyticsContinuation, CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Runs on a worker thread when the check is done; touches nothing but the log.</summary>
    public void AnalyticsContinuation(Task<DependencyStatus> check)
    {
        DependencyStatus status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.Unknown;
        if (status != DependencyStatus.Available)
            log?.Error(ErrorLine(status));
    }

    public static string ErrorLine(DependencyStatus status) =>
        $"Analytics: could not resolve all of the analytics service's dependencies: {status}";
}
