using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Mats;

/// <summary>
/// One placement point of a mat, shelf or producer. Slots never block movement or triggers, so a slot
/// carries no volume of its own; an item resting on it frees it when a carrier picks the item up.
/// </summary>
public class SlotController : SceneComponent
{
    /// <summary>Its number within its mat; only output mats number their slots (0, 1, 2… in child order).</summary>
    public int slotIndex;

    public bool isSlotOccupied;

    /// <summary>The slot becomes free.</summary>
    public virtual void SlotReset() => isSlotOccupied = false;
}
