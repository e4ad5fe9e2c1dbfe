using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Mats;

/// <summary>
/// A mat that hands goods out (layer 11): a producer puts each product on the lowest free slot and
/// gives it to the mat; carriers standing on it take the newest item first. Taking an item frees the
/// slot that item used, so the next product fills the lowest free slot again whatever order items left in.
/// Slots are the <see cref="SlotOutputController"/> children, gathered and numbered when the mat is created.
/// </summary>
public class MatOutputController : SceneComponent
{
    /// <summary>The mat's slots in child order; slot i has <see cref="SlotController.slotIndex"/> i.</summary>
    public SlotController[] outputSlotControllerList = [];

    public int matIndex;

    /// <summary>Items on the mat, in the order they were given; the last one leaves first.</summary>
    public List<MyObjectController> myObjectList = [];

    /// <summary>Number of slots found on creation.</summary>
    public int outputSlotLength;

    /// <summary>Guidance: fire the armed event when an item is added (onboarding waits for dirty plates).</summary>
    public bool enableWaitingForPlatesTriggerEvent;

    /// <summary>Guidance: fire the armed event when an item is taken.</summary>
    public bool enableTriggerEvent;

    /// <summary>Guidance: fire the armed event when an item is added (a manual station finished).</summary>
    public bool enableMatActionTriggerEvent;

    public string triggerEventName = "";

    /// <summary>The item last returned by <see cref="GetObject"/>.</summary>
    public MyObjectController? cashTempObj;

    /// <summary>The mat holds cash for the player (cash mats).</summary>
    public bool isCashOnly { get; set; }

    /// <summary>How many of the slots may be used; set by the producer.</summary>
    public int outputLimit { get; protected set; }

    /// <summary>How many slots may be used before the producer says (the content's "outputLimit").</summary>
    [Setting("outputLimit")]
    public int initialOutputLimit { get => outputLimit; init => outputLimit = value; }

    /// <summary>Creation-time work of a concrete mat, after the slots are numbered.</summary>
    public virtual void OnExtraAwake()
    {
    }

    /// <summary>Arms the pick-up event; the parent producer shows its arrow over this mat at the hub's arrow height.</summary>
    public virtual void SetTriggerWhenPickUp(string inputTriggerName)
    {
        enableTriggerEvent = true;
        triggerEventName = inputTriggerName;
        var at = Object.Position;
        at.Y = GameManager.instance?.globalPosForArrowUI.Y ?? at.Y;
        ParentFactory()?.TurnOnArrowWithPosition(at);
    }

    /// <summary>Arms the item-added event (a producer finished); the parent producer shows its arrow.</summary>
    public virtual void SetTriggerForProduction(string inputTriggerName)
    {
        enableMatActionTriggerEvent = true;
        triggerEventName = inputTriggerName;
        ParentFactory()?.TurnOnArrow();
    }

    /// <summary>Arms the item-added event of a manual station, whose arrow shows over its action mat.</summary>
    public virtual void SetTriggerForProductionMatAction(string inputTriggerName)
    {
        enableMatActionTriggerEvent = true;
        triggerEventName = inputTriggerName;
        ParentFactory()?.TurnOnArrowUsingMatActionSlot();
    }

    /// <summary>Disarms every guidance event of the mat and hides the parent producer's arrow.</summary>
    public virtual void DeactivateTrigger(int taskType)
    {
        enableTriggerEvent = false;
        enableMatActionTriggerEvent = false;
        enableWaitingForPlatesTriggerEvent = false;
        ParentFactory()?.TurnOffArrowAfterTrigger();
    }

    public virtual void UpdateOutputLimit(int amount) => outputLimit = amount;

    /// <summary>Takes the newest item off the mat (after firing the armed pick-up event); the carrier then picks it up.</summary>
    public virtual void RemoveLastObject()
    {
        if (enableTriggerEvent)
        {
            EventManager.TriggerEvent(triggerEventName);
        }

        if (myObjectList.Count > 0)
        {
            myObjectList.RemoveAt(myObjectList.Count - 1);
        }
    }

    /// <summary>Cash mats hand their coins to the player here; goods mats have none.</summary>
    public virtual void GetCash(Vector3 pos, PlayerController playerInstance)
    {
    }

    /// <summary>The newest item, or null when the mat is empty; nothing is removed.</summary>
    public virtual MyObjectController? GetObject()
    {
        cashTempObj = myObjectList.Count > 0 ? myObjectList[^1] : null;
        return cashTempObj;
    }

    /// <summary>The lowest free slot among the first <see cref="outputLimit"/>, or null when there is no room.</summary>
    public virtual SlotController? GetNextOutputSlotController()
    {
        int usable = Math.Min(outputLimit, outputSlotControllerList.Length);
        for (int i = 0; i < usable; i++)
        {
            var slot = outputSlotControllerList[i];
            if (!slot.isSlotOccupied)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>Adds an item the producer has already put on its slot (and marked occupied).</summary>
    public void GiveObject(MyObjectController item)
    {
        if (enableMatActionTriggerEvent || enableWaitingForPlatesTriggerEvent)
        {
            EventManager.TriggerEvent(triggerEventName);
        }

        myObjectList.Add(item);
    }

    /// <summary>Arms the waiting-for-plates event (no arrow).</summary>
    public void SetTriggerForWaiting(string inputTriggerName)
    {
        enableWaitingForPlatesTriggerEvent = true;
        triggerEventName = inputTriggerName;
    }

    public bool IsOnboardingTutorialWaitingForDirtyPlates() => enableWaitingForPlatesTriggerEvent;

    public int GetNumberOfOutputSlots() => outputSlotControllerList.Length;

    public int GetOutputAmount() => myObjectList?.Count ?? 0;

    /// <summary>Frees every slot at once (the dishwasher empties its mat in one go).</summary>
    public void MakeAllSlotAvailable()
    {
        foreach (var slot in outputSlotControllerList)
        {
            slot.isSlotOccupied = false;
        }
    }

    /// <summary>The producer this mat belongs to (itself or an ancestor), or null for a free-standing mat.</summary>
    protected FactoryController? ParentFactory() => Object.GetComponentInParent<FactoryController>();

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

        outputSlotLength = outputSlotControllerList.Length;
        myObjectList ??= [];
        Object.Layer = GameLayers.OutputMat;
        OnExtraAwake();
    }
}
