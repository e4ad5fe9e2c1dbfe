/*
 * Drives a next-store van mat through unlocking, boarding, refusal and departure in a small
 * simulated store, moving time on by hand with Step and StepSeconds. The constructor places the
 * mat, steps once and starts collecting the messages the hub raises, so each test begins with a
 * locked van. Most scenarios then call Unlock, put the player on MatAt and let the 2.5 s fill run
 * or break off. Who answers the travel request is decided by the static StoreTravelDesk.Current:
 * tests that need a trip to be allowed install the RecordingTravel before the player steps on.
 */
using System.Numerics;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class NextStoreMatTests : IDisposable
{
    private static readonly Vector3 MatAt = new(5, 0, 5);

    private readonly TravelTestStore _store = new(withPlayer: true);
    private readonly MatNextStore _mat;
    private readonly RecordingTravel _travel = new();
    private readonly List<(string Title, string Text)> _shown = [];

    public NextStoreMatTests()
    {
        _mat = _store.Place<MatNextStore>("NextStoreVan", MatAt);
        _store.Step();
        _store.Hub.InformationRequested += (title, text) => _shown.Add((title, text));
    }

    public void Dispose()
    {
        // The desk is static and outlives the test, so a recording desk left in place would go on
        // answering for whatever runs next.
        StoreTravelDesk.Current = new StoreTravelDesk();
        _store.Dispose();
    }

    private Vector3 VanAt => _mat.vanTransform!.Position;

    [Fact]
    public void A_locked_van_is_hidden_with_its_trigger_off_and_unlocking_pops_it_in_with_its_mat_and_saves()
    {
        Assert.False(_mat.vanTransform!.ActiveSelf);
        Assert.False(_mat.myCollider!.Enabled);
        Assert.False(_mat.GetMatIsUnlocked());

        _mat.ActivateObject(null, 0);
        // No time has passed since the unlock, so this catches the first moment of the pop: the
        // van starts from scale zero and reaches 1 within the 0.3 s below.
        Assert.Equal(Vector3.Zero, _mat.vanTransform.LocalScale);
        _store.StepSeconds(0.3);

        Assert.True(_mat.vanTransform.ActiveInHierarchy);
        Assert.Equal(1f, _mat.vanTransform.LocalScale.X, 3);
        Assert.True(_mat.matTransform!.ActiveSelf);
        Assert.True(_mat.myCollider.Enabled);
        Assert.True(_mat.masterIsUnlocked);
        Assert.True(_store.Player!.Entitlements.HasVan(1));
    }

    [Fact]
    public void Boarding_a_van_to_a_store_this_build_does_not_have_is_refused_with_a_message_and_nothing_changes()
    {
        Unlock();
        var vanBefore = VanAt;
        _store.Player!.Object.Position = MatAt;
        // The stay is 0.1 s longer than the 2.5 s fill, and no recording desk is installed, so the
        // refusal comes from the ordinary StoreTravelDesk.
        _store.StepSeconds(2.6);

        Assert.NotNull(_mat.LastRefusal);
        Assert.Contains("Store 3", _mat.LastRefusal, StringComparison.Ordinal);
        Assert.Equal([(MatNextStore.RefusedTitle, _mat.LastRefusal)], _shown);
        Assert.False(_mat.IsDeparting);

        // The player is still on the mat for these 4 s, longer than another whole fill, which
        // shows that the refusal is not repeated and no delayed departure follows.
        _store.StepSeconds(4);
        Assert.False(_store.Player.Control.IsTakenAway);
        Assert.Equal(1f, _store.Player.Object.LocalScale.X, 3);
        Assert.Equal(vanBefore, VanAt);
        Assert.True(_mat.matTransform!.ActiveSelf);
        Assert.Single(_shown);

        // Each stay asks once: stepping off and on again asks again.
        _store.Player.Object.Position = TravelTestStore.Away;
        _store.Step(2);
        _store.Player.Object.Position = MatAt;
        _store.StepSeconds(2.6);
        Assert.Equal(2, _shown.Count);
    }

    [Fact]
    public void Stepping_off_after_2_s_of_2_5_s_resets_the_fill_and_nothing_else_happens()
    {
        StoreTravelDesk.Current = _travel;
        Unlock();
        _store.Player!.Object.Position = MatAt;
        _store.StepSeconds(2);
        _store.Player.Object.Position = TravelTestStore.Away;
        _store.StepSeconds(3);

        Assert.Equal(0f, _mat.currentTimer);
        Assert.False(_mat.IsDeparting);
        Assert.Empty(_travel.Trips);
        // The desk is not even asked whether the trip is possible until the fill is complete.
        Assert.Empty(_travel.Asked);
    }

    [Fact]
    public void A_full_stay_boards_the_van_the_shopkeeper_shrinks_away_the_van_drives_50_off_and_only_then_the_trip_is_asked_for()
    {
        StoreTravelDesk.Current = _travel;
        Unlock();
        var vanBefore = VanAt;
        _store.Player!.Object.Position = MatAt;
        // Just past the 2.5 s fill, so departure has begun but hardly any of its animation has
        // run.
        _store.StepSeconds(2.55);

        Assert.True(_mat.IsDeparting);
        Assert.Equal([3], _travel.Asked);
        Assert.True(_store.Player.Control.IsTakenAway);
        _store.StepSeconds(0.6);
        Assert.Equal(0f, _store.Player.Object.LocalScale.X, 3);
        Assert.Equal(0f, _mat.matTransform!.LocalScale.X, 3);
        Assert.Equal(vanBefore, VanAt);

        // This makes 1.9 s since the check at boarding, with the van still on its way; the next
        // 0.65 s brings it to 2.55 s, by when the drive is over and the trip has been requested.
        _store.StepSeconds(1.3);
        Assert.Empty(_travel.Trips);
        _store.StepSeconds(0.65);

        Assert.Equal([3], _travel.Trips);
        Assert.Equal(vanBefore.X + MatNextStore.DriveDistance, VanAt.X, 2);
        Assert.Equal(vanBefore.Z, VanAt.Z, 2);

        _store.StepSeconds(3);
        Assert.Single(_travel.Trips);
    }

    [Fact]
    public void A_van_unlocked_before_shows_on_the_next_visit_from_its_saved_record()
    {
        Unlock();
        // Only the mat object goes; the same store lives on, so the new mat placed under the same
        // name can find the record saved by the unlock.
        _store.Scene.FindComponent<MatNextStore>()!.Object.Destroy();
        _store.Step();
        var again = _store.Place<MatNextStore>("NextStoreVan", MatAt);
        _store.Step();

        Assert.True(again.isUnlocked);
        Assert.True(again.vanTransform!.ActiveSelf);
        Assert.True(again.myCollider!.Enabled);
    }

    private void Unlock()
    {
        _mat.ActivateObject(null, 0);
        _store.StepSeconds(0.5);
    }

    private sealed class RecordingTravel : IStoreTravel
    {
        public List<int> Asked { get; } = [];

        public List<int> Trips { get; } = [];

        public string? WhyNot(int store)
        {
            Asked.Add(store);
            // Null means there is no objection, which lets the departure go ahead; a text would be
            // a reason to refuse.
            return null;
        }

        public void GoTo(int store) => Trips.Add(store);
    }
}
