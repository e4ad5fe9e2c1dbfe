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

        for (int use = 0; use < 50; use++)
        {
            w.ResetForNewUse();
            Assert.Empty(w.objectList);
            Assert.Empty(w.cWHolderControllerList);
            w.CreateRequirementFor(MyObjectType.Egg);
            Assert.Equal("", w.cWHolderControllerList[0].requirementTMP);
            Assert.True(w.cWHolderControllerList[0].Visible);
            w.CreateRequirementFor(MyObjectType.Milk);
        }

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
        w.UpdateCWRequirement(5, "x");
        w.UpdateCWRequirement(-1, "x");
        w.TurnOffIndex(-1);
        w.TurnOffIndex(0);

        Assert.All(w.cWHolderControllerList, l => Assert.Equal("", l.requirementTMP));
        Assert.False(w.cWHolderControllerList[0].Visible);
        Assert.True(w.cWHolderControllerList[1].Visible);
    }

    [Fact]
    public void The_customer_label_pulses_its_coin_line_only_and_a_label_without_one_pulses_nothing()
    {
        var empty = Widget<CWCustomerUIController>();
        empty.PulsatingCash();
        empty.StopPulsatingCash();
        Assert.Equal(-1, empty.cashIndex);

        var noCoin = Widget<CWCustomerUIController>();
        noCoin.CreateRequirementFor(MyObjectType.Tomato);
        noCoin.PulsatingCash();
        Assert.False(noCoin.cWHolderControllerList[0].isPulsatingCash);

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
}
