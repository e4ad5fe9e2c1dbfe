using System.Numerics;
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The packing box on a checkout counter. When a customer pays, whatever is still in the basket hops into
/// the box one item at a time (one every <see cref="packingRate"/> s, faster while the counter is boosted);
/// once the basket is empty the counter hears of it, the lid closes, the packed goods go back to the item
/// pool and the closed parcel is handed over, after which an empty open box stands ready again.
/// <para>
/// The box sits under its counter, which it finds as its parent. A speed multiplier that is not a positive
/// number would stop the packing (a zero one) or run it backwards (a negative one): such a multiplier
/// packs at the normal speed instead.
/// </para>
/// </summary>
public class BoxController : SceneComponent
{
    /// <summary>Height of an item's hop into the box.</summary>
    public const float JumpHeight = 4f;

    /// <summary>Seconds an item's hop takes at speed 1.</summary>
    public const float JumpDuration = 0.5f;

    /// <summary>Seconds from the lid closing to the parcel being handed over.</summary>
    public const float CloseToSwap = 0.5f;

    /// <summary>Seconds the closed parcel waits before it goes and an empty box takes its place.</summary>
    public const float HandOverDelay = 0.6f;

    /// <summary>Seconds the parcel takes to shrink away, and the new box to pop in.</summary>
    public const float PopDuration = 0.25f;

    public List<SlotInputController> slotInputList = [];

    public bool shouldStartPacking;

    /// <summary>Seconds between packed items at speed 1.</summary>
    [Setting]
    public float packingRate { get; init; } = 0.02f;

    public float modifiedPackingRate = 0.02f;

    public float currentPackingRate;

    /// <summary>The basket being emptied into the box.</summary>
    public MatCustomer? matAgentInstance;

    public int slotIndex;

    public int slotLength;

    public Animator? boxAnimator;

    [Child("ClosedBox")]
    public SceneObject? closedBoxObj;

    [Child("OpenBox")]
    public SceneObject? openBoxObj;

    public float currentSpeedMultiplier = 1f;

    /// <summary>The box is closing or being handed over: it takes no new basket until it is ready again.</summary>
    public bool isStillAnimating;

    /// <summary>Items packed into the box this time.</summary>
    public List<MyObjectController> objectInputList = [];

    public bool isCashierWorkerExisted;

    public bool isUsingAnimator = true;

    private int _triggerStartProduction = -1;
    private int _triggerStopProduction = -1;
    private Action? _swapBox;
    private Action? _handOver;
    private Action? _resetForNewUse;

    /// <summary>The counter the box stands on.</summary>
    public CashierController? cashierInstance { get; set; }

    /// <summary>The box can take a basket now.</summary>
    public bool IsReady => !shouldStartPacking && !isStillAnimating;

    /// <summary>
    /// Starts emptying <paramref name="matCustomer"/> into the box at <paramref name="speedMultiplier"/> times
    /// the normal pace.
    /// </summary>
    public void StartPacking(MatCustomer matCustomer, float speedMultiplier, bool inputCashierWorkerExisted)
    {
        ArgumentNullException.ThrowIfNull(matCustomer);
        objectInputList.Clear();
        matAgentInstance = matCustomer;
        currentSpeedMultiplier = float.IsFinite(speedMultiplier) && speedMultiplier > 0f ? speedMultiplier : 1f;
        modifiedPackingRate = packingRate / currentSpeedMultiplier;
        currentPackingRate = 0f;
        shouldStartPacking = true;
        isCashierWorkerExisted = inputCashierWorkerExisted;
    }

    /// <summary>The lid closes.</summary>
    public void CloseBox()
    {
        isStillAnimating = true;
        if (isUsingAnimator && boxAnimator is { } a && _triggerStartProduction >= 0)
        {
            a.SetTrigger(_triggerStartProduction);
        }

        _swapBox ??= SwapBox;
        Schedule(nameof(SwapBox), _swapBox, CloseToSwap);
    }

    /// <summary>The open box becomes the closed parcel; the goods inside go back to the pool.</summary>
    public void SwapBox()
    {
        openBoxObj?.SetActive(false);
        closedBoxObj?.SetActive(true);
        for (int i = 0; i < objectInputList.Count; i++)
        {
            var item = objectInputList[i];
            if (!item.IsDestroyed && !item.Object.IsDestroyed)
            {
                item.StopTweens();
                item.Object.SetParent(null);
                item.Object.SetActive(false);
            }
        }

        objectInputList.Clear();
        _handOver ??= HandOver;
        Schedule(nameof(HandOver), _handOver, HandOverDelay);
    }

    /// <summary>An empty open box again, ready for the next customer.</summary>
    public void ResetForNewUse()
    {
        closedBoxObj?.SetActive(false);
        if (closedBoxObj is { } closed)
        {
            Tweens.Kill(closed);
            closed.LocalScale = Vector3.One;
        }

        if (openBoxObj is { } open)
        {
            open.SetActive(true);
            Audio.SoundManager.PlayBoxPopUpSfx(open.Position);
            Tweens.Kill(open);
            open.LocalScale = Vector3.Zero;
            Tweens.Scale(open, Vector3.One, PopDuration).SetEase(Ease.OutBack);
        }

        if (isUsingAnimator && boxAnimator is { } a && _triggerStopProduction >= 0)
        {
            a.SetTrigger(_triggerStopProduction);
        }

        slotIndex = 0;
        isStillAnimating = false;
    }

    protected override void OnCreated()
    {
        slotInputList.Clear();
        Object.GetComponentsInChildren(slotInputList, includeInactive: true);
        slotLength = slotInputList.Count;
        boxAnimator ??= Object.GetComponent<Animator>();
        if (boxAnimator is { } a)
        {
            _triggerStartProduction = a.ParameterId("StartProduction");
            _triggerStopProduction = a.ParameterId("StopProduction");
        }

        cashierInstance ??= Object.GetComponentInParent<CashierController>();
        if (cashierInstance is { } counter)
        {
            counter.packingBox = this;
        }

        closedBoxObj?.SetActive(false);
    }

    // The box stands on the desk, so it shows, hides and pops in with the counter's model.
    protected override void OnFirstFrame()
    {
        if (cashierInstance?.cashierModelTransform is { IsDestroyed: false } desk && Object.Parent != desk)
        {
            Object.SetParent(desk, keepWorldPose: true);
        }
    }

    protected override void OnTick()
    {
        if (!shouldStartPacking)
        {
            return;
        }

        currentPackingRate += Time.DeltaTime;
        if (currentPackingRate + 1e-5f < modifiedPackingRate)
        {
            return;
        }

        currentPackingRate = 0f;
        AnimatePickUp();
    }

    /// <summary>One item from the basket into the box, or, with the basket empty, the end of packing.</summary>
    private void AnimatePickUp()
    {
        if (matAgentInstance?.GetObject() is not { } item)
        {
            shouldStartPacking = false;
            matAgentInstance = null;
            if (cashierInstance is { } counter)
            {
                counter.CloseBoxAndAskCustomerToPickUp();
            }
            else
            {
                CloseBox();
            }

            return;
        }

        objectInputList.Add(item);
        matAgentInstance.ReduceInput(item.myObjectType);
        item.StopTweens();
        var slot = slotLength > 0 ? slotInputList[slotIndex % slotLength].Object : Object;
        item.Object.SetParent(slot, keepWorldPose: true);
        item.SetVisible(true);
        slotIndex++;
        item.JumpLocallyToBox(Vector3.Zero, JumpHeight, Vector3.Zero, JumpDuration / currentSpeedMultiplier);
    }

    private void HandOver()
    {
        if (closedBoxObj is { } closed)
        {
            _resetForNewUse ??= ResetForNewUse;
            Tweens.Scale(closed, Vector3.Zero, PopDuration).SetEase(Ease.InBack).OnComplete(_resetForNewUse);
        }
        else
        {
            ResetForNewUse();
        }
    }
}
