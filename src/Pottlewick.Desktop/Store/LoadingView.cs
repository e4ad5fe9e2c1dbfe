using System.Globalization;
using System.Numerics;
using Pottlewick.Desktop.Commands;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Game.Stores;
using Raylib_cs;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// The loading view while the app comes up: the game's name, a little shopkeeper walking on the spot, the
/// bar and its percentage from the loading scene. It steps the start each frame — in real time, or one
/// fixed step a frame in a counted run — until the store is open, the window is closed or a stop is asked.
/// </summary>
internal static class LoadingView
{
    private static readonly Color Background = new(246, 226, 188, 255);
    private static readonly Color Brown = new(92, 62, 38, 255);
    private static readonly Color BarBack = new(226, 196, 150, 255);
    private static readonly Color BarFill = new(108, 186, 92, 255);

    /// <summary>Shows the view until the store is open; false when the start was abandoned.</summary>
    public static bool Show(StoreStart start, TextDrawer text, bool counted)
    {
        const int MaxStepsPerFrame = 8;
        double accumulator = 0;
        while (!start.IsOpen)
        {
            if (Raylib.WindowShouldClose() || StopSignal.Requested)
            {
                return false;
            }

            if (counted)
            {
                start.Step();
            }
            else
            {
                accumulator += Math.Min(Raylib.GetFrameTime(), 0.25);
                for (int i = 0; i < MaxStepsPerFrame && accumulator >= Engine.Time.GameTime.FixedStepExact && !start.IsOpen; i++)
                {
                    accumulator -= Engine.Time.GameTime.FixedStepExact;
                    start.Step();
                }
            }

            Draw(start.Percent, text);
        }

        return true;
    }

    private static void Draw(int percent, TextDrawer text)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        float scale = Math.Max(0.5f, h / 720f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        var title = "Pottlewick";
        float titleSize = 72 * scale;
        var titleSpan = text.Measure(title, titleSize, bold: true);
        text.Draw(title, new Vector2((w - titleSpan.X) / 2, h * 0.22f), titleSize, Brown, bold: true, outline: false);

        // The shopkeeper walking on the spot: a bobbing body and swinging legs.
        double t = Raylib.GetTime();
        float cx = w / 2f;
        float ground = h * 0.62f;
        float bob = (float)Math.Abs(Math.Sin(t * 8)) * 4 * scale;
        float swing = (float)Math.Sin(t * 8) * 10 * scale;
        Raylib.DrawLineEx(new Vector2(cx, ground - (40 * scale)), new Vector2(cx + swing, ground), 7 * scale, Brown);
        Raylib.DrawLineEx(new Vector2(cx, ground - (40 * scale)), new Vector2(cx - swing, ground), 7 * scale, Brown);
        Raylib.DrawRectangleRounded(new Rectangle(cx - (22 * scale), ground - (100 * scale) - bob, 44 * scale, 64 * scale), 0.4f, 6, new Color(229, 57, 53, 255));
        Raylib.DrawCircleV(new Vector2(cx, ground - (118 * scale) - bob), 18 * scale, new Color(255, 204, 170, 255));

        float barW = Math.Min(w * 0.6f, 640 * scale);
        float barH = 28 * scale;
        var bar = new Rectangle((w - barW) / 2, h * 0.72f, barW, barH);
        Raylib.DrawRectangleRounded(bar, 0.5f, 8, BarBack);
        if (percent > 0)
        {
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, Math.Max(barH, barW * Math.Clamp(percent, 0, 100) / 100f), barH), 0.5f, 8, BarFill);
        }

        var label = string.Format(CultureInfo.InvariantCulture, "Loading {0}%", percent);
        float labelSize = 30 * scale;
        var labelSpan = text.Measure(label, labelSize, bold: true);
        text.Draw(label, new Vector2((w - labelSpan.X) / 2, bar.Y + barH + (14 * scale)), labelSize, Brown, bold: true, outline: false);
        Raylib.EndDrawing();
    }
}
