namespace Pottlewick.Services.Analytics;

/// <summary>
/// One analytics event as it is stored: when (wall clock, UTC), a name such as "progression:complete",
/// its ordered parts (store, category, level…) and an optional number (a score, an amount in cents).
/// A value, not an object: the game sends one for every customer served, and a sink that writes it out
/// at once should not leave garbage behind.
/// </summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Timestamp, string Name, IReadOnlyList<string> Parts, double? Value);
