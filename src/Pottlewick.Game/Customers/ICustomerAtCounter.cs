namespace Pottlewick.Game.Customers;

/// <summary>
/// What a checkout counter needs from a customer in its queue: the number of the place it holds, and a
/// way to make it ask for a place again after the queue moves up (it then calls
/// <see cref="CashierController.GetQueueSlot"/> and walks to the place it gets).
/// </summary>
public interface ICustomerAtCounter
{
    /// <summary>The queue place held (0 is at the till); set by the counter, −1 while waiting without one.</summary>
    int queueSlotIndex { get; set; }

    /// <summary>The queue moved up: ask the counter for a place again.</summary>
    void RequestCashierQueueSlot();
}
