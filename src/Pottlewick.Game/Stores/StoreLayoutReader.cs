/*
 * Turns the YAML text of a store layout into a StoreLayout, collecting problems in a ContentReport
 * instead of throwing on bad content. ReadFile loads the text and hands it to Read, which walks
 * the top-level map in file order and lets one helper per kind of entry fill the layout. Maps,
 * WholeNumber and Positive hold the checks those helpers share. CheckPlacements runs last, because
 * it needs the complete fixture list to judge names, parents, templates and settings. The class
 * keeps no state: the layout and the report are passed from method to method, so what a refused
 * value leaves behind is the default already in the layout or the fallback the helper was given.
 */
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Guidance;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Stores;

/// <summary>
/// Reads a store layout (content/stores/storeN.yaml):
/// <code>
/// store: 1
/// table: store1.csv
/// floor: { size: [44, 52], colour: "#e9dcc5" }
/// player: [0, 0, 14]
/// customers: 6
/// walls: [ { from: [-22, -26], to: [22, -26] } ]
/// spawnPoints: [ { name: Entrance1, at: [-3, 0, 27] } ]
/// exitPoints:  [ { name: Exit1, at: [3, 0, 27] } ]
/// startCoins: [ { name: StartCash1, at: [2, 0, 10], amount: 12 } ]
/// demands: [ { Tomato: 2 }, { Tomato: 1, Corn: 1 } ]   # the opening lists, in order; then customers ask for what the store sells
/// fixtures:
///   - { name: PlantTomato, template: PlantBed, at: [-12, 0, 4], mat: [0, 0, 0], settings: { outputObjectTypeToProduce: Tomato } }
/// </code>
/// With the templates at hand, every fixture's template must exist and every setting must fit a member of
/// one of the template root's components. Every problem goes to the report as file:line:column, and the
/// reading goes on, so one run names every problem.
/// </summary>
public static class StoreLayoutReader
{
    /// <summary>
    /// Used in messages only. The switch in Read decides which keys are accepted, so a key added
    /// there must be added here too.
    /// </summary>
    private const string Keys = "store, table, floor, player, customers, walls, spawnPoints, exitPoints, thiefExitPoints, startCoins, demands, fixtures, tasks";

    /// <summary>
    /// Null means that the file could not be read or that Read found no map in it. Templates and
    /// components may be left out; the checks that need them are then skipped.
    /// </summary>
    public static StoreLayout? ReadFile(string path, ContentReport report, TemplateLibrary? templates = null, ComponentRegistry? components = null)
    {
        ArgumentNullException.ThrowIfNull(report);
        string text;
        try
        {
            // Only I/O and access failures become a problem in the report; another kind of
            // exception goes on to the caller.
            text = YamlContent.ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(path, 1, 1, $"cannot read the store layout: {e.Message}");
            return null;
        }

        return Read(text, path, report, templates, components);
    }

    /// <summary>
    /// A layout that comes back is not necessarily a good one: once the root is a map, the layout
    /// is returned whatever was reported. A caller that needs a layout without problems has to look
    /// at the report as well.
    /// </summary>
    public static StoreLayout? Read(string yaml, string file, ContentReport report, TemplateLibrary? templates = null, ComponentRegistry? components = null)
    {
        ArgumentNullException.ThrowIfNull(report);
        // Taken before parsing, so that the test below can tell an empty text from one whose
        // parsing already reported something.
        int before = report.Problems.Count;
        var root = YamlContent.Parse(yaml, file, report);
        // The count test applies to both patterns, the null root and the empty scalar. A text with
        // a syntax error that Parse reported also gives a null root, but the count has then grown,
        // so "is empty" is not added on top of the real problem.
        if (root is null or YamlScalarNode { Value: null or "" } && report.Problems.Count == before)
        {
            // Said here, or the store would just not open with nothing to say why.
            report.Add(file, 1, 1, "the store layout is empty (expected a map of " + Keys + ")");
            return null;
        }

        // Reached only when parsing added a problem of its own, so nothing more needs saying.
        if (root is null)
        {
            return null;
        }

        if (root is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, root, "a store layout is a map (" + Keys + ")");
            return null;
        }

        var layout = new StoreLayout { Source = file };
        bool hasStore = false;
        foreach (var (keyNode, value) in map.Children)
        {
            // A key that is itself a list or a map becomes "" here and ends in the default case as
            // an unknown key.
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
            switch (key)
            {
                case "store":
                    // The eight stores of the player file, or an event store (numbered apart from them).
                    layout.Store = value is YamlScalarNode { Value: { } number } && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && Events.EventStores.IsEventStore(n)
                        ? n
                        : WholeNumber(value, file, report, 1, 8, 1);
                    // Set even when the number was refused. "store: 12", if 12 is no event store,
                    // is reported once as out of range and leaves Store at 1, without a second
                    // message below that the key is missing.
                    hasStore = true;
                    break;
                case "table":
                    // A missing text becomes "", which the length check after the loop reports,
                    // just as if the key were absent.
                    layout.Table = YamlContent.Scalar(value, file, report) ?? "";
                    break;
                case "floor":
                    ReadFloor(layout, value, file, report);
                    break;
                case "player":
                    layout.PlayerStart = YamlContent.Vector(value, file, report);
                    break;
                case "customers":
                    layout.Customers = WholeNumber(value, file, report, 0, 200, 0);
                    break;
                case "walls":
                    foreach (var m in Maps(value, file, report, "walls"))
                    {
                        ReadWall(layout, m, file, report);
                    }

                    break;
                case "spawnPoints":
                    ReadPoints(layout.SpawnPoints, value, file, report, "spawnPoints");
                    break;
                case "exitPoints":
                    ReadPoints(layout.ExitPoints, value, file, report, "exitPoints");
                    break;
                case "thiefExitPoints":
                    ReadPoints(layout.ThiefExitPoints, value, file, report, "thiefExitPoints");
                    break;
                case "startCoins":
                    foreach (var m in Maps(value, file, report, "startCoins"))
                    {
                        ReadCoins(layout, m, file, report);
                    }

                    break;
                case "demands":
                    foreach (var m in Maps(value, file, report, "demands"))
                    {
                        ReadDemand(layout, m, file, report);
                    }

                    break;
                case "tasks":
                    foreach (var m in Maps(value, file, report, "tasks"))
                    {
                        ReadTask(layout, m, file, report);
                    }

                    break;
                case "fixtures":
                    foreach (var m in Maps(value, file, report, "fixtures"))
                    {
                        ReadFixture(layout, m, file, report);
                    }

                    break;
                default:
                    // Reported at the key's own position, and the loop goes on, so a misspelt key
                    // does not hide problems further down.
                    YamlContent.Problem(report, file, keyNode, $"unknown key '{key}' (expected {Keys})");
                    break;
            }
        }

        // The checks for required keys wait until the loop is over, because the keys may stand in
        // any order.
        if (!hasStore)
        {
            YamlContent.Problem(report, file, map, "the layout needs 'store: N' (its scene index, 1…8)");
        }

        if (layout.Table.Length == 0)
        {
            YamlContent.Problem(report, file, map, "the layout needs 'table: storeN.csv' (its progression table)");
        }

        // Counts the points that were kept, so a list whose entries were dropped for lacking a
        // name or a position is reported here as well. Thief exits are not required.
        if (layout.SpawnPoints.Count == 0 || layout.ExitPoints.Count == 0)
        {
            YamlContent.Problem(report, file, map, "customers need at least one entry in 'spawnPoints' and one in 'exitPoints'");
        }

        // Comes after the whole map is read: a fixture may name a parent that is listed further
        // down.
        CheckPlacements(layout, file, report, templates, components);
        return layout;
    }

    /// <summary>
    /// Only reports; a fixture with a problem stays in the layout. How far it checks depends on
    /// what is given: names and parents always, templates when there is a library, settings when
    /// there is a component registry too.
    /// </summary>
    private static void CheckPlacements(StoreLayout layout, string file, ContentReport report, TemplateLibrary? templates, ComponentRegistry? components)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in layout.Fixtures)
        {
            // TryAdd keeps the first placement, so a name used three times gives two problems,
            // both pointing to the first. The comparison is ordinal: "Shelf" and "shelf" are two
            // names.
            if (!names.TryAdd(f.Name, f.Where))
            {
                Add(report, f.Where, $"fixture '{f.Name}' is placed twice (first at {names[f.Name]})");
            }
        }

        foreach (var f in layout.Fixtures)
        {
            // Needs the finished dictionary, which is why names are gathered in a loop of their
            // own before this one.
            if (f.Parent is { } parent && !names.ContainsKey(parent))
            {
                Add(report, f.Where, $"fixture '{f.Name}': its parent '{parent}' is not a fixture of this store");
            }

            if (templates is null)
            {
                continue;
            }

            if (!templates.TryGet(f.Template, out var template))
            {
                Add(report, f.Where, $"fixture '{f.Name}': unknown template '{f.Template}'");
                // Without the template there is nothing to hold the settings against, so they are
                // skipped rather than reported one by one.
                continue;
            }

            if (components is null)
            {
                continue;
            }

            foreach (var (key, value) in f.Settings)
            {
                if (!CheckSetting(template, components, key, value, out var problem))
                {
                    Add(report, f.Where, $"fixture '{f.Name}': setting '{key}': {problem}");
                }
            }
        }
    }

    /// <summary>True when a component of the template's root takes the setting; the problem of the nearest miss otherwise.</summary>
    internal static bool CheckSetting(ObjectTemplate template, ComponentRegistry components, string key, object? value, out string problem)
    {
        // The answer if no component knows the key. It is assigned before the search, so the text
        // means something only when the method returns false.
        problem = $"no component of template '{template.Name}' has a setting of that name";
        foreach (var c in template.Components)
        {
            if (!components.TryGet(c.TypeName, out var type))
            {
                // A type the registry does not know cannot be asked about its settings; the
                // remaining components still can.
                continue;
            }

            if (SettingApplier.TryCheck(type, key, value, out var p))
            {
                // One component that accepts the setting is enough, even if an earlier one refused
                // it.
                return true;
            }

            // A member that exists but refuses the value says more than "no such member".
            if (!p.Contains("has no setting", StringComparison.Ordinal))
            {
                // If several components have the member and refuse the value, the last of them in
                // template order gives the message. The test goes by the words "has no setting" in
                // SettingApplier's text, so that wording and this test must change together.
                problem = p;
            }
        }

        return false;
    }

    /// <summary>
    /// Works on the defaults StoreLayout starts with: a size or colour that is refused or left out
    /// keeps the default, and the other one is still read.
    /// </summary>
    private static void ReadFloor(StoreLayout layout, YamlNode value, string file, ContentReport report)
    {
        if (value is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, value, "floor is a map: { size: [width, depth], colour }");
            return;
        }

        foreach (var (k, v) in map.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "size":
                    if (v is YamlSequenceNode { Children.Count: 2 } s)
                    {
                        // The fallback of 48 matches the layout's default side length, here and
                        // for the depth.
                        float w = YamlContent.Float(s.Children[0], file, report, 48);
                        float d = YamlContent.Float(s.Children[1], file, report, 48);
                        // The bounds themselves are allowed. Width and depth are taken together or
                        // not at all: [44, 2] is reported and the floor stays 48 by 48, not 44 by
                        // 48.
                        if (w < 4 || d < 4 || w > 400 || d > 400)
                        {
                            YamlContent.Problem(report, file, v, "the floor must be between 4 and 400 m each way");
                        }
                        else
                        {
                            layout.FloorSize = new Vector2(w, d);
                        }
                    }
                    else
                    {
                        YamlContent.Problem(report, file, v, "floor size is [width, depth] in metres");
                    }

                    break;
                case "colour":
                    var text = YamlContent.Scalar(v, file, report);
                    if (Colour.TryParse(text, out var colour))
                    {
                        layout.FloorColour = colour;
                    }
                    else
                    {
                        YamlContent.Problem(report, file, v, $"'{text}' is not a colour (\"#rrggbb\")");
                    }

                    break;
                default:
                    YamlContent.Problem(report, file, k, "unknown floor key (expected size, colour)");
                    break;
            }
        }
    }

    private static void ReadWall(StoreLayout layout, YamlMappingNode map, string file, ContentReport report)
    {
        // Nullable, so that a missing key can be told from a point at the origin.
        Vector3? from = null, to = null;
        // The measures of a wall that does not give its own, in metres like the floor; a refused
        // value falls back to them too.
        float thickness = 0.4f, height = 1.2f;
        foreach (var (k, v) in map.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "from":
                    from = YamlContent.Vector(v, file, report);
                    break;
                case "to":
                    to = YamlContent.Vector(v, file, report);
                    break;
                case "thickness":
                    thickness = Positive(v, file, report, thickness);
                    break;
                case "height":
                    height = Positive(v, file, report, height);
                    break;
                default:
                    YamlContent.Problem(report, file, k, "unknown wall key (expected from, to, thickness, height)");
                    break;
            }
        }

        if (from is null || to is null)
        {
            YamlContent.Problem(report, file, map, "a wall needs 'from' and 'to'");
            return;
        }

        // Walls are kept in the floor plane: X and Z of the point become X and Y of the Vector2,
        // and the point's height is dropped.
        layout.Walls.Add(new StoreWall(new Vector2(from.Value.X, from.Value.Z), new Vector2(to.Value.X, to.Value.Z), thickness, height));
    }

    /// <summary>
    /// Serves three lists of the layout; what is the key being read and appears only in messages.
    /// </summary>
    private static void ReadPoints(List<StorePoint> into, YamlNode value, string file, ContentReport report, string what)
    {
        foreach (var m in Maps(value, file, report, what))
        {
            string? name = null;
            Vector3? at = null;
            foreach (var (k, v) in m.Children)
            {
                switch ((k as YamlScalarNode)?.Value)
                {
                    case "name":
                        name = YamlContent.Scalar(v, file, report);
                        break;
                    case "at":
                        at = YamlContent.Vector(v, file, report);
                        break;
                    default:
                        YamlContent.Problem(report, file, k, "unknown key (expected name, at)");
                        break;
                }
            }

            if (string.IsNullOrWhiteSpace(name) || at is null)
            {
                YamlContent.Problem(report, file, m, $"each of {what} needs a name and 'at'");
                // Drops this entry alone; the points after it are still read.
                continue;
            }

            into.Add(new StorePoint(name, at.Value));
        }
    }

    private static void ReadCoins(StoreLayout layout, YamlMappingNode map, string file, ContentReport report)
    {
        string? name = null;
        Vector3? at = null;
        // Zero stands for "not given or refused", which works because valid amounts start at 1.
        // With "amount: 600", WholeNumber reports the range and returns 0, and the check after the
        // loop then drops the pile with a second problem.
        int amount = 0;
        foreach (var (k, v) in map.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "name":
                    name = YamlContent.Scalar(v, file, report);
                    break;
                case "at":
                    at = YamlContent.Vector(v, file, report);
                    break;
                case "amount":
                    amount = WholeNumber(v, file, report, 1, 500, 0);
                    break;
                default:
                    YamlContent.Problem(report, file, k, "unknown key (expected name, at, amount)");
                    break;
            }
        }

        if (string.IsNullOrWhiteSpace(name) || at is null || amount <= 0)
        {
            YamlContent.Problem(report, file, map, "a coin pile needs a name, 'at' and an amount of 1 or more");
            return;
        }

        layout.StartCoins.Add(new StoreCoinPile(name, at.Value, amount));
    }

    /// <summary>
    /// The keys of this map are the item kinds themselves, so there is no fixed set of key names to
    /// switch on.
    /// </summary>
    private static void ReadDemand(StoreLayout layout, YamlMappingNode map, string file, ContentReport report)
    {
        var kinds = new List<MyObjectType>();
        var counts = new List<int>();
        foreach (var (k, v) in map.Children)
        {
            var kindText = (k as YamlScalarNode)?.Value ?? "";
            // Enum.TryParse also accepts numbers: "3" would become whichever kind has that value
            // and could pass IsDefined, so number texts are refused separately. Case matters, and
            // the member NumberOfTypes is not taken as a kind.
            if (!Enum.TryParse<MyObjectType>(kindText, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || kind == MyObjectType.NumberOfTypes || int.TryParse(kindText, out _))
            {
                YamlContent.Problem(report, file, k, $"'{kindText}' is not a kind of item");
                continue;
            }

            // Both lists grow in the same step, so Counts[i] belongs to Kinds[i]. A count outside
            // 1 to 20 is reported but the kind stays: { Tomato: 50 } asks for one Tomato.
            kinds.Add(kind);
            counts.Add(WholeNumber(v, file, report, 1, 20, 1));
        }

        // Also true when the kinds given were all refused, so no empty shopping list reaches the
        // layout.
        if (kinds.Count == 0)
        {
            YamlContent.Problem(report, file, map, "a shopping list names at least one kind: { Tomato: 2 }");
            return;
        }

        layout.Demands.Add(new StoreDemand([.. kinds], [.. counts]));
    }

    private static void ReadFixture(StoreLayout layout, YamlMappingNode map, string file, ContentReport report)
    {
        // The position is stored as text because CheckPlacements reports on the fixture later,
        // when its YAML node is no longer at hand.
        var f = new FixturePlacement { Where = YamlContent.Where(file, map) };
        foreach (var (k, v) in map.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "name":
                    f.Name = YamlContent.Scalar(v, file, report) ?? "";
                    break;
                case "template":
                    f.Template = YamlContent.Scalar(v, file, report) ?? "";
                    break;
                case "at":
                    f.At = YamlContent.Vector(v, file, report);
                    break;
                case "yaw":
                    f.Yaw = YamlContent.Float(v, file, report, 0);
                    break;
                case "parent":
                    f.Parent = YamlContent.Scalar(v, file, report);
                    break;
                case "mat":
                    f.Mat = YamlContent.Vector(v, file, report);
                    break;
                case "settings":
                    if (v is YamlMappingNode settings)
                    {
                        foreach (var (sk, sv) in settings.Children)
                        {
                            // Stored without a check: the template may be named further down in
                            // the same map, so whether the setting fits is left to
                            // CheckPlacements. Problems found there carry the fixture's position,
                            // not the setting's.
                            f.Settings[(sk as YamlScalarNode)?.Value ?? ""] = YamlContent.ToValue(sv);
                        }
                    }
                    else
                    {
                        YamlContent.Problem(report, file, v, "settings are a map of member names to values");
                    }

                    break;
                default:
                    YamlContent.Problem(report, file, k, "unknown fixture key (expected name, template, at, yaw, parent, mat, settings)");
                    break;
            }
        }

        if (f.Name.Length == 0 || f.Template.Length == 0)
        {
            YamlContent.Problem(report, file, map, "a fixture needs a name and a template");
            return;
        }

        // The progression table is a .csv file that refers to fixtures by these names, and commas
        // and quotes have a meaning of their own in CSV. A refused fixture is left out of the
        // layout, so fixtures naming it as parent are reported too.
        if (f.Name.Contains(',', StringComparison.Ordinal) || f.Name.Contains('/', StringComparison.Ordinal) || f.Name.Contains('"', StringComparison.Ordinal))
        {
            YamlContent.Problem(report, file, map, $"fixture name '{f.Name}' may not hold a comma, a slash or a quote");
            return;
        }

        layout.Fixtures.Add(f);
    }

    /// <summary>A guided task: <c>{ say: "Pay for the tomato bed", do: CompletingMatActivate, at: PlantTomato, steps: 3 }</c>.</summary>
    private static void ReadTask(StoreLayout layout, YamlMappingNode map, string file, ContentReport report)
    {
        string say = "", at = "";
        // Stays null when "do" is missing or refused; either way the task is dropped after the
        // loop.
        TaskAction? action = null;
        int steps = 0;
        foreach (var (k, v) in map.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "say":
                    say = YamlContent.Scalar(v, file, report) ?? "";
                    break;
                case "at":
                    at = YamlContent.Scalar(v, file, report) ?? "";
                    break;
                case "steps":
                    steps = WholeNumber(v, file, report, 0, 100, 0);
                    break;
                case "do":
                    var text = YamlContent.Scalar(v, file, report) ?? "";
                    // Number texts are refused for the same reason as in ReadDemand: Enum.TryParse
                    // would take them for members.
                    if (Enum.TryParse<TaskAction>(text, ignoreCase: false, out var a) && Enum.IsDefined(a) && !int.TryParse(text, out _))
                    {
                        action = a;
                    }
                    else
                    {
                        YamlContent.Problem(report, file, v, $"'{text}' is not a task action (expected one of {string.Join(", ", Enum.GetNames<TaskAction>())})");
                    }

                    break;
                default:
                    YamlContent.Problem(report, file, k, "unknown task key (expected say, do, at, steps)");
                    break;
            }
        }

        // UpgradePlayer is the one action that may go without 'at'. "steps" is optional and stays
        // 0 when it is left out.
        if (say.Length == 0 || action is null || (at.Length == 0 && action != TaskAction.UpgradePlayer))
        {
            YamlContent.Problem(report, file, map, "a task needs 'say' (its text), 'do' (what the player does) and 'at' (the fixture)");
            return;
        }

        layout.Tasks.Add(new TaskDefinition(say, action.Value, at, steps) { Where = YamlContent.Where(file, map) });
    }

    /// <summary>
    /// An iterator: the problems are reported while the caller loops, not when it calls. They
    /// therefore mix in file order with those the caller finds inside the entries, and a call whose
    /// result is not looped over reports nothing.
    /// </summary>
    private static IEnumerable<YamlMappingNode> Maps(YamlNode value, string file, ContentReport report, string what)
    {
        if (value is not YamlSequenceNode seq)
        {
            YamlContent.Problem(report, file, value, $"'{what}' must be a list");
            // The caller's loop then runs zero times and the layout's list stays as it was.
            yield break;
        }

        foreach (var item in seq)
        {
            if (item is YamlMappingNode m)
            {
                yield return m;
            }
            else
            {
                YamlContent.Problem(report, file, item, $"each entry of '{what}' is a map");
            }
        }
    }

    /// <summary>
    /// Both bounds are allowed values. The fallback is not checked against them, so a caller can
    /// pass one outside the range to recognise a refusal, as ReadCoins does with 0.
    /// </summary>
    private static int WholeNumber(YamlNode node, string file, ContentReport report, int min, int max, int fallback)
    {
        var text = YamlContent.Scalar(node, file, report);
        // A leading sign and surrounding spaces are accepted. A number too large for an int fails
        // to parse and is reported like one out of range.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
        {
            return n;
        }

        // With no text at all, the fallback is returned without a message from here.
        if (text is not null)
        {
            YamlContent.Problem(report, file, node, $"expected a whole number from {min} to {max}, got '{text}'");
        }

        return fallback;
    }

    /// <summary>
    /// The fallback should itself be above 0, as the wall defaults are: it is also handed to Float,
    /// and a fallback of 0 coming back from there would be reported a second time.
    /// </summary>
    private static float Positive(YamlNode node, string file, ContentReport report, float fallback)
    {
        float f = YamlContent.Float(node, file, report, fallback);
        // NaN fails this comparison too and is refused with zero and the negative numbers.
        if (f > 0)
        {
            return f;
        }

        YamlContent.Problem(report, file, node, "expected a number above 0");
        return fallback;
    }

    /// <summary>
    /// Takes apart the position text a fixture carries, so that its problem is reported with a
    /// file, line and column like those found directly on a node.
    /// </summary>
    private static void Add(ContentReport report, string where, string message)
    {
        // where is "file:line:column"; the file itself may hold colons (a drive letter), so split from the right.
        int c2 = where.LastIndexOf(':');
        // The guard matters when there is no colon, or only one at the very start: the second
        // search would begin at a negative index.
        int c1 = c2 > 0 ? where.LastIndexOf(':', c2 - 1) : -1;
        if (c1 > 0
            && int.TryParse(where.AsSpan(c1 + 1, c2 - c1 - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int line)
            && int.TryParse(where.AsSpan(c2 + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int column))
        {
            report.Add(where[..c1], line, column, message);
        }
        else
        {
            // A text without both numbers is used whole as the file name, so the message still
            // gets through. In "C:\store1.yaml:7" the part between the last two colons is
            // "\store1.yaml", which is no number, so it ends here.
            report.Add(where, 1, 1, message);
        }
    }
}
