namespace Pottlewick.Engine.Storage;

/// <summary>One typed value in a file's cache. Int lists are owned by the cache (copied in and out).</summary>
internal readonly struct StoredValue : IEquatable<StoredValue>
{
    private StoredValue(StoredValueKind kind, int number, float real, string? text, int[]? list, byte[]? utf8 = null)
    {
        Kind = kind;
        Number = number;
        Real = real;
        Text = text;
        List = list;
        Utf8 = utf8;
    }

    public StoredValueKind Kind { get; }

    /// <summary>The int, or 1/0 for a bool.</summary>
    public int Number { get; }

    public float Real { get; }

    public string? Text { get; }

    public int[]? List { get; }

    /// <summary>A record's canonical compact JSON object, in UTF-8 (owned by the cache).</summary>
    public byte[]? Utf8 { get; }

    public static StoredValue OfInt(int value) => new(StoredValueKind.Int, value, 0f, null, null);

    public static StoredValue OfFloat(float value) => new(StoredValueKind.Float, 0, value, null, null);

    public static StoredValue OfBool(bool value) => new(StoredValueKind.Bool, value ? 1 : 0, 0f, null, null);

    public static StoredValue OfString(string value) => new(StoredValueKind.String, 0, 0f, value, null);

    public static StoredValue OfIntList(int[] owned) => new(StoredValueKind.IntList, 0, 0f, null, owned);

    /// <summary>A record from its canonical compact JSON object, in UTF-8 (see <see cref="StorageCodec.Canonical"/>); the array is the cache's.</summary>
    public static StoredValue OfRecord(byte[] canonicalUtf8) => new(StoredValueKind.Record, 0, 0f, null, null, canonicalUtf8);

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
            StoredValueKind.String => string.Equals(Text, other.Text, StringComparison.Ordinal),
            StoredValueKind.Record => Utf8.AsSpan().SequenceEqual(other.Utf8.AsSpan()),
            StoredValueKind.IntList => List.AsSpan().SequenceEqual(other.List.AsSpan()),
            _ => Number == other.Number,
        };
    }

    public override bool Equals(object? obj) => obj is StoredValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Number, Real, Text);
}
