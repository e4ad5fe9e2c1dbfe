using System.Text.Json;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// Looks for record fields that cannot be what the game wrote, without knowing the record types: a number
/// too large for any field (1e400), or a field whose kind of value (text, number, flag, list, null) is not
/// the kind its backup holds under the same name. Used by `saves check`; the game itself finds the rest
/// when a record does not fit on load.
/// </summary>
internal static class RecordCheck
{
    public static List<string> Problems(Dictionary<string, StoredValue> main, Dictionary<string, StoredValue>? backup)
    {
        var problems = new List<string>();
        foreach (var (key, value) in main)
        {
            if (value.Kind != StoredValueKind.Record)
            {
                continue;
            }

            JsonElement? older = backup is not null && backup.TryGetValue(key, out var b) && b.Kind == StoredValueKind.Record ? Parse(b.Utf8!) : null;
            if (Parse(value.Utf8!) is not { ValueKind: JsonValueKind.Object } record)
            {
                continue;
            }

            foreach (var field in record.EnumerateObject())
            {
                JsonElement? was = older is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(field.Name, out var w) ? w : null;
                if (field.Value.ValueKind == JsonValueKind.Number && !(field.Value.TryGetDouble(out double d) && double.IsFinite(d)))
                {
                    problems.Add($"record \"{key}\" field \"{field.Name}\" holds {field.Value.GetRawText()}, out of range");
                }
                else if (was is { } w2 && Kind(w2) != Kind(field.Value))
                {
                    problems.Add($"record \"{key}\" field \"{field.Name}\" holds {Shown(field.Value)} where its backup holds {Kind(w2)}");
                }
            }
        }

        return problems;
    }

    private static JsonElement? Parse(byte[] utf8)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a flag",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "a record",
        _ => "null",
    };

    private static string Shown(JsonElement e)
    {
        string text = e.GetRawText();
        return text.Length <= 24 ? text : text[..24] + "…";
    }
}
