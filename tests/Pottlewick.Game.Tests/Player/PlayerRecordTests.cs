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
        var info = typeof(PlayerHumanController).GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        info.SetValue(store.Player, value);

        store.Player.SaveData();
        store.Player.SavePlayerGame();
        store.InstallStores();
        var again = store.NewPlayer();

        if (value is float seconds)
        {
            // Play time has grown by the one frame the new player has run.
            Assert.InRange((float)info.GetValue(again)!, seconds, seconds + 0.05f);
        }
        else
        {
            Assert.Equal(value, info.GetValue(again));
        }
    }

    [Fact]
    public void The_record_holds_exactly_the_saved_fields()
    {
        var recordFields = typeof(PlayerHumanRecord).GetFields().Select(f => f.Name).Order(StringComparer.Ordinal);
        var table = SavedFields.Select(row => (string)row[0]).Order(StringComparer.Ordinal);

        Assert.Equal(table, recordFields);
    }

    [Fact]
    public void The_record_is_saved_on_the_player_file_event_under_the_player_name_in_every_store()
    {
        using var store = new PlayerTestStore(sceneIndex: 4, sceneName: "Store_4");
        store.Player.cashAmount = 42;

        EventManager.TriggerEvent(EventManager.StartSavingPlayerFile);

        Assert.Equal("Player", store.Player.saveKeyName);
        Assert.Equal(42, store.Saves.GetRecord(store.Player).cashAmount);
    }

    [Fact]
    public void A_record_found_only_in_the_legacy_file_is_loaded_once_and_saved_into_the_player_file()
    {
        using var store = new PlayerTestStore(beforePlayer: s =>
        {
            s.Saves.SetRecord(PlayerHumanController.LegacyFileName, "Player", new PlayerHumanRecord { cashAmount = 900, playerXP = 55, hasUnlockedVan = true });
        });

        Assert.Equal(900, store.Player.cashAmount);
        Assert.Equal(55, store.Player.playerXP);
        Assert.True(store.Player.hasUnlockedVan);
        Assert.True(File.Exists(store.Saves.PathOf(PlayerHumanController.PlayerFileName)));
        store.InstallStores();
        Assert.Equal(900, store.Saves.GetRecord(store.Player).cashAmount);
    }

    [Theory]
    [InlineData(2, 53, 60, 1.0f)]
    [InlineData(1, 76, 38, 0.5f)]
    [InlineData(9, 10, 5, 0f)]
    [InlineData(3, 0, 0, 0f)]
    [InlineData(3, 0, 7, 0f)]
    public void Completion_rate_is_capped_at_1_and_a_store_without_steps_reads_0(int scene, int total, int done, float rate)
    {
        using var store = new PlayerTestStore();
        switch (scene)
        {
            case 1: store.Player.mart1TotalMat = total; store.Player.mart1Completion = done; break;
            case 2: store.Player.mart2TotalMat = total; store.Player.mart2Completion = done; break;
            case 3: store.Player.mart3TotalMat = total; store.Player.mart3Completion = done; break;
        }

        float got = store.Player.GetCompletionRate(scene);

        Assert.True(float.IsFinite(got));
        Assert.Equal(rate, got, 4);
    }

    [Fact]
    public void Progress_steps_count_overall_and_for_the_current_store()
    {
        using var store = new PlayerTestStore(sceneIndex: 3, sceneName: "Store_3");

        store.Player.IncreaseNumberOfProgressLevel(1);
        store.Player.IncreaseNumberOfProgressLevel(2);
        store.Player.UpdateCompletionRate(80, 10);
        store.Player.IncreaseNumberOfProgressLevel(1);

        Assert.Equal(4, store.Player.numberOfProgressedLevel);
        Assert.Equal(11, store.Player.GetCompletion(3));
        Assert.Equal(80, store.Player.mart3TotalMat);
        Assert.Equal(0, store.Player.GetCompletion(1));
        Assert.Equal(0, store.Player.GetCompletion(12));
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
        using var store = new PlayerTestStore();

        Assert.Equal(cap, store.Player.GetMaxIdleIncome(scene));
        Assert.Equal(300, store.Player.GetCurrentSceneMaxIdleIncome());
    }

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

        store.Player.HasUnlockedVan();

        foreach (var f in flags)
        {
            bool set = (bool)typeof(PlayerHumanController).GetField(f)!.GetValue(store.Player)!;
            Assert.Equal(f == flag, set);
        }

        Assert.Equal(scene == 1, store.Preferences.GetBool("ShouldSendNotification"));
    }

    [Fact]
    public void The_highest_extra_cash_only_rises()
    {
        using var store = new PlayerTestStore();

        store.Player.SetHighestExtraCash(500);
        store.Player.SetHighestExtraCash(200);

        Assert.Equal(500, store.Player.highestExtraCash);
    }
}
