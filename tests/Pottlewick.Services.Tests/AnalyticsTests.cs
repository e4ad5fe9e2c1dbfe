/*
 * Checks that JsonlAnalytics writes each call as one JSON line, keeps its file under a size limit
 * by rotating it, and carries on when it cannot write. The tests call the analytics methods, then
 * read the files back through ReadLines and Parts and compare the parsed values, not the raw text.
 * Each test gets its own temporary directory, log and clock, because xUnit creates a new instance
 * of the class per test and disposes it afterwards.
 */
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Services.Tests;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// The clock moves only when a test advances it, so a timestamp can be compared for exact
    /// equality.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 1, 9, 30, 0, TimeSpan.Zero));
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private static List<JsonElement> ReadLines(string path)
    {
        var lines = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            // The element is backed by its document, which is disposed at the end of this pass;
            // the clone stays readable after that.
            lines.Add(doc.RootElement.Clone());
        }

        return lines;
    }

    private static string[] Parts(JsonElement line) => line.GetProperty("parts").EnumerateArray().Select(p => p.GetString()!).ToArray();

    [Fact]
    public void Every_call_becomes_one_json_line_with_timestamp_name_parts_and_value()
    {
        var analytics = new JsonlAnalytics(_dir.Path, _clock, _log);
        analytics.Progression(ProgressionStatus.Complete, "Store1", "Number Of Machine", "3");
        analytics.ProgressionWithScore(ProgressionStatus.Start, "Store2", 12);
        analytics.Business("EUR", 499, "Cash \"tier\" 1", "cash_tier_1", "Shop");
        // The line break inside the text must be escaped. Written raw, it would split the event
        // over two lines and ReadLines would fail to parse them.
        analytics.Design("Save Failed", "line1\nline2");
        analytics.SetCustomDimension(1, "EvenBiggerK1");

        var lines = ReadLines(analytics.FilePath);

        Assert.Equal(5, lines.Count);
        Assert.Equal(["progression:complete", "progression:start", "business", "design", "dimension"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(_clock.UtcNow, lines[0].GetProperty("timestamp").GetDateTimeOffset());
        Assert.Equal(["Store1", "Number Of Machine", "3"], Parts(lines[0]));
        // An event without a score still has the value property, set to null. Scores and the
        // business amount of 499 go there as numbers, not among the parts.
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("value").ValueKind);
        Assert.Equal(12, lines[1].GetProperty("value").GetInt32());
        Assert.Equal(["EUR", "Cash \"tier\" 1", "cash_tier_1", "Shop"], Parts(lines[2]));
        Assert.Equal(499, lines[2].GetProperty("value").GetInt32());
        Assert.Equal(["Save Failed", "line1\nline2"], Parts(lines[3]));
        Assert.Equal(["1", "EvenBiggerK1"], Parts(lines[4]));
    }

    [Fact]
    public void The_file_rotates_before_it_passes_the_limit_keeping_one_previous_file()
    {
        const long limit = 1024;
        var analytics = new JsonlAnalytics(_dir.Path, _clock, _log, maxBytes: limit);
        const int events = 100;
        for (int i = 0; i < events; i++)
        {
            analytics.ProgressionWithScore(ProgressionStatus.Complete, "MatUnlock", i);
            _clock.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.InRange(new FileInfo(analytics.FilePath).Length, 1, limit);
        Assert.InRange(new FileInfo(analytics.PreviousFilePath).Length, 1, limit);
        Assert.Equal(2, Directory.GetFiles(_dir.Path).Length);

        // The two files hold the newest events, in order, ending with the last one written.
        var scores = ReadLines(analytics.PreviousFilePath).Concat(ReadLines(analytics.FilePath)).Select(l => l.GetProperty("value").GetInt32()).ToList();
        Assert.Equal(events - 1, scores[^1]);
        // Comparing with an unbroken run from the first surviving score shows that no event was
        // lost or repeated where one file gives way to the next.
        Assert.Equal(Enumerable.Range(scores[0], scores.Count), scores);
        Assert.True(scores.Count < events, "older events should have been dropped by the second rotation");
    }

    [Fact]
    public void A_restarted_game_appends_and_counts_the_existing_file_towards_the_limit()
    {
        new JsonlAnalytics(_dir.Path, _clock, _log, maxBytes: 300).Design("first run");
        long before = new FileInfo(_dir.File(JsonlAnalytics.FileName)).Length;

        // Only 20 bytes are left above the existing file's size, too few for another event. The
        // second event therefore rotates the file at once, provided the old bytes are counted.
        var again = new JsonlAnalytics(_dir.Path, _clock, _log, maxBytes: before + 20);
        again.Design("second run");

        Assert.Equal("first run", Parts(Assert.Single(ReadLines(again.PreviousFilePath)))[0]);
        Assert.Equal("second run", Parts(Assert.Single(ReadLines(again.FilePath)))[0]);
    }

    [Fact]
    public void An_unwritable_data_directory_is_reported_once_and_the_game_goes_on()
    {
        // A plain file stands where the data directory should be, so nothing can be created under
        // that path. Two events are sent, but one warning is expected.
        string blocked = _dir.File("not-a-directory");
        File.WriteAllText(blocked, "");
        var analytics = new JsonlAnalytics(blocked, _clock, _log);

        analytics.Design("a");
        analytics.Design("b");

        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }
}
