namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Marks a member of a component as a setting: a tunable value content may set in a template or a store
/// layout (a speed, a limit, a kind). Nothing else of a component can be set from content, so a template
/// can never write run-time state. Settings are read once while a scene is built; the game does not
/// change them afterwards (what changes at run time starts from a setting but lives in a member of its own).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SettingAttribute : Attribute
{
    public SettingAttribute()
    {
    }

    /// <param name="contentName">The key content uses, where it differs from the member's name (a run-time value of that name starts from this setting).</param>
    public SettingAttribute(string contentName)
    {
        ContentName = contentName;
    }

    public string? ContentName { get; }
}
