using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A headless app as it starts: the loading scene 0 and three empty stores in the build, and fake
/// services whose publisher SDK becomes ready only when the test says so.
/// </summary>
internal sealed class LoadingTestApp : TestStore
{
    public const int StoreCount = 3;

    public LoadingTestApp()
    {
        Services.PublisherSdk.CompleteOnFirstUpdate = false;
        Open(Floor, []);
        LoadingScene.Register(Host);
        for (int i = 2; i <= StoreCount; i++)
        {
            Host.Catalog.Register(i, $"Store_{i}", Floor);
        }
    }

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

    protected override void Close() => LoadingScreenController.evenBiggerK1Variant = false;

    private static void Floor(Scene scene) => scene.CreateObject("Floor");
}
