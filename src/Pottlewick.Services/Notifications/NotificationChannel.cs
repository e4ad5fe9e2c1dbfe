namespace Pottlewick.Services.Notifications;

/// <summary>A notification channel: identifier, shown name, importance (3 = default) and description.</summary>
public sealed record NotificationChannel(string Id, string Name, int Importance = NotificationChannel.DefaultImportance, string Description = "")
{
    public const int DefaultImportance = 3;
}
