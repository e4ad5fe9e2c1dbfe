namespace Pottlewick.Game.Customers;

/// <summary>The store's tables as a customer who has finished shopping uses them (the table manager).</summary>
public interface ISeatProvider
{
    /// <summary>
    /// A free seat of an unlocked table, now taken by <paramref name="askingAgent"/>; or null, and the
    /// customer is kept in the waiting list and called again through
    /// <see cref="CustomerAgentController.GoToSitDownAndEat"/> when a seat frees.
    /// </summary>
    ITableSeat? GetTableSlot(CustomerAgentController askingAgent);
}
