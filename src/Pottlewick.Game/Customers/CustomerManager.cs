using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;
using Pottlewick.Services.Analytics;

namespace Pottlewick.Game.Customers;

/// <summary>
/// Everybody who visits the store: keeps as many customers walking as the player has unlocked customer
/// places, decides what each new one wants (scripted story lists first, then generated lists), keeps the
/// demand board (each kind's walking demand against its quota), books every payment into the store's
/// sales, and ticks the occasional visitors (<see cref="StoreVisitors"/>: car with its phone order, VIP,
/// thief). Reached through <see cref="instance"/>.
/// <para>
/// Lifecycle: on creation the record is loaded, the served count read, the pool, the scripted lists and the
/// quotas gathered; before the first frame the visitor periods are drawn, legacy sales copied, the story
/// position and counters taken and the saved population walks in; one second later a pending phone order
/// is checked. Each tick runs the car, VIP and thief timers in that order.
/// </para>
/// </summary>
public class CustomerManager : SceneComponent
{
    private SavedFields? _saved;
    private StoreVisitors? _visitors;

    /// <summary>The legacy common save file, read once when the store's own file lacks the record.</summary>
    public const string LegacyFileName = SavedRecords.LegacyFileName;

    /// <summary>Preference key of a pending phone order's expiry, and its text form.</summary>
    public const string PhoneExpiryKey = "PhoneExpiryDateTime";

    public const string PhoneSpawnSceneKey = "PhoneSpawnScene";

    public const string PhoneExpiryFormat = "dd MM yyyy HH:mm:ss";

    /// <summary>How long a phone order waits before it expires, in minutes.</summary>
    public const int PhoneOrderMinutes = 10;

    /// <summary>The first this-many completed scripted demands never switch to helping lists.</summary>
    public const int StoryLimitBeforeHelp = 25;

    [ThreadStatic]
    private static CustomerManager? s_instance;

    public int numberOfCustomerForTesting = 2;

    public CustomerPool? customerPool;

    /// <summary>Recording mode: scripted demands restart from index 0 on every load.</summary>
    public bool forCPIVideo;

    /// <summary>The first this-many scripted lists are the easy lists used to help the player.</summary>
    public int basicDemandUpToIndex;

    /// <summary>Scripted demands completed: the story position (saved).</summary>
    [Saved]
    public int currentDemandIndex;

    /// <summary>The second entrance; when unlocked, half of all customers enter there.</summary>
    public MasterController? storeTile1;

    /// <summary>Index of the next scripted list to hand out.</summary>
    public int temporaryDemandIndex;

    /// <summary>Once the hand-out index reaches this, scripted lists are drawn at random from here to the end.</summary>
    public int startProceduralFromIndex = int.MaxValue;

    /// <summary>Once the story reaches this, every demand is generated.</summary>
    public int startCodeProceduralFromIndex = 57;

    public CustomerDemand[] customerDemands = [];

    /// <summary>Demandable kinds and producer unlocks (the store's fixture registry); null: nothing is demandable.</summary>
    public ICustomerDemandSource? progressManagerInstance;

    public ShelfManager? shelfManagerInstance;

    /// <summary>Customer places unlocked: the size of the walking population (saved).</summary>
    [Saved]
    public int currentNumberOfCustomers;

    public List<Vector3> customerSpawnPointList = [];

    public List<Vector3> customerSpawnPointStoreTile1List = [];

    public List<Vector3> exitPointList = [];

    public int numberOfCustomersWithDemandUnachieable;

    public float maxPercetageOfDemandUnachievable = 0.7f;

    public bool allowBoostedCustomer;

    [Saved]
    public int storeSales;

    public int numberOfCustomerServed;

    public string numberOfCustomerSevedString = "";

    [Saved]
    public int numberOfItemsSold;

    /// <summary>Legacy per-kind sales, copied once into the item manager.</summary>
    [Saved]
    public List<int> objectTypeSold = [];

    /// <summary>How many walking customers want each kind, against each kind's quota.</summary>
    public DemandBoard demandBoard { get; } = new();

    /// <summary>The car with its phone order, the VIP and the thief.</summary>
    public StoreVisitors Visitors => _visitors ??= new StoreVisitors(this);

    public string saveKeyName = "";

    public string saveFileName = "";

    public List<CashierController> cashierList = [];

    [Saved]
    public bool hasCopiedAcrossObjectSold;

    /// <summary>Set while a menu is open (the sound mix is in menu mode): no visitor comes then.</summary>
    public bool isMenuMode;

    /// <summary>A menu is open, by this flag or by the sound mix's menu mode.</summary>
    internal bool IsMenuOpen => isMenuMode || Audio.SoundManager.MenuMode();

    /// <summary>The seats customers ask for when their basket is full (the table manager).</summary>
    public ISeatProvider? seatProvider;

    public List<MyObjectType> objectTypeList = [];

    public List<int> objectTypeReqList = [];

    private readonly List<CustomerAgentController> _initial = [];
    private readonly List<CustomerDemand> _gathered = [];
    private readonly List<ISeatProvider> _seats = [];
    private readonly List<MyObjectType> _candidates = [];
    private readonly List<ICustomerDemandSource> _sources = [];
    private Action? _resumeNormal;
    private Action? _checkIfCarActive;
    private Action? _saveData;

    /// <summary>The manager of the store created last.</summary>
    public static CustomerManager? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>Writes the saved fields as one record into the progress file's cache.</summary>
    public virtual void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this, Visitors));

    /// <summary>Listens to "StartSaving" and reads the record from the store's file, else once from the legacy file (saved again at once).</summary>
    public virtual void LoadData()
    {
        _saveData ??= SaveData;
        EventManager.StartListening(EventManager.StartSaving, _saveData);
        if (SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this, Visitors)))
        {
            return;
        }

        if (!hasCopiedAcrossObjectSold)
        {
            objectTypeSold = [.. new int[(int)MyObjectType.NumberOfTypes]];
        }
    }

    /// <summary>
    /// One more customer enters: from the pool, reset for a new visit as a normal customer, at an entrance,
    /// heading for its first kind at once; a boosted request is then marked boosted. A boosted request while
    /// no boost runs brings nobody — that is how boosted customers stop replacing themselves.
    /// </summary>
    public CustomerAgentController? SpawnNewCustomer(CustomerType customerType)
    {
        if (customerType == CustomerType.AdBoosted && !allowBoostedCustomer)
        {
            return null;
        }

        var customer = customerPool?.GetCustomer<CustomerAgentController>();
        if (customer is null)
        {
            Log.Error($"customer manager '{Object}': no customer could be taken from the pool");
            return null;
        }

        customer.ResetForNewUse(CustomerType.Normal);
        customer.PlaceAt(GetCustomerSpawnPoint());
        customer.SynchroniseSpeedAnim();
        customer.GetTheNextObjectTypeAndGo();
        if (customerType == CustomerType.AdBoosted)
        {
            customer.BoostedCustomer();
        }

        return customer;
    }

    /// <summary>
    /// The customer booster: when none runs, <paramref name="amount"/> boosted customers come at once; either
    /// way the boost now ends <paramref name="duration"/> seconds from now. Only the end of the boost is
    /// rescheduled — other pending work of the manager (the phone-order check) is left alone.
    /// </summary>
    public void SpawnBoostedCustomers(int amount, float duration)
    {
        _boostedCustomersUntil = Time.Time + duration;
        if (!allowBoostedCustomer)
        {
            allowBoostedCustomer = true;
            for (int i = 0; i < amount; i++)
            {
                SpawnNewCustomer(CustomerType.AdBoosted);
            }
        }

        Cancel(nameof(ResumeNormal));
        _resumeNormal ??= ResumeNormal;
        Schedule(nameof(ResumeNormal), _resumeNormal, duration);
    }

    public void ResumeNormal() => allowBoostedCustomer = false;

    /// <summary>Seconds the customer booster still runs; 0 when it is off.</summary>
    public float BoostedCustomersRemaining => allowBoostedCustomer ? (float)Math.Max(0, _boostedCustomersUntil - Time.Time) : 0f;

    private double _boostedCustomersUntil;

    /// <summary>Fills <paramref name="demand"/> for a new visit: the story's next list, a helping list, or a generated one.</summary>
    public void SetNextCustomerDemand(CustomerDemand demand, CustomerType customerType)
    {
        if (customerDemands.Length == 0)
        {
            GatherDemands();
        }

        demand.Reset();
        if (currentDemandIndex >= startCodeProceduralFromIndex || customerDemands.Length == 0)
        {
            SetProceduralDemand(demand, customerType);
            return;
        }

        int count = customerDemands.Length;
        int index;
        bool help = false;
        float stuckShare = currentNumberOfCustomers > 0 ? (float)numberOfCustomersWithDemandUnachieable / currentNumberOfCustomers : 0f;
        if (currentDemandIndex < StoryLimitBeforeHelp || stuckShare < maxPercetageOfDemandUnachievable)
        {
            if (temporaryDemandIndex >= startProceduralFromIndex && startProceduralFromIndex < count)
            {
                index = Random.Range(Math.Max(0, startProceduralFromIndex), count);
                temporaryDemandIndex = index;
            }
            else if (temporaryDemandIndex >= count)
            {
                // Past the end (also when the random range would start beyond the list): the last list, as is.
                demand.ShareListsOf(customerDemands[count - 1]);
                return;
            }
            else
            {
                index = Math.Max(0, temporaryDemandIndex);
            }
        }
        else
        {
            index = Random.Range(0, Math.Clamp(basicDemandUpToIndex, 1, count));
            temporaryDemandIndex = index;
            help = true;
        }

        var chosen = customerDemands[index];
        if (!IsDemandAchievable(chosen))
        {
            numberOfCustomersWithDemandUnachieable++;
            demand.demandUnachievable = true;
        }

        demand.ShareListsOf(chosen);
        demand.demandToHelpPlayers = help;
        temporaryDemandIndex++;
    }

    /// <summary>
    /// A generated list: 1 to 5 distinct demandable kinds (kinds at their quota left out, except the first
    /// candidate), one of each; a VIP wants 99 or 100 of a single kind. Each kind counts toward its quota.
    /// </summary>
    public void SetProceduralDemand(CustomerDemand demand, CustomerType customerType)
    {
        FillCandidates();
        if (_candidates.Count == 0)
        {
            ShareRandomScripted(demand);
            return;
        }

        int k = Random.Range(1, Math.Min(_candidates.Count, 5) + 1);
        for (int i = _candidates.Count - 1; i >= 1; i--)
        {
            if (demandBoard.IsAtQuota(_candidates[i]))
            {
                _candidates.RemoveAt(i);
            }
        }

        objectTypeList.Clear();
        objectTypeReqList.Clear();
        int picks = customerType == CustomerType.VIP ? 1 : k;
        for (int i = 0; i < picks && _candidates.Count > 0; i++)
        {
            int at = Random.Range(0, _candidates.Count);
            var kind = _candidates[at];
            _candidates.RemoveAt(at);
            demandBoard.CountIn(kind);
            objectTypeList.Add(kind);
            objectTypeReqList.Add(customerType == CustomerType.VIP ? Random.Range(99, 101) : 1);
        }

        demand.CreateNewDemand(objectTypeList, objectTypeReqList);
        demand.countsTowardsQuota = true;
    }

    /// <summary>A phone order: 1 to 4 distinct demandable kinds, more of each the fewer kinds (8–10, 4–6, 3–4, 1–3).</summary>
    public void SetPhoneOrderDemand(CustomerDemand demand)
    {
        demand.Reset();
        FillCandidates();
        if (_candidates.Count == 0)
        {
            ShareRandomScripted(demand);
            return;
        }

        int k = Random.Range(1, Math.Min(_candidates.Count, 4) + 1);
        (int min, int max) = k switch
        {
            1 => (8, 10),
            2 => (4, 6),
            3 => (3, 4),
            _ => (1, 3),
        };
        objectTypeList.Clear();
        objectTypeReqList.Clear();
        for (int i = 0; i < k && _candidates.Count > 0; i++)
        {
            int at = Random.Range(0, _candidates.Count);
            objectTypeList.Add(_candidates[at]);
            _candidates.RemoveAt(at);
            objectTypeReqList.Add(Random.Range(min, max + 1));
        }

        demand.CreateNewDemand(objectTypeList, objectTypeReqList);
    }

    /// <summary>Every kind of the list is Tomato or Egg, or has an unlocked producer and an unlocked shelf.</summary>
    public bool IsDemandAchievable(CustomerDemand customerDemand)
    {
        foreach (var kind in customerDemand.objectTypeList)
        {
            if (kind is MyObjectType.Tomato or MyObjectType.Egg)
            {
                continue;
            }

            bool producer = progressManagerInstance?.IsProducerUnlockedFor(kind) ?? false;
            bool shelf = shelfManagerInstance?.IsShelfUnlocked(kind) ?? false;
            if (!producer || !shelf)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A customer paid for <paramref name="customerDemand"/>: the stuck or helping bookkeeping (or the story
    /// advances), the kinds leave the walking demand (only lists that were counted in, never below zero),
    /// and every entry is added to the item manager's sold counts.
    /// </summary>
    public void CompletedDemand(CustomerDemand customerDemand)
    {
        float customers = Math.Max(1, currentNumberOfCustomers);
        if (customerDemand.demandUnachievable)
        {
            numberOfCustomersWithDemandUnachieable = Math.Max(0, numberOfCustomersWithDemandUnachieable - 1);
            if (maxPercetageOfDemandUnachievable > numberOfCustomersWithDemandUnachieable / customers)
            {
                temporaryDemandIndex = currentDemandIndex;
            }
        }
        else if (customerDemand.demandToHelpPlayers)
        {
            if (maxPercetageOfDemandUnachievable > numberOfCustomersWithDemandUnachieable / customers)
            {
                temporaryDemandIndex = currentDemandIndex;
            }
        }
        else
        {
            currentDemandIndex++;
        }

        var items = MyObjectManager.instance;
        var kinds = customerDemand.objectTypeList;
        var counts = customerDemand.objectTypeReqList;
        for (int i = 0; i < kinds.Length; i++)
        {
            if (customerDemand.countsTowardsQuota)
            {
                demandBoard.CountOut(kinds[i]);
            }

            items?.AddSoldObject(kinds[i], i < counts.Length ? counts[i] : 0);
        }

        customerDemand.countsTowardsQuota = false;
    }

    /// <summary>The store takes <paramref name="cashAmount"/>; one more customer served (kept in the preference store).</summary>
    public void CustomerPay(int cashAmount)
    {
        storeSales += cashAmount;
        numberOfCustomerServed++;
        GamePlatform.Preferences?.SetInt(numberOfCustomerSevedString, numberOfCustomerServed);
        GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, "CustomerServed", numberOfCustomerServed);
    }

    public void CustomerBought(int numberOfObjects) => numberOfItemsSold += numberOfObjects;

    /// <summary>A main entrance point; half the time the second entrance's once it is unlocked.</summary>
    public Vector3 GetCustomerSpawnPoint()
    {
        var list = storeTile1 is null || !storeTile1.GetMatIsUnlocked() || Random.Range(0f, 1f) <= 0.5f || customerSpawnPointStoreTile1List.Count == 0
            ? customerSpawnPointList
            : customerSpawnPointStoreTile1List;
        return list.Count == 0 ? Object.Position : list[Random.Range(0, list.Count)];
    }

    /// <summary>The exit point nearest <paramref name="customerPosition"/> (the earliest of equals).</summary>
    public Vector3 GetExitPoint(Vector3 customerPosition) => Nearest(exitPointList, customerPosition);

    /// <summary>A customer place was unlocked: the population grows by one.</summary>
    public void IncreaseNumberOfCustomer()
    {
        currentNumberOfCustomers++;
        SaveData();
    }

    /// <summary>
    /// A paid "cust" row released <paramref name="customer"/>. The paid mats switch their customers on
    /// again every time the store opens, so this counts the customer's place in the queue rather than
    /// the call: releasing the k-th queued customer makes the population k, however often it is repeated.
    /// </summary>
    public void IncreaseNumberOfCustomer(CustomerAgentController customer)
    {
        int place = QueuePlace(customer);
        if (place == 0)
        {
            // Not one of this store's queued customers: it just adds a place.
            IncreaseNumberOfCustomer();
        }
        else if (place > currentNumberOfCustomers)
        {
            currentNumberOfCustomers = place;
            customerPool?.AddExisting(customer.Object);
            SaveData();
        }
    }

    /// <summary>
    /// Whether the row that releases <paramref name="customer"/> has been paid: its place in the queue is
    /// within the population. Asked by the paying mats instead of the customer's own flag, because the
    /// pool hands queued customers out as replacements before their rows are paid.
    /// </summary>
    public bool IsReleased(CustomerAgentController customer)
    {
        int place = QueuePlace(customer);
        return place == 0 ? customer.masterIsUnlocked : place <= currentNumberOfCustomers;
    }

    /// <summary>1-based place of <paramref name="customer"/> among the queued customers (children named "…_CustomerAgent"); 0 when not queued.</summary>
    private int QueuePlace(CustomerAgentController customer)
    {
        ArgumentNullException.ThrowIfNull(customer);
        int place = 0;
        foreach (var child in Object.Children)
        {
            if (child.Name.Contains("_CustomerAgent", StringComparison.Ordinal))
            {
                place++;
                if (child == customer.Object)
                {
                    return place;
                }
            }
        }

        return 0;
    }

    protected override void OnCreated()
    {
        s_instance = this;
        saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        LoadData();
        numberOfCustomerSevedString = $"numberOfCustomerServed {GameManager.instance?.sceneName ?? Scene.Name}";
        numberOfCustomerServed = GamePlatform.Preferences?.GetInt(numberOfCustomerSevedString, 0) ?? 0;
        if (numberOfCustomerServed == 0)
        {
            GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, "CustomerServed", 0);
        }

        customerPool ??= Object.GetComponentInChildren<CustomerPool>(includeInactive: true);
        GatherDemands();
        demandBoard.Reset(MyObjectManager.instance);
    }

    protected override void OnFirstFrame()
    {
        Visitors.DrawPeriods(Random);
        if (!hasCopiedAcrossObjectSold)
        {
            var items = MyObjectManager.instance;
            for (int i = 0; i < objectTypeSold.Count && i < (int)MyObjectType.NumberOfTypes; i++)
            {
                if (objectTypeSold[i] != 0)
                {
                    items?.AddSoldObject((MyObjectType)i, objectTypeSold[i]);
                }
            }

            hasCopiedAcrossObjectSold = true;
            SaveData();
        }

        temporaryDemandIndex = forCPIVideo ? 0 : currentDemandIndex;
        shelfManagerInstance ??= ShelfManager.instance;
        if (shelfManagerInstance is { } shelves)
        {
            cashierList.Clear();
            cashierList.AddRange(shelves.cashierList);
        }

        if (progressManagerInstance is null)
        {
            _sources.Clear();
            Scene.FindComponents(_sources, includeInactive: true);
            progressManagerInstance = _sources.Count > 0 ? _sources[0] : null;
        }

        if (seatProvider is null)
        {
            _seats.Clear();
            Scene.FindComponents(_seats, includeInactive: true);
            seatProvider = _seats.Count > 0 ? _seats[0] : null;
        }

        _initial.Clear();
        Object.GetComponentsInChildren(_initial, includeInactive: true);
        int n = Math.Min(currentNumberOfCustomers, _initial.Count);
        for (int i = 0; i < n; i++)
        {
            var c = _initial[i];
            c.Object.SetActive(true);
            c.PlaceAt(GetCustomerSpawnPoint());
            c.StartShoppingSoon();
        }

        _checkIfCarActive ??= Visitors.CheckIfCarActive;
        Schedule(nameof(StoreVisitors.CheckIfCarActive), _checkIfCarActive, 1f);
    }

    /// <summary>The visitor timers, in order: car, VIP, thief.</summary>
    protected override void OnTick() => Visitors.Tick(Time.DeltaTime);

    protected override void OnAppPause(bool paused)
    {
        if (!paused)
        {
            Visitors.CheckIfCarActive();
        }
    }

    protected override void OnDestroyed()
    {
        if (_saveData is not null)
        {
            EventManager.StopListening(EventManager.StartSaving, _saveData);
        }

        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    internal static Vector3 Nearest(List<Vector3> points, Vector3 from)
    {
        float best = 1_000_000f;
        Vector3 chosen = from;
        foreach (var p in points)
        {
            float d = Vector3.Distance(p, from);
            if (d < best)
            {
                best = d;
                chosen = p;
            }
        }

        return chosen;
    }

    private void FillCandidates()
    {
        _candidates.Clear();
        if (progressManagerInstance is { } source)
        {
            // Indexed: a foreach over the interface would box the list's enumerator for every new customer.
            var kinds = source.DemandableKinds;
            for (int i = 0; i < kinds.Count; i++)
            {
                _candidates.Add(kinds[i]);
            }
        }
    }

    private void ShareRandomScripted(CustomerDemand demand)
    {
        if (customerDemands.Length == 0)
        {
            GatherDemands();
        }

        if (customerDemands.Length > 0)
        {
            demand.ShareListsOf(customerDemands[Random.Range(0, customerDemands.Length)]);
        }
    }

    private void GatherDemands()
    {
        _gathered.Clear();
        foreach (var child in Object.Children)
        {
            if (child.GetComponent<CustomerDemand>() is { } d)
            {
                _gathered.Add(d);
            }
        }

        customerDemands = [.. _gathered];
    }
}
