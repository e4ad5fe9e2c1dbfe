using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The plate mat of a dining-table seat: a finished customer's dirty plates wait here for a cleaner or
/// the player. Taking the last plate frees the seat. Every slot is always usable, whatever limit the seat
/// asks for, and the mat has its own guidance arrow (a table is no producer).
/// </summary>
public class MatOutputTable : MatOutputController
{
    /// <summary>Where a cleaner stands to clear the plates (the mat itself when there is none).</summary>
    [Child("WorkerSlot")]
    public SceneObject? workerSlot;

    /// <summary>Where the mat's own arrow hovers (placed at the hub's arrow offset when the arrow is made).</summary>
    public SceneObject? arrowSlot;

    /// <summary>The mat's guidance arrow, made on first use.</summary>
    public SceneObject? arrowTransform;

    /// <summary>
    /// The seat's slot. Clearing the last plate resets it through <see cref="SlotController.SlotReset"/>,
    /// which for a seat means the seat is free again.
    /// </summary>
    public SlotController? tableSlotInstance { get; set; }

    /// <summary>A smart task on this mat ended; the table manager doubles its wait before asking again.</summary>
    public event Action? SmartTaskCleared;

    /// <summary>As the base; when the last plate goes and a seat is linked, the seat is freed.</summary>
    public override void RemoveLastObject()
    {
        base.RemoveLastObject();
        if (myObjectList.Count == 0 && tableSlotInstance is { IsDestroyed: false } seat)
        {
            seat.SlotReset();
        }
    }

    /// <summary>Ignores <paramref name="amount"/>: every slot of the mat is usable. Logs "output limit N".</summary>
    public override void UpdateOutputLimit(int amount)
    {
        outputLimit = outputSlotControllerList.Length;
        Log.Info($"output limit {outputLimit}");
    }

    /// <summary>Arms the pick-up event and shows the mat's own arrow (made from the hub's arrow template under the mat-label holder if missing).</summary>
    public override void SetTriggerWhenPickUp(string inputTriggerName)
    {
        enableTriggerEvent = true;
        triggerEventName = inputTriggerName;
        if (arrowTransform is not { IsDestroyed: false })
        {
            arrowTransform = MakeArrow();
        }

        var offset = GameManager.instance?.globalPosForArrowUI ?? Vector3.Zero;
        Vector3 at;
        if (arrowSlot is { IsDestroyed: false } slot)
        {
            slot.LocalPosition = offset;
            at = slot.Position;
        }
        else
        {
            at = Object.Position + offset;
        }

        arrowTransform.Position = at;
        arrowTransform.SetActive(true);
    }

    /// <summary>Clears the two flags, hides the arrow, and after a smart task lets the table manager double its wait.</summary>
    public override void DeactivateTrigger(int taskType)
    {
        enableTriggerEvent = false;
        enableWaitingForPlatesTriggerEvent = false;
        arrowTransform?.SetActive(false);
        if (taskType == (int)TaskType.SmartTask)
        {
            SmartTaskCleared?.Invoke();
        }
    }

    private SceneObject MakeArrow()
    {
        var hub = GameManager.instance;
        var parent = hub?.matUICanvasHolderTransform;
        SceneObject? made = null;
        if (hub is not null && hub.arrowPrefab.Length > 0)
        {
            made = Scene.Instantiate(hub.arrowPrefab, parent);
        }

        return made ?? Scene.CreateObject("Arrow", parent);
    }
}
