using System.Globalization;

namespace Pottlewick.Game.Customers;

/// <summary>The countdown of a phone order as its screens show it.</summary>
public static class PhoneMenuButton
{
    /// <summary>
    /// "{minutes:00}m {seconds:00}s" of <paramref name="timeRemaining"/> seconds, counted in whole seconds
    /// rounded up, so 3 m 05.4 s reads "03m 06s" and 59.5 s reads "01m 00s" (never "00m 60s").
    /// </summary>
    public static string TimerText(float timeRemaining)
    {
        int whole = timeRemaining <= 0 ? 0 : (int)Math.Ceiling(timeRemaining);
        int minutes = whole / 60 % 60;
        int seconds = whole % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}m {seconds:00}s");
    }

    /// <summary>"Waiting in Mart N" for stores 1 to 8; empty otherwise.</summary>
    public static string LocationText(int sceneIndex) =>
        sceneIndex is >= 1 and <= 8 ? string.Create(CultureInfo.InvariantCulture, $"Waiting in Mart {sceneIndex}") : "";
}
