using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Engine.Ui;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Game.Items;

/// <summary>
/// The player's cash, with one way in (<see cref="Credit"/>) and one way out (<see cref="TrySpend"/>). The
/// amount never goes below zero nor wraps past the largest wallet. <see cref="Shown"/> is the figure the
/// screen shows: it follows the amount at once, or counts up to it after a gift's burst. Each
/// <see cref="CashReason"/> has one policy — counted or shown at once, "PlayerCash" or not, how soon saved —
/// so the rule lives here and callers only say why cash moved.
/// </summary>
public sealed class Wallet : IRecordLoaded
{
    /// <summary>Seconds a positive counted gain waits (while the burst plays) before the figure counts.</summary>
    public const float BurstDelay = 0.825f;

    /// <summary>Seconds the figure takes to count from the old amount to the new one.</summary>
    public const float CountDuration = 1.35f;

    private readonly SceneComponent _owner;
    private readonly Action<CashSave> _save;
    private readonly object _countKey = new();
    private readonly Action<float> _setCounted;
    private readonly Action _countStarted;
    private readonly Action _countEnded;
    private int _countFrom;
    private int _countTo;

    /// <param name="owner">The component whose scene's tweens count the figure and whose log hears refusals.</param>
    /// <param name="save">Saves the player's record as the reason's policy asks.</param>
    public Wallet(SceneComponent owner, Action<CashSave> save)
    {
        _owner = owner;
        _save = save;
        _setCounted = SetCounted;
        _countStarted = CountStarted;
        _countEnded = CountEnded;
    }

    /// <summary>A positive counted gain asks the screen for its cash burst, with the amount.</summary>
    public event Action<int>? BurstRequested;

    /// <summary>The cash the player has.</summary>
    [Saved("cashAmount")]
    public int Amount { get; private set; }

    /// <summary>A second currency that is saved and never spent or shown.</summary>
    [Saved("gemAmount")]
    public int Gems { get; private set; }

    /// <summary>The figure on screen; it lags <see cref="Amount"/> while a gain counts up.</summary>
    public ObservableValue<int> Shown { get; } = new(0);

    /// <summary>The figure pulsates while a gain counts up.</summary>
    public bool IsCounting { get; private set; }

    /// <summary>The figure shakes (a payment was asked of an empty wallet) until <see cref="StopShaking"/>.</summary>
    public bool IsShaking { get; private set; }

    /// <summary>How many times the figure has been shaken.</summary>
    public int ShakeCount { get; private set; }

    // What each reason has credited since the wallet was made (a run's accounts: coins a thief scattered and the player gathered).
    private readonly int[] _credited = new int[Enum.GetValues<CashReason>().Length];

    /// <summary>Cash credited for <paramref name="reason"/> since this wallet was made (not saved).</summary>
    public int CreditedFor(CashReason reason) => (uint)reason < (uint)_credited.Length ? _credited[(int)reason] : 0;

    /// <summary>
    /// Adds <paramref name="amount"/> (a negative gift lowers the wallet, never below zero) as
    /// <paramref name="reason"/> says. A counted reason shows the burst for a positive gain and counts the
    /// figure from the old amount to the new over <see cref="CountDuration"/> s, starting
    /// <see cref="BurstDelay"/> s later (a negative change after <paramref name="countDelay"/>).
    /// </summary>
    public void Credit(int amount, CashReason reason, float countDelay = 0f)
    {
        int r = (int)reason;
        if ((uint)r < (uint)_credited.Length)
        {
            _credited[r] += amount;
        }

        int old = Amount;
        Amount = Math.Max(0, SaturatingAdd(Amount, amount));
        if (IsCounted(reason))
        {
            CountUp(old, amount, countDelay);
        }
        else
        {
            ShowNow();
        }

        if (reason == CashReason.Gift)
        {
            EventManager.TriggerScoreEvent(EventManager.PlayerCash, Amount);
        }

        Save(reason);
    }

    /// <summary>
    /// Takes <paramref name="amount"/> out, as <paramref name="reason"/> says. A price above the wallet, or a
    /// negative one, is refused (logged) and false is returned with nothing changed.
    /// </summary>
    public bool TrySpend(int amount, CashReason reason)
    {
        if (amount < 0 || amount > Amount)
        {
            _owner.Log.Warning($"player '{_owner.Object}': a spend of {amount} with {Amount} in the wallet was refused");
            return false;
        }

        Amount -= amount;
        ShowNow();
        Save(reason);
        return true;
    }

    /// <summary>Takes a saved amount (a negative one from a damaged record is raised to 0) and shows it at once.</summary>
    public void Load(int amount, int gems = 0)
    {
        Amount = Math.Max(0, amount);
        Gems = gems;
        ShowNow();
    }

    /// <summary>A saved amount was read: a negative one from a damaged record is raised to 0, and it shows at once.</summary>
    public void RecordLoaded() => Load(Amount, Gems);

    /// <summary>Shows the amount on the figure at once (a running count-up stops).</summary>
    public void ShowNow()
    {
        _owner.Tweens.Kill(_countKey);
        IsCounting = false;
        Shown.Value = Amount;
    }

    /// <summary>The figure shakes: a payment was asked of an empty wallet.</summary>
    public void Shake()
    {
        IsShaking = true;
        ShakeCount++;
    }

    public void StopShaking() => IsShaking = false;

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static bool IsCounted(CashReason reason) => reason is CashReason.Gift or CashReason.IdleIncome;

    private void Save(CashReason reason) => _save(reason switch
    {
        CashReason.StoreCoin => CashSave.RecordAndFileSoon,
        CashReason.Checkout or CashReason.Gift => CashSave.Record,
        CashReason.IdleIncome or CashReason.Purchase => CashSave.RecordAndFile,
        _ => CashSave.None,
    });

    private void CountUp(int old, int amount, float delay)
    {
        if (amount > 0)
        {
            BurstRequested?.Invoke(amount);
            delay = BurstDelay;
        }

        var tweens = _owner.Tweens;
        tweens.Kill(_countKey);
        _countFrom = old;
        _countTo = Amount;
        Shown.Value = old;
        tweens.Value(0f, 1f, CountDuration, _setCounted)
            .SetEase(Ease.Linear)
            .SetDelay(Math.Max(0f, float.IsFinite(delay) ? delay : 0f))
            .SetTarget(_countKey)
            .OnStart(_countStarted)
            .OnComplete(_countEnded);
    }

    // Counting in whole coins from a 0…1 fraction, so large wallets count exactly.
    private void SetCounted(float t) => Shown.Value = (int)(_countFrom + Math.Round((double)(_countTo - _countFrom) * t));

    private void CountStarted() => IsCounting = true;

    private void CountEnded()
    {
        IsCounting = false;
        Shown.Value = _countTo;
    }
}
