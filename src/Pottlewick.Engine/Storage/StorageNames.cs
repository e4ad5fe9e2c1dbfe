namespace Pottlewick.Engine.Storage;

/// <summary>
/// Checks the names that become paths (save-file base names) and the keys inside files. Names come from
/// the game and content, but a slip such as "../Player" must not reach outside the data directory, so
/// anything that is not a plain portable file name is refused before a path is built.
/// </summary>
internal static class StorageNames
{
    /// <summary>Longest accepted base name; leaves room for the extension and our suffixes within 255 bytes.</summary>
    public const int MaxFileNameLength = 120;

    public const int MaxKeyLength = 1024;

    // Refused on every desktop file system we ship to, not only the one we run on.
    private static readonly System.Buffers.SearchValues<char> Unsafe = System.Buffers.SearchValues.Create("/\\:*?\"<>|");

    public static void CheckFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new InvalidStorageNameException("A save-file name must not be empty.", nameof(name));
        }

        if (name.Length > MaxFileNameLength)
        {
            throw new InvalidStorageNameException(
                $"Save-file name \"{Shorten(name)}\" is {name.Length} characters long; at most {MaxFileNameLength} are allowed.", nameof(name));
        }

        if (name.IndexOfAny(Unsafe) >= 0)
        {
            throw new InvalidStorageNameException(
                $"Save-file name \"{name}\" contains a path separator or a character not allowed in file names.", nameof(name));
        }

        if (name.Contains("..", StringComparison.Ordinal) || name[0] == '.')
        {
            throw new InvalidStorageNameException(
                $"Save-file name \"{name}\" must not start with '.' or contain \"..\".", nameof(name));
        }

        foreach (char c in name)
        {
            if (char.IsControl(c) || char.IsSurrogate(c))
            {
                throw new InvalidStorageNameException(
                    $"Save-file name \"{Shorten(name)}\" contains a control or unpaired character.", nameof(name));
            }
        }

        if (char.IsWhiteSpace(name[^1]) || char.IsWhiteSpace(name[0]))
        {
            throw new InvalidStorageNameException(
                $"Save-file name \"{name}\" must not start or end with a space.", nameof(name));
        }
    }

    public static void CheckKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new InvalidStorageNameException("A save key must not be empty.", nameof(key));
        }

        if (key.Length > MaxKeyLength)
        {
            throw new InvalidStorageNameException(
                $"Save key \"{Shorten(key)}\" is {key.Length} characters long; at most {MaxKeyLength} are allowed.", nameof(key));
        }

        foreach (char c in key)
        {
            if (c == '\0')
            {
                throw new InvalidStorageNameException($"Save key \"{Shorten(key)}\" contains a NUL character.", nameof(key));
            }
        }

        if (TextSafety.HasUnpaired(key))
        {
            throw new InvalidStorageNameException($"Save key \"{Shorten(key)}\" contains an unpaired surrogate character.", nameof(key));
        }
    }

    /// <summary>
    /// <paramref name="directory"/> joined with a checked <paramref name="fileName"/>, verified to stay directly
    /// inside it once the OS has resolved it.
    /// </summary>
    public static string Inside(string directory, string fileName)
    {
        var full = Path.GetFullPath(Path.Combine(directory, fileName));
        var parent = Path.GetDirectoryName(full);
        if (!string.Equals(parent, Path.GetFullPath(directory).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            throw new InvalidStorageNameException($"Save-file name \"{fileName}\" would leave the data directory {directory}.", nameof(fileName));
        }

        return full;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : string.Concat(s.AsSpan(0, 40), "…");
}
