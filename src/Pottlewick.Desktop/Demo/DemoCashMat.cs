using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// A pile of coins the shopkeeper collects by standing on it, until the real cash mats exist. It is a
/// cash-only output mat, so the player's own collection step asks it for cash each frame
/// (<see cref="ICashMatSource"/>); each coin then flies to the player's cash slot and credits the wallet
/// as its flight starts (<see cref="PlayerController.AddCash"/>). Coins arrive with <see cref="AddCoins"/>
/// (the demo shelf's sales), hop over from where they were earned and stack up in columns.
/// </summary>
internal sealed class DemoCashMat : MatOutputController, ICashMatSource, ICashPile
{
    private const int Columns = 3;
    private const int Rows = 3;

    private readonly List<MyObjectController> _coins = [];
    private double _lastSent = double.NegativeInfinity;

    /// <summary>Seconds between two coins leaving for the player.</summary>
    public float SendInterval { get; set; } = 0.04f;

    /// <summary>Coins lying on the pile.</summary>
    public int CoinCount => _coins.Count;

    /// <summary>Coins collected by a carrier so far.</summary>
    public int Collected { get; private set; }

    /// <summary>Puts <paramref name="count"/> pooled coins on the pile, each hopping over from <paramref name="from"/>.</summary>
    public void AddCoins(int count, SceneObject from)
    {
        for (int i = 0; i < count; i++)
        {
            if (GameManager.instance?.GetPooledObject(MyObjectType.Coin) is not { } coin)
            {
                return;
            }

            var obj = coin.Object;
            obj.Position = from.Position;
            obj.SetParent(Object, keepWorldPose: true);
            Tweens.LocalJump(obj, PlaceOf(_coins.Count), 1.5f, 1, 0.4f);
            coin.matCashOutputInstance = this;
            _coins.Add(coin);
        }
    }

    /// <summary>The player's collection step: the top coin leaves, one every <see cref="SendInterval"/> seconds.</summary>
    public override void GetCash(Vector3 pos, PlayerController playerInstance)
    {
        if (_coins.Count == 0 || Time.Time - _lastSent < SendInterval - 1e-6)
        {
            return;
        }

        _lastSent = Time.Time;
        var coin = _coins[^1];

        // Off the pile at once, so the next frame's call sends the next coin, not this one again.
        _coins.RemoveAt(_coins.Count - 1);
        coin.NewMoveCashTo(pos, false, this, playerInstance);
        Collected++;
    }

    public void RemoveCash(MyObjectController coin) => _coins.Remove(coin);

    // Explicit: the goods mat's own GiveObject hands products out; a coin landing here joins the pile.
    void ICashPile.GiveObject(MyObjectController coin)
    {
        if (!_coins.Contains(coin))
        {
            _coins.Add(coin);
        }
    }

    public override void OnExtraAwake() => isCashOnly = true;

    // Columns of coins in a 3 × 3 grid, each new layer on top of the last.
    private static Vector3 PlaceOf(int index)
    {
        int column = index % (Columns * Rows);
        int layer = index / (Columns * Rows);
        float x = ((column % Columns) - ((Columns - 1) / 2f)) * 0.75f;
        float z = ((column / Columns) - ((Rows - 1) / 2f)) * 0.75f;
        return new Vector3(x, 0.2f + (layer * 0.22f), z);
    }
}
