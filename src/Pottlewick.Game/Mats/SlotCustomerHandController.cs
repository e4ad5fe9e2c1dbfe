namespace Pottlewick.Game.Mats;

/// <summary>Where a customer who carries goods in its hands holds them.</summary>
public class SlotCustomerHandController : SlotController
{
}
