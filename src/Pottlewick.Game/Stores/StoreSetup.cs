using System.Reflection;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Frame;
using Pottlewick.Services;

namespace Pottlewick.Game.Stores;

/// <summary>
/// What a <see cref="StoreSession"/> opens: where it saves, the outside services, the clock and seed, and
/// the store itself — either a store of the content folder (<see cref="ContentFolder"/>, built from its
/// layout) or a small store laid out in code (<see cref="Layout"/>) from the templates listed here. Tools
/// and tests that need a few fixtures on the floor use the second; both run on the same host, saves and
/// services as the game.
/// </summary>
public sealed class StoreSetup
{
    public StoreSetup(string dataDirectory, ServiceSet services, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(log);
        DataDirectory = dataDirectory;
        Services = services;
        Log = log;
    }

    public string DataDirectory { get; }

    public ServiceSet Services { get; }

    public ILog Log { get; }

    /// <summary>The wall clock the game reads (offline earnings, timers across sessions); null for the system clock.</summary>
    public IClock? Clock { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>The input the player steers; null for a fresh one at rest.</summary>
    public InputState? Input { get; init; }

    /// <summary>Storage under the save and preference stores; null for the plain disk.</summary>
    public IStorageFileSystem? FileSystem { get; set; }

    /// <summary>The store's number: its scene's build index and the name of its main save file.</summary>
    public int Store { get; init; } = 1;

    /// <summary>The scene's name; null names it after the store.</summary>
    public string? SceneName { get; init; }

    /// <summary>A content folder whose layout, table and templates make the store; null when <see cref="Layout"/> does.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>
    /// The app starts as a player starts it: the loading scene with the persistent services, and every store
    /// of <see cref="ContentFolder"/> in the build (<see cref="StoreStart"/> opens one).
    /// </summary>
    public bool FromLoadingScene { get; init; }

    /// <summary>Lays out a small store into its scene (used when there is no <see cref="ContentFolder"/>).</summary>
    public Action<Scene>? Layout { get; init; }

    /// <summary>Assemblies beyond the engine's and the game's whose components templates may name.</summary>
    public List<Assembly> Components { get; } = [];

    /// <summary>Templates given in code, added after those of <see cref="TemplateFiles"/>.</summary>
    public List<ObjectTemplate> Templates { get; } = [];

    /// <summary>Template files to read (problems are logged and counted as the content's).</summary>
    public List<string> TemplateFiles { get; } = [];

    internal string NameOfScene => SceneName ?? ((MySceneType)Store).ToString();
}
