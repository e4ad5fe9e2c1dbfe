/*
 * Checks the static event bus: who hears an event, in what order, with what value, and what
 * survives a scene change or a failing listener. The constructor only registers two scenes that
 * each hold a bus; a test must load a scene before it triggers anything, because subscriptions do
 * not outlive the scene they were made in. Listeners append to local lists or counters, so an
 * exact comparison shows missing calls as well as extra ones.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Game.Tests.Guidance;

public class EventManagerTests
{
    /// <summary>
    /// Kept as a field so that a test can read back the exceptions the bus logs instead of passing
    /// on to the caller.
    /// </summary>
    private readonly MemoryLog _log = new();
    private readonly GameHost _host;

    public EventManagerTests()
    {
        _host = new GameHost(_log);
        _host.Catalog.Register(1, "Store1", s => s.CreateObject("EventManager").AddComponent<EventManager>());
        _host.Catalog.Register(2, "Store2", s => s.CreateObject("EventManager").AddComponent<EventManager>());
    }

    [Fact]
    public void Listeners_hear_their_event_in_subscription_order_and_a_name_nobody_listens_to_does_nothing()
    {
        _host.LoadScene(1);
        var heard = new List<string>();
        EventManager.StartListening(EventManager.StartSaving, () => heard.Add("shelf"));
        EventManager.StartListening(EventManager.StartSaving, () => heard.Add("counter"));
        EventManager.StartListening(EventManager.FirstPickUp, () => heard.Add("arrow"));

        EventManager.TriggerEvent(EventManager.StartSaving);
        EventManager.TriggerEvent("NobodyListens");

        Assert.Equal(["shelf", "counter"], heard);
    }

    [Fact]
    public void Stopped_listeners_hear_nothing_more_and_stopping_an_unknown_name_is_harmless()
    {
        _host.LoadScene(1);
        int count = 0;
        // Passing this function to StartListening and again to StopListening makes two delegates
        // that compare equal, so the second call can identify the first subscription. A newly
        // written lambda would not match.
        void Listener() => count++;
        EventManager.StartListening("MatIsCompleted", Listener);
        EventManager.TriggerEvent("MatIsCompleted");

        EventManager.StopListening("MatIsCompleted", Listener);
        EventManager.StopListening("NeverUsed", Listener);
        EventManager.TriggerEvent("MatIsCompleted");

        Assert.Equal(1, count);
    }

    [Fact]
    public void Score_events_carry_their_value()
    {
        _host.LoadScene(1);
        var seen = new List<int>();
        EventManager.StartListeningEventForScore(EventManager.PlayerCash, seen.Add);

        EventManager.TriggerScoreEvent(EventManager.PlayerCash, 120);
        EventManager.TriggerScoreEvent(EventManager.PlayerCash, 95);
        // The value 1 must not turn up in the list, which shows that score listeners are kept
        // apart by name.
        EventManager.TriggerScoreEvent("OtherScore", 1);

        Assert.Equal([120, 95], seen);
    }

    [Fact]
    public void After_a_scene_change_an_event_reaches_only_the_new_scenes_listeners()
    {
        _host.LoadScene(1);
        var heard = new List<string>();
        EventManager.StartListening(EventManager.StartSaving, () => heard.Add("store1"));

        _host.LoadScene(2);
        // Both listeners use the same event name, so only the scene change separates them. If
        // subscriptions outlived the load, the list would be store1, store2.
        EventManager.StartListening(EventManager.StartSaving, () => heard.Add("store2"));
        EventManager.TriggerEvent(EventManager.StartSaving);

        Assert.Equal(["store2"], heard);
    }

    [Fact]
    public void A_fixture_created_before_the_bus_in_the_same_load_can_still_subscribe()
    {
        var heard = 0;
        _host.Catalog.Register(3, "Store3", s =>
        {
            // The shelf is created ahead of the bus on purpose. With these two lines swapped the
            // test would still pass but would no longer cover the early subscription.
            s.CreateObject("Shelf").AddComponent(new Subscriber(() => heard++));
            s.CreateObject("EventManager").AddComponent<EventManager>();
        });

        _host.LoadScene(3);
        EventManager.TriggerEvent(EventManager.StartSaving);

        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_listener_that_throws_or_was_destroyed_does_not_stop_the_others()
    {
        var scene = _host.LoadScene(1)!;
        var heard = new List<string>();
        // This listener is the first to subscribe and never calls StopListening itself, so its
        // silence after Destroy cannot come from its own cleanup.
        var gone = scene.CreateObject("Gone").AddComponent(new Subscriber(() => heard.Add("gone")));
        // Subscribed ahead of the "after" listener, so an exception that escaped the loop would
        // keep that one from being heard.
        EventManager.StartListening(EventManager.StartSaving, () => throw new InvalidOperationException("bad listener"));
        EventManager.StartListening(EventManager.StartSaving, () => heard.Add("after"));
        EventManager.StartListeningEventForScore(EventManager.PlayerCash, _ => throw new InvalidOperationException("bad score"));
        EventManager.StartListeningEventForScore(EventManager.PlayerCash, v => heard.Add($"cash {v}"));
        gone.Object.Destroy();

        EventManager.TriggerEvent(EventManager.StartSaving);
        EventManager.TriggerScoreEvent(EventManager.PlayerCash, 7);

        Assert.Equal(["after", "cash 7"], heard);
        Assert.True(_log.Has(LogLevel.Error, "bad listener"));
        Assert.True(_log.Has(LogLevel.Error, "bad score"));
    }

    [Fact]
    public void A_listener_added_while_an_event_runs_hears_the_next_one()
    {
        _host.LoadScene(1);
        int late = 0;
        // The first trigger adds a listener that must wait, so late stays 0. The second runs that
        // listener and adds another, which waits in turn, so late is 1 and not 2.
        EventManager.StartListening(EventManager.MatIsCompleted, () => EventManager.StartListening(EventManager.MatIsCompleted, () => late++));

        EventManager.TriggerEvent(EventManager.MatIsCompleted);
        Assert.Equal(0, late);
        EventManager.TriggerEvent(EventManager.MatIsCompleted);
        Assert.Equal(1, late);
    }

    /// <summary>Subscribes one of its own methods, as fixtures do.</summary>
    private sealed class Subscriber(Action onSave) : SceneComponent
    {
        /// <summary>
        /// Passing the method Heard makes this component the delegate's target, which ties the
        /// subscription to an object that can be destroyed. Passing onSave directly would make the
        /// test's closure the target instead.
        /// </summary>
        protected override void OnCreated() => EventManager.StartListening(EventManager.StartSaving, Heard);

        private void Heard() => onSave();
    }
}
