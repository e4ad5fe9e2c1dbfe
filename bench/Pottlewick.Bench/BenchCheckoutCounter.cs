/*
 * Hands out queue places first come, first served and tallies the money, so customers can pay
 * without a working till. GetQueueSlot records everyone who asks, even when no place is free.
 * FinishDroppingOffCash drops the head of that list, frees the places and has the rest ask again.
 * ReceivePayment just counts; the queue moves when FinishDroppingOffCash is called.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Mats;

namespace Pottlewick.Bench;

/// <summary>A manned counter for the customer bench: queue places re-dealt in request order after each payment; cash only counted.</summary>
internal sealed class BenchCheckoutCounter : CashierController, ICheckoutQueue
{
    private readonly List<CustomerAgentController> _waiting = new(64);

    public List<SlotCashierQueueController> places = [];

    public int payments;

    public int cash;

    public bool IsManned => true;

    public bool HasCashierWorker => true;

    public int CashOnDesk => cash;

    public override float GetCashierCapacity() => places.Count == 0 ? 1f : (float)_waiting.Count / places.Count;

    public SlotCashierQueueController? GetQueueSlot(CustomerAgentController askingAgent)
    {
        _waiting.Add(askingAgent);
        foreach (var p in places)
        {
            if (!p.isSlotOccupied)
            {
                p.isSlotOccupied = true;
                return p;
            }
        }

        return null;
    }

    public SceneObject GetQueueLookAt(SlotCashierQueueController place) => Object;

    public new void StartPayment()
    {
    }

    public new void AnimateWorker()
    {
    }

    public void ReceivePayment(int amount, SceneObject coinsFrom)
    {
        cash += amount;
        payments++;
    }

    public new void FinishDroppingOffCash()
    {
        if (_waiting.Count > 0)
        {
            _waiting.RemoveAt(0);
        }

        foreach (var p in places)
        {
            p.isSlotOccupied = false;
        }

        // The count is fixed first because a customer who asks again is appended to the list being
        // walked. With B and C left, B goes to the back, then C, and the order B, C is restored.
        int n = _waiting.Count;
        for (int i = 0; i < n; i++)
        {
            var next = _waiting[0];
            _waiting.RemoveAt(0);
            next.RequestCashierQueueSlot();
        }
    }

    protected override void OnCreated() => masterIsUnlocked = true;
}
