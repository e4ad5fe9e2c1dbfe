namespace Pottlewick.Game.Monetisation;

/// <summary>The boosters a purchase brings.</summary>
[Flags]
public enum PurchaseBoosters
{
    None = 0,
    Player = 1,
    Worker = 2,
    Machine = 4,
}
