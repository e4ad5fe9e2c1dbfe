namespace Pottlewick.Game.Customers;

/// <summary>What a checkout counter saves under its key in the store's main save file.</summary>
public sealed class CashierControllerRecord
{
    public bool showArrowOnce;

    public bool isUnlocked;

    public int cashAmountOnDesk;
}
