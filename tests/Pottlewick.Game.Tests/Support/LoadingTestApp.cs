using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Frame;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A headless app as it starts: the loading scene 0 and three empty stores in the build, fake services
/// whose publisher SDK becomes ready only when the test says so, and preference and save stores in a
/// fresh temp folder. Everything installed is removed on dispose.
/// </summary>
internal sealed class LoadingTestApp : IDisposable
{
    public const int StoreCount = 3;

    public LoadingTestApp()
    {
        Root = Path.Combine(Path.GetTempPath(), "pottlewick-loading-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Host = new GameHost(Log, Clock);
        Services = new FakeServices(Clock, Log);
        Services.PublisherSdk.CompleteOnFirstUpdate = false;
        Preferences = new PreferenceStore(Root, Log);
        GamePlatform.Install(Services.Set, new SaveStore(Root, Log), Preferences);
        LoadingScene.Register(Host);
        for (int i = 1; i <= StoreCount; i++)
        {
            Host.Catalog.Register(i, $"Store_{i}", static scene => scene.CreateObject("Floor"));
        }
    }

    public string Root { get; }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));

    public GameHost Host { get; }

    public FakeServices Services { get; }

    public PreferenceStore Preferences { get; }

    public int ActiveIndex => Host.CurrentSceneIndex;

    public LoadingScreenController Start()
    {
        Host.LoadScene(LoadingScene.BuildIndex);
        return GameSingleton.instance!.loadinScreenInstance!;
    }

    /// <summary>The publisher SDK finishes starting; its ready listeners run on the next service update.</summary>
    public void MakeSdkReady()
    {
        Services.PublisherSdk.Initialise();
        Services.PublisherSdk.CompleteInitialisation();
        Services.Set.Update();
    }

    public void Dispose()
    {
        GamePlatform.Install(null, null, null);
        LoadingScreenController.evenBiggerK1Variant = false;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
