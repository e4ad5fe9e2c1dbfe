using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Items;

/// <summary>The arrow at the shopkeeper's feet that points to the current task (child "ObjectiveRadar"); hidden without a task.</summary>
public sealed class TaskArrow
{
    private SceneObject? _arrow;
    private SceneObject? _owner;

    /// <summary>What the arrow points at; null when it is hidden.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Takes the arrow below <paramref name="owner"/>, hidden.</summary>
    public void Attach(SceneObject owner, SceneObject? arrow)
    {
        _owner = owner;
        _arrow = arrow;
        arrow?.SetActive(false);
    }

    /// <summary>Shows the arrow pointing at <paramref name="target"/> (hides it for null).</summary>
    public void PointAt(SceneObject? target)
    {
        Target = target;
        _arrow?.SetActive(target is not null);
        Follow();
    }

    public void Hide() => PointAt(null);

    /// <summary>Turns the arrow towards its target (each frame).</summary>
    public void Follow()
    {
        if (_arrow is { } arrow && _owner is { } owner && Target is { IsDestroyed: false } target)
        {
            var to = target.Position - owner.Position;
            if (to.X * to.X + to.Z * to.Z > 1e-10f)
            {
                arrow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
            }
        }
    }
}
