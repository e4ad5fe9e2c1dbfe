using System.Numerics;
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Production;

/// <summary>
/// A field with a harvesting truck. The truck drives out (0.5 s wait, 2 s out), spends the rest of the trip
/// in the field, where its bed (<see cref="MatTruckOuput"/>) is loaded with <see cref="currentTruckOutputLimit"/>
/// crops, drives back (0.5 s wait, 3 s back), and unloads one crop onto the output mat every
/// <see cref="dropOffRate"/> seconds while the mat has room. A new trip starts only once the bed is empty.
/// The field opens full: at start, and right after it unlocks, every free output slot gets a crop at once.
/// <para>
/// A trip goes: at the farm with an empty bed → driving out → in the field (until the trip time since the
/// start has run) → driving back → unloading → waiting for pick-ups while crops remain in the bed → a new trip.
/// Speed levels and boosts shorten the trip, never below <see cref="MinimumTripLength"/> (the truck needs
/// 2.5 s to leave; a shorter trip would call it back before it is loaded, and it would come back empty for ever).
/// Its animator's speed is never changed.
/// </para>
/// <para>
/// Children found by name: "Truck" (required), its bed "Truck/TruckBed" (required), the dust "Truck/TruckDustTrailPS",
/// the label "HarvesterUI", the guidance anchor "ArrowMatOutputSlot".
/// </para>
/// </summary>
public class FactoryAutoHarvester : FactoryController
{
    /// <summary>A trip shorter than this is lengthened to <see cref="MinimumTripLength"/>.</summary>
    public const float ShortestTrip = 2.5f;

    /// <summary>The trip length a too-short trip gets.</summary>
    public const float MinimumTripLength = 2.55f;

    /// <summary>Seconds the truck waits before it drives off, either way.</summary>
    public const float TruckStartDelay = 0.5f;

    /// <summary>Seconds of the drive out to the field.</summary>
    public const float DriveOutDuration = 2f;

    /// <summary>Seconds of the drive back.</summary>
    public const float DriveBackDuration = 3f;

    /// <summary>Seconds the truck takes to vanish into the field, and to show again.</summary>
    public const float TruckScaleDuration = 0.1f;

    /// <summary>How high an unloaded crop hops onto its slot, and for how long (seconds).</summary>
    public const float UnloadJumpHeight = 2.5f;

    public const float UnloadJumpDuration = 0.25f;

    /// <summary>Seconds an unloaded crop takes to turn to its slot's rotation.</summary>
    public const float UnloadTurnDuration = 0.5f;

    private const string MoveForwardTrigger = "MoveForward";
    private const string MoveBackwardTrigger = "MoveBackward";
    private const string StopTrigger = "Stop";
    private const string FillOutputRoutine = nameof(CheckOnProductionOutputWhenStart);

    /// <summary>The name upgrade menus show.</summary>
    [Setting]
    public string factoryName { get; init; } = "";

    /// <summary>The icon upgrade menus show (a sprite name).</summary>
    [Setting]
    public string factorySpriteIcon { get; init; } = "";

    /// <summary>The base of the upgrade prices: the price of the unlock mat that activated the field.</summary>
    public int factoryPriceForUpgrade;

    /// <summary>How far (metres, along its local z) the truck drives out to the field.</summary>
    [Setting]
    public float truckDriveDistance { get; init; } = 150f;

    /// <summary>Crops the truck brings per trip at first (the content's value; machines then take it from the level).</summary>
    [Setting("currentTruckOutputLimit")]
    public int baseTruckOutputLimit { get; init; } = 4;

    /// <summary>Dust by the truck while it stands at the farm.</summary>
    [Child("Truck/TruckDustTrailPS")]
    public SceneObject? truckDustTrailPS;

    /// <summary>The truck.</summary>
    [Child("Truck", Required = true)]
    public SceneObject? truckTransform;

    /// <summary>The truck's bed, loaded in the field and emptied onto the output mat.</summary>
    [Child("Truck/TruckBed", Required = true)]
    public MatTruckOuput? matTruckOutputInstance;

    /// <summary>Re-carved when the field appears (machines only).</summary>
    [Sibling]
    public NavObstacle? navMeshObstacles;

    /// <summary>The label over the field: the crop, and how far the trip has got.</summary>
    [Child("HarvesterUI")]
    public HarvesterUI? harvesterUI;

    /// <summary>The truck is unloading.</summary>
    public bool startDroppingOff;

    /// <summary>Seconds since the last unloaded crop.</summary>
    public float _currentDropOffRate;

    /// <summary>Seconds between unloaded crops.</summary>
    public float dropOffRate = 0.2f;

    /// <summary>Crops the truck brings per trip.</summary>
    public int currentTruckOutputLimit { get; private set; } = 4;

    public Animator? truckAnimator;

    /// <summary>Where guidance points at the output.</summary>
    [Child("ArrowMatOutputSlot")]
    public SceneObject? arrowMatOutputSlot;

    /// <summary>The truck stands at the farm.</summary>
    public bool truckHasArrived;

    public float productionSFXVolume = 1f;

    public string[] startProductionSFXClip = [];

    /// <summary>Seconds into the current trip.</summary>
    public float currentProductionTimer;

    private Vector3 _truckRest;
    private Vector3 _truckScale = Vector3.One;
    private Action? _driveOutStarted;
    private Action? _loadInField;
    private Action? _driveBackStarted;
    private Action? _arrived;
    private Action? _fillOutput;
    private Action? _submitOutputAmount;
    private bool _listeningForSaving;
    private int _shownSeconds = -1;

    /// <summary>Crops waiting in the truck's bed.</summary>
    public int TruckLoad => matTruckOutputInstance?.GetOutputAmount() ?? 0;

    /// <summary>How far the running trip is, 0 … 1 (0 without a trip).</summary>
    public float TripProgress => isInProduction && desiredProductionLength > 0 ? Math.Clamp(currentProductionTimer / desiredProductionLength, 0f, 1f) : 0f;

    /// <summary>The unlock mat's price becomes the base of the upgrade prices.</summary>
    public override void UpdateUpgradePrice(int price) => factoryPriceForUpgrade = price;

    public override int GetFactoryStackUpgradePrice() => FactoryInputProduceController.CapacityUpgradePrice(factoryPriceForUpgrade, currentFactoryLevel);

    public override int GetFactorySpeedUpgradePrice() => FactoryInputProduceController.SpeedUpgradePrice(factoryPriceForUpgrade, currentFactorySpeedLevel);

    public override string GetFactoryName() => factoryName;

    public override string? GetFactoryIconSprite() => factorySpriteIcon.Length == 0 ? null : factorySpriteIcon;

    public override bool IsCurrentlyInProduction() => isInProduction;

    /// <summary>Seconds left in the trip while nothing waits at the output, else 0.</summary>
    public override float GetRemainingProductionTimer() =>
        currentOutputAmount <= 0 ? desiredProductionLength - currentProductionTimer : 0f;

    /// <summary>
    /// A machine's field takes its limit from the capacity level (4, 6, 8; the level held to 2), for the
    /// output mat and the truck's load alike; other kinds keep the content's values.
    /// </summary>
    public override void UpdateInputAndOutputUI(bool shouldAnimateForUpgrade)
    {
        if (factoryType == FactoryType.Machine)
        {
            if (currentFactoryLevel >= 2)
            {
                currentFactoryLevel = 2;
                currentInputAndOutputLimit = 8;
            }
            else
            {
                currentInputAndOutputLimit = currentFactoryLevel == 1 ? 6 : 4;
            }

            currentTruckOutputLimit = currentInputAndOutputLimit;
        }

        matOutputInstance?.UpdateOutputLimit(currentInputAndOutputLimit);
        matTruckOutputInstance?.UpdateOutputLimit(currentTruckOutputLimit);
    }

    public override void UpgradeFactory()
    {
        base.UpgradeFactory();
        UpdateInputAndOutputUI(true);
    }

    /// <summary>Speed levels shorten the trip; the truck's animation keeps its pace.</summary>
    public override void UpdateAnimatorAndProductionSpeed()
    {
        FactoryProductionSpeedUpgrade = SpeedMultiplierFor(currentFactorySpeedLevel);
        desiredProductionLength = LimitCycleLength(OriginalDesiredProductionLength / FactoryProductionSpeedUpgrade);
    }

    /// <summary>Boosts shorten the trip only; the animator keeps its speed.</summary>
    public override void UpdateAnimationSpeed()
    {
    }

    public override void UpdatePickUpWorkerShouldSkip() => pickUpWorkerShouldSkip = currentOutputAmount <= 0;

    /// <summary>A carrier took a crop: if the truck stands at the farm with crops left, it unloads again.</summary>
    public override void GetPickedUp()
    {
        currentOutputAmount = Math.Max(0, currentOutputAmount - 1);
        UpdatePickUpWorkerShouldSkip();
        if (!isInProduction && truckHasArrived && TruckLoad > 0)
        {
            startDroppingOff = true;
        }
    }

    /// <summary>Fills every free output slot at once, so the field is full whenever the store opens; and keeps its record on every store save.</summary>
    public override void CheckOnProductionOutputWhenStart()
    {
        StartProductionManually(matOutputInstance?.GetNumberOfOutputSlots() ?? 0);
        currentOutputAmount = matOutputInstance?.GetOutputAmount() ?? 0;
        UpdatePickUpWorkerShouldSkip();
        ListenForSaving();
    }

    /// <summary>Unlocks (see the base), then fills the output once the mat shows.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        base.ActivateObject(theActivator, anyDelay);
        float delay = MatActivationDelay;
        if (delay > 0)
        {
            _fillOutput ??= CheckOnProductionOutputWhenStart;
            Schedule(FillOutputRoutine, _fillOutput, delay);
        }
        else
        {
            CheckOnProductionOutputWhenStart();
        }
    }

    /// <summary>Re-carves the floor (machines), then shows the truck, its bed, the output mat and the label.</summary>
    public override void ActivateMat()
    {
        if (factoryType == FactoryType.Machine && navMeshObstacles is { } obstacle)
        {
            obstacle.Enabled = false;
            obstacle.Enabled = true;
        }

        truckTransform?.SetActive(true);
        matTruckOutputInstance?.Object.SetActive(true);
        matOutputInstance?.Object.SetActive(true);
        harvesterUI?.Object.SetActive(true);
    }

    /// <summary>A locked field shows neither its truck, nor the bed, nor the output mat, nor its label.</summary>
    public override void DeactivateMat()
    {
        matOutputInstance?.Object.SetActive(false);
        matTruckOutputInstance?.Object.SetActive(false);
        truckTransform?.SetActive(false);
        harvesterUI?.Object.SetActive(false);
    }

    /// <summary>Finds the truck's rest pose and animator; the truck starts standing.</summary>
    public override void OnExtraAwake()
    {
        if (truckTransform is { } truck)
        {
            _truckRest = truck.LocalPosition;
            _truckScale = truck.LocalScale;
            truckAnimator ??= truck.GetComponentInChildren<Animator>(includeInactive: true);
        }

        if (matTruckOutputInstance is null)
        {
            Log.Error($"harvester '{Object}' has no truck bed (a 'Truck/TruckBed' child with MatTruckOuput); its truck brings nothing");
        }

        currentTruckOutputLimit = baseTruckOutputLimit;
        TruckAnimatorTrigger(StopTrigger);
    }

    public override void ExtraActionOnStart() => harvesterUI?.CreateRequirementFor(outputObjectTypeToProduce);

    /// <summary>The truck is called out: after a moment it drives off to the field, where its bed is loaded and it vanishes.</summary>
    public void StartHarvesting()
    {
        truckHasArrived = false;
        if (truckTransform is not { } truck)
        {
            return;
        }

        Tweens.Kill(truck);
        _driveOutStarted ??= DriveOutStarted;
        _loadInField ??= LoadInField;
        Tweens.LocalMove(truck, _truckRest - new Vector3(0, 0, truckDriveDistance), DriveOutDuration)
            .SetEase(Ease.InCirc)
            .SetDelay(TruckStartDelay)
            .OnStart(_driveOutStarted)
            .OnComplete(_loadInField);
    }

    /// <summary>The trip is over: after a moment the truck shows again and drives back to the farm, where it starts unloading.</summary>
    public void StartDrivingBack()
    {
        if (truckTransform is not { } truck)
        {
            Arrived();
            return;
        }

        Tweens.Kill(truck);
        _driveBackStarted ??= DriveBackStarted;
        _arrived ??= Arrived;
        Tweens.LocalMove(truck, _truckRest, DriveBackDuration)
            .SetEase(Ease.OutCirc)
            .SetDelay(TruckStartDelay)
            .OnStart(_driveBackStarted)
            .OnComplete(_arrived);
    }

    /// <summary>
    /// One crop from the bed to the output mat: the newest leaves its bed slot and hops onto the lowest free
    /// output slot. With no room on the mat, or nothing left in the bed, unloading stops.
    /// </summary>
    public void DroppingOff()
    {
        var bed = matTruckOutputInstance;
        var slot = matOutputInstance?.GetNextOutputSlotController();
        var crop = bed?.GetObject();
        if (slot is null || crop is null || crop.IsDestroyed)
        {
            startDroppingOff = false;
            return;
        }

        crop.ResetSlotInstance();
        crop.producedFactoryInstance = this;
        var o = crop.Object;
        o.Layer = GameLayers.Default;
        o.SetParent(slot.Object, keepWorldPose: true);
        o.LocalRotation = Quaternion.Identity;
        crop.slotControllerInstance = slot;
        slot.isSlotOccupied = true;
        crop.ResetScale();
        Tweens.LocalJump(o, Vector3.Zero, UnloadJumpHeight, 1, UnloadJumpDuration);
        Tweens.LocalRotate(o, Vector3.Zero, UnloadTurnDuration);
        matOutputInstance!.GiveObject(crop);
        bed!.RemoveLastObject();
        currentOutputAmount++;
        UpdatePickUpWorkerShouldSkip();
    }

    /// <summary>No trip is shorter than the truck needs to leave: under 2.5 s it is 2.55 s.</summary>
    protected override float LimitCycleLength(float seconds) => seconds < ShortestTrip ? MinimumTripLength : seconds;

    protected override void OnTick()
    {
        if (!isUnlocked)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (startDroppingOff)
        {
            _currentDropOffRate += dt;
            if (_currentDropOffRate >= dropOffRate - TimerTolerance)
            {
                _currentDropOffRate = 0f;
                DroppingOff();
            }
        }
        else if (isInProduction)
        {
            currentProductionTimer += dt;
            if (currentProductionTimer >= desiredProductionLength - TimerTolerance)
            {
                currentProductionTimer = 0f;
                StartDrivingBack();
                isInProduction = false;
            }
        }
        else if (TruckLoad == 0)
        {
            isInProduction = true;
            currentProductionTimer = 0f;
            StartHarvesting();
        }

        ShowTrip();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_submitOutputAmount is not null)
        {
            EventManager.StopListening(EventManager.StartSaving, _submitOutputAmount);
        }
    }

    private void DriveOutStarted() => TruckAnimatorTrigger(MoveForwardTrigger);

    /// <summary>In the field: the bed is loaded with a full trip's crops, the truck stops and vanishes, and the dust settles.</summary>
    private void LoadInField()
    {
        if (matTruckOutputInstance is { } bed)
        {
            for (int i = 0; i < currentTruckOutputLimit; i++)
            {
                var slot = bed.GetNextOutputSlotController();
                if (slot is null)
                {
                    break;
                }

                var crop = NewProduct();
                if (crop is null)
                {
                    break;
                }

                var o = crop.Object;
                o.SetParent(slot.Object, keepWorldPose: false);
                o.LocalPosition = Vector3.Zero;
                o.LocalRotation = Quaternion.Identity;
                crop.ResetScale();
                crop.slotControllerInstance = slot;
                slot.isSlotOccupied = true;
                bed.GiveObject(crop);
            }
        }

        if (truckAnimator is not null)
        {
            truckAnimator.Enabled = false;
        }

        if (truckTransform is { } truck)
        {
            Tweens.Scale(truck, Vector3.Zero, TruckScaleDuration);
        }

        truckDustTrailPS?.SetActive(false);
    }

    private void DriveBackStarted()
    {
        if (truckTransform is { } truck)
        {
            Tweens.Scale(truck, _truckScale, TruckScaleDuration);
        }

        if (truckAnimator is not null)
        {
            truckAnimator.Enabled = true;
        }

        TruckAnimatorTrigger(MoveBackwardTrigger);
    }

    /// <summary>Back at the farm: the dust shows, the truck stops and starts unloading.</summary>
    private void Arrived()
    {
        truckDustTrailPS?.SetActive(true);
        TruckAnimatorTrigger(StopTrigger);
        truckHasArrived = true;
        startDroppingOff = true;
        _currentDropOffRate = 0f;
        isInProduction = false;
    }

    private void TruckAnimatorTrigger(string trigger)
    {
        if (truckAnimator?.Controller is { } controller && controller.ParameterIndex(trigger) >= 0)
        {
            truckAnimator.SetTrigger(trigger);
        }
    }

    /// <summary>The label: how far the trip has got, and the seconds left (its text changes once a second at most).</summary>
    private void ShowTrip()
    {
        if (harvesterUI is null)
        {
            return;
        }

        int seconds = isInProduction ? (int)MathF.Ceiling(Math.Max(0f, desiredProductionLength - currentProductionTimer)) : -1;
        harvesterUI.SetFill(isInProduction ? TripProgress : 1f);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            harvesterUI.UpdateRequirement(HarvesterUI.SecondsText(seconds), isInProduction ? TripProgress : 1f);
        }
    }

    private void ListenForSaving()
    {
        if (_listeningForSaving)
        {
            return;
        }

        _listeningForSaving = true;
        _submitOutputAmount ??= SaveData;
        EventManager.StartListening(EventManager.StartSaving, _submitOutputAmount);
    }
}
