using System.ComponentModel;
using System.Diagnostics;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Services.Urls;

/// <summary>
/// Starts the program directly (no shell, the argument passed as one entry of the argument list so
/// no quoting or word splitting applies) and does not wait for it.
/// </summary>
public sealed class ProcessLauncher(ILog log) : IProcessLauncher
{
    public bool Launch(string program, string argument)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"could not start '{program}' ({e.Message})");
            return false;
        }
    }
}
