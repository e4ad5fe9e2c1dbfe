/*
 * Keeps templates in a dictionary keyed by their exact, case-sensitive name.
 */
using System.Diagnostics.CodeAnalysis;

namespace Pottlewick.Engine.Scenes;

/// <summary>Templates by name, as content loaded them.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    public int Count => _templates.Count;

    /// <summary>
    /// Adding a second template of the same name replaces the first, so load order decides which
    /// one stays.
    /// </summary>
    public void Add(ObjectTemplate template) => _templates[template.Name] = template;

    public bool TryGet(string name, [MaybeNullWhen(false)] out ObjectTemplate template) =>
        _templates.TryGetValue(name, out template);

    public bool Contains(string name) => _templates.ContainsKey(name);
}
