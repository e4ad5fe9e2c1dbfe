using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Stores;
using Pottlewick.Services;

namespace Pottlewick.Game.Replays;

/// <summary>Plays a recorded session back headless, on the fixed step, as fast as the machine goes.</summary>
public static class HeadlessReplay
{
    /// <summary>One fixed step of the game clock; recording and replay advance it alike.</summary>
    public static readonly TimeSpan ClockStep = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>
    /// Refuses a replay recorded on other content than <paramref name="contentFolder"/>, naming the file.
    /// </summary>
    public static void CheckContent(ReplayFile file, string name, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(file);
        string here = ContentVersion.Of(contentFolder);
        if (!string.Equals(here, file.ContentVersion, StringComparison.Ordinal))
        {
            throw new ReplayFileException($"the replay file {name} was recorded on other content (version {file.ContentVersion}; this game's content is {here}), so it would not replay the same game; it is refused");
        }
    }

    /// <summary>
    /// Replays <paramref name="file"/> in <paramref name="dataDirectory"/> (an empty directory: the recorded data
    /// files are written into it first) and returns how it ended, after leaving the store as the recording did.
    /// </summary>
    /// <param name="services">Makes the outside services for the replay's clock.</param>
    /// <param name="progress">Told (steps played, steps in all) now and then.</param>
    public static ReplayOutcome Play(ReplayFile file, string name, string dataDirectory, string contentFolder, Func<IClock, ServiceSet> services, ILog log, Action<long, long>? progress = null, Func<bool>? stop = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(services);
        CheckContent(file, name, contentFolder);
        file.Snapshot.RestoreInto(dataDirectory);
        var clock = new ManualClock(file.ClockStart);
        using var set = services(clock);
        // Opened as the window opens a store asked for by number: through the loading scene, straight to the store.
        using var session = new StoreSession(new StoreSetup(dataDirectory, set, log) { ContentFolder = contentFolder, Clock = clock, Seed = file.Seed, FromLoadingScene = true });
        if (!new StoreStart(session).Begin(file.Store) || session.Scene is null || session.Player is null)
        {
            throw new ReplayFileException(string.Create(CultureInfo.InvariantCulture, $"the replay file {name} is of store {file.Store}, which this game cannot open"));
        }

        var player = new ReplayPlayer(file, session);
        session.InputSystem.Source = player;
        long total = file.Ticks;
        for (long t = 0; t < total; t++)
        {
            player.PrepareStep(session.Host.Time);
            session.Step();
            clock.Advance(ClockStep);
            if (player.DivergedAt is not null)
            {
                break;
            }

            if ((t & 1023) == 0)
            {
                progress?.Invoke(t, total);
                if (stop?.Invoke() == true)
                {
                    break;
                }
            }
        }

        session.SaveAndPause();
        return player.Finish();
    }
}
