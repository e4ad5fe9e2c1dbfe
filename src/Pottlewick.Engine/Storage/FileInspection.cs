namespace Pottlewick.Engine.Storage;

/// <summary>What one file on storage holds, found without changing anything.</summary>
internal readonly record struct FileInspection(FileState State, Dictionary<string, StoredValue>? Values, string Reason, long Length)
{
    public static FileInspection Missing => new(FileState.Missing, null, "", 0);

    public static FileInspection Damaged(string reason, long length) => new(FileState.Damaged, null, reason, length);
}
