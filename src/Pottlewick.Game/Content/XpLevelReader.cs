using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads content/xp-levels.yaml: a map with one key, <c>xpLevel</c>, a list of whole numbers above 0, each
/// above the one before (entry i is the experience at which level i is left, before the game triples it).
/// Every problem is reported at its file, line and column; a bad entry is left out, and a table with no
/// usable entry falls back to <see cref="DefaultTable"/> so the game still has levels.
/// </summary>
public static class XpLevelReader
{
    public const string FileName = "xp-levels.yaml";

    /// <summary>The table used when the content file is missing or has no usable entry.</summary>
    public static int[] DefaultTable => [30, 80, 160, 280, 450, 700, 1000];

    public static int[] ReadFile(string path, ContentReport report)
    {
        try
        {
            return Read(YamlContent.ReadText(path), path, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(path, 1, 1, $"cannot read the experience table: {e.Message}");
            return DefaultTable;
        }
    }

    public static int[] Read(string yaml, string file, ContentReport report)
    {
        var root = YamlContent.Parse(yaml, file, report);
        if (root is not YamlMappingNode map)
        {
            if (root is not null || yaml.Length > 0)
            {
                report.Add(file, 1, 1, "expected a map with an 'xpLevel' list");
            }
            else
            {
                report.Add(file, 1, 1, "the experience table is empty; expected 'xpLevel: [ ... ]'");
            }

            return DefaultTable;
        }

        YamlSequenceNode? list = null;
        foreach (var (keyNode, value) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value;
            if (key == "xpLevel" && value is YamlSequenceNode seq)
            {
                list = seq;
            }
            else if (key == "xpLevel")
            {
                YamlContent.Problem(report, file, value, "xpLevel must be a list of whole numbers");
            }
            else
            {
                YamlContent.Problem(report, file, keyNode, $"unknown key '{key}' (expected xpLevel)");
            }
        }

        if (list is null)
        {
            if (!map.Children.ContainsKey(new YamlScalarNode("xpLevel")))
            {
                YamlContent.Problem(report, file, map, "the experience table needs an 'xpLevel' list");
            }

            return DefaultTable;
        }

        var table = new List<int>(list.Children.Count);
        foreach (var entry in list)
        {
            var text = YamlContent.Scalar(entry, file, report);
            if (text is null)
            {
                continue;
            }

            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int xp) || xp <= 0)
            {
                YamlContent.Problem(report, file, entry, $"an experience threshold is a whole number above 0, got '{text}'");
                continue;
            }

            if (table.Count > 0 && xp <= table[^1])
            {
                YamlContent.Problem(report, file, entry, $"threshold {xp} must be above the one before it ({table[^1]}); the table rises level by level");
                continue;
            }

            table.Add(xp);
        }

        if (table.Count == 0)
        {
            YamlContent.Problem(report, file, list, "xpLevel has no usable threshold; the default table is used");
            return DefaultTable;
        }

        return [.. table];
    }
}
