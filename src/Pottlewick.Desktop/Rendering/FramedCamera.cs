using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Frames another camera's view for the window: in a wide window it stands a little further back, so the next goal
/// is in view beside the shopkeeper, and it eases ahead of the shopkeeper in the direction they walk (and back when
/// they stop), so where they are going shows before they get there; an unlock nudges it in and back. The pull-back is measured to where the view
/// meets the floor; a view that does not look down is passed on untouched.
/// </summary>
public sealed class FramedCamera(ICameraPoseSource inner, SceneObject? walker) : ICameraPoseSource
{
    /// <summary>Seconds of walking the view runs ahead by.</summary>
    private const float AheadSeconds = 0.45f;

    /// <summary>Metres the view runs ahead at most.</summary>
    private const float MaxAhead = 3f;

    private Vector3 _last = walker?.Position ?? Vector3.Zero;
    private Vector3 _ahead;
    private float _nudge;

    public ICameraPoseSource Inner { get; } = inner;

    /// <summary>Window width over height (the window sets it each frame).</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>A short push in and back out (an unlock being celebrated).</summary>
    public void Nudge() => _nudge = 1;

    public ViewCamera Pose(float unscaledDelta)
    {
        var view = Inner.Pose(unscaledDelta);
        var forward = view.Target - view.Position;
        if (forward.LengthSquared() < 1e-8f)
        {
            return view;
        }

        forward = Vector3.Normalize(forward);
        if (walker is { IsDestroyed: false } && unscaledDelta > 0)
        {
            var pos = walker.Position;
            var velocity = (pos - _last) / unscaledDelta;
            _last = pos;
            velocity.Y = 0;

            // A jump (a warp, a new store) is no walk.
            var want = velocity.Length() < 20f ? velocity * AheadSeconds : Vector3.Zero;
            if (want.Length() > MaxAhead)
            {
                want = Vector3.Normalize(want) * MaxAhead;
            }

            _ahead = Vector3.Lerp(_ahead, want, 1f - MathF.Exp(-2.5f * unscaledDelta));
        }

        var position = view.Position + _ahead;
        if (forward.Y < -0.2f)
        {
            // Wider than 4:3, step back up to a fifth further from the floor point looked at.
            // A nudge pushes in by up to 6 % and eases back over half a second.
            _nudge = MathF.Max(0, _nudge - (unscaledDelta * 2));
            float widen = 1f + Math.Clamp((Aspect - (4f / 3f)) * 0.45f, 0f, 0.2f) - (0.06f * MathF.Sin(_nudge * MathF.PI));
            float toFloor = -position.Y / forward.Y;
            var floor = position + (forward * toFloor);
            position = floor - (forward * toFloor * widen);
        }

        return new ViewCamera(position, position + forward, view.FovY);
    }
}
