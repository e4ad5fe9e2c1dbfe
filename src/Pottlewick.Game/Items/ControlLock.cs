using System.Numerics;

namespace Pottlewick.Game.Items;

/// <summary>
/// Whether the joystick steers the shopkeeper. Camera highlights, ads, station work and a caught thief
/// take control away, open-ended or for a while; a timed lock never shortens another, and none ends an
/// open-ended one.
/// </summary>
public sealed class ControlLock
{
    private const string ReleaseName = "TurnOnControl";

    private readonly PlayerHumanController _player;
    private readonly Action _release;

    // Game time at which a timed lock ends; +∞ while control is off without an end.
    private double _ends = double.NegativeInfinity;

    internal ControlLock(PlayerHumanController player)
    {
        _player = player;
        _release = Release;
    }

    /// <summary>Joystick input is ignored.</summary>
    public bool IsTakenAway { get; private set; }

    /// <summary>A timed release of control is scheduled.</summary>
    public bool IsReleasePending => _player.IsScheduled(ReleaseName);

    /// <summary>Control is away until <see cref="Release"/>; any pending timed release is cancelled.</summary>
    public void TakeAway()
    {
        IsTakenAway = true;
        _player.direction = Vector3.Zero;
        _ends = double.PositiveInfinity;
        _player.Cancel(ReleaseName);
    }

    /// <summary>
    /// Control is away for <paramref name="seconds"/>. The earlier pending release is cancelled and control
    /// comes back at the later of the two ends (never while an open-ended lock holds).
    /// </summary>
    public void TakeAwayFor(float seconds)
    {
        IsTakenAway = true;
        _player.direction = Vector3.Zero;
        if (double.IsPositiveInfinity(_ends))
        {
            return;
        }

        double now = _player.Time.Time;
        double ends = now + Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
        if (IsReleasePending && _ends > ends)
        {
            return;
        }

        _ends = ends;
        _player.Cancel(ReleaseName);
        _player.Schedule(ReleaseName, _release, (float)(ends - now));
    }

    /// <summary>Control comes back at once; any pending release is cancelled.</summary>
    public void Release()
    {
        IsTakenAway = false;
        _ends = double.NegativeInfinity;
        _player.Cancel(ReleaseName);
    }
}
