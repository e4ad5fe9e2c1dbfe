/*
 * Runs the command line and returns its result as the exit code.
 */
using Pottlewick.Desktop.Commands;

namespace Pottlewick.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Held until Run returns or throws, then disposed.
        using var signals = StopSignal.Install();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
