/*
 * Checks when coroutines resume, in what order, and how they end. Each test starts local iterators
 * on a probe component, runs the host for a set number of frames, and compares the entries they
 * wrote to a list with the frame numbers expected. The host is built on a manual clock, and a
 * frame counts as 1/60 s, so half a second is 30 frames. The string list is separate from the
 * engine's own log, which only the failure test reads.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Routines;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Tests.Routines;

public class CoroutineTests
{
    private readonly GameHost _host;
    private readonly CoroutineProbe _probe;
    private readonly List<string> _log = [];

    public CoroutineTests()
    {
        _host = new GameHost(new MemoryLog(), new ManualClock());
        var scene = _host.CreateScene("t");
        _probe = scene.CreateObject("probe").AddComponent<CoroutineProbe>();
    }

    private long Frame => _host.Time.FrameCount;

    [Fact]
    public void The_body_runs_to_its_first_yield_at_once_then_one_step_per_frame()
    {
        _probe.StartCoroutine(Steps());
        Assert.Equal(["a@0"], _log);
        _host.Run(1);
        Assert.Equal(["a@0", "b@1"], _log);
        // More frames than the body needs, to show that a finished coroutine adds nothing.
        _host.Run(5);
        Assert.Equal(["a@0", "b@1", "c@2"], _log);

        IEnumerator<object?> Steps()
        {
            _log.Add($"a@{Frame}");
            yield return null;
            _log.Add($"b@{Frame}");
            yield return null;
            _log.Add($"c@{Frame}");
        }
    }

    [Fact]
    public void Waits_for_game_seconds_real_seconds_and_frames()
    {
        // Each wait counts from the frame where the previous one ended: 0.5 s is 30 frames, 0.25 s
        // adds 15 to reach 45, and 3 frames more give 48.
        _probe.StartCoroutine(Waits());
        _host.Run(100);
        Assert.Equal(["seconds@30", "real@45", "frames@48"], _log);

        IEnumerator<object?> Waits()
        {
            yield return Wait.Seconds(0.5f);
            _log.Add($"seconds@{Frame}");
            yield return Wait.RealSeconds(0.25f);
            _log.Add($"real@{Frame}");
            yield return Wait.Frames(3);
            _log.Add($"frames@{Frame}");
        }
    }

    [Fact]
    public void Time_scale_zero_holds_a_game_seconds_wait_but_not_a_real_seconds_wait()
    {
        _probe.StartCoroutine(One(Wait.Seconds(0.5f), "game"));
        _probe.StartCoroutine(One(Wait.RealSeconds(0.5f), "real"));
        // Set after both waits have begun, so it must affect a wait already in progress. In 60
        // frames at scale 0 the game wait gains nothing; it then needs its full 30 frames and ends
        // at 90.
        _host.Time.TimeScale = 0;
        _host.Run(60);
        Assert.Equal(["real@30"], _log);
        _host.Time.TimeScale = 1;
        _host.Run(30);
        Assert.Equal(["real@30", "game@90"], _log);

        IEnumerator<object?> One(object wait, string name)
        {
            yield return wait;
            _log.Add($"{name}@{Frame}");
        }
    }

    [Fact]
    public void Wait_until_checks_once_a_frame_and_goes_on_the_frame_it_holds()
    {
        bool open = false;
        int checks = 0;
        _probe.StartCoroutine(Gate());
        _host.Run(10);
        Assert.Empty(_log);
        open = true;
        _host.Run(1);
        Assert.Equal(["open@11"], _log);
        // Eleven frames and eleven checks, so the condition is not tested an extra time when the
        // wait starts.
        Assert.Equal(11, checks);

        IEnumerator<object?> Gate()
        {
            yield return Wait.Until(() =>
            {
                checks++;
                return open;
            });
            _log.Add($"open@{Frame}");
        }
    }

    [Fact]
    public void A_nested_enumerator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        // Entering and leaving the inner body costs no frame: both start at 0, and after 0.1 s, or
        // 6 frames, both "done" entries fall on 6. Only the plain yield then moves the tail to 7.
        _probe.StartCoroutine(Outer());
        _host.Run(40);
        Assert.Equal(["outer@0", "inner@0", "inner done@6", "outer done@6", "tail@7"], _log);

        IEnumerator<object?> Outer()
        {
            _log.Add($"outer@{Frame}");
            yield return Inner();
            _log.Add($"outer done@{Frame}");
            yield return null;
            _log.Add($"tail@{Frame}");
        }

        IEnumerator<object?> Inner()
        {
            _log.Add($"inner@{Frame}");
            yield return Wait.Seconds(0.1f);
            _log.Add($"inner done@{Frame}");
        }
    }

    [Fact]
    public void Waiting_for_another_coroutine_goes_on_once_it_has_finished()
    {
        // The wait of 0.2 s ends on frame 12. This one must be started first, since the expected
        // shared frame depends on that order.
        var first = _probe.StartCoroutine(Delay(0.2f, "first"));
        _probe.StartCoroutine(After(first));
        _host.Run(30);
        // The waiter comes later in the frame than the one it waits for, so it goes on in the same frame.
        Assert.Equal(["first@12", "after@12"], _log);

        IEnumerator<object?> Delay(float s, string name)
        {
            yield return Wait.Seconds(s);
            _log.Add($"{name}@{Frame}");
        }

        IEnumerator<object?> After(Coroutine other)
        {
            yield return other;
            _log.Add($"after@{Frame}");
        }
    }

    [Fact]
    public void Stopping_a_coroutine_or_deactivating_its_object_ends_it()
    {
        // Both write once on starting and once in each of frames 1 and 2, making 3. The second one
        // also runs in frame 3 before its object is deactivated, making 4.
        var stopped = _probe.StartCoroutine(Forever("stopped"));
        _probe.StartCoroutine(Forever("deactivated"));
        _host.Run(2);
        _probe.StopCoroutine(stopped);
        _host.Run(1);
        _probe.Object.SetActive(false);
        _host.Run(3);
        Assert.False(stopped.IsRunning);
        // Checks the host's own count too, so an ended coroutine is no longer held as running.
        Assert.Equal(0, _host.Coroutines.RunningCount);
        Assert.Equal(3, _log.FindAll(l => l == "stopped").Count);
        Assert.Equal(4, _log.FindAll(l => l == "deactivated").Count);

        IEnumerator<object?> Forever(string name)
        {
            while (true)
            {
                _log.Add(name);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_coroutine_that_throws_is_logged_with_its_object_and_stops()
    {
        // The body yields before it throws, so the exception arises during Run and not in this
        // call; Run must carry on regardless.
        var co = _probe.StartCoroutine(Broken());
        _host.Run(3);
        Assert.False(co.IsRunning);
        // The cast holds because the constructor gave the host a MemoryLog.
        Assert.True(((MemoryLog)_host.Log).Has(LogLevel.Error, "probe"));

        static IEnumerator<object?> Broken()
        {
            yield return null;
            throw new InvalidOperationException("dropped the tray");
        }
    }
}
