using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;

namespace Pottlewick.Services.Notifications;

/// <summary>
/// The bookkeeping every notification back end shares: channels, the pending list and its checks.
/// Subclasses persist or show the result after each change through <see cref="OnChanged"/>.
/// </summary>
public abstract class LocalNotificationsBase(IClock clock, ILog log) : ILocalNotifications
{
    // Nothing the game schedules is further out than a day; a year keeps typos from lingering forever.
    private const double MaxHours = 24 * 366;

    private readonly List<NotificationChannel> _channels = [];
    private readonly List<ScheduledNotification> _pending = [];

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    protected IClock Clock => clock;

    protected ILog Log => log;

    protected int NextId { get; set; } = 1;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrWhiteSpace(channel.Id))
        {
            log.Error("notification channel without an identifier refused");
            return;
        }

        int index = _channels.FindIndex(c => c.Id == channel.Id);
        if (index >= 0)
        {
            if (_channels[index] == channel)
            {
                return;
            }

            _channels[index] = channel;
        }
        else
        {
            _channels.Add(channel);
        }

        OnChanged();
    }

    public int Schedule(string channelId, string title, string body, double hours)
    {
        if (!_channels.Exists(c => c.Id == channelId))
        {
            log.Error($"notification '{title}' refused: channel '{channelId}' is not registered");
            return -1;
        }

        if (!double.IsFinite(hours) || hours <= 0 || hours > MaxHours)
        {
            log.Error($"notification '{title}' refused: {hours} hours is not a time in the future up to {MaxHours} hours");
            return -1;
        }

        var fireAt = clock.UtcNow + TimeSpan.FromHours(hours);
        var notification = new ScheduledNotification(NextId++, channelId, title ?? "", body ?? "", fireAt);
        int at = _pending.FindIndex(n => n.FireAt > fireAt);
        _pending.Insert(at < 0 ? _pending.Count : at, notification);
        log.Info($"notification {notification.Id} scheduled on '{channelId}' for {fireAt:yyyy-MM-dd HH:mm} UTC: {notification.Title}: {notification.Body}");
        OnChanged();
        return notification.Id;
    }

    public virtual void CancelAll()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        log.Info($"{_pending.Count} scheduled notification(s) cancelled");
        _pending.Clear();
        OnChanged();
    }

    /// <summary>
    /// Takes out every reminder whose time has come (as a device would show it) and returns how many.
    /// Each is reported to <see cref="OnDelivered"/>.
    /// </summary>
    public int DeliverDue()
    {
        var now = clock.UtcNow;
        int due = 0;
        while (_pending.Count > 0 && _pending[0].FireAt <= now)
        {
            var n = _pending[0];
            _pending.RemoveAt(0);
            due++;
            OnDelivered(n);
        }

        if (due > 0)
        {
            OnChanged();
        }

        return due;
    }

    /// <summary>Puts back state read from storage, without reporting it as a change.</summary>
    protected void Restore(IEnumerable<NotificationChannel> channels, IEnumerable<ScheduledNotification> pending)
    {
        _channels.Clear();
        _channels.AddRange(channels);
        _pending.Clear();
        _pending.AddRange(pending);
        _pending.Sort((a, b) => a.FireAt.CompareTo(b.FireAt));
        int max = 0;
        foreach (var n in _pending)
        {
            max = Math.Max(max, n.Id);
        }

        NextId = max + 1;
    }

    protected virtual void OnChanged()
    {
    }

    protected virtual void OnDelivered(ScheduledNotification notification) =>
        log.Info($"notification {notification.Id} on '{notification.ChannelId}': {notification.Title}: {notification.Body}");
}
