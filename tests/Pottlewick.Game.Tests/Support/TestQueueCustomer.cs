using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Tests.Support;

/// <summary>A customer that only queues: it asks its counter for a place, and again whenever told to.</summary>
public sealed class TestQueueCustomer : SceneComponent, ICustomerAtCounter
{
    public CashierController? counter;

    public SlotCashierQueueController? place;

    public int queueSlotIndex { get; set; } = -1;

    public void Join(CashierController at)
    {
        counter = at;
        place = at.GetQueueSlot(this);
    }

    public void RequestCashierQueueSlot() => place = counter?.GetQueueSlot(this);
}
