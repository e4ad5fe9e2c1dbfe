using Pottlewick.Engine.Storage;

namespace Pottlewick.Game.Items;

/// <summary>
/// What the player has earned or bought for good: one-time purchases, the vans that open the way from one
/// store to the next, the largest extra-cash offer so far, and the hat worn.
/// </summary>
public sealed class Entitlements
{
    /// <summary>Van flags 1–7: van 1 is "hasUnlockedVan" (store 1 completed), van k is "hasUnlockedVanMart{k}".</summary>
    public const int VanCount = 7;

    /// <summary>The hat worn when no preference says otherwise.</summary>
    public const int DefaultHat = 23;

    private readonly Action _saveRecord;
    // Van k is element k - 1; the purchases are in the order of Purchase.
    [Saved("hasUnlockedVan", "hasUnlockedVanMart2", "hasUnlockedVanMart3", "hasUnlockedVanMart4", "hasUnlockedVanMart5", "hasUnlockedVanMart6", "hasUnlockedVanMart7")]
    private readonly bool[] _vans = new bool[VanCount];

    [Saved("hasReceivedOneOffCashIAP", "hasReceivedOneOffCashBestDealIAP", "hasReceivedSpecialOfferIAP", "hasCoffeeBeenRefunded")]
    private readonly bool[] _purchases = new bool[Enum.GetValues<Purchase>().Length];

    /// <param name="saveRecord">Writes the player's record into the cached player file.</param>
    public Entitlements(Action saveRecord) => _saveRecord = saveRecord;

    /// <summary>The largest extra-cash amount offered so far; it only rises.</summary>
    [Saved("highestExtraCash")]
    public int HighestExtraCash { get; private set; }

    /// <summary>The hat shown (preference "HatPreference").</summary>
    public int Hat { get; private set; } = DefaultHat;

    /// <summary>Van <paramref name="van"/> (1–7) is open; false for any other number.</summary>
    public bool HasVan(int van) => van >= 1 && van <= VanCount && _vans[van - 1];

    public bool Has(Purchase purchase) => _purchases[(int)purchase];

    /// <summary>Records <paramref name="purchase"/>; true the first time only.</summary>
    public bool Claim(Purchase purchase)
    {
        if (_purchases[(int)purchase])
        {
            return false;
        }

        _purchases[(int)purchase] = true;
        return true;
    }

    /// <summary>A one-time cash pack: its cash is given (as a gift) the first time only.</summary>
    public void GrantCashPack(Purchase pack, int amount, Wallet wallet)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        if (Claim(pack))
        {
            wallet.Credit(amount, CashReason.Gift);
        }
    }

    /// <summary>
    /// A next-store mat was bought in <paramref name="store"/>: in store 1 van 1 opens; in stores 3–7 the
    /// van of the store before it on the map (van 2 … 6). The record is saved.
    /// </summary>
    public void OpenVanFrom(int store)
    {
        if (store == 1)
        {
            _vans[0] = true;
        }
        else if (store is >= 3 and <= 7)
        {
            _vans[store - 2] = true;
        }

        _saveRecord();
    }

    public void OfferExtraCash(int amount) => HighestExtraCash = Math.Max(HighestExtraCash, amount);

    public void WearHat(int hat) => Hat = hat;
}
