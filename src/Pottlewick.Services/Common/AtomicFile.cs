using System.Text;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Services.Common;

/// <summary>
/// Writes a small state file so that a crash mid-write leaves either the old file or the new one,
/// never half of each: the text goes to a temporary sibling, is flushed to disk, then renamed over.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>; false (and a logged reason) when the disk refused.</summary>
    public static bool TryWrite(string path, string text, ILog log)
    {
        string temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: could not be written ({e.Message}); the previous file is kept");
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next write replaces it.
        }
    }
}
