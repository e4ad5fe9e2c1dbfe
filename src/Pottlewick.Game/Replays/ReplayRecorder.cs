using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Input;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Replays;

/// <summary>
/// Records a session as it is played: it stands between the input stage and the real source (the window's
/// devices, the bot, a test's script), lets that source poll, and keeps what the step will read. Every
/// <see cref="ReplayFile.CheckpointInterval"/> steps it keeps the state hash as the step begins (the state the
/// previous steps left), so a replay can tell where it first went its own way.
/// </summary>
public sealed class ReplayRecorder : IInputSource
{
    private readonly StoreSession _session;
    private readonly StateHash _hash = new();
    private readonly VisibilityReporter? _view;
    private long _tick;

    /// <param name="session">The session recorded, not yet stepped.</param>
    /// <param name="inner">Where the input really comes from (null: the stick at rest).</param>
    /// <param name="snapshot">The data files before the session opened.</param>
    /// <param name="contentFolder">The content the session plays.</param>
    /// <param name="store">The store number.</param>
    /// <param name="seed">The session's seed.</param>
    /// <param name="clockStart">The game clock at the first step.</param>
    public ReplayRecorder(StoreSession session, IInputSource? inner, DataSnapshot snapshot, string contentFolder, int store, ulong seed, DateTimeOffset clockStart)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        Inner = inner;
        File = new ReplayFile
        {
            Store = store,
            Seed = seed,
            ClockStart = clockStart,
            ContentVersion = ContentVersion.Of(contentFolder),
            Snapshot = snapshot,
        };

        // The store's camera tells items whether they are in view, against the window's shape at the time.
        _view = session.Scene?.GetSystem<VisibilityReporter>();

        // A level bought while the source polls (the bot) belongs to this step; one bought after a step (a
        // tap on the menu) to the next, which is where a replay does it again.
        if (session.Player is { } player)
        {
            player.Commands.Done += c => File.Commands.Add(new ReplayCommand(_tick, c));
        }
    }

    public IInputSource? Inner { get; set; }

    /// <summary>What has been recorded so far.</summary>
    public ReplayFile File { get; }

    public long Ticks => _tick;

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_tick > 0 && _tick % File.CheckpointInterval == 0)
        {
            File.Checkpoints.Add(new ReplayCheckpoint(_tick, _hash.Of(_session)));
        }

        Inner?.Poll(state);
        File.Append(InputFrame.Capture(state, _session.Host.Time.TimeScale, _view?.AspectRatio ?? 0));
        _tick++;
    }

    /// <summary>Ends the recording once the session has left (saved): keeps the final state hash.</summary>
    public ReplayFile Finish()
    {
        File.FinalHash = _hash.Of(_session);
        return File;
    }
}
