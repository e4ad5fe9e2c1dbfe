using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// The saved members of one type (those marked <see cref="SavedAttribute"/>, its base types' first), found
/// once by reflection and then read and written through compiled accessors, so that saving a record boxes
/// nothing and allocates nothing. Supported member types: int, float, bool, string, <c>List&lt;int&gt;</c>
/// (a JSON array), and int, float or bool arrays spread over named fields.
/// </summary>
public sealed class RecordLayout
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, RecordLayout> s_layouts = [];
    private static readonly Lock s_lock = new();

    private readonly Entry[] _entries;

    private RecordLayout(Type type, Entry[] entries)
    {
        Type = type;
        _entries = entries;
    }

    public Type Type { get; }

    /// <summary>The layout of <paramref name="type"/>; built on first use. Throws for a saved member of a type records cannot hold (a programming error).</summary>
    public static RecordLayout Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_lock)
        {
            if (!s_layouts.TryGetValue(type, out var layout))
            {
                layout = Build(type);
                s_layouts[type] = layout;
            }

            return layout;
        }
    }

    /// <summary>
    /// This layout with the field saved as <paramref name="from"/> saved as <paramref name="to"/> instead:
    /// for a kind of fixture whose records have always spelled one field differently.
    /// </summary>
    public RecordLayout Renamed(string from, string to)
    {
        var entries = (Entry[])_entries.Clone();
        int i = Array.FindIndex(entries, e => e.Name == from);
        if (i < 0)
        {
            throw new ArgumentException($"{Type.Name} saves no field \"{from}\"", nameof(from));
        }

        entries[i] = new Entry(to, entries[i].Member, entries[i].Element);
        return new RecordLayout(Type, entries);
    }

    /// <summary>Writes every saved member of <paramref name="owner"/> as a property of the open JSON object.</summary>
    public void Write(Utf8JsonWriter writer, object owner)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var e in _entries)
        {
            writer.WritePropertyName(e.Utf8Name);
            e.Member.Write(writer, owner, e.Element);
        }
    }

    /// <summary>The entry saved under the property name the reader stands on; -1 when this layout has none.</summary>
    public int Find(ref Utf8JsonReader reader)
    {
        for (int i = 0; i < _entries.Length; i++)
        {
            if (reader.ValueTextEquals(_entries[i].Utf8Name))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Reads the value the reader stands on into entry <paramref name="index"/> of <paramref name="owner"/>.
    /// False, with the member untouched and the value skipped, when the value does not fit the member.
    /// </summary>
    public bool TryRead(int index, ref Utf8JsonReader reader, object owner, out string problem) =>
        Take(index, ref reader, owner, out problem);

    /// <summary>Whether the value the reader stands on fits entry <paramref name="index"/>, without changing any owner; the value is skipped either way.</summary>
    public bool Fits(int index, ref Utf8JsonReader reader, out string problem) => Take(index, ref reader, null, out problem);

    // Reads into the owner, or only checks without one.
    private bool Take(int index, ref Utf8JsonReader reader, object? owner, out string problem)
    {
        var e = _entries[index];
        var probe = reader;
        if (owner is null ? e.Member.Fits(ref probe) : e.Member.TryRead(ref probe, owner, e.Element))
        {
            reader = probe;
            problem = "";
            return true;
        }

        problem = $"field \"{e.Name}\" holds {Describe(reader.TokenType)}, not {e.Member.Expected}";
        if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
        {
            reader.Skip();
        }

        return false;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number that does not fit",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        _ => "something else",
    };

    private static RecordLayout Build(Type type)
    {
        var levels = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            levels.Add(t);
        }

        var entries = new List<Entry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int level = levels.Count - 1; level >= 0; level--)
        {
            // Fields, then properties, each in the order they are declared (reflection gives no order
            // across the two): the order records are written in, which loading does not depend on.
            var members = new List<MemberInfo>(levels[level].GetFields(Declared));
            members.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            var properties = new List<MemberInfo>(levels[level].GetProperties(Declared));
            properties.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            members.AddRange(properties);
            foreach (var member in members)
            {
                if (member.GetCustomAttribute<SavedAttribute>() is { } saved)
                {
                    AddEntries(type, member, saved, entries, names);
                }
            }
        }

        return new RecordLayout(type, [.. entries]);
    }

    private static void AddEntries(Type owner, MemberInfo member, SavedAttribute saved, List<Entry> entries, HashSet<string> names)
    {
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        SavedMember accessor = memberType switch
        {
            _ when memberType == typeof(int) => new ValueMember<int>(member, "a whole number"),
            _ when memberType == typeof(float) => new ValueMember<float>(member, "a number"),
            _ when memberType == typeof(bool) => new ValueMember<bool>(member, "true/false"),
            _ when memberType == typeof(string) => new ValueMember<string>(member, "text"),
            _ when memberType == typeof(List<int>) => new ListMember<int>(member, "a list of whole numbers"),
            _ when memberType == typeof(List<bool>) => new ListMember<bool>(member, "a list of true/false"),
            _ when memberType == typeof(int[]) && saved.Names.Count > 0 => new SpreadMember<int>(member, "a whole number"),
            _ when memberType == typeof(float[]) && saved.Names.Count > 0 => new SpreadMember<float>(member, "a number"),
            _ when memberType == typeof(bool[]) && saved.Names.Count > 0 => new SpreadMember<bool>(member, "true/false"),
            _ => throw new InvalidOperationException($"{owner.Name}.{member.Name}: a saved member cannot be a {memberType.Name}"),
        };

        if (saved.Names.Count > 1 && accessor is not ISpread)
        {
            throw new InvalidOperationException($"{owner.Name}.{member.Name}: only arrays are saved under several names");
        }

        if (accessor is ISpread)
        {
            for (int i = 0; i < saved.Names.Count; i++)
            {
                Add(new Entry(saved.Names[i], accessor, i));
            }
        }
        else
        {
            // A single name is the record's name for the member (records keep the names they were first written with).
            Add(new Entry(saved.Names.Count == 1 ? saved.Names[0] : member.Name, accessor, -1));
        }

        void Add(Entry entry)
        {
            if (!names.Add(entry.Name))
            {
                throw new InvalidOperationException($"{owner.Name}: two saved members are named \"{entry.Name}\"");
            }

            entries.Add(entry);
        }
    }

    private static Func<object, T> Getter<T>(MemberInfo member)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var access = Expression.MakeMemberAccess(Expression.Convert(o, member.DeclaringType!), member);
        return Expression.Lambda<Func<object, T>>(access, o).Compile();
    }

    private static Action<object, T> Setter<T>(MemberInfo member)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(T), "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(o, member.DeclaringType!), member);
        return Expression.Lambda<Action<object, T>>(Expression.Assign(access, v), o, v).Compile();
    }

    // typeof tests on T are folded away per instantiation, and Unsafe.As reads the value in place: no boxing.
    private static void WriteValue<T>(Utf8JsonWriter w, T value)
    {
        if (typeof(T) == typeof(int))
        {
            w.WriteNumberValue(Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            float f = Unsafe.As<T, float>(ref value);
            if (float.IsFinite(f))
            {
                w.WriteNumberValue(f);
            }
            else
            {
                // Not a JSON number; the named literal is what older records hold too.
                w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
        }
        else if (typeof(T) == typeof(bool))
        {
            w.WriteBooleanValue(Unsafe.As<T, bool>(ref value));
        }
        else if (value is string s)
        {
            w.WriteStringValue(s);
        }
        else
        {
            w.WriteNullValue();
        }
    }

    private static bool TryReadValue<T>(ref Utf8JsonReader r, out T value)
    {
        value = default!;
        object? read = null;
        if (typeof(T) == typeof(int))
        {
            if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i))
            {
                value = (T)(object)i;
                return true;
            }

            return false;
        }

        if (typeof(T) == typeof(float))
        {
            if (r.TokenType == JsonTokenType.Number && r.TryGetDouble(out double d) && Math.Abs(d) <= float.MaxValue)
            {
                value = (T)(object)(float)d;
                return true;
            }

            if (r.TokenType == JsonTokenType.String)
            {
                read = r.GetString() switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => null,
                };
            }
        }
        else if (typeof(T) == typeof(bool) && r.TokenType is JsonTokenType.True or JsonTokenType.False)
        {
            read = r.GetBoolean();
        }
        else if (typeof(T) == typeof(string) && r.TokenType == JsonTokenType.String)
        {
            read = r.GetString();
        }

        if (read is T t)
        {
            value = t;
            return true;
        }

        return false;
    }

    private interface ISpread;

    private readonly record struct Entry(string Name, SavedMember Member, int Element)
    {
        public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(Name);
    }

    private abstract class SavedMember(string expected)
    {
        public string Expected { get; } = expected;

        public abstract void Write(Utf8JsonWriter writer, object owner, int element);

        public abstract bool TryRead(ref Utf8JsonReader reader, object owner, int element);

        public abstract bool Fits(ref Utf8JsonReader reader);
    }

    private sealed class ValueMember<T>(MemberInfo member, string expected) : SavedMember(expected)
    {
        private readonly Func<object, T> _get = Getter<T>(member);
        private readonly Action<object, T> _set = Setter<T>(member);

        public override void Write(Utf8JsonWriter writer, object owner, int element) => WriteValue(writer, _get(owner));

        public override bool Fits(ref Utf8JsonReader reader) => TryReadValue(ref reader, out T _);

        public override bool TryRead(ref Utf8JsonReader reader, object owner, int element)
        {
            if (!TryReadValue(ref reader, out T value))
            {
                return false;
            }

            _set(owner, value);
            return true;
        }
    }

    private sealed class SpreadMember<T>(MemberInfo member, string expected) : SavedMember(expected), ISpread
    {
        private readonly Func<object, T[]> _get = Getter<T[]>(member);

        public override void Write(Utf8JsonWriter writer, object owner, int element)
        {
            var array = _get(owner);
            WriteValue(writer, array is not null && element < array.Length ? array[element] : default!);
        }

        public override bool Fits(ref Utf8JsonReader reader) => TryReadValue(ref reader, out T _);

        public override bool TryRead(ref Utf8JsonReader reader, object owner, int element)
        {
            if (!TryReadValue(ref reader, out T value))
            {
                return false;
            }

            if (_get(owner) is { } array && element < array.Length)
            {
                array[element] = value;
            }

            return true;
        }
    }

    private sealed class ListMember<T>(MemberInfo member, string expected) : SavedMember(expected)
    {
        private readonly Func<object, List<T>> _get = Getter<List<T>>(member);
        private readonly Action<object, List<T>>? _set = member is FieldInfo { IsInitOnly: true } ? null : Setter<List<T>>(member);

        public override void Write(Utf8JsonWriter writer, object owner, int element)
        {
            writer.WriteStartArray();
            if (_get(owner) is { } list)
            {
                foreach (var v in list)
                {
                    WriteValue(writer, v);
                }
            }

            writer.WriteEndArray();
        }

        public override bool Fits(ref Utf8JsonReader reader) => ReadList(ref reader, null);

        public override bool TryRead(ref Utf8JsonReader reader, object owner, int element)
        {
            // Read a copy first: a list with one bad element keeps what the owner had.
            var values = new List<T>();
            if (!ReadList(ref reader, values))
            {
                return false;
            }

            if (_get(owner) is { } list)
            {
                list.Clear();
                list.AddRange(values);
            }
            else
            {
                _set?.Invoke(owner, values);
            }

            return true;
        }

        private static bool ReadList(ref Utf8JsonReader reader, List<T>? values)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                return false;
            }

            var probe = reader;
            while (probe.Read() && probe.TokenType != JsonTokenType.EndArray)
            {
                if (!TryReadValue(ref probe, out T v))
                {
                    return false;
                }

                values?.Add(v);
            }

            reader = probe;
            return true;
        }
    }
}
