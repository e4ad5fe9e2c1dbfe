/*
 * Tests sequences: how appended, joined and inserted parts share one timeline, and what
 * restarting, killing, completing, looping or losing an object does to them. Each test builds a
 * sequence in its own TweenWorld, steps it by whole frames at sixty to the second, and compares
 * positions, callback counts or a log of names with the state due at that time. Several tests stop
 * one frame short of a boundary or midway through a part, so changing a duration means recounting
 * the frames. The reserve test also measures allocated memory, so code added inside its measured
 * span can make it fail.
 */
using System.Numerics;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void Appended_parts_run_one_after_another_and_joined_ones_together()
    {
        var w = new TweenWorld();
        var box = w.Make();
        var log = new List<string>();
        // The timeline is: move and scale from 0 to 0.5 s, a gap until 0.75 s, the callback, then
        // the second move until 1.25 s, which is frame 75.
        w.Tweens.Sequence()
            .Append(w.Tweens.Move(box, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("move1")))
            .Join(w.Tweens.Scale(box, 2f, 0.5f).OnStart(() => log.Add("scale")))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("halfway"))
            .Append(w.Tweens.Move(box, new Vector3(1, 0, 4), 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("move2")))
            .OnComplete(() => log.Add("done"));

        w.Run(1);
        Assert.Equal(["move1", "scale"], log);
        w.Run(29);
        Assert.Equal(new Vector3(1, 0, 0), box.Position);
        Assert.Equal(new Vector3(2), box.LocalScale);
        // Frame 44 is 0.733 s, one frame before the gap ends, so the log must not have grown.
        w.Run(14);
        Assert.Equal(["move1", "scale"], log);
        w.Run(1); // 0.75 s
        // The callback and the second move share the 0.75 s mark; one frame runs both, in the
        // order they were appended.
        Assert.Equal(["move1", "scale", "halfway", "move2"], log);
        w.Run(15);
        VectorAssert.Near(new Vector3(1, 0, 2), box.Position);
        w.Run(15);
        Assert.Equal(new Vector3(1, 0, 4), box.Position);
        Assert.Equal("done", log[^1]);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Reserved_tweens_serve_moves_and_sequences_without_making_any_and_play_them_as_fresh_ones()
    {
        var w = new TweenWorld();
        var boxes = new[] { w.Make("a"), w.Make("b"), w.Make("c") };
        int done = 0;
        // Made once outside the loop: a capturing lambda written at each OnComplete would allocate
        // a delegate there and spoil the zero-allocation check.
        Action count = () => done++;
        w.Tweens.Reserve(12);
        Assert.Equal(12, w.Tweens.FreeCount);

        long steady = 0;
        // Holds two readings per round, one after building and one after the tweens end. Two
        // sequences of three tweens and one move take 7, so 12 falls to 5 and returns to 12. The
        // array is made before the measuring starts.
        var free = new int[6];
        for (int round = 0; round < 3; round++)
        {
            // This counter only grows, even when garbage is collected, so the difference is what
            // the round allocated on this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();

            // Two popping sequences (three tweens each) and a plain move, as an item pile does.
            for (int i = 0; i < 2; i++)
            {
                w.Tweens.Sequence(boxes[i])
                    .Append(w.Tweens.Scale(boxes[i], 2f, 0.25f))
                    .Append(w.Tweens.Scale(boxes[i], 1f, 0.25f))
                    .OnComplete(count);
            }

            w.Tweens.Move(boxes[2], new Vector3(round + 1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(count);
            free[round * 2] = w.Tweens.FreeCount;
            // Everything lasts 0.5 s, or 30 frames, so 31 leaves one to spare before the free
            // count is read.
            w.Run(31);
            free[(round * 2) + 1] = w.Tweens.FreeCount;

            // The first round grows the runner's own lists to their working size; after that, nothing.
            steady += round == 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // All seven came out of the reserve each round (none was made) and went back to it.
        Assert.Equal([5, 12, 5, 12, 5, 12], free);
        Assert.Equal(0, steady);
        // Three completions in each of three rounds make 9, and the last round moves its box to x
        // = 2 + 1.
        Assert.Equal((9, Vector3.One, new Vector3(3, 0, 0)), (done, boxes[1].LocalScale, boxes[2].Position));
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Insert_places_a_part_at_a_time_and_a_later_move_starts_where_the_earlier_ended()
    {
        var w = new TweenWorld();
        var box = w.Make();
        bool inserted = false;
        w.Tweens.Sequence()
            .Append(w.Tweens.Move(box, new Vector3(2, 0, 0), 0.5f))
            .Append(w.Tweens.Move(box, new Vector3(2, 0, 2), 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => inserted = true);
        // Frame 15 is 0.25 s, in the middle of the first move: the inserted callback fires there
        // without waiting for the appended parts.
        w.Run(15);
        Assert.True(inserted);
        w.Run(30);
        // At 0.75 s the second move is half done. It takes its start when its turn comes, at (2,
        // 0, 0); a start taken at build time would leave x at 1 here.
        VectorAssert.Near(new Vector3(2, 0, 1), box.Position);
    }

    [Fact]
    public void A_sequence_built_once_is_kept_paused_and_replays_from_its_start_each_restart()
    {
        var w = new TweenWorld();
        var button = w.Make("button", new Vector3(0, 0, 0));
        int pops = 0;
        int ends = 0;
        // Turning auto-kill off keeps the sequence after it ends, so the same handle can be
        // restarted, and pausing at once keeps it from playing before the first restart.
        var pulse = w.Tweens.Sequence()
            .Append(w.Tweens.Scale(button, 1.5f, 0.25f))
            .AppendCallback(() => pops++)
            .Append(w.Tweens.Scale(button, 1f, 0.25f))
            .OnComplete(() => ends++)
            .SetAutoKill(false)
            .Pause();

        w.Run(120);
        Assert.Equal((0, 0), (pops, ends));
        Assert.Equal(Vector3.One, button.LocalScale);
        Assert.False(pulse.IsPlaying);

        for (int round = 1; round <= 3; round++)
        {
            pulse.Restart();
            w.Run(15);
            Assert.Equal(new Vector3(1.5f), button.LocalScale);
            w.Run(15);
            Assert.Equal((round, round), (pops, ends));
            Assert.Equal(Vector3.One, button.LocalScale);
            Assert.True(pulse.IsActive);
            Assert.False(pulse.IsPlaying);
            // Idles for as long as a full play. If the finished sequence ran again by itself, the
            // next round's counts would be too high.
            w.Run(30);
        }
    }

    [Fact]
    public void A_kept_sequence_restarted_after_a_kill_replays_from_its_start()
    {
        var w = new TweenWorld();
        var coin = w.Make("coin");
        int starts = 0;
        int ends = 0;
        var fly = w.Tweens.Sequence(coin)
            .Append(w.Tweens.Move(coin, new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(w.Tweens.Move(coin, new Vector3(4, 4, 0), 0.5f).SetEase(Ease.Linear))
            .OnStart(() => starts++)
            .OnComplete(() => ends++)
            .SetAutoKill(false);

        // 45 frames are 0.75 s: the first move is over and the second is halfway up, at y = 2.
        w.Run(45);
        VectorAssert.Near(new Vector3(4, 2, 0), coin.Position);
        var stoppedAt = coin.Position;
        // The sequence counts as one, although both of its moves act on the coin.
        Assert.Equal(1, w.Tweens.Kill(coin));
        w.Run(60);
        Assert.Equal(stoppedAt, coin.Position);
        Assert.Equal(0, ends);

        fly.Restart();
        // Restart puts the coin back at once, before another frame runs.
        Assert.Equal(Vector3.Zero, coin.Position);
        w.Run(15);
        // The start callback runs again for the replay, while the completion callback has yet to
        // run at all.
        Assert.Equal(2, starts);
        VectorAssert.Near(new Vector3(2, 0, 0), coin.Position);
        w.Run(45);
        Assert.Equal(new Vector3(4, 4, 0), coin.Position);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Completing_a_sequence_runs_every_remaining_part_and_its_callbacks_in_order()
    {
        var w = new TweenWorld();
        var box = w.Make();
        var log = new List<string>();
        var seq = w.Tweens.Sequence()
            .Append(w.Tweens.Move(box, new Vector3(1, 0, 0), 1f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("cb"))
            .Append(w.Tweens.Move(box, new Vector3(1, 3, 0), 1f).OnStart(() => log.Add("b start")).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("seq"));
        w.Run(10);
        // Only 10 of 120 frames have run. Complete finishes the first move, then takes the later
        // parts in turn, so the second move reports both its start and its end without having had
        // a frame.
        seq.Complete();
        Assert.Equal(["a", "cb", "b start", "b", "seq"], log);
        Assert.Equal(new Vector3(1, 3, 0), box.Position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_runs_none_of_its_parts_callbacks()
    {
        var w = new TweenWorld();
        var box = w.Make();
        int calls = 0;
        var seq = w.Tweens.Sequence()
            .Append(w.Tweens.Move(box, Vector3.One, 0.5f).OnComplete(() => calls++))
            .AppendCallback(() => calls++)
            .OnComplete(() => calls++);
        w.Run(10);
        seq.Kill();
        w.Run(60);
        Assert.Equal(0, calls);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Each loop lasts 15 frames. At frame 23 the second loop is 8 frames in, so x is 8/15; without
    /// the rewind the move would start from 1 and stay there. Frame 45 ends the third loop.
    /// </summary>
    [Fact]
    public void A_looping_sequence_rewinds_its_parts_each_loop()
    {
        var w = new TweenWorld();
        var box = w.Make();
        int beats = 0;
        w.Tweens.Sequence()
            .Append(w.Tweens.Move(box, new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => beats++)
            .SetLoops(3);
        w.Run(15);
        Assert.Equal(1, beats);
        w.Run(8);
        Assert.Equal(8f / 15f, box.Position.X, 3);
        w.Run(22);
        Assert.Equal(3, beats);
        Assert.Equal(new Vector3(1, 0, 0), box.Position);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void A_part_whose_object_is_destroyed_is_skipped_while_the_sequence_carries_on()
    {
        var w = new TweenWorld();
        var coin = w.Make("coin");
        var pile = w.Make("pile");
        bool coinDone = false;
        bool credited = false;
        // The sequence is given no object of its own, so losing the coin drops just the coin's
        // move; the joined scale and the callback still run.
        w.Tweens.Sequence()
            .Append(w.Tweens.Move(coin, Vector3.One, 0.5f).OnComplete(() => coinDone = true))
            .Join(w.Tweens.Scale(pile, 2f, 0.5f))
            .AppendCallback(() => credited = true);
        w.Run(10);
        coin.Destroy();
        w.Run(30);
        Assert.False(coinDone);
        Assert.True(credited);
        Assert.Equal(new Vector3(2), pile.LocalScale);
    }

    [Fact]
    public void A_sequence_on_a_destroyed_object_is_dropped_silently()
    {
        var w = new TweenWorld();
        var coin = w.Make("coin");
        bool done = false;
        // Here the coin is the sequence's own target, so destroying it ends the whole sequence,
        // with no completion callback.
        var seq = w.Tweens.Sequence(coin).AppendInterval(1f).OnComplete(() => done = true);
        w.Run(10);
        coin.Destroy();
        w.Run(60);
        Assert.False(done);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_already_running_cannot_be_added_and_says_why()
    {
        var w = new TweenWorld();
        var box = w.Make("Till");
        var running = w.Tweens.Move(box, Vector3.One, 1f);
        w.Run(1);
        // The append is refused with an error that names the object, and the running move carries
        // on alone, ending at frame 60.
        w.Tweens.Sequence().Append(running);
        Assert.True(w.Log.Has(Diagnostics.LogLevel.Error, "already started"));
        Assert.True(w.Log.Has(Diagnostics.LogLevel.Error, "'Till'"));
        w.Run(59);
        Assert.Equal(Vector3.One, box.Position);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_controlled_through_the_sequence()
    {
        var w = new TweenWorld();
        var box = w.Make();
        var part = w.Tweens.Move(box, Vector3.One, 0.5f);
        w.Tweens.Sequence().Append(part);
        // Killing a part directly only logs a warning; the move still plays to its end with its
        // sequence.
        part.Kill();
        Assert.True(w.Log.Has(Diagnostics.LogLevel.Warning, "part of a sequence"));
        w.Run(30);
        Assert.Equal(Vector3.One, box.Position);
    }

    [Fact]
    public void A_sequence_can_hold_another_sequence()
    {
        var w = new TweenWorld();
        var box = w.Make();
        var inner = w.Tweens.Sequence()
            .Append(w.Tweens.Move(box, new Vector3(1, 0, 0), 0.25f))
            .Append(w.Tweens.Move(box, new Vector3(1, 1, 0), 0.25f));
        bool done = false;
        // The outer interval delays the inner sequence by 0.5 s, so its moves run from frame 30 to
        // 45 and from 45 to 60.
        w.Tweens.Sequence().AppendInterval(0.5f).Append(inner).OnComplete(() => done = true);
        w.Run(30);
        VectorAssert.Near(Vector3.Zero, box.Position);
        w.Run(15);
        VectorAssert.Near(new Vector3(1, 0, 0), box.Position);
        w.Run(15);
        Assert.Equal(new Vector3(1, 1, 0), box.Position);
        Assert.True(done);
    }
}
