using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Physics;

/// <summary>What a component hears when one of its object's trigger volumes meets another volume.</summary>
public readonly struct TriggerContact(SceneObject self, SceneObject other, int otherLayer, TriggerVolume? selfVolume = null, TriggerVolume? otherVolume = null)
{
    /// <summary>The object whose volume is reporting (the receiver's own object).</summary>
    public SceneObject Self { get; } = self;

    /// <summary>The object of the other volume.</summary>
    public SceneObject Other { get; } = other;

    /// <summary>The layer of the other volume; contacts are routed by it.</summary>
    public int OtherLayer { get; } = otherLayer;

    /// <summary>The receiver's volume that met the other (an object may carry several).</summary>
    public TriggerVolume? SelfVolume { get; } = selfVolume;

    public TriggerVolume? OtherVolume { get; } = otherVolume;
}
