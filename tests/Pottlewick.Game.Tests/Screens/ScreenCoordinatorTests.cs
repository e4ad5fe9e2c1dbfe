/*
 * Exercises CanvasManager's connection check and its travel requests without a network or a real
 * scene change. The connection tests hold back a fake probe's answers, let the loop run on the
 * fixed clock, then release them with Update and look at the offline panel and the time scale. The
 * travel tests call LoadScene and watch the refusal text, the fade overlay and the TravelRequested
 * event. Two tables pin the static rules for which store follows another and which scene a store
 * loads from.
 */
using Pottlewick.Game.Frame;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Tests.Screens;

/// <summary>The coordinator's offline check and travel requests, on the fixed clock with a fake probe.</summary>
public sealed class ScreenCoordinatorTests
{
    [Fact]
    public void A_slow_probe_is_never_overlapped_and_a_late_answer_cannot_pause_a_game_that_is_back_online()
    {
        using var store = new ScreensStore();
        var probe = store.Fakes.Offline;
        probe.HoldAnswers = true;
        probe.Online = false;
        store.Screens.CheckWifi();
        int started = probe.StartCount;
        store.RunSeconds(6);
        // The count was read right after CheckWifi, so the one extra start is the probe still
        // waiting, although 360 ticks have passed.
        Assert.Equal(started + 1, probe.StartCount); // one probe waits; no second one piles on

        probe.HoldAnswers = false;
        // With HoldAnswers off, Update delivers the waiting offline answer, which shows the panel
        // and stops game time.
        probe.Update();
        Assert.True(store.Screens.wifiObj!.Visible);
        Assert.Equal(0f, store.Session.Host.Time.TimeScale);

        // The loop goes on while paused (real time), and the first online answer ends it and resumes.
        store.RunSeconds(1.1);
        probe.Online = true;
        probe.Update();
        Assert.False(store.Screens.wifiObj.Visible);
        Assert.Equal(1f, store.Session.Host.Time.TimeScale);
        int after = probe.StartCount;
        store.RunSeconds(5);
        // The loop has ended and no probe is pending, so going offline now must neither show the
        // panel nor pause again.
        probe.Online = false;
        probe.Update();
        Assert.Equal(after, probe.StartCount);
        Assert.False(store.Screens.wifiObj.Visible);
        Assert.Equal(1f, store.Session.Host.Time.TimeScale);
    }

    [Fact]
    public void Coming_back_online_does_not_resume_a_game_paused_for_another_reason()
    {
        using var store = new ScreensStore();
        var probe = store.Fakes.Offline;
        // The pause is set before the check starts, so it is not the check's own, and the online
        // answer must leave the time scale at 0.
        GameManager.PauseGame();
        store.Screens.CheckWifi();
        store.Run(2);
        probe.Online = true;
        probe.Update();

        Assert.Equal(0f, store.Session.Host.Time.TimeScale);
        GameManager.ResumeGame();
    }

    [Fact]
    public void An_answer_from_a_check_that_was_started_again_is_ignored()
    {
        using var store = new ScreensStore();
        var probe = store.Fakes.Offline;
        probe.HoldAnswers = true;
        store.Screens.CheckWifi();
        store.Run(2);
        store.Screens.CheckWifi(); // an autosave starts a fresh check while the old probe waits
        store.Run(2);
        int answered = store.Screens.ProbesAnswered;
        probe.Online = true;
        probe.HoldAnswers = false;
        probe.Update();

        // Two checks were started but the count rises by one, since the answer belonging to the
        // first check is dropped.
        Assert.Equal(answered + 1, store.Screens.ProbesAnswered);
    }

    [Theory]
    [InlineData(2, "no scene")]
    [InlineData(0, "no scene")]
    [InlineData(9, "no scene")]
    [InlineData(3, "not in this build")]
    public void A_travel_to_a_store_without_a_scene_is_refused_before_anything_is_saved_or_faded(int target, string why)
    {
        using var store = new ScreensStore();
        // Pending writes are finished before the count is taken and again after the refusal, so a
        // save that was only queued would still show up as a difference.
        store.Session.FinishWrites();
        long writes = store.Session.Saves.WritesDone;
        int requested = 0;
        store.Screens.TravelRequested += _ => requested++;

        Assert.False(store.Screens.LoadScene(target, true));
        // One second is longer than the half-second fade, so a trip started by mistake would have
        // raised its event by now.
        store.RunSeconds(1);
        store.Session.FinishWrites();

        Assert.Contains(why, store.Screens.TravelRefusal, StringComparison.Ordinal);
        Assert.Null(store.Screens.mainOverlay);
        Assert.False(store.Screens.IsTravelling);
        Assert.Equal(0, requested);
        Assert.Equal(writes, store.Session.Saves.WritesDone);
    }

    [Fact]
    public void A_travel_saves_fades_for_half_a_second_and_refuses_a_second_request_meanwhile()
    {
        using var store = new ScreensStore();
        var requested = new List<int>();
        store.Screens.TravelRequested += requested.Add;

        Assert.True(store.Screens.LoadScene(1, false));
        Assert.False(store.Screens.LoadScene(1, false));
        Assert.Contains("under way", store.Screens.TravelRefusal, StringComparison.Ordinal);
        // Fifteen ticks are half of the fade, so alpha should be near 0.5. The further 18 ticks
        // make 0.55 seconds, just past its end, when the event is raised once.
        store.RunSeconds(0.25);
        Assert.InRange(store.Screens.mainOverlay!.Alpha, 0.3f, 0.7f);
        Assert.Empty(requested);
        store.RunSeconds(0.3);

        Assert.Equal([1], requested);
        Assert.Equal(1f, store.Screens.mainOverlay.Alpha);
    }

    /// <summary>
    /// The flag moves the step on from store 1 from 3 to 4, while from store 4 it gives 5. Without
    /// it stores 6 and 8 lead back to 1; with it store 6 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, false, 3)]
    [InlineData(1, true, 4)]
    [InlineData(3, false, 4)]
    [InlineData(5, false, 6)]
    [InlineData(6, false, 1)]
    [InlineData(8, false, 1)]
    [InlineData(4, true, 5)]
    [InlineData(6, true, 0)]
    public void The_next_store_mat_leads_on_by_the_store_map(int from, bool evenBigger, int to) =>
        Assert.Equal(to, CanvasManager.NextMartFrom(from, evenBigger));

    /// <summary>
    /// An index of -1 means the store has no scene, which is why a trip to store 2 is refused with
    /// that reason. The flag raises the index by one, as in 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(3, false, 3)]
    [InlineData(3, true, 4)]
    [InlineData(4, true, 5)]
    [InlineData(7, false, 7)]
    [InlineData(2, false, -1)]
    [InlineData(-1, false, -1)]
    public void Each_store_loads_from_its_scene(int store, bool evenBigger, int scene) =>
        Assert.Equal(scene, CanvasManager.SceneIndexFor(store, evenBigger));
}
