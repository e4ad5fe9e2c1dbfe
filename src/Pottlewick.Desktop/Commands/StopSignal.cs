using System.Runtime.InteropServices;

namespace Pottlewick.Desktop.Commands;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM ask the game to stop the way closing the window does: the running command
/// finishes its frame, saves, prints its summary and exits with the conventional code (130 and 143). A
/// second signal while that runs ends the process at once.
/// </summary>
internal static class StopSignal
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private static int s_exitCode;

    /// <summary>A stop was asked for; the loops check this once a frame.</summary>
    public static bool Requested => Volatile.Read(ref s_exitCode) != 0;

    /// <summary>The exit code the stop asks for (0 when none was asked).</summary>
    public static int ExitCode => Volatile.Read(ref s_exitCode);

    /// <summary>Handles both signals for the life of the returned registration.</summary>
    public static IDisposable Install()
    {
        var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => OnSignal(c, InterruptExitCode));
        var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => OnSignal(c, TerminateExitCode));
        return new Both(interrupt, terminate);
    }

    private static void OnSignal(PosixSignalContext context, int exitCode)
    {
        // The first signal is ours to handle; a second one, while saving, gets the system's default.
        context.Cancel = Interlocked.CompareExchange(ref s_exitCode, exitCode, 0) == 0;
    }

    private sealed class Both(IDisposable first, IDisposable second) : IDisposable
    {
        public void Dispose()
        {
            first.Dispose();
            second.Dispose();
        }
    }
}
