using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Frame;

/// <summary>
/// Scene 0, where the app starts: the loading view with its percentage, and the persistent services,
/// which pick the store to open once the publisher SDK is ready.
/// </summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;

    public const string Name = "Loading";

    /// <summary>Adds scene 0 to the build; <paramref name="events"/> says until when an Easter link may open the Easter store.</summary>
    public static void Register(GameHost host, Content.SeasonalEventDates? events = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Catalog.Register(BuildIndex, Name, scene => Build(scene, events));
    }

    /// <summary>
    /// Fills a loading scene. The loading view is a child of the services' object, so it persists with
    /// them and the screen UI can bring it up again when the player changes store; it exists before the
    /// services component so they find it on creation.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, null);

    public static void Build(Scene scene, Content.SeasonalEventDates? events)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("GameSingleton");
        var view = scene.CreateObject("LoadingScreen", root)
            .AddComponent(new LoadingScreenController { loadingProgress = new Label("LoadingProgress"), seasonalEvents = events ?? Content.SeasonalEventDates.Default });
        root.AddComponent(new GameSingleton { loadinScreenInstance = view });
        root.AddComponent<Monetisation.MyZephyr>();
    }
}
