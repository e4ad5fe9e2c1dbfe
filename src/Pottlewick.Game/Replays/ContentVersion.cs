using System.Security.Cryptography;
using System.Text;

namespace Pottlewick.Game.Replays;

/// <summary>
/// A digest of a content folder (every file's path and bytes, in ordinal order), so a replay is only played on
/// the content it was recorded on: the same input on other content is another game.
/// </summary>
public static class ContentVersion
{
    public static string Of(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var root = Path.GetFullPath(contentFolder);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        var names = new List<string>(files.Length);
        foreach (var f in files)
        {
            names.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        }

        names.Sort(StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var name in names)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            hash.AppendData([0]);
            var bytes = File.ReadAllBytes(Path.Combine(root, name));
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
