/*
 * Drives purchases through the purchasing manager of a running store 1 and checks the wallet, the
 * result screen, analytics events and the log. Some tests buy through the shop or a Purchase
 * method and run frames until the fake store answers; others hand ProcessPurchase a receipt built
 * by Signed, which gives them control of the transaction and the receipt text. ProcessPurchase
 * answers at once, so those tests can read the wallet without running a frame.
 */
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Monetisation;
using Pottlewick.Services.Analytics;
using Pottlewick.Services.Purchases;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>Buying in store 1: what a receipt grants, what it refuses, and what the player is told.</summary>
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every case
    /// starts with a fresh store and wallet.
    /// </summary>
    private readonly ShopStore _store = new();

    public void Dispose() => _store.Dispose();

    [Fact]
    public void A_cash_tier_bought_with_the_shop_button_fills_the_wallet_and_reports_its_price_in_cents()
    {
        int before = _store.Player.Wallet.Amount;
        _store.Screens.OnPressShopMenuButton();
        // The shop needs its frames before the click, because Click throws when the named button
        // is not found. Click itself then runs three more, which covers the store's answer.
        _store.Run(2);
        _store.Click("ShopCashTier1");

        Assert.Equal(before + 5_000, _store.Player.Wallet.Amount);
        Assert.Equal("Purchase Success", _store.Screens.purchaseResultScreen!.titleTMP.PlainText);
        var business = Assert.Single(_store.Fakes.Analytics.Events, e => e.Name == AnalyticsBase.BusinessName);

        // The test listing sells tier 1 at 0.29: 29 cents, not the 28 a float would give.
        Assert.Equal(29, business.Value);
        Assert.Equal(["USD", "Pile of Cash", _store.Purchases.IdOf("cash_tier_1"), "Marketplace"], business.Parts);
        // Nothing left unfinished means the purchase was also confirmed to the store, not just
        // paid into the wallet.
        Assert.Equal(0, _store.Fakes.Store.UnfinishedCount);
    }

    [Theory]
    [InlineData("cash_tier_2", 10_000)]
    [InlineData("oneoffcash2", 10_000)]
    [InlineData("superpackfto2", 20_000)]
    [InlineData("speedboost", 10_000)]
    public void A_valid_receipt_grants_once_and_the_same_receipt_again_grants_nothing(string suffix, int cash)
    {
        // Both calls carry the same transaction, which is what marks the second as a repeat. It is
        // still answered Complete, yet the wallet rises once: for cash_tier_2 by 10,000, not
        // 20,000.
        var purchase = Signed(suffix, "T-replay");
        int before = _store.Player.Wallet.Amount;

        Assert.Equal(PurchaseProcessingResult.Complete, _store.Purchases.ProcessPurchase(purchase));
        Assert.Equal(PurchaseProcessingResult.Complete, _store.Purchases.ProcessPurchase(purchase));

        Assert.Equal(before + cash, _store.Player.Wallet.Amount);
    }

    [Fact]
    public void A_bought_speed_boost_runs_on_the_HUD_booster_timers()
    {
        Assert.Equal(PurchaseProcessingResult.Complete, _store.Purchases.ProcessPurchase(Signed("speedboost", "T-boost")));
        _store.Run(2);

        // Two frames are about 0.03 s, and the labels must still show the full ten minutes.
        Assert.Equal("10m 00s", _store.Ui.Get<Pottlewick.Engine.Ui.Label>("BoosterPlayerTimerText").PlainText);
        Assert.Equal("10m 00s", _store.Ui.Get<Pottlewick.Engine.Ui.Label>("BoosterWorkerTimerText").PlainText);
        // The boost covers the player and the workers; the machine booster has to stay off.
        Assert.False(_store.Screens.boosterAdsIntance.CheckIfMachineBoosterActive());
    }

    [Fact]
    public void A_tampered_receipt_grants_nothing_is_reported_as_a_failure_and_is_not_finished()
    {
        var genuine = Signed("cash_tier_4", "T-tamper");
        int fails = 0;
        void Failed() => fails++;
        // The listener is registered through a static call, so it does not belong to _store and is
        // taken off again at the end. Both calls pass the same local function with the same
        // captured counter, so the two delegates compare equal.
        EventManager.StartListening(EventManager.FailPurchase, Failed);
        int before = _store.Player.Wallet.Amount;

        // One digit of the signed purchase data changed: product and transaction still match, the signature does not.
        var answer = _store.Purchases.ProcessPurchase(genuine with { Receipt = genuine.Receipt.Replace("1766000000000", "1766000000001", StringComparison.Ordinal) });

        // Pending, unlike Complete, leaves the transaction open with the store.
        Assert.Equal(PurchaseProcessingResult.Pending, answer);
        Assert.Equal(before, _store.Player.Wallet.Amount);
        Assert.Equal(1, fails);
        Assert.Equal("Purchase", _store.Screens.purchaseResultScreen!.titleTMP.PlainText);
        Assert.StartsWith("Invalid receipt: ", _store.Screens.purchaseResultScreen.bodyTMP.PlainText, StringComparison.Ordinal);
        Assert.DoesNotContain(_store.Fakes.Analytics.Events, e => e.Name == AnalyticsBase.BusinessName);
        // Searching for the first 24 characters also catches a log line that holds only a
        // shortened signature.
        Assert.DoesNotContain(_store.Log.Lines, l => l.Message.Contains(SignatureOf(genuine.Receipt)[..24], StringComparison.Ordinal));
        EventManager.StopListening(EventManager.FailPurchase, Failed);
    }

    [Fact]
    public void An_unreadable_receipt_tells_the_player_in_plain_words_not_the_parser_text()
    {
        // The outer JSON is well formed and only the Payload string inside it is broken, so
        // reading gets past the first parse and fails on the second.
        var broken = Signed("cash_tier_1", "T-broken") with { Receipt = "{\"Store\":\"LocalStore\",\"Payload\":\"{oops" };

        _store.Purchases.ProcessPurchase(broken);

        Assert.Equal("Invalid receipt: the receipt could not be read", _store.Screens.purchaseResultScreen!.bodyTMP.PlainText);
    }

    [Fact]
    public void Attribution_that_refuses_sends_no_business_event_and_no_signature_reaches_the_log()
    {
        // The validator refuses every purchase while it is set; null takes it away again.
        _store.Purchases.AttributionValidator = _ => false;
        _store.Purchases.PurchaseCashTier(2);
        _store.Run(3);
        Assert.DoesNotContain(_store.Fakes.Analytics.Events, e => e.Name == AnalyticsBase.BusinessName);

        _store.Purchases.AttributionValidator = null;
        _store.Purchases.PurchaseCashTier(3);
        _store.Run(3);
        // Single looks at the events of both purchases, so it also proves that the refused tier 2
        // purchase did not send its event late.
        Assert.Single(_store.Fakes.Analytics.Events, e => e.Name == AnalyticsBase.BusinessName);
        Assert.DoesNotContain(_store.Log.Lines, l => l.Message.Contains("Signature", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Bought_flags_in_the_preferences_alone_grant_nothing()
    {
        int limit = _store.Player.carryingLimit;
        // The running manager is removed first, with a frame to let it go, so that the one
        // obtained from Ensure meets the preferences already written.
        _store.Purchases.Object.Destroy();
        _store.Run(1);
        foreach (var key in new[] { "hasPurchasedNoAds", "hasPurchasedAnyIAP", "hasPurchasedSuperStack", "hasPurchasedSuperStack_3" })
        {
            _store.Session.Preferences.SetInt(key, 1);
        }

        var fresh = PurchasingManager.Ensure(_store.Session.Host);
        _store.Run(2);
        // Called for its effect on carryingLimit, not for an answer: the super stack test relies
        // on the same call to bring the limit back down.
        _store.Player.HasPurchasedSuperStack();

        Assert.False(fresh.HasPurchasedSomething);
        Assert.Equal(limit, _store.Player.carryingLimit);
        Assert.True(_store.Log.Has(LogLevel.Warning, "preference hasPurchasedNoAds says bought"));
    }

    [Fact]
    public void A_super_stack_adds_carrying_for_good_and_a_restore_brings_it_back_without_a_success_screen_or_event()
    {
        int limit = _store.Player.carryingLimit;
        _store.Purchases.PurchaseSuperStack_2();
        _store.Run(3);
        Assert.Equal(limit + 10, _store.Player.carryingLimit);

        // Buying only a super stack does not count as having bought something.
        Assert.False(_store.Purchases.HasPurchasedSomething);
        Assert.True(_store.Screens.iapMenuButton.Button.Visible);
        Assert.True(_store.Purchases.AdsStoppedThisSession);

        // Clearing the purchases does not by itself prove the limit follows, so the player is
        // asked to work it out again before the limit is compared.
        _store.Purchases.ForceDisableAnyPurchase();
        _store.Player.HasPurchasedSuperStack();
        Assert.Equal(limit, _store.Player.carryingLimit);

        _store.Purchases.RestorePurchases();
        _store.Run(3);

        Assert.Equal(limit + 10, _store.Player.carryingLimit);
        Assert.Equal("Restore Purchase", _store.Screens.purchaseResultScreen!.titleTMP.PlainText);
        Assert.Equal("Restore was sucessful", _store.Screens.purchaseResultScreen.bodyTMP.PlainText);
        // This one event comes from the purchase; a second would mean that the restore had
        // reported a sale.
        Assert.Single(_store.Fakes.Analytics.Events, e => e.Name == AnalyticsBase.BusinessName);
    }

    [Fact]
    public void No_ads_swaps_the_offer_button_for_the_shop_button()
    {
        Assert.True(_store.Screens.iapMenuButton.Button.Visible);
        Assert.False(_store.Screens.shopMenuButton.Button.Visible);

        _store.Screens.OnPressIAPButton();
        // Click runs three frames after the press, enough for the store to answer and the buttons
        // to swap.
        _store.Click("OfferNoAds");

        Assert.True(_store.Purchases.HasPurchasedSomething);
        Assert.False(_store.Screens.iapMenuButton.Button.Visible);
        Assert.True(_store.Screens.shopMenuButton.Button.Visible);
        Assert.True(_store.Screens.currentIAPMenuInstance!.NoAds.Owned.Visible);
    }

    [Fact]
    public void A_purchase_waiting_for_approval_grants_nothing_until_approved()
    {
        int before = _store.Player.Wallet.Amount;
        // Has to come before the purchase, which then ends as deferred instead of paying out.
        _store.Purchases.SetupAskToBuy();
        _store.Purchases.PurchaseCashTier(1);
        _store.Run(3);

        Assert.Equal("Purchase is deferred", _store.Screens.purchaseResultScreen!.bodyTMP.PlainText);
        Assert.True(_store.Purchases.IsPurchasedProductDeferred(_store.Purchases.IdOf("cash_tier_1")));
        Assert.Equal(before, _store.Player.Wallet.Amount);

        // Approval also needs frames to arrive, and the cash is added only then, with no second
        // purchase call.
        _store.Fakes.Store.ApproveDeferred(_store.Purchases.IdOf("cash_tier_1"));
        _store.Run(3);
        Assert.Equal(before + 5_000, _store.Player.Wallet.Amount);
    }

    [Theory]
    [InlineData(LocalStoreOutcome.Decline, "The payment was declined")]
    [InlineData(LocalStoreOutcome.Cancel, "The purchase was cancelled")]
    public void A_failed_purchase_says_why_and_raises_fail_purchase(LocalStoreOutcome outcome, string text)
    {
        int fails = 0;
        void Failed() => fails++;
        EventManager.StartListening(EventManager.FailPurchase, Failed);
        // Set before buying, since it decides how the store answers the next purchase.
        _store.Fakes.Store.NextOutcome = outcome;
        _store.Purchases.PurchaseSpeedBoost();
        _store.Run(3);

        Assert.Equal(("Purchase", text), (_store.Screens.purchaseResultScreen!.titleTMP.PlainText, _store.Screens.purchaseResultScreen.bodyTMP.PlainText));
        Assert.Equal(1, fails);
        EventManager.StopListening(EventManager.FailPurchase, Failed);
    }

    [Fact]
    public void What_was_bought_for_good_is_there_after_a_restart_and_the_cash_pack_never_pays_twice()
    {
        _store.Purchases.PurchaseOneOffCash();
        _store.Run(3);
        int after = _store.Player.Wallet.Amount;
        // The session keeps running here; a fresh read of the flags shows what a restart would
        // find.
        var reread = PurchaseFlags.Read();

        Assert.True(reread.hasPurchasedOneOffCash && reread.hasPurchasedAnyIAP);
        // The new transaction id means this is not a repeated receipt, so it has to be the earlier
        // purchase of the pack that stops the cash.
        _store.Purchases.ProcessPurchase(Signed("oneoffcash2", "T-second"));
        Assert.Equal(after, _store.Player.Wallet.Amount);
    }

    private PurchasedProduct Signed(string suffix, string transaction)
    {
        string id = _store.Purchases.IdOf(suffix);
        var product = _store.Fakes.Store.Product(id)!;
        // The fake store signs the receipt itself, so it passes validation for this id and
        // transaction. The tampering test searches the receipt text for this last number: change
        // it here alone and its Replace finds nothing, leaving the receipt genuine.
        return new PurchasedProduct(product, transaction, _store.Fakes.Store.SignReceipt(id, transaction, 1_766_000_000_000));
    }

    /// <summary>
    /// Payload is a string that itself contains JSON, so the receipt is parsed twice. A receipt
    /// without these properties throws rather than returning null.
    /// </summary>
    private static string SignatureOf(string receipt)
    {
        using var outer = JsonDocument.Parse(receipt);
        using var payload = JsonDocument.Parse(outer.RootElement.GetProperty("Payload").GetString()!);
        return payload.RootElement.GetProperty("signature").GetString()!;
    }
}
