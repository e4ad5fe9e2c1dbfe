/*
 * Keeps a first-come queue in two lists: places holds the physical spots, and waiting holds the
 * agents in the order they asked. GetQueueSlot adds to the second and hands out spots from the
 * first. FinishDroppingOffCash drops the head of the line and makes the rest ask again, so both
 * lists must change together.
 */
using Pottlewick.Game.Customers;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A checkout counter just big enough for customers: its queue places are the SlotCashierQueueController
/// children, re-dealt in request order after each payment; the till is manned while <see cref="manned"/>
/// is set. Payments are written down instead of turned into coins.
/// </summary>
public sealed class CustomersTestCounter : CashierController, ICheckoutQueue
{
    public bool manned;

    public bool worker;

    public List<SlotCashierQueueController> places = [];

    public List<CustomerAgentController> waiting = [];

    public List<int> Payments { get; } = [];

    public int TillSounds { get; private set; }

    public int cashOnDesk;

    public bool IsManned => manned || worker;

    public bool HasCashierWorker => worker;

    public int CashOnDesk => cashOnDesk;

    /// <summary>
    /// Three agents on two places give 1.5; with no places it answers 1 rather than divide by zero.
    /// </summary>
    public override float GetCashierCapacity() => places.Count == 0 ? 1f : (float)waiting.Count / places.Count;

    public SlotCashierQueueController? GetQueueSlot(CustomerAgentController askingAgent)
    {
        // The agent joins the line before a place is sought, so one that gets null is still called
        // after a later payment.
        waiting.Add(askingAgent);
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

    public Pottlewick.Engine.Scenes.SceneObject GetQueueLookAt(SlotCashierQueueController place) => Object;

    public new void StartPayment() => TillSounds++;

    public new void AnimateWorker()
    {
    }

    public void ReceivePayment(int amount, Pottlewick.Engine.Scenes.SceneObject coinsFrom)
    {
        cashOnDesk += amount;
        Payments.Add(amount);
    }

    public new void FinishDroppingOffCash()
    {
        if (waiting.Count > 0)
        {
            waiting.RemoveAt(0);
        }

        foreach (var p in places)
        {
            p.isSlotOccupied = false;
        }

        // The count is fixed before the loop because agents asking again are appended to this same
        // list. With B and C left, B leaves the head and asks first, then C, which keeps their
        // order.
        int n = waiting.Count;
        for (int i = 0; i < n; i++)
        {
            var next = waiting[0];
            waiting.RemoveAt(0);
            next.RequestCashierQueueSlot();
        }
    }

    protected override void OnCreated()
    {
        masterIsUnlocked = true;
        Object.GetComponentsInChildren(places, includeInactive: true);
        for (int i = 0; i < places.Count; i++)
        {
            places[i].slotIndex = i;
        }
    }
}
