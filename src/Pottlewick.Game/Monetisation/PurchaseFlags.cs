using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// What the player has bought for good, as the purchase file "Purchases" keeps it (record "PurchasingManager").
/// The file is the only source: its preference mirrors are written for whoever reads them, never read back,
/// because anyone can edit the preferences — a bought flag there without a purchase proves nothing.
/// </summary>
public sealed class PurchaseFlags
{
    /// <summary>Base name of the purchase file.</summary>
    public const string FileName = "Purchases";

    public const string SaveKey = "PurchasingManager";

    [Saved("hasPurchasedAnyIAP")]
    public bool hasPurchasedAnyIAP;

    [Saved("hasPurchasedNoAds")]
    public bool hasPurchasedNoAds;

    [Saved("hasPurchasedOneOffCash")]
    public bool hasPurchasedOneOffCash;

    [Saved("hasPurchasedOneOffCashBestDeal")]
    public bool hasPurchasedOneOffCashBestDeal;

    [Saved("hasPurchasedSpecialOffer")]
    public bool hasPurchasedSpecialOffer;

    [Saved("hasPurchasedSuperStack")]
    public bool hasPurchasedSuperStack;

    [Saved("hasPurchasedSuperStack_2")]
    public bool hasPurchasedSuperStack_2;

    [Saved("hasPurchasedSuperStack_3")]
    public bool hasPurchasedSuperStack_3;

    /// <summary>Carrying capacity bought: 5, 10 and 15 for the three super stacks.</summary>
    public int BoughtCapacity => (hasPurchasedSuperStack ? 5 : 0) + (hasPurchasedSuperStack_2 ? 10 : 0) + (hasPurchasedSuperStack_3 ? 15 : 0);

    /// <summary>The flags of the installed save store (none bought when it holds none).</summary>
    public static PurchaseFlags Read()
    {
        var flags = new PurchaseFlags();
        SavedRecords.Load(FileName, SaveKey, new SavedFields(flags));
        return flags;
    }

    /// <summary>Writes the flags into the cached purchase file.</summary>
    public void Save() => SavedRecords.Save(FileName, SaveKey, new SavedFields(this));

    public void Clear()
    {
        hasPurchasedAnyIAP = hasPurchasedNoAds = hasPurchasedOneOffCash = hasPurchasedOneOffCashBestDeal = false;
        hasPurchasedSpecialOffer = hasPurchasedSuperStack = hasPurchasedSuperStack_2 = hasPurchasedSuperStack_3 = false;
    }
}
