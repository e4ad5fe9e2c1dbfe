namespace Pottlewick.Game.Balance;

/// <summary>What kind of thing a designer should look at.</summary>
public enum BalanceFlagKind
{
    /// <summary>A mat waited (live → paid) more than <see cref="BalanceFlags.SlowMatFactor"/> × its store's median.</summary>
    SlowMat,

    /// <summary>A store's completion time varies across seeds by more than <see cref="BalanceFlags.MaxSpread"/>.</summary>
    Spread,

    /// <summary>An agent tried to move and did not for more than a minute.</summary>
    Stuck,

    /// <summary>Items vanished (neither in the pool nor held anywhere).</summary>
    ItemsLost,

    /// <summary>A run did not pay every mat within its limit, or could not be played.</summary>
    Incomplete,
}
