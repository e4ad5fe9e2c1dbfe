/*
 * Pins down how TemplateReader turns YAML into ObjectTemplate trees: positions, layers, components
 * with their settings, and looks with parts and motions. Read takes text and a file name for its
 * reports, while ReadFile opens a path. Both add problems to the ContentReport and return the
 * templates they could keep, so the tests check the result and the report together.
 */
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Content;

public class TemplateReaderTests
{
    /// <summary>
    /// Only a label for problems and component sources; the YAML itself is passed as text. Inside
    /// this class the name hides System.IO.File.
    /// </summary>
    private const string File = "templates/shelf.yaml";

    [Fact]
    public void A_template_file_reads_into_a_tree_with_looks_layers_components_and_settings()
    {
        const string yaml = """
            name: Shelf
            look: { shape: box, size: [2, 1, 1], colour: "#a0522d", icon: S }
            components:
              - ShelfController: { shelfMaxAmount: 6, accepts: [Tomato, Milk], label: ~ }
              - FridgeRadarController
            children:
              - name: Mat
                at: [0, 1.5]
                rotation: [0, 90, 0]
                layer: ReceivingMat
                active: false
              - name: Roof
                scale: 2
                layer: 17
            """;
        var report = new ContentReport();

        var t = Assert.Single(TemplateReader.Read(yaml, File, report));

        Assert.Empty(report.Problems);
        Assert.Equal("Shelf", t.Name);
        Assert.Equal(Shape.Box, t.Look!.Shape);
        Assert.Equal(new Vector3(2, 1, 1), t.Look.Size);
        Assert.True(Colour.TryParse("#a0522d", out var brown) && t.Look.Colour == brown);
        Assert.Equal("S", t.Look.Icon);
        Assert.Equal(["ShelfController", "FridgeRadarController"], t.Components.Select(c => c.TypeName));
        // Settings stay as read: a number is still text, a list holds its items as text, and ~ is
        // kept as a key with a null value.
        Assert.Equal("6", t.Components[0].Settings["shelfMaxAmount"]);
        Assert.Equal(new List<object?> { "Tomato", "Milk" }, t.Components[0].Settings["accepts"]);
        Assert.Null(t.Components[0].Settings["label"]);
        Assert.Equal("templates/shelf.yaml:4:5", t.Components[0].Source);
        var mat = t.Children[0];
        // Two numbers in "at" are x and z, with y left at 0, so [0, 1.5] becomes (0, 0, 1.5).
        Assert.Equal(new Vector3(0, 0, 1.5f), mat.Position);
        Assert.Equal(new Vector3(0, 90, 0), mat.Rotation);
        Assert.Equal(GameLayers.ReceivingMat, mat.Layer);
        Assert.False(mat.Active);
        // A single number scales all three axes alike, whereas a single number for "at" is
        // reported as a problem.
        Assert.Equal(new Vector3(2), t.Children[1].Scale);
        // A layer may be given by number as well as by name.
        Assert.Equal(17, t.Children[1].Layer);
    }

    [Fact]
    public void A_look_reads_its_turn_joint_colour_choices_name_and_motions()
    {
        const string yaml = """
            name: Walker
            look:
              shape: parts
              parts:
                - name: leg
                  shape: capsule
                  rotation: [10, 0, 0]
                  pivot: [0, 0.8, 0]
                  colours: ["#3b4a6b", none]
                  motion:
                    - { kind: swing, when: walking, amount: 30, rate: 1.8, phase: 0.5 }
                    - { kind: sway, when: "idle, carrying", amount: 4 }
                    - { kind: grow, when: working, amount: 0.3 }
                - { shape: cone, motion: { kind: spin, axis: z, rate: 2 } }
            """;
        var report = new ContentReport();

        var look = Assert.Single(TemplateReader.Read(yaml, File, report)).Look!;

        Assert.Empty(report.Problems);
        var leg = look.FindPart("leg")!;
        Assert.Same(look.Parts[0], leg);
        Assert.Equal(new Vector3(10, 0, 0), leg.Rotation);
        Assert.Equal(new Vector3(0, 0.8f, 0), leg.Pivot);
        Assert.Equal(2, leg.Choices!.Count);
        // The colour "none" is read as a choice with zero alpha, so it counts as one of the two.
        Assert.Equal(0f, leg.Choices[1].A);
        // What a motion leaves out is filled in: rate 1, phase 0 and an axis that depends on the
        // kind, X for swing and Y for grow. A sway has no kind of its own; it is a swing about Z.
        // The states in "idle, carrying" are combined as flags.
        Assert.Equal(
            [
                new LookMotion(MotionKind.Swing, MotionState.Walking, Vector3.UnitX, 30, 1.8f, 0.5f),
                new LookMotion(MotionKind.Swing, MotionState.Idle | MotionState.Carrying, Vector3.UnitZ, 4, 1, 0),
                new LookMotion(MotionKind.Grow, MotionState.Working, Vector3.UnitY, 0.3f, 1, 0),
            ],
            leg.Motions);
        var cone = look.Parts[1];
        Assert.Equal(Shape.Cone, cone.Shape);
        Assert.Null(cone.Pivot);
        // A motion may be a single map instead of a list. Without "when" it plays in the Always
        // state, and without "amount" the amount is 0.
        Assert.Equal(new LookMotion(MotionKind.Spin, MotionState.Always, Vector3.UnitZ, 0, 2, 0), Assert.Single(cone.Motions!));
        // The root look sets no motion, joint or colour choice itself; they are all on its parts.
        Assert.True(look.Lively);

        // Pooled items take a kind's look by copying: the lively parts come with it.
        var copy = new Look();
        copy.CopyFrom(leg);
        Assert.Equal((leg.Rotation, leg.Pivot, leg.Choices, leg.Motions, leg.Name), (copy.Rotation, copy.Pivot, copy.Choices, copy.Motions, copy.Name));
        var clone = look.Clone();
        // The clone is searched by name, so part names must survive cloning as well as motions.
        Assert.Equal(leg.Motions, clone.FindPart("leg")!.Motions);
    }

    [Theory]
    [InlineData("name: A\nlayer: Kitchen\n", 2, 8, "'Kitchen' is not a layer")]
    [InlineData("name: A\nlayer: 40\n", 2, 8, "'40' is not a layer")]
    [InlineData("name: A\nat: [1, x, 3]\n", 2, 9, "expected a number, got 'x'")]
    [InlineData("name: A\nat: 5\n", 2, 5, "expected [x, y, z]")]
    [InlineData("name: A\nlook: { shape: pyramid }\n", 2, 16, "'pyramid' is not a shape")]
    [InlineData("name: A\nlook: { motion: { kind: wobble } }\n", 2, 25, "'wobble' is not a motion")]
    [InlineData("name: A\nlook: { motion: { kind: bob, when: dancing } }\n", 2, 36, "'dancing' is not a state")]
    [InlineData("name: A\nlook: { motion: { kind: swing, axis: w } }\n", 2, 38, "'w' is not an axis")]
    [InlineData("name: A\nlook: { motion: { amount: 3 } }\n", 2, 17, "a motion needs a kind")]
    [InlineData("name: A\nlook: { colours: [\"#ffffff\", blue] }\n", 2, 30, "'blue' is not a colour")]
    [InlineData("name: A\nlook: { colours: red }\n", 2, 18, "'colours' must be a list")]
    [InlineData("name: A\nlook: { colour: red }\n", 2, 17, "'red' is not a colour")]
    [InlineData("name: A\ncolour: red\n", 2, 1, "unknown key 'colour'")]
    [InlineData("layer: 3\n", 1, 1, "an object needs a name")]
    [InlineData("name: A\ncomponents: [ [1, 2] ]\n", 2, 15, "a component is a class name")]
    [InlineData("name: A\nchildren: [ 7 ]\n", 2, 13, "expected a child object")]
    [InlineData("name: [A\n", 2, 1, "not valid YAML")]
    public void Each_problem_names_the_file_line_and_column(string yaml, int line, int column, string message)
    {
        var report = new ContentReport();

        TemplateReader.Read(yaml, File, report);

        // Single also guards against knock-on problems: one mistake must give one report.
        var p = Assert.Single(report.Problems);
        Assert.Equal((File, line, column), (p.File, p.Line, p.Column));
        Assert.Contains(message, p.Message, StringComparison.Ordinal);
        Assert.StartsWith($"{File}:{line}:{column}: ", p.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_goes_on_past_a_problem_so_every_template_of_a_list_is_kept()
    {
        const string yaml = """
            - name: Good
            - layer: Nowhere
            - name: AlsoGood
            """;
        var report = new ContentReport();

        var templates = TemplateReader.Read(yaml, File, report);

        // The middle entry brings both problems, an unknown layer and a missing name, and is left
        // out. The entry after it is still read.
        Assert.Equal(["Good", "AlsoGood"], templates.Select(t => t.Name));
        Assert.Equal(2, report.Problems.Count);
    }

    [Fact]
    public void A_missing_file_is_a_problem_not_a_crash()
    {
        var report = new ContentReport();

        var templates = TemplateReader.ReadFile("/nonexistent/templates/none.yaml", report);

        // Callers get an empty list, not null or an exception, so they can loop over the result
        // without a check.
        Assert.Empty(templates);
        Assert.Contains("cannot read the file", Assert.Single(report.Problems).Message, StringComparison.Ordinal);
    }
}
