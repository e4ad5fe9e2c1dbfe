namespace Pottlewick.Engine.Storage;

/// <summary>
/// The few file operations the stores use. The desktop and tools use <see cref="PhysicalFileSystem"/>;
/// tests put a failing one in between to show what a full disk or a read-only directory does.
/// </summary>
public interface IStorageFileSystem
{
    bool FileExists(string path);

    /// <summary>Size in bytes of an existing file.</summary>
    long FileLength(string path);

    byte[] ReadAllBytes(string path);

    void CreateDirectory(string path);

    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="bytes"/> and flushes them to the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames a file; with <paramref name="overwrite"/> an existing target is replaced in one step.</summary>
    void Move(string from, string to, bool overwrite);

    void Delete(string path);

    /// <summary>Names (not paths) of the files directly in <paramref name="directory"/>; none when it does not exist.</summary>
    IReadOnlyList<string> ListFiles(string directory);
}
