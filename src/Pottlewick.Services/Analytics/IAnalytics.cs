namespace Pottlewick.Services.Analytics;

/// <summary>
/// Analytics and attribution. Fire and forget: a failing back end never reaches the caller.
/// Events are rare (unlocks, purchases, store visits), never per frame.
/// </summary>
public interface IAnalytics
{
    /// <summary>A progression event with one to three parts (store scene, category, level as text).</summary>
    void Progression(ProgressionStatus status, string part1, string? part2 = null, string? part3 = null);

    /// <summary>A progression event with a single part and a score.</summary>
    void ProgressionWithScore(ProgressionStatus status, string part, int score);

    /// <summary>A purchase: <paramref name="amount"/> in the currency's minor unit (cents).</summary>
    void Business(string currency, int amount, string itemType, string itemId, string cartType);

    /// <summary>A free-form design event (a failed save, say) with an optional detail and number.</summary>
    void Design(string title, string? detail = null, double? value = null);

    /// <summary>Tags every later event of this session with a value in slot <paramref name="slot"/> (the test variant, "ABMode").</summary>
    void SetCustomDimension(int slot, string value);
}
