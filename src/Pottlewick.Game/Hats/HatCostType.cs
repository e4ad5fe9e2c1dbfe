namespace Pottlewick.Game.Hats;

/// <summary>How a hat is had: free from the start, bought with cash, earned with videos, or given by an event only.</summary>
public enum HatCostType
{
    IsUnlocked = 0,
    Cash = 1,
    Ads = 2,
    Special = 3,
}
