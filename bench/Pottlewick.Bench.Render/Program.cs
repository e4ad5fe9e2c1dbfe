using System.Globalization;

namespace Pottlewick.Bench.Render;

/// <summary>
/// The window's figures; each needs a display (run under xvfb-run -a -s "-screen 0 1280x720x24"):
///   startup    process start to the first presented frame of store 1, and launch to exit
///   store      store 1 fully unlocked, its frame at 1280×720 without vertical sync against a bare raylib loop
///              drawing the same primitives and texts
///   play       a new player's first minute of store 1, frame by frame: the worst frame after the first second
///   synthetic  the renderers on 2,000 synthetic primitives against the bare loop
/// No names runs startup, play and store. Prints "label: value unit" lines; exits 1 when a target is missed.
///   dotnet run -c Release --project bench/Pottlewick.Bench.Render [-- startup store synthetic]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.WriteLine("render: skipped: needs a display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 0;
        }

        var names = args.Length == 0 ? ["startup", "play", "store"] : args;
        bool ok = true;
        foreach (var name in names)
        {
            bool met = name switch
            {
                "startup" => StartupBench.Run(),
                "play" => PlayRunBench.Run(),
                "store" => StoreFrameBench.Run(),
                "synthetic" => SyntheticBench.Run(),
                _ => Unknown(name),
            };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {(met ? "target met" : "TARGET MISSED")}"));
            ok &= met;
        }

        return ok ? 0 : 1;
    }

    private static bool Unknown(string name)
    {
        Console.WriteLine($"render: no bench named '{name}'; the benches are: startup, play, store, synthetic");
        return false;
    }
}
