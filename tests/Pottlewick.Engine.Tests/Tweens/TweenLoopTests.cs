/*
 * Checks how looping tweens repeat, turn back, carry on and finish. The tests build a TweenWorld,
 * start a Move on a box at the origin and step the host by whole ticks of 1/60 s, so a duration in
 * seconds becomes an exact tick count: 0.5 s is 30 ticks. They then compare the box's X and the
 * completion callback at chosen ticks.
 */
using System.Numerics;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Tests.Tweens;

public class TweenLoopTests
{
    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Loops_end_where_their_type_says(LoopType type, int loops, float endX)
    {
        var w = new TweenWorld();
        var box = w.Make();
        int completes = 0;
        w.Tweens.Move(box, new Vector3(10, 0, 0), 0.5f).SetLoops(loops, type).OnComplete(() => completes++);
        // Stops one tick short of the end, at tick 59 for two loops, so the next single tick
        // proves that completion comes once, after the last pass and not after the first.
        w.Run((30 * loops) - 1);
        Assert.Equal(0, completes);
        w.Run(1);
        Assert.Equal(1, completes);
        Assert.Equal(endX, box.Position.X);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 7.5f)]
    [InlineData(LoopType.Incremental, 2.5f, 12.5f)]
    public void Each_loop_type_is_in_the_right_place_a_quarter_into_the_second_loop(LoopType type, float firstQuarter, float secondLoopQuarter)
    {
        var w = new TweenWorld();
        var box = w.Make();
        w.Tweens.Move(box, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3, type);
        w.Run(15);
        Assert.Equal(firstQuarter, box.Position.X, 3);

        // 1.25 s: yoyo is on its way back, incremental carries on from 10.
        w.Run(60);
        Assert.Equal(secondLoopQuarter, box.Position.X, 3);
    }

    [Fact]
    public void An_eased_yoyo_comes_back_along_the_same_curve()
    {
        var w = new TweenWorld();
        var box = w.Make();
        // InQuad is lopsided, which makes the check sharp: tick 20 gives 10 * (1/3)^2 = 1.11.
        // Easing the way back afresh from its own start would give about 5.56 at tick 100.
        w.Tweens.Move(box, new Vector3(10, 0, 0), 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        w.Run(20);
        float out20 = box.Position.X;
        w.Run(80); // tick 100 is as far from the end of the way back as tick 20 is from the start
        Assert.Equal(out20, box.Position.X, 3);
    }

    [Fact]
    public void An_endless_loop_never_completes_and_keeps_its_rhythm()
    {
        var w = new TweenWorld();
        var box = w.Make();
        bool done = false;
        var t = w.Tweens.Move(box, new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        w.Run(6000);
        Assert.False(done);
        Assert.True(t.IsPlaying);
        Assert.Equal(0f, box.Position.X, 3); // an even number of 15-tick loops
        w.Run(15 + 7);
        Assert.Equal(8f / 15f, box.Position.X, 3); // 7 of 15 ticks on the way back
    }

    [Fact]
    public void Completing_an_endless_loop_ends_it_at_the_end_of_a_pass()
    {
        var w = new TweenWorld();
        var box = w.Make();
        bool done = false;
        var t = w.Tweens.Move(box, new Vector3(4, 0, 0), 0.5f).SetLoops(-1).OnComplete(() => done = true);
        // 100 ticks are three 30-tick passes and 10 ticks of a fourth, so Complete has to jump to
        // the end value, and it runs the callback at once, without another tick.
        w.Run(100);
        t.Complete();
        Assert.True(done);
        Assert.Equal(new Vector3(4, 0, 0), box.Position);
        Assert.False(t.IsActive);
    }
}
