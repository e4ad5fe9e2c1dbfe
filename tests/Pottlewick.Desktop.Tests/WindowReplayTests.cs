namespace Pottlewick.Desktop.Tests;

/// <summary>A session recorded in the window replays to the same state, headless and in the window.</summary>
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-window-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string HashIn(string text)
    {
        int at = text.IndexOf("state hash ", StringComparison.Ordinal);
        Assert.True(at >= 0, text);
        return text.Substring(at + "state hash ".Length, 16);
    }

    [DisplayFact]
    public void A_window_session_recorded_with_the_bot_replays_to_its_hash_headless_and_in_the_window()
    {
        string file = Path.Combine(_dir, "window.pwreplay");
        var recorded = WindowSmokeTests.RunExecutable("play", "--autoplay", "--frames", "900", "--record", file, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(recorded.Code == 0, recorded.Err);
        string hash = HashIn(recorded.Out);

        var headless = WindowSmokeTests.RunExecutable("simulate", "--replay", file);
        // Counted frames step once a frame as fast as the window draws; the replay ends the session at its last frame.
        string shot = Path.Combine(_dir, "last.png");
        var window = WindowSmokeTests.RunExecutable("play", "--replay", file, "--frames", "5000", "--screenshot", shot);

        Assert.True(headless.Code == 0, headless.Err + headless.Out);
        Assert.True(window.Code == 0, window.Err + window.Out);
        Assert.Equal(hash, HashIn(headless.Out));
        Assert.Equal(hash, HashIn(window.Out));
        Assert.Contains("900 frames", window.Out, StringComparison.Ordinal);

        // The replay ended the session at its last frame, which is the one the screenshot shows.
        Assert.Equal(1280, PngImage.Load(shot).Width);
    }
}
