/*
 * Turns two parts of a look's YAML into typed lists: colours to choose from, and motions. Choices
 * and Motions are separate entry points; Motions hands a single map, or the items of a list, to
 * Motion, which calls State for the "when" value. Bad input is noted in the ContentReport and
 * reading goes on with what is usable, so a null result means nothing usable was found. No state
 * is kept between calls.
 */
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// The lively keys of a look: per-object colour choices ("colours") and motions ("motion": one map or a list of
/// them, each { kind, when, axis, amount, rate, phase }).
/// </summary>
internal static class LookPartsReader
{
    /// <summary>
    /// Keeps file order and repeated colours. Bad entries are skipped, so two good colours and one
    /// bad one give a list of 2, while a list of bad ones gives null rather than an empty list.
    /// </summary>
    public static IReadOnlyList<Colour>? Choices(YamlNode node, string file, ContentReport report)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count == 0)
        {
            YamlContent.Problem(report, file, node, "'colours' must be a list of colours (\"#rrggbb\", or \"none\" to leave the part out)");
            return null;
        }

        var choices = new List<Colour>(seq.Children.Count);
        foreach (var item in seq.Children)
        {
            var text = YamlContent.Scalar(item, file, report);
            if (text == "none")
            {
                // "none" becomes a colour with four zero components and stays in the list as a
                // choice of its own, so leaving the part out can be picked like a colour.
                choices.Add(new Colour(0, 0, 0, 0));
            }
            else if (Colour.TryParse(text, out var colour))
            {
                choices.Add(colour);
            }
            else if (text is not null)
            {
                YamlContent.Problem(report, file, item, $"'{text}' is not a colour (\"#rrggbb\", \"#rrggbbaa\" or \"none\")");
            }
        }

        return choices.Count > 0 ? choices : null;
    }

    /// <summary>
    /// A lone map gives the same result as a list holding that one map. An empty list gives null
    /// without a problem being reported.
    /// </summary>
    public static IReadOnlyList<LookMotion>? Motions(YamlNode node, string file, ContentReport report)
    {
        var list = new List<LookMotion>();
        if (node is YamlSequenceNode seq)
        {
            foreach (var item in seq.Children)
            {
                if (Motion(item, file, report) is { } m)
                {
                    list.Add(m);
                }
            }
        }
        else if (Motion(node, file, report) is { } m)
        {
            list.Add(m);
        }

        return list.Count > 0 ? list : null;
    }

    /// <summary>
    /// Collects the keys first and settles what depends on several of them after the loop, because
    /// a YAML map may give its keys in any order.
    /// </summary>
    private static LookMotion? Motion(YamlNode node, string file, ContentReport report)
    {
        if (node is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, node, "a motion is a map: { kind, when, axis, amount, rate, phase }");
            return null;
        }

        MotionKind? kind = null;
        bool sway = false;
        var when = MotionState.Always;
        var axis = Vector3.UnitY;
        // Tells a written axis from the preset one. The value of axis alone can't, since "y"
        // equals the preset.
        bool axisGiven = false;
        float amount = 0, rate = 1, phase = 0;
        foreach (var (keyNode, value) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value;
            switch (key)
            {
                case "kind":
                    var k = YamlContent.Scalar(value, file, report);
                    // Sway and swing share MotionKind.Swing; this flag keeps the difference for
                    // the default axis below.
                    sway = k == "sway";
                    kind = k switch
                    {
                        "bob" => MotionKind.Bob,
                        "swing" or "sway" => MotionKind.Swing,
                        "spin" => MotionKind.Spin,
                        "squash" => MotionKind.Squash,
                        "grow" => MotionKind.Grow,
                        "hop" => MotionKind.Hop,
                        _ => null,
                    };
                    if (kind is null)
                    {
                        YamlContent.Problem(report, file, value, $"'{k}' is not a motion (bob, hop, sway, swing, spin, squash, grow)");
                        // A bad kind drops the motion at once, so the keys after it are not
                        // checked or reported.
                        return null;
                    }

                    break;
                case "when":
                    when = State(value, file, report);
                    break;
                case "axis":
                    axisGiven = true;
                    var a = YamlContent.Scalar(value, file, report);
                    axis = a switch { "x" => Vector3.UnitX, "y" => Vector3.UnitY, "z" => Vector3.UnitZ, _ => Vector3.Zero };
                    // Zero marks a word that is none of x, y and z. It is replaced by y so that no
                    // zero axis reaches LookMotion.
                    if (axis == Vector3.Zero)
                    {
                        YamlContent.Problem(report, file, value, $"'{a}' is not an axis (x, y or z)");
                        axis = Vector3.UnitY;
                    }

                    break;
                case "amount":
                    amount = YamlContent.Float(value, file, report, 0);
                    break;
                case "rate":
                    rate = YamlContent.Float(value, file, report, 1);
                    break;
                case "phase":
                    phase = YamlContent.Float(value, file, report, 0);
                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"unknown motion key '{key}' (expected kind, when, axis, amount, rate, phase)");
                    break;
            }
        }

        if (kind is null)
        {
            YamlContent.Problem(report, file, node, "a motion needs a kind (bob, hop, sway, swing, spin, squash, grow)");
            return null;
        }

        // A sway rocks side to side unless told otherwise; a swing turns about x (legs and arms walking).
        if (!axisGiven && kind == MotionKind.Swing)
        {
            axis = sway ? Vector3.UnitZ : Vector3.UnitX;
        }

        return new LookMotion(kind.Value, when, axis, amount, rate, phase);
    }

    /// <summary>
    /// Combines the words into one set of flags: "walking, carrying" gives Walking | Carrying.
    /// Dropping empty entries lets a comma be followed by a space.
    /// </summary>
    private static MotionState State(YamlNode node, string file, ContentReport report)
    {
        var text = YamlContent.Scalar(node, file, report);
        var state = MotionState.None;
        foreach (var word in (text ?? "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            var s = word switch
            {
                "idle" => MotionState.Idle,
                "walking" => MotionState.Walking,
                "carrying" => MotionState.Carrying,
                "working" => MotionState.Working,
                "cheering" => MotionState.Cheering,
                "always" => MotionState.Always,
                _ => MotionState.None,
            };
            if (s == MotionState.None)
            {
                YamlContent.Problem(report, file, node, $"'{word}' is not a state (idle, walking, carrying, working, cheering, always)");
            }

            // An unknown word adds None, which changes nothing, so "idle, flying" still gives
            // Idle.
            state |= s;
        }

        // Without one known word the motion falls back to Always, the same as when the key is
        // missing.
        return state == MotionState.None ? MotionState.Always : state;
    }
}
