namespace Pottlewick.Services.Ads;

/// <summary>What an ad on screen is: a video that pays a reward when watched to the end, or an ad break.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
}
