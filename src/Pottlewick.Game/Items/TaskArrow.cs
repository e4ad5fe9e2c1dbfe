using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Items;

/// <summary>
/// The arrow at the shopkeeper's feet that points to the current task (child "ObjectiveRadar" when the template
/// has one; the window draws it either way); hidden without a task. It remembers who aimed it, so a task that
/// finishes hides only its own arrow, never one a newer task aimed since.
/// </summary>
public sealed class TaskArrow
{
    /// <summary>Within this many metres of its target the arrow shrinks, down to nothing on top of it.</summary>
    public const float FullSizeDistance = 15f;

    private SceneObject? _arrow;
    private SceneObject? _owner;

    /// <summary>What the arrow points at; null when it is hidden.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Who aimed the arrow last (a task), or null.</summary>
    public object? AimedBy { get; private set; }

    /// <summary>Size of the arrow (1 far away) for the flat distance to its target.</summary>
    public float Scale { get; private set; }

    /// <summary>Raised when the target changes (null: hidden).</summary>
    public event Action<SceneObject?>? Changed;

    /// <summary>The arrow's size at <paramref name="distance"/> metres from its target: min(d / 15, 1).</summary>
    public static float ScaleFor(float distance) => Math.Clamp(distance / FullSizeDistance, 0f, 1f);

    /// <summary>Takes the arrow below <paramref name="owner"/>, hidden.</summary>
    public void Attach(SceneObject owner, SceneObject? arrow)
    {
        _owner = owner;
        _arrow = arrow;
        arrow?.SetActive(false);
    }

    /// <summary>Shows the arrow pointing at <paramref name="target"/> (hides it for null).</summary>
    public void PointAt(SceneObject? target, object? aimedBy = null)
    {
        bool changed = Target != target;
        Target = target;
        AimedBy = target is null ? null : aimedBy;
        _arrow?.SetActive(target is not null);
        Follow();
        if (changed)
        {
            Changed?.Invoke(target);
        }
    }

    public void Hide() => PointAt(null);

    /// <summary>Hides the arrow only if <paramref name="aimedBy"/> aimed it.</summary>
    public void HideFor(object aimedBy)
    {
        if (ReferenceEquals(AimedBy, aimedBy))
        {
            Hide();
        }
    }

    /// <summary>Turns the arrow towards its target and sizes it by the distance (each frame).</summary>
    public void Follow()
    {
        if (_owner is not { } owner || Target is not { IsDestroyed: false } target)
        {
            Scale = 0;
            return;
        }

        var to = target.Position - owner.Position;
        float flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        Scale = ScaleFor(flat);
        if (_arrow is { } arrow && flat > 1e-5f)
        {
            arrow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
            arrow.LocalScale = new Vector3(Scale);
        }
    }
}
