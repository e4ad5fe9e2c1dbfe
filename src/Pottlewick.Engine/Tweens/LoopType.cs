namespace Pottlewick.Engine.Tweens;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forward again.</summary>
    Restart,

    /// <summary>Play backwards to the start value, then forwards, and so on.</summary>
    Yoyo,

    /// <summary>Each loop starts where the last one ended and moves by the same change again.</summary>
    Incremental,
}
