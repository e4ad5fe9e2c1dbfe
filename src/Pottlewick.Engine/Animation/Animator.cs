using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds this object's parameter values, the state
/// playing and how far into it, and tells the object's <see cref="IAnimatorListener"/> components about
/// state changes and timed events.
/// <para>
/// Each tick, on scaled frame time: the state is entered if nothing plays yet; then one transition may be
/// taken (any-state transitions first, then the state's own, in the order they were added); then the
/// playing state advances by delta × <see cref="Speed"/> × its speed parameter, and every event whose time
/// falls in the stretch just played fires — exactly once per pass, however many passes one tick covers. A
/// state's time starts at 0 on the tick it is entered, so an event at t seconds fires on the tick where
/// the played time first goes past t (an event at 0 fires on the entering tick).
/// </para>
/// </summary>
public sealed class Animator : SceneComponent
{
    private const int MaxPassesPerTick = 10_000;

    private readonly List<IAnimatorListener> _listeners = [];
    private AnimatorController? _controller;
    private float[] _values = [];
    private int _state = -1;
    private double _time;
    private bool _atEnd;
    private int _stateChanges;
    private int _listenerSource = -1;
    private float _speed = 1f;
    private HashSet<string>? _reported;

    /// <summary>The definition played; setting it resets parameters and starts from the default state on the next tick.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = -1;
            _time = 0;
            _atEnd = false;
            if (value is null)
            {
                _values = [];
                return;
            }

            value.Seal();
            _values = new float[value.Parameters.Count];
            for (int i = 0; i < _values.Length; i++)
            {
                _values[i] = value.Parameters[i].DefaultValue;
            }
        }
    }

    /// <summary>Playback speed multiplier (1 normal, 0 frozen); negative or not-a-number values are refused.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value) && value >= 0)
            {
                _speed = value;
                return;
            }

            if (Object is not null)
            {
                Log.Error($"animator on '{Object}': speed must be a number ≥ 0, not {value}; kept {_speed}");
            }
        }
    }

    /// <summary>Name of the playing state, or "" before the first tick or without a controller.</summary>
    public string CurrentState => _state >= 0 ? _controller!.States[_state].Name : "";

    public int CurrentStateIndex => _state;

    /// <summary>Seconds of state time played in the current state (speed-scaled).</summary>
    public float StateTime => (float)_time;

    /// <summary>Passes played of the current state: 0.5 halfway through the first, 2.25 a quarter into the third; a state of no length reads 1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state < 0)
            {
                return 0f;
            }

            float length = _controller!.States[_state].Length;
            return length > 0 ? (float)(_time / length) : 1f;
        }
    }

    public bool IsInState(string state) => _state >= 0 && _controller!.States[_state].Name == state;

    /// <summary>The slot of a parameter, for callers that set it every frame; −1 (logged) when unknown.</summary>
    public int ParameterId(string parameter)
    {
        int i = _controller?.ParameterIndex(parameter) ?? -1;
        if (i < 0)
        {
            ReportOnce(parameter, $"no parameter '{parameter}'");
        }

        return i;
    }

    public void SetTrigger(string parameter) => SetTrigger(Find(parameter, AnimatorParameterType.Trigger));

    public void SetTrigger(int id) => Write(id, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string parameter) => Write(Find(parameter, AnimatorParameterType.Trigger), AnimatorParameterType.Trigger, 0f);

    public bool IsTriggerSet(string parameter) => Read(Find(parameter, AnimatorParameterType.Trigger)) != 0f;

    public void SetBool(string parameter, bool value) => SetBool(Find(parameter, AnimatorParameterType.Bool), value);

    public void SetBool(int id, bool value) => Write(id, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string parameter) => Read(Find(parameter, AnimatorParameterType.Bool)) != 0f;

    public void SetFloat(string parameter, float value) => SetFloat(Find(parameter, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value)
    {
        if (!float.IsFinite(value))
        {
            if (id >= 0 && id < _values.Length)
            {
                ReportOnce(_controller!.Parameters[id].Name, $"refused {value} for float '{_controller.Parameters[id].Name}'; kept {_values[id]}");
            }

            return;
        }

        Write(id, AnimatorParameterType.Float, value);
    }

    public float GetFloat(string parameter) => Read(Find(parameter, AnimatorParameterType.Float));

    /// <summary>Jumps to <paramref name="state"/> now (exit and enter are reported), at <paramref name="normalizedTime"/>.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        int i = _controller?.StateIndex(state) ?? -1;
        if (i < 0)
        {
            ReportOnce(state, $"no state '{state}' to play");
            return;
        }

        ChangeState(i);
        _time = float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime * _controller!.States[i].Length : 0;
    }

    protected internal override void OnEnabled() => _listenerSource = -1;

    protected internal override void OnTick()
    {
        var controller = _controller;
        if (controller is null || controller.States.Count == 0)
        {
            return;
        }

        if (_state < 0)
        {
            ChangeState(controller.DefaultState);
        }

        TryTransition(controller);
        var state = controller.States[_state];
        float speed = _speed;
        if (state.SpeedParameter >= 0)
        {
            speed *= MathF.Max(0f, _values[state.SpeedParameter]);
        }

        Advance(state, Time.DeltaTime * speed);
    }

    private void TryTransition(AnimatorController controller)
    {
        if (TryList(controller.AnyStateTransitions))
        {
            return;
        }

        TryList(controller.States[_state].Transitions);
    }

    private bool TryList(IReadOnlyList<AnimatorTransition> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            float? exit = t.ExitTime ?? (t.Conditions.Count == 0 ? 1f : null);
            if (exit is { } e && NormalizedTime < e)
            {
                continue;
            }

            var conditions = t.Conditions;
            bool holds = true;
            for (int c = 0; c < conditions.Count && holds; c++)
            {
                holds = conditions[c].Holds(_values);
            }

            if (!holds)
            {
                continue;
            }

            ConsumeTriggers(t);
            if (t.From < 0 && t.To == _state && !t.CanTransitionToSelf)
            {
                // Asked for the state that already plays: the request is met, nothing restarts.
                continue;
            }

            ChangeState(t.To);
            return true;
        }

        return false;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            if (conditions[c].Mode == AnimatorConditionMode.TriggerSet)
            {
                _values[conditions[c].Parameter] = 0f;
            }
        }
    }

    private void Advance(AnimatorState state, float delta)
    {
        double prev = _time;
        double next = prev + Math.Max(0f, delta);
        var events = state.Events;
        int changes = _stateChanges;
        double length = state.Length;
        if (!state.Loop)
        {
            bool reachesEnd = !_atEnd && next >= length;
            double until = Math.Min(next, length);
            _time = until;
            _atEnd |= reachesEnd;
            for (int i = 0; i < events.Count && changes == _stateChanges; i++)
            {
                double t = events[i].Time;
                if (t >= prev && (t < until || (reachesEnd && t <= length)))
                {
                    Notify(Note.Event, events[i].Name);
                }
            }

            return;
        }

        if (next - prev > length * MaxPassesPerTick)
        {
            next = prev + (length * MaxPassesPerTick);
        }

        _time = next;
        if (events.Count == 0)
        {
            return;
        }

        // Occurrences of event e are at p·length + e for passes p = 0, 1, …; fire those in [prev, next) in time order.
        long pass = Math.Max(0, (long)Math.Floor(prev / length) - 1);
        while (pass * length < next && changes == _stateChanges)
        {
            double start = pass * length;
            for (int i = 0; i < events.Count && changes == _stateChanges; i++)
            {
                double t = start + events[i].Time;
                if (t >= next)
                {
                    break;
                }

                if (t >= prev)
                {
                    Notify(Note.Event, events[i].Name);
                }
            }

            pass++;
        }
    }

    private void ChangeState(int to)
    {
        var states = _controller!.States;
        int from = _state;
        _stateChanges++;
        if (from >= 0)
        {
            Notify(Note.Exit, states[from].Name);
        }

        _state = to;
        _time = 0;
        _atEnd = false;
        Notify(Note.Enter, states[to].Name);
    }

    private void Notify(Note note, string name)
    {
        RefreshListeners();
        for (int i = 0; i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            if (listener is SceneComponent { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                switch (note)
                {
                    case Note.Event: listener.OnAnimatorEvent(name); break;
                    case Note.Enter: listener.OnStateEnter(name); break;
                    default: listener.OnStateExit(name); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"animator on '{Object}': {listener.GetType().Name} failed on {note} '{name}': {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void RefreshListeners()
    {
        var comps = Object.Components;
        if (_listenerSource == comps.Count)
        {
            return;
        }

        _listenerSource = comps.Count;
        _listeners.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IAnimatorListener l)
            {
                _listeners.Add(l);
            }
        }
    }

    private int Find(string parameter, AnimatorParameterType type)
    {
        int i = _controller?.ParameterIndex(parameter) ?? -1;
        if (i < 0)
        {
            ReportOnce(parameter, $"no parameter '{parameter}'");
            return -1;
        }

        if (_controller!.Parameters[i].Type != type)
        {
            ReportOnce(parameter, $"parameter '{parameter}' is a {_controller.Parameters[i].Type}, not a {type}");
            return -1;
        }

        return i;
    }

    private void Write(int id, AnimatorParameterType type, float value)
    {
        if (id < 0 || id >= _values.Length)
        {
            return;
        }

        if (_controller!.Parameters[id].Type != type)
        {
            ReportOnce(_controller.Parameters[id].Name, $"parameter '{_controller.Parameters[id].Name}' is a {_controller.Parameters[id].Type}, not a {type}");
            return;
        }

        _values[id] = value;
    }

    private float Read(int id) => id >= 0 && id < _values.Length ? _values[id] : 0f;

    /// <summary>Logs a misuse once per name, so a per-frame call with a typo does not flood the log.</summary>
    private void ReportOnce(string key, string problem)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (Object is not null && _reported.Add(key))
        {
            Log.Error($"animator on '{Object}' ({_controller?.Name ?? "no controller"}): {problem}");
        }
    }

    private enum Note
    {
        Event,
        Enter,
        Exit,
    }
}
