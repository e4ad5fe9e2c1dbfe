/*
 * Tests the Animator as a state machine driven by the host's ticks: when events fire, which
 * transitions are taken, and how mistakes are reported. Most tests build the shared Character
 * controller, attach it with Make, set parameters, step the host and then read the animator's
 * state or the lines its Recorder wrote. Parameters take effect on the next tick, so a test must
 * step the host between setting one and checking the result. Times rest on a fixed step of 1/60 s.
 */
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Neither time falls on a tick: at 60 ticks a second they are 43.8 and 24.6 ticks. That keeps
    /// the expected frames clear of rounding at a tick's edge.
    /// </summary>
    private const float ChopLength = 0.73f;
    private const float ImpactAt = 0.41f;

    /// <summary>
    /// The host and its animators report here. xUnit builds a new instance of the class for each
    /// test, so error counts start from zero.
    /// </summary>
    private readonly MemoryLog _log = new();
    private readonly GameHost _host;
    private readonly Scene _scene;

    public AnimatorTests()
    {
        _host = new GameHost(_log);
        _scene = _host.CreateScene("AnimTest");
    }

    /// <summary>A character: idles, walks on a trigger or a bool, runs on a fast float, chops in a loop, sits once.</summary>
    private static AnimatorController Character()
    {
        var c = new AnimatorController("Character");
        c.AddTrigger("Walking");
        c.AddTrigger("Chop");
        c.AddBool("isIdle");
        c.AddBool("isWalking");
        c.AddFloat("PlayerSpeedMultiplier", 1f);
        // Idle is added first, and the tests rely on an animator starting there.
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Walk", 0.8f, loop: true, speedParameter: "PlayerSpeedMultiplier");
        c.AddState("Run", 0.5f, loop: true);
        c.AddState("Chop", ChopLength, loop: true);
        c.AddState("Sit", 0.5f);
        c.AddState("Seated", 0f);
        // Lift and End sit on the two edges of the loop, where an event could easily be lost or
        // fired twice as the pass wraps.
        c.AddEventAtNormalizedTime("Chop", "Lift", 0f);
        c.AddEvent("Chop", "Impact", ImpactAt);
        c.AddEventAtNormalizedTime("Chop", "End", 1f);
        c.AddEvent("Sit", "Down", 0.5f);
        c.AddEvent("Walk", "Step", 0f);
        c.AddTransition("Idle", "Walk")!.WhenTrigger("Walking");
        c.AddTransition("Idle", "Walk")!.WhenBool("isWalking", true);
        c.AddTransition("Walk", "Idle")!.WhenBool("isIdle", true);
        // The gap between 1.5 and 1.2 prevents flicker: at 1.3 a walking character keeps walking
        // and a running one keeps running.
        c.AddTransition("Walk", "Run")!.WhenGreater("PlayerSpeedMultiplier", 1.5f);
        c.AddTransition("Run", "Walk")!.WhenLess("PlayerSpeedMultiplier", 1.2f);
        // With no condition, this transition is taken once Sit has played through.
        c.AddTransition("Sit", "Seated");
        c.AddAnyStateTransition("Chop")!.WhenTrigger("Chop");
        return c;
    }

    /// <summary>
    /// The Recorder sits on the same object as the animator, which is how it hears its events.
    /// Assigning the controller also locks it, so states and transitions must be added before this
    /// call.
    /// </summary>
    private (Animator Animator, Recorder Recorder) Make(AnimatorController controller, string name = "Chef")
    {
        var obj = _scene.CreateObject(name);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        var recorder = obj.AddComponent<Recorder>();
        return (animator, recorder);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.8f)]
    public void Events_fire_once_per_pass_at_their_time(float speed)
    {
        var (animator, rec) = Make(Character());
        animator.Speed = speed;
        animator.Play("Chop");
        // Drops anything noted while entering the state, so that only events are compared.
        rec.Lines.Clear();
        // The first tick of the run has the next frame number, and expected frames count from it.
        long entered = _host.Time.FrameCount + 1;
        const int ticks = 300;
        _host.Run(ticks);

        // The state's clock starts on its first tick; tick n plays [(n−1)·step, n·step) of state time.
        double step = GameTime.FixedStep * speed;
        double played = ticks * step;
        var expected = new List<string>();
        // Lists each event whose time lies within the time played. At speed 1, 300 ticks play 5 s,
        // so passes 0 to 6 begin; the last one reaches Impact at 4.79 s but not End at 5.11 s.
        for (int pass = 0; pass * ChopLength < played; pass++)
        {
            foreach (var (name, at) in new[] { ("Lift", 0.0), ("Impact", ImpactAt), ("End", ChopLength) })
            {
                double t = (pass * (double)ChopLength) + at;
                if (t < played)
                {
                    // At speed 1 Impact is at tick 24.6, so it belongs to frame entered + 24; at
                    // speed 1.8 a step is 0.03 s and it moves to entered + 13.
                    expected.Add($"{entered + (long)Math.Floor(t / step)}: event {name}");
                }
            }
        }

        // End of one pass and Lift of the next share a frame. Sorting both lists the same way
        // leaves their order out of this test; the long-tick test checks it.
        expected.Sort(string.CompareOrdinal);
        var actual = rec.Lines.ToList();
        actual.Sort(string.CompareOrdinal);
        Assert.Equal(expected, actual);
        // Normalized time keeps counting across passes: 5 s of a 0.73 s loop gives about 6.849,
        // not 0.849.
        Assert.Equal(played / ChopLength, animator.NormalizedTime, 3);
    }

    [Fact]
    public void One_long_tick_fires_every_pass_it_covers_in_time_order()
    {
        var (animator, rec) = Make(Character());
        animator.Play("Chop");
        rec.Lines.Clear();

        // The third pass reaches Impact at 1.87 s but would end at 2.19 s, so eight events are
        // due. At 0.73 s the old pass's End must come before the new pass's Lift.
        _host.Step(2f);

        // 2 s of a 0.73 s loop: passes start at 0, 0.73, 1.46.
        Assert.Equal(
            ["Lift", "Impact", "End", "Lift", "Impact", "End", "Lift", "Impact"],
            rec.Lines.Select(l => l[(l.IndexOf("event ", StringComparison.Ordinal) + 6)..]));
    }

    [Fact]
    public void A_state_that_plays_once_fires_its_end_event_once_and_leaves_after_one_pass()
    {
        var (animator, rec) = Make(Character());
        animator.Play("Sit");
        // After 29 ticks Sit is at 0.483 s, just short of its 0.5 s end; the 30th tick reaches the
        // end and must fire Down itself.
        _host.Run(29);
        Assert.Equal("Sit", animator.CurrentState);
        Assert.DoesNotContain(rec.Lines, l => l.EndsWith("event Down", StringComparison.Ordinal));

        _host.Run(1);
        Assert.Single(rec.Lines, l => l.EndsWith("event Down", StringComparison.Ordinal));
        Assert.Equal(1f, animator.NormalizedTime, 4);

        // The further ticks leave time for the move to Seated and would show a second Down if one
        // were fired.
        _host.Run(10);
        Assert.Equal("Seated", animator.CurrentState);
        Assert.Single(rec.Lines, l => l.EndsWith("event Down", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a label for the failure message, the parameters to set while in Idle, and the
    /// state expected three ticks later. The last row sets exactly 1.5 to show that WhenGreater is
    /// strict.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> Transitions => new()
    {
        { "a trigger", a => a.SetTrigger("Walking"), "Walk" },
        { "a bool set true", a => a.SetBool("isWalking", true), "Walk" },
        { "a float above its threshold", a => { a.SetBool("isWalking", true); a.SetFloat("PlayerSpeedMultiplier", 2f); }, "Run" },
        { "an any-state trigger", a => a.SetTrigger("Chop"), "Chop" },
        { "a bool that is set false", a => a.SetBool("isWalking", false), "Idle" },
        { "a float that is not above", a => { a.SetBool("isWalking", true); a.SetFloat("PlayerSpeedMultiplier", 1.5f); }, "Walk" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_follow_their_conditions(string name, Action<Animator> set, string expected)
    {
        var (animator, _) = Make(Character());
        _host.Step();
        Assert.Equal("Idle", animator.CurrentState);

        set(animator);
        // Three ticks leave room for two transitions in a row, as the row ending in Run goes
        // through Walk.
        _host.Run(3);

        Assert.True(expected == animator.CurrentState, $"{name}: in '{animator.CurrentState}', expected '{expected}'");
    }

    [Fact]
    public void A_float_falling_back_below_its_threshold_returns_to_the_walk()
    {
        var (animator, _) = Make(Character());
        animator.SetBool("isWalking", true);
        animator.SetFloat("PlayerSpeedMultiplier", 2f);
        _host.Run(3);
        Assert.Equal("Run", animator.CurrentState);

        // A speed of 1 is below the 1.2 that leaves Run and not above the 1.5 that leaves Walk, so
        // the character stays in Walk.
        animator.SetFloat("PlayerSpeedMultiplier", 1f);
        _host.Step();
        Assert.Equal("Walk", animator.CurrentState);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_causes()
    {
        var (animator, _) = Make(Character());
        _host.Step();
        animator.SetTrigger("Walking");
        Assert.True(animator.IsTriggerSet("Walking"));
        _host.Step();

        Assert.Equal("Walk", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Walking"));

        // A trigger no transition tests right now waits until one does.
        animator.SetTrigger("Walking");
        // From Walk, only isIdle, the speed and the Chop trigger are tested, so Walking has no
        // transition to use it up.
        _host.Run(5);
        Assert.True(animator.IsTriggerSet("Walking"));
    }

    [Fact]
    public void State_changes_report_exit_then_enter_then_the_new_states_first_events()
    {
        var (animator, rec) = Make(Character());
        _host.Step();
        // This is the frame of the first tick, on which Idle was entered; the change to Walk must
        // fall wholly on the next one.
        long first = _host.Time.FrameCount;
        animator.SetTrigger("Walking");
        _host.Step();

        Assert.Equal(
            [$"{first}: enter Idle", $"{first + 1}: exit Idle", $"{first + 1}: enter Walk", $"{first + 1}: event Step"],
            rec.Lines);
    }

    [Fact]
    public void An_any_state_trigger_for_the_playing_state_does_not_restart_it_unless_allowed()
    {
        var c = Character();
        var (animator, rec) = Make(c);
        animator.Play("Chop");
        _host.Run(10);
        float before = animator.NormalizedTime;

        animator.SetTrigger("Chop");
        _host.Step();
        Assert.True(animator.NormalizedTime > before);
        // The trigger is spent although the state goes on playing. Left set, it would start Chop
        // again after the character had moved to another state.
        Assert.False(animator.IsTriggerSet("Chop"));

        var c2 = new AnimatorController("Restartable");
        c2.AddTrigger("Hit");
        c2.AddState("Flinch", 1f, loop: true);
        c2.AddAnyStateTransition("Flinch")!.WhenTrigger("Hit").AllowTransitionToSelf();
        var (flinch, rec2) = Make(c2, "Dummy");
        _host.Run(10);
        flinch.SetTrigger("Hit");
        _host.Step();
        // The restart and the first step of the new pass happen in the same tick. Without the
        // restart the state time would be 11 steps.
        Assert.Equal(GameTime.FixedStep, flinch.StateTime, 5);
        Assert.Contains(rec2.Lines, l => l.EndsWith("exit Flinch", StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_speed_parameter_scales_its_playback()
    {
        var (animator, _) = Make(Character());
        animator.SetBool("isWalking", true);
        _host.Step();
        animator.SetFloat("PlayerSpeedMultiplier", 0.5f);
        animator.Speed = 2f;
        // Taken after Walk has begun, so only the next 60 ticks are measured. Their rate is 2 ×
        // 0.5 = 1, which adds 1 s; state time runs on past Walk's 0.8 s length without wrapping.
        float before = animator.StateTime;
        _host.Run(60);

        Assert.Equal(1f, animator.StateTime - before, 3);
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_parameters_and_states()
    {
        // The controller holds only the definition; the trigger set on A must stay out of B's
        // parameters.
        var c = Character();
        var (a, _) = Make(c, "A");
        var (b, _) = Make(c, "B");
        a.SetTrigger("Walking");
        _host.Run(2);

        Assert.Equal("Walk", a.CurrentState);
        Assert.Equal("Idle", b.CurrentState);
        Assert.False(b.IsTriggerSet("Walking"));
    }

    [Fact]
    public void Misuse_is_logged_once_with_the_object_and_changes_nothing()
    {
        var (animator, _) = Make(Character(), "Cashier3");
        // Repeating the three bad calls shows that each mistake is logged once per animator, not
        // once per call.
        for (int i = 0; i < 5; i++)
        {
            animator.SetBool("isWalkin", true);
            animator.SetFloat("isIdle", 1f);
            animator.SetFloat("PlayerSpeedMultiplier", float.NaN);
        }

        animator.Speed = -1f;
        animator.Play("Dance");
        _host.Run(3);

        // Three kinds of mistake from the loop, the negative speed and the unknown state make
        // five.
        Assert.Equal(5, _log.Count(LogLevel.Error));
        Assert.True(_log.Has(LogLevel.Error, "animator on 'Cashier3' (Character): no parameter 'isWalkin'"));
        Assert.True(_log.Has(LogLevel.Error, "'isIdle' is a Bool, not a Float"));
        Assert.Equal(1f, animator.GetFloat("PlayerSpeedMultiplier"));
        Assert.Equal(1f, animator.Speed);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        var (animator, rec) = Make(Character(), "Clumsy");
        // The thrower is added between the two recorders, so the second one hears of Idle only if
        // the failure does not end the round of calls.
        animator.Object.AddComponent<Thrower>();
        var second = animator.Object.AddComponent<Recorder>();
        _host.Step();

        Assert.Single(rec.Lines);
        Assert.Single(second.Lines);
        Assert.True(_log.Has(LogLevel.Error, "'Clumsy'"));
    }

    [Fact]
    public void Controller_mistakes_are_collected_as_problems_and_skipped()
    {
        var c = new AnimatorController("Broken");
        c.AddBool("open");
        c.AddBool("open");
        c.AddState("Closed", 1f);
        c.AddState("Closed", 1f);
        c.AddState("Ajar", -1f);
        // A bad speed parameter is reported but the state is kept, so the transition to Spin below
        // is judged on its conditions alone. Ajar, with its negative length, is dropped.
        c.AddState("Spin", 1f, speedParameter: "open");
        c.AddTransition("Closed", "Open");
        c.AddTransition("Closed", "Spin")!.WhenTrigger("open").WhenGreater("missing", 1f);
        c.AddEvent("Closed", "Late", 2f);
        var used = _scene.CreateObject("Door").AddComponent<Animator>();
        // From here the controller is locked, so adding AfterUse is reported and leaves the states
        // as they were.
        used.Controller = c;
        c.AddState("AfterUse", 1f);

        Assert.Equal(
            [
                "parameter 'open' is declared twice",
                "state 'Closed' is defined twice",
                "state 'Ajar': length must be a number of seconds ≥ 0, not -1",
                "state 'Spin': speed parameter 'open' is not a declared float",
                "transition 'Closed' → 'Open' names unknown state 'Open'",
                "transition to 'Spin' tests 'open' as a Trigger, but it is a Bool",
                "transition to 'Spin' tests unknown parameter 'missing'",
                "event 'Late' of state 'Closed' is at 2 s, outside the state's 0…1 s",
                "is already in use and can no longer change",
            ],
            c.Problems.Select(p => p["animator controller 'Broken': ".Length..]));
        Assert.Equal(["Closed", "Spin"], c.States.Select(s => s.Name));
    }

    /// <summary>Writes "frame: what" for everything the animator tells it.</summary>
    private sealed class Recorder : SceneComponent, IAnimatorListener
    {
        /// <summary>
        /// Lines are kept in the order of the calls; equal frame numbers mean the same tick.
        /// </summary>
        public List<string> Lines { get; } = [];

        public void OnAnimatorEvent(string eventName) => Lines.Add($"{Host.Time.FrameCount}: event {eventName}");

        public void OnStateEnter(string state) => Lines.Add($"{Host.Time.FrameCount}: enter {state}");

        public void OnStateExit(string state) => Lines.Add($"{Host.Time.FrameCount}: exit {state}");
    }

    /// <summary>
    /// Fails on each callback, whichever the animator makes first.
    /// </summary>
    private sealed class Thrower : SceneComponent, IAnimatorListener
    {
        public void OnAnimatorEvent(string eventName) => throw new InvalidOperationException("boom");

        public void OnStateEnter(string state) => throw new InvalidOperationException("boom");

        public void OnStateExit(string state) => throw new InvalidOperationException("boom");
    }
}
