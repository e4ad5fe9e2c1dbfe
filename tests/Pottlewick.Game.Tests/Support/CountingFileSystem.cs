using Pottlewick.Engine.Storage;

namespace Pottlewick.Game.Tests.Support;

/// <summary>The real disk, counting how often each save file is put in place and failing writes of chosen files as a full disk does.</summary>
internal sealed class CountingFileSystem : IStorageFileSystem
{
    private readonly Dictionary<string, int> _writes = new(StringComparer.Ordinal);

    /// <summary>Base names whose writes fail with "No space left on device".</summary>
    public HashSet<string> FullFor { get; } = new(StringComparer.Ordinal);

    /// <summary>How long each write of file contents takes, as a slow disk (saves written in the background run on the writer's thread).</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>How often the file with this base name was put on storage.</summary>
    public int Writes(string file)
    {
        lock (_writes)
        {
            return _writes.GetValueOrDefault(file);
        }
    }

    public bool FileExists(string path) => PhysicalFileSystem.Instance.FileExists(path);

    public long FileLength(string path) => PhysicalFileSystem.Instance.FileLength(path);

    public byte[] ReadAllBytes(string path) => PhysicalFileSystem.Instance.ReadAllBytes(path);

    public void CreateDirectory(string path) => PhysicalFileSystem.Instance.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (Delay > TimeSpan.Zero)
        {
            Thread.Sleep(Delay);
        }

        foreach (var name in FullFor)
        {
            if (Path.GetFileName(path).StartsWith(name + SaveStore.Extension, StringComparison.Ordinal))
            {
                throw new IOException("No space left on device");
            }
        }

        PhysicalFileSystem.Instance.WriteDurably(path, bytes);
    }

    public void Move(string from, string to, bool overwrite)
    {
        PhysicalFileSystem.Instance.Move(from, to, overwrite);
        var name = Path.GetFileName(to);
        if (name.EndsWith(SaveStore.Extension, StringComparison.Ordinal) && !from.EndsWith(".bak", StringComparison.Ordinal))
        {
            var file = name[..^SaveStore.Extension.Length];
            lock (_writes)
            {
                _writes[file] = _writes.GetValueOrDefault(file) + 1;
            }
        }
    }

    public void Delete(string path) => PhysicalFileSystem.Instance.Delete(path);

    public IReadOnlyList<string> ListFiles(string directory) => PhysicalFileSystem.Instance.ListFiles(directory);
}
