using System.Numerics;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// The dishwasher: carriers drop the dirty plates diners leave on its rack, and it washes them away one
/// by one. Each cycle takes the newest dirty plate (it stays where it lies until washed), and at the end
/// of the cycle the plate goes back to the pool while a clean plate slides out onto the output mat —
/// and is put away as soon as it arrives, so nothing ever waits there and the dishwasher never blocks on
/// its output. It is there from the store's opening (unlocked on creation) and always takes 12 plates.
/// <para>
/// The rack works in batches: its mat shuts its trigger once 11 plates wait (the mat's own rule), or
/// when a carrier steps off it while washing runs, and opens again — with its label caught up — when the
/// last plate of the batch is washed. A batch runs from the first cycle until no cycle runs, no clean
/// plate is sliding and no dirty plate is left.
/// </para>
/// <para>
/// Its record and save key are those of every converting producer; the output amount it saves is always
/// 0, since no clean plate is ever kept (nothing is put back at start).
/// </para>
/// </summary>
public class FactoryDishwasher : FactoryInputProduceController
{
    /// <summary>Plates the rack takes, and the output limit, at every capacity level.</summary>
    public const int PlateLimit = 12;

    // Clean plates on their way to the output mat; the batch is over only when none is left.
    private int _platesSliding;

    /// <summary>A batch is being washed: the first plate was taken and the last is not washed yet.</summary>
    public bool isWashingBatch { get; private set; }

    /// <summary>Unlocked from the start, and plates slide onto the rack rather than jump.</summary>
    public override void OnExtraAwake()
    {
        currentInputAndOutputLimit = PlateLimit;
        base.OnExtraAwake();
        isUnlocked = true;
        masterIsUnlocked = true;
        matInputInstance?.SetJumpHeight(0f);
    }

    /// <summary>The limit is 12 whatever the level; the level is still held to the last one, 2.</summary>
    public override void UpdateInputAndOutputUI(bool shouldAnimateForUpgrade)
    {
        if (currentFactoryLevel > 2)
        {
            currentFactoryLevel = 2;
        }

        currentInputAndOutputLimit = PlateLimit;
        matOutputInstance?.UpdateOutputLimit(PlateLimit);
        matInputInstance?.UpdateMatInputRequirement(PlateLimit, shouldAnimateForUpgrade);
    }

    /// <summary>Clean plates are never kept, so none are put back at start; the count the store keeps is 0.</summary>
    public override void CheckOnProductionOutputWhenStart()
    {
        currentOutputAmount = 0;
        ListenForSaving();
    }

    /// <summary>Whenever no cycle runs: the output mat can never be full, as every clean plate is put away.</summary>
    public override bool ShouldStartProduction() => !isInProduction;

    /// <summary>
    /// Starts washing the newest dirty plate (nothing if a cycle runs or the rack is empty): the plate stays
    /// on the rack and the label keeps its count until the batch ends; a clean plate waits at the output point.
    /// </summary>
    public override void StartProduction()
    {
        if (isInProduction || matInputInstance is not { } mat || mat.GetNumberOfObject() == 0)
        {
            return;
        }

        var clean = NewProduct();
        if (clean is null)
        {
            return;
        }

        var dirty = mat.ReduceInputObjectButNotUpdatingUI();
        if (dirty is null)
        {
            clean.Object.SetActive(false);
            return;
        }

        isWashingBatch = true;
        productionPS?.Play();
        inputObject = dirty;

        var o = clean.Object;
        o.SetParent(factoryOutputSlot ?? Object, keepWorldPose: false);
        o.LocalPosition = Vector3.Zero;
        outputObject = clean;
        currentProductionTimer = 0f;
        SetAnimatorInProduction(true);
        isInProduction = true;
        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>
    /// The plate is washed: the dirty one goes back to the pool (its rack slot freed) and the clean one
    /// slides to a free output slot. Should every slot be taken, the slots are freed first; a mat without
    /// slots sees the clean plate put away at once.
    /// </summary>
    public override void FactoryProductionCycleFinished()
    {
        if (inputObject is { IsDestroyed: false } dirty)
        {
            PutAway(dirty);
        }

        inputObject = null;
        var clean = outputObject;
        outputObject = null;
        if (clean is null || clean.IsDestroyed)
        {
            ContinueBatch();
            return;
        }

        var output = matOutputInstance;
        var slot = output?.GetNextOutputSlotController();
        if (slot is null && output is not null)
        {
            output.MakeAllSlotAvailable();
            slot = output.GetNextOutputSlotController();
        }

        if (slot is null)
        {
            PutAway(clean);
            ContinueBatch();
            return;
        }

        currentOutputSlotController = slot;
        var o = clean.Object;
        o.SetParent(slot.Object, keepWorldPose: true);
        o.LocalRotation = Quaternion.Identity;
        clean.slotControllerInstance = slot;
        slot.isSlotOccupied = true;
        _platesSliding++;
        slidingPlates.Add(clean);
        clean.MoveLocallyForFactory(Vector3.Zero, OutputSlideDuration, this);
    }

    /// <summary>
    /// A clean plate reached its slot: every output slot is freed and the plate put away. With dirty plates
    /// left the next cycle starts; with none, and nothing else washing or sliding, the batch ends.
    /// </summary>
    public override void AfterProductionCycleFinishAnim(MyObjectController myObjectController)
    {
        matOutputInstance?.MakeAllSlotAvailable();
        slidingPlates.Remove(myObjectController);
        PutAway(myObjectController);
        _platesSliding = Math.Max(0, _platesSliding - 1);
        ContinueBatch();
    }

    /// <summary>Clean plates on their way to an output slot (each is put away as it arrives).</summary>
    public List<MyObjectController> slidingPlates { get; } = [];

    /// <summary>A carrier stepped off while washing runs: the rack stays shut until this batch is done.</summary>
    public override void SteppedAway()
    {
        base.SteppedAway();
        if (isWashingBatch)
        {
            matInputInstance?.DisableCollider();
        }
    }

    /// <summary>Nothing ever waits on the output mat for a porter to pick up.</summary>
    public override void UpdatePickUpWorkerShouldSkip() => pickUpWorkerShouldSkip = true;

    /// <summary>
    /// The cycle timer. Unlike a machine's, the running flag drops before the washed plate is dealt with,
    /// so a plate that has nowhere to slide can chain the next cycle at once.
    /// </summary>
    protected override void OnTick()
    {
        if (!isInProduction)
        {
            return;
        }

        currentProductionTimer += Time.DeltaTime;
        if (currentProductionTimer < desiredProductionLength - TimerTolerance)
        {
            return;
        }

        currentProductionTimer = 0f;
        isInProduction = false;
        FactoryProductionCycleFinished();
    }

    private static void PutAway(MyObjectController plate)
    {
        plate.StopTweens();
        plate.ResetSlotInstance();
        plate.matInstance = null;
        plate.factoryInstance = null;
        plate.producedFactoryInstance = null;
        plate.Object.SetParent(null, keepWorldPose: true);
        plate.Object.SetActive(false);
    }

    private void ContinueBatch()
    {
        if (isInProduction)
        {
            return;
        }

        if ((matInputInstance?.GetNumberOfObject() ?? 0) > 0)
        {
            StartProduction();
            return;
        }

        if (_platesSliding > 0)
        {
            return;
        }

        productionPS?.Stop();
        SetAnimatorInProduction(false);
        if (isWashingBatch)
        {
            isWashingBatch = false;
            matInputInstance?.EnableCollider();
            matInputInstance?.UpdateMatInputUI();
        }

        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }
}
