namespace Quillo.Framework;

/// <summary>
/// Local reminder notifications, planned and cancelled by the device host. What to remind and when is the
/// callers' choice; nothing is awaited back.
/// </summary>
public sealed class NotificationManager : ManagerSingleton<NotificationManager>
{
    /// <summary>Plans one reminder <paramref name="timeFromNow"/> seconds ahead with its text, action text and badge number.</summary>
    public void ScheduleNotification(int timeFromNow, string alertText, string alertAction, int badgeNumber) =>
        AndroidUtils.Instance.CallStatic("scheduleNotification", timeFromNow, alertText, alertAction, badgeNumber);

    /// <summary>Cancels every reminder the app planned.</summary>
    public void UnscheduleNotification() => AndroidUtils.Instance.CallStatic("unscheduleNotification");

    /// <summary>
    /// The permission step some platforms need before reminders show. The host grants reminders without one, so
    /// there is nothing to ask here; callers keep calling it at their moment so a host that needs it has its hook.
    /// </summary>
    public void RegisterNotification()
    {
    }
}
