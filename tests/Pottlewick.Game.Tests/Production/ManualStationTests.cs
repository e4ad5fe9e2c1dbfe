/*
 * Drives stations that are worked by hand, a chopping board and a two-ingredient soup pot, through
 * a loaded kitchen in simulated time. Each test loads its own store, feeds an input mat, puts an
 * actor on the station and reads back the production state, the output count and the mats. Landing
 * ingredients and arriving actors can both set a cycle off, so the tests try the two orders. The
 * real player finishes a cycle through its animation as time is stepped, while CountingActor plays
 * nothing and leaves the completion call to the test.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class ManualStationTests
{
    [Fact]
    public void A_player_who_leaves_mid_chop_and_returns_finds_the_same_tomato_and_gets_exactly_one_slice()
    {
        using var store = new KitchenTestStore().Add("ChoppingBoard", "Board").Load();
        var board = store.Get<FactoryInputManual>("Board");
        // Feed returns how many items the mat took. The tomato alone starts no cycle, because
        // nobody stands at the board yet.
        Assert.Equal(1, store.Feed(board.matInputInstance!, MyObjectType.Tomato, 1));
        Assert.False(board.isInProduction);

        store.StepOn(board);
        Assert.True(board.isPlayerPresent);
        Assert.True(board.isInProduction);
        Assert.True(store.Player.Work.IsWorking);
        // Starting the cycle moved the tomato from the mat to the board's slot. The reference is
        // kept so that later checks compare identity: putting this tomato back and drawing another
        // would fail them.
        var tomato = board.inputObject!;
        Assert.Same(board.factoryInputSlot, tomato.Object.Parent);

        // Half a pass of the knife, then away for a good while: the cycle freezes.
        store.StepSeconds(0.6);
        store.StepOff();
        Assert.False(store.Player.Work.IsWorking);
        // Five seconds is several times the length of a pass, so a cycle that ran on without the
        // player would have produced its slice by now.
        store.StepSeconds(5);
        Assert.True(board.isInProduction);
        Assert.Same(tomato, board.inputObject);
        Assert.True(tomato.Object.ActiveSelf);
        Assert.Equal(0, board.currentOutputAmount);
        Assert.Empty(board.matOutputInstance!.myObjectList);
        Assert.Equal(StationActionTable.IdleState, store.Player.animator!.CurrentState);

        // Back on: the chop starts over from the beginning of a pass.
        store.StepOn(board);
        Assert.True(store.Player.Work.IsWorking);
        // One step lets the animator enter the action state. A state time near zero then shows
        // that the 0.6 s chopped earlier was dropped rather than resumed.
        store.Step();
        Assert.Equal("Chop", store.Player.animator.CurrentState);
        Assert.True(store.Player.animator.StateTime < 0.1f);
        // Had the first 0.6 s counted, the slice would be done within this second. It comes only
        // in the next 0.3 s, so the pass took its full length again.
        store.StepSeconds(1.0);
        Assert.Equal(0, board.currentOutputAmount);
        store.StepSeconds(0.3);
        Assert.Equal(1, board.currentOutputAmount);
        // Completion deactivates the eaten tomato and clears the slot, in the same stretch of time
        // in which the output count rises.
        Assert.False(tomato.Object.ActiveSelf);
        Assert.Null(board.inputObject);

        // The extra time lets the slice reach the output mat. It also shows that one tomato gives
        // one slice, since an empty input mat starts no further cycle.
        store.StepSeconds(5);
        var slice = Assert.Single(board.matOutputInstance.myObjectList);
        Assert.Equal(MyObjectType.Tomato_Slice, slice.myObjectType);
        Assert.False(board.isInProduction);
        Assert.False(store.Player.Work.IsWorking);
    }

    [Fact]
    public void The_player_walking_onto_the_boards_input_mat_hands_over_the_tomatoes_and_working_it_makes_slices()
    {
        using var store = new KitchenTestStore().Add("ChoppingBoard", "Board").Load();
        var board = store.Get<FactoryInputManual>("Board");
        for (int i = 0; i < 2; i++)
        {
            store.Player.PickUp(store.Hub.GetPooledObject(MyObjectType.Tomato)!);
            store.StepSeconds(0.5);
        }

        store.StepSeconds(1);
        Assert.Equal(2, store.Player.carryingCount);
        // Placing the player on the mat is the whole trigger here: no Feed call is made, so the
        // mat itself must take the carried items.
        store.Player.Object.Position = board.matInputInstance!.Object.Position;
        store.StepSeconds(2);
        Assert.Equal(0, store.Player.carryingCount);
        Assert.Equal(2, board.matInputInstance.GetNumberOfObject());

        store.StepOn(board);
        // Two passes of at most about 1.3 s each fit well within the five seconds.
        store.StepSeconds(5);
        Assert.Equal(2, board.currentOutputAmount);
    }

    [Fact]
    public void Standing_on_the_mat_of_an_empty_station_does_nothing_until_the_first_ingredient_lands()
    {
        using var store = new KitchenTestStore().Add("ChoppingBoard", "Board").Load();
        var board = store.Get<FactoryInputManual>("Board");
        // The actor arrives before the ingredient, the reverse of the usual order, so the start
        // has to come from the landing item.
        store.StepOn(board);
        store.StepSeconds(3);
        Assert.True(board.isPlayerPresent);
        Assert.False(board.isInProduction);
        Assert.False(store.Player.Work.IsWorking);

        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 3);
        // No time is stepped between the feed and these checks: the cycle and the player's action
        // begin inside the Feed call.
        Assert.True(board.isInProduction);
        Assert.True(store.Player.Work.IsWorking);

        store.StepSeconds(6);
        Assert.Equal(3, board.currentOutputAmount);
        Assert.False(store.Player.Work.IsWorking);
    }

    [Fact]
    public void One_step_on_starts_the_action_once_whether_it_starts_a_cycle_or_resumes_a_frozen_one()
    {
        using var store = new KitchenTestStore().Add("ChoppingBoard", "Board").Load();
        var board = store.Get<FactoryInputManual>("Board");
        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 2);
        var actor = new CountingActor();

        // The station is called directly, without the action mat, so the counters show exactly the
        // calls it makes to its actor.
        board.ActionMatSteppedOn(actor);
        Assert.True(board.isInProduction);
        Assert.Equal(1, actor.Starts);

        board.ActionMatSteppedAway(actor);
        Assert.Equal(1, actor.Stops);
        // The first cycle is still frozen on the board, so this step on resumes it. The total of 2
        // is one start for the new cycle and one for the resumed one.
        board.ActionMatSteppedOn(actor);
        Assert.Equal(2, actor.Starts);
    }

    [Fact]
    public void A_completion_counts_only_while_a_cycle_runs_and_only_from_the_actor_playing_it()
    {
        using var store = new KitchenTestStore().Add("ChoppingBoard", "Board").Load();
        var board = store.Get<FactoryInputManual>("Board");
        var actor = new CountingActor();
        var stranger = new CountingActor();

        // No cycle: nothing to finish, nothing counted.
        board.ActionMatSteppedOn(actor);
        board.TriggerProductionCompletedFromAnim(actor);
        Assert.Equal(0, board.currentOutputAmount);

        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 1);
        Assert.True(board.isInProduction);
        // The stranger never stepped on, so its completion is ignored although a cycle is running.
        board.TriggerProductionCompletedFromAnim(stranger);
        Assert.True(board.isInProduction);
        Assert.Equal(0, board.currentOutputAmount);

        // The actor left: its late completion finishes nothing either.
        board.ActionMatSteppedAway(actor);
        board.TriggerProductionCompletedFromAnim(actor);
        Assert.True(board.isInProduction);
        Assert.Equal(0, board.currentOutputAmount);

        board.ActionMatSteppedOn(actor);
        // The first call finishes the cycle, and with the mat empty no new one begins. The second
        // call therefore finds nothing to finish, and the count is 1, not 2.
        board.TriggerProductionCompletedFromAnim(actor);
        board.TriggerProductionCompletedFromAnim(actor);
        Assert.Equal(1, board.currentOutputAmount);
        Assert.False(board.isInProduction);
    }

    [Fact]
    public void A_worker_arriving_while_the_player_works_waits_and_takes_over_1s_after_the_player_leaves()
    {
        using var store = new KitchenTestStore().Add("ChoppingBoard", "Board").Load();
        var board = store.Get<FactoryInputManual>("Board");
        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 2);
        store.StepOn(board);
        var cook = new CountingActor();

        // The cook is registered but gets no StartAction while the player is the acting one.
        board.KitchenhandIsHere(cook);
        Assert.Same(store.Player, board.ActingActor);
        Assert.Equal(0, cook.Starts);

        store.StepSeconds(0.5);
        store.StepOff();
        // The wait runs from the player's leaving: at 0.9 s the cook has not started, and at 1.1 s
        // it has, exactly once.
        store.StepSeconds(0.9);
        Assert.Equal(0, cook.Starts);
        store.StepSeconds(0.2);
        Assert.Equal(1, cook.Starts);
        Assert.Same(cook, board.ActingActor);

        // Never from the player: the player coming back while the cook works changes nothing.
        store.StepOn(board);
        Assert.False(board.isPlayerPresent);
        Assert.Same(cook, board.ActingActor);
    }

    [Fact]
    public void A_paused_worker_starts_no_cycle()
    {
        using var store = new KitchenTestStore().Add("ChoppingBoard", "Board").Load();
        var board = store.Get<FactoryInputManual>("Board");
        // The pause is set before the worker arrives, so neither the arrival nor the landing
        // ingredients may start a cycle.
        var cook = new CountingActor { IsActionPaused = true };
        board.KitchenhandIsHere(cook);
        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 2);
        Assert.False(board.isInProduction);

        cook.IsActionPaused = false;
        // Another tomato lands after the pause is lifted, and that landing is what sets the cycle
        // off here.
        store.Feed(board.matInputInstance!, MyObjectType.Tomato, 1);
        Assert.True(board.isInProduction);
    }

    [Fact]
    public void A_soup_pot_with_slices_but_no_milk_does_not_start_and_draws_its_next_set_in_at_once()
    {
        using var store = new KitchenTestStore().Add("SoupPot", "Pot").Load();
        var pot = store.Get<FactoryDualInputManual>("Pot");
        store.Feed(pot.matInputInstance!, MyObjectType.Tomato_Slice, 4);
        store.StepOn(pot);
        store.StepSeconds(3);
        Assert.False(pot.isInProduction);

        // Both kinds are now present, so the first set leaves the mats at once and fills both
        // input slots.
        store.Feed(pot.matInputInstance_2!, MyObjectType.Milk, 2);
        Assert.True(pot.isInProduction);
        Assert.NotNull(pot.inputObject);
        Assert.NotNull(pot.inputObject_2);

        // One pass of the spoon, then away: the next set is drawn onto the stove and waits, frozen.
        store.StepSeconds(2.2);
        Assert.Equal(1, pot.currentOutputAmount);
        store.StepOff();
        store.StepSeconds(1);
        Assert.True(pot.isInProduction);
        // Two sets have left the mats, one cooked and one waiting on the stove: 4 - 2 = 2 slices
        // and 2 - 2 = 0 milk remain.
        Assert.Equal(0, pot.matInputInstance_2!.GetNumberOfObject());
        Assert.Equal(2, pot.matInputInstance!.GetNumberOfObject());
        store.StepSeconds(5);
        Assert.Equal(1, pot.currentOutputAmount);

        // Both mats can no longer supply a set, so the second soup must come from the one that
        // waited.
        store.StepOn(pot);
        store.StepSeconds(2.2);
        Assert.Equal(2, pot.currentOutputAmount);
        Assert.Equal(MyObjectType.TomatoSoup, pot.matOutputInstance!.myObjectList[0].myObjectType);
    }

    [Fact]
    public void Boosts_do_not_speed_a_station_up()
    {
        using var store = new KitchenTestStore().Add("ChoppingBoard", "Board").Load();
        var board = store.Get<FactoryInputManual>("Board");
        board.SpeedUpFactoryBy(2f, 60f);
        Assert.False(board.isBoosted);
    }

    /// <summary>
    /// Counts the station's calls and never reports a completion itself, so a test decides when,
    /// and from whom, a completion arrives.
    /// </summary>
    private sealed class CountingActor : IStationActor
    {
        public int Starts { get; private set; }

        public int Stops { get; private set; }

        public FactoryInputManual? WorkingStation { get; private set; }

        /// <summary>
        /// Settable so that a test can hold a worker back; it is false unless set, which lets the
        /// other tests start cycles freely.
        /// </summary>
        public bool IsActionPaused { get; set; }

        public bool FeelsStationHaptics => false;

        public void StartAction(FactoryInputManual station, PlayerAction action, SceneObject? tool)
        {
            Starts++;
            WorkingStation = station;
        }

        public void StopAction(FactoryInputManual station, PlayerAction action)
        {
            Stops++;
            WorkingStation = null;
        }
    }
}
