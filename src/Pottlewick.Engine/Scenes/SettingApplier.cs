/*
 * Matches a content key to a public member by reflection, converts the value to that member's type
 * and writes it. TryApply does all of this, Apply turns its failure into an exception, and
 * TryCheck stops short of the write, so it needs only a type. FindMember answers from a shared
 * cache that Resolve fills, while TryConvert knows nothing of members and calls itself for list
 * items. Failure travels as false plus a reason in the problem text.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Writes a content setting into a component's member of the same name marked <see cref="SettingAttribute"/>,
/// converting the content value (string, number, bool, list) to the member's type. Public members that are
/// not marked are run-time state and are refused, as are names the component does not have.
/// </summary>
public static class SettingApplier
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public;

    public static bool TryApply(object target, string name, object? value, out string problem)
    {
        var member = FindMember(target.GetType(), name, out problem);
        // Conversion runs only for a member that was found, so the lookup's reason survives when
        // there is none. Nothing has been written yet, so a refused value leaves the target as it
        // was.
        if (member is null || !TryConvert(value, MemberType(member), out var converted, out problem))
        {
            return false;
        }

        if (member is FieldInfo field)
        {
            field.SetValue(target, converted);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, converted);
        }

        return true;
    }

    /// <summary>
    /// Sets a setting from code exactly as content would (scenes built by hand: tests, benchmarks, the
    /// store builder); throws <see cref="ArgumentException"/> with the reason when it does not apply.
    /// </summary>
    public static void Apply(object target, string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!TryApply(target, name, value, out var problem))
        {
            throw new ArgumentException($"{target.GetType().Name}.{name}: {problem}", nameof(name));
        }
    }

    /// <summary>Whether <paramref name="value"/> would apply to a component of <paramref name="componentType"/>, without making one (content checks).</summary>
    public static bool TryCheck(Type componentType, string name, object? value, out string problem)
    {
        var member = FindMember(componentType, name, out problem);
        // The short-circuit keeps FindMember's reason when there is no member; otherwise
        // TryConvert replaces it, with an empty text on success.
        return member is not null && TryConvert(value, MemberType(member), out _, out problem);
    }

    // Every object made from a template asks again for the same few settings of the same types: what a name
    // means for a type is worked out by reflection once.
    private static readonly ConcurrentDictionary<(Type Type, string Name), (MemberInfo? Member, string Problem)> s_members = new();

    private static MemberInfo? FindMember(Type type, string name, out string problem)
    {
        // Refusals are cached as well as hits. The key compares names by exact case, so "speed"
        // and "Speed" take separate entries even when both lead to the same member. The tuple is
        // evaluated left to right, so Resolve has set p before it is read.
        var (member, why) = s_members.GetOrAdd((type, name), static key => (Resolve(key.Type, key.Name, out var p), p));
        problem = why;
        return member;
    }

    private static MemberInfo? Resolve(Type type, string name, out string problem)
    {
        problem = "";
        MemberInfo? found = null;
        foreach (var member in type.GetMembers(Members))
        {
            // A content name replaces the member's own name here, so a member marked with one is
            // not matched by its C# name.
            if (member is (FieldInfo or PropertyInfo) && member.GetCustomAttribute<SettingAttribute>() is { } setting
                && string.Equals(setting.ContentName ?? member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                // Properties are PascalCase in C#; content may spell them as fields are spelled.
                if (found is null || string.Equals(setting.ContentName ?? member.Name, name, StringComparison.Ordinal))
                {
                    found = member;
                }
            }
        }

        if (found is null)
        {
            // This second lookup ignores the attribute and only chooses which reason to give.
            bool exists = type.GetField(name, Members | BindingFlags.IgnoreCase) is not null
                || type.GetProperty(name, Members | BindingFlags.IgnoreCase) is not null;
            problem = exists ? $"'{name}' is run-time state, not a setting" : $"{type.Name} has no setting '{name}'";
            return null;
        }

        if (found is FieldInfo { IsInitOnly: true } || found is PropertyInfo { CanWrite: false })
        {
            problem = $"'{name}' cannot be set";
            return null;
        }

        return found;
    }

    /// <summary>
    /// The cast holds because Resolve lets through only fields and properties.
    /// </summary>
    private static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    /// <summary>Converts a content value to <paramref name="type"/>; false with the reason when it cannot.</summary>
    public static bool TryConvert(object? value, Type type, out object? result, out string problem)
    {
        problem = "";
        result = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // Null suits reference types and Nullable: an int? becomes null, while an int is refused
        // with "expected a whole number, got nothing".
        if (value is null)
        {
            if (!type.IsValueType || underlying is not null)
            {
                return true;
            }

            problem = $"expected {Describe(type)}, got nothing";
            return false;
        }

        type = underlying ?? type;
        // Scalars go through invariant text, so one parser serves both 3 and "3" whatever the
        // machine's culture. A double 3.0 becomes "3" and fits an int; 2.5 does not. A list has no
        // text: null makes the number and bool parsers fail and lets it reach the list branches
        // below.
        string? text = value as string ?? (value is IConvertible ? Convert.ToString(value, CultureInfo.InvariantCulture) : null);
        var inv = CultureInfo.InvariantCulture;

        if (type == typeof(string))
        {
            result = text;
            return text is not null || Fail(value, type, out problem);
        }

        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i))
        {
            result = i;
            return true;
        }

        if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out long l))
        {
            result = l;
            return true;
        }

        // The finite check refuses "NaN" and also overflow, since parsing "1e39" as a float
        // succeeds with infinity.
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f) && float.IsFinite(f))
        {
            result = f;
            return true;
        }

        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out double d) && double.IsFinite(d))
        {
            result = d;
            return true;
        }

        if (type == typeof(bool) && bool.TryParse(text, out bool b))
        {
            result = b;
            return true;
        }

        if (type.IsEnum && text is not null)
        {
            // Enum.TryParse also accepts numbers, even ones no member has, so IsDefined is needed.
            // For Shape, "Box" and "1" both give Box, while "box" and "99" are refused.
            if (Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!))
            {
                result = e;
                return true;
            }

            problem = $"'{text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})";
            return false;
        }

        if (type == typeof(Colour) && Colour.TryParse(text, out var colour))
        {
            result = colour;
            return true;
        }

        // A wrong count of numbers falls through to Fail at the end.
        if ((type == typeof(Vector3) || type == typeof(Vector2)) && TryNumbers(value, out var nums))
        {
            if (type == typeof(Vector2) && nums.Count == 2)
            {
                result = new Vector2(nums[0], nums[1]);
                return true;
            }

            if (type == typeof(Vector3) && nums.Count is 2 or 3)
            {
                // Two numbers are a floor position (x, z).
                result = nums.Count == 3 ? new Vector3(nums[0], nums[1], nums[2]) : new Vector3(nums[0], 0, nums[1]);
                return true;
            }
        }

        // Null for anything but an array or exactly List<T>; a single value is not wrapped into a
        // list.
        var elementType = type.IsArray ? type.GetElementType() : ListElement(type);
        if (elementType is not null && value is IEnumerable items and not string)
        {
            // A new list is built on each call, so components made from one template do not share
            // it.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            int index = 0;
            foreach (var item in items)
            {
                // One bad item refuses the whole list. For a List<int>, [1, 2, "x"] reports "item
                // 2: expected a whole number, got 'x'", counting from zero; nested lists chain
                // their prefixes.
                if (!TryConvert(item, elementType, out var converted, out var inner))
                {
                    problem = $"item {index}: {inner}";
                    return false;
                }

                list.Add(converted);
                index++;
            }

            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, list.Count);
                list.CopyTo(array, 0);
                result = array;
            }
            else
            {
                result = list;
            }

            return true;
        }

        return Fail(value, type, out problem);
    }

    /// <summary>
    /// Returns false so that callers can return it directly.
    /// </summary>
    private static bool Fail(object value, Type type, out string problem)
    {
        problem = $"expected {Describe(type)}, got '{(value is IEnumerable and not string ? "a list" : value)}'";
        return false;
    }

    private static string Describe(Type type) =>
        type == typeof(int) || type == typeof(long) ? "a whole number"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(bool) ? "true or false"
        : type == typeof(Vector3) ? "[x, y, z]"
        : type == typeof(Colour) ? "a colour \"#rrggbb\""
        : type.Name;

    /// <summary>
    /// IsGenericType must be tested first, because GetGenericTypeDefinition throws on a type that
    /// is not generic.
    /// </summary>
    private static Type? ListElement(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>
    /// Reads "4, 7" or [4, 7] as two floats. On false the list may be partly filled; an empty list
    /// gives true with no numbers, so callers must check the count.
    /// </summary>
    private static bool TryNumbers(object value, out List<float> numbers)
    {
        numbers = [];
        if (value is string s)
        {
            value = s.Split(',');
        }

        if (value is not IEnumerable items)
        {
            return false;
        }

        foreach (var item in items)
        {
            var text = item as string ?? Convert.ToString(item, CultureInfo.InvariantCulture);
            if (!float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            {
                return false;
            }

            numbers.Add(f);
        }

        return true;
    }
}
