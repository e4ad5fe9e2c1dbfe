namespace Pottlewick.Game.Guidance;

/// <summary>A named event that carries one whole number (the player's cash, for one).</summary>
public sealed class MyScoreEvent
{
    private Action<int>? _listeners;

    public bool HasListeners => _listeners is not null;

    public void AddListener(Action<int> listener) => _listeners += listener;

    public void RemoveListener(Action<int> listener) => _listeners -= listener;

    public void Invoke(int score) => _listeners?.Invoke(score);
}
