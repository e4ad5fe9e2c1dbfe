using System.Numerics;
using Pottlewick.Game.Frame;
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
    /// <summary>The slot the next received item goes to: one past the last filled slot.</summary>
    public int SlotIndex;

    /// <summary>The mat's placement slots, gathered from its children when it starts.</summary>
    public SlotController[] SlotControllerList = [];

    /// <summary>Units counted when received (items, or cash for unlock mats).</summary>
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

    protected override void OnCreated() => OnExtraAwake();

    protected override void OnFirstFrame()
    {
        CheckIfUnlocked();
        StartMethod();
    }
}
