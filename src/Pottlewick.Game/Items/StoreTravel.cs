using System.Numerics;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Items;

/// <summary>
/// The shopkeeper between stores: the van a next-store mat opens, the exit into a puff of smoke, and the
/// welcome gift on arrival.
/// </summary>
public sealed class StoreTravel
{
    private readonly PlayerHumanController _player;
    private readonly Action _afterDisappear;

    internal StoreTravel(PlayerHumanController player)
    {
        _player = player;
        _afterDisappear = AfterDisappear;
    }

    private int Store => GameManager.instance?.sceneIndex ?? _player.currentSceneType;

    /// <summary>
    /// A next-store mat was bought: in store 1 the van opens (and reminders are switched on); in stores
    /// 3–7 the van of the next store on the map. Saves the record.
    /// </summary>
    public void OpenVan()
    {
        int store = Store;
        if (store == 1)
        {
            _player.Preferences.SwitchRemindersOn();
        }

        _player.Entitlements.OpenVanFrom(store);
    }

    /// <summary>Leaving for the next store: the van is recorded, control goes, the player shrinks away into a puff of smoke.</summary>
    public void LeaveForNextStore()
    {
        var p = _player;
        OpenVan();
        p.SavePlayerGame();
        if (p.maxTransform is { IsDestroyed: false } sign)
        {
            p.Tweens.Kill(sign);
            sign.LocalScale = Vector3.Zero;
        }

        p.TurnOffControl();
        p.direction = Vector3.Zero;
        p.Tweens.Scale(p.Object, Vector3.Zero, 0.5f).SetEase(Ease.OutBack).OnComplete(_afterDisappear);
    }

    /// <summary>The update-reward screen's gift for this store, remembered as taken.</summary>
    public void TakeWelcomeGift(int amount)
    {
        _player.Wallet.Credit(amount, CashReason.Gift);
        _player.Preferences.RememberWelcomeGift(_player.currentSceneType);
    }

    private void AfterDisappear()
    {
        if (GameManager.instance?.GetPooledParticleSystem(Particletype.Big) is { } puff)
        {
            puff.Object.Position = _player.Object.Position;
            puff.Stop();
            puff.Clear();
            puff.Play();
        }
    }
}
