/*
 * Turns the manual action timings in YAML text into a StationActionTable. ReadFile handles a
 * missing or unreadable file by reporting it and returning the default table; otherwise it passes
 * the text to Read, which walks the entries and hands each value to Action for checking. Action
 * gives back a definition or null, and Read collects just the ones that passed. Problems go into
 * the caller's ContentReport rather than being thrown, so a result can come back alongside
 * reported problems. The methods keep no state between calls.
 */
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads content/actions.yaml: a map with one key, <c>actions</c>, mapping each manual action by name
/// (<see cref="PlayerAction"/>) to <c>{ pass, start, impact: [..], completion }</c>, seconds into one pass.
/// Every problem is reported at its file, line and column; an action left out, or one that does not add
/// up, keeps the table's default (a 1 s pass), so the stations still work.
/// </summary>
public static class ActionTableReader
{
    public const string FileName = "actions.yaml";

    public static StationActionTable ReadFile(string path, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!File.Exists(path))
        {
            report.Add(path, 1, 1, "the manual actions file is missing; every action passes in 1 s");
            return StationActionTable.Default;
        }

        try
        {
            return Read(YamlContent.ReadText(path), path, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(path, 1, 1, $"cannot read the manual actions: {e.Message}");
            return StationActionTable.Default;
        }
    }

    public static StationActionTable Read(string yaml, string file, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var root = YamlContent.Parse(yaml, file, report);
        // Scalar nodes compare by their content, so a newly made node finds the key. Text that
        // gave no root at all also ends up here, because null is not a mapping.
        if (root is not YamlMappingNode map || !map.Children.TryGetValue(new YamlScalarNode("actions"), out var node) || node is not YamlMappingNode actions)
        {
            report.Add(file, 1, 1, "expected 'actions:' with one entry per manual action ({ pass, start, impact, completion })");
            return StationActionTable.Default;
        }

        var read = new List<StationActionDefinition>();
        // Holds the actions named in the file, whether or not their timings were accepted, while
        // the list above holds only accepted ones.
        var seen = new HashSet<PlayerAction>();
        foreach (var (keyNode, value) in actions.Children)
        {
            string name = (keyNode as YamlScalarNode)?.Value ?? "";
            // Enum.TryParse also accepts numbers, so a key such as "0" could pass both enum
            // checks; the int.TryParse test turns it away and keeps the keys to names.
            if (!Enum.TryParse(name, ignoreCase: false, out PlayerAction action) || !Enum.IsDefined(action) || int.TryParse(name, out _))
            {
                YamlContent.Problem(report, file, keyNode, $"unknown action '{name}' (one of {string.Join(", ", Enum.GetNames<PlayerAction>())})");
                continue;
            }

            if (!seen.Add(action))
            {
                YamlContent.Problem(report, file, keyNode, $"action '{name}' is given twice");
                continue;
            }

            // The action is already in the seen set at this point, so an entry rejected here gets
            // its own problem and is not reported as missing as well.
            if (Action(action, value, file, report) is { } a)
            {
                read.Add(a);
            }
        }

        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            if (!seen.Contains(action))
            {
                YamlContent.Problem(report, file, actions, $"action '{action}' is missing; it passes in 1 s");
            }
        }

        return new StationActionTable(read);
    }

    private static StationActionDefinition? Action(PlayerAction action, YamlNode node, string file, ContentReport report)
    {
        if (node is not YamlMappingNode m)
        {
            YamlContent.Problem(report, file, node, $"{action}: expected {{ pass, start, impact, completion }}");
            return null;
        }

        // NaN stands for "not given or not readable". A missing pass is an error further down, a
        // missing completion falls back to the pass, and start simply begins at 0.
        float pass = float.NaN;
        float start = 0;
        float completion = float.NaN;
        var impacts = new List<float>();
        foreach (var (k, v) in m.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "pass": pass = YamlContent.Float(v, file, report, float.NaN); break;
                case "start": start = YamlContent.Float(v, file, report, 0); break;
                case "completion": completion = YamlContent.Float(v, file, report, float.NaN); break;
                case "impact" when v is YamlSequenceNode list:
                    foreach (var t in list)
                    {
                        // An unreadable time goes in as NaN rather than being skipped, which makes
                        // the order check below reject the whole action.
                        impacts.Add(YamlContent.Float(t, file, report, float.NaN));
                    }

                    break;
                case "impact":
                    YamlContent.Problem(report, file, v, $"{action}: impact is a list of times, [] for none");
                    break;
                default:
                    YamlContent.Problem(report, file, k, $"{action}: unknown key '{(k as YamlScalarNode)?.Value}' (expected pass, start, impact, completion)");
                    break;
            }
        }

        // Written as a negation so that NaN is caught too: NaN > 0 is false, whereas pass <= 0
        // would let it through.
        if (!(pass > 0))
        {
            YamlContent.Problem(report, file, m, $"{action}: pass must be a number of seconds above 0");
            return null;
        }

        if (float.IsNaN(completion))
        {
            completion = pass;
        }

        // Each moment must follow the one before, and all must fall within the pass.
        float before = 0;
        // With pass 2, start 0.5, impacts 0.8 and 0.6, and completion 1.5, the first impact holds,
        // but 0.6 is below the 0.8 before it, so the action is rejected. An empty impact list
        // leaves only the start and completion to check.
        bool ordered = start >= 0 && start <= completion;
        foreach (float t in impacts)
        {
            ordered &= t >= start && t >= before && t <= completion;
            before = t;
        }

        if (!ordered || completion <= 0 || completion > pass)
        {
            YamlContent.Problem(report, file, m, $"{action}: times must run 0 ≤ start ≤ each impact ≤ completion ≤ pass ({pass} s) and completion above 0");
            return null;
        }

        return new StationActionDefinition(action, pass, start, [.. impacts], completion);
    }
}
