using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Camera;

/// <summary>
/// Turns its object about its own vertical axis, one whole turn every <see cref="duration"/> seconds,
/// steadily and without end, on top of whatever else turns it (coins, arrows, fans).
/// </summary>
public class Rotating : SceneComponent
{
    /// <summary>Seconds per whole turn.</summary>
    public float duration = 5f;

    /// <summary>1 turns one way, −1 the other; 2 turns twice per <see cref="duration"/>.</summary>
    public float direction = 1f;

    protected override void OnTick()
    {
        if (!(duration > 0) || !float.IsFinite(duration))
        {
            return;
        }

        float radians = direction * 2f * MathF.PI * Time.DeltaTime / duration;
        Object.LocalRotation = Quaternion.Normalize(Object.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians));
    }
}
