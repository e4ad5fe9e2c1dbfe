using System.Globalization;

namespace Pottlewick.Game.Content;

/// <summary>
/// When the seasonal event stores close: each end is a day in the form "yyyy/MM/dd" (midnight at its start).
/// The store map counts down to them and hides an event whose end has passed.
/// </summary>
public sealed record SeasonalEventDates(string ValentineEnds, string EasterEnds)
{
    public const string Format = "yyyy/MM/dd";

    /// <summary>The dates the map falls back to without content: both long past, so no event row shows.</summary>
    public static SeasonalEventDates Default { get; } = new("2022/04/01", "2022/05/08");

    /// <summary>The event the event menu shows (its prizes and save key); null when content names none.</summary>
    public SeasonalEvent? Event { get; init; }

    /// <summary>The end date of <paramref name="season"/>'s event.</summary>
    public string EndOf(Events.PrizeSeason season) => season == Events.PrizeSeason.Valentine ? ValentineEnds : EasterEnds;

    /// <summary>Seconds from <paramref name="now"/> until <paramref name="season"/>'s event closes; at or below 0 (also for a bad date) it is over.</summary>
    public double SecondsLeft(Events.PrizeSeason season, DateTime now) =>
        TryParse(EndOf(season), out var end) ? (end - now).TotalSeconds : -1;

    /// <summary>Reads an end date; false when it is not a day in <see cref="Format"/>.</summary>
    public static bool TryParse(string text, out DateTime end) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out end);
}
