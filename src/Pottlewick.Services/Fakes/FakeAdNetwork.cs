using Pottlewick.Services.Ads;

namespace Pottlewick.Services.Fakes;

/// <summary>
/// An ad network the test drives: it says what it is told to say (<see cref="RewardedAvailable"/>,
/// <see cref="InterstitialReady"/>) and raises whichever event the test asks for, as often as it asks, on the next
/// <see cref="Advance"/>. It records what the game asked of it.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    private readonly List<Action> _due = [];

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action<string>? RewardedVideoRewarded;

    public event Action? RewardedVideoEnded;

    public event Action? RewardedVideoClosed;

    public event Action<string>? RewardedVideoShowFailed;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public event Action? InterstitialClicked;

    public event Action<string>? InterstitialShowFailed;

    public event Action? Changed;

    public bool RewardedAvailable { get; set; } = true;

    public bool InterstitialReady { get; set; } = true;

    public bool IsRewardedVideoAvailable => RewardedAvailable;

    public bool IsInterstitialReady => InterstitialReady;

    public bool IsBannerShown { get; private set; }

    public AdPlayback? Playing { get; private set; }

    /// <summary>Placements of the videos asked for, in order.</summary>
    public List<string> VideosShown { get; } = [];

    public int InterstitialsShown { get; private set; }

    public int InterstitialLoads { get; private set; }

    public void ShowRewardedVideo(string placement)
    {
        VideosShown.Add(placement);
        Playing = new AdPlayback(AdKind.Rewarded, placement, 5, 0);
    }

    public void LoadInterstitial() => InterstitialLoads++;

    public void ShowInterstitial()
    {
        InterstitialsShown++;
        Playing = new AdPlayback(AdKind.Interstitial, "", 3, 0);
    }

    public void DisplayBanner() => IsBannerShown = true;

    public void HideBanner() => IsBannerShown = false;

    public void Close() => Playing = null;

    public void Click() => Later(() => InterstitialClicked?.Invoke());

    public void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The video on screen is watched to its end: rewarded, ended, closed (raised on the next advance).</summary>
    public void FinishVideo()
    {
        string placement = Playing?.Placement ?? "";
        Playing = null;
        Later(() => RewardedVideoRewarded?.Invoke(placement));
        Later(() => RewardedVideoEnded?.Invoke());
        Later(() => RewardedVideoClosed?.Invoke());
    }

    public void RaiseRewarded(string placement) => Later(() => RewardedVideoRewarded?.Invoke(placement));

    public void RaiseClosed()
    {
        Playing = null;
        Later(() => RewardedVideoClosed?.Invoke());
    }

    public void RaiseShowFailed(string why) => Later(() => RewardedVideoShowFailed?.Invoke(why));

    public void RaiseAvailability(bool available)
    {
        RewardedAvailable = available;
        Later(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    public void RaiseInterstitialOpened() => Later(() => InterstitialOpened?.Invoke());

    public void RaiseInterstitialClosed()
    {
        Playing = null;
        Later(() => InterstitialClosed?.Invoke());
    }

    public void RaiseInterstitialShowFailed(string why) => Later(() => InterstitialShowFailed?.Invoke(why));

    public void Advance(double seconds)
    {
        if (_due.Count == 0)
        {
            return;
        }

        var due = _due.ToArray();
        _due.Clear();
        foreach (var raise in due)
        {
            raise();
        }

        Changed?.Invoke();
    }

    private void Later(Action raise) => _due.Add(raise);
}
