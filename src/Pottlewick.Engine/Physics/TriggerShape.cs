namespace Pottlewick.Engine.Physics;

public enum TriggerShape
{
    /// <summary>An axis-aligned box of <see cref="TriggerVolume.Size"/> (turned only by the object's yaw).</summary>
    Box,

    /// <summary>A sphere of <see cref="TriggerVolume.Radius"/>.</summary>
    Sphere,
}
