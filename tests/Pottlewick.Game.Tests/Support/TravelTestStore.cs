using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A store with the shipped entrance doors, packing box and next-store van templates, a hub (its
/// first-frame work skipped) and, when asked, the shopkeeper standing at <see cref="Away"/>.
/// </summary>
internal sealed class TravelTestStore : TestStore
{
    public static readonly Vector3 Away = new(-30, 0, -30);

    public TravelTestStore(bool withPlayer = false)
    {
        Open(Build, [ContentTemplates("travel.yaml"), ContentTemplates("counters.yaml"), FixtureTemplates("carrier-store.yaml"), FixtureTemplates("player-store.yaml"), FixtureTemplates("travel-store.yaml")]);
        LoadScene();
        if (withPlayer)
        {
            var obj = Scene.Instantiate("Player")!;
            obj.Position = Away;
            Player = obj.GetComponent<PlayerHumanController>();
        }

        Step();
    }

    public PlayerHumanController? Player { get; }

    /// <summary>A body of <paramref name="layer"/> that touches trigger volumes, standing at <see cref="Away"/>.</summary>
    public SceneObject Walker(string name, int layer)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Position = Away;
        o.AddComponent<TriggerVolume>().SetBox(new Vector3(0.8f, 2, 0.8f));
        return o;
    }

    private static void Build(Scene scene) => StoreBuilder.Hub(scene, new GameManager { testing = true });
}
