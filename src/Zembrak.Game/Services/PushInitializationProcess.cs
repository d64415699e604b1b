/*
 * Sets up push notifications once the component has run for a short while: the first frame
 * schedules the setup, which finds or provides the service, then configures it with the
 * application id from the settings.
 */
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;

namespace Zembrak.Game.Services;

/// <summary>Registers with the push-notification service two seconds after it starts, and does nothing else.</summary>
public sealed class PushInitializationProcess : Component
{
    public const float Delay = 2f;

    public const string StartLine = "Push: registering with the push-notification service";

    protected override void OnFirstFrame() => Schedule(nameof(OnPushInit), Delay, OnPushInit);

    /// <summary>
    /// A service already in the session is used as it is; otherwise a local one is made. The
    /// handler is attached between BeginSetup and FinishSetup, so it is in place when setup
    /// finishes.
    /// </summary>
    public void OnPushInit()
    {
        GameSession session = Session;
        session.Log.Debug(StartLine);
        IPushService push = session.Get<IPushService>() ?? Provide(session);
        string applicationId = (session.Get<ZembrakSettings>() ?? ZembrakSettings.Defaults).Push.ApplicationId;
        push.BeginSetup(applicationId);
        push.OnNotificationOpened(HandleNotificationOpened);
        push.FinishSetup();
        push.InFocusDisplay = PushInFocusDisplay.Notification;
    }

    /// <summary>The game does nothing with an opened notification.</summary>
    public void HandleNotificationOpened(PushNotification result)
    {
    }

    /// <summary>
    /// Puts the new service into the session as IPushService, so that later lookups can find it
    /// too.
    /// </summary>
    private static LocalPushService Provide(GameSession session)
    {
        var push = new LocalPushService(session.Log);
        session.Provide<IPushService>(push);
        return push;
    }
}
