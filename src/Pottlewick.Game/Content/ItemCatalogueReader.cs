/*
 * Produces the item definitions as an array indexed by the numeric value of MyObjectType, so a
 * kind can be looked up by casting it to int. Read passes each entry of the items list to
 * ReadEntry, which stores its result in the shared array, and then fills the slots still empty
 * with neutral definitions. ReadFile goes through the same path when the file cannot be read, so
 * the array comes back complete in that case too. Problems are collected in the caller's
 * ContentReport.
 */
using System.Globalization;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads content/items.yaml: one entry per item kind, in kind order, each with rewardPrize (coins per
/// unit), demandQuota (units asked for before demand moves on) and a look. The result always holds one
/// definition per kind; a missing or broken entry is reported and given neutral values (price 1,
/// quota 5, a grey box) so the game still runs.
/// </summary>
public static class ItemCatalogueReader
{
    public const float DefaultPrize = 1f;
    public const int DefaultQuota = 5;

    /// <summary>Most coins one unit may pay: far above any store's, far below what a basket of them could overflow.</summary>
    public const float MaxRewardPrize = 100_000;

    public static ItemDefinition[] ReadFile(string path, ContentReport report)
    {
        try
        {
            return Read(YamlContent.ReadText(path), path, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file arrives here as well, as FileNotFoundException is an IOException.
            // Reading empty text then lets the fill loop in Read supply the neutral definitions.
            report.Add(path, 1, 1, $"cannot read the item catalogue: {e.Message}");
            return Read("", path, report);
        }
    }

    public static ItemDefinition[] Read(string yaml, string file, ContentReport report)
    {
        // NumberOfTypes serves as the count, which relies on the kinds being numbered from 0
        // without gaps below it. A new kind must go before it.
        const int count = (int)MyObjectType.NumberOfTypes;
        var result = new ItemDefinition?[count];
        var root = YamlContent.Parse(yaml, file, report);
        if (root is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode("items"), out var itemsNode) && itemsNode is YamlSequenceNode items)
        {
            int expected = 0;
            foreach (var entry in items)
            {
                ReadEntry(entry, expected, file, report, result);
                // Advances for broken entries too, so one bad entry does not make those after it
                // look out of place.
                expected++;
            }
        }
        else if (root is not null || yaml.Length > 0)
        {
            report.Add(file, 1, 1, "expected a map with an 'items' list");
        }

        for (int i = 0; i < count; i++)
        {
            if (result[i] is null)
            {
                report.Add(file, 1, 1, $"no entry for item kind {(MyObjectType)i} ({i})");
                result[i] = new ItemDefinition((MyObjectType)i, DefaultPrize, DefaultQuota, new Look { Shape = Shape.Box, Size = new(0.6f), Colour = new(0.6f, 0.6f, 0.6f) });
            }
        }

        // The loop above has filled each null slot, so the null-forgiving operator holds.
        return result!;
    }

    private static void ReadEntry(YamlNode entry, int position, string file, ContentReport report, ItemDefinition?[] result)
    {
        if (entry is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, entry, "an item entry is a map { kind, rewardPrize, demandQuota, look }");
            return;
        }

        MyObjectType? kind = null;
        float prize = DefaultPrize;
        int quota = DefaultQuota;
        Look? look = null;
        foreach (var (keyNode, value) in map.Children)
        {
            switch ((keyNode as YamlScalarNode)?.Value)
            {
                case "kind":
                    var name = YamlContent.Scalar(value, file, report);
                    // NumberOfTypes is a defined enum value but not an item, and would index one
                    // past the end of the array, so it is excluded by name. Numeric text is
                    // refused as well.
                    if (Enum.TryParse<MyObjectType>(name, out var k) && Enum.IsDefined(k) && k != MyObjectType.NumberOfTypes && !int.TryParse(name, out _))
                    {
                        kind = k;
                    }
                    else
                    {
                        YamlContent.Problem(report, file, value, $"'{name}' is not an item kind");
                    }

                    break;
                case "rewardPrize":
                    prize = YamlContent.Float(value, file, report, DefaultPrize);
                    // A negative prize goes back to the default, while one that is too large is
                    // cut to the limit: -3 becomes 1 and 250000 becomes 100000.
                    if (prize < 0)
                    {
                        YamlContent.Problem(report, file, value, "rewardPrize cannot be negative");
                        prize = DefaultPrize;
                    }
                    else if (prize > MaxRewardPrize)
                    {
                        YamlContent.Problem(report, file, value, $"rewardPrize is more than {MaxRewardPrize:N0}");
                        prize = MaxRewardPrize;
                    }

                    break;
                case "demandQuota":
                    var q = YamlContent.Scalar(value, file, report);
                    if (!int.TryParse(q, NumberStyles.Integer, CultureInfo.InvariantCulture, out quota) || quota < 0)
                    {
                        YamlContent.Problem(report, file, value, $"demandQuota must be a whole number of 0 or more, got '{q}'");
                        // int.TryParse sets quota to 0 when it fails, so the default has to be put
                        // back: "2.5" ends as 5, not 0.
                        quota = DefaultQuota;
                    }

                    break;
                case "look":
                    look = TemplateReader.ReadLook(value, file, report);
                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"unknown key '{(keyNode as YamlScalarNode)?.Value}' (expected kind, rewardPrize, demandQuota, look)");
                    break;
            }
        }

        if (kind is not { } kk)
        {
            // A kind that was present but invalid has been reported already, so only an absent key
            // is reported here. Either way the entry is dropped, and the kind it was meant for
            // gets neutral values in Read unless another entry supplies it.
            if (!map.Children.ContainsKey(new YamlScalarNode("kind")))
            {
                YamlContent.Problem(report, file, map, "an item entry needs a kind");
            }

            return;
        }

        // Reported, but the entry is still kept with the default prize.
        if (!map.Children.ContainsKey(new YamlScalarNode("rewardPrize")))
        {
            YamlContent.Problem(report, file, map, $"{kk} has no rewardPrize (the coins one unit pays)");
        }

        if (result[(int)kk] is not null)
        {
            YamlContent.Problem(report, file, map, $"{kk} is listed twice");
            return;
        }

        // Order is only reported and does not affect the result, because the slot comes from the
        // kind: kind 4 found at position 3 is still stored at index 4.
        if ((int)kk != position)
        {
            YamlContent.Problem(report, file, map, $"{kk} is kind {(int)kk} but stands at position {position}; keep the list in kind order");
        }

        result[(int)kk] = new ItemDefinition(kk, prize, quota, look ?? new Look());
    }
}
