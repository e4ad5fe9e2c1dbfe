using System.Globalization;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Monetisation;

namespace Pottlewick.Game.Screens;

/// <summary>
/// Money screens: the offer and shop buttons and menus, the purchase result card, the routing of a granted
/// purchase to the menus and boosters, and the one-time gifts of a store's first frames (the welcome gift
/// on a first visit, the refund for the retired store 2).
/// </summary>
public sealed partial class CanvasManager
{
    public const string RefundKey = "HasReceivedRefundK2New";

    private ShopMenuController? _shop;
    private IAPMenuController? _offers;
    private PurchaseResultScreen? _purchaseResult;
    private bool _pricesKnown;

    /// <summary>A purchase brought boosters: which, and for how many seconds (the booster controller starts them).</summary>
    public event Action<PurchaseBoosters, float>? PurchaseBoostersGranted;

    public MyMenuButton shopMenuButton { get; private set; } = null!;

    public MyMenuButton iapMenuButton { get; private set; } = null!;

    public ShopMenuController? shopMenuInstance => _shop;

    public IAPMenuController? currentIAPMenuInstance => _offers;

    public PurchaseResultScreen? purchaseResultScreen => _purchaseResult;

    /// <summary>The welcome gift of this visit, when one was offered.</summary>
    public UpdateScreenController? welcomeScreen { get; private set; }

    /// <summary>The store-2 refund, when one was offered.</summary>
    public UpdateScreenController? refundScreen { get; private set; }

    /// <summary>The welcome gift of store <paramref name="store"/>: the store table's, sized to what the store's first mats cost.</summary>
    public int WelcomeGiftFor(int store) => Player?.Progress.WelcomeGift(store) ?? Content.StoreDefinition.DefaultWelcomeGift;

    /// <summary>The cash burst's tier for <paramref name="amount"/>: the sound's index, how many coins fly and the text size.</summary>
    public static (int Sound, int Coins, int FontSize) CashBurstTier(int amount) => amount switch
    {
        < 1_000 => (0, 10, 80),
        < 5_000 => (1, 20, 95),
        < 10_000 => (2, 30, 110),
        _ => (3, 40, 120),
    };

    public void OnPressShopMenuButton()
    {
        SoundManager.PlayTapSfx();
        SoundManager.GameIsInMenuMode();
        _shop ??= NewShop();
        _shop.ShowMenu();
        UpdateShopMenuNotifButton();
    }

    public void OnPressIAPButton()
    {
        SoundManager.PlayTapSfx();
        SoundManager.GameIsInMenuMode();
        _offers ??= new IAPMenuController(this);
        _offers.ShowMenu();
        UpdateIAPNotif();
    }

    /// <summary>Bought anything: the shop button replaces the offer button.</summary>
    public void UpdateShopIAPAndShopButton()
    {
        TellAdsOfPurchases();
        bool bought = PurchasingManager.instance?.HasPurchasedSomething ?? false;
        shopMenuButton.Button.Visible = bought;
        iapMenuButton.Button.Visible = !bought;
        LayoutHud();
        UpdateShopMenuNotifButton();
        UpdateIAPNotif();
    }

    /// <summary>The shop's badge is off only once the shop was seen and today's gift claimed.</summary>
    public void UpdateShopMenuNotifButton()
    {
        var prefs = GamePlatform.Preferences;
        if (prefs?.GetInt("HasClaimedDailyFreeGift") == 1 && prefs.GetInt("HasSeenShopMenu") == 1)
        {
            shopMenuButton.TurnOffNotif();
        }
        else
        {
            shopMenuButton.TurnOnNotif();
        }
    }

    /// <summary>Shows how a purchase went (made the first time).</summary>
    public void UpdatePurchaseResult(string title, string bodyMessage)
    {
        _purchaseResult ??= new PurchaseResultScreen(this, "PurchaseResult");
        _purchaseResult.UpdateContent(title, bodyMessage);
    }

    public void SuccessPurchasingNoAds()
    {
        UpdateShopIAPAndShopButton();
        _offers?.SuccessPurchasing();
    }

    public void SuccessPurchasingOneOffCash()
    {
        UpdateShopIAPAndShopButton();
        _offers?.SuccessPurchasing();
    }

    public void SuccessPurchasingOneOffCashBestDeal()
    {
        GrantBoosters(PurchaseBoosters.Player | PurchaseBoosters.Worker);
        UpdateShopIAPAndShopButton();
        _offers?.SuccessPurchasing();
    }

    public void SuccessPurchasingSpeedBoost() => GrantBoosters(PurchaseBoosters.Player | PurchaseBoosters.Worker);

    public void SuccessPurchasingSuperPack() => GrantBoosters(PurchaseBoosters.Machine | PurchaseBoosters.Worker);

    public void SuccessPurchasingSuperStack() => _shop?.SuccessPurchasingSuperStack();

    public void SuccessPurchasingSuperStack_2() => _shop?.SuccessPurchasingSuperStack();

    public void SuccessPurchasingSuperStack_3() => _shop?.SuccessPurchasingSuperStack();

    public void SuccessPurchasingSpecialOffer()
    {
        GrantBoosters(PurchaseBoosters.Machine | PurchaseBoosters.Worker);
        _shop?.SuccessPurchasingSpecialOffer();
    }

    private ShopMenuController NewShop()
    {
        var shop = new ShopMenuController(this);
        shop.OnExtraAwakeMethod();
        return shop;
    }

    private void GrantBoosters(PurchaseBoosters boosters) => PurchaseBoostersGranted?.Invoke(boosters, PurchasingManager.BoosterSeconds);

    private void StartShop()
    {
        PurchasingManager.Ensure(Host);
        iapMenuButton = AddHudButton("OfferButton", "Offers", OnPressIAPButton);
        shopMenuButton = AddHudButton("ShopButton", "Shop", OnPressShopMenuButton);
        UpdateShopIAPAndShopButton();
        CheckWelcomeGift();
        CheckRefund();
    }

    private void TickShop()
    {
        if (_pricesKnown || PurchasingManager.instance is not { IsInitialized: true })
        {
            return;
        }

        // The store answered after a menu was opened: its prices go up at once.
        _pricesKnown = true;
        if (_shop is { IsShown: true })
        {
            _shop.UpdatePrice();
        }

        if (_offers is { IsShown: true })
        {
            _offers.UpdatePrice();
        }
    }

    private void UpdateIAPNotif()
    {
        if (GamePlatform.Preferences?.GetInt(IAPMenuController.SeenKey) == 1)
        {
            iapMenuButton.TurnOffNotif();
        }
        else
        {
            iapMenuButton.TurnOnNotif();
        }
    }

    /// <summary>
    /// The autoplay bot in the window takes what a gift card offers, as a player taps Claim: the welcome
    /// gift of a first visit and the store-2 refund would otherwise stand over the store it plays for ever.
    /// </summary>
    public void ClaimGiftCards()
    {
        foreach (var card in (ReadOnlySpan<UpdateScreenController?>)[welcomeScreen, refundScreen])
        {
            if (card is { IsShown: true, IsClaimed: false })
            {
                card.OnPressClaimButton();
            }
        }
    }

    private void CheckWelcomeGift()
    {
        // An event store starts from its own coins: no gift, which would outlast the event in the wallet.
        if (sceneType <= 1 || Events.EventStores.IsEventStore(sceneType) || GamePlatform.Preferences?.GetInt("HasBeenToMart" + sceneType.ToString(CultureInfo.InvariantCulture)) == 1)
        {
            return;
        }

        welcomeScreen = new UpdateScreenController(this, "WelcomeGift", WelcomeScreenType.WelcomeMartType, "Welcome!", "A gift to start your new kitchen with:");
        welcomeScreen.SetCashAmountTo(WelcomeGiftFor(sceneType));
        welcomeScreen.ShowMenu();
    }

    private void CheckRefund()
    {
        if (GamePlatform.Preferences is not { } prefs || prefs.GetInt(RefundKey) == 1)
        {
            return;
        }

        // Offered once per installation, claimed or not.
        prefs.SetInt(RefundKey, 1);
        float rate = Math.Min(1f, Player?.Progress.CompletionRate(2) ?? 0f);
        if (rate <= 0f)
        {
            return;
        }

        refundScreen = new UpdateScreenController(this, "RefundGift", WelcomeScreenType.RefundFactoryType, "Thank you!", "Store 2 has closed. For the kitchen you built there:");
        refundScreen.SetCashAmountTo((int)Math.Ceiling(rate * 5_000));
        refundScreen.ShowMenu();
    }
}
