/*
 * Checks how a falling body moves and which contacts it reports. Each test gets a fresh host and
 * scene, builds coins with MakeCoin, advances simulated time, then compares position, velocity and
 * the strings gathered by ContactRecorder. The log handed to the host stays in a field so that
 * refused values can be looked up there.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Physics;

public sealed class FallingBodyTests
{
    private readonly MemoryLog _log = new();
    private readonly GameHost _host;
    private readonly Scene _scene;

    public FallingBodyTests()
    {
        _host = new GameHost(_log);
        _scene = _host.CreateScene("bodies");
    }

    [Fact]
    public void A_coin_falls_under_gravity_lands_on_the_floor_and_reports_it_once()
    {
        // The floor reaches the recorder without an object, so its layer is set on the world; 16
        // then shows up in "solid floor@16".
        var world = TriggerWorld.Of(_scene);
        world.FloorLayer = 16;
        var (coin, body, heard) = MakeCoin(new Vector3(0, 5, 0));

        // Its bottom (0.5 m below the centre) has 4.5 m to fall: about 0.96 s at 9.81 m/s².
        _host.RunSeconds(0.9);
        Assert.False(body.IsGrounded);
        Assert.True(coin.Position.Y is < 1.5f and > 0.5f, $"at {coin.Position.Y} after 0.9 s");
        _host.RunSeconds(0.2);
        Assert.True(body.IsGrounded);
        Assert.Equal(0.5f, coin.Position.Y, 4);
        Assert.Equal(0f, body.Velocity.Y);
        _host.RunSeconds(1);
        Assert.Equal(["solid floor@16"], heard);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass_and_friction_stops_the_slide()
    {
        var (coin, body, _) = MakeCoin(new Vector3(0, 0.5f, 0));
        body.Mass = 2f;
        _host.Step();
        body.AddImpulse(new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        _host.RunSeconds(3);
        // Without friction, 2 m/s for 3 s would carry the coin 6 m, so the 1 m limit proves
        // braking and the 0.2 m limit proves that it moved.
        Assert.True(coin.Position.X is > 0.2f and < 1f, $"slid to {coin.Position.X}");
        Assert.True(body.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_kinematic_body_stays_where_it_is_put_and_ignores_impulses()
    {
        var (coin, body, heard) = MakeCoin(new Vector3(0, 5, 0));
        body.IsKinematic = true;
        body.AddImpulse(new Vector3(0, 10, 0));
        // Two seconds is about twice the fall time from this height, so a coin still at y = 5 is
        // not merely a slow one.
        _host.RunSeconds(2);
        Assert.Equal(new Vector3(0, 5, 0), coin.Position);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_solid_coin_hitting_a_solid_volume_hears_the_other_layer_and_a_trigger_coin_does_not()
    {
        var catcher = _scene.CreateObject("Catcher");
        catcher.Layer = 16;
        catcher.Position = new Vector3(0, 2, 0);
        var catcherVolume = catcher.AddComponent<TriggerVolume>();
        catcherVolume.SetBox(new Vector3(4, 1, 4));
        catcherVolume.IsSolid = true;
        var catcherHeard = catcher.AddComponent<ContactRecorder>().Heard;

        // The two coins fall side by side but share only the edge z = 0.5 (z -0.5 to 0.5 and 0.5
        // to 1.5), so neither should hear the other.
        var (solid, _, solidHeard) = MakeCoin(new Vector3(0, 4, 0), "SolidCoin");
        solid.GetComponent<TriggerVolume>()!.IsSolid = true;
        var (_, _, triggerHeard) = MakeCoin(new Vector3(1, 4, 1), "TriggerCoin");
        _host.RunSeconds(2);

        // Bodies fall through solid volumes; they only rest on the floor.
        Assert.Equal(["solid Catcher@16", "solid floor@0"], solidHeard);
        // The catcher spans y 1.5 to 2.5 and a grounded coin reaches only 1.0, which is why the
        // trigger coin also gets an exit.
        Assert.Equal(["enter Catcher@16", "exit Catcher@16", "solid floor@0"], triggerHeard);
        Assert.Equal(["solid SolidCoin@9", "enter TriggerCoin@9", "exit TriggerCoin@9"], catcherHeard);
    }

    [Fact]
    public void A_velocity_that_is_not_a_number_is_refused_with_the_objects_name()
    {
        var (coin, body, _) = MakeCoin(new Vector3(0, 5, 0));
        body.Velocity = new Vector3(1, 0, 0);
        body.Velocity = new Vector3(float.NaN, 0, 0);
        body.AddImpulse(new Vector3(0, float.PositiveInfinity, 0));
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
        // One error for each refused write, counted before any step because the bad position below
        // logs as well.
        Assert.Equal(2, _log.Count(LogLevel.Error));
        Assert.True(_log.Has(LogLevel.Error, "Coin"));

        coin.Position = new Vector3(0, float.NaN, 0);
        _host.Run(10);
        Assert.True(_log.Has(LogLevel.Error, "falling body 'Coin' has position"));
    }

    private (SceneObject Coin, FallingBody Body, List<string> Heard) MakeCoin(Vector3 at, string name = "Coin")
    {
        var coin = _scene.CreateObject(name);
        coin.Layer = 9;
        coin.Position = at;
        // The 1 m height puts the centre 0.5 m above the floor at rest, the figure the landing and
        // sliding tests rely on.
        coin.AddComponent<TriggerVolume>().SetBox(new Vector3(2, 1, 1));
        var body = coin.AddComponent<FallingBody>();
        var heard = coin.AddComponent<ContactRecorder>().Heard;
        return (coin, body, heard);
    }
}
