namespace Pottlewick.Services.Ads;

/// <summary>
/// The ad-mediation service: rewarded videos and ad breaks by placement, and the banner. Every answer and every
/// event reaches the game from <see cref="Advance"/>, which the game calls once per frame on its main loop, so no
/// handler ever runs inside a request or on another thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>A rewarded video is loaded and can be shown now.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>An ad break is loaded and can be shown now.</summary>
    bool IsInterstitialReady { get; }

    /// <summary>The banner strip is showing.</summary>
    bool IsBannerShown { get; }

    /// <summary>The ad on screen, or null.</summary>
    AdPlayback? Playing { get; }

    /// <summary>Whether a rewarded video can be shown changed (the new answer).</summary>
    event Action<bool>? RewardedVideoAvailabilityChanged;

    /// <summary>The video was watched to the end: its placement has earned the reward.</summary>
    event Action<string>? RewardedVideoRewarded;

    event Action? RewardedVideoEnded;

    event Action? RewardedVideoClosed;

    /// <summary>The video could not be shown (why).</summary>
    event Action<string>? RewardedVideoShowFailed;

    event Action? InterstitialOpened;

    event Action? InterstitialClosed;

    event Action? InterstitialClicked;

    /// <summary>The ad break could not be shown (why).</summary>
    event Action<string>? InterstitialShowFailed;

    /// <summary>What is on screen changed: an ad opened or closed, the banner came or went.</summary>
    event Action? Changed;

    void ShowRewardedVideo(string placement);

    void LoadInterstitial();

    void ShowInterstitial();

    void DisplayBanner();

    void HideBanner();

    /// <summary>The player closes the ad on screen (a rewarded video before its end pays nothing).</summary>
    void Close();

    /// <summary>The player taps the ad break.</summary>
    void Click();

    /// <summary>The app went to the background (true) or came back.</summary>
    void OnApplicationPause(bool paused);

    /// <summary>Once per frame on the main loop: <paramref name="seconds"/> of real time passed; due events are raised.</summary>
    void Advance(double seconds);
}
