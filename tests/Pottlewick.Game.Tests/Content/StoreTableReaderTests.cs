/*
 * Tests the store table on three levels: StoreTableReader on YAML text, ContentLinter on a content
 * folder, and a running StoreSession that must show the table's values. Row and Table build the
 * YAML, and the expected columns depend on their exact layout. Tests that need files work on a
 * copy of the shipped content under _root, which Dispose deletes.
 */
using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Content;

public sealed class StoreTableReaderTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so tests cannot meet each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-store-table-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Writes one table row, by default a valid one. Changing the spacing, key order or default
    /// lengths moves the columns expected in BrokenTables: steps has its value at column 37,
    /// idleIncomeCap at 56 and priceMultiplier at 78, and an extra key starts at 83. Values are
    /// strings so that a case can pass something that is not a number.
    /// </summary>
    private static string Row(int store, string name = "", string steps = "10", string cap = "100", string multiplier = "1.5", string extra = "") =>
        string.Create(CultureInfo.InvariantCulture, $"  - {{ store: {store}, name: {(name.Length > 0 ? name : $"Shop{store}")}, steps: {steps}, idleIncomeCap: {cap}, priceMultiplier: {multiplier}{extra} }}\n");

    private static string Table(params string[] rows) => "stores:\n" + string.Concat(rows);

    [Fact]
    public void The_shipped_table_names_the_eight_stores_their_save_files_have_always_used()
    {
        var report = new ContentReport();

        var table = StoreTableReader.ReadFile(Path.Combine(ContentLocator.Find()!, StoreTableReader.FileName), report);

        Assert.Empty(report.Problems);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"Store{i}"), table.Stores.Select(s => s.Name));
        // A multiplier below 1 would be accepted by the reader, which only asks for more than 0;
        // this stricter floor applies to the shipped table.
        Assert.All(table.Stores, s => Assert.True(s.Steps > 0 && s.IdleIncomeCap > 0 && s.PriceMultiplier >= 1f));

        // A first visit's gift starts a kitchen; it never comes near what the store's mats cost together (about 1,500 and more).
        Assert.All(table.Stores.Skip(1), s => Assert.InRange(s.WelcomeGift, 50, 200));
    }

    /// <summary>
    /// Each row holds the YAML, the start of the expected problem and the number of stores kept.
    /// Stores are numbered without gaps, so the table ends at the first bad row: with a bad store 1
    /// and a good store 2, none is kept.
    /// </summary>
    public static TheoryData<string, string, int> BrokenTables => new()
    {
        { Table(Row(1), Row(3)), "stores.yaml:3:5: store 3 is out of place: stores are numbered 1, 2, 3 … in order without a gap (expected 2)", 1 },
        { Table(Row(1, steps: "-1"), Row(2)), "stores.yaml:2:37: steps is a whole number, 0 or more, got '-1'", 0 },
        { Table(Row(1), Row(2, cap: "lots")), "stores.yaml:3:56: idleIncomeCap is a whole number, 0 or more, got 'lots'", 1 },
        { Table(Row(1, multiplier: "0")), "stores.yaml:2:78: priceMultiplier must be above 0, got 0", 0 },
        { Table(Row(1), Row(2, extra: ", welcomeGift: -5")), "stores.yaml:3:96: welcomeGift is a whole number of coins, 0 or more, got '-5'", 1 },
        { Table(Row(1, extra: ", colour: red")), "stores.yaml:2:83: unknown key 'colour' (expected store, name, steps, idleIncomeCap, priceMultiplier or welcomeGift)", 0 },
        { Table("  - { store: 1, name: Shop1, steps: 10, idleIncomeCap: 100 }\n"), "stores.yaml:2:5: a store needs 'priceMultiplier'", 0 },
        { Table(Row(1, name: "\"Shop 1\"")), "stores.yaml:2:23: a store's name is made of letters and digits (it names the save file), got 'Shop 1'", 0 },
        { Table(Row(1, name: "Same"), Row(2, name: "Same")), "stores.yaml:3:5: store name 'Same' is used twice (first at stores.yaml:2:5)", 1 },
        { Table([.. Enumerable.Range(1, 9).Select(i => Row(i))]), "stores.yaml:10:5: at most 8 stores: the player file keeps progress for stores 1 … 8; store 9 is left out", 8 },
        { "shops: []\n", "stores.yaml:1:1: unknown key 'shops' (expected stores)", 0 },
        { "stores: 3\n", "stores.yaml:1:9: stores must be a list of stores", 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Each_problem_is_reported_at_its_place_and_the_stores_before_it_are_kept(string yaml, string problem, int kept)
    {
        var report = new ContentReport();

        var table = StoreTableReader.Read(yaml, "stores.yaml", report);

        Assert.Contains(report.Problems, p => p.ToString()!.StartsWith(problem, StringComparison.Ordinal));
        Assert.Equal(kept, table.Count);
        // The kept stores must be 1 to kept, which shows that the table was cut at the end and not
        // thinned out in the middle.
        Assert.Equal(Enumerable.Range(1, kept), table.Stores.Select(s => s.Number));
    }

    [Fact]
    public void Lint_reports_a_broken_store_table_and_a_missing_one()
    {
        var content = CopyContent();
        string file = Path.Combine(content, StoreTableReader.FileName);
        File.WriteAllText(file, Table(Row(1), Row(3)));
        var components = new ComponentRegistry();
        // Lint is given the game's component types so that the rest of the copied content can be
        // checked against them.
        components.RegisterAll(typeof(GameManager).Assembly);

        var broken = ContentLinter.Lint(content, components, out _).Problems.Select(p => p.ToString()).ToList();
        File.Delete(file);
        // Without the file there is no line to point at, so the problem is placed at 1:1. Store 1
        // is then reported as well, because it is no longer in any table.
        var missing = ContentLinter.Lint(content, components, out _).Problems.Select(p => p.ToString()).ToList();

        Assert.Contains(broken, l => l.StartsWith(file + ":3:5: store 3 is out of place", StringComparison.Ordinal));
        Assert.Contains(missing, l => l.StartsWith(file + ":1:1: the store table is missing", StringComparison.Ordinal));
        Assert.Contains(missing, l => l.Contains("store 1 is not in the store table", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_opens_with_the_name_multiplier_steps_and_cap_its_table_gives()
    {
        var content = CopyContent();
        // Every value differs from Row's defaults, so each assertion below can be traced to this
        // row.
        File.WriteAllText(Path.Combine(content, StoreTableReader.FileName), Table(Row(1, name: "Corner", steps: "40", cap: "450", multiplier: "3")));
        var log = new MemoryLog();
        var clock = new ManualClock();

        // The session keeps its data under _root. The using declaration disposes it at the end of
        // the method, before xUnit calls Dispose to delete that folder.
        using var session = new StoreSession(Path.Combine(_root, "data"), content, 1, new FakeServices(clock, log).Set, log, clock);
        // The host must run once before the scene, the player and the static GameManager.instance
        // are read.
        session.Host.Run(1);

        Assert.Equal("Corner", session.Scene!.Name);
        Assert.Equal(3f, GameManager.instance!.priceMultiplier);
        Assert.Equal("Corner", GameManager.GetFileSaveName());
        Assert.Equal(450, session.Player!.Progress.IdleIncomeCap(1));
    }

    /// <summary>
    /// Copies the shipped content with its subfolders, so stores/store1.csv lands in
    /// content/stores/store1.csv under _root, and returns the new folder. File.Copy refuses to
    /// overwrite, so call this once per test.
    /// </summary>
    private string CopyContent()
    {
        string from = ContentLocator.Find()!;
        string to = Path.Combine(_root, "content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }
}
