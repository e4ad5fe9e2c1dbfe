using Pottlewick.Engine.Time;

namespace Pottlewick.Services.Analytics;

/// <summary>
/// Turns the game's calls into <see cref="AnalyticsEvent"/>s with the same names and part order
/// everywhere, so the file sink and the test fake cannot drift apart. Subclasses decide where events go.
/// </summary>
public abstract class AnalyticsBase(IClock clock) : IAnalytics
{
    public const string BusinessName = "business";
    public const string DesignName = "design";
    public const string DimensionName = "dimension";

    private readonly Dictionary<string, string[]> _singleParts = new(StringComparer.Ordinal);

    public static string ProgressionName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "progression:start",
        ProgressionStatus.Complete => "progression:complete",
        _ => "progression:fail",
    };

    public void Progression(ProgressionStatus status, string part1, string? part2 = null, string? part3 = null)
    {
        var parts = part3 is not null ? new[] { part1, part2 ?? "", part3 } : part2 is not null ? new[] { part1, part2 } : new[] { part1 };
        Record(new AnalyticsEvent(clock.UtcNow, ProgressionName(status), parts, null));
    }

    public void ProgressionWithScore(ProgressionStatus status, string part, int score) =>
        Record(new AnalyticsEvent(clock.UtcNow, ProgressionName(status), SinglePart(part), score));

    public void Business(string currency, int amount, string itemType, string itemId, string cartType) =>
        Record(new AnalyticsEvent(clock.UtcNow, BusinessName, [currency, itemType, itemId, cartType], amount));

    public void Design(string title, string? detail = null, double? value = null) =>
        Record(new AnalyticsEvent(clock.UtcNow, DesignName, detail is null ? [title] : [title, detail], value));

    public void SetCustomDimension(int slot, string value) =>
        Record(new AnalyticsEvent(clock.UtcNow, DimensionName, [slot.ToString(System.Globalization.CultureInfo.InvariantCulture), value], null));

    protected abstract void Record(AnalyticsEvent analyticsEvent);

    // A one-part list per part name, kept for the session: "CustomerServed" is sent with every payment,
    // and the names are a handful of constants. The lists are never written to.
    private string[] SinglePart(string part)
    {
        if (!_singleParts.TryGetValue(part, out var parts))
        {
            parts = [part];
            _singleParts.Add(part, parts);
        }

        return parts;
    }
}
