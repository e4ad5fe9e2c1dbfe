using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Monetisation;

namespace Pottlewick.Game.Items;

/// <summary>
/// Base of every carrier: the player and every hired worker. It owns the carried stack (index 0 is the
/// newest item, on top) and the rules by which items join it (<see cref="PickUp"/>) and leave it
/// (<see cref="DropOff"/>, one item per call onto the first receiving mat that accepts it), the MAX sign
/// of a full stack, the capacity and speed levels with their prices, and speed boosts. Every contact of
/// the carrier is routed by <see cref="Contacts"/>; what a carrier kind does beyond carrying it says by
/// the small interfaces it implements — it receives cash (<see cref="ICashReceiver"/>), collects from cash
/// mats (<see cref="ICashMatUser"/>) or lying coins (<see cref="IStoreCoinCollector"/>), pays unlock mats
/// (<see cref="IUnlockPayer"/>), works stations (<see cref="IStationWorker"/>) or fill-up mats
/// (<see cref="IFillUpWorker"/>), is heard (<see cref="ICarrierSounds"/>), animates
/// (<see cref="IAnimatedCarrier"/>), is guided (<see cref="IGuidedCarrier"/>) or was hired
/// (<see cref="IHiredWorker"/>) — and nothing else.
/// <para>
/// Lifecycle: on creation the save key, <see cref="UpdateSaveFileName"/>, <see cref="LoadData"/>, the
/// animator ids, <see cref="SetWorkerType"/> and <see cref="OnExtraAwake"/>; before the first frame
/// <see cref="InstantiateMaxTransform"/>, <see cref="OnExtraStart"/> and <see cref="CheckPlayerUpgrade"/>.
/// Each frame the upgrade-text and boost timers run down, the stack rhythm runs
/// (<see cref="TickStackRhythm"/>: a drop-off or pick-up step at most every 0.02 s) and a shown MAX sign follows the carrier.
/// </para>
/// </summary>
public abstract class PlayerController : MasterController, IRecordLoaded
{
    /// <summary>The price that means "this level is the last one".</summary>
    public const int MaxLevelPrice = 99999999;

    /// <summary>Output mats farther than this (metres) are dropped from the list before a pick-up, exit contact or not.</summary>
    public const float OutputMatReach = 30f;

    // Price factors by level 0, 1, 2; from level 3 the level is at its maximum. Decimal, so that
    // ceil(100 × 1.2) is 120: in single precision 1.2 is a hair above, and the ceiling gives 121.
    private float _extraSpeed;
    private static readonly decimal[] s_stackFactors = [0.8m, 1.6m, 2.8m];
    private static readonly decimal[] s_speedFactors = [1.2m, 3.0m, 5.6m];
    private static readonly decimal[] s_stackFactorsNew = [1.2m, 1.5m, 1.8m];
    private static readonly decimal[] s_speedFactorsNew = [1.4m, 1.7m, 2.0m];

    [ThreadStatic]
    private static ABAnimalUpgrade t_upgradePriceVariant;

    /// <summary>Display name in the worker menu.</summary>
    public string workerName = "";

    /// <summary>Capacity icon in the worker menu (an icon name).</summary>
    public string? workerStackSpriteIcon;

    /// <summary>Base of the upgrade prices; workers take it from the price of the unlock mat that hired them.</summary>
    public int workerPriceForUpgrade;

    /// <summary>The character's animator; found on the carrier or below it when not set.</summary>
    public Animator? animator;

    /// <summary>Capacity level bought (saved by each carrier kind).</summary>
    [Saved]
    public int currentStackLevel;

    /// <summary>Speed level bought (saved by each carrier kind).</summary>
    [Saved]
    public int currentSpeedLevel;

    /// <summary>Walking speed before boosts, metres per second (content's "speed").</summary>
    [Setting("speed")]
    public float baseSpeed { get; init; }

    /// <summary>Walking speed now, metres per second: the base speed and a running boost.</summary>
    public virtual float speed => baseSpeed + _extraSpeed;

    /// <summary>Metres per second a running boost adds (0 without one).</summary>
    protected float BoostExtraSpeed => _extraSpeed;

    /// <summary>The vehicle model, where the carrier has one (child "Vehicle").</summary>
    [Child("Vehicle")]
    public SceneObject? vehicleTransform;

    /// <summary>Capacity of the stack.</summary>
    public int carryingLimit;

    /// <summary>Receiving mats the carrier stands on, in order of entry.</summary>
    public List<MatController> matInputControllerList = [];

    /// <summary>Output mats the carrier stands on, in order of entry.</summary>
    public List<MatOutputController> matOutputControllerList = [];

    /// <summary>Current movement direction; zero when standing.</summary>
    public Vector3 direction;

    /// <summary>The point between the arms on which the stack is built (child "CarryingSlot").</summary>
    [Child("CarryingSlot", Required = true)]
    public SceneObject? carryingSlotTransform;

    /// <summary>The stack; index 0 is the top (newest) item.</summary>
    public List<MyObjectController> carryingObjectList = [];

    public int carryingCount;

    /// <summary>Height of the item added last; the next item goes that high per item already carried.</summary>
    public float previousHeightObject;

    /// <summary>The receiving mat being dealt with.</summary>
    public MatController? currentMatInputInstance;

    /// <summary>The output mat entered last.</summary>
    public MatOutputController? currentMatOutputInstance;

    /// <summary>Growth factor of the cash payment rhythm.</summary>
    public float cashDropOfffMultiplier = 1f;

    /// <summary>The MAX sign, made before the first frame.</summary>
    public SceneObject? maxTransform;

    /// <summary>The point above the head where the MAX sign floats (child "MaxSlot").</summary>
    [Child("MaxSlot")]
    public SceneObject? maxSlotTransform;

    /// <summary>Where upgrade texts float (child "UpgradeTextSlot"; the MAX point when missing).</summary>
    [Child("UpgradeTextSlot")]
    public SceneObject? upgradeTextSlotTransform;

    public bool isWalking;

    /// <summary>An item is still flying into the stack; nothing is dropped off until it lands.</summary>
    public bool isPickingUpAnimating;

    /// <summary>A drop-off pass is in progress; pick-ups wait.</summary>
    public bool isDroppingOffObjects;

    /// <summary>Cleared on each pick-up.</summary>
    public bool released;

    public bool isOnInputMat;

    public bool isOnOutputMat;

    public bool isOnInputCashMat;

    public bool isOnOutputCashMat;

    public bool isOnActionMat;

    /// <summary>Speed to restore when a boost ends.</summary>
    public float speedBeforeBoost;

    /// <summary>Seconds on a paying mat before the first payment.</summary>
    public float cashDelayDropOff = 1f;

    /// <summary>Payment interval threshold.</summary>
    public float cashDropOffRate = 0.5f;

    /// <summary>Cash pick-up interval, seconds.</summary>
    public float cashPickUpRate = 0.1f;

    /// <summary>Seconds between item drop-offs.</summary>
    public float dropOffRate = 0.02f;

    /// <summary>Seconds between pick-ups from output mats.</summary>
    public float pickupRate = 0.02f;

    /// <summary>Growth of <see cref="cashDropOfffMultiplier"/> per second.</summary>
    public float cashDropOffMultiplyOneSecondBy = 1f;

    public float currentCashDelayDropOff;

    public float currentDropOffRateForInputMat;

    public float currentDropOffRateForCash;

    public float currentPickUpRateForOutputMat;

    public float currentPickUpRateForCash;

    /// <summary>Upgrade burst effect: played by switching its object on.</summary>
    public SceneObject? upgradePS;

    /// <summary>Speed-boost trail: on while a boost runs.</summary>
    public SceneObject? boostedPS;

    /// <summary>The player is chasing a thief; the MAX sign stays hidden.</summary>
    public bool isChasingThiefMode;

    public string saveKeyName = "";

    /// <summary>A speed boost is running.</summary>
    public bool isBoosterOn;

    /// <summary>Seconds of boost left.</summary>
    public float boosterTimer;

    public SceneObject? upgradeSpeedTextObj;

    public SceneObject? upgradeCarryTextObj;

    /// <summary>Which upgrade text to show next.</summary>
    public UpgradeType justUpgradeType;

    /// <summary>Seconds an upgrade text stays up.</summary>
    public float upgradeTextTimer = 3f;

    public float currentUpgradeTextTimer;

    /// <summary>The item picked up last.</summary>
    public MyObjectController? pickUpObjectController;

    /// <summary>The MAX sign follows <see cref="maxSlotTransform"/> each frame.</summary>
    public bool shouldUpdateMaxLocation;

    public MatController? enterTempMatController;

    public MatOutputController? enterMatOutput;

    public MatOutputController? triggerExitMatOutputController;

    public Vector3 vectorOne = Vector3.One;

    public Vector3 vectorScaleUp = new(1.5f);

    /// <summary>Metres the MAX sign rises per unit of capacity (see <see cref="UpdateMaxTransform"/>).</summary>
    [Setting]
    public float maxSignHeightPerItem { get; init; } = 1.5f;

    /// <summary>Metres of the MAX sign above the carrier with no capacity.</summary>
    [Setting]
    public float maxSignBaseHeight { get; init; } = 2.5f;

    private Action? _playPSWithDelay;

    /// <summary>
    /// Which upgrade prices carriers use. It stands for the animal-upgrade test variant (only
    /// <see cref="ABAnimalUpgrade.NewUpgradePrices"/> changes anything here) until the test-variant
    /// bridge sets it; per thread, so parallel tests each keep their own.
    /// </summary>
    public static ABAnimalUpgrade UpgradePriceVariant
    {
        get => t_upgradePriceVariant;
        set => t_upgradePriceVariant = value;
    }

    protected PlayerController()
    {
        Animation = new CarrierAnimation(this);
        Contacts = new CarrierContacts(this);
    }

    /// <summary>What the carrier does when it touches something.</summary>
    public CarrierContacts Contacts { get; }

    /// <summary>The character's animator, spoken to by parameter name.</summary>
    public CarrierAnimation Animation { get; }

    /// <summary>The carrier's kind.</summary>
    public WorkerType workerType { get; set; }

    /// <summary>
    /// The price of the next capacity (<see cref="UpgradeType.CarryUpgrade"/>) or speed level from
    /// <paramref name="level"/>: the ceiling of base × factor, exactly, or <see cref="MaxLevelPrice"/>
    /// from level 3 on.
    /// </summary>
    public static int UpgradePrice(int basePrice, int level, UpgradeType upgrade, ABAnimalUpgrade variant)
    {
        if (level >= 3)
        {
            return MaxLevelPrice;
        }

        bool newPrices = variant == ABAnimalUpgrade.NewUpgradePrices;
        var factors = upgrade == UpgradeType.CarryUpgrade
            ? (newPrices ? s_stackFactorsNew : s_stackFactors)
            : (newPrices ? s_speedFactorsNew : s_speedFactors);
        decimal price = decimal.Ceiling(basePrice * factors[Math.Max(0, level)]);
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }

    public virtual void OnExtraAwake()
    {
    }

    public virtual void OnExtraStart()
    {
    }

    /// <summary>Steps off every receiving mat so each knows the carrier left (nothing is delivered while it works).</summary>
    internal void LeaveAllReceivingMats()
    {
        for (int i = matInputControllerList.Count - 1; i >= 0; i--)
        {
            if (i < matInputControllerList.Count)
            {
                OnTriggerExitCalledByMatInput(matInputControllerList[i]);
            }
        }

        matInputControllerList.Clear();
        isOnInputMat = false;
        isOnInputCashMat = false;
        currentMatInputInstance = null;
    }

    /// <summary>The bought levels of a damaged record are raised to 0.</summary>
    public virtual void RecordLoaded()
    {
        currentStackLevel = Math.Max(0, currentStackLevel);
        currentSpeedLevel = Math.Max(0, currentSpeedLevel);
    }

    public virtual void SaveData()
    {
    }

    public virtual void LoadData()
    {
    }

    public virtual void SetWorkerType() => workerType = WorkerType.MainPlayer;

    public virtual int GetWorkerStackUpgradePrice() => CalculateStackUpgradePrice();

    public virtual int GetWorkerSpeedUpgradePrice() => CalculateSpeedUpgradePrice();

    public virtual void UpdateSaveFileName()
    {
    }

    /// <summary>
    /// Makes the MAX sign, hidden (scale zero). It is a child of the carrier, so it comes and goes with
    /// it: a small red board with the text "MAX".
    /// </summary>
    public virtual void InstantiateMaxTransform()
    {
        if (maxTransform is { IsDestroyed: false })
        {
            return;
        }

        var sign = Scene.CreateObject("MaxSign", Object);
        sign.Look = new Look { Shape = Shape.Box, Size = new Vector3(1.6f, 0.6f, 0.1f), Colour = new Colour(0.9f, 0.15f, 0.1f), Icon = "MAX" };
        sign.LocalScale = VectorZero;
        maxTransform = sign;
        if (maxSlotTransform is not null)
        {
            sign.Position = maxSlotTransform.Position;
        }
    }

    /// <summary>
    /// Raises the MAX point with the capacity: local height limit × <see cref="maxSignHeightPerItem"/> +
    /// <see cref="maxSignBaseHeight"/> (1.5 and 2.5 m for workers; the shopkeeper uses 1.3 and 3.1). The two
    /// are settings because they depend on how tall the content's items stack.
    /// </summary>
    public virtual void UpdateMaxTransform()
    {
        if (maxSlotTransform is { } slot)
        {
            var p = slot.LocalPosition;
            slot.LocalPosition = new Vector3(p.X, (carryingLimit * maxSignHeightPerItem) + maxSignBaseHeight, p.Z);
        }
    }

    /// <summary>A worker's capacity: level + 3 up to level 3, and 7 from level 4 on.</summary>
    public virtual void UpdateWorkerStack() => carryingLimit = currentStackLevel >= 4 ? 7 : Math.Max(0, currentStackLevel) + 3;

    /// <summary>Applies the bought levels: capacity, speed, MAX point, MAX sign, walking animation speed.</summary>
    public virtual void CheckPlayerUpgrade()
    {
        UpdateWorkerStack();
        (this as IHiredWorker)?.UpdateWorkerSpeed();
        UpdateMaxTransform();
        CheckOnMax();
        SynchroniseSpeedAnimation();
    }

    /// <summary>Walking animation speed follows walking speed: "PlayerSpeedMultiplier" = speed / 23.</summary>
    public virtual void SynchroniseSpeedAnimation() => Animation.SetFloat("PlayerSpeedMultiplier", speed / 23f);

    /// <summary>Shows the upgrade effect and text 0.4 s from now; a second call restarts the wait.</summary>
    public virtual void PlayUpgradePS()
    {
        Cancel(nameof(PlayPSWithDelay));
        Schedule(nameof(PlayPSWithDelay), _playPSWithDelay ??= PlayPSWithDelay, 0.4f);
    }

    /// <summary>One more capacity level: progress, the capacity text and effect, then the new limits.</summary>
    public virtual void UpgradeCarryingLimit()
    {
        justUpgradeType = UpgradeType.CarryUpgrade;
        if (upgradePS is not null)
        {
            PlayUpgradePS();
        }

        currentStackLevel++;
        CheckPlayerUpgrade();
    }

    /// <summary>
    /// Adds <paramref name="extraSpeed"/> for <paramref name="duration"/> seconds. A boost during a
    /// running one only sets the time left to <paramref name="duration"/>: boosts extend, never stack.
    /// </summary>
    public virtual void BoostSpeedBy(float extraSpeed, float duration)
    {
        boosterTimer = duration;
        if (isBoosterOn)
        {
            return;
        }

        isBoosterOn = true;
        boostedPS?.SetActive(true);
        speedBeforeBoost = speed;
        _extraSpeed = extraSpeed;
        SynchroniseSpeedAnimation();
    }

    /// <summary>The boost ended: the trail stops and the speed before it comes back.</summary>
    public virtual void ResumeSpeed()
    {
        boostedPS?.SetActive(false);
        _extraSpeed = 0f;
        SynchroniseSpeedAnimation();
    }

    public virtual void StepOnCashier(CashierController cashierInstance) => cashierInstance.SteppedOn();

    public virtual void StepOutOfCashier(CashierController cashierInstance) => cashierInstance.SteppedAway();

    /// <summary>Tells the receiving mat just entered that a carrier is on it.</summary>
    public virtual void SteppedOnMat() => currentMatInputInstance?.SteppedOn();

    public virtual void SteppedAway(MatController matController) => matController.SteppedAway();

    /// <summary>One light haptic pulse; workers make none.</summary>
    public virtual void VibrateLight() => GamePlatform.VibrateLight();

    /// <summary>
    /// Shows the MAX sign (grow to full size in 0.15 s, following the carrier) when the stack is exactly
    /// full and no thief is being chased; otherwise shrinks it away in 0.08 s.
    /// </summary>
    public virtual void CheckOnMax()
    {
        if (maxTransform is not { IsDestroyed: false } sign)
        {
            return;
        }

        Tweens.Kill(sign);
        if (!isChasingThiefMode && carryingCount == carryingLimit)
        {
            shouldUpdateMaxLocation = true;
            UpdateMaxLocation();
            Tweens.Scale(sign, vectorOne, 0.15f);
        }
        else
        {
            Tweens.Scale(sign, VectorZero, 0.08f);
            shouldUpdateMaxLocation = false;
        }
    }

    /// <summary>Hands one item to the current receiving mat; the player asks for the haptic pulse, workers pass false.</summary>
    public virtual void DropOffInput(MyObjectController inputObject) => currentMatInputInstance?.ReceiveInput(inputObject, true);

    /// <summary>Puts the MAX sign at the MAX point.</summary>
    public virtual void UpdateMaxLocation()
    {
        if (maxTransform is { IsDestroyed: false } sign && maxSlotTransform is { } slot)
        {
            sign.Position = slot.Position;
        }
    }

    /// <summary>
    /// Takes <paramref name="itemToPickUpObj"/> onto the top of the stack, unless the stack is full or a
    /// drop-off pass is running. The item leaves its slot (and tells its producer), is parented to the
    /// carrying point where it is, and flies to its place: the height of the item added last times the
    /// number already carried.
    /// </summary>
    public void PickUp(MyObjectController itemToPickUpObj)
    {
        if (itemToPickUpObj is null || itemToPickUpObj.IsDestroyed || carryingCount >= carryingLimit || isDroppingOffObjects)
        {
            return;
        }

        VibrateLight();
        (this as IGuidedCarrier)?.CheckForFirstPickUp();
        released = false;
        pickUpObjectController = itemToPickUpObj;
        itemToPickUpObj.GetPickedUpByPlayer();
        (this as IHiredWorker)?.AdviseAgentOnObjectPickUp(itemToPickUpObj);
        var obj = itemToPickUpObj.Object;
        obj.SetParent(carryingSlotTransform ?? Object, keepWorldPose: true);

        // Stopping the item's old flight releases whoever waited for it; only then does this carrier wait.
        itemToPickUpObj.StopTweens();
        isPickingUpAnimating = true;
        FlyIntoStack(itemToPickUpObj, new Vector3(0, previousHeightObject * carryingCount, 0));
        previousHeightObject = itemToPickUpObj.objectHeight;
        carryingObjectList.Insert(0, itemToPickUpObj);
        (this as ICarrierSounds)?.PlayPickUpSFX();
        carryingCount++;
        if (carryingCount == 1)
        {
            (this as IAnimatedCarrier)?.CheckAnimation(true);
        }

        CheckOnMax();
    }

    /// <summary>
    /// One drop-off pass: the topmost carried item that any receiving mat accepts goes to the first such
    /// mat in order of entry, and every item above it drops one place. Nothing leaves while an item is
    /// still flying in; nothing happens when no mat takes any carried item.
    /// </summary>
    public void DropOff()
    {
        if (isPickingUpAnimating)
        {
            return;
        }

        for (int i = 0; i < carryingObjectList.Count; i++)
        {
            var item = carryingObjectList[i];
            isDroppingOffObjects = true;
            (this as IGuidedCarrier)?.CheckForFirstDropOff();
            for (int m = 0; m < matInputControllerList.Count; m++)
            {
                var mat = matInputControllerList[m];
                if (mat.IsDestroyed)
                {
                    continue;
                }

                currentMatInputInstance = mat;
                if (!mat.CheckSlot(item.myObjectType))
                {
                    continue;
                }

                (this as ICarrierSounds)?.PlayDropOffSFX();
                carryingCount--;
                if (carryingCount == 0)
                {
                    (this as IAnimatedCarrier)?.CheckAnimation(true);
                }

                CheckOnMax();
                CloseGapAbove(i);
                DropOffInput(item);
                carryingObjectList.Remove(item);
                isDroppingOffObjects = false;
                return;
            }
        }

        isDroppingOffObjects = false;
    }

    /// <inheritdoc cref="CarrierContacts.LeaveReceivingMat"/>
    public void OnTriggerExitCalledByMatInput(MatController? matController) => Contacts.LeaveReceivingMat(matController);

    /// <summary>The next capacity level's price from <see cref="workerPriceForUpgrade"/>, or <see cref="MaxLevelPrice"/>.</summary>
    public int CalculateStackUpgradePrice() => UpgradePrice(workerPriceForUpgrade, currentStackLevel, UpgradeType.CarryUpgrade, UpgradePriceVariant);

    /// <summary>The next speed level's price from <see cref="workerPriceForUpgrade"/>, or <see cref="MaxLevelPrice"/>.</summary>
    public int CalculateSpeedUpgradePrice() => UpgradePrice(workerPriceForUpgrade, currentSpeedLevel, UpgradeType.SpeedUpgrade, UpgradePriceVariant);

    public string? GetWorkerStackIconSprite() => workerStackSpriteIcon;

    public string GetWorkerName() => workerName;

    /// <summary>The delayed half of the upgrade effect: the burst, and the text for what was upgraded, for <see cref="upgradeTextTimer"/> seconds.</summary>
    public void PlayPSWithDelay()
    {
        upgradePS?.SetActive(true);
        currentUpgradeTextTimer = upgradeTextTimer;
        Audio.SoundManager.PlayUpgradeSFX(Object.Position);
        var text = justUpgradeType == UpgradeType.CarryUpgrade
            ? upgradeCarryTextObj ??= MakeUpgradeText("UpgradeCarryText", "+CAPACITY")
            : upgradeSpeedTextObj ??= MakeUpgradeText("UpgradeSpeedText", "+SPEED");
        text.LocalPosition = Vector3.Zero;
        text.SetActive(true);
    }

    /// <summary>The item flying into the stack has landed.</summary>
    public void AfterPickUpAnim() => isPickingUpAnimating = false;

    /// <summary>
    /// Flies a picked-up item (already parented to the carrying point) to <paramref name="localPos"/>; the
    /// item calls <see cref="AfterPickUpAnim"/> when it lands. Workers fly theirs without the pop.
    /// </summary>
    protected virtual void FlyIntoStack(MyObjectController item, Vector3 localPos) => item.MoveLocallyForPlayer(localPos, this);

    /// <summary>
    /// The stack rhythm of one frame: a drop-off step, then a pick-up step. The player orders these
    /// inside its own tick; a worker that schedules its own hand-overs overrides this.
    /// </summary>
    protected virtual void TickStackRhythm(float deltaTime)
    {
        RunDropOffTimer(deltaTime);
        RunPickUpTimer(deltaTime);
    }

    /// <summary>
    /// While on a receiving mat, counts frame time and every <see cref="dropOffRate"/> seconds runs one
    /// drop-off pass (if anything is carried); the timer is zeroed after each, so at 60 frames per second
    /// about one item leaves every second frame.
    /// </summary>
    protected void RunDropOffTimer(float deltaTime)
    {
        if (!isOnInputMat)
        {
            return;
        }

        currentDropOffRateForInputMat += deltaTime;
        if (currentMatInputInstance is not null && currentDropOffRateForInputMat >= dropOffRate)
        {
            if (carryingCount > 0)
            {
                DropOff();
            }

            currentDropOffRateForInputMat = 0;
        }
    }

    /// <summary>
    /// While on an output mat (not a cash mat), counts frame time; once it reaches <see cref="pickupRate"/>
    /// and the stack has room, forgets output mats out of reach, then takes the newest item of the first
    /// mat in its list that has one and zeroes the timer.
    /// </summary>
    protected void RunPickUpTimer(float deltaTime)
    {
        if (!isOnOutputMat || isOnOutputCashMat)
        {
            return;
        }

        currentPickUpRateForOutputMat += deltaTime;
        if (currentPickUpRateForOutputMat < pickupRate || carryingCount >= carryingLimit)
        {
            return;
        }

        var here = Object.Position;
        for (int i = matOutputControllerList.Count - 1; i >= 0; i--)
        {
            var mat = matOutputControllerList[i];
            if (mat.IsDestroyed || Vector3.DistanceSquared(mat.Object.Position, here) > OutputMatReach * OutputMatReach)
            {
                matOutputControllerList.RemoveAt(i);
            }
        }

        for (int i = 0; i < matOutputControllerList.Count; i++)
        {
            var mat = matOutputControllerList[i];
            if (mat.GetObject() is { } item)
            {
                mat.RemoveLastObject();
                PickUp(item);
                currentPickUpRateForOutputMat = 0;
                return;
            }
        }
    }

    /// <summary>Once, on creation: scene points, save key, saved state, animator ids, kind, then <see cref="OnExtraAwake"/>.</summary>
    protected override void OnCreated()
    {
        FindScenePoints();
        saveKeyName = GameManager.GetSaveKeyName(Name);
        UpdateSaveFileName();
        LoadData();
        Animation.Bind(animator);
        SetWorkerType();
        matInputControllerList ??= [];
        matOutputControllerList ??= [];
        OnExtraAwake();
    }

    /// <summary>Before the first frame: the MAX sign, the carrier's own start, then the bought levels.</summary>
    protected override void OnFirstFrame()
    {
        InstantiateMaxTransform();
        OnExtraStart();
        CheckPlayerUpgrade();
    }

    /// <summary>Each frame: upgrade texts and boost run down, a lost flight is noticed, the stack rhythm runs, the MAX sign follows.</summary>
    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        TickUpgradeTexts(dt);
        TickBoost(dt);
        CheckLostFlight();
        TickStackRhythm(dt);
        if (shouldUpdateMaxLocation)
        {
            UpdateMaxLocation();
        }
    }

    /// <summary>Upgrade texts stay up for <see cref="upgradeTextTimer"/> seconds, then both are hidden.</summary>
    protected void TickUpgradeTexts(float deltaTime)
    {
        if (currentUpgradeTextTimer > 0)
        {
            currentUpgradeTextTimer -= deltaTime;
            if (currentUpgradeTextTimer <= 0)
            {
                upgradeCarryTextObj?.SetActive(false);
                upgradeSpeedTextObj?.SetActive(false);
            }
        }
    }

    /// <summary>A running speed boost counts down and ends (<see cref="ResumeSpeed"/>) at zero.</summary>
    protected void TickBoost(float deltaTime)
    {
        if (isBoosterOn)
        {
            boosterTimer -= deltaTime;
            if (boosterTimer <= 0)
            {
                isBoosterOn = false;
                ResumeSpeed();
            }
        }
    }

    /// <summary>Contacts by the other volume's layer: loose items, receiving mats, output mats, tills, fill-up and action mats.</summary>
    protected override void OnTriggerEnter(in TriggerContact contact) => Contacts.Enter(in contact);

    /// <summary>The other volume stopped touching the carrier; routed by its layer like the enter.</summary>
    protected override void OnTriggerExit(in TriggerContact contact) => Contacts.Exit(in contact);

    // Every item above the one leaving drops one place, top first: its tweens stop, the one below
    // finishes its own (jumps to its end) so its place is final, and the upper one takes that place.
    private void CloseGapAbove(int index)
    {
        for (int j = 0; j < index; j++)
        {
            var upper = carryingObjectList[j];
            var below = carryingObjectList[j + 1];
            upper.StopTweens();
            upper.ResetScale();
            Tweens.Complete(below.Object);
            below.ResetScale();
            upper.Object.LocalPosition = below.Object.LocalPosition;
        }
    }

    /// <summary>
    /// A flight that was killed (the item taken away, or its tweens stopped) never calls back; without
    /// this the carrier would never drop anything off again. Carriers with their own tick call it each frame.
    /// </summary>
    protected void CheckLostFlight()
    {
        if (!isPickingUpAnimating)
        {
            return;
        }

        var item = pickUpObjectController;
        if (item is null || item.IsDestroyed || !carryingObjectList.Contains(item) || !Tweens.IsTweening(item.Object))
        {
            AfterPickUpAnim();
        }
    }

    private void FindScenePoints()
    {
        animator ??= Object.GetComponentInChildren<Animator>(includeInactive: true);
        // A missing carrying slot was reported as the carrier was made; its stack is then built on the carrier itself.
        carryingSlotTransform ??= Scene.CreateObject("CarryingSlot", Object);
        maxSlotTransform ??= Scene.CreateObject("MaxSlot", Object);
        upgradeTextSlotTransform ??= maxSlotTransform;
    }

    private SceneObject MakeUpgradeText(string name, string text)
    {
        var parent = upgradeTextSlotTransform ?? maxSlotTransform ?? Object;
        var obj = Scene.CreateObject(name, parent, active: false);
        obj.Look = new Look { Shape = Shape.Box, Size = new Vector3(2f, 0.5f, 0.05f), Colour = new Colour(0.2f, 0.8f, 0.3f), Icon = text };
        return obj;
    }
}
