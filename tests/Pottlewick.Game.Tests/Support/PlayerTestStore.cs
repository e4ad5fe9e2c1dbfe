using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A store for the shopkeeper on the fixed clock: a headless host on a manual clock with an input stage
/// the test steers (<see cref="Input"/>), save and preference stores in a fresh temp folder, fake
/// services, a scene with the event bus and the hub, the templates of Fixtures/carrier-store.yaml and
/// Fixtures/player-store.yaml, and the player standing at <see cref="Away"/>. The player is created
/// after <c>beforePlayer</c> (seed saves there) and <c>configure</c> runs before its first frame.
/// </summary>
internal sealed class PlayerTestStore : IDisposable
{
    public static readonly Vector3 Away = new(-10, 0, 0);

    public PlayerTestStore(int sceneIndex = 1, string sceneName = "Store_1", Action<PlayerTestStore>? beforePlayer = null, Action<PlayerHumanController>? configure = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "pottlewick-player-tests", Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        Host = new GameHost(Log, Clock);
        Host.Components.RegisterAll(typeof(TriggerVolume).Assembly);
        Host.Components.RegisterAll(typeof(PlayerController).Assembly);
        Host.Components.RegisterAll(typeof(PlayerTestStore).Assembly);
        Host.PersistentScene.AddSystem(new InputSystem(Input));
        var report = new ContentReport();
        foreach (var file in new[] { "carrier-store.yaml", "player-store.yaml" })
        {
            foreach (var t in TemplateReader.ReadFile(Path.Combine(AppContext.BaseDirectory, "Fixtures", file), report))
            {
                Host.Templates.Add(t);
            }
        }

        Assert.Empty(report.Problems);
        Services = new FakeServices(Clock, Log);
        InstallStores();
        Host.Catalog.Register(sceneIndex, sceneName, Build);
        Scene = Host.LoadScene(sceneIndex)!;
        Hub = GameManager.instance!;
        beforePlayer?.Invoke(this);
        Player = NewPlayer(configure);
    }

    public string Root { get; }

    public string DataDir { get; }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));

    public GameHost Host { get; }

    public InputState Input { get; } = new();

    public FakeServices Services { get; }

    public SaveStore Saves { get; private set; } = null!;

    public PreferenceStore Preferences { get; private set; } = null!;

    public Scene Scene { get; }

    public GameManager Hub { get; }

    public PlayerHumanController Player { get; private set; }

    /// <summary>Seconds of game time so far.</summary>
    public double Now => Host.Time.Time;

    /// <summary>The storage the next <see cref="InstallStores"/> uses; null for the plain disk.</summary>
    public IStorageFileSystem? FileSystem { get; set; }

    /// <summary>New save and preference stores over the same folder, as after a restart.</summary>
    public void InstallStores()
    {
        Saves = new SaveStore(DataDir, Log, FileSystem);
        Preferences = new PreferenceStore(DataDir, Log, FileSystem);
        GamePlatform.Install(Services.Set, Saves, Preferences);
    }

    /// <summary>Another player object named "Player" (the old one is destroyed first), through its first frame.</summary>
    public PlayerHumanController NewPlayer(Action<PlayerHumanController>? configure = null)
    {
        if (Player is { IsDestroyed: false } old)
        {
            old.Object.Destroy();
            Step();
        }

        var obj = Scene.Instantiate("Player")!;
        obj.Position = Away;
        var player = obj.GetComponent<PlayerHumanController>()!;
        configure?.Invoke(player);
        Player = player;
        Step();
        return player;
    }

    public T Place<T>(string template, Vector3 at)
        where T : class
    {
        var obj = Scene.Instantiate(template)!;
        obj.Position = at;
        return obj.GetComponent<T>()!;
    }

    /// <summary>Moves the player; contacts follow in the physics stage of the next step.</summary>
    public void MovePlayerTo(Vector3 at) => Player.Object.Position = at;

    public void Step(int frames = 1) => Host.Run(frames);

    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60));

    public void Dispose()
    {
        GamePlatform.Install(null, null, null);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void Build(Scene scene)
    {
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        scene.CreateObject("GameManager").AddComponent(new GameManager { testing = true });
    }
}
