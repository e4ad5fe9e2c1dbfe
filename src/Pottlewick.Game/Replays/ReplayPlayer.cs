using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Replays;

/// <summary>
/// Plays a recording back as the session's input source, one recorded frame a step, and checks the state hash
/// wherever the recording kept one. Past the last frame the stick rests. The first checkpoint that differs is
/// the divergence: the replay is then no longer the recorded game.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly ReplayFile _file;
    private readonly StoreSession _session;
    private readonly StateHash _hash = new();
    private readonly VisibilityReporter? _view;
    private long _tick;
    private int _run;
    private int _inRun;
    private int _checkpoint;
    private int _command;

    public ReplayPlayer(ReplayFile file, StoreSession session)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(session);
        _file = file;
        _session = session;
        _view = session.Scene?.GetSystem<VisibilityReporter>();
    }

    /// <summary>Steps played so far.</summary>
    public long Tick => _tick;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => _run >= _file.Runs.Count;

    /// <summary>The first step at which the state differed from the recording's, or null while it matches.</summary>
    public long? DivergedAt { get; private set; }

    /// <summary>The last step at which the state was checked and matched (0: none checked yet).</summary>
    public long MatchedUpTo { get; private set; }

    /// <summary>
    /// Sets the time scale the next step ran at when recorded (0 while paused): called just before the step,
    /// as the window sets it, because the step reads it before any input is polled.
    /// </summary>
    public void PrepareStep(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (!Finished)
        {
            time.TimeScale = _file.Runs[_run].Frame.TimeScale;
        }
    }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_tick > 0 && _checkpoint < _file.Checkpoints.Count && _file.Checkpoints[_checkpoint].Tick == _tick)
        {
            var expected = _file.Checkpoints[_checkpoint++].Hash;
            if (DivergedAt is null)
            {
                if (_hash.Of(_session) == expected)
                {
                    MatchedUpTo = _tick;
                }
                else
                {
                    DivergedAt = _tick;
                }
            }
        }

        // The levels bought before this step read its input, as they were bought when it was recorded.
        while (_command < _file.Commands.Count && _file.Commands[_command].Tick <= _tick)
        {
            if (_session.Player is { } buyer)
            {
                Upgrades.UpgradeOffer.Replay(_file.Commands[_command].Command, buyer);
            }

            _command++;
        }

        if (Finished)
        {
            // The stick rests; the view keeps the shape it last had.
            new InputFrame(0, 0, 1, 0, InputFrameFlags.None).Apply(state);
        }
        else
        {
            var frame = _file.Runs[_run].Frame;
            frame.Apply(state);

            // The camera tests items against the recorded window's shape, not this one's (it tests at the camera stage, after this).
            if (_view is not null && float.IsFinite(frame.Aspect) && frame.Aspect > 0)
            {
                _view.AspectRatio = frame.Aspect;
            }

            if (++_inRun >= _file.Runs[_run].Length)
            {
                _run++;
                _inRun = 0;
            }
        }

        _tick++;
    }

    /// <summary>The final check, once the session has left (saved): the end hash against the recording's.</summary>
    public ReplayOutcome Finish()
    {
        ulong final = _hash.Of(_session);
        long? diverged = DivergedAt ?? (final == _file.FinalHash ? null : _tick);
        return new ReplayOutcome(final, _file.FinalHash, diverged, MatchedUpTo, _tick);
    }
}
