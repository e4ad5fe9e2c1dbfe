using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// Puts out a tip jar (template <see cref="vipCashBagPrefab"/>) where a VIP who has just paid sat, worth what
/// the VIP paid, and counts what became of every tip: cashed in by a video, or left until it went. Jars are
/// kept and offered again, so a VIP's visit makes nothing once the first jar exists.
/// </summary>
public sealed class VipTipJars : SceneComponent
{
    public const string Template = "VIPCashBag";

    private readonly List<MatVIPCashBag> _jars = [];
    private StoreVisitors? _visitors;

    public string vipCashBagPrefab = Template;

    /// <summary>Tips offered, paid by a video and gone unpaid this visit of the store, and their coins.</summary>
    public int TipsOffered { get; private set; }

    public int TipCoinsOffered { get; private set; }

    public int TipsPaid { get; private set; }

    public int TipCoinsPaid { get; private set; }

    public int TipsExpired { get; private set; }

    public int TipCoinsExpired { get; private set; }

    /// <summary>Coins in jars still on offer.</summary>
    public int TipCoinsOnOffer => TipCoinsOffered - TipCoinsPaid - TipCoinsExpired;

    /// <summary>The jars made so far (on offer or put away).</summary>
    public IReadOnlyList<MatVIPCashBag> Jars => _jars;

    /// <summary>Listens to <paramref name="visitors"/> for VIPs who pay.</summary>
    public void Listen(StoreVisitors visitors)
    {
        ArgumentNullException.ThrowIfNull(visitors);
        Unlisten();
        _visitors = visitors;
        visitors.VipTipOffered += OnVipTipOffered;
    }

    internal void Ended(MatVIPCashBag jar, bool paid, int coins)
    {
        if (paid)
        {
            TipsPaid++;
            TipCoinsPaid += coins;
        }
        else
        {
            TipsExpired++;
            TipCoinsExpired += coins;
        }
    }

    protected override void OnDestroyed() => Unlisten();

    private void Unlisten()
    {
        _visitors?.VipTipOffered -= OnVipTipOffered;
        _visitors = null;
    }

    private void OnVipTipOffered(CustomerAgentVIP? vip, TableSlotController? seat, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        // On the floor under the seat's jar spot: the jar itself stands at table height, and the shopkeeper
        // cashes it in by stepping up beside the table.
        if ((seat?.vipCashBagSlot?.Position ?? seat?.Object.Position ?? vip?.Object.Position) is not { } spot)
        {
            return;
        }

        float floor = seat?.Object.Position.Y ?? vip?.Object.Position.Y ?? spot.Y;
        if (Jar() is not { } jar)
        {
            return;
        }

        TipsOffered++;
        TipCoinsOffered += amount;
        jar.Offer(new Vector3(spot.X, floor, spot.Z), amount);
    }

    private MatVIPCashBag? Jar()
    {
        foreach (var j in _jars)
        {
            if (!j.IsDestroyed && !j.Object.ActiveSelf)
            {
                return j;
            }
        }

        if (Scene.Instantiate(vipCashBagPrefab) is not { } made)
        {
            return null;
        }

        if (made.GetComponent<MatVIPCashBag>() is not { } jar)
        {
            Scene.Log.Error($"tip jar: template '{vipCashBagPrefab}' has no MatVIPCashBag");
            made.Destroy();
            return null;
        }

        jar.Owner = this;
        _jars.Add(jar);
        return jar;
    }
}
