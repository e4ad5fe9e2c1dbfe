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

    public static string ProgressText(int progress, int requirement) =>
        string.Create(CultureInfo.InvariantCulture, $"{progress}/{requirement}");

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
