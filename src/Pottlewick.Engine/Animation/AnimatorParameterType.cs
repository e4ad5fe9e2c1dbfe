namespace Pottlewick.Engine.Animation;

/// <summary>The kinds of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set by the game, cleared when a transition that tests it is taken (or by a reset).</summary>
    Trigger,

    Bool,

    Float,
}
