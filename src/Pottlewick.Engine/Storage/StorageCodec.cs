using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// The on-disk form of a keyed file: human-readable JSON
/// <code>
/// { "format": "pottlewick-save", "version": 1, "checksum": "sha256:…", "entries": { "Key": { "int": 5 }, … } }
/// </code>
/// The checksum is SHA-256 over the canonical payload: the entries in ordinal key order, written compactly.
/// Loading rebuilds that payload from the values it read, so any change to a key or value, and any cut in
/// the file, shows as a mismatch or a parse error. One codec per store; it reuses its buffers and is not
/// thread-safe.
/// </summary>
internal sealed class StorageCodec
{
    public const int FormatVersion = 1;

    /// <summary>A file larger than this is refused unread: no save of ours comes near it.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private const string ChecksumPrefix = "sha256:";

    private static readonly JsonWriterOptions Indented = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // files are read by people and by us, never by a browser
    };

    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>How records and checksummed payloads are written: compact, with the files' escaping.</summary>
    public static JsonWriterOptions CompactOptions => Compact;

    // Deep enough for a record holding lists of small objects; no save of ours nests further.
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16 };

    // Sorting through StringComparer.Ordinal would wrap the comparer in a new delegate on every save.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private readonly string _format;
    private readonly bool _allowSaveOnlyKinds;
    private readonly ArrayBufferWriter<byte> _payload = new(4096);
    private readonly ArrayBufferWriter<byte> _file = new(8192);
    private readonly ArrayBufferWriter<byte> _list = new(256);
    private Utf8JsonWriter? _fileWriter;
    private Utf8JsonWriter? _payloadWriter;
    private readonly List<string> _sortedKeys = [];

    /// <param name="format">The "format" tag: tells a save file from the preference file.</param>
    /// <param name="allowSaveOnlyKinds">Bools and int lists are save-file kinds; the preference file holds ints, floats and strings.</param>
    public StorageCodec(string format, bool allowSaveOnlyKinds)
    {
        _format = format;
        _allowSaveOnlyKinds = allowSaveOnlyKinds;
    }

    public static string TagOf(StoredValueKind kind) => kind switch
    {
        StoredValueKind.Int => "int",
        StoredValueKind.Float => "float",
        StoredValueKind.Bool => "bool",
        StoredValueKind.String => "string",
        StoredValueKind.Record => "record",
        _ => "ints",
    };

    /// <summary>
    /// The one text a record is kept and checksummed as: the object written compactly, property order
    /// kept, strings escaped the way the files escape them. Null when <paramref name="json"/> is not one JSON object.
    /// </summary>
    public static string? Canonical(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), ReadOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Canonical(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Canonical(JsonElement element)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            element.WriteTo(w);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The whole file for <paramref name="values"/>; valid until the next call.</summary>
    public ReadOnlyMemory<byte> Encode(Dictionary<string, StoredValue> values)
    {
        Span<byte> hash = stackalloc byte[32];
        HashCanonicalPayload(values, hash);

        _file.ResetWrittenCount();
        var file = Writer(ref _fileWriter, _file, Indented);
        file.WriteStartObject();
        file.WriteString("format", _format);
        file.WriteNumber("version", FormatVersion);
        Span<char> checksum = stackalloc char[ChecksumPrefix.Length + 64];
        ChecksumPrefix.AsSpan().CopyTo(checksum);
        Convert.TryToHexStringLower(hash, checksum[ChecksumPrefix.Length..], out _);
        file.WriteString("checksum", checksum);
        file.WritePropertyName("entries");
        WriteEntries(file, values, indented: true);
        file.WriteEndObject();
        file.Flush();

        _file.Write("\n"u8);
        return _file.WrittenMemory;
    }

    /// <summary>Reads a whole file. Never throws: anything wrong is a damaged inspection with the reason.</summary>
    public FileInspection Decode(ReadOnlyMemory<byte> bytes)
    {
        long length = bytes.Length;
        if (length == 0)
        {
            return FileInspection.Damaged("the file is empty", 0);
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, ReadOptions);
            return DecodeDocument(doc.RootElement, length);
        }
        catch (JsonException e)
        {
            return FileInspection.Damaged($"not valid JSON, the file may be cut short ({e.Message})", length);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            return FileInspection.Damaged($"unreadable contents ({e.Message})", length);
        }
    }

    /// <summary>Reads and decodes <paramref name="path"/>; never throws.</summary>
    public FileInspection Inspect(IStorageFileSystem fs, string path)
    {
        try
        {
            if (!fs.FileExists(path))
            {
                return FileInspection.Missing;
            }

            long length = fs.FileLength(path);
            if (length > MaxFileBytes)
            {
                return FileInspection.Damaged($"the file is {length} bytes, more than the {MaxFileBytes / (1024 * 1024)} MB a save may be", length);
            }

            var bytes = fs.ReadAllBytes(path);
            if (bytes.Length > MaxFileBytes)
            {
                return FileInspection.Damaged($"the file grew to {bytes.Length} bytes while being read", bytes.Length);
            }

            return Decode(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileInspection.Damaged($"could not be read ({e.Message})", 0);
        }
    }

    private FileInspection DecodeDocument(JsonElement root, long length)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return FileInspection.Damaged($"the top level is {Describe(root.ValueKind)}, not an object", length);
        }

        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String)
        {
            return FileInspection.Damaged("no \"format\" tag", length);
        }

        if (!format.ValueEquals(_format))
        {
            return FileInspection.Damaged($"format \"{format.GetString()}\", expected \"{_format}\"", length);
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
        {
            return FileInspection.Damaged("no whole-number \"version\"", length);
        }

        if (v != FormatVersion)
        {
            return FileInspection.Damaged($"format version {v}; this build reads version {FormatVersion}", length);
        }

        if (!root.TryGetProperty("checksum", out var checksum) || checksum.ValueKind != JsonValueKind.String)
        {
            return FileInspection.Damaged("no \"checksum\"", length);
        }

        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            return FileInspection.Damaged("no \"entries\" object", length);
        }

        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
        {
            var problem = DecodeEntry(entry, out var value);
            if (problem is not null)
            {
                return FileInspection.Damaged($"entry \"{entry.Name}\": {problem}", length);
            }

            if (!values.TryAdd(entry.Name, value))
            {
                return FileInspection.Damaged($"entry \"{entry.Name}\" appears twice", length);
            }
        }

        // Recompute over the canonical payload of what was read.
        Span<byte> hash = stackalloc byte[32];
        HashCanonicalPayload(values, hash);
        if (!string.Equals(checksum.GetString(), ChecksumPrefix + Convert.ToHexStringLower(hash), StringComparison.Ordinal))
        {
            return FileInspection.Damaged("the checksum does not match the contents", length);
        }

        return new FileInspection(FileState.Good, values, "", length);
    }

    private string? DecodeEntry(JsonProperty entry, out StoredValue value)
    {
        value = default;
        if (entry.Name.Length == 0)
        {
            return "empty key";
        }

        var body = entry.Value;
        if (body.ValueKind != JsonValueKind.Object)
        {
            return $"{Describe(body.ValueKind)} where a typed value was expected";
        }

        using var fields = body.EnumerateObject();
        if (!fields.MoveNext())
        {
            return "no value";
        }

        var field = fields.Current;
        if (fields.MoveNext())
        {
            return "more than one value";
        }

        var v = field.Value;
        switch (field.Name)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                {
                    return $"\"int\" holds {Describe(v.ValueKind)} that is not a 32-bit whole number";
                }

                value = StoredValue.OfInt(i);
                return null;

            case "float":
                if (v.ValueKind == JsonValueKind.String)
                {
                    // Non-finite floats are written as words; JSON has no number for them.
                    switch (v.GetString())
                    {
                        case "NaN": value = StoredValue.OfFloat(float.NaN); return null;
                        case "Infinity": value = StoredValue.OfFloat(float.PositiveInfinity); return null;
                        case "-Infinity": value = StoredValue.OfFloat(float.NegativeInfinity); return null;
                        default: return "\"float\" holds a string that is not NaN or Infinity";
                    }
                }

                if (v.ValueKind != JsonValueKind.Number || !float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    || !float.IsFinite(f))
                {
                    return $"\"float\" holds {Describe(v.ValueKind)} that is not a finite number";
                }

                value = StoredValue.OfFloat(f);
                return null;

            case "bool" when _allowSaveOnlyKinds:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    return $"\"bool\" holds {Describe(v.ValueKind)}";
                }

                value = StoredValue.OfBool(v.ValueKind == JsonValueKind.True);
                return null;

            case "string":
                if (v.ValueKind != JsonValueKind.String)
                {
                    return $"\"string\" holds {Describe(v.ValueKind)}";
                }

                value = StoredValue.OfString(v.GetString()!);
                return null;

            case "ints" when _allowSaveOnlyKinds:
                if (v.ValueKind != JsonValueKind.Array)
                {
                    return $"\"ints\" holds {Describe(v.ValueKind)}, not a list";
                }

                var list = new int[v.GetArrayLength()];
                int n = 0;
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out list[n]))
                    {
                        return $"\"ints\" item {n} is {Describe(item.ValueKind)} that is not a 32-bit whole number";
                    }

                    n++;
                }

                value = StoredValue.OfIntList(list);
                return null;

            case "record" when _allowSaveOnlyKinds:
                if (v.ValueKind != JsonValueKind.Object)
                {
                    return $"\"record\" holds {Describe(v.ValueKind)}, not an object";
                }

                value = StoredValue.OfRecord(System.Text.Encoding.UTF8.GetBytes(Canonical(v)));
                return null;

            default:
                return $"unknown value type \"{field.Name}\"";
        }
    }

    private void WriteEntries(Utf8JsonWriter w, Dictionary<string, StoredValue> values, bool indented)
    {
        w.WriteStartObject();
        foreach (var key in _sortedKeys)
        {
            var value = values[key];
            w.WriteStartObject(key);
            switch (value.Kind)
            {
                case StoredValueKind.Int:
                    w.WriteNumber("int", value.Number);
                    break;
                case StoredValueKind.Float:
                    if (float.IsFinite(value.Real))
                    {
                        w.WriteNumber("float", value.Real);
                    }
                    else
                    {
                        w.WriteString("float", float.IsNaN(value.Real) ? "NaN" : value.Real > 0 ? "Infinity" : "-Infinity");
                    }

                    break;
                case StoredValueKind.Bool:
                    w.WriteBoolean("bool", value.Number != 0);
                    break;
                case StoredValueKind.String:
                    w.WriteString("string", value.Text);
                    break;
                case StoredValueKind.Record:
                    // The file shows the record laid out like the rest; the compact payload the
                    // checksum covers is the canonical text itself.
                    w.WritePropertyName("record");
                    CopyRecord(w, value.Utf8!, indented);
                    break;

                default:
                    // One line per list, not one per number: the file stays short and readable.
                    w.WritePropertyName("ints");
                    w.WriteRawValue(FormatList(value.List!), skipInputValidation: true);
                    break;
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    // Token by token from the canonical text into the writer: no document is built, so writing a file
    // full of records makes no garbage.
    private static void CopyRecord(Utf8JsonWriter w, byte[] utf8, bool indented)
    {
        if (!indented)
        {
            w.WriteRawValue(utf8, skipInputValidation: true);
            return;
        }

        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = ReadOptions.MaxDepth });
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    w.WriteStartObject();
                    break;
                case JsonTokenType.EndObject:
                    w.WriteEndObject();
                    break;
                case JsonTokenType.StartArray:
                    w.WriteStartArray();
                    break;
                case JsonTokenType.EndArray:
                    w.WriteEndArray();
                    break;
                case JsonTokenType.PropertyName:
                    if (reader.ValueIsEscaped)
                    {
                        w.WritePropertyName(reader.GetString()!);
                    }
                    else
                    {
                        w.WritePropertyName(reader.ValueSpan);
                    }

                    break;
                case JsonTokenType.String:
                    if (reader.ValueIsEscaped)
                    {
                        w.WriteStringValue(reader.GetString());
                    }
                    else
                    {
                        w.WriteStringValue(reader.ValueSpan);
                    }

                    break;
                case JsonTokenType.Number:
                    w.WriteRawValue(reader.ValueSpan, skipInputValidation: true);
                    break;
                case JsonTokenType.True:
                    w.WriteBooleanValue(true);
                    break;
                case JsonTokenType.False:
                    w.WriteBooleanValue(false);
                    break;
                default:
                    w.WriteNullValue();
                    break;
            }
        }
    }

    private static Utf8JsonWriter Writer(ref Utf8JsonWriter? writer, ArrayBufferWriter<byte> into, JsonWriterOptions options)
    {
        if (writer is null)
        {
            writer = new Utf8JsonWriter(into, options);
        }
        else
        {
            writer.Reset(into);
        }

        return writer;
    }

    private ReadOnlySpan<byte> FormatList(int[] list)
    {
        _list.ResetWrittenCount();
        _list.Write("["u8);
        for (int i = 0; i < list.Length; i++)
        {
            if (i > 0)
            {
                _list.Write(", "u8);
            }

            var span = _list.GetSpan(11);
            Utf8Formatter.TryFormat(list[i], span, out int written);
            _list.Advance(written);
        }

        _list.Write("]"u8);
        return _list.WrittenSpan;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// SHA-256 of the entries written compactly in key order: the same bytes whatever order the
    /// dictionary holds them in, so encoding and checking agree.
    /// </summary>
    private void HashCanonicalPayload(Dictionary<string, StoredValue> values, Span<byte> hash)
    {
        _sortedKeys.Clear();
        foreach (var key in values.Keys)
        {
            _sortedKeys.Add(key);
        }

        _sortedKeys.Sort(OrdinalOrder);
        _payload.ResetWrittenCount();
        var payload = Writer(ref _payloadWriter, _payload, Compact);
        WriteEntries(payload, values, indented: false);
        payload.Flush();

        SHA256.HashData(_payload.WrittenSpan, hash);
    }
}
