namespace Pottlewick.Game.Mats;

/// <summary>The point every coin paid into an unlock mat flies to (only the first is used).</summary>
public class SlotActivateController : SlotController
{
}
