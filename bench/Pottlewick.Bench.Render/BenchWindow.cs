using Raylib_cs;

namespace Pottlewick.Bench.Render;

/// <summary>The window a frame bench measures in: the game's size, no exit key, no frame cap and no vsync.</summary>
internal static class BenchWindow
{
    public static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Pottlewick");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
    }
}
