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
    private readonly Dictionary<Type, int> _startRanks = [];

    public int Count => _types.Count;

    public void Register<T>()
        where T : SceneComponent, new() => Add(typeof(T));

    public void Register(Type type)
    {
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component with a parameterless constructor", nameof(type));
        }

        Add(type);
    }

    /// <summary>Registers every concrete component class of <paramref name="assembly"/>.</summary>
    public void RegisterAll(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (typeof(SceneComponent).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            {
                Add(t);
            }
        }
    }

    /// <summary>
    /// How early components of <paramref name="type"/> start among those starting in the same frame: 0 for
    /// a type no registered component waits for (<see cref="StartsAfterAttribute"/>), else one more than
    /// the highest rank of the types that wait for it. Higher ranks start first. A cycle of declarations
    /// is a programming error and throws, naming the types.
    /// </summary>
    public int StartRankOf(Type type)
    {
        if (_startRanks.TryGetValue(type, out int rank))
        {
            return rank;
        }

        rank = RankOf(type, []);
        _startRanks[type] = rank;
        return rank;
    }

    private int RankOf(Type type, List<Type> path)
    {
        if (path.Contains(type))
        {
            path.Add(type);
            throw new InvalidOperationException("components wait for each other to start: " + string.Join(" → ", path.Select(t => t.Name)));
        }

        path.Add(type);
        int rank = 0;
        foreach (var waiting in _types.Values)
        {
            if (waiting != type && waiting.GetCustomAttributes(typeof(StartsAfterAttribute), inherit: true) is [StartsAfterAttribute after]
                && after.Types.Any(t => t.IsAssignableFrom(type)))
            {
                rank = Math.Max(rank, RankOf(waiting, path) + 1);
            }
        }

        path.RemoveAt(path.Count - 1);
        return rank;
    }

    private void Add(Type type)
    {
        _types[type.Name] = type;
        _startRanks.Clear();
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
