/*
 * Checks how reminders are scheduled, replaced, delivered and stored. Pause plays the sequence run
 * when the app is paused, and the tests run it against FileNotifications, which keeps its schedule
 * on disk, or FakeNotifications, which is given no directory. A restart is imitated by making a
 * second FileNotifications over the same directory. Time comes from a manual clock, so hours pass
 * at once.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.Fakes;
using Pottlewick.Services.Notifications;

namespace Pottlewick.Services.Tests;

public sealed class NotificationTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly ManualClock _clock = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    // What the hub does when the app is paused: re-register both channels, cancel everything, schedule two reminders.
    private static void Pause(ILocalNotifications notifications, int waiting)
    {
        // Cancelling comes first; otherwise each pause would add two more reminders to those still
        // pending.
        notifications.CancelAll();
        notifications.RegisterChannel(new NotificationChannel("channel_main", "channel_main_name", 3, "Generic notifications"));
        notifications.Schedule("channel_main", "Pottlewick", $"{waiting} customers are waiting for you", 24);
        notifications.RegisterChannel(new NotificationChannel("channel_managemenu", "channel_managemenu_name", 3, "Generic notifications"));
        notifications.Schedule("channel_managemenu", "Pottlewick", "Your Kitchen income is ready. Collect it now", 3);
    }

    /// <summary>
    /// Returning the interface lets one test body hold both implementations to the same behaviour.
    /// </summary>
    private ILocalNotifications Make(bool onDisk) =>
        onDisk ? new FileNotifications(_dir.Path, _clock, _log) : new FakeNotifications(_clock, _log);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_pauses_in_a_row_leave_exactly_the_two_reminders_of_the_second(bool onDisk)
    {
        var notifications = Make(onDisk);
        Pause(notifications, 4);
        _clock.Advance(TimeSpan.FromMinutes(10));
        var secondPause = _clock.UtcNow;
        Pause(notifications, 6);

        Assert.Equal(2, notifications.Pending.Count);
        // Each channel was registered twice, so registering a known id again must not add a second
        // entry.
        Assert.Equal(2, notifications.Channels.Count);
        // Pending is ordered by firing time, not by scheduling order: the 3 hour reminder comes
        // first although Pause schedules it after the 24 hour one.
        var income = notifications.Pending[0];
        var customers = notifications.Pending[1];
        Assert.Equal(("channel_managemenu", secondPause.AddHours(3)), (income.ChannelId, income.FireAt));
        Assert.Equal(("channel_main", secondPause.AddHours(24)), (customers.ChannelId, customers.FireAt));
        Assert.Equal("6 customers are waiting for you", customers.Body);
        Assert.True(_log.Has(LogLevel.Info, "6 customers are waiting for you"));
    }

    [Fact]
    public void The_schedule_survives_a_restart_through_the_file()
    {
        Pause(new FileNotifications(_dir.Path, _clock, _log), 5);
        // This second instance must load the first one's reminders for its CancelAll to remove
        // them; if it did not, more than two could remain.
        Pause(new FileNotifications(_dir.Path, _clock, _log), 5);

        var reopened = new FileNotifications(_dir.Path, _clock, _log);

        Assert.Equal(2, reopened.Pending.Count);
        Assert.Equal(["channel_main", "channel_managemenu"], reopened.Channels.Select(c => c.Id));
        // No temporary file may be left beside the schedule once saving is done.
        Assert.False(File.Exists(_dir.File(FileNotifications.FileName + ".tmp")));

        // Ids continue after the stored ones instead of repeating them.
        int highest = reopened.Pending.Max(n => n.Id);
        Assert.True(reopened.Schedule("channel_main", "t", "b", 1) > highest);
    }

    [Theory]
    [InlineData("channel_main", 0)]
    [InlineData("channel_main", -3)]
    [InlineData("channel_main", double.NaN)]
    [InlineData("channel_main", double.PositiveInfinity)]
    [InlineData("channel_nobody_registered", 3)]
    public void A_reminder_on_an_unknown_channel_or_at_no_future_time_is_refused(string channel, double hours)
    {
        var notifications = Make(onDisk: false);
        notifications.RegisterChannel(new NotificationChannel("channel_main", "main"));

        // A refusal returns -1 instead of throwing, leaves nothing pending and logs one error.
        Assert.Equal(-1, notifications.Schedule(channel, "t", "b", hours));
        Assert.Empty(notifications.Pending);
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_due_reminder_is_delivered_once_and_later_ones_wait()
    {
        var notifications = new FileNotifications(_dir.Path, _clock, _log);
        Pause(notifications, 4);
        // This lands exactly on the firing time of the 3 hour reminder, so a reminder counts as
        // due at that instant and not only after it.
        _clock.Advance(TimeSpan.FromHours(3));

        Assert.Equal(1, notifications.DeliverDue());
        Assert.Equal(0, notifications.DeliverDue());
        // Reading through a new instance shows that the delivery was saved too; otherwise the
        // reminder would come back after a restart.
        Assert.Equal("channel_main", Assert.Single(new FileNotifications(_dir.Path, _clock, _log).Pending).ChannelId);
    }

    [Fact]
    public void A_damaged_schedule_file_is_reported_with_its_line_and_starts_empty()
    {
        File.WriteAllText(_dir.File(FileNotifications.FileName), "{\n  \"version\": 1,\n  \"channels\": [ oops ]\n}");

        var notifications = new FileNotifications(_dir.Path, _clock, _log);

        Assert.Empty(notifications.Pending);
        // The bad token "oops" is on the third line of the text, and the reported position must
        // say so.
        Assert.True(_log.Has(LogLevel.Error, FileNotifications.FileName + ":3:"), string.Join("\n", _log.Lines));
        // Scheduling after the damage must replace the file with a readable one, which the new
        // instance below confirms.
        Pause(notifications, 4);
        Assert.Equal(2, new FileNotifications(_dir.Path, _clock, new MemoryLog()).Pending.Count);
    }
}
