/*
 * Drives the game's window through a --ui-script, whose entries each give a frame number and an
 * action, then judges the finished run from outside. The evidence is the exit code, the "script:"
 * lines on the error stream, the store line in the output and the pixels of the screenshots. Both
 * tests go through Run, and xUnit builds a new instance for each, so each has its own _root, which
 * Dispose removes.
 */
using System.Text.RegularExpressions;

namespace Pottlewick.Desktop.Tests;

/// <summary>The window's menus worked through as a player would: by mouse clicks on buttons, and by the keyboard alone.</summary>
public sealed partial class MenuWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-menus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, and a test may end before anything is
        // written.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [DisplayFact]
    public void Every_menu_opens_and_closes_by_mouse_and_draws_its_card_over_the_store()
    {
        string shots = Path.Combine(_root, "shots");
        // Each shot comes 20 frames after the click that opens its card. The last click reopens
        // the settings and nothing closes them, so a menu is still open for the check on the store
        // line at the end.
        var (code, err, output) = Run(
            3200,
            "3000:click:UpgradeButton; 3020:shot:" + Shot("upgrades") + "; 3030:click:UpgradeTabProducers; 3040:click:UpgradeClose;" +
            "3050:click:SettingsButton; 3070:shot:" + Shot("settings") + "; 3080:click:SettingMusic; 3090:click:SettingCredits; 3110:shot:" + Shot("credits") +
            "; 3120:click:CreditClose; 3130:click:SettingClose; 3150:click:SettingsButton");

        Assert.True(code == 0, $"exit {code}: {err}");
        foreach (var name in new[] { "UpgradeButton", "UpgradeTabProducers", "UpgradeClose", "SettingsButton", "SettingMusic", "SettingCredits", "CreditClose", "SettingClose" })
        {
            Assert.Contains("script: clicked " + name, err, StringComparison.Ordinal);
        }

        // The loop above proves only one click per name. SettingsButton is clicked twice, and a
        // second click that found no button would show here.
        Assert.DoesNotContain("script: no button", err, StringComparison.Ordinal);
        Assert.Matches(MenusOpen("SettingMenu"), output);
        foreach (var shot in new[] { "upgrades", "settings", "credits" })
        {
            Assert.True(CreamInMiddle(Path.Combine(shots, shot + ".png")) > 0.5, $"{shot}: the card's cream does not fill the middle of the frame");
        }

        string Shot(string name) => Path.Combine(shots, name + ".png");
    }

    [DisplayFact]
    public void The_keyboard_alone_moves_through_a_menu_presses_its_buttons_and_escape_unwinds_the_menus()
    {
        string ring = Path.Combine(_root, "focus.png");
        var (code, err, output) = Run(
            900,
            // Escape with nothing open pauses; Tab and Enter press Resume.
            "600:key:Escape; 610:key:Tab; 620:key:Enter;" +
            // Settings by the mouse, then the keys: back from the start reaches Credits, Enter opens them over settings.
            "630:click:SettingsButton; 640:key:ShiftTab; 650:shot:" + ring + "; 660:key:Enter; 700:key:Escape;" +
            // Credits went; the settings stay until a second Escape.
            "710:key:Tab; 720:key:Escape");

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("script: key Tab, focus on Resume", err, StringComparison.Ordinal);
        Assert.Contains("script: key ShiftTab, focus on SettingCredits", err, StringComparison.Ordinal);
        // This Tab comes after the first Escape. Landing on a settings button shows that Escape
        // closed the credits and left the settings open.
        Assert.Contains("script: key Tab, focus on SettingClose", err, StringComparison.Ordinal);
        // A menu left open would be listed in the store line, so its absence shows that the second
        // Escape closed the settings.
        Assert.DoesNotMatch(new Regex("menus open"), output);

        // The focused button wears the blue ring.
        var png = PngImage.Load(ring);
        int blue = 0;
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.Pixel(x, y);
                // Accepts red 6 to 44, green 71 to 119 and blue 206 to 254. Only every second
                // pixel each way is read, so 40 samples stand for about 160 pixels.
                blue += Math.Abs(r - 25) < 20 && Math.Abs(g - 95) < 25 && Math.Abs(b - 230) < 25 ? 1 : 0;
            }
        }

        Assert.True(blue > 40, $"only {blue} ring-blue samples in the frame");
    }

    /// <summary>
    /// Multiline lets ^ and $ match at each line. The $ right after the name rejects a line that
    /// lists a further menu behind it.
    /// </summary>
    private static Regex MenusOpen(string menus) => new(@"^store 1: .*, menus open: " + Regex.Escape(menus) + "$", RegexOptions.Multiline);

    private (int Code, string Err, string Output) Run(int frames, string script) =>
        WindowSmokeTests.RunExecutable("play", "--store", "1", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ui-script", script, "--data-dir", Path.Combine(_root, "data"));

    /// <summary>
    /// Returns the share of cream samples, 0 to 1, in the middle fifth of the width and height. At
    /// a height of 720, y runs from 288 up to 432 in steps of 6, which gives 24 rows.
    /// </summary>
    private static double CreamInMiddle(string file)
    {
        var png = PngImage.Load(file);
        int cream = 0, samples = 0;
        for (int y = png.Height * 2 / 5; y < png.Height * 3 / 5; y += 6)
        {
            for (int x = png.Width * 2 / 5; x < png.Width * 3 / 5; x += 6)
            {
                var (r, g, b) = png.Pixel(x, y);
                // The card's cream or the tan of its rows: light, warm paper (the store behind a menu is dimmed).
                cream += r >= 220 && g >= 200 && b >= 165 && r >= g && g >= b ? 1 : 0;
                samples++;
            }
        }

        // Without the cast, integer division would give 0 for anything short of a full match.
        return (double)cream / samples;
    }
}
