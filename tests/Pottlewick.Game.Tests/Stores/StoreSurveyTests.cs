using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>What the store check finds in a built store that no single file shows.</summary>
public sealed class StoreSurveyTests : IDisposable
{
    private readonly ContentCopy _content = new("pottlewick-survey-");
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pottlewick-survey-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _content.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_shipped_trattoria_is_clean_and_counted()
    {
        var survey = Take(3);

        Assert.Empty(survey.Problems);
        Assert.Equal((45, 75, 75), (survey.Mats, survey.Steps, survey.StepsInTable));
        Assert.Equal(7, survey.Fixtures["shelves"]);
        Assert.Equal(8, survey.Fixtures["tables"]);
        Assert.Contains("Tossing", survey.Actions);
        Assert.Contains(MyObjectType.Pizza_Margherita, survey.Sold);
        Assert.Contains(MyObjectType.Dough_Pizza, survey.Made);
    }

    /// <summary>
    /// Three faults a designer makes: a shelf for goods the store never makes, a bin walled in where nobody can
    /// reach its mat, and a step count the store table does not share. Each is named with its place.
    /// </summary>
    [Fact]
    public void A_spoiled_trattoria_names_each_fault_with_its_file_and_line()
    {
        string layout = Path.Combine(_content.Dir, "stores", "store3.yaml");
        var lines = File.ReadAllLines(layout).ToList();
        int shelf = lines.FindIndex(l => l.Contains("name: ShelfSpaghetti,", StringComparison.Ordinal));
        int bin = lines.FindIndex(l => l.Contains("name: TrashBin,", StringComparison.Ordinal));
        int walls = lines.FindIndex(l => l.StartsWith("walls:", StringComparison.Ordinal));
        Assert.True(shelf > 0 && bin > 0 && walls > 0);
        lines[shelf] = lines[shelf].Replace("shelfObjectType: Spaghetti }", "shelfObjectType: Sushi }", StringComparison.Ordinal);

        // Three walls with the store's west wall close a pen round the bin at x -22.5, z 3.
        lines.InsertRange(walls + 1,
        [
            "  - { from: [-24, -1], to: [-19.5, -1] }",
            "  - { from: [-19.5, -1], to: [-19.5, 6.5] }",
            "  - { from: [-19.5, 6.5], to: [-24, 6.5] }",
        ]);
        File.WriteAllLines(layout, lines);
        string table = Path.Combine(_content.Dir, "stores.yaml");
        File.WriteAllText(table, File.ReadAllText(table).Replace("{ store: 3, name: Store3, steps: 75,", "{ store: 3, name: Store3, steps: 74,", StringComparison.Ordinal));

        var problems = Take(3).Problems;

        Assert.Contains(problems, p => p.StartsWith($"{layout}:{shelf + 3 + 1}:", StringComparison.Ordinal) && p.Contains("'ShelfSpaghetti' sells Sushi, which nothing in the store makes", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith($"{layout}:{bin + 3 + 1}:", StringComparison.Ordinal) && p.Contains("of 'TrashBin' cannot be walked to", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("the store counts 75 steps", StringComparison.Ordinal) && p.Contains("gives it 74", StringComparison.Ordinal));
        Assert.Equal(3, problems.Count);
    }

    private StoreSurvey Take(int store)
    {
        var clock = new ManualClock();
        var log = new MemoryLog();
        return StoreSurvey.Take(_content.Dir, _data, store, new FakeServices(clock, log).Set, log, clock);
    }
}
