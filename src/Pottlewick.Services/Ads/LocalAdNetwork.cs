/*
 * Simulates rewarded videos, ad breaks and a banner with countdowns and flags. Public calls change
 * the state at once but only queue their events; Advance moves the load timers, then the playing
 * ad, and then raises what is queued. Playing is one slot shared by both ad kinds, so a running ad
 * blocks the other kind too. Rewarded videos reload by themselves, while an ad break loads only
 * after LoadInterstitial. Nothing here locks, so calls belong on the thread that runs Advance.
 */
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Services.Ads;

/// <summary>
/// The desktop's ad stand-in: there is no ad network here, so a "video" is a countdown the window draws as a modal.
/// Videos and ad breaks load after <see cref="AdNetworkOptions.LoadDelaySeconds"/>; a video shown is used up and the
/// next one loads once it has closed. Watched to the end, a video raises rewarded, ended and closed, in that order;
/// closed early it raises closed alone. <see cref="AdNetworkOptions.NoFill"/> keeps everything from loading and
/// <see cref="AdNetworkOptions.ShowFails"/> makes every show fail. Events are queued and raised from
/// <see cref="Advance"/>, on the game's main loop.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    /// <summary>
    /// First in, first out, so handlers hear events in the order they were caused. Text holds the
    /// placement, the failure reason or the availability flag, and is empty for the other kinds.
    /// </summary>
    private readonly Queue<(Event Kind, string Text)> _due = new();
    private readonly ILog _log;
    /// <summary>
    /// Seconds left; it counts only while _rewardedLoading is true.
    /// </summary>
    private double _rewardedLoadLeft;
    /// <summary>
    /// The starting -1 is never counted down: LoadInterstitial sets the real delay together with
    /// the loading flag.
    /// </summary>
    private double _interstitialLoadLeft = -1;
    private bool _rewardedLoading;
    private bool _interstitialLoading;

    public LocalAdNetwork(AdNetworkOptions options, ILog log)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // Must follow the Options assignment, because the delay is read from there.
        StartLoadingRewarded();
    }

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

    /// <summary>
    /// Raise sends Changed through its default branch, so a new member without a case of its own
    /// would be raised as Changed.
    /// </summary>
    private enum Event
    {
        Availability,
        Rewarded,
        Ended,
        Closed,
        ShowFailed,
        InterstitialOpened,
        InterstitialClosed,
        InterstitialClicked,
        InterstitialShowFailed,
        Changed,
    }

    public AdNetworkOptions Options { get; }

    public bool IsRewardedVideoAvailable { get; private set; }

    public bool IsInterstitialReady { get; private set; }

    public bool IsBannerShown { get; private set; }

    public AdPlayback? Playing { get; private set; }

    /// <summary>Rewarded videos shown to their end since the start (for the log and tests).</summary>
    public int VideosCompleted { get; private set; }

    public void ShowRewardedVideo(string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        // The first matching reason wins. A refusal leaves a loaded video available, because
        // availability is cleared only further down.
        string? why = Playing is not null ? "another ad is showing"
            : !IsRewardedVideoAvailable ? "no video is loaded"
            : Options.ShowFails ? "the network failed to show the video (showFails is set)"
            : null;
        if (why is not null)
        {
            _log.Info($"ads: rewarded video for {placement} not shown: {why}");
            _due.Enqueue((Event.ShowFailed, why));
            return;
        }

        // Queued ahead of Changed, so listeners learn that the video is used up before they
        // redraw.
        SetAvailable(false);
        Playing = new AdPlayback(AdKind.Rewarded, placement, Options.VideoSeconds, 0);
        _due.Enqueue((Event.Changed, ""));
    }

    public void LoadInterstitial()
    {
        // A repeated request does not restart the countdown. While an ad break plays, the next one
        // can already load, since showing it cleared the ready flag.
        if (IsInterstitialReady || _interstitialLoading)
        {
            return;
        }

        _interstitialLoading = true;
        _interstitialLoadLeft = Options.LoadDelaySeconds;
    }

    public void ShowInterstitial()
    {
        string? why = Playing is not null ? "another ad is showing"
            : !IsInterstitialReady ? "no ad break is loaded"
            : Options.ShowFails ? "the network failed to show the ad break (showFails is set)"
            : null;
        if (why is not null)
        {
            _due.Enqueue((Event.InterstitialShowFailed, why));
            return;
        }

        IsInterstitialReady = false;
        // An ad break has no end of its own: AdvancePlaying finishes only rewarded videos, so this
        // stays in Playing until Close succeeds.
        Playing = new AdPlayback(AdKind.Interstitial, "", Options.SkipAfterSeconds, Options.SkipAfterSeconds);
        _due.Enqueue((Event.InterstitialOpened, ""));
        _due.Enqueue((Event.Changed, ""));
    }

    public void DisplayBanner() => SetBanner(true);

    public void HideBanner() => SetBanner(false);

    public void Close()
    {
        // The local ad keeps the playback after Playing is cleared, so its kind can still be read
        // below.
        if (Playing is not { CanClose: true } ad)
        {
            return;
        }

        Playing = null;
        if (ad.Kind == AdKind.Rewarded)
        {
            // Closed before its end: no reward.
            _due.Enqueue((Event.Closed, ""));
            StartLoadingRewarded();
        }
        else
        {
            _due.Enqueue((Event.InterstitialClosed, ""));
        }

        _due.Enqueue((Event.Changed, ""));
    }

    public void Click()
    {
        // A click leaves the ad playing; only the event is queued.
        if (Playing is { Kind: AdKind.Interstitial })
        {
            _due.Enqueue((Event.InterstitialClicked, ""));
        }
    }

    public void OnApplicationPause(bool paused) => _log.Info(paused ? "ads: app paused" : "ads: app resumed");

    public void Advance(double seconds)
    {
        // Zero or negative time moves no timer, yet queued events are still raised below.
        if (seconds > 0)
        {
            // Loads go first so that a video ending in this step gets its full reload delay: with
            // a delay of 3 and a step of 0.5, 3 seconds remain afterwards, not 2.5.
            AdvanceLoads(seconds);
            AdvancePlaying(seconds);
        }

        // Handlers may ask for more (the next ad break, say); what they cause is raised in the same frame.
        for (int guard = 0; _due.Count > 0 && guard < 64; guard++)
        {
            // Removed before it is raised, so a handler that throws does not get the same event
            // again. Past 64 events the rest wait, in order, for the next call.
            var (kind, text) = _due.Dequeue();
            Raise(kind, text);
        }
    }

    private void AdvanceLoads(double seconds)
    {
        if (_rewardedLoading)
        {
            _rewardedLoadLeft -= seconds;
            // Time beyond the end is dropped, so one long step completes at most one load.
            if (_rewardedLoadLeft <= 0)
            {
                if (Options.NoFill)
                {
                    // No fill: the network tries again after another delay, and nothing becomes available.
                    _rewardedLoadLeft = Options.LoadDelaySeconds;
                }
                else
                {
                    _rewardedLoading = false;
                    SetAvailable(true);
                }
            }
        }

        if (_interstitialLoading)
        {
            _interstitialLoadLeft -= seconds;
            if (_interstitialLoadLeft <= 0)
            {
                _interstitialLoading = false;
                // With NoFill the load simply ends, without the retry rewarded videos get;
                // LoadInterstitial must be called again. No event is queued, so callers read the
                // flag.
                IsInterstitialReady = !Options.NoFill;
            }
        }
    }

    private void AdvancePlaying(double seconds)
    {
        if (Playing is not { } ad)
        {
            return;
        }

        // Kept to detect a new whole second: going from 0.9 to 1.1 the ceilings are 1 and 2, so
        // Changed is queued; from 0.5 to 0.9 both are 1.
        double before = ad.Elapsed;
        ad.Elapsed += seconds;
        // The tolerance absorbs rounding: ten steps of 0.1 add up to slightly under 1 and would
        // otherwise miss a length of 1.
        if (ad.Kind == AdKind.Rewarded && ad.Elapsed >= ad.Length - 1e-9)
        {
            // Cleared before the events are raised, so a reward handler already sees no ad
            // playing.
            Playing = null;
            VideosCompleted++;
            _due.Enqueue((Event.Rewarded, ad.Placement));
            _due.Enqueue((Event.Ended, ""));
            _due.Enqueue((Event.Closed, ""));
            _due.Enqueue((Event.Changed, ""));
            StartLoadingRewarded();
        }
        else if (Math.Ceiling(before - 1e-9) != Math.Ceiling(ad.Elapsed - 1e-9))
        {
            // A whole second passed: the window's countdown changes.
            _due.Enqueue((Event.Changed, ""));
        }
    }

    private void StartLoadingRewarded()
    {
        _rewardedLoading = true;
        _rewardedLoadLeft = Options.LoadDelaySeconds;
    }

    private void SetAvailable(bool available)
    {
        // Only a real change is announced, so the initial unavailable state raises nothing.
        if (IsRewardedVideoAvailable == available)
        {
            return;
        }

        IsRewardedVideoAvailable = available;
        // Raise turns this text back into a bool by its length.
        _due.Enqueue((Event.Availability, available ? "1" : ""));
    }

    private void SetBanner(bool shown)
    {
        if (IsBannerShown == shown)
        {
            return;
        }

        IsBannerShown = shown;
        _due.Enqueue((Event.Changed, ""));
    }

    private void Raise(Event kind, string text)
    {
        switch (kind)
        {
            case Event.Availability:
                RewardedVideoAvailabilityChanged?.Invoke(text.Length > 0);
                break;
            case Event.Rewarded:
                RewardedVideoRewarded?.Invoke(text);
                break;
            case Event.Ended:
                RewardedVideoEnded?.Invoke();
                break;
            case Event.Closed:
                RewardedVideoClosed?.Invoke();
                break;
            case Event.ShowFailed:
                RewardedVideoShowFailed?.Invoke(text);
                break;
            case Event.InterstitialOpened:
                InterstitialOpened?.Invoke();
                break;
            case Event.InterstitialClosed:
                InterstitialClosed?.Invoke();
                break;
            case Event.InterstitialClicked:
                InterstitialClicked?.Invoke();
                break;
            case Event.InterstitialShowFailed:
                InterstitialShowFailed?.Invoke(text);
                break;
            default:
                Changed?.Invoke();
                break;
        }
    }
}
