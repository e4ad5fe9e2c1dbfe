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

    /// <summary>Reads an end date; false when it is not a day in <see cref="Format"/>.</summary>
    public static bool TryParse(string text, out DateTime end) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out end);
}
