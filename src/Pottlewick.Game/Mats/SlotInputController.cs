namespace Pottlewick.Game.Mats;

/// <summary>A placement slot of an input, trash or car mat, or of a packing box.</summary>
public class SlotInputController : SlotController
{
}
