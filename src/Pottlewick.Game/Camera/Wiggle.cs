using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Camera;

/// <summary>
/// A lively idle wobble: from its first frame the object leans 10° about its z axis, then swings 20°
/// about its vertical axis and back, 0.15 s each way, steadily and without end.
/// </summary>
public class Wiggle : SceneComponent
{
    /// <summary>Degrees of lean about z.</summary>
    public const float TiltDegrees = -10f;

    /// <summary>Degrees of each swing about the vertical axis.</summary>
    public const float SwingDegrees = 20f;

    /// <summary>Seconds of one swing (out, or back).</summary>
    public const float SwingDuration = 0.15f;

    private Quaternion _leaning;
    private float _phase;

    protected override void OnFirstFrame()
    {
        _leaning = Object.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, TiltDegrees * MathF.PI / 180f);
        _phase = 0;
        Object.LocalRotation = _leaning;
    }

    protected override void OnTick()
    {
        _phase = (_phase + Time.DeltaTime) % (2 * SwingDuration);

        // 0 → 1 over the swing out, 1 → 0 over the swing back: linear both ways.
        float t = _phase <= SwingDuration ? _phase / SwingDuration : 2f - (_phase / SwingDuration);
        float radians = SwingDegrees * t * MathF.PI / 180f;
        Object.LocalRotation = _leaning * Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
    }
}
