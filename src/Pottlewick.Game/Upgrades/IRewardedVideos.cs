namespace Pottlewick.Game.Upgrades;

/// <summary>
/// Rewarded videos, where the build has an ad service. The window and the simulation have none, so cells
/// never wait for one: the levels a video would grant are sold for cash instead.
/// </summary>
public interface IRewardedVideos
{
    /// <summary>A video can be shown now.</summary>
    bool IsAvailable { get; }

    /// <summary>Shows a video; <paramref name="watcher"/> is rewarded once it has been watched.</summary>
    void StartWatchingAds(RVAdDelegate watcher, string placementID);
}
