using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Production;

/// <summary>
/// Base of every producer: a fixture that makes goods on a timer and puts them on its output mat. It
/// holds the levels, the cycle length, the boost, the unlock pop-in, the guidance arrow and the answers a
/// producer without inputs gives; the cycles themselves are the subclasses'. Items and mats talk back to
/// their producer through the virtual operations here, so a mat can call them on any producer.
/// <para>
/// Lifecycle: on creation the save key and file are set, the record is loaded, the animator is found,
/// <see cref="OnExtraAwake"/> runs, the scene's cycle length and animator speed are recorded and the
/// speed level applied, and the output mat is found. Before the first frame the mat limits are set,
/// <see cref="ExtraActionOnStart"/> runs, and an unlocked producer fills its output
/// (<see cref="CheckOnProductionOutputWhenStart"/>) while a locked one hides its mats and models.
/// </para>
/// <para>
/// Scene points are children found by name when not set: "FactoryOutputSlot", "FactoryMat",
/// "WorkerSlot", "InputWorkerSlot", "ArrowSlot", the effects "BoostedPS"; the models are the direct
/// children whose names begin with "Model", in child order.
/// </para>
/// </summary>
public abstract class FactoryController : MasterController
{
    /// <summary>The price the upgrade menu reads as "maxed".</summary>
    public const int MaxLevelPrice = 99999999;

    /// <summary>Seconds between one model's pop-in and the next's, and the wait per model before the mats show.</summary>
    public const float ModelPopInterval = 0.3f;

    /// <summary>Seconds one model takes to pop in.</summary>
    public const float ModelPopDuration = 0.25f;

    /// <summary>Seconds after an upgrade before the confetti.</summary>
    public const float UpgradeCelebrationDelay = 1f;

    /// <summary>The animator parameter that tells the producer's animation a cycle runs.</summary>
    public const string IsInProductionParameter = "isInProduction";

    // Cycles summed in single-precision frame steps fall a hair short of their length; a cycle of whole
    // frames still ends on its last frame.
    protected const float TimerTolerance = 1e-4f;

    private const string ActivateMatRoutine = nameof(ActivateMat);
    private const string RestoreSpeedRoutine = nameof(RestoreSpeed);
    private const string CelebrateRoutine = "CelebrateUpgrade";

    private static readonly List<MyObjectType> s_noInputs = [MyObjectType.NumberOfTypes];

    public Vector3 VectorOne = Vector3.One;

    /// <summary>Capacity level, 0 to 2.</summary>
    [Saved]
    public int currentFactoryLevel;

    /// <summary>Speed level, 0 to 4.</summary>
    [Saved]
    public int currentFactorySpeedLevel;

    /// <summary>How many items the input mat takes and the output mat holds at first (the content's value).</summary>
    [Setting("currentInputAndOutputLimit")]
    public int baseInputAndOutputLimit { get; init; } = 4;

    /// <summary>How many items the input mat takes and the output mat holds; from the scene, then from the level.</summary>
    public int currentInputAndOutputLimit { get; protected set; } = 4;

    [Setting]
    public FactoryType factoryType { get; init; }

    /// <summary>The producer's models, shown one by one when it unlocks (the "Model…" children unless set).</summary>
    public SceneObject[] modelTransformList = [];

    /// <summary>The pooled effect played as each model pops in; <see cref="Particletype.None"/> for none.</summary>
    [Setting]
    public Particletype[] particleTypeList { get; init; } = [];

    /// <summary>Seconds per cycle now in force.</summary>
    public float desiredProductionLength { get; protected set; } = 1f;

    /// <summary>The cycle length content gives, before speed levels and boosts.</summary>
    [Setting("desiredProductionLength")]
    public float OriginalDesiredProductionLength { get; init; } = 1f;

    /// <summary>Speed multiplier of the current speed level.</summary>
    public float FactoryProductionSpeedUpgrade = 1f;

    /// <summary>Animator speed at speed level 0.</summary>
    public float OriginalProductionSpeed = 1f;

    /// <summary>Where a new product is placed inside the producer.</summary>
    [Child("FactoryOutputSlot", Required = true)]
    public SceneObject? factoryOutputSlot;

    /// <summary>The floor marker that grows while a carrier stands on the input mat.</summary>
    [Child("FactoryMat")]
    public SceneObject? factoryMatTransform;

    /// <summary>The kind this producer makes.</summary>
    [Setting]
    public MyObjectType outputObjectTypeToProduce { get; init; } = MyObjectType.NumberOfTypes;

    /// <summary>Plays while boosted.</summary>
    [Child("BoostedPS")]
    public ParticleEffect? boostedPS;

    /// <summary>Where a worker stands to pick products up.</summary>
    [Child("WorkerSlot")]
    public SceneObject? workerSlot;

    /// <summary>Where a worker stands to drop inputs off.</summary>
    [Child("InputWorkerSlot")]
    public SceneObject? inputWorkerSlot;

    /// <summary>Show a guidance arrow until the store's first pick-up.</summary>
    [Saved]
    public bool showArrowOnce;

    /// <summary>Where the guidance arrow hovers.</summary>
    [Child("ArrowSlot")]
    public SceneObject? arrowSlot;

    /// <summary>The guidance arrow, made on first use.</summary>
    public SceneObject? arrowTransform;

    [Saved]
    public bool isUnlocked;

    /// <summary>The producer's animator (in itself or a child), found on creation.</summary>
    public Animator? MyAnimator;

    /// <summary>The first output mat among the children, inactive ones included.</summary>
    public MatOutputController? matOutputInstance;

    /// <summary>The slot the product being finished goes to.</summary>
    public SlotController? currentOutputSlotController;

    /// <summary>The product of the running cycle (or the finished one waiting for room).</summary>
    public MyObjectController? outputObject;

    /// <summary>Products made and not yet picked up.</summary>
    [Saved]
    public int currentOutputAmount;

    public string saveKeyName = "";

    public string saveFileName = "";

    public bool isBoosted;

    /// <summary>The boost factor in force.</summary>
    public float boostedSpeed = 1f;

    /// <summary>Id of the animator parameter "isInProduction"; -1 without one.</summary>
    public int BoolIsInProduction = -1;

    /// <summary>The scene's animator speed; 0 or less means 1.</summary>
    public float speedAnim;

    /// <summary>
    /// A finished product found no free output slot and waits inside the producer for one. No cycle starts
    /// while it waits, so it is never replaced by the next product; the first slot to free up takes it.
    /// </summary>
    public bool isHoldingFinishedProduct;

    private Vector3[] _modelScales = [];
    private Action? _activateMat;
    private Action? _restoreSpeed;
    private Action? _celebrate;
    private Action? _firstPickUp;

    /// <summary>The producer's number among the store's producers, given by the save coordinator.</summary>
    public int factoryIndex { get; set; }

    /// <summary>The porter assigned to this producer.</summary>
    public IFactoryWorker? assignedWorker { get; set; }

    /// <summary>A cycle is running.</summary>
    public bool isInProduction
    {
        get => _isInProduction;
        protected set
        {
            _isInProduction = value;
            // Producers whose tick only counts a running cycle down sleep between cycles; setting the flag is
            // the one way a cycle starts, so it is also what wakes them.
            TickSuspended = TicksOnlyInProduction && !value;
        }
    }

    private bool _isInProduction;

    /// <summary>True for a producer whose tick does nothing while no cycle is running (it then does not tick).</summary>
    protected virtual bool TicksOnlyInProduction => false;

    /// <summary>Porters need not drop anything off here now.</summary>
    public bool dropOffWorkerShouldSkip { get; protected set; }

    /// <summary>Porters need not come to pick anything up here now.</summary>
    public bool pickUpWorkerShouldSkip { get; protected set; }

    /// <summary>The multiplier of a speed level: 1.2, 1.4, 1.6, 1.8 for levels 1–4, and 1 for any other.</summary>
    public static float SpeedMultiplierFor(int speedLevel) => speedLevel switch
    {
        1 => 1.2f,
        2 => 1.4f,
        3 => 1.6f,
        4 => 1.8f,
        _ => 1f,
    };

    /// <summary>The store's producer registry (the save coordinator), if the scene has one.</summary>
    protected IFactoryRegistry? Registry => Scene.FindComponent<IFactoryRegistry>(includeInactive: true);

    private SavedFields? _saved;

    /// <summary>Writes the saved fields into the store's main file.</summary>
    public virtual void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    /// <summary>Reads the saved fields (the store's main file, else once from the old common file).</summary>
    public virtual void LoadData()
    {
        SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    /// <summary>Room left on the input mat for <paramref name="inputObjType"/>.</summary>
    public virtual int GetRemainingInputSpot(MyObjectType inputObjType) => 0;

    /// <summary>Creation-time work of the concrete producer (a converting one wires its input mat here).</summary>
    public virtual void OnExtraAwake()
    {
    }

    /// <summary>Seconds until the running cycle ends, as porters estimate it.</summary>
    public virtual float GetRemainingProductionTimer() => 0f;

    /// <summary>Does the producer consume <paramref name="objectType"/>?</summary>
    public virtual bool AcceptObject(MyObjectType objectType) => false;

    /// <summary>Sets the output mat's limit; converting producers derive the limit from the level first.</summary>
    public virtual void UpdateInputAndOutputUI(bool shouldAnimateForUpgrade) => matOutputInstance?.UpdateOutputLimit(currentInputAndOutputLimit);

    /// <summary>Price of the next capacity level.</summary>
    public virtual int GetFactoryStackUpgradePrice() => 0;

    /// <summary>Price of the next speed level.</summary>
    public virtual int GetFactorySpeedUpgradePrice() => 0;

    /// <summary>The input mat that takes <paramref name="myObjectType"/>.</summary>
    public virtual MatController? GetMatInput(MyObjectType myObjectType) => null;

    /// <summary>
    /// The machine booster: cycles run <paramref name="amount"/> times faster for <paramref name="duration"/>
    /// seconds. A boost while one runs is ignored; the running boost ends on its own timer.
    /// </summary>
    public virtual void SpeedUpFactoryBy(float amount, float duration)
    {
        if (isBoosted)
        {
            return;
        }

        isBoosted = true;
        boostedPS?.Play();
        boostedSpeed = amount;
        UpdateAnimationSpeed();
        desiredProductionLength = LimitCycleLength(OriginalDesiredProductionLength / (FactoryProductionSpeedUpgrade * amount));
        _restoreSpeed ??= RestoreSpeed;
        Schedule(RestoreSpeedRoutine, _restoreSpeed, duration);
    }

    /// <summary>A product was lifted out of a pond: play the splash there.</summary>
    public virtual void PlayFishPickUpParticle(Vector3 pos)
    {
    }

    /// <summary>
    /// The cycle length a producer can run with, for a length worked out from its levels and boosts. Every
    /// place the cycle is recomputed goes through here, so a producer with a shortest sensible cycle (a
    /// harvester's truck must have time to leave) keeps it whatever the speed level, boost or content.
    /// </summary>
    protected virtual float LimitCycleLength(float seconds) => seconds;

    /// <summary>Applies the speed level: its multiplier, the animator speed, and the cycle length.</summary>
    public virtual void UpdateAnimatorAndProductionSpeed()
    {
        FactoryProductionSpeedUpgrade = SpeedMultiplierFor(currentFactorySpeedLevel);
        if (MyAnimator is not null)
        {
            MyAnimator.Speed = FactoryProductionSpeedUpgrade * OriginalProductionSpeed;
        }

        desiredProductionLength = LimitCycleLength(OriginalDesiredProductionLength / FactoryProductionSpeedUpgrade);
    }

    /// <summary>The animator runs at the speed level's pace.</summary>
    public virtual void UpdateAnimationSpeed()
    {
        if (MyAnimator is not null)
        {
            MyAnimator.Speed = FactoryProductionSpeedUpgrade * OriginalProductionSpeed;
        }
    }

    /// <summary>Asks the assigned porter for more input.</summary>
    public virtual void NeedWorkersHelp()
    {
    }

    /// <summary>A product finished sliding to its output slot.</summary>
    public virtual void AfterProductionCycleFinishAnim(MyObjectController myObjectController)
    {
    }

    /// <summary>Where a porter stands to pick products up: the worker slot, else the producer.</summary>
    public virtual SceneObject GetOutputWorkerSlot() => workerSlot ?? Object;

    /// <summary>Where a porter stands to drop inputs off: the input worker slot, else the worker slot, else the producer.</summary>
    public virtual SceneObject GetInputWorkerSlot() => inputWorkerSlot ?? workerSlot ?? Object;

    /// <summary>Every kind the producer consumes; a producer without inputs answers "no kind".</summary>
    public virtual List<MyObjectType> GetAllFactoryInputObjectType() => s_noInputs;

    public virtual MyObjectType GetFactoryInputObjectType() => MyObjectType.NumberOfTypes;

    /// <summary>How full the input for <paramref name="objectType"/> is, 0 … 1.</summary>
    public virtual float GetInputCapacityForObjectType(MyObjectType objectType) => 1f;

    public virtual float GetInputCapacity() => 1f;

    public virtual float GetFactoryCapacity(MyObjectType objectType) => 1f;

    /// <summary>A carrier stepped onto one of the producer's input mats: its floor marker grows.</summary>
    public virtual void SteppedOn()
    {
    }

    /// <summary>The carrier stepped off the input mat: the floor marker returns to rest.</summary>
    public virtual void SteppedAway()
    {
    }

    /// <summary>Where guidance shows the arrow for the producer's action mat.</summary>
    public virtual SceneObject? GetMatActionSlotTransform() => arrowSlot;

    /// <summary>Hides the producer's mats (a locked producer).</summary>
    public virtual void DeactivateMat()
    {
    }

    /// <summary>Shows the producer's mats once it has popped in.</summary>
    public virtual void ActivateMat()
    {
    }

    /// <summary>First-frame work of the concrete producer, after the limits are set.</summary>
    public virtual void ExtraActionOnStart()
    {
    }

    public virtual MyObjectType GetFirstInput() => MyObjectType.NumberOfTypes;

    /// <summary>Kitchen stations bring their cook into play here.</summary>
    public virtual void ShouldUnlockCook()
    {
    }

    public virtual void UpdatePickUpWorkerShouldSkip()
    {
    }

    public virtual void UpdateDropOffWorkerShouldSkip()
    {
    }

    /// <summary>Is a cycle running? A producer without cycles always says yes, so porters never wait on it.</summary>
    public virtual bool IsCurrentlyInProduction() => true;

    /// <summary>Puts the products the store kept onto the output mat at start (and after unlocking).</summary>
    public virtual void CheckOnProductionOutputWhenStart()
    {
    }

    /// <summary>The name the upgrade menu shows.</summary>
    public virtual string GetFactoryName() => "";

    /// <summary>The icon the upgrade menu shows (a sprite name), or null.</summary>
    public virtual string? GetFactoryIconSprite() => null;

    /// <summary>
    /// One capacity level more: the player's progress grows, the camera shows the producer, confetti
    /// follows a second later, and the producer and the store are saved.
    /// </summary>
    public virtual void UpgradeFactory()
    {
        currentFactoryLevel++;
        CelebrateUpgrade();
        SaveData();
        Registry?.SaveSceneGame();
    }

    /// <summary>A carrier picked up one of this producer's products.</summary>
    public virtual void GetPickedUp()
    {
    }

    /// <summary>An item landed on input mat number <paramref name="matInputIndex"/>; a converting producer may start a cycle at once.</summary>
    public virtual void NewInputNotification(int matInputIndex)
    {
    }

    /// <summary>One speed level more: as <see cref="UpgradeFactory"/>, then the new speed applies at once (a running boost ends on its own timer).</summary>
    public void UpgradeSpeedFactory()
    {
        currentFactorySpeedLevel++;
        CelebrateUpgrade();
        UpdateAnimatorAndProductionSpeed();
        SaveData();
        Registry?.SaveSceneGame();
    }

    /// <summary>The boost ends: back to the speed level's pace.</summary>
    public void RestoreSpeed()
    {
        boostedPS?.Stop();
        UpdateAnimationSpeed();
        boostedSpeed = 1f;
        isBoosted = false;
        desiredProductionLength = LimitCycleLength(OriginalDesiredProductionLength / FactoryProductionSpeedUpgrade);
    }

    /// <summary>
    /// Unlocks the producer: each model pops in, 0.3 s after the one before, with its effect (one big puff
    /// when the producer names none); the mats show once the last model has started. A producer unlocked
    /// while the machine booster runs joins it; the store registers the unlock and the producer saves.
    /// <paramref name="anyDelay"/> is not used: the pop-in sets its own pace.
    /// </summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        isUnlocked = true;
        PlayUnlockSFX();
        masterIsUnlocked = true;
        float matDelay = PopInModels();
        if (matDelay > 0)
        {
            _activateMat ??= ActivateMat;
            Schedule(ActivateMatRoutine, _activateMat, matDelay);
        }
        else
        {
            ActivateMat();
        }

        if (Scene.FindComponent<IMachineBoostTimer>(includeInactive: true) is { } booster && booster.GetMachineBoostRemaining() is > 0 and var remaining)
        {
            SpeedUpFactoryBy(2f, remaining);
        }

        Registry?.RegisterFactoryUnlock(this);
        SaveData();
    }

    /// <summary>Seconds after unlocking at which the mats show: 0.3 s per model.</summary>
    public float MatActivationDelay => modelTransformList.Length * ModelPopInterval;

    /// <summary>Guidance: show the producer's arrow at its own anchor.</summary>
    public virtual void TurnOnArrow() => ShowArrowAt((arrowSlot ?? Object).Position + (arrowSlot is null ? ArrowHeight : Vector3.Zero));

    /// <summary>Guidance: show the producer's arrow at <paramref name="pos"/> (world metres).</summary>
    public virtual void TurnOnArrowWithPosition(Vector3 pos) => ShowArrowAt(pos);

    /// <summary>Guidance: show a manual station's arrow over its action mat.</summary>
    public virtual void TurnOnArrowUsingMatActionSlot()
    {
        if (GetMatActionSlotTransform() is { } slot)
        {
            ShowArrowAt(slot.Position);
        }
        else
        {
            TurnOnArrow();
        }
    }

    /// <summary>Guidance: the task is done or dropped; hide the arrow.</summary>
    public virtual void TurnOffArrowAfterTrigger() => arrowTransform?.SetActive(false);

    /// <summary>
    /// Puts up to <paramref name="amount"/> fresh products straight onto free output slots (no slide), each
    /// told its producer, on the default layer, and given to the output mat. Stops when the slots run out.
    /// Returns how many were placed.
    /// </summary>
    public int StartProductionManually(int amount)
    {
        int placed = 0;
        for (int i = 0; i < amount; i++)
        {
            var slot = matOutputInstance?.GetNextOutputSlotController();
            if (slot is null)
            {
                break;
            }

            var product = NewProduct();
            if (product is null)
            {
                break;
            }

            var o = product.Object;
            o.SetParent(slot.Object, keepWorldPose: false);
            o.LocalPosition = Vector3.Zero;
            o.LocalRotation = Quaternion.Identity;
            product.slotControllerInstance = slot;
            slot.isSlotOccupied = true;
            matOutputInstance!.GiveObject(product);
            placed++;
        }

        return placed;
    }

    /// <summary>A fresh product from the store's pool, told that this producer made it, on the default layer. Null (logged) without a pool.</summary>
    protected MyObjectController? NewProduct()
    {
        var product = GameManager.instance?.GetPooledObject(outputObjectTypeToProduce);
        if (product is null)
        {
            Log.Error($"producer '{Object}': no item pool to make {outputObjectTypeToProduce} from");
            return null;
        }

        product.producedFactoryInstance = this;
        product.Object.Layer = GameLayers.Default;
        return product;
    }

    /// <summary>
    /// Puts the finished <see cref="outputObject"/> on the lowest free output slot and slides it there over
    /// <paramref name="slideDuration"/> seconds; it is given to the mat when it arrives. With no free slot
    /// the product waits inside (<see cref="isHoldingFinishedProduct"/>) and false is returned.
    /// </summary>
    protected bool PlaceFinishedProduct(float slideDuration, bool popIn)
    {
        var product = outputObject;
        if (product is null || product.IsDestroyed)
        {
            outputObject = null;
            isHoldingFinishedProduct = false;
            return false;
        }

        var slot = matOutputInstance?.GetNextOutputSlotController();
        if (slot is null)
        {
            isHoldingFinishedProduct = true;
            return false;
        }

        isHoldingFinishedProduct = false;
        outputObject = null;
        currentOutputSlotController = slot;
        currentOutputAmount++;
        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
        var o = product.Object;
        o.SetParent(slot.Object, keepWorldPose: true);
        o.LocalRotation = Quaternion.Identity;
        product.slotControllerInstance = slot;
        slot.isSlotOccupied = true;
        if (popIn)
        {
            product.ScaleForFactoryFlower(ModelPopDuration);
        }

        product.MoveLocallyForFactory(Vector3.Zero, slideDuration, this);
        return true;
    }

    /// <summary>Sets the animator's "isInProduction" parameter, when the animator has it.</summary>
    protected void SetAnimatorInProduction(bool value)
    {
        if (MyAnimator is not null && BoolIsInProduction >= 0)
        {
            MyAnimator.SetBool(BoolIsInProduction, value);
        }
    }

    /// <summary>Shows the arrow once, until the store's first pick-up.</summary>
    protected void ShowArrowOnceIfAsked()
    {
        if (showArrowOnce)
        {
            TurnOnArrow();
        }
    }

    protected sealed override void OnCreated()
    {
        currentInputAndOutputLimit = baseInputAndOutputLimit;
        desiredProductionLength = OriginalDesiredProductionLength;
        saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        FindScenePoints();
        LoadData();
        MyAnimator ??= Object.GetComponentInChildren<Animator>(includeInactive: true);
        BoolIsInProduction = MyAnimator?.Controller is { } controller && controller.ParameterIndex(IsInProductionParameter) >= 0
            ? MyAnimator.ParameterId(IsInProductionParameter)
            : -1;
        OnExtraAwake();
        OriginalProductionSpeed = speedAnim > 0 ? speedAnim : 1f;
        UpdateAnimatorAndProductionSpeed();
        matOutputInstance ??= Object.GetComponentInChildren<MatOutputController>(includeInactive: true);
        if (matOutputInstance is null)
        {
            Log.Error($"producer '{Object}' has no output mat (a child with MatOutputController); it can make nothing");
        }

        _modelScales = new Vector3[modelTransformList.Length];
        for (int i = 0; i < modelTransformList.Length; i++)
        {
            _modelScales[i] = modelTransformList[i].LocalScale;
        }

        if (showArrowOnce)
        {
            _firstPickUp ??= OnFirstPickUp;
            EventManager.StartListening(EventManager.FirstPickUp, _firstPickUp);
        }
    }

    protected override void OnFirstFrame()
    {
        UpdateInputAndOutputUI(false);
        ExtraActionOnStart();
        if (isUnlocked)
        {
            CheckOnProductionOutputWhenStart();
            ShouldUnlockCook();
        }
        else
        {
            DeactivateMat();
            foreach (var model in modelTransformList)
            {
                model.SetActive(false);
            }
        }

        UpdatePickUpWorkerShouldSkip();
        UpdateDropOffWorkerShouldSkip();
    }

    protected override void OnDestroyed()
    {
        if (_firstPickUp is not null)
        {
            EventManager.StopListening(EventManager.FirstPickUp, _firstPickUp);
        }
    }

    private static Vector3 ArrowHeight => GameManager.instance?.globalPosForArrowUI ?? new Vector3(0, 6, 0);

    /// <summary>Pops the models in; returns the seconds until the mats should show.</summary>
    private float PopInModels()
    {
        int count = modelTransformList.Length;
        if (count == 0)
        {
            return 0f;
        }

        if (particleTypeList.Length == 0)
        {
            PlayParticle(Particletype.Big, Object.Position);
        }

        for (int i = 0; i < count; i++)
        {
            var model = modelTransformList[i];
            model.SetActive(true);
            Tweens.Kill(model);
            model.LocalScale = Vector3.Zero;
            var pop = Tweens.Scale(model, i < _modelScales.Length ? _modelScales[i] : Vector3.One, ModelPopDuration)
                .SetEase(Ease.OutBack)
                .SetDelay(i * ModelPopInterval);
            if (i < particleTypeList.Length && particleTypeList[i] != Particletype.None)
            {
                // Unlocking happens once per producer, so one small closure per model is no burden.
                var kind = particleTypeList[i];
                pop.OnStart(() => PlayParticle(kind, model.Position));
            }
        }

        return MatActivationDelay;
    }

    private static void PlayParticle(Particletype kind, Vector3 at)
    {
        if (GameManager.instance?.GetPooledParticleSystem(kind) is { } effect)
        {
            effect.Object.Position = at;
            effect.Stop();
            effect.Clear();
            effect.Play();
        }
    }

    private void CelebrateUpgrade()
    {
        PlayerHumanController.instance?.Progress.CountSteps(1);
        Scene.FindComponent<CameraController>()?.ImmediateHighlightAfterUpgradeFor(Object);
        _celebrate ??= Confetti;
        Schedule(CelebrateRoutine, _celebrate, UpgradeCelebrationDelay);
    }

    private void Confetti() => PlayParticle(Particletype.Confetti, Object.Position);

    private void ShowArrowAt(Vector3 pos)
    {
        if (arrowTransform is null || arrowTransform.IsDestroyed)
        {
            var hub = GameManager.instance;
            arrowTransform = hub is not null && hub.arrowPrefab.Length > 0 ? Scene.Instantiate(hub.arrowPrefab) : null;
            arrowTransform ??= Scene.CreateObject("Arrow");
        }

        arrowTransform.Position = pos;
        arrowTransform.SetActive(true);
    }

    private void OnFirstPickUp()
    {
        TurnOffArrowAfterTrigger();
        showArrowOnce = false;
        if (_firstPickUp is not null)
        {
            EventManager.StopListening(EventManager.FirstPickUp, _firstPickUp);
        }

        SaveData();
    }

    private void FindScenePoints()
    {
        if (modelTransformList.Length == 0)
        {
            var models = new List<SceneObject>();
            foreach (var child in Object.Children)
            {
                if (child.Name.StartsWith("Model", StringComparison.Ordinal))
                {
                    models.Add(child);
                }
            }

            modelTransformList = [.. models];
        }
    }
}
