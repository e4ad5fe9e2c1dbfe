/*
 * Checks producers that use up one item of each of several ingredient kinds per cycle: the Oven
 * template with two inputs, and machines of two to four inputs generated as YAML. Machines writes
 * a template, reads it and loads it into a store; Unlocked then fetches the producer and activates
 * it before the test feeds it. Most tests feed the mats, step simulated time and compare what was
 * made with what is left. Where fill levels must stay still while they are read, the output is
 * filled first, because a producer with a full output consumes nothing.
 */
using System.Text;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class MultiInputProducerTests
{
    /// <summary>
    /// The position in this array ties everything together: Machines assigns kind i to input mat i,
    /// and the tests feed mat i with it and look up expected results by the same index. Reordering
    /// it changes the generated machines too.
    /// </summary>
    private static readonly MyObjectType[] s_kinds = [MyObjectType.FlourBag, MyObjectType.TomatoSauce, MyObjectType.Cheese, MyObjectType.Salami];

    [Fact]
    public void A_dual_oven_with_6_of_one_input_and_none_of_the_other_makes_nothing_until_the_first_of_the_other_lands()
    {
        using var store = new ProductionTestStore().Add("Oven", "Oven").Load();
        var oven = Unlocked<FactoryDualInputController>(store, "Oven");
        // A freshly unlocked oven has room for 4 per mat, while level 1 allows 6. The level is
        // written directly, so the update call follows to bring the limit in before six bags are
        // fed.
        oven.currentFactoryLevel = 1;
        oven.UpdateInputAndOutputUI(false);

        Assert.Equal(6, store.Feed(oven.matInputInstance!, MyObjectType.FlourBag, 6));
        store.StepSeconds(10);
        Assert.False(oven.isInProduction);
        Assert.Equal(0, oven.matOutputInstance!.GetOutputAmount());
        Assert.Equal(6, oven.matInputInstance!.GetNumberOfObject());

        Assert.Equal(1, store.Feed(oven.matInputInstance_2!, MyObjectType.Egg, 1));
        // The egg completes the set and the cycle starts inside Feed, taking one item from each
        // mat: 6 - 1 = 5 flour and 1 - 1 = 0 eggs.
        Assert.True(oven.isInProduction);
        Assert.Equal(5, oven.matInputInstance.GetNumberOfObject());
        Assert.Equal(0, oven.matInputInstance_2!.GetNumberOfObject());

        // Long enough for one cycle. Five flour bags remain, but without a second egg the oven
        // stays idle afterwards.
        store.StepSeconds(4.6);
        var bread = Assert.Single(oven.matOutputInstance.myObjectList);
        Assert.Equal(MyObjectType.Bread, bread.myObjectType);
        Assert.False(oven.isInProduction);

        // Both ingredients of the cycle went back to the pool; one egg, one flour, one bread.
        Assert.Null(oven.inputObject);
        Assert.Null(oven.inputObject_2);
    }

    [Fact]
    public void A_dual_oven_runs_cycle_after_cycle_while_both_mats_hold_items_and_stops_at_its_limit()
    {
        using var store = new ProductionTestStore().Add("Oven", "Oven").Load();
        var oven = Unlocked<FactoryDualInputController>(store, "Oven");
        store.Feed(oven.matInputInstance!, MyObjectType.FlourBag, 4);
        store.Feed(oven.matInputInstance_2!, MyObjectType.Egg, 3);

        // Far longer than three cycles need, so the oven has stopped for lack of eggs and not
        // because time ran out.
        store.StepSeconds(30);

        // Four cycles were possible by flour, three by eggs: three breads, one flour left over.
        Assert.Equal(3, oven.matOutputInstance!.GetOutputAmount());
        Assert.Equal(1, oven.matInputInstance!.GetNumberOfObject());
        Assert.Equal(0, oven.matInputInstance_2!.GetNumberOfObject());
        Assert.False(oven.isInProduction);
    }

    [Fact]
    public void Each_input_mat_is_wired_to_the_oven_with_its_own_number_kind_label_and_the_shared_limit()
    {
        using var store = new ProductionTestStore().Add("Oven", "Oven").Load();
        var oven = Unlocked<FactoryDualInputController>(store, "Oven");
        var first = oven.matInputInstance!;
        var second = oven.matInputInstance_2!;

        Assert.NotSame(first, second);
        // The index counts from 0 while the member names count from 1, so matInputInstance_2
        // carries index 1.
        Assert.Equal((0, MyObjectType.FlourBag), (first.matInputIndex, first.objectType));
        Assert.Equal((1, MyObjectType.Egg), (second.matInputIndex, second.objectType));
        Assert.Same(oven, second.factoryInstance);
        Assert.True(first.CheckSlot(MyObjectType.FlourBag));
        Assert.False(first.CheckSlot(MyObjectType.Egg));
        Assert.True(second.CheckSlot(MyObjectType.Egg));
        Assert.NotNull(second.factoryUIInstance);
        Assert.NotSame(first.factoryUIInstance, second.factoryUIInstance);

        // The level is set back to 0 so that a single upgrade lands on level 1, whose limit of 6
        // has to reach both mats.
        oven.currentFactoryLevel = 0;
        oven.UpgradeFactory();
        Assert.Equal((6, 6), (first.objectTypeReq, second.objectTypeReq));
    }

    [Fact]
    public void A_kind_the_oven_does_not_take_has_no_mat_no_room_and_reads_full()
    {
        using var store = new ProductionTestStore().Add("Oven", "Oven").Load();
        var oven = Unlocked<FactoryDualInputController>(store, "Oven");

        // An unknown kind is answered as if its mat were full: no room, refused, and a fill of 1.
        // Code that looks for an input needing items thus finds none here, without a special case.
        Assert.Null(oven.GetMatInput(MyObjectType.Tomato));
        Assert.Equal(0, oven.GetRemainingInputSpot(MyObjectType.Tomato));
        Assert.False(oven.AcceptObject(MyObjectType.Tomato));
        Assert.Equal(1f, oven.GetInputCapacityForObjectType(MyObjectType.Tomato));
        Assert.Same(oven.matInputInstance_2, oven.GetMatInput(MyObjectType.Egg));
        // The egg mat is empty, so its room equals the whole limit of 4.
        Assert.Equal(4, oven.GetRemainingInputSpot(MyObjectType.Egg));
    }

    [Theory]
    [InlineData(3, new[] { 2, 1, 1 }, 1)] // fills 0.5, 0.25, 0.25: the earlier of the two least filled
    [InlineData(3, new[] { 4, 4, 0 }, 2)]
    [InlineData(2, new[] { 0, 0 }, 0)]
    [InlineData(4, new[] { 3, 2, 2, 1 }, 3)]
    public void The_kind_to_bring_is_the_least_filled_input_earlier_winning_ties(int inputs, int[] held, int expected)
    {
        using var store = Machines(inputs);
        // Asking for the dual type must also find the triple and quad machines, so this relies on
        // both deriving from it.
        var machine = Unlocked<FactoryDualInputController>(store, "Machine");

        // A full output keeps the machine from eating while the fills are read.
        Assert.Equal(4, machine.StartProductionManually(8));
        for (int i = 0; i < inputs; i++)
        {
            store.Feed(machine.InputMat(i)!, s_kinds[i], held[i]);
        }

        Assert.False(machine.isInProduction);
        Assert.Equal(s_kinds[expected], machine.GetFactoryInputObjectType());
        // The machine's overall fill is that of its emptiest mat, since that one limits the cycles
        // it can run. With 2, 1 and 1 held of 4, the result is 1 / 4 = 0.25.
        int min = held.Min();
        Assert.Equal(min / 4f, machine.GetInputCapacity());
    }

    [Theory]
    [InlineData(2, 1, 3, false)] // a dual's second mat at 3 is not low
    [InlineData(2, 1, 2, true)]
    [InlineData(3, 2, 3, true)] // a triple's last mat is low at 3
    [InlineData(3, 1, 3, false)]
    [InlineData(4, 3, 3, true)]
    [InlineData(4, 2, 3, false)]
    public void The_porter_is_asked_for_each_ingredient_running_low(int inputs, int probe, int count, bool asked)
    {
        using var store = Machines(inputs);
        var machine = Unlocked<FactoryDualInputController>(store, "Machine");
        var porter = new AskedPorter();
        machine.assignedWorker = porter;

        // Every other mat is full, so only the probed one can be low; a full output keeps the machine from eating.
        machine.currentFactoryLevel = 2;
        machine.UpdateInputAndOutputUI(false);
        // At level 2 the limit is 8, so all eight requested products fit and eight items fill each
        // mat that is not probed.
        Assert.Equal(8, machine.StartProductionManually(8));
        for (int i = 0; i < inputs; i++)
        {
            store.Feed(machine.InputMat(i)!, s_kinds[i], i == probe ? count : 8);
        }

        machine.NeedWorkersHelp();

        // The count matters as much as the kind: full mats must cause no request, and a low one
        // exactly one. With three inputs, probe 2 and count 3, the mats hold 8, 8 and 3, and only
        // Cheese is asked for.
        Assert.Equal(asked, porter.Asked.Contains(s_kinds[probe]));
        Assert.Equal(asked ? 1 : 0, porter.Asked.Count);
    }

    [Fact]
    public void A_quad_machine_takes_one_of_each_of_its_four_ingredients_per_cycle()
    {
        using var store = Machines(4);
        var machine = Unlocked<FactoryQuadInputController>(store, "Machine");
        for (int i = 0; i < 3; i++)
        {
            store.Feed(machine.InputMat(i)!, s_kinds[i], 2);
        }

        // Five seconds exceed the 2 s production length, so three ingredients out of four would
        // have shown a wrong start by now.
        store.StepSeconds(5);
        Assert.False(machine.isInProduction);

        store.Feed(machine.matInputInstance_4!, MyObjectType.Salami, 2);
        // Two of each kind allow two cycles, and 12 s leaves ample time for both. Each mat then
        // ends at 0.
        store.StepSeconds(12);

        Assert.Equal(2, machine.matOutputInstance!.GetOutputAmount());
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0, machine.InputMat(i)!.GetNumberOfObject());
        }

        Assert.Equal([MyObjectType.FlourBag, MyObjectType.TomatoSauce, MyObjectType.Cheese, MyObjectType.Salami], machine.GetAllFactoryInputObjectType());
    }

    [Fact]
    public void A_dual_oven_keeps_its_products_over_a_restart()
    {
        using var store = new ProductionTestStore().Add("Oven", "Oven").Load();
        var oven = Unlocked<FactoryDualInputController>(store, "Oven");
        store.Feed(oven.matInputInstance!, MyObjectType.FlourBag, 2);
        store.Feed(oven.matInputInstance_2!, MyObjectType.Egg, 2);
        store.StepSeconds(10);
        Assert.Equal(2, oven.currentOutputAmount);

        store.Reload();

        // The oven is looked up again after the reload. It is not activated a second time, so both
        // its unlocked state and its two breads must come from what was saved.
        var again = store.Get<FactoryDualInputController>("Oven");
        Assert.True(again.isUnlocked);
        Assert.Equal(2, again.matOutputInstance!.GetOutputAmount());
    }

    /// <summary>
    /// Activates the producer and gives it a second to settle, so that tests begin with a machine
    /// ready to be fed. Feeding belongs after this call.
    /// </summary>
    private static T Unlocked<T>(ProductionTestStore store, string name)
        where T : FactoryController
    {
        var machine = store.Get<T>(name);
        machine.ActivateObject(null, 0);
        store.StepSeconds(1);
        return machine;
    }

    // A machine of two, three or four ingredients (flour, sauce, cheese, salami → pizza), its mats in a row.
    private static ProductionTestStore Machines(int inputs)
    {
        // Any number other than 2 or 3 selects the quad type. Callers must stay within 2 to 4,
        // because s_kinds holds four kinds and a larger number would index past its end.
        string type = inputs switch
        {
            2 => nameof(FactoryDualInputController),
            3 => nameof(FactoryTripleInputController),
            _ => nameof(FactoryQuadInputController),
        };

        var yaml = new StringBuilder();
        yaml.Append("- name: Multi\n  components:\n    - ").Append(type).Append(": { factoryType: Machine, outputObjectTypeToProduce: Pizza, desiredProductionLength: 2");
        for (int i = 0; i < inputs; i++)
        {
            // The first key has no suffix and later ones add an underscore and a number:
            // inputObjectType, inputObjectType_2, and so on.
            yaml.Append(", inputObjectType").Append(i == 0 ? "" : $"_{i + 1}").Append(": ").Append(s_kinds[i]);
        }

        yaml.Append(" }\n  children:\n    - { name: FactoryInputSlot, at: [0, 1, 0] }\n    - { name: FactoryOutputSlot, at: [0, 1, 0] }\n");
        for (int i = 0; i < inputs; i++)
        {
            // Mat names take the number without an underscore: MatInput, MatInput2. The mats stand
            // 4 apart with volumes 3 wide, so neighbouring volumes do not overlap.
            yaml.Append("    - name: MatInput").Append(i == 0 ? "" : $"{i + 1}").Append('\n')
                .Append("      at: [").Append(i * 4).Append(", 0, 4]\n")
                .Append("      components: [{ TriggerVolume: { Size: [3, 1, 2.6] } }, MatInputController]\n      children:\n");
            // Eight slots match the highest limit the tests use, at level 2.
            for (int s = 0; s < 8; s++)
            {
                yaml.Append("        - { name: Slot").Append(s).Append(", at: [").Append(s * 0.3f).Append(", 0.3, 0], components: [SlotInputController] }\n");
            }
        }

        yaml.Append("    - name: MatOutput\n      at: [0, 0, -4]\n      components: [{ TriggerVolume: { Size: [3, 1, 2.4] } }, MatOutputController]\n      children:\n");
        for (int s = 0; s < 8; s++)
        {
            yaml.Append("        - { name: Slot").Append(s).Append(", at: [").Append(s * 0.3f).Append(", 0.3, 0], components: [SlotOutputController] }\n");
        }

        var report = new ContentReport();
        List<ObjectTemplate> templates = TemplateReader.Read(yaml.ToString(), "test-multi.yaml", report);
        // Mistakes in the generated text are gathered in the report, so checking it here makes a
        // bad template fail at its source and not later as a missing component.
        Assert.Empty(report.Problems);
        // The template is called Multi, but its object is placed as Machine, the name the tests
        // look up.
        return new ProductionTestStore(extraTemplates: templates).Add("Multi", "Machine").Load();
    }

    /// <summary>
    /// Notes each request and brings nothing, so the fill levels stay as the test set them. It
    /// reports itself active so that the machine has a worker it can ask.
    /// </summary>
    private sealed class AskedPorter : IFactoryWorker
    {
        public List<MyObjectType> Asked { get; } = [];

        public bool IsWorkerActive => true;

        public void HelpFactoryWith(FactoryController factory, MyObjectType kind) => Asked.Add(kind);
    }
}
