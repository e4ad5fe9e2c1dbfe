/*
 * Checks how running tweens are controlled, through their own handle, through their target or all
 * at once, and when their callbacks may run. Killing leaves values where they are and skips the
 * callbacks, while completing jumps to the end and runs those still due. Other tests cover stale
 * handles, destroyed objects and callbacks that throw or start new tweens. Each builds its own
 * TweenWorld, steps frames at sixty to the second and often runs on well past the end, so that a
 * late or repeated callback would show.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Tests.Tweens;

public class TweenControlTests
{
    [Fact]
    public void Kill_stops_where_it_is_without_on_complete()
    {
        var w = new TweenWorld();
        var box = w.Make();
        int completes = 0;
        var t = w.Tweens.Move(box, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        w.Run(30);
        t.Kill();
        w.Run(60);
        Assert.Equal(0, completes);
        // Half of a one-second linear move to 10 is 5, and the 60 frames after the kill must not
        // change it.
        Assert.Equal(5f, box.Position.X, 3);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_on_start_then_on_complete_even_before_the_delay()
    {
        var w = new TweenWorld();
        var box = w.Make();
        var order = new List<string>();
        var t = w.Tweens.Move(box, new Vector3(10, 0, 0), 1f).SetDelay(2f)
            .OnStart(() => order.Add("start")).OnComplete(() => order.Add("complete"));
        // Three frames in, the two-second delay is still running, so the start callback has not
        // run and Complete has to run it first.
        w.Run(3);
        t.Complete();
        Assert.Equal(["start", "complete"], order);
        Assert.Equal(new Vector3(10, 0, 0), box.Position);
        // Delay and move would together take 180 frames; 200 show that nothing is left to fire a
        // second time.
        w.Run(200);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void Killing_an_objects_tweens_leaves_other_objects_alone_and_runs_no_callbacks()
    {
        var w = new TweenWorld();
        var a = w.Make("a");
        var b = w.Make("b");
        int callbacks = 0;
        w.Tweens.Move(a, Vector3.One, 1f).OnComplete(() => callbacks++);
        w.Tweens.Scale(a, 2f, 1f).OnComplete(() => callbacks++);
        var other = w.Tweens.Move(b, Vector3.One, 1f);
        w.Run(10);

        // Kill returns how many tweens it stopped: the move and the scale of a, but not the move
        // of b.
        Assert.Equal(2, w.Tweens.Kill(a));
        w.Run(100);
        Assert.Equal(0, callbacks);
        Assert.Equal(Vector3.One, b.Position);
        Assert.False(other.IsActive);
    }

    [Fact]
    public void Completing_an_objects_tweens_runs_each_on_complete_once()
    {
        var w = new TweenWorld();
        var coin = w.Make("coin");
        int credited = 0;
        int landed = 0;
        w.Tweens.Jump(coin, new Vector3(3, 0, 0), 1f, 1, 0.5f).OnStart(() => credited++).OnComplete(() => landed++);
        // The jump has already started by now, so Complete must run only the landing callback; a
        // second start would make credited 2.
        w.Run(5);
        Assert.Equal(1, w.Tweens.Complete(coin));
        Assert.Equal((1, 1), (credited, landed));
        Assert.Equal(new Vector3(3, 0, 0), coin.Position);
        w.Run(60);
        Assert.Equal((1, 1), (credited, landed));
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_all_stops_everything_without_callbacks()
    {
        var w = new TweenWorld();
        int callbacks = 0;
        for (int i = 0; i < 5; i++)
        {
            w.Tweens.Move(w.Make(), Vector3.One, 1f).OnComplete(() => callbacks++);
        }

        var seq = w.Tweens.Sequence().AppendCallback(() => callbacks++).SetAutoKill(false).Pause();
        // The paused sequence counts as active beside the five moves, so KillAll stops 6.
        Assert.Equal(6, w.Tweens.ActiveCount);
        Assert.Equal(6, w.Tweens.KillAll());
        w.Run(100);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, w.Tweens.ActiveCount);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_tween_that_reused_it()
    {
        var w = new TweenWorld();
        var first = w.Make("first");
        var second = w.Make("second");
        // 0.1 s is six frames, so after ten this tween has ended and its handle is stale.
        var old = w.Tweens.Move(first, Vector3.One, 0.1f);
        w.Run(10);
        Assert.False(old.IsActive);

        bool done = false;
        var fresh = w.Tweens.Move(second, new Vector3(5, 0, 0), 0.5f).OnComplete(() => done = true);
        // Calls through the stale handle do nothing and log no error. Had they reached the new
        // tween, it would be killed, paused or delayed, or its callback replaced by one that
        // throws.
        old.Kill();
        old.Pause();
        old.SetDelay(10f);
        old.OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(fresh.IsPlaying);
        w.Run(30);
        Assert.True(done);
        Assert.Equal(new Vector3(5, 0, 0), second.Position);
        Assert.Equal(0, w.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        var w = new TweenWorld();
        var box = w.Make();
        var t = w.Tweens.Move(box, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        w.Run(30);
        t.Pause();
        Assert.False(t.IsPlaying);
        // Paused frames do not count towards the duration, so the remaining 30 still finish the
        // move.
        w.Run(60);
        Assert.Equal(5f, box.Position.X, 3);
        t.Play();
        w.Run(30);
        Assert.Equal(10f, box.Position.X);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_is_refused_with_its_name_and_its_handle_is_inert()
    {
        var w = new TweenWorld();
        var gone = w.Make("Basket3");
        gone.Destroy();
        bool ran = false;
        // The refused move still returns a handle, so the chained calls and the later Complete do
        // nothing instead of failing.
        var t = w.Tweens.Move(gone, Vector3.One, 1f).SetEase(Ease.OutBack).OnComplete(() => ran = true);
        Assert.True(w.Log.Has(LogLevel.Error, "'Basket3'"));
        Assert.False(t.IsActive);
        t.Complete();
        w.Run(100);
        Assert.False(ran);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void A_running_tween_whose_object_is_destroyed_is_dropped_silently()
    {
        var w = new TweenWorld();
        var coin = w.Make("coin");
        bool ran = false;
        var t = w.Tweens.Move(coin, Vector3.One, 1f).OnComplete(() => ran = true);
        w.Run(10);
        coin.Destroy();
        w.Run(100);
        Assert.False(ran);
        Assert.False(t.IsActive);
        // Unlike starting a tween on a destroyed object, losing the object midway is not reported.
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_rest_of_the_frame_runs()
    {
        var w = new TweenWorld();
        var a = w.Make("a");
        var b = w.Make("b");
        bool laterRan = false;
        // Both moves end on frame 6. The first callback throws; the error is logged with the
        // object's name, and the second callback still runs in that same frame.
        w.Tweens.Move(a, Vector3.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        w.Tweens.Move(b, Vector3.One, 0.1f).OnComplete(() => laterRan = true);
        w.Run(6);
        Assert.True(w.Log.Has(LogLevel.Error, "boom"));
        Assert.True(w.Log.Has(LogLevel.Error, "'a'"));
        Assert.True(laterRan);
        Assert.Equal(Vector3.One, a.Position);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_on_the_next_frame()
    {
        var w = new TweenWorld();
        var box = w.Make();
        int secondStartFrame = -1;
        // The first move ends on frame 6, and the move made in its callback waits for frame 7
        // instead of starting in the frame that created it.
        w.Tweens.Move(box, Vector3.One, 0.1f).OnComplete(() =>
            w.Tweens.Move(box, Vector3.Zero, 0.1f).OnStart(() => secondStartFrame = (int)w.Host.Time.FrameCount));
        w.Run(7);
        Assert.Equal(7, secondStartFrame);
        w.Run(6);
        Assert.Equal(Vector3.Zero, box.Position);
    }

    [Fact]
    public void A_value_tween_with_a_target_is_killed_with_it()
    {
        var w = new TweenWorld();
        var label = new FakeUiElement();
        float shown = 0;
        // A value tween has no object of its own; SetTarget ties it to the label, so that Complete
        // and IsTweening can find it. Completing passes the final 100 to the callback.
        w.Tweens.Value(0, 100, 1f, v => shown = v).SetTarget(label);
        w.Run(30);
        Assert.True(w.Tweens.IsTweening(label));
        w.Tweens.Complete(label);
        Assert.Equal(100f, shown);
        Assert.False(w.Tweens.IsTweening(label));
    }
}
