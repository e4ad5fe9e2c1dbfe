namespace Pottlewick.Engine.Tweens;

/// <summary>What a pooled tween writes each step.</summary>
internal enum TweenKind
{
    /// <summary>Writes nothing: a sequence's callback or an interval.</summary>
    None,
    Move,
    LocalMove,
    Jump,
    LocalJump,
    Rotate,
    LocalRotate,
    Scale,
    LookAlpha,
    LookColour,
    Alpha,
    Colour,
    Fill,
    Anchored,
    Value,
    Shake,
    Sequence,
}
