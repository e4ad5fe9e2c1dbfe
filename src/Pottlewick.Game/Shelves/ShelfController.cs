using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Shelves;

/// <summary>
/// A shelf holding one kind of goods for customers. Carriers stock it through its shelf mat; customers
/// ask it for a queue place in front of it (<see cref="GetSlotTransformCanOverlap"/>), take from the mat's
/// top and leave the place (<see cref="SlotShelfQueueController.ReduceQueueSlot"/>). Shelvers read how
/// urgently it needs goods (<see cref="GetDemandRatio"/>). It starts locked and is brought into play by an
/// unlock mat (<see cref="ActivateObject"/>).
/// <para>
/// Children found by name on creation: "Model" (hidden while locked), "FloorMarker" (grows while a
/// carrier stands on the mat), "WorkerSlot", "ArrowSlot"; the <see cref="MatShelfController"/>, the
/// <see cref="SlotShelfQueueController"/> places and the <see cref="NavObstacle"/> anywhere below it.
/// </para>
/// <para>
/// Lifecycle: on creation the key and file are set, <see cref="LoadData"/> runs and the mat and places are
/// linked; before the first frame <see cref="OnExtraStart"/> runs, the mat learns the kind, and a shelf
/// with goods restored refills 0.2 s later (<see cref="PopulateShelf"/>); until then the mat's count does
/// not overwrite <see cref="shelfAmount"/>.
/// </para>
/// </summary>
public class ShelfController : MasterController
{
    private float _reminderFactor = 1f;
    private SavedFields? _saved;

    /// <summary>The clean-plate shelf always opens its store with this many plates.</summary>
    public const int CleanPlateStartAmount = 21;

    /// <summary>Seconds after the first frame before restored goods are placed.</summary>
    public const float PopulateDelay = 0.2f;

    /// <summary>The pop-in when the shelf unlocks, in seconds.</summary>
    public const float PopInDuration = 0.25f;

    /// <summary>Floor marker growth while a carrier stands on the mat, and its duration in seconds.</summary>
    public const float SteppedOnScale = 1.15f;

    public const float SteppedOnDuration = 0.1f;

    /// <summary>The legacy common save file read once when the store's own file lacks the record.</summary>
    public const string LegacyFileName = SavedRecords.LegacyFileName;

    [Child("Model")]
    public SceneObject? shelfModelTransform;

    public NavObstacle? navMeshObstacle;

    [Child("Model/FloorMarker")]
    public SceneObject? shelfMatForScalingTransform;

    /// <summary>The one kind the shelf holds.</summary>
    [Setting]
    public MyObjectType shelfObjectType { get; init; } = MyObjectType.Tomato;

    /// <summary>Where a shelver stands (the child "WorkerSlot", else the shelf).</summary>
    [Child("WorkerSlot")]
    public SceneObject? workerSlot;

    /// <summary>Onboarding: show an arrow after the store's first pick-up until its first drop-off (saved).</summary>
    [Saved]
    public bool showArrowOnce;

    public SceneObject? arrowTransform;

    [Child("ArrowSlot")]
    public SceneObject? arrowSlot;

    /// <summary>Template of the guidance arrow; empty: a bare object named "Arrow".</summary>
    public string arrowPrefab = "";

    /// <summary>Where the arrow anchor sits above the shelf, in metres.</summary>
    public Vector3 arrowOffset = new(0, 6, 0);

    /// <summary>The pooled puff played last.</summary>
    public ParticleEffect? smokePuff;

    /// <summary>Items on the shelf (saved).</summary>
    [Saved]
    public int shelfAmount;

    /// <summary>Original scale of the shelf, for stepping on a shelf without a floor marker.</summary>
    public Vector3 originalScale;

    /// <summary>The shelf has been refilled after loading.</summary>
    public bool afterPopulateFromStart;

    public string saveKeyName = "";

    public string saveFileName = "";

    /// <summary>The puff played when the shelf unlocks.</summary>
    [Setting]
    public Particletype currentParticleType { get; init; }

    /// <summary>Raise <see cref="smartTaskListener"/> when customers wait at the empty shelf.</summary>
    public bool enableSmartTask;

    public string smartTaskListener = "";

    /// <summary>Seconds customers must wait at the empty shelf before the reminder; doubles on each dismissal.</summary>
    /// <summary>Seconds before the first reminder, as content gives it.</summary>
    [Setting("timerToStartAskingPlayer")]
    public float askingPlayerDelay { get; init; } = 20f;

    /// <summary>Seconds before the next reminder: the content's delay, doubled each time a reminder was answered.</summary>
    public float timerToStartAskingPlayer => askingPlayerDelay * _reminderFactor;

    /// <summary>A reminder was answered: the next one waits twice as long.</summary>
    public void DoubleReminderDelay() => _reminderFactor *= 2f;

    public float currentTimerToTriggerTask;

    private Action? _submitShelfAmount;
    private Action? _populateShelf;
    private Action? _turnOnArrow;
    private Action? _turnOffArrow;
    private Action? _afterPopIn;
    private Action? _activateNow;
    private bool _listeningToSave;
    private bool _reportedNoQueue;

    /// <summary>Position among the store's shelves; index into the save coordinator's shelf amounts.</summary>
    public int shelfIndex { get; set; }

    public MatShelfController? matShelfInstance { get; set; }

    [Saved]
    public bool isUnlocked { get; set; }

    /// <summary>Not kept up to date; see <see cref="GetShelfCurrentCapacity"/>.</summary>
    public float shelfCurrentCapacity { get; set; }

    /// <summary>Capacity: the number of slots of the shelf mat.</summary>
    public int shelfMaxAmount { get; set; }

    public SlotShelfQueueController[] shelfQueueList { get; set; } = [];

    /// <summary>Customers currently assigned to the shelf.</summary>
    public int numberOfCustomersInShelf { get; set; }

    /// <summary>The shelver responsible for the shelf.</summary>
    public IShelfWorker? assignedWorkerAgent { get; set; }

    /// <summary>Hint for shelvers: full and nobody waiting, nothing to do here.</summary>
    public bool workerShouldSkip { get; set; }

    /// <summary>The shelf holds as many items as it has slots.</summary>
    public bool IsFull => shelfAmount >= shelfMaxAmount;

    public override bool GetMatIsUnlocked() => isUnlocked;

    /// <summary>Writes the saved fields as one record into the store's main save file's cache.</summary>
    public virtual void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    /// <summary>
    /// Reads the record from the store's file, else once from the legacy file (saved into the store's
    /// file at once); then the base's unlocked flag follows <see cref="isUnlocked"/>.
    /// </summary>
    public virtual void LoadData()
    {
        SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    /// <summary>Alternative shelf models would pick their doors here; no shelf selects one.</summary>
    public virtual void UpdateFridgeDoor(SceneObject? shelfLevelController)
    {
    }

    /// <summary>Start-time work of a subclass (a fridge records its doors); empty here.</summary>
    public virtual void OnExtraStart()
    {
    }

    /// <summary>A carrier stepped on the shelf mat: the floor marker (else the shelf) grows in 0.1 s.</summary>
    public virtual void SteppedOn()
    {
        var target = shelfMatForScalingTransform ?? Object;
        Tweens.Kill(target);
        Tweens.Scale(target, shelfMatForScalingTransform is null ? originalScale * SteppedOnScale : new Vector3(SteppedOnScale), SteppedOnDuration);
    }

    /// <summary>The carrier left: back to rest scale in 0.1 s.</summary>
    public virtual void SteppedAway()
    {
        var target = shelfMatForScalingTransform ?? Object;
        Tweens.Kill(target);
        Tweens.Scale(target, shelfMatForScalingTransform is null ? originalScale : Vector3.One, SteppedOnDuration);
    }

    /// <summary>An unlock mat paid for the shelf: it pops in after <paramref name="anyDelay"/> seconds.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        if (anyDelay > 0)
        {
            _activateNow ??= ActivateNow;
            Schedule(nameof(ActivateObject), _activateNow, anyDelay);
            return;
        }

        ActivateNow();
    }

    /// <summary>The shelf's amount changed to <paramref name="amount"/> (ignored until refilled after loading), and the worker hint follows.</summary>
    public void UpdateShelfAmountWith(int amount)
    {
        if (afterPopulateFromStart)
        {
            shelfAmount = amount;
        }

        workerShouldSkip = shelfAmount == shelfMaxAmount && numberOfCustomersInShelf <= 0;
    }

    /// <summary>The shelf mat counted its slots: that is the capacity.</summary>
    public void UpdateMaxShelf(int n)
    {
        shelfMaxAmount = n;
        workerShouldSkip = shelfAmount == shelfMaxAmount && numberOfCustomersInShelf <= 0;
    }

    public int GetShelfRemainingSpot() => shelfMaxAmount - shelfAmount;

    /// <summary>How full the shelf is, 0 … 1 (0 for a shelf without slots).</summary>
    public float GetShelfCurrentCapacity() => shelfMaxAmount > 0 ? (float)shelfAmount / shelfMaxAmount : 0f;

    /// <summary>
    /// How urgently the shelf needs goods, for shelvers choosing among their shelves: 0 when full; with A
    /// items and C customers waiting, C / A (or 1 / A without customers) when it holds anything, else C (or 1).
    /// </summary>
    public float GetDemandRatio()
    {
        if (IsFull)
        {
            return 0f;
        }

        int a = shelfAmount;
        int c = numberOfCustomersInShelf;
        if (a > 0)
        {
            return c > 0 ? (float)c / a : 1f / a;
        }

        return c > 0 ? c : 1f;
    }

    /// <summary>
    /// A customer asks for a place in front of the shelf. The first free place is given; when all are
    /// taken a random one is shared (and the shelver alerted if the shelf is empty). A shelf built without
    /// places gives none (logged once) and does not count the customer, who then waits where it is.
    /// </summary>
    public SlotShelfQueueController? GetSlotTransformCanOverlap(SceneComponent? askingAgent = null)
    {
        if (shelfQueueList.Length == 0)
        {
            if (!_reportedNoQueue)
            {
                _reportedNoQueue = true;
                Log.Error($"shelf '{Object}' has no SlotShelfQueueController places; customers cannot queue at it");
            }

            return null;
        }

        numberOfCustomersInShelf++;
        workerShouldSkip = shelfAmount == shelfMaxAmount && numberOfCustomersInShelf <= 0;
        SlotShelfQueueController? place = null;
        foreach (var q in shelfQueueList)
        {
            if (!q.isSlotOccupied)
            {
                place = q;
                break;
            }
        }

        if (place is null)
        {
            place = shelfQueueList[Random.Range(0, shelfQueueList.Length)];
            GetHelpFromWorker();
        }

        place.IncreaseNumberOfCustomerInTheQueueSlot();
        place.customerAgentInstance = askingAgent;
        return place;
    }

    /// <summary>The first free place, marked occupied, or null when all are taken. It does not count the customer.</summary>
    public SlotShelfQueueController? GetSlotTransform(SceneComponent? askingAgent)
    {
        foreach (var q in shelfQueueList)
        {
            if (!q.isSlotOccupied)
            {
                q.isSlotOccupied = true;
                q.customerAgentInstance = askingAgent;
                return q;
            }
        }

        return null;
    }

    /// <summary>The first free place (marked occupied), else the first place; null for a shelf without places.</summary>
    public SlotShelfQueueController? GetAnySlot()
    {
        foreach (var q in shelfQueueList)
        {
            if (!q.isSlotOccupied)
            {
                q.isSlotOccupied = true;
                return q;
            }
        }

        return shelfQueueList.Length > 0 ? shelfQueueList[0] : null;
    }

    /// <summary>A customer left its place: one fewer assigned, never below zero.</summary>
    public void ReduceNumberOfCustomer()
    {
        int count = numberOfCustomersInShelf - 1;
        workerShouldSkip = count <= 0 && IsFull;
        numberOfCustomersInShelf = Math.Max(0, count);
    }

    /// <summary>A place in front of the shelf became free; nothing waits for it.</summary>
    public void ShelfQueueSlotBecomesAvailable(int slotIndex) => _ = slotIndex;

    /// <summary>If the shelf is empty and its shelver is in the store, the shelver is asked to bring the shelf's kind.</summary>
    public void GetHelpFromWorker()
    {
        if (shelfAmount <= 0 && assignedWorkerAgent is { } worker && !worker.Object.IsDestroyed && worker.Object.ActiveInHierarchy)
        {
            worker.Help(shelfObjectType);
        }
    }

    /// <summary>
    /// Places the restored goods: at most as many as still fit (anything a carrier dropped during the
    /// wait already counts), fresh from the item pool, without flights. Then the shelf is refilled and its
    /// amount is what the mat holds.
    /// </summary>
    public void PopulateShelf()
    {
        var mat = matShelfInstance;
        if (mat is null)
        {
            afterPopulateFromStart = true;
            return;
        }

        int wanted = Math.Min(shelfAmount, shelfMaxAmount);
        int toPlace = Math.Min(wanted, shelfMaxAmount - mat.currentProgress);
        var hub = GameManager.instance;
        for (int i = 0; i < toPlace; i++)
        {
            var item = hub?.GetPooledObject(shelfObjectType);
            if (item is null)
            {
                Log.Error($"shelf '{Object}': no item pool to refill from; {toPlace - i} {shelfObjectType} not restored");
                break;
            }

            mat.ReceiveInputOnStart(item);
        }

        afterPopulateFromStart = true;
        UpdateShelfAmountWith(mat.currentProgress);
    }

    /// <summary>On "StartSaving": the record, amount included (the record is the amount's one keeper).</summary>
    public void SubmitShelfAmount() => SaveData();

    /// <summary>Onboarding, after the store's first pick-up: show the arrow over the shelf.</summary>
    public void TurnOnArrow()
    {
        MakeArrow();
        arrowTransform!.SetActive(true);
    }

    /// <summary>Onboarding, after the first drop-off: hide the arrow for good and call the counter's arrow.</summary>
    public void TurnOffArrow()
    {
        arrowTransform?.SetActive(false);
        _turnOnArrow ??= TurnOnArrow;
        _turnOffArrow ??= TurnOffArrow;
        EventManager.StopListening(EventManager.FirstPickUp, _turnOnArrow);
        EventManager.StopListening(EventManager.FirstDropOff, _turnOffArrow);
        showArrowOnce = false;
        SaveData();
        EventManager.TriggerEvent(EventManager.FirstCashierRequest);
    }

    /// <summary>A guidance task points at the shelf.</summary>
    public void TurnOnArrowFromTrigger() => TurnOnArrow();

    public void TurnOffArrowAfterTrigger() => arrowTransform?.SetActive(false);

    /// <summary>No shelf switches between models.</summary>
    public void CheckCurrentShelfLevel()
    {
    }

    /// <summary>No shelf switches between models.</summary>
    public void UpdateShelfLevelWithProductTransfers()
    {
    }

    protected override void OnCreated()
    {
        saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        LoadData();
        if (shelfObjectType == MyObjectType.Plate_Clean)
        {
            shelfAmount = CleanPlateStartAmount;
        }

        workerSlot ??= Object;
        navMeshObstacle ??= Object.GetComponentInChildren<NavObstacle>(includeInactive: true);
        matShelfInstance ??= Object.GetComponentInChildren<MatShelfController>(includeInactive: true);
        if (matShelfInstance is null)
        {
            Log.Error($"shelf '{Object}' has no MatShelfController below it; it cannot be stocked");
        }
        else
        {
            matShelfInstance.shelfInstance = this;
        }

        var places = new List<SlotShelfQueueController>();
        Object.GetComponentsInChildren(places, includeInactive: true);
        shelfQueueList = [.. places];
        for (int i = 0; i < shelfQueueList.Length; i++)
        {
            shelfQueueList[i].shelfInstance = this;
            shelfQueueList[i].slotIndex = i;
        }

        originalScale = Object.LocalScale;
        if (showArrowOnce)
        {
            _turnOnArrow ??= TurnOnArrow;
            _turnOffArrow ??= TurnOffArrow;
            EventManager.StartListening(EventManager.FirstPickUp, _turnOnArrow);
            EventManager.StartListening(EventManager.FirstDropOff, _turnOffArrow);
        }
    }

    protected override void OnFirstFrame()
    {
        OnExtraStart();
        if (matShelfInstance is { } mat)
        {
            mat.objectType = shelfObjectType;
            mat.GatherSlots();
        }

        if (isUnlocked)
        {
            ListenToSave();
        }
        else
        {
            matShelfInstance?.Object.SetActive(false);
            shelfModelTransform?.SetActive(false);
        }

        // A locked shelf holds nothing: items parked under its hidden mat would look free to the item pool.
        int restored = !isUnlocked ? 0
            : shelfObjectType == MyObjectType.Plate_Clean ? CleanPlateStartAmount
            : RestoredAmount();
        shelfAmount = restored;
        if (restored > 0)
        {
            _populateShelf ??= PopulateShelf;
            Schedule(nameof(PopulateShelf), _populateShelf, PopulateDelay);
        }
        else
        {
            afterPopulateFromStart = true;
            if (matShelfInstance is { } m)
            {
                shelfAmount = m.currentProgress;
            }

            if (numberOfCustomersInShelf > 0)
            {
                GetHelpFromWorker();
            }
        }
    }

    /// <summary>The reminder: customers waiting at the empty shelf for <see cref="timerToStartAskingPlayer"/> seconds raise <see cref="smartTaskListener"/>.</summary>
    protected override void OnTick()
    {
        if (!enableSmartTask)
        {
            return;
        }

        if (numberOfCustomersInShelf > 0 && shelfAmount <= 0)
        {
            currentTimerToTriggerTask += Time.DeltaTime;
        }
        else
        {
            currentTimerToTriggerTask = 0;
            return;
        }

        if (currentTimerToTriggerTask + 1e-5f >= timerToStartAskingPlayer)
        {
            currentTimerToTriggerTask = 0;
            if (smartTaskListener.Length > 0)
            {
                EventManager.TriggerEvent(smartTaskListener);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_submitShelfAmount is not null)
        {
            EventManager.StopListening(EventManager.StartSaving, _submitShelfAmount);
        }
    }



    /// <summary>
    /// The shelf's own record; a save written before shelves kept their amount themselves has it only in
    /// the coordinator's record, and that copy was the newer one.
    /// </summary>
    private int RestoredAmount() =>
        ShelfManager.instance?.progress is { } progress && progress.TryGetCarriedShelfAmount(shelfIndex, out int carried) ? carried : shelfAmount;

    private void ListenToSave()
    {
        if (_listeningToSave)
        {
            return;
        }

        _listeningToSave = true;
        _submitShelfAmount ??= SubmitShelfAmount;
        EventManager.StartListening(EventManager.StartSaving, _submitShelfAmount);
    }

    private void ActivateNow()
    {
        PlayUnlockSFX();
        isUnlocked = true;
        masterIsUnlocked = true;
        ListenToSave();
        if (shelfModelTransform is { } model)
        {
            model.LocalScale = Vector3.Zero;
            model.SetActive(true);
            _afterPopIn ??= AfterPopIn;
            Tweens.Scale(model, Vector3.One, PopInDuration).SetEase(Ease.OutBack).OnComplete(_afterPopIn);
        }
        else
        {
            AfterPopIn();
        }

        if (GameManager.instance?.GetPooledParticleSystem(currentParticleType) is { } puff)
        {
            smokePuff = puff;
            puff.Object.Position = Object.Position;
            puff.Stop();
            puff.Clear();
            puff.Play();
        }

        ShelfManager.instance?.progress?.RegisterShelfUnlock(this);
        SaveData();
    }

    private void AfterPopIn()
    {
        matShelfInstance?.Object.SetActive(true);
        if (navMeshObstacle is { } obstacle)
        {
            obstacle.Enabled = false;
            obstacle.Enabled = true;
        }
    }

    private void MakeArrow()
    {
        if (arrowTransform is { IsDestroyed: false })
        {
            PlaceArrow();
            return;
        }

        var hub = GameManager.instance;
        var parent = hub?.matUICanvasHolderTransform;

        // The shelf's own template wins; otherwise the store's guidance arrow.
        string template = arrowPrefab.Length > 0 ? arrowPrefab : hub?.arrowPrefab ?? "";
        arrowTransform = template.Length > 0 ? Scene.Instantiate(template, parent) : null;
        if (arrowTransform is null)
        {
            if (template.Length > 0)
            {
                Log.Error($"shelf '{Object}': arrow template '{template}' is missing; a bare arrow is used");
            }

            arrowTransform = Scene.CreateObject("Arrow", parent);
        }

        PlaceArrow();
    }

    private void PlaceArrow()
    {
        if (arrowSlot is { } slot)
        {
            slot.LocalPosition = arrowOffset;
            arrowTransform!.Position = slot.Position;
        }
        else
        {
            arrowTransform!.Position = Object.Position + arrowOffset;
        }
    }
}
