/*
 * Covers the item catalogue: prices, quotas, icons, sold counts and how those counts are saved,
 * migrated and reloaded. Each test that needs a store makes its own ItemsTestStore, changes counts
 * or places a save record, then builds a second catalogue to see what loading yields. Counts go
 * from the catalogue into a record and from there into a file, as separate steps. The count list
 * holds 94 entries indexed by kind, whatever the save contained. A test of the shipped looks and
 * one of a prototype spawner complete the set.
 */
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Items;

public sealed class ItemCatalogueTests
{
    /// <summary>
    /// The last three rows are values just past the kinds, below zero and far above; they must
    /// answer zero instead of indexing outside the list. The quota lookup takes a plain int, hence
    /// the cast.
    /// </summary>
    [Theory]
    [InlineData(MyObjectType.Wheat, 2f, 5)]
    [InlineData(MyObjectType.Pizza, 10f, 5)]
    [InlineData(MyObjectType.NumberOfTypes, 0f, 0)]
    [InlineData((MyObjectType)(-1), 0f, 0)]
    [InlineData((MyObjectType)200, 0f, 0)]
    public void Prices_and_quotas_come_from_the_catalogue_and_no_kind_has_neither(MyObjectType kind, float prize, int quota)
    {
        using var store = new ItemsTestStore();

        Assert.Equal(prize, store.Catalogue.GetObjectPrize(kind));
        Assert.Equal(quota, store.Catalogue.GetDemandQuota((int)kind));
    }

    [Theory]
    [InlineData(MyObjectType.NumberOfTypes)]
    [InlineData((MyObjectType)(-3))]
    [InlineData((MyObjectType)500)]
    public void A_sale_of_no_kind_is_logged_and_counts_nowhere(MyObjectType kind)
    {
        using var store = new ItemsTestStore();

        store.Catalogue.AddSoldObject(kind, 3);

        Assert.Equal(0, store.Catalogue.GetNumberOfObjectSold(kind));
        // Looks at the whole list as well, since a sale of an invalid kind could otherwise be
        // added to some other kind unnoticed.
        Assert.All(store.Catalogue.objectTypeSoldList, n => Assert.Equal(0, n));
        Assert.Equal(94, store.Catalogue.objectTypeSoldList.Count);
        Assert.True(store.Log.Has(Pottlewick.Engine.Diagnostics.LogLevel.Warning, "not a kind of item"));
    }

    [Fact]
    public void Sold_counts_are_saved_as_one_record_in_the_player_file_on_the_save_event_and_load_after_a_restart()
    {
        using var store = new ItemsTestStore(beforeLoad: s => s.HubTesting = false);
        store.Step();
        store.Catalogue.AddSoldObject(MyObjectType.Tomato, 4);
        store.Catalogue.AddSoldObject(MyObjectType.Potato_Mashed, 1);

        // The event makes the catalogue put its counts into the player record; the Write after it
        // puts that record on disk.
        EventManager.TriggerEvent(EventManager.StartSavingPlayerFile);
        store.Saves.Write(MyObjectManager.PlayerFileName);
        // Reopens the saves from storage, so the new catalogue reads what was written and not what
        // was still in memory. It must follow the write or the counts would be lost.
        store.InstallStores();
        var reloaded = store.NewCatalogue();

        Assert.True(store.Saves.TryGetRecord<MyObjectManagerRecord>("Player", "MyObjectManager", out var record));
        Assert.Equal(94, record.objectTypeSoldList.Count);
        Assert.Equal(4, reloaded.GetNumberOfObjectSold(MyObjectType.Tomato));
        Assert.Equal(1, reloaded.GetNumberOfObjectSold(MyObjectType.Potato_Mashed));
        // The field name is part of the save format, so renaming the field would make existing
        // saves unreadable.
        Assert.Contains("\"objectTypeSoldList\"", File.ReadAllText(store.Saves.PathOf("Player")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_catalogue_listens_to_each_new_store_once()
    {
        using var store = new ItemsTestStore();
        // Two further calls must leave a single listener, or each save event would store the
        // counts several times.
        store.Catalogue.NewSceneStartListeningToSaveAgain();
        store.Catalogue.NewSceneStartListeningToSaveAgain();

        Assert.Single(EventManager.instance!.eventDictionary![EventManager.StartSavingPlayerFile]);
    }

    [Fact]
    public void Counts_in_the_legacy_file_are_read_once_saved_into_the_player_file_and_written_to_storage()
    {
        using var store = new ItemsTestStore();
        // The indexer only replaces an existing element, so the list is first filled with 94 zeros
        // and Bread is then set to 12.
        var legacy = new List<int>(new int[94]) { [(int)MyObjectType.Bread] = 12 };
        store.Saves.SetRecord("SaveFile", "MyObjectManager", new MyObjectManagerRecord { objectTypeSoldList = legacy });

        // Creating the catalogue is what triggers the migration; no save call is made here, so the
        // player file must be written as part of loading.
        var migrated = store.NewCatalogue();
        store.InstallStores(); // what is on storage now

        Assert.Equal(12, migrated.GetNumberOfObjectSold(MyObjectType.Bread));
        Assert.True(store.Saves.TryGetRecord<MyObjectManagerRecord>("Player", "MyObjectManager", out var written));
        Assert.Equal(12, written.objectTypeSoldList[(int)MyObjectType.Bread]);
        // The old record was set in memory only, and the migration must not bring a legacy file
        // into being.
        Assert.False(File.Exists(store.Saves.PathOf("SaveFile")));
    }

    [Fact]
    public void A_save_written_before_later_kinds_existed_loads_with_those_kinds_at_zero()
    {
        using var store = new ItemsTestStore();
        // Ten counts stand for an older save. They keep their places by index, and the other 84
        // are filled with zeros.
        store.Saves.SetRecord("Player", "MyObjectManager", new MyObjectManagerRecord { objectTypeSoldList = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] });

        var loaded = store.NewCatalogue();

        Assert.Equal(94, loaded.objectTypeSoldList.Count);
        Assert.Equal(9, loaded.GetNumberOfObjectSold(MyObjectType.Cookie)); // kind 8, the ninth count
        Assert.Equal(0, loaded.GetNumberOfObjectSold(MyObjectType.Coin));
        Assert.Equal(0, loaded.GetNumberOfObjectSold(MyObjectType.Potato_Mashed));
    }

    [Fact]
    public void A_player_record_of_the_wrong_shape_starts_the_counts_at_zero_without_throwing()
    {
        using var store = new ItemsTestStore();
        // Text where a list of numbers belongs, so reading the record as its real type fails and
        // loading has to fall back to a full list of zeros.
        store.Saves.SetRecord("Player", "MyObjectManager", new { objectTypeSoldList = "lots" });

        var loaded = store.NewCatalogue();

        Assert.Equal(94, loaded.objectTypeSoldList.Count);
        Assert.All(loaded.objectTypeSoldList, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_player_file_that_cannot_be_written_shows_save_failed_and_keeps_the_counts_for_the_next_save()
    {
        using var store = new ItemsTestStore();
        (string Title, string Text)? shown = null;
        store.Hub.InformationRequested += (title, text) => shown = (title, text);
        // A plain file at the folder's path makes writing fail in a repeatable way. It has to be
        // put there before anything is saved, while the folder does not exist yet.
        File.WriteAllText(store.Saves.SavesDirectory, "a file where the saves folder belongs");
        store.Catalogue.AddSoldObject(MyObjectType.Egg, 2);
        // Puts the counts into the record, so that the NewSaveGame below has something to write
        // and fail on.
        store.Catalogue.SaveData();

        store.Catalogue.NewSaveGame();

        Assert.NotNull(shown);
        Assert.Equal("Save Failed", shown.Value.Title);
        Assert.StartsWith("Disk could be full. Please free up some space to save progress. ", shown.Value.Text, StringComparison.Ordinal);
        // Longer than the fixed sentence, so some further detail must follow it.
        Assert.True(shown.Value.Text.Length > "Disk could be full. Please free up some space to save progress. ".Length);
        // Still marked as changed after the failure, which is what lets the next save try again.
        Assert.True(store.Saves.IsDirty("Player"));
        Assert.Equal(2, store.Catalogue.GetNumberOfObjectSold(MyObjectType.Egg));
    }

    [Fact]
    public void Every_kind_has_a_distinct_look_in_the_shipped_catalogue()
    {
        var looks = ItemsTestStore.ShippedCatalogue().Select(d => (d.Look.Shape, d.Look.Colour, d.Look.Icon)).ToList();

        Assert.Equal(94, looks.Count);
        // Shape, colour and icon are compared together: two kinds may share one or two of them but
        // not all three.
        Assert.Equal(94, looks.Distinct().Count());
    }

    [Fact]
    public void A_ui_image_gets_the_kinds_icon_and_colour_and_no_kind_leaves_it_empty()
    {
        using var store = new ItemsTestStore();
        // Starts with another sprite, so the first call has to replace it and the second has to
        // clear what the first one set.
        var image = new Pottlewick.Engine.Ui.Image("Demand", "old");

        store.Catalogue.SetObjectIcon(MyObjectType.Tomato, image);
        Assert.Equal("item:Tomato", image.Sprite);
        Assert.Equal(store.Catalogue.myObjectList[(int)MyObjectType.Tomato].Look.Colour, image.Colour);

        store.Catalogue.SetObjectIcon(MyObjectType.NumberOfTypes, image);
        Assert.Equal("", image.Sprite);
    }

    [Fact]
    public void A_prototype_spawner_scatters_copies_within_its_bounds_and_adds_one_each_delay()
    {
        using var store = new ItemsTestStore();
        store.Host.Templates.Add(new Pottlewick.Engine.Scenes.ObjectTemplate { Name = "Loose" });
        // Created inactive, so the spawner's fields are set before it starts; the first four
        // copies appear on activation, without a step.
        var holder = store.Scene.CreateObject("Spawner", active: false);
        holder.AddComponent(new PickUpObjectSpawner
        {
            objectToSpawn = "Loose",
            initialAmountToSpawn = 4,
            delaySpawn = 0.5f,
            minRandomPosition = new System.Numerics.Vector3(-2, 0, -1),
            maxRandomPosition = new System.Numerics.Vector3(2, 0, 1),
        });
        holder.SetActive(true);
        Assert.Equal(4, holder.Children.Count);
        Assert.All(holder.Children, c => Assert.InRange(c.LocalPosition.X, -2f, 2f));

        // 31 frames pass one delay of 0.5 s (30 frames) but not a second one at 60, so exactly one
        // copy is added.
        store.Step(31);

        Assert.Equal(5, holder.Children.Count);
    }
}
