namespace Pottlewick.Engine.Tweens;

/// <summary>How <see cref="TweenRunner.Rotate"/> reads its Euler angles (degrees).</summary>
public enum RotateMode
{
    /// <summary>To the given orientation by the shortest path (never more than half a turn).</summary>
    Fast,

    /// <summary>
    /// Each Euler angle moves from its current value (in [0, 360)) to the given one, so 720 on y
    /// spins two full turns.
    /// </summary>
    FastBeyond360,

    /// <summary>Adds the given angles about the world axes (relative; 360 is one full turn).</summary>
    WorldAxisAdd,

    /// <summary>Adds the given angles about the object's own axes (relative; 360 is one full turn).</summary>
    LocalAxisAdd,
}
