using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Physics;

/// <summary>A falling body touched something solid: the floor plane, or another object's solid volume.</summary>
public readonly struct SolidContact(SceneObject self, SceneObject? other, int otherLayer)
{
    /// <summary>The receiver's own object.</summary>
    public SceneObject Self { get; } = self;

    /// <summary>The object touched, or null for the floor plane.</summary>
    public SceneObject? Other { get; } = other;

    /// <summary>The layer of what was touched (the trigger world's <see cref="TriggerWorld.FloorLayer"/> for the floor).</summary>
    public int OtherLayer { get; } = otherLayer;

    public bool IsFloor => Other is null;
}
