using System.Numerics;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Parts waiting to be drawn, gathered by shape so each shape goes to the GPU in one instanced draw: per shape the
/// packed instance matrices (see <see cref="PartMeshes.Pack"/>). The arrays grow to the busiest frame seen and are
/// reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class PartInstances
{
    private readonly Matrix4x4[][] _items = new Matrix4x4[(int)PartShape.Count][];
    private readonly int[] _counts = new int[(int)PartShape.Count];

    public PartInstances()
    {
        for (int i = 0; i < _items.Length; i++)
        {
            _items[i] = new Matrix4x4[16];
        }
    }

    /// <summary>Parts of every shape.</summary>
    public int Total { get; private set; }

    public void Add(PartShape shape, in Matrix4x4 packed)
    {
        int s = (int)shape;
        if (_counts[s] == _items[s].Length)
        {
            Array.Resize(ref _items[s], _items[s].Length * 2);
        }

        _items[s][_counts[s]++] = packed;
        Total++;
    }

    /// <summary>The packed matrices of <paramref name="shape"/>, in the order they were added.</summary>
    public Span<Matrix4x4> Of(PartShape shape) => _items[(int)shape].AsSpan(0, _counts[(int)shape]);

    public void Clear()
    {
        Array.Clear(_counts);
        Total = 0;
    }
}
