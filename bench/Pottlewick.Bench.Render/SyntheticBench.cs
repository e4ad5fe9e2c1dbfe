/*
 * Builds one scene and one label tree, then draws them through two local functions that share the
 * locals of Run: Ours goes through WorldRenderer and UiRenderer, while Bare reads the same scene
 * objects and issues the raylib calls itself. Measure times either one as a mean per frame. Run
 * warms both up, times them in alternating blocks and returns whether the ratio of the two means
 * is within Target. Allocation is measured for Ours alone and printed without affecting the
 * result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Raylib_cs;

namespace Pottlewick.Bench.Render;

/// <summary>
/// Frame cost of the window's renderers on a synthetic field of 2,000 primitives and 100 labels against a bare raylib
/// loop drawing the same, in one process at 1280×720 with vertical sync off (the store's own frame is
/// <see cref="StoreFrameBench"/>). Target: within 1.3×.
/// </summary>
internal static class SyntheticBench
{
    private const int Primitives = 2000;
    /// <summary>
    /// Keep this at or below Primitives: the stride Primitives / Labels is 20 here, but would fall
    /// to 0 and put every label on the first object.
    /// </summary>
    private const int Labels = 100;
    private const float Target = 1.3f;

    public static bool Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Pottlewick render bench");
        var host = new GameHost();
        var scene = host.CreateScene("bench");
        var ui = new UiTree(1080, 1920);
        var objects = new List<SceneObject>(Primitives);
        for (int i = 0; i < Primitives; i++)
        {
            var o = scene.CreateObject("P" + i);
            // A grid of 50 columns by 40 rows, one unit apart: i = 60 is column 10, row 1, so x =
            // -15 and z = -19.
            o.LocalPosition = new Vector3(-25 + ((i % 50) * 1.0f), 0.4f, -20 + ((i / 50) * 1.0f));
            var shape = (i % 3) switch { 0 => Shape.Box, 1 => Shape.Cylinder, _ => Shape.Sphere };
            // Bare repeats this size as literal numbers, so a change here has to be made there too
            // or the two loops stop drawing the same field.
            o.Look = new Look { Shape = shape, Size = new Vector3(0.7f, 0.8f, 0.7f), Colour = new Colour((i % 7) / 7f, 0.5f, 1f - ((i % 5) / 5f)) };
            objects.Add(o);
        }

        for (int i = 0; i < Labels; i++)
        {
            // Label 3 follows object 60; Bare uses the same stride and the same 1.2 lift.
            var canvas = ui.Add(new WorldCanvas("L" + i) { Follow = objects[i * (Primitives / Labels)], Offset = new Vector3(0, 1.2f, 0), Size = new Vector2(200, 50) });
            canvas.Add(new Label("Label" + i, "Shelf " + i.ToString(CultureInfo.InvariantCulture)) { FontSize = 22 }).Stretch();
        }

        using var text = new TextDrawer();
        var world = new WorldRenderer();
        var uiRenderer = new UiRenderer(text);
        var pose = ViewCamera.TopDown(new Vector3(0, 0, 0), 50, 55, 45);
        var cam = new Camera3D(pose.Position, pose.Target, Vector3.UnitY, pose.FovY, CameraProjection.Perspective);
        ui.Resize(1280, 720);

        void Ours()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(124, 176, 108, 255));
            Raylib.BeginMode3D(cam);
            world.Begin();
            world.DrawScene(scene);
            world.DrawShadows();
            Raylib.EndMode3D();
            uiRenderer.Draw(ui, cam, 1280, 720);
            Raylib.EndDrawing();
        }

        void Bare()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(124, 176, 108, 255));
            Raylib.BeginMode3D(cam);
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                var c = o.Look!.Colour;
                // The casts drop the fraction, so a red of 3/7 becomes 109.
                var col = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                var p = o.Position;
                switch (o.Look.Shape)
                {
                    case Shape.Box: Raylib.DrawCube(p, 0.7f, 0.8f, 0.7f, col); break;
                    // DrawCylinder takes the centre of the base, so half the 0.8 height comes off
                    // the object's position.
                    case Shape.Cylinder: Raylib.DrawCylinder(p - new Vector3(0, 0.4f, 0), 0.35f, 0.35f, 0.8f, 16, col); break;
                    default: Raylib.DrawSphereEx(p, 0.4f, 8, 12, col); break;
                }
            }

            Raylib.EndMode3D();
            for (int i = 0; i < Labels; i++)
            {
                var at = objects[i * (Primitives / Labels)].Position + new Vector3(0, 1.2f, 0);
                // The text is drawn after EndMode3D, in window pixels, so the world point is
                // projected first.
                var s = Raylib.GetWorldToScreen(at, cam);
                Raylib.DrawTextEx(text.Regular, "Shelf " + i.ToString(CultureInfo.InvariantCulture), s, 22 * 720f / 720f, 0.5f, Color.White);
            }

            Raylib.EndDrawing();
        }

        double Measure(Action frame, int frames)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                frame();
            }

            return sw.Elapsed.TotalMilliseconds / frames;
        }

        // Results are discarded: these frames keep first-use costs such as JIT compilation out of
        // the timed blocks.
        Measure(Ours, 60);
        Measure(Bare, 60);
        // Each block adds a quarter of its own mean, so the sums end as the mean over 600 frames.
        double ours = 0, bare = 0;
        const int Blocks = 4;
        const int Frames = 150;
        for (int b = 0; b < Blocks; b++)
        {
            // Interleaved blocks, so drift in the machine's speed hits both loops alike.
            ours += Measure(Ours, Frames) / Blocks;
            bare += Measure(Bare, Frames) / Blocks;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Measure(Ours, 100);
        // Integer division drops the remainder, so 250 bytes over the 100 frames prints as 2. Only
        // this thread's allocations count.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Raylib.CloseWindow();

        double ratio = ours / bare;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render frame ({Primitives} primitives, {Labels} labels): {ours:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib frame (same primitives and labels): {bare:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render ratio: {ratio:0.00} x (target <= {Target:0.0})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render allocations: {perFrame} bytes/frame"));
        return ratio <= Target;
    }
}
