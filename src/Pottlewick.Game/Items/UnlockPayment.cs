using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Items;

/// <summary>
/// The shopkeeper paying into a mat that asks for cash: after a short wait, one payment step at a
/// quickening rhythm, each step a coin from the cash slot to the mat. The step starts at 1 and grows by
/// ⌈price / 1000⌉ every <see cref="GrowthInterval"/> s until the wallet or what the mat still asks limits it.
/// </summary>
public sealed class UnlockPayment
{
    private readonly PlayerHumanController _player;
    private float _sinceGrowth;

    internal UnlockPayment(PlayerHumanController player) => _player = player;

    /// <summary>Cash paid per payment step.</summary>
    public int Step { get; private set; } = 1;

    /// <summary>Growth of the payment step.</summary>
    public int Growth { get; private set; } = 1;

    /// <summary>Seconds between growths of the payment step.</summary>
    public float GrowthInterval { get; set; } = 0.5f;

    /// <summary>The payment step no longer grows.</summary>
    public bool IsCapped { get; private set; }

    /// <summary>Entering a mat that asks for cash: the step's growth is ⌈what it asks / 1000⌉.</summary>
    public void Enter()
    {
        int r = PayingMat()?.RemainingAmountForCash() ?? 0;
        Growth = Math.Max(1, (int)Math.Ceiling(r / 1000.0));
    }

    /// <summary>Leaving a paying mat: the shake stops and the step starts again from 1.</summary>
    public void Leave()
    {
        _player.Wallet.StopShaking();
        IsCapped = false;
        Step = 1;
        _sinceGrowth = 0;
    }

    /// <summary>The payment rhythm of one frame while on a mat that asks for cash.</summary>
    public void Tick(float dt)
    {
        var p = _player;
        if (!p.isOnInputCashMat)
        {
            return;
        }

        p.currentCashDelayDropOff += dt;
        if (p.currentCashDelayDropOff >= p.cashDelayDropOff)
        {
            _sinceGrowth += dt;
            if (_sinceGrowth >= GrowthInterval)
            {
                if (!IsCapped)
                {
                    Step = (int)Math.Min(int.MaxValue, (long)Step + Growth);
                }

                _sinceGrowth = 0;
            }

            p.currentDropOffRateForCash += dt * p.cashDropOfffMultiplier;
            p.cashDropOfffMultiplier += dt * p.cashDropOffMultiplyOneSecondBy;
        }

        if (p.currentDropOffRateForCash >= p.cashDropOffRate && PayingMat() is { IsInputSlotFull: false })
        {
            PayStep();
            p.currentDropOffRateForCash = 0;
        }
    }

    /// <summary>
    /// The mat underfoot that asks for cash. Mats may touch (an unlock card laid beside the trash mat),
    /// and the one entered last, or the one an item was just dropped on, need not be the one asking: the
    /// coins go to the cash mat still underfoot, most recently entered first, never to nowhere.
    /// </summary>
    public MatController? PayingMat()
    {
        var p = _player;
        if (p.currentMatInputInstance is { IsDestroyed: false, IsRequestingCash: true } current)
        {
            return current;
        }

        var list = p.matInputControllerList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is { IsDestroyed: false, IsRequestingCash: true } mat)
            {
                return mat;
            }
        }

        return null;
    }

    /// <summary>
    /// One payment step to the cash mat underfoot: the step is limited by what the mat still asks and by the
    /// wallet (growth stops when either limits it; at 10 or less left the step is 1). An empty wallet
    /// pays nothing and shakes the figure.
    /// </summary>
    public void PayStep()
    {
        var p = _player;
        var mat = PayingMat();
        if (mat is null)
        {
            return;
        }

        int r = mat.RemainingAmountForCash();
        IsCapped = r <= 10;
        if (IsCapped)
        {
            Step = 1;
        }

        if (r <= 0)
        {
            return;
        }

        int cash = p.Wallet.Amount;
        if (cash <= 0)
        {
            p.Wallet.Shake();
            return;
        }

        int step = Math.Max(1, Step);
        if (cash < step || r < step)
        {
            step = Math.Min(cash, r);
            IsCapped = true;
        }

        Step = step;

        // The wallet pays first: the mat may be paid in full inside ReceiveCash (a coin nobody sees lands
        // at once) and save the player's file there, which must already have the step taken.
        p.Wallet.TrySpend(step, CashReason.MatPayment);
        if (GameManager.instance?.GetPooledObject(MyObjectType.Coin) is { } coin)
        {
            coin.Object.SetParent(p.Coins.CashSlot ?? p.Object, keepWorldPose: false);
            coin.Object.LocalPosition = Vector3.Zero;
            coin.pickedUp = true;
            coin.ResetScale();
            mat.ReceiveCash(coin, step, true);
        }
        else
        {
            p.Log.Error($"player '{p.Object}' has no coin to pay with (no item pool in scene '{p.Scene.Name}'); the payment of {step} is made without one");
        }

        p.PlayRandom(p.cashDropOffSFX, p.cashDropOffVolume);
    }
}
