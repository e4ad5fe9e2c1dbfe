namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Declares a component on the same object that a component needs: the member is filled with the first
/// component of its type on the object when the component is created, unless something set it before.
/// A <see cref="Required"/> sibling a template lacks is a content error that <c>lint</c> reports.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SiblingAttribute : Attribute
{
    public bool Required { get; init; }
}
