namespace Pottlewick.Engine.Storage;

/// <summary>One typed value in a file's cache. Int lists are owned by the cache (copied in and out).</summary>
internal readonly struct StoredValue : IEquatable<StoredValue>
{
    private StoredValue(StoredValueKind kind, int number, float real, string? text, int[]? list)
    {
        Kind = kind;
        Number = number;
        Real = real;
        Text = text;
        List = list;
    }

    public StoredValueKind Kind { get; }

    /// <summary>The int, or 1/0 for a bool.</summary>
    public int Number { get; }

    public float Real { get; }

    public string? Text { get; }

    public int[]? List { get; }

    public static StoredValue OfInt(int value) => new(StoredValueKind.Int, value, 0f, null, null);

    public static StoredValue OfFloat(float value) => new(StoredValueKind.Float, 0, value, null, null);

    public static StoredValue OfBool(bool value) => new(StoredValueKind.Bool, value ? 1 : 0, 0f, null, null);

    public static StoredValue OfString(string value) => new(StoredValueKind.String, 0, 0f, value, null);

    public static StoredValue OfIntList(int[] owned) => new(StoredValueKind.IntList, 0, 0f, null, owned);

    /// <summary>A record from its canonical compact JSON object text (see <see cref="StorageCodec.Canonical"/>).</summary>
    public static StoredValue OfRecord(string canonicalJson) => new(StoredValueKind.Record, 0, 0f, canonicalJson, null);

    public bool Equals(StoredValue other)
    {
        if (Kind != other.Kind)
        {
            return false;
        }

        return Kind switch
        {
            StoredValueKind.Float => BitConverter.SingleToInt32Bits(Real) == BitConverter.SingleToInt32Bits(other.Real)
                || (float.IsNaN(Real) && float.IsNaN(other.Real)),
            StoredValueKind.String or StoredValueKind.Record => string.Equals(Text, other.Text, StringComparison.Ordinal),
            StoredValueKind.IntList => List.AsSpan().SequenceEqual(other.List.AsSpan()),
            _ => Number == other.Number,
        };
    }

    public override bool Equals(object? obj) => obj is StoredValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Number, Real, Text);
}
