using System.Numerics;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Items;

/// <summary>
/// The shopkeeper the player steers: a carrier moved by the joystick over the walkable grid, with the
/// frame rhythm only the player has (deliveries, pick-ups, payments to unlock mats, cash collection). The
/// component moves, steers and runs that rhythm; each other job is one part it carries: the
/// <see cref="Wallet"/>, <see cref="Progress"/> (experience, levels, per-store records) and
/// <see cref="Entitlements"/> (purchases, vans, hat), saved together by <see cref="Records"/> as one record
/// in the player file; <see cref="Control"/> locks, <see cref="Payment"/> into unlock mats,
/// <see cref="Coins"/>, station <see cref="Work"/>, the thief <see cref="Chase"/>, the task
/// <see cref="Arrow"/>, <see cref="Travel"/> between stores and the <see cref="Preferences"/> it keeps.
/// <para>
/// Lifecycle: on creation (base) the record is loaded from the player file (or once from the legacy
/// file) and the joystick, wallet figure and parts are set up; before the first frame, ahead of every
/// other fixture but the hub, the agent is switched on and the experience table is tripled; each frame
/// runs the thirteen steps of <see cref="OnTick"/>.
/// </para>
/// </summary>
[StartsAfter(typeof(GameManager))]
public class PlayerHumanController : PlayerController, IControlLockable, ICashReceiver, ICashMatUser, IStoreCoinCollector, IThiefCashCollector,
    IUnlockPayer, IStationWorker, IStationActor, IFillUpWorker, IGuidedCarrier, ICarrierSounds, IAnimatedCarrier
{
    /// <summary>The player file the record lives in.</summary>
    public const string PlayerFileName = PlayerRecordKeeper.FileName;

    /// <summary>The single save file of older versions: read once when the player file lacks the record.</summary>
    public const string LegacyFileName = SavedRecords.LegacyFileName;

    /// <summary>Default steering angle, degrees about the vertical axis between joystick and world axes.</summary>
    public const float DefaultSteeringAngle = -38.576f;

    [ThreadStatic]
    private static PlayerHumanController? s_instance;

    // ---- Player character ----

    /// <summary>Price of each capacity level, indexed by <see cref="PlayerController.currentStackLevel"/> (from <see cref="OriginalStackUpgradePrice"/> on creation).</summary>
    public int[] stackUpgradePrice = [];

    /// <summary>The capacity prices content gives (content's "stackUpgradePrice"): one per level, rising.</summary>
    [Setting("stackUpgradePrice")]
    public int[] OriginalStackUpgradePrice { get; init; } = [];

    public NavAgent? navMeshAgent;

    /// <summary>Where the chosen hat is shown (child "HatSlot").</summary>
    [Child("HatSlot")]
    public SceneObject? hatMesh;

    /// <summary>The joystick hint is showing.</summary>
    public bool joystickTutorialOn;

    /// <summary>Design switch for recording store videos: the wallet starts at 0.</summary>
    public bool forCPIOnly;

    /// <summary>The on-screen joystick (the input's, chosen on creation).</summary>
    public Joystick? joystick;

    [Child("Hand")]
    public SceneObject? handTransform;

    /// <summary>Angle in degrees about the vertical axis between joystick axes and world axes.</summary>
    [Setting]
    public float rotateControlBy { get; init; } = DefaultSteeringAngle;

    public Quaternion rotateControl = Quaternion.Identity;

    public Vector3 originalLocalPosForCarryingSlot;

    /// <summary>The joystick has been touched since the scene started.</summary>
    public bool firstTouch;

    public float objectPickUpVolume = 1f;

    public float objectDropOffVolume = 1f;

    public float cashDropOffVolume = 1f;

    [Setting]
    public float cashPickUpVolume { get; init; } = 1f;

    /// <summary>Sound clip names; one is chosen at random per event.</summary>
    [Setting]
    public string[] pickingUpSFXList { get; init; } = [];

    [Setting]
    public string[] droppingOffSFXList { get; init; } = [];

    [Setting]
    public string[] cashDropOffSFX { get; init; } = [];

    [Setting]
    public string[] cashPickUpSFX { get; init; } = [];

    /// <summary>The agent is on (from the first frame).</summary>
    public bool navMeshEnabled;

    /// <summary>The store number (scene index), set at the first frame.</summary>
    public int currentSceneType;

    [Setting]
    public Vector3 vectorForward { get; init; } = new(0, 0, 1);

    [Setting]
    public Vector3 vectorRight { get; init; } = new(1, 0, 0);

    /// <summary>Capacity before levels and purchases.</summary>
    [Setting]
    public int baseCarryingLimit { get; init; } = 2;

    /// <summary>A guidance event is armed for the next capacity upgrade.</summary>
    public bool enableTriggerEvent;

    public string triggerEventName = "";

    /// <summary>The experience bar of the screen UI.</summary>
    public XPController? xpInstance;

    /// <summary>The input this player reads; the host's input stage is used when not set.</summary>
    public InputState? input;

    /// <summary>Plays the player's sounds; silent when not set.</summary>
    public AudioMixer? audioMixer;

    /// <summary>The action mat stood on last.</summary>
    public MatActionController? matActionInstance;

    /// <summary>The shopkeeper's MAX sign floats at capacity × 1.3 + 3.1 m unless content says otherwise.</summary>
    public PlayerHumanController()
    {
        maxSignHeightPerItem = 1.3f;
        maxSignBaseHeight = 3.1f;
        Records = new PlayerRecordKeeper(this);
        Wallet = new Wallet(this, Records.Save);
        Progress = new PlayerProgress(this, Records.SaveRecord);
        Progress.ExperienceGained += ShowExperience;
        Entitlements = new Entitlements(Records.SaveRecord);
        Payment = new UnlockPayment(this);
        Work = new StationWork(this);
        Chase = new ThiefChase(this);
        Coins = new CoinCollector(this);
        Control = new ControlLock(this);
        Preferences = new ShopkeeperPreferences(this);
        Travel = new StoreTravel(this);
    }

    /// <summary>Between stores: vans, the exit, the welcome gift.</summary>
    public StoreTravel Travel { get; }

    /// <summary>What the shopkeeper keeps in the preferences.</summary>
    public ShopkeeperPreferences Preferences { get; }

    /// <summary>Whether the joystick steers.</summary>
    public ControlLock Control { get; }

    /// <summary>How cash reaches the wallet.</summary>
    public CoinCollector Coins { get; }

    /// <summary>The arrow pointing to the current task.</summary>
    public TaskArrow Arrow { get; } = new();

    /// <summary>The player's record in the player file.</summary>
    public PlayerRecordKeeper Records { get; }

    /// <summary>The player's cash.</summary>
    public Wallet Wallet { get; }

    /// <summary>What the player does besides walking (levels bought), as it is done.</summary>
    public PlayerCommands Commands { get; } = new();

    /// <summary>Experience, levels and how far each store has come.</summary>
    public PlayerProgress Progress { get; }

    /// <summary>Purchases, vans and the hat.</summary>
    public Entitlements Entitlements { get; }

    /// <summary>Paying into mats that ask for cash.</summary>
    public UnlockPayment Payment { get; }

    /// <summary>Working a manual station.</summary>
    public StationWork Work { get; }

    /// <summary>Chasing a thief.</summary>
    public ThiefChase Chase { get; }

    /// <summary>The player of the running store.</summary>
    public static PlayerHumanController? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    // ============================ Control locks ============================

    /// <summary>Joystick input is ignored until <see cref="TurnOnControl"/>; any pending timed release is cancelled.</summary>
    public void TurnOffControl() => Control.TakeAway();

    /// <inheritdoc cref="ControlLock.TakeAwayFor"/>
    public void TakeAwayControlFor(float seconds) => Control.TakeAwayFor(seconds);

    /// <summary>Control comes back at once; any pending release is cancelled.</summary>
    public void TurnOnControl() => Control.Release();

    public void GiveControlBack() => TurnOnControl();

    /// <summary>Stops the player where it is without taking control away.</summary>
    public void FreezePlayer() => direction = Vector3.Zero;

    /// <summary>Before an ad: the player stops and the joystick lets go.</summary>
    public void ResetControlForAds()
    {
        direction = Vector3.Zero;
        joystick?.Reset();
    }

    // ============================ Joystick and radar ============================

    public void JoystickTutorialIsOn() => joystickTutorialOn = true;

    /// <summary>Switches between the fixed and the dynamic joystick and remembers the choice ("FixedJoystick").</summary>
    public void UpdateJoystickPreference() => Preferences.ToggleJoystick();

    public bool IsFixedJoystickOn() => Preferences.FixedJoystick;

    /// <summary>Squared length of the movement direction.</summary>
    public float GetDirectionMagnitude() => direction.LengthSquared();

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

    /// <summary>The store's first pick-up raises "FirstPickUp" (the guidance waits for it).</summary>
    public void CheckForFirstPickUp() => RaiseIfFirst(Progress.MarkFirstPickUp(), EventManager.FirstPickUp);

    /// <summary>The store's first delivery raises "FirstDropOff".</summary>
    public void CheckForFirstDropOff() => RaiseIfFirst(Progress.MarkFirstDropOff(), EventManager.FirstDropOff);

    // ============================ Capacity ============================

    /// <summary>The next capacity level's price from <see cref="stackUpgradePrice"/>, or <see cref="PlayerController.MaxLevelPrice"/> past its end.</summary>
    public override int GetWorkerStackUpgradePrice() =>
        currentStackLevel >= 0 && currentStackLevel < stackUpgradePrice.Length ? stackUpgradePrice[currentStackLevel] : MaxLevelPrice;

    /// <summary>Capacity: base + level, + 5, 10 and 15 for the three capacity purchases (from the purchase file); then speed, MAX point and sign, animation speed.</summary>
    public override void CheckPlayerUpgrade()
    {
        carryingLimit = baseCarryingLimit + Math.Max(0, currentStackLevel) + Monetisation.PurchasingManager.BoughtCapacity();
        UpdateMaxTransform();
        CheckOnMax();
        SynchroniseSpeedAnimation();
    }

    /// <summary>The capacity purchase was made: capacity is worked out again.</summary>
    public void HasPurchasedSuperStack() => CheckPlayerUpgrade();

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

    public void SteppedOnMatFillUp(MasterController matFillUp)
    {
        matFillUp.StartCountingUp();
        matFillUp.SteppedOnMatFillUp();
    }

    public void SteppedOutFromMatFillUp(MasterController matFillUp)
    {
        matFillUp.ResetCounter();
        matFillUp.SteppedAwayFromMatFillUp();
    }

    public void OnOutputMatCash() => isOnOutputCashMat = true;

    /// <summary>Leaving a cash mat tells the unlock mats what the wallet holds now ("PlayerCash").</summary>
    public void StepOutOfMatCashOutput(bool shouldTriggerCheckMatActivate)
    {
        if (shouldTriggerCheckMatActivate)
        {
            EventManager.TriggerScoreEvent(EventManager.PlayerCash, Wallet.Amount);
        }
    }

    public void SteppedOnActionMat(MatActionController matAction)
    {
        matActionInstance = matAction;
        matAction.actor = this;
        matAction.SteppedOn();
    }

    // ---- Working a manual station, as its actor ----

    public FactoryInputManual? WorkingStation => Work.IsWorking ? Work.Station as FactoryInputManual : null;

    public bool IsActionPaused => false;

    public bool FeelsStationHaptics => true;

    public void StartAction(FactoryInputManual station, PlayerAction action, SceneObject? tool) =>
        Work.Start(action, station.actionLookAtTransform, station, tool);

    public void StopAction(FactoryInputManual station, PlayerAction action)
    {
        if (Work.IsWorking && ReferenceEquals(Work.Station, station))
        {
            Work.Stop(action);
        }
    }

    public void SteppedAwayActionMat(MatActionController matAction) => matAction.SteppedAway();

    public void UpdateHumanInitialMatCashAmount() => Payment.Enter();

    public void StepOutOfMatCash() => Payment.Leave();

    // ============================ Coins ============================

    public void HumanPickUpInitialCash(MyObjectController cashObj) => Coins.PickUpStoreCoin(cashObj);

    // Switched off, not destroyed, after its flight: the store keeps its scattered coins to throw again.
    public void HumanPickUpCashFromThief(MyObjectCash cash) => Coins.PickUpThiefCoin(cash, false);

    public void AddCash(int amount) => Coins.FromCashMat(amount);

    public void PlayDropOffSFX() => PlayRandom(droppingOffSFXList, objectDropOffVolume);

    public void PlayPickUpSFX() => PlayRandom(pickingUpSFXList, objectPickUpVolume);

    // ============================ Hat ============================

    /// <summary>Puts the chosen hat on (preference "HatPreference"); refreshes the wallet figure if asked.</summary>
    public void UpdateHatPreference(bool shouldUpdateCash)
    {
        if (Hats.HatManager.instance is { } hats)
        {
            // The hat shop knows which hats are owned: a preference for one that is not falls back to the default.
            Entitlements.WearHat((int)hats.PreferredHat);
            if (hatMesh is { } slot)
            {
                hats.AssignHatPreference(slot);
            }
        }
        else
        {
            Entitlements.WearHat(ShopkeeperPreferences.Hat());
        }

        if (shouldUpdateCash)
        {
            Wallet.ShowNow();
        }
    }

    // ============================ Saving ============================

    /// <summary>The player's key is its object's name in every store.</summary>
    public override void UpdateSaveFileName() => saveKeyName = Name;

    public override void SaveData() => Records.SaveRecord();

    public override void LoadData() => Records.Load();

    /// <summary>Puts the cached player file on storage; a failed write shows "Save Failed" and the record stays cached.</summary>
    public virtual void SavePlayerGame() => SavedRecords.WriteFile(PlayerFileName);

    // ============================ Animation ============================

    /// <summary>
    /// Walking and carrying animation: on a change between empty and carrying, the matching trigger for
    /// walking or standing; otherwise the walking/idle switch when movement starts or stops.
    /// </summary>
    public void CheckAnimation(bool changeOfCarrying)
    {
        if (isChasingThiefMode || Work.IsWorking)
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

    // The children the shopkeeper's parts work with: where coins fly from, the task arrow, the thief net and its line.
    [Child("CashSlot")] private SceneObject? CashSlotChild { get; set; }

    [Child("ObjectiveRadar")] private SceneObject? ObjectiveRadarChild { get; set; }

    [Child("Net")] private SceneObject? NetChild { get; set; }

    [Child("DottedIndicator")] private SceneObject? DottedIndicatorChild { get; set; }

    public override void OnExtraAwake()
    {
        s_instance = this;
        if (stackUpgradePrice.Length == 0)
        {
            stackUpgradePrice = [.. OriginalStackUpgradePrice];
        }

        rotateControl = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateControlBy * (MathF.PI / 180f));
        navMeshAgent ??= Object.GetComponent<NavAgent>();
        Coins.Attach(CashSlotChild ?? carryingSlotTransform);
        input ??= Host.PersistentScene.GetSystem<InputSystem>()?.State;
        joystick ??= input?.Joystick;
        Preferences.Load();
        Arrow.Attach(Object, ObjectiveRadarChild);
        originalLocalPosForCarryingSlot = carryingSlotTransform?.LocalPosition ?? Vector3.Zero;
        Chase.Attach(NetChild, DottedIndicatorChild);
        Wallet.ShowNow();
    }

    /// <summary>Agent on, the wallet shown, the hat, the store number, reminders, then the progress.</summary>
    public override void OnExtraStart()
    {
        navMeshEnabled = true;
        if (forCPIOnly)
        {
            Wallet.Load(0, Wallet.Gems);
        }

        Wallet.ShowNow();
        UpdateHatPreference(false);
        rotateControl = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateControlBy * (MathF.PI / 180f));
        currentSceneType = GameManager.instance?.sceneIndex ?? Scene.BuildIndex;
        if (Entitlements.HasVan(1))
        {
            Preferences.SwitchRemindersOn();
        }

        Progress.Start(currentSceneType);
        xpInstance?.UpdateFillAmountNoAnim(Progress.BarProgress, Progress.Level + 1);
    }

    /// <summary>The player's frame, in thirteen steps (see the class notes).</summary>
    protected override void OnTick()
    {
        float dt = Time.DeltaTime;

        // 1. Movement, from the direction the input gave.
        if (direction != Vector3.Zero && navMeshEnabled)
        {
            Work.WalkAway();
            Walk(direction * (speed * dt));
            joystickTutorialOn = false;
        }

        // 2–4. Upgrade texts, speed boost, play time.
        TickUpgradeTexts(dt);
        TickBoost(dt);
        Progress.AddPlayTime(dt);

        // 5. The first touch of the joystick.
        if (!firstTouch && input is { IsSteering: true })
        {
            firstTouch = true;
            GameManager.instance?.TurnOffCrossPromo();
        }

        // 6. Facing the station while working.
        Work.Face();

        // 7. Input.
        if (Control.IsTakenAway)
        {
            if (!Work.IsWorking)
            {
                CheckAnimation(false);
            }
        }
        else
        {
            var move = input?.Move ?? Vector2.Zero;
            direction = Vector3.Transform((vectorForward * move.Y) + (vectorRight * move.X), rotateControl);
            if (!Work.IsWorking)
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

        Arrow.Follow();
        CheckLostFlight();

        // 9. Nothing is handed over while chasing, locked or working.
        if (isChasingThiefMode || Control.IsTakenAway || Work.IsWorking)
        {
            return;
        }

        // 10. Deliveries.
        RunDropOffTimer(dt);

        // 11. Payments.
        Payment.Tick(dt);

        // 12. Cash collection.
        if (isOnOutputCashMat && !Coins.CollectFromMats())
        {
            return;
        }

        // 13. Pick-ups.
        RunPickUpTimer(dt);
    }

    protected override void OnDestroyed()
    {
        Records.StopListening();
        Chase.Detach();

        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    // ============================ Private ============================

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

    internal void FaceTowards(Vector3 to)
    {
        if (to.X * to.X + to.Z * to.Z < 1e-10f)
        {
            return;
        }

        Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
    }

    internal void SetAnimationState(bool walking) => Animation.ShowWalking(walking, carryingCount > 0);

    internal void PlayRandom(string[] clips, float volume)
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

    private void ShowExperience(float progress, bool levelledUp, int shownLevel) => xpInstance?.UpdateFillAmountTo(progress, levelledUp, shownLevel);

    private static void RaiseIfFirst(bool first, string eventName)
    {
        if (first)
        {
            EventManager.TriggerEvent(eventName);
        }
    }
}
