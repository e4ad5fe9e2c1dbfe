using System.Globalization;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// The texts of the small numbers labels show (wallet, prices left, "held/needed"), each made once and kept:
/// a label whose figure changes every frame then makes no garbage. Larger numbers are formatted as usual.
/// Shared by every scene; two threads making the same text at once both get an equal string.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers below this are kept.</summary>
    public const int Cached = 20_000;

    /// <summary>Both sides of a ratio at most this are kept.</summary>
    public const int CachedRatio = 63;

    private static readonly string?[] s_numbers = new string?[Cached];
    private static readonly string?[] s_ratios = new string?[(CachedRatio + 1) * (CachedRatio + 1)];

    /// <summary><paramref name="n"/> in invariant digits.</summary>
    public static string Of(int n) =>
        (uint)n < Cached ? s_numbers[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"<paramref name="held"/>/<paramref name="needed"/>".</summary>
    public static string Ratio(int held, int needed)
    {
        if ((uint)held <= CachedRatio && (uint)needed <= CachedRatio)
        {
            int i = (held * (CachedRatio + 1)) + needed;
            return s_ratios[i] ??= Format(held, needed);
        }

        return Format(held, needed);
    }

    private static string Format(int held, int needed) => string.Create(CultureInfo.InvariantCulture, $"{held}/{needed}");
}
