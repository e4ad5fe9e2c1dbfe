using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Common;

namespace Pottlewick.Services.RemoteConfig;

/// <summary>
/// Reads the local stand-in for the server's remote configuration: one JSON object of whole numbers
/// by key, e.g. <c>{ "EvenBiggerK1": 1 }</c>. A missing file means "no overrides". A file that is not
/// valid JSON is reported with its line and column and ignored as a whole; a single value that is not
/// a whole number is reported at its line and skipped, so its default applies.
/// </summary>
public static class RemoteConfigFile
{
    public const string FileName = "remote-config.json";

    public static Dictionary<string, int> Load(string path, ILog log)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                log.Info($"{path}: not present; remote config uses the defaults");
                return values;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: could not be read ({e.Message}); remote config uses the defaults");
            return values;
        }

        return Parse(bytes, path, log);
    }

    /// <summary>Parses <paramref name="utf8"/>; <paramref name="source"/> names it in messages.</summary>
    public static Dictionary<string, int> Parse(ReadOnlySpan<byte> utf8, string source, ILog log)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var skipped = new List<string>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                var (line, column) = TextPosition.Of(utf8, reader.TokenStartIndex);
                log.Error($"{source}:{line}:{column}: expected an object of whole numbers by key; remote config uses the defaults");
                return values;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
                {
                    values[key] = value;
                    continue;
                }

                var (line, column) = TextPosition.Of(utf8, reader.TokenStartIndex);
                skipped.Add($"{source}:{line}:{column}: '{key}' must be a whole number; its default is used");
                reader.Skip();
            }

            // Reading on to the end catches garbage after the object.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            log.Error($"{source}:{(e.LineNumber ?? 0) + 1}:{(e.BytePositionInLine ?? 0) + 1}: not valid JSON; remote config uses the defaults");
            values.Clear();
            return values;
        }

        foreach (var message in skipped)
        {
            log.Warning(message);
        }

        return values;
    }
}
