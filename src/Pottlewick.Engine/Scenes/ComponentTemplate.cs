namespace Pottlewick.Engine.Scenes;

/// <summary>
/// One component of a template: its class name and settings. A setting's value is what content
/// gives: a string, a number, a bool, a list of values or a map; it is converted to the field's type
/// when the template is built.
/// </summary>
public sealed class ComponentTemplate
{
    public ComponentTemplate(string typeName)
    {
        TypeName = typeName;
    }

    public string TypeName { get; }

    public Dictionary<string, object?> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the component was declared ("file:line:column"), for error messages.</summary>
    public string? Source { get; set; }
}
