namespace Pottlewick.Game.Customers;

/// <summary>
/// What counters need from the store's save coordinator (on the shelf manager's object): the count of
/// unlocked counters, and — for saves written before counters kept their desk cash in their own record —
/// the desk cash the coordinator kept for a counter.
/// </summary>
public interface ICashierProgress
{
    /// <summary>
    /// Desk cash an older save kept for counter number <paramref name="i"/> outside the counter's record;
    /// false when the save has no such amount (the counter's record holds it).
    /// </summary>
    bool TryGetCarriedCashAmount(int i, out int amount);

    /// <summary>A counter was unlocked.</summary>
    void RegisterCashierUnlock(CashierController cashier);
}
