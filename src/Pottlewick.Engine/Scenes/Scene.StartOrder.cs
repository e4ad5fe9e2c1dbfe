using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pottlewick.Engine.Scenes;

// The order components start in, when many start in one frame (a crowd switched on at once).
public sealed partial class Scene
{
    private long[] _startKeys = new long[64];
    private long[] _startScratchKeys = new long[64];
    private SceneComponent[] _startScratch = new SceneComponent[64];
    private readonly int[] _rankStart = new int[66];

    // Start-order keys: the rank in the top bits, the registration number (unique per scene) below it.
    private const int RegistrationBits = 44;
    private const long RegistrationMask = (1L << RegistrationBits) - 1;
    private const int StartRankLimit = (1 << 18) - 1;

    /// <summary>
    /// Higher start ranks first, then in registration order. A crowd of hundreds of people switched on at once
    /// makes thousands of components start in one frame, in an order that is nearly right already: ranks are
    /// few (how deep the start-after declarations go) and components mostly come in the order they were made.
    /// Each component is read once, into one number (the rank inverted above the registration number, which
    /// is unique); the numbers are counted out by rank, keeping their order, and only a rank that came out of
    /// registration order is sorted further. Reading the components once matters: scattered over the heap,
    /// each read is a cache miss.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortStartBatch()
    {
        var batch = CollectionsMarshal.AsSpan(_startBatch);
        if (_startKeys.Length < batch.Length)
        {
            int size = Math.Max(batch.Length, _startKeys.Length * 2);
            _startKeys = new long[size];
            _startScratchKeys = new long[size];
            _startScratch = new SceneComponent[size];
        }

        var keys = _startKeys.AsSpan(0, batch.Length);
        int top = 0;
        bool ordered = true;
        for (int i = 0; i < batch.Length; i++)
        {
            var c = batch[i];
            int rank = Math.Clamp(c.StartRank, 0, StartRankLimit);
            top = Math.Max(top, rank);
            keys[i] = ((long)(StartRankLimit - rank) << RegistrationBits) | (c.RegistrationOrder & RegistrationMask);
            ordered &= i == 0 || keys[i - 1] < keys[i];
        }

        if (ordered)
        {
            return;
        }

        if (top >= _rankStart.Length - 1)
        {
            keys.Sort(batch);
            return;
        }

        // Where each rank's run begins, highest rank first; then every component into its run, in order.
        var starts = _rankStart.AsSpan(0, top + 2);
        starts.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            starts[top - RankOf(keys[i]) + 1]++;
        }

        for (int r = 1; r < starts.Length; r++)
        {
            starts[r] += starts[r - 1];
        }

        var sortedKeys = _startScratchKeys.AsSpan(0, batch.Length);
        var sorted = _startScratch.AsSpan(0, batch.Length);
        for (int i = 0; i < keys.Length; i++)
        {
            int at = starts[top - RankOf(keys[i])]++;
            sortedKeys[at] = keys[i];
            sorted[at] = batch[i];
        }

        // A rank whose components were switched on out of the order they were made is merged into order,
        // with the first buffers as room to work in.
        int from = 0;
        for (int i = 1; i <= batch.Length; i++)
        {
            if (i == batch.Length || RankOf(sortedKeys[i]) != RankOf(sortedKeys[from]))
            {
                var run = sortedKeys[from..i];
                for (int k = 1; k < run.Length; k++)
                {
                    if (run[k] < run[k - 1])
                    {
                        MergeSort(run, sorted[from..i], keys[from..i], batch[from..i]);
                        break;
                    }
                }

                from = i;
            }
        }

        sorted.CopyTo(batch);
        sorted.Clear();
    }

    /// <summary>Sorts <paramref name="keys"/> and their <paramref name="items"/> alike (bottom-up merges), using the two spare spans as room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MergeSort(Span<long> keys, Span<SceneComponent> items, Span<long> spareKeys, Span<SceneComponent> spareItems)
    {
        int n = keys.Length;
        var fromKeys = keys;
        var fromItems = items;
        var toKeys = spareKeys;
        var toItems = spareItems;
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n);
                int hi = Math.Min(lo + (2 * width), n);
                int a = lo;
                int b = mid;
                for (int o = lo; o < hi; o++)
                {
                    if (b >= hi || (a < mid && fromKeys[a] < fromKeys[b]))
                    {
                        toKeys[o] = fromKeys[a];
                        toItems[o] = fromItems[a++];
                    }
                    else
                    {
                        toKeys[o] = fromKeys[b];
                        toItems[o] = fromItems[b++];
                    }
                }
            }

            var k = fromKeys;
            fromKeys = toKeys;
            toKeys = k;
            var t = fromItems;
            fromItems = toItems;
            toItems = t;
        }

        if (fromKeys != keys)
        {
            fromKeys.CopyTo(keys);
            fromItems.CopyTo(items);
        }
    }

    private static int RankOf(long startKey) => StartRankLimit - (int)(startKey >> RegistrationBits);
}
