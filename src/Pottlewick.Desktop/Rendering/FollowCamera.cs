using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Desktop.Rendering;

/// <summary>A plain top-down camera that eases after one object (the shopkeeper), or holds still on a point.</summary>
public sealed class FollowCamera(SceneObject? target, Vector3 fixedPoint = default) : ICameraPoseSource
{
    private Vector3 _focus = target?.Position ?? fixedPoint;

    public SceneObject? Target { get; set; } = target;

    public float Distance { get; set; } = 24f;

    /// <summary>Metres the view centre sits ahead of the target (into the store, −z), so more of what lies ahead shows.</summary>
    public float LookAhead { get; set; } = 2.5f;

    public float Pitch { get; set; } = 50f;

    /// <summary>How fast the view catches up, per second (higher is stiffer).</summary>
    public float Stiffness { get; set; } = 5f;

    public ViewCamera Pose(float unscaledDelta)
    {
        if (Target is { IsDestroyed: false })
        {
            float t = 1f - MathF.Exp(-Stiffness * unscaledDelta);
            _focus = Vector3.Lerp(_focus, Target.Position with { Y = 0 }, t);
        }

        return ViewCamera.TopDown(_focus - new Vector3(0, 0, LookAhead), Distance, Pitch);
    }
}
