/*
 * Turns one recording into an exit code: it reads the replay, picks and locks a directory, lets
 * HeadlessReplay.Play run the frames there and prints the outcome. Refusals and an early stop go
 * to the error writer, the verdict to the output writer. StopSignal is the shared state, polled
 * during playback and read again afterwards.
 */
using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Replays;
using Pottlewick.Services;

namespace Pottlewick.Desktop.Commands;

/// <summary>
/// `pottlewick simulate --replay FILE`: plays a recorded session back headless, in a data directory of its own
/// (the player's saves are never touched), and says whether it reproduced the recording — with the state hash,
/// or the frame at which it diverged.
/// </summary>
internal static class SimulateReplay
{
    public static int Run(string path, string? dataDirectory, string content, TextWriter output, TextWriter error, bool showProgress)
    {
        // Read before any directory is created, so a read that throws leaves nothing to delete.
        var file = ReplayFile.Read(path);
        bool own = dataDirectory is null;
        string dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "pottlewick-replay-" + Guid.NewGuid().ToString("N"));
        if (!own && Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
        {
            error.WriteLine($"pottlewick: simulate: a replay plays into an empty data directory, and {dir} is not empty (leave out --data-dir to use a directory of its own).");
            return ExitCodes.Problem;
        }

        try
        {
            Directory.CreateDirectory(dir);
            using var dataLock = DataDirectoryLock.TryAcquire(dir, out string? lockProblem);
            if (dataLock is null)
            {
                error.WriteLine($"pottlewick: {lockProblem}");
                return ExitCodes.Problem;
            }

            var log = new TextWriterLog(error, LogLevel.Warning);
            var progress = showProgress ? new SimulateCommand.ProgressBar(error) : null;
            var outcome = HeadlessReplay.Play(
                file,
                path,
                dir,
                content,
                clock => ServiceSet.CreateDesktop(dir, content, clock, log),
                log,
                (done, total) => progress?.ShowFrames(done, total),
                () => StopSignal.Requested);
            progress?.Done();
            if (StopSignal.Requested && outcome.Ticks < file.Ticks)
            {
                // Only a run cut short ends here: a stop at 599 of 600 frames returns 130 or 143,
                // while one arriving after frame 600 still gets its verdict.
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pottlewick: simulate: the replay was stopped by a signal after {outcome.Ticks} of {file.Ticks} frames."));
                return StopSignal.ExitCode;
            }

            output.WriteLine(outcome.Describe(path));
            return outcome.Matches ? ExitCodes.Ok : ExitCodes.Problem;
        }
        finally
        {
            // The lock's scope ends with the try block, so it is released before this delete; a
            // directory given by the caller is kept.
            if (own)
            {
                try
                {
                    // An IOException is dropped so a leftover directory doesn't replace the
                    // replay's result.
                    Directory.Delete(dir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
