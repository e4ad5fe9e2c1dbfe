/*
 * Plays through the upgrade menu: when its HUD button appears, what a purchase costs and changes,
 * how rows and tabs look, and when badges clear. Each test that needs a store builds its own
 * ScreensStore, prepares cash, levels or unlocked machines, opens the menu and presses controls by
 * name. Results are checked twice where it matters, in the labels the player sees and in the
 * wallet and level fields behind them. Levels count from 0 in the fields and from 1 in the labels.
 */
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Production;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Tests.Screens;

/// <summary>The upgrade menu as a player meets it in store 1, pressed by name through the UI's hit testing.</summary>
public sealed class UpgradeMenuTests
{
    [Fact]
    public void Buying_a_stack_level_takes_exactly_its_price_and_hides_the_menu_for_two_and_a_half_seconds()
    {
        using var store = new ScreensStore();
        // Brings the button out directly, so this test does not depend on the counter and cash
        // conditions that normally hold it back.
        store.Screens.ShowUpgradeButtonAndArrow(true);
        store.GiveCash(100);
        // The price list is indexed by the current level, so entry 0 pays for the step from level
        // 0 to 1. The 100 coins have to cover both entries, because the test buys twice.
        int first = store.Player.stackUpgradePrice[0], second = store.Player.stackUpgradePrice[1];
        Assert.True(store.Ui.Click("UpgradeButton"));
        var menu = store.Screens.upgradeMenuInstance!;
        Assert.True(menu.IsShown);
        Assert.Equal("Stack - Lvl.1", store.Ui.Get<Label>("PlayerStackDescription").PlainText);
        Assert.Equal($"{first} coins", store.Ui.Get<Label>("PlayerStackBuyText").PlainText);
        Assert.True(store.Ui.Get<Label>("UpgradePlayerHint").Visible);

        Assert.True(store.Ui.Click("PlayerStackBuy"));

        Assert.Equal(100 - first, store.Player.Wallet.Amount);
        Assert.Equal(1, store.Player.currentStackLevel);
        // The shopkeeper starts at a limit of 2, and the first level adds one.
        Assert.Equal(3, store.Player.carryingLimit);
        Assert.Equal(0f, menu.overlay.Alpha);
        Assert.False(store.Ui.Get<Label>("UpgradePlayerHint").Visible); // the guidance moves to the close button
        Assert.True(store.Ui.Get<Label>("UpgradeCloseHint").Visible);
        Assert.False(store.Screens.IsUpgradeButtonPulsing);

        // While faded out a press where the button was reaches nothing of the menu: no cash is spent unseen.
        store.Ui.Click("PlayerStackBuy");
        // Calling the handler skips hit testing, so this shows that the purchase itself is refused
        // while the menu is faded out, and not merely that the button is out of reach. Row 0 is
        // the shopkeeper's.
        menu._workerHolders[0].stackWorkerUpgradeHolder.OnPressUpgradeButton();
        Assert.Equal(100 - first, store.Player.Wallet.Amount);

        // The two waits bracket the 2.5 seconds, or 150 ticks: at 144 ticks the menu is still
        // hidden, and at 156 it is back.
        store.RunSeconds(2.4);
        Assert.False(menu.IsSeen);
        store.RunSeconds(0.2);
        Assert.True(menu.IsSeen);
        Assert.Equal(1f, menu.overlay.Alpha);
        Assert.Equal("Stack - Lvl.2", store.Ui.Get<Label>("PlayerStackDescription").PlainText);
        Assert.True(store.Ui.Click("PlayerStackBuy"));
        Assert.Equal(100 - first - second, store.Player.Wallet.Amount);
    }

    [Fact]
    public void The_upgrade_button_waits_until_the_first_level_is_affordable_and_a_counter_takes_money()
    {
        using var store = new ScreensStore();
        var button = store.Screens.upgradeMenuButton.Button;
        store.GiveCash(200);
        Assert.False(button.Visible); // the start coins must still pay for the first counter

        // The search includes inactive objects because the counter has not been unlocked yet.
        var counter = store.Session.Scene!.FindComponent<Pottlewick.Game.Customers.CashierController>(includeInactive: true)!;
        counter.ActivateObject(null, 0);
        // The 200 coins were already enough, so this single coin only gives the wallet another
        // change now that a counter stands.
        store.GiveCash(1);

        Assert.True(button.Visible);
        Assert.True(store.Screens.IsUpgradeButtonPulsing);
        Assert.True(store.Ui.Get<Label>("UpgradeButtonHint").Visible);
    }

    [Fact]
    public void Too_little_cash_shakes_the_cash_figure_and_changes_nothing()
    {
        using var store = new ScreensStore();
        // Brings the wallet to exactly one coin below the first price, whatever it held: with a
        // price of 10 and 4 coins, 10 - 1 - 4 = 5 are added.
        store.GiveCash(store.Player.stackUpgradePrice[0] - 1 - store.Player.Wallet.Amount);
        store.Screens.OnPressUpgradeButton();
        int cash = store.Player.Wallet.Amount;
        int shakes = store.Player.Wallet.ShakeCount;
        int shakeEvents = 0;
        store.Screens.CashShakeRequested += () => shakeEvents++;

        Assert.True(store.Ui.Click("PlayerStackBuy"));

        Assert.Equal(shakes + 1, store.Player.Wallet.ShakeCount);
        Assert.Equal(1, shakeEvents);
        Assert.True(store.Player.Wallet.IsShaking);
        Assert.Equal(cash, store.Player.Wallet.Amount);
        Assert.Equal(0, store.Player.currentStackLevel);
        // Only a purchase fades the menu, so after a refusal it stays visible.
        Assert.True(store.Screens.upgradeMenuInstance!.IsSeen);
        // The shake is over within 18 ticks.
        store.RunSeconds(0.3);
        Assert.False(store.Player.Wallet.IsShaking);
    }

    [Fact]
    public void A_maxed_cell_shows_only_its_badge()
    {
        using var store = new ScreensStore();
        // The level equals the length of the price list, so no entry is left to buy and the cell
        // counts as maxed. It is set before the menu opens, so the cell is first shown in that
        // state.
        store.Player.currentStackLevel = store.Player.stackUpgradePrice.Length;
        store.Screens.OnPressUpgradeButton();

        Assert.True(store.Ui.Get<Panel>("PlayerStackMax").VisibleInTree);
        Assert.False(store.Ui.Get<Button>("PlayerStackBuy").VisibleInTree);
        Assert.False(store.Ui.Get<Button>("PlayerStackVideo").VisibleInTree);
        Assert.False(store.Ui.Click("PlayerStackBuy"));
    }

    [Fact]
    public void The_shopkeeper_starts_carrying_two_and_each_level_costs_more_than_the_one_before()
    {
        using var store = new ScreensStore();
        Assert.Equal(2, store.Player.carryingLimit);
        var prices = store.Player.stackUpgradePrice;
        // The loop below starts at the second price and would pass on an empty list, so emptiness
        // is ruled out first.
        Assert.NotEmpty(prices);
        for (int i = 1; i < prices.Length; i++)
        {
            Assert.True(prices[i] > prices[i - 1], $"level {i} costs {prices[i]} after {prices[i - 1]}");
        }
    }

    [Fact]
    public void The_shopkeeper_row_offers_stack_only_and_producer_rows_show_locked_machines_as_unknown()
    {
        using var store = new ScreensStore();
        store.Screens.OnPressUpgradeButton();
        Assert.False(store.Ui.Get<Panel>("PlayerSpeed").Visible);
        Assert.False(store.Ui.Get<Button>("PlayerPause").Visible);

        Assert.True(store.Ui.Click("UpgradeTabProducers"));
        Assert.True(store.Ui.Get<ScrollList>("UpgradePageProducers").Visible);
        Assert.False(store.Ui.Get<ScrollList>("UpgradePageWorkers").Visible);
        Assert.Equal("???", store.Ui.Get<Label>("MillName").PlainText);
        Assert.False(store.Ui.Get<Button>("MillStackBuy").Visible);

        // After the shopkeeper's row, one row per hired-help carrier of the store; not yet hired, each is unknown.
        var workerRows = store.Screens.upgradeMenuInstance!._workerHolders.Skip(1).ToList();
        var carriers = new List<Pottlewick.Game.Items.PlayerController>();
        store.Session.Scene!.FindComponents(carriers, includeInactive: true);
        // The shopkeeper is a carrier as well, so the list is narrowed to those marked as hired
        // workers.
        var hiredHelp = carriers.Where(c => c is Pottlewick.Game.Items.IHiredWorker).ToList();
        Assert.Contains(hiredHelp, w => w is Pottlewick.Game.Workers.WorkerKitchenhandController);
        Assert.NotEmpty(hiredHelp);
        // The sequences are compared in order, so rows must follow the order in which the scene
        // search finds the workers. The checks above make sure this is not a comparison of two
        // empty lists.
        Assert.Equal(hiredHelp.Select(w => "UpgradeRow_" + w.Object.Name), workerRows.Select(r => r.Root.Name));
        Assert.All(workerRows, r => Assert.Equal("???", r.ShownName));
    }

    [Fact]
    public void An_unlocked_mill_sells_its_levels_at_the_shown_price_and_counts_them_in_the_store_completion()
    {
        using var store = new ScreensStore();
        var mill = store.Screens.Producers().OfType<FactoryInputProduceController>().First(f => f.Object.Name == "Mill");
        mill.ActivateObject(null, 0);
        // Fixes the base price at 12, so the expected price can be worked out with the same base
        // and level 0.
        mill.UpdateUpgradePrice(12);
        store.Run(2);
        store.GiveCash(500);
        // Taken after the mill is unlocked, so the unlocking itself is not counted and the
        // difference of one comes from the purchase alone.
        var before = store.Session.Steps;
        store.Screens.OnPressUpgradeButton();
        store.Ui.Click("UpgradeTabProducers");

        Assert.Equal("Speed - Lvl.1", store.Ui.Get<Label>("MillSpeedDescription").PlainText);
        int price = FactoryInputProduceController.SpeedUpgradePrice(12, 0);
        Assert.Equal($"{price} coins", store.Ui.Get<Label>("MillSpeedBuyText").PlainText);
        Assert.True(store.Ui.Click("MillSpeedBuy"));

        Assert.Equal(500 - price, store.Player.Wallet.Amount);
        Assert.Equal(1, mill.currentFactorySpeedLevel);
        Assert.Equal(before.Done + 1, store.Session.Steps.Done);
    }

    /// <summary>
    /// Store 1 keeps its prices. Store 4 raises them by a fifth, 10 to 12 and 100 to 120, and store
    /// 2 lowers 15 to 8.
    /// </summary>
    [Theory]
    [InlineData(15, 2, 8)]
    [InlineData(10, 4, 12)]
    [InlineData(100, 4, 120)]
    [InlineData(100, 1, 100)]
    public void Producer_prices_under_the_store_price_variant_are_rounded_up_from_the_exact_product(int price, int store, int expected)
    {
        // 100 × 1.2 in single precision is a hair above 120 and its ceiling 121: the exact product is charged.
        Assert.Equal(expected, UpgradeOffer.Scaled(price, UpgradeOffer.PriceFactor(store, ABAnimalUpgrade.Mart2and4NewPrices)));
    }

    [Fact]
    public void The_upgrade_badge_follows_all_three_unseen_flags_and_opening_a_tab_clears_its_own()
    {
        using var store = new ScreensStore();
        var prefs = store.Session.Preferences;
        // A value of 0 marks the producers tab as unseen, and opening the tab writes 1.
        prefs.SetInt(UpgradeMenuController.SeenFactoryKey, 0);
        store.Screens.OnPressUpgradeButton();
        var menu = store.Screens.upgradeMenuInstance!;
        Assert.True(menu.factoryNotifTransform.Visible);
        Assert.False(menu.workerNotifTransform.Visible);
        // The workers badge is off, so the HUD badge is lit by the producers flag alone and goes
        // out together with it.
        Assert.True(store.Screens.upgradeMenuButton.notifOn);

        store.Ui.Click("UpgradeTabProducers");

        Assert.False(menu.factoryNotifTransform.Visible);
        Assert.Equal(1, prefs.GetInt(UpgradeMenuController.SeenFactoryKey));
        Assert.False(store.Screens.upgradeMenuButton.notifOn);
    }

    [Fact]
    public void Escape_closes_the_menu_on_top_and_then_nothing()
    {
        using var store = new ScreensStore();
        store.Screens.OnPressUpgradeButton();
        Assert.Single(store.Screens.OpenMenus);

        Assert.True(store.Screens.Back());
        Assert.False(store.Screens.upgradeMenuInstance!.IsShown);
        // Back returns true only when it closed a menu, so with none open it reports false.
        Assert.False(store.Screens.Back());
    }
}
