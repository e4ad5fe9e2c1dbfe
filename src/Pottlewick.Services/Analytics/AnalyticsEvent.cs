namespace Pottlewick.Services.Analytics;

/// <summary>
/// One analytics event as it is stored: when (wall clock, UTC), a name such as "progression:complete",
/// its ordered parts (store, category, level…) and an optional number (a score, an amount in cents).
/// </summary>
public sealed record AnalyticsEvent(DateTimeOffset Timestamp, string Name, IReadOnlyList<string> Parts, double? Value);
