namespace Pottlewick.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken on the first tick on which every condition holds and,
/// with an exit time, the state has played at least that many passes (normalised time). Triggers it tests
/// are cleared when it is taken. Add conditions with the <c>When…</c> methods while building the controller.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorController controller, int from, int to)
    {
        Controller = controller;
        From = from;
        To = to;
    }

    public AnimatorController Controller { get; }

    /// <summary>The state it leaves, or −1 for any state.</summary>
    public int From { get; }

    public int To { get; }

    /// <summary>Normalised time the source state must have reached, or null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition WhenTrigger(string parameter) => Add(parameter, AnimatorParameterType.Trigger, AnimatorConditionMode.TriggerSet, 0);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        Add(parameter, AnimatorParameterType.Bool, value ? AnimatorConditionMode.IsTrue : AnimatorConditionMode.IsFalse, 0);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(parameter, AnimatorParameterType.Float, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(parameter, AnimatorParameterType.Float, AnimatorConditionMode.Less, threshold);

    /// <summary>Waits until the source state has played <paramref name="normalizedTime"/> passes (1 = one full pass).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0)
        {
            Controller.Report($"transition to '{Controller.States[To].Name}': exit time must be a number ≥ 0, not {normalizedTime}");
            return this;
        }

        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorParameterType type, AnimatorConditionMode mode, float threshold)
    {
        int index = Controller.ParameterIndex(parameter);
        if (index < 0)
        {
            Controller.Report($"transition to '{Controller.States[To].Name}' tests unknown parameter '{parameter}'");
        }
        else if (Controller.Parameters[index].Type != type)
        {
            Controller.Report($"transition to '{Controller.States[To].Name}' tests '{parameter}' as a {type}, but it is a {Controller.Parameters[index].Type}");
        }
        else if (!float.IsFinite(threshold))
        {
            Controller.Report($"transition to '{Controller.States[To].Name}' compares '{parameter}' with {threshold}");
        }
        else if (Controller.CheckEditable())
        {
            _conditions.Add(new AnimatorCondition(index, mode, threshold));
        }

        return this;
    }
}
