namespace Pottlewick.Game.Mats;

/// <summary>A placement slot of a shelf mat; their count is the shelf's capacity.</summary>
public class SlotInputShelfController : SlotInputController
{
}
