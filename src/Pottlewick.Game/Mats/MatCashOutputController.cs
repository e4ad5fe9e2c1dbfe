using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The cash mat beside a checkout counter (layer 11): paid coins pile up on its slots in a grid of
/// <see cref="slotPerHeight"/> coins per layer and <see cref="maxHeight"/> layers, wrapping back to the
/// bottom layer; the player standing on it collects the top coin every frame. Only the first 80 places
/// are drawn and at most <see cref="_cashLimitOnDesk"/> coins exist as objects; any further value lives
/// in the counter's desk amount.
/// </summary>
public class MatCashOutputController : MatOutputController, ICashMatSource, ICashPile
{
    /// <summary>Height of one layer of coins, in metres.</summary>
    public const float LayerHeight = 1.2f;

    /// <summary>Seconds a thrown coin takes to turn to its slot's rotation.</summary>
    public const float CoinTurnDuration = 0.5f;

    /// <summary>Seconds a thrown coin takes to land on its place.</summary>
    public const float CoinLandDuration = 0.35f;

    /// <summary>The counter whose desk the pile belongs to (found above the mat when not set).</summary>
    public CashierController? cashierInstance;

    /// <summary>Layers in the pile before it wraps to the bottom layer.</summary>
    [Setting]
    public int maxHeight { get; init; } = 8;

    /// <summary>Coins per layer.</summary>
    [Setting]
    public int slotPerHeight { get; init; } = 10;

    /// <summary>The layer of the coin being placed.</summary>
    public int slotHeight;

    /// <summary>The counter's model.</summary>
    public SceneObject? cashierMesh;

    /// <summary>The most coins held as objects on the mat.</summary>
    public int _cashLimitOnDesk = 240;

    /// <summary>Slot of the coin being placed.</summary>
    public SlotController? outputSlot;

    /// <summary>The coin being placed.</summary>
    public MyObjectController? tempCash;

    /// <summary>Coin places in use: the next coin gets place <see cref="cashIndex"/> (0-based).</summary>
    public int cashIndex;

    /// <summary>The slot index chosen for the coin being placed.</summary>
    public int indexToReturn;

    /// <summary>Coins beyond this many places are collectable but not drawn.</summary>
    public int visibleCoinLimit = 80;

    /// <summary>Brings the trigger back (table mats); the counter's mat has nothing to do.</summary>
    public virtual void EnableCollider()
    {
    }

    /// <summary>A coin started flying to a carrier: off the list, the counter's desk loses one, its place is freed.</summary>
    public virtual void RemoveCash(MyObjectController coin)
    {
        if (myObjectList.Count == 0)
        {
            return;
        }

        if (!myObjectList.Remove(coin))
        {
            return;
        }

        SetCoinTrigger(coin, true);
        cashierInstance?.ReduceCashOnDesk();
        FreeTopPlace();
    }

    /// <summary>As <see cref="RemoveCash"/> for the top coin (a worker or other carrier takes it).</summary>
    public override void RemoveLastObject()
    {
        if (myObjectList.Count == 0)
        {
            return;
        }

        SetCoinTrigger(myObjectList[^1], true);
        base.RemoveLastObject();
        cashierInstance?.ReduceCashOnDesk();
        FreeTopPlace();
    }

    /// <summary>
    /// One new coin from <paramref name="spawnPosition"/>. Whether it is kept, and whether it is drawn, is
    /// decided now from the place it takes, so coins of one large payment that land later each keep their
    /// own answer.
    /// </summary>
    public virtual void CustomerGiveCash(Vector3 spawnPosition, bool withAnim)
    {
        var slot = GetNextOutputSlotController();
        int placesInUse = cashIndex;

        // Past the limit a coin is never held (its value stays in the desk amount), so none is taken
        // from the pool to fly to a pile it would vanish from.
        if (slot is null || placesInUse > _cashLimitOnDesk)
        {
            return;
        }

        if (GameManager.instance?.GetPooledObject(MyObjectType.Coin) is not { } coin)
        {
            return;
        }

        bool hide = placesInUse > visibleCoinLimit;
        tempCash = coin;
        var obj = coin.Object;

        // A coin on the pile is collected through the mat only: with its own trigger in play a player
        // near the pile would take it as a loose coin and leave it listed here.
        SetCoinTrigger(coin, false);
        obj.SetParent(slot.Object, keepWorldPose: true);
        obj.Position = spawnPosition;
        obj.LocalRotation = Quaternion.Identity;
        coin.slotControllerInstance = slot;
        slot.isSlotOccupied = true;
        var rest = new Vector3(0, LayerHeight * slotHeight, 0);
        if (withAnim)
        {
            coin.StopTweens();
            coin.RotateTo(slot.Object.EulerAngles, CoinTurnDuration);
            coin.MoveCashLocallyTo(rest, CoinLandDuration, this, hide, isCashierVisible: true, inputShouldDisableCash: false);
            return;
        }

        obj.Rotation = slot.Object.Rotation;
        obj.LocalPosition = rest;
        coin.matCashOutputInstance = this;
        GiveObject(coin);
    }

    /// <summary>Sends the top coin flying to <paramref name="pos"/>; one coin per mat per call (the player calls each frame).</summary>
    public override void GetCash(Vector3 pos, PlayerController playerInstance)
    {
        if (myObjectList.Count == 0)
        {
            return;
        }

        var coin = myObjectList[^1];
        if (coin.IsDestroyed)
        {
            myObjectList.RemoveAt(myObjectList.Count - 1);
            return;
        }

        coin.NewMoveCashTo(pos, false, this, playerInstance);
    }

    /// <summary>
    /// The slot for the next coin: place k = <see cref="cashIndex"/> (then counted), slot k mod
    /// <see cref="slotPerHeight"/> clamped to the mat's slots, layer (k div slotPerHeight) mod
    /// <see cref="maxHeight"/> in <see cref="slotHeight"/>. Null only for a mat without slots.
    /// </summary>
    public override SlotController? GetNextOutputSlotController()
    {
        if (outputSlotControllerList.Length == 0)
        {
            return null;
        }

        int k = cashIndex;
        cashIndex = k + 1;
        int perLayer = Math.Max(1, slotPerHeight);
        indexToReturn = Math.Clamp(k % perLayer, 0, outputSlotControllerList.Length - 1);
        slotHeight = (k / perLayer) % Math.Max(1, maxHeight);
        outputSlot = outputSlotControllerList[indexToReturn];
        return outputSlot;
    }

    /// <summary>Coin objects on the mat.</summary>
    public int CoinCount => myObjectList.Count;

    /// <summary>The counter's mat sets itself up for cash on creation (the counter may also link itself).</summary>
    public override void OnExtraAwake()
    {
        isCashOnly = true;
        cashierInstance ??= Object.GetComponentInParent<CashierController>();
    }

    /// <summary>Switches a coin's own trigger (a loose coin's pick-up volume) on or off.</summary>
    protected static void SetCoinTrigger(MyObjectController coin, bool on)
    {
        if (coin.Object.GetComponent<TriggerVolume>() is { } volume)
        {
            volume.Enabled = on;
        }
    }

    protected void FreeTopPlace() => cashIndex = Math.Max(0, Math.Min(cashIndex, _cashLimitOnDesk) - 1);

    protected override void OnFirstFrame() => isCashOnly = true;
}
