using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// Reading a record whose checksum is fine but whose fields do not fit the record type (a text where a
/// number belongs, 2.5 for a whole number, 1e400, null): the file is damaged, not the player's progress
/// lost. These helpers find which fields cannot be read and keep the ones that can.
/// </summary>
internal static class RecordRepair
{
    /// <summary>Reads <paramref name="utf8"/> as a <typeparamref name="T"/>; the problem when it does not fit, else null.</summary>
    public static string? TryRead<T>(byte[] utf8, JsonSerializerOptions options, out T? record)
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(utf8, options);
            return record is null ? "is null" : null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            record = default;
            return Describe<T>(utf8, options);
        }
    }

    /// <summary>
    /// The record with every field that cannot be read left at its default and every other field kept;
    /// the names of the fields dropped go to <paramref name="dropped"/>. Null when nothing can be kept.
    /// </summary>
    public static T? KeepReadableFields<T>(byte[] utf8, JsonSerializerOptions options, List<string> dropped)
    {
        if (Parse(utf8) is not { } obj)
        {
            return default;
        }

        foreach (var name in UnreadableFields<T>(obj, options))
        {
            obj.Remove(name);
            dropped.Add(name);
        }

        if (obj.Count == 0)
        {
            return default;
        }

        try
        {
            return obj.Deserialize<T>(options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            return default;
        }
    }

    private static string Describe<T>(byte[] utf8, JsonSerializerOptions options)
    {
        if (Parse(utf8) is not { } obj)
        {
            return $"does not fit {typeof(T).Name} (it is not a set of named fields)";
        }

        var bad = UnreadableFields<T>(obj, options);
        return bad.Count == 0
            ? $"does not fit {typeof(T).Name}"
            : $"does not fit {typeof(T).Name} ({string.Join(", ", bad.Select(b => $"field \"{b}\" holds {Shown(obj[b])}"))})";
    }

    private static List<string> UnreadableFields<T>(JsonObject obj, JsonSerializerOptions options)
    {
        var bad = new List<string>();
        foreach (var (name, value) in obj)
        {
            // Each field alone, in a record of its own: the ones that throw are the damaged ones.
            var single = new JsonObject { [name] = value?.DeepClone() };
            try
            {
                single.Deserialize<T>(options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
            {
                bad.Add(name);
            }
        }

        return bad;
    }

    private static JsonObject? Parse(byte[] utf8)
    {
        try
        {
            return JsonNode.Parse(utf8) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Shown(JsonNode? value)
    {
        string text = value?.ToJsonString() ?? "null";
        return text.Length <= 24 ? text : text[..24] + "…";
    }
}
