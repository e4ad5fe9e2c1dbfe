using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Guidance;

/// <summary>
/// The game's named-event bus: components far apart in a store talk through event names ("StartSaving",
/// "FirstPickUp", …) without knowing each other. One bus lives in each store scene, so a new scene starts
/// with nobody listening and every component subscribes again. Score events carry an int as well.
/// </summary>
public sealed class EventManager : SceneComponent
{
    public const string StartSaving = "StartSaving";
    public const string StartSavingPlayerFile = "StartSavingPlayerFile";
    public const string MatIsCompleted = "MatIsCompleted";
    public const string PlayerCash = "PlayerCash";
    public const string FirstPickUp = "FirstPickUp";
    public const string FirstDropOff = "FirstDropOff";
    public const string FirstCashierRequest = "FirstCashierRequest";
    public const string Thief = "Thief";
    public const string ThiefEscaped = "ThiefEscaped";
    public const string FailPurchase = "FailPurchase";
    public const string SmartCheckoutTask = "smart_checkout_task";
    public const string SmartPickUpDirtyPlatesTask = "smart_pickUpDirtyPlates_task";
    public const string HelpCustomers = "HelpCustomers";

    [ThreadStatic]
    private static EventManager? s_eventManager;

    public Dictionary<string, List<Action>>? eventDictionary;

    public Dictionary<string, MyScoreEvent>? scoreEventDictionary;

    /// <summary>
    /// The bus of the running scene, found on first use (even before its own creation hook has run, so a
    /// fixture created earlier in the same load can subscribe). Null when the scene has none.
    /// </summary>
    public static EventManager? instance
    {
        get
        {
            var cached = s_eventManager;
            var scene = GameHost.Current?.ActiveScene;
            if (cached is not null && !cached.IsDestroyed && (scene is null || cached.Scene == scene || cached.Object.IsPersistent))
            {
                return cached;
            }

            s_eventManager = scene?.FindComponent<EventManager>(includeInactive: true);
            s_eventManager?.Init();
            return s_eventManager;
        }
    }

    /// <summary>Adds a listener; the event is made on first use of its name. Without a bus the call is logged and dropped.</summary>
    public static void StartListening(string eventName, Action listener)
    {
        var bus = instance;
        if (bus is null)
        {
            GameHost.Current?.Log.Warning($"no event bus in this scene: listener for '{eventName}' dropped");
            return;
        }

        if (!bus.eventDictionary!.TryGetValue(eventName, out var listeners))
        {
            listeners = [];
            bus.eventDictionary[eventName] = listeners;
        }

        listeners.Add(listener);
    }

    /// <summary>Removes a listener; nothing happens when there is no bus or nobody listens to the name.</summary>
    public static void StopListening(string eventName, Action listener)
    {
        var bus = s_eventManager;
        if (bus is null || bus.IsDestroyed || bus.eventDictionary is null || !bus.eventDictionary.TryGetValue(eventName, out var listeners))
        {
            return;
        }

        int i = listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            listeners.RemoveAt(i);
        }
    }

    /// <summary>
    /// Calls every listener of the name in the order they subscribed; a name nobody listens to does
    /// nothing. Each call is on its own: one that throws is logged and the rest still hear the event.
    /// A listener whose component has been destroyed is dropped instead of called. Listeners added
    /// while the event runs hear the next one.
    /// </summary>
    public static void TriggerEvent(string eventName)
    {
        var bus = instance;
        if (bus?.eventDictionary is null || !bus.eventDictionary.TryGetValue(eventName, out var listeners))
        {
            return;
        }

        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (listener.Target is SceneComponent { IsDestroyed: true })
            {
                listeners.RemoveAt(i);
                i--;
                count--;
                continue;
            }

            try
            {
                listener();
            }
            catch (Exception e)
            {
                bus.Log.Error($"a listener of '{eventName}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public static void StartListeningEventForScore(string eventName, Action<int> listener)
    {
        var bus = instance;
        if (bus is null)
        {
            GameHost.Current?.Log.Warning($"no event bus in this scene: score listener for '{eventName}' dropped");
            return;
        }

        if (!bus.scoreEventDictionary!.TryGetValue(eventName, out var evt))
        {
            evt = new MyScoreEvent();
            bus.scoreEventDictionary[eventName] = evt;
        }

        evt.AddListener(listener);
    }

    public static void StopListeningEventForScore(string eventName, Action<int> listener)
    {
        var bus = s_eventManager;
        if (bus is null || bus.IsDestroyed || bus.scoreEventDictionary is null || !bus.scoreEventDictionary.TryGetValue(eventName, out var evt))
        {
            return;
        }

        evt.RemoveListener(listener);
    }

    public static void TriggerScoreEvent(string eventName, int score)
    {
        var bus = instance;
        if (bus?.scoreEventDictionary is null || !bus.scoreEventDictionary.TryGetValue(eventName, out var evt))
        {
            return;
        }

        evt.Invoke(score, bus.Log, eventName);
    }

    protected override void OnCreated()
    {
        Init();
        if (s_eventManager is null || s_eventManager.IsDestroyed || s_eventManager.Scene != Scene)
        {
            s_eventManager = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (s_eventManager == this)
        {
            s_eventManager = null;
        }
    }

    private void Init()
    {
        eventDictionary ??= new Dictionary<string, List<Action>>(StringComparer.Ordinal);
        scoreEventDictionary ??= new Dictionary<string, MyScoreEvent>(StringComparer.Ordinal);
    }
}
