namespace Pottlewick.Engine.Animation;

/// <summary>
/// The shared definition behind any number of <see cref="Animator"/>s: parameters, states (lengths, loop
/// flags, timed events), transitions from a state or from any state. Content describes one by calling the
/// <c>Add…</c> methods in order — parameters, then states, then events and transitions. A mistake (an unknown
/// state or parameter, a duplicate name, a bad number) is skipped and kept in <see cref="Problems"/> for the
/// content loader to report with its file position. Once an animator uses the controller it is sealed: later
/// additions are refused as problems, so every animator sees the same shape.
/// </summary>
public sealed class AnimatorController(string name)
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = [];
    private readonly List<string> _problems = [];

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions that can leave whichever state is playing; tried before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state animators start in: the first added unless set.</summary>
    public int DefaultState { get; private set; }

    public IReadOnlyList<string> Problems => _problems;

    /// <summary>True once an animator uses it; no more changes.</summary>
    public bool IsSealed { get; private set; }

    public void AddTrigger(string parameter) => AddParameter(parameter, AnimatorParameterType.Trigger, 0);

    public void AddBool(string parameter, bool initial = false) => AddParameter(parameter, AnimatorParameterType.Bool, initial ? 1 : 0);

    public void AddFloat(string parameter, float initial = 0) => AddParameter(parameter, AnimatorParameterType.Float, initial);

    /// <summary>
    /// Adds a state of <paramref name="length"/> seconds (0 for a pose with no clip). With
    /// <paramref name="speedParameter"/> the state plays faster or slower as that float parameter says
    /// (the walk cycle follows the walking speed).
    /// </summary>
    public AnimatorState? AddState(string state, float length, bool loop = false, string? speedParameter = null)
    {
        if (!CheckEditable() || !CheckName(state, "state"))
        {
            return null;
        }

        if (_stateIndex.ContainsKey(state))
        {
            Report($"state '{state}' is defined twice");
            return null;
        }

        if (!float.IsFinite(length) || length < 0)
        {
            Report($"state '{state}': length must be a number of seconds ≥ 0, not {length}");
            return null;
        }

        int speed = -1;
        if (speedParameter is not null)
        {
            speed = ParameterIndex(speedParameter);
            if (speed < 0 || _parameters[speed].Type != AnimatorParameterType.Float)
            {
                Report($"state '{state}': speed parameter '{speedParameter}' is not a declared float");
                speed = -1;
            }
        }

        var s = new AnimatorState(this, _states.Count, state, length, loop, speed);
        _stateIndex[state] = s.Index;
        _states.Add(s);
        return s;
    }

    public void SetDefaultState(string state)
    {
        int i = StateIndex(state);
        if (i < 0)
        {
            Report($"default state '{state}' is not a state");
        }
        else if (CheckEditable())
        {
            DefaultState = i;
        }
    }

    /// <summary>An event <paramref name="seconds"/> into <paramref name="state"/> (0 … its length).</summary>
    public void AddEvent(string state, string eventName, float seconds)
    {
        int i = StateIndex(state);
        if (i < 0)
        {
            Report($"event '{eventName}' is on unknown state '{state}'");
            return;
        }

        var s = _states[i];
        if (!float.IsFinite(seconds) || seconds < 0 || seconds > s.Length)
        {
            Report($"event '{eventName}' of state '{state}' is at {seconds} s, outside the state's 0…{s.Length} s");
            return;
        }

        if (CheckEditable() && CheckName(eventName, "event"))
        {
            s.AddEvent(new AnimatorEvent(eventName, seconds));
        }
    }

    /// <summary>An event at normalised time <paramref name="normalizedTime"/> (0 … 1) of <paramref name="state"/>.</summary>
    public void AddEventAtNormalizedTime(string state, string eventName, float normalizedTime)
    {
        int i = StateIndex(state);
        if (i < 0)
        {
            Report($"event '{eventName}' is on unknown state '{state}'");
            return;
        }

        if (!float.IsFinite(normalizedTime) || normalizedTime < 0 || normalizedTime > 1)
        {
            Report($"event '{eventName}' of state '{state}' is at normalised time {normalizedTime}, outside 0…1");
            return;
        }

        AddEvent(state, eventName, normalizedTime * _states[i].Length);
    }

    /// <summary>
    /// A transition from <paramref name="from"/> to <paramref name="to"/>; add conditions to the result. A
    /// transition with neither conditions nor an exit time waits for the end of one pass (exit time 1).
    /// Null (a problem is recorded) when a state is unknown.
    /// </summary>
    public AnimatorTransition? AddTransition(string from, string to)
    {
        int f = StateIndex(from);
        int t = StateIndex(to);
        if (f < 0 || t < 0)
        {
            Report($"transition '{from}' → '{to}' names unknown state '{(f < 0 ? from : to)}'");
            return null;
        }

        if (!CheckEditable())
        {
            return null;
        }

        var tr = new AnimatorTransition(this, f, t);
        _states[f].AddTransition(tr);
        return tr;
    }

    /// <summary>A transition into <paramref name="to"/> from whichever state plays.</summary>
    public AnimatorTransition? AddAnyStateTransition(string to)
    {
        int t = StateIndex(to);
        if (t < 0)
        {
            Report($"any-state transition names unknown state '{to}'");
            return null;
        }

        if (!CheckEditable())
        {
            return null;
        }

        var tr = new AnimatorTransition(this, -1, t);
        _anyState.Add(tr);
        return tr;
    }

    /// <summary>The slot of a parameter by name, or −1.</summary>
    public int ParameterIndex(string parameter) => _parameterIndex.TryGetValue(parameter, out int i) ? i : -1;

    public int StateIndex(string state) => _stateIndex.TryGetValue(state, out int i) ? i : -1;

    public override string ToString() => $"animator controller '{Name}'";

    internal void Report(string problem) => _problems.Add($"{this}: {problem}");

    internal bool CheckEditable()
    {
        if (IsSealed)
        {
            Report("is already in use and can no longer change");
            return false;
        }

        return true;
    }

    internal void Seal() => IsSealed = true;

    private void AddParameter(string parameter, AnimatorParameterType type, float initial)
    {
        if (!CheckEditable() || !CheckName(parameter, "parameter"))
        {
            return;
        }

        if (_parameterIndex.ContainsKey(parameter))
        {
            Report($"parameter '{parameter}' is declared twice");
            return;
        }

        if (!float.IsFinite(initial))
        {
            Report($"parameter '{parameter}' starts at {initial}, which is not a number");
            return;
        }

        _parameterIndex[parameter] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(parameter, type, initial));
    }

    private bool CheckName(string? value, string what)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            Report($"a {what} has no name");
            return false;
        }

        return true;
    }
}
