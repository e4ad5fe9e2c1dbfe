/*
 * Turns requests to buy, price or restore into store calls, and a delivered product into flags,
 * cash and screen messages. The public purchase and price methods hand a product suffix to
 * BuyProductID or PriceOf, which build the full id with the prefix that InitializePurchasing sets.
 * While the store is not initialized, such a request only starts registration and ends there.
 * Deliveries come back through ProcessPurchase, which checks the receipt and stops repeated
 * consumables before it calls Grant, then saves the flags Grant changed in memory. Both halves
 * share isRestoring: it is set when a request starts and read on delivery.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Services.Purchases;

namespace Pottlewick.Game.Monetisation;

/// <summary>The catalogue, the purchase and price requests, and what each product grants.</summary>
public sealed partial class PurchasingManager
{
    /// <summary>
    /// These ids are suffixes: IdOf puts the prefix in front for the store and Grant cuts it off
    /// again, so a product needs the same constant in Catalogue and in Grant's switch.
    /// </summary>
    public const string noAdsID_2 = "noads2";
    public const string oneOffCashID_2 = "oneoffcash2";
    public const string oneOffCashBestDealID_2 = "superpackfto2";
    public const string superStackID = "superstack";
    public const string superStackID_2 = "superstack_2";
    public const string superStackID_3 = "superstack_3";
    /// <summary>
    /// The last character of a tier id is also data: Grant turns it into an index into
    /// CashTierAmounts, so it must stay a digit from 1 to 4.
    /// </summary>
    public const string cash_tier_1_ID = "cash_tier_1";
    public const string cash_tier_2_ID = "cash_tier_2";
    public const string cash_tier_3_ID = "cash_tier_3";
    public const string cash_tier_4_ID = "cash_tier_4";
    public const string superPackID = "superpack";
    public const string speedBoostID = "speedboost";

    // Older products, kept for reference and never registered.
    public const string noAdsID = "no_ads";
    public const string oneOffCashID = "oneoffcash";
    public const string oneOffCashBestDealID = "oneoffcash_bestdeal";

    /// <summary>Cash of the four tiers.</summary>
    public static readonly int[] CashTierAmounts = [5_000, 10_000, 25_000, 40_000];

    /// <summary>Every registered product: suffix and how it is bought.</summary>
    public static readonly (string Suffix, ProductType Type)[] Catalogue =
    [
        (noAdsID_2, ProductType.NonConsumable), (oneOffCashID_2, ProductType.NonConsumable), (oneOffCashBestDealID_2, ProductType.NonConsumable),
        (superStackID, ProductType.NonConsumable), (superStackID_2, ProductType.NonConsumable), (superStackID_3, ProductType.NonConsumable),
        (cash_tier_1_ID, ProductType.Consumable), (cash_tier_2_ID, ProductType.Consumable), (cash_tier_3_ID, ProductType.Consumable),
        (cash_tier_4_ID, ProductType.Consumable), (superPackID, ProductType.Consumable), (speedBoostID, ProductType.Consumable),
    ];

    public void PurchaseNoAds() => BuyProductID(noAdsID_2);

    public void PurchaseOneOffCash() => BuyProductID(oneOffCashID_2);

    public void PurchaseOneOffCashBestDeal() => BuyProductID(oneOffCashBestDealID_2);

    public void PurchaseSuperStack() => BuyProductID(superStackID);

    public void PurchaseSuperStack_2() => BuyProductID(superStackID_2);

    public void PurchaseSuperStack_3() => BuyProductID(superStackID_3);

    public void PurchaseSuperPack() => BuyProductID(superPackID);

    public void PurchaseSpeedBoost() => BuyProductID(speedBoostID);

    /// <summary>Tiers 1–4; any other number does nothing.</summary>
    public void PurchaseCashTier(int tier)
    {
        // The range is checked here because CashTierSuffix maps any unknown number to tier 4;
        // without the check, a call with 0 or 7 would start a tier 4 purchase.
        if (tier is >= 1 and <= 4)
        {
            BuyProductID(CashTierSuffix(tier));
        }
    }

    public string GetPriceForNoAds() => PriceOf(noAdsID_2);

    public string GetPriceForOneOffCash() => PriceOf(oneOffCashID_2);

    public string GetPriceForOneOffCashBestDeal() => PriceOf(oneOffCashBestDealID_2);

    public string GetPriceForSuperStack() => PriceOf(superStackID);

    public string GetPriceForSuperStack_2() => PriceOf(superStackID_2);

    public string GetPriceForSuperStack_3() => PriceOf(superStackID_3);

    public string GetPriceForSuperPack() => PriceOf(superPackID);

    public string GetPriceForSpeedBoost() => PriceOf(speedBoostID);

    /// <summary>Tiers 1, 2 and 3 as such; anything else is tier 4.</summary>
    public string GetPriceForCashTier(int tier) => PriceOf(CashTierSuffix(tier is >= 1 and <= 3 ? tier : 4));

    /// <summary>Delivers again what the store sold for good; the result screen says how it went.</summary>
    public void RestorePurchases()
    {
        if (Store is not { IsInitialized: true } store)
        {
            InitializePurchasing();
            return;
        }

        // Set before the store is asked, because ProcessPurchase reads it on each delivery: while
        // true, no business event is sent and no success message shown. It stays true until the
        // next BuyProductID.
        isRestoring = true;
        // The screens are looked up when the answer arrives, so the message goes to the scene
        // active then, or nowhere if it has no CanvasManager.
        store.RestoreTransactions(ok => Screens()?.UpdatePurchaseResult("Restore Purchase", ok ? "Restore was sucessful" : "Restore was failed"));
    }

    /// <summary>
    /// The id goes to the store as given, with no prefix added, unlike the purchase and price
    /// methods. Without a store the answer is false.
    /// </summary>
    public bool IsPurchasedProductDeferred(string productId) => Store?.IsDeferred(productId) ?? false;

    /// <summary>Test menu: every flag cleared and saved.</summary>
    public void ForceDisableAnyPurchase()
    {
        // Only the flags are reset. The granted transaction ids stay, so a consumable receipt
        // replayed afterwards still pays nothing.
        Flags.Clear();
        Flags.Save();
        // Only the keys of Mirrors are used; its bought values are all false by now. Left at 1, a
        // mirror would make LoadFlags warn about a purchase the file does not know.
        foreach (var (key, _) in Mirrors())
        {
            GamePlatform.Preferences?.SetInt(key, 0);
        }

        // Save only changed the cached purchase file; this writes the file itself, so it has to
        // come last.
        SavedRecords.WriteFile(PurchaseFlags.FileName);
    }

    /// <summary>Ask-to-buy is a device setting of the store; the local store takes it per purchase.</summary>
    public void SetupAskToBuy()
    {
        if (Store is LocalStore local)
        {
            local.NextOutcome = LocalStoreOutcome.AskToBuy;
        }
    }

    private static string CashTierSuffix(int tier) => tier switch
    {
        1 => cash_tier_1_ID,
        2 => cash_tier_2_ID,
        3 => cash_tier_3_ID,
        _ => cash_tier_4_ID,
    };

    /// <summary>
    /// Gives an empty string while the store is not ready or when it does not know the product, so
    /// callers need no null check but may have to ask again later.
    /// </summary>
    private string PriceOf(string suffix)
    {
        if (Store is not { IsInitialized: true } store)
        {
            InitializePurchasing();
            return "";
        }

        return store.Product(IdOf(suffix))?.LocalizedPriceString ?? "";
    }

    /// <summary>
    /// A request made before the store is ready is not queued: it starts registration, and the
    /// player has to ask again.
    /// </summary>
    private void BuyProductID(string suffix)
    {
        if (Store is not { IsInitialized: true } store)
        {
            InitializePurchasing();
            return;
        }

        // Must precede InitiatePurchase, so that the delivery counts as a new purchase, with its
        // success message and attribution check, even if a restore ran earlier.
        isRestoring = false;
        store.InitiatePurchase(IdOf(suffix));
    }

    // Grants the product of <id>; returns the analytics cart type.
    private string Grant(string id, PlayerHumanController player)
    {
        var screens = Screens();
        // An id without the prefix becomes an empty suffix, which matches no product and ends in
        // the default case.
        string suffix = id.StartsWith(_prefix, StringComparison.Ordinal) ? id[_prefix.Length..] : "";
        switch (suffix)
        {
            case noAdsID_2:
                Flags.hasPurchasedAnyIAP = Flags.hasPurchasedNoAds = true;
                Mirror("hasPurchasedAnyIAP", "hasPurchasedNoAds");
                screens?.SuccessPurchasingNoAds();
                return "OneOffShop";
            case oneOffCashID_2:
                // The store can deliver this product again on a restore, so the flag guards the
                // cash: the first delivery pays 10,000, later ones pay nothing and only return the
                // cart type.
                if (!Flags.hasPurchasedOneOffCash)
                {
                    Flags.hasPurchasedAnyIAP = Flags.hasPurchasedOneOffCash = true;
                    Mirror("hasPurchasedAnyIAP", "hasPurchasedOneOffCash");
                    player.Entitlements.GrantCashPack(Purchase.OneOffCash, oneOffCashAmount, player.Wallet);
                    screens?.SuccessPurchasingOneOffCash();
                }

                return "OneOffShop";
            case oneOffCashBestDealID_2:
                if (!Flags.hasPurchasedOneOffCashBestDeal)
                {
                    Flags.hasPurchasedAnyIAP = Flags.hasPurchasedOneOffCashBestDeal = true;
                    Mirror("hasPurchasedAnyIAP", "hasPurchasedOneOffCashBestDeal");
                    player.Entitlements.GrantCashPack(Purchase.BestDealCash, oneOffCashBestDealAmount, player.Wallet);
                    screens?.SuccessPurchasingOneOffCashBestDeal();
                }

                return "OneOffShop";
            case superStackID:
                // The flag goes up before the player is told, so BoughtCapacity already includes
                // this stack: 5 alone, 15 together with the second. hasPurchasedAnyIAP is left
                // alone, which keeps super stacks out of HasPurchasedSomething.
                Flags.hasPurchasedSuperStack = true;
                Mirror("hasPurchasedSuperStack");
                player.HasPurchasedSuperStack();
                screens?.SuccessPurchasingSuperStack();
                return "Marketplace";
            case superStackID_2:
                Flags.hasPurchasedSuperStack_2 = true;
                Mirror("hasPurchasedSuperStack_2");
                player.HasPurchasedSuperStack();
                screens?.SuccessPurchasingSuperStack_2();
                return "Marketplace";
            case superStackID_3:
                Flags.hasPurchasedSuperStack_3 = true;
                Mirror("hasPurchasedSuperStack_3");
                player.HasPurchasedSuperStack();
                screens?.SuccessPurchasingSuperStack_3();
                return "Marketplace";
            case superPackID:
                // Credits on every call, with no flag to stop a repeat; ProcessPurchase's list of
                // granted transactions does that for consumables.
                player.Wallet.Credit(superPackCashAmount, CashReason.Gift);
                screens?.SuccessPurchasingSuperPack();
                return "Marketplace";
            case speedBoostID:
                player.Wallet.Credit(speedBoostCashAmount, CashReason.Gift);
                screens?.SuccessPurchasingSpeedBoost();
                return "Marketplace";
            case cash_tier_1_ID or cash_tier_2_ID or cash_tier_3_ID or cash_tier_4_ID:
                // The digit becomes a zero-based index: "cash_tier_3" ends in '3', and '3' - '1' =
                // 2 picks 25,000.
                player.Wallet.Credit(CashTierAmounts[suffix[^1] - '1'], CashReason.Gift);
                return "Marketplace";
            default:
                Log.Warning($"purchases: '{id}' is not a product of this game; nothing granted");
                return "OneOffShop";
        }
    }

    /// <summary>
    /// Only ever sets keys to 1. The names must match those in Mirrors, which LoadFlags compares
    /// and ForceDisableAnyPurchase resets. Without a preferences store nothing is written.
    /// </summary>
    private static void Mirror(params string[] keys)
    {
        foreach (var key in keys)
        {
            GamePlatform.Preferences?.SetInt(key, 1);
        }
    }

    /// <summary>
    /// Built anew on each call, so the bought values are a snapshot of Flags at that moment.
    /// </summary>
    private (string Key, bool Bought)[] Mirrors() =>
    [
        ("hasPurchasedNoAds", Flags.hasPurchasedNoAds), ("hasPurchasedOneOffCash", Flags.hasPurchasedOneOffCash),
        ("hasPurchasedOneOffCashBestDeal", Flags.hasPurchasedOneOffCashBestDeal), ("hasPurchasedSpecialOffer", Flags.hasPurchasedSpecialOffer),
        ("hasPurchasedSuperStack", Flags.hasPurchasedSuperStack), ("hasPurchasedSuperStack_2", Flags.hasPurchasedSuperStack_2),
        ("hasPurchasedSuperStack_3", Flags.hasPurchasedSuperStack_3), ("hasPurchasedAnyIAP", Flags.hasPurchasedAnyIAP),
    ];
}
