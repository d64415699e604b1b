using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Services;

/// <summary>What the analytics service's check of its platform dependencies found.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
    UpdateRequired,
    Unknown,
}

/// <summary>The analytics service's start-up: an asynchronous check that what it needs is there.</summary>
public interface IAnalyticsService
{
    /// <summary>Completes later, on a thread of the service's choosing.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();
}

/// <summary>The desktop's analytics service: its only dependency is the event file, so the check reports what it
/// was told to, from a worker thread, as a real one would.</summary>
public sealed class LocalAnalyticsService(DependencyStatus status = DependencyStatus.Available) : IAnalyticsService
{
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(() => status);
}

/// <summary>How a notification that arrives while the game is in front is shown.</summary>
public enum PushInFocusDisplay
{
    None,
    InAppAlert,

    /// <summary>As a system notification, as if the game were in the background.</summary>
    Notification,
}

/// <summary>A notification the player opened.</summary>
public sealed record PushNotification(string Title, string Body);

/// <summary>The push-notification service: set up once with the application, then left alone.</summary>
public interface IPushService
{
    void BeginSetup(string applicationId);

    void OnNotificationOpened(Action<PushNotification> handler);

    void FinishSetup();

    PushInFocusDisplay InFocusDisplay { get; set; }
}

/// <summary>
/// The desktop's push service: it records and logs its set-up and never delivers anything. The application
/// identifier is kept, never logged.
/// </summary>
public sealed class LocalPushService(ILog log) : IPushService
{
    private PushInFocusDisplay inFocus;

    public string? ApplicationId { get; private set; }

    public bool SetupBegun { get; private set; }

    public bool SetupFinished { get; private set; }

    public Action<PushNotification>? OpenedHandler { get; private set; }

    public void BeginSetup(string applicationId)
    {
        ApplicationId = applicationId;
        SetupBegun = true;
        log.Debug(applicationId.Length == 0
            ? "push: set-up begun without an application identifier"
            : "push: set-up begun for the configured application");
    }

    public void OnNotificationOpened(Action<PushNotification> handler)
    {
        OpenedHandler = handler;
        log.Debug("push: notification-opened handler registered");
    }

    public void FinishSetup()
    {
        SetupFinished = true;
        log.Debug("push: set-up finished; this local service delivers no notifications");
    }

    public PushInFocusDisplay InFocusDisplay
    {
        get => inFocus;
        set
        {
            inFocus = value;
            log.Debug($"push: notifications in focus shown as {value}");
        }
    }
}
