namespace Pottlewick.Game.Upgrades;

/// <summary>What came of pressing an upgrade cell's cash button.</summary>
public enum UpgradeBuyResult
{
    /// <summary>The level was granted and its price taken.</summary>
    Bought,

    /// <summary>The wallet holds less than the price: nothing changed.</summary>
    TooLittleCash,

    /// <summary>This level is sold for a rewarded video, not for cash.</summary>
    VideoOnly,

    /// <summary>The last level is reached.</summary>
    Maxed,

    /// <summary>The producer or worker is not unlocked yet.</summary>
    Locked,
}
