using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Production;

/// <summary>
/// A kitchen station that only works while somebody works it: a chopping board, a pan, a pot. Carriers
/// bring its ingredient to its input mat; the shopkeeper (or a kitchen worker) stands at its action mat and
/// plays the station's <see cref="playerAction"/>, and each pass of that action turns the ingredients of one
/// cycle into one product. There is no timer: the cycle ends when the actor's animator leaves its cooking
/// state at the end of a pass (<see cref="TriggerProductionCompletedFromAnim"/>).
/// <para>
/// A cycle goes idle → working (someone acts) → frozen (the actor left: the ingredients wait on the board,
/// the product invisible) → working again, from the start of a pass, when someone comes back → finishing
/// (the product slides to its slot) → working or idle. Only the actor playing the cycle can finish it, and
/// only while it runs, so leaving mid-pass never makes a product and a late or stray completion never counts
/// twice.
/// </para>
/// <para>
/// Boosts do not apply: a station is as fast as whoever works it. The multi-ingredient stations
/// (<see cref="FactoryDualInputManual"/>, <see cref="FactoryTripleInputManual"/>) add mats through
/// <see cref="InputCount"/>, <see cref="InputMat"/> and <see cref="InputKind"/>.
/// </para>
/// </summary>
public partial class FactoryInputManual : FactoryInputProduceController, IManualWorkStation
{
    /// <summary>How much the action mat's marker grows while the player stands on it, and how fast (seconds).</summary>
    public const float ActionMarkerScale = 1.25f;

    public const float ActionMarkerDuration = 0.1f;

    /// <summary>Seconds after the player leaves before a kitchen worker at the station takes the action over.</summary>
    public const float TakeOverDelay = 1f;

    private const string ShowModelsRoutine = "ShowActionModels";
    private const string TakeOverRoutine = "WorkerTakesOver";
    private const string LandingRoutine = "ActionLanding";

    private IStationActor? _player;
    private IStationActor? _acting;
    private Vector3 _actionMarkerRest = Vector3.One;
    private Action? _showModels;
    private Action? _takeOver;
    private Action? _landing;

    /// <summary>The action the station asks for.</summary>
    [Setting]
    public PlayerAction playerAction { get; init; }

    /// <summary>The tool the worker holds (knife, pan, spoon …); may be absent.</summary>
    [Child("ActionTool")]
    public SceneObject? actionObj;

    /// <summary>Where the tool rests while nobody works.</summary>
    [Child("CookingToolSlot")]
    public SceneObject? cookingToolTransform;

    /// <summary>What the worker faces while working.</summary>
    [Child("ActionLookAt")]
    public SceneObject? actionLookAtTransform;

    /// <summary>The action mat.</summary>
    [Child("MatAction", Required = true)]
    public MatActionController? matAction;

    /// <summary>The action mat's marker, which grows while the player stands on it.</summary>
    [Child("MatAction/Marker")]
    public SceneObject? matActionTransform;

    /// <summary>The action's sound, and its second sound (the steak landing).</summary>
    [Setting]
    public string actionSFX1 { get; init; } = "";

    [Setting]
    public string actionSFX2 { get; init; } = "";

    /// <summary>The action's particles.</summary>
    [Child("ActionPS")]
    public ParticleEffect? actionPS;

    /// <summary>The kitchen worker at, or assigned to, the station.</summary>
    public IStationActor? workerKitchenhandInstance;

    /// <summary>The player stands on the action mat.</summary>
    public bool isPlayerPresent;

    /// <summary>A kitchen worker is at the station.</summary>
    public bool isWorkerPresent;

    /// <summary>The guidance arrow's anchor over the action mat.</summary>
    [Child("ArrowSlotForMatAction")]
    public SceneObject? arrowSlotForMatAction;

    /// <summary>The rolling mat, shown again after a rolling cycle.</summary>
    [Child("SushiMat")]
    public SceneObject? sushiMatObj;

    /// <summary>The model shown in place of the ingredient during the action (dough, steak, bowl …).</summary>
    [Child("SwapMesh")]
    public SceneObject? swapMeshTransform;

    /// <summary>The swap model's local position, recorded on creation.</summary>
    public Vector3 swapMeshOriginalLocalPos;

    /// <summary>Who acts at the station now: the player when present, else a present worker, else nobody.</summary>
    public IStationActor? CurrentActor => isPlayerPresent ? _player : isWorkerPresent ? workerKitchenhandInstance : null;

    /// <summary>The actor whose action plays now, or null.</summary>
    public IStationActor? ActingActor => _acting;

    /// <summary>Where the player stands while working.</summary>
    public Vector3 PlayerPosition => matAction?.playerPositionTransform?.Position ?? matAction?.Object.Position ?? Object.Position;


    /// <summary>The item of ingredient <paramref name="index"/> on the board, or null.</summary>
    public virtual MyObjectController? HeldInput(int index) => index == 0 ? inputObject : null;

    /// <summary>Every input mat holds an item.</summary>
    public bool EveryInputHolds()
    {
        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is not { } mat || mat.GetNumberOfObject() == 0)
            {
                return false;
            }
        }

        return true;
    }

    // ---------------------------------------------------------------- who works the station

    /// <summary>
    /// The player stepped on the action mat. With a worker at the station nothing happens (it keeps the
    /// station). Otherwise the marker grows, and a frozen cycle resumes from the start of a pass, or a new
    /// one starts when the ingredients are there; either way the action starts exactly once.
    /// </summary>
    public void ActionMatSteppedOn(IStationActor player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
        if (isWorkerPresent)
        {
            return;
        }

        ScaleMarker(ActionMarkerScale);
        isPlayerPresent = true;
        if (isInProduction)
        {
            StartPlayerAction();
            SetAnimatorInProduction(true);
        }
        else if (ShouldStartProduction())
        {
            StartProduction();
        }
    }

    /// <summary>
    /// The player left the action mat: the action stops and a running cycle freezes where it is (the
    /// ingredients stay on the board, the product stays invisible). A worker at the station takes over 1 s later.
    /// </summary>
    public void ActionMatSteppedAway(IStationActor player)
    {
        if (!isPlayerPresent || !ReferenceEquals(player, _player))
        {
            return;
        }

        ScaleMarker(1f);
        if (player.FeelsStationHaptics)
        {
            GameSingleton.StopContinuousHaptic();
        }

        StopAction(player);
        isPlayerPresent = false;
        SetAnimatorInProduction(false);
        productionPS?.Stop();
        currentProductionTimer = 0f;
        _takeOver ??= WorkerTakesOver;
        Schedule(TakeOverRoutine, _takeOver, TakeOverDelay);
    }

    /// <summary>A kitchen worker arrived: a running cycle goes on (the player's action if the player is here, else the worker's), else one starts when it can.</summary>
    public void KitchenhandIsHere(IStationActor worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        if (isWorkerPresent && ReferenceEquals(worker, workerKitchenhandInstance) && ReferenceEquals(_acting, worker))
        {
            return;
        }

        workerKitchenhandInstance = worker;
        isWorkerPresent = true;
        if (isInProduction)
        {
            StartPlayerAction();
            SetAnimatorInProduction(true);
        }
        else if (ShouldStartProduction())
        {
            StartProduction();
        }
    }

    /// <summary>The kitchen worker left: its action stops and the station forgets it.</summary>
    public void KitchenhandIsAway()
    {
        if (workerKitchenhandInstance is { } worker && ReferenceEquals(_acting, worker))
        {
            StopAction(worker);
        }

        isWorkerPresent = false;
        workerKitchenhandInstance = null;
    }

    /// <summary>Assigns the kitchen worker that works this station.</summary>
    public void SetWorker(IStationActor? worker) => workerKitchenhandInstance = worker;

    /// <summary>The action starts for whoever acts now (the player before a worker); nothing when nobody is here.</summary>
    public void StartPlayerAction()
    {
        if (CurrentActor is not { } actor)
        {
            return;
        }

        if (_acting is { } previous && (!ReferenceEquals(previous, actor) || actor.IsActionPaused))
        {
            StopAction(previous);
        }

        if (actor.IsActionPaused)
        {
            // On its break: the set stays frozen on the board until someone works it.
            return;
        }

        _acting = actor;
        actor.StartAction(this, playerAction, actionObj);
    }

    /// <summary>No worker on a break, every mat holding an item, no cycle running, room at the output, and someone here to work.</summary>
    public override bool ShouldStartProduction()
    {
        if (isWorkerPresent && workerKitchenhandInstance is { IsActionPaused: true })
        {
            return false;
        }

        return EveryInputHolds() && base.ShouldStartProduction() && (isPlayerPresent || isWorkerPresent);
    }

    // ---------------------------------------------------------------- the cycle

    /// <summary>
    /// Starts a cycle (nothing if one runs or an ingredient is missing): the newest item of every mat, last
    /// to first, moves onto the board; the action starts; the product waits at the output point, invisible.
    /// </summary>
    public override void StartProduction()
    {
        if (isInProduction || isHoldingFinishedProduct || !EveryInputHolds())
        {
            return;
        }

        var product = NewProduct();
        if (product is null)
        {
            return;
        }

        isInProduction = true;
        productionPS?.Play();
        for (int i = InputCount - 1; i >= 0; i--)
        {
            var item = TakeIngredient(i);
            Hold(i, item);
            if (item is null)
            {
                continue;
            }

            item.ResetSlotInstance();
            item.matInstance = null;
            var o = item.Object;
            o.SetParent(factoryInputSlot ?? Object, keepWorldPose: true);
            MoveOntoBoard(i, o);
        }

        _showModels ??= ShowActionModels;
        Schedule(ShowModelsRoutine, _showModels, InputMoveDuration);
        StartPlayerAction();

        var p = product.Object;
        p.SetParent(factoryOutputSlot ?? Object, keepWorldPose: false);
        p.LocalPosition = Vector3.Zero;
        p.LocalScale = Vector3.Zero;
        outputObject = product;
        currentProductionTimer = 0f;
        SetAnimatorInProduction(true);
        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>
    /// The actor's cooking state was left at the end of a pass: the cycle's product is done. Counted only
    /// while a cycle runs and only from the actor playing it.
    /// </summary>
    public void TriggerProductionCompletedFromAnim(IStationActor actor)
    {
        if (!isInProduction || !ReferenceEquals(actor, _acting) || !ReferenceEquals(actor, CurrentActor))
        {
            return;
        }

        if (actor.FeelsStationHaptics)
        {
            GameSingleton.StopContinuousHaptic();
        }

        FactoryProductionCycleFinished();
        isInProduction = false;
        currentProductionTimer = 0f;
        if (isHoldingFinishedProduct)
        {
            // No slot for it: the product waits at the station until one frees up, and the work stops.
            EndChain();
        }
    }

    /// <summary>The ingredients leave the board; the product shows and slides to the lowest free slot (or waits for one).</summary>
    public override void FactoryProductionCycleFinished()
    {
        Cancel(ShowModelsRoutine);
        Cancel(LandingRoutine);
        for (int i = 0; i < InputCount; i++)
        {
            if (HeldInput(i) is { IsDestroyed: false } consumed)
            {
                consumed.StopTweens();
                consumed.Object.SetParent(null, keepWorldPose: true);
                consumed.Object.SetActive(false);
            }

            Hold(i, null);
        }

        if (outputObject is { IsDestroyed: false } product)
        {
            product.Object.LocalScale = Vector3.One;
        }

        if (StationActionEffects.HidesSwapModelAtEnd(playerAction) && swapMeshTransform is { } swap)
        {
            Tweens.Kill(swap);
            swap.SetActive(false);
        }

        if (playerAction == PlayerAction.Rolling && sushiMatObj is { } sushi)
        {
            sushi.SetActive(true);
            sushi.LocalScale = Vector3.Zero;
            Tweens.Scale(sushi, Vector3.One, ModelPopDuration).SetEase(Engine.Tweens.Ease.OutBack);
        }

        actionPS?.Stop();
        SetAnimatorInProduction(false);
        PlaceFinishedProduct(OutputSlideDuration, popIn: false);
    }

    /// <summary>
    /// The product reached its slot. A one-ingredient station goes on while it has an ingredient, room and
    /// someone working; a multi-ingredient one draws its next set in at once (frozen until someone works it);
    /// otherwise the work winds down. Then the output mat takes the product.
    /// </summary>
    public override void AfterProductionCycleFinishAnim(MyObjectController myObjectController)
    {
        if (!isInProduction)
        {
            bool room = matOutputInstance?.GetNextOutputSlotController() is not null;
            if (!EveryInputHolds() || !room)
            {
                EndChain();
            }
            else if (InputCount > 1 || ShouldStartProduction())
            {
                StartProduction();
            }
            else
            {
                // Nobody may go on (a kitchen worker on its break): the work winds down, so it can leave.
                EndChain();
            }
        }

        matOutputInstance?.GiveObject(myObjectController);
    }

    /// <summary>An ingredient landed: a cycle starts when the station can.</summary>
    public override void NewInputNotification(int matInputIndex)
    {
        if (ShouldStartProduction())
        {
            StartProduction();
        }

        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>A product was taken: a finished one waiting takes the slot, else a cycle starts when the station can.</summary>
    public override void GetPickedUp()
    {
        currentOutputAmount = Math.Max(0, currentOutputAmount - 1);
        if (isHoldingFinishedProduct)
        {
            PlaceFinishedProduct(OutputSlideDuration, popIn: false);
        }
        else if (ShouldStartProduction())
        {
            StartProduction();
        }

        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>Boosts do not apply to manual work.</summary>
    public override void SpeedUpFactoryBy(float amount, float duration)
    {
    }

    public override void UpdatePickUpWorkerShouldSkip()
    {
        if (currentOutputAmount < 0)
        {
            return;
        }

        bool worked = isInProduction && (isPlayerPresent || isWorkerPresent);
        pickUpWorkerShouldSkip = InputCount > 1 ? currentOutputAmount == 0 && !isInProduction : currentOutputAmount == 0 && !worked;
    }

    public override SceneObject? GetMatActionSlotTransform() => arrowSlotForMatAction ?? arrowSlot;

    /// <summary>The mats of a machine, plus the action mat; the tool shows with them.</summary>
    public override void ActivateMat()
    {
        base.ActivateMat();
        matAction?.Object.SetActive(true);
        actionObj?.SetActive(true);
    }

    /// <summary>
    /// A station not bought yet shows nothing: its tool rests on the worktop, which is hidden, so it would
    /// hang in the air over an empty floor.
    /// </summary>
    public override void DeactivateMat()
    {
        base.DeactivateMat();
        matAction?.Object.SetActive(false);
        if (!isUnlocked)
        {
            actionObj?.SetActive(false);
        }
    }

    /// <summary>Wires the input mat and the action mat; the tool rests in its place; the swap model hides until an action shows it.</summary>
    public override void OnExtraAwake()
    {
        base.OnExtraAwake();
        if (matAction is { } mat)
        {
            mat.factoryIM = this;
            mat.matInput = matInputInstance;
        }

        if (matActionTransform is { } marker)
        {
            _actionMarkerRest = marker.LocalScale;
        }

        if (swapMeshTransform is { } swap)
        {
            swapMeshOriginalLocalPos = swap.LocalPosition;
            swap.SetActive(false);
        }

        ReturnActionObject();
    }

    // ---------------------------------------------------------------- what the actor's animator says

    /// <summary>An event of the actor's action clip: the start effect or a blow, while it plays this station's cycle.</summary>
    public void OnActionEvent(string eventName, IStationActor actor)
    {
        if (!isInProduction || !ReferenceEquals(actor, _acting))
        {
            return;
        }

        if (string.Equals(eventName, StationActionTable.StartEvent(playerAction), StringComparison.Ordinal))
        {
            ActionStarts(actor.FeelsStationHaptics);
        }
        else if (string.Equals(eventName, StationActionTable.ImpactEvent(playerAction), StringComparison.Ordinal))
        {
            ActionImpact(actor.FeelsStationHaptics);
        }
    }

    // Nothing is shown per frame, but the window reads how far into its pass the station is working.
    protected override void OnTick()
    {
        if (isInProduction && _acting is not null)
        {
            currentProductionTimer = MathF.Min(currentProductionTimer + Time.DeltaTime, desiredProductionLength);
        }
    }

    /// <summary>The item of ingredient <paramref name="index"/> a starting cycle works: the newest on its mat.</summary>
    protected virtual MyObjectController? TakeIngredient(int index) => InputMat(index)?.ReduceInputObject();

    /// <summary>Slides a taken ingredient onto the board (the second and later at half size).</summary>
    protected virtual void MoveOntoBoard(int index, SceneObject item)
    {
        Tweens.LocalMove(item, Vector3.Zero, InputMoveDuration);
        if (index > 0)
        {
            Tweens.Scale(item, VectorHalf, InputMoveDuration);
        }
    }

    /// <summary>Records ingredient <paramref name="index"/> as on the board (null: none).</summary>
    protected virtual void Hold(int index, MyObjectController? item)
    {
        if (index == 0)
        {
            inputObject = item;
        }
    }

    private void StopAction(IStationActor actor)
    {
        if (ReferenceEquals(_acting, actor))
        {
            _acting = null;
        }

        actor.StopAction(this, playerAction);
    }

    // The work winds down: no cycle, no particles, and the actor stops.
    private void EndChain()
    {
        isInProduction = false;
        productionPS?.Stop();
        SetAnimatorInProduction(false);
        if (_acting is { } actor)
        {
            StopAction(actor);
        }
    }

    private void WorkerTakesOver()
    {
        if (isInProduction && isWorkerPresent && !isPlayerPresent)
        {
            StartPlayerAction();
            SetAnimatorInProduction(true);
        }
    }

    private void ScaleMarker(float factor)
    {
        if (matActionTransform is { } marker)
        {
            Tweens.Kill(marker);
            Tweens.Scale(marker, _actionMarkerRest * factor, ActionMarkerDuration);
        }
    }
}
