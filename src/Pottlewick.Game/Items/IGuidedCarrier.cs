namespace Pottlewick.Game.Items;

/// <summary>A carrier whose first pick-up and first delivery the guidance waits for (the player's).</summary>
public interface IGuidedCarrier
{
    /// <summary>Called on every pick-up.</summary>
    void CheckForFirstPickUp();

    /// <summary>Called on every drop-off pass.</summary>
    void CheckForFirstDropOff();
}
