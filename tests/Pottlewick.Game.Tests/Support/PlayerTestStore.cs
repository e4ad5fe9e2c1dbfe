using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A store for the shopkeeper: the event bus and the hub, the templates of Fixtures/carrier-store.yaml
/// and Fixtures/player-store.yaml, and the player standing at <see cref="Away"/>. The player is created
/// after <c>beforePlayer</c> (seed saves there) and <c>configure</c> runs before its first frame.
/// </summary>
internal sealed class PlayerTestStore : TestStore
{
    public static readonly Vector3 Away = new(-10, 0, 0);

    public PlayerTestStore(int sceneIndex = 1, string sceneName = "Store_1", Action<PlayerTestStore>? beforePlayer = null, Action<PlayerHumanController>? configure = null)
    {
        Open(Build, [FixtureTemplates("carrier-store.yaml"), FixtureTemplates("player-store.yaml")], sceneIndex, sceneName);
        LoadScene();
        beforePlayer?.Invoke(this);
        Player = NewPlayer(configure);
    }

    public PlayerHumanController Player { get; private set; }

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

    /// <summary>Moves the player; contacts follow in the physics stage of the next step.</summary>
    public void MovePlayerTo(Vector3 at) => Player.Object.Position = at;

    private static void Build(Scene scene) => StoreBuilder.Hub(scene, new GameManager { testing = true });
}
