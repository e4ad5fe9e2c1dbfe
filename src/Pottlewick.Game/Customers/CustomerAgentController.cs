using System.Numerics;
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;
using Pottlewick.Services.Haptics;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A walking customer and its state machine on the navigation agent: it fetches every kind on its list
/// from the kind's shelf in list order, sits down and eats it all (each dish leaves a dirty plate), queues
/// at a counter, pays while the till is manned (its replacement enters at that moment), walks out and goes
/// back to the pool. Arrival is read from the agent's remaining distance and speed; for 0.5 s after each
/// new walk (<see cref="justStartedWalking"/>) the tick ignores arrival.
/// <para>
/// Children found by name on creation: "Model" (the model root turned toward the till), "Trolley",
/// "CashSlot", "EatingPS", "BoostedPS". The basket (<see cref="MatCustomer"/>) is on this object or below.
/// </para>
/// </summary>
public class CustomerAgentController : MasterController, IPooledCustomer, ICustomerAtCounter, ISeatedCustomer
{
    /// <summary>Speed of animation clips at walking speed 1: "PlayerSpeedMultiplier" = speed ÷ this.</summary>
    public const float AnimationSpeedDivisor = 23f;

    /// <summary>How long arrival is ignored after a new walk starts, in seconds.</summary>
    public const float JustStartedWalkingDuration = 0.5f;

    /// <summary>Remaining distance at which the customer turns to what it came for, in metres.</summary>
    public const float FacingDistance = 0.1f;

    /// <summary>Squared speed under which a customer counts as arrived.</summary>
    public const float ArrivedSqrSpeed = 0.05f;

    /// <summary>A customer stopping closer than this to its shelf can take from it, in metres.</summary>
    public const float ShelfReach = 2f;

    /// <summary>
    /// A customer on its way out is put away only when it stopped this close to the exit, in metres; a stop
    /// elsewhere (a jam, a blocked path) leaves it walking instead of vanishing in the middle of the store.
    /// </summary>
    public const float ExitReach = 1f;

    /// <summary>Eating before the first dish starts (seconds of progress owed), and the onboarding speed-up.</summary>
    public const float FirstDishDelay = 1.05f;

    public const float OnboardingEatingFactor = 2.5f;

    public CustomerManager? customerManagerInstance;

    [Child("BoostedPS")]
    public ParticleEffect? boostedPS;

    [Child("EatingPS")]
    public ParticleEffect? eatingPS;

    public CustomerType customerType;

    /// <summary>The visible model's root; it turns toward the till and back.</summary>
    [Child("Model")]
    public SceneObject? stickmanParentTransform;

    /// <summary>The model root's rest rotation (local Euler degrees), taken at each reset.</summary>
    public Vector3 originalStickmanParentRotation;

    /// <summary>Body looks one of which is chosen as the skin.</summary>
    public string[] customerMeshList = [];

    /// <summary>The body look in use.</summary>
    public string currentSkin = "";

    /// <summary>Template of the smoke puff; empty: none.</summary>
    public string smokePuffPrefab = "";

    /// <summary>Where paid coins start from.</summary>
    [Child("CashSlot")]
    public SceneObject? cashSlotTransform;

    /// <summary>A list of more items than this is carried in a trolley.</summary>
    public int limitToCarryByHand = 999;

    [Child("Trolley")]
    public SceneObject? trolleyObj;

    public ShelfManager? shelfManagerInstance;

    public bool hasReachedDestination;

    public bool isLookingAtShelf;

    public bool isLookingAtTable;

    public float velocitySqrMag;

    public ITableSeat? tableSlotInstance;

    public MatOutputTable? tableMatOuputInstance;

    public SceneObject? tableLookAtTransform;

    public MatCustomer? matCustomer;

    public CustomerState customerState;

    public NavAgent? _navMeshAgent;

    public Vector3 destinationTransform;

    public bool byHand = true;

    public SceneObject? cashierTransform;

    public ICheckoutQueue? cashierInstance;

    /// <summary>Set once the customer heads for the till.</summary>
    public bool demandMet;

    public Animator? animator;

    public bool isWalking;

    /// <summary>Close enough to the shelf to take goods.</summary>
    public bool isOnInputShelfMat;

    public ShelfController? currentShelfInstance;

    public MatShelfController? matShelfInstance;

    /// <summary>Time since the last take from the shelf, in seconds.</summary>
    public float currentPickUpRateForShelfMat;

    /// <summary>Eating progress, in seconds.</summary>
    public float currentEatingRate;

    /// <summary>Seconds per eaten dish.</summary>
    [Setting]
    public float eatingRate { get; init; } = 5f;

    /// <summary>Seconds per item taken from a shelf.</summary>
    [Setting]
    public float pickupRate { get; init; } = 0.02f;

    public float eatingRateMultiplication = 1f;

    /// <summary>While set, the tick skips all arrival logic.</summary>
    public bool justStartedWalking;

    public MyObjectType currentlyPickingObjectType = MyObjectType.NumberOfTypes;

    public bool isReadyToPay;

    public bool isLookingAtCashier;

    public SceneObject? smokePuffPS;

    public SceneObject? shelfLookAtTransform;

    public SlotShelfQueueController? tempSlotShelfQueue;

    public SlotCashierQueueController? slotCashierQueue;

    private CustomerAnimation? _animation;
    private bool _reportedNoSeats;
    private bool _reportedNoCounter;
    private Action? _clearJustStarted;
    private Action? _goNext;
    private Action? _goToCashier;
    private Action? _finishDroppingOffCash;
    private Action? _afterTableTurn;
    private Action? _startEatingParticle;

    /// <summary>Index of the checkout queue place held.</summary>
    public int queueSlotIndex { get; set; }

    public int customerIndexInShelf { get; set; }

    /// <summary>A customer place was just unlocked: the population grows by one.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        (customerManagerInstance ?? CustomerManager.instance)?.IncreaseNumberOfCustomer(this);
        masterIsUnlocked = true;
    }

    public override bool GetMatIsUnlocked() =>
        (customerManagerInstance ?? CustomerManager.instance) is { } manager ? manager.IsReleased(this) : masterIsUnlocked;

    /// <summary>Creation hook for variants; empty here.</summary>
    public virtual void OnExtraAwake()
    {
    }

    /// <summary>A random body look from <see cref="customerMeshList"/>.</summary>
    public virtual void ChangeSkin()
    {
        if (customerMeshList.Length > 0)
        {
            currentSkin = customerMeshList[Random.Range(0, customerMeshList.Length)];
        }
    }

    /// <summary>A random customer hat on the hat slot, from the customer's own stream (never the store's).</summary>
    public virtual void ChangeHat() => Object.GetComponent<Hats.MeshAndHatRandomController>()?.ChangeHat();

    /// <summary>Pays and leaves as at the till; nothing in the visit calls it.</summary>
    public virtual void GoHome() => CustomerPaying();

    /// <summary>Prepares a pooled customer for a visit of type <paramref name="inputCustomerType"/>.</summary>
    public void ResetForNewUse(CustomerType inputCustomerType)
    {
        customerState = CustomerState.PickingOrder;
        customerType = inputCustomerType;
        if (stickmanParentTransform is { } model)
        {
            originalStickmanParentRotation = model.LocalEulerAngles;
        }

        ChangeSkin();
        ChangeHat();
        PlaySmokePuff();
        demandMet = false;
        isOnInputShelfMat = false;
        isReadyToPay = false;
        isLookingAtCashier = false;
        hasReachedDestination = false;
        isLookingAtShelf = false;
        isLookingAtTable = false;
        isWalking = false;
        justStartedWalking = false;
        matShelfInstance = null;
        currentShelfInstance = null;
        tempSlotShelfQueue = null;
        slotCashierQueue = null;
        cashierInstance = null;
        tableSlotInstance = null;
        tableMatOuputInstance = null;
        queueSlotIndex = 0;
        currentPickUpRateForShelfMat = 0;
        currentEatingRate = 0;
        boostedPS?.Stop();
        if (matCustomer is { } basket)
        {
            basket.ResetForNewVisit(customerType);
            ChooseCarrying();
        }
    }

    /// <summary>Puts the customer at <paramref name="position"/> (on the walkable grid when there is one).</summary>
    public void PlaceAt(Vector3 position)
    {
        if (_navMeshAgent is { } agent && NavGrid.Of(Scene) is not null)
        {
            agent.Warp(position);
        }
        else
        {
            Object.Position = position;
        }
    }

    /// <summary>Animator float "PlayerSpeedMultiplier" = walking speed ÷ 23.</summary>
    public void SynchroniseSpeedAnim()
    {
        if (_navMeshAgent is { } agent)
        {
            Animation.Speed(agent.Speed / AnimationSpeedDivisor);
        }
    }

    /// <summary>Starts shopping one second from now (a customer who just walked in).</summary>
    public void StartShoppingSoon()
    {
        _goNext ??= GetTheNextObjectTypeAndGo;
        Cancel(nameof(GetTheNextObjectTypeAndGo));
        Schedule(nameof(GetTheNextObjectTypeAndGo), _goNext, 1f);
    }

    /// <summary>Goes for the current list entry: a place in front of its shelf. Without a shelf for the kind the customer stays where it is.</summary>
    public void GetTheNextObjectTypeAndGo()
    {
        if (matCustomer is not { } basket)
        {
            return;
        }

        currentlyPickingObjectType = basket.GetNextObjectTypeDemand();
        isOnInputShelfMat = false;
        var shelf = (shelfManagerInstance ?? ShelfManager.instance)?.GetShelfControllerForObjectType(currentlyPickingObjectType);
        if (shelf is null)
        {
            return;
        }

        currentShelfInstance = shelf;
        RequestShelfSlot();
    }

    /// <summary>
    /// Leaves the shelf place held so far and takes one in front of the current shelf. The customer walks to
    /// a point up to 1 m off the place on each horizontal axis; the place itself stays where it is, so
    /// places do not wander off their shelf visit after visit.
    /// </summary>
    public void RequestShelfSlot()
    {
        ResetCurrentSlot();
        if (currentShelfInstance is not { } shelf)
        {
            return;
        }

        var place = shelf.GetSlotTransformCanOverlap(this);
        if (place is null)
        {
            customerState = CustomerState.WaitingForCashierQueueSlot;
            return;
        }

        tempSlotShelfQueue = place;
        var at = place.Object.Position + new Vector3(Random.Range(-1f, 1f), 0, Random.Range(-1f, 1f));
        WalkTo(at);
        shelfLookAtTransform = place.GetLookAtTransform();
        matShelfInstance = shelf.matShelfInstance;
        customerState = CustomerState.PickingOrder;
        isLookingAtShelf = false;
    }

    /// <summary>Releases the shelf place held, if any.</summary>
    public void ResetCurrentSlot()
    {
        if (tempSlotShelfQueue is { } held)
        {
            tempSlotShelfQueue = null;
            held.ReduceQueueSlot();
        }
    }

    /// <summary>The basket is full: look for a seat (once).</summary>
    public virtual void DemandMet()
    {
        if (demandMet)
        {
            return;
        }

        isOnInputShelfMat = false;
        GoToSitDownAndEat();
    }

    /// <summary>
    /// Asks the tables for a seat: with one, walks there; without, waits (waiting-table icon) until the
    /// tables call again when a seat frees.
    /// </summary>
    public void GoToSitDownAndEat()
    {
        if (customerState == CustomerState.GoToTable)
        {
            return;
        }

        var seats = (customerManagerInstance ?? CustomerManager.instance)?.seatProvider;
        var seat = seats?.GetTableSlot(this);
        if (seat is null)
        {
            if (seats is null && !_reportedNoSeats)
            {
                _reportedNoSeats = true;
                Log.Error($"customer '{Object}': the store has no tables; it waits for a seat");
            }

            customerState = CustomerState.WaitingForTableQueueSlot;
            matCustomer?.TurnOnWaitingTableIcon();
            return;
        }

        customerState = CustomerState.GoToTable;
        tableSlotInstance = seat;
        tableMatOuputInstance = seat.GetMatoutput();
        tableLookAtTransform = seat.GetLookAtTransform();
        isLookingAtTable = false;
        WalkTo(seat.Object.Position);
        matCustomer?.TurnOnTableIcon();
    }

    /// <summary>All eaten: stand up, the chair slides back, and the customer heads for the till a second later.</summary>
    public virtual void CustomerFinishEating()
    {
        Animation.StandUp();
        tableSlotInstance?.StandUp();
        matCustomer?.TurnOnCashierIcon();
        eatingPS?.Stop();
        Cancel(nameof(StartEatingParticle));
        _goToCashier ??= GoToCashier;
        Schedule(nameof(GoToCashier), _goToCashier, 1f);
    }

    /// <summary>Chooses a counter (the shelf manager's choice for this position) and queues at it.</summary>
    public void GoToCashier()
    {
        customerState = CustomerState.GoingToCashier;
        isOnInputShelfMat = false;
        JustStartedWalking();
        trolleyObj?.SetActive(false);
        cashierInstance = (shelfManagerInstance ?? ShelfManager.instance)?.GetCashier(Object.Position) as ICheckoutQueue;
        demandMet = true;
        if (cashierInstance is null)
        {
            if (!_reportedNoCounter)
            {
                _reportedNoCounter = true;
                Log.Error($"customer '{Object}': the store has no unlocked checkout counter; it waits to pay");
            }

            customerState = CustomerState.WaitingForCashierQueueSlot;
            return;
        }

        RequestCashierQueueSlot();
    }

    /// <summary>Asks the counter for a queue place (again, when the queue moves up); without one the customer waits.</summary>
    public void RequestCashierQueueSlot()
    {
        if (cashierInstance is not { } counter)
        {
            return;
        }

        var place = counter.GetQueueSlot(this);
        if (place is null)
        {
            customerState = CustomerState.WaitingForCashierQueueSlot;
            return;
        }

        ResetCurrentSlot();
        slotCashierQueue = place;
        queueSlotIndex = place.slotIndex;
        cashierTransform = place.Object;
        WalkTo(place.Object.Position);
        customerState = CustomerState.GoingToCashier;
        isLookingAtCashier = false;
        isReadyToPay = false;
    }

    /// <summary>Pays at the till: the replacement enters, coins go onto the counter, the store books the sale, and the customer walks out.</summary>
    public void CustomerPaying()
    {
        if (stickmanParentTransform is { } model)
        {
            Tweens.LocalRotate(model, originalStickmanParentRotation, 0.25f);
        }

        var manager = customerManagerInstance ?? CustomerManager.instance;
        manager?.SpawnNewCustomer(customerType);
        Animation.Walking(loaded: false);
        isWalking = true;
        matCustomer?.TurnOnHappyFace();
        int amount = matCustomer?.calculatedRewardAmount ?? 0;
        if (GameManager.IsCashBoosted())
        {
            amount *= 2;
        }

        ProduceCash(amount);
        manager?.CustomerPay(amount);
        manager?.CustomerBought(matCustomer?.numberOfObjects ?? 0);
        JustStartedWalking();

        // What was not eaten at a table goes home packed in the counter's box.
        if (matCustomer is { } leftover)
        {
            cashierInstance?.PackBasket(leftover);
        }

        matCustomer?.Object.SetActive(false);
        matCustomer?.DeactivateCWRequirement();
        var exit = manager?.GetExitPoint(Object.Position) ?? Object.Position;
        destinationTransform = exit;
        _navMeshAgent?.SetDestination(exit);
        customerState = CustomerState.CompletedPaymentAndIsGoingHome;
        if (matCustomer is { } basket)
        {
            manager?.CompletedDemand(basket.customerDemand);
        }
    }

    /// <summary>The payment lands on the counter: till sound, a success pulse when no cashier worker serves, coins onto the desk.</summary>
    public void ProduceCash(int amount)
    {
        if (cashierInstance is not { } counter)
        {
            return;
        }

        counter.StartPayment();
        if (!counter.HasCashierWorker)
        {
            GamePlatform.Services?.Haptics.Play(HapticPreset.Success);
        }

        _finishDroppingOffCash ??= FinishDroppingOffCash;
        Schedule(nameof(FinishDroppingOffCash), _finishDroppingOffCash, 0.5f);
        counter.ReceivePayment(amount, cashSlotTransform ?? Object);
    }

    /// <summary>0.5 s after paying: the counter hears the payment is done and moves its queue up.</summary>
    public void FinishDroppingOffCash()
    {
        var counter = cashierInstance;
        cashierInstance = null;
        counter?.FinishDroppingOffCash();
    }

    /// <summary>At the exit: a puff, the widget goes, and the customer returns to the pool.</summary>
    public void CompletedLoop()
    {
        if (IsScheduled(nameof(FinishDroppingOffCash)))
        {
            // Reaching an exit right beside the till must not cost the queue its move-up.
            Cancel(nameof(FinishDroppingOffCash));
            FinishDroppingOffCash();
        }

        PlaySmokePuff();
        matCustomer?.DeactivateCWRequirement();
        if (matCustomer is { } basket)
        {
            basket.hasUpdatedDemandThroughAwakeMethod = false;
        }

        Cancel(nameof(SetJustStartedWalkingToFalse));
        justStartedWalking = false;
        _navMeshAgent?.ResetPath();
        Object.SetActive(false);
    }

    /// <summary>Boost particles on; the customer counts as boosted.</summary>
    public void BoostedCustomer()
    {
        customerType = CustomerType.AdBoosted;
        boostedPS?.Play();
    }

    /// <summary>Arrival logic is ignored for the next 0.5 s.</summary>
    public void JustStartedWalking()
    {
        justStartedWalking = true;
        _clearJustStarted ??= SetJustStartedWalkingToFalse;
        Cancel(nameof(SetJustStartedWalkingToFalse));
        Schedule(nameof(SetJustStartedWalkingToFalse), _clearJustStarted, JustStartedWalkingDuration);
    }

    public void SetJustStartedWalkingToFalse() => justStartedWalking = false;

    /// <summary>Walking: "Walking" by hand with an empty basket, else "WalkingCarry".</summary>
    public void CheckWalkingAnimation() => Animation.Walking(IsLoaded);

    /// <summary>Idle: "Idle" by hand with an empty basket, else "IdleCarry".</summary>
    public void CheckIdleAnimation() => Animation.Idle(IsLoaded);

    /// <summary>The customer's animator.</summary>
    public CustomerAnimation Animation => _animation ??= new CustomerAnimation(this);

    // A load shows unless the customer shops by hand and holds nothing yet.
    private bool IsLoaded => !byHand || (matCustomer?.NumberOfObjectItCarries ?? 0) != 0;

    public void PlaySmokePuff()
    {
        if (smokePuffPS is { } puff)
        {
            puff.Position = Object.Position;
            puff.GetComponent<ParticleEffect>()?.Play();
        }
    }

    public void StartEatingParticle() => eatingPS?.Play();

    protected override void OnCreated()
    {
        customerManagerInstance ??= CustomerManager.instance ?? Object.GetComponentInParent<CustomerManager>();
        shelfManagerInstance ??= ShelfManager.instance;
        _navMeshAgent ??= Object.GetComponent<NavAgent>();
        animator ??= Object.GetComponentInChildren<Animator>(includeInactive: true);
        matCustomer ??= Object.GetComponentInChildren<MatCustomer>(includeInactive: true);
        if (matCustomer is not null)
        {
            matCustomer.customerAgentInstance = this;
        }
        if (smokePuffPrefab.Length > 0)
        {
            smokePuffPS = Scene.Instantiate(smokePuffPrefab);
        }

        // Every callback is made now, not on first use: a spare customer the pool rarely hands out would
        // otherwise make garbage in the middle of play the first time it pays or eats.
        _clearJustStarted = SetJustStartedWalkingToFalse;
        _goNext = GetTheNextObjectTypeAndGo;
        _goToCashier = GoToCashier;
        _finishDroppingOffCash = FinishDroppingOffCash;
        _afterTableTurn = AfterTableTurn;
        _startEatingParticle = StartEatingParticle;
        ChangeSkin();
        ChangeHat();
        OnExtraAwake();
        masterIsUnlocked = true;
        Animation.Resolve();
    }

    protected override void OnFirstFrame()
    {
        PlaySmokePuff();
        SynchroniseSpeedAnim();
        ChooseCarrying();

        // A customer the pool handed out has already set off; only one still standing at the door starts here.
        if (customerState == CustomerState.PickingOrder && tempSlotShelfQueue is null && !IsScheduled(nameof(GetTheNextObjectTypeAndGo)))
        {
            StartShoppingSoon();
        }
    }

    /// <summary>The state machine, once per frame (see the class summary).</summary>
    protected override void OnTick()
    {
        if (justStartedWalking || _navMeshAgent is not { } agent)
        {
            return;
        }

        var velocity = agent.Velocity;
        velocitySqrMag = velocity.LengthSquared();
        if (!isWalking)
        {
            if (agent.RemainingDistance <= FacingDistance)
            {
                FaceWhatCameFor();
            }

            if (velocitySqrMag <= ArrivedSqrSpeed)
            {
                Arrived();
                if (!Object.ActiveSelf)
                {
                    return;
                }
            }

            if (velocitySqrMag > 0)
            {
                isWalking = true;
                CheckWalkingAnimation();
            }

            if (!isWalking)
            {
                return;
            }
        }

        if (velocity == Vector3.Zero)
        {
            isWalking = false;
            CheckIdleAnimation();
            if (demandMet && customerState is CustomerState.NotWantingToPayAndIsGoingHome or CustomerState.CompletedPaymentAndIsGoingHome)
            {
                if (Vector3.Distance(Flat(Object.Position), Flat(destinationTransform)) <= ExitReach)
                {
                    customerState = CustomerState.ReachedHome;
                    CompletedLoop();
                }
                else
                {
                    // Stopped short of the exit: set off for it again.
                    _navMeshAgent.SetDestination(destinationTransform);
                }
            }
            else if (!demandMet && agent.RemainingDistance < ShelfReach && matShelfInstance is not null)
            {
                isOnInputShelfMat = true;
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 YawTowards(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return new Vector3(0, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), 0);
    }


    private void ChooseCarrying()
    {
        if (matCustomer is { } basket)
        {
            byHand = basket.ChooseCarrying(limitToCarryByHand);
            trolleyObj?.SetActive(!byHand);
        }
    }

    private void WalkTo(Vector3 at)
    {
        destinationTransform = at;
        _navMeshAgent?.SetDestination(at);
        CheckWalkingAnimation();
        JustStartedWalking();
    }

    /// <summary>Once per stop: turn to the queue place's look-at, the counter, the shelf, or the table.</summary>
    private void FaceWhatCameFor()
    {
        switch (customerState)
        {
            case CustomerState.GoingToCashier or CustomerState.InCashierQueue when !isLookingAtCashier:
                isLookingAtCashier = true;
                if (slotCashierQueue is { } place && cashierInstance is { } counter)
                {
                    var look = counter.GetQueueLookAt(place).Position;
                    Tweens.Rotate(Object, YawTowards(Object.Position, new Vector3(look.X, Object.Position.Y, look.Z)), 0.5f);
                }

                break;
            case CustomerState.InCashierReadyToPay when !isReadyToPay:
                isReadyToPay = true;
                if (stickmanParentTransform is { } model && cashierInstance is { } till)
                {
                    Tweens.Rotate(model, YawTowards(model.Position, till.Object.Position), 0.5f);
                }

                break;
            case CustomerState.PickingOrder when !isLookingAtShelf && matShelfInstance is not null:
                isLookingAtShelf = true;
                isOnInputShelfMat = true;
                if (shelfLookAtTransform is { } shelfLook)
                {
                    Tweens.Rotate(Object, YawTowards(Object.Position, shelfLook.Position), 0.5f);
                }

                break;
            case CustomerState.GoToTable when !isLookingAtTable:
                isLookingAtTable = true;
                Tweens.Kill(Object);
                var table = tableLookAtTransform?.Position ?? Object.Position + Object.Forward;
                _afterTableTurn ??= AfterTableTurn;
                Tweens.Rotate(Object, YawTowards(Object.Position, table), 0.5f).OnComplete(_afterTableTurn);
                break;
        }
    }

    private void AfterTableTurn()
    {
        Animation.Eating();
        _startEatingParticle ??= StartEatingParticle;
        Schedule(nameof(StartEatingParticle), _startEatingParticle, 0.85f);
        tableSlotInstance?.SitDown(this);
    }

    /// <summary>Standing still: what the customer does depends on where it is in its visit.</summary>
    private void Arrived()
    {
        switch (customerState)
        {
            case CustomerState.PickingOrder:
                TakeFromShelf();
                break;
            case CustomerState.GoingToCashier:
                customerState = queueSlotIndex == 0 ? CustomerState.InCashierReadyToPay : CustomerState.InCashierQueue;
                isLookingAtCashier = false;
                isReadyToPay = false;
                break;
            case CustomerState.InCashierReadyToPay:
                if (cashierInstance is { IsManned: true } counter)
                {
                    customerState = CustomerState.StartPackingProcess;
                    CustomerPaying();
                    counter.AnimateWorker();
                }

                break;
            case CustomerState.ReachedHome:
                CompletedLoop();
                break;
            case CustomerState.GoToTable:
                customerState = CustomerState.SitAndEat;
                currentEatingRate = -FirstDishDelay;
                if (tableMatOuputInstance is { } plates)
                {
                    matCustomer?.MovePlatesToTable(plates);
                    eatingRateMultiplication = plates.IsOnboardingTutorialWaitingForDirtyPlates() ? OnboardingEatingFactor : 1f;
                }

                break;
            case CustomerState.SitAndEat:
                currentEatingRate += Time.DeltaTime * eatingRateMultiplication;
                if (currentEatingRate + 1e-4f >= eatingRate)
                {
                    currentEatingRate = 0;
                    if (tableMatOuputInstance is { } mat)
                    {
                        matCustomer?.EatNextObject(mat);
                    }
                    else
                    {
                        CustomerFinishEating();
                    }
                }

                break;
        }
    }

    /// <summary>
    /// One take per <see cref="pickupRate"/> while close to the shelf — and only while the current entry still
    /// needs items nobody has taken yet, so goods still in flight to the basket are not taken twice.
    /// </summary>
    private void TakeFromShelf()
    {
        if (!isOnInputShelfMat || matShelfInstance is not { } mat || matCustomer is not { } basket)
        {
            return;
        }

        currentPickUpRateForShelfMat += Time.DeltaTime;
        if (currentPickUpRateForShelfMat + 1e-5f < pickupRate)
        {
            return;
        }

        currentPickUpRateForShelfMat = 0;
        if (!basket.WantsMoreOfCurrentEntry() || mat.GetObject() is not { } item)
        {
            return;
        }

        item.GetPickedUpByPlayer();
        basket.ReceiveInput(item);
        mat.ReduceInputObject();
    }
}
