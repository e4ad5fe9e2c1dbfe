namespace Pottlewick.Game.Mats;

/// <summary>A place in the checkout queue.</summary>
public class SlotCashierQueueController : SlotController
{
}
