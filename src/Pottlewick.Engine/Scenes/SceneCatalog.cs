namespace Pottlewick.Engine.Scenes;

/// <summary>
/// The scenes a build knows, by build index and name, each with the code that fills it
/// (the game builds a store from its content file).
/// </summary>
public sealed class SceneCatalog
{
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> _entries = [];

    /// <summary>Number of scenes in the build.</summary>
    public int Count => _entries.Count;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        _entries[buildIndex] = (name, build);
    }

    public bool Contains(int buildIndex) => _entries.ContainsKey(buildIndex);

    public string? NameOf(int buildIndex) => _entries.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>The build index of the scene with this name, or −1.</summary>
    public int IndexOf(string name)
    {
        foreach (var (index, entry) in _entries)
        {
            if (entry.Name == name)
            {
                return index;
            }
        }

        return -1;
    }

    internal Action<Scene>? BuilderOf(int buildIndex) => _entries.TryGetValue(buildIndex, out var e) ? e.Build : null;
}
