namespace Pottlewick.Services.Notifications;

/// <summary>A reminder waiting to be shown at <see cref="FireAt"/> (UTC) on channel <see cref="ChannelId"/>.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Body, DateTimeOffset FireAt);
