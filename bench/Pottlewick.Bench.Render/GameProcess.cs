using System.Diagnostics;

namespace Pottlewick.Bench.Render;

/// <summary>The real `pottlewick` program, built next to this bench, started as a player would start it.</summary>
internal static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "pottlewick.dll");

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }

    /// <summary>Runs the program to its end, its output kept; throws when it fails.</summary>
    public static string RunToEnd(params string[] args)
    {
        using var p = Process.Start(StartInfo(args)) ?? throw new InvalidOperationException("pottlewick did not start");
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"pottlewick {string.Join(' ', args)} exited {p.ExitCode}: {err.Result}");
        }

        return output;
    }

    public static string TempDirectory(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-render-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
