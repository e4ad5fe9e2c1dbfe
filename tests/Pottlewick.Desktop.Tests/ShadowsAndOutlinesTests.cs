using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Raylib_cs;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// The store's lighting as the window draws it, seen from straight above: parts come out in their own colour, lit
/// by the sun; a post casts its shadow away from the sun, and none falls on the sun's side; a ball that moves while
/// walking (as a person's limbs do) is outlined while a plain one, or one that only picks its colour, is not. A colour packed wrongly into the instances, a shadow map laid the wrong
/// way round, or an outline lost would each show here.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class ShadowsAndOutlinesTests
{
    private const int Width = 640;
    private const int Height = 480;

    [DisplayFact]
    public void A_post_shadows_the_floor_away_from_the_sun_and_only_walking_looks_are_outlined()
    {
        var scene = new GameHost().CreateScene("lighting");
        var floorColour = new Colour(200 / 255f, 200 / 255f, 200 / 255f);
        Place(scene, "Floor", new Vector3(0, -0.01f, 0), new Look { Shape = Shape.Box, Size = new Vector3(30, 0.02f, 30), Colour = floorColour });
        Place(scene, "Post", new Vector3(0, 1, 0), new Look { Shape = Shape.Box, Size = new Vector3(1, 2, 1), Colour = new Colour(0.3f, 0.5f, 0.9f) });
        var skin = new Colour(230 / 255f, 150 / 255f, 110 / 255f);
        var swing = new LookMotion(MotionKind.Swing, MotionState.Walking, Vector3.UnitX, 20, 1, 0);
        Place(scene, "Walker", new Vector3(-4, 0.5f, 3), new Look { Shape = Shape.Sphere, Size = Vector3.One, Colour = skin, Motions = [swing] });
        Place(scene, "Plain", new Vector3(4, 0.5f, 3), new Look { Shape = Shape.Sphere, Size = Vector3.One, Colour = skin });
        Place(scene, "Dressed", new Vector3(0, 0.5f, 3.5f), new Look { Shape = Shape.Sphere, Size = Vector3.One, Colour = skin, Choices = [skin] });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "lighting");
        try
        {
            using var world = new WorldRenderer();
            var camera = new Camera3D(new Vector3(0, 15, 0), Vector3.Zero, -Vector3.UnitZ, 40, CameraProjection.Perspective);
            Color[] pixels;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode3D(camera);
            world.Begin();
            world.SetView(camera, (float)Width / Height);
            world.DrawScene(scene);
            world.DrawShadows();
            Raylib.EndMode3D();
            pixels = ReadScreen();
            Raylib.EndDrawing();

            Color At(Vector3 p)
            {
                var s = Raylib.GetWorldToScreen(p, camera);
                Assert.True(s.X >= 0 && s.Y >= 0 && s.X < Width && s.Y < Height, $"{p} at {s} on {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
                return pixels[((int)s.Y * Width) + (int)s.X];
            }

            // The sun stands up and to the -x, +z side: a point h high falls 0.45 h towards +x and 0.5 h towards -z.
            var sunSide = At(new Vector3(-0.8f, 0, 0.9f));
            var shadowSide = At(new Vector3(0.8f, 0, -0.9f));
            var open = At(new Vector3(-5, 0, -3.5f));

            // The floor faces up, so the sun lights it almost fully: about its own colour.
            Assert.InRange(open.R, 185, 210);
            Assert.InRange(open.B, 185, 210);
            Assert.InRange(sunSide.G, open.G - 6, open.G + 6);
            Assert.True(shadowSide.G < open.G - 25, $"the floor behind the post should be in its shadow: {shadowSide} against {open}");

            int walker = DarkPixelsAround(pixels, camera, new Vector3(-4, 0.5f, 3));
            int plain = DarkPixelsAround(pixels, camera, new Vector3(4, 0.5f, 3));
            int dressed = DarkPixelsAround(pixels, camera, new Vector3(0, 0.5f, 3.5f));
            Assert.True(walker >= 50, $"the walking ball should have a dark outline: {walker} dark pixels round it");
            Assert.True(plain <= 5, $"the plain ball should have none: {plain} dark pixels round it");
            Assert.True(dressed <= 5, $"the ball that only picks its colour should have none: {dressed} dark pixels round it");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Place(Scene scene, string name, Vector3 at, Look look)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = at;
        o.Look = look;
    }

    private static Color[] ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var copy = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    copy[(y * Width) + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            return copy;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels much darker than the ball's own darkest shade, in a square round the ball's middle.</summary>
    private static int DarkPixelsAround(Color[] pixels, Camera3D camera, Vector3 centre)
    {
        var s = Raylib.GetWorldToScreen(centre, camera);
        var edge = Raylib.GetWorldToScreen(centre + new Vector3(0.5f, 0, 0), camera);
        int r = (int)(MathF.Abs(edge.X - s.X) * 1.5f) + 2;
        int dark = 0;
        for (int y = (int)s.Y - r; y <= (int)s.Y + r; y++)
        {
            for (int x = (int)s.X - r; x <= (int)s.X + r; x++)
            {
                var c = pixels[(y * Width) + x];
                dark += (c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f) < 70 ? 1 : 0;
            }
        }

        return dark;
    }
}
