using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Component classes by the name content uses for them (the class name). The game registers its
/// assembly once at start-up; templates then name components and the registry makes them.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public int Count => _types.Count;

    public void Register<T>()
        where T : SceneComponent, new() => _types[typeof(T).Name] = typeof(T);

    public void Register(Type type)
    {
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component with a parameterless constructor", nameof(type));
        }

        _types[type.Name] = type;
    }

    /// <summary>Registers every concrete component class of <paramref name="assembly"/>.</summary>
    public void RegisterAll(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (typeof(SceneComponent).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            {
                _types[t.Name] = t;
            }
        }
    }

    public bool TryGet(string name, [MaybeNullWhen(false)] out Type type) => _types.TryGetValue(name, out type);

    public bool TryCreate(string name, [MaybeNullWhen(false)] out SceneComponent component)
    {
        if (_types.TryGetValue(name, out var type))
        {
            component = (SceneComponent)Activator.CreateInstance(type)!;
            return true;
        }

        component = null;
        return false;
    }
}
