/*
 * Checks the shop's daily gift, video pay and offer countdown, along with the welcome and refund
 * gifts shown when a store's screens attach. Shop tests use a ShopStore with a manual clock, so
 * dates and times are exact. Tests for stores 2 and 3 use a PlayerTestStore and the Attach helper,
 * and attach a second set of screens to the same store to see whether a gift is offered again. The
 * amounts and tiers are checked by calling their methods directly.
 */
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>The shop's daily gift and videos, the one-time gifts of a store's first frames, and the cash burst's tiers.</summary>
public sealed class ShopScreenTests
{
    /// <summary>
    /// From 10:00 on 24 December 2026, 3 and 11 hours end at 13:00 and 21:00 the same day, while 15
    /// hours end at 01:00 on the 25th. 365 days later it is 24 December 2027, the same day of the
    /// year, so a comparison that left out the year would wrongly refuse the gift.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(11, false)]
    [InlineData(15, true)]
    [InlineData(24 * 365, true)]
    [InlineData(24 * 366, true)]
    public void The_daily_gift_comes_back_on_a_new_date_even_a_year_later_on_the_same_day_of_the_year(int hoursLater, bool again)
    {
        using var store = new ShopStore(now: new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero));
        store.Screens.OnPressShopMenuButton();
        store.Run(2);
        int before = store.Player.Wallet.Amount;
        store.Click("ShopClaimGift");
        var shop = store.Screens.shopMenuInstance!;
        Assert.True(shop.hasClaimedFreeGift);
        Assert.Equal(before + shop.freeGiftAmount, store.Player.Wallet.Amount);

        store.Clock.Advance(TimeSpan.FromHours(hoursLater));
        // The clock is moved without running frames, so the shop is told directly to look at the
        // date again.
        shop.UpdateLimitAds();

        Assert.Equal(!again, shop.hasClaimedFreeGift);
    }

    [Fact]
    public void With_the_cheapest_unlock_at_1000_and_two_videos_watched_the_next_pays_550_and_the_gift_is_250()
    {
        // The second argument goes down as videos are watched: 5 pays 500, and 3, two videos
        // later, pays 550.
        Assert.Equal(550, ShopMenuController.VideoCashFor(1_000, 3));
        Assert.Equal(500, ShopMenuController.VideoCashFor(1_000, 5));
        Assert.Equal(250, ShopMenuController.FreeGiftFor(1_000));
        // A quarter of 7 is 1.75 and the gift is 2, so the fraction is not simply cut off.
        Assert.Equal(2, ShopMenuController.FreeGiftFor(7));
    }

    [Fact]
    public void The_offer_countdown_reads_to_23_00_and_starts_a_new_day_after_it()
    {
        using var store = new ShopStore(now: new DateTimeOffset(2026, 12, 24, 21, 30, 0, TimeSpan.Zero));
        store.Screens.OnPressShopMenuButton();
        store.Run(2);
        var shop = store.Screens.shopMenuInstance!;
        Assert.Equal("Special Offer - Ends in: 01h 30m 00s", shop.timerTMP.PlainText);

        // 21:30 to 23:00 is 5,400 seconds, so this tick uses up the countdown and the next second
        // is taken from a new 24 hours.
        shop.Tick(5_400f);
        shop.Tick(1f);
        Assert.Equal("Special Offer - Ends in: 23h 59m 59s", shop.timerTMP.PlainText);
    }

    // The gifts are the store table's, a few first mats' worth each: a gift larger than a store would buy it outright.
    [Theory]
    [InlineData(3, 100)]
    [InlineData(5, 150)]
    [InlineData(8, 100)]
    [InlineData(9, 500)]
    [InlineData(0, 500)]
    [InlineData(-4, 500)]
    [InlineData(int.MaxValue, 500)]
    public void Every_store_number_has_a_welcome_gift_and_none_reads_past_a_table(int store, int amount)
    {
        using var shop = new ShopStore();
        // Zero, negative and huge store numbers get 500 instead of failing on a lookup.
        Assert.Equal(amount, shop.Screens.WelcomeGiftFor(store));
    }

    [Fact]
    public void Store_1_offers_no_welcome_gift_and_a_player_without_store_2_progress_gets_no_refund_but_is_asked_once()
    {
        using var store = new ShopStore();

        Assert.Null(store.Screens.welcomeScreen);
        Assert.Null(store.Screens.refundScreen);
        // The key is written even though no refund was due, so the question counts as settled.
        Assert.Equal(1, store.Session.Preferences.GetInt(CanvasManager.RefundKey));
    }

    [Fact]
    public void A_gift_card_pays_once_however_often_it_is_claimed()
    {
        using var store = new ShopStore();
        var card = new UpdateScreenController(store.Screens, "TestGift", WelcomeScreenType.WelcomeMartType, "Welcome!", "A gift");
        card.SetCashAmountTo(1_000);
        card.ShowMenu();
        int before = store.Player.Wallet.Amount;

        card.OnPressClaimButton();
        // The second press comes with no frame between, so the guard against paying twice has to
        // take effect within the first.
        card.OnPressClaimButton();

        Assert.Equal(before + 1_000, store.Player.Wallet.Amount);
        Assert.Equal(1, store.Session.Preferences.GetInt("HasBeenToMart1"));
        Assert.False(card.IsShown);
    }

    /// <summary>
    /// Each tier begins exactly at its round amount: 999 is still tier 0, and 1,000 is already tier
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(999, 0, 10, 80)]
    [InlineData(1_000, 1, 20, 95)]
    [InlineData(4_999, 1, 20, 95)]
    [InlineData(5_000, 2, 30, 110)]
    [InlineData(9_999, 2, 30, 110)]
    [InlineData(10_000, 3, 40, 120)]
    public void A_cash_burst_is_tiered_by_its_amount(int amount, int sound, int coins, int font) =>
        Assert.Equal((sound, coins, font), CanvasManager.CashBurstTier(amount));

    [Fact]
    public void Entering_store_3_the_first_time_offers_its_welcome_gift_and_once_claimed_never_again()
    {
        using var store = new PlayerTestStore(sceneIndex: 3, sceneName: "Store_3");
        var (first, ui) = Attach(store);
        var gift = first.welcomeScreen!;
        int before = store.Player.Wallet.Amount;

        Assert.True(gift.IsShown);
        Assert.Equal(100, gift.cashAmount);
        Assert.True(ui.Find<Button>("WelcomeGiftClaim")!.Click());

        Assert.Equal(before + 100, store.Player.Wallet.Amount);
        Assert.Equal(1, store.Preferences.GetInt("HasBeenToMart3"));
        // The old screens are destroyed and given a frame to go, while the store and its
        // preferences stay. The new screens can then know of the claim only from what was saved.
        first.Object.Destroy();
        store.Step();
        Assert.Null(Attach(store).Screens.welcomeScreen);
    }

    [Fact]
    public void Progress_in_store_2_is_refunded_once_at_its_share_of_5000()
    {
        using var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        // Progress is 3 of 8 steps, total first, and must be set before the screens attach, since
        // they settle the refund by the end of their first frame.
        store.Player.Progress.UpdateCompletion(8, 3);
        var (screens, _) = Attach(store);

        // 3 of 8 steps: ceiling(0.375 × 5,000).
        Assert.Equal(1_875, screens.refundScreen!.cashAmount);
        screens.Object.Destroy();
        store.Step();
        // The refund was never claimed above, so having been offered it once is enough to stop a
        // second offer.
        Assert.Null(Attach(store).Screens.refundScreen);
    }

    // The store's screens drawing into a UI of their own, through their first frame.
    private static (CanvasManager Screens, UiTree Ui) Attach(PlayerTestStore store)
    {
        var ui = new UiTree(1920, 1080);
        var screens = CanvasManager.Attach(store.Scene, ui);
        store.Step();
        return (screens, ui);
    }
}
