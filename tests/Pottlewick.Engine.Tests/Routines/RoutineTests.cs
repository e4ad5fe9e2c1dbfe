/*
 * Checks the host's routine scheduler: delayed and repeating actions filed under an owner object
 * and a name. A test schedules through _host.Routines, moves time on with _host.Run(frames), then
 * compares what the actions recorded. The expected numbers rest on a step of one sixtieth of a
 * second, so 0.1 s is 6 frames and 0.5 s is 30. xUnit builds a new instance for each test, so the
 * host, its clock and its pending routines start fresh every time.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Tests.Routines;

public class RoutineTests
{
    private readonly GameHost _host = new(new MemoryLog(), new ManualClock());
    /// <summary>
    /// The scheduler tells owners apart by object, so a plain object is enough to stand for one.
    /// </summary>
    private readonly object _owner = new();

    /// <summary>
    /// Read inside an action, this gives the number of the frame the action is running in.
    /// </summary>
    private long Frame => _host.Time.FrameCount;

    [Fact]
    public void Cancelling_a_name_removes_every_copy_of_it_and_nothing_else()
    {
        var ran = new List<string>();
        var other = new object();
        _host.Routines.Schedule(_owner, "spawn", () => ran.Add("spawn a"), 0.5f);
        _host.Routines.Schedule(_owner, "spawn", () => ran.Add("spawn b"), 0.5f);
        _host.Routines.Schedule(_owner, "pay", () => ran.Add("pay"), 0.5f);
        // Same name under a different owner: cancelling has to match both the owner and the name,
        // or this one would vanish too.
        _host.Routines.Schedule(other, "spawn", () => ran.Add("other spawn"), 0.5f);

        _host.Routines.Cancel(_owner, "spawn");
        Assert.False(_host.Routines.IsPending(_owner, "spawn"));
        Assert.True(_host.Routines.IsPending(other, "spawn"));
        _host.Run(30);

        Assert.Equal(["pay", "other spawn"], ran);
    }

    [Fact]
    public void Owners_keep_their_own_routines_while_entries_are_run_cancelled_and_reused_among_many()
    {
        // A crowd of owners, each rescheduling as it goes: cancelling one owner's name must hit exactly that
        // owner's pending copies, whichever recycled entries they sit in and in whatever order they were made.
        var owners = Enumerable.Range(0, 40).Select(_ => new object()).ToArray();
        // Round -1 marks a "late" run, while 0 to 5 mark the "go" made in that round.
        var ran = new List<(int Owner, int Round)>();
        for (int i = 0; i < owners.Length; i++)
        {
            // A for loop has one variable that all its lambdas would share, so each action needs
            // its own copy; without it they would all report 40.
            int o = i;
            _host.Routines.Schedule(owners[o], "late", () => ran.Add((o, -1)), 3f);
        }

        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < owners.Length; i++)
            {
                int o = i;
                int r = round;
                // Delays of 6, 12 or 18 frames against rounds of 7 to 9 frames: the longer ones
                // are still waiting when the next round schedules the same name again, so an owner
                // can hold several copies of "go" at once.
                _host.Routines.Schedule(owners[o], "go", () => ran.Add((o, r)), 0.1f * ((i % 3) + 1));
                _host.Routines.Schedule(owners[o], "other", () => { }, 0.1f * ((i % 2) + 1));
            }

            // Every third owner changes its mind about this round's "go"; every fifth is cancelled altogether.
            for (int i = 0; i < owners.Length; i += 3)
            {
                // These owners have the 6-frame delay, so an uncancelled "go" would run within its
                // own round. Cancelling it here, before the host runs, means none of theirs ever
                // does.
                _host.Routines.Cancel(owners[i], "go");
                Assert.False(_host.Routines.IsPending(owners[i], "go"));
                Assert.True(_host.Routines.IsPending(owners[i], "other") || i % 5 == 0);
            }

            for (int i = 0; i < owners.Length; i += 5)
            {
                // In round 0 this also takes the "late" routine of owners 0, 5, 10 and so on, and
                // it is never made again.
                _host.Routines.CancelAll(owners[i]);
                Assert.False(_host.Routines.IsPending(owners[i], "other"));
            }

            // Six rounds of 7, 8, 9, 7, 8 and 9 frames make 48 frames, or 0.8 s, so the 3 s "late"
            // routines are still pending after the loop.
            _host.Run(7 + (round % 3));
        }

        // The first routines made outlived all the later ones of their owners; they are still found by name.
        for (int i = 0; i < owners.Length; i += 2)
        {
            _host.Routines.Cancel(owners[i], "late");
        }

        _host.Run(200);
        var expected = new List<(int, int)>();
        // "late" survives for odd owners that are not multiples of 5, which leaves 16 of the 40.
        for (int i = 1; i < owners.Length; i += 2)
        {
            if (i % 5 != 0)
            {
                expected.Add((i, -1));
            }
        }

        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < owners.Length; i++)
            {
                // "go" runs in all six rounds for the 21 owners divisible by neither 3 nor 5,
                // giving 126 entries.
                if (i % 3 != 0 && i % 5 != 0)
                {
                    expected.Add((i, round));
                }
            }
        }

        // Both sides are sorted because runs of different owners and rounds interleave by due
        // time; what counts here is which ones ran and how often.
        Assert.Equal(expected.Order(), ran.Order());
        Assert.Equal(0, _host.Routines.PendingCount);
    }

    [Fact]
    public void Duplicate_names_all_run_in_the_order_scheduled()
    {
        var ran = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            _host.Routines.Schedule(_owner, "ding", () => ran.Add(n), 0.25f);
        }

        Assert.Equal(3, _host.Routines.PendingCount);
        // 0.25 s is 15 frames, so 14 must run nothing and one more must run all three.
        _host.Run(14);
        Assert.Empty(ran);
        _host.Run(1);
        Assert.Equal([0, 1, 2], ran);
        Assert.Equal(0, _host.Routines.PendingCount);
    }

    /// <summary>
    /// 10,000 frames last about 166.67 s, and the run count is that divided by the period, rounded
    /// down: 166.67 / 0.11 gives 1515. Rounding each wait up to 7 frames would give only 1428.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1666)]   // 6 frames exactly
    [InlineData(0.11f, 1515)]  // 6.6 frames: due times must not round up to 7 and drift
    [InlineData(0.35f, 476)]   // 21 frames
    public void A_repeating_routine_keeps_its_period_without_drift_over_ten_thousand_ticks(float period, int expectedRuns)
    {
        var frames = new List<long>();
        _host.Routines.ScheduleRepeating(_owner, "income", () => frames.Add(Frame), period, period);
        _host.Run(10_000);

        Assert.Equal(expectedRuns, frames.Count);
        // Run k falls due at k × period seconds from the start: the first frame whose clock has
        // reached it. A scheduler that re-arms from "now" would fall a frame behind each time.
        double step = GameTime.FixedStepExact;
        long frame = 0;
        for (int k = 1; k <= frames.Count; k++)
        {
            double due = k * (double)period;
            // The slack of 1e-7 lets a frame count as reaching the due time when rounding leaves
            // its clock a hair short. At 0.11 s, run 1 falls on frame 7, run 2 on 14 and run 3 on
            // 20, so the gaps vary while the average holds.
            while ((frame * step) + 1e-7 < due)
            {
                frame++;
            }

            Assert.Equal(frame, frames[k - 1]);
        }
    }

    [Fact]
    public void A_period_shorter_than_a_frame_runs_once_per_period_that_passed()
    {
        int runs = 0;
        _host.Routines.ScheduleRepeating(_owner, "tick", () => runs++, 0f, 1f / 240f);
        _host.Run(60);
        // One run at time zero plus 240 periods in one second makes 241, but the last is due right
        // at the final frame's clock, where rounding may leave it out.
        Assert.InRange(runs, 240, 241);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_routines_but_not_unscaled_ones()
    {
        bool scaled = false;
        bool unscaled = false;
        _host.Routines.Schedule(_owner, "scaled", () => scaled = true, 0.5f);
        _host.Routines.Schedule(_owner, "unscaled", () => unscaled = true, 0.5f, unscaled: true);
        _host.Time.TimeScale = 0;
        _host.Run(120);
        Assert.False(scaled);
        Assert.True(unscaled);
        Assert.True(_host.Routines.IsPending(_owner, "scaled"));

        _host.Time.TimeScale = 1;
        // No scaled time passed during the 120 frozen frames, so the whole 0.5 s is still to wait
        // and takes exactly these 30 frames.
        _host.Run(30);
        Assert.True(scaled);
    }

    [Fact]
    public void Is_pending_follows_a_routine_from_scheduled_to_run_and_a_repeating_one_until_cancelled()
    {
        _host.Routines.Schedule(_owner, "once", () => { }, 0.1f);
        _host.Routines.ScheduleRepeating(_owner, "again", () => { }, 0.1f, 0.1f);
        Assert.True(_host.Routines.IsPending(_owner, "once"));
        _host.Run(6);
        Assert.False(_host.Routines.IsPending(_owner, "once"));
        // About ten periods go by, and the repeating routine has to count as pending after each
        // run, not just until its first.
        _host.Run(60);
        Assert.True(_host.Routines.IsPending(_owner, "again"));
        _host.Routines.CancelAll(_owner);
        Assert.False(_host.Routines.IsPending(_owner, "again"));
        Assert.Equal(0, _host.Routines.PendingCount);
    }

    [Fact]
    public void A_routine_scheduled_while_routines_run_waits_for_a_later_frame()
    {
        long innerFrame = 0;
        // The outer action runs in frame 6 and asks for a delay of zero. The inner one still waits
        // for frame 7, so an action that keeps rescheduling itself cannot hold up a frame.
        _host.Routines.Schedule(_owner, "outer", () => _host.Routines.Schedule(_owner, "inner", () => innerFrame = Frame, 0f), 0.1f);
        _host.Run(8);
        Assert.Equal(7, innerFrame);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_by_name_and_the_others_still_run()
    {
        var log = (MemoryLog)_host.Log;
        bool later = false;
        _host.Routines.Schedule(_owner, "broken", () => throw new InvalidOperationException("no till"), 0.1f);
        _host.Routines.Schedule(_owner, "fine", () => later = true, 0.1f);
        // Both are due in frame 6 and "broken" was scheduled first, so its exception must neither
        // leave Run nor cut short the routines after it.
        _host.Run(6);
        Assert.True(log.Has(LogLevel.Error, "'broken'"));
        Assert.True(later);
    }

    [Fact]
    public void Cancelling_a_repeating_routine_from_its_own_action_stops_it()
    {
        int runs = 0;
        _host.Routines.ScheduleRepeating(_owner, "thrice", () =>
        {
            // The cancel happens while the routine is running, so it must also prevent the next
            // repeat; otherwise 120 frames would bring about twenty runs.
            if (++runs == 3)
            {
                _host.Routines.Cancel(_owner, "thrice");
            }
        }, 0f, 0.1f);
        _host.Run(120);
        Assert.Equal(3, runs);
    }
}
