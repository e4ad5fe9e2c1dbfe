/*
 * Buys tiles through `ActivateObject` in a `TileTestStore` and checks what follows: the models
 * popping in, the upgrade menu opening after the first purchase, and the saved record. A tile is
 * placed and the store stepped once before it is bought or examined. The saving tests write the
 * store's records, call `Rebuild` and place the tile again, so the new tile can learn that it was
 * bought only from the saves.
 */
using System.Numerics;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Tests.Upgrades;

/// <summary>Store tiles: hidden until bought, popping in model by model, saved under the store's key for them.</summary>
public sealed class StoreTileTests
{
    [Fact]
    public void A_locked_tile_hides_its_models_and_buying_it_pops_them_in_0_3_s_apart_each_to_its_own_size()
    {
        using var store = new TileTestStore();
        var tile = store.Place<StoreTileController>("ProbeTile", new Vector3(4, 0, 4));
        store.Step();
        Assert.All(tile.modelTransformList, m => Assert.False(m.ActiveSelf));
        Assert.Equal(3, tile.modelTransformList.Count);

        tile.ActivateObject(null, 0);
        Assert.True(tile.isUnlocked);
        Assert.True(tile.masterIsUnlocked);
        Assert.All(tile.modelTransformList, m => Assert.True(m.ActiveSelf));

        // The third model waits 0.6 s, then grows for 0.25 s to the size the template gave it.
        store.StepSeconds(0.55);
        // The pop-ins start at 0, 0.3 and 0.6 s. At 0.55 s the first is finished, having ended at
        // 0.25 s, while the third has not begun.
        Assert.Equal(Vector3.Zero, tile.modelTransformList[2].LocalScale);
        Assert.True(tile.modelTransformList[0].LocalScale.X >= 0.99f);
        // This brings the time to 0.95 s, past the third model's end at 0.85 s. The second model
        // is expected at height 2, which would catch a pop-in that grew them all to size 1.
        store.StepSeconds(0.4);
        Assert.Equal(1f, tile.modelTransformList[2].LocalScale.X, 3);
        Assert.Equal(2f, tile.modelTransformList[1].LocalScale.Y, 3);
        Assert.True(store.Saves.HasKey("Store1", "ProbeTile"));
    }

    [Fact]
    public void The_first_tile_a_new_player_buys_opens_the_upgrade_menu_5_s_later_and_later_tiles_do_not()
    {
        using var store = new TileTestStore();
        var first = store.Place<StoreTileController>("ProbeTile", new Vector3(4, 0, 4));
        var second = store.Place<StoreTileController>("ProbeTile", new Vector3(-4, 0, 4));
        // Both tiles come from one template and a tile's save key is built on its object's name,
        // so the second is renamed before its first frame to keep the two records apart.
        second.Object.Name = "ProbeTile2";
        store.Step();

        first.ActivateObject(null, 0);
        // The preference is set at the purchase itself, not when the menu appears 5 s later.
        Assert.Equal(1, store.Preferences.GetInt(CanvasManager.SeenUpgradeMenuKey));
        // The looks at 4.9 s and 5.1 s bracket the 5 s delay. The menu instance may still be null
        // at the first look, which counts as not shown.
        store.StepSeconds(4.9);
        Assert.False(store.Screens.upgradeMenuInstance?.IsShown ?? false);
        store.StepSeconds(0.2);
        Assert.True(store.Screens.upgradeMenuInstance?.IsShown);

        store.Screens.Back();
        second.ActivateObject(null, 0);
        store.StepSeconds(6);
        Assert.False(store.Screens.upgradeMenuInstance!.IsShown);
    }

    /// <summary>
    /// Store 1 keeps the bare object name as its key; store 3 adds its own suffix, giving
    /// `ProbeTile_Store3`.
    /// </summary>
    [Theory]
    [InlineData(1, "ProbeTile")]
    [InlineData(3, "ProbeTile_Store3")]
    public void A_tile_is_saved_under_the_store_s_key_rule_and_is_bought_again_on_return(int number, string key)
    {
        using var store = new TileTestStore(number);
        var tile = store.Place<StoreTileController>("ProbeTile", Vector3.Zero);
        store.Step();
        tile.ActivateObject(null, 0);
        store.Saves.Write("Store" + number);

        Assert.Equal(key, tile.saveKeyName);
        Assert.True(store.Saves.HasKey("Store" + number, key));

        store.Rebuild();
        var again = store.Place<StoreTileController>("ProbeTile", Vector3.Zero);
        store.Step();
        // `ActivateObject` is not called on this second tile, so its unlocked state comes from the
        // saved record.
        Assert.True(again.isUnlocked);
        Assert.All(again.modelTransformList, m => Assert.True(m.ActiveSelf));
    }

    [Fact]
    public void A_tile_of_a_later_store_saved_under_its_bare_name_by_an_earlier_version_is_taken_over_under_the_store_s_key()
    {
        using var store = new TileTestStore(3);
        var old = store.Place<StoreTileController>("ProbeTile", Vector3.Zero);
        store.Step();

        // How earlier versions kept it: under the object's name alone.
        old.isUnlocked = true;
        // The flag is set directly and the record stored by hand, because a purchase through
        // `ActivateObject` would save under the store's key and leave nothing to take over.
        store.Saves.SetRecord("Store3", "ProbeTile", new SavedFields(old));
        store.Saves.Write("Store3");
        store.InstallStores();

        store.Rebuild();
        var tile = store.Place<StoreTileController>("ProbeTile", Vector3.Zero);
        store.Step();
        Assert.True(tile.isUnlocked);
        Assert.True(store.Saves.HasKey("Store3", "ProbeTile_Store3"));
    }
}
