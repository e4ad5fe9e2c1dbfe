using System.Globalization;
using Pottlewick.Desktop.Commands;
using Pottlewick.Desktop.Input;
using Pottlewick.Game.Items;

namespace Pottlewick.Desktop;

/// <summary>
/// A run steered by <see cref="ArrowFollower"/>: the newcomer's keyboard, and the two moments that say whether the
/// guidance carried him through the first loop — the first mat paid and the first customer served, in game seconds.
/// </summary>
internal sealed partial class GameWindow
{
    private ArrowFollower? _follower;
    private long _steps;
    private long _firstUnlockStep = -1;
    private long _firstServedStep = -1;

    private ArrowFollower? StartFollowing(PlayOptions options, PlayerHumanController player)
    {
        _follower = options.FollowArrow ? new ArrowFollower(player, () => LastCamera) : null;
        return _follower;
    }

    private void NoteMilestones()
    {
        if (_follower is null || _session is null)
        {
            return;
        }

        _steps++;
        if (_firstUnlockStep < 0 && _session.MatsPaid > 0)
        {
            _firstUnlockStep = _steps;
        }

        if (_firstServedStep < 0 && (_session.Customers?.numberOfCustomerServed ?? 0) > 0)
        {
            _firstServedStep = _steps;
        }
    }

    // "follow-arrow: first unlock at 12.3 s, first customer served at 95.0 s" (or "not yet" for either).
    private void WriteMilestones(TextWriter output)
    {
        if (_follower is null)
        {
            return;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"follow-arrow: first unlock at {Seconds(_firstUnlockStep)}, first customer served at {Seconds(_firstServedStep)}"));
    }

    private static string Seconds(long step) =>
        step < 0 ? "not yet" : string.Create(CultureInfo.InvariantCulture, $"{step * Pottlewick.Engine.Time.GameTime.FixedStep:0.0} s");
}
