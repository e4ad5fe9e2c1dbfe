using System.Globalization;
using System.Text.RegularExpressions;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// A fresh store 1 played as a newcomer who has read nothing would: only the arrow keys, held the way the guidance
/// arrow points on the screen, standing still where the arrow has shrunk under him. The guidance alone must carry
/// him to the first unlock within 30 s and the first customer served within 3 minutes. Three minutes of play are
/// drawn every eighth step (the follower still looks before every step), so the run fits a test's time.
/// </summary>
public partial class NewcomerWindowTests
{
    [DisplayFact]
    public void Following_only_the_arrow_a_newcomer_unlocks_a_mat_within_30_s_and_serves_a_customer_within_3_minutes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-newcomer-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] shots = [Path.Combine(dir, "10s.png"), Path.Combine(dir, "1min.png"), Path.Combine(dir, "3min.png")];
            var (code, err, output) = WindowSmokeTests.RunExecutable(
                TimeSpan.FromMinutes(6),
                "play", "--store", "1", "--follow-arrow", "--frames", "1350", "--steps-per-frame", "8", "--data-dir", Path.Combine(dir, "data"),
                "--ui-script", $"75:shot:{shots[0]}; 450:shot:{shots[1]}; 1350:shot:{shots[2]}");
            Assert.True(code == 0, $"exit {code}: {err}");

            var m = Milestones().Match(output);
            Assert.True(m.Success, $"no milestone line in: {output}");
            Assert.True(m.Groups["unlock"].Success, $"no mat paid in 3 minutes: {m.Value}");
            Assert.True(m.Groups["served"].Success, $"no customer served in 3 minutes: {m.Value}");
            double unlock = double.Parse(m.Groups["unlock"].Value, CultureInfo.InvariantCulture);
            double served = double.Parse(m.Groups["served"].Value, CultureInfo.InvariantCulture);
            Assert.True(unlock <= 30, $"first unlock after {unlock} s");
            Assert.True(served <= 180, $"first customer served after {served} s");
            Assert.All(shots, s => Assert.True(File.Exists(s), $"no screenshot {s}"));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [GeneratedRegex(@"follow-arrow: first unlock at (?:(?<unlock>[0-9.]+) s|not yet), first customer served at (?:(?<served>[0-9.]+) s|not yet)")]
    private static partial Regex Milestones();
}
