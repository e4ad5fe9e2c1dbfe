using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Upgrades;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The boosters of a store: the HUD offers (watch a video for a faster shopkeeper, faster workers, faster
/// machines, more customers, double cash, or a lump of cash), the widgets that count running boosters down, and
/// the boosters themselves. A booster started while the same one runs lasts until the later of the two ends:
/// it never stacks and never cuts short time already earned or bought.
/// Lifecycle: made with the store's screens → <see cref="Tick"/> each frame on game time.
/// </summary>
public sealed class BoosterAdsController : RVAdDelegate, Stores.ITravellingBoosters
{
    /// <summary>Seconds a watched booster runs.</summary>
    public const float DefaultDuration = 300;

    /// <summary>Seconds a bought booster runs.</summary>
    public const float PurchasedDuration = 600;

    // Where the column of offers and running boosters starts under the wallet, reference units.
    private const float ColumnTop = 250;

    // Producers end a boost on their own schedule; the booster takes over one step of slack after that.
    private const float MachineHandOverSlack = 0.05f;

    private readonly ProgressManager? _progress;
    private readonly AdsButtonController[] _offers;
    private readonly BoosterTimerController[] _timers;
    private float _machineEffectLeft;

    public BoosterAdsController(UiElement hud, ProgressManager? progress)
    {
        ArgumentNullException.ThrowIfNull(hud);
        _progress = progress;
        playerSpeedBoosterbutton = Offer(hud, "PlayerSpeedBoosterButton", "Faster walk (ad)", OnPressPlayerSpeedBooster);
        workerBoosterButton = Offer(hud, "WorkerBoosterButton", "Faster workers (ad)", OnPressWorkerBooster);
        machineBoosterButton = Offer(hud, "MachineBoosterButton", "Faster machines (ad)", OnPressWatchMachineBooster);
        extraCustomerButton = Offer(hud, "CustomerBoosterButton", "More customers (ad)", OnPressWatchCustomerBooster);
        cashBoosterButton = Offer(hud, "CashBoosterButton", "Double cash (ad)", OnPressCashBoosterButton);
        extraCashButton = new ExtraCashAdsButton(hud, "ExtraCashButton");
        extraCashButton.Button.Clicked += _ => OnPressExtraCashButton();
        boosterPlayerInstance = new BoosterTimerController(hud, "BoosterPlayerTimer", "Walk");
        boosterWorkerInstance = new BoosterTimerController(hud, "BoosterWorkerTimer", "Workers");
        boosterMachineInstance = new BoosterTimerController(hud, "BoosterMachineTimer", "Machines");
        boosterCustomerInstance = new BoosterTimerController(hud, "BoosterCustomerTimer", "Customers");
        boosterCashInstance = new BoosterTimerController(hud, "BoosterCashTimer", "Cash x2");
        _offers = [playerSpeedBoosterbutton, workerBoosterButton, machineBoosterButton, extraCustomerButton, cashBoosterButton, extraCashButton];
        _timers = [boosterPlayerInstance, boosterWorkerInstance, boosterMachineInstance, boosterCustomerInstance, boosterCashInstance];
    }

    public AdsButtonController machineBoosterButton { get; }

    public AdsButtonController playerSpeedBoosterbutton { get; }

    public AdsButtonController workerBoosterButton { get; }

    public AdsButtonController extraCustomerButton { get; }

    public AdsButtonController cashBoosterButton { get; }

    public ExtraCashAdsButton extraCashButton { get; }

    public string placementID { get; private set; } = "";

    public BoosterTimerController boosterMachineInstance { get; }

    public BoosterTimerController boosterPlayerInstance { get; }

    public BoosterTimerController boosterWorkerInstance { get; }

    public BoosterTimerController boosterCustomerInstance { get; }

    public BoosterTimerController boosterCashInstance { get; }

    /// <summary>Producers run this many times faster under the machine booster.</summary>
    public float machineSpeedUpMultiplier { get; set; } = 2f;

    /// <summary>Metres per second the shopkeeper gains.</summary>
    public float playerExtraSpeed { get; set; } = 3f;

    /// <summary>Metres per second every worker gains.</summary>
    public float workerExtraSpeed { get; set; } = PlayerWorkerAgentController.HireBoostSpeed;

    public int extraCustomer { get; set; } = 3;

    /// <summary>Seconds a watched booster runs.</summary>
    public float duration { get; set; } = DefaultDuration;

    public MatRVType rvType { get; private set; }

    public bool hasReceivedRewards { get; private set; }

    public bool _isWatchingAds { get; private set; }

    /// <summary>The spawner told when extra cash goes (set by the spawner).</summary>
    public MatRVSpawnerController? Spawner
    {
        get => extraCashButton.Spawner;
        set => extraCashButton.Spawner = value;
    }

    // ============================ Presses ============================

    public void OnPressPlayerSpeedBooster() => Press("PlayerSpeedBooster", MatRVType.PlayerBooster);

    public void OnPressWorkerBooster() => Press("WorkerBooster", MatRVType.WorkerBooster);

    public void OnPressWatchMachineBooster() => Press("MachineBooster", MatRVType.MachineBooster);

    public void OnPressWatchCustomerBooster() => Press("ExtraCustomers", MatRVType.CustomerBooster);

    public void OnPressCashBoosterButton() => Press("CashRevBooster", MatRVType.CashBooster);

    public void OnPressExtraCashButton()
    {
        if (MyAdsManager.IsRewardedVideoAvailable)
        {
            Spawner?.TurnOffExtraCashMat();
        }

        Press("ExtraCash", MatRVType.ExtraCash);
    }

    /// <summary>Shows a video for the pending offer, when the network has one.</summary>
    public void StartWatchingAds()
    {
        if (MyAdsManager.instance is not { } ads || !ads.Network.IsRewardedVideoAvailable)
        {
            return;
        }

        _isWatchingAds = true;
        hasReceivedRewards = false;
        GameManager.PauseGame();
        ads.StartWatchingAds(this, placementID);
    }

    /// <summary>The video was watched: the pending booster starts (once per video).</summary>
    public override void RewardPlayerAfterWatchingAds()
    {
        MyAdsManager.ResetAdsTimerBecauseUserHasWatchedAds();
        if (hasReceivedRewards || !_isWatchingAds)
        {
            return;
        }

        hasReceivedRewards = true;
        _isWatchingAds = false;
        switch (rvType)
        {
            case MatRVType.PlayerBooster:
                RewardPlayerBooster(duration);
                break;
            case MatRVType.WorkerBooster:
                RewardWorkerBooster(duration);
                break;
            case MatRVType.MachineBooster:
                RewardMachineBooster(duration);
                break;
            case MatRVType.CustomerBooster:
                RewardCustomerBooster(duration);
                break;
            case MatRVType.CashBooster:
                RewardCashBooster(duration);
                break;
            case MatRVType.ExtraCash:
                extraCashButton.RewardPlayerWithExtraCash();
                Spawner?.ExtraCashIsOff();
                break;
        }
    }

    // ============================ Boosters ============================

    public void RewardPlayerBooster(float inputDuration)
    {
        float run = Longest(boosterPlayerInstance, inputDuration);
        PlayerHumanController.instance?.BoostSpeedBy(playerExtraSpeed, run);
        Run(boosterPlayerInstance, playerSpeedBoosterbutton, run);
    }

    public void RewardWorkerBooster(float inputDuration)
    {
        float run = Longest(boosterWorkerInstance, inputDuration);
        _progress?.SpeedUpAllWorkersBy(workerExtraSpeed, run);
        Run(boosterWorkerInstance, workerBoosterButton, run);
    }

    public void RewardMachineBooster(float inputDuration)
    {
        float run = Longest(boosterMachineInstance, inputDuration);
        if (!boosterMachineInstance.Enabled)
        {
            // While a machine boost runs, producers keep theirs; Tick hands them the rest when it ends.
            _progress?.Boosters.SpeedUpAllFactoryBy(machineSpeedUpMultiplier, run);
            _machineEffectLeft = run;
        }

        Run(boosterMachineInstance, machineBoosterButton, run);
    }

    public void RewardCustomerBooster(float inputDuration)
    {
        float run = Longest(boosterCustomerInstance, inputDuration);
        CustomerManager.instance?.SpawnBoostedCustomers(extraCustomer, run);
        Run(boosterCustomerInstance, extraCustomerButton, run);
    }

    public void RewardCashBooster(float inputDuration)
    {
        float run = Longest(boosterCashInstance, inputDuration);
        GameManager.BoostCash(run);
        Run(boosterCashInstance, cashBoosterButton, run);
    }

    // What a bought pack starts (the purchase screens route a granted product here), each for PurchasedDuration.

    /// <summary>The speed boost pack: the shopkeeper and the workers, 600 s each.</summary>
    public void GrantPurchasedSpeedBoost()
    {
        RewardPlayerBooster(PurchasedDuration);
        RewardWorkerBooster(PurchasedDuration);
    }

    /// <summary>The super pack and the special offer: the machines and the workers, 600 s each.</summary>
    public void GrantPurchasedSuperPack()
    {
        RewardMachineBooster(PurchasedDuration);
        RewardWorkerBooster(PurchasedDuration);
    }

    /// <summary>The best-deal pack: the shopkeeper and the workers, 600 s each.</summary>
    public void GrantPurchasedBestDeal() => GrantPurchasedSpeedBoost();

    public float GetPlayerBoosterTimer() => boosterPlayerInstance.GetRemainingTimer();

    public float GetWorkerBosterTimer() => boosterWorkerInstance.GetRemainingTimer();

    public float GetMachineBoosterTimer() => boosterMachineInstance.GetRemainingTimer();

    public float GetCustomerBoosterTimer() => boosterCustomerInstance.GetRemainingTimer();

    public float GetCashBoosterTimer() => boosterCashInstance.GetRemainingTimer();

    // ============================ Offers ============================

    /// <summary>Shows the offer of <paramref name="randomRVType"/> for <paramref name="timer"/> seconds.</summary>
    public void TurnOnButton(MatRVType randomRVType, float timer)
    {
        if (OfferOf(randomRVType) is { } offer)
        {
            offer.ActivateWithTimer(timer);
        }
    }

    public void TurnOffAllButtons()
    {
        foreach (var offer in _offers)
        {
            offer.Hide();
        }
    }

    public void TurnOffExtraCashButton() => extraCashButton.Hide();

    /// <summary>Any booster runs (the cash booster counts under the variant that offers it).</summary>
    public bool AnyBoosterActive() =>
        boosterPlayerInstance.Enabled || boosterWorkerInstance.Enabled || boosterMachineInstance.Enabled || boosterCustomerInstance.Enabled
        || (CashBoosterOffered && boosterCashInstance.Enabled);

    public bool CheckIfAnyButtonActive()
    {
        foreach (var offer in _offers)
        {
            if (offer.Enabled)
            {
                return true;
            }
        }

        return false;
    }

    public bool CheckIfPlayerBoosterActive() => boosterPlayerInstance.Enabled;

    public bool CheckIfWorkerBoosterActive() => boosterWorkerInstance.Enabled;

    public bool CheckIfMachineBoosterActive() => boosterMachineInstance.Enabled;

    public bool CheckIfCustomerBoosterActive() => boosterCustomerInstance.Enabled;

    public bool CheckIfCashBoosterActive() => boosterCashInstance.Enabled;

    public bool CheckIfExtraCashActive() => extraCashButton.Enabled;

    /// <summary>The cash booster is offered (a test variant).</summary>
    public static bool CashBoosterOffered => MyZephyr.AbAnimalUpgradeType == ABAnimalUpgrade.RevenueBoostRV;

    /// <summary>Per frame, game seconds: offers time out, boosters count down, the column closes up.</summary>
    public void Tick(float dt)
    {
        foreach (var offer in _offers)
        {
            offer.Tick(dt);
        }

        foreach (var timer in _timers)
        {
            timer.Tick(dt);
        }

        if (boosterMachineInstance.Enabled)
        {
            _machineEffectLeft -= dt;
            if (_machineEffectLeft <= -MachineHandOverSlack && boosterMachineInstance.currentTimer > MachineHandOverSlack)
            {
                _machineEffectLeft = boosterMachineInstance.currentTimer;
                _progress?.Boosters.SpeedUpAllFactoryBy(machineSpeedUpMultiplier, _machineEffectLeft);
            }
        }

        Layout();
    }

    /// <summary>Seconds <paramref name="kind"/> still runs on its HUD timer, for the trip to another store.</summary>
    public float RemainingFor(Stores.BoosterKind kind) => kind switch
    {
        Stores.BoosterKind.Player => GetPlayerBoosterTimer(),
        Stores.BoosterKind.Machine => GetMachineBoosterTimer(),
        Stores.BoosterKind.Worker => GetWorkerBosterTimer(),
        Stores.BoosterKind.Customer => GetCustomerBoosterTimer(),
        _ => GetCashBoosterTimer(),
    };

    /// <summary>A booster carried over from another store runs on here, timer and all, for the time it had left.</summary>
    public void Resume(Stores.BoosterKind kind, float seconds)
    {
        switch (kind)
        {
            case Stores.BoosterKind.Player:
                RewardPlayerBooster(seconds);
                break;
            case Stores.BoosterKind.Machine:
                RewardMachineBooster(seconds);
                break;
            case Stores.BoosterKind.Worker:
                RewardWorkerBooster(seconds);
                break;
            case Stores.BoosterKind.Customer:
                RewardCustomerBooster(seconds);
                break;
            default:
                RewardCashBooster(seconds);
                break;
        }
    }

    /// <summary>", boosters running: Walk 04m 55s" for the window's summary line; empty when none runs.</summary>
    public string Describe()
    {
        var running = new List<string>();
        foreach (var timer in _timers)
        {
            if (timer.Enabled)
            {
                running.Add(timer.Describe());
            }
        }

        return running.Count == 0 ? "" : ", boosters running: " + string.Join(", ", running);
    }

    private static float Longest(BoosterTimerController widget, float inputDuration) => Math.Max(widget.GetRemainingTimer(), inputDuration);

    private static void Run(BoosterTimerController widget, AdsButtonController offer, float run)
    {
        widget.StartTimer(run);
        offer.Hide();
    }

    private AdsButtonController Offer(UiElement hud, string name, string text, Action press)
    {
        var offer = new AdsButtonController(hud, name, text);
        offer.Button.Clicked += _ => press();
        return offer;
    }

    private AdsButtonController? OfferOf(MatRVType type) => type switch
    {
        MatRVType.PlayerBooster => playerSpeedBoosterbutton,
        MatRVType.WorkerBooster => workerBoosterButton,
        MatRVType.MachineBooster => machineBoosterButton,
        MatRVType.CustomerBooster => extraCustomerButton,
        MatRVType.ExtraCash => extraCashButton,
        MatRVType.CashBooster => cashBoosterButton,
        _ => null,
    };

    private void Press(string placement, MatRVType type)
    {
        SoundManager.PlayTapSfx();
        placementID = placement;
        rvType = type;
        StartWatchingAds();
    }

    // Shown offers first, then the running boosters, closing up under one another.
    private void Layout()
    {
        float y = ColumnTop;
        foreach (var offer in _offers)
        {
            if (offer.Enabled)
            {
                offer.Button.AnchoredPosition = new Vector2(28, y);
                y += 108;
            }
        }

        foreach (var timer in _timers)
        {
            if (timer.Enabled)
            {
                timer.Pill.AnchoredPosition = new Vector2(28, y);
                y += 96;
            }
        }
    }
}
