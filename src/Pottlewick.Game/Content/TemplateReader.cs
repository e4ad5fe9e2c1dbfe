/*
 * Turns YAML text into a list of ObjectTemplate trees, noting problems in the ContentReport it is
 * given. ReadFile loads the text and Read picks out the top-level maps. ReadObject reads one map
 * and calls itself for its children, while ReadLook does the same for the parts of a look and
 * ReadComponents fills the component list. A wrong value usually costs only that value: the object
 * stays, with a fallback or its default. Only an object without a name is dropped, along with
 * everything below it, so a returned template does not mean that the file had no problems.
 */
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Game.Content;

/// <summary>
/// Reads object templates from YAML. A file holds one template (a map) or several (a list of maps):
/// <code>
/// name: Shelf
/// layer: Default            # a number 0…31 or a layer name
/// look: { shape: box, size: [2, 1, 1], colour: "#a0522d", icon: S }
/// components:
///   - ShelfController: { shelfMaxAmount: 6 }
///   - FridgeRadarController          # no settings
/// children:
///   - name: Mat
///     at: [0, 0, 1.5]               # local position; [x, z] for a floor position
///     rotation: [0, 90, 0]          # degrees
///     layer: ReceivingMat
/// </code>
/// Every problem is reported with file, line and column, and reading goes on.
/// </summary>
public static class TemplateReader
{
    public static List<ObjectTemplate> ReadFile(string path, ContentReport report)
    {
        string text;
        try
        {
            // ReadText also throws an IOException for a file over the size limit, so that case
            // ends in the first catch below.
            text = YamlContent.ReadText(path);
        }
        catch (IOException e)
        {
            report.Add(path, 1, 1, $"cannot read the file: {e.Message}");
            return [];
        }
        catch (UnauthorizedAccessException e)
        {
            report.Add(path, 1, 1, $"cannot read the file: {e.Message}");
            return [];
        }

        return Read(text, path, report);
    }

    public static List<ObjectTemplate> Read(string yaml, string file, ContentReport report)
    {
        var result = new List<ObjectTemplate>();
        var root = YamlContent.Parse(yaml, file, report);
        switch (root)
        {
            // Nothing is added to the report here, because Parse has already described text that
            // is not valid YAML.
            case null:
                break;
            case YamlMappingNode map:
                if (ReadObject(map, file, report) is { } t)
                {
                    result.Add(t);
                }

                break;
            case YamlSequenceNode list:
                foreach (var item in list)
                {
                    // ReadObject reports a map without a name itself, so the branch below speaks
                    // up only for items that are not maps. The other templates in the list are
                    // kept in both cases.
                    if (item is YamlMappingNode m && ReadObject(m, file, report) is { } one)
                    {
                        result.Add(one);
                    }
                    else if (item is not YamlMappingNode)
                    {
                        YamlContent.Problem(report, file, item, "expected a template (a map with a name)");
                    }
                }

                break;
            default:
                YamlContent.Problem(report, file, root, "expected a template (a map) or a list of templates");
                break;
        }

        return result;
    }

    private static ObjectTemplate? ReadObject(YamlMappingNode map, string file, ContentReport report)
    {
        // The position is stored as file:line:column, so that the template can still be traced to
        // its place in the file after the YAML nodes are gone. Settings whose keys are absent keep
        // the defaults of ObjectTemplate.
        var t = new ObjectTemplate { Source = YamlContent.Where(file, map) };
        foreach (var (keyNode, value) in map.Children)
        {
            // A key that is itself a list or map becomes an empty name and falls through to the
            // unknown-key report.
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
            switch (key)
            {
                case "name":
                    t.Name = YamlContent.Scalar(value, file, report) ?? "";
                    break;
                case "layer":
                    t.Layer = ReadLayer(value, file, report);
                    break;
                case "active":
                    // The current value is passed as the fallback, so a value that is neither true
                    // nor false leaves the setting unchanged.
                    t.Active = YamlContent.Bool(value, file, report, t.Active);
                    break;
                case "at":
                    // A pair is taken as a floor position: [2, 3] becomes (2, 0, 3).
                    t.Position = YamlContent.Vector(value, file, report);
                    break;
                case "rotation":
                    t.Rotation = YamlContent.Vector(value, file, report);
                    break;
                case "scale":
                    // A single number scales all three axes alike: 2 becomes (2, 2, 2), and text
                    // that is not a number becomes (1, 1, 1) after being reported.
                    t.Scale = value is YamlScalarNode
                        ? new Vector3(YamlContent.Float(value, file, report, 1))
                        : YamlContent.Vector(value, file, report);
                    break;
                case "look":
                    t.Look = ReadLook(value, file, report);
                    break;
                case "components":
                    ReadComponents(t, value, file, report);
                    break;
                case "children":
                    if (value is YamlSequenceNode children)
                    {
                        foreach (var child in children)
                        {
                            // Children are read by the same rules as top-level templates, to any
                            // depth. A nameless child is dropped with its own subtree, while its
                            // siblings and its parent stay.
                            if (child is YamlMappingNode cm && ReadObject(cm, file, report) is { } c)
                            {
                                t.Children.Add(c);
                            }
                            else if (child is not YamlMappingNode)
                            {
                                YamlContent.Problem(report, file, child, "expected a child object (a map)");
                            }
                        }
                    }
                    else
                    {
                        YamlContent.Problem(report, file, value, "'children' must be a list of objects");
                    }

                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"unknown key '{key}' (expected name, layer, active, at, rotation, scale, look, components, children)");
                    break;
            }
        }

        // This waits until the loop is done because keys may come in any order. By then the
        // components and children have been read, so their problems are in the report even though
        // the object is given up.
        if (string.IsNullOrWhiteSpace(t.Name))
        {
            YamlContent.Problem(report, file, map, "an object needs a name");
            return null;
        }

        return t;
    }

    /// <summary>
    /// Gives a layer number from 0 to 31, falling back to 0 after reporting a problem. Numbers are
    /// tried before names: "5" gives 5, while "40" parses but is out of range, is then looked up as
    /// a name, and is reported if no layer is called that.
    /// </summary>
    private static int ReadLayer(YamlNode value, string file, ContentReport report)
    {
        var text = YamlContent.Scalar(value, file, report);
        if (text is null)
        {
            return 0;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 0 and <= 31)
        {
            return n;
        }

        // The lookup writes to n again, so a number refused above cannot leak into the result.
        if (GameLayers.ByName.TryGetValue(text, out n))
        {
            return n;
        }

        YamlContent.Problem(report, file, value, $"'{text}' is not a layer (0…31 or one of {string.Join(", ", GameLayers.ByName.Keys)})");
        return 0;
    }

    /// <summary>
    /// Reads a look and, through 'parts', the looks nested in it. No key is required: an empty map
    /// gives a look with its defaults. Null comes back only when the node is not a map; a bad value
    /// inside is reported and the look is still returned.
    /// </summary>
    internal static Look? ReadLook(YamlNode node, string file, ContentReport report)
    {
        if (node is not YamlMappingNode map)
        {
            YamlContent.Problem(report, file, node, "a look is a map: { shape, size, colour, icon, offset, parts }");
            return null;
        }

        var look = new Look();
        foreach (var (keyNode, value) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value;
            switch (key)
            {
                case "shape":
                    var s = YamlContent.Scalar(value, file, report);
                    // Enum.TryParse also accepts numbers, even ones that match no member, such as
                    // "99" for a small enum. IsDefined refuses those; without it the look would
                    // carry a shape that does not exist.
                    if (Enum.TryParse<Shape>(s, ignoreCase: true, out var shape) && Enum.IsDefined(shape))
                    {
                        look.Shape = shape;
                    }
                    else
                    {
                        YamlContent.Problem(report, file, value, $"'{s}' is not a shape (box, cylinder, cone, sphere, capsule, parts)");
                    }

                    break;
                case "size":
                    // One number gives equal sides, so 2 becomes (2, 2, 2). A size has no floor
                    // meaning, so a pair such as [2, 1] is reported here instead of being read as
                    // x and z.
                    look.Size = value is YamlScalarNode ? new Vector3(YamlContent.Float(value, file, report, 1)) : YamlContent.Vector(value, file, report, floorPair: false);
                    break;
                case "offset":
                    look.Offset = YamlContent.Vector(value, file, report);
                    break;
                case "colour" or "color":
                    var c = YamlContent.Scalar(value, file, report);
                    // The value has to be quoted in the file, because YAML takes a # after a space
                    // as the start of a comment. A colour that cannot be read leaves the look's
                    // default in place.
                    if (Colour.TryParse(c, out var colour))
                    {
                        look.Colour = colour;
                    }
                    else
                    {
                        YamlContent.Problem(report, file, value, $"'{c}' is not a colour (\"#rrggbb\" or \"#rrggbbaa\")");
                    }

                    break;
                case "icon":
                    look.Icon = YamlContent.Scalar(value, file, report);
                    break;
                case "visible":
                    look.Visible = YamlContent.Bool(value, file, report, true);
                    break;
                case "rotation":
                    look.Rotation = YamlContent.Vector(value, file, report, floorPair: false);
                    break;
                case "pivot":
                    look.Pivot = YamlContent.Vector(value, file, report, floorPair: false);
                    break;
                case "colours" or "colors":
                    look.Choices = LookPartsReader.Choices(value, file, report);
                    break;
                case "name":
                    look.Name = YamlContent.Scalar(value, file, report);
                    break;
                case "motion":
                    look.Motions = LookPartsReader.Motions(value, file, report);
                    break;
                case "parts":
                    if (value is YamlSequenceNode parts)
                    {
                        foreach (var p in parts)
                        {
                            // No else is needed: null means the part was not a map, and the inner
                            // call has reported that. The remaining parts keep their order.
                            if (ReadLook(p, file, report) is { } part)
                            {
                                look.Parts.Add(part);
                            }
                        }
                    }
                    else
                    {
                        YamlContent.Problem(report, file, value, "'parts' must be a list of looks");
                    }

                    break;
                default:
                    YamlContent.Problem(report, file, keyNode, $"unknown look key '{key}' (expected shape, size, offset, rotation, pivot, colour, colours, icon, name, visible, motion, parts)");
                    break;
            }
        }

        return look;
    }

    /// <summary>
    /// Adds components to the template in the order of the list. Class names and settings are taken
    /// as written; nothing here checks that such a class or setting exists.
    /// </summary>
    private static void ReadComponents(ObjectTemplate t, YamlNode node, string file, ContentReport report)
    {
        if (node is not YamlSequenceNode list)
        {
            YamlContent.Problem(report, file, node, "'components' must be a list");
            return;
        }

        foreach (var item in list)
        {
            switch (item)
            {
                // A blank item fails this test and ends up in the default case, where it is
                // reported.
                case YamlScalarNode scalar when !string.IsNullOrWhiteSpace(scalar.Value):
                    t.Components.Add(new ComponentTemplate(scalar.Value!) { Source = YamlContent.Where(file, item) });
                    break;
                // Exactly one key is required, since it is the class name. If the settings are
                // indented no deeper than the name, as with ShelfController and shelfMaxAmount
                // side by side, the map has two keys and is reported instead of being guessed at.
                case YamlMappingNode map when map.Children.Count == 1:
                    var (typeNode, settingsNode) = map.Children.First();
                    var component = new ComponentTemplate((typeNode as YamlScalarNode)?.Value ?? "") { Source = YamlContent.Where(file, typeNode) };
                    if (settingsNode is YamlMappingNode settings)
                    {
                        foreach (var (k, v) in settings.Children)
                        {
                            // ToValue keeps scalars as text, so shelfMaxAmount: 6 is stored as the
                            // string "6"; turning it into a number is left to whoever uses the
                            // settings.
                            component.Settings[(k as YamlScalarNode)?.Value ?? ""] = YamlContent.ToValue(v);
                        }
                    }
                    else if (!(settingsNode is YamlScalarNode { Value: null or "" or "~" }))
                    {
                        // A class name followed by a colon and nothing else, or by ~, counts as
                        // having no settings and is not reported. Other text or a list ends up
                        // here.
                        YamlContent.Problem(report, file, settingsNode, $"the settings of {component.TypeName} must be a map");
                    }

                    // The component is added even when its settings were refused, and then has
                    // none.
                    t.Components.Add(component);
                    break;
                default:
                    YamlContent.Problem(report, file, item, "a component is a class name, or a map of one class name to its settings");
                    break;
            }
        }
    }
}
