/*
 * Builds a SeasonalEvent from a YAML map, or gives null when the map can't make one. Read walks
 * the top keys, passes the prize list to ReadPrizes, which fills a list Read owns, and checks the
 * required parts once the walk is over. Whole reads the integers for both. Season and store have
 * fallbacks, so a bad one costs a reported problem but not the event; a save key and at least one
 * valid prize are required.
 */
using System.Globalization;
using Pottlewick.Game.Events;
using Pottlewick.Game.Items;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads the <c>event</c> map of content/events.yaml:
/// <code>
/// event:
///   season: Easter          # Valentine or Easter: the end date of the store map it closes on, and its hat
///   saveKey: Eas2027        # the key its claims are saved under in the "Event" file (never reused)
///   store: 20               # the store its travel button opens
///   prizes:
///     - { item: EggEaster01, label: purple eggs, goal: 40, prize: Cash, cash: 300 }
///     - { item: Egg_Golden, goal: 10, prize: Hat }
/// </code>
/// Problems are reported at their place; a prize with a problem is left out, an event without a usable
/// prize or save key is none.
/// </summary>
public static class SeasonalEventReader
{
    /// <summary>
    /// The caller must pass a node and a report; null for either throws. Unknown keys are reported
    /// and skipped without spoiling the event.
    /// </summary>
    public static SeasonalEvent? Read(YamlNode node, string file, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(report);
        if (node is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, node, "event must be a map with season, saveKey, store and prizes");
            return null;
        }

        var season = PrizeSeason.Easter;
        string saveKey = "";
        int store = EventStores.Easter;
        var prizes = new List<EventPrize>();
        foreach (var (keyNode, value) in map.Children)
        {
            switch ((keyNode as YamlScalarNode)?.Value)
            {
                case "season":
                    // Case matters, so "easter" is refused. Enum.TryParse also accepts numbers,
                    // including ones no member has, which is why IsDefined is asked as well.
                    if (!Enum.TryParse(YamlContent.Scalar(value, file, report), ignoreCase: false, out season) || !Enum.IsDefined(season))
                    {
                        YamlContent.Problem(report, file, value, "season must be Valentine or Easter");
                        // A failed TryParse has already overwritten season with the enum's zero
                        // value, so the fallback must be set again.
                        season = PrizeSeason.Easter;
                    }

                    break;
                case "saveKey":
                    saveKey = YamlContent.Scalar(value, file, report) ?? "";
                    break;
                case "store":
                    store = Whole(value, file, report, "store", EventStores.Easter);
                    break;
                case "prizes":
                    ReadPrizes(value, file, report, prizes);
                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"unknown key '{(keyNode as YamlScalarNode)?.Value}' of the event (expected season, saveKey, store or prizes)");
                    break;
            }
        }

        // Checked after the loop because a missing key never reaches the switch; the empty start
        // value stands for both missing and empty.
        if (saveKey.Length == 0)
        {
            YamlContent.Problem(report, file, node, "the event needs a saveKey (the key its claimed prizes are saved under)");
            return null;
        }

        if (prizes.Count == 0)
        {
            YamlContent.Problem(report, file, node, "the event has no prizes");
            return null;
        }

        return new SeasonalEvent(season, saveKey, store, prizes);
    }

    /// <summary>
    /// Appends the valid prizes to the caller's list in file order. Entries are judged one by one,
    /// so a bad one does not affect its neighbours.
    /// </summary>
    private static void ReadPrizes(YamlNode node, string file, ContentReport report, List<EventPrize> into)
    {
        if (node is not YamlSequenceNode list)
        {
            YamlContent.Problem(report, file, node, "prizes must be a list");
            return;
        }

        foreach (var entry in list.Children)
        {
            if (entry is not YamlMappingNode prize)
            {
                YamlContent.Problem(report, file, entry, "a prize is a map with item, goal, prize and (for cash) cash");
                continue;
            }

            // NumberOfTypes stands for "no item given". The item case refuses it as a written
            // name, so after the loop it can only mean the key was missing.
            MyObjectType item = MyObjectType.NumberOfTypes;
            int goal = 0, cash = 0;
            string label = "";
            var type = PrizeType.Cash;
            // Turns false at the first fault that rules the prize out. The loop still runs on, so
            // further bad keys of the same entry are reported too.
            bool ok = true;
            foreach (var (keyNode, value) in prize.Children)
            {
                switch ((keyNode as YamlScalarNode)?.Value)
                {
                    case "item":
                        string? name = YamlContent.Scalar(value, file, report);
                        if (!Enum.TryParse(name, ignoreCase: false, out item) || !Enum.IsDefined(item) || item == MyObjectType.NumberOfTypes)
                        {
                            YamlContent.Problem(report, file, value, $"'{name}' is not an item kind");
                            ok = false;
                        }

                        break;
                    case "label":
                        label = YamlContent.Scalar(value, file, report) ?? "";
                        break;
                    case "goal":
                        goal = Whole(value, file, report, "goal", 0);
                        break;
                    case "cash":
                        cash = Whole(value, file, report, "cash", 0);
                        break;
                    case "prize":
                        if (!Enum.TryParse(YamlContent.Scalar(value, file, report), ignoreCase: false, out type) || !Enum.IsDefined(type))
                        {
                            YamlContent.Problem(report, file, value, "prize must be Cash or Hat");
                            ok = false;
                        }

                        break;
                    default:
                        YamlContent.Problem(report, file, keyNode, $"unknown key '{(keyNode as YamlScalarNode)?.Value}' of a prize (expected item, label, goal, prize or cash)");
                        break;
                }
            }

            // The three checks from here on need the whole map read. Each asks for ok, so an entry
            // already refused gets no further complaint and only the first missing requirement is
            // reported.
            if (item == MyObjectType.NumberOfTypes && ok)
            {
                YamlContent.Problem(report, file, prize, "a prize needs the item kind whose sales count");
                ok = false;
            }

            // Catches a missing goal, a written 0 and an unreadable one, since Whole falls back to
            // 0.
            if (goal < 1 && ok)
            {
                YamlContent.Problem(report, file, prize, "a prize needs a goal of at least 1 item");
                ok = false;
            }

            // The type starts as Cash, so { item: EggEaster01, goal: 40 } is taken as a cash prize
            // and left out for its cash of 0. A hat needs no cash.
            if (type == PrizeType.Cash && cash < 1 && ok)
            {
                YamlContent.Problem(report, file, prize, "a cash prize needs cash of at least 1");
                ok = false;
            }

            if (ok)
            {
                // Cash written on a hat prize is dropped to 0. Without a label the item's name is
                // used with underscores as spaces: Egg_Golden is shown as "Egg Golden".
                into.Add(new EventPrize(item, goal, type, type == PrizeType.Cash ? cash : 0, label.Length > 0 ? label : item.ToString().Replace('_', ' ')));
            }
        }
    }

    /// <summary>
    /// Reads a whole number from 0 up to int.MaxValue, or reports a problem and returns the
    /// fallback. Callers that need at least 1 check that themselves.
    /// </summary>
    private static int Whole(YamlNode node, string file, ContentReport report, string what, int fallback)
    {
        string? text = YamlContent.Scalar(node, file, report);
        // NumberStyles.None allows digits alone, so "20" gives 20, while "-5", "+5", "1,000" and
        // "2.5" fail. A number too large for int fails as well instead of wrapping round.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v))
        {
            return v;
        }

        YamlContent.Problem(report, file, node, $"{what} must be a whole number, 0 or more");
        return fallback;
    }
}
