namespace Pottlewick.Engine.Physics;

/// <summary>
/// Which pairs of layers report contacts to each other. Symmetric: allowing (a, b) allows (b, a).
/// Every pair reports until told otherwise; the game fills the table from its content.
/// </summary>
public sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[LayerMask.LayerCount];

    public LayerMatrix()
    {
        AllowAll();
    }

    /// <summary>True when volumes on layers <paramref name="a"/> and <paramref name="b"/> report to each other.</summary>
    public bool Reports(int a, int b) =>
        LayerMask.IsValidLayer(a) && LayerMask.IsValidLayer(b) && (_rows[a] & (1u << b)) != 0;

    /// <summary>The layers that <paramref name="layer"/> reports with.</summary>
    public LayerMask RowOf(int layer) => LayerMask.IsValidLayer(layer) ? new LayerMask(_rows[layer]) : LayerMask.None;

    /// <summary>Allows or forbids one pair. Returns false (and changes nothing) for a layer outside 0…31.</summary>
    public bool Set(int a, int b, bool reports)
    {
        if (!LayerMask.IsValidLayer(a) || !LayerMask.IsValidLayer(b))
        {
            return false;
        }

        if (reports)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }

        return true;
    }

    /// <summary>Makes <paramref name="layer"/> report with exactly the layers of <paramref name="others"/> (both directions).</summary>
    public bool SetRow(int layer, LayerMask others)
    {
        if (!LayerMask.IsValidLayer(layer))
        {
            return false;
        }

        for (int other = 0; other < LayerMask.LayerCount; other++)
        {
            Set(layer, other, others.Contains(other));
        }

        return true;
    }

    public void AllowAll() => Array.Fill(_rows, uint.MaxValue);

    public void ForbidAll() => Array.Fill(_rows, 0u);
}
