using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Items;

/// <summary>
/// One item object: produce, a dish, a plate or a coin. One template serves every kind; the pool sets
/// the kind (and so the look) on each hand-out. The item remembers the slot and producer it came from
/// and tells them when a carrier takes it; a taken item is never taken again by contact. It owns the
/// short flights that carry it between owners (a carrier's arms, mats, a customer's bag, a car, a thief).
/// <para>
/// Stop an item's motion with <see cref="StopTweens"/>, not by killing its tweens directly: a carrier
/// drops nothing off while an item is flying into its stack, and only <see cref="StopTweens"/> tells the
/// carrier that a flight it was waiting for will never land.
/// </para>
/// </summary>
public class MyObjectController : SceneComponent
{
    /// <summary>Parts room in a pooled item's look: more than any item look of the catalogue has.</summary>
    public const int PreparedLookParts = 16;

    /// <summary>Jump height of a fish hopping into a carrier's arms, in metres.</summary>
    public const float FishJumpHeight = 5f;

    /// <summary>Seconds a fish's hop into a carrier's arms takes.</summary>
    public const float FishJumpDuration = 0.4f;

    /// <summary>Seconds a fish takes to straighten up during its hop.</summary>
    public const float FishRotateDuration = 0.35f;

    /// <summary>Seconds any other item takes to slide into a carrier's arms (and to straighten up).</summary>
    public const float SlideDuration = 0.15f;

    /// <summary>The pop on landing in the player's arms: up to this scale...</summary>
    public const float PopScale = 1.5f;

    /// <summary>...in this many seconds...</summary>
    public const float PopUpDuration = 0.075f;

    /// <summary>...then back to unit scale in this many.</summary>
    public const float PopDownDuration = 0.25f;

    /// <summary>Seconds a coin flies to a carrier's cash slot.</summary>
    public const float CashFlightDuration = 0.2f;

    /// <summary>A collected start or thief coin shrinks away over this many seconds after as long a wait.</summary>
    public const float CashShrinkDuration = 0.1f;

    /// <summary>Seconds an item takes to turn to its place in a customer's or car's order.</summary>
    public const float OrderRotateDuration = 0.5f;

    /// <summary>Seconds a thief's loot takes to straighten up in his arms.</summary>
    public const float ThiefRotateDuration = 0.15f;

    public MyObjectType myObjectType
    {
        get => _kind ?? defaultObjectType;
        private set => _kind = value;
    }

    /// <summary>The kind a template gives its items (coins); pooled goods take theirs from <see cref="SetType"/>.</summary>
    [Setting("myObjectType")]
    public MyObjectType defaultObjectType { get; init; } = MyObjectType.NumberOfTypes;

    /// <summary>The height one item of this template adds to a carried stack, in metres.</summary>
    [Setting]
    public float objectHeight { get; init; } = 0.6f;

    public bool isDroppedFromThief;

    /// <summary>Its index in a customer mat's order.</summary>
    public int customerObjectIndex;

    /// <summary>When a coin lands on a cash mat: hide its look.</summary>
    public bool shouldHideCashMesh;

    /// <summary>When a coin lands on a cash mat: switch it off (back to the pool) instead of handing it over.</summary>
    public bool shouldDisableCash;

    /// <summary>Destroy instead of switch off after a coin's flight to a carrier.</summary>
    public bool shouldDestroyCashAfterAnim;

    public Vector3 vectorZero = Vector3.Zero;

    public Vector3 vectorOne = Vector3.One;

    /// <summary>The reusable pop: built on first use, kept paused between uses, never released with the item's other tweens.</summary>
    public Sequence scaleSequence;

    // Made once, so starting a flight allocates nothing.
    private MyObjectType? _kind;
    private Action? _afterCarrierFlight;
    private Action? _afterFactoryFlight;
    private Action? _afterCashLocalFlight;
    private Action? _cashFlightStarted;
    private Action? _afterCashFlight;
    private Action? _afterInitialCashFlight;
    private Action? _afterOrderJump;
    private Action? _afterCarJump;

    // A flight into a carrier's stack is under way and the carrier is waiting for it to land.
    private bool _carrierWaiting;

    /// <summary>A carrier (or customer, car, thief) has taken it.</summary>
    public bool pickedUp { get; set; }

    /// <summary>The rest scale, taken when the item is created.</summary>
    public Vector3 originalScale { get; set; } = Vector3.One;

    /// <summary>Some camera currently draws it (kept from the camera's visibility reports).</summary>
    public bool isObjectVisible { get; set; }

    /// <summary>The placement slot it rests on.</summary>
    public SlotController? slotControllerInstance { get; set; }

    /// <summary>The producer whose output slot it occupies.</summary>
    public FactoryController? producedFactoryInstance { get; set; }

    /// <summary>The receiving mat holding it.</summary>
    public MatController? matInstance { get; set; }

    /// <summary>The producer animating it out of production.</summary>
    public FactoryController? factoryInstance { get; set; }

    /// <summary>The cash mat the coin flies to or from.</summary>
    public ICashPile? matCashOutputInstance { get; set; }

    /// <summary>The customer or car mat it is jumping to.</summary>
    public IItemLandingReceiver? matCustomerInstance { get; set; }

    /// <summary>The carrier it is flying to.</summary>
    public PlayerController? playerInstance { get; set; }

    /// <summary>Gives the item a kind and the kind's look from the catalogue.</summary>
    public void SetType(MyObjectType type)
    {
        myObjectType = type;
        MyObjectManager.instance?.SetObjectMesh(type, Object);
    }

    /// <summary>
    /// How many times the pool has handed this item out. An item seen unheld twice is the same use of it
    /// only if this did not change in between: a coin may land in the wallet, go back to the pool and be
    /// thrown again onto a cash mat between two looks.
    /// </summary>
    public int HandOuts { get; private set; }

    /// <summary>
    /// Clears everything a previous use left: motion, hidden look, picked-up flag, every slot, producer,
    /// mat and carrier link, the thief and coin flags, rotation and scale. The pools call it on each hand-out.
    /// </summary>
    public void ResetObjectForPooling()
    {
        HandOuts++;
        StopTweens();
        SetVisible(true);
        pickedUp = false;
        slotControllerInstance = null;
        producedFactoryInstance = null;
        factoryInstance = null;
        matInstance = null;
        matCashOutputInstance = null;
        matCustomerInstance = null;
        playerInstance = null;
        isDroppedFromThief = false;
        shouldHideCashMesh = false;
        shouldDisableCash = false;
        shouldDestroyCashAfterAnim = false;
        customerObjectIndex = 0;
        Object.LocalRotation = Quaternion.Identity;
        ResetScale();
    }

    public void ResetScale() => Object.LocalScale = originalScale;

    public void SetVisible(bool shouldBeVisible)
    {
        if (Object.Look is { } look)
        {
            look.Visible = shouldBeVisible;
        }
    }

    /// <summary>
    /// Stops every flight and the pop where they are, without their landing work. If the item was flying
    /// into a carrier's stack, the carrier stops waiting for it (it would otherwise never drop anything off again).
    /// </summary>
    public void StopTweens()
    {
        Tweens.Kill(Object);
        ReleaseWaitingCarrier();
    }

    /// <summary>A carrier took the item: it frees its slot, tells its producer and forgets both.</summary>
    public virtual void GetPickedUpByPlayer()
    {
        if (isDroppedFromThief)
        {
            isDroppedFromThief = false;
        }

        pickedUp = true;
        slotControllerInstance?.SlotReset();
        producedFactoryInstance?.GetPickedUp();
        slotControllerInstance = null;
        producedFactoryInstance = null;
    }

    public void SetPickUpFalse() => pickedUp = false;

    /// <summary>
    /// Flies the item into a carrier's stack at <paramref name="localPos"/> (it is already parented to the
    /// carrier's carrying slot): a fish hops, anything else slides, and the item pops as it arrives. The
    /// carrier's picking-up flag is cleared when the item lands (or when the flight is stopped).
    /// </summary>
    public void MoveLocallyForPlayer(Vector3 localPos, PlayerController inputPlayerInstance)
    {
        FlyToCarrier(localPos, inputPlayerInstance);
        PlayPop();
    }

    /// <summary>
    /// As <see cref="MoveLocallyForPlayer"/> without the pop. A worker no camera sees gets the item at once
    /// (placed, straightened, unit scale) and stops waiting immediately; a visible worker's fish is given
    /// unit scale at once.
    /// </summary>
    public void MoveLocallyForWorker(Vector3 localPos, PlayerController inputPlayerInstance, bool isWorkerVisible)
    {
        if (!isWorkerVisible)
        {
            StopTweens();
            playerInstance = inputPlayerInstance;
            Object.LocalPosition = localPos;
            Object.LocalRotation = Quaternion.Identity;
            Object.LocalScale = Vector3.One;
            inputPlayerInstance.AfterPickUpAnim();
            return;
        }

        if (myObjectType == MyObjectType.Fish)
        {
            Object.LocalScale = Vector3.One;
        }

        FlyToCarrier(localPos, inputPlayerInstance);
    }

    /// <summary>A thief grabs the item: it shows, pops, moves to <paramref name="localPos"/> in <paramref name="duration"/> s and straightens up.</summary>
    public void MoveLocallyForThief(Vector3 origScale, Vector3 localPos, float duration)
    {
        StopTweens();
        SetVisible(true);
        Object.LocalScale = origScale;
        PlayPop();
        Tweens.LocalMove(Object, localPos, duration);
        Tweens.LocalRotate(Object, Vector3.Zero, ThiefRotateDuration);
    }

    /// <summary>A producer slides its product to <paramref name="localPos"/>; on arrival the producer hears of it.</summary>
    public void MoveLocallyForFactory(Vector3 localPos, float duration, FactoryController inputFactoryInstance)
    {
        factoryInstance = inputFactoryInstance;
        _afterFactoryFlight ??= AfterFactoryFlight;
        Tweens.LocalMove(Object, localPos, duration).OnComplete(_afterFactoryFlight);
    }

    /// <summary>A plant bed's flower grows from nothing to unit scale, overshooting a little.</summary>
    public void ScaleForFactoryFlower(float duration)
    {
        Object.LocalScale = Vector3.Zero;
        Tweens.Scale(Object, Vector3.One, duration).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// A coin flies to <paramref name="localPos"/> on a cash mat. On arrival it is switched off when
    /// <paramref name="inputShouldDisableCash"/>, otherwise handed to the mat (and hidden when
    /// <paramref name="shouldHideMesh"/>). When no camera sees the counter the coin arrives at once.
    /// </summary>
    public void MoveCashLocallyTo(Vector3 localPos, float duration, ICashPile matOutputInstance, bool shouldHideMesh, bool isCashierVisible, bool inputShouldDisableCash)
    {
        matCashOutputInstance = matOutputInstance;
        shouldHideCashMesh = shouldHideMesh;
        shouldDisableCash = inputShouldDisableCash;
        _afterCashLocalFlight ??= AfterCashLocalFlight;
        if (!isCashierVisible)
        {
            Object.LocalPosition = localPos;
            AfterCashLocalFlight();
            return;
        }

        Tweens.LocalMove(Object, localPos, duration).OnComplete(_afterCashLocalFlight);
    }

    /// <summary>Turns the item (world rotation, Euler degrees) over <paramref name="duration"/> s.</summary>
    public void RotateTo(Vector3 rotation, float duration) => Tweens.Rotate(Object, rotation, duration);

    /// <summary>
    /// Jumps the item onto a customer's mat: it turns to <paramref name="rotation"/> in 0.5 s and lands at
    /// <paramref name="localPos"/> after one hop; then the mat hears which order place it filled.
    /// </summary>
    public void JumpLocallyToMatCustomer(int objectIndex, Vector3 localPos, float jumpHeight, Vector3 rotation, float duration, IItemLandingReceiver matCustomer)
    {
        StopTweens();
        customerObjectIndex = objectIndex;
        matCustomerInstance = matCustomer;
        _afterOrderJump ??= AfterOrderJump;
        Tweens.LocalRotate(Object, rotation, OrderRotateDuration);
        Tweens.LocalJump(Object, localPos, jumpHeight, 1, duration).OnComplete(_afterOrderJump);
    }

    /// <summary>As <see cref="JumpLocallyToMatCustomer"/>, onto a car's order mat, which hears the item's kind.</summary>
    public void JumpLocallyToMatCar(Vector3 localPos, float jumpHeight, Vector3 rotation, float duration, IItemLandingReceiver matCar)
    {
        StopTweens();
        matCustomerInstance = matCar;
        _afterCarJump ??= AfterCarJump;
        Tweens.LocalRotate(Object, rotation, OrderRotateDuration);
        Tweens.LocalJump(Object, localPos, jumpHeight, 1, duration).OnComplete(_afterCarJump);
    }

    /// <summary>As <see cref="JumpLocallyToMatCustomer"/>, into a harvester truck; nobody is told of the landing.</summary>
    public void JumpLocallyToMatTruckDelivery(Vector3 localPos, float jumpHeight, Vector3 rotation, float duration)
    {
        StopTweens();
        Tweens.LocalRotate(Object, rotation, OrderRotateDuration);
        Tweens.LocalJump(Object, localPos, jumpHeight, 1, duration);
    }

    /// <summary>Into a packing box: turn and hop, both over <paramref name="duration"/> s, alongside whatever else is playing.</summary>
    public void JumpLocallyToBox(Vector3 localPos, float jumpHeight, Vector3 rotation, float duration)
    {
        Tweens.LocalRotate(Object, rotation, duration);
        Tweens.LocalJump(Object, localPos, jumpHeight, 1, duration);
    }

    /// <summary>
    /// A carrier collects the coin from a cash mat: it leaves the pile and flies to the world position
    /// <paramref name="pos"/> (the carrier's cash slot) in 0.2 s. The wallet grows as the coin leaves the
    /// pile — when the flight starts — not when it arrives; on arrival the coin is destroyed or switched off.
    /// A coin already being collected is left alone, so two carriers never both collect it.
    /// </summary>
    public void NewMoveCashTo(Vector3 pos, bool shouldDestroyAfterAnim, ICashPile? matCashInstance, PlayerController? inputPlayerInstance)
    {
        if (pickedUp)
        {
            return;
        }

        StartCashFlight(shouldDestroyAfterAnim);
        matCashOutputInstance = matCashInstance;
        playerInstance = inputPlayerInstance;
        _cashFlightStarted ??= CashFlightStarted;
        _afterCashFlight ??= AfterCashFlight;
        Tweens.Move(Object, pos, CashFlightDuration).SetEase(Ease.OutQuart).OnStart(_cashFlightStarted).OnComplete(_afterCashFlight);
    }

    /// <summary>
    /// A coin lying in the store at its first visit flies to <paramref name="pos"/>, shrinking away; then
    /// its preference (named after the coin) is set to false so it is not placed again, and it is switched off.
    /// </summary>
    public void MoveInitialCashTo(Vector3 pos)
    {
        StartCashFlight(false);
        _afterInitialCashFlight ??= AfterInitialCashFlight;
        Tweens.Move(Object, pos, CashFlightDuration).SetEase(Ease.OutQuart).OnComplete(_afterInitialCashFlight);
        Tweens.Scale(Object, Vector3.Zero, CashShrinkDuration).SetDelay(CashShrinkDuration);
    }

    /// <summary>A thief's coin flies to <paramref name="pos"/>, shrinking away, then is destroyed or switched off.</summary>
    public void MoveCashTo(Vector3 pos, bool shouldDestroyAfterAnim)
    {
        StartCashFlight(shouldDestroyAfterAnim);
        _afterCashFlight ??= AfterCashFlight;
        Tweens.Move(Object, pos, CashFlightDuration).SetEase(Ease.OutQuart).OnComplete(_afterCashFlight);
        Tweens.Scale(Object, Vector3.Zero, CashShrinkDuration).SetDelay(CashShrinkDuration);
    }

    /// <summary>Clears the producer, mat, customer-mat, carrier and produced-by links (customer mats call it on hand-over).</summary>
    public void ResetLink()
    {
        ReleaseWaitingCarrier();
        producedFactoryInstance = null;
        factoryInstance = null;
        matInstance = null;
        matCustomerInstance = null;
        playerInstance = null;
    }

    /// <summary>Frees the slot it rests on, if any.</summary>
    public void ResetSlotInstance()
    {
        slotControllerInstance?.SlotReset();
        slotControllerInstance = null;
    }

    protected override void OnCreated()
    {
        originalScale = Object.LocalScale;

        // Every callback is made with the item, not on its first flight: the pool makes items before play
        // and hands them out in the middle of it, where a first flight must not make garbage.
        _afterCarrierFlight = AfterCarrierFlight;
        _afterFactoryFlight = AfterFactoryFlight;
        _afterCashLocalFlight = AfterCashLocalFlight;
        _cashFlightStarted = CashFlightStarted;
        _afterCashFlight = AfterCashFlight;
        _afterInitialCashFlight = AfterInitialCashFlight;
        _afterOrderJump = AfterOrderJump;
        _afterCarJump = AfterCarJump;
    }

    protected override void OnBecameVisible() => isObjectVisible = true;

    protected override void OnBecameInvisible() => isObjectVisible = false;

    /// <summary>Switched off mid-flight (consumed, returned to the pool): the carrier must not keep waiting.</summary>
    protected override void OnDisabled() => ReleaseWaitingCarrier();

    protected override void OnDestroyed() => ReleaseWaitingCarrier();

    private void FlyToCarrier(Vector3 localPos, PlayerController carrier)
    {
        // A flight replacing an unfinished one releases the carrier the first one held.
        ReleaseWaitingCarrier();
        playerInstance = carrier;
        _carrierWaiting = true;
        _afterCarrierFlight ??= AfterCarrierFlight;
        if (myObjectType == MyObjectType.Fish)
        {
            Tweens.LocalJump(Object, localPos, FishJumpHeight, 1, FishJumpDuration).OnComplete(_afterCarrierFlight);
            Tweens.LocalRotate(Object, Vector3.Zero, FishRotateDuration);
            factoryInstance?.PlayFishPickUpParticle(Object.Position);
        }
        else
        {
            Tweens.LocalMove(Object, localPos, SlideDuration);
            Tweens.LocalRotate(Object, Vector3.Zero, SlideDuration).OnComplete(_afterCarrierFlight);
        }
    }

    /// <summary>
    /// Makes now what the item's first hand-out would otherwise make in the middle of play: a look for the
    /// kinds to be copied into, with room for the most parts an item look has. The pool calls it for every
    /// item it makes. (The pop is still made on first use: kept paused from the start, every pooled item's
    /// pop would be visited by the tween runner each frame.)
    /// </summary>
    public void PrepareForPool()
    {
        if (Object.Look is null)
        {
            var look = new Look { Visible = false };
            look.Parts.Capacity = PreparedLookParts;
            Object.Look = look;
        }
    }

    private void PlayPop()
    {
        if (!scaleSequence.IsActive)
        {
            // Targeted at the item so it goes with the item; kept (not auto-killed), so stopping the
            // item's tweens only pauses it and the same sequence serves the item's whole life.
            scaleSequence = Tweens.Sequence(Object)
                .Append(Tweens.Scale(Object, PopScale, PopUpDuration))
                .Append(Tweens.Scale(Object, 1f, PopDownDuration).SetEase(Ease.OutQuad))
                .SetAutoKill(false)
                .Pause();
        }

        scaleSequence.Restart();
    }

    private void StartCashFlight(bool shouldDestroyAfterAnim)
    {
        SetVisible(true);
        GetPickedUpByPlayer();
        StopTweens();
        Object.SetParent(null, keepWorldPose: true);
        shouldDestroyCashAfterAnim = shouldDestroyAfterAnim;
    }

    private void ReleaseWaitingCarrier()
    {
        if (_carrierWaiting)
        {
            _carrierWaiting = false;
            playerInstance?.AfterPickUpAnim();
        }
    }

    private void AfterCarrierFlight()
    {
        _carrierWaiting = false;
        playerInstance?.AfterPickUpAnim();
    }

    private void AfterFactoryFlight() => factoryInstance?.AfterProductionCycleFinishAnim(this);

    private void AfterCashLocalFlight()
    {
        if (shouldDisableCash)
        {
            Object.SetActive(false);
            return;
        }

        matCashOutputInstance?.GiveObject(this);
        if (shouldHideCashMesh)
        {
            SetVisible(false);
        }
    }

    private void CashFlightStarted()
    {
        matCashOutputInstance?.RemoveCash(this);
        (playerInstance as ICashReceiver)?.AddCash(1);
    }

    private void AfterCashFlight()
    {
        if (shouldDestroyCashAfterAnim)
        {
            Object.Destroy();
        }
        else
        {
            Object.SetActive(false);
        }
    }

    private void AfterInitialCashFlight()
    {
        GamePlatform.Preferences?.SetBool(Name, false);
        Object.SetActive(false);
    }

    private void AfterOrderJump() => matCustomerInstance?.AfterAnimToMatCustomerComplete(customerObjectIndex);

    private void AfterCarJump() => matCustomerInstance?.AfterAnimToMatCustomerComplete((int)myObjectType);
}
