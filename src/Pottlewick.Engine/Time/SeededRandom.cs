namespace Pottlewick.Engine.Time;

/// <summary>
/// A small, fast, seedable generator (SplitMix64). Written out here rather than taken from
/// <see cref="System.Random"/> so the sequence for a seed never changes between runtimes.
/// </summary>
public sealed class SeededRandom(ulong seed) : IRandom
{
    private ulong _state = seed;

    public SeededRandom(int seed)
        : this(unchecked((ulong)seed))
    {
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * (float)((NextULong() >> 11) * (1.0 / ((1UL << 53) - 1))));

    public float Value()
    {
        // 24 random bits give every float in [0, 1) that is a multiple of 2^-24: never 1.
        return (NextULong() >> 40) * (1f / (1 << 24));
    }
}
