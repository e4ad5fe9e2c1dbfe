namespace Pottlewick.Engine.Animation;

/// <summary>A parameter an <see cref="AnimatorController"/> declares: its name, kind and starting value.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);
