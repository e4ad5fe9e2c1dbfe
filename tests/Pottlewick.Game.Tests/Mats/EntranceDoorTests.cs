/*
 * Checks the sliding entrance doors and their paper variant by moving walkers in and out of the
 * doorway and stepping time. The doors count the customers, players and thieves inside, open on an
 * entry, and start to close a fixed delay after the count returns to zero: 2.5 s for the sliding
 * doors, 1.5 s for the paper ones. A new entry has to cancel a close that is pending or under way.
 * The constructor places one set of sliding doors, and tests that need a probe variant place it
 * far away from them.
 */
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class EntranceDoorTests : IDisposable
{
    private static readonly Vector3 DoorAt = new(0, 0, 10);
    private static readonly Vector3 InDoorway = DoorAt;

    private readonly TravelTestStore _store = new();
    private readonly DoorSlidingController _doors;

    public EntranceDoorTests()
    {
        _doors = _store.Place<DoorSlidingController>("SlidingDoors", DoorAt);
        _store.Step();
    }

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Openness is read from the panel's X scale: 1 is shut and FoldedScale is fully open.
    /// </summary>
    private float LeftWidth => _doors.leftDoor!.LocalScale.X;

    private float RightWidth => _doors.rightDoor!.LocalScale.X;

    [Fact]
    public void A_customer_then_the_player_a_second_later_keep_the_doors_open_until_both_have_left_and_they_close_2_5_s_after_the_last()
    {
        var customer = _store.Walker("Customer", GameLayers.Customer);
        var player = _store.Walker("Player", GameLayers.Player);

        customer.Position = InDoorway;
        _store.StepSeconds(1);
        player.Position = InDoorway;
        // The player has been inside for only 0.2 s, but the customer came in 1.2 s ago, so the
        // doors are already folded.
        _store.StepSeconds(0.2);
        Assert.Equal(2, _doors.numberOfPlayersOrCustomers);
        Assert.Equal(DoorSlidingController.FoldedScale, LeftWidth, 2);
        Assert.Equal(DoorSlidingController.FoldedScale, RightWidth, 2);

        customer.Position = TravelTestStore.Away;
        // Four seconds is longer than the 2.5 s delay, so a close wrongly started by the
        // customer's exit would show here.
        _store.StepSeconds(4);
        Assert.Equal(1, _doors.numberOfPlayersOrCustomers);
        Assert.Equal(DoorSlidingController.FoldedScale, LeftWidth, 3);

        player.Position = TravelTestStore.Away;
        _store.StepSeconds(2.4);
        Assert.Equal(0, _doors.numberOfPlayersOrCustomers);
        Assert.Equal(DoorSlidingController.FoldedScale, LeftWidth, 3);

        // This makes 2.7 s since the player left, just past the delay, so the panels must be
        // moving but not yet shut.
        _store.StepSeconds(0.3);
        Assert.True(LeftWidth > DoorSlidingController.FoldedScale + 0.01f, "the doors start closing 2.5 s after the last one left");
        Assert.True(LeftWidth < 1f);

        _store.StepSeconds(2.5);
        Assert.Equal(1f, LeftWidth, 3);
        Assert.Equal(1f, RightWidth, 3);
        Assert.False(_doors.isDoorFullyOpen);
    }

    /// <summary>
    /// The close starts 2.5 s after the exit, so 1.0 and 2.4 return while it is still pending and
    /// 3.5 returns while the panels are already moving.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(2.4)]
    [InlineData(3.5)]
    public void Someone_walking_in_before_the_doors_have_shut_opens_them_again_and_cancels_the_close(double secondsAfterLeaving)
    {
        var first = _store.Walker("First", GameLayers.Customer);
        var second = _store.Walker("Second", GameLayers.Thief);
        first.Position = InDoorway;
        _store.StepSeconds(1.5);
        first.Position = TravelTestStore.Away;
        _store.StepSeconds(secondsAfterLeaving);

        // In the 1.0 case the first walker's close would fall due about 1.5 s after this entry,
        // well within the 7.1 s watched below.
        second.Position = InDoorway;
        _store.StepSeconds(1.1);
        Assert.Equal(DoorSlidingController.FoldedScale, LeftWidth, 2);

        // However long the second one stays, the close planned for the first does not come back.
        _store.StepSeconds(6);
        Assert.Equal(DoorSlidingController.FoldedScale, LeftWidth, 3);
        Assert.True(_doors.isDoorFullyOpen);
    }

    [Fact]
    public void Bodies_on_other_layers_pass_without_opening_the_doors()
    {
        var item = _store.Walker("Item", GameLayers.LooseItem);
        item.Position = InDoorway;
        _store.StepSeconds(1.5);

        Assert.Equal(0, _doors.numberOfPlayersOrCustomers);
        Assert.Equal(1f, LeftWidth, 3);
    }

    [Fact]
    public void A_customer_switched_off_in_the_doorway_is_no_longer_counted_and_the_doors_close_behind_it()
    {
        var customer = _store.Walker("Customer", GameLayers.Customer);
        customer.Position = InDoorway;
        _store.StepSeconds(1.5);
        // The customer vanishes without walking out, so the count has to fall because the body was
        // switched off, not because it moved away.
        customer.SetActive(false);
        _store.StepSeconds(5.5);

        Assert.Equal(0, _doors.numberOfPlayersOrCustomers);
        Assert.Equal(1f, LeftWidth, 3);
    }

    [Fact]
    public void An_exit_from_someone_never_counted_leaves_the_count_at_zero_so_the_next_person_still_opens_the_doors()
    {
        var probe = _store.Place<ProbeDoors>("ProbeDoors", new Vector3(40, 0, 40));
        var stray = _store.Walker("Stray", GameLayers.Customer);
        _store.Step();

        // Two exits without an entry would take a plain counter to -2, and the next arrival would
        // only raise it to -1, leaving the doors shut.
        probe.Exit(new TriggerContact(probe.Object, stray, GameLayers.Customer));
        probe.Exit(new TriggerContact(probe.Object, stray, GameLayers.Customer));
        Assert.Equal(0, probe.numberOfPlayersOrCustomers);

        stray.Position = new Vector3(40, 0, 40);
        _store.StepSeconds(1.1);
        Assert.Equal(1, probe.numberOfPlayersOrCustomers);
        Assert.Equal(DoorSlidingController.FoldedScale, probe.leftDoor!.LocalScale.X, 2);
    }

    [Fact]
    public void Paper_doors_slide_each_panel_9_7_aside_and_back_starting_1_5_s_after_the_last_one_left()
    {
        var paper = _store.Place<ProbePaperDoors>("PaperDoors", new Vector3(-40, 0, 40));
        _store.Step();
        // The rest positions are read before anyone enters, because the later checks are offsets
        // from them: left moves towards smaller X, right towards larger.
        float left = paper.leftDoor!.LocalPosition.X;
        float right = paper.rightDoor!.LocalPosition.X;
        var walker = _store.Walker("Walker", GameLayers.Player);

        walker.Position = new Vector3(-40, 0, 40);
        _store.StepSeconds(1.1);
        Assert.Equal(left - DoorPaper.SlideDistance, paper.leftDoor.LocalPosition.X, 2);
        Assert.Equal(right + DoorPaper.SlideDistance, paper.rightDoor.LocalPosition.X, 2);
        // Paper doors slide instead of folding, so the panel keeps its full width.
        Assert.Equal(1f, paper.leftDoor.LocalScale.X, 3);

        walker.Position = TravelTestStore.Away;
        _store.StepSeconds(1.4);
        Assert.Equal(left - DoorPaper.SlideDistance, paper.leftDoor.LocalPosition.X, 2);
        // Now 4.1 s after the exit: the 1.5 s delay and the slide back must both be over.
        _store.StepSeconds(2.7);
        Assert.Equal(left, paper.leftDoor.LocalPosition.X, 2);
        Assert.Equal(right, paper.rightDoor.LocalPosition.X, 2);
    }
}

/// <summary>Doors whose trigger exits a test can send by hand.</summary>
public sealed class ProbeDoors : DoorSlidingController
{
    /// <summary>
    /// Calls the inherited handler directly, so an exit can arrive for a body that never entered.
    /// </summary>
    public void Exit(TriggerContact contact) => OnTriggerExit(contact);
}

/// <summary>Paper doors for the tests.</summary>
public sealed class ProbePaperDoors : DoorPaper
{
}
