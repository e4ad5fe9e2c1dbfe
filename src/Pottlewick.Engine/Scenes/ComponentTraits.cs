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

    public static bool HasTick(Type type) => s_hasTick.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod("OnTick", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneComponent);
    });
}
