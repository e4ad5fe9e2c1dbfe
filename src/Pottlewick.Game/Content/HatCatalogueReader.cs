/*
 * Builds the shop's HatCatalogue from YAML, keeping the hats in the order they are listed.
 * ReadFile deals with missing and unreadable files and passes the text to Read, which sends each
 * list entry through Hat and then resolves the vip, valentine and easter names against the hats
 * that were accepted. Hat relies on NameOf for names and Count for whole numbers. Problems are
 * added to the caller's ContentReport and reading goes on, so a catalogue is returned even when
 * some hats were dropped.
 */
using System.Globalization;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Hats;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads content/hats.yaml: <c>hats</c>, the shop's list in order, each
/// <c>{ name, cost: free|cash|videos|special, price, videos, customers, look }</c>, and <c>vip</c>, <c>valentine</c>,
/// <c>easter</c> naming hats of that list. Every problem is reported at its file, line and column; a hat that cannot
/// be read is left out, so the shop still opens with the rest.
/// </summary>
public static class HatCatalogueReader
{
    public const string FileName = "hats.yaml";

    public static HatCatalogue ReadFile(string path, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        // Checked first so that an absent file gets its own message. If the file disappears before
        // it is read, the resulting FileNotFoundException is an IOException and is caught below.
        if (!File.Exists(path))
        {
            report.Add(path, 1, 1, "the hats file is missing; the shop has no hats");
            return HatCatalogue.Empty;
        }

        try
        {
            return Read(YamlContent.ReadText(path), path, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(path, 1, 1, $"cannot read the hats: {e.Message}");
            return HatCatalogue.Empty;
        }
    }

    public static HatCatalogue Read(string yaml, string file, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (YamlContent.Parse(yaml, file, report) is not YamlMappingNode map)
        {
            report.Add(file, 1, 1, "expected a map with hats, vip, valentine and easter");
            return HatCatalogue.Empty;
        }

        var hats = new List<HatDefinition>();
        var seen = new HashSet<HatName>();
        // Role names wait here until the whole map has been walked, because vip, valentine or
        // easter may stand before hats in the file, when the set of known hats is still empty.
        var roles = new List<(string Key, YamlNode Node, HatName Name)>();
        foreach (var (keyNode, value) in map.Children)
        {
            string? key = (keyNode as YamlScalarNode)?.Value;
            switch (key)
            {
                case "hats" when value is YamlSequenceNode list:
                    foreach (var node in list)
                    {
                        if (Hat(node, file, report) is { } hat)
                        {
                            // The first hat of a name wins; a later one is reported and dropped,
                            // so the list holds each name once.
                            if (seen.Add(hat.Name))
                            {
                                hats.Add(hat);
                            }
                            else
                            {
                                YamlContent.Problem(report, file, node, $"hat '{hat.Name}' is listed twice");
                            }
                        }
                    }

                    break;
                // Reached only when the value is not a sequence, since the guarded case above must
                // come first.
                case "hats":
                    YamlContent.Problem(report, file, value, "'hats' must be a list of hats");
                    break;
                case "vip" or "valentine" or "easter":
                    if (NameOf(value, file, report) is { } role)
                    {
                        roles.Add((key, value, role));
                    }

                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"unknown key '{key}' (expected hats, vip, valentine, easter)");
                    break;
            }
        }

        HatName? vip = null, valentine = null, easter = null;
        foreach (var (key, node, name) in roles)
        {
            // A hat that was listed but rejected by Hat is not in the set either, so a role naming
            // it is reported here too and stays null.
            if (!seen.Contains(name))
            {
                YamlContent.Problem(report, file, node, $"{key}: '{name}' is not in the list of hats");
                continue;
            }

            switch (key)
            {
                case "vip": vip = name; break;
                case "valentine": valentine = name; break;
                default: easter = name; break;
            }
        }

        return new HatCatalogue(hats, vip, valentine, easter);
    }

    private static HatDefinition? Hat(YamlNode node, string file, ContentReport report)
    {
        if (node is not YamlMappingNode m)
        {
            YamlContent.Problem(report, file, node, "a hat is a map: { name, cost, price, videos, customers, look }");
            return null;
        }

        HatName? name = null;
        var cost = HatCostType.IsUnlocked;
        // Tells a cost that was read from the starting value of the variable above, which would
        // otherwise make a hat with no cost a free one.
        bool costGiven = false;
        int price = 0, videos = 0;
        bool customers = false;
        Look? look = null;
        foreach (var (k, v) in m.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "name": name = NameOf(v, file, report); break;
                case "cost":
                    string? c = YamlContent.Scalar(v, file, report);
                    costGiven = true;
                    switch (c)
                    {
                        case "free": cost = HatCostType.IsUnlocked; break;
                        case "cash": cost = HatCostType.Cash; break;
                        case "videos": cost = HatCostType.Ads; break;
                        case "special": cost = HatCostType.Special; break;
                        default:
                            YamlContent.Problem(report, file, v, $"cost '{c}' is not one of free, cash, videos, special");
                            // An unknown cost counts as not given, so the hat is refused below
                            // instead of being handed out free.
                            costGiven = false;
                            break;
                    }

                    break;
                case "price": price = Count(v, file, report); break;
                case "videos": videos = Count(v, file, report); break;
                case "customers": customers = YamlContent.Bool(v, file, report, false); break;
                case "look": look = TemplateReader.ReadLook(v, file, report); break;
                default:
                    YamlContent.Problem(report, file, k, $"unknown hat key '{(k as YamlScalarNode)?.Value}' (expected name, cost, price, videos, customers, look)");
                    break;
            }
        }

        // Also reached when a name was given but not recognised; NameOf has then already reported
        // the bad value, and this adds a second problem at the hat itself.
        if (name is not { } hat)
        {
            YamlContent.Problem(report, file, m, "the hat has no name");
            return null;
        }

        if (!costGiven)
        {
            YamlContent.Problem(report, file, m, $"{hat}: give its cost (free, cash, videos or special)");
            return null;
        }

        // Count returns 0 for text it cannot read, so a cash hat with an unreadable price is
        // refused here just like one with no price.
        if (cost == HatCostType.Cash && price <= 0)
        {
            YamlContent.Problem(report, file, m, $"{hat}: a cash hat needs a price above 0");
            return null;
        }

        if (cost == HatCostType.Ads && videos <= 0)
        {
            YamlContent.Problem(report, file, m, $"{hat}: a video hat needs a number of videos above 0");
            return null;
        }

        // Only reported: the hat stays in the catalogue with a null look, so code that uses the
        // definition must allow for that. HatEmpty may go without a look unreported.
        if (look is null && hat != HatName.HatEmpty)
        {
            YamlContent.Problem(report, file, m, $"{hat}: the hat has no look");
        }

        // A number that does not belong to the cost is dropped without a report. With cost videos,
        // price 50 and videos 3, the definition gets price 0 and videos 3.
        return new HatDefinition(hat, cost, cost == HatCostType.Cash ? price : 0, cost == HatCostType.Ads ? videos : 0, customers, look);
    }

    private static HatName? NameOf(YamlNode node, string file, ContentReport report)
    {
        string? text = YamlContent.Scalar(node, file, report);
        // Numbers are turned away first because Enum.TryParse would accept "3" as the hat with
        // that value. Case must match exactly.
        if (text is not null && !int.TryParse(text, out _) && Enum.TryParse(text, ignoreCase: false, out HatName name) && Enum.IsDefined(name))
        {
            return name;
        }

        YamlContent.Problem(report, file, node, $"'{text}' is not a hat (one of {string.Join(", ", Enum.GetNames<HatName>())})");
        return null;
    }

    private static int Count(YamlNode node, string file, ContentReport report)
    {
        string? text = YamlContent.Scalar(node, file, report);
        // NumberStyles.None allows digits only, so the result is never negative. "-5", "1,000" and
        // a number too large for an int are all reported and give 0.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }

        YamlContent.Problem(report, file, node, $"expected a whole number, got '{text}'");
        return 0;
    }
}
