namespace Pottlewick.Game.Upgrades;

/// <summary>Whatever can be granted a reward for a rewarded video it asked for: an upgrade cell, an income row, the welcome back.</summary>
public abstract class RVAdDelegate
{
    /// <summary>The video this object started has earned its reward; a second call for the same video grants nothing.</summary>
    public abstract void RewardPlayerAfterWatchingAds();
}
