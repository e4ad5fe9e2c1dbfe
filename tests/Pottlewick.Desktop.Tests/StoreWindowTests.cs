/*
 * Plays store 1 in the built executable, in a real window, and judges it from outside by its exit
 * code, printed summary and screenshot. The first run lets the bot play 600 frames and pay for
 * mats; the second opens the same data folder and must report the same number paid. Both go
 * through WindowSmokeTests.RunExecutable, and the generated patterns below read the output, so
 * they must change together with the text the executable prints.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pottlewick.Desktop.Tests;

public partial class StoreWindowTests
{
    [DisplayFact]
    public void Ten_seconds_of_store_1_under_autoplay_draw_the_store_report_the_frame_time_and_the_progress_survives_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-store-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "store1.png");
        var data = Path.Combine(dir, "data");
        try
        {
            var (code, err, output) = WindowSmokeTests.RunExecutable("play", "--store", "1", "--autoplay", "--frames", "600", "--screenshot", shot, "--data-dir", data);

            Assert.True(code == 0, $"exit {code}: {err}");
            var summary = Summary().Match(output);
            Assert.True(summary.Success, $"no store summary in: {output}");
            int paid = int.Parse(summary.Groups["paid"].Value, CultureInfo.InvariantCulture);
            Assert.True(paid >= 1, $"the bot paid no unlock mat in ten seconds: {summary.Value}");

            // A counted run reports its frame time; whether that fits the 60 fps budget is measured in
            // bench/Pottlewick.Bench.Render, not asserted here, so a slow test machine cannot fail the build.
            var frame = FrameTime().Match(output);
            Assert.True(frame.Success, $"no frame time in: {output}");
            // The pattern accepts only a dot as decimal sign, so parsing must not follow the
            // machine's culture, where a comma may be expected.
            double mean = double.Parse(frame.Groups["mean"].Value, CultureInfo.InvariantCulture);
            Assert.True(mean > 0, frame.Value);

            var png = PngImage.Load(shot);
            Assert.Equal(1280, png.Width);
            Assert.Equal(720, png.Height);
            var colours = new HashSet<int>();
            int floor = 0, samples = 0;
            // Every fourth pixel each way gives 320 × 180 = 57,600 samples, so the floor must
            // cover more than 11,520 of them.
            for (int y = 0; y < png.Height; y += 4)
            {
                for (int x = 0; x < png.Width; x += 4)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    colours.Add((r << 16) | (g << 8) | b);
                    samples++;

                    // The store floor (#e9dcc5) and its darker tiles, lit from above.
                    floor += Near(r, g, b, 233, 220, 197) || Near(r, g, b, 219, 207, 185) ? 1 : 0;
                }
            }

            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
            Assert.True(floor > samples / 5, $"the store floor covers only {floor} of {samples} samples");

            // Leaving saved the store: a second window opens where the first left off.
            var (again, againErr, againOut) = WindowSmokeTests.RunExecutable("play", "--store", "1", "--frames", "30", "--data-dir", data);
            Assert.True(again == 0, $"exit {again}: {againErr}");
            var resumed = Summary().Match(againOut);
            Assert.True(resumed.Success, $"no store summary in: {againOut}");
            Assert.Equal(paid, int.Parse(resumed.Groups["paid"].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Each channel may differ by up to 12, so a red of 233 accepts 221 to 245. The two floor tones
    /// differ by 14 in red, which is why both are tested.
    /// </summary>
    private static bool Near(int r, int g, int b, int R, int G, int B) => Math.Abs(r - R) <= 12 && Math.Abs(g - G) <= 12 && Math.Abs(b - B) <= 12;

    /// <summary>
    /// Multiline lets ^ match at any line start, so other output may come first. "store 1: frames
    /// 600, mats paid 3/12," gives paid = 3.
    /// </summary>
    [GeneratedRegex(@"^store 1: frames \d+, mats paid (?<paid>\d+)/(?<total>\d+),", RegexOptions.Multiline)]
    private static partial Regex Summary();

    [GeneratedRegex(@"^frame time: mean (?<mean>[0-9.]+) ms", RegexOptions.Multiline)]
    private static partial Regex FrameTime();
}
