using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A store of number <paramref name="store"/> with the shipped tile templates and a probe tile, a hub and the
/// screen coordinator (so a tile can open the upgrade menu). <see cref="Rebuild"/> opens it again over the same saves.
/// </summary>
internal sealed class TileTestStore : TestStore
{
    public TileTestStore(int store = 1, string? root = null)
        : base(root)
    {
        Open(Build, [ContentTemplates("tiles.yaml"), FixtureTemplates("tile-store.yaml")], store, sceneName: "Store" + store);
        LoadScene();
        Step();
    }

    public CanvasManager Screens { get; private set; } = null!;

    /// <summary>The scene built again (a return to the store): the tiles read their records anew.</summary>
    public void Rebuild()
    {
        LoadScene();
        Step();
    }

    private void Build(Scene scene)
    {
        StoreBuilder.Hub(scene, new GameManager { testing = true });
        Screens = CanvasManager.Attach(scene, new UiTree(1920, 1080));
    }
}
