using System.Numerics;

namespace Pottlewick.Engine.Scenes;

// Which objects with a look the visibility reporter must visit: one bit per entry of the looked list, set while the
// object is active and something on it listens for coming into view. A store's looked list is mostly pooled items
// switched off; walking the bits costs what is live, in the list's own order.
public sealed partial class Scene
{
    private ulong[] _watch = new ulong[4];

    // Set when an object moved between scenes left a stale entry behind: the bits no longer say which entry is the
    // live one, so every entry is visited (as the plain walk does) until the lists are compacted.
    private bool _watchAll;

    /// <summary>Whether every entry of <see cref="LookedObjects"/> must be visited rather than only the watched ones.</summary>
    internal bool WatchAll => _watchAll;

    /// <summary>
    /// The index of the first watched entry of <see cref="LookedObjects"/> at or after <paramref name="from"/>, or −1.
    /// Read afresh on each call, so a change made by a report in between (an object switched on or off) is seen.
    /// </summary>
    internal int NextWatched(int from)
    {
        int count = _looked.Count;
        if (from < 0)
        {
            from = 0;
        }

        for (int w = from >> 6; w << 6 < count; w++)
        {
            ulong bits = _watch[w];
            if (w == from >> 6)
            {
                bits &= ulong.MaxValue << (from & 63);
            }

            if (bits != 0)
            {
                int i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                return i < count ? i : -1;
            }
        }

        return -1;
    }

    internal void NoteWatch(SceneObject o)
    {
        int i = o.LookIndex;
        if (o.LookListedIn != this || (uint)i >= (uint)_looked.Count || !ReferenceEquals(_looked[i], o))
        {
            return;
        }

        int w = i >> 6;
        if (w >= _watch.Length)
        {
            Array.Resize(ref _watch, Math.Max(_watch.Length * 2, w + 1));
        }

        ulong bit = 1UL << (i & 63);
        if (o.VisibilityListeners > 0 && o.ActiveInHierarchy)
        {
            _watch[w] |= bit;
        }
        else
        {
            _watch[w] &= ~bit;
        }
    }

    private void LoseWatchOrder()
    {
        _watchAll = true;
        _needsCompaction = true;
    }

    // After compaction: the entries have new places.
    private void RebuildWatch()
    {
        Array.Clear(_watch);
        bool twice = false;
        for (int i = 0; i < _looked.Count; i++)
        {
            var o = _looked[i];

            // Listed twice (moved away and back before a compaction): only one entry could follow its state.
            twice |= o.LookIndex < i && ReferenceEquals(_looked[o.LookIndex], o);
            o.LookIndex = i;
            NoteWatch(o);
        }

        _watchAll = twice;
    }
}
