using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads content/events.yaml: a map with <c>valentineEnds</c> and <c>easterEnds</c>, each a day
/// "yyyy/MM/dd", and the <c>event</c> the event menu shows. Every problem is reported at its file, line and column; a missing or bad date keeps the
/// default one (long past: that event's row stays hidden).
/// </summary>
public static class SeasonalEventsReader
{
    public const string FileName = "events.yaml";

    public static SeasonalEventDates ReadFile(string path, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!File.Exists(path))
        {
            return SeasonalEventDates.Default;
        }

        try
        {
            return Read(YamlContent.ReadText(path), path, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(path, 1, 1, $"cannot read the seasonal events: {e.Message}");
            return SeasonalEventDates.Default;
        }
    }

    public static SeasonalEventDates Read(string yaml, string file, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var dates = SeasonalEventDates.Default;
        if (YamlContent.Parse(yaml, file, report) is not YamlMappingNode map)
        {
            report.Add(file, 1, 1, "expected a map with valentineEnds and easterEnds");
            return dates;
        }

        foreach (var (keyNode, value) in map.Children)
        {
            string? key = (keyNode as YamlScalarNode)?.Value;
            if (key == "event")
            {
                dates = dates with { Event = SeasonalEventReader.Read(value, file, report) };
                continue;
            }

            if (key is not ("valentineEnds" or "easterEnds"))
            {
                YamlContent.Problem(report, file, keyNode, $"unknown key '{key}' (expected valentineEnds, easterEnds or event)");
                continue;
            }

            string? text = YamlContent.Scalar(value, file, report);
            if (text is null || !SeasonalEventDates.TryParse(text, out _))
            {
                YamlContent.Problem(report, file, value, $"{key} must be a day written {SeasonalEventDates.Format}, for example \"2027/02/15\"");
                continue;
            }

            dates = key == "valentineEnds" ? dates with { ValentineEnds = text } : dates with { EasterEnds = text };
        }

        return dates;
    }
}
