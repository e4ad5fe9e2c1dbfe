/*
 * Checks ProgressManager, the coordinator that numbers a store's fixtures, counts unlocks,
 * autosaves each minute and brings progress back at load. NewStore builds store 2 on a
 * CountingFileSystem, which counts writes and can be made full, and AddCoordinator adds the
 * "Store" root, with fixtures from the test's layout. Tests change the coordinator or the saves,
 * step the store's clock and then look at files, records and events. To play a restart they call
 * InstallStores, which reads storage anew, and then AddCoordinator, whose new coordinator finds
 * the old record because its root has the same name.
 */
using System.Numerics;
using System.Text.Json;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Tests.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Persistence;

public sealed class ProgressManagerTests
{
    /// <summary>
    /// The spot of the mats a test has the player walk onto to pay.
    /// </summary>
    private static readonly Vector3 MatAt = new(0, 0, 6);

    /// <summary>Store 2 with a counting disk, the player, and a "Store" root holding the shelf manager and the coordinator above <paramref name="layout"/>.</summary>
    private static (PlayerTestStore Store, CountingFileSystem Disk, ProgressManager Progress) NewStore(Action<SceneObject>? layout = null, string? root = null)
    {
        var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        var disk = new CountingFileSystem();
        // Set before InstallStores, so that the stores built there use the counting disk. Writes
        // are not put on the background writer here, so a test can look at the disk right after a
        // save.
        store.FileSystem = disk;
        store.InstallStores();
        var progress = AddCoordinator(store, layout);
        return (store, disk, progress);
    }

    private static ProgressManager AddCoordinator(PlayerTestStore store, Action<SceneObject>? layout = null)
    {
        // The root stays inactive while the layout adds its fixtures and sets their fields,
        // because the coordinator numbers fixtures and reads its coin list when it starts.
        // Activated earlier, it would start on an empty store. The name "Store" is part of the
        // record's key, so tests that plant a record use the same name.
        var rootObject = store.Scene.CreateObject("Store", active: false);
        rootObject.AddComponent<ShelfManager>();
        var progress = rootObject.AddComponent<ProgressManager>();
        layout?.Invoke(rootObject);
        rootObject.SetActive(true);
        store.Step();
        return progress;
    }

    /// <summary>
    /// Adds a producer under the root and leaves its own object switched off; the coordinator
    /// numbers it all the same. The output kind and the factory type are set by field name through
    /// SettingApplier.
    /// </summary>
    private static TestFactory Producer(SceneObject root, MyObjectType kind, bool unlocked, FactoryType type = FactoryType.Machine)
    {
        var o = root.Scene.CreateObject($"Factory{kind}", root, active: false);
        var f = o.AddComponent<TestFactory>();
        SettingApplier.Apply(f, "outputObjectTypeToProduce", kind);
        f.isUnlocked = unlocked;
        SettingApplier.Apply(f, "factoryType", type);
        return f;
    }

    /// <summary>
    /// The shelf counterpart of Producer: its object also stays switched off, and the unlocked flag
    /// is set before the coordinator starts.
    /// </summary>
    private static ShelfController Shelf(SceneObject root, MyObjectType kind, bool unlocked)
    {
        var o = root.Scene.CreateObject($"Shelf{kind}", root, active: false);
        var s = o.AddComponent<ShelfController>();
        SettingApplier.Apply(s, "shelfObjectType", kind);
        s.isUnlocked = unlocked;
        return s;
    }

    [Fact]
    public void The_store_files_are_named_after_the_store_and_the_coordinator_keeps_its_record_in_the_PM_file()
    {
        var (store, _, progress) = NewStore();
        using var _s = store;
        Assert.Equal(GameManager.GetFileSaveName(), progress.saveFileName);
        // The 2 is the store's scene index. The progress file takes the main file's name with "PM"
        // in front, so both belong to the same store.
        Assert.Equal("Mat2", progress.saveMatFileName);
        Assert.Equal("PM" + progress.saveFileName, progress.GetProgressFileName());

        progress.currentLevel = 4;
        progress.SaveData();
        // SaveData hands the record to the saves under the coordinator's own key, where it can be
        // read back at once.
        Assert.True(store.Saves.TryGetRecord<ProgressManagerRecord>(progress.GetProgressFileName(), progress.saveKeyName, out var record));
        Assert.Equal(4, record.currentLevel);
    }

    [Fact]
    public void Producers_and_shelves_are_numbered_in_hierarchy_order_and_a_new_store_carries_no_amounts_for_them()
    {
        TestFactory[] factories = [];
        ShelfController[] shelves = [];
        var (store, _, progress) = NewStore(root =>
        {
            factories = [Producer(root, MyObjectType.Tomato, false), Producer(root, MyObjectType.Wheat, false)];
            shelves = [Shelf(root, MyObjectType.Tomato, false), Shelf(root, MyObjectType.Wheat, false), Shelf(root, MyObjectType.Milk, false)];
        });
        using var _s = store;

        // Producers and shelves are numbered separately, both from 0 in the order the layout added
        // them. Carried amounts are looked up by these indices, so a changed order would give an
        // amount to the wrong fixture.
        Assert.Equal([0, 1], factories.Select(f => f.factoryIndex));
        Assert.Equal([0, 1, 2], shelves.Select(s => s.shelfIndex));
        Assert.Equal(factories, progress.Registry.factoryList);
        Assert.Equal(shelves, progress.Registry.shelfList);

        // Every fixture restores its own record: nothing is carried for any of them.
        Assert.False(progress.TryGetCarriedOutputAmount(1, out _));
        Assert.False(progress.TryGetCarriedShelfAmount(2, out _));
        // An index of -1 gives false like any other index without an amount; it does not throw.
        Assert.False(progress.TryGetCarriedOutputAmount(-1, out _));
        Assert.False(progress.Carried.Any);
    }

    [Fact]
    public void The_demand_list_holds_exactly_the_kinds_with_both_an_unlocked_producer_and_an_unlocked_shelf()
    {
        TestFactory milk = null!;
        ShelfController wheatShelf = null!;
        var (store, _, progress) = NewStore(root =>
        {
            // The layout covers the combinations: both unlocked (Tomato), producer alone (Wheat),
            // shelf alone (Milk, Egg) and neither (Coffee, which has no shelf at all).
            Producer(root, MyObjectType.Wheat, true);
            Producer(root, MyObjectType.Tomato, true);
            milk = Producer(root, MyObjectType.Milk, false);
            Producer(root, MyObjectType.Coffee, false);
            Shelf(root, MyObjectType.Tomato, true);
            Shelf(root, MyObjectType.Milk, true);
            wheatShelf = Shelf(root, MyObjectType.Wheat, false);
            Shelf(root, MyObjectType.Egg, true);
        });
        using var _s = store;

        // Customers ask the registry beside the coordinator, producers the boosters beside it.
        Assert.Same(progress.Registry, store.Scene.FindComponent<Pottlewick.Game.Customers.ICustomerDemandSource>(includeInactive: true));
        Assert.Same(progress.Boosters, store.Scene.FindComponent<IMachineBoostTimer>(includeInactive: true));

        // Only Tomato has both; Wheat lacks its shelf, Milk its producer, Coffee both, Egg its producer.
        Assert.Equal([MyObjectType.Tomato], progress.Registry.DemandableKinds);
        // Producer and shelf are asked about separately, so a kind can have one of them unlocked
        // and still be missing from the demand list.
        Assert.True(progress.Registry.IsProducerUnlockedFor(MyObjectType.Wheat));
        Assert.False(progress.Registry.IsShelfUnlocked(MyObjectType.Wheat));

        // The fixture's own flag is set before it is registered, as the rebuild further down reads
        // the flags and would otherwise drop the kind again.
        wheatShelf.isUnlocked = true;
        progress.RegisterShelfUnlock(wheatShelf);
        milk.isUnlocked = true;
        progress.RegisterFactoryUnlock(milk);
        // A newly unlocked kind goes to the end of the list, so the order here is the order of
        // unlocking: Tomato from the start, then Wheat, then Milk.
        Assert.Equal([MyObjectType.Tomato, MyObjectType.Wheat, MyObjectType.Milk], progress.Registry.DemandableKinds);
        // Just the unlocks registered during play are counted: the Tomato, Milk and Egg shelves
        // were open from the start and add nothing. Milk comes from an animal, so its producer
        // raises the animal count.
        Assert.Equal(1, progress.currentNumberOfShelves);
        Assert.Equal(1, progress.currentNumberOfAnimals);

        // Registering again (a second load of the same fixture) never lists a kind or a fixture twice.
        progress.RegisterShelfUnlock(wheatShelf);
        Assert.Equal(3, progress.Registry.DemandableKinds.Count);
        // The three are Wheat and Tomato, unlocked from the start, and Milk.
        Assert.Equal(3, progress.Registry.factoryUnlockedList.Count);

        // The rebuild from the fixtures' own flags gives the same list, in kind order.
        progress.Registry.RebuildUnlockedLists();
        Assert.Equal([MyObjectType.Wheat, MyObjectType.Tomato, MyObjectType.Milk], progress.Registry.DemandableKinds);
    }

    [Fact]
    public void The_machine_booster_speeds_up_the_unlocked_producers_only_and_counts_its_time_down_for_late_joiners()
    {
        TestFactory on = null!, off = null!;
        var (store, _, progress) = NewStore(root =>
        {
            on = Producer(root, MyObjectType.Bread, true);
            off = Producer(root, MyObjectType.Coffee, false);
        });
        using var _s = store;
        // Zero or less means that no boost is running.
        Assert.True(progress.Boosters.GetMachineBoostRemaining() <= 0);

        // Twice the speed for 10 s. After 4 s about 6 s must be left, with a tenth either way for
        // the length of a step; 7 s more make 11, past the end.
        progress.Boosters.SpeedUpAllFactoryBy(2f, 10f);
        store.StepSeconds(4);

        Assert.True(on.isBoosted);
        Assert.False(off.isBoosted);
        Assert.InRange(progress.Boosters.GetMachineBoostRemaining(), 5.9f, 6.1f);
        store.StepSeconds(7);
        Assert.False(on.isBoosted);
        Assert.True(progress.Boosters.GetMachineBoostRemaining() <= 0);
    }

    /// <summary>
    /// The producers here are of factory type Machine, the default of Producer, and still Wheat
    /// counts as a plant and Egg as an animal. The kind made decides the counter, not the factory
    /// type.
    /// </summary>
    [Theory]
    [InlineData(MyObjectType.Wheat, "wheat", "Number Of Plant Wheat")]
    [InlineData(MyObjectType.Egg, "animals", "Number Of Animal")]
    [InlineData(MyObjectType.FlowerDaisy, "daisy", "Number Of Plant Daisy")]
    [InlineData(MyObjectType.Bread, "machines", "Number Of Machine")]
    [InlineData(MyObjectType.Potato_Mashed, "machines", "Number Of Machine")]
    public void A_producer_is_counted_by_the_kind_it_makes_and_reported(MyObjectType kind, string counter, string reported)
    {
        TestFactory f = null!;
        var (store, _, progress) = NewStore(root => f = Producer(root, kind, false));
        using var _s = store;
        progress.RegisterFactoryUnlock(f);
        var counts = new Dictionary<string, int>
        {
            ["wheat"] = progress.currentNumberOfPlantWheat,
            ["animals"] = progress.currentNumberOfAnimals,
            ["daisy"] = progress.currentNumberOfPlantDaisy,
            ["machines"] = progress.currentNumberOfMachines,
        };
        Assert.Equal(1, counts[counter]);
        // A sum of 1 shows that the unlock raised its own counter and none of the other three.
        Assert.Equal(1, counts.Values.Sum());
        Assert.Equal(counter is "animals" or "machines", progress.IsAnyMachineOrAnimalUnlocked());
        Assert.Contains(store.Services.Analytics.Events, e => e.Parts.Contains(reported));

        // A machine switches reminders on; only the mashed-potato machine asks for a review, once per unlock.
        Assert.Equal(counter == "machines", store.Preferences.GetBool("ShouldSendNotification"));
        // Bread and mashed potato both count as machines, but just the second asks for a review,
        // so the request hangs on the kind and not on the counter.
        Assert.Equal(kind == MyObjectType.Potato_Mashed ? 1 : 0, store.Services.Review.RequestCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Three_idle_minutes_write_the_player_and_progress_files_three_times_and_the_mat_file_only_when_flagged(bool steppedOffAMat, int matWrites)
    {
        var (store, disk, progress) = NewStore();
        using var _s = store;
        var matFile = progress.saveMatFileName;
        var pmFile = progress.GetProgressFileName();

        // A fixture writing into the cache on the save event sees the file not yet written for this round.
        var writesSeenAtEvent = new List<(int Player, int Progress)>();
        EventManager.StartListening(EventManager.StartSaving, () =>
        {
            writesSeenAtEvent.Add((disk.Writes(PlayerHumanController.PlayerFileName), disk.Writes(pmFile)));
            // The value goes 1, 2, 3, so the mat file has a new change in each round. When it is
            // not written, that is for want of the flag and not for want of changes.
            store.Saves.SetInt(matFile, "SomeMat", writesSeenAtEvent.Count);
        });
        int playerEvents = 0;
        EventManager.StartListening(EventManager.StartSavingPlayerFile, () => playerEvents++);
        if (steppedOffAMat)
        {
            // Asks for the mat file to go along with the next save. The request is used up by that
            // save: three rounds give one mat write, not three.
            progress.ShouldSaveMatFile();
        }

        store.StepSeconds(59);
        Assert.Equal(0, disk.Writes(pmFile));
        // 59 s lie before the first autosave; 59 + 121.5 = 180.5 s take in those at 60, 120 and
        // 180 s.
        store.StepSeconds(121.5);

        Assert.Equal(3, disk.Writes(PlayerHumanController.PlayerFileName));
        Assert.Equal(3, disk.Writes(pmFile));
        Assert.Equal(matWrites, disk.Writes(matFile));
        // Nothing in this test puts a value into the main file, so there is nothing to write.
        Assert.Equal(0, disk.Writes(progress.saveFileName));
        // Before the first round's writes both counts are 0, before the second 1, before the third
        // 2. Were the files written before the event, fixtures would put their values in too late
        // for that round.
        Assert.Equal([(0, 0), (1, 1), (2, 2)], writesSeenAtEvent);
        // The player file has a save event of its own, raised once per round like the general one.
        Assert.Equal(3, playerEvents);
    }

    [Fact]
    public void A_paid_unlock_mat_becomes_experience_and_progress_and_every_changed_file_is_written()
    {
        var (store, disk, progress) = NewStore();
        using var _s = store;
        var sign = store.Scene.CreateObject("Sign");
        sign.SetActive(false);
        // A mat with a price of 30 that switches the sign on when paid. Its index, 5, is what the
        // coordinator should remember as the last unlock.
        var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Sign_MatActivate", MatAt, 30, live: true, m =>
        {
            m.objectToActivateList = [sign];
            m.matActivateIndex = 5;
        });

        // A store fixture keeping its record in the main file.
        EventManager.StartListening(EventManager.StartSaving, () => store.Saves.SetInt(progress.saveFileName, "Counter", 1));
        int xpBefore = store.Player.Progress.Experience;
        int stepsBefore = store.Player.Progress.StepsOverall;
        store.StepSeconds(1.5);
        store.Player.Wallet.Load(100);
        store.MovePlayerTo(MatAt);
        // The whole test takes under 10 s, well before the first autosave, so the writes checked
        // below come from the finished mat and not from the timer.
        store.StepSeconds(8);

        Assert.True(mat.isCompletedAndShouldBeTurnedOff);
        // Experience grows by the mat's price, 30, while the overall steps and the store's level
        // grow by 1 per mat.
        Assert.Equal(xpBefore + 30, store.Player.Progress.Experience);
        Assert.Equal(stepsBefore + 1, store.Player.Progress.StepsOverall);
        Assert.Equal(1, progress.currentLevel);
        Assert.Equal(1, progress.currentMatUnlockLevel);
        Assert.Equal(5, progress.lastMatActivateUnlockedIndex);
        foreach (var file in new[] { progress.saveMatFileName, PlayerHumanController.PlayerFileName, progress.saveFileName, progress.GetProgressFileName() })
        {
            Assert.True(disk.Writes(file) >= 1, $"{file} was not written");
            // A file that was written but is dirty again would mean a change made after its write,
            // which a crash now would lose.
            Assert.False(store.Saves.IsDirty(file), $"{file} still has unsaved changes");
        }

        // After a restart the coordinator comes back with its progress.
        store.InstallStores();
        // A second coordinator on freshly read stores: what it knows can come just from the files.
        var again = AddCoordinator(store);
        Assert.Equal(1, again.currentLevel);
        Assert.Equal(5, again.lastMatActivateUnlockedIndex);
        Assert.True(store.Saves.TryGetRecord<MatActivateRecord>(mat.saveFileName, mat.SaveKeyName, out var rec));
        Assert.True(rec.isCompletedAndShouldBeTurnedOff);
    }

    [Fact]
    public void A_full_disk_shows_save_failed_with_its_message_and_the_next_autosave_writes_the_kept_changes()
    {
        var (store, disk, progress) = NewStore();
        using var _s = store;
        var shown = new List<(string Title, string Text)>();
        store.Hub.InformationRequested += (title, text) => shown.Add((title, text));
        var pmFile = progress.GetProgressFileName();
        // Just the progress file fails to write. Its change must stay in memory for a later try.
        disk.FullFor.Add(pmFile);
        progress.currentLevel = 3;
        progress.SaveGame();

        // Without the background writer the message is already there when SaveGame returns, with
        // no step in between.
        var (t, text) = Assert.Single(shown);
        Assert.Equal("Save Failed", t);
        Assert.StartsWith("Disk could be full. Please free up some space to save progress. ", text, StringComparison.Ordinal);
        Assert.Equal(0, disk.Writes(pmFile));

        disk.FullFor.Clear();
        // Passes the autosave at 60 s, which writes the level 3 that could not be written before.
        store.StepSeconds(60.5);
        Assert.Equal(1, disk.Writes(pmFile));
        store.InstallStores();
        Assert.Equal(3, AddCoordinator(store).currentLevel);
    }

    [Fact]
    public void A_main_file_that_loads_with_fewer_keys_than_at_its_last_write_is_replaced_by_its_backup()
    {
        var (store, _, progress) = NewStore();
        using var _s = store;
        var main = progress.saveFileName;
        for (int i = 0; i < 12; i++)
        {
            store.Saves.SetInt(main, $"Key{i}", i);
        }

        progress.SaveSceneGame();
        // The second save differs from the first in Key0, so the value found after the restore
        // tells which version the backup held.
        store.Saves.SetInt(main, "Key0", 100);
        progress.SaveSceneGame();
        // A save through the coordinator notes the number of keys under the file's name; it is
        // compared with the loaded file at the next start.
        Assert.Equal(12, store.Preferences.GetInt(main));

        // A bad run wrote the file with most keys lost, past the coordinator (and its count says 40):
        // the file is readable, only short, and the backup comes back at load.
        for (int i = 2; i < 12; i++)
        {
            // Key2 to Key11 go, which leaves two keys. Writing the short file makes the good one,
            // with Key0 at 100, the backup.
            store.Saves.DeleteKey(main, $"Key{i}");
        }

        store.Saves.Write(main);
        store.Preferences.SetInt(main, 40);
        store.Preferences.Save();
        store.InstallStores();
        // Loading alone takes the short file as it is. The restore is the coordinator's work, so
        // it happens just after the next AddCoordinator.
        Assert.Equal(2, store.Saves.KeyCount(main));
        store.InstallStores();
        AddCoordinator(store);
        // The backup has 12 keys, fewer than the 40 noted, and is put back all the same.
        Assert.Equal(12, store.Saves.KeyCount(main));
        Assert.Equal(100, store.Saves.GetInt(main, "Key0", -1));
        Assert.Equal(11, store.Saves.GetInt(main, "Key11", -1));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_key_count_as_it_was_so_the_next_start_keeps_the_good_file()
    {
        var (store, disk, progress) = NewStore();
        using var _s = store;
        var main = progress.saveFileName;
        store.Saves.SetInt(main, "Cash", 1);
        progress.SaveSceneGame();
        store.Saves.SetInt(main, "Cash", 2);
        store.Saves.SetInt(main, "Shelf", 9);
        progress.SaveSceneGame();
        // Two good writes so far: the file holds Cash 2 and Shelf 9, its backup just Cash 1.
        Assert.Equal(2, store.Preferences.GetInt(main));

        // A third key, and the write fails: had the count been raised first, the next start would see 3
        // expected keys in a 2-key file and put back the older backup (Cash 1, no shelf).
        store.Saves.SetInt(main, "Counter", 5);
        disk.FullFor.Add(main);
        progress.SaveSceneGame();
        Assert.Equal(2, store.Preferences.GetInt(main));

        disk.FullFor.Clear();
        store.InstallStores();
        AddCoordinator(store);
        // Two keys found and two expected, so no backup is put back. The third key is lost with
        // the failed write, but the last good state is kept.
        Assert.Equal(2, store.Saves.GetInt(main, "Cash"));
        Assert.Equal(9, store.Saves.GetInt(main, "Shelf"));
    }

    [Fact]
    public void Deleting_the_store_data_removes_its_files_and_the_next_autosave_does_not_write_them_back()
    {
        var (store, _, progress) = NewStore();
        using var _s = store;
        store.Saves.SetInt(progress.saveMatFileName, "SomeMat", 1);
        store.Saves.SetInt(progress.saveFileName, "Counter", 1);
        progress.currentLevel = 2;
        progress.SaveAllFiles();
        // Shows that the file was really there, so its absence later on is due to the deletion.
        Assert.True(File.Exists(store.Saves.PathOf(progress.GetProgressFileName())));

        progress.DeleteCurrentMartData();
        Assert.True(progress.martJustGotDeleted);
        // A fixture that still answers the save event puts a value back into the main file's
        // cache. Neither the autosave at 60 s nor the explicit save after it may turn that into a
        // file.
        EventManager.StartListening(EventManager.StartSaving, () => store.Saves.SetInt(progress.saveFileName, "Counter", 2));
        store.StepSeconds(61);
        progress.SaveAllFiles();

        foreach (var file in new[] { progress.saveMatFileName, progress.saveFileName, progress.GetProgressFileName() })
        {
            Assert.False(File.Exists(store.Saves.PathOf(file)), $"{file} came back");
        }

        // The key count goes with the file. Left behind, it would make the next start expect keys
        // that a new store does not have.
        Assert.False(store.Preferences.HasKey(progress.saveFileName));
        // The player file does not belong to one store, so deleting a store leaves it in place.
        Assert.True(File.Exists(store.Saves.PathOf(PlayerHumanController.PlayerFileName)));
    }

    [Fact]
    public void The_record_comes_from_the_legacy_file_once_and_is_moved_into_the_progress_file()
    {
        var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        using var _s = store;
        var key = GameManager.GetSaveKeyName("Store");
        // The record must be in the legacy file before the coordinator starts, which is why this
        // test does not go through NewStore.
        store.Saves.SetRecord(SavedRecords.LegacyFileName, key, new ProgressManagerRecord { currentLevel = 7, currentNumberOfShelves = 2 });
        var progress = AddCoordinator(store);
        Assert.Equal(7, progress.currentLevel);
        Assert.Equal(2, progress.currentNumberOfShelves);
        // The record is now in the progress file under the same key, so later starts can find it
        // there.
        Assert.True(store.Saves.TryGetRecord<ProgressManagerRecord>(progress.GetProgressFileName(), key, out var moved));
        Assert.Equal(7, moved.currentLevel);
    }

    [Fact]
    public void An_autosave_while_the_shopkeeper_pays_into_a_mat_writes_the_mat_too_so_a_crash_loses_no_cash()
    {
        var (store, disk, progress) = NewStore();
        using var _s = store;
        // The price of 500 is more than the player can pay in the few seconds of this test, so the
        // save falls in the middle of the payment.
        var mat = UnlockMats.Make<MatActivateController>(store.Scene, "Oven_MatActivate", MatAt, 500, live: true);
        store.StepSeconds(1.5);
        store.Player.Wallet.Load(1_000);
        store.MovePlayerTo(MatAt);
        store.StepSeconds(2);
        // The timer counts up to saveGameTimer. Put half a second short of it, it sets off one
        // autosave within the next second.
        progress.currentSaveGameTimer = progress.saveGameTimer - 0.5f;
        store.StepSeconds(1);
        Assert.Equal(1, disk.Writes(PlayerHumanController.PlayerFileName));
        Assert.InRange(mat.currentProgress, 1, 499);

        // The process ends here, the player still on the mat: what is on storage must add up.
        store.InstallStores();
        var player = store.Saves.GetRecord(store.Player);
        Assert.True(store.Saves.TryGetRecord<MatActivateRecord>(mat.saveFileName, mat.SaveKeyName, out var rec), "the mat was not on storage");
        // What has left the wallet must be in the mat: with 120 paid in, the player's record has
        // to hold 880. A player file written without the mat would show 880 and nothing for the
        // missing 120.
        Assert.Equal(1_000, player.cashAmount + rec.currentProgress);
    }

    /// <summary>
    /// In the first array -1 means that no preference is set, 0 that the coin was collected and 1
    /// that it is still there; the first and last bring a coin back. With all three at 0 the store
    /// counts as finished. A record that already says finished wins over missing preferences and
    /// hides every coin, as in the last row.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, 0, -1 }, false, new[] { true, false, true }, false)]
    [InlineData(new[] { 1, 1, 0 }, false, new[] { true, true, false }, false)]
    [InlineData(new[] { 0, 0, 0 }, false, new[] { false, false, false }, true)]
    [InlineData(new[] { -1, -1, -1 }, true, new[] { false, false, false }, true)]
    public void Store_start_coins_collected_on_an_earlier_visit_stay_hidden_and_the_others_reappear(int[] coinPrefs, bool finishedBefore, bool[] shown, bool finishedAfter)
    {
        var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        using var _s = store;
        var names = new[] { "Coin_A", "Coin_B", "Coin_C" };
        for (int i = 0; i < names.Length; i++)
        {
            if (coinPrefs[i] >= 0)
            {
                store.Preferences.SetInt(names[i], coinPrefs[i]);
            }
        }

        if (finishedBefore)
        {
            // Written straight into the progress file under the key of a root named "Store", so
            // that the coordinator finds it when it starts.
            store.Saves.SetRecord("PM" + GameManager.GetFileSaveName(), GameManager.GetSaveKeyName("Store"), new ProgressManagerRecord { hasFinishedCollectingFirstCash = true });
        }

        // The coins start switched off, so one that is shown has been switched on by the
        // coordinator.
        var coins = names.Select(n => store.Scene.CreateObject(n, active: false)).ToList();
        var progress = AddCoordinator(store, root => root.GetComponent<ProgressManager>()!.initialCashList = coins);

        Assert.Equal(shown, coins.Select(c => c.ActiveSelf));
        Assert.Equal(finishedAfter, progress.hasFinishedCollectingFirstCash);
        // The two flags are opposites: while a coin is left, the coordinator still has to look at
        // the coins when it saves.
        Assert.Equal(!finishedAfter, progress.stillNeedsToSaveInitialCash);
    }

    [Fact]
    public void Once_the_last_store_start_coin_is_collected_the_next_save_records_the_store_as_done()
    {
        var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        using var _s = store;
        var coin = store.Scene.CreateObject("Coin_A", active: false);
        var progress = AddCoordinator(store, root => root.GetComponent<ProgressManager>()!.initialCashList = [coin]);
        Assert.True(progress.stillNeedsToSaveInitialCash);

        // False marks the coin as collected. SaveData then looks at the preferences again and sets
        // both flags before it stores the record, with no restart needed.
        store.Preferences.SetBool("Coin_A", false);
        progress.SaveData();
        Assert.True(store.Saves.TryGetRecord<ProgressManagerRecord>(progress.GetProgressFileName(), progress.saveKeyName, out var record));
        Assert.True(record.hasFinishedCollectingFirstCash);
        Assert.False(record.stillNeedsToSaveInitialCash);
    }

    [Fact]
    public void Completion_weighs_manual_producers_2_machines_6_and_each_unlock_mat_1()
    {
        var (store, _, _) = NewStore(root =>
        {
            // A manual producer at level 2 has its full weight of 2, while the machine below has 3
            // of its 6.
            var manual = Producer(root, MyObjectType.Tomato, true, FactoryType.Manual);
            manual.currentFactoryLevel = 2;
            var machine = Producer(root, MyObjectType.Bread, true, FactoryType.Machine);
            machine.currentFactoryLevel = 2;
            machine.currentFactorySpeedLevel = 1;
            // Level 5 would show up in the sums at once if plant beds were counted.
            Producer(root, MyObjectType.Wheat, true, FactoryType.Plant).currentFactoryLevel = 5;
            // The mats are made in the scene and then moved under the store's root; keeping the
            // world pose leaves them where they were put. The first is unpaid and gives 0 of 1,
            // the second is paid and gives 1 of 1.
            UnlockMats.Make<MatActivateController>(root.Scene, "A_MatActivate", new Vector3(30, 0, 0), 10, live: true).Object.SetParent(root, keepWorldPose: true);
            var paid = UnlockMats.Make<MatActivateController>(root.Scene, "B_MatActivate", new Vector3(40, 0, 0), 10, live: true, m => m.isCompletedAndShouldBeTurnedOff = true);
            paid.Object.SetParent(root, keepWorldPose: true);
        });
        using var _s = store;

        // T = 2 + 6 + 1 + 1, P = 2 + (1 + 2) + 0 + 1; a plant bed counts for nothing. The manual station is at
        // its last capacity level, so it is done.
        Assert.Equal(6, store.Player.Progress.CompletionOf(2));
        Assert.Equal(6f / 10f, store.Player.Progress.CompletionRate(2), 5);
    }

    // A progress record exactly as saves have been writing it, amount lists included.
    private const string RecordInTodaysFormat =
        """{"currentLevel":7,"currentMatUnlockLevel":6,"lastMatActivateUnlockedIndex":5,"speedUpMatUnlockBy":2,"hasCopiedAcrossLevel":true,"hasDoneFirstChecked":true,"hasFinishedCollectingFirstCash":true,"stillNeedsToSaveInitialCash":false,"currentNumberOfShelves":3,"currentNumberOfMachines":2,"currentNumberOfAnimals":1,"currentNumberOfCashiers":1,"currentNumberOfWorkerFarmer":1,"currentNumberOfWorkerShelf":2,"currentNumberOfWorkerCashier":1,"currentNumberOfWorkerChef":1,"currentNumberOfPlantTomato":1,"currentNumberOfPlantWheat":1,"currentNumberOfPlantCoffee":1,"currentNumberOfPlantCarrot":1,"currentNumberOfPlantApple":1,"currentNumberOfPlantRose":1,"currentNumberOfPlantTulip":1,"currentNumberOfPlantDaisy":1,"factoryOutputAmountList":[4],"shelfAmountList":[0,0,9],"cashierDeskAmountList":[0,35]}""";

    /// <summary>
    /// Stores raw JSON as the record, so a test can fix the saved text itself and not what today's
    /// record class would write. The clone frees the element from the document it was parsed from.
    /// </summary>
    private static void PutLiteralRecord(PlayerTestStore store, string file, string key, string json) =>
        store.Saves.SetRecord(file, key, JsonDocument.Parse(json).RootElement.Clone());

    [Fact]
    public void A_progress_record_in_todays_format_loads_unchanged_and_is_written_back_under_the_same_field_names()
    {
        var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        using var _s = store;
        var file = "PM" + GameManager.GetFileSaveName();
        var key = GameManager.GetSaveKeyName("Store");
        PutLiteralRecord(store, file, key, RecordInTodaysFormat);

        var progress = AddCoordinator(store);

        // The four values differ, so two fields that were mixed up on loading would show.
        Assert.Equal((7, 6, 5, 2), (progress.currentLevel, progress.currentMatUnlockLevel, progress.lastMatActivateUnlockedIndex, progress.speedUpMatUnlockBy));
        Assert.True(progress.hasCopiedAcrossLevel && progress.hasDoneFirstChecked && progress.hasFinishedCollectingFirstCash);
        Assert.False(progress.stillNeedsToSaveInitialCash);
        Assert.Equal((3, 2, 1, 1), (progress.currentNumberOfShelves, progress.currentNumberOfMachines, progress.currentNumberOfAnimals, progress.currentNumberOfCashiers));
        Assert.Equal((1, 2, 1, 1), (progress.currentNumberOfWorkerFarmer, progress.currentNumberOfWorkerShelf, progress.currentNumberOfWorkerCashier, progress.currentNumberOfWorkerChef));
        // The eight plant counts are 1 each in the record, so one that failed to load would bring
        // the sum down to 7.
        Assert.Equal(8, new[]
        {
            progress.currentNumberOfPlantTomato, progress.currentNumberOfPlantWheat, progress.currentNumberOfPlantCoffee, progress.currentNumberOfPlantCarrot,
            progress.currentNumberOfPlantApple, progress.currentNumberOfPlantRose, progress.currentNumberOfPlantTulip, progress.currentNumberOfPlantDaisy,
        }.Sum());
        // The lists are read by fixture index: [4] gives 4 for producer 0, [0,0,9] gives 9 for
        // shelf 2 and [0,35] gives 35 for desk 1. Shelf 3 lies past the end of its list and has no
        // amount.
        Assert.True(progress.TryGetCarriedOutputAmount(0, out int output) && output == 4);
        Assert.True(progress.TryGetCarriedShelfAmount(2, out int shelf) && shelf == 9);
        Assert.True(progress.TryGetCarriedCashAmount(1, out int cash) && cash == 35);
        Assert.False(progress.TryGetCarriedShelfAmount(3, out _));

        // Written back, the record has exactly today's fields (records are read by name, so their order is free).
        progress.SaveData();
        Assert.True(store.Saves.TryGetRecord<JsonElement>(file, key, out var written));
        var names = JsonDocument.Parse(RecordInTodaysFormat).RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal);
        // Both name lists are sorted first, so a field that is missing, added or renamed fails the
        // test while a different order does not.
        Assert.Equal(names, written.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal(7, written.GetProperty("currentLevel").GetInt32());
    }

    /// <summary>
    /// An older save holds the amounts in the progress record, while fixtures now keep them in the
    /// main file. The carried copy may go just when the main file is on storage; dropped earlier, a
    /// crash would lose the amounts from both places.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Amounts_an_older_save_carried_are_let_go_once_the_main_file_is_written_and_kept_while_it_cannot_be(bool mainFileFull, bool carriedAfterRestart)
    {
        var store = new PlayerTestStore(sceneIndex: 2, sceneName: "Store_2");
        using var _s = store;
        var disk = new CountingFileSystem();
        store.FileSystem = disk;
        store.InstallStores();
        PutLiteralRecord(store, "PM" + GameManager.GetFileSaveName(), GameManager.GetSaveKeyName("Store"), RecordInTodaysFormat);
        // Puts the old record on storage before the coordinator starts, so it is loaded as after a
        // real restart.
        store.Saves.WriteAll();
        store.InstallStores();
        var progress = AddCoordinator(store);
        Assert.True(progress.Carried.Any);

        // A fixture writing its record, amounts included, into the main file on the save event.
        EventManager.StartListening(EventManager.StartSaving, () => store.Saves.SetInt(progress.saveFileName, "Counter", 35));
        if (mainFileFull)
        {
            // With the main file's write failing, the fixtures' own records are not on storage and
            // the carried amounts must stay.
            disk.FullFor.Add(progress.saveFileName);
        }

        // One autosave falls into this time, at 60 s.
        store.StepSeconds(60.5);
        Assert.Equal(mainFileFull ? 0 : 1, disk.Writes(progress.saveFileName));
        Assert.Equal(carriedAfterRestart, progress.Carried.Any);

        // What is on storage after the process ends here.
        disk.FullFor.Clear();
        store.InstallStores();
        var again = AddCoordinator(store);
        // In the good case the progress file was already written without the amounts in that same
        // autosave, so nothing is carried after the restart and cash is 0. In the other case desk
        // 1 still has its 35.
        Assert.Equal(carriedAfterRestart, again.TryGetCarriedCashAmount(1, out int cash));
        Assert.Equal(carriedAfterRestart ? 35 : 0, cash);
        Assert.Equal(7, again.currentLevel);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_damaged_store_file_is_reported_to_analytics_and_never_to_the_player(bool withBackup, int restoreFailures)
    {
        var (store, _, progress) = NewStore();
        using var _s = store;
        var main = progress.saveFileName;
        store.Saves.SetInt(main, "Counter", 1);
        progress.SaveSceneGame();
        if (withBackup)
        {
            // The second save turns the first into the backup. Without it there is one version and
            // nothing to fall back on.
            store.Saves.SetInt(main, "Counter", 2);
            progress.SaveSceneGame();
        }

        var shown = new List<string>();
        store.Hub.InformationRequested += (title, _) => shown.Add(title);
        // The text cannot be read as a save, unlike a short but readable file, so the damage shows
        // as soon as the file is loaded.
        File.WriteAllText(store.Saves.PathOf(main), "not a save file");
        store.InstallStores();
        AddCoordinator(store);

        var events = store.Services.Analytics.Events;
        // Parts are compared whole, so "Restore Save Failed" does not count as "Save Failed". The
        // damage is reported once in both cases, the failed restore just where no backup exists.
        Assert.Equal(1, events.Count(e => e.Parts.Contains("Save Failed")));
        Assert.Equal(restoreFailures, events.Count(e => e.Parts.Contains("Restore Save Failed")));
        // The backup holds the first save, so Counter comes back as 1 and not 2. Without a backup
        // the key is gone and reads as 0.
        Assert.Equal(withBackup ? 1 : 0, store.Saves.GetInt(main, "Counter"));
        Assert.Empty(shown);
    }

    /// <summary>
    /// The result is the smaller of the cheapest price and the doubled cap: 300 of 300 and 800
    /// stays under 600, while a single mat at 900 is cut down to 600.
    /// </summary>
    [Theory]
    [InlineData(new[] { 300, 800 }, 600, 300)]
    [InlineData(new[] { 900 }, 600, 600)]
    public void Extra_cash_is_the_cheapest_live_unpaid_mat_never_above_the_doubled_idle_cap(int[] prices, int doubledCap, int expected)
    {
        var (store, _, progress) = NewStore();
        using var _s = store;
        foreach (var price in prices)
        {
            // The mats are put into the registry's list by hand, as they are made after the
            // coordinator has started. The price also serves as the X position and keeps them
            // apart.
            progress.Registry.matActivateList.Add(UnlockMats.Make<MatActivateController>(store.Scene, $"M{price}_MatActivate", new Vector3(price, 0, 0), price, live: true));
        }

        progress.currentMartDoubleMaxIdleIncome = doubledCap;
        Assert.Equal(expected, progress.GetCurrentMinimumMatActivateCost());
    }
}
