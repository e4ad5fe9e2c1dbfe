using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Monetisation;

namespace Pottlewick.Game.Production;

/// <summary>
/// A machine that turns one kind of item into another. Carriers drop <see cref="inputObjectType"/> on its
/// input mat; each cycle takes the newest input into the machine, runs for
/// <see cref="FactoryController.desiredProductionLength"/> seconds, returns the input to the pool and
/// slides the product onto the lowest free output slot in 0.5 s. The next cycle starts when the slide
/// ends, if there is input and room, or when a product is picked up or an input lands.
/// <para>
/// A cycle goes idle → producing → finishing (the product sliding) → producing or idle. A product that
/// finds no free slot when its cycle ends waits inside the machine, and no further cycle starts until a
/// slot frees up and the waiting product has taken it; so no product is ever replaced and lost.
/// </para>
/// <para>
/// Scene points found by name when not set: "FactoryInputSlot", "ProductionPS"; the input mat is the
/// first <see cref="MatInputController"/> among the children.
/// </para>
/// </summary>
public class FactoryInputProduceController : FactoryController
{
    /// <summary>Seconds the consumed item takes to move into the machine.</summary>
    public const float InputMoveDuration = 0.25f;

    /// <summary>Seconds a product takes to slide onto its output slot.</summary>
    public const float OutputSlideDuration = 0.5f;

    /// <summary>How much the floor marker grows while a carrier stands on the input mat, and how fast (seconds).</summary>
    public const float MarkerStepScale = 1.15f;

    public const float MarkerStepDuration = 0.1f;

    /// <summary>The consumed item's scale inside the machine.</summary>
    public Vector3 VectorHalf = new(0.5f, 0.5f, 0.5f);

    public float productionSFXVolume = 1f;

    /// <summary>Plays while producing.</summary>
    [Child("ProductionPS")]
    public ParticleEffect? productionPS;

    /// <summary>Sounds of which one plays at random when a cycle starts.</summary>
    public string[] startProductionSFXClip = [];

    /// <summary>The name upgrade menus show.</summary>
    [Setting]
    public string factoryName { get; init; } = "";

    /// <summary>The icon upgrade menus show (a sprite name).</summary>
    [Setting]
    public string factorySpriteIcon { get; init; } = "";

    /// <summary>The base of the upgrade prices: the price of the unlock mat that activated the producer.</summary>
    public int factoryPriceForUpgrade;

    /// <summary>Limits per capacity level for animal pens (under the animal-upgrade test variant).</summary>
    public int[] inputAndOutputLimitList = [];

    /// <summary>Navigation obstacles re-carved when the machine appears.</summary>
    public NavObstacle[] navMeshObstacles = [];

    /// <summary>Where the consumed item goes inside the machine.</summary>
    [Child("FactoryInputSlot")]
    public SceneObject? factoryInputSlot;

    public SceneObject? inputTransform;

    /// <summary>The kind consumed.</summary>
    [Setting]
    public MyObjectType inputObjectType { get; init; } = MyObjectType.NumberOfTypes;

    /// <summary>The input mat.</summary>
    public MatInputController? matInputInstance;

    /// <summary>The item being consumed.</summary>
    public MyObjectController? inputObject;

    /// <summary>Seconds into the running cycle.</summary>
    public float currentProductionTimer;

    public SceneObject? InputObjTransform;

    public SceneObject? OutputObjTransform;

    private readonly List<MyObjectType> _inputKinds = [MyObjectType.NumberOfTypes];
    private Action? _submitOutputAmount;
    private Vector3 _markerScale = Vector3.One;
    private bool _listeningForSaving;

    /// <summary>
    /// Price of the next capacity level from <paramref name="level"/>: ceil(P × 1.6), ceil(P × 2.2), then
    /// <see cref="FactoryController.MaxLevelPrice"/>. Computed in decimals, so ceil(100 × 2.2) is 220.
    /// </summary>
    public static int CapacityUpgradePrice(int basePrice, int level) => level switch
    {
        0 => Ceiling(basePrice, 1.6m),
        1 => Ceiling(basePrice, 2.2m),
        _ => MaxLevelPrice,
    };

    /// <summary>Price of the next speed level from <paramref name="level"/>: ceil(P × 1.8), × 2.1, × 2.4, × 3, then <see cref="FactoryController.MaxLevelPrice"/>.</summary>
    public static int SpeedUpgradePrice(int basePrice, int level) => level switch
    {
        0 => Ceiling(basePrice, 1.8m),
        1 => Ceiling(basePrice, 2.1m),
        2 => Ceiling(basePrice, 2.4m),
        3 => Ceiling(basePrice, 3m),
        _ => MaxLevelPrice,
    };

    /// <summary>The unlock mat's price becomes the base of the upgrade prices.</summary>
    public override void UpdateUpgradePrice(int price) => factoryPriceForUpgrade = price;

    public override int GetRemainingInputSpot(MyObjectType inputObjType) =>
        currentInputAndOutputLimit - (matInputInstance?.GetCurrentProgress() ?? 0);

    /// <summary>
    /// Wires the input mats: each is told this producer, its number, its kind and the limit as requirement. The
    /// first is the child named "MatInput" (a producer of several ingredients has more mats), else any input mat.
    /// </summary>
    public override void OnExtraAwake()
    {
        matInputInstance ??= Object.Find("MatInput")?.GetComponent<MatInputController>()
            ?? Object.GetComponentInChildren<MatInputController>(includeInactive: true);
        if (matInputInstance is null)
        {
            Log.Error($"producer '{Object}' has no input mat (a child with MatInputController); it can consume nothing");
        }
        else
        {
            matInputInstance.factoryInstance = this;
            matInputInstance.matInputIndex = 0;
            matInputInstance.objectType = inputObjectType;
            matInputInstance.objectTypeReq = currentInputAndOutputLimit;
        }

        for (int i = 1; i < InputCount; i++)
        {
            if (InputMat(i) is not { } mat)
            {
                Log.Error($"producer '{Object}' has no input mat for its ingredient {i + 1} ({InputKind(i)}); it can make nothing");
                continue;
            }

            mat.factoryInstance = this;
            mat.matInputIndex = i;
            mat.objectType = InputKind(i);
            mat.objectTypeReq = currentInputAndOutputLimit;
        }

        _inputKinds[0] = inputObjectType;
        if (factoryMatTransform is not null)
        {
            _markerScale = factoryMatTransform.LocalScale;
        }
    }

    /// <summary>Seconds left in the cycle while nothing waits at the output (porters wait for it), else 0.</summary>
    public override float GetRemainingProductionTimer() =>
        currentOutputAmount <= 0 ? desiredProductionLength - currentProductionTimer : 0f;

    public override bool AcceptObject(MyObjectType objectType) => objectType == inputObjectType;

    /// <summary>
    /// Derives the limit from the capacity level (machines and manual stations 4, 6, 8; animal pens from
    /// their list under the animal-upgrade variant; others keep the scene's), then gives it to both mats.
    /// </summary>
    public override void UpdateInputAndOutputUI(bool shouldAnimateForUpgrade)
    {
        switch (factoryType)
        {
            case FactoryType.Machine or FactoryType.Manual:
                if (currentFactoryLevel >= 2)
                {
                    currentFactoryLevel = 2;
                    currentInputAndOutputLimit = 8;
                }
                else
                {
                    currentInputAndOutputLimit = currentFactoryLevel == 1 ? 6 : 4;
                }

                break;
            case FactoryType.Animal when PlayerController.UpgradePriceVariant == ABAnimalUpgrade.AnimalUpgrade && inputAndOutputLimitList.Length >= 3:
                if (currentFactoryLevel >= 2)
                {
                    currentFactoryLevel = 2;
                }

                currentInputAndOutputLimit = inputAndOutputLimitList[Math.Max(0, currentFactoryLevel)];
                break;
        }

        matOutputInstance?.UpdateOutputLimit(currentInputAndOutputLimit);
        for (int i = 0; i < InputCount; i++)
        {
            InputMat(i)?.UpdateMatInputRequirement(currentInputAndOutputLimit, shouldAnimateForUpgrade);
        }
    }

    public override int GetFactoryStackUpgradePrice() => CapacityUpgradePrice(factoryPriceForUpgrade, currentFactoryLevel);

    public override int GetFactorySpeedUpgradePrice() => SpeedUpgradePrice(factoryPriceForUpgrade, currentFactorySpeedLevel);

    /// <summary>The one input mat, whatever the kind.</summary>
    public override MatController? GetMatInput(MyObjectType myObjectType) => matInputInstance;

    public override void NeedWorkersHelp()
    {
        if (assignedWorker is { IsWorkerActive: true } worker)
        {
            worker.HelpFactoryWith(this, inputObjectType);
        }
    }

    /// <summary>
    /// The product has reached its slot: with input and room the next cycle starts at once, otherwise the
    /// machine winds down; then the product is handed to the output mat.
    /// </summary>
    public override void AfterProductionCycleFinishAnim(MyObjectController myObjectController)
    {
        if (!isInProduction)
        {
            if (ItemsOnInputMat() == 0 || matOutputInstance?.GetNextOutputSlotController() is null)
            {
                productionPS?.Stop();
                SetAnimatorInProduction(false);
            }
            else
            {
                StartProduction();
            }
        }

        matOutputInstance?.GiveObject(myObjectController);
    }

    public override List<MyObjectType> GetAllFactoryInputObjectType() => _inputKinds;

    public override MyObjectType GetFactoryInputObjectType() => inputObjectType;

    public override MyObjectType GetFirstInput() => inputObjectType;

    public override float GetInputCapacityForObjectType(MyObjectType objectType) => InputFraction();

    public override float GetInputCapacity() => matInputInstance is null ? 0f : InputFraction();

    public override float GetFactoryCapacity(MyObjectType objectType) => matInputInstance is null ? 0f : InputFraction();

    public override void SteppedOn()
    {
        if (factoryMatTransform is { } marker)
        {
            Tweens.Kill(marker);
            Tweens.Scale(marker, _markerScale * MarkerStepScale, MarkerStepDuration);
        }
    }

    public override void SteppedAway()
    {
        if (factoryMatTransform is { } marker)
        {
            Tweens.Kill(marker);
            Tweens.Scale(marker, _markerScale, MarkerStepDuration);
        }
    }

    /// <summary>How many ingredients one cycle takes (machines and stations of several say more).</summary>
    public virtual int InputCount => 1;

    /// <summary>The input mat of ingredient <paramref name="index"/> (0 is the first).</summary>
    public virtual MatInputController? InputMat(int index) => index == 0 ? matInputInstance : null;

    /// <summary>The kind of ingredient <paramref name="index"/>.</summary>
    public virtual MyObjectType InputKind(int index) => index == 0 ? inputObjectType : MyObjectType.NumberOfTypes;

    /// <summary>The number of the ingredient of <paramref name="kind"/>, or −1.</summary>
    protected int IndexOf(MyObjectType kind)
    {
        for (int i = 0; kind != MyObjectType.NumberOfTypes && i < InputCount; i++)
        {
            if (InputKind(i) == kind)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The input mat taking <paramref name="kind"/>, or null.</summary>
    protected MatInputController? MatFor(MyObjectType kind) => IndexOf(kind) is var i and >= 0 ? InputMat(i) : null;

    /// <summary>How full ingredient <paramref name="index"/>'s mat is: accepted count ÷ limit, the first capped at 1.</summary>
    protected float Fill(int index)
    {
        if (InputMat(index) is not { } mat || currentInputAndOutputLimit <= 0)
        {
            return 0f;
        }

        float fill = (float)mat.GetCurrentProgress() / currentInputAndOutputLimit;
        return index == 0 ? MathF.Min(1f, fill) : fill;
    }

    /// <summary>The kinds, in input order, whose mats are below the limit, into <paramref name="open"/> (cleared first).</summary>
    protected List<MyObjectType> OpenKinds(List<MyObjectType> open)
    {
        open.Clear();
        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is { } mat && mat.GetCurrentProgress() < currentInputAndOutputLimit)
            {
                open.Add(InputKind(i));
            }
        }

        return open;
    }

    /// <summary>Hides the output mat, and each input's label and mat.</summary>
    public override void DeactivateMat()
    {
        matOutputInstance?.Object.SetActive(false);
        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is { } mat)
            {
                mat.TurnOffCWRequirement();
                mat.Object.SetActive(false);
            }
        }
    }

    /// <summary>Re-carves the walkable floor around a machine, then shows both mats and the input label.</summary>
    public override void ActivateMat()
    {
        if (factoryType is FactoryType.Machine or FactoryType.Manual)
        {
            foreach (var obstacle in navMeshObstacles)
            {
                obstacle.Enabled = false;
                obstacle.Enabled = true;
            }
        }

        matOutputInstance?.Object.SetActive(true);
        for (int i = 0; i < InputCount; i++)
        {
            if (InputMat(i) is { } mat)
            {
                mat.Object.SetActive(true);
                mat.TurnOnCWRequirement();
            }
        }
    }

    public override void UpdatePickUpWorkerShouldSkip() =>
        pickUpWorkerShouldSkip = currentOutputAmount <= 0 && !isInProduction;

    /// <summary>Porters skip a producer whose output and every input are full.</summary>
    public override void UpdateDropOffWorkerShouldSkip()
    {
        bool full = currentOutputAmount == currentInputAndOutputLimit;
        for (int i = 0; i < InputCount && full; i++)
        {
            full = InputMat(i) is { } mat && mat.GetCurrentProgress() == currentInputAndOutputLimit;
        }

        dropOffWorkerShouldSkip = full;
    }

    public override bool IsCurrentlyInProduction() => isInProduction;

    /// <summary>
    /// At start, an unlocked machine puts back the products its record kept (or, from a save written before
    /// producers kept them themselves, the coordinator's count) and saves its record whenever the store saves.
    /// </summary>
    public override void CheckOnProductionOutputWhenStart()
    {
        int kept = Registry is { } registry && registry.TryGetCarriedOutputAmount(factoryIndex, out int carried) ? carried : currentOutputAmount;
        currentOutputAmount = StartProductionManually(kept);
        ListenForSaving();
    }

    public override string GetFactoryName() => factoryName;

    public override string? GetFactoryIconSprite() => factorySpriteIcon.Length == 0 ? null : factorySpriteIcon;

    public override void UpgradeFactory()
    {
        base.UpgradeFactory();
        UpdateInputAndOutputUI(true);
    }

    /// <summary>
    /// A carrier took a product. A finished product waiting inside takes the freed slot first; otherwise,
    /// with input waiting and room, a cycle starts.
    /// </summary>
    public override void GetPickedUp()
    {
        currentOutputAmount = Math.Max(0, currentOutputAmount - 1);
        if (isHoldingFinishedProduct)
        {
            PlaceFinishedProduct(OutputSlideDuration, popIn: false);
        }
        else if (ItemsOnInputMat() > 0 && ShouldStartProduction())
        {
            StartProduction();
        }

        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>An item landed on the input mat: a cycle starts if none runs and there is room.</summary>
    public override void NewInputNotification(int matInputIndex)
    {
        if (ShouldStartProduction())
        {
            StartProduction();
        }

        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        base.ActivateObject(theActivator, anyDelay);
        ListenForSaving();
    }

    /// <summary>A debugging aid: fills the input mat with fresh items (the hub's debug fill fraction of the limit).</summary>
    public virtual void StartPopulatingInputManually()
    {
        if (matInputInstance is not { } mat)
        {
            return;
        }

        float fraction = GameManager.instance?.matInputCapacityForDebug ?? 1f;
        int count = (int)Math.Ceiling(fraction * currentInputAndOutputLimit);
        for (int i = 0; i < count && mat.CheckSlot(inputObjectType); i++)
        {
            var item = GameManager.instance?.GetPooledObject(inputObjectType);
            if (item is null)
            {
                return;
            }

            item.Object.Position = mat.Object.Position;
            mat.ReceiveInput(item, false);
        }
    }

    /// <summary>No cycle runs, no finished product waits, and the output mat has a free slot.</summary>
    public virtual bool ShouldStartProduction() =>
        !isInProduction && !isHoldingFinishedProduct && matOutputInstance?.GetNextOutputSlotController() is not null;

    /// <summary>
    /// The cycle's end: the consumed item goes back to the pool, and the product goes to the lowest free
    /// output slot — or, with none free, waits inside for one.
    /// </summary>
    public virtual void FactoryProductionCycleFinished()
    {
        if (inputObject is { IsDestroyed: false } consumed)
        {
            consumed.StopTweens();
            consumed.Object.SetParent(null, keepWorldPose: true);
            consumed.Object.SetActive(false);
        }

        inputObject = null;
        PlaceFinishedProduct(OutputSlideDuration, popIn: false);
    }

    /// <summary>
    /// Starts a cycle (nothing if one runs, a finished product waits, or the input mat is empty): the
    /// newest input moves into the machine and shrinks, a fresh product appears at the output point.
    /// </summary>
    public virtual void StartProduction()
    {
        if (isInProduction || isHoldingFinishedProduct || matInputInstance is not { } mat || mat.GetNumberOfObject() == 0)
        {
            return;
        }

        var product = NewProduct();
        if (product is null)
        {
            return;
        }

        var consumed = mat.ReduceInputObject();
        if (consumed is null)
        {
            product.Object.SetActive(false);
            return;
        }

        productionPS?.Play();
        consumed.ResetSlotInstance();
        consumed.matInstance = null;
        var c = consumed.Object;
        c.SetParent(factoryInputSlot ?? Object, keepWorldPose: true);
        Tweens.LocalMove(c, Vector3.Zero, InputMoveDuration);
        Tweens.Scale(c, VectorHalf, InputMoveDuration);
        inputObject = consumed;

        var o = product.Object;
        o.SetParent(factoryOutputSlot ?? Object, keepWorldPose: false);
        o.LocalPosition = Vector3.Zero;
        outputObject = product;
        currentProductionTimer = 0f;
        SetAnimatorInProduction(true);
        isInProduction = true;
        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    /// <summary>Manual stations show their work's progress; a machine shows none.</summary>
    public virtual void SetProgress(float progress)
    {
    }

    // No cycle runs yet, so there is nothing to tick until one starts.
    public FactoryInputProduceController() => TickSuspended = true;

    protected override bool TicksOnlyInProduction => true;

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
        FactoryProductionCycleFinished();
        isInProduction = false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_submitOutputAmount is not null)
        {
            EventManager.StopListening(EventManager.StartSaving, _submitOutputAmount);
        }
    }

    private static int Ceiling(int basePrice, decimal factor)
    {
        decimal price = decimal.Ceiling(basePrice * factor);
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }

    private int ItemsOnInputMat() => matInputInstance?.GetNumberOfObject() ?? 0;

    private float InputFraction() =>
        currentInputAndOutputLimit <= 0 ? 0f : (float)(matInputInstance?.GetCurrentProgress() ?? 0) / currentInputAndOutputLimit;

    /// <summary>From now on the store's "StartSaving" hands this producer's output count to the coordinator (once, however often asked).</summary>
    protected void ListenForSaving()
    {
        if (_listeningForSaving)
        {
            return;
        }

        _listeningForSaving = true;
        _submitOutputAmount ??= SubmitOutputAmount;
        EventManager.StartListening(EventManager.StartSaving, _submitOutputAmount);
    }

    /// <summary>The store saves: the record, with the count of waiting products, is refreshed.</summary>
    private void SubmitOutputAmount() => SaveData();
}
