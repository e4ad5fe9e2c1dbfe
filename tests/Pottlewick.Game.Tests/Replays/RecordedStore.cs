/*
 * Records a bot-played session of store 1 and plays recordings back, as the shared fixture of the
 * replay tests. The constructor makes one long recording; Record makes further ones, and Replay
 * runs a file in a directory of its own. Directories come from Dir, which notes them for Dispose
 * to delete.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Replays;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Replays;

/// <summary>Ten minutes of store 1 played by the bot, recorded once and shared by the tests below.</summary>
public sealed class RecordedStore : IDisposable
{
    /// <summary>
    /// 60 steps a second for 600 seconds: 36,000 steps.
    /// </summary>
    public const long Ticks = 10 * 60 * 60;

    public RecordedStore()
    {
        Content = ContentLocator.Find()!;
        // Dirs is set by its initializer before this body runs, so Dir can already add to it.
        File = Record(Dir(), Content, Ticks, seed: 7);
    }

    public string Content { get; }

    public ReplayFile File { get; }

    public List<string> Dirs { get; } = [];

    /// <summary>
    /// Returns a new path without creating the directory.
    /// </summary>
    public string Dir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-replay-tests", Guid.NewGuid().ToString("N"));
        Dirs.Add(dir);
        return dir;
    }

    /// <summary>Plays store 1 headless from <paramref name="dir"/> with the bot steering, recording every step.</summary>
    public static ReplayFile Record(string dir, string content, long ticks, ulong seed, float? aspect = null)
    {
        var log = new MemoryLog();
        // Taken before the session opens the directory, so it holds the saves the game starts
        // from.
        var snapshot = DataSnapshot.Capture(dir);
        var clock = new ManualClock();
        using var session = new StoreSession(dir, content, 1, new FakeServices(clock, log).Set, log, clock, seed);
        if (aspect is float shape)
        {
            // As a window of that shape would set it.
            session.Scene!.GetSystem<Engine.Camera.VisibilityReporter>()!.AspectRatio = shape;
        }

        var recorder = new ReplayRecorder(session, new StoreAutoplay(session.Scene!, session.Player!), snapshot, content, 1, seed, clock.UtcNow);
        session.InputSystem.Source = recorder;
        for (long t = 0; t < ticks; t++)
        {
            session.Step();
            // The same step a headless replay uses, so both see the same time.
            clock.Advance(HeadlessReplay.ClockStep);
        }

        session.SaveAndPause();
        return recorder.Finish();
    }

    public ReplayOutcome Replay(ReplayFile file) =>
        HeadlessReplay.Play(file, "test.pwreplay", Dir(), Content, clock => new FakeServices(clock, new MemoryLog()).Set, new MemoryLog());

    public void Dispose()
    {
        foreach (var dir in Dirs)
        {
            try
            {
                // A directory that was never created throws DirectoryNotFoundException, which is
                // an IOException and is passed over.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
