/*
 * Builds a card with three purchase tiles, a restore button and a close button, and passes taps on
 * to PurchasingManager. Opening the menu records that it was seen and refreshes the tiles;
 * SuccessPurchasing refreshes them again. No purchase state is kept here: prices and bought marks
 * are read from the manager on each refresh, and a missing manager is tolerated throughout.
 */
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The offer menu, for players who have bought nothing yet: no ads, the one-off cash pack and the best
/// deal, each shown as bought once it is, and a restore button for players coming back to a new device.
/// </summary>
public sealed class IAPMenuController : MenuController
{
    public const string SeenKey = "HasSeenNoAdsMenu";

    public IAPMenuController(CanvasManager owner)
        : base(owner, "OfferMenu", 10)
    {
        var (shade, card) = MenuStyle.Card(Canvas, "OfferMenu", new Vector2(1240, 470));
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "OfferTitle", "Offers", 24);
        MenuStyle.Close(card, "OfferClose").Clicked += _ => OnPressCloseButton();
        var restore = MenuStyle.Action(card, "OfferRestore", "Restore", new Vector2(220, 80), MenuStyle.Yellow, 36);
        restore.AnchorAt(0, 0);
        restore.AnchoredPosition = new Vector2(24, 24);
        restore.Clicked += _ =>
        {
            SoundManager.PlayTapSfx();
            PurchasingManager.instance?.RestorePurchases();
        };

        // Tiles 380 wide placed 400 apart leave gaps of 20, and margins of 30 on both sides of the
        // 1240 card. Each lambda only names the purchase; Buy looks the manager up at tap time, so
        // it need not exist when the menu is built.
        NoAds = ShopTiles.Make(card, "OfferNoAds", new Vector2(30, 150), new Vector2(380, 270), "No Ads", "no breaks, no banner", () => Buy(m => m.PurchaseNoAds()));
        OneOff = ShopTiles.Make(card, "OfferOneOffCash", new Vector2(430, 150), new Vector2(380, 270), "10,000", "coins, once", () => Buy(m => m.PurchaseOneOffCash()));
        BestDeal = ShopTiles.Make(card, "OfferBestDeal", new Vector2(830, 150), new Vector2(380, 270), "20,000", "+ 10 min boosts", () => Buy(m => m.PurchaseOneOffCashBestDeal()));
    }

    public ShopTiles NoAds { get; }

    public ShopTiles OneOff { get; }

    public ShopTiles BestDeal { get; }

    public override void ShowMenu()
    {
        // Marked on opening, whether or not anything is bought; without a preferences store
        // nothing is recorded.
        GamePlatform.Preferences?.SetInt(SeenKey, 1);
        base.ShowMenu();
        UpdatePrice();
    }

    /// <summary>Each offer shows its price, or its bought mark.</summary>
    public void UpdatePrice()
    {
        // With no manager, prices become empty and the tiles count as not bought.
        var m = PurchasingManager.instance;
        NoAds.ShowPrice(m?.GetPriceForNoAds() ?? "");
        OneOff.ShowPrice(m?.GetPriceForOneOffCash() ?? "");
        BestDeal.ShowPrice(m?.GetPriceForOneOffCashBestDeal() ?? "");
        NoAds.ShowOwned(m?.hasPurchasedNoAds ?? false);
        OneOff.ShowOwned(m?.hasPurchasedOneOffCash ?? false);
        BestDeal.ShowOwned(m?.hasPurchasedOneOffCashBestDeal ?? false);
    }

    /// <summary>
    /// The manager's bought flags must be set before this call, because UpdatePrice reads them at
    /// once.
    /// </summary>
    internal void SuccessPurchasing() => UpdatePrice();

    public override void OnPressCloseButton()
    {
        base.OnPressCloseButton();
        Owner.UpdateShopIAPAndShopButton();
    }

    private void Buy(Action<PurchasingManager> purchase)
    {
        // Ignores taps that arrive while the menu is not shown, and does nothing, not even the tap
        // sound, without a manager.
        if (!IsShown || PurchasingManager.instance is not { } m)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        purchase(m);
    }
}
