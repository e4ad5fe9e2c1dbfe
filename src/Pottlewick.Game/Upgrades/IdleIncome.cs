using System.Globalization;
using System.Text;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// The arithmetic of idle income, in whole numbers so it agrees everywhere: a store yields its cap times
/// its completion every <see cref="Interval"/> seconds, rounded up; the welcome back pays a coin per minute
/// away up to <see cref="WelcomeBackCap"/>.
/// </summary>
public static class IdleIncome
{
    /// <summary>Seconds between two incomes of a store (3 hours).</summary>
    public const double Interval = 10800;

    /// <summary>Most a welcome back pays.</summary>
    public const int WelcomeBackCap = 240;

    /// <summary>How the stamps are written.</summary>
    public const string StampFormat = "dd MM yyyy HH:mm:ss";

    /// <summary>ceil(cap × done ÷ total): 3 of 8 steps of a 1,000 cap is 375. Nothing for a store with no steps.</summary>
    public static int IncomeFor(int done, int total, int cap)
    {
        if (total <= 0 || cap <= 0 || done <= 0)
        {
            return 0;
        }

        long scaled = (long)Math.Min(done, total) * cap;
        return (int)((scaled + total - 1) / total);
    }

    /// <summary>The whole percent done, rounded down: 3 of 8 is 37.</summary>
    public static int PercentOf(int done, int total) => total <= 0 ? 0 : (int)((long)Math.Clamp(done, 0, total) * 100 / total);

    /// <summary>A row's title line: "Kitchen 2 - 37% completed", or "- Visit to update" for a reachable store never seen.</summary>
    public static string TitleLine(string title, int done, int total, bool isHere, bool isUnlocked)
    {
        int p = PercentOf(done, total);
        return p > 0 || isHere || !isUnlocked
            ? string.Create(CultureInfo.InvariantCulture, $"{title} - {p}% completed")
            : title + " - Visit to update";
    }

    /// <summary>Writes the time left as "1d 2h 03m 04s", "2h 03m 04s" or "03m 04s" (whole seconds).</summary>
    public static void TimerText(StringBuilder into, double remainingSeconds)
    {
        ArgumentNullException.ThrowIfNull(into);
        long s = (long)Math.Max(0, Math.Ceiling(remainingSeconds));
        long days = s / 86400, hours = s % 86400 / 3600, minutes = s % 3600 / 60, seconds = s % 60;
        into.Clear();
        var inv = CultureInfo.InvariantCulture;
        if (s >= 86400)
        {
            into.Append(days.ToString(inv)).Append("d ").Append(hours.ToString(inv)).Append("h ");
        }
        else if (s >= 3600)
        {
            into.Append(hours.ToString(inv)).Append("h ");
        }

        into.Append(minutes.ToString("00", inv)).Append("m ").Append(seconds.ToString("00", inv)).Append('s');
    }

    /// <summary>A welcome back's pay: a coin for every minute or part of one away, at most <see cref="WelcomeBackCap"/>; 180 s is 3.</summary>
    public static int WelcomeBackFor(double secondsAway)
    {
        if (!(secondsAway > 0))
        {
            return 0;
        }

        return (int)Math.Min(WelcomeBackCap, Math.Ceiling(secondsAway / 60.0));
    }

    public static string Stamp(DateTime at) => at.ToString(StampFormat, CultureInfo.InvariantCulture);

    public static bool TryReadStamp(string? text, out DateTime at) =>
        DateTime.TryParseExact(text, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out at);
}
