/*
 * Keeps the int listeners of one event name in subscription order and hands each the same score;
 * EventManager creates it on the first subscription.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Guidance;

/// <summary>A named event that carries one whole number (the player's cash, for one).</summary>
public sealed class MyScoreEvent
{
    private readonly List<Action<int>> _listeners = [];

    public bool HasListeners => _listeners.Count > 0;

    public void AddListener(Action<int> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<int> listener)
    {
        // Searching from the back means a listener added twice loses only its newest entry.
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    /// <summary>Calls each listener on its own (see <see cref="EventManager.TriggerEvent"/>).</summary>
    public void Invoke(int score, ILog log, string eventName)
    {
        // Fixed before the loop so listeners appended by a call don't lengthen this run; the
        // second test guards the index when a call removes some.
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            if (listener.Target is SceneComponent { IsDestroyed: true })
            {
                _listeners.RemoveAt(i);
                // With index 1 of three removed, the third slides to 1, so i must return to 0
                // before the increment.
                i--;
                count--;
                continue;
            }

            try
            {
                listener(score);
            }
            catch (Exception e)
            {
                log.Error($"a listener of score event '{eventName}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
