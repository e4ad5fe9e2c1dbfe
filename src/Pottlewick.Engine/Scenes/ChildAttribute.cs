namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Declares a child a component needs: the member (a <see cref="SceneObject"/>, or a component found on
/// that child) is filled from the child at <see cref="Path"/> ("Mat", "Model/Door") when the component
/// is created, unless something set it before. A <see cref="Required"/> child missing from a template is
/// a content error that <c>lint</c> reports; at run time a missing child leaves the member empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ChildAttribute(string path) : Attribute
{
    public string Path { get; } = path;

    public bool Required { get; init; }
}
