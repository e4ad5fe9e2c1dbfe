using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// Puts rewarded-video offers on the HUD: after the first 3 minutes of play of an installation, one offer every
/// 15 s while a video can be shown and none is up, drawn at random from the boosters useful right now; the extra
/// cash offer also shows the extra-cash mat. Counts game time, so it stands still while paused.
/// </summary>
public sealed class MatRVSpawnerController : SceneComponent
{
    public const string FirstTimeUserKey = "RVFirstTimeUser";

    [ThreadStatic]
    private static MatRVSpawnerController? s_instance;

    public MatAdvertisingExtraCash? matExtraCash;

    public BoosterAdsController? boosterAdsButtonManager;

    public float currentFirstTimeTimer;

    /// <summary>The first-offer wait of the installation is over.</summary>
    public bool isFirstTimeUser;

    public float firstTimeTimer = 180;

    public float cooldownTimer = 15;

    public float extraCashCooldownTimer = 10;

    public float cooldownTimerWhenBoosterActive = 1;

    public float currentTimer;

    public float currentExtraCashTimer;

    public bool shouldStartShowingRV;

    public float activeTimer = 120;

    public float extraCashActiveTimer = 9;

    public bool isExtraCashOn;

    public readonly List<MatRVType> availableMatRVTypeList = new(6);

    public bool isRVAvailable;

    public bool isDecouplingExtraCash;

    private MyAdsManager? _ads;

    public static MatRVSpawnerController? instance => s_instance is { IsDestroyed: false } s && s.Host == GameHost.Current ? s : null;

    /// <summary>Offers drawn since the store opened (for tests and the log).</summary>
    public int OffersShown { get; private set; }

    /// <summary>Shows one random useful offer, unless one is up already or nothing is useful.</summary>
    public void ShowRandomMatAds()
    {
        if (CheckIfAnyMatIsActive() || boosterAdsButtonManager is not { } boosters)
        {
            return;
        }

        UpdateAvailableMatRV();
        if (availableMatRVTypeList.Count == 0)
        {
            // Every booster runs or is of no use here: no offer this time.
            return;
        }

        var pick = availableMatRVTypeList[Random.Range(0, availableMatRVTypeList.Count)];
        OffersShown++;
        if (pick == MatRVType.ExtraCash)
        {
            ShowExtraCash();
        }
        else
        {
            boosters.TurnOnButton(pick, activeTimer);
        }
    }

    /// <summary>Offers extra cash: the HUD button, and the mat when it is not up already. Nothing when it would pay 0.</summary>
    public void ShowExtraCash()
    {
        if (boosterAdsButtonManager is not { } boosters || ExtraCashAmount() <= 0)
        {
            return;
        }

        float visible = isDecouplingExtraCash ? extraCashActiveTimer : activeTimer;
        isExtraCashOn = isDecouplingExtraCash;
        boosters.TurnOnButton(MatRVType.ExtraCash, visible);
        if (matExtraCash is { } mat && !mat.IsShown)
        {
            mat.ActivateWithTimer(visible);
        }
    }

    /// <summary>The offers useful now, in a fixed order; each only while its booster neither runs nor is offered.</summary>
    public void UpdateAvailableMatRV()
    {
        availableMatRVTypeList.Clear();
        if (boosterAdsButtonManager is not { } b)
        {
            return;
        }

        var progress = Scene.FindComponent<ProgressManager>(includeInactive: true);
        if (!b.CheckIfPlayerBoosterActive() && !b.playerSpeedBoosterbutton.Enabled)
        {
            availableMatRVTypeList.Add(MatRVType.PlayerBooster);
        }

        if (!isDecouplingExtraCash && matExtraCash is not { IsShown: true } && !b.extraCashButton.Enabled && ExtraCashAmount() > 0)
        {
            availableMatRVTypeList.Add(MatRVType.ExtraCash);
        }

        if (!b.CheckIfCustomerBoosterActive() && !b.extraCustomerButton.Enabled && (CustomerManager.instance?.currentNumberOfCustomers ?? 0) > 1)
        {
            availableMatRVTypeList.Add(MatRVType.CustomerBooster);
        }

        if (!b.CheckIfMachineBoosterActive() && !b.machineBoosterButton.Enabled && (progress?.IsAnyMachineOrAnimalUnlocked() ?? false))
        {
            availableMatRVTypeList.Add(MatRVType.MachineBooster);
        }

        if (!b.CheckIfWorkerBoosterActive() && !b.workerBoosterButton.Enabled && progress is { } p
            && p.currentNumberOfWorkerCashier + p.currentNumberOfWorkerShelf + p.currentNumberOfWorkerChef > 0)
        {
            availableMatRVTypeList.Add(MatRVType.WorkerBooster);
        }

        if (BoosterAdsController.CashBoosterOffered && !b.CheckIfCashBoosterActive() && !b.cashBoosterButton.Enabled)
        {
            availableMatRVTypeList.Add(MatRVType.CashBooster);
        }
    }

    /// <summary>An offer is up already (the extra-cash mat or button counting only while they are offered together).</summary>
    public bool CheckIfAnyMatIsActive()
    {
        if (boosterAdsButtonManager is not { } b)
        {
            return false;
        }

        return (!isDecouplingExtraCash && matExtraCash is { IsShown: true })
            || b.playerSpeedBoosterbutton.Enabled || b.workerBoosterButton.Enabled || b.machineBoosterButton.Enabled || b.extraCustomerButton.Enabled
            || (!isDecouplingExtraCash && b.extraCashButton.Enabled)
            || (BoosterAdsController.CashBoosterOffered && b.cashBoosterButton.Enabled);
    }

    public bool IsAnyBoosterActive() => boosterAdsButtonManager?.AnyBoosterActive() ?? false;

    public void TurnOffExtraCashButton() => boosterAdsButtonManager?.TurnOffExtraCashButton();

    public void TurnOffExtraCashMat() => matExtraCash?.HideMatAds();

    /// <summary>The extra-cash offer went (watched or timed out).</summary>
    public void ExtraCashIsOff() => isExtraCashOn = false;

    protected override void OnCreated()
    {
        s_instance = this;
        var prefs = GamePlatform.Preferences;
        isFirstTimeUser = prefs?.GetInt(FirstTimeUserKey, 0) == 1;
        shouldStartShowingRV = isFirstTimeUser;
        isDecouplingExtraCash = MyZephyr.AbAnimalUpgradeType == ABAnimalUpgrade.UngroupExtraCash;
    }

    /// <summary>The extra-cash mat's template.</summary>
    public const string MatTemplate = "MatExtraCash";

    /// <summary>Where the mat lies from the shopkeeper's start (in the walkway in front of him), metres.</summary>
    public static readonly System.Numerics.Vector3 MatOffset = new(8, 0, 0);

    protected override void OnFirstFrame()
    {
        matExtraCash ??= MakeMat();
        _ads = MyAdsManager.instance;
        if (_ads is not null)
        {
            isRVAvailable = _ads.Network.IsRewardedVideoAvailable;
            _ads.RewardedVideoAvailabilityChanged += OnAvailabilityChanged;
        }

        boosterAdsButtonManager?.Spawner = this;
    }

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (!shouldStartShowingRV)
        {
            currentFirstTimeTimer += dt;
            if (currentFirstTimeTimer >= firstTimeTimer - 1e-4f)
            {
                shouldStartShowingRV = true;
                isFirstTimeUser = true;
                GamePlatform.Preferences?.SetInt(FirstTimeUserKey, 1);
            }
        }
        else
        {
            currentTimer += dt;
            if (currentTimer >= cooldownTimer - 1e-4f && isRVAvailable)
            {
                ShowRandomMatAds();
                currentTimer = 0;
            }
        }

        if (isDecouplingExtraCash && !isExtraCashOn && shouldStartShowingRV)
        {
            currentExtraCashTimer += dt;
            if (currentExtraCashTimer >= extraCashCooldownTimer - 1e-4f && isRVAvailable)
            {
                currentExtraCashTimer = 0;
                ShowExtraCash();
            }
        }
    }

    protected override void OnDestroyed()
    {
        _ads?.RewardedVideoAvailabilityChanged -= OnAvailabilityChanged;
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    // On the layout's "SlotRV" where it has one, else in front of the shopkeeper's start; hidden until offered.
    private MatAdvertisingExtraCash? MakeMat()
    {
        var at = Scene.Find("SlotRV")?.Position
            ?? (Items.PlayerHumanController.instance is { } p ? p.Object.Position + MatOffset : (System.Numerics.Vector3?)null);
        if (at is not { } position || Scene.Instantiate(MatTemplate) is not { } made)
        {
            return null;
        }

        made.Position = position;
        return made.GetComponent<MatAdvertisingExtraCash>();
    }

    private int ExtraCashAmount() =>
        ExtraCashAdsButton.ExtraCashFor(Scene.FindComponent<ProgressManager>(includeInactive: true)?.GetCurrentMinimumMatActivateCost() ?? 0);

    private void OnAvailabilityChanged(bool available)
    {
        isRVAvailable = available;
        if (available && IsAnyBoosterActive())
        {
            currentTimer = cooldownTimer - cooldownTimerWhenBoosterActive;
        }

        if (!available && matExtraCash is { IsShown: true } mat && !mat._isWatchingAds)
        {
            mat.HideMatAds();
        }
    }
}
