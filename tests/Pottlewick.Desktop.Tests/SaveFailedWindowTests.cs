using System.Diagnostics;

namespace Pottlewick.Desktop.Tests;

/// <summary>The window on a data directory that cannot take a save: "Save Failed" is on screen with its real cause.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveFailedWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-savefailed-" + Guid.NewGuid().ToString("N"));
    private bool _mounted;

    public SaveFailedWindowTests() => Directory.CreateDirectory(_root);

    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        if (_mounted)
        {
            Run("umount", DataDir);
        }

        if (Directory.Exists(DataDir))
        {
            File.SetUnixFileMode(DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static int Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    /// <summary>
    /// A data directory no save fits in, and the words the cause must be given in: a small full disk where
    /// this user may mount one, else a read-only directory (which stops any user but root), else a folder
    /// where the player's save file belongs.
    /// </summary>
    private string Obstruct()
    {
        Directory.CreateDirectory(DataDir);
        if (Environment.UserName == "root" && Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", DataDir) == 0)
        {
            _mounted = true;
            try
            {
                using var filler = new FileStream(Path.Combine(DataDir, "filler"), FileMode.Create);
                filler.Write(new byte[1024 * 1024]);
            }
            catch (IOException)
            {
                // Full: that is the point.
            }

            return "the disk is full";
        }

        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(DataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return "there is no permission to write";
        }

        Directory.CreateDirectory(Path.Combine(DataDir, "saves", "Player.json"));
        return "a folder is in the way";
    }

    [DisplayFact]
    public void A_failed_save_puts_save_failed_on_screen_with_the_real_cause_and_play_goes_on()
    {
        string cause = Obstruct();
        var shot = Path.Combine(_root, "save-failed.png");

        var (code, err, output) = WindowSmokeTests.RunExecutable("play", "--store", "1", "--autoplay", "--frames", "900", "--screenshot", shot, "--data-dir", DataDir);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("showing \"Save Failed\": Disk could be full. Please free up some space to save progress. ", output, StringComparison.Ordinal);
        Assert.Contains(cause, output, StringComparison.Ordinal);
        Assert.Matches(@"mats paid [1-9]", output);

        // The card is drawn over the store: the middle of the frame is its cream.
        var png = PngImage.Load(shot);
        int cream = 0, samples = 0;
        for (int y = png.Height / 3; y < png.Height * 2 / 3; y += 6)
        {
            for (int x = png.Width * 2 / 5; x < png.Width * 3 / 5; x += 6)
            {
                var (r, g, b) = png.Pixel(x, y);
                cream += Math.Abs(r - 252) < 12 && Math.Abs(g - 242) < 12 && Math.Abs(b - 219) < 16 ? 1 : 0;
                samples++;
            }
        }

        Assert.True(cream > samples / 3, $"only {cream} of {samples} samples in the middle are the card's cream");
        string keep = Environment.GetEnvironmentVariable("POTTLEWICK_KEEP_SCREENSHOT") ?? "";
        if (keep.Length > 0)
        {
            File.Copy(shot, keep, overwrite: true);
        }
    }
}
