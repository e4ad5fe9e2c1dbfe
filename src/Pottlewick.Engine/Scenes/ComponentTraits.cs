using System.Collections.Concurrent;
using System.Reflection;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// What a component type overrides, found once per type, so the scene ticks only components
/// that have something to do each frame.
/// </summary>
internal static class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, bool> s_hasTick = new();
    private static readonly ConcurrentDictionary<Type, bool> s_hearsVisibility = new();

    /// <summary>Whether the type overrides <c>OnBecameVisible</c> or <c>OnBecameInvisible</c>: only objects carrying such a component need their visibility worked out.</summary>
    public static bool HearsVisibility(Type type) => s_hearsVisibility.GetOrAdd(type, static t =>
        Overrides(t, "OnBecameVisible") || Overrides(t, "OnBecameInvisible"));

    public static bool HasTick(Type type) => s_hasTick.GetOrAdd(type, static t => Overrides(t, "OnTick"));

    private static bool Overrides(Type t, string hook)
    {
        var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneComponent);
    }
}
