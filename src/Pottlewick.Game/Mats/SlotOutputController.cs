namespace Pottlewick.Game.Mats;

/// <summary>A placement slot of an output or cash mat; numbered when the mat is created.</summary>
public class SlotOutputController : SlotController
{
}
