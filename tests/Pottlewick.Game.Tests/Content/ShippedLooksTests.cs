using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;

namespace Pottlewick.Game.Tests.Content;

/// <summary>
/// Every look the game ships can be drawn: each part has a shape and a size, every number in it is finite (a NaN
/// offset or turn would throw a whole model off screen), a model of parts has parts, colour choices offer at least
/// one colour, and every motion moves by a finite amount at a finite pace.
/// </summary>
public class ShippedLooksTests
{
    [Fact]
    public void Every_shipped_look_has_drawable_parts_and_finite_numbers()
    {
        var content = ContentLocator.Find()!;
        var report = new ContentReport();
        var looks = new List<(string Where, Look Look)>();
        foreach (var file in Directory.GetFiles(Path.Combine(content, ContentLinter.TemplatesFolder), "*.yaml"))
        {
            foreach (var template in TemplateReader.ReadFile(file, report))
            {
                Collect(Path.GetFileName(file) + ": " + template.Name, template, looks);
            }
        }

        foreach (var item in ItemCatalogueReader.ReadFile(Path.Combine(content, "items.yaml"), report))
        {
            looks.Add(("items.yaml: " + item.Kind, item.Look));
        }

        Assert.Empty(report.Problems);
        Assert.True(looks.Count > 150, $"only {looks.Count} looks found");
        var faults = new List<string>();
        foreach (var (where, look) in looks)
        {
            Check(where, look, faults);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Collect(string where, ObjectTemplate t, List<(string, Look)> looks)
    {
        if (t.Look is { } look)
        {
            looks.Add((where, look));
        }

        foreach (var child in t.Children)
        {
            Collect(where + "/" + child.Name, child, looks);
        }
    }

    private static void Check(string where, Look look, List<string> faults)
    {
        if (!Finite(look.Size) || !Finite(look.Offset) || !Finite(look.Rotation) || (look.Pivot is { } p && !Finite(p)))
        {
            faults.Add($"{where}: a number that is not finite");
        }

        if (look.Shape is not (Shape.Parts or Shape.None) && (look.Size.X <= 0 || look.Size.Y <= 0 || look.Size.Z <= 0))
        {
            faults.Add($"{where}: a {look.Shape} of size {look.Size}, which draws nothing");
        }

        if (look.Shape == Shape.Parts && look.Parts.Count == 0)
        {
            faults.Add($"{where}: a model of parts with no parts");
        }

        if (look.Choices is { Count: 0 })
        {
            faults.Add($"{where}: no colour to choose from");
        }

        foreach (var m in look.Motions ?? [])
        {
            if (!float.IsFinite(m.Amount) || !float.IsFinite(m.Rate) || !float.IsFinite(m.Phase) || m.Rate < 0 || !Finite(m.Axis) || m.Axis == Vector3.Zero)
            {
                faults.Add($"{where}: motion {m} cannot play");
            }
        }

        for (int i = 0; i < look.Parts.Count; i++)
        {
            Check($"{where} part {i}", look.Parts[i], faults);
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
