using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A checkout counter: a till (this object's trigger, layer 13), a row of queue places in front of it
/// (<see cref="SlotCashierQueueController"/> children, place 0 at the till) and a cash mat beside it.
/// Customers who have eaten join <see cref="customerAgentList"/> through <see cref="GetQueueSlot"/>; the
/// one in place 0 pays while the till is manned (<see cref="CanCheckOut"/>), the coins pile on the cash
/// mat and count as <see cref="cashAmountOnDesk"/>, and 0.5 s later <see cref="FinishDroppingOffCash"/>
/// moves the queue up. The counter is unlocked by an unlock mat and saves its arrow flag, unlocked flag
/// and desk cash. While customers wait at an unmanned counter it asks the player for help every
/// <see cref="timerToStartAskingPlayer"/> seconds.
/// Lifecycle: created (load, queue places, cash mat off) → first frame (locked: hide; unlocked: restore
/// desk cash) → ticks (help timer).
/// </summary>
public class CashierController : MasterController, ICheckoutQueue
{
    private float _reminderFactor = 1f;
    private SavedFields? _saved;

    /// <summary>Seconds between a customer's payment and the queue moving up.</summary>
    public const float PaymentDuration = 0.5f;

    /// <summary>Coins a restored desk shows; the rest is paid to the player at once.</summary>
    public const int RestoredCoinLimit = 80;

    /// <summary>The till mat grows to this many times its scale while manned…</summary>
    public const float MannedScale = 1.15f;

    /// <summary>…over this many seconds.</summary>
    public const float MannedScaleDuration = 0.1f;

    /// <summary>Seconds the counter model takes to grow when unlocked.</summary>
    public const float PopInDuration = 0.25f;


    private readonly List<SlotCashierQueueController> _placesFound = [];
    private readonly List<ICustomerAtCounter> _requeue = [];

    private Action? _submitCashAmount;
    private Action? _turnOnArrow;
    private Action? _finishDroppingOffCash;
    private Action? _afterPopIn;
    private Action? _stopBoostParticles;
    private bool _listeningToSave;

    // Carriers standing on the till. Counted rather than flagged so one carrier stepping off never
    // unmans a till another still stands on.
    private int _carriersOnTill;

    /// <summary>Position of the counter among the store's counters (set by the save coordinator in child order).</summary>
    public int cashierIndex { get; set; }

    /// <summary>Show the guidance arrow at the first request (saved).</summary>
    [Saved]
    public bool showArrowOnce = true;

    /// <summary>Saved.</summary>
    [Saved]
    public bool isUnlocked;

    /// <summary>Where the arrow hovers; where the cashier worker stands; where a thief steals from.</summary>
    [Child("ArrowSlot")]
    public SceneObject? arrowSlot;

    [Child("CashierSlot")]
    public SceneObject? cashierSlot;

    [Child("ThiefSlot")]
    public SceneObject? thiefSlot;

    /// <summary>The guidance arrow, made on first use.</summary>
    public SceneObject? arrowTransform;

    /// <summary>The cashier worker assigned.</summary>
    public ICashierWorker? workerCashierInstance;

    /// <summary>Cash lying on the desk's cash mat (saved); may exceed the coins shown.</summary>
    [Saved]
    public int cashAmountOnDesk;

    /// <summary>The queue places in child order.</summary>
    public SlotCashierQueueController[] cashierQueueList = [];

    /// <summary>A cashier worker is at the till.</summary>
    public bool isCashierWorkerExisted;

    /// <summary>Somebody (player or worker) is at the till.</summary>
    public bool isCashierExisted;

    /// <summary>Shown while the cash booster runs.</summary>
    public ParticleEffect? boostPS;

    /// <summary>The counter's cash mat.</summary>
    public MatCashOutputController? matCashOutputInstance;

    /// <summary>The till mat's rest scale.</summary>
    public Vector3 originalScale = Vector3.One;

    /// <summary>The till mat model, enlarged while manned.</summary>
    [Child("TillMat", Required = true)]
    public SceneObject? cashierMat;

    /// <summary>The player is inside the counter's radar sphere (set by <see cref="PlayerRadarDetector"/>).</summary>
    public bool isPlayerAroundTheSphereCollider;

    /// <summary>Where a thief appears.</summary>
    [Child("ThiefSpawnSlot")]
    public SceneObject? thiefSpawnSlot;

    /// <summary>The counter model.</summary>
    [Child("Model")]
    public SceneObject? cashierModelTransform;

    /// <summary>Speed of a boosted cashier worker.</summary>
    [Setting]
    public float speedMultiplier { get; init; } = 3f;

    /// <summary><see cref="speedMultiplier"/> while a boosted worker serves, else 1.</summary>
    public float currentSpeedMultiplier = 1f;

    /// <summary>Every customer sent here, in request order, including those without a place.</summary>
    public List<ICustomerAtCounter> customerAgentList { get; } = [];

    /// <summary>Most cash kept on the desk.</summary>
    public int _cashLimitOnDesk = 240;

    public string saveKeyName = "";

    public string saveFileName = "";

    /// <summary>A task waits for a checkout / for a customer queueing.</summary>
    public bool enableTriggerEvent;

    public bool enableQueueTriggerEvent;

    public string triggerEventName = "";

    /// <summary>Seconds customers have waited unserved.</summary>
    public float currentTimerToTriggerTask;

    /// <summary>Seconds of waiting before help is asked for; doubles after each completed help task.</summary>
    /// <summary>Seconds before the first reminder, as content gives it.</summary>
    [Setting("timerToStartAskingPlayer")]
    public float askingPlayerDelay { get; init; } = 20f;

    /// <summary>Seconds before the next reminder: the content's delay, doubled each time a reminder was answered.</summary>
    public float timerToStartAskingPlayer => askingPlayerDelay * _reminderFactor;

    /// <summary>A customer started paying (the till sound plays here).</summary>
    public event Action? PaymentStarted;

    /// <summary>A customer in place 0 may pay now: the player or a cashier worker is at the till.</summary>
    public bool CanCheckOut => isCashierExisted || isCashierWorkerExisted;

    /// <summary>The cash booster doubles what a customer pays.</summary>
    public static int PriceUnderBooster(int basketPrice) => GameManager.IsCashBoosted() ? basketPrice * 2 : basketPrice;

    public override bool GetMatIsUnlocked() => isUnlocked;

    /// <summary>
    /// A customer joins the counter: it is listed, the queueing task event fires when armed, and it gets
    /// the first free place (or null: it waits, still listed). A customer already listed is not listed twice.
    /// </summary>
    public SlotCashierQueueController? GetQueueSlot(ICustomerAtCounter askingAgent)
    {
        if (!customerAgentList.Contains(askingAgent))
        {
            customerAgentList.Add(askingAgent);
        }

        if (enableQueueTriggerEvent && triggerEventName.Length > 0)
        {
            EventManager.TriggerEvent(triggerEventName);
        }

        foreach (var place in cashierQueueList)
        {
            if (!place.isSlotOccupied)
            {
                place.customerAgentInstance = askingAgent;
                place.isSlotOccupied = true;
                askingAgent.queueSlotIndex = place.slotIndex;
                return place;
            }
        }

        askingAgent.queueSlotIndex = -1;
        return null;
    }

    /// <summary>
    /// The queue moves up: the customer who paid (the first listed) leaves the list, every place is
    /// freed, and the others ask again in order, so each moves one place nearer the till.
    /// </summary>
    public void QueueSlotBecomesAvailable()
    {
        if (customerAgentList.Count > 0)
        {
            customerAgentList.RemoveAt(0);
        }

        foreach (var place in cashierQueueList)
        {
            place.ResetQueueSlot();
        }

        _requeue.Clear();
        _requeue.AddRange(customerAgentList);
        customerAgentList.Clear();
        foreach (var customer in _requeue)
        {
            customer.RequestCashierQueueSlot();
        }

        _requeue.Clear();
    }

    /// <summary>
    /// Waiting customers ÷ queue places (the shelf manager passes over a counter at 0.75 or more). A
    /// counter without places can queue nobody and counts as full.
    /// </summary>
    public virtual float GetCashierCapacity() =>
        cashierQueueList.Length == 0 ? 1f : (float)customerAgentList.Count / cashierQueueList.Length;

    /// <summary>
    /// <paramref name="payer"/> pays <paramref name="amount"/> (already doubled under the booster, see
    /// <see cref="PriceUnderBooster"/>) from <paramref name="handPosition"/>: the till sound, the worker
    /// animates, the desk grows, the coins fly to the cash mat, and 0.5 s later the queue moves up.
    /// Refused (false, nothing happens) unless the payer is first in the queue, the till is manned
    /// (<see cref="CanCheckOut"/>) and no payment is still being dropped off; the customer tries again later.
    /// </summary>
    public bool ReceivePayment(ICustomerAtCounter payer, int amount, Vector3 handPosition)
    {
        if (!CanCheckOut || IsPaymentInProgress || customerAgentList.Count == 0 || !ReferenceEquals(customerAgentList[0], payer))
        {
            return false;
        }

        StartPayment();
        AnimateWorker();
        DropPayment(amount, handPosition);
        _finishDroppingOffCash ??= FinishDroppingOffCash;
        Schedule(nameof(FinishDroppingOffCash), _finishDroppingOffCash, PaymentDuration);
        return true;
    }

    bool ICheckoutQueue.IsManned => CanCheckOut;

    bool ICheckoutQueue.HasCashierWorker => isCashierWorkerExisted;

    int ICheckoutQueue.CashOnDesk => cashAmountOnDesk;

    SlotCashierQueueController? ICheckoutQueue.GetQueueSlot(CustomerAgentController askingAgent) => GetQueueSlot(askingAgent);

    SceneObject ICheckoutQueue.GetQueueLookAt(SlotCashierQueueController place) => place.GetLookAtTransform();

    /// <summary>
    /// A customer's payment as the customer drives it: it has played the till and schedules the move-up
    /// itself (<see cref="FinishDroppingOffCash"/>), so only the desk and the coins are left to do here.
    /// </summary>
    void ICheckoutQueue.ReceivePayment(int amount, SceneObject coinsFrom) => DropPayment(amount, coinsFrom.Position);

    /// <summary>The desk grows by the payment and its coins fly from <paramref name="from"/> onto the cash mat.</summary>
    private void DropPayment(int amount, Vector3 from)
    {
        IncreaseCashOnDeskBy(amount);
        if (matCashOutputInstance is { } mat)
        {
            for (int i = 0; i < amount; i++)
            {
                mat.CustomerGiveCash(from, true);
            }
        }
    }

    /// <summary>A payment's coins are being dropped off; the queue moves up when it ends.</summary>
    public bool IsPaymentInProgress => IsScheduled(nameof(FinishDroppingOffCash));

    /// <summary>A customer starts paying: the till sound.</summary>
    public void StartPayment()
    {
        Audio.SoundManager.PlayCashierKaChing(Object.Position);
        PaymentStarted?.Invoke();
    }

    /// <summary>End of a payment: the checkout task event, the cash mat in play, the queue moves up.</summary>
    public void FinishDroppingOffCash()
    {
        if (enableTriggerEvent && triggerEventName.Length > 0)
        {
            EventManager.TriggerEvent(triggerEventName);
        }

        EnableCashMatTrigger(true);
        QueueSlotBecomesAvailable();
    }

    public void AnimateWorker() => workerCashierInstance?.AnimateWorker();

    /// <summary>The packing box on the desk, if the counter has one (the box tells the counter on creation).</summary>
    public BoxController? packingBox { get; set; }

    /// <summary>
    /// A paying customer's basket: what is still in it is packed into the desk's box, at the counter's
    /// speed, and the parcel goes with the customer (a basket eaten empty at a table makes an empty
    /// parcel: the box just closes). A counter without a box, or whose box is still closing the previous
    /// parcel, packs nothing (the goods stay in the basket and go back to the pool with it).
    /// </summary>
    public void PackBasket(MatCustomer basket)
    {
        if (packingBox is { IsDestroyed: false, IsReady: true } box)
        {
            box.StartPacking(basket, currentSpeedMultiplier, isCashierWorkerExisted);
        }
    }

    /// <summary>The box has everything: it closes and goes to the customer.</summary>
    public void CloseBoxAndAskCustomerToPickUp()
    {
        if (packingBox is { IsDestroyed: false } box)
        {
            box.CloseBox();
            Audio.SoundManager.PlayBoxPickUpSfx(box.Object.Position);
        }
    }

    /// <summary>A carrier stepped on the till: it is manned and the till mat grows.</summary>
    public virtual void SteppedOn()
    {
        _carriersOnTill++;
        isCashierExisted = true;
        ScaleTillMat(originalScale * MannedScale);
    }

    /// <summary>
    /// A carrier left the till. The till stays manned only while a carrier still stands on it or a
    /// cashier worker serves; it is not left manned for a worker who will leave later.
    /// </summary>
    public virtual void SteppedAway()
    {
        _carriersOnTill = Math.Max(0, _carriersOnTill - 1);
        isCashierExisted = _carriersOnTill > 0 || isCashierWorkerExisted;
        if (_carriersOnTill == 0)
        {
            ScaleTillMat(originalScale);
        }
    }

    public void CashierWorkerIsHere(ICashierWorker? inputCashierWorker)
    {
        workerCashierInstance = inputCashierWorker;
        isCashierWorkerExisted = true;
        currentTimerToTriggerTask = 0;
    }

    /// <summary>The worker left: the till is manned only if a carrier still stands on it.</summary>
    public void CashierWorkerIsAway()
    {
        isCashierWorkerExisted = false;
        isCashierExisted = _carriersOnTill > 0;
    }

    public void BoostProcessFor(float duration) => currentSpeedMultiplier = speedMultiplier;

    public void ResumeToNormal() => currentSpeedMultiplier = 1f;

    /// <summary>Boost particles play for <paramref name="inputDuration"/> seconds.</summary>
    public void BoostCashier(float inputDuration)
    {
        if (boostPS is not { IsDestroyed: false } ps)
        {
            return;
        }

        ps.Object.SetActive(true);
        ps.Play();
        _stopBoostParticles ??= StopBoosting;
        Schedule(nameof(StopBoosting), _stopBoostParticles, inputDuration);
    }

    public void StopBoosting() => boostPS?.Stop();

    /// <summary>Boost particles for the booster's remaining time when it runs; <paramref name="remaining"/> is that time in seconds.</summary>
    public void CheckIfCurrentlyBoosted(float remaining)
    {
        if (GameManager.IsCashBoosted())
        {
            BoostCashier(remaining);
        }
    }

    /// <summary>
    /// One coin left the cash mat. Value kept beyond the coin limit is paid to the player at once (the
    /// desk is brought down to the limit), then the desk loses the coin.
    /// </summary>
    public void ReduceCashOnDesk()
    {
        if (cashAmountOnDesk > _cashLimitOnDesk)
        {
            PlayerHumanController.instance?.Wallet.Credit(cashAmountOnDesk - _cashLimitOnDesk, CashReason.Checkout);
            cashAmountOnDesk = _cashLimitOnDesk;
        }

        cashAmountOnDesk = Math.Max(0, cashAmountOnDesk - 1);
    }

    public void IncreaseCashOnDeskBy(int amount) => cashAmountOnDesk += Math.Max(0, amount);

    /// <summary>
    /// Coins for restored desk cash: above 80 the player receives the rest at once and the desk keeps 80;
    /// the coins are laid without the throw, then the cash mat comes into play.
    /// </summary>
    public void ProduceCash(int amount)
    {
        if (amount > RestoredCoinLimit)
        {
            PlayerHumanController.instance?.Wallet.Credit(amount - RestoredCoinLimit, CashReason.Checkout);
            amount = RestoredCoinLimit;
            cashAmountOnDesk = amount;
            SaveData();
        }
        else
        {
            cashAmountOnDesk = amount;
        }

        if (matCashOutputInstance is { } mat)
        {
            var at = mat.Object.Position;
            for (int i = 0; i < amount; i++)
            {
                mat.CustomerGiveCash(at, false);
            }
        }

        EnableCashMatTrigger(true);
    }

    /// <summary>Arms the checkout task event and shows the arrow.</summary>
    public void SetTriggerWhenCheckingOutCustomer(string inputTriggerName)
    {
        enableTriggerEvent = true;
        triggerEventName = inputTriggerName;
        TurnOnArrow();
    }

    /// <summary>Arms the queueing task event, firing it at once if a customer is already listed.</summary>
    public void SetTriggerWhenCustomerStartedQueueing(string inputTriggerName)
    {
        enableQueueTriggerEvent = true;
        triggerEventName = inputTriggerName;
        if (customerAgentList.Count > 0)
        {
            EventManager.TriggerEvent(triggerEventName);
        }
    }

    /// <summary>Both task hooks off, the arrow hidden; after a help task the next wait is twice as long.</summary>
    public void DeactivateTrigger(int taskType)
    {
        enableTriggerEvent = false;
        enableQueueTriggerEvent = false;
        arrowTransform?.SetActive(false);
        if (taskType == (int)TaskType.SmartTask)
        {
            _reminderFactor *= 2f;
        }
    }

    /// <summary>Shows the guidance arrow (made once from the hub's arrow template) and stops waiting for the first request.</summary>
    public void TurnOnArrow()
    {
        if (arrowTransform is not { IsDestroyed: false })
        {
            var hub = GameManager.instance;
            var parent = hub?.matUICanvasHolderTransform;
            arrowTransform = hub is not null && hub.arrowPrefab.Length > 0 ? Scene.Instantiate(hub.arrowPrefab, parent) : null;
            arrowTransform ??= Scene.CreateObject("Arrow", parent);
        }

        var offset = GameManager.instance?.globalPosForArrowUI ?? Vector3.Zero;
        if (arrowSlot is { } slot)
        {
            slot.LocalPosition = offset;
            arrowTransform.Position = slot.Position;
        }
        else
        {
            arrowTransform.Position = Object.Position + offset;
        }

        arrowTransform.SetActive(true);
        if (_turnOnArrow is not null)
        {
            EventManager.StopListening(EventManager.FirstCashierRequest, _turnOnArrow);
        }
    }

    public void TurnOffArrow()
    {
        arrowTransform?.SetActive(false);
        showArrowOnce = false;
    }

    /// <summary>On "StartSaving": the record, desk cash included (the record is the desk cash's one keeper).</summary>
    public void SubmitCashAmountToPM() => SaveData();

    public virtual void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    /// <summary>The record from the store's file, else once from the legacy file (then saved into the store's file).</summary>
    public virtual void LoadData()
    {
        ListenToSave();
        SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    /// <summary>An unlock mat paid for the counter: it grows in, its cash mat and till come into play, and it saves.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        isUnlocked = true;
        PlayUnlockSFX();
        masterIsUnlocked = true;
        CheckIfCurrentlyBoosted(0f);
        matCashOutputInstance?.Object.SetActive(true);
        SetTillTrigger(true);
        if (cashierModelTransform is { } model)
        {
            model.SetActive(true);
            model.LocalScale = Vector3.Zero;
            _afterPopIn ??= AfterPopIn;
            Tweens.Scale(model, Vector3.One, PopInDuration).SetEase(Ease.OutBack).OnComplete(_afterPopIn);
        }

        GameManager.instance?.PlayPooledParticle(Particletype.Big, Object.Position);

        Progress()?.RegisterCashierUnlock(this);
        SaveData();
    }

    protected override void OnCreated()
    {
        saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        LoadData();
        originalScale = cashierMat?.LocalScale ?? Vector3.One;
        boostPS ??= Object.GetComponentInChildren<ParticleEffect>(includeInactive: true);
        matCashOutputInstance ??= Object.GetComponentInChildren<MatCashOutputController>(includeInactive: true);
        if (matCashOutputInstance is { } mat)
        {
            mat.cashierInstance = this;
        }
        else
        {
            Log.Error($"counter '{Object}' has no MatCashOutputController below it; payments leave no coins");
        }

        if (Object.GetComponentInChildren<PlayerRadarDetector>(includeInactive: true) is { cashierInstance: null } radar)
        {
            radar.cashierInstance = this;
        }

        _placesFound.Clear();
        Object.GetComponentsInChildren(_placesFound, includeInactive: true);
        cashierQueueList = [.. _placesFound];
        for (int i = 0; i < cashierQueueList.Length; i++)
        {
            cashierQueueList[i].slotIndex = i;
            cashierQueueList[i].cashierInstance = this;
        }

        if (cashierQueueList.Length == 0)
        {
            Log.Error($"counter '{Object}' has no queue places; no customer can queue at it");
        }

        EnableCashMatTrigger(false);
        if (showArrowOnce)
        {
            _turnOnArrow ??= TurnOnArrow;
            EventManager.StartListening(EventManager.FirstCashierRequest, _turnOnArrow);
        }
    }

    protected override void OnFirstFrame()
    {
        if (!isUnlocked)
        {
            cashierModelTransform?.SetActive(false);
            matCashOutputInstance?.Object.SetActive(false);
            SetTillTrigger(false);
            return;
        }

        SetTillTrigger(true);
        // The desk cash comes from this counter's record; a save written before counters kept it
        // themselves has it only in the coordinator's record, and that copy was the newer one.
        int restored = Progress() is { } progress && progress.TryGetCarriedCashAmount(cashierIndex, out int carried) ? carried : cashAmountOnDesk;
        cashAmountOnDesk = 0;
        if (restored > 0)
        {
            ProduceCash(restored);
        }
    }

    /// <summary>While customers wait and no worker serves, the help timer runs; at its period it asks for help.</summary>
    protected override void OnTick()
    {
        if (customerAgentList.Count == 0 || isCashierWorkerExisted)
        {
            currentTimerToTriggerTask = 0;
            return;
        }

        currentTimerToTriggerTask += Time.DeltaTime;
        if (currentTimerToTriggerTask + 1e-5f >= timerToStartAskingPlayer)
        {
            currentTimerToTriggerTask = 0;
            EventManager.TriggerEvent(EventManager.SmartCheckoutTask);
        }
    }

    protected override void OnDestroyed()
    {
        if (_submitCashAmount is not null)
        {
            EventManager.StopListening(EventManager.StartSaving, _submitCashAmount);
        }

        if (_turnOnArrow is not null)
        {
            EventManager.StopListening(EventManager.FirstCashierRequest, _turnOnArrow);
        }
    }

    private static ICashierProgress? Progress() => ShelfManager.instance?.Object.GetComponent<ICashierProgress>();

    private void ListenToSave()
    {
        if (_listeningToSave)
        {
            return;
        }

        _listeningToSave = true;
        _submitCashAmount ??= SubmitCashAmountToPM;
        EventManager.StartListening(EventManager.StartSaving, _submitCashAmount);
    }

    private void EnableCashMatTrigger(bool on)
    {
        if (matCashOutputInstance?.Object.GetComponent<TriggerVolume>() is { } volume)
        {
            volume.Enabled = on;
        }
    }

    private void SetTillTrigger(bool on)
    {
        if (Object.GetComponent<TriggerVolume>() is { } till)
        {
            till.Enabled = on;
        }
    }

    private void ScaleTillMat(Vector3 to)
    {
        if (cashierMat is { } mat)
        {
            Tweens.Kill(mat);
            Tweens.Scale(mat, to, MannedScaleDuration);
        }
    }

    private void AfterPopIn()
    {
        var obstacles = new List<NavObstacle>();
        Object.GetComponentsInChildren(obstacles, includeInactive: true);
        foreach (var obstacle in obstacles)
        {
            obstacle.Enabled = false;
            obstacle.Enabled = true;
        }
    }
}
