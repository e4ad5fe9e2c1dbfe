using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Items;

/// <summary>
/// The shopkeeper the player steers: a carrier moved by the joystick over the walkable grid, with what
/// only the player does — the frame rhythm of deliveries, pick-ups, payments to unlock mats and cash
/// collection; store-start and thief coins; fill-up mats and manual work; the thief chase; the control
/// locks the camera and ads use — and the player's lasting record: wallet, experience and level,
/// per-store progress, idle-income caps, van and purchase flags, saved as one record in the player file.
/// <para>
/// Lifecycle: on creation (base) the record is loaded from the player file (or once from the legacy
/// file) and the joystick, wallet figure and experience bar are set up; before the first frame, ahead of
/// every other fixture but the hub, the agent is switched on, the experience table is tripled and the
/// store caps are set; each frame runs the thirteen steps of <see cref="OnTick"/>.
/// </para>
/// </summary>
[StartsAfter(typeof(GameManager))]
public class PlayerHumanController : PlayerController, IThiefCashCollector, IControlLockable
{
    /// <summary>The player file the record lives in.</summary>
    public const string PlayerFileName = "Player";

    /// <summary>The single save file of older versions: read once when the player file lacks the record.</summary>
    public const string LegacyFileName = SavedRecords.LegacyFileName;

    /// <summary>Seconds after the last store-start coin before the record and the player file are saved.</summary>
    public const float InitialCashSaveDelay = 1f;

    /// <summary>Seconds a positive gain waits (while the burst plays) before the wallet figure counts.</summary>
    public const float CashBurstDelay = 0.825f;

    /// <summary>Seconds the wallet figure takes to count from the old amount to the new one.</summary>
    public const float CashCountDuration = 1.35f;

    /// <summary>Seconds control stays away after a station's work starts.</summary>
    public const float ActionControlLock = 0.5f;

    /// <summary>Local height the carrying slot is moved to while working (the stack is out of sight).</summary>
    public const float HiddenStackHeightWorking = -1000f;

    /// <summary>Local height the carrying slot is moved to while chasing a thief.</summary>
    public const float HiddenStackHeightChasing = -100f;

    /// <summary>Default steering angle, degrees about the vertical axis between joystick and world axes.</summary>
    public const float DefaultSteeringAngle = -38.576f;

    /// <summary>Store totals (progress steps) by store 1–8.</summary>
    public static readonly int[] DefaultTotals = [76, 53, 75, 90, 107, 95, 92, 93];

    /// <summary>Idle-income caps set before the first frame, by store 1–8.</summary>
    public static readonly int[] IdleIncomeCaps = [300, 200, 600, 900, 1200, 1500, 2000, 2600];

    [ThreadStatic]
    private static PlayerHumanController? s_instance;

    // ---- Player character ----

    /// <summary>Price of each capacity level, indexed by <see cref="PlayerController.currentStackLevel"/>.</summary>
    public int[] stackUpgradePrice = [];

    public NavAgent? navMeshAgent;

    /// <summary>Where the chosen hat is shown (child "HatSlot").</summary>
    public SceneObject? hatMesh;

    /// <summary>The fixed joystick is in use instead of the dynamic one (preference "FixedJoystick").</summary>
    public bool fixedJoystick;

    /// <summary>The joystick hint is showing.</summary>
    public bool joystickTutorialOn;

    /// <summary>Design switch for recording store videos: the wallet starts at 0.</summary>
    public bool forCPIOnly;

    public bool firstDropOff;

    public bool firstPickUp;

    /// <summary>The on-screen joystick (the input's, chosen on creation).</summary>
    public Joystick? joystick;

    /// <summary>The tool in use at a station; the hand that holds it.</summary>
    public SceneObject? cookingToolTransform;

    public SceneObject? handTransform;

    /// <summary>The point coins fly to and from (child "CashSlot").</summary>
    public SceneObject? cashSlotTransform;

    /// <summary>Angle in degrees about the vertical axis between joystick axes and world axes.</summary>
    [Setting]
    public float rotateControlBy = DefaultSteeringAngle;

    public Quaternion rotateControl = Quaternion.Identity;

    /// <summary>Cash paid per payment step.</summary>
    public int currentDropCashAmount = 1;

    /// <summary>Growth of the payment step.</summary>
    public int theDropIncreaseAmount = 1;

    /// <summary>Seconds between growths of the payment step.</summary>
    public float increaseDropAmountRate = 0.5f;

    public float currentIncreaseDropAmountRate;

    /// <summary>The payment step no longer grows.</summary>
    public bool shouldStopIncreaseDropAmount;

    /// <summary>The thief net (child "Net").</summary>
    public SceneObject? netTransform;

    /// <summary>The dotted line shown while chasing a thief (child "DottedIndicator").</summary>
    public SceneObject? dottedIndicatorObj;

    /// <summary>Joystick input is ignored.</summary>
    public bool isControlTakenAway;

    /// <summary>Seconds the player is frozen after catching a thief.</summary>
    public float freezeThiefCaughtDuration = 2f;

    /// <summary>Metres short of a caught thief where the player stops.</summary>
    public float distanceToThief = 5f;

    public Vector3 originalLocalPosForCarryingSlot;

    /// <summary>The wallet figure on screen.</summary>
    public Label? cashText;

    /// <summary>The joystick has been touched since the scene started.</summary>
    public bool firstTouch;

    public float objectPickUpVolume = 1f;

    public float objectDropOffVolume = 1f;

    public float cashDropOffVolume = 1f;

    [Setting]
    public float cashPickUpVolume = 1f;

    /// <summary>Sound clip names; one is chosen at random per event.</summary>
    [Setting]
    public string[] pickingUpSFXList = [];

    [Setting]
    public string[] droppingOffSFXList = [];

    [Setting]
    public string[] cashDropOffSFX = [];

    [Setting]
    public string[] cashPickUpSFX = [];

    public int cashPickUpSFXLength;

    public int cashDropOffSFXLength;

    public int dropOffSFXLength;

    public int pickupSFXLength;

    /// <summary>The agent is on (from the first frame).</summary>
    public bool navMeshEnabled;

    /// <summary>The store number (scene index), set at the first frame.</summary>
    public int currentSceneType;

    [Setting]
    public Vector3 vectorForward = new(0, 0, 1);

    [Setting]
    public Vector3 vectorRight = new(1, 0, 0);

    /// <summary>The player is working a manual station.</summary>
    public bool isCookingAction;

    /// <summary>What the player faces while working.</summary>
    public SceneObject? lookAtActionTransform;

    /// <summary>The station being worked.</summary>
    public IManualWorkStation? factoryInputManual;

    /// <summary>The arrow at the player's feet that points to the current task (child "ObjectiveRadar").</summary>
    public SceneObject? objectiveRadarInstance;

    /// <summary>Capacity before levels and purchases.</summary>
    [Setting]
    public int baseCarryingLimit = 2;

    /// <summary>A guidance event is armed for the next capacity upgrade.</summary>
    public bool enableTriggerEvent;

    public string triggerEventName = "";

    /// <summary>The coin being paid.</summary>
    public MyObjectController? tempCashObject;

    /// <summary>What the current unlock mat still asks.</summary>
    public int matRemainingAmountToPay;

    public MyObjectController? objectPickUpTemp;

    /// <summary>A cash collection call is in progress.</summary>
    public bool isPickingUpCash;

    // ---- Wallet, experience and store records ----

    /// <summary>The experience bar of the screen UI.</summary>
    public XPController? xpInstance;

    /// <summary>Experience points, cumulative over the whole game.</summary>
    public int playerXP;

    /// <summary>Experience level, counted from 0 (shown as level + 1).</summary>
    public int playerLevelXP;

    /// <summary>The total experience at which the next level is reached.</summary>
    public int currentXPRequirement;

    /// <summary>Per level, the total experience needed to leave it; tripled before the first frame. Empty: read from content.</summary>
    public int[] xpLevel = [];

    /// <summary>Progress steps made in all stores together.</summary>
    public int numberOfProgressedLevel;

    public int mart1TotalMat = 76;

    public int mart2TotalMat = 53;

    public int mart3TotalMat = 75;

    public int mart4TotalMat = 90;

    public int mart5TotalMat = 107;

    public int mart6TotalMat = 95;

    public int mart7TotalMat = 92;

    public int mart8TotalMat = 93;

    public int mart1MaxIdleIncome = 100;

    public int mart2MaxIdleIncome = 200;

    public int mart3MaxIdleIncome = 300;

    public int mart4MaxIdleIncome = 500;

    public int mart5MaxIdleIncome = 800;

    public int mart6MaxIdleIncome = 1200;

    public int mart7MaxIdleIncome = 1700;

    public int mart8MaxIdleIncome = 2300;

    public int mart1Completion;

    public int mart2Completion;

    public int mart3Completion;

    public int mart4Completion;

    public int mart5Completion;

    public int mart6Completion;

    public int mart7Completion;

    public int mart8Completion;

    /// <summary>The wallet.</summary>
    public int cashAmount;

    private PlayerHumanRecord? _savedRecord;

    /// <summary>A second currency that is saved and never spent or shown.</summary>
    public int gemAmount;

    /// <summary>Seconds played in total.</summary>
    public float howLongPlayerHasWorkFor;

    public bool hasReceivedOneOffCashIAP;

    public bool hasReceivedOneOffCashBestDealIAP;

    public bool hasReceivedSpecialOfferIAP;

    /// <summary>The largest extra-cash amount offered so far.</summary>
    public int highestExtraCash;

    /// <summary>Store 1 has been completed: the way to the next store is open.</summary>
    public bool hasUnlockedVan;

    public bool hasUnlockedVanMart2;

    public bool hasUnlockedVanMart3;

    public bool hasUnlockedVanMart4;

    public bool hasUnlockedVanMart5;

    public bool hasUnlockedVanMart6;

    public bool hasUnlockedVanMart7;

    /// <summary>A one-time refund has been paid.</summary>
    public bool hasCoffeeBeenRefunded;

    // ---- Our own state ----

    /// <summary>The input this player reads; the host's input stage is used when not set.</summary>
    public InputState? input;

    /// <summary>Plays the player's sounds; silent when not set.</summary>
    public AudioMixer? audioMixer;

    /// <summary>The figure the wallet shows; it lags <see cref="cashAmount"/> while a gain counts up.</summary>
    public readonly ObservableValue<int> shownCashAmount = new(0);

    /// <summary>The wallet figure pulsates while a gain counts up.</summary>
    public bool isCashPulsating;

    /// <summary>The wallet figure shakes (paying with an empty wallet) until the player leaves the mat.</summary>
    public bool isCashShaking;

    /// <summary>How many times the wallet figure has been shaken.</summary>
    public int cashShakeCount;

    /// <summary>The action being worked at a station.</summary>
    public PlayerAction currentPlayerAction;

    /// <summary>The action mat stood on last.</summary>
    public MatActionController? matActionInstance;

    /// <summary>What the task arrow points at; null when it is hidden.</summary>
    public SceneObject? radarTarget;

    /// <summary>The hat shown (preference "HatPreference", default 23).</summary>
    public int currentHat = 23;

    private static readonly CompositeFormat s_hasBeenToMart = CompositeFormat.Parse("HasBeenToMart{0}");

    // Game time at which a timed control lock ends; +∞ while control is off without an end.
    private double _controlLockEnds = double.NegativeInfinity;
    private bool _xpTableReady;
    private int _countFrom;
    private int _countTo;
    private Action? _turnOnControl;
    private Action? _saveGameForInitialCash;
    private Action? _savePlayerData;
    private Action? _onThief;
    private Action? _onThiefEscaped;
    private Action? _endThiefChase;
    private Action? _afterNetShown;
    private Action? _afterNetHidden;
    private Action? _afterDisappear;
    private Action<float>? _setCounted;
    private Action? _countStarted;
    private Action? _countEnded;
    private readonly object _countKey = new();

    /// <summary>A positive gain asks the screen for its cash burst, with the amount.</summary>
    public event Action<int>? CashExplosionRequested;

    /// <summary>The player of the running store.</summary>
    public static PlayerHumanController? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>Before every fixture's first frame but the hub's (the save coordinator relies on it).</summary>
    // ============================ Control locks ============================

    /// <summary>Joystick input is ignored until <see cref="TurnOnControl"/> or <see cref="GiveControlBack"/>; any pending timed release is cancelled.</summary>
    public void TurnOffControl()
    {
        isControlTakenAway = true;
        direction = Vector3.Zero;
        _controlLockEnds = double.PositiveInfinity;
        Cancel(nameof(TurnOnControl));
    }

    /// <summary>
    /// Takes control away for <paramref name="seconds"/>. A lock never shortens another: the earlier
    /// pending release is cancelled and control comes back at the later of the two ends (never while an
    /// open-ended <see cref="TurnOffControl"/> holds).
    /// </summary>
    public void TakeAwayControlFor(float seconds)
    {
        isControlTakenAway = true;
        direction = Vector3.Zero;
        if (double.IsPositiveInfinity(_controlLockEnds))
        {
            return;
        }

        double now = Time.Time;
        double ends = now + Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
        if (isControlLockPending && _controlLockEnds > ends)
        {
            return;
        }

        _controlLockEnds = ends;
        Cancel(nameof(TurnOnControl));
        Schedule(nameof(TurnOnControl), _turnOnControl ??= TurnOnControl, (float)(ends - now));
    }

    /// <summary>Control comes back at once; any pending release is cancelled.</summary>
    public void TurnOnControl()
    {
        isControlTakenAway = false;
        _controlLockEnds = double.NegativeInfinity;
        Cancel(nameof(TurnOnControl));
    }

    public void GiveControlBack() => TurnOnControl();

    /// <summary>Stops the player where it is without taking control away.</summary>
    public void FreezePlayer() => direction = Vector3.Zero;

    /// <summary>Before an ad: the player stops and the joystick lets go.</summary>
    public void ResetControlForAds()
    {
        direction = Vector3.Zero;
        joystick?.Reset();
    }

    /// <summary>A timed release of control is scheduled.</summary>
    public bool isControlLockPending => IsScheduled(nameof(TurnOnControl));

    // ============================ Joystick and radar ============================

    public void JoystickTutorialIsOn() => joystickTutorialOn = true;

    /// <summary>Switches between the fixed and the dynamic joystick and remembers the choice ("FixedJoystick").</summary>
    public void UpdateJoystickPreference()
    {
        fixedJoystick = !fixedJoystick;
        ApplyJoystickKind();
        if (GamePlatform.Preferences is { } prefs)
        {
            prefs.SetBool("FixedJoystick", fixedJoystick);
            TrySavePreferences(prefs);
        }
    }

    public bool IsFixedJoystickOn() => fixedJoystick;

    /// <summary>Squared length of the movement direction.</summary>
    public float GetDirectionMagnitude() => direction.LengthSquared();

    /// <summary>Shows the task arrow pointing at <paramref name="focusTransform"/>.</summary>
    public void SetFocusArrow(SceneObject? focusTransform)
    {
        radarTarget = focusTransform;
        objectiveRadarInstance?.SetActive(focusTransform is not null);
        UpdateRadar();
    }

    public void DeactivateRadar()
    {
        radarTarget = null;
        objectiveRadarInstance?.SetActive(false);
    }

    /// <summary>The character's ears follow it (the mixer's listener).</summary>
    public void EnableAudioListener()
    {
        if (audioMixer is not null)
        {
            audioMixer.ListenerPosition = Object.Position;
        }
    }

    // ============================ Guidance ============================

    /// <summary>Arms <paramref name="inputListener"/> to be raised on the next capacity upgrade.</summary>
    public void SetTriggerWhenCompleted(string inputListener)
    {
        enableTriggerEvent = true;
        triggerEventName = inputListener ?? "";
    }

    public void DeactivateTrigger() => enableTriggerEvent = false;

    public override void CheckForFirstPickUp()
    {
        if (!firstPickUp)
        {
            firstPickUp = true;
            EventManager.TriggerEvent(EventManager.FirstPickUp);
        }
    }

    public override void CheckForFirstDropOff()
    {
        if (!firstDropOff)
        {
            firstDropOff = true;
            EventManager.TriggerEvent(EventManager.FirstDropOff);
        }
    }

    // ============================ Capacity ============================

    public override bool IsUnlocked() => true;

    public override int GetCurrentLevel() => currentStackLevel;

    /// <summary>The next capacity level's price from <see cref="stackUpgradePrice"/>, or <see cref="PlayerController.MaxLevelPrice"/> past its end.</summary>
    public override int GetWorkerStackUpgradePrice() =>
        currentStackLevel >= 0 && currentStackLevel < stackUpgradePrice.Length ? stackUpgradePrice[currentStackLevel] : MaxLevelPrice;

    /// <summary>Capacity: base + level, + 5, 10 and 15 for the three capacity purchases; then speed, MAX point and sign, animation speed.</summary>
    public override void CheckPlayerUpgrade()
    {
        var prefs = GamePlatform.Preferences;
        int bought = 0;
        if (prefs?.GetInt("hasPurchasedSuperStack") == 1)
        {
            bought += 5;
        }

        if (prefs?.GetInt("hasPurchasedSuperStack_2") == 1)
        {
            bought += 10;
        }

        if (prefs?.GetInt("hasPurchasedSuperStack_3") == 1)
        {
            bought += 15;
        }

        carryingLimit = baseCarryingLimit + Math.Max(0, currentStackLevel) + bought;
        UpdateWorkerSpeed();
        UpdateMaxTransform();
        CheckOnMax();
        SynchroniseSpeedAnimation();
    }

    /// <summary>The capacity purchase was made: capacity is worked out again.</summary>
    public void HasPurchasedSuperStack() => CheckPlayerUpgrade();

    /// <summary>The player's progress is counted by the upgrade menu, not here.</summary>
    public override void IncreaseCompletionMart()
    {
    }

    /// <summary>One more capacity level; an armed guidance event fires; the record and the player file are saved.</summary>
    public override void UpgradeCarryingLimit()
    {
        base.UpgradeCarryingLimit();
        if (enableTriggerEvent)
        {
            enableTriggerEvent = false;
            if (triggerEventName.Length > 0)
            {
                EventManager.TriggerEvent(triggerEventName);
            }
        }

        SaveData();
        SavePlayerGame();
    }

    // ============================ Mats ============================

    public override void SteppedOnMatFillUp(MasterController matFillUp)
    {
        matFillUp.StartCountingUp();
        matFillUp.SteppedOnMatFillUp();
    }

    public override void SteppedOutFromMatFillUp(MasterController matFillUp)
    {
        matFillUp.ResetCounter();
        matFillUp.SteppedAwayFromMatFillUp();
    }

    public override void OnOutputMatCash() => isOnOutputCashMat = true;

    /// <summary>Leaving a cash mat tells the unlock mats what the wallet holds now ("PlayerCash").</summary>
    public override void StepOutOfMatCashOutput(bool shouldTriggerCheckMatActivate)
    {
        if (shouldTriggerCheckMatActivate)
        {
            EventManager.TriggerScoreEvent(EventManager.PlayerCash, cashAmount);
        }
    }

    public override void SteppedOnActionMat(MatActionController matAction)
    {
        matActionInstance = matAction;
        matAction.SteppedOn();
    }

    public override void SteppedAwayActionMat(MatActionController matAction) => matAction.SteppedAway();

    /// <summary>Entering a mat that asks for cash: the payment step grows by ⌈price / 1000⌉.</summary>
    public override void UpdateHumanInitialMatCashAmount()
    {
        int r = currentMatInputInstance?.RemainingAmountForCash() ?? 0;
        theDropIncreaseAmount = Math.Max(1, (int)Math.Ceiling(r / 1000.0));
    }

    /// <summary>Leaving a paying mat: the shake stops and the payment step starts again from 1.</summary>
    public override void StepOutOfMatCash()
    {
        isCashShaking = false;
        shouldStopIncreaseDropAmount = false;
        currentDropCashAmount = 1;
        currentIncreaseDropAmountRate = 0;
    }

    /// <summary>
    /// One payment step to the current mat: the step is limited by what the mat still asks and by the
    /// wallet (growth stops when either limits it; at 10 or less left the step is 1). An empty wallet
    /// pays nothing and shakes the figure.
    /// </summary>
    public override void HumanDroppingCash()
    {
        var mat = currentMatInputInstance;
        if (mat is null)
        {
            return;
        }

        int r = mat.RemainingAmountForCash();
        matRemainingAmountToPay = r;
        if (r > 10)
        {
            shouldStopIncreaseDropAmount = false;
        }
        else
        {
            shouldStopIncreaseDropAmount = true;
            currentDropCashAmount = 1;
        }

        if (r <= 0)
        {
            return;
        }

        if (cashAmount <= 0)
        {
            ShakingCash();
            return;
        }

        int step = Math.Max(1, currentDropCashAmount);
        if (cashAmount < step || r < step)
        {
            step = Math.Min(cashAmount, r);
            shouldStopIncreaseDropAmount = true;
        }

        currentDropCashAmount = step;

        // The wallet pays first: the mat may be paid in full inside ReceiveCash (a coin nobody sees lands
        // at once) and save the player's file there, which must already have the step taken.
        cashAmount -= step;
        UpdateCashText();
        var coin = GameManager.instance?.GetPooledObject(MyObjectType.Coin);
        tempCashObject = coin;
        if (coin is not null)
        {
            coin.Object.SetParent(cashSlotTransform ?? Object, keepWorldPose: false);
            coin.Object.LocalPosition = Vector3.Zero;
            coin.pickedUp = true;
            coin.ResetScale();
            mat.ReceiveCash(coin, step, true);
        }
        else
        {
            Log.Error($"player '{Object}' has no coin to pay with (no item pool in scene '{Scene.Name}'); the payment of {step} is made without one");
        }

        PlayRandom(cashDropOffSFX, cashDropOffVolume);
    }

    /// <summary>The wallet figure shakes (paying with an empty wallet).</summary>
    public void ShakingCash()
    {
        isCashShaking = true;
        cashShakeCount++;
    }

    // ============================ Coins ============================

    /// <summary>
    /// A coin lying in the store: it flies to the cash slot and shrinks away; the wallet gains 1; the
    /// record and the player file are saved 1 s after the last coin of a run.
    /// </summary>
    public override void HumanPickUpInitialCash(MyObjectController cashObj)
    {
        if (cashObj is null || cashObj.IsDestroyed || cashObj.pickedUp)
        {
            return;
        }

        VibrateLight();
        PlayRandom(cashPickUpSFX, cashPickUpVolume);
        cashObj.SetVisible(true);
        cashObj.MoveInitialCashTo(CashSlotPosition);
        AddToWallet(1);
        UpdateCashText();
        Cancel(nameof(SaveGameForInitialCash));
        Schedule(nameof(SaveGameForInitialCash), _saveGameForInitialCash ??= SaveGameForInitialCash, InitialCashSaveDelay);
    }

    /// <summary>The delayed save after store-start coins: the record, then the player file.</summary>
    public void SaveGameForInitialCash()
    {
        SaveData();
        SavePlayerGame();
    }

    public void HumanPickUpCashFromThief(MyObjectCash cash) => HumanPickUpCash(cash, true);

    /// <summary>A coin a thief scattered: it flies to the cash slot; the wallet gains 1.</summary>
    public void HumanPickUpCash(MyObjectController? cashObj, bool destroy)
    {
        if (cashObj is null || cashObj.IsDestroyed || cashObj.pickedUp)
        {
            return;
        }

        VibrateLight();
        PlayRandom(cashPickUpSFX, cashPickUpVolume);
        cashObj.MoveCashTo(CashSlotPosition, destroy);
        AddToWallet(1);
        UpdateCashText();
    }

    /// <summary>Cash from a cash mat (a coin's flight has started).</summary>
    public override void AddCash(int amount)
    {
        VibrateLight();
        PlayRandom(cashPickUpSFX, cashPickUpVolume);
        AddToWallet(amount);
        UpdateCashText();
    }

    public override void PlayDropOffSFX() => PlayRandom(droppingOffSFXList, objectDropOffVolume);

    public override void PlayPickUpSFX() => PlayRandom(pickingUpSFXList, objectPickUpVolume);

    // ============================ Wallet ============================

    public int GetCashAmount() => cashAmount;

    /// <summary>Shows the wallet on the figure at once (a running count-up stops).</summary>
    public void UpdateCashText()
    {
        Tweens.Kill(_countKey);
        isCashPulsating = false;
        ShowCash(cashAmount);
    }

    /// <summary>
    /// Animated gain: the wallet changes at once; a positive gain shows the burst and the figure counts
    /// from the old amount to the new one over <see cref="CashCountDuration"/> s starting
    /// <see cref="CashBurstDelay"/> s later (a negative one after <paramref name="delay"/>). Raises
    /// "PlayerCash" with the new amount and saves the record.
    /// </summary>
    public void GiveExtraCash(int amount, float delay)
    {
        AnimatedGain(amount, delay);
        EventManager.TriggerScoreEvent(EventManager.PlayerCash, cashAmount);
        SaveData();
    }

    /// <summary>The animated gain of idle income and rank rewards: no event; the record and the player file are saved.</summary>
    public void GiveExtraCashImmediateSaveGame(int amount, float delay)
    {
        AnimatedGain(amount, delay);
        SaveData();
        SavePlayerGame();
    }

    /// <summary>A gain without animation (checkout counters); the record is saved.</summary>
    public void GiveExtraCashNoAnim(int amount)
    {
        AddToWallet(amount);
        UpdateCashText();
        SaveData();
    }

    /// <summary>
    /// Spends <paramref name="amount"/> (upgrades, hats) and saves the record and the player file. The
    /// wallet never goes below zero: a price above the wallet, or a negative one, is refused (logged) and
    /// false is returned with nothing changed.
    /// </summary>
    public bool ReduceCashImmediateSave(int amount)
    {
        if (amount < 0 || amount > cashAmount)
        {
            Log.Warning($"player '{Object}': a spend of {amount} with {cashAmount} in the wallet was refused");
            return false;
        }

        cashAmount -= amount;
        UpdateCashText();
        SaveData();
        SavePlayerGame();
        return true;
    }

    /// <summary>The update-reward screen's gift for this store; remembers it was taken ("HasBeenToMart{index}").</summary>
    public void GiveWelcomeMartCash(int amount)
    {
        GiveExtraCash(amount, 0);
        if (GamePlatform.Preferences is { } prefs)
        {
            prefs.SetBool(string.Format(CultureInfo.InvariantCulture, s_hasBeenToMart, currentSceneType), true);
            TrySavePreferences(prefs);
        }
    }

    /// <summary>The one-off cash pack's cash, granted once only.</summary>
    public void GiveExtraCashIAP(int amount)
    {
        if (!hasReceivedOneOffCashIAP)
        {
            hasReceivedOneOffCashIAP = true;
            GiveExtraCash(amount, 0);
        }
    }

    /// <summary>The best-deal pack's cash, granted once only.</summary>
    public void GiveExtraCashBestDealIAP(int amount)
    {
        if (!hasReceivedOneOffCashBestDealIAP)
        {
            hasReceivedOneOffCashBestDealIAP = true;
            GiveExtraCash(amount, 0);
        }
    }

    /// <summary>Puts the chosen hat on (preference "HatPreference"); refreshes the wallet figure if asked.</summary>
    public void UpdateHatPreference(bool shouldUpdateCash)
    {
        currentHat = GamePlatform.Preferences?.GetInt("HatPreference", 23) ?? 23;
        if (shouldUpdateCash)
        {
            UpdateCashText();
        }
    }

    // ============================ Experience ============================

    public int GetPlayerLevelXP() => playerLevelXP;

    /// <summary>The bar's progress: experience ÷ requirement, never above 1.</summary>
    public float GetXPProgress() => currentXPRequirement <= 0 ? 1f : Math.Min(1f, (float)playerXP / currentXPRequirement);

    /// <summary>
    /// Adds experience. Every threshold passed raises the level (several in one call if the gain is large),
    /// but never past the end of the table: there the level stays and the bar stays full.
    /// </summary>
    public void IncreasePlayerXP(int xpAmount)
    {
        if (xpAmount <= 0)
        {
            return;
        }

        EnsureXpTable();
        playerXP = SaturatingAdd(playerXP, xpAmount);
        int before = playerLevelXP;
        while (playerLevelXP < xpLevel.Length && playerXP >= xpLevel[playerLevelXP])
        {
            playerLevelXP++;
        }

        currentXPRequirement = RequirementAt(playerLevelXP);
        xpInstance?.UpdateFillAmountTo(GetXPProgress(), playerLevelXP != before, playerLevelXP + 1);
    }

    // ============================ Store records ============================

    /// <summary>Counts <paramref name="amount"/> progress steps, overall and for this store; saves the record.</summary>
    public void IncreaseNumberOfProgressLevel(int amount)
    {
        numberOfProgressedLevel = SaturatingAdd(numberOfProgressedLevel, amount);
        ref int completion = ref CompletionOf(currentSceneType, out bool known);
        if (known)
        {
            completion = SaturatingAdd(completion, amount);
        }

        SaveData();
    }

    /// <summary>Sets this store's total and completion; saves the record.</summary>
    public void UpdateCompletionRate(int total, int progress)
    {
        int scene = GameManager.instance?.sceneIndex ?? currentSceneType;
        ref int t = ref TotalOf(scene, out bool known);
        ref int c = ref CompletionOf(scene, out _);
        if (known)
        {
            t = total;
            c = progress;
        }

        SaveData();
    }

    public int GetCompletion(int sceneType) => CompletionOf(sceneType, out _);

    /// <summary>Completion ÷ total of the store, at most 1; 0 for an unknown store or one with no steps.</summary>
    public float GetCompletionRate(int sceneType)
    {
        int total = TotalOf(sceneType, out bool known);
        if (!known || total <= 0)
        {
            return 0f;
        }

        return Math.Min(1f, (float)CompletionOf(sceneType, out _) / total);
    }

    public int GetCurrentSceneMaxIdleIncome() => GetMaxIdleIncome(currentSceneType);

    public int GetMaxIdleIncome(int sceneType) => IdleCapOf(sceneType, out _);

    public void SetHighestExtraCash(int inputExtraCash) => highestExtraCash = Math.Max(highestExtraCash, inputExtraCash);

    /// <summary>
    /// A next-store mat was bought: in store 1 the van opens (and reminders are switched on); in stores
    /// 3–7 the van of the next store on the map (store 2 … 6 flag). Saves the record.
    /// </summary>
    public void HasUnlockedVan()
    {
        int scene = GameManager.instance?.sceneIndex ?? currentSceneType;
        if (scene == 1)
        {
            hasUnlockedVan = true;
            SwitchRemindersOn();
        }

        switch (scene - 3)
        {
            case 0: hasUnlockedVanMart2 = true; break;
            case 1: hasUnlockedVanMart3 = true; break;
            case 2: hasUnlockedVanMart4 = true; break;
            case 3: hasUnlockedVanMart5 = true; break;
            case 4: hasUnlockedVanMart6 = true; break;
        }

        SaveData();
    }

    /// <summary>Test command: every van is open; the record and the player file are saved.</summary>
    public void UnlockAllMarts()
    {
        hasUnlockedVan = hasUnlockedVanMart2 = hasUnlockedVanMart3 = hasUnlockedVanMart4 = true;
        hasUnlockedVanMart5 = hasUnlockedVanMart6 = hasUnlockedVanMart7 = true;
        SaveData();
        SavePlayerGame();
    }

    // ============================ Saving ============================

    /// <summary>The player's key is its object's name in every store.</summary>
    public override void UpdateSaveFileName() => saveKeyName = Name;

    /// <summary>Writes the record into the cached player file.</summary>
    public override void SaveData()
    {
        if (GamePlatform.Saves is not { } saves)
        {
            return;
        }

        saves.SetRecord(PlayerFileName, saveKeyName, FillRecord(_savedRecord ??= new PlayerHumanRecord()));
    }

    /// <summary>
    /// Listens for "StartSavingPlayerFile", then loads the record: from the player file; else once from
    /// the legacy file, which is then written into the player file and saved.
    /// </summary>
    public override void LoadData()
    {
        _savePlayerData ??= SaveData;
        EventManager.StopListening(EventManager.StartSavingPlayerFile, _savePlayerData);
        EventManager.StartListening(EventManager.StartSavingPlayerFile, _savePlayerData);
        if (SavedRecords.TryLoad<PlayerHumanRecord>(PlayerFileName, saveKeyName, out var record, out bool fromLegacy))
        {
            FromRecord(record);
            if (fromLegacy)
            {
                SaveData();
                SavePlayerGame();
            }
        }
    }

    /// <summary>Puts the cached player file on storage; a failed write shows "Save Failed" and the record stays cached.</summary>
    public virtual void SavePlayerGame() => SavedRecords.WriteFile(PlayerFileName);

    /// <summary>The fields the player file keeps.</summary>
    public PlayerHumanRecord ToRecord() => FillRecord(new PlayerHumanRecord());

    /// <summary>Writes the fields the player file keeps into <paramref name="r"/> (the saves reuse one record).</summary>
    public PlayerHumanRecord FillRecord(PlayerHumanRecord r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.cashAmount = cashAmount;
        r.gemAmount = gemAmount;
        r.playerXP = playerXP;
        r.playerLevelXP = playerLevelXP;
        r.currentStackLevel = currentStackLevel;
        r.currentSpeedLevel = currentSpeedLevel;
        r.numberOfProgressedLevel = numberOfProgressedLevel;
        r.mart1Completion = mart1Completion;
        r.mart2Completion = mart2Completion;
        r.mart3Completion = mart3Completion;
        r.mart4Completion = mart4Completion;
        r.mart5Completion = mart5Completion;
        r.mart6Completion = mart6Completion;
        r.mart7Completion = mart7Completion;
        r.mart8Completion = mart8Completion;
        r.hasUnlockedVan = hasUnlockedVan;
        r.hasUnlockedVanMart2 = hasUnlockedVanMart2;
        r.hasUnlockedVanMart3 = hasUnlockedVanMart3;
        r.hasUnlockedVanMart4 = hasUnlockedVanMart4;
        r.hasUnlockedVanMart5 = hasUnlockedVanMart5;
        r.hasUnlockedVanMart6 = hasUnlockedVanMart6;
        r.hasUnlockedVanMart7 = hasUnlockedVanMart7;
        r.hasReceivedOneOffCashIAP = hasReceivedOneOffCashIAP;
        r.hasReceivedOneOffCashBestDealIAP = hasReceivedOneOffCashBestDealIAP;
        r.hasReceivedSpecialOfferIAP = hasReceivedSpecialOfferIAP;
        r.hasCoffeeBeenRefunded = hasCoffeeBeenRefunded;
        r.highestExtraCash = highestExtraCash;
        r.howLongPlayerHasWorkFor = howLongPlayerHasWorkFor;
        r.firstPickUp = firstPickUp;
        r.firstDropOff = firstDropOff;
        return r;
    }

    /// <summary>Takes the saved fields; a negative wallet or count from a damaged record is raised to 0.</summary>
    public void FromRecord(PlayerHumanRecord r)
    {
        ArgumentNullException.ThrowIfNull(r);
        cashAmount = Math.Max(0, r.cashAmount);
        gemAmount = r.gemAmount;
        playerXP = Math.Max(0, r.playerXP);
        playerLevelXP = Math.Max(0, r.playerLevelXP);
        currentStackLevel = Math.Max(0, r.currentStackLevel);
        currentSpeedLevel = Math.Max(0, r.currentSpeedLevel);
        numberOfProgressedLevel = r.numberOfProgressedLevel;
        mart1Completion = r.mart1Completion;
        mart2Completion = r.mart2Completion;
        mart3Completion = r.mart3Completion;
        mart4Completion = r.mart4Completion;
        mart5Completion = r.mart5Completion;
        mart6Completion = r.mart6Completion;
        mart7Completion = r.mart7Completion;
        mart8Completion = r.mart8Completion;
        hasUnlockedVan = r.hasUnlockedVan;
        hasUnlockedVanMart2 = r.hasUnlockedVanMart2;
        hasUnlockedVanMart3 = r.hasUnlockedVanMart3;
        hasUnlockedVanMart4 = r.hasUnlockedVanMart4;
        hasUnlockedVanMart5 = r.hasUnlockedVanMart5;
        hasUnlockedVanMart6 = r.hasUnlockedVanMart6;
        hasUnlockedVanMart7 = r.hasUnlockedVanMart7;
        hasReceivedOneOffCashIAP = r.hasReceivedOneOffCashIAP;
        hasReceivedOneOffCashBestDealIAP = r.hasReceivedOneOffCashBestDealIAP;
        hasReceivedSpecialOfferIAP = r.hasReceivedSpecialOfferIAP;
        hasCoffeeBeenRefunded = r.hasCoffeeBeenRefunded;
        highestExtraCash = r.highestExtraCash;
        howLongPlayerHasWorkFor = float.IsFinite(r.howLongPlayerHasWorkFor) ? Math.Max(0f, r.howLongPlayerHasWorkFor) : 0f;
        firstPickUp = r.firstPickUp;
        firstDropOff = r.firstDropOff;
    }

    // ============================ Manual work ============================

    /// <summary>
    /// Starts working a station: the tool goes to the hand, control is away for 0.5 s, the player steps off
    /// every receiving mat (each is told), faces the station, plays the work clip with the stack out of
    /// sight and moves to the station's spot in 0.25 s.
    /// </summary>
    public void StartAction(PlayerAction playerAction, SceneObject? actionTransform, IManualWorkStation? inputFactoryIM, MatController? matInput, SceneObject? cookingTransform = null)
    {
        _ = matInput;
        if (cookingTransform is not null)
        {
            cookingToolTransform = cookingTransform;
            cookingTransform.SetParent(handTransform ?? Object, keepWorldPose: false);
            cookingTransform.LocalPosition = Vector3.Zero;
            cookingTransform.LocalRotation = Quaternion.Identity;
        }

        TakeAwayControlFor(ActionControlLock);
        direction = Vector3.Zero;
        LeaveAllReceivingMats();
        factoryInputManual = inputFactoryIM;
        lookAtActionTransform = actionTransform;
        isCookingAction = true;
        currentPlayerAction = playerAction;
        SetTriggerIfPresent(PlayerActionAnimation.Trigger(playerAction));
        SetBoolIfPresent(PlayerActionAnimation.Bool(playerAction), true);

        if (carryingSlotTransform is { } slot)
        {
            slot.LocalPosition = originalLocalPosForCarryingSlot with { Y = HiddenStackHeightWorking };
        }

        if (inputFactoryIM is not null)
        {
            Tweens.Move(Object, inputFactoryIM.PlayerPosition, 0.25f);
        }
    }

    /// <summary>Ends the work: the station takes back what the action used, the stack comes back, and walking or idle resumes.</summary>
    public void StopPlayerAction(PlayerAction playerAction)
    {
        isCookingAction = false;
        SetBoolIfPresent(PlayerActionAnimation.Bool(playerAction), false);
        if (factoryInputManual is { } station)
        {
            switch (playerAction)
            {
                case PlayerAction.Chopping or PlayerAction.FryingPan or PlayerAction.Tossing or PlayerAction.Stirring
                    or PlayerAction.Torching or PlayerAction.Whisking or PlayerAction.Mashing:
                    station.ReturnActionObject();
                    break;
                case PlayerAction.Washing:
                    station.ResetInputObject();
                    break;
            }

            if (playerAction is PlayerAction.Torching or PlayerAction.Whisking or PlayerAction.Rolling or PlayerAction.Mashing)
            {
                station.StopMeshSwapAnimation();
            }

            if (playerAction == PlayerAction.Torching)
            {
                station.StopActionEffect();
            }
        }

        isOnActionMat = false;
        if (carryingSlotTransform is { } slot)
        {
            slot.LocalPosition = originalLocalPosForCarryingSlot;
        }

        if (joystick is not null)
        {
            joystick.DeadZone = 0;
        }

        isWalking = direction != Vector3.Zero;
        SetAnimationState(isWalking);
    }

    // ============================ Thieves ============================

    /// <summary>A caught thief: the player freezes for <see cref="freezeThiefCaughtDuration"/> s, faces him and steps to 5 m short of him.</summary>
    public void CaughtThief(SceneObject? thiefTransform)
    {
        SetTriggerIfPresent("CatchThief");
        TakeAwayControlFor(freezeThiefCaughtDuration);
        FreezePlayer();
        Cancel(nameof(EndThiefChase));
        Schedule(nameof(EndThiefChase), _endThiefChase ??= EndThiefChase, freezeThiefCaughtDuration);
        if (thiefTransform is null)
        {
            return;
        }

        var here = Object.Position;
        var to = thiefTransform.Position - here;
        to.Y = 0;
        float distance = to.Length();
        if (distance > 1e-4f)
        {
            FaceTowards(to);
            var stop = here + (to / distance * Math.Max(0f, distance - distanceToThief));
            Tweens.Move(Object, stop, 0.75f);
        }
    }

    /// <summary>The chase ends: the net shrinks away, then the stack, the MAX sign and the carrying animation come back.</summary>
    public void EndThiefChase()
    {
        if (netTransform is { } net)
        {
            Tweens.Kill(net);
            Tweens.Scale(net, Vector3.Zero, 0.25f).OnComplete(_afterNetHidden ??= AfterNetHidden);
        }
        else
        {
            AfterNetHidden();
        }
    }

    /// <summary>Leaving for the next store: the van is recorded, control goes, the player shrinks away into a puff of smoke.</summary>
    public void DisappearForNextMart()
    {
        HasUnlockedVan();
        SavePlayerGame();
        if (maxTransform is { IsDestroyed: false } sign)
        {
            Tweens.Kill(sign);
            sign.LocalScale = Vector3.Zero;
        }

        TurnOffControl();
        direction = Vector3.Zero;
        Tweens.Scale(Object, Vector3.Zero, 0.5f).SetEase(Ease.OutBack).OnComplete(_afterDisappear ??= AfterDisappear);
    }

    // ============================ Animation ============================

    /// <summary>
    /// Walking and carrying animation: on a change between empty and carrying, the matching trigger for
    /// walking or standing; otherwise the walking/idle switch when movement starts or stops.
    /// </summary>
    public override void CheckAnimation(bool changeOfCarrying)
    {
        if (isChasingThiefMode || isCookingAction)
        {
            return;
        }

        bool moving = direction != Vector3.Zero;
        if (changeOfCarrying)
        {
            SetAnimationState(isWalking);
            return;
        }

        if (moving && !isWalking)
        {
            isWalking = true;
            SetAnimationState(true);
        }
        else if (!moving && isWalking)
        {
            isWalking = false;
            SetAnimationState(false);
        }
    }

    // ============================ Engine hooks ============================

    /// <summary>Steering rotation, agent, joystick, wallet figure and bar, net and indicator, thief events, sound counts.</summary>
    /// <summary>The shopkeeper's MAX sign floats at capacity × 1.3 + 3.1 m unless content says otherwise.</summary>
    public PlayerHumanController()
    {
        maxSignHeightPerItem = 1.3f;
        maxSignBaseHeight = 3.1f;
    }

    public override void OnExtraAwake()
    {
        s_instance = this;
        rotateControl = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateControlBy * (MathF.PI / 180f));
        navMeshAgent ??= Object.GetComponent<NavAgent>();
        cashSlotTransform ??= Object.Find("CashSlot") ?? carryingSlotTransform;
        hatMesh ??= Object.Find("HatSlot");
        handTransform ??= Object.Find("Hand");
        netTransform ??= Object.Find("Net");
        dottedIndicatorObj ??= Object.Find("DottedIndicator");
        objectiveRadarInstance ??= Object.Find("ObjectiveRadar");
        input ??= Host.PersistentScene.GetSystem<InputSystem>()?.State;
        joystick ??= input?.Joystick;
        fixedJoystick = GamePlatform.Preferences?.GetBool("FixedJoystick", false) ?? false;
        ApplyJoystickKind();
        if (netTransform is not null)
        {
            netTransform.LocalScale = Vector3.Zero;
        }

        dottedIndicatorObj?.SetActive(false);
        objectiveRadarInstance?.SetActive(false);
        originalLocalPosForCarryingSlot = carryingSlotTransform?.LocalPosition ?? Vector3.Zero;
        EventManager.StartListening(EventManager.Thief, _onThief ??= OnThief);
        EventManager.StartListening(EventManager.ThiefEscaped, _onThiefEscaped ??= EndThiefChase);
        cashPickUpSFXLength = cashPickUpSFX.Length;
        cashDropOffSFXLength = cashDropOffSFX.Length;
        dropOffSFXLength = droppingOffSFXList.Length;
        pickupSFXLength = pickingUpSFXList.Length;
        UpdateCashText();
    }

    /// <summary>Agent on, the wallet shown, the hat, the store number, reminders, then the store records.</summary>
    public override void OnExtraStart()
    {
        navMeshEnabled = true;
        if (forCPIOnly)
        {
            cashAmount = 0;
        }

        UpdateCashText();
        UpdateHatPreference(false);
        rotateControl = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateControlBy * (MathF.PI / 180f));
        currentSceneType = GameManager.instance?.sceneIndex ?? Scene.BuildIndex;
        if (hasUnlockedVan)
        {
            SwitchRemindersOn();
        }

        EnsureXpTable();
        SetIdleIncomeCaps();
        currentXPRequirement = RequirementAt(playerLevelXP);
        xpInstance?.UpdateFillAmountNoAnim(GetXPProgress(), playerLevelXP + 1);
    }

    /// <summary>The player's frame, in thirteen steps (see the class notes).</summary>
    protected override void OnTick()
    {
        float dt = Time.DeltaTime;

        // 1. Movement, from the direction the input gave.
        if (direction != Vector3.Zero && navMeshEnabled)
        {
            if (isCookingAction)
            {
                isOnActionMat = false;
                matActionInstance?.SteppedAway();
            }

            Walk(direction * (speed * dt));
            joystickTutorialOn = false;
        }

        // 2–4. Upgrade texts, speed boost, play time.
        TickUpgradeTexts(dt);
        TickBoost(dt);
        howLongPlayerHasWorkFor += dt;

        // 5. The first touch of the joystick.
        if (!firstTouch && input is { IsSteering: true })
        {
            firstTouch = true;
            GameManager.instance?.TurnOffCrossPromo();
        }

        // 6. Facing the station while working.
        if (isCookingAction && lookAtActionTransform is { IsDestroyed: false } look)
        {
            var to = look.Position - Object.Position;
            to.Y = 0;
            FaceTowards(to);
        }

        // 7. Input.
        if (isControlTakenAway)
        {
            if (!isCookingAction)
            {
                CheckAnimation(false);
            }
        }
        else
        {
            var move = input?.Move ?? Vector2.Zero;
            direction = Vector3.Transform((vectorForward * move.Y) + (vectorRight * move.X), rotateControl);
            if (!isCookingAction)
            {
                if (direction != Vector3.Zero)
                {
                    FaceTowards(direction);
                }

                CheckAnimation(false);
            }
        }

        // 8. The MAX sign follows.
        if (shouldUpdateMaxLocation)
        {
            UpdateMaxLocation();
        }

        UpdateRadar();
        CheckLostFlight();

        // 9. Nothing is handed over while chasing, locked or working.
        if (isChasingThiefMode || isControlTakenAway || isCookingAction)
        {
            return;
        }

        // 10. Deliveries.
        RunDropOffTimer(dt);

        // 11. Payments.
        RunPaymentTimer(dt);

        // 12. Cash collection.
        if (isOnOutputCashMat && !CollectCash())
        {
            return;
        }

        // 13. Pick-ups.
        RunPickUpTimer(dt);
    }

    protected override void OnDestroyed()
    {
        if (_savePlayerData is not null)
        {
            EventManager.StopListening(EventManager.StartSavingPlayerFile, _savePlayerData);
        }

        if (_onThief is not null)
        {
            EventManager.StopListening(EventManager.Thief, _onThief);
        }

        if (_onThiefEscaped is not null)
        {
            EventManager.StopListening(EventManager.ThiefEscaped, _onThiefEscaped);
        }

        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    // ============================ Private ============================

    private Vector3 CashSlotPosition => (cashSlotTransform ?? Object).Position;

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private void AddToWallet(int amount) => cashAmount = Math.Max(0, SaturatingAdd(cashAmount, amount));

    private void AnimatedGain(int amount, float delay)
    {
        int old = cashAmount;
        AddToWallet(amount);
        if (amount > 0)
        {
            CashExplosionRequested?.Invoke(amount);
            delay = CashBurstDelay;
        }

        Tweens.Kill(_countKey);
        _countFrom = old;
        _countTo = cashAmount;
        ShowCash(old);
        _setCounted ??= SetCounted;
        _countStarted ??= CountStarted;
        _countEnded ??= CountEnded;
        Tweens.Value(0f, 1f, CashCountDuration, _setCounted)
            .SetEase(Ease.Linear)
            .SetDelay(Math.Max(0f, float.IsFinite(delay) ? delay : 0f))
            .SetTarget(_countKey)
            .OnStart(_countStarted)
            .OnComplete(_countEnded);
    }

    // Counting in whole coins from a 0…1 fraction, so large wallets count exactly.
    private void SetCounted(float t) => ShowCash((int)(_countFrom + Math.Round((double)(_countTo - _countFrom) * t)));

    private void CountStarted() => isCashPulsating = true;

    private void CountEnded()
    {
        isCashPulsating = false;
        ShowCash(_countTo);
    }

    // Text is formatted only when the figure changes.
    private void ShowCash(int value)
    {
        bool changed = shownCashAmount.Value != value;
        shownCashAmount.Value = value;
        if (cashText is not null && (changed || cashText.Text.Length == 0))
        {
            cashText.Text = NumberText.Of(value);
        }
    }

    private void RunPaymentTimer(float dt)
    {
        if (!isOnInputCashMat)
        {
            return;
        }

        currentCashDelayDropOff += dt;
        if (currentCashDelayDropOff >= cashDelayDropOff)
        {
            currentIncreaseDropAmountRate += dt;
            if (currentIncreaseDropAmountRate >= increaseDropAmountRate)
            {
                if (!shouldStopIncreaseDropAmount)
                {
                    currentDropCashAmount = SaturatingAdd(currentDropCashAmount, theDropIncreaseAmount);
                }

                currentIncreaseDropAmountRate = 0;
            }

            currentDropOffRateForCash += dt * cashDropOfffMultiplier;
            cashDropOfffMultiplier += dt * cashDropOffMultiplyOneSecondBy;
        }

        if (currentDropOffRateForCash >= cashDropOffRate && currentMatInputInstance is { IsDestroyed: false, IsInputSlotFull: false, IsRequestingCash: true })
        {
            HumanDroppingCash();
            currentDropOffRateForCash = 0;
        }
    }

    // Step 12: false when a switched-off cash mat was dropped from the list, which ends the frame.
    private bool CollectCash()
    {
        for (int i = matOutputControllerList.Count - 1; i >= 0; i--)
        {
            var mat = matOutputControllerList[i];
            if (mat.IsDestroyed || !mat.Object.ActiveInHierarchy)
            {
                matOutputControllerList.RemoveAt(i);
                if (matOutputControllerList.Count == 0)
                {
                    isOnOutputMat = false;
                    isOnOutputCashMat = false;
                    currentMatOutputInstance = null;
                }

                return false;
            }

            if (mat.isCashOnly && !isPickingUpCash && mat is ICashMatSource source)
            {
                isPickingUpCash = true;
                source.GetCash(CashSlotPosition, this);
                isPickingUpCash = false;
            }
        }

        return true;
    }

    // Steps off every receiving mat so each knows the player left (nothing is delivered while working).
    private void LeaveAllReceivingMats()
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

    private void Walk(Vector3 offset)
    {
        if (navMeshAgent is { IsDestroyed: false } agent && NavGrid.Of(Scene) is not null)
        {
            agent.Move(offset);
        }
        else
        {
            Object.Position += offset;
        }
    }

    private void FaceTowards(Vector3 to)
    {
        if (to.X * to.X + to.Z * to.Z < 1e-10f)
        {
            return;
        }

        Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
    }

    private void UpdateRadar()
    {
        if (objectiveRadarInstance is { } arrow && radarTarget is { IsDestroyed: false } target)
        {
            var to = target.Position - Object.Position;
            if (to.X * to.X + to.Z * to.Z > 1e-10f)
            {
                arrow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
            }
        }
    }

    private void SetAnimationState(bool walking)
    {
        bool carrying = carryingCount > 0;
        if (animator is not { IsDestroyed: false } a)
        {
            return;
        }

        int trigger = walking ? (carrying ? walkingCarryHash : walkingHash) : (carrying ? idleCarryHash : idleHash);
        if (trigger >= 0)
        {
            a.SetTrigger(trigger);
        }

        if (isWalkingHash >= 0)
        {
            a.SetBool(isWalkingHash, walking);
        }

        if (isIdleHash >= 0)
        {
            a.SetBool(isIdleHash, !walking);
        }

        if (isCarryingHash >= 0)
        {
            a.SetBool(isCarryingHash, carrying);
        }
    }

    private void SetTriggerIfPresent(string name)
    {
        if (name.Length > 0 && animator is { IsDestroyed: false, Controller: { } c } a && c.ParameterIndex(name) is var id and >= 0)
        {
            a.SetTrigger(id);
        }
    }

    private void SetBoolIfPresent(string name, bool value)
    {
        if (name.Length > 0 && animator is { IsDestroyed: false, Controller: { } c } a && c.ParameterIndex(name) is var id and >= 0)
        {
            a.SetBool(id, value);
        }
    }

    private void OnThief()
    {
        isChasingThiefMode = true;
        if (netTransform is { } net)
        {
            Tweens.Kill(net);
            net.LocalScale = Vector3.Zero;
            Tweens.Scale(net, Vector3.One, 0.25f).SetEase(Ease.OutBack).OnComplete(_afterNetShown ??= AfterNetShown);
        }
        else
        {
            AfterNetShown();
        }

        SetTriggerIfPresent("Running_Net");
        dottedIndicatorObj?.SetActive(true);
    }

    private void AfterNetShown()
    {
        if (carryingSlotTransform is { } slot)
        {
            slot.LocalPosition = originalLocalPosForCarryingSlot with { Y = HiddenStackHeightChasing };
        }

        CheckOnMax();
    }

    private void AfterNetHidden()
    {
        dottedIndicatorObj?.SetActive(false);
        isChasingThiefMode = false;
        direction = Vector3.Zero;
        CheckOnMax();
        CheckAnimation(true);
        if (carryingSlotTransform is { } slot)
        {
            slot.LocalPosition = originalLocalPosForCarryingSlot;
        }

        if (netTransform is not null)
        {
            netTransform.LocalScale = Vector3.Zero;
        }
    }

    private void AfterDisappear()
    {
        if (GameManager.instance?.GetPooledParticleSystem(Particletype.Big) is { } puff)
        {
            puff.Object.Position = Object.Position;
            puff.Stop();
            puff.Clear();
            puff.Play();
        }
    }

    private void ApplyJoystickKind()
    {
        if (joystick is not null)
        {
            joystick.Kind = fixedJoystick ? JoystickKind.Fixed : JoystickKind.Dynamic;
        }
    }

    private void SwitchRemindersOn()
    {
        if (GamePlatform.Preferences is { } prefs && !prefs.GetBool("ShouldSendNotification"))
        {
            prefs.SetBool("ShouldSendNotification", true);
            TrySavePreferences(prefs);
        }
    }

    private void TrySavePreferences(PreferenceStore prefs)
    {
        try
        {
            prefs.Save();
        }
        catch (SaveFailedException e)
        {
            Log.Error($"player '{Object}': the preferences could not be written: {e.Message}");
        }
    }

    private void PlayRandom(string[] clips, float volume)
    {
        if (clips.Length == 0)
        {
            return;
        }

        // The player's own sounds are gameplay effects at the player (silent with a screen open).
        string clip = clips[Random.Range(0, clips.Length)];
        if (Audio.SoundManager.Instance is not null)
        {
            Audio.SoundManager.PlaySfxInArray(clip, Object.Position, volume);
        }
        else
        {
            audioMixer?.PlayEffect(clip, volume);
        }
    }

    // The table is read from content when the scene gave none, then tripled, once.
    private void EnsureXpTable()
    {
        if (_xpTableReady)
        {
            return;
        }

        _xpTableReady = true;
        if (xpLevel.Length == 0)
        {
            var folder = ContentLocator.Find();
            var report = new ContentReport();
            xpLevel = folder is null ? XpLevelReader.DefaultTable : XpLevelReader.ReadFile(Path.Combine(folder, XpLevelReader.FileName), report);
            report.LogTo(Log);
        }

        var tripled = new int[xpLevel.Length];
        for (int i = 0; i < tripled.Length; i++)
        {
            tripled[i] = (int)Math.Min(int.MaxValue, (long)Math.Ceiling(xpLevel[i] * 3.0));
        }

        xpLevel = tripled;
    }

    private int RequirementAt(int level) =>
        xpLevel.Length == 0 ? int.MaxValue : xpLevel[Math.Clamp(level, 0, xpLevel.Length - 1)];

    private void SetIdleIncomeCaps()
    {
        for (int store = 1; store <= 8; store++)
        {
            IdleCapOf(store, out _) = IdleIncomeCaps[store - 1];
        }
    }

    private int _noStore;

    private ref int CompletionOf(int scene, out bool known)
    {
        known = true;
        switch (scene)
        {
            case 1: return ref mart1Completion;
            case 2: return ref mart2Completion;
            case 3: return ref mart3Completion;
            case 4: return ref mart4Completion;
            case 5: return ref mart5Completion;
            case 6: return ref mart6Completion;
            case 7: return ref mart7Completion;
            case 8: return ref mart8Completion;
            default:
                known = false;
                _noStore = 0;
                return ref _noStore;
        }
    }

    private ref int TotalOf(int scene, out bool known)
    {
        known = true;
        switch (scene)
        {
            case 1: return ref mart1TotalMat;
            case 2: return ref mart2TotalMat;
            case 3: return ref mart3TotalMat;
            case 4: return ref mart4TotalMat;
            case 5: return ref mart5TotalMat;
            case 6: return ref mart6TotalMat;
            case 7: return ref mart7TotalMat;
            case 8: return ref mart8TotalMat;
            default:
                known = false;
                _noStore = 0;
                return ref _noStore;
        }
    }

    private ref int IdleCapOf(int scene, out bool known)
    {
        known = true;
        switch (scene)
        {
            case 1: return ref mart1MaxIdleIncome;
            case 2: return ref mart2MaxIdleIncome;
            case 3: return ref mart3MaxIdleIncome;
            case 4: return ref mart4MaxIdleIncome;
            case 5: return ref mart5MaxIdleIncome;
            case 6: return ref mart6MaxIdleIncome;
            case 7: return ref mart7MaxIdleIncome;
            case 8: return ref mart8MaxIdleIncome;
            default:
                known = false;
                _noStore = 0;
                return ref _noStore;
        }
    }
}
