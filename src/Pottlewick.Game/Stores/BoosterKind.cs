namespace Pottlewick.Game.Stores;

/// <summary>The five boosters whose time left goes with the player from one store to the next, in the order they are restarted.</summary>
public enum BoosterKind
{
    Player,
    Machine,
    Worker,
    Customer,
    CashRevenue,
}
