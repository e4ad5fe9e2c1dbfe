using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Stores;

/// <summary>
/// The bot's way on to the next store: once every mat of the store is paid and every level bought, it walks
/// onto the van's mat and stands there until the van takes it — as a player would — but only when the van can
/// go (the next store is in this build); a van that would refuse is left alone, so a last store ends with the
/// shopkeeper at work, not pacing on the mat.
/// </summary>
public sealed partial class StoreAutoplay
{
    private readonly List<MatNextStore> _vans = [];

    // Whether the van can go on is asked once: the stores in the build do not change while a store is played
    // (and a refusal is a message made afresh each time it is asked for).
    private bool? _vanCanGo;

    /// <summary>The bot takes the van on when the store is complete (on by default).</summary>
    public bool DrivesVan { get; init; } = true;

    // Decided before any other goal: a finished store has nothing left worth doing.
    private bool DriveVan()
    {
        // Whether the van can go is settled on the first decision, long before the store is done.
        if (!DrivesVan || !VanCanGo() || !StoreDone() || ReadyVan() is not { } van)
        {
            return false;
        }

        Set(Goal.Van, van, van.Object.Position);
        return true;
    }

    private bool StoreDone()
    {
        if (!AllMatsPaid() || _scene.FindComponent<FixtureRegistry>(includeInactive: true) is not { } registry)
        {
            return false;
        }

        var (total, progress) = registry.Completion();
        return progress >= total;
    }

    private MatNextStore? ReadyVan()
    {
        _vans.Clear();
        _scene.FindComponents(_vans, includeInactive: true);
        for (int i = 0; i < _vans.Count; i++)
        {
            var v = _vans[i];
            if (v.isUnlocked && !v.IsDeparting && v.Object.ActiveInHierarchy && VanCanGo())
            {
                return v;
            }
        }

        return null;
    }

    private bool VanCanGo() =>
        _vanCanGo ??= StoreTravelDesk.WhyNotNextStore(GameManager.instance?.sceneIndex ?? _scene.BuildIndex) is null;

    // Boarded, refused after all, or standing on it far longer than the fill takes.
    private bool VanDone(bool arrived) =>
        _subject is not MatNextStore van || van.IsDeparting || van.LastRefusal is not null || (arrived && _still > van.timer + 2f);
}
