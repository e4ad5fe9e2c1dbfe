using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Mats;

/// <summary>
/// One place in front of a shelf where customers stand to take goods. When every place is taken,
/// customers share places, so a place counts the customers on it and is free only when the last leaves.
/// </summary>
public class SlotShelfQueueController : SlotController
{
    /// <summary>The shelf it stands in front of, set by the shelf on creation.</summary>
    public ShelfController? shelfInstance;

    /// <summary>Customers holding this place.</summary>
    public int numberOfCustomersInSlot;

    /// <summary>The point a customer here faces: the child "LookAt" when there is one; else the shelf.</summary>
    [Child("LookAt")]
    public SceneObject? lookAtTransform;

    /// <summary>The customer given the place last.</summary>
    public SceneComponent? customerAgentInstance { get; set; }

    /// <summary>Where a customer standing here looks: <see cref="lookAtTransform"/>, else the shelf (else the place itself).</summary>
    public SceneObject GetLookAtTransform() => lookAtTransform ?? shelfInstance?.Object ?? Object;

    /// <summary>One more customer on the place; it is occupied while anyone is on it.</summary>
    public void IncreaseNumberOfCustomerInTheQueueSlot()
    {
        numberOfCustomersInSlot++;
        isSlotOccupied = numberOfCustomersInSlot > 0;
    }

    /// <summary>
    /// A customer leaves the place: the place and its shelf count one fewer, and the place is free once
    /// nobody is left. A leave nobody arrived for (a customer releasing twice, or one given the place by
    /// <see cref="ShelfController.GetSlotTransform"/>, which does not count) changes no count, so neither
    /// the place nor the shelf can go below zero and a shelf's customers are never miscounted; it still
    /// frees an occupied place.
    /// </summary>
    public void ReduceQueueSlot()
    {
        if (numberOfCustomersInSlot <= 0)
        {
            numberOfCustomersInSlot = 0;
            if (isSlotOccupied)
            {
                ResetQueueSlot();
            }

            return;
        }

        numberOfCustomersInSlot--;
        shelfInstance?.ReduceNumberOfCustomer();
        if (numberOfCustomersInSlot == 0)
        {
            ResetQueueSlot();
        }
    }

    /// <summary>The place is free again.</summary>
    public void ResetQueueSlot()
    {
        isSlotOccupied = false;
        customerAgentInstance = null;
        shelfInstance?.ShelfQueueSlotBecomesAvailable(slotIndex);
    }
}
