using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;
using Pottlewick.Services.Purchases;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The one owner of in-app purchases, alive for the whole run (on the host's persistent scene): it registers
/// the catalogue with the store, starts purchases and restores, checks every receipt against the store's
/// public key before granting anything, grants each product once per transaction, remembers what was bought
/// for good in the purchase file, and tells the player how it went through the store's screens.
/// Lifecycle: <see cref="Ensure"/> makes it → created: the flags are read → first frame: the catalogue is
/// registered → the store's answers arrive on the main loop.
/// </summary>
public sealed partial class PurchasingManager : SceneComponent, IStoreListener
{
    public const string ObjectName = "PurchasingManager";

    /// <summary>Saved beside the flags: the consumable transactions already granted, one per line (a replayed receipt grants nothing).</summary>
    public const string GrantedKey = "GrantedTransactions";

    public const string saveKeyName = PurchaseFlags.SaveKey;

    public const int oneOffCashAmount = 10_000;
    public const int oneOffCashBestDealAmount = 20_000;
    public const int superPackCashAmount = 10_000;
    public const int speedBoostCashAmount = 10_000;
    public const int specialOfferAmount = 10_000;

    /// <summary>Seconds of every booster a purchase brings.</summary>
    public const float BoosterSeconds = 600f;

    [ThreadStatic]
    private static PurchasingManager? s_instance;

    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private ReceiptValidator? _validator;
    private string _prefix = "";

    /// <summary>The living instance of this thread's host.</summary>
    public static PurchasingManager? instance =>
        s_instance is { IsDestroyed: false } s && s.Object.Scene.Host == GameHost.Current ? s : null;

    public PurchaseFlags Flags { get; } = new();

    public bool hasSuccessfullyLoadedSaveData { get; private set; }

    /// <summary>Purchases delivered before any was started in this session (or during a restore) are restorations.</summary>
    public bool isRestoring { get; private set; } = true;

    /// <summary>
    /// The attribution service's server-side check of a new purchase; its answer decides whether the
    /// business event is sent. Without a service here it checks the receipt's signature again.
    /// </summary>
    public Func<PurchasedProduct, bool>? AttributionValidator { get; set; }

    public IStorePurchasing? Store => GamePlatform.Services?.Store;

    public bool hasPurchasedAnyIAP => Flags.hasPurchasedAnyIAP;

    public bool hasPurchasedNoAds => Flags.hasPurchasedNoAds;

    public bool hasPurchasedOneOffCash => Flags.hasPurchasedOneOffCash;

    public bool hasPurchasedOneOffCashBestDeal => Flags.hasPurchasedOneOffCashBestDeal;

    public bool hasPurchasedSuperStack => Flags.hasPurchasedSuperStack;

    public bool hasPurchasedSuperStack_2 => Flags.hasPurchasedSuperStack_2;

    public bool hasPurchasedSuperStack_3 => Flags.hasPurchasedSuperStack_3;

    /// <summary>Bought something that counts (not super stacks or consumables alone).</summary>
    public bool HasPurchasedSomething => Flags.hasPurchasedAnyIAP || Flags.hasPurchasedNoAds || Flags.hasPurchasedOneOffCash || Flags.hasPurchasedOneOffCashBestDeal;

    /// <summary>Interstitials and the banner stop for this session (any purchase, consumables included).</summary>
    public bool AdsStoppedThisSession { get; private set; }

    public bool IsChinaBuild => false;

    /// <summary>The store's answer was registered; prices are known.</summary>
    public bool IsInitialized => Store?.IsInitialized ?? false;

    /// <summary>What the last delivered purchase came to (tests and the window's summary read it).</summary>
    public string LastOutcome { get; private set; } = "";

    /// <summary>The manager of <paramref name="host"/>, made on its persistent scene the first time.</summary>
    public static PurchasingManager Ensure(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (instance is { } living)
        {
            return living;
        }

        var manager = new PurchasingManager();
        host.PersistentScene.CreateObject(ObjectName).AddComponent(manager);
        return manager;
    }

    /// <summary>
    /// Capacity bought with super stacks, from the purchase file (through the living manager, or read from
    /// the saves when none runs, as in headless play).
    /// </summary>
    public static int BoughtCapacity() => (instance?.Flags ?? PurchaseFlags.Read()).BoughtCapacity;

    protected override void OnCreated()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Object.Destroy();
            return;
        }

        s_instance = this;
        LoadFlags();
    }

    protected override void OnFirstFrame() => InitializePurchasing();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>Registers the catalogue with the store; its answer comes on a later frame.</summary>
    public void InitializePurchasing()
    {
        if (Store is not { } store)
        {
            return;
        }

        _prefix = GamePlatform.Services!.Listing.Prefix;
        _validator = new ReceiptValidator(GamePlatform.Services.Settings.ReceiptPublicKey, store.StoreName);
        if (!_validator.HasKey)
        {
            Log.Warning("purchases: the build's receipt key is not usable; every purchase will be refused until it is set");
        }

        var products = new List<ProductDefinition>();
        foreach (var (suffix, type) in Catalogue)
        {
            products.Add(new ProductDefinition(_prefix + suffix, type));
        }

        store.Initialize(this, products);
    }

    /// <summary>The full store id of a product suffix ("cash_tier_1").</summary>
    public string IdOf(string suffix) => _prefix + suffix;

    // ============================ Store answers ============================

    public void OnInitialized() => Log.Info("purchases: the store is ready");

    public void OnInitializeFailed(string error) => Log.Warning($"purchases: the store could not be reached ({error})");

    public PurchaseProcessingResult ProcessPurchase(PurchasedProduct purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        string id = purchase.Product.Id;
        if (purchase.Deferred)
        {
            LastOutcome = "deferred";
            return PurchaseProcessingResult.Pending;
        }

        try
        {
            (_validator ?? throw new InvalidReceiptException("the store is not set up yet")).Validate(purchase.Receipt, id, purchase.TransactionId);
        }
        catch (InvalidReceiptException e)
        {
            // Not finished: the store keeps it (a store refunds what a game never acknowledges), so a player
            // is not charged for a purchase that granted nothing.
            Log.Warning($"purchases: the receipt of '{id}' (transaction {purchase.TransactionId}) was refused: {e.Message}");
            LastOutcome = "refused";
            Screens()?.UpdatePurchaseResult("Purchase", string.Format(CultureInfo.InvariantCulture, "Invalid receipt: {0}", e.Message));
            EventManager.TriggerEvent(EventManager.FailPurchase);
            return PurchaseProcessingResult.Pending;
        }

        // A consumable's transaction pays once. What is kept for good is granted again (a restore on a new
        // device needs that), and its grant changes nothing once it is held: the cash packs pay only once.
        if (purchase.Product.Type == ProductType.Consumable && _granted.Contains(purchase.TransactionId))
        {
            Log.Info($"purchases: transaction {purchase.TransactionId} of '{id}' was granted before; nothing more");
            LastOutcome = "already granted";
            return PurchaseProcessingResult.Complete;
        }

        if (Player() is not { } player)
        {
            // Nobody to give it to yet (between stores): the store delivers it again.
            LastOutcome = "waiting for a store";
            return PurchaseProcessingResult.Pending;
        }

        string cart = Grant(id, player);
        if (purchase.Product.Type == ProductType.Consumable)
        {
            _granted.Add(purchase.TransactionId);
            GamePlatform.Saves?.SetString(PurchaseFlags.FileName, GrantedKey, string.Join('\n', _granted));
        }

        Flags.Save();
        AdsStoppedThisSession = true;
        if (!isRestoring)
        {
            if ((AttributionValidator ?? CheckAgain)(purchase))
            {
                GameSingleton.SubmitGABusiness(purchase.Product.CurrencyCode, purchase.Product.PriceInCents, purchase.Product.Title, id, cart);
            }

            Screens()?.UpdatePurchaseResult("Purchase Success", "Your purchase was successful");
        }

        if (hasSuccessfullyLoadedSaveData)
        {
            SavedRecords.WriteFile(PurchaseFlags.FileName);
            player.SavePlayerGame();
        }

        LastOutcome = "granted";
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        Log.Info($"purchases: '{product.Id}' failed: {reason}");
        LastOutcome = "failed";
        Screens()?.UpdatePurchaseResult("Purchase", FailureText(reason));
        EventManager.TriggerEvent(EventManager.FailPurchase);
    }

    public void OnDeferredPurchase(StoreProduct product)
    {
        LastOutcome = "deferred";
        Screens()?.UpdatePurchaseResult("Purchase", "Purchase is deferred");
    }

    private static string FailureText(PurchaseFailureReason reason) => reason switch
    {
        PurchaseFailureReason.UserCancelled => "The purchase was cancelled",
        PurchaseFailureReason.PaymentDeclined => "The payment was declined",
        PurchaseFailureReason.ExistingPurchasePending => "A purchase of this is still on its way",
        PurchaseFailureReason.DuplicateTransaction => "You already own this",
        PurchaseFailureReason.PurchasingUnavailable => "The store is not available right now",
        PurchaseFailureReason.ProductUnavailable => "This is not for sale right now",
        _ => "The purchase did not go through",
    };

    private bool CheckAgain(PurchasedProduct purchase)
    {
        try
        {
            _validator?.Validate(purchase.Receipt, purchase.Product.Id, purchase.TransactionId);
            Log.Info($"purchases: receipt of transaction {purchase.TransactionId} validated for attribution");
            return _validator is not null;
        }
        catch (InvalidReceiptException e)
        {
            Log.Warning($"purchases: attribution refused transaction {purchase.TransactionId}: {e.Message}");
            return false;
        }
    }

    private CanvasManager? Screens() => Object.Scene.Host.ActiveScene?.FindComponent<CanvasManager>();

    private PlayerHumanController? Player() => Object.Scene.Host.ActiveScene?.FindComponent<PlayerHumanController>(includeInactive: true);

    private void LoadFlags()
    {
        hasSuccessfullyLoadedSaveData = GamePlatform.Saves is not null;
        SavedRecords.Load(PurchaseFlags.FileName, PurchaseFlags.SaveKey, new Engine.Storage.SavedFields(Flags));
        _granted.Clear();
        foreach (var t in (GamePlatform.Saves?.GetString(PurchaseFlags.FileName, GrantedKey) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            _granted.Add(t);
        }

        // The mirrors are written for other readers; one that claims a purchase the file does not know is
        // only noted: restoring purchases brings back whatever the store really sold.
        if (GamePlatform.Preferences is { } prefs)
        {
            foreach (var (key, bought) in Mirrors())
            {
                if (!bought && prefs.GetInt(key) == 1)
                {
                    Log.Warning($"purchases: preference {key} says bought, the purchase file does not; not granted (restore purchases to get back what was bought)");
                }
            }
        }
    }
}
