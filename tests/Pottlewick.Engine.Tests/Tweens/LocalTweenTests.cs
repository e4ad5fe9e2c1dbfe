/*
 * Exercises tweens that write an object's rotation or position relative to its parent. Each test
 * builds its own TweenWorld, starts tweens, steps a counted number of frames and then reads local
 * and world values. Sixty frames make a second, so frame counts follow from durations, and a
 * linear ease makes the midpoints easy to work out.
 */
using System.Numerics;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Tests.Tweens;

public class LocalTweenTests
{
    [Fact]
    public void A_local_rotation_straightens_a_child_inside_a_turned_parent_and_leaves_the_parent_alone()
    {
        var w = new TweenWorld();
        var carrier = w.Make("carrier");
        carrier.EulerAngles = new Vector3(0, 90, 0);
        var item = w.Scene.CreateObject("item", carrier);
        item.LocalEulerAngles = new Vector3(0, 60, 0);

        w.Tweens.LocalRotate(item, Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        // Half of 0.5 s is 15 frames, so 60 degrees has shrunk to 30.
        w.Run(15);
        Assert.Equal(30f, item.LocalEulerAngles.Y, 2);
        w.Run(15);

        Assert.Equal(Quaternion.Identity, item.LocalRotation);
        Assert.Equal(90f, carrier.EulerAngles.Y, 3);
        // With no local turn left, the child points where its parent does.
        Assert.Equal(90f, item.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_local_rotation_takes_the_short_way_round()
    {
        var w = new TweenWorld();
        var item = w.Scene.CreateObject("item", w.Make("parent"));
        item.LocalEulerAngles = new Vector3(0, 350, 0);

        w.Tweens.LocalRotate(item, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        w.Run(30);

        // The short way from 350 to 10 passes 0 at half time; the long way would pass 180.
        // Shifting by 180 around the wrap makes a reading of 359.99 count as -0.01.
        Assert.Equal(0f, MathUtil.Wrap(item.LocalEulerAngles.Y + 180) - 180, 2);
    }

    [Fact]
    public void A_killed_local_rotation_stays_where_it_was_and_a_completed_one_lands_exactly()
    {
        var w = new TweenWorld();
        var a = w.Make("a");
        a.LocalEulerAngles = new Vector3(0, 80, 0);
        var b = w.Make("b");
        b.LocalEulerAngles = new Vector3(0, 80, 0);
        w.Tweens.LocalRotate(a, Vector3.Zero, 1f);
        w.Tweens.LocalRotate(b, Vector3.Zero, 1f);
        w.Run(10);
        float partWay = a.LocalEulerAngles.Y;

        w.Tweens.Kill(a);
        w.Tweens.Complete(b);
        w.Run(10);

        // Shows that the turn had begun but not ended, so the kill is tested on a tween in motion.
        Assert.InRange(partWay, 1f, 79f);
        Assert.Equal(partWay, a.LocalEulerAngles.Y, 4);
        Assert.Equal(Quaternion.Identity, b.LocalRotation);
    }

    [Fact]
    public void A_local_jump_follows_a_moving_parent_and_lands_on_its_local_spot()
    {
        var w = new TweenWorld();
        var carrier = w.Make("carrier");
        var item = w.Scene.CreateObject("item", carrier);
        item.LocalPosition = new Vector3(3, 0, 0);

        w.Tweens.LocalJump(item, new Vector3(0, 1, 0), 5f, 1, 0.4f).SetEase(Ease.Linear);
        w.Run(12); // halfway: the top of the hop
        // Halfway, the straight line from height 0 to 1 gives 0.5, and the hop adds its full 5.
        Assert.Equal(0.5f + 5f, item.LocalPosition.Y, 3);
        // The tween writes local values, so moving the parent in mid-hop shifts only the world
        // position.
        carrier.Position = new Vector3(10, 0, 0);
        w.Run(12);

        Assert.Equal(new Vector3(0, 1, 0), item.LocalPosition);
        Assert.Equal(new Vector3(10, 1, 0), item.Position);
    }
}
