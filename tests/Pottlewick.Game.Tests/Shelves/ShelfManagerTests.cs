/*
 * Checks how the store's manager lists shelves, counters and bins and picks one of them for a
 * request. Each test builds its own ShelfTestStore, placing objects in the first callback and
 * seeding saves in beforeLoad, and then questions store.Manager. Shelves are chosen by object
 * kind, counters and bins by distance from a position.
 */
using System.Numerics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Tests.Shelves;

public class ShelfManagerTests
{
    [Fact]
    public void Shelves_are_found_by_kind_first_in_order_and_a_kind_without_a_shelf_finds_none()
    {
        using var store = new ShelfTestStore(
            s =>
            {
                s.AddShelf("ShelfTomatoA");
                s.AddShelf("ShelfBread", MyObjectType.Bread);
                s.AddShelf("ShelfTomatoB");
            },
            beforeLoad: s => s.SaveShelf("ShelfBread"));
        var m = store.Manager;

        Assert.Equal(["ShelfTomatoA", "ShelfBread", "ShelfTomatoB"], m.shelfList.Select(x => x.Name));
        Assert.Equal([0, 1, 2], m.shelfList.Select(x => x.shelfIndex));
        Assert.Same(store.Shelf("ShelfTomatoA"), m.GetShelfControllerForObjectType(MyObjectType.Tomato));
        Assert.Null(m.GetShelfControllerForObjectType(MyObjectType.Milk));
        Assert.False(m.IsShelfUnlocked(MyObjectType.Milk));
        // The lookup above returned a tomato shelf although it is locked, so finding a shelf says
        // nothing about its lock.
        Assert.False(m.IsShelfUnlocked(MyObjectType.Tomato));
        Assert.True(m.IsShelfUnlocked(MyObjectType.Bread));

        m.isForCPIVideo = true;
        var seen = new HashSet<string>();
        // With the flag on, the lookup varies between matching shelves. If both are equally
        // likely, 40 draws practically cannot miss one.
        for (int i = 0; i < 40; i++)
        {
            seen.Add(m.GetShelfControllerForObjectType(MyObjectType.Tomato)!.Name);
        }

        Assert.Equal(["ShelfTomatoA", "ShelfTomatoB"], seen.Order());
        Assert.Null(m.GetShelfControllerForObjectType(MyObjectType.Milk));
    }

    [Fact]
    public void Gathering_the_shelves_again_includes_inactive_ones()
    {
        using var store = new ShelfTestStore(s => s.AddShelf("ShelfTomato"));
        // Left inactive so that a search over active objects alone would return one shelf instead
        // of two.
        var extra = store.Scene.Instantiate("Shelf", store.StoreRoot, activate: false)!;

        var list = store.Manager.GetShelfList();

        Assert.Equal(2, list.Count);
        Assert.Same(extra.GetComponent<ShelfController>(), list[1]);
    }

    // Counters at x = 0, 10, 20; the customer stands at x = 12.
    [Theory]
    [InlineData(new[] { true, true, true }, new[] { 0f, 0f, 0f }, "Counter10")]
    [InlineData(new[] { true, true, true }, new[] { 0f, 0.75f, 0.5f }, "Counter20")]
    [InlineData(new[] { true, false, true }, new[] { 0f, 0f, 0.9f }, "Counter0")]
    [InlineData(new[] { false, true, true }, new[] { 0f, 0.8f, 0.75f }, "Counter10")]
    [InlineData(new[] { false, false, true }, new[] { 0f, 0f, 1f }, "Counter20")]
    [InlineData(new[] { false, false, false }, new[] { 0f, 0f, 0f }, null)]
    public void The_counter_is_the_nearest_unlocked_one_under_three_quarters_full_else_the_first_unlocked_never_a_locked_one(bool[] unlocked, float[] fill, string? expected)
    {
        // From x = 12 the distances are 12, 2 and 8. In the second row Counter10 is nearest, but
        // 0.75 is not under three quarters, so Counter20 at 0.5 wins. In the fourth row 0.8 and
        // 0.75 are both too full, so the first unlocked counter is returned.
        using var store = new ShelfTestStore(s =>
        {
            for (int i = 0; i < 3; i++)
            {
                var c = s.Add<TestCounter>($"Counter{i * 10}", new Vector3(i * 10, 0, 0));
                c.masterIsUnlocked = unlocked[i];
                c.fill = fill[i];
            }
        });

        Assert.Equal(expected, store.Manager.GetCashier(new Vector3(12, 0, 0))?.Name);
    }

    [Fact]
    public void A_store_without_counters_or_bins_answers_none_and_inactive_ones_are_not_listed()
    {
        // The counter is unlocked, so only its being inactive can keep it off the list.
        using var store = new ShelfTestStore(s => s.Add<TestCounter>("Hidden", active: false).masterIsUnlocked = true);

        Assert.Empty(store.Manager.cashierList);
        Assert.Null(store.Manager.GetCashier(Vector3.Zero));
        Assert.Null(store.Manager.GetClosestTrashBin(Vector3.Zero));
    }

    [Fact]
    public void The_nearest_bin_in_play_is_chosen_and_the_first_bin_when_none_is()
    {
        TrashBinController[] bins = [];
        using var store = new ShelfTestStore(s => bins = [s.Add<TrashBinController>("Bin0"), s.Add<TrashBinController>("Bin10", new(10, 0, 0))]);

        Assert.Same(bins[1], store.Manager.GetClosestTrashBin(new Vector3(8, 0, 0)));
        // From x = 8 the bins are 8 and 2 away, so the farther one is chosen only because the
        // nearer is switched off.
        bins[1].Object.SetActive(false);
        Assert.Same(bins[0], store.Manager.GetClosestTrashBin(new Vector3(8, 0, 0)));
        // With no active bin left the answer is still the first bin, not null.
        bins[0].Object.SetActive(false);
        Assert.Same(bins[0], store.Manager.GetClosestTrashBin(new Vector3(8, 0, 0)));
    }
}
