namespace Pottlewick.Game.Replays;

/// <summary>
/// The files of a data directory that decide how a store plays — the saves (with their backups), the
/// preferences, remote config, notifications and local settings — as bytes, so a replay starts from exactly the
/// state its recording did. Logs, locks and screenshots are left out.
/// </summary>
public sealed class DataSnapshot
{
    private static readonly string[] TopLevel = ["preferences.json", "preferences.json.bak", "remote-config.json", "notifications.json", "settings.yaml"];

    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>Each file by its path inside the data directory, '/'-separated.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public static DataSnapshot Capture(string dataDirectory)
    {
        var snapshot = new DataSnapshot();
        foreach (var name in TopLevel)
        {
            var path = Path.Combine(dataDirectory, name);
            if (File.Exists(path))
            {
                snapshot.Add(name, File.ReadAllBytes(path));
            }
        }

        var saves = Path.Combine(dataDirectory, Engine.Storage.SaveStore.SavesFolder);
        if (Directory.Exists(saves))
        {
            foreach (var path in Directory.GetFiles(saves))
            {
                string file = Path.GetFileName(path);
                if (file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".json.bak", StringComparison.Ordinal))
                {
                    snapshot.Add(Engine.Storage.SaveStore.SavesFolder + "/" + file, File.ReadAllBytes(path));
                }
            }
        }

        return snapshot;
    }

    /// <summary>Adds a file; a name that would leave the data directory is refused.</summary>
    public void Add(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        if (!IsSafe(name))
        {
            throw new ReplayFileException($"a replay may only hold files inside the data directory, not \"{name}\"");
        }

        _files[name] = bytes;
    }

    /// <summary>Writes every file into <paramref name="dataDirectory"/> (an empty one: a replay plays in a directory of its own).</summary>
    public void RestoreInto(string dataDirectory)
    {
        foreach (var (name, bytes) in _files)
        {
            var path = Path.Combine(dataDirectory, name.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    private static bool IsSafe(string name)
    {
        if (name.Length == 0 || name.Contains('\\', StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            return false;
        }

        var parts = name.Split('/');
        if (parts.Length > 2)
        {
            return false;
        }

        foreach (var part in parts)
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        return parts.Length == 1 || parts[0] == Engine.Storage.SaveStore.SavesFolder;
    }
}
