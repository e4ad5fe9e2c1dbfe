namespace Pottlewick.Engine.Physics;

/// <summary>
/// Uniform grid on the floor plane (x, z), hashed so the store needs no fixed extent. Items are small
/// integers (indices into the trigger world's volume list). An item that would cover too many cells
/// goes on a short list that every query returns instead. Arrays only grow; nothing is allocated once
/// they are big enough.
/// </summary>
internal sealed class SpatialGrid
{
    // A volume spanning more cells than this is cheaper to test against everything.
    private const int MaxCellsPerItem = 64;

    private int[] _heads = new int[256];
    private int[] _next = new int[256];
    private int[] _item = new int[256];
    private int[] _cellX = new int[256];
    private int[] _cellZ = new int[256];
    private int _count;
    private int[] _usedBuckets = new int[256];
    private int _usedCount;
    private readonly List<int> _large = [];
    private int[] _stamp = new int[64];
    private int _query;
    private float _inverseCell = 0.25f;

    public SpatialGrid()
    {
        Array.Fill(_heads, -1);
    }

    public int Count => _count;

    /// <summary>Empties the grid and sets the cell edge in metres.</summary>
    public void Clear(float cellSize, int itemCapacity)
    {
        for (int i = 0; i < _usedCount; i++)
        {
            _heads[_usedBuckets[i]] = -1;
        }

        _usedCount = 0;
        _count = 0;
        _large.Clear();
        _inverseCell = 1f / cellSize;
        if (_stamp.Length < itemCapacity)
        {
            _stamp = new int[Math.Max(itemCapacity, _stamp.Length * 2)];
            _query = 0;
        }
    }

    public void Insert(int item, float minX, float minZ, float maxX, float maxZ)
    {
        CellRange(minX, minZ, maxX, maxZ, out int x0, out int z0, out int x1, out int z1);
        long cells = ((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1);
        if (cells > MaxCellsPerItem)
        {
            _large.Add(item);
            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                Add(item, x, z);
            }
        }
    }

    /// <summary>Appends to <paramref name="hits"/> every item sharing a cell with the box, each once.</summary>
    public void Query(float minX, float minZ, float maxX, float maxZ, List<int> hits)
    {
        if (++_query == int.MaxValue)
        {
            Array.Clear(_stamp);
            _query = 1;
        }

        for (int i = 0; i < _large.Count; i++)
        {
            Visit(_large[i], hits);
        }

        if (_count == 0)
        {
            return;
        }

        CellRange(minX, minZ, maxX, maxZ, out int x0, out int z0, out int x1, out int z1);
        long cells = ((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1);
        if (cells > MaxCellsPerItem)
        {
            // A huge query box: walk the entries instead of the cells.
            for (int e = 0; e < _count; e++)
            {
                if (_cellX[e] >= x0 && _cellX[e] <= x1 && _cellZ[e] >= z0 && _cellZ[e] <= z1)
                {
                    Visit(_item[e], hits);
                }
            }

            return;
        }

        int mask = _heads.Length - 1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int e = _heads[Hash(x, z) & mask]; e >= 0; e = _next[e])
                {
                    if (_cellX[e] == x && _cellZ[e] == z)
                    {
                        Visit(_item[e], hits);
                    }
                }
            }
        }
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private void Visit(int item, List<int> hits)
    {
        if (_stamp[item] != _query)
        {
            _stamp[item] = _query;
            hits.Add(item);
        }
    }

    private void CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = ToCell(minX);
        z0 = ToCell(minZ);
        x1 = ToCell(maxX);
        z1 = ToCell(maxZ);
    }

    private int ToCell(float v)
    {
        float c = MathF.Floor(v * _inverseCell);
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : (int)c;
    }

    private void Add(int item, int x, int z)
    {
        if (_count == _next.Length)
        {
            Grow();
        }

        int bucket = Hash(x, z) & (_heads.Length - 1);
        if (_heads[bucket] < 0)
        {
            _usedBuckets[_usedCount++] = bucket;
        }

        _next[_count] = _heads[bucket];
        _item[_count] = item;
        _cellX[_count] = x;
        _cellZ[_count] = z;
        _heads[bucket] = _count;
        _count++;
    }

    private void Grow()
    {
        int size = _next.Length * 2;
        Array.Resize(ref _next, size);
        Array.Resize(ref _item, size);
        Array.Resize(ref _cellX, size);
        Array.Resize(ref _cellZ, size);

        // Keep buckets at least as many as entries, and rehash what is there.
        _heads = new int[size];
        Array.Fill(_heads, -1);
        _usedBuckets = new int[size];
        _usedCount = 0;
        int mask = size - 1;
        for (int e = 0; e < _count; e++)
        {
            int bucket = Hash(_cellX[e], _cellZ[e]) & mask;
            if (_heads[bucket] < 0)
            {
                _usedBuckets[_usedCount++] = bucket;
            }

            _next[e] = _heads[bucket];
            _heads[bucket] = e;
        }
    }
}
