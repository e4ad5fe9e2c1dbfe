using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Items;

/// <summary>
/// How cash reaches the shopkeeper's wallet: coins lying in the store and coins a thief scattered fly to
/// the cash slot, and cash mats underfoot hand their cash over each frame. Each coin's reason says how the
/// wallet shows and saves it.
/// </summary>
public sealed class CoinCollector
{
    private readonly PlayerHumanController _player;
    private bool _collecting;

    internal CoinCollector(PlayerHumanController player) => _player = player;

    /// <summary>The point coins fly to and from (child "CashSlot"; the carrying point when missing).</summary>
    public SceneObject? CashSlot { get; private set; }

    internal Vector3 CashSlotPosition => (CashSlot ?? _player.Object).Position;

    public void Attach(SceneObject? cashSlot) => CashSlot = cashSlot;

    /// <summary>A coin lying in the store: it flies to the cash slot and shrinks away; the wallet gains 1 (saved a second after the last coin of a run).</summary>
    public void PickUpStoreCoin(MyObjectController coin)
    {
        if (Taken(coin))
        {
            return;
        }

        Feedback();
        coin.SetVisible(true);
        coin.MoveInitialCashTo(CashSlotPosition);
        _player.Wallet.Credit(1, CashReason.StoreCoin);
    }

    /// <summary>A coin a thief scattered: it flies to the cash slot; the wallet gains 1.</summary>
    public void PickUpThiefCoin(MyObjectController? coin, bool destroy)
    {
        if (Taken(coin))
        {
            return;
        }

        Feedback();
        coin!.MoveCashTo(CashSlotPosition, destroy);
        _player.Wallet.Credit(1, CashReason.ThiefCoin);
    }

    /// <summary>Cash from a cash mat (its coin's flight has started).</summary>
    public void FromCashMat(int amount)
    {
        Feedback();
        _player.Wallet.Credit(amount, CashReason.CashMat);
    }

    /// <summary>
    /// Every cash mat underfoot hands over its cash. False when a switched-off cash mat was dropped from the
    /// list instead, which ends the frame's hand-overs.
    /// </summary>
    public bool CollectFromMats()
    {
        var p = _player;
        var mats = p.matOutputControllerList;
        for (int i = mats.Count - 1; i >= 0; i--)
        {
            var mat = mats[i];
            if (mat.IsDestroyed || !mat.Object.ActiveInHierarchy)
            {
                mats.RemoveAt(i);
                if (mats.Count == 0)
                {
                    p.isOnOutputMat = false;
                    p.isOnOutputCashMat = false;
                    p.currentMatOutputInstance = null;
                }

                return false;
            }

            if (mat.isCashOnly && !_collecting && mat is ICashMatSource source)
            {
                _collecting = true;
                source.GetCash(CashSlotPosition, p);
                _collecting = false;
            }
        }

        return true;
    }

    private static bool Taken(MyObjectController? coin) => coin is null || coin.IsDestroyed || coin.pickedUp;

    private void Feedback()
    {
        _player.VibrateLight();
        _player.PlayRandom(_player.cashPickUpSFX, _player.cashPickUpVolume);
    }
}
