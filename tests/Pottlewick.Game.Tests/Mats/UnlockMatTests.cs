/*
 * Pays unlock mats the way a shopkeeper does in play and checks what follows: the coins taken, the
 * targets switched on, the records saved and the state found again after a reload. A typical test
 * builds a mat with UnlockMats.Make, steps past its pop-in, loads the wallet, moves the player
 * onto the mat and steps until the payment is done. TestUnlockTarget and TestUnlockProgress only
 * record what the mat calls on them, and the asserts read those lists and counts. Reload tests
 * create a second mat with the same object name, because the save key is built from that name and
 * the store's name.
 */
using System.Numerics;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class UnlockMatTests
{
    /// <summary>
    /// Where the paying player is sent. Second mats stand at x = 20, ten units away, which keeps
    /// their 3-wide floor volumes clear of a player standing here.
    /// </summary>
    private static readonly Vector3 MatAt = new(10, 0, 0);

    // Store 2 passes prices through unchanged (multiplier 1), so the figures read as written.
    private static PlayerTestStore NewStore() => new(sceneIndex: 2, sceneName: "Store_2");

    /// <summary>
    /// The rounding must go up without being fooled by float error. 25 × 1.1 is 27.5 and becomes
    /// 28, but 1.1f is really a little more than 1.1, so a product of 10 × 1.1f taken at double
    /// precision lies just above 11 and a plain ceiling would give 12. The 10 row demands 11.
    /// </summary>
    [Theory]
    [InlineData(25, 1.1f, 28)]
    [InlineData(25, 2.0f, 50)]
    [InlineData(3000, 2.5f, 7500)]
    [InlineData(7, 1.0f, 7)]
    [InlineData(10, 1.1f, 11)]
    [InlineData(0, 4.0f, 0)]
    public void A_price_is_the_store_multiplier_times_the_table_price_rounded_up_exactly(int basePrice, float multiplier, int expected) =>
        Assert.Equal(expected, MatActivateController.MultipliedPrice(basePrice, multiplier));

    /// <summary>
    /// The default store is store 1, where the table price of 25 is doubled. Nothing is stepped
    /// between Make and the asserts, so the multiplied price and the amount owed must both be ready
    /// as soon as the controller is added.
    /// </summary>
    [Fact]
    public void In_store_1_a_mat_of_25_costs_50_once_created()
    {
        using var store = new PlayerTestStore();
        var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Shelf_MatActivate", MatAt, 25, live: true);
        Assert.Equal(50, mat.GetPrice());
        Assert.Equal(50, mat.RemainingAmountForCash());
    }

    [Fact]
    public void The_shopkeeper_pays_a_3000_mat_in_amounts_1_4_7_10_and_single_coins_for_the_last_10()
    {
        using var store = NewStore();
        var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Big_MatActivate", MatAt, 3000, live: true);
        // Far more than the price, so the size of a payment is decided by the mat and never by an
        // almost empty wallet.
        store.Player.Wallet.Load(10_000);
        store.StepSeconds(1.5); // the pop-in

        store.MovePlayerTo(MatAt);
        // One entry for each step in which progress moved: the coins paid in that step and what
        // was still owed just before it.
        var amounts = new List<(int Amount, int OwedBefore)>();
        int last = mat.currentProgress;
        // The 7,200 steps are only a bound: a mat that never completes fails at the assert below
        // instead of looping forever.
        for (int frame = 0; frame < 120 * 60 && !mat.isCompletedAndShouldBeTurnedOff; frame++)
        {
            store.Step();
            if (mat.currentProgress != last)
            {
                // last still holds the progress before this payment, so it must be read here for
                // both figures before the next line overwrites it.
                amounts.Add((mat.currentProgress - last, 3000 - last));
                last = mat.currentProgress;
            }
        }

        Assert.True(mat.isCompletedAndShouldBeTurnedOff);
        Assert.Equal(7_000, store.Player.Wallet.Amount);
        var distinct = new List<int>();
        // Collapses runs of equal neighbours, so 1, 1, 4, 4, 7 becomes 1, 4, 7. An amount that
        // returns after a different one is listed again, which keeps the order of growth visible.
        foreach (var (a, _) in amounts)
        {
            if (distinct.Count == 0 || distinct[^1] != a)
            {
                distinct.Add(a);
            }
        }

        // Payments grow by 3 coins at a time, and the first five sizes are enough to show it. The
        // final stretch is checked separately, since with 10 coins or fewer owed each payment must
        // drop to a single coin.
        Assert.Equal([1, 4, 7, 10, 13], distinct.Take(5));
        Assert.All(amounts.Where(p => p.OwedBefore <= 10), p => Assert.Equal(1, p.Amount));
    }

    [Fact]
    public void Paying_a_mat_in_full_switches_on_its_fixtures_after_their_delays_and_the_next_mat_and_lets_the_player_go()
    {
        using var store = NewStore();
        var progress = store.Scene.CreateObject("Progress").AddComponent<TestUnlockProgress>();
        var shelf = store.Scene.CreateObject("Shelf");
        var target = shelf.AddComponent<TestUnlockTarget>();
        // Switched off before the mat exists, so finding it active at the end can only be the
        // mat's doing.
        shelf.SetActive(false);
        var sign = store.Scene.CreateObject("Sign");
        sign.SetActive(false);
        var next = UnlockMats.Make<MatActivateController>(store.Scene, "Next_MatActivate", new Vector3(20, 0, 0), 40, live: false);
        // The callback runs before the controller is added to its object, so the lists are already
        // filled when the mat wakes.
        var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Shelf_MatActivate", MatAt, 30, live: true, m =>
        {
            // Targets and delays are matched by index: sign gets 0 s, next 0.5 s and shelf 2.5 s.
            // The leading null checks that an empty slot is skipped without shifting the delays of
            // those behind it.
            m.objectToActivateList = [null, sign, next.Object, shelf];
            m.delayForObjectToActivateList = [0f, 0f, 0.5f, 2.5f];
            m.matActivateIndex = 3;
        });
        int completedEvents = 0;
        EventManager.StartListening(MatActivateController.MatIsCompletedEvent, () => completedEvents++);
        store.StepSeconds(1.5);
        // A mat that is neither unlocked nor paid keeps its object switched off, so next has to be
        // hidden before the payment.
        Assert.False(next.Object.ActiveSelf);
        Assert.Equal("30", mat.matActivateUIInstance?.cashTMP.Value);

        store.Player.Wallet.Load(100);
        store.MovePlayerTo(MatAt);
        // Long enough for the 30 coins, the mat's own closing and the longest delay of 2.5 s.
        store.StepSeconds(8);

        Assert.True(mat.isCompletedAndShouldBeTurnedOff);
        Assert.False(mat.Object.ActiveSelf);
        Assert.Equal(70, store.Player.Wallet.Amount);
        Assert.Equal(1, completedEvents);
        Assert.True(sign.ActiveSelf);
        Assert.True(shelf.ActiveSelf);
        // A fixture is activated once and is handed its own delay. It is also told the price paid
        // and given the mat's object as the workers' rest area, so all three calls have to reach
        // it.
        Assert.Equal([2.5f], target.Activations);
        Assert.Equal([30], target.Prices);
        Assert.Same(mat.Object, target.RestArea);
        Assert.True(next.isUnlocked);
        Assert.True(next.Object.ActiveSelf);
        // The next mat receives its list delay through ActivateObject and keeps it as the delay of
        // its own pop-in.
        Assert.Equal(0.5f, next.AnimDelay);
        // The mat's object is switched off while the player still stands on it, so it has to take
        // itself off the player's list rather than wait for the player to step away.
        Assert.DoesNotContain(mat, store.Player.matInputControllerList);
        // The progress side is told the mat's matActivateIndex together with its price, once.
        Assert.Equal([(3, 30)], progress.Unlocks);
        Assert.Equal(1, progress.levels);
        Assert.True(progress.allSaves >= 1);
        Assert.True(store.Saves.TryGetRecord<MatActivateRecord>(mat.saveFileName, mat.SaveKeyName, out var rec));
        Assert.True(rec.isCompletedAndShouldBeTurnedOff);
        Assert.Equal(30, rec.currentProgress);
    }

    [Fact]
    public void A_full_disk_when_a_paid_mat_saves_shows_save_failed_and_the_mat_still_unlocks()
    {
        using var store = NewStore();
        // The component is passed in ready made so that diskFull is already set when it wakes.
        var progress = store.Scene.CreateObject("Progress").AddComponent(new TestUnlockProgress { diskFull = true });
        var sign = store.Scene.CreateObject("Sign");
        sign.SetActive(false);
        // No delay list is given here, and the sign must still be switched on.
        var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Sign_MatActivate", MatAt, 5, live: true, m => m.objectToActivateList = [sign]);
        var shown = new List<(string Title, string Text)>();
        store.Hub.InformationRequested += (title, text) => shown.Add((title, text));
        store.StepSeconds(1.5);
        store.Player.Wallet.Load(5);
        store.MovePlayerTo(MatAt);
        store.StepSeconds(6);

        Assert.True(mat.isCompletedAndShouldBeTurnedOff);
        Assert.True(sign.ActiveSelf);
        Assert.False(mat.Object.ActiveSelf);
        // Exactly one message may appear. Its text is a fixed sentence followed by the error's own
        // message, so the two halves are checked separately.
        var (t, text) = Assert.Single(shown);
        Assert.Equal("Save Failed", t);
        Assert.StartsWith("Disk could be full. Please free up some space to save progress. ", text, StringComparison.Ordinal);
        Assert.Contains("No space left on device", text, StringComparison.Ordinal);
        // The failed save counts as an attempt. One means the mat did not keep retrying while it
        // was closing.
        Assert.Equal(1, progress.allSaves);
    }

    [Fact]
    public void Paying_120_of_500_stepping_off_saving_and_reloading_shows_380_left()
    {
        using var store = NewStore();
        var progress = store.Scene.CreateObject("Progress").AddComponent<TestUnlockProgress>();
        var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Oven_MatActivate", MatAt, 500, live: true);
        store.StepSeconds(1.5);
        // Less than the price, so the payment stops by itself at 120 when the wallet is empty,
        // however long the player stays.
        store.Player.Wallet.Load(120);
        store.MovePlayerTo(MatAt);
        store.StepSeconds(20);
        Assert.Equal(120, mat.currentProgress);
        // While the player stands on the mat its file is not yet marked for saving; stepping off
        // is what marks it, as the check after the move shows.
        Assert.Equal(0, progress.matFileMarked);

        store.MovePlayerTo(PlayerTestStore.Away);
        store.Step(2);
        Assert.Equal(1, progress.matFileMarked);

        // What the save coordinator does when it saves: live mats write their records, then the file.
        EventManager.TriggerEvent(MatActivateController.StartSavingEvent);
        string file = mat.saveFileName;
        store.Saves.Write(file);

        mat.Object.Destroy();
        store.InstallStores();
        // Built as locked and unpaid, so the unlocked state and the 500 − 120 = 380 still owed can
        // only come from the saved record.
        var reloaded = UnlockMats.Make<MatActivateController>(store.Scene, "Oven_MatActivate", MatAt, 500, live: false);
        store.StepSeconds(1.5);
        Assert.True(reloaded.isUnlocked);
        Assert.True(reloaded.Object.ActiveSelf);
        Assert.Equal(380, reloaded.RemainingAmountForCash());
        Assert.Equal("380", reloaded.matActivateUIInstance?.cashTMP.Value);
    }

    [Fact]
    public void Cash_paid_while_the_player_still_stands_on_the_mat_is_already_in_the_mat_record_a_crash_keeps_it()
    {
        using var store = NewStore();
        var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Oven_MatActivate", MatAt, 500, live: true);
        store.StepSeconds(1.5);
        store.Player.Wallet.Load(1_000);
        store.MovePlayerTo(MatAt);
        // The wallet could cover the whole price, so three seconds must end in the middle of the
        // payment. The range check below guards that, since a mat unpaid or fully paid would prove
        // nothing here.
        store.StepSeconds(3);
        int paid = mat.currentProgress;
        Assert.InRange(paid, 1, 499);
        // Neither stepping off nor StartSavingEvent has happened yet. The record must therefore be
        // kept up to date by the payments themselves, or a file written now would hold an old
        // amount.
        Assert.True(store.Saves.TryGetRecord<MatActivateRecord>(mat.saveFileName, mat.SaveKeyName, out var rec));
        Assert.Equal(paid, rec.currentProgress);

        // The autosave writes the file while the player is still paying; then the process dies.
        store.Saves.Write(mat.saveFileName);
        mat.Object.Destroy();
        store.InstallStores();
        var reloaded = UnlockMats.Make<MatActivateController>(store.Scene, "Oven_MatActivate", MatAt, 500, live: false);
        Assert.Equal(500 - paid, reloaded.RemainingAmountForCash());
    }

    [Fact]
    public void A_paid_mat_switches_its_targets_on_again_at_every_load_and_only_tells_those_that_remember()
    {
        using var store = NewStore();
        // The key is the object's name followed by the store's name, and the mats of store 2 are
        // kept in the file Mat2. A different object name in Make below would miss this record.
        store.Saves.SetRecord("Mat2", "Shelf_MatActivate_Store_2", new MatActivateRecord { currentProgress = 60, isUnlocked = true, isCompletedAndShouldBeTurnedOff = true });
        // Both rounds start from the same record with fresh objects, which shows that switching
        // the targets on does not use the record up.
        for (int load = 0; load < 2; load++)
        {
            var forgetful = store.Scene.CreateObject("Forgetful");
            var f = forgetful.AddComponent<TestUnlockTarget>();
            forgetful.SetActive(false);
            var keeper = store.Scene.CreateObject("Keeper");
            // The keeper answers true from GetMatIsUnlocked, so it only gets its price again. The
            // forgetful target answers false even after being activated, so it has to be activated
            // at every load.
            var k = keeper.AddComponent(new TestUnlockTarget { remembersUnlock = true, unlocked = true });
            var plain = store.Scene.CreateObject("Plain");
            plain.SetActive(false);
            var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Shelf_MatActivate", MatAt, 60, live: false, m => m.objectToActivateList = [forgetful, keeper, plain]);
            store.Step();

            Assert.False(mat.Object.ActiveSelf);
            Assert.False(mat.IsRequestingCash);
            Assert.True(forgetful.ActiveSelf);
            // No delay list was given, so the 1 s is what the mat itself passes on when it loads
            // as already paid.
            Assert.Equal([1f], f.Activations);
            Assert.Empty(k.Activations);
            Assert.Equal([60], k.Prices);
            Assert.True(plain.ActiveSelf);
            // The next round creates objects with the same names, so these must be gone first.
            foreach (var o in new[] { mat.Object, forgetful, keeper, plain })
            {
                o.Destroy();
            }
        }
    }

    [Fact]
    public void A_locked_mat_hides_and_one_waiting_for_another_goes_live_when_that_one_is_paid()
    {
        using var store = NewStore();
        var first = UnlockMats.Make<MatActivateController>(store.Scene, "First_MatActivate", MatAt, 5, live: true);
        var waiting = UnlockMats.Make<MatActivateController>(store.Scene, "Waiting_MatActivate", new Vector3(20, 0, 0), 10, live: false, m => m.matToBeCheckedList = [first]);
        store.StepSeconds(1.5);
        Assert.False(waiting.Object.ActiveSelf);

        // Asking for the unlock directly is not enough while a mat in matToBeCheckedList is
        // unpaid: the call leaves the mat locked and hidden.
        waiting.ActivateObject(null, 0.5f);
        Assert.False(waiting.Object.ActiveSelf);
        Assert.False(waiting.isUnlocked);

        store.Player.Wallet.Load(5);
        store.MovePlayerTo(MatAt);
        store.StepSeconds(6);
        // The first mat names no targets of its own, so the waiting one does not go live by being
        // on its list.
        Assert.True(first.isCompletedAndShouldBeTurnedOff);
        Assert.True(waiting.isUnlocked);
        Assert.True(waiting.Object.ActiveSelf);
        Assert.True(waiting.IsRequestingCash);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_auto_unlock_marker_loads_the_mat_paid_activates_its_targets_and_saves_a_second_later(bool markerFirst)
    {
        using var store = NewStore();
        var progress = store.Scene.CreateObject("Progress").AddComponent<TestUnlockProgress>();
        var shelf = store.Scene.CreateObject("Shelf");
        var target = shelf.AddComponent<TestUnlockTarget>();
        shelf.SetActive(false);
        // Marker first: both wake together when the object is switched on. Marker second: the mat has
        // already loaded itself unpaid when the marker wakes.
        var obj = store.Scene.CreateObject("Auto_MatActivate");
        MatActivateController mat;
        if (markerFirst)
        {
            // An inactive object holds back waking, which lets both components be added before
            // either one runs.
            obj.SetActive(false);
            obj.AddComponent<ABAutoUnlock>();
            mat = obj.AddComponent(new MatActivateController { objectTypeReq = 80, objectToActivateList = [shelf] });
            obj.SetActive(true);
        }
        else
        {
            mat = obj.AddComponent(new MatActivateController { objectTypeReq = 80, objectToActivateList = [shelf] });
            Assert.False(mat.isCompletedAndShouldBeTurnedOff);
            obj.AddComponent<ABAutoUnlock>();
        }

        store.Step();
        Assert.True(mat.isCompletedAndShouldBeTurnedOff);
        // The full price counts as paid although no coins were loaded and nobody stood on the mat.
        Assert.Equal(80, mat.currentProgress);
        Assert.True(shelf.ActiveSelf);
        Assert.Single(target.Activations);
        // The targets are on after one step but nothing has been saved yet. The save comes about a
        // second later, and the count of 1 after 1.1 s shows that it comes once.
        Assert.Equal(0, progress.allSaves);

        store.StepSeconds(1.1);
        Assert.Equal(1, progress.allSaves);
        Assert.True(store.Saves.TryGetRecord<MatActivateRecord>("Mat2", "Auto_MatActivate_Store_2", out var rec));
        Assert.Equal(80, rec.currentProgress);
    }

    [Fact]
    public void The_special_condition_mat_keeps_its_completed_flag_under_its_own_shorter_key()
    {
        using var store = NewStore();
        var mat = UnlockMats.Make<MatSpecialConditionActivateController>(store.Scene, "Special_MatActivate", MatAt, 5, live: true);
        var plain = UnlockMats.Make<MatActivateController>(store.Scene, "Plain_MatActivate", new Vector3(20, 0, 0), 5, live: true);
        store.StepSeconds(1.5);
        // Just enough for the special mat. The plain one stays unpaid, so its flag is saved as
        // false and the two spellings can be told apart in one file.
        store.Player.Wallet.Load(5);
        store.MovePlayerTo(MatAt);
        store.StepSeconds(6);
        Assert.True(mat.isCompletedAndShouldBeTurnedOff);
        plain.SaveData();
        store.Saves.Write("Mat2");

        string text = File.ReadAllText(store.Saves.PathOf("Mat2"));
        // Spaces are removed first so that the check does not depend on how the JSON is laid out.
        // The special mat writes TurnOff and the plain one TurnedOff, and neither quoted key can
        // match the other.
        Assert.Contains("\"isCompletedAndShouldBeTurnOff\":true", text.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Contains("\"isCompletedAndShouldBeTurnedOff\":false", text.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);

        store.InstallStores();
        mat.Object.Destroy();
        // Reading must use the same shorter key as writing, otherwise the paid mat would come back
        // as unpaid.
        var again = UnlockMats.Make<MatSpecialConditionActivateController>(store.Scene, "Special_MatActivate", MatAt, 5, live: false);
        Assert.True(again.isCompletedAndShouldBeTurnedOff);
    }

    [Fact]
    public void A_worker_card_with_no_record_in_the_mat_file_takes_the_older_common_file_and_moves_it_over()
    {
        using var store = NewStore();
        // Only the older common file holds a record, with 12 of the 50 coins paid, so 38 must be
        // owed. The last check shows that the record is under the mat file's key as soon as the
        // card has loaded, without a separate save.
        store.Saves.SetRecord(MatUnlockUpgradeController.LegacySaveFile, "Cook_MatActivate_Store_2", new MatActivateRecord { currentProgress = 12, isUnlocked = true });
        var card = UnlockMats.Make<MatUnlockUpgradeController>(store.Scene, "Cook_MatActivate", MatAt, 50, live: false);
        Assert.True(card.isUnlocked);
        Assert.Equal(38, card.RemainingAmountForCash());
        Assert.True(store.Saves.HasKey("Mat2", "Cook_MatActivate_Store_2"));
    }
}
