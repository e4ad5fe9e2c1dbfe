/*
 * Turns attributed fields and properties into slots by reflection and uses them in two ways. Build
 * reads a component type, SlotsOf caches the result, and both entry points start from that array.
 * Fill works on a live component, whose Object must already be set: it looks up a value for each
 * empty member and logs an error when a required one is not found. Check makes a similar test on
 * templates, with no live object involved, walking the tree with FindChild and matching component
 * classes with Carries.
 */
using System.Reflection;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Fills the children and siblings components declare (<see cref="ChildAttribute"/>,
/// <see cref="SiblingAttribute"/>) when they are created, and checks templates for the required ones.
/// The declarations of a type are read once.
/// </summary>
public static class DeclaredReferences
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<Type, Slot[]> s_slots = [];
    private static readonly Lock s_lock = new();

    /// <summary>Fills every declared member of <paramref name="component"/> that is still empty.</summary>
    public static void Fill(SceneComponent component)
    {
        var slots = SlotsOf(component.GetType());
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.Get(component) is not null)
            {
                continue;
            }

            var holder = slot.Path is null ? component.Object : component.Object.Find(slot.Path);
            // No holder gives null, a slot without a component type takes the child object itself,
            // and otherwise the component is looked up on the holder.
            object? value = holder is null ? null
                : slot.ComponentType is null ? holder
                : holder.GetComponent(slot.ComponentType);
            if (value is not null)
            {
                slot.Set(component, value);
            }
            else if (slot.Required)
            {
                component.Log.Error(slot.Path is null
                    ? $"'{component.Object}': {component.GetType().Name} needs a {slot.ComponentType!.Name} beside it ({slot.Name})"
                    : $"'{component.Object}': {component.GetType().Name} needs a child '{slot.Path}' ({slot.Name})");
            }
        }
    }

    /// <summary>
    /// The problems of a template's component of <paramref name="type"/> on <paramref name="owner"/>: each
    /// required child the template's tree lacks, and each required sibling the object does not carry.
    /// </summary>
    public static IEnumerable<string> Check(Type type, ObjectTemplate owner, Func<string, Type?> componentType)
    {
        // As an iterator, this runs nothing until it is enumerated, so an exception from Build for
        // a bad declaration surfaces there and not at the call.
        foreach (var slot in SlotsOf(type))
        {
            if (!slot.Required)
            {
                continue;
            }

            var holder = slot.Path is null ? owner : FindChild(owner, slot.Path);
            if (holder is null)
            {
                yield return $"{type.Name} needs a child '{slot.Path}' ({slot.Name})";
            }
            else if (slot.ComponentType is { } wanted && !Carries(holder, wanted, componentType))
            {
                yield return slot.Path is null
                    ? $"{type.Name} needs a {wanted.Name} beside it ({slot.Name})"
                    : $"{type.Name} needs a {wanted.Name} on its child '{slot.Path}' ({slot.Name})";
            }
        }
    }

    private static bool Carries(ObjectTemplate holder, Type wanted, Func<string, Type?> componentType)
    {
        foreach (var c in holder.Components)
        {
            // A class name that componentType resolves to null is passed over. A subclass or an
            // implementer of the wanted type counts as a match.
            if (componentType(c.TypeName) is { } t && wanted.IsAssignableFrom(t))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Follows the path one name at a time with exact, case-sensitive matches, taking the first
    /// child of that name and never going back. For "Model/Door" it picks the first Model and
    /// returns null if that one has no Door.
    /// </summary>
    private static ObjectTemplate? FindChild(ObjectTemplate owner, string path)
    {
        var current = owner;
        foreach (string part in path.Split('/'))
        {
            ObjectTemplate? next = null;
            foreach (var child in current.Children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// The lock is held through Build, so threads asking for the same type at once share one
    /// reading of it. If Build throws, nothing is stored and the next call for that type tries
    /// again. Callers share the returned array and must not change it.
    /// </summary>
    private static Slot[] SlotsOf(Type type)
    {
        lock (s_lock)
        {
            if (!s_slots.TryGetValue(type, out var slots))
            {
                slots = Build(type);
                s_slots[type] = slots;
            }

            return slots;
        }
    }

    /// <summary>
    /// Walks from the type up to, but not including, SceneComponent, so the members of the most
    /// derived class come first. Each level is read on its own because reflection on a derived type
    /// leaves out the private fields of its bases.
    /// </summary>
    private static Slot[] Build(Type type)
    {
        var slots = new List<Slot>();
        for (var t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (var member in t.GetMembers(Members | BindingFlags.DeclaredOnly))
            {
                var child = member.GetCustomAttribute<ChildAttribute>();
                var sibling = member.GetCustomAttribute<SiblingAttribute>();
                if (child is null && sibling is null)
                {
                    continue;
                }

                var memberType = member switch
                {
                    FieldInfo f => f.FieldType,
                    PropertyInfo p => p.PropertyType,
                    _ => throw new InvalidOperationException($"{type.Name}.{member.Name}: only fields and properties are filled"),
                };
                Type? componentType = memberType == typeof(SceneObject) ? null : memberType;
                if (componentType is not null && !typeof(SceneComponent).IsAssignableFrom(componentType) && !componentType.IsInterface)
                {
                    throw new InvalidOperationException($"{type.Name}.{member.Name}: a declared reference is a SceneObject or a component, not a {memberType.Name}");
                }

                // Such a slot would have neither path nor component type, and Fill would hand the
                // component its own object.
                if (sibling is not null && componentType is null)
                {
                    throw new InvalidOperationException($"{type.Name}.{member.Name}: a sibling is a component");
                }

                // With both attributes on one member, the child's path and Required win; a null
                // path marks a sibling.
                slots.Add(new Slot(member, child?.Path, componentType, child?.Required ?? sibling!.Required));
            }
        }

        return [.. slots];
    }

    private sealed class Slot(MemberInfo member, string? path, Type? componentType, bool required)
    {
        public string Name { get; } = member.Name;

        /// <summary>The child's path; null for a sibling.</summary>
        public string? Path { get; } = path;

        /// <summary>The component wanted on the child (or beside); null for the child object itself.</summary>
        public Type? ComponentType { get; } = componentType;

        public bool Required { get; } = required;

        public object? Get(object owner) => member is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)member).GetValue(owner);

        /// <summary>
        /// A property needs a set accessor, which may be private; SetValue throws on a property
        /// without one.
        /// </summary>
        public void Set(object owner, object value)
        {
            if (member is FieldInfo f)
            {
                f.SetValue(owner, value);
            }
            else
            {
                ((PropertyInfo)member).SetValue(owner, value);
            }
        }
    }
}
