using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Customers;

/// <summary>
/// One seat of a dining table: a chair, a plate mat where the eaten dishes wait as dirty plates, a cash
/// mat for VIP customers and a spot for a VIP's tip jar. <see cref="SlotController.isSlotOccupied"/>
/// means the seat is taken. A seat is free again only when both its customer has stood up and its last
/// dirty plate has been taken, whichever comes last; so plates cleared while the customer still eats do
/// not give its seat away.
/// </summary>
public class TableSlotController : SlotController, ITableSeat
{
    /// <summary>Seconds before the chair moves in / back, and how long it slides.</summary>
    public const float ChairInDelay = 0.3f;

    public const float ChairBackDelay = 0.4f;

    public const float ChairSlideDuration = 0.35f;

    /// <summary>Seconds a dirty plate slides onto the plate mat.</summary>
    public const float PlateSlideDuration = 0.35f;

    private readonly List<ITableCleaner> _cleaners = [];
    private Action? _afterChairBack;

    /// <summary>Its table.</summary>
    public TableSeatController? tableInstance;

    /// <summary>The seat's plate mat.</summary>
    public MatOutputTable? matOutputInstance;

    [Child("Chair", Required = true)]
    public SceneObject? chairTransform;

    /// <summary>Metres the chair moves along its parent's z when the customer sits.</summary>
    [Setting]
    public int chairMoveDirection { get; init; } = 1;

    /// <summary>The chair's rest position.</summary>
    public Vector3 chairLocalPos;

    /// <summary>The store's cleaner.</summary>
    public ITableCleaner? workerCleanerInstance;

    /// <summary>The seat's cash mat (VIP customers pay onto it).</summary>
    public MatCashTableOutputController? matCashTableOutputInstance;

    /// <summary>Where a VIP's tip jar goes.</summary>
    [Child("VipCashBagSlot")]
    public SceneObject? vipCashBagSlot;

    /// <summary>Where a customer sitting here looks.</summary>
    [Child("LookAt")]
    public SceneObject? lookAtTransform;

    /// <summary>The customer sitting here, between <see cref="SitDown"/> and <see cref="StandUp"/>.</summary>
    public ISeatedCustomer? seatedCustomer { get; private set; }

    /// <summary>The customer took the seat: it is held for it and the chair moves in.</summary>
    public void SitDown(ISeatedCustomer customer)
    {
        isSlotOccupied = true;
        seatedCustomer = customer;
        MoveChairIn();
    }

    /// <summary>The customer stood up: the chair moves back, and the seat frees now if no plates are left, else when the last is taken.</summary>
    public void StandUp()
    {
        seatedCustomer = null;
        MoveChairBack();
        if (matOutputInstance is null || matOutputInstance.GetOutputAmount() == 0)
        {
            ResetTableSlot();
        }
    }

    /// <summary>
    /// One eaten dish becomes a dirty plate on the seat's plate mat, sliding in from
    /// <paramref name="from"/>. False when there is no pool, mat or room (the dish is then simply gone).
    /// </summary>
    public bool PutDirtyPlate(Vector3 from)
    {
        if (matOutputInstance is not { } mat || mat.GetNextOutputSlotController() is not { } slot)
        {
            return false;
        }

        if (GameManager.instance?.GetPooledObject(MyObjectType.Plate_Dirty) is not { } plate)
        {
            return false;
        }

        var obj = plate.Object;
        obj.SetActive(true);
        obj.Position = from;
        obj.SetParent(slot.Object, keepWorldPose: true);
        slot.isSlotOccupied = true;
        plate.slotControllerInstance = slot;
        Tweens.LocalMove(obj, Vector3.Zero, PlateSlideDuration);
        mat.GiveObject(plate);
        return true;
    }

    /// <summary>The plate mat's last plate was taken: the seat frees unless its customer is still sitting.</summary>
    public override void SlotReset()
    {
        if (seatedCustomer is not null)
        {
            return;
        }

        ResetTableSlot();
    }

    /// <summary>The seat is free: the table manager calls the next waiting customer. A free seat is not freed twice.</summary>
    public void ResetTableSlot()
    {
        if (!isSlotOccupied)
        {
            return;
        }

        isSlotOccupied = false;
        seatedCustomer = null;
        TableManager.instance?.NewTableSlotAvailable();
    }

    /// <summary>After 0.3 s the chair slides in 0.35 s to its rest position shifted along its parent's z.</summary>
    public void MoveChairIn()
    {
        if (chairTransform is not { } chair)
        {
            return;
        }

        Tweens.Kill(chair);
        Tweens.LocalMove(chair, chairLocalPos + new Vector3(0, 0, chairMoveDirection), ChairSlideDuration).SetDelay(ChairInDelay);
    }

    /// <summary>After 0.4 s the chair slides back in 0.35 s (in-quad); then the cleaner, if working, is sent to clear the plates.</summary>
    public void MoveChairBack()
    {
        _afterChairBack ??= AfterChairBack;
        if (chairTransform is not { } chair)
        {
            AfterChairBack();
            return;
        }

        Tweens.Kill(chair);
        Tweens.LocalMove(chair, chairLocalPos, ChairSlideDuration).SetDelay(ChairBackDelay).SetEase(Ease.InQuad).OnComplete(_afterChairBack);
    }

    public SceneObject GetLookAtTransform() => lookAtTransform ?? tableInstance?.Object ?? Object;

    public MatOutputTable? GetMatoutput() => matOutputInstance;

    public void SetWorkerCleaner(ITableCleaner? inputWorkerCleaner) => workerCleanerInstance = inputWorkerCleaner;

    protected override void OnCreated()
    {
        // Made with the seat: a seat first used in the middle of play must not make garbage then.
        _afterChairBack = AfterChairBack;
        tableInstance ??= Object.GetComponentInParent<TableSeatController>();
        matOutputInstance ??= Object.GetComponentInChildren<MatOutputTable>(includeInactive: true);
        matCashTableOutputInstance ??= Object.GetComponentInChildren<MatCashTableOutputController>(includeInactive: true);
        if (matCashTableOutputInstance is { } cash)
        {
            cash.tableSlotInstance = this;
        }

        if (matOutputInstance is null)
        {
            Log.Error($"table seat '{Object}' has no MatOutputTable below it; its customers leave no plates");
        }
    }

    protected override void OnFirstFrame()
    {
        if (matOutputInstance is { } mat)
        {
            mat.UpdateOutputLimit(0);
            mat.tableSlotInstance = this;
            mat.SmartTaskCleared += OnSmartTaskCleared;
        }

        chairLocalPos = chairTransform?.LocalPosition ?? Vector3.Zero;

        // The store's cleaners, hired or not: a seat sends its plates to one once it works.
        Scene.FindComponents(_cleaners, includeInactive: true);
        workerCleanerInstance ??= _cleaners.Count > 0 ? _cleaners[0] : null;
    }

    protected override void OnDestroyed()
    {
        if (matOutputInstance is { } mat)
        {
            mat.SmartTaskCleared -= OnSmartTaskCleared;
        }
    }

    private static void OnSmartTaskCleared() => TableManager.instance?.DoubleSmartTaskTimer();

    private void AfterChairBack()
    {
        if (LeastBusyCleaner() is { } cleaner && matOutputInstance is { } mat)
        {
            cleaner.AddTableToClean(mat);
        }
    }

    // The hired cleaner with the fewest seats to clear, the first of equals; the one set on the seat when it is the only one.
    private ITableCleaner? LeastBusyCleaner()
    {
        ITableCleaner? best = workerCleanerInstance is { IsCleanerUnlocked: true } set ? set : null;
        foreach (var c in _cleaners)
        {
            if (c.IsCleanerUnlocked && (best is null || c.TablesWaiting < best.TablesWaiting))
            {
                best = c;
            }
        }

        return best;
    }
}
