namespace Pottlewick.Engine.Animation;

/// <summary>One test a transition makes on a parameter, resolved to the parameter's slot in the controller.</summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold)
{
    internal bool Holds(float[] values) => Mode switch
    {
        AnimatorConditionMode.TriggerSet or AnimatorConditionMode.IsTrue => values[Parameter] != 0f,
        AnimatorConditionMode.IsFalse => values[Parameter] == 0f,
        AnimatorConditionMode.Greater => values[Parameter] > Threshold,
        AnimatorConditionMode.Less => values[Parameter] < Threshold,
        _ => false,
    };
}
