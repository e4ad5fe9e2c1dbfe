namespace Pottlewick.Game.Stores;

/// <summary>
/// Whoever runs a store's boosters, as travel sees them: how long each still runs, and starting one again
/// for the time it had left when the player arrives from another store. A store has one; the booster
/// controller of the HUD takes the place of the stand-in (<see cref="StoreBoosterTimers"/>) when it is there.
/// </summary>
public interface ITravellingBoosters
{
    /// <summary>Seconds <paramref name="kind"/> still runs; 0 or less when it is off.</summary>
    float RemainingFor(BoosterKind kind);

    /// <summary>Starts <paramref name="kind"/> again for <paramref name="seconds"/> (above 0).</summary>
    void Resume(BoosterKind kind, float seconds);
}
