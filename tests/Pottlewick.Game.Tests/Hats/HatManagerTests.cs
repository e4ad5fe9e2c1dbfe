/*
 * Works on hats without going through the shop's buttons: HatStore supplies a running store, and
 * the tests call its hat manager, its hat controllers and the shopkeeper directly. Models arrive
 * some time after they are asked for, so a slot waits on the hat's list and a test must call Run
 * before it reads the slot's Look. Ownership and the worn hat are kept in saves and preferences,
 * so tests also check the stored keys, or open a second store on the same folder to see what was
 * kept.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Hats;

namespace Pottlewick.Game.Tests.Hats;

/// <summary>The hat manager's rules: the worn hat, loading models onto waiting slots, event prizes, the old save file.</summary>
public sealed class HatManagerTests
{
    [Fact]
    public void Two_slots_asking_for_a_hat_still_loading_both_get_it_when_it_arrives()
    {
        using var store = new HatStore();
        var fedora = store.Hat(HatName.HatFedoraBrown);
        // The test means something only if the model is not loaded yet; otherwise neither slot
        // would have to wait.
        Assert.Null(fedora.hatMesh);
        var a = store.Session.Scene!.CreateObject("SlotA");
        var b = store.Session.Scene!.CreateObject("SlotB");

        fedora.AssignHat(a);
        fedora.AssignHat(b);
        Assert.True(fedora.IsLoading);
        Assert.Equal(2, fedora.meshFilterList.Count);
        Assert.Null(a.Look);

        store.Run(1);
        Assert.NotNull(fedora.hatMesh);
        Assert.Same(fedora.hatMesh, a.Look);
        Assert.Same(fedora.hatMesh, b.Look);
        // The list has to be emptied on delivery, so that slots already served are no longer
        // counted as waiting.
        Assert.Empty(fedora.meshFilterList);
    }

    [Fact]
    public void A_model_that_failed_to_load_is_loaded_again_on_the_next_ask_and_reaches_every_slot_that_waited()
    {
        using var store = new HatStore();
        // Nothing is registered under this address yet, so the first load must fail.
        var hat = store.Session.Scene!.CreateObject("HatMissing").AddComponent(new HatController { hatMeshAddressable = "NotYetThere", hatNameForPreference = HatName.HatClerk });
        var first = store.Session.Scene.CreateObject("First");
        hat.AssignHat(first);
        store.Run(1);

        Assert.Null(first.Look);
        // Loading has ended although the slot got nothing. First stays on the waiting list, which
        // is how the later ask made for Second can serve both.
        Assert.False(hat.IsLoading);
        Assert.True(store.Log.Has(Engine.Diagnostics.LogLevel.Error, "Addressable HatController Missing"));

        var model = new HatModel(new Look());
        store.Session.Host.Assets.Register("NotYetThere", model);
        var second = store.Session.Scene.CreateObject("Second");
        hat.AssignHat(second);
        store.Run(1);

        Assert.Same(model.Look, first.Look);
        Assert.Same(model.Look, second.Look);
    }

    [Fact]
    public void A_slot_given_another_hat_while_it_waited_keeps_the_one_it_was_given_last()
    {
        using var store = new HatStore();
        var slot = store.Session.Scene!.CreateObject("Slot");
        store.Hats.Dress(slot, store.Hat(HatName.HatCowboyHat));
        // Given with no Run in between, while the cowboy hat is still on its way. When that model
        // arrives it must see that the slot has moved on, or it would cover the bare head.
        store.Hats.Dress(slot, store.Hat(HatName.HatEmpty));
        store.Run(2);

        Assert.Null(slot.Look);
    }

    /// <summary>
    /// The last row is the counterpart to the others: HatEmpty is owned from the start, so its
    /// preference is kept, which shows that the default is not simply applied every time.
    /// </summary>
    [Theory]
    [InlineData(99, HatName.HatChefBoss)]
    [InlineData(-3, HatName.HatChefBoss)]
    [InlineData((int)HatName.HatTophatBlack, HatName.HatChefBoss)]
    [InlineData((int)HatName.HatChef, HatName.HatChefBoss)]
    [InlineData((int)HatName.HatEmpty, HatName.HatEmpty)]
    public void A_preference_for_no_hat_in_the_list_or_a_hat_not_owned_wears_the_default(int preference, HatName worn)
    {
        using var store = new HatStore();
        store.Session.Preferences.SetInt(HatManager.PreferenceKey, preference);

        // The preference holds a HatName value, while GetPreferredIndexHat returns a position in
        // hatList. The two numbers must not be mixed, so the name is looked up through the list.
        Assert.Equal(worn, store.Hats.hatList[store.Hats.GetPreferredIndexHat()].hatNameForPreference);
        store.Player.UpdateHatPreference(false);
        Assert.Equal((int)worn, store.Player.Entitlements.Hat);
    }

    /// <summary>
    /// int.MaxValue also catches a range check that adds to the index first, since the sum would
    /// wrap round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(24)]
    [InlineData(int.MaxValue)]
    public void Wearing_a_hat_index_outside_the_list_changes_nothing(int index)
    {
        using var store = new HatStore();
        Assert.False(store.Hats.SetPreferredHat(index));
        Assert.False(store.Hats.UnlockHat(index));
        // Asks whether the key exists at all, because writing even the default value would count
        // as a change.
        Assert.False(store.Session.Preferences.HasKey(HatManager.PreferenceKey));
        Assert.Equal(0, store.Hats.numberOfHatUnlocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_hat_is_owned_saved_counted_and_sent_once_and_worn_when_asked(bool easter)
    {
        using var store = new HatStore();
        var hats = store.Hats;
        var name = easter ? HatName.HatRabbit : HatName.HatRibbon;

        Assert.False(hats.GetEasterHatUnlocked());
        Assert.True(easter ? hats.UnlockEasterHat() : hats.UnlockValentineHat());
        // The second unlock must report false and leave no trace: the count of 1 and the single
        // analytics event below would both be 2 if it were handled again.
        Assert.False(easter ? hats.UnlockEasterHat() : hats.UnlockValentineHat());
        // In the Valentine case this must still be false, so the two event hats are shown to be
        // tracked separately.
        Assert.Equal(easter, hats.GetEasterHatUnlocked());
        Assert.True(store.Hat(name).isUnlocked);
        Assert.Equal(1, hats.numberOfHatUnlocked);
        Assert.Equal(1, store.Session.Preferences.GetInt(HatManager.UnlockedCountKey));
        Assert.Single(store.Fakes.Analytics.Events, e => e.Parts.Contains(HatManager.ProgressionEvent));

        if (easter)
        {
            hats.UpdateHatPreferenceToEasterHat();
        }
        else
        {
            hats.UpdateHatPreferenceToValentineHat();
        }

        // Gives the newly worn hat's model time to load; comparing the looks straight away could
        // find it missing.
        store.Run(2);
        Assert.Equal((int)name, store.Player.Entitlements.Hat);
        Assert.Same(store.Hat(name).hatMesh, store.Player.hatMesh!.Look);

        // Written to storage: a restarted installation owns it.
        Assert.True(store.Session.Saves.HasKey(HatController.saveFileName, name.ToString()));
    }

    [Fact]
    public void Wearing_an_event_hat_before_it_is_won_changes_nothing()
    {
        using var store = new HatStore();
        store.Hats.UpdateHatPreferenceToEasterHat();
        store.Run(1);

        Assert.Equal((int)HatName.HatChefBoss, store.Player.Entitlements.Hat);
    }

    [Fact]
    public void A_hat_saved_in_the_old_single_file_is_read_from_it_and_written_to_the_hat_file()
    {
        string root = HatStore.NewRoot();
        // The block disposes the first store before the second opens the same folder, so the
        // second can know only what was written there.
        using (var first = new HatStore(root))
        {
            // The record is keyed by the hat's enum name, which is how the new store matches it to
            // a hat.
            first.Session.Saves.SetRecord(Pottlewick.Game.Frame.SavedRecords.LegacyFileName, "HatCowboyHat", new SavedFields(new OldHat { isUnlocked = true }));
            first.Session.Saves.Write(Pottlewick.Game.Frame.SavedRecords.LegacyFileName);
        }

        using var again = new HatStore(root);
        try
        {
            Assert.True(again.Hat(HatName.HatCowboyHat).isUnlocked);
            // The fedora has no old record and stays locked, so the old file unlocks hats one by
            // one and not as a whole.
            Assert.False(again.Hat(HatName.HatFedoraBrown).isUnlocked);
            Assert.True(again.Session.Saves.HasKey(HatController.saveFileName, "HatCowboyHat"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Customers_draw_their_hats_from_their_own_stream_so_the_stores_random_numbers_are_untouched()
    {
        using var dressed = new HatStore();
        // The control store gets the same shopper and the same runs, but no ChangeHat calls. If
        // those calls drew from the scene's Random, the next number of the two stores would no
        // longer agree.
        using var plain = new HatStore();
        var (person, slot) = Shopper(dressed);
        Shopper(plain);

        // Null is allowed in the set, so a visit that leaves the slot bare counts as one more
        // outcome.
        var seen = new HashSet<Look?>();
        for (int i = 0; i < 60; i++)
        {
            person.ChangeHat();
            dressed.Run(1);
            plain.Run(1);
            seen.Add(slot.Look);
        }

        Assert.Equal(plain.Session.Scene!.Random.Range(0, int.MaxValue), dressed.Session.Scene!.Random.Range(0, int.MaxValue));
        Assert.True(seen.Count > 3, $"only {seen.Count} different hats in 60 visits");
        Assert.All(seen, look => Assert.Contains(dressed.Hats.customerHatsList, h => ReferenceEquals(h.hatMesh, look)));
    }

    /// <summary>
    /// Both stores go through this same setup, so numbers drawn while the shopper is created cannot
    /// cause a difference between them.
    /// </summary>
    private static (MeshAndHatRandomController Person, SceneObject Slot) Shopper(HatStore store)
    {
        var customer = store.Session.Scene!.CreateObject("Shopper");
        var slot = store.Session.Scene.CreateObject("HatSlot");
        slot.SetParent(customer);
        return (customer.AddComponent(new MeshAndHatRandomController { hatSlotTransform = slot }), slot);
    }

    /// <summary>
    /// Gives the test a record in the old layout. The names in the Saved attributes are the stored
    /// keys, so they must stay as they are even if the fields are renamed.
    /// </summary>
    private sealed class OldHat
    {
        [Saved("isUnlocked")]
        public bool isUnlocked;

        [Saved("currentAdCost")]
        public int currentAdCost = 1;
    }
}
