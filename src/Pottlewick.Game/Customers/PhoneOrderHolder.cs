using System.Globalization;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Customers;

/// <summary>One row of the phone-order screen: the kind, "landed/wanted" and the fill.</summary>
public sealed class PhoneOrderHolder
{
    public MyObjectType kind = MyObjectType.NumberOfTypes;

    public string progressTMP = "";

    public float progressImage;

    public bool shown;

    public bool isCompleted { get; private set; }

    /// <summary>
    /// "progress/requirement". A car's order asks for at most ten of a kind, so the texts up to
    /// <see cref="KeptTexts"/> are made once, the first time any is asked for, and a loading car makes no garbage.
    /// </summary>
    public static string ProgressText(int progress, int requirement)
    {
        if ((uint)progress <= KeptTexts && (uint)requirement <= KeptTexts)
        {
            var texts = s_texts ??= MakeTexts();
            return texts[(progress * (KeptTexts + 1)) + requirement];
        }

        return string.Create(CultureInfo.InvariantCulture, $"{progress}/{requirement}");
    }

    public const int KeptTexts = 16;

    private static string[]? s_texts;

    private static string[] MakeTexts()
    {
        var texts = new string[(KeptTexts + 1) * (KeptTexts + 1)];
        for (int p = 0; p <= KeptTexts; p++)
        {
            for (int r = 0; r <= KeptTexts; r++)
            {
                texts[(p * (KeptTexts + 1)) + r] = string.Create(CultureInfo.InvariantCulture, $"{p}/{r}");
            }
        }

        return texts;
    }

    public void UpdateHolder(MyObjectType demand)
    {
        kind = demand;
        shown = true;
    }

    public void UpdateProgress(string stringProgress, int progress, int requirement)
    {
        progressTMP = stringProgress;
        progressImage = requirement <= 0 ? 1f : Math.Clamp((float)progress / requirement, 0f, 1f);
        isCompleted = progress >= requirement;
    }

    public void Hide()
    {
        shown = false;
        isCompleted = false;
        kind = MyObjectType.NumberOfTypes;
    }
}
