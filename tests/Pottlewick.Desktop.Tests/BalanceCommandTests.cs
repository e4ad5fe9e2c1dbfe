/*
 * Runs the balance command in-process through CommandLine.Run, with string writers standing in for
 * the console, and judges it by exit code, printed text and the files it leaves. One test does a
 * small complete run; the other feeds it bad options. xUnit creates a new instance for each case,
 * so each gets its own output directory, removed in Dispose.
 */
using Pottlewick.Desktop.Commands;

namespace Pottlewick.Desktop.Tests;

/// <summary>`pottlewick balance` on store 1 with two seeds, end to end.</summary>
public sealed class BalanceCommandTests : IDisposable
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "pottlewick-balance-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a directory that was never created throws DirectoryNotFoundException, an
        // IOException, so a run that stops before writing anything still cleans up quietly.
        try
        {
            Directory.Delete(_out, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Two_seeds_of_store_one_write_the_charts_the_csv_and_the_report()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = CommandLine.Run(["balance", "--store", "1", "--seeds", "2", "--jobs", "2", "--out", _out], output, error);

        // Both streams go into the failure message, so a wrong exit code shows what the command
        // printed.
        Assert.True(code == ExitCodes.Ok, error.ToString() + output);
        foreach (var chart in new[] { "store1-cash", "stores" })
        {
            var png = PngImage.Load(Path.Combine(_out, chart + ".png"));
            Assert.True(png.Width >= 800 && png.Height >= 400, $"{chart}.png is {png.Width}x{png.Height}");
            var svg = System.Xml.Linq.XDocument.Load(Path.Combine(_out, chart + ".svg"));
            Assert.Equal("svg", svg.Root!.Name.LocalName);
        }

        var lines = File.ReadAllLines(Path.Combine(_out, "mats.csv"));
        // Fixes the column order the indexes below rely on: 1 is seed, 2 mat, 3 price, 4 second, 5
        // liveSecond.
        Assert.Equal("store,seed,mat,price,second,liveSecond", lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        foreach (var seed in new[] { "1", "2" })
        {
            var mine = rows.Where(r => r[1] == seed).ToList();
            // The minimum also keeps the checks below from passing on an empty list.
            Assert.True(mine.Count > 20, $"seed {seed}: {mine.Count} mats paid");
            // Equal counts mean no mat appears twice within one seed.
            Assert.Equal(mine.Count, mine.Select(r => r[2]).Distinct().Count());
            Assert.All(mine, r => Assert.True(int.Parse(r[3], System.Globalization.CultureInfo.InvariantCulture) > 0 && double.Parse(r[4], System.Globalization.CultureInfo.InvariantCulture) >= double.Parse(r[5], System.Globalization.CultureInfo.InvariantCulture), string.Join(",", r)));
        }

        var report = File.ReadAllText(Path.Combine(_out, "report.md"));
        Assert.Contains("| 1 | 2 |", report, StringComparison.Ordinal);
        Assert.Contains("![store1-cash.png](store1-cash.png)", report, StringComparison.Ordinal);
        Assert.Contains("report.md", output.ToString(), StringComparison.Ordinal);

        // Not a terminal here: a plain line per finished run instead of a bar.
        Assert.Equal(2, error.ToString().Split('\n').Count(l => l.StartsWith("balance: [", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Covers a store number, a non-numeric store and zero counts; the error text must name the
    /// offending option.
    /// </summary>
    [Theory]
    [InlineData("--store", "9")]
    [InlineData("--store", "some")]
    [InlineData("--seeds", "0")]
    [InlineData("--jobs", "0")]
    public void A_bad_option_is_a_bad_command_line(string option, string value)
    {
        var error = new StringWriter();

        int code = CommandLine.Run(["balance", option, value, "--out", _out], new StringWriter(), error);

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains(option, error.ToString(), StringComparison.Ordinal);
    }
}
