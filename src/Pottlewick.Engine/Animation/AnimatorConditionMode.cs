namespace Pottlewick.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The trigger is set.</summary>
    TriggerSet,

    /// <summary>The bool equals true.</summary>
    IsTrue,

    /// <summary>The bool equals false.</summary>
    IsFalse,

    /// <summary>The float is strictly greater than the threshold.</summary>
    Greater,

    /// <summary>The float is strictly less than the threshold.</summary>
    Less,
}
