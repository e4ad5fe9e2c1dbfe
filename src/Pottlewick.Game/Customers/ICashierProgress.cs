namespace Pottlewick.Game.Customers;

/// <summary>
/// What counters need from the store's save coordinator (on the shelf manager's object): the desk cash
/// restored per counter (by <see cref="CashierController.cashierIndex"/>), a place to hand it back when
/// the store saves, and the count of unlocked counters.
/// </summary>
public interface ICashierProgress
{
    /// <summary>Desk cash restored for counter number <paramref name="i"/>; 0 when there is no entry.</summary>
    int GetCashierAmount(int i);

    /// <summary>Records <paramref name="amount"/> cash on the desk of counter number <paramref name="i"/>.</summary>
    void CashierAmount(int amount, int i);

    /// <summary>A counter was unlocked.</summary>
    void RegisterCashierUnlock(CashierController cashier);
}
