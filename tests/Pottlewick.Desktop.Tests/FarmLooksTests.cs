using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Raylib_cs;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// The farm and pond looks (the field and its growing corn, the truck with its bed and dust, the ponds, the splash)
/// as the window draws them: every look with a shape puts parts on screen, at finite places and sizes — a NaN in a
/// look or a motion would throw a part off screen or leave it undrawn.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class FarmLooksTests
{
    [DisplayFact]
    public void Every_farm_and_pond_look_draws_parts_at_finite_places()
    {
        var content = ContentLocator.Find()!;
        var report = new ContentReport();
        var templates = TemplateReader.ReadFile(Path.Combine(content, ContentLinter.TemplatesFolder, "farms.yaml"), report);
        templates.AddRange(TemplateReader.ReadFile(Path.Combine(content, ContentLinter.TemplatesFolder, "effects.yaml"), report).FindAll(t => t.Name == "Splash"));
        Assert.Empty(report.Problems);
        var looks = new List<(string Where, Look Look)>();
        foreach (var t in templates)
        {
            Collect(t.Name, t, looks);
        }

        Assert.True(looks.Count >= 11, $"only {looks.Count} looks");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "farm looks");
        var faults = new List<string>();
        try
        {
            using var world = new WorldRenderer();
            var camera = new Camera3D(new Vector3(0, 12, 16), Vector3.Zero, Vector3.UnitY, 40, CameraProjection.Perspective);
            foreach (var (where, look) in looks)
            {
                using var record = new DrawList();
                world.Record = record;

                // A few moments of its motions: swaying, growing, spinning wheels.
                foreach (float time in (float[])[0f, 0.37f, 2.9f])
                {
                    world.Time = time;
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    Raylib.BeginMode3D(camera);
                    world.Begin();
                    world.DrawLookAt(look, Quaternion.Identity);
                    Raylib.EndMode3D();
                    Raylib.EndDrawing();
                }

                world.Record = null;
                if (record.Meshes.Count + record.Solids.Count == 0)
                {
                    faults.Add($"{where}: nothing drawn");
                }

                foreach (var mesh in record.Meshes)
                {
                    if (!Finite(mesh.World))
                    {
                        faults.Add($"{where}: a {mesh.Shape} at a place that is not a number");
                        break;
                    }
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Collect(string where, ObjectTemplate t, List<(string, Look)> looks)
    {
        if (t.Look is { Shape: not Shape.None } look)
        {
            looks.Add((where, look));
        }

        foreach (var child in t.Children)
        {
            Collect(where + "/" + child.Name, child, looks);
        }
    }

    private static bool Finite(Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14)
        && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24)
        && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34)
        && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);
}
