using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Mats;

/// <summary>
/// Base of the mats that receive things from a carrier: input, unlock, trash, shelf and car mats.
/// A carrier asks <see cref="CheckSlot"/> for one item at a time and hands it over with
/// <see cref="ReceiveInput"/>. Acceptance counts items when they are received
/// (<see cref="currentProgress"/>); the label and the full flag follow the items that have landed
/// (<see cref="CurrentProgressForAnim"/>), so a mat never over-accepts while items are in the air.
/// Before its first frame a mat runs <see cref="CheckIfUnlocked"/> then <see cref="StartMethod"/>.
/// </summary>
public abstract class MatController : MasterController
{
    // Every landing this mat made, reused so receiving makes no garbage once warmed up. One is free when it
    // has landed, or when its flight was killed before landing (the item flew on elsewhere or was put away):
    // such a landing never hears back, so freedom is read off its flight rather than waited for.
    private readonly List<Landing> _landings = [];
    private bool _reportedNoSlots;

    /// <summary>The slot the next received item goes to: one past the last filled slot.</summary>
    public int SlotIndex;

    /// <summary>The mat's placement slots, gathered from its children when it starts.</summary>
    public SlotController[] SlotControllerList = [];

    /// <summary>Units counted when received (items, or cash for unlock mats).</summary>
    /// <remarks>Saved by the mats that keep a record of their own (unlock mats).</remarks>
    [Saved]
    public int currentProgress;

    /// <summary>Units counted when their receiving animation has finished; drives the label and the full flag.</summary>
    public int CurrentProgressForAnim;

    /// <summary>The items the mat holds, in arrival order.</summary>
    public List<MyObjectController>? ObjectInputList = [];

    /// <summary>Rest scale of the mat's world label, for its grow and shrink animation.</summary>
    public Vector3 OriginalScaleRequirementTMP;

    /// <summary>The mat takes cash, not goods (unlock mats once live).</summary>
    public bool IsRequestingCash { get; set; }

    /// <summary>The landed count has reached the requirement.</summary>
    public bool IsInputSlotFull { get; set; }

    /// <summary>Index of the mat within its fixture.</summary>
    public int matIndex { get; set; }

    /// <summary>
    /// The slot for the next item; past the last slot every further item shares the last one. Null for a
    /// mat built without slots (a content error), which then cannot place anything.
    /// </summary>
    public SlotController? GetNextTransform() =>
        SlotControllerList.Length == 0 ? null : SlotControllerList[Math.Clamp(SlotIndex, 0, SlotControllerList.Length - 1)];

    /// <summary>The accepted count.</summary>
    public int GetCurrentProgress() => currentProgress;

    public virtual void SaveData()
    {
    }

    public virtual void LoadData()
    {
    }

    /// <summary>Creation-time work of the concrete mat.</summary>
    public virtual void OnExtraAwake()
    {
    }

    /// <summary>Decides before the first frame whether the mat is live.</summary>
    public virtual void CheckIfUnlocked()
    {
    }

    /// <summary>Arms a guidance event to fire when the mat completes.</summary>
    public virtual void SetTriggerWhenCompleted(string inputTriggerName, int taskType)
    {
    }

    /// <summary>Arms a guidance event to fire on each delivery.</summary>
    public virtual void SetTriggerWhenDropOff(string inputTriggerName)
    {
    }

    public virtual void DeactivateTrigger(int taskType)
    {
    }

    /// <summary>Start-time work of the concrete mat, typically gathering its slots.</summary>
    public virtual void OnExtraStart()
    {
    }

    /// <summary>Makes the item list if missing, sets up the label, then <see cref="OnExtraStart"/>.</summary>
    public virtual void StartMethod()
    {
        ObjectInputList ??= [];
        InitialiseMatUIForFirstUse();
        OnExtraStart();
    }

    public virtual void InitialiseMatUIForFirstUse()
    {
    }

    public virtual void InstantiateMatUI()
    {
    }

    public virtual void PulsatingCash()
    {
    }

    public virtual void StopPulsatingCash()
    {
    }

    public virtual void TurnOffCWRequirement()
    {
    }

    public virtual void TurnOnCWRequirement()
    {
    }

    /// <summary>Called when the requirement is met.</summary>
    public virtual void ActionOnceRequirementIsFulfilled(int index)
    {
    }

    /// <summary>One light haptic pulse.</summary>
    public virtual void VibrateLight() => GamePlatform.VibrateLight();

    public virtual void AddObjectInput(MyObjectController objectInput) => (ObjectInputList ??= []).Add(objectInput);

    /// <summary>Takes one item from a carrier; the player passes true for the haptic pulse, workers false.</summary>
    public virtual void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic)
    {
    }

    /// <summary>Takes one cash payment.</summary>
    public virtual void ReceiveCash(MyObjectController objectInput, int cashAmount, bool shouldPlayHaptic)
    {
    }

    /// <summary>A received item has landed.</summary>
    public virtual void AfterReceiveInput()
    {
    }

    /// <summary>Would the mat accept one item of this kind now?</summary>
    public virtual bool CheckSlot(MyObjectType inputObjectType) => false;

    /// <summary>Cash still owed to the mat.</summary>
    public virtual int RemainingAmountForCash() => 0;

    /// <summary>A carrier entered the mat's volume.</summary>
    public virtual void SteppedOn()
    {
    }

    /// <summary>A carrier left the mat's volume.</summary>
    public virtual void SteppedAway()
    {
    }

    /// <summary>How many landed units make the mat full; a concrete mat gives its requirement.</summary>
    protected virtual int ReceivingRequirement => int.MaxValue;

    /// <summary>Rewrites the mat's world label after a landing; mats without a label do nothing.</summary>
    protected virtual void RefreshReceivedLabel()
    {
    }

    /// <summary>
    /// The shared way a receiving mat takes one item: onto the next slot (kept where it is in the world, so
    /// it visibly flies from the carrier's arms), linked to the slot and the mat, held, animated, counted as
    /// accepted at once and as landed when it arrives. <paramref name="armedEventName"/> (when not null) is
    /// fired on the event bus between advancing the slot and counting the item.
    /// Returns the slot used, or null when the mat has no slots (a content error: the item rests on the mat itself).
    /// </summary>
    protected SlotController? PlaceReceivedItem(MyObjectController objectInput, bool shouldPlayHaptic, float jumpHeight, float animDuration, string? armedEventName = null)
    {
        var slot = GetNextTransform();
        if (slot is null && !_reportedNoSlots)
        {
            _reportedNoSlots = true;
            Log.Error($"mat '{Object}' has no placement slots; received items rest on the mat itself");
        }

        var target = slot?.Object ?? Object;
        if (slot is not null)
        {
            slot.isSlotOccupied = true;
        }

        objectInput.Object.SetParent(target, keepWorldPose: true);
        objectInput.slotControllerInstance = slot;
        objectInput.matInstance = this;
        AddObjectInput(objectInput);
        SlotIndex++;
        if (armedEventName is not null)
        {
            EventManager.TriggerEvent(armedEventName);
        }

        currentProgress++;
        objectInput.ResetScale();

        // Counted before it flies: an item nobody sees lands at once, and whoever it lands for (an idle
        // machine) may take it straight back out; counting after would leave a phantom item on the mat.
        PlayReceivingAnimation(objectInput, target, 1, shouldPlayHaptic, jumpHeight, animDuration);
        return slot;
    }

    /// <summary>
    /// Flies a received item (already parented to <paramref name="target"/>) onto it: a jump of
    /// <paramref name="jumpHeight"/> over <paramref name="animDuration"/> s while turning to the slot's
    /// rotation, or, with no jump, a 0.35 s slide and a 0.5 s turn. An item nobody can see lands at once.
    /// On landing <paramref name="amount"/> units count as landed (<see cref="LandReceived"/>).
    /// </summary>
    protected void PlayReceivingAnimation(MyObjectController item, SceneObject target, int amount, bool shouldPlayHaptic, float jumpHeight, float animDuration)
    {
        var obj = item.Object;
        item.StopTweens();
        if (!item.isObjectVisible)
        {
            obj.Rotation = target.Rotation;
            obj.LocalPosition = Vector3.Zero;
            LandReceived(amount, shouldPlayHaptic);
            return;
        }

        var landing = FreeLanding();
        landing.Item = item;
        landing.Target = target;
        landing.Amount = amount;
        landing.Haptic = shouldPlayHaptic;
        if (jumpHeight > 0)
        {
            Tweens.Rotate(obj, target.EulerAngles, animDuration);
            landing.Flight = Tweens.Jump(obj, target.Position, jumpHeight, 1, animDuration).OnComplete(landing.Done);
        }
        else
        {
            Tweens.Rotate(obj, target.EulerAngles, 0.5f);
            landing.Flight = Tweens.LocalMove(obj, Vector3.Zero, 0.35f).OnComplete(landing.Done);
        }
    }

    /// <summary>
    /// The landing step: a light pulse when asked, the landed count advances, the mat is full once it
    /// reaches the requirement, then <see cref="AfterReceiveInput"/> and the label refresh.
    /// </summary>
    protected void LandReceived(int amount, bool shouldPlayHaptic)
    {
        if (shouldPlayHaptic)
        {
            VibrateLight();
        }

        CurrentProgressForAnim += amount;
        if (ReceivingRequirement - CurrentProgressForAnim <= 0)
        {
            IsInputSlotFull = true;
        }

        AfterReceiveInput();
        RefreshReceivedLabel();
    }

    protected override void OnCreated() => OnExtraAwake();

    protected override void OnFirstFrame()
    {
        CheckIfUnlocked();
        StartMethod();
    }

    private Landing FreeLanding()
    {
        for (int i = 0; i < _landings.Count; i++)
        {
            var l = _landings[i];
            if (l.Item is null || !l.Flight.IsActive)
            {
                l.Item = null;
                l.Target = null;
                return l;
            }
        }

        var made = new Landing(this);
        _landings.Add(made);
        return made;
    }

    /// <summary>One item in the air towards this mat; its callback is made once and reused.</summary>
    private sealed class Landing
    {
        private readonly MatController _mat;

        public Landing(MatController mat)
        {
            _mat = mat;
            Done = Land;
        }

        public Action Done { get; }

        /// <summary>The tween carrying the item here; inert once it has ended or was killed.</summary>
        public Tween Flight { get; set; }

        public MyObjectController? Item { get; set; }

        public SceneObject? Target { get; set; }

        public int Amount { get; set; }

        public bool Haptic { get; set; }

        private void Land()
        {
            if (Item is { IsDestroyed: false } item && item.Object.Parent == Target)
            {
                // The jump ends on the slot's world point; settle exactly on it.
                item.Object.LocalPosition = Vector3.Zero;
            }

            int amount = Amount;
            bool haptic = Haptic;
            Item = null;
            Target = null;
            _mat.LandReceived(amount, haptic);
        }
    }
}
