/*
 * Plays the shop as a player would: open it, press a hat's button, let the fake video network
 * answer, run the clock, then read the holders, wallet, preferences and saves. The result of a
 * press depends on the hat: an owned one is worn, a cash one is paid from the wallet, a video one
 * shows a video, and a special one does nothing. The shop's own marks follow the choice while it
 * is open, and tests that check the shopkeeper's new look close the shop with CustomiseClose and
 * run the clock first.
 */
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Hats;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Hats;

/// <summary>The hat shop played through its buttons on the fixed clock: wearing, buying with cash, paying with videos.</summary>
public sealed class HatShopTests
{
    [Fact]
    public void A_fresh_install_wears_the_chef_boss_hat_on_the_shopkeeper_and_in_the_shop()
    {
        using var store = new HatStore();
        var chefBoss = store.Hat(HatName.HatChefBoss);

        Assert.Equal((int)HatName.HatChefBoss, store.Player.Entitlements.Hat);
        Assert.NotNull(chefBoss.hatMesh);
        Assert.Same(chefBoss.hatMesh, store.Player.hatMesh!.Look);

        store.OpenShop();
        Assert.Equal(chefBoss.hatIndex, store.Shop.hatIndexPref);
        Assert.Equal("Chef Boss", store.Shop.previewName.PlainText);
        // Collects all visible worn marks rather than checking one holder, so a second mark left
        // on by mistake fails the comparison.
        var worn = store.Shop.hatHolderControllers.Where(h => h.selectedObj.Visible).Select(h => h.index).ToList();
        Assert.Equal([chefBoss.hatIndex], worn);
        Assert.False(store.Screens.Hud.Visible);
    }

    [Fact]
    public void A_hat_of_3_videos_counts_0_1_2_3_and_is_owned_counted_and_worn_on_the_third()
    {
        using var store = new HatStore();
        var beanie = store.Hat(HatName.HatBeanieWinter);
        Assert.Equal(3, beanie.adCost);
        store.OpenShop();
        var holder = store.Holder(HatName.HatBeanieWinter);
        Assert.Equal("0/3", holder.adsCostTMP.PlainText);

        // Each round is press, finish, run. The press only shows the video; the step is paid when
        // the video finishes, and the run leaves time for the holder to update.
        for (int watched = 1; watched <= 3; watched++)
        {
            Assert.True(store.Press(HatName.HatBeanieWinter));
            Assert.Equal("HatShop", store.Fake.VideosShown[^1]);
            store.Fake.FinishVideo();
            store.Run(3);
            // Left out on the third round, when the hat is already owned and the assertion that it
            // is locked would fail.
            if (watched < 3)
            {
                Assert.Equal($"{watched}/3", holder.adsCostTMP.PlainText);
                Assert.False(beanie.isUnlocked);
            }
        }

        // Exactly three videos for three presses, so neither opening the shop nor unlocking the
        // hat showed another.
        Assert.Equal(3, store.Fake.VideosShown.Count);
        Assert.Equal("3/3", holder.adsCostTMP.PlainText);
        Assert.True(beanie.isUnlocked);
        Assert.True(holder.selectedObj.Visible);
        Assert.False(holder.adsObj.Visible);
        Assert.Equal((int)HatName.HatBeanieWinter, store.Session.Preferences.GetInt(HatManager.PreferenceKey));
        Assert.Equal(1, store.Session.Preferences.GetInt(HatManager.UnlockedCountKey));
        Assert.Equal(1, store.Fakes.Analytics.Count("progression:complete", "Store1", HatManager.ProgressionEvent, "1"));

        store.Ui.Find<Button>("CustomiseClose")!.Click();
        store.Run(2);
        Assert.Same(beanie.hatMesh, store.Player.hatMesh!.Look);
        Assert.True(store.Screens.Hud.Visible);
    }

    [Fact]
    public void One_video_pays_one_step_however_often_the_network_says_it_was_rewarded()
    {
        using var store = new HatStore();
        store.OpenShop();
        store.Press(HatName.HatBeanieWinter);
        store.Fake.RaiseRewarded("HatShop");
        // A repeated reward for a single press. Counting callbacks instead of videos would give
        // 2/3 here.
        store.Fake.RaiseRewarded("HatShop");
        store.Run(3);

        Assert.Equal(1, store.Hat(HatName.HatBeanieWinter).currentAdCost);
        Assert.Equal("1/3", store.Holder(HatName.HatBeanieWinter).adsCostTMP.PlainText);
    }

    [Fact]
    public void While_no_video_can_be_shown_video_hats_wait_with_a_spinner_and_take_no_press()
    {
        using var store = new HatStore();
        store.OpenShop();
        var holder = store.Holder(HatName.HatBeanieWinter);
        // Establishes that the button works beforehand, so its refusal below can be put down to
        // the change in availability.
        Assert.True(holder.myButton.Interactable);

        store.Fake.RaiseAvailability(false);
        store.Run(3);
        Assert.False(holder.myButton.Interactable);
        Assert.True(holder.adsLoadingHolderObj.VisibleInTree);
        // Press returns false when the button does not take the press, and the empty video list
        // confirms that nothing was started.
        Assert.False(store.Press(HatName.HatBeanieWinter));
        Assert.Empty(store.Fake.VideosShown);

        // Owned and cash hats are not held up by the videos.
        Assert.True(store.Holder(HatName.HatClerk).myButton.Interactable);

        // The shop stays open throughout, so the holder has to follow the change by itself and not
        // only when the shop opens.
        store.Fake.RaiseAvailability(true);
        store.Run(3);
        Assert.True(holder.myButton.Interactable);
        Assert.False(holder.adsLoadingHolderObj.Visible);
    }

    [Fact]
    public void A_cash_hat_too_dear_shakes_the_counter_and_stays_locked_and_with_enough_is_paid_saved_and_worn_after_a_restart()
    {
        string root = HatStore.NewRoot();
        var clerk = HatName.HatClerk;
        using (var store = new HatStore(root))
        {
            // Empties the wallet first so that the amount does not depend on what a new store
            // starts with. The 299 credited next is one short of the price of 300.
            store.Player.Wallet.TrySpend(store.Player.Wallet.Amount, CashReason.Purchase);
            store.Player.Wallet.Credit(299, CashReason.Gift);
            store.OpenShop();
            Assert.Equal("300", store.Holder(clerk).hatPriceTMP.PlainText);

            // True means only that the button took the press. The purchase is refused, as the
            // unchanged 299 and the locked hat show.
            Assert.True(store.Press(clerk));
            Assert.Equal(1, store.Shop.CashShakes);
            Assert.True(store.Shop.IsCashShaking);
            Assert.False(store.Hat(clerk).isUnlocked);
            Assert.Equal(299, store.Player.Wallet.Amount);
            // The shake is timed and ends by itself, so the clock has to run before the flag can
            // drop.
            store.Run(30);
            Assert.False(store.Shop.IsCashShaking);

            // 299 + 1 meets the price exactly, so an amount equal to the price must be enough, and
            // it leaves 0.
            store.Player.Wallet.Credit(1, CashReason.Gift);
            Assert.True(store.Press(clerk));
            Assert.Equal(0, store.Player.Wallet.Amount);
            Assert.Equal("0", store.Shop.cashTMP.PlainText);
            Assert.True(store.Hat(clerk).isUnlocked);
            Assert.True(store.Holder(clerk).selectedObj.Visible);
            Assert.False(store.Holder(clerk).priceHolderObj.Visible);
            // Still 1 from the refused press: a purchase that succeeds must not shake the counter.
            Assert.Equal(1, store.Shop.CashShakes);
        }

        // After a restart: still owned, still worn, and the cash was saved as spent.
        using var again = new HatStore(root);
        try
        {
            Assert.True(again.Hat(clerk).isUnlocked);
            Assert.Equal((int)clerk, again.Player.Entitlements.Hat);
            Assert.Same(again.Hat(clerk).hatMesh, again.Player.hatMesh!.Look);
            Assert.Equal(0, again.Player.Wallet.Amount);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_hat_bought_on_a_full_disk_shows_save_failed_and_stays_bought_and_worn_for_this_session()
    {
        var disk = new Support.CountingFileSystem();
        using var store = new HatStore(fileSystem: disk);
        var shown = new List<string>();
        // Attached before the press because the message is raised during the press itself; the
        // clock does not run between the press and the check.
        Pottlewick.Game.Frame.GameManager.instance!.InformationRequested += (title, _) => shown.Add(title);
        // Only the hat save file is made to refuse writes, so the failure belongs to saving the
        // hat and not to opening the shop.
        disk.FullFor.Add(HatController.saveFileName);
        store.Player.Wallet.Credit(300, CashReason.Gift);
        store.OpenShop();

        Assert.True(store.Press(HatName.HatClerk));

        Assert.Contains("Save Failed", shown);
        // A failed write does not roll back the purchase: the hat stays unlocked in memory and
        // keeps its worn mark.
        Assert.True(store.Hat(HatName.HatClerk).isUnlocked);
        Assert.True(store.Holder(HatName.HatClerk).selectedObj.Visible);
    }

    [Fact]
    public void Special_hats_show_black_and_priceless_and_a_press_does_nothing()
    {
        using var store = new HatStore();
        store.OpenShop();
        var ribbon = store.Holder(HatName.HatRibbon);

        Assert.Equal(new Colour(0.08f, 0.06f, 0.05f), ribbon.hatImage.Colour);
        Assert.False(ribbon.priceHolderObj.Visible);
        Assert.False(ribbon.adsObj.Visible);
        // The result of the press is ignored; what counts is that no unlock and no video follow.
        // The ribbon is won through the manager's Valentine unlock instead.
        store.Press(HatName.HatRibbon);
        Assert.False(store.Hat(HatName.HatRibbon).isUnlocked);
        Assert.Empty(store.Fake.VideosShown);
    }

    [Fact]
    public void Pressing_an_owned_hat_wears_it_and_moves_the_worn_mark_to_it_alone()
    {
        using var store = new HatStore();
        store.OpenShop();
        // The bare head is a hat like the others here: owned from the start, stored as the
        // preference and marked as worn.
        Assert.True(store.Press(HatName.HatEmpty));

        Assert.Equal((int)HatName.HatEmpty, store.Session.Preferences.GetInt(HatManager.PreferenceKey));
        var worn = store.Shop.hatHolderControllers.Where(h => h.selectedObj.Visible).Select(h => h.index).ToList();
        Assert.Equal([store.IndexOf(HatName.HatEmpty)], worn);
        // HatEmpty has no look, so the shop hides its preview model instead of leaving the
        // previous hat showing.
        Assert.False(store.Shop.hatMesh.Visible);

        store.Ui.Find<Button>("CustomiseClose")!.Click();
        // The shopkeeper wore the chef boss hat until now, so a null look afterwards proves that
        // the old hat was really taken off.
        store.Run(2);
        Assert.Null(store.Player.hatMesh!.Look);
    }
}
