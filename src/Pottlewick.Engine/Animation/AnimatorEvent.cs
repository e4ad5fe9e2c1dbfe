namespace Pottlewick.Engine.Animation;

/// <summary>A named moment of a state, <paramref name="Time"/> seconds (of state time) after its start.</summary>
public readonly record struct AnimatorEvent(string Name, float Time);
