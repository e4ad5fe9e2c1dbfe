namespace Pottlewick.Game.Items;

/// <summary>What the store table says of one store, with its step count once it is played (its completion is kept with the player's saved progress).</summary>
public struct StoreProgress
{
    /// <summary>Progress steps the store has; the store's own count replaces the definition's once it is played.</summary>
    public int Total;

    /// <summary>The most idle income the store pays.</summary>
    public int IdleIncomeCap;

    /// <summary>Coins the store gives on the player's first visit.</summary>
    public int WelcomeGift;
}
