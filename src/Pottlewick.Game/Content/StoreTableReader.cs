/*
 * Turns the store table's YAML text into a StoreTable, gathering complaints in the ContentReport
 * it is given instead of stopping at the first. ReadFile loads the text and passes it to Read,
 * which finds the list and hands each entry to ReadEntry. ReadEntry checks one entry on its own
 * and gives null if anything in it was reported; Read then checks the entry against those before
 * it, for name, place and count. The result is an unbroken run from store 1, shorter than the file
 * or even empty when something is wrong, so the report has to be looked at as well as the table.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads content/stores.yaml: a map with one key, <c>stores</c>, a list of entries
/// <c>{ store, name, steps, idleIncomeCap, priceMultiplier }</c> numbered 1, 2, 3 … in order, at most
/// <see cref="StoreTable.MaxStores"/>. Every problem is reported at its file, line and column; an entry
/// with a problem is left out, and so is every store after a gap, since a store's place is its number.
/// </summary>
public static class StoreTableReader
{
    public const string FileName = "stores.yaml";

    /// <summary>
    /// These keys are required: ReadEntry looks for each of them after its loop. welcomeGift is
    /// accepted there too but stays out of this array because it has a default. A new required key
    /// needs a place both here and in ReadEntry's switch.
    /// </summary>
    private static readonly string[] s_keys = ["store", "name", "steps", "idleIncomeCap", "priceMultiplier"];

    public static StoreTable ReadFile(string path, ContentReport report)
    {
        // Checked before the try because the catch block itself writes to the report.
        ArgumentNullException.ThrowIfNull(report);
        try
        {
            return Read(File.ReadAllText(path), path, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(path, 1, 1, $"cannot read the store table: {e.Message}");
            return StoreTable.Empty;
        }
    }

    public static StoreTable Read(string yaml, string file, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var root = YamlContent.Parse(yaml, file, report);
        if (root is not YamlMappingNode map)
        {
            report.Add(file, 1, 1, "expected a map with a 'stores' list");
            return StoreTable.Empty;
        }

        YamlSequenceNode? list = null;
        foreach (var (keyNode, value) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value;
            if (key == "stores" && value is YamlSequenceNode seq)
            {
                list = seq;
            }
            else if (key == "stores")
            {
                YamlContent.Problem(report, file, value, "stores must be a list of stores");
            }
            else
            {
                YamlContent.Problem(report, file, keyNode, $"unknown key '{key}' (expected stores)");
            }
        }

        if (list is null)
        {
            // The list is also null when 'stores' is there but is not a list. The loop has already
            // reported that case, so only a missing key is reported here. The lookup works with a
            // new node because YamlDotNet compares scalar nodes by content.
            if (!map.Children.ContainsKey(new YamlScalarNode("stores")))
            {
                YamlContent.Problem(report, file, map, "the store table needs a 'stores' list");
            }

            return StoreTable.Empty;
        }

        var stores = new List<StoreDefinition>(list.Children.Count);
        var names = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        // Once set, this stays set to the end of the list. With entries 1, a broken one, then 2,
        // the last has the expected number (one store kept, plus 1) but is still left out, because
        // the broken entry held that place.
        bool gap = false;
        foreach (var entry in list)
        {
            if (ReadEntry(entry, file, report) is not { } store)
            {
                gap = true;
                continue;
            }

            // The entry that used the name first keeps it; the later one is dropped and opens a
            // gap.
            if (names.TryGetValue(store.Name, out var first))
            {
                YamlContent.Problem(report, file, entry, $"store name '{store.Name}' is used twice (first at {YamlContent.Where(file, first)})");
                gap = true;
                continue;
            }

            // The name is recorded before the place is checked, so a store left out below still
            // claims its name and a later entry repeating it is reported as a duplicate.
            names[store.Name] = entry;
            if (gap || store.Number != stores.Count + 1)
            {
                YamlContent.Problem(report, file, entry, $"store {store.Number} is out of place: stores are numbered 1, 2, 3 … in order without a gap (expected {stores.Count + 1}); it is left out");
                gap = true;
                continue;
            }

            // Only a store that is next in order gets this far, so this message appears once at
            // most: it sets the gap, and later entries are then reported as out of place.
            if (stores.Count == StoreTable.MaxStores)
            {
                YamlContent.Problem(report, file, entry, $"at most {StoreTable.MaxStores} stores: the player file keeps progress for stores 1 … {StoreTable.MaxStores}; store {store.Number} is left out");
                gap = true;
                continue;
            }

            // Here the store's number equals its index in the list plus 1, which the checks above
            // guarantee.
            stores.Add(store);
        }

        return new StoreTable(stores);
    }

    private static StoreDefinition? ReadEntry(YamlNode entry, string file, ContentReport report)
    {
        if (entry is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, entry, "a store is a map { store, name, steps, idleIncomeCap, priceMultiplier }");
            return null;
        }

        // The report is shared by the whole read, so its count is noted here and compared at the
        // end to tell whether this entry added any problem.
        int problems = report.Problems.Count;
        // The zeros, like the multiplier of 1, only stand until their keys are read: an entry
        // lacking one of those keys is rejected below. The gift's default is the one that can
        // reach a finished store.
        int number = 0, steps = 0, cap = 0, gift = StoreDefinition.DefaultWelcomeGift;
        float multiplier = 1f;
        string? name = null;
        foreach (var (keyNode, value) in map.Children)
        {
            switch ((keyNode as YamlScalarNode)?.Value)
            {
                case "store":
                    number = Whole(value, file, report, min: 1, "the store's number is a whole number from 1");
                    break;
                case "name":
                    name = YamlContent.Scalar(value, file, report);
                    // Scalar has already reported a list or map and returned null, so null is
                    // passed over. The length needs its own test because IsFileSafe finds nothing
                    // to refuse in an empty name.
                    if (name is not null && (name.Length == 0 || !IsFileSafe(name)))
                    {
                        YamlContent.Problem(report, file, value, $"a store's name is made of letters and digits (it names the save file), got '{name}'");
                    }

                    break;
                case "steps":
                    steps = Whole(value, file, report, min: 0, "steps is a whole number, 0 or more");
                    break;
                case "idleIncomeCap":
                    cap = Whole(value, file, report, min: 0, "idleIncomeCap is a whole number, 0 or more");
                    break;
                case "welcomeGift":
                    gift = Whole(value, file, report, min: 0, "welcomeGift is a whole number of coins, 0 or more");
                    break;
                case "priceMultiplier":
                    // The fallback of 1 passes the test below, so text that is not a number is
                    // reported once, by Float, and not a second time as being too low.
                    multiplier = YamlContent.Float(value, file, report, 1f);
                    if (multiplier <= 0f)
                    {
                        YamlContent.Problem(report, file, value, $"priceMultiplier must be above 0, got {multiplier.ToString(CultureInfo.InvariantCulture)}");
                    }

                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"unknown key '{(keyNode as YamlScalarNode)?.Value}' (expected {string.Join(", ", s_keys)} or welcomeGift)");
                    break;
            }
        }

        foreach (var key in s_keys)
        {
            if (!map.Children.ContainsKey(new YamlScalarNode(key)))
            {
                YamlContent.Problem(report, file, map, $"a store needs '{key}'");
            }
        }

        // A single problem rejects the whole entry, but only after all its keys were looked at, so
        // one read shows them all.
        return report.Problems.Count == problems ? new StoreDefinition(number, name!, steps, cap, multiplier, gift) : null;
    }

    /// <summary>
    /// Reads a whole number of at least min, independent of the machine's culture. With min 1, "3"
    /// gives 3, while "0", "2.5" and "3000000000" (too large for an int) are reported. The min
    /// returned on failure is only a filler, since the reported problem makes ReadEntry drop the
    /// entry.
    /// </summary>
    private static int Whole(YamlNode node, string file, ContentReport report, int min, string expected)
    {
        var text = YamlContent.Scalar(node, file, report);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min)
        {
            return value;
        }

        if (text is not null)
        {
            YamlContent.Problem(report, file, node, $"{expected}, got '{text}'");
        }

        return min;
    }

    /// <summary>
    /// Accepts ASCII letters and digits only, so "Shop2" passes while "Shop 2" and "Café" do not.
    /// </summary>
    private static bool IsFileSafe(string name)
    {
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
