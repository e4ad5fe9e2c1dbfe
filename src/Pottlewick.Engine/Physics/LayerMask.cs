namespace Pottlewick.Engine.Physics;

/// <summary>A set of contact layers (0…31) as bits: which layers a camera draws or a layer meets.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public const int LayerCount = 32;

    public static LayerMask None => new(0u);

    public static LayerMask All => new(uint.MaxValue);

    public static bool IsValidLayer(int layer) => (uint)layer < LayerCount;

    /// <summary>The mask of one layer; an out-of-range layer gives the empty mask.</summary>
    public static LayerMask Of(int layer) => IsValidLayer(layer) ? new(1u << layer) : None;

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        uint bits = 0;
        foreach (int layer in layers)
        {
            bits |= Of(layer).Bits;
        }

        return new(bits);
    }

    public bool Contains(int layer) => IsValidLayer(layer) && (Bits & (1u << layer)) != 0;

    public LayerMask With(int layer) => new(Bits | Of(layer).Bits);

    public LayerMask Without(int layer) => new(Bits & ~Of(layer).Bits);

    public override string ToString() => $"0x{Bits:x8}";
}
