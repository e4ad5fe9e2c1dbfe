namespace Pottlewick.Services.Notifications;

/// <summary>Local reminder notifications on the device.</summary>
public interface ILocalNotifications
{
    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>Scheduled reminders, earliest first.</summary>
    IReadOnlyList<ScheduledNotification> Pending { get; }

    /// <summary>Registers the channel, or replaces the one with the same identifier.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>
    /// Schedules a reminder <paramref name="hours"/> from now on a registered channel. Returns its id,
    /// or −1 when refused (unknown channel, hours not a positive finite number); the reason is logged.
    /// </summary>
    int Schedule(string channelId, string title, string body, double hours);

    /// <summary>Cancels every scheduled reminder and clears those already shown.</summary>
    void CancelAll();
}
