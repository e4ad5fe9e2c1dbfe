using System.Numerics;
using System.Runtime.Intrinsics;

namespace Pottlewick.Engine.Physics;

/// <summary>
/// Uniform grid on the floor plane (x, z) over the extent of what it holds, stored cell by cell in one
/// array (counting sort) with each item's bounds copied next to it, so a query reads its neighbours
/// contiguously and tests them without touching anything else. Fill it with <see cref="Clear"/>,
/// <see cref="Insert"/>… and <see cref="Seal"/>, then query. Boxes outside the extent fall into the border
/// cells, which keeps queries correct. An item that would cover too many cells goes on a short list every
/// query tests. Arrays only grow; nothing is allocated once they are big enough.
/// <para>
/// An item spanning several cells is stored in each, yet a query reports it once without marking anything:
/// of the cells both share, only the one holding the low corner of their overlap reports it. The cell of a
/// coordinate never decreases as the coordinate grows (the border clamp included), so that cell is
/// max(query's first cell, item's first cell) on each axis, which lies in both ranges whenever they overlap.
/// </para>
/// </summary>
internal sealed class SpatialGrid
{
    // A volume spanning more cells than this is cheaper to test against everything.
    private const int MaxCellsPerItem = 64;

    // Keeps the cell array bounded for a sprawling store: cells grow instead.
    private const int MaxCellsPerAxis = 256;

    private Entry[] _pending = new Entry[64];
    private int _pendingCount;
    private Entry[] _large = new Entry[8];
    private int _largeCount;
    private int[] _cellStart = new int[1];
    private Box[] _boxes = new Box[64];
    private int[] _items = new int[64];
    private int[] _homes = new int[64];
    private float _cellSize = 4f;
    private float _inverseCell = 0.25f;
    private float _originX;
    private float _originZ;
    private int _width;
    private int _depth;

    public int Count => _pendingCount;

    /// <summary>Empties the grid; <paramref name="cellSize"/> is the wanted cell edge in metres.</summary>
    public void Clear(float cellSize)
    {
        _pendingCount = 0;
        _largeCount = 0;
        _width = 0;
        _depth = 0;
        _cellSize = cellSize;
    }

    public void Insert(int item, Vector3 min, Vector3 max)
    {
        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
        }

        _pending[_pendingCount++] = new Entry
        {
            MinX = min.X,
            MaxX = max.X,
            MinZ = min.Z,
            MaxZ = max.Z,
            MinY = min.Y,
            MaxY = max.Y,
            Item = item,
        };
    }

    /// <summary>Lays the inserted items out cell by cell.</summary>
    public void Seal()
    {
        if (_pendingCount == 0)
        {
            return;
        }

        var pending = _pending;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _pendingCount; i++)
        {
            minX = MathF.Min(minX, pending[i].MinX);
            minZ = MathF.Min(minZ, pending[i].MinZ);
            maxX = MathF.Max(maxX, pending[i].MaxX);
            maxZ = MathF.Max(maxZ, pending[i].MaxZ);
        }

        float cell = _cellSize;
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        float widest = MathF.Max(spanX, spanZ);
        if (widest / cell > MaxCellsPerAxis - 1)
        {
            cell = widest / (MaxCellsPerAxis - 1);
        }

        _inverseCell = 1f / cell;
        _originX = minX;
        _originZ = minZ;
        _width = Math.Clamp((int)(spanX * _inverseCell) + 1, 1, MaxCellsPerAxis);
        _depth = Math.Clamp((int)(spanZ * _inverseCell) + 1, 1, MaxCellsPerAxis);
        int cells = _width * _depth;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }

        Array.Clear(_cellStart, 0, cells + 1);

        // Count per cell (shifted by one), then prefix sums, then place.
        int total = 0;
        for (int i = 0; i < _pendingCount; i++)
        {
            ref var p = ref pending[i];
            int x0 = ToCellX(p.MinX), z0 = ToCellZ(p.MinZ), x1 = ToCellX(p.MaxX), z1 = ToCellZ(p.MaxZ);
            p.HomeX = x0;
            p.HomeZ = z0;
            int n = (x1 - x0 + 1) * (z1 - z0 + 1);
            if (n > MaxCellsPerItem)
            {
                if (_largeCount == _large.Length)
                {
                    Array.Resize(ref _large, _large.Length * 2);
                }

                _large[_largeCount++] = p;
                p.HomeX = -1;
                continue;
            }

            total += n;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    _cellStart[(z * _width) + x + 1]++;
                }
            }
        }

        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        if (_boxes.Length < total)
        {
            int size = Math.Max(total, _boxes.Length * 2);
            _boxes = new Box[size];
            _items = new int[size];
            _homes = new int[size];
        }

        for (int i = 0; i < _pendingCount; i++)
        {
            ref readonly var p = ref pending[i];
            if (p.HomeX < 0)
            {
                continue;
            }

            int x1 = ToCellX(p.MaxX), z1 = ToCellZ(p.MaxZ);
            for (int z = p.HomeZ; z <= z1; z++)
            {
                for (int x = p.HomeX; x <= x1; x++)
                {
                    // _cellStart[c] runs ahead as the cell fills; it is restored below.
                    int slot = _cellStart[(z * _width) + x]++;
                    _boxes[slot] = new Box(in p);
                    _items[slot] = p.Item;
                    _homes[slot] = p.HomeX | (p.HomeZ << 16);
                }
            }
        }

        for (int c = cells; c > 0; c--)
        {
            _cellStart[c] = _cellStart[c - 1];
        }

        _cellStart[0] = 0;
    }

    /// <summary>
    /// Appends to <paramref name="hits"/> every item whose bounds overlap the box (open intervals on all
    /// three axes: touching faces do not count), each once.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, List<int> hits)
    {
        for (int i = 0; i < _largeCount; i++)
        {
            ref readonly var e = ref _large[i];
            if (Overlaps(in e, min, max))
            {
                hits.Add(e.Item);
            }
        }

        if (_width == 0)
        {
            return;
        }

        int x0 = ToCellX(min.X), x1 = ToCellX(max.X), z0 = ToCellZ(min.Z), z1 = ToCellZ(max.Z);
        var boxes = _boxes;
        var starts = _cellStart;
        var qMin = Vector128.Create(min.X, min.Y, min.Z, 0f);
        var qMax = Vector128.Create(max.X, max.Y, max.Z, 0f);
        for (int z = z0; z <= z1; z++)
        {
            int row = z * _width;
            for (int x = x0; x <= x1; x++)
            {
                int end = starts[row + x + 1];
                for (int i = starts[row + x]; i < end; i++)
                {
                    // All three axes in one compare; the fourth lane is ignored.
                    ref readonly var b = ref boxes[i];
                    uint overlap = (Vector128.LessThan(qMin, b.Max) & Vector128.LessThan(b.Min, qMax)).ExtractMostSignificantBits();
                    if ((overlap & 7) == 7)
                    {
                        int home = _homes[i];
                        if (Math.Max(x0, home & 0xFFFF) == x && Math.Max(z0, home >> 16) == z)
                        {
                            hits.Add(_items[i]);
                        }
                    }
                }
            }
        }
    }

    private static bool Overlaps(in Entry e, Vector3 min, Vector3 max) =>
        min.X < e.MaxX && e.MinX < max.X && min.Z < e.MaxZ && e.MinZ < max.Z && min.Y < e.MaxY && e.MinY < max.Y;

    private int ToCellX(float v)
    {
        float c = (v - _originX) * _inverseCell;
        return c <= 0 ? 0 : c >= _width - 1 ? _width - 1 : (int)c;
    }

    private int ToCellZ(float v)
    {
        float c = (v - _originZ) * _inverseCell;
        return c <= 0 ? 0 : c >= _depth - 1 ? _depth - 1 : (int)c;
    }

    /// <summary>An item's bounds as two vectors (x, y, z, unused), for one compare per side.</summary>
    private readonly struct Box(in Entry e)
    {
        public readonly Vector128<float> Min = Vector128.Create(e.MinX, e.MinY, e.MinZ, 0f);
        public readonly Vector128<float> Max = Vector128.Create(e.MaxX, e.MaxY, e.MaxZ, 0f);
    }

    private struct Entry
    {
        public float MinX;
        public float MaxX;
        public float MinZ;
        public float MaxZ;
        public float MinY;
        public float MaxY;
        public int Item;
        public int HomeX;
        public int HomeZ;
    }
}
