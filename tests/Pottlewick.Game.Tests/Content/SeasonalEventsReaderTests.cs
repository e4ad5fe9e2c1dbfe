/*
 * Feeds SeasonalEventsReader short YAML texts and checks both end dates along with the reported
 * problem, if any. A date that is absent or badly written falls back to its default, 2022/04/01
 * for valentineEnds and 2022/05/08 for easterEnds, while the other date is still read.
 */
using Pottlewick.Game.Content;

namespace Pottlewick.Game.Tests.Content;

public sealed class SeasonalEventsReaderTests
{
    [Theory]
    [InlineData("valentineEnds: \"2027/02/15\"\neasterEnds: \"2027/04/06\"\n", "2027/02/15", "2027/04/06", null)]
    [InlineData("valentineEnds: \"2027-02-15\"\n", "2022/04/01", "2022/05/08", "events.yaml:1:16: valentineEnds must be a day written yyyy/MM/dd")]
    [InlineData("easterEnds: \"2027/04/06\"\nchristmas: \"2026/12/25\"\n", "2022/04/01", "2027/04/06", "events.yaml:2:1: unknown key 'christmas'")]
    public void Each_end_date_is_read_or_its_problem_reported_at_its_place_keeping_the_default(string yaml, string valentine, string easter, string? problem)
    {
        var report = new ContentReport();
        var dates = SeasonalEventsReader.Read(yaml, "events.yaml", report);
        Assert.Equal(valentine, dates.ValentineEnds);
        Assert.Equal(easter, dates.EasterEnds);
        if (problem is null)
        {
            Assert.Empty(report.Problems);
        }
        else
        {
            // The joined problems are the failure message, so a wrong position or wording can be
            // seen at once.
            Assert.True(report.Problems.Any(p => p.ToString()!.Contains(problem, StringComparison.Ordinal)), string.Join("; ", report.Problems));
        }
    }
}
