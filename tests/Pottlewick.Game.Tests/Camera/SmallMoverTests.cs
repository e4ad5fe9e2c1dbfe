/*
 * Checks small components that move, turn or hide one object: a follower, a spinner, a wiggle, a
 * floating slot and a mesh disabler. Every test makes its object in a fresh scene, adds the
 * component and steps the host once so that it starts, then runs a set number of frames and
 * compares the pose. The host runs at 60 frames a second, so frame counts stand for exact times.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Camera;

namespace Pottlewick.Game.Tests.Camera;

public class SmallMoverTests
{
    private readonly GameHost _host = new();
    private readonly Scene _scene;

    public SmallMoverTests()
    {
        _scene = _host.CreateScene("Movers");
    }

    [Fact]
    public void A_follower_takes_the_players_x_and_z_and_keeps_its_own_height()
    {
        var player = _scene.CreateObject("Player");
        var radar = _scene.CreateObject("Radar");
        radar.Position = new Vector3(0, 0.2f, 0);
        radar.AddComponent<FollowController>().playerTransform = player;
        _host.Step();

        player.Position = new Vector3(4, 3, -7);
        _host.Step();

        // The player's height of 3 is ignored and the radar stays at its own 0.2.
        Assert.Equal(new Vector3(4, 0.2f, -7), radar.Position);
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(-1f, -90f)]
    public void A_rotating_object_turns_a_whole_turn_every_duration_on_top_of_its_own_rotation(float direction, float quarterTurn)
    {
        var o = _scene.CreateObject("Coin");
        o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var start = o.LocalRotation;
        var spin = o.AddComponent<Rotating>();
        spin.direction = direction;
        _host.Step();

        // 75 frames are 1.25 s, a quarter of a turn, so a whole turn takes 5 s.
        _host.Run(75);

        // The turn is multiplied on the right, so it goes round the object's own tilted Y axis and
        // not the world's.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, quarterTurn * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.9999 the two differ by less than about 1.6 degrees, which leaves room for a frame more
        // or less.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void A_wiggle_leans_10_degrees_and_swings_20_degrees_and_back_every_0_3_s()
    {
        var o = _scene.CreateObject("Sign");
        o.AddComponent<Wiggle>();
        _host.Step();
        var leaning = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -10f * MathF.PI / 180f);

        // The first frame already ticked once: 8 more make 0.15 s, the end of the swing out.
        _host.Run(8);
        var swungOut = leaning * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(swungOut, o.LocalRotation)) > 0.9999f);
        // Nine more frames make 18 in all, or 0.3 s, which ends the swing back at the lean alone.
        _host.Run(9);

        Assert.True(MathF.Abs(Quaternion.Dot(leaning, o.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void A_floating_slot_waits_1_to_5_s_then_rises_and_sinks_by_its_height_over_its_duration()
    {
        var o = _scene.CreateObject("Slot");
        o.LocalPosition = new Vector3(1, 0, 0);
        var slot = o.AddComponent<SlotFloat>();
        _host.Step();
        Assert.InRange(slot.StartDelay, 1f, 5f);

        // The delay differs from slot to slot, so the test reads it from the component. The slot
        // then reaches 0.5 after 1.5 s, 1 after 3 s and 0 again after 6 s, compared to one decimal
        // because the delay need not end on a frame.
        _host.RunSeconds(slot.StartDelay);
        Assert.Equal(0f, o.LocalPosition.Y, 1);
        _host.RunSeconds(1.5);
        Assert.Equal(0.5f, o.LocalPosition.Y, 1);
        _host.RunSeconds(1.5);
        Assert.Equal(1f, o.LocalPosition.Y, 1);
        _host.RunSeconds(3);

        Assert.Equal(0f, o.LocalPosition.Y, 1);
        Assert.Equal(1f, o.LocalPosition.X);
    }

    [Fact]
    public void A_mesh_disabler_hides_the_drawing_and_leaves_the_object_active()
    {
        var o = _scene.CreateObject("Marker");
        o.Look = new Look();
        o.AddComponent<MeshDisablerController>();

        _host.Step();

        // Hiding goes through the look, so the object stays active and its other components can
        // keep running.
        Assert.False(o.Look.Visible);
        Assert.True(o.ActiveSelf);
    }
}
