/*
 * Checks that what the player owns and has reached survives saving and loading, and that progress,
 * vans and idle income follow the rules of each store. The persistence tests put a record or file
 * in place, create a player from it and read the values back through the wallet, the progress and
 * the entitlements. Installing the stores anew makes the next read come from disk instead of
 * memory. SavedFields drives the restart test and is itself compared with the record type.
 */
using System.Reflection;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Player;

public sealed class PlayerRecordTests
{
    /// <summary>Every field the player file keeps, with a value no default has.</summary>
    public static TheoryData<string, object> SavedFields => new()
    {
        { "cashAmount", 123_456 },
        { "gemAmount", 77 },
        { "playerXP", 4_321 },
        { "playerLevelXP", 6 },
        { "currentStackLevel", 3 },
        { "currentSpeedLevel", 2 },
        { "numberOfProgressedLevel", 140 },
        { "mart1Completion", 11 },
        { "mart2Completion", 12 },
        { "mart3Completion", 13 },
        { "mart4Completion", 14 },
        { "mart5Completion", 15 },
        { "mart6Completion", 16 },
        { "mart7Completion", 17 },
        { "mart8Completion", 18 },
        { "hasUnlockedVan", true },
        { "hasUnlockedVanMart2", true },
        { "hasUnlockedVanMart3", true },
        { "hasUnlockedVanMart4", true },
        { "hasUnlockedVanMart5", true },
        { "hasUnlockedVanMart6", true },
        { "hasUnlockedVanMart7", true },
        { "hasReceivedOneOffCashIAP", true },
        { "hasReceivedOneOffCashBestDealIAP", true },
        { "hasReceivedSpecialOfferIAP", true },
        { "hasCoffeeBeenRefunded", true },
        { "highestExtraCash", 9_000 },
        { "howLongPlayerHasWorkFor", 3_600.5f },
        { "firstPickUp", true },
        { "firstDropOff", true },
    };

    [Theory]
    [MemberData(nameof(SavedFields))]
    public void Each_saved_field_comes_back_after_a_restart(string field, object value)
    {
        using var store = new PlayerTestStore();
        // The field is looked up by name so that one test body serves all rows. A misspelt name
        // gives null and fails at the first use.
        var info = typeof(PlayerHumanRecord).GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        var saved = new PlayerHumanRecord();
        info.SetValue(saved, value);
        // The first player goes before the record is written, and a frame runs, so that its own
        // state cannot mix with the prepared one.
        store.Player.Object.Destroy();
        store.Step();
        store.Saves.SetRecord(PlayerHumanController.PlayerFileName, "Player", saved);
        store.Saves.Write(PlayerHumanController.PlayerFileName);

        // Fresh stores force the new player to load from the written file, as after a restart.
        store.InstallStores();
        var again = store.NewPlayer();
        // Saving copies the player's live state back into a record. The value has thus passed
        // through the objects that own it and not just through the file.
        again.SaveData();
        object got = info.GetValue(store.Saves.GetRecord(again))!;

        if (value is float seconds)
        {
            // Play time has grown by the one frame the new player has run.
            Assert.InRange((float)got, seconds, seconds + 0.05f);
        }
        else
        {
            Assert.Equal(value, got);
        }
    }

    [Fact]
    public void A_player_file_written_before_the_split_loads_into_wallet_progress_and_entitlements()
    {
        using var store = new PlayerTestStore(beforePlayer: s =>
        {
            string file = s.Saves.PathOf(PlayerHumanController.PlayerFileName);
            // File.Copy does not create folders, so the target folder must exist first. The stores
            // are installed after the copy so that they see the new file.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "saves", "Player.json"), file);
            s.InstallStores();
        });
        var p = store.Player;

        Assert.Equal((48_213, 7), (p.Wallet.Amount, p.Wallet.Gems));
        // The figure on screen starts at the loaded amount instead of counting up to it.
        Assert.Equal(48_213, p.Wallet.Shown.Value);
        Assert.Equal((5_120, 4, 131), (p.Progress.Experience, p.Progress.Level, p.Progress.StepsOverall));
        Assert.Equal((2, 1), (p.currentStackLevel, p.currentSpeedLevel));
        Assert.Equal([76, 53, 2, 0, 0, 0, 0, 0], Enumerable.Range(1, 8).Select(p.Progress.CompletionOf));
        Assert.Equal(1f, p.Progress.CompletionRate(1));
        // Vans are numbered by store from 1: HasVan(1) reads hasUnlockedVan and HasVan(2) reads
        // hasUnlockedVanMart2.
        Assert.Equal([true, true, false, false, false, false, false], Enumerable.Range(1, 7).Select(p.Entitlements.HasVan));
        Assert.True(p.Entitlements.Has(Purchase.OneOffCash));
        Assert.False(p.Entitlements.Has(Purchase.BestDealCash));
        Assert.True(p.Entitlements.Has(Purchase.SpecialOffer));
        Assert.False(p.Entitlements.Has(Purchase.CoffeeRefund));
        Assert.Equal(1_800, p.Entitlements.HighestExtraCash);
        // Play time keeps growing while the player runs, so a narrow range is checked instead of
        // an exact value.
        Assert.InRange(p.Progress.PlayTime, 7_260.5f, 7_260.6f);
        Assert.True(p.Progress.HasPickedUp && p.Progress.HasDroppedOff);

        // Saved again, the record keeps every value under its old name.
        p.SaveData();
        var again = store.Saves.GetRecord(p);
        Assert.Equal((48_213, 5_120, 4, 76, 53, 2), (again.cashAmount, again.playerXP, again.playerLevelXP, again.mart1Completion, again.mart2Completion, again.mart3Completion));
        Assert.True(again.hasUnlockedVan && again.hasUnlockedVanMart2 && !again.hasUnlockedVanMart3);
        Assert.True(again.hasReceivedOneOffCashIAP && again.hasReceivedSpecialOfferIAP && !again.hasReceivedOneOffCashBestDealIAP);
    }

    [Fact]
    public void The_record_holds_exactly_the_saved_fields()
    {
        // Both lists are sorted the same way, so declaration order does not matter. A public field
        // added to the record without a row in SavedFields fails here, which keeps the restart
        // test complete.
        var recordFields = typeof(PlayerHumanRecord).GetFields().Select(f => f.Name).Order(StringComparer.Ordinal);
        var table = SavedFields.Select(row => (string)row[0]).Order(StringComparer.Ordinal);

        Assert.Equal(table, recordFields);
    }

    [Fact]
    public void The_record_is_saved_on_the_player_file_event_under_the_player_name_in_every_store()
    {
        using var store = new PlayerTestStore(sceneIndex: 4, sceneName: "Store_4");
        store.Player.Wallet.Load(42);

        // The event alone has to trigger the save. The record is then found under "Player"
        // although the scene is store 4, so the stores share one player.
        EventManager.TriggerEvent(EventManager.StartSavingPlayerFile);

        Assert.Equal("Player", store.Player.saveKeyName);
        Assert.Equal(42, store.Saves.GetRecord(store.Player).cashAmount);
    }

    [Fact]
    public void A_record_found_only_in_the_legacy_file_is_loaded_once_and_saved_into_the_player_file()
    {
        // The old record is put in place before the player is created, because the fallback to the
        // legacy file happens while the player loads.
        using var store = new PlayerTestStore(beforePlayer: s =>
        {
            s.Saves.SetRecord(PlayerHumanController.LegacyFileName, "Player", new PlayerHumanRecord { cashAmount = 900, playerXP = 55, hasUnlockedVan = true });
        });

        Assert.Equal(900, store.Player.Wallet.Amount);
        Assert.Equal(55, store.Player.Progress.Experience);
        Assert.True(store.Player.Entitlements.HasVan(1));
        // The move into the player file is complete as soon as the player exists. Reading through
        // fresh stores then shows that the 900 is really on disk.
        Assert.True(File.Exists(store.Saves.PathOf(PlayerHumanController.PlayerFileName)));
        store.InstallStores();
        Assert.Equal(900, store.Saves.GetRecord(store.Player).cashAmount);
    }

    /// <summary>
    /// 60 of 53 is capped at 1, and 38 of 76 gives 0.5. Scene 9 has no entry and reads 0. A total
    /// of 0 would give NaN for 0/0 and infinity for 7/0, hence the separate check for a finite
    /// result.
    /// </summary>
    [Theory]
    [InlineData(2, 53, 60, 1.0f)]
    [InlineData(1, 76, 38, 0.5f)]
    [InlineData(9, 10, 5, 0f)]
    [InlineData(3, 0, 0, 0f)]
    [InlineData(3, 0, 7, 0f)]
    public void Completion_rate_is_capped_at_1_and_a_store_without_steps_reads_0(int scene, int total, int done, float rate)
    {
        using var store = new PlayerTestStore(sceneIndex: scene, sceneName: $"Store_{scene}");
        store.Player.Progress.UpdateCompletion(total, done);

        float got = store.Player.Progress.CompletionRate(scene);

        Assert.True(float.IsFinite(got));
        Assert.Equal(rate, got, 4);
    }

    [Fact]
    public void Progress_steps_count_overall_and_for_the_current_store()
    {
        using var store = new PlayerTestStore(sceneIndex: 3, sceneName: "Store_3");

        var progress = store.Player.Progress;
        progress.CountSteps(1);
        progress.CountSteps(2);
        // UpdateCompletion replaces the 3 steps counted for this store with 10, and the next step
        // makes 11. The overall count is untouched by it and ends at 1 + 2 + 1 = 4.
        progress.UpdateCompletion(80, 10);
        progress.CountSteps(1);

        Assert.Equal(4, progress.StepsOverall);
        Assert.Equal(11, progress.CompletionOf(3));
        Assert.Equal(80, progress.TotalOf(3));
        Assert.Equal(0, progress.CompletionOf(1));
        // A store number outside 1 to 8 reads 0 instead of failing.
        Assert.Equal(0, progress.CompletionOf(12));
        // The record already holds the new count, although the test never calls SaveData.
        Assert.Equal(11, store.Saves.GetRecord(store.Player).mart3Completion);
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 200)]
    [InlineData(3, 600)]
    [InlineData(4, 900)]
    [InlineData(5, 1200)]
    [InlineData(6, 1500)]
    [InlineData(7, 2000)]
    [InlineData(8, 2600)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    public void Idle_income_caps_are_set_before_the_first_frame(int scene, int cap)
    {
        // No frame is stepped, so the caps must be ready once the player is created. Scenes 0 and
        // 9 lie outside the eight stores and get 0.
        using var store = new PlayerTestStore();

        Assert.Equal(cap, store.Player.Progress.IdleIncomeCap(scene));
        // The default test store is store 1, whose cap is 300.
        Assert.Equal(300, store.Player.Progress.IdleIncomeCap(store.Player.Progress.CurrentStore));
    }

    /// <summary>
    /// From store 3 to 7 the flag names the store before the current one, so store 3 opens
    /// hasUnlockedVanMart2. Store 1 opens its own van, and stores 2 and 8 open none.
    /// </summary>
    [Theory]
    [InlineData(1, "hasUnlockedVan")]
    [InlineData(2, null)]
    [InlineData(3, "hasUnlockedVanMart2")]
    [InlineData(4, "hasUnlockedVanMart3")]
    [InlineData(5, "hasUnlockedVanMart4")]
    [InlineData(6, "hasUnlockedVanMart5")]
    [InlineData(7, "hasUnlockedVanMart6")]
    [InlineData(8, null)]
    public void Buying_the_next_store_mat_opens_the_van_of_the_store_the_map_names(int scene, string? flag)
    {
        using var store = new PlayerTestStore(sceneIndex: scene, sceneName: $"Store_{scene}");
        string[] flags = ["hasUnlockedVan", "hasUnlockedVanMart2", "hasUnlockedVanMart3", "hasUnlockedVanMart4", "hasUnlockedVanMart5", "hasUnlockedVanMart6", "hasUnlockedVanMart7"];

        store.Player.Travel.OpenVan();

        var saved = store.Saves.GetRecord(store.Player);
        // Going through all seven flags also catches a van opened in addition to the right one. A
        // null flag equals no name, so every flag must then be unset.
        foreach (var f in flags)
        {
            bool set = (bool)typeof(PlayerHumanRecord).GetField(f)!.GetValue(saved)!;
            Assert.Equal(f == flag, set);
        }

        // Store 1 is the one scene here that also sets the notification preference.
        Assert.Equal(scene == 1, store.Preferences.GetBool("ShouldSendNotification"));
    }

    [Fact]
    public void The_highest_extra_cash_only_rises()
    {
        using var store = new PlayerTestStore();

        store.Player.Entitlements.OfferExtraCash(500);
        // The lower second offer must leave the 500 in place.
        store.Player.Entitlements.OfferExtraCash(200);

        Assert.Equal(500, store.Player.Entitlements.HighestExtraCash);
    }
}
