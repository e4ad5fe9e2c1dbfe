namespace Pottlewick.Engine.Scenes;

/// <summary>The primitive a look is drawn as.</summary>
public enum Shape
{
    None,
    Box,
    Cylinder,
    Sphere,
    Capsule,

    /// <summary>A cone standing on its base (turn it for a funnel or a hat).</summary>
    Cone,

    /// <summary>Drawn from the look's parts only.</summary>
    Parts,
}
