using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Shelves;

/// <summary>
/// The receiving mat of a shelf (layer 10). It takes items of its shelf's one kind until every
/// <see cref="SlotInputShelfController"/> below it holds one, and keeps its shelf's amount in step.
/// Customers take from the top: <see cref="GetObject"/>, the item's own pick-up, then <see cref="ReduceInputObject"/>.
/// A shelf mat has no world label.
/// </summary>
public class MatShelfController : MatController
{
    [Setting]
    public float jumpHeight { get; init; } = 5f;

    [Setting]
    public float animDuration { get; init; } = 0.35f;

    /// <summary>Its shelf, linked by the shelf on creation.</summary>
    public ShelfController? shelfInstance;

    /// <summary>A guidance task waits for a delivery here.</summary>
    public bool enableTriggerEvent;

    /// <summary>The event that task waits for.</summary>
    public string triggerEventName = "";

    /// <summary>The slot the last received item went to.</summary>
    public SlotController? currentSlot;

    public MyObjectController? _myObjectTemp;

    private bool _slotsGathered;

    /// <summary>The one kind accepted; set by the shelf at start.</summary>
    public MyObjectType objectType { get; set; } = MyObjectType.NumberOfTypes;

    /// <summary>Capacity: the number of shelf slots below the mat.</summary>
    public int objectTypeReq { get; set; }

    protected override int ReceivingRequirement => objectTypeReq;

    public override bool CheckSlot(MyObjectType inputObjectType) =>
        inputObjectType == objectType && objectTypeReq - currentProgress > 0;

    /// <summary>
    /// Takes one item from a carrier: the armed guidance event fires first, then the item flies onto the
    /// next slot (a 5 m jump over 0.35 s by default) and the shelf hears the new accepted count.
    /// </summary>
    public override void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic)
    {
        if (enableTriggerEvent && triggerEventName.Length > 0)
        {
            EventManager.TriggerEvent(triggerEventName);
        }

        currentSlot = PlaceReceivedItem(objectInput, shouldPlayHaptic, jumpHeight, animDuration);
        shelfInstance?.UpdateShelfAmountWith(currentProgress);
    }

    /// <summary>The top item, or null when the shelf is empty.</summary>
    public MyObjectController? GetObject() =>
        ObjectInputList is { Count: > 0 } list ? list[^1] : null;

    /// <summary>
    /// A customer took the top item (after telling it it was picked up): both counts drop, the shelf
    /// hears the new amount, the item leaves the list, and the mat is no longer full. Null (nothing
    /// changes) when the mat holds nothing.
    /// </summary>
    public MyObjectController? ReduceInputObject()
    {
        if (ObjectInputList is not { Count: > 0 } list)
        {
            return null;
        }

        currentProgress--;
        CurrentProgressForAnim--;
        shelfInstance?.UpdateShelfAmountWith(currentProgress);
        _myObjectTemp = list[^1];
        list.RemoveAt(list.Count - 1);
        IsInputSlotFull = false;
        SlotIndex = Math.Max(0, SlotIndex - 1);
        return _myObjectTemp;
    }

    /// <summary>
    /// Places a restored item at once, with no flight, event, pulse or shelf update: it counts as accepted
    /// and landed, rests on the next slot on the default layer (touching it picks nothing up), and the mat
    /// is full when the capacity is reached.
    /// </summary>
    public void ReceiveInputOnStart(MyObjectController objectInput)
    {
        currentProgress++;
        CurrentProgressForAnim++;
        var slot = GetNextTransform();
        if (slot is not null)
        {
            slot.isSlotOccupied = true;
        }

        var obj = objectInput.Object;
        obj.Layer = Frame.GameLayers.Default;
        obj.SetParent(slot?.Object ?? Object, keepWorldPose: false);
        obj.LocalPosition = Vector3.Zero;
        obj.LocalRotation = Quaternion.Identity;
        objectInput.slotControllerInstance = slot;
        objectInput.matInstance = this;
        AddObjectInput(objectInput);
        SlotIndex++;
        if (currentProgress >= objectTypeReq)
        {
            IsInputSlotFull = true;
        }
    }

    /// <summary>A guidance task waits for deliveries here: arm its event and show the shelf's arrow.</summary>
    public override void SetTriggerWhenDropOff(string inputTriggerName)
    {
        enableTriggerEvent = true;
        triggerEventName = inputTriggerName;
        shelfInstance?.TurnOnArrowFromTrigger();
    }

    /// <summary>The task is over: disarm, hide the arrow; a dismissed reminder makes the shelf wait twice as long next time.</summary>
    public override void DeactivateTrigger(int taskType)
    {
        enableTriggerEvent = false;
        shelfInstance?.TurnOffArrowAfterTrigger();
        if (taskType == (int)TaskType.SmartTask && shelfInstance is { } shelf)
        {
            shelf.DoubleReminderDelay();
        }
    }

    public override void SteppedOn() => shelfInstance?.SteppedOn();

    public override void SteppedAway() => shelfInstance?.SteppedAway();

    public override void OnExtraStart() => GatherSlots();

    /// <summary>
    /// Once: the shelf slots below the mat (inactive ones too) become its placement slots, their number
    /// its capacity, and the shelf's maximum. The shelf calls it at its own start, so the capacity is
    /// known whichever of the two starts first.
    /// </summary>
    public void GatherSlots()
    {
        if (_slotsGathered)
        {
            return;
        }

        _slotsGathered = true;
        var slots = new List<SlotInputShelfController>();
        Object.GetComponentsInChildren(slots, includeInactive: true);
        SlotControllerList = [.. slots];
        objectTypeReq = SlotControllerList.Length;
        if (objectTypeReq == 0)
        {
            Log.Error($"shelf mat '{Object}' has no SlotInputShelfController children; its shelf can hold nothing");
        }

        shelfInstance?.UpdateMaxShelf(objectTypeReq);
    }
}
