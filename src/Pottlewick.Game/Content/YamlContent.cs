using System.Globalization;
using System.Numerics;
using Pottlewick.Services.Common;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>Small helpers for reading YAML nodes while keeping their file position for error messages.</summary>
internal static class YamlContent
{
    public static YamlNode? Parse(string yaml, string file, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (SafeYaml.TryParse(yaml, out var root, out var failure))
        {
            return root;
        }

        report.Add(file, failure.Line, failure.Column, $"not valid YAML: {failure.Message}");
        return null;
    }

    /// <summary>The text of a content file; one larger than any content file should be is refused before it is read into memory.</summary>
    /// <exception cref="IOException">The file cannot be read or is too large.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string ReadText(string path)
    {
        string text = SafeYaml.ReadFile(path, out var tooLarge);
        return tooLarge is { } t ? throw new IOException(t.Message) : text;
    }

    public static string Where(string file, YamlNode node) => $"{file}:{node.Start.Line}:{node.Start.Column}";

    public static void Problem(ContentReport report, string file, YamlNode node, string message) =>
        report.Add(file, (int)node.Start.Line, (int)node.Start.Column, message);

    public static string? Scalar(YamlNode node, string file, ContentReport report)
    {
        if (node is YamlScalarNode s)
        {
            return s.Value;
        }

        Problem(report, file, node, "expected a single value");
        return null;
    }

    public static bool Bool(YamlNode node, string file, ContentReport report, bool fallback)
    {
        var text = Scalar(node, file, report);
        if (bool.TryParse(text, out bool b))
        {
            return b;
        }

        if (text is not null)
        {
            Problem(report, file, node, $"expected true or false, got '{text}'");
        }

        return fallback;
    }

    public static float Float(YamlNode node, string file, ContentReport report, float fallback)
    {
        var text = Scalar(node, file, report);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
        {
            return f;
        }

        if (text is not null)
        {
            Problem(report, file, node, $"expected a number, got '{text}'");
        }

        return fallback;
    }

    /// <summary>[x, y, z]; with <paramref name="floorPair"/> a pair [x, z] is a point on the floor.</summary>
    public static Vector3 Vector(YamlNode node, string file, ContentReport report, bool floorPair = true)
    {
        if (node is YamlSequenceNode seq && (seq.Children.Count == 3 || (floorPair && seq.Children.Count == 2)))
        {
            var n = new float[seq.Children.Count];
            for (int i = 0; i < n.Length; i++)
            {
                n[i] = Float(seq.Children[i], file, report, 0);
            }

            return n.Length == 3 ? new Vector3(n[0], n[1], n[2]) : new Vector3(n[0], 0, n[1]);
        }

        Problem(report, file, node, floorPair ? "expected [x, y, z] or a floor position [x, z]" : "expected [x, y, z]");
        return Vector3.Zero;
    }

    /// <summary>A node as a plain value for component settings: strings, lists and maps; "~" and null are null.</summary>
    public static object? ToValue(YamlNode node) => node switch
    {
        YamlScalarNode { Style: ScalarStyle.Plain, Value: null or "~" or "null" } => null,
        YamlScalarNode s => s.Value,
        YamlSequenceNode seq => seq.Children.Select(ToValue).ToList(),
        YamlMappingNode map => map.Children.ToDictionary(kv => (kv.Key as YamlScalarNode)?.Value ?? "", kv => ToValue(kv.Value), StringComparer.Ordinal),
        _ => null,
    };
}
