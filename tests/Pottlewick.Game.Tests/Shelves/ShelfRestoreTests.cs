/*
 * Checks how a shelf gets its stock, lock state and arrow flag back from saved data and writes
 * them out again. Tests seed a record with SaveShelf, an amount in RestoredAmounts, or both,
 * before the store loads, then run time past the wait before the shelf is populated. Restart tests
 * open two stores one after the other on the same root folder. Passing withProgress: false leaves
 * out the save coordinator, so the shelf has to read its own record.
 */
using System.Text;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Content;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Shelves;

public class ShelfRestoreTests
{
    [Fact]
    public void Nine_items_restored_into_six_slots_show_six_after_the_populate_wait_and_save_six()
    {
        using var store = new ShelfTestStore(
            s => s.AddShelf("ShelfTomato"),
            beforeLoad: s =>
            {
                s.SaveShelf("ShelfTomato", amount: 9);
                s.RestoredAmounts.Add(9);
            });
        var shelf = store.Shelf("ShelfTomato");
        var mat = shelf.matShelfInstance!;

        // During the wait the shelf already reports the loaded 9 while its mat is still empty. The
        // amount is cut to the six slots only when the items are placed, within the next two
        // steps.
        store.Step(11);
        Assert.Empty(mat.ObjectInputList!);
        Assert.Equal(9, shelf.shelfAmount);
        Assert.False(shelf.afterPopulateFromStart);

        store.Step(2);
        Assert.True(shelf.afterPopulateFromStart);
        Assert.Equal(6, shelf.shelfMaxAmount);
        Assert.Equal(6, mat.ObjectInputList!.Count);
        // Both counters agree straight away, so restored items are put in place without the 0.35 s
        // jump of a visible delivery.
        Assert.Equal((6, 6), (mat.currentProgress, mat.CurrentProgressForAnim));
        Assert.True(mat.IsInputSlotFull);
        Assert.False(mat.CheckSlot(MyObjectType.Tomato));
        Assert.All(mat.ObjectInputList, item =>
        {
            Assert.Equal(MyObjectType.Tomato, item.myObjectType);
            Assert.Equal(0, item.Object.Layer);
            // Item and slot must point at each other: the item knows its slot and hangs under that
            // slot's object.
            Assert.Same(item.slotControllerInstance!.Object, item.Object.Parent);
        });
        Assert.Equal(6, mat.SlotControllerList.Count(s => s.isSlotOccupied));

        EventManager.TriggerEvent(EventManager.StartSaving);

        Assert.True(store.Saves.TryGetRecord<ShelfControllerRecord>(ShelfTestStore.SaveFile, "ShelfTomato", out var record));
        // The record was seeded with 9, so 6 shows that the shelf saved what it holds and not what
        // it loaded.
        Assert.Equal(6, record.shelfAmount);
        Assert.True(record.isUnlocked);
        Assert.Equal(0, store.Errors);
    }

    [Fact]
    public void Without_a_save_coordinator_the_shelf_restores_its_own_record_across_a_restart()
    {
        // A fresh folder name keeps runs apart, and both stores share it so that the second reads
        // what the first wrote.
        string root = Path.Combine(Path.GetTempPath(), "pottlewick-shelf-tests", Guid.NewGuid().ToString("N"));
        using (var first = new ShelfTestStore(s => s.AddShelf("ShelfBread", MyObjectType.Bread), withProgress: false, root: root, beforeLoad: s => s.SaveShelf("ShelfBread", amount: 9)))
        {
            first.Step(13);
            Assert.Equal(6, first.Shelf("ShelfBread").shelfAmount);
            // Taking one leaves 5. Without it, a second store that merely reread the seeded 9
            // would also end at 6 and the test would prove nothing.
            first.TakeTop(first.Shelf("ShelfBread"), first.Scene.CreateObject("Hands"));
            EventManager.TriggerEvent(EventManager.StartSaving);
            // The event only updates the record held in memory; this call puts it on disk, where
            // the second store can find it.
            first.Saves.Write(ShelfTestStore.SaveFile);
        }

        // No record is seeded here, so lock state and amount can come only from the file.
        using var second = new ShelfTestStore(s => s.AddShelf("ShelfBread", MyObjectType.Bread), withProgress: false, root: root);
        second.Step(13);
        var shelf = second.Shelf("ShelfBread");
        Assert.True(shelf.isUnlocked);
        Assert.True(shelf.masterIsUnlocked);
        Assert.Equal(5, shelf.shelfAmount);
        Assert.Equal(5, shelf.matShelfInstance!.ObjectInputList!.Count);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void An_onboarding_arrow_turned_off_stays_off_after_a_restart()
    {
        string root = Path.Combine(Path.GetTempPath(), "pottlewick-shelf-tests", Guid.NewGuid().ToString("N"));
        using (var first = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), root: root, beforeLoad: s => s.SaveShelf("ShelfTomato", showArrowOnce: true)))
        {
            first.Step();
            var shelf = first.Shelf("ShelfTomato");
            // showArrowOnce was seeded true, which lets the first pick-up show the arrow. The
            // drop-off must hide it and also clear the flag in the record.
            EventManager.TriggerEvent(EventManager.FirstPickUp);
            Assert.True(shelf.arrowTransform!.ActiveSelf);
            EventManager.TriggerEvent(EventManager.FirstDropOff);
            Assert.False(shelf.arrowTransform.ActiveSelf);

            // The store file as an upgrade writes it: straight from the cache, with no saving round first.
            first.Saves.Write(ShelfTestStore.SaveFile);
        }

        using var second = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), root: root);
        second.Step();
        var reopened = second.Shelf("ShelfTomato");
        // The same event showed the arrow in the first run; with the flag cleared it must now do
        // nothing.
        EventManager.TriggerEvent(EventManager.FirstPickUp);

        Assert.True(reopened.isUnlocked);
        Assert.False(reopened.showArrowOnce);
        // The pattern is false for a null arrow too, so a missing arrow passes just as a hidden
        // one does.
        Assert.False(reopened.arrowTransform is { ActiveSelf: true }, "the arrow came back after the restart");
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(4, 1, 5)]
    [InlineData(6, 1, 6)]
    [InlineData(2, 3, 5)]
    public void Goods_dropped_while_the_shelf_waits_to_refill_are_kept_and_counted(int restored, int dropped, int expected)
    {
        using var store = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), beforeLoad: s =>
        {
            s.SaveShelf("ShelfTomato");
            s.RestoredAmounts.Add(restored);
        });
        var shelf = store.Shelf("ShelfTomato");
        var mat = shelf.matShelfInstance!;
        // Three steps are well inside the wait, so the dropped goods reach the mat before the
        // restored ones.
        store.Step(3);
        for (int i = 0; i < dropped; i++)
        {
            // Restored goods hold no slots yet, so there is room even when six are on their way.
            Assert.True(mat.CheckSlot(MyObjectType.Tomato));
            mat.ReceiveInput(store.NewItem(MyObjectType.Tomato), false);
        }

        store.StepSeconds(0.5);

        // Dropped and restored goods are added and then capped: 4 + 1 = 5, 2 + 3 = 5, but 6 + 1 =
        // 7 becomes 6.
        Assert.Equal(expected, mat.ObjectInputList!.Count);
        Assert.Equal(expected, mat.currentProgress);
        Assert.Equal(expected, shelf.shelfAmount);
        Assert.True(mat.currentProgress <= shelf.shelfMaxAmount);
        EventManager.TriggerEvent(EventManager.StartSaving);
        Assert.True(store.Saves.TryGetRecord<ShelfControllerRecord>(ShelfTestStore.SaveFile, "ShelfTomato", out var record));
        Assert.Equal(expected, record.shelfAmount);
    }

    [Theory]
    [InlineData(null, 4)]
    [InlineData(2, 2)]
    public void The_shelf_restores_its_own_record_unless_an_older_save_carried_its_amount_in_the_coordinators_record(int? carried, int expected)
    {
        using var store = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), beforeLoad: s =>
        {
            s.SaveShelf("ShelfTomato", amount: 4);
            // With null the coordinator has no amount for the shelf, so the shelf's own 4 stands.
            // With 2 the carried amount wins over that 4.
            if (carried is { } c)
            {
                s.RestoredAmounts.Add(c);
            }
        });
        var shelf = store.Shelf("ShelfTomato");

        store.StepSeconds(0.5);

        Assert.Equal(expected, shelf.shelfAmount);
        Assert.Equal(expected, shelf.matShelfInstance!.ObjectInputList!.Count);
    }

    /// <summary>The shelf mat says it is full exactly while every slot holds an item: after a restore, after a customer takes one, after the gap is filled again.</summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    public void A_restored_shelf_mat_says_full_only_with_every_slot_taken_and_not_after_a_customer_takes_one(int restored, bool full)
    {
        using var store = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), beforeLoad: s =>
        {
            s.SaveShelf("ShelfTomato");
            s.RestoredAmounts.Add(restored);
        });
        var shelf = store.Shelf("ShelfTomato");
        var mat = shelf.matShelfInstance!;
        store.StepSeconds(0.5);
        // Nine is cut to six and reads as full, while five leaves a slot open.
        Assert.Equal(full, mat.IsInputSlotFull);

        Assert.NotNull(store.TakeTop(shelf, store.Scene.CreateObject("Hands")));
        Assert.False(mat.IsInputSlotFull);

        // CheckSlot ends the loop: it turns false once the last slot is taken, after two
        // deliveries from 4 items or one from 5.
        while (mat.CheckSlot(MyObjectType.Tomato))
        {
            mat.ReceiveInput(store.NewItem(MyObjectType.Tomato), false);
        }

        // No step is needed first, because items not marked visible count as placed at once.
        Assert.True(mat.IsInputSlotFull);
    }

    [Fact]
    public void The_clean_plate_shelf_opens_with_21_plates_capped_by_its_slots_whatever_was_saved()
    {
        using var store = new ShelfTestStore(s => s.AddShelf("ShelfPlates", MyObjectType.Plate_Clean), beforeLoad: s =>
        {
            s.SaveShelf("ShelfPlates", amount: 2);
            // Neither the saved 2 nor the carried 0 matches the expected amount, so it can come
            // only from the constant.
            s.RestoredAmounts.Add(0);
        });
        var shelf = store.Shelf("ShelfPlates");
        Assert.Equal(ShelfController.CleanPlateStartAmount, shelf.shelfAmount);

        store.StepSeconds(0.5);

        // The starting amount is cut to six slots when the plates are placed, as for other goods.
        Assert.Equal(6, shelf.shelfAmount);
        Assert.All(shelf.matShelfInstance!.ObjectInputList!, p => Assert.Equal(MyObjectType.Plate_Clean, p.myObjectType));
    }

    [Fact]
    public void A_locked_shelf_hides_its_model_and_mat_and_holds_nothing_even_if_an_amount_was_kept()
    {
        // No record is seeded, so the shelf stays locked while an amount of 5 is still waiting for
        // it.
        using var store = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), beforeLoad: s => s.RestoredAmounts.Add(5));
        var shelf = store.Shelf("ShelfTomato");

        store.StepSeconds(0.5);

        Assert.False(shelf.isUnlocked);
        Assert.False(shelf.shelfModelTransform!.ActiveSelf);
        Assert.False(shelf.matShelfInstance!.Object.ActiveSelf);
        Assert.Equal(0, shelf.shelfAmount);
        Assert.Empty(shelf.matShelfInstance.ObjectInputList!);
        // The capacity is known although the shelf is locked and its mat hidden.
        Assert.Equal(6, shelf.shelfMaxAmount);
    }

    [Fact]
    public void A_record_only_in_the_legacy_file_is_read_once_and_written_into_the_stores_own_file()
    {
        using var store = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), withProgress: false, beforeLoad: s =>
            s.SaveShelf("ShelfTomato", amount: 3, showArrowOnce: true, file: ShelfController.LegacyFileName));
        var shelf = store.Shelf("ShelfTomato");

        Assert.True(shelf.isUnlocked);
        Assert.True(shelf.showArrowOnce);
        // Nothing in the test has saved or written yet, so loading the shelf must itself have
        // created this file.
        Assert.True(File.Exists(store.Saves.PathOf(ShelfTestStore.SaveFile)));
        // A second SaveStore on the same folder starts without the first one's memory, so it
        // proves what is on disk.
        var fresh = new Pottlewick.Engine.Storage.SaveStore(store.Root, store.Log);
        Assert.True(fresh.TryGetRecord<ShelfControllerRecord>(ShelfTestStore.SaveFile, "ShelfTomato", out var own));
        Assert.Equal((3, true, true), (own.shelfAmount, own.isUnlocked, own.showArrowOnce));
        store.StepSeconds(0.5);
        Assert.Equal(3, shelf.matShelfInstance!.ObjectInputList!.Count);
    }

    [Fact]
    public void A_fixture_kind_with_a_new_saved_field_round_trips_it_without_save_code_of_its_own()
    {
        string root = Path.Combine(Path.GetTempPath(), "pottlewick-shelf-tests", Guid.NewGuid().ToString("N"));
        using (var first = new ShelfTestStore(PlaceDustedShelf, withProgress: false, root: root, beforeLoad: s => s.SaveShelf("ShelfDusted", amount: 2)))
        {
            first.Step(13);
            // The cast fails if the template produced a plain ShelfController instead of the
            // derived kind.
            var shelf = (DustedShelf)first.Shelf("ShelfDusted");
            shelf.Dust();
            shelf.Dust();
            EventManager.TriggerEvent(EventManager.StartSaving);
            first.Saves.Write(ShelfTestStore.SaveFile);
            Assert.True(first.Saves.TryGetRecordText(ShelfTestStore.SaveFile, "ShelfDusted", out var text));
            // The raw text pins the saved key to the field's name; renaming the field would change
            // the saved format.
            Assert.Contains("\"timesDusted\":2", Encoding.UTF8.GetString(text.Span), StringComparison.Ordinal);
        }

        using var second = new ShelfTestStore(PlaceDustedShelf, withProgress: false, root: root);
        second.Step(13);
        var reopened = (DustedShelf)second.Shelf("ShelfDusted");
        // The inherited lock state and amount must survive together with the added field.
        Assert.Equal((2, true, 2), (reopened.TimesDusted, reopened.isUnlocked, reopened.shelfAmount));
    }

    /// <summary>The shipped shelf template, with a shelf kind that saves one more field.</summary>
    private static void PlaceDustedShelf(ShelfTestStore store)
    {
        // The replacement depends on the template's exact line breaks and indentation. If the text
        // no longer matches, Replace changes nothing and Single below throws because no
        // DustedShelf exists.
        string yaml = File.ReadAllText(Path.Combine(ContentLocator.Find()!, "templates", "shelves.yaml"))
            .Replace("- name: Shelf\n  components:\n    - ShelfController:", "- name: DustedShelf\n  components:\n    - DustedShelf:", StringComparison.Ordinal);
        var report = new ContentReport();
        // The template has to be registered before AddShelf asks for it by name.
        store.Host.Templates.Add(TemplateReader.Read(yaml, "shelves.yaml", report).Single(t => t.Name == "DustedShelf"));
        Assert.Empty(report.Problems);
        store.AddShelf<DustedShelf>("ShelfDusted", MyObjectType.Bread, "DustedShelf");
    }
}

/// <summary>A shelf that remembers how often it was dusted: the saved field is all it declares.</summary>
public sealed class DustedShelf : ShelfController
{
    /// <summary>
    /// The attribute alone brings this private field into the shelf's record; no load or save code
    /// is needed here.
    /// </summary>
    [Saved]
    private int timesDusted;

    public int TimesDusted => timesDusted;

    public void Dust() => timesDusted++;
}
