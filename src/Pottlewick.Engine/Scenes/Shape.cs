namespace Pottlewick.Engine.Scenes;

/// <summary>The primitive a look is drawn as.</summary>
public enum Shape
{
    None,
    Box,
    Cylinder,
    Sphere,
    Capsule,

    /// <summary>Drawn from the look's parts only.</summary>
    Parts,
}
