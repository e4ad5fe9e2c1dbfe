using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Game.Mats;

/// <summary>
/// A coin lying loose on the floor (dropped by a fleeing thief) bobs up and down by 1 m over 1 s each
/// way and spins once about the vertical every 3 s, both linear and endless, so it catches the eye.
/// A carrier picking it up removes this component (and its motion with the coin's tweens).
/// </summary>
public sealed class CoinIdleController : SceneComponent
{
    /// <summary>Metres the coin rises.</summary>
    public const float BobHeight = 1f;

    /// <summary>Seconds one way of the bob.</summary>
    public const float BobDuration = 1f;

    /// <summary>Seconds per full turn.</summary>
    public const float SpinDuration = 3f;

    protected override void OnFirstFrame()
    {
        var obj = Object;
        Tweens.Move(obj, obj.Position + new Vector3(0, BobHeight, 0), BobDuration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Tweens.Rotate(obj, new Vector3(0, 360, 0), SpinDuration, RotateMode.WorldAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }
}
