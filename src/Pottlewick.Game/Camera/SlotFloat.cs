using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Game.Camera;

/// <summary>
/// Makes a placement slot bob: after a random 1 to 5 s (so neighbouring slots drift apart) it rises by
/// <see cref="yFloatPos"/> metres over <see cref="floatDuration"/> seconds and sinks back, steadily and
/// without end.
/// </summary>
public class SlotFloat : SceneComponent
{
    /// <summary>Seconds of one rise (or one fall).</summary>
    public float floatDuration = 3f;

    /// <summary>Metres risen.</summary>
    public float yFloatPos = 1f;

    /// <summary>The start delay drawn for this slot, seconds.</summary>
    public float StartDelay { get; private set; }

    protected override void OnFirstFrame()
    {
        StartDelay = Random.Range(1f, 5f);
        var up = Object.LocalPosition + new Vector3(0, yFloatPos, 0);
        Tweens.LocalMove(Object, up, floatDuration)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetDelay(StartDelay);
    }
}
