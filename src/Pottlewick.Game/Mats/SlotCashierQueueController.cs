using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;

namespace Pottlewick.Game.Mats;

/// <summary>A place in a checkout counter's queue; place 0 is at the till. It holds one customer at a time.</summary>
public class SlotCashierQueueController : SlotController
{
    /// <summary>The counter it belongs to, set by the counter on creation.</summary>
    public CashierController? cashierInstance { get; set; }

    /// <summary>The customer holding the place.</summary>
    public ICustomerAtCounter? customerAgentInstance { get; set; }

    /// <summary>Where a customer here faces: the child "LookAt" when there is one.</summary>
    [Child("LookAt")]
    public SceneObject? lookAtTransform;

    /// <summary>The place is free and forgets its customer.</summary>
    public void ResetQueueSlot()
    {
        isSlotOccupied = false;
        customerAgentInstance = null;
    }

    /// <summary><see cref="lookAtTransform"/>, else the counter (else the place itself).</summary>
    public SceneObject GetLookAtTransform() => lookAtTransform ?? cashierInstance?.Object ?? Object;

    public override void SlotReset() => ResetQueueSlot();

    protected override void OnCreated()
    {
        if (Object.Look is { } marker)
        {
            // An editor marker only.
            marker.Visible = false;
        }
    }
}
