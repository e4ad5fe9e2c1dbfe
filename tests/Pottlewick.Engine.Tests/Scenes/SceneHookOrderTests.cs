/*
 * Checks when the host calls component hooks: creation, enabling, first frame, ticks, disabling
 * and destruction, and how scene loading fits around them. Tests attach HookRecorder components
 * that write to the one _journal, move the host on with Step or Run, and compare the entries in
 * order. Tick entries carry the frame number, so "tick4" also proves which frame it was. The small
 * nested types supply start-order rules, tick suspension and a persistent singleton.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Scenes;

public class SceneHookOrderTests
{
    private readonly MemoryLog _log = new();
    private readonly List<string> _journal = [];
    private readonly GameHost _host;

    public SceneHookOrderTests()
    {
        _host = new GameHost(_log);
    }

    [Fact]
    public void A_loaded_scene_creates_every_component_before_any_first_frame_and_first_frames_before_ticks()
    {
        // The builder runs inside LoadScene, and adding a component to an active object creates
        // and enables it at once, so A is finished before B exists.
        _host.Catalog.Register(1, "Store1", scene =>
        {
            foreach (var name in new[] { "A", "B", "C" })
            {
                scene.CreateObject(name).AddComponent(new HookRecorder { Journal = _journal });
            }
        });

        _host.LoadScene(1);
        Assert.Equal(["A:created", "A:enabled", "B:created", "B:enabled", "C:created", "C:enabled"], _journal);

        _host.Step();
        // Skips the six creation entries: three objects with two each.
        Assert.Equal(
            ["A:first", "B:first", "C:first", "A:tick1", "B:tick1", "C:tick1"],
            _journal.Skip(6));
    }

    [Fact]
    public void Components_others_wait_for_start_first_deepest_first_and_equals_keep_creation_order()
    {
        _host.Components.RegisterAll(typeof(SceneHookOrderTests).Assembly);
        var scene = _host.CreateScene("t");
        // Made in an order that goes against the waiting rules: late needs middle, and middle
        // needs hub, yet hub comes fourth. Then late, a and b share the lowest rank and keep the
        // order they were made in.
        scene.CreateObject("late").AddComponent(new WaitsForMiddle { Journal = _journal });
        scene.CreateObject("a").AddComponent(new HookRecorder { Journal = _journal });
        scene.CreateObject("middle").AddComponent(new Middle { Journal = _journal });
        scene.CreateObject("hub").AddComponent(new Hub { Journal = _journal });
        scene.CreateObject("b").AddComponent(new HookRecorder { Journal = _journal });
        _journal.Clear();

        _host.Step();

        // The same step also writes tick entries, which say nothing about start order and are
        // filtered out.
        Assert.Equal(["hub:first", "middle:first", "late:first", "a:first", "b:first"], _journal.Where(j => j.EndsWith(":first", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crowd_switched_on_in_one_frame_starts_by_rank_then_in_the_order_it_was_made(bool shuffled)
    {
        // Hub waits for nobody and is waited for by Middle, which WaitsForMiddle waits for: ranks 2, 1, 0 and plain 0.
        _host.Components.RegisterAll(typeof(SceneHookOrderTests).Assembly);
        var scene = _host.CreateScene("t");
        var objects = new List<(Engine.Scenes.SceneObject Object, int Rank)>();
        for (int i = 0; i < 400; i++)
        {
            // Inactive objects hold back their hooks, so the order of switching on can differ from
            // the order of making.
            var o = scene.CreateObject($"p{i}", active: false);
            // Cycles through 0, 3, 2, 1 as i grows, so p0 is a Hub, p1 plain, p2 a WaitsForMiddle
            // and p3 a Middle, a hundred of each, thoroughly mixed.
            int kind = (i * 7) % 4;
            HookRecorder c = kind switch { 0 => new Hub(), 1 => new Middle(), 2 => new WaitsForMiddle(), _ => new HookRecorder() };
            c.Journal = _journal;
            o.AddComponent(c);
            objects.Add((o, kind switch { 0 => 2, 1 => 1, _ => 0 }));
        }

        var order = Enumerable.Range(0, objects.Count).ToArray();
        if (shuffled)
        {
            // The fixed seed gives the same shuffle on each run, so a failure can be repeated.
            new Random(5).Shuffle(order);
        }

        foreach (int i in order)
        {
            objects[i].Object.SetActive(true);
        }

        _journal.Clear();
        _host.Step();

        // Sorts by rank and then by index of making, whatever the activation order: p0, p4, p8 and
        // the other hubs, then p3, p7 and the other middles, then p1, p2, p5, p6 and so on.
        var expected = objects.Select((o, i) => (o.Rank, i)).OrderByDescending(x => x.Rank).ThenBy(x => x.i).Select(x => $"p{x.i}:first");
        Assert.Equal(expected, _journal.Where(j => j.EndsWith(":first", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_scene_tells_of_each_component_once_right_after_it_was_created_including_later_ones()
    {
        var scene = _host.CreateScene("t");
        var told = new List<string>();
        // The journal is searched at the moment of the event, so the text stored tells whether
        // OnCreated had already run.
        scene.ComponentCreated += c => told.Add(c.Name + (_journal.Contains(c.Name + ":created") ? " after created" : " before created"));
        scene.CreateObject("first").AddComponent(new HookRecorder { Journal = _journal });
        var waiting = scene.CreateObject("waiting", active: false);
        waiting.AddComponent(new HookRecorder { Journal = _journal });
        _host.Step();
        Assert.Equal(["first after created"], told);

        // Off and on again enables the component a second time but does not create it again, so
        // only one more event may come.
        waiting.SetActive(true);
        waiting.SetActive(false);
        waiting.SetActive(true);
        _host.Step();

        Assert.Equal(["first after created", "waiting after created"], told);
    }

    [Fact]
    public void Components_that_wait_for_each_other_are_refused_naming_the_cycle()
    {
        var registry = new ComponentRegistry();
        registry.Register<CycleA>();
        registry.Register<CycleB>();

        // Registering both types goes through; the exception comes when a rank is asked for,
        // because two types that each wait for the other have no first one.
        var e = Assert.Throws<InvalidOperationException>(() => registry.StartRankOf(typeof(CycleA)));
        Assert.Contains("CycleA", e.Message, StringComparison.Ordinal);
        Assert.Contains("CycleB", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_object_made_during_a_tick_is_created_at_once_but_starts_and_ticks_from_the_next_frame()
    {
        var scene = _host.CreateScene("t");
        var spawner = scene.CreateObject("spawner").AddComponent(new HookRecorder { Journal = _journal });
        spawner.OnEachTick = r =>
        {
            // Ticks is already 1 during the first tick, so exactly one child is made and later
            // frames add none.
            if (r.Ticks == 1)
            {
                scene.CreateObject("child").AddComponent(new HookRecorder { Journal = _journal });
            }
        };

        _host.Step();
        Assert.Contains("child:created", _journal);
        Assert.DoesNotContain("child:first", _journal);
        Assert.DoesNotContain(_journal, j => j.StartsWith("child:tick", StringComparison.Ordinal));

        _host.Step();
        Assert.Contains("child:first", _journal);
        // Starting and first ticking both fall in frame 2, the child's first full frame.
        Assert.Contains("child:tick2", _journal);
        Assert.True(_journal.IndexOf("child:first") < _journal.IndexOf("child:tick2"));
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_ticks_and_resume_when_switched_back()
    {
        var scene = _host.CreateScene("t");
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var recorder = child.AddComponent(new HookRecorder { Journal = _journal });
        _host.Run(2);
        Assert.Equal(2, recorder.Ticks);

        // The child's own state is not touched, yet its recorder hears OnDisabled because activity
        // depends on the whole chain of parents.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("child:disabled", _journal[^1]);
        _host.Run(3);
        Assert.Equal(2, recorder.Ticks);

        parent.SetActive(true);
        // Now the parent is active and only the component is off; either switch alone is enough to
        // stop ticks.
        recorder.Enabled = false;
        _host.Run(3);
        Assert.Equal(2, recorder.Ticks);

        recorder.Enabled = true;
        _host.Run(1);
        // Nine frames have passed but only the first two and the last one ticked, so missed ticks
        // are not made up.
        Assert.Equal(3, recorder.Ticks);
        // Coming back is not a new start: the first-frame hook ran once, in spite of two
        // interruptions.
        Assert.Single(_journal, "child:first");
    }

    [Fact]
    public void An_object_that_starts_inactive_is_created_and_started_only_when_first_activated()
    {
        var scene = _host.CreateScene("t");
        var pooled = scene.CreateObject("pooled", active: false);
        pooled.AddComponent(new HookRecorder { Journal = _journal });
        // These three frames leave no trace in the journal, but they do count, which is why the
        // first tick below is tick4.
        _host.Run(3);
        Assert.Empty(_journal);

        pooled.SetActive(true);
        Assert.Equal(["pooled:created", "pooled:enabled"], _journal);
        _host.Step();
        Assert.Equal(["pooled:created", "pooled:enabled", "pooled:first", "pooled:tick4"], _journal);
    }

    [Fact]
    public void Destroying_a_parent_disables_then_destroys_every_component_below_it_and_stops_their_routines()
    {
        var scene = _host.CreateScene("t");
        var parent = scene.CreateObject("parent");
        var p = parent.AddComponent(new HookRecorder { Journal = _journal });
        var c = scene.CreateObject("child", parent).AddComponent(new HookRecorder { Journal = _journal });
        bool ran = false;
        // Due after 60 frames, so the 120 run after the destruction would reveal it if it were
        // still scheduled.
        c.Schedule("late", () => ran = true, 1f);
        _host.Step();
        _journal.Clear();

        parent.Destroy();

        // The parent's component goes through both hooks before the child's hears its first.
        Assert.Equal(["parent:disabled", "parent:destroyed", "child:disabled", "child:destroyed"], _journal);
        Assert.True(p.IsDestroyed && c.IsDestroyed && c.Object.IsDestroyed);
        Assert.Null(scene.Find("child"));
        _host.Run(120);
        Assert.False(ran);
        // Still four entries, so no hook reached the destroyed components in those 120 frames.
        Assert.Equal(4, _journal.Count);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_with_the_object_and_the_rest_of_the_frame_runs()
    {
        var scene = _host.CreateScene("t");
        // Throws in both frames and was made before "fine", so "fine" only reaches 2 ticks if the
        // exception is caught per hook and the loop goes on.
        scene.CreateObject("broken").AddComponent(new HookRecorder { Journal = _journal, OnEachTick = _ => throw new InvalidOperationException("boom") });
        var fine = scene.CreateObject("fine").AddComponent(new HookRecorder { Journal = _journal });

        _host.Run(2);

        Assert.Equal(2, fine.Ticks);
        Assert.True(_log.Has(LogLevel.Error, "'broken'"));
        Assert.True(_log.Has(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Scene_change_destroys_the_old_scene_but_keeps_persistent_objects()
    {
        _host.Catalog.Register(0, "Loading", s => s.CreateObject("services").AddComponent(new HookRecorder { Journal = _journal }));
        _host.Catalog.Register(1, "Store1", s => s.CreateObject("shelf").AddComponent(new HookRecorder { Journal = _journal }));
        var loading = _host.LoadScene(0)!;
        var services = loading.Find("services")!;
        // Must come before the next load, which destroys what still belongs to the old scene, as
        // happens to "doomed".
        _host.MakePersistent(services);
        var doomed = loading.CreateObject("doomed").AddComponent(new HookRecorder { Journal = _journal });
        _host.Step();

        _host.LoadScene(1);
        _host.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.False(services.IsDestroyed);
        Assert.True(services.IsPersistent);
        // One tick in each scene: the same component carried on, and the single "services:first"
        // entry shows that it was not started again.
        Assert.Equal(2, services.GetComponent<HookRecorder>()!.Ticks);
        Assert.Equal("Store1", _host.CurrentSceneName);
        Assert.Equal(1, _host.CurrentSceneIndex);
        Assert.Single(_journal, "services:first");
    }

    [Fact]
    public void A_second_copy_of_a_persistent_singleton_destroys_itself()
    {
        // A static field outlives the test instance, so a holder left by an earlier run would make
        // the first object here look like the second copy.
        TestSingleton.Instance = null;
        var scene = _host.CreateScene("t");
        var first = scene.CreateObject("first").AddComponent<TestSingleton>();
        var second = scene.CreateObject("second").AddComponent<TestSingleton>();

        Assert.Same(first, TestSingleton.Instance);
        // No frame has been stepped, so the copy was already destroyed while AddComponent ran its
        // OnCreated.
        Assert.True(second.Object.IsDestroyed);
        Assert.False(first.Object.IsDestroyed);
        Assert.True(first.Object.IsPersistent);
    }

    [Fact]
    public void A_held_back_load_waits_at_nine_tenths_until_activation_is_allowed()
    {
        _host.Catalog.Register(0, "Loading", _ => { });
        _host.Catalog.Register(2, "Store2", s => s.CreateObject("till").AddComponent(new HookRecorder { Journal = _journal }));
        _host.LoadScene(0);

        var op = _host.LoadSceneAsync(2, allowActivation: false)!;
        Assert.Equal(0f, op.Progress);
        // Loading gets as far as it can in these frames and then stops at 0.9. The empty journal
        // shows that the scene's builder, which would create the till, has not run.
        _host.Run(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", _host.CurrentSceneName);
        Assert.Empty(_journal);

        string? completed = null;
        op.Completed += s => completed = s.Name;
        // Only lifts the hold; the switch itself happens in the next step, which is frame 6 and
        // gives the till its tick6.
        op.AllowActivation = true;
        _host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Store2", completed);
        Assert.Equal(2, _host.CurrentSceneIndex);
        // Activation happens at the start of the frame, so the new scene plays that same frame.
        Assert.Equal(["till:created", "till:enabled", "till:first", "till:tick6"], _journal);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void Loading_a_scene_that_is_not_in_the_build_is_logged_and_keeps_the_current_scene(int index)
    {
        _host.Catalog.Register(1, "Store1", _ => { });
        _host.LoadScene(1);

        // Both ways of loading answer an unknown index, too high or negative, with null and a log
        // line, not an exception.
        Assert.Null(_host.LoadScene(index));
        Assert.Null(_host.LoadSceneAsync(index));

        Assert.Equal("Store1", _host.CurrentSceneName);
        Assert.True(_log.Has(LogLevel.Error, $"build index {index}"));
    }

    /// <summary>
    /// Adds no behaviour; it is a type of its own so that [StartsAfter] can point to it. Rank
    /// counts how long a chain of types waits on it: WaitsForMiddle has 0, Middle 1 and Hub 2, and
    /// higher ranks start first.
    /// </summary>
    public sealed class Hub : HookRecorder;

    [StartsAfter(typeof(Hub))]
    public sealed class Middle : HookRecorder;

    /// <summary>Starts after the middle; the plain recorders start after it since they wait for nobody and nobody waits for them.</summary>
    [StartsAfter(typeof(Middle))]
    public sealed class WaitsForMiddle : HookRecorder;

    [StartsAfter(typeof(CycleB))]
    public sealed class CycleA : SceneComponent;

    [StartsAfter(typeof(CycleA))]
    public sealed class CycleB : SceneComponent;

    [Fact]
    public void A_suspended_component_skips_its_ticks_and_woken_during_a_frame_ticks_in_its_own_place()
    {
        var scene = _host.CreateScene("t");
        var early = new Sleeper { Journal = _journal };
        var late = new Sleeper { Journal = _journal };
        scene.CreateObject("early").AddComponent(early);
        var waker = new HookRecorder { Journal = _journal };
        scene.CreateObject("waker").AddComponent(waker);
        scene.CreateObject("late").AddComponent(late);
        _host.Step();
        // Suspended between frames, so the next step has only the waker to tick.
        early.Sleep();
        late.Sleep();
        _journal.Clear();

        _host.Step();
        Assert.Equal(["waker:tick2"], _journal);

        // Woken by a component ticking before it, it ticks this frame; by one after it, from the next.
        waker.OnEachTick = _ =>
        {
            // By the time the waker ticks in frame 3, early's place has passed but late's is still
            // to come, hence late:tick3 and early only from frame 4. Waking writes no "enabled"
            // entry, so suspension is not the same as disabling.
            early.Wake();
            late.Wake();
        };
        _journal.Clear();
        _host.Step();
        Assert.Equal(["waker:tick3", "late:tick3"], _journal);
        _journal.Clear();
        _host.Step();
        Assert.Equal(["early:tick4", "waker:tick4", "late:tick4"], _journal);
    }

    private sealed class Sleeper : HookRecorder
    {
        public void Sleep() => TickSuspended = true;

        public void Wake() => TickSuspended = false;
    }

    private sealed class TestSingleton : SceneComponent
    {
        /// <summary>
        /// A field and not a property, because Claim takes it by ref in order to fill it.
        /// </summary>
        public static TestSingleton? Instance;

        protected internal override void OnCreated()
        {
            // True only for the component that gets the slot, so just that object is made
            // persistent. For a second copy the claim fails and its object is destroyed.
            if (Singleton.Claim(ref Instance, this))
            {
                Host.MakePersistent(Object);
            }
        }
    }
}
