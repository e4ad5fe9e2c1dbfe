/*
 * Checks that a counter's flag for a nearby player follows the player into and out of the radar
 * placed for that counter.
 */
using System.Numerics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Player;

public sealed class PlayerRadarDetectorTests
{
    [Fact]
    public void The_counter_knows_while_the_player_is_inside_its_radar()
    {
        using var store = new PlayerTestStore();
        var counter = store.Scene.CreateObject("Counter").AddComponent<PlainCounter>();
        var radar = store.Place<PlayerRadarDetector>("CounterRadar", new Vector3(30, 0, 0));
        // The radar reports to the counter assigned here, so the link must exist before the player
        // arrives.
        radar.cashierInstance = counter;
        store.Step();
        Assert.False(counter.isPlayerAroundTheSphereCollider);

        // One unit off the radar's centre still counts as inside.
        store.MovePlayerTo(new Vector3(31, 0, 0));
        store.Step(2);
        Assert.True(counter.isPlayerAroundTheSphereCollider);

        store.MovePlayerTo(PlayerTestStore.Away);
        store.Step(2);
        Assert.False(counter.isPlayerAroundTheSphereCollider);
    }

    /// <summary>
    /// Adds nothing of its own, since the test reads a flag inherited from CashierController.
    /// </summary>
    private sealed class PlainCounter : CashierController
    {
    }
}
