/*
 * Checks the lines of a requirement widget twice over: as kept in its parallel lists `objectList`
 * and `cWHolderControllerList`, and as drawn on its canvas. The constructor loads one empty scene,
 * and xUnit makes a new instance of the class for each test, so no widget passes from one test to
 * another. A test adds lines with `CreateRequirementFor`, addresses them by index, and calls
 * `ResetForNewUse` to play the widget's return to its pool. The drawn side is read by `Shown` and
 * `Elements`, which walk the canvas tree. Only the colour test steps the host; elsewhere a change
 * has to show without a frame passing.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Tests.Upgrades;

/// <summary>The lines of a pooled world widget: what a new owner sees, and what reuse costs.</summary>
public sealed class RequirementWidgetTests
{
    private readonly Scene _scene;

    public RequirementWidgetTests()
    {
        // The order matters: the scene number must be registered before it is loaded, and
        // `ActiveScene` is read only after the load. The builder does nothing, so the widgets come
        // from the tests alone.
        var host = new GameHost(new MemoryLog());
        host.Catalog.Register(1, "Store1", _ => { });
        host.LoadScene(1);
        _scene = host.ActiveScene!;
    }

    private T Widget<T>()
        where T : CWRequirementController, new() => _scene.CreateObject("Widget").AddComponent<T>();

    [Fact]
    public void A_widget_handed_out_again_shows_none_of_its_previous_lines_and_makes_no_new_line_objects()
    {
        var w = Widget<CWRequirementController>();
        w.CreateRequirementFor(MyObjectType.Tomato);
        w.CreateRequirementFor(MyObjectType.Corn);
        w.UpdateCWRequirement(0, "3/5");
        w.UpdateCWRequirement(1, "1/2");

        // Two lines were made before the loop and each round needs two again, so `LinesMade` must
        // end at 2; a widget that built new lines on each use would reach 102.
        for (int use = 0; use < 50; use++)
        {
            w.ResetForNewUse();
            Assert.Empty(w.objectList);
            Assert.Empty(w.cWHolderControllerList);
            w.CreateRequirementFor(MyObjectType.Egg);
            // In the first round this line follows one that read "3/5", so an empty text shows
            // that the reset or the new request clears it.
            Assert.Equal("", w.cWHolderControllerList[0].requirementTMP);
            Assert.True(w.cWHolderControllerList[0].Visible);
            w.CreateRequirementFor(MyObjectType.Milk);
        }

        // Only the last round's goods remain, in the order they were asked for, because each reset
        // empties both lists.
        Assert.Equal([MyObjectType.Egg, MyObjectType.Milk], w.objectList);
        Assert.Equal(2, w.LinesMade);
    }

    [Fact]
    public void Lines_are_found_by_good_and_an_index_out_of_range_changes_nothing()
    {
        var w = Widget<CWRequirementController>();
        w.CreateRequirementFor(MyObjectType.Tomato);
        w.CreateRequirementFor(MyObjectType.Coin);

        Assert.Equal(1, w.GetIndexFor(MyObjectType.Coin));
        Assert.Equal(-1, w.GetIndexFor(MyObjectType.Milk));
        // Two lines exist, so 0 and 1 are the valid indexes. The -1 matters most: it is what
        // `GetIndexFor` returns for a good that has no line, so a caller may pass that result
        // straight on.
        w.UpdateCWRequirement(5, "x");
        w.UpdateCWRequirement(-1, "x");
        w.TurnOffIndex(-1);
        w.TurnOffIndex(0);

        // No text was set at a valid index, so both stay empty, and only the valid
        // `TurnOffIndex(0)` has hidden a line.
        Assert.All(w.cWHolderControllerList, l => Assert.Equal("", l.requirementTMP));
        Assert.False(w.cWHolderControllerList[0].Visible);
        Assert.True(w.cWHolderControllerList[1].Visible);
    }

    [Fact]
    public void The_customer_label_pulses_its_coin_line_only_and_a_label_without_one_pulses_nothing()
    {
        // With no lines at all, `cashIndex` stays at -1 and both pulse calls must get by without a
        // line to act on.
        var empty = Widget<CWCustomerUIController>();
        empty.PulsatingCash();
        empty.StopPulsatingCash();
        Assert.Equal(-1, empty.cashIndex);

        var noCoin = Widget<CWCustomerUIController>();
        noCoin.CreateRequirementFor(MyObjectType.Tomato);
        noCoin.PulsatingCash();
        Assert.False(noCoin.cWHolderControllerList[0].isPulsatingCash);

        // The coin is asked for second, so its flag is expected at index 1, which would catch a
        // pulse that went to the first line regardless of its good.
        var paying = Widget<CWCustomerUIController>();
        paying.CreateRequirementFor(MyObjectType.Tomato);
        paying.CreateRequirementFor(MyObjectType.Coin);
        paying.PulsatingCash();
        Assert.Equal([false, true], paying.cWHolderControllerList.Select(l => l.isPulsatingCash));
        paying.StopPulsatingCash();
        Assert.All(paying.cWHolderControllerList, l => Assert.False(l.isPulsatingCash));

        // A pulse left running when the label goes back to its pool does not carry over to the next customer.
        paying.PulsatingCash();
        paying.ResetForNewUse();
        paying.CreateRequirementFor(MyObjectType.Coin);
        Assert.False(paying.cWHolderControllerList[0].isPulsatingCash);
    }

    [Fact]
    public void A_widget_handed_out_again_draws_only_its_new_lines_with_the_elements_it_already_has()
    {
        var w = Widget<CWRequirementController>();
        w.CreateRequirementFor(MyObjectType.Tomato);
        w.CreateRequirementFor(MyObjectType.Corn);
        w.CreateRequirementFor(MyObjectType.Coin);
        w.UpdateCWRequirement(0, "3/5");
        w.UpdateCWRequirement(1, "1/2");
        w.UpdateCWRequirement(2, "40");
        Assert.Equal(["item:Tomato", "item:Corn", "item:Coin"], Shown(w).Select(c => c.Icon));
        Assert.Equal(["3/5", "1/2", "40"], Shown(w).Select(c => c.Count));
        // Counted at the widget's fullest, with three lines drawn. Each later use draws one line,
        // so the existing elements are enough and the count must not move, hidden ones included.
        int elements = Elements(w.canvas!);

        for (int use = 0; use < 50; use++)
        {
            w.ResetForNewUse();
            // Looked at before the next line is created: the reset alone has to clear the cells
            // and hide the canvas.
            Assert.Empty(Shown(w));
            Assert.False(w.canvas!.Visible);
            w.CreateRequirementFor(MyObjectType.Wheat);
            w.UpdateCWRequirement(0, "2/4");
        }

        // One cell, the new owner's: the wheat and its count, none of the three before.
        var cell = Assert.Single(Shown(w));
        Assert.Equal(("item:Wheat", "2/4"), cell);
        Assert.True(w.canvas!.Visible);
        Assert.Equal(elements, Elements(w.canvas));

        // A line turned off leaves the board; the board goes with the last line.
        w.TurnOffIndex(0);
        Assert.Empty(Shown(w));
        Assert.False(w.canvas.Visible);
        w.TurnOnIndex(0);
        Assert.Single(Shown(w));
    }

    [Fact]
    public void A_pulsing_coin_count_turns_red_and_back_and_stops_white()
    {
        var w = Widget<CWCustomerUIController>();
        w.CreateRequirementFor(MyObjectType.Tomato);
        w.CreateRequirementFor(MyObjectType.Coin);
        w.PulsatingCash();
        // The first child of the canvas is the board. Its labels are taken in child order, so
        // `counts[0]` belongs to the tomato and `counts[1]` to the coin.
        var counts = w.canvas!.Children[0].Children.OfType<Pottlewick.Engine.Ui.Label>().ToList();
        // White has a green part of 1, and the colour turns red as green falls, so the lowest
        // green seen is the reddest moment. The colour swings back and forth, so a single frame
        // would not do; the minimum over 30 frames does.
        float reddest = 1;
        for (int frame = 0; frame < 30; frame++)
        {
            _scene.Host.Step();
            reddest = Math.Min(reddest, counts[1].Colour.G);
            Assert.Equal(Pottlewick.Engine.Colour.White, counts[0].Colour);
        }

        Assert.True(reddest < 0.1f, $"the coin's count got only as red as green {reddest}");
        w.StopPulsatingCash();
        // One frame passes before the colour is read, so white is required by the next frame, not
        // inside the stop call.
        _scene.Host.Step();
        Assert.Equal(Pottlewick.Engine.Colour.White, counts[1].Colour);
    }

    // The cells the board shows, in order: each one's icon sprite and count.
    private static List<(string Icon, string Count)> Shown(CWRequirementController w)
    {
        // Icons and counts are separate children of the board with nothing here to link them, so
        // each list is sorted by horizontal position and paired by index.
        var board = w.canvas!.Children[0];
        var shown = new List<(string, string)>();
        var icons = board.Children.OfType<Pottlewick.Engine.Ui.Image>().Where(i => i.Visible).OrderBy(i => i.AnchoredPosition.X).ToList();
        var counts = board.Children.OfType<Pottlewick.Engine.Ui.Label>().Where(l => l.Visible).OrderBy(l => l.AnchoredPosition.X).ToList();
        // Unequal numbers would pair an icon with the wrong count or run past the end of the
        // shorter list, so the helper fails here first.
        Assert.Equal(icons.Count, counts.Count);
        for (int i = 0; i < icons.Count; i++)
        {
            shown.Add((icons[i].Sprite, counts[i].PlainText));
        }

        // Children can keep their own visible flag while the board is hidden, so a hidden board
        // counts as showing nothing.
        return board.Visible ? shown : [];
    }

    /// <summary>
    /// Counts the element itself and all its descendants whether visible or not, so spare cells
    /// kept for reuse are included.
    /// </summary>
    private static int Elements(Pottlewick.Engine.Ui.UiElement e) => 1 + e.Children.Sum(Elements);
}
