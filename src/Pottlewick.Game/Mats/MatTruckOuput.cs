using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The bed of a harvester's truck: the harvester fills it in the field and empties it onto its real output
/// mat. It works like an output mat (newest item out first, lowest free slot filled first) without any
/// guidance, and carriers never touch it. Slots are its <see cref="SlotOutputController"/> children,
/// numbered when it is created.
/// </summary>
public class MatTruckOuput : SceneComponent
{
    public SlotController[] outputSlotControllerList = [];

    public int matIndex;

    /// <summary>Items in the bed, in the order they were given.</summary>
    public List<MyObjectController> myObjectList = [];

    /// <summary>The item last returned by <see cref="GetObject"/>.</summary>
    public MyObjectController? cashTempObj;

    public bool isCashOnly { get; set; }

    /// <summary>How many of the slots may be used.</summary>
    public int outputLimit { get; set; }

    /// <summary>Takes the newest item out of the bed.</summary>
    public virtual void RemoveLastObject()
    {
        if (myObjectList.Count > 0)
        {
            myObjectList.RemoveAt(myObjectList.Count - 1);
        }
    }

    /// <summary>The newest item, or null when the bed is empty; nothing is removed.</summary>
    public virtual MyObjectController? GetObject()
    {
        cashTempObj = myObjectList.Count > 0 ? myObjectList[^1] : null;
        return cashTempObj;
    }

    /// <summary>The lowest free slot among the first <see cref="outputLimit"/>, or null when the bed is full.</summary>
    public virtual SlotController? GetNextOutputSlotController()
    {
        int usable = Math.Min(outputLimit, outputSlotControllerList.Length);
        for (int i = 0; i < usable; i++)
        {
            if (!outputSlotControllerList[i].isSlotOccupied)
            {
                return outputSlotControllerList[i];
            }
        }

        return null;
    }

    /// <summary>Adds an item the harvester has already put on its slot.</summary>
    public void GiveObject(MyObjectController item) => myObjectList.Add(item);

    public void UpdateOutputLimit(int amount) => outputLimit = amount;

    public int GetNumberOfOutputSlots() => outputSlotControllerList.Length;

    public int GetOutputAmount() => myObjectList?.Count ?? 0;

    protected override void OnCreated()
    {
        var found = new List<SlotOutputController>();
        Object.GetComponentsInChildren(found, includeInactive: true);
        outputSlotControllerList = new SlotController[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            found[i].slotIndex = i;
            outputSlotControllerList[i] = found[i];
        }

        myObjectList ??= [];
    }
}
