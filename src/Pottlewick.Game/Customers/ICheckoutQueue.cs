using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A checkout counter as a customer uses it. The shelf manager picks the counter
/// (<c>ShelfManager.GetCashier</c>); the customer then talks to it only through these operations.
/// </summary>
public interface ICheckoutQueue
{
    /// <summary>The counter's scene object (what a customer at the till faces when no place says otherwise).</summary>
    SceneObject Object { get; }

    /// <summary>Somebody mans the till: the player stands on it or a cashier worker is there.</summary>
    bool IsManned { get; }

    /// <summary>A cashier worker is at the till (no vibration for the player then).</summary>
    bool HasCashierWorker { get; }

    /// <summary>Cash lying on the desk's cash mat.</summary>
    int CashOnDesk { get; }

    /// <summary>
    /// Enters <paramref name="askingAgent"/> in the counter's waiting list (once per request) and gives it the
    /// first free place, or null when every place is taken; the customer then waits until the counter asks
    /// it again through <see cref="CustomerAgentController.RequestCashierQueueSlot"/>.
    /// </summary>
    SlotCashierQueueController? GetQueueSlot(CustomerAgentController askingAgent);

    /// <summary>What a customer on <paramref name="place"/> faces: the place's look-at point, else the counter.</summary>
    SceneObject GetQueueLookAt(SlotCashierQueueController place);

    /// <summary>The till sound of a payment.</summary>
    void StartPayment();

    /// <summary>The cashier worker, if any, plays its work animation.</summary>
    void AnimateWorker();

    /// <summary>The paid <paramref name="amount"/> goes onto the desk: cash on desk grows and as many coins fly from <paramref name="coinsFrom"/> onto the cash mat.</summary>
    void ReceivePayment(int amount, SceneObject coinsFrom);

    /// <summary>0.5 s after a payment: the payer leaves the queue and everyone moves up a place.</summary>
    void FinishDroppingOffCash();

    /// <summary>A paying customer's basket is packed into the counter's box, when it has one.</summary>
    void PackBasket(MatCustomer basket)
    {
    }
}
