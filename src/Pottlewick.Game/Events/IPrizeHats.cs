namespace Pottlewick.Game.Events;

/// <summary>
/// Where a hat prize is granted: the hat shop unlocks the season's hat. The event menu only marks a hat
/// prize claimed once this has said the hat is the player's, so a prize is never reported done with
/// nothing given.
/// </summary>
public interface IPrizeHats
{
    /// <summary>Unlocks the season's event hat; true when the player now has it (also when they had it already).</summary>
    bool UnlockEventHat(PrizeSeason season);
}

/// <summary>The hat service of this run; null when the build has no hats (a hat prize then cannot be claimed yet).</summary>
public static class PrizeHats
{
    // One per thread, as the game's other run-wide services: tests on parallel threads each have their own.
    [ThreadStatic]
    private static IPrizeHats? t_current;

    public static IPrizeHats? Current
    {
        get => t_current;
        set => t_current = value;
    }
}
