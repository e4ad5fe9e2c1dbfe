/*
 * Checks a mat that fills up while the player stands on it and completes after 2.5 s. Stepping off
 * empties the fill and clears the completed state, so one stay completes at most once and the next
 * starts from zero. A separate hide countdown pauses while the player stands on the unfinished
 * mat, and switches the mat off when it runs out. The tests call the mat's step-on and step-off
 * methods directly and read the results from a subclass that counts calls.
 */
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class FillUpMatTests : IDisposable
{
    private readonly MatsTestStore _store = new();
    private readonly CountingFillUpMat _mat;

    public FillUpMatTests()
    {
        _mat = _store.Scene.CreateObject("MatAds").AddComponent<CountingFillUpMat>();
        _store.Step();
    }

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Standing_the_full_2_5_s_completes_once_however_long_the_player_stays()
    {
        StepOn();
        // At 60 steps a second 2.5 s is 150 steps, so 149 stops one short and the single step
        // below must complete the fill.
        _store.Step(149);
        Assert.Equal(0, _mat.Completions);
        Assert.True(_mat.commUIInstance!.fillAmount > 0.99f);

        _store.Step();
        Assert.Equal(1, _mat.Completions);
        Assert.True(_mat.progressCompleted);
        _store.StepSeconds(5);

        Assert.Equal(1, _mat.Completions);
    }

    [Fact]
    public void Stepping_off_at_2_4_s_of_2_5_s_empties_the_fill_and_the_next_stay_needs_the_full_time_again()
    {
        StepOn();
        _store.StepSeconds(2.4);
        StepOff();
        Assert.Equal(0f, _mat.currentTimer);
        Assert.Equal(0f, _mat.commUIInstance!.fillAmount);

        // If the first stay's 2.4 s were kept, this stay would complete almost at once; instead it
        // needs its own 2.4 s plus 0.1 s.
        StepOn();
        _store.StepSeconds(2.4);
        Assert.Equal(0, _mat.Completions);
        _store.StepSeconds(0.1);

        Assert.Equal(1, _mat.Completions);
    }

    [Fact]
    public void A_completed_stay_ends_when_the_player_leaves_and_the_next_stay_counts_afresh()
    {
        StepOn();
        _store.StepSeconds(2.5);
        StepOff();
        Assert.False(_mat.progressCompleted);

        StepOn();
        _store.StepSeconds(2.5);

        Assert.Equal(2, _mat.Completions);
    }

    [Fact]
    public void The_widget_comes_from_the_hubs_ad_widgets_and_grows_while_the_player_stands_on_the_mat()
    {
        var widget = _mat.commUIInstance!.Object;
        Assert.Same(_store.Hub.RVCanvasHolderTransform, widget.Parent);

        StepOn();
        _store.StepSeconds(0.2);
        Assert.Equal(1.5f, widget.LocalScale.X, 3);
        StepOff();
        _store.StepSeconds(0.2);

        Assert.Equal(1f, widget.LocalScale.X, 3);
    }

    [Fact]
    public void The_hide_countdown_waits_while_the_player_stands_on_an_unfinished_mat_then_the_mat_puffs_away()
    {
        _mat.hideTimer = 3;
        _mat.shouldStartCountingHideTimer = true;
        _store.StepSeconds(1);
        StepOn();
        // Two seconds is short of the 2.5 s fill, so the mat stays unfinished and the countdown
        // holds at the 1 s already elapsed.
        _store.StepSeconds(2);
        Assert.Equal(1f, _mat.currentHideTimer, 2);
        StepOff();
        // Elapsed hide time is now 1 + 1.9 = 2.9 s of 3; the further 0.2 s takes it over the
        // limit.
        _store.StepSeconds(1.9);
        Assert.True(_mat.Object.ActiveSelf);
        _store.StepSeconds(0.2);

        Assert.False(_mat.Object.ActiveSelf);
        Assert.False(_mat.shouldStartCountingHideTimer);
        // The countdown runs for about 180 steps, so more than 100 calls rules out a text
        // refreshed only once a second.
        Assert.True(_mat.TimerTexts > 100);
    }

    private void StepOn()
    {
        _mat.StartCountingUp();
        _mat.SteppedOnMatFillUp();
    }

    private void StepOff()
    {
        _mat.ResetCounter();
        _mat.SteppedAwayFromMatFillUp();
    }

    private sealed class CountingFillUpMat : MatFillUpController
    {
        public int Completions { get; private set; }

        public int TimerTexts { get; private set; }

        /// <summary>
        /// The overrides only count and do not call the base, so a completion has no other effect
        /// in these tests.
        /// </summary>
        public override void FillUpCompleted() => Completions++;

        public override void UpdateTimerText() => TimerTexts++;
    }
}
