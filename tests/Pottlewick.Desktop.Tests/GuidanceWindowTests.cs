/*
 * Starts the real program on an empty data folder, takes a screenshot after 120 frames and looks
 * for the guidance by colour. It counts grid samples within colour ranges instead of comparing
 * images, so small drawing differences pass, but moving the banner or recolouring it or the marker
 * means changing the numbers here.
 */
namespace Pottlewick.Desktop.Tests;

public class GuidanceWindowTests
{
    [DisplayFact]
    public void A_fresh_store_shows_the_first_task_on_the_banner_and_a_marker_over_the_first_mat()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-guide-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "guide.png");
        try
        {
            var (code, err, _) = WindowSmokeTests.RunExecutable("play", "--store", "1", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {err}");
            var png = PngImage.Load(shot);

            // The banner: a dark pill under the level bar, left of the middle, with light text on it.
            int dark = 0, light = 0;
            // The grid has 190 columns and 13 rows, 2,470 samples, so the pill must darken about a
            // quarter of them.
            for (int x = 330; x < 900; x += 3)
            {
                for (int y = 95; y < 132; y += 3)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    dark += r < 60 && g < 50 && b < 45 ? 1 : 0;
                    light += r > 220 && g > 210 && b > 180 ? 1 : 0;
                }
            }

            Assert.True(dark > 600, $"no banner: {dark} dark samples");
            Assert.True(light > 20, $"no text on the banner: {light} light samples");

            // The amber marker over the tomato bed's mat, below the HUD's rows.
            int amber = 0;
            // The top 160 and bottom 60 rows are skipped so that amber parts of the HUD there are
            // not taken for the marker.
            for (int y = 160; y < png.Height - 60; y += 2)
            {
                for (int x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    amber += r > 240 && g is > 160 and < 195 && b < 30 ? 1 : 0;
                }
            }

            Assert.True(amber > 40, $"no marker: {amber} amber samples");
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
