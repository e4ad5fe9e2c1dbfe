/*
 * Starts the built game as a child process and checks the picture it leaves behind. RunExecutable
 * is shared with the project's other window tests: it passes the arguments on, collects both
 * output streams and returns them with the exit code, leaving the caller to judge them. The smoke
 * test then samples the screenshot for variety of colour and for the wallet in the HUD.
 */
using System.Diagnostics;

namespace Pottlewick.Desktop.Tests;

public class WindowSmokeTests
{
    /// <summary>Runs the built executable (a separate process: raylib's window is process-wide state).</summary>
    internal static (int Code, string Err, string Out) RunExecutable(params string[] args) => RunExecutable(TimeSpan.FromMinutes(2), args);

    /// <summary>As <see cref="RunExecutable(string[])"/>, for a long run given <paramref name="timeout"/> to finish.</summary>
    internal static (int Code, string Err, string Out) RunExecutable(TimeSpan timeout, params string[] args)
    {
        // The dll is looked up beside the test assembly, so the build must place it there.
        var dll = Path.Combine(AppContext.BaseDirectory, "pottlewick.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If nobody emptied the pipes, a child that prints a lot
        // would block on a full one and run into the timeout.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree is killed so that no window outlives the failed test and holds on to
            // its files.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"pottlewick play did not finish within {timeout.TotalMinutes:0.#} minutes");
        }

        // The process can exit before its last output has been read; Result waits for both streams
        // to end.
        return (p.ExitCode, err.Result, output.Result);
    }

    [DisplayFact]
    public void Play_for_120_frames_writes_a_1280x720_screenshot_of_a_drawn_scene_with_hud_text()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-smoke-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var (code, err, _) = RunExecutable("play", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

            Assert.True(code == 0, $"exit {code}: {err}");
            var png = PngImage.Load(shot);
            Assert.Equal(1280, png.Width);
            Assert.Equal(720, png.Height);

            var colours = new HashSet<int>();
            for (int y = 0; y < png.Height; y += 4)
            {
                for (int x = 0; x < png.Width; x += 4)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    // The three channels are packed into one integer, so the set counts distinct
                    // colours.
                    colours.Add((r << 16) | (g << 8) | b);
                }
            }

            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");

            // The wallet sits in the top-left corner: a dark pill with light figures on it.
            int light = 0, dark = 0;
            // The patch is 100 × 45 = 4,500 pixels, read one by one because figures are thin.
            // Channel sums run from 0 to 765; those from 200 to 650 count as neither dark nor
            // light.
            for (int y = 15; y < 60; y++)
            {
                for (int x = 50; x < 150; x++)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    int sum = r + g + b;
                    light += sum > 650 ? 1 : 0;
                    dark += sum < 200 ? 1 : 0;
                }
            }

            Assert.True(light > 40 && dark > 200, $"no wallet text in the HUD corner (light {light}, dark {dark})");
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
