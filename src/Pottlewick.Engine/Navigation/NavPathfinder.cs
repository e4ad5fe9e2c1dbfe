using System.Numerics;

namespace Pottlewick.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>: 8 neighbours, no cutting past a blocked corner, octile distance as the
/// estimate, a binary heap with position tracking for the open set. Per-cell search state is tagged with a
/// search number instead of being cleared, so a search touches only the cells it visits and allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly NavGrid _grid;
    private readonly Node[] _nodes;
    private readonly int[] _heap;
    private readonly List<int> _cells = new(256);
    private int _heapCount;
    private int _search;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        _nodes = new Node[n];
        _heap = new int[n];
    }

    /// <summary>Cells expanded by the last search (for diagnostics and the benchmark).</summary>
    public int LastExpanded { get; private set; }

    public NavPathStatus Find(Vector3 from, Vector3 to, List<Vector3> corners, out Vector3 reached)
    {
        var grid = _grid;
        int sx = grid.CellX(from.X);
        int sz = grid.CellZ(from.Z);
        int gx = grid.CellX(to.X);
        int gz = grid.CellZ(to.Z);
        float y = to.Y;

        // Standing inside a blocked cell (an obstacle appeared on top of us): walk out to the nearest free cell first.
        var anchor = from;
        if (!grid.IsFree(sx, sz))
        {
            if (!grid.TryNearestFreeCell(sx, sz, out sx, out sz))
            {
                reached = from;
                return NavPathStatus.Partial;
            }

            anchor = grid.CellCentre(sx, sz, y);
            corners.Add(anchor);
        }

        bool goalFree = grid.IsFree(gx, gz);
        if (!goalFree && !grid.TryNearestFreeCell(gx, gz, out gx, out gz))
        {
            reached = anchor;
            return NavPathStatus.Partial;
        }

        int start = grid.CoverIndex(sx, sz);
        int goal = grid.CoverIndex(gx, gz);
        int end = Search(start, goal, gx, gz);
        bool complete = goalFree && end == goal;

        // Cells from start to end; the last one stands for the exact target when it was reached.
        _cells.Clear();
        for (int c = end; c != start; c = _nodes[c].Parent)
        {
            _cells.Add(c);
        }

        _cells.Reverse();
        int cols = grid.Columns;
        Vector3 last = complete ? new Vector3(to.X, y, to.Z) : grid.CellCentre(end % cols, end / cols, y);
        reached = last;
        if (_cells.Count == 0)
        {
            if (complete || end != start || Vector3.DistanceSquared(anchor, last) > 1e-8f)
            {
                corners.Add(last);
            }

            return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        }

        // String-pulling: keep a corner only where the straight line from the previous corner is blocked.
        // From an off-centre start, even the first neighbour may not be in plain sight: go via our cell's centre.
        int n = _cells.Count;
        if (!grid.HasLineOfSight(anchor, n == 1 ? last : Centre(_cells[0], y)))
        {
            anchor = Centre(start, y);
            corners.Add(anchor);
        }

        for (int k = 0; k < n - 1; k++)
        {
            var next = k + 1 == n - 1 ? last : Centre(_cells[k + 1], y);
            if (!grid.HasLineOfSight(anchor, next))
            {
                anchor = Centre(_cells[k], y);
                corners.Add(anchor);
            }
        }

        corners.Add(last);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private Vector3 Centre(int index, float y) => _grid.CellCentre(index % _grid.Columns, index / _grid.Columns, y);

    /// <summary>Runs A* from <paramref name="start"/>; returns the goal, or the closest cell reached when the goal cannot be.</summary>
    private int Search(int start, int goal, int gx, int gz)
    {
        var nodes = _nodes;
        if (++_search == int.MaxValue)
        {
            Array.Clear(nodes);
            _search = 1;
        }

        int search = _search;
        var grid = _grid;
        int cols = grid.Columns;
        int rows = grid.Rows;
        _heapCount = 0;
        ref var s = ref nodes[start];
        s.G = 0;
        s.F = Estimate(start % cols, start / cols, gx, gz);
        s.Parent = start;
        s.Seen = search;
        Push(start);

        int best = start;
        float bestH = s.F;
        float bestG = 0;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal)
            {
                LastExpanded = expanded;
                return goal;
            }

            ref var c = ref nodes[cur];
            c.Closed = search;
            expanded++;
            int cx = cur % cols;
            int cz = cur / cols;
            float cg = c.G;
            float h = c.F - cg;
            if (h < bestH || (h == bestH && cg < bestG))
            {
                best = cur;
                bestH = h;
                bestG = cg;
            }

            for (int d = 0; d < 8; d++)
            {
                int nx = cx + s_dx[d];
                int nz = cz + s_dz[d];
                if ((uint)nx >= (uint)cols || (uint)nz >= (uint)rows)
                {
                    continue;
                }

                int ni = (nz * cols) + nx;
                ref var nb = ref nodes[ni];
                if (nb.Closed == search || !grid.IsFreeIndex(ni))
                {
                    continue;
                }

                float step = 1f;
                if (d >= 4)
                {
                    // No squeezing past a blocked corner.
                    if (!grid.IsFreeIndex((cz * cols) + nx) || !grid.IsFreeIndex((nz * cols) + cx))
                    {
                        continue;
                    }

                    step = Diagonal;
                }

                float g = cg + step;
                if (nb.Seen != search)
                {
                    nb.Seen = search;
                    nb.G = g;
                    nb.Parent = cur;
                    nb.F = g + Estimate(nx, nz, gx, gz);
                    Push(ni);
                }
                else if (g < nb.G - 1e-5f)
                {
                    nb.F -= nb.G - g;
                    nb.G = g;
                    nb.Parent = cur;
                    SiftUp(nb.HeapPos);
                }
            }
        }

        LastExpanded = expanded;
        return best;
    }

    private static float Estimate(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx);
        int dz = Math.Abs(z - gz);
        return dx + dz + ((Diagonal - 2f) * Math.Min(dx, dz));
    }

    // Ties on f go to the cell with the larger g (closer to the goal), which keeps the search narrow.
    private bool Before(int a, int b)
    {
        ref var na = ref _nodes[a];
        ref var nb = ref _nodes[b];
        return na.F < nb.F || (na.F == nb.F && na.G > nb.G);
    }

    private void Push(int cell)
    {
        int i = _heapCount++;
        _heap[i] = cell;
        _nodes[cell].HeapPos = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _nodes[last].HeapPos = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pc = _heap[p];
            if (!Before(cell, pc))
            {
                break;
            }

            _heap[i] = pc;
            _nodes[pc].HeapPos = i;
            i = p;
        }

        _heap[i] = cell;
        _nodes[cell].HeapPos = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        int n = _heapCount;
        while (true)
        {
            int l = (2 * i) + 1;
            if (l >= n)
            {
                break;
            }

            int r = l + 1;
            int c = r < n && Before(_heap[r], _heap[l]) ? r : l;
            if (!Before(_heap[c], cell))
            {
                break;
            }

            _heap[i] = _heap[c];
            _nodes[_heap[i]].HeapPos = i;
            i = c;
        }

        _heap[i] = cell;
        _nodes[cell].HeapPos = i;
    }

    /// <summary>Search state of one cell, kept together so a visit touches one cache line.</summary>
    private struct Node
    {
        public float G;
        public float F;
        public int Parent;
        public int Seen;
        public int Closed;
        public int HeapPos;
    }
}
