using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.Notifications;

namespace Pottlewick.Services.Fakes;

/// <summary>Notifications kept in memory only, with the same checks and ordering as the file-backed ones.</summary>
public sealed class FakeNotifications(IClock clock, ILog? log = null) : LocalNotificationsBase(clock, log ?? NullLog.Instance)
{
    /// <summary>How many times everything was cancelled.</summary>
    public int CancelAllCount { get; private set; }

    public int CountOn(string channelId)
    {
        int n = 0;
        foreach (var p in Pending)
        {
            if (p.ChannelId == channelId)
            {
                n++;
            }
        }

        return n;
    }

    public override void CancelAll()
    {
        CancelAllCount++;
        base.CancelAll();
    }
}
