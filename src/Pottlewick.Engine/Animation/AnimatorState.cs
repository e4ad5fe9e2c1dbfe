namespace Pottlewick.Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: a named clip of <see cref="Length"/> seconds that plays
/// once or loops, its timed events (kept in time order) and the transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorEvent> _events = [];
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(AnimatorController controller, int index, string name, float length, bool loop, int speedParameter)
    {
        Controller = controller;
        Index = index;
        Name = name;
        Length = length;
        Loop = loop && length > 0;
        SpeedParameter = speedParameter;
    }

    public AnimatorController Controller { get; }

    public int Index { get; }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The float parameter that multiplies this state's playback speed, or −1.</summary>
    public int SpeedParameter { get; }

    public IReadOnlyList<AnimatorEvent> Events => _events;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal void AddEvent(AnimatorEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
        {
            i--;
        }

        _events.Insert(i, e);
    }

    internal void AddTransition(AnimatorTransition t) => _transitions.Add(t);
}
