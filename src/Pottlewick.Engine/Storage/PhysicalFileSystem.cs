namespace Pottlewick.Engine.Storage;

/// <summary>The real disk.</summary>
public sealed class PhysicalFileSystem : IStorageFileSystem
{
    public static readonly PhysicalFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public long FileLength(string path) => new FileInfo(path).Length;

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path)
    {
        // Asked before every save: looking first spares the DirectoryInfo that creating returns.
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // A bare handle, not a stream: the bytes go out in one write, and a save makes no stream objects.
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, fileOffset: 0);

        // Through the OS cache to the device: the rename that follows must never publish a file
        // whose contents are still only in memory.
        RandomAccess.FlushToDisk(handle);
    }

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void Delete(string path) => File.Delete(path);

    public IReadOnlyList<string> ListFiles(string directory)
    {
        var names = new List<string>();
        if (!Directory.Exists(directory))
        {
            return names;
        }

        foreach (var path in Directory.EnumerateFiles(directory))
        {
            names.Add(Path.GetFileName(path));
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
