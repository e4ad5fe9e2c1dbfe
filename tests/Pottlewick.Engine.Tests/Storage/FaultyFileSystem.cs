using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>The real disk, with an operation that can be made to fail the way a full or read-only disk does.</summary>
internal sealed class FaultyFileSystem : IStorageFileSystem
{
    private readonly PhysicalFileSystem _disk = PhysicalFileSystem.Instance;

    /// <summary>When set, writing file contents throws this (after writing half the bytes, like a disk filling up).</summary>
    public Exception? FailWrites { get; set; }

    /// <summary>When set, renames throw this.</summary>
    public Exception? FailMoves { get; set; }

    /// <summary>When set, only the renames it picks (by source and target path) throw, as a refused rename does.</summary>
    public Func<string, string, bool>? RefuseMove { get; set; }

    public bool FileExists(string path) => _disk.FileExists(path);

    public long FileLength(string path) => _disk.FileLength(path);

    public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (FailWrites is not null)
        {
            _disk.WriteDurably(path, bytes[..(bytes.Length / 2)]);
            throw FailWrites;
        }

        _disk.WriteDurably(path, bytes);
    }

    public void Move(string from, string to, bool overwrite)
    {
        if (FailMoves is not null)
        {
            throw FailMoves;
        }

        if (RefuseMove is not null && RefuseMove(from, to))
        {
            throw new UnauthorizedAccessException($"Access to the path '{to}' is denied.");
        }

        _disk.Move(from, to, overwrite);
    }

    public void Delete(string path) => _disk.Delete(path);

    public IReadOnlyList<string> ListFiles(string directory) => _disk.ListFiles(directory);
}
