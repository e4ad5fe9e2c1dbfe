using System.Numerics;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// A named tree of objects and component settings that content describes and the scene copies.
/// Immutable once loaded: instances get their own look and components.
/// </summary>
public sealed class ObjectTemplate
{
    public string Name { get; set; } = "";

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public Look? Look { get; set; }

    public List<ComponentTemplate> Components { get; } = [];

    public List<ObjectTemplate> Children { get; } = [];

    /// <summary>Where the template was read from ("file:line:column"), for error messages.</summary>
    public string? Source { get; set; }
}
