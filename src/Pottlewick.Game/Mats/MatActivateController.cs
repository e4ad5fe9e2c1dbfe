using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Game.Mats;

/// <summary>
/// An unlock mat: a floor square with a price. While the player stands on it cash flows in; when the
/// price is paid it switches on what it unlocks (<see cref="objectToActivateList"/>: fixtures and the
/// next mats), raises "MatIsCompleted", tells the save coordinator and hides. Partial payments are kept
/// in the store's mat file under the mat's save key, and the record in the save cache follows every
/// payment, so a crash before the player steps off loses nothing the player's file has already lost.
/// Lifecycle: created → <see cref="OnExtraAwake"/> (price × store multiplier, then the saved record) →
/// first frame → <see cref="CheckIfUnlocked"/> → <see cref="StartMethod"/> when live and unpaid.
/// </summary>
[StartsAfter(typeof(ProgressionData))]
public class MatActivateController : MatController
{
    /// <summary>Event raised on the bus when any unlock mat is paid in full.</summary>
    public const string MatIsCompletedEvent = "MatIsCompleted";

    /// <summary>Event the save coordinator raises to make live mats write their records.</summary>
    public const string StartSavingEvent = "StartSaving";

    /// <summary>The mat nudges guidance when the player can afford it.</summary>
    public bool isCritical;

    /// <summary>Where the price label hovers; the mat itself when unset.</summary>
    public SceneObject? requirementTextSlot;

    /// <summary>The icon kind shown by worker cards.</summary>
    public MyObjectType objectType;

    /// <summary>The price in coins; the scene's value is multiplied by the store's multiplier on creation.</summary>
    public int objectTypeReq;

    /// <summary>What the mat unlocks, in order.</summary>
    public SceneObject?[] objectToActivateList = [];

    /// <summary>Seconds of delay passed to each unlocked fixture, by position.</summary>
    public float[] delayForObjectToActivateList = [];

    /// <summary>Local position of the label anchor; used when x &gt; 0, y ≠ 0 or z &gt; 0.</summary>
    public Vector3 matActivateUIPos;

    public SceneObject? objectToHighlight;

    public SceneObject? secondObjectToHighlight;

    /// <summary>Mats that must all be paid before this one may go live.</summary>
    public MatActivateController?[] matToBeCheckedList = [];

    public SceneObject? arrowSlot;

    public SceneObject? arrowTransform;

    public bool enableArrowSlotWhenActivated;

    /// <summary>Position among the store's unlock mats, given by the save coordinator at its start.</summary>
    public int matActivateIndex;

    /// <summary>The mat is live: visible and taking cash (saved).</summary>
    [Saved]
    public bool isUnlocked;

    /// <summary>Paid in full (saved).</summary>
    [Saved]
    public bool isCompletedAndShouldBeTurnedOff;

    /// <summary>The mat or fixture that activated this one.</summary>
    public SceneObject? _theActivator;

    /// <summary>Price minus accepted count when the mat started.</summary>
    public int CurrentScoreForAnim;

    /// <summary>Seconds before the mat pops in.</summary>
    public float AnimDelay = 1f;

    public ProgressType progressType;

    /// <summary>The price label in use, if any.</summary>
    public MatActivateUI? matActivateUIInstance;

    public string SaveKeyName = "";

    public string saveFileName = "";

    /// <summary>Where paid coins sink to, relative to the landing slot (metres).</summary>
    public Vector3 _vectorBelowGround = new(0, -1, 0);

    /// <summary>Accepted count when the player last stepped away.</summary>
    public int lastProgressNumber;

    public Vector3 OriginalScale = Vector3.One;

    /// <summary>Where every coin lands: the first <see cref="SlotActivateController"/> child.</summary>
    public SceneObject? currentSlotTransform;

    public bool enableTriggerEvent;

    public string triggerEventName = "";

    /// <summary>The mat loads as paid (auto-unlock marker).</summary>
    public bool isABAutoUnlocked;

    public MasterController? masterTemp;

    /// <summary>Default local position of the label anchor when <see cref="matActivateUIPos"/> is unset (metres).</summary>
    public static readonly Vector3 DefaultLabelPosition = new(0, 0.1f, 0);

    private readonly Stack<CoinLanding> _freeLandings = new();
    private readonly List<PlayerController> _players = [];
    private Action? _saveData;
    private Action? _saveGame;
    private Action? _popIn;
    private Action? _grown;
    private Action? _onOtherMatCompleted;
    private SavedFields? _record;
    private bool _listeningForSave;
    private bool _listeningForCompletion;
    private bool _firstFrameDone;
    private bool _loaded;
    private bool _started;

    /// <summary>The price in coins (already multiplied).</summary>
    public int GetPrice() => objectTypeReq;

    public override int RemainingAmountForCash() => objectTypeReq - currentProgress;

    /// <summary>Arms a guided task's event, raised once when this mat is paid in full.</summary>
    public override void SetTriggerWhenCompleted(string inputTriggerName, int taskType)
    {
        enableTriggerEvent = true;
        triggerEventName = inputTriggerName ?? "";
    }

    public override void DeactivateTrigger(int taskType) => enableTriggerEvent = false;

    public override bool GetMatIsUnlocked() => isUnlocked;

    public override bool GetMatIsCompletedAndShouldBeTurnedOff() => isCompletedAndShouldBeTurnedOff;

    /// <summary>The store's save coordinator, if the scene has one.</summary>
    protected IUnlockProgress? Progress => Scene.FindComponent<IUnlockProgress>(includeInactive: true);

    protected override int ReceivingRequirement => objectTypeReq;

    /// <summary>
    /// Treat the mat as paid (called by <see cref="ABAutoUnlock"/> on its creation). The marker may be
    /// created before or after the mat; when the mat has already loaded, the paid state is applied now,
    /// still before the first frame, so the targets switch on either way.
    /// </summary>
    public void AutoPayAndUnlock()
    {
        if (isABAutoUnlocked)
        {
            return;
        }

        isABAutoUnlocked = true;
        if (_loaded && !_firstFrameDone)
        {
            ApplyAutoUnlock();
            FinishLoading();
        }
    }

    /// <summary>
    /// The store's multiplier applied to a base price, rounded up to a whole coin, computed in decimal so
    /// 25 × 1.1 is 28, not 27. Whatever content says, the result is a price a wallet can hold: it never
    /// throws, and stays within 0 … int.MaxValue.
    /// </summary>
    public static int MultipliedPrice(int basePrice, float multiplier)
    {
        multiplier = float.IsFinite(multiplier) ? Math.Clamp(multiplier, 0f, 1000f) : 1f;

        decimal price = Math.Ceiling((decimal)multiplier * basePrice);
        return price >= int.MaxValue ? int.MaxValue : price <= 0 ? 0 : (int)price;
    }

    /// <summary>Save key, file, scale, multiplied price, then the saved record.</summary>
    public override void OnExtraAwake()
    {
        SaveKeyName = GameManager.GetSaveKeyName(Object.Name);
        saveFileName = GameManager.GetMatFileSaveName();
        OriginalScale = Object.LocalScale;
        objectTypeReq = MultipliedPrice(objectTypeReq, GameManager.instance?.priceMultiplier ?? 1f);
        if (Object.GetComponent<ABAutoUnlock>() is not null)
        {
            isABAutoUnlocked = true;
        }

        LoadData();
    }

    public override void LoadData()
    {
        ReadRecord();
        if (isABAutoUnlocked)
        {
            ApplyAutoUnlock();
        }

        FinishLoading();
    }

    /// <summary>Writes the record into the save cache (the file is written by the coordinator).</summary>
    public override void SaveData() => SavedRecords.Save(saveFileName, SaveKeyName, Record);

    /// <summary>Before the first frame: decide the state, then start when live and unpaid.</summary>
    protected override void OnFirstFrame()
    {
        _firstFrameDone = true;
        CheckIfUnlocked();
        if (isUnlocked && !isCompletedAndShouldBeTurnedOff)
        {
            StartMethod();
        }
    }

    /// <summary>A paid mat switches its targets on again (every load); a locked mat hides.</summary>
    public override void CheckIfUnlocked()
    {
        if (isCompletedAndShouldBeTurnedOff)
        {
            ActivateTargets(onLoad: true);
            Object.SetActive(false);
        }
        else if (!isUnlocked)
        {
            Object.SetActive(false);
        }
    }

    public override void StartMethod()
    {
        if (!_listeningForSave)
        {
            EventManager.StartListening(StartSavingEvent, _saveData ??= SaveData);
            _listeningForSave = true;
        }

        if (requirementTextSlot is { } anchor)
        {
            bool own = matActivateUIPos.X > 0 || matActivateUIPos.Y != 0 || matActivateUIPos.Z > 0;
            anchor.LocalPosition = own ? matActivateUIPos : DefaultLabelPosition;
        }

        if (!isUnlocked || _started)
        {
            return;
        }

        _started = true;
        ObjectInputList ??= [];
        IsRequestingCash = true;
        CurrentScoreForAnim = objectTypeReq - currentProgress;
        OnExtraStart();
        if (!isCritical && Scene.BuildIndex is 4 or 5)
        {
            isCritical = true;
        }
    }

    /// <summary>Finds the landing slot and pops the mat in after <see cref="AnimDelay"/> seconds.</summary>
    public override void OnExtraStart()
    {
        var slots = new List<SlotActivateController>();
        Object.GetComponentsInChildren(slots, includeInactive: true);
        currentSlotTransform = slots.Count > 0 ? slots[0].Object : Object;
        CurrentProgressForAnim = currentProgress;
        Object.LocalScale = Vector3.Zero;
        Schedule(nameof(PopIn), _popIn ??= PopIn, AnimDelay);
    }

    public override void InitialiseMatUIForFirstUse()
    {
        InstantiateMatUI();
        UpdateMatUI(false);
    }

    public override void InstantiateMatUI()
    {
        if (matActivateUIInstance is { IsDestroyed: false } label)
        {
            label.Object.SetActive(true);
            return;
        }

        if (GameManager.instance is not { } hub)
        {
            return;
        }

        label = hub.GetCanvasWorldMatActivateUI();
        label.Object.Position = (requirementTextSlot ?? Object).Position;
        matActivateUIInstance = label;
        OriginalScaleRequirementTMP = label.Object.LocalScale;
    }

    /// <summary>Writes what is still owed (price − landed count) on the label.</summary>
    public void UpdateMatUI(bool shouldAnimate)
    {
        _ = shouldAnimate;
        if (matActivateUIInstance is { IsDestroyed: false } label)
        {
            label.UpdateRemainingCash(NumberText.Of(objectTypeReq - CurrentProgressForAnim));
        }
    }

    /// <summary>Hides the label and gives it back to the hub's pool.</summary>
    public virtual void DisablingUI()
    {
        if (matActivateUIInstance is { IsDestroyed: false } label)
        {
            label.previousStateBeforeHiding = false;
            label.Object.SetActive(false);
        }

        matActivateUIInstance = null;
    }

    /// <summary>Nothing to check on this kind of mat.</summary>
    public virtual void CheckIfNextItemIsUnlockedBeforeTurningOff()
    {
    }

    /// <summary>
    /// One payment: the coin flies into the landing slot and the accepted count grows at once. The record in
    /// the save cache follows the payment, so whatever next writes the mat file (autosave, quitting) holds it.
    /// </summary>
    public override void ReceiveCash(MyObjectController objectInput, int cashAmount, bool shouldPlayHaptic)
    {
        var target = currentSlotTransform ?? Object;
        objectInput.Object.SetParent(target, keepWorldPose: true);
        currentProgress += cashAmount;
        SaveData();
        objectInput.StopTweens();
        var landing = _freeLandings.Count > 0 ? _freeLandings.Pop() : new CoinLanding(this);
        landing.Coin = objectInput;
        landing.Amount = cashAmount;
        landing.Haptic = shouldPlayHaptic;
        if (objectInput.isObjectVisible)
        {
            Tweens.LocalMove(objectInput.Object, _vectorBelowGround, 0.35f).OnComplete(landing.Done);
        }
        else
        {
            landing.Done();
        }
    }

    public override void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic) =>
        ReceiveCash(objectInput, 1, shouldPlayHaptic);

    /// <summary>Paid in full once the last coin has landed.</summary>
    public override void AfterReceiveInput()
    {
        if (IsInputSlotFull && !isCompletedAndShouldBeTurnedOff)
        {
            Complete();
        }
    }

    protected override void RefreshReceivedLabel() => UpdateMatUI(true);

    /// <summary>Leaving after paying something marks the mat file for saving.</summary>
    public override void SteppedAway()
    {
        if (currentProgress != lastProgressNumber)
        {
            lastProgressNumber = currentProgress;
            Progress?.ShouldSaveMatFile();
        }
    }

    /// <summary>Goes live now, or waits until every prerequisite mat is paid.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        RememberActivator(theActivator);
        AnimDelay = anyDelay;
        if (PrerequisitesPaid())
        {
            isUnlocked = true;
            masterIsUnlocked = true;
            StopListeningForCompletion();
            Object.SetActive(true);
            if (_firstFrameDone)
            {
                StartMethod();
            }

            SaveData();
        }
        else
        {
            if (!_listeningForCompletion)
            {
                EventManager.StartListening(MatIsCompletedEvent, _onOtherMatCompleted ??= OnOtherMatCompleted);
                _listeningForCompletion = true;
            }

            Object.SetActive(false);
        }
    }

    /// <summary>Writes the player's file, then this record and every changed file; a full disk is shown, play goes on.</summary>
    public void SaveGame()
    {
        try
        {
            var progress = Progress;
            progress?.SavePlayerGame(false);

            // The record is always put in the cache: the file need not exist on disk yet for a fresh
            // store's first paid mat to be kept.
            SaveData();
            progress?.SaveAllFiles();
        }
        catch (IOException e)
        {
            GameManager.ShowSaveFailed(e.Message);
        }
    }

    /// <summary>Worker cards do not remember who activated them.</summary>
    protected virtual void RememberActivator(SceneObject? theActivator) => _theActivator = theActivator;

    /// <summary>The fields this mat saves (its progress and state), one record in the mat file.</summary>
    protected virtual SavedFields Record => _record ??= new SavedFields(this);

    /// <summary>Reads this mat's record from the cache; false when there is none.</summary>
    protected bool ReadRecord() => SavedRecords.LoadFrom(saveFileName, SaveKeyName, Record);

    /// <summary>Paid in full without payment; saved a second later.</summary>
    protected void ApplyAutoUnlock()
    {
        isUnlocked = true;
        isCompletedAndShouldBeTurnedOff = true;
        currentProgress = objectTypeReq;
        masterIsUnlocked = true;
        masterIsCompletedAndShouldBeTurnedOff = true;
        Schedule(nameof(SaveGame), _saveGame ??= SaveGame, 1f);
    }

    /// <summary>Common tail of loading: master flags, last progress, paid when the price is covered.</summary>
    protected void FinishLoading()
    {
        _loaded = true;
        masterIsUnlocked = isUnlocked;
        lastProgressNumber = currentProgress;
        if (currentProgress >= objectTypeReq)
        {
            isCompletedAndShouldBeTurnedOff = true;
        }

        masterIsCompletedAndShouldBeTurnedOff = isCompletedAndShouldBeTurnedOff;
    }

    /// <summary>Marks the mat paid and switches on what it unlocks (delay 0 when none is given).</summary>
    protected void ActivateObjects()
    {
        isUnlocked = true;
        isCompletedAndShouldBeTurnedOff = true;
        masterIsUnlocked = true;
        masterIsCompletedAndShouldBeTurnedOff = true;
        ActivateTargets(onLoad: false);
    }

    protected override void OnDisabled()
    {
        _players.Clear();
    }

    protected override void OnDestroyed()
    {
        StopListeningForCompletion();
        StopListeningForSave();
    }

    private void ActivateTargets(bool onLoad)
    {
        for (int i = 0; i < objectToActivateList.Length; i++)
        {
            if (objectToActivateList[i] is not { IsDestroyed: false } target)
            {
                continue;
            }

            float delay = i < delayForObjectToActivateList.Length ? delayForObjectToActivateList[i] : onLoad ? 1f : 0f;
            masterTemp = target.GetComponent<MasterController>();
            if (masterTemp is null)
            {
                target.SetActive(true);
                continue;
            }

            masterTemp.UpdateUpgradePrice(objectTypeReq);
            masterTemp.SetWorkerRestArea(Object);
            bool remembers = onLoad
                ? masterTemp.GetMatIsUnlocked() || masterTemp.GetMatIsCompletedAndShouldBeTurnedOff()
                : masterTemp.GetMatIsUnlocked();
            if (!remembers)
            {
                target.SetActive(true);
                masterTemp.ActivateObject(Object, delay);
            }
        }

        masterTemp = null;
    }

    private void Complete()
    {
        ActivateObjects();
        IsRequestingCash = false;
        EventManager.TriggerEvent(MatIsCompletedEvent);
        if (enableTriggerEvent && triggerEventName.Length > 0)
        {
            EventManager.TriggerEvent(triggerEventName);
        }

        arrowTransform?.SetActive(false);
        if (Scene.FindComponent<CameraController>() is { } cam)
        {
            if (secondObjectToHighlight is not null && objectToHighlight is not null)
            {
                cam.TurnOnMultipleHighlightCamFor(objectToHighlight, secondObjectToHighlight);
            }
            else if (objectToHighlight is not null)
            {
                cam.TurnOnHighlightCamFor(objectToHighlight);
            }
        }

        // Whoever stands on the mat leaves it now: it will vanish under them.
        _players.Clear();
        Scene.FindComponents(_players, includeInactive: false);
        foreach (var p in _players)
        {
            if (p.matInputControllerList.Contains(this))
            {
                p.OnTriggerExitCalledByMatInput(this);
            }
        }

        _players.Clear();
        var progress = Progress;
        progress?.NextLevelMatUnlock(matActivateIndex, objectTypeReq);
        progress?.NextLevel();
        GamePlatform.Services?.Analytics.Progression(ProgressionStatus.Complete, SaveKeyName);
        SaveGame();
        DisablingUI();
        StopListeningForSave();
        Object.SetActive(false);
    }

    private bool PrerequisitesPaid()
    {
        foreach (var m in matToBeCheckedList)
        {
            if (m is { IsDestroyed: false } && !m.isCompletedAndShouldBeTurnedOff)
            {
                return false;
            }
        }

        return true;
    }

    private void OnOtherMatCompleted()
    {
        if (isUnlocked)
        {
            StopListeningForCompletion();
            return;
        }

        ActivateObject(_theActivator, AnimDelay);
    }

    private void StopListeningForCompletion()
    {
        if (_listeningForCompletion && _onOtherMatCompleted is not null)
        {
            EventManager.StopListening(MatIsCompletedEvent, _onOtherMatCompleted);
        }

        _listeningForCompletion = false;
    }

    private void StopListeningForSave()
    {
        if (_listeningForSave && _saveData is not null)
        {
            EventManager.StopListening(StartSavingEvent, _saveData);
        }

        _listeningForSave = false;
    }

    private void PopIn() => Tweens.Scale(Object, OriginalScale, 0.25f).OnComplete(_grown ??= Grown);

    private void Grown()
    {
        InitialiseMatUIForFirstUse();
        if (matActivateUIInstance is { } label)
        {
            label.Object.LocalScale = Vector3.Zero;
            Tweens.Scale(label.Object, Vector3.One, 0.2f);
            if (progressType == ProgressType.Completed)
            {
                label.Object.SetActive(false);
            }
        }

        UpdateMatUI(true);
    }

    /// <summary>A paid coin sinking into the mat; made once and reused.</summary>
    private sealed class CoinLanding
    {
        private readonly MatActivateController _mat;

        public CoinLanding(MatActivateController mat)
        {
            _mat = mat;
            Done = Land;
        }

        public Action Done { get; }

        public MyObjectController? Coin { get; set; }

        public int Amount { get; set; }

        public bool Haptic { get; set; }

        private void Land()
        {
            var coin = Coin;
            int amount = Amount;
            bool haptic = Haptic;
            Coin = null;
            _mat._freeLandings.Push(this);
            if (coin is { IsDestroyed: false })
            {
                coin.Object.SetParent(null, keepWorldPose: true);
                coin.ResetScale();
                coin.Object.SetActive(false);
            }

            _mat.LandReceived(amount, haptic);
        }
    }
}
