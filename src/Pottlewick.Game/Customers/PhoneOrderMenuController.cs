using System.Globalization;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Customers;

/// <summary>
/// The phone order a drive-in car brings, as the player follows it: the rows of the order with their
/// progress, the payout (ten times the order's price), the countdown to the expiry, the collect button
/// (usable once every row is full) and the offer to triple the payout with a rewarded video. Collecting pays
/// the wallet, sends the car off and ends the order; so does the video's reward. Either pays once: the first
/// to be taken closes the other.
/// <para>
/// The countdown runs on unscaled time (it goes on while the game is paused for a video) and the order
/// expires the first frame it reaches zero, however long that frame was.
/// </para>
/// </summary>
public sealed class PhoneOrderMenuController : RVAdDelegate
{
    public const int Rows = 4;

    public const string placementID = "PhoneOrder";

    /// <summary>Seconds before the payout is paid and counted down (or up, after a video), and how long the count takes.</summary>
    public const float PayDelay = 0.25f;

    public const float CountDownDuration = 0.5f;

    public const float CountUpDuration = 1f;

    public const int _carIncomeMultiplier = 10;

    public const int _watchAdsMultiplier = 3;

    private readonly StoreVisitors _visitors;
    private readonly Action _payCollected;
    private readonly Action _payRewarded;
    private bool _pausedForVideo;
    private float _countFrom;
    private float _countTo;
    private float _countFor = -1f;
    private float _counted;
    private bool _expired;

    internal PhoneOrderMenuController(StoreVisitors visitors)
    {
        _visitors = visitors;
        _payCollected = PayCollected;
        _payRewarded = PayRewarded;
        for (int i = 0; i < Rows; i++)
        {
            phoneOrderHolders[i] = new PhoneOrderHolder();
        }
    }

    public PhoneOrderHolder[] phoneOrderHolders { get; } = new PhoneOrderHolder[Rows];

    /// <summary>Rewarded videos (the ads supply them; without, the offer stays unusable).</summary>
    public IRewardedVideos? Videos { get; set; }

    public MatCar? matCarInstance { get; private set; }

    public float timeRemaining { get; private set; }

    public int _incomeAmount { get; private set; }

    /// <summary>The payout as shown (it counts down to 0 on collect, or up to the tripled payout after a video).</summary>
    public int ShownIncome { get; private set; }

    public bool hasReceivedRewards { get; private set; }

    public bool _isWatchingAds { get; private set; }

    public bool _moneyCollected { get; private set; }

    public int numberOfDemandTypes { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>Opened from the phone button: moving the stick closes it.</summary>
    public bool shouldStartCheckingPlayer { get; private set; }

    /// <summary>The collect button can be pressed, and the video offer is shown: every row is full and nothing is collected yet.</summary>
    public bool collectButtonInteractable { get; private set; }

    public bool adsHolderShown => collectButtonInteractable;

    public bool adsButtonInteractable => Videos?.IsAvailable == true && collectButtonInteractable && !_isWatchingAds;

    /// <summary>The countdown text; made again only when its whole seconds change.</summary>
    public string currentTimerTMP
    {
        get
        {
            int whole = timeRemaining <= 0 ? 0 : (int)Math.Ceiling(timeRemaining);
            if (whole != _timerSeconds)
            {
                _timerSeconds = whole;
                _timerText = PhoneMenuButton.TimerText(whole);
            }

            return _timerText;
        }
    }

    private int _timerSeconds = -1;
    private string _timerText = "";

    public string currentIncomeAmountTMP => ShownIncome.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Raised when anything shown changed (rows, payout, open or closed).</summary>
    public event Action<PhoneOrderMenuController>? Changed;

    /// <summary>What the player was paid for the order (0 until paid).</summary>
    public int Paid { get; private set; }

    /// <summary>Fills the rows from the car's order and takes the remaining time.</summary>
    public void UpdateHolders()
    {
        _moneyCollected = false;
        hasReceivedRewards = false;
        _isWatchingAds = false;
        Paid = 0;
        matCarInstance = _visitors.GetMatCar();
        timeRemaining = _visitors.RemainingSeconds();
        if (matCarInstance is not { } mat)
        {
            numberOfDemandTypes = 0;
            Changed?.Invoke(this);
            return;
        }

        var kinds = mat.customerDemand.objectTypeList;
        numberOfDemandTypes = Math.Min(kinds.Length, Rows);
        for (int i = 0; i < Rows; i++)
        {
            if (i < numberOfDemandTypes)
            {
                phoneOrderHolders[i].UpdateHolder(kinds[i]);
            }
            else
            {
                phoneOrderHolders[i].Hide();
            }
        }

        _incomeAmount = PayoutFor(mat.calculatedRewardAmount);
        ShownIncome = _incomeAmount;
        mat.phoneOrderMenuInstance = this;
        UpdatePhoneOrderMenu(mat);
    }

    /// <summary>The payout of an order priced <paramref name="price"/>: ceiling(10 × price).</summary>
    public static int PayoutFor(int price) => (int)Math.Min(int.MaxValue, (long)price * _carIncomeMultiplier);

    /// <summary>Every row reads "landed/wanted" from the car's mat.</summary>
    public void UpdatePhoneOrderMenu(MatCar mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        for (int i = 0; i < numberOfDemandTypes && i < mat.wanted.Length; i++)
        {
            UpdateDemand(i, PhoneOrderHolder.ProgressText(mat.landed[i], mat.wanted[i]), mat.landed[i], mat.wanted[i]);
        }

        Changed?.Invoke(this);
    }

    public void UpdateDemand(int index, string inputProgress, int progress, int requirement)
    {
        if (index < 0 || index >= Rows)
        {
            return;
        }

        phoneOrderHolders[index].UpdateProgress(inputProgress, progress, requirement);
        bool all = numberOfDemandTypes > 0;
        for (int i = 0; i < numberOfDemandTypes; i++)
        {
            all &= phoneOrderHolders[i].isCompleted;
        }

        collectButtonInteractable = all && !_moneyCollected;
    }

    public void Open(bool fromButton)
    {
        IsOpen = true;
        shouldStartCheckingPlayer = fromButton;
        UpdateHolders();
        if (matCarInstance?.carAgentInstance is { } car)
        {
            _visitors.Scene.FindComponent<CameraController>()?.FocusOnCarForPhoneOrder(car.carTransform ?? car.Object);
        }
    }

    /// <summary>The close button: the menu hides, the camera comes back to the player; the order stays.</summary>
    public void OnPressCloseButton()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        shouldStartCheckingPlayer = false;
        _visitors.Scene.FindComponent<CameraController>()?.FocusBackOnPlayer();
        Changed?.Invoke(this);
    }

    /// <summary>Collect: pays the payout (once), then sends the car off and ends the order.</summary>
    public bool OnPressCollectButton()
    {
        if (_moneyCollected || !collectButtonInteractable)
        {
            return false;
        }

        _moneyCollected = true;
        collectButtonInteractable = false;
        _visitors.PhoneOrderCollected();
        _visitors.Schedule("PhoneOrderPay", _payCollected, PayDelay);
        Changed?.Invoke(this);
        return true;
    }

    /// <summary>The video offer: with a video to show, the game pauses and it plays for "PhoneOrder"; its reward triples the payout.</summary>
    public bool OnPressWatchAdsButton()
    {
        if (_moneyCollected || !collectButtonInteractable || _isWatchingAds || Videos is not { IsAvailable: true } videos)
        {
            return false;
        }

        _isWatchingAds = true;
        _pausedForVideo = true;
        GameManager.PauseGame();
        videos.StartWatchingAds(this, placementID);
        return true;
    }

    /// <summary>The video was watched: the payout triples and is paid (once; nothing if the order was collected meanwhile).</summary>
    public override void RewardPlayerAfterWatchingAds()
    {
        // The ads resume the game when their video closes; a reward that comes without a close (a network that
        // only rewards) must not leave the store paused behind a finished video.
        if (_pausedForVideo)
        {
            _pausedForVideo = false;
            GameManager.ResumeGame();
        }

        if (hasReceivedRewards || !_isWatchingAds || _moneyCollected)
        {
            _isWatchingAds = false;
            return;
        }

        // The player has just watched a video: the next ad break is a full interval away.
        Monetisation.MyAdsManager.ResetAdsTimerBecauseUserHasWatchedAds();
        hasReceivedRewards = true;
        _moneyCollected = true;
        _isWatchingAds = false;
        collectButtonInteractable = false;
        _countFrom = _incomeAmount;
        _incomeAmount = (int)Math.Min(int.MaxValue, (long)_incomeAmount * _watchAdsMultiplier);
        _countTo = _incomeAmount;
        _visitors.PhoneOrderCollected();
        _visitors.Schedule("PhoneOrderPay", _payRewarded, PayDelay);
        Changed?.Invoke(this);
    }

    /// <summary>Unscaled time: the countdown and the payout count; the order expires the first frame the countdown reaches zero.</summary>
    internal void Tick(float unscaledDt)
    {
        // The game runs again but no reward came: the video was closed early or failed, and the offer may be tried again.
        if (_pausedForVideo && _visitors.Scene.Host.Time.TimeScale > 0)
        {
            _pausedForVideo = false;
            _isWatchingAds = false;
            Changed?.Invoke(this);
        }

        // Opened from the phone button: the first push of the stick closes it.
        if (IsOpen && shouldStartCheckingPlayer && PlayerHumanController.instance is { } player && player.direction.LengthSquared() > 1e-4f)
        {
            OnPressCloseButton();
        }

        if (_countFor > 0)
        {
            _counted += unscaledDt;
            float t = Math.Clamp(_counted / _countFor, 0f, 1f);
            ShownIncome = (int)Math.Round(_countFrom + ((_countTo - _countFrom) * t));
            if (t >= 1f)
            {
                _countFor = -1f;
                FinishOrder();
            }

            Changed?.Invoke(this);
        }

        if (!_visitors.HasPendingOrder || _moneyCollected)
        {
            return;
        }

        timeRemaining = _visitors.RemainingSeconds();
        if (timeRemaining <= 0 && !_expired)
        {
            _expired = true;
            IsOpen = false;
            _visitors.Scene.FindComponent<CameraController>()?.FocusBackOnPlayer();
            _visitors.PhoneOrderExpired();
            Changed?.Invoke(this);
        }
    }

    /// <summary>A new order has come in: it may expire again.</summary>
    internal void NewOrder()
    {
        _expired = false;
        _moneyCollected = false;
        hasReceivedRewards = false;
        _isWatchingAds = false;
        _countFor = -1f;
        Paid = 0;
        UpdateHolders();
    }

    private void PayCollected()
    {
        Pay(_incomeAmount);
        _countFrom = _incomeAmount;
        _countTo = 0;
        _incomeAmount = 0;
        StartCount(CountDownDuration);
    }

    private void PayRewarded() => StartCount(CountUpDuration);

    private void StartCount(float duration)
    {
        _counted = 0;
        _countFor = duration;
    }

    private void Pay(int amount)
    {
        Paid += amount;
        _visitors.PhoneOrderCash += amount;
        PlayerHumanController.instance?.Wallet.Credit(amount, CashReason.Gift);
    }

    private void FinishOrder()
    {
        if (hasReceivedRewards)
        {
            Pay(_incomeAmount);
        }

        IsOpen = false;
        _visitors.CompleteOrderAndSendCarOff();
        _visitors.Scene.FindComponent<CameraController>()?.FocusBackOnPlayer();
        Changed?.Invoke(this);
    }
}
