using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Game.Customers;

/// <summary>
/// The store's occasional visitors, apart from its customers: the car that drives in with a phone order
/// (which expires after 10 minutes, kept in the preference store), the VIP and the thief. Each has a timer
/// that runs while it is unlocked and none of its kind is here; which are unlocked, and how many thieves
/// came, is saved with the customer manager's record. Owned by the <see cref="CustomerManager"/>.
/// </summary>
public sealed class StoreVisitors
{
    private readonly CustomerManager _manager;

    public StoreVisitors(CustomerManager manager) => _manager = manager;

    [Saved]
    public int currentNumberOfThiefAppeared;

    [Saved]
    public int currentNumberOfThiefUnlocked;

    [Saved]
    public int currentNumberOfCarUnlocked;

    /// <summary>Template of the VIP customer.</summary>
    public string customerAgentVIPPrefab = "";

    /// <summary>A thief comes only when a uniform draw in [0, 1] is greater than this.</summary>
    public float thiefProbabilty = 0.5f;

    /// <summary>Where the car stops; without it no car and no VIP ever comes.</summary>
    public SceneObject? carPoint;

    public string thiefPrefab = "";

    public string carAgentPrefab = "";

    public float thiefSpawnTimer = 600f;

    public float currentThiefSpawnTimer;

    public int currentThiefSpawnedOnGame;

    public string phoneOrderExpiryDateTimeString = "";

    public int currentCarSpawnedOnGame;

    public float carSpawnTimerMin = 90f;

    public float carSpawnTimerMax = 180f;

    public float carSpawnTimer = 180f;

    public float currentCarSpawnTimer;

    [Saved]
    public bool allowVIPOnGame;

    public int currentVIPSpawnOnGame;

    public float vipSpawnTimerMin = 90f;

    public float vipSpawnTimerMax = 180f;

    public float vipSpawnTimer = 180f;

    public float currentVIPSpawnTimer;

    public int phoneOrderSpawnSceneType { get; set; }

    /// <summary>The car now in the store.</summary>
    public SceneObject? carAgentInstance { get; set; }

    /// <summary>The VIP and thief objects made last (their agents are their own).</summary>
    public SceneObject? vipInstance { get; private set; }

    public SceneObject? thiefInstance { get; private set; }

    public List<Vector3> thiefExitPointList = [];

    /// <summary>A car point that is in play: one on a driveway not yet bought (switched off) counts as none.</summary>
    public bool HasCarPoint => carPoint is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Draws the car's and the VIP's periods for this visit of the store.</summary>
    public void DrawPeriods(Engine.Time.IRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        carSpawnTimer = random.Range(carSpawnTimerMin, carSpawnTimerMax);
        vipSpawnTimer = random.Range(vipSpawnTimerMin, vipSpawnTimerMax);
    }

    /// <summary>The visitor timers, in order: car, VIP, thief.</summary>
    public void Tick(float dt)
    {
        _phoneOrders?.Tick(_manager.Time.UnscaledDeltaTime);

        if (currentNumberOfCarUnlocked > 0 && currentCarSpawnedOnGame == 0)
        {
            currentCarSpawnTimer += dt;
            if (currentCarSpawnTimer >= carSpawnTimer)
            {
                SpawnNewCar();
                currentCarSpawnTimer = 0;
            }
        }

        if (allowVIPOnGame && currentVIPSpawnOnGame == 0)
        {
            currentVIPSpawnTimer += dt;
            if (currentVIPSpawnTimer >= vipSpawnTimer)
            {
                SpawnNewVIPCustomer();
                currentVIPSpawnTimer = 0;
            }
        }

        if (currentNumberOfThiefUnlocked > 0 && currentThiefSpawnedOnGame == 0)
        {
            if (currentThiefSpawnTimer < thiefSpawnTimer)
            {
                currentThiefSpawnTimer += dt;
            }

            if (currentThiefSpawnTimer >= thiefSpawnTimer)
            {
                CheckThief();
            }
        }
    }

    public void AllowVIPCustomer()
    {
        allowVIPOnGame = true;
        _manager.SaveData();
    }

    public void ReduceVIPCustomer() => currentVIPSpawnOnGame = Math.Max(0, currentVIPSpawnOnGame - 1);

    public void IncreaseTheNumberOfThief()
    {
        currentNumberOfThiefUnlocked = 1;
        _manager.SaveData();
    }

    public void IncreasePhoneOrder()
    {
        currentNumberOfCarUnlocked = 1;
        _manager.SaveData();
    }

    /// <summary>A VIP enters from its template (VIPs are not pooled); refused without a car point, in menu mode or while a car or thief is here.</summary>
    public bool SpawnNewVIPCustomer()
    {
        if (!HasCarPoint || _manager.IsMenuOpen || currentCarSpawnedOnGame > 0 || currentThiefSpawnedOnGame > 0 || currentVIPSpawnOnGame > 0)
        {
            return false;
        }

        currentVIPSpawnOnGame++;
        if (vipInstance is { IsDestroyed: false, ActiveSelf: false } gone && gone.GetComponent<CustomerAgentVIP>() is { } back)
        {
            // The last VIP walked out and was put away: it comes in again as the new one.
            gone.SetActive(true);
            back.PlaceAt(_manager.GetCustomerSpawnPoint());
            back.ComeBack();
            return true;
        }

        if (customerAgentVIPPrefab.Length > 0 && _manager.Scene.Instantiate(customerAgentVIPPrefab, _manager.Object) is { } vip)
        {
            vipInstance = vip;
            if (vip.GetComponent<CustomerAgentController>() is { } agent)
            {
                agent.PlaceAt(_manager.GetCustomerSpawnPoint());
            }
            else
            {
                vip.Position = _manager.GetCustomerSpawnPoint();
            }
        }

        return true;
    }

    /// <summary>
    /// A VIP has paid <paramref name="amount"/> at <paramref name="seat"/>: the tip jar the player may cash in by
    /// watching a video is offered here. The video offers live with the ads; they listen to this.
    /// </summary>
    public event Action<CustomerAgentVIP?, TableSlotController?, int>? VipTipOffered;

    /// <summary>VIPs that have paid this visit of the store, and what they paid in all.</summary>
    public int VipsServed { get; private set; }

    public int VipCash { get; private set; }

    public void OfferVipTip(CustomerAgentVIP vip, TableSlotController? seat, int amount)
    {
        VipsServed++;
        VipCash += amount;
        VipTipOffered?.Invoke(vip, seat, amount);
    }

    private readonly List<MyObjectCash> _looseCoins = [];

    /// <summary>A loose coin at <paramref name="at"/> for a caught thief to drop: one put away earlier, else a new one from <paramref name="template"/>.</summary>
    internal MyObjectCash? LooseCoin(string template, Vector3 at)
    {
        MyObjectCash? cash = null;
        for (int i = 0; i < _looseCoins.Count; i++)
        {
            if (!_looseCoins[i].IsDestroyed && !_looseCoins[i].Object.ActiveSelf)
            {
                cash = _looseCoins[i];
                break;
            }
        }

        if (cash is null)
        {
            if (template.Length == 0 || _manager.Scene.Instantiate(template, activate: false)?.GetComponent<MyObjectCash>() is not { } made)
            {
                return null;
            }

            cash = made;
            _looseCoins.Add(made);
        }

        cash.StopTweens();
        cash.Object.SetParent(null);
        cash.Object.Position = at;
        cash.Object.LocalScale = Vector3.One;
        cash.Object.SetActive(true);
        cash.pickedUp = false;
        cash.SetVisible(true);
        cash.SetType(MyObjectType.Coin);
        return cash;
    }

    /// <summary>A thief comes for <paramref name="targettedCashier"/>; refused while one is here or in menu mode.</summary>
    public bool SpawnNewThief(CashierController targettedCashier)
    {
        if (currentThiefSpawnedOnGame > 0 || _manager.IsMenuOpen)
        {
            return false;
        }

        currentNumberOfThiefAppeared++;
        GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Start, "Number Of Thief Appeared", currentNumberOfThiefAppeared);
        currentThiefSpawnedOnGame++;
        var at = targettedCashier.thiefSpawnSlot?.Position ?? targettedCashier.Object.Position;

        // One thief at a time: the one who left comes back, so a visit makes no new objects.
        var thief = thiefInstance is { IsDestroyed: false, ActiveSelf: false } gone ? gone
            : thiefPrefab.Length > 0 ? _manager.Scene.Instantiate(thiefPrefab, activate: false) : null;
        if (thief is not null)
        {
            thief.GetComponent<ThiefCashAgentController>()?.ResetForNewUse();
            thief.Position = at;
            thief.SetActive(true);
            thiefInstance = thief;
            if (thief.GetComponent<ThiefCashAgentController>() is { } agent)
            {
                agent.navMeshAgent?.Warp(at);
                agent.SetCashier(targettedCashier);
            }
        }

        return true;
    }

    /// <summary>The thief in the store has left (caught or escaped): the thief place is free for the next one.</summary>
    public void ThiefExits(bool playerSuccessfullyCatch, ThiefCashAgentController? thief = null)
    {
        currentThiefSpawnedOnGame = Math.Max(0, currentThiefSpawnedOnGame - 1);
        if (thief is null)
        {
            return;
        }

        ThievesCaught += playerSuccessfullyCatch ? 1 : 0;
        ThievesEscaped += playerSuccessfullyCatch ? 0 : 1;
        CoinsStolen += thief.Stolen;
        CoinsGone += playerSuccessfullyCatch ? 0 : thief.Stolen;
    }

    /// <summary>Thieves caught and escaped this visit of the store.</summary>
    public int ThievesCaught { get; private set; }

    public int ThievesEscaped { get; private set; }

    /// <summary>Coins thieves that have left took off counters, and of those the coins gone with escaped thieves (the rest were scattered).</summary>
    public int CoinsStolen { get; private set; }

    public int CoinsGone { get; private set; }

    /// <summary>The thief now in the store, if any.</summary>
    public ThiefCashAgentController? CurrentThief =>
        currentThiefSpawnedOnGame > 0 && thiefInstance is { IsDestroyed: false, ActiveInHierarchy: true } t ? t.GetComponent<ThiefCashAgentController>() : null;

    /// <summary>The car drives in with a new phone order that expires in 10 minutes (kept in the preference store).</summary>
    public bool SpawnNewCar()
    {
        if (!HasCarPoint || _manager.IsMenuOpen || currentCarSpawnedOnGame > 0 || currentThiefSpawnedOnGame > 0)
        {
            return false;
        }

        var car = MakeCar();
        var expiry = (_manager.Host.Clock.UtcNow).AddMinutes(CustomerManager.PhoneOrderMinutes);
        phoneOrderExpiryDateTimeString = expiry.ToString(CustomerManager.PhoneExpiryFormat, CultureInfo.InvariantCulture);
        phoneOrderSpawnSceneType = GameManager.instance?.sceneIndex ?? 0;
        if (GamePlatform.Preferences is { } prefs)
        {
            prefs.SetString(CustomerManager.PhoneExpiryKey, phoneOrderExpiryDateTimeString);
            prefs.SetInt(CustomerManager.PhoneSpawnSceneKey, phoneOrderSpawnSceneType);
        }

        car?.MyMatCar?.ResetForNewUse();
        car?.ReverseCar();
        PhoneOrders.NewOrder();
        return true;
    }

    /// <summary>The car of a pending phone order is made again (no new expiry).</summary>
    public void SpawnExistingCar()
    {
        if (!HasCarPoint || currentCarSpawnedOnGame > 0)
        {
            return;
        }

        // The order comes back as it was saved; a car whose record is gone brings a fresh order.
        var car = MakeCar();
        if (car?.MyMatCar is { } mat && !mat.LoadOrder())
        {
            mat.ResetForNewUse();
        }

        car?.ParkNow();
        PhoneOrders.NewOrder();
    }

    /// <summary>A pending phone order after a restart or a return from pause: expired, or its car is back (in its own store).</summary>
    public void CheckIfCarActive()
    {
        if (GamePlatform.Preferences is not { } prefs || !prefs.HasKey(CustomerManager.PhoneExpiryKey))
        {
            return;
        }

        phoneOrderExpiryDateTimeString = prefs.GetString(CustomerManager.PhoneExpiryKey);
        var now = _manager.Host.Clock.UtcNow;
        if (!DateTimeOffset.TryParseExact(phoneOrderExpiryDateTimeString, CustomerManager.PhoneExpiryFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var expiry)
            || expiry <= now)
        {
            PhoneOrderExpired();
            return;
        }

        phoneOrderSpawnSceneType = prefs.GetInt(CustomerManager.PhoneSpawnSceneKey, 0);
        if (phoneOrderSpawnSceneType == (GameManager.instance?.sceneIndex ?? 0))
        {
            OrderWaitingIn = 0;
            SpawnExistingCar();
        }
        else
        {
            // The car waits in another store: only the phone button shows here, with the way there.
            OrderWaitingIn = phoneOrderSpawnSceneType;
            PhoneOrders.NewOrder();
        }
    }

    /// <summary>The pending order expired: the car is told (it drives off empty) and forgotten, and both keys go.</summary>
    public void PhoneOrderExpired()
    {
        if (carAgentInstance?.GetComponent<CarAgentController>() is { HasLeft: false } car)
        {
            car.OrderExpired();
        }

        carAgentInstance = null;
        currentCarSpawnedOnGame = 0;
        OrderWaitingIn = 0;
        PhoneOrdersExpired++;
        GamePlatform.Preferences?.DeleteKey(CustomerManager.PhoneExpiryKey);
        GamePlatform.Preferences?.DeleteKey(CustomerManager.PhoneSpawnSceneKey);
    }

    public void PhoneOrderCollected()
    {
        GamePlatform.Preferences?.DeleteKey(CustomerManager.PhoneExpiryKey);
        GamePlatform.Preferences?.DeleteKey(CustomerManager.PhoneSpawnSceneKey);
    }

    public void CompleteCarOrder() => currentCarSpawnedOnGame = 0;

    /// <summary>The phone-order screen, made once per store.</summary>
    public PhoneOrderMenuController PhoneOrders => _phoneOrders ??= new PhoneOrderMenuController(this);

    private PhoneOrderMenuController? _phoneOrders;

    /// <summary>Phone orders paid and expired this visit of the store.</summary>
    public int PhoneOrdersPaid { get; private set; }

    public int PhoneOrdersExpired { get; private set; }

    /// <summary>What phone orders have paid into the wallet this visit.</summary>
    public int PhoneOrderCash { get; internal set; }

    /// <summary>A phone order waits (its expiry is stored).</summary>
    public bool HasPendingOrder => (currentCarSpawnedOnGame > 0 || OrderWaitingIn > 0) && phoneOrderExpiryDateTimeString.Length > 0;

    /// <summary>The store (scene index) where a pending phone order's car waits, when that is another store; 0 otherwise.</summary>
    public int OrderWaitingIn { get; private set; }

    /// <summary>"Waiting in Mart N" for an order waiting in another store; empty otherwise.</summary>
    public string OrderLocationText => OrderWaitingIn > 0 ? PhoneMenuButton.LocationText(OrderWaitingIn) : "";

    /// <summary>The car's order mat, when the car is here.</summary>
    public MatCar? GetMatCar() => carAgentInstance is { IsDestroyed: false } car ? car.GetComponentInChildren<MatCar>(includeInactive: true) : null;

    /// <summary>The car now here, if any.</summary>
    public CarAgentController? CurrentCar => carAgentInstance is { IsDestroyed: false } car ? car.GetComponent<CarAgentController>() : null;

    /// <summary>Seconds until the pending order expires (0 when none or past).</summary>
    public float RemainingSeconds()
    {
        // Read every frame while an order waits: the text is parsed again only when it changed.
        if (!ReferenceEquals(_parsedExpiryText, phoneOrderExpiryDateTimeString))
        {
            _parsedExpiryText = phoneOrderExpiryDateTimeString;
            _parsedExpiry = DateTimeOffset.TryParseExact(phoneOrderExpiryDateTimeString, CustomerManager.PhoneExpiryFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var expiry)
                ? expiry
                : null;
        }

        return _parsedExpiry is { } at ? (float)Math.Max(0, (at - _manager.Host.Clock.UtcNow).TotalSeconds) : 0;
    }

    private string? _parsedExpiryText;
    private DateTimeOffset? _parsedExpiry;

    internal Engine.Scenes.Scene Scene => _manager.Scene;

    internal void Schedule(string name, Action action, float delay) => _manager.Schedule(name, action, delay, unscaled: true);

    /// <summary>The order is paid: the car drives off and the car place is free for the next one.</summary>
    internal void CompleteOrderAndSendCarOff()
    {
        PhoneOrdersPaid++;
        CurrentCar?.MoveCar();
        carAgentInstance = null;
        CompleteCarOrder();
    }

    internal void OpenFromCar(CarAgentController car)
    {
        if (CurrentCar == car && !car.isCarMoving)
        {
            PhoneOrders.Open(fromButton: false);
        }
    }

    internal void CloseFromCar(CarAgentController car)
    {
        if (CurrentCar == car)
        {
            PhoneOrders.OnPressCloseButton();
        }
    }

    /// <summary>
    /// Brings a visitor now, whatever its timer says ("thief", "vip" or "car"), or a tip jar of 60 coins at the
    /// first seat with the shopkeeper beside it ("tip"): for trying the visitors out. False when it was refused.
    /// </summary>
    public bool Bring(string who)
    {
        switch (who)
        {
            case "thief":
                foreach (var c in _manager.cashierList)
                {
                    if (!c.IsDestroyed && c.isUnlocked)
                    {
                        return SpawnNewThief(c);
                    }
                }

                return false;
            case "vip":
                return SpawnNewVIPCustomer();
            case "car":
                return SpawnNewCar();
            case "tip":
                return TryTip();
            default:
                return false;
        }
    }

    public SceneObject? GetCarTransform() => carAgentInstance;

    private bool TryTip()
    {
        var seats = new List<TableSlotController>();
        _manager.Scene.FindComponents(seats);
        if (seats.Count == 0 || VipTipOffered is null)
        {
            return false;
        }

        var seat = seats[0];
        VipTipOffered(null, seat, 60);
        if (Items.PlayerHumanController.instance is { } player)
        {
            // Beside the table, off the jar's pad, so the camera shows both and the jar is not cashed at once.
            player.Object.Position = seat.Object.Position - (seat.Object.Forward * 2.5f);
        }

        return true;
    }

    public string GetPhoneExpiryTime() => phoneOrderExpiryDateTimeString;

    /// <summary>The first counter with more than 10 on its desk and no player near: a thief comes with the set odds; the timer restarts either way.</summary>
    private void CheckThief()
    {
        foreach (var cashier in _manager.cashierList)
        {
            if (cashier.IsDestroyed || cashier is not ICheckoutQueue queue || queue.CashOnDesk <= 10 || cashier.isPlayerAroundTheSphereCollider)
            {
                continue;
            }

            if (_manager.Random.Range(0f, 1f) > thiefProbabilty)
            {
                SpawnNewThief(cashier);
            }

            currentThiefSpawnTimer = 0;
            return;
        }
    }

    private CarAgentController? MakeCar()
    {
        currentCarSpawnedOnGame++;

        // One car at a time: the car that drove off comes back, so a phone order makes no new objects.
        var car = _carObject is { IsDestroyed: false } kept ? kept
            : carAgentPrefab.Length > 0 ? _manager.Scene.Instantiate(carAgentPrefab, activate: false) : null;
        carAgentInstance = car;
        _carObject = car;
        if (car is null)
        {
            return null;
        }

        car.SetActive(false);
        if (carPoint is { } point)
        {
            car.Position = point.Position;
            car.Rotation = point.Rotation;
        }

        car.LocalScale = Vector3.One;
        car.SetActive(true);
        var agent = car.GetComponent<CarAgentController>();
        agent?.ResetForNewUse();
        return agent;
    }

    private SceneObject? _carObject;

    public Vector3 GetThiefExitPoint(Vector3 thiefPosition) => CustomerManager.Nearest(thiefExitPointList, thiefPosition);
}
