namespace Pottlewick.Engine.Physics;

/// <summary>
/// Uniform grid on the floor plane (x, z) over the extent of what it holds, stored cell by cell in one
/// array (counting sort), so a query reads neighbours contiguously. Fill it with <see cref="Clear"/>,
/// <see cref="Insert"/>… and <see cref="Seal"/>, then query. Boxes outside the extent fall into the border
/// cells, which keeps queries correct. An item that would cover too many cells goes on a short list every
/// query returns. Arrays only grow; nothing is allocated once they are big enough.
/// </summary>
internal sealed class SpatialGrid
{
    // A volume spanning more cells than this is cheaper to test against everything.
    private const int MaxCellsPerItem = 64;

    // Keeps the cell array bounded for a sprawling store: cells grow instead.
    private const int MaxCellsPerAxis = 256;

    private readonly List<int> _large = [];
    private int[] _pendingItem = new int[64];
    private float[] _pendingBox = new float[256];
    private int _pendingCount;
    private int[] _cellStart = new int[1];
    private int[] _items = new int[64];
    private int[] _stamp = new int[64];
    private int _query;
    private float _cellSize = 4f;
    private float _inverseCell = 0.25f;
    private float _originX;
    private float _originZ;
    private int _width;
    private int _depth;

    public int Count => _pendingCount;

    /// <summary>Empties the grid; <paramref name="cellSize"/> is the wanted cell edge in metres.</summary>
    public void Clear(float cellSize, int itemCapacity)
    {
        _pendingCount = 0;
        _large.Clear();
        _width = 0;
        _depth = 0;
        _cellSize = cellSize;
        if (_stamp.Length < itemCapacity)
        {
            _stamp = new int[Math.Max(itemCapacity, _stamp.Length * 2)];
            _query = 0;
        }
    }

    public void Insert(int item, float minX, float minZ, float maxX, float maxZ)
    {
        if (_pendingCount == _pendingItem.Length)
        {
            Array.Resize(ref _pendingItem, _pendingItem.Length * 2);
            Array.Resize(ref _pendingBox, _pendingBox.Length * 2);
        }

        int b = _pendingCount * 4;
        _pendingItem[_pendingCount++] = item;
        _pendingBox[b] = minX;
        _pendingBox[b + 1] = minZ;
        _pendingBox[b + 2] = maxX;
        _pendingBox[b + 3] = maxZ;
    }

    /// <summary>Lays the inserted items out cell by cell.</summary>
    public void Seal()
    {
        if (_pendingCount == 0)
        {
            return;
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _pendingCount; i++)
        {
            int b = i * 4;
            minX = MathF.Min(minX, _pendingBox[b]);
            minZ = MathF.Min(minZ, _pendingBox[b + 1]);
            maxX = MathF.Max(maxX, _pendingBox[b + 2]);
            maxZ = MathF.Max(maxZ, _pendingBox[b + 3]);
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
            Range(i, out int x0, out int z0, out int x1, out int z1);
            int n = (x1 - x0 + 1) * (z1 - z0 + 1);
            if (n > MaxCellsPerItem)
            {
                _large.Add(_pendingItem[i]);
                _pendingItem[i] = -1 - _pendingItem[i];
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

        if (_items.Length < total)
        {
            _items = new int[Math.Max(total, _items.Length * 2)];
        }

        for (int i = 0; i < _pendingCount; i++)
        {
            int item = _pendingItem[i];
            if (item < 0)
            {
                _pendingItem[i] = -1 - item;
                continue;
            }

            Range(i, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // _cellStart[c] runs ahead as the cell fills; it is restored below.
                    _items[_cellStart[(z * _width) + x]++] = item;
                }
            }
        }

        for (int c = cells; c > 0; c--)
        {
            _cellStart[c] = _cellStart[c - 1];
        }

        _cellStart[0] = 0;
    }

    /// <summary>Appends to <paramref name="hits"/> every item sharing a cell with the box, each once.</summary>
    public void Query(float minX, float minZ, float maxX, float maxZ, List<int> hits)
    {
        if (++_query == int.MaxValue)
        {
            Array.Clear(_stamp);
            _query = 1;
        }

        var stamp = _stamp;
        int q = _query;
        for (int i = 0; i < _large.Count; i++)
        {
            int item = _large[i];
            if (stamp[item] != q)
            {
                stamp[item] = q;
                hits.Add(item);
            }
        }

        if (_width == 0)
        {
            return;
        }

        int x0 = ToCellX(minX), x1 = ToCellX(maxX), z0 = ToCellZ(minZ), z1 = ToCellZ(maxZ);
        var items = _items;
        var starts = _cellStart;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * _width;
            for (int x = x0; x <= x1; x++)
            {
                int end = starts[row + x + 1];
                for (int e = starts[row + x]; e < end; e++)
                {
                    int item = items[e];
                    if (stamp[item] != q)
                    {
                        stamp[item] = q;
                        hits.Add(item);
                    }
                }
            }
        }
    }

    private void Range(int pending, out int x0, out int z0, out int x1, out int z1)
    {
        int b = pending * 4;
        x0 = ToCellX(_pendingBox[b]);
        z0 = ToCellZ(_pendingBox[b + 1]);
        x1 = ToCellX(_pendingBox[b + 2]);
        z1 = ToCellZ(_pendingBox[b + 3]);
    }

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
}
