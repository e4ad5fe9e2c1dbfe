using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine.Ui;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Mats;

/// <summary>
/// A producer's input mat (layer 10): carriers drop the one kind its producer consumes here, up to the
/// requirement; the producer takes items back out newest first. Acceptance counts items in the air, so
/// two carriers never overfill it; the label ("3/6" with the kind's icon) shows every item held, and
/// changes only when an item lands. The producer sets <see cref="factoryInstance"/>,
/// <see cref="objectType"/> and <see cref="matInputIndex"/> on its own creation, before the mat starts.
/// </summary>
public class MatInputController : MatController
{
    /// <summary>Seconds the label takes to grow when a carrier steps on, and to shrink back.</summary>
    public const float LabelStepDuration = 0.2f;

    /// <summary>How much the label grows while a carrier stands on the mat.</summary>
    public const float LabelStepScale = 1.5f;

    /// <summary>Name of the child the label hovers over when no slot is set.</summary>
    public const string RequirementTextSlotName = "RequirementTextSlot";

    /// <summary>Where the label hovers; the child named "RequirementTextSlot", else the mat itself.</summary>
    [Child(RequirementTextSlotName)]
    public SceneObject? requirementTextSlot;

    /// <summary>Height of the receiving jump, metres (0 slides the items on).</summary>
    public float jumpHeight = 3f;

    /// <summary>Seconds the receiving jump takes.</summary>
    public float animDuration = 0.35f;

    /// <summary>The producer's local scale when the mat started.</summary>
    public Vector3 originalFactoryScale;

    /// <summary>Which input of its producer this mat is: 0, or 1, 2, 3 for a multi-input producer's others.</summary>
    public int matInputIndex;

    /// <summary>The world label, made when the mat starts.</summary>
    public FactoryUI? factoryUIInstance;

    /// <summary>Slot of the item being received.</summary>
    public SlotController? currentSlot;

    /// <summary>
    /// The label's text builder, made on creation as the mat's written rules have it. The "held/needed" text
    /// itself now comes from <see cref="NumberText.Ratio"/>, which keeps each text once, so the builder is
    /// no longer written to.
    /// </summary>
    public StringBuilder? factorySB;

    /// <summary>The trigger's size as built, restored by <see cref="EnableCollider"/>.</summary>
    public Vector3 originalColliderSize;

    /// <summary>A guidance event is armed for each delivery.</summary>
    public bool enableTriggerEvent;

    public string triggerEventName = "";

    public MyObjectController? _myObjectTemp;

    private Vector3 _originalColliderCenter;
    private TriggerVolume? _trigger;
    private Action? _shrinkAfterUpgrade;
    private Action? _growAfterUpgrade;

    // The counts the label shows now; the text is rebuilt only when one of them changes.
    private int _shownCount = -1;
    private int _shownRequirement = -1;

    /// <summary>The one kind the mat accepts.</summary>
    public MyObjectType objectType { get; set; } = MyObjectType.NumberOfTypes;

    /// <summary>The requirement: how many items the mat holds at most (the producer's limit).</summary>
    public int objectTypeReq { get; set; }

    /// <summary>The producer the mat feeds.</summary>
    public FactoryController? factoryInstance { get; set; }

    protected override int ReceivingRequirement => objectTypeReq;

    /// <summary>True for the mat's kind while accepted items (those in the air included) are below the requirement.</summary>
    public override bool CheckSlot(MyObjectType inputObjectType) =>
        inputObjectType == objectType && objectTypeReq - currentProgress > 0;

    public override void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic) =>
        currentSlot = PlaceReceivedItem(objectInput, shouldPlayHaptic, jumpHeight, animDuration, enableTriggerEvent ? triggerEventName : null);

    /// <summary>An item landed: the producer hears of it and may start at once.</summary>
    public override void AfterReceiveInput() => factoryInstance?.NewInputNotification(matInputIndex);

    public override void SteppedOn()
    {
        ScaleLabel(LabelStepScale);
        factoryInstance?.SteppedOn();
    }

    public override void SteppedAway()
    {
        ScaleLabel(1f);
        factoryInstance?.SteppedAway();
    }

    /// <summary>
    /// Takes the newest item out for the producer (last in, first out): accepted count, landed count and
    /// slot index each go down by one, the mat is no longer full and the label is refreshed. The item stays
    /// where it is (an item still flying in stops there); the producer moves it. Null when the mat is empty,
    /// and then no count moves, so an eager producer can never drive them below zero.
    /// </summary>
    public virtual MyObjectController? ReduceInputObject()
    {
        var item = TakeNewest();
        if (item is null)
        {
            return null;
        }

        CurrentProgressForAnim = Math.Max(0, CurrentProgressForAnim - 1);
        UpdateMatUI();
        return item;
    }

    /// <summary>As <see cref="ReduceInputObject"/> but the landed count and the label stay (the dishwasher refreshes them when its batch ends).</summary>
    public virtual MyObjectController? ReduceInputObjectButNotUpdatingUI() => TakeNewest();

    /// <summary>The landed count catches up with the accepted count and the label shows it.</summary>
    public void UpdateMatInputUI()
    {
        CurrentProgressForAnim = currentProgress;
        WriteLabel();
    }

    /// <summary>Items held.</summary>
    public int GetNumberOfObject() => ObjectInputList?.Count ?? 0;

    /// <summary>Sets the requirement and refreshes the label, with the upgrade animation when <paramref name="shouldAnimate"/>.</summary>
    public void UpdateMatInputRequirement(int amount, bool shouldAnimate)
    {
        objectTypeReq = amount;
        if (shouldAnimate)
        {
            UpdateMatUIForUpgrade();
        }
        else
        {
            UpdateMatUI();
        }
    }

    /// <summary>A fresh item of the mat's kind from the store's pool, placed at the first slot (stations that make their own input).</summary>
    public MyObjectController? ProduceObject()
    {
        var item = GameManager.instance?.GetPooledObject(objectType);
        if (item is null)
        {
            Log.Error($"input mat '{Object}': no pooled item of {objectType} to produce");
            return null;
        }

        var at = SlotControllerList.Length > 0 ? SlotControllerList[0].Object : Object;
        item.Object.Position = at.Position;
        return item;
    }

    public void SetJumpHeight(float inputHeight) => jumpHeight = inputHeight;

    /// <summary>
    /// No carrier can touch the mat: its trigger shrinks to nothing, sinks below the floor and leaves play.
    /// Leaving play matters: the physics world reports a zero-sized volume that is still in play as broken
    /// content, and a carrier standing on the mat hears no exit either way (it goes on handing over only
    /// what the mat still accepts).
    /// </summary>
    public void DisableCollider()
    {
        if (_trigger is { } t)
        {
            t.Enabled = false;
            t.Size = Vector3.Zero;
            t.Center = new Vector3(0, -1000, 0);
        }
    }

    /// <summary>The trigger gets its built size and place back and comes into play again (a carrier on it is met anew).</summary>
    public void EnableCollider()
    {
        if (_trigger is { } t)
        {
            t.Size = originalColliderSize;
            t.Center = _originalColliderCenter;
            t.Enabled = true;
        }
    }

    /// <summary>Arms the delivery event and shows the producer's arrow.</summary>
    public override void SetTriggerWhenDropOff(string inputTriggerName)
    {
        enableTriggerEvent = true;
        triggerEventName = inputTriggerName;
        factoryInstance?.TurnOnArrow();
    }

    public override void DeactivateTrigger(int taskType)
    {
        enableTriggerEvent = false;
        factoryInstance?.TurnOffArrowAfterTrigger();
    }

    public override void TurnOffCWRequirement() => factoryUIInstance?.Object.SetActive(false);

    public override void TurnOnCWRequirement() => factoryUIInstance?.Object.SetActive(true);

    public override void InitialiseMatUIForFirstUse() => InstantiateMatUI();

    /// <summary>
    /// Shows the label again, or makes it: a world label from the hub placed over
    /// <see cref="requirementTextSlot"/>, the label inside it at local zero with its scale kept as the rest
    /// scale; then the icon and the text.
    /// </summary>
    public override void InstantiateMatUI()
    {
        if (factoryUIInstance is { IsDestroyed: false } existing)
        {
            existing.Object.SetActive(true);
        }
        else
        {
            factoryUIInstance = MakeLabel();
            OriginalScaleRequirementTMP = factoryUIInstance.Object.LocalScale;
        }

        factoryUIInstance.CreateRequirementFor(objectType);
        UpdateMatUI();
    }

    /// <summary>
    /// The label after a landing: the landed count becomes the number of items held (never below 0), the
    /// text "{held}/{requirement}"; a met requirement calls <see cref="MatController.ActionOnceRequirementIsFulfilled"/>.
    /// </summary>
    public void UpdateMatUI()
    {
        CurrentProgressForAnim = Math.Max(0, GetNumberOfObject());
        WriteLabel();
        if (objectTypeReq - CurrentProgressForAnim <= 0)
        {
            ActionOnceRequirementIsFulfilled(0);
        }
    }

    /// <summary>
    /// A producer upgrade raised the requirement: the text is refreshed and the label pops back in — gone at
    /// once, after 1 s grows to twice its rest scale in 0.25 s, and 0.25 s later settles back in 0.25 s.
    /// </summary>
    public void UpdateMatUIForUpgrade()
    {
        UpdateMatUI();
        if (factoryUIInstance is not { IsDestroyed: false } label)
        {
            return;
        }

        var o = label.Object;
        Tweens.Kill(o);
        o.LocalScale = Vector3.Zero;
        _growAfterUpgrade ??= GrowAfterUpgrade;
        Schedule(nameof(GrowAfterUpgrade), _growAfterUpgrade, 1f);
    }

    protected override void RefreshReceivedLabel() => UpdateMatUI();

    public override void OnExtraAwake()
    {
        factorySB ??= new StringBuilder(8);
        Object.Layer = GameLayers.ReceivingMat;
        _trigger = Object.GetComponent<TriggerVolume>();
        if (_trigger is not null)
        {
            originalColliderSize = _trigger.Size;
            _originalColliderCenter = _trigger.Center;
        }

    }

    /// <summary>Records the producer's scale and gathers the <see cref="SlotInputController"/> children.</summary>
    public override void OnExtraStart()
    {
        if (factoryInstance is { IsDestroyed: false } f)
        {
            originalFactoryScale = f.Object.LocalScale;
        }

        var slots = new List<SlotInputController>();
        Object.GetComponentsInChildren(slots, includeInactive: true);
        SlotControllerList = [.. slots];
        if (SlotControllerList.Length == 0)
        {
            Log.Error($"input mat '{Object}' has no SlotInputController children; received items rest on the mat itself");
        }
    }

    private MyObjectController? TakeNewest()
    {
        var list = ObjectInputList;
        if (list is null || list.Count == 0)
        {
            return null;
        }

        var item = list[^1];
        list.RemoveAt(list.Count - 1);
        _myObjectTemp = item;

        // Still flying in: it stops where it is, and its landing no longer counts for this mat.
        item.StopTweens();
        currentProgress = Math.Max(0, currentProgress - 1);
        SlotIndex = Math.Max(0, SlotIndex - 1);
        IsInputSlotFull = false;
        return item;
    }

    private void WriteLabel()
    {
        if (factoryUIInstance is null || (_shownCount == CurrentProgressForAnim && _shownRequirement == objectTypeReq))
        {
            return;
        }

        _shownCount = CurrentProgressForAnim;
        _shownRequirement = objectTypeReq;
        factoryUIInstance.UpdateRequirement(NumberText.Ratio(CurrentProgressForAnim, objectTypeReq));
    }

    private FactoryUI MakeLabel()
    {
        var anchor = requirementTextSlot is { IsDestroyed: false } s ? s : Object;
        var hub = GameManager.instance;
        SceneObject holder;
        if (hub is not null)
        {
            holder = hub.GetCanvasWorld().Object;
            holder.Position = anchor.Position;
        }
        else
        {
            // A mat tried out without a hub keeps its label under itself.
            holder = Scene.CreateObject("CanvasWorld", anchor);
        }

        SceneObject? made = null;
        if (hub is not null && hub.factoryUIPrefab.Length > 0)
        {
            made = Scene.Instantiate(hub.factoryUIPrefab, holder);
        }

        made ??= Scene.CreateObject("FactoryUI", holder);
        made.LocalPosition = Vector3.Zero;
        return made.GetComponent<FactoryUI>() ?? made.AddComponent<FactoryUI>();
    }

    private void ScaleLabel(float factor)
    {
        if (factoryUIInstance is { IsDestroyed: false } label)
        {
            Tweens.Scale(label.Object, OriginalScaleRequirementTMP * factor, LabelStepDuration);
        }
    }

    private void GrowAfterUpgrade()
    {
        if (factoryUIInstance is not { IsDestroyed: false } label)
        {
            return;
        }

        _shrinkAfterUpgrade ??= ShrinkAfterUpgrade;
        Tweens.Scale(label.Object, OriginalScaleRequirementTMP * 2f, 0.25f).OnComplete(_shrinkAfterUpgrade);
    }

    private void ShrinkAfterUpgrade()
    {
        if (factoryUIInstance is { IsDestroyed: false } label)
        {
            Tweens.Scale(label.Object, OriginalScaleRequirementTMP, 0.25f).SetDelay(0.25f);
        }
    }
}
