/*
 * Checks the path that each kind of tween takes, not just where it ends: jumps, rotations in their
 * different modes, fades, colours, fills, anchored and local moves, and shakes. Tests make a
 * target in a fresh TweenWorld, start a tween and sample it at chosen frames, sixty to the second,
 * mostly with a linear ease so that midpoints are exact. The two helpers at the end compare
 * angles, because one rotation can be read as several different numbers.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Tests.Tweens;

public class TweenKindTests
{
    /// <summary>
    /// The test steps by 60 / jumps / 2 frames in whole numbers, so a jump count added here must
    /// divide 30. Three jumps give 10: peaks at frames 10, 30 and 50, landings at 20, 40 and 60.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 1.5f)]
    [InlineData(3, 0.75f)]
    public void Each_jump_peaks_at_the_height_halfway_and_lands_on_the_line(int jumps, float height)
    {
        var w = new TweenWorld();
        var coin = w.Make("coin", new Vector3(0, 1, 0));
        w.Tweens.Jump(coin, new Vector3(6, 1, 0), height, jumps, 1f).SetEase(Ease.Linear);

        // 60 ticks per second; each jump takes 60 / jumps ticks.
        int half = 60 / jumps / 2;
        for (int j = 0; j < jumps; j++)
        {
            w.Run(half);
            Assert.Equal(1f + height, coin.Position.Y, 3);
            w.Run(half);
            Assert.Equal(1f, coin.Position.Y, 3);
        }

        Assert.Equal(new Vector3(6, 1, 0), coin.Position);
    }

    [Fact]
    public void A_jump_never_rises_above_its_height()
    {
        var w = new TweenWorld();
        var coin = w.Make("coin");
        w.Tweens.Jump(coin, new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.OutQuad);
        float max = 0;
        for (int i = 0; i < 60; i++)
        {
            w.Run(1);
            max = Math.Max(max, coin.Position.Y);
        }

        // OutQuad has covered 1 - 0.5² = 0.75 of the way at frame 30, the middle of the second
        // jump, so a sampled frame meets the peak. The margins allow for rounding.
        Assert.InRange(max, 1.99f, 2.0001f);
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way_round()
    {
        var w = new TweenWorld();
        var box = w.Make();
        box.EulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 is 20 degrees through 0, so half time reads 0; the long way would read
        // 180.
        w.Tweens.Rotate(box, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        w.Run(30);
        Assert.Equal(0f, AngleY(box), 2);
        w.Run(30);
        Assert.Equal(10f, AngleY(box), 3);
    }

    [Fact]
    public void Beyond_360_rotation_spins_through_every_degree_to_the_angle()
    {
        var w = new TweenWorld();
        var box = w.Make();
        // This mode keeps the full two turns. The short way from 0 to 720 would be no movement at
        // all.
        w.Tweens.Rotate(box, new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        w.Run(15); // a quarter: 180 degrees
        Assert.Equal(180f, MathUtil.Wrap(box.EulerAngles.Y), 1);
        w.Run(45);
        Assert.Equal(0f, DistanceToAngle(box, 0), 3);
    }

    /// <summary>
    /// The box is turned only about Y, where its own axis and the world's agree, so the same
    /// numbers serve both modes: 30 + 180 = 210 halfway, and back at 30 after the full turn.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.WorldAxisAdd)]
    [InlineData(RotateMode.LocalAxisAdd)]
    public void Relative_rotation_adds_to_where_it_points(RotateMode mode)
    {
        var w = new TweenWorld();
        var box = w.Make();
        box.EulerAngles = new Vector3(0, 30, 0);
        w.Tweens.Rotate(box, new Vector3(0, 360, 0), 1f, mode).SetEase(Ease.Linear);
        w.Run(30); // half a turn
        Assert.Equal(210f, AngleY(box), 1);
        w.Run(30);
        Assert.Equal(0f, DistanceToAngle(box, 30), 3);
    }

    [Fact]
    public void Fade_and_colour_of_a_scene_object_act_on_its_look()
    {
        var w = new TweenWorld();
        var box = w.Make("box");
        box.Look = new Look { Colour = new Colour(1, 0, 0, 1) };
        w.Tweens.Fade(box, 0f, 0.5f).SetEase(Ease.Linear);
        w.Run(15);
        Assert.Equal(0.5f, box.Look.Colour.A, 3);
        // The fade changes only alpha; red must stay as it was.
        Assert.Equal(1f, box.Look.Colour.R);
        w.Run(15);
        Assert.Equal(new Colour(1, 0, 0, 0), box.Look.Colour);

        // A colour tween includes alpha, so it also brings the faded box back from 0 to 1.
        w.Tweens.Colour(box, new Colour(0, 0, 1, 1), 0.5f);
        w.Run(30);
        Assert.Equal(new Colour(0, 0, 1, 1), box.Look.Colour);
    }

    [Fact]
    public void Fading_an_object_without_a_look_is_refused_with_its_name()
    {
        var w = new TweenWorld();
        var bare = w.Make("Bare");
        var t = w.Tweens.Fade(bare, 0f, 1f);
        Assert.False(t.IsActive);
        Assert.True(w.Log.Has(Diagnostics.LogLevel.Error, "'Bare'"));
    }

    [Fact]
    public void Ui_targets_fade_tint_fill_and_move_by_anchors()
    {
        var w = new TweenWorld();
        var ui = new FakeUiElement();
        w.Tweens.Fade(ui, 0.2f, 0.5f);
        w.Tweens.Colour(ui, new Colour(0.5f, 0.25f, 0f), 0.5f);
        w.Tweens.Fill(ui, 1f, 0.5f);
        w.Tweens.AnchoredMove(ui, new Vector2(120, -40), 0.5f).SetEase(Ease.Linear);
        w.Run(15);
        // Only the anchored move is linear, so only its midpoint is checked; the others keep the
        // default ease and are checked at the end.
        Assert.Equal(new Vector2(60, -20), ui.AnchoredPosition);
        w.Run(15);
        Assert.Equal(0.2f, ui.Alpha);
        Assert.Equal(new Colour(0.5f, 0.25f, 0f), ui.Colour);
        Assert.Equal(1f, ui.FillAmount);
        Assert.Equal(new Vector2(120, -40), ui.AnchoredPosition);
    }

    [Fact]
    public void Local_move_is_relative_to_the_parent()
    {
        var w = new TweenWorld();
        var parent = w.Make("shelf", new Vector3(10, 0, 0));
        var child = w.Scene.CreateObject("slot", parent);
        w.Tweens.LocalMove(child, new Vector3(0, 2, 0), 0.25f);
        w.Run(15);
        Assert.Equal(new Vector3(0, 2, 0), child.LocalPosition);
        Assert.Equal(new Vector3(10, 2, 0), child.Position);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_moves_and_ends_where_it_began()
    {
        var w = new TweenWorld();
        var cam = w.Make("cam", new Vector3(1, 2, 3));
        w.Tweens.Shake(cam, 0.5f, 0.3f, 12);
        float furthest = 0;
        // The shake lasts 30 frames. The loop checks the first 29, and the last must put the
        // camera back exactly.
        for (int i = 0; i < 29; i++)
        {
            w.Run(1);
            var d = cam.Position - new Vector3(1, 2, 3);
            Assert.InRange(Math.Abs(d.X), 0f, 0.3001f);
            Assert.InRange(Math.Abs(d.Y), 0f, 0.3001f);
            Assert.InRange(Math.Abs(d.Z), 0f, 0.3001f);
            // The limit holds for each axis separately, so this combined distance may exceed 0.3.
            // It is kept to catch a shake that hardly moves.
            furthest = Math.Max(furthest, d.Length());
        }

        Assert.True(furthest > 0.05f, $"it barely moved ({furthest})");
        w.Run(1);
        Assert.Equal(new Vector3(1, 2, 3), cam.Position);
    }

    [Fact]
    public void The_same_run_shakes_the_same_way()
    {
        // Makes a new world on each call, so that two traces match only if the shake repeats
        // exactly from the same beginning.
        static List<Vector3> Trace()
        {
            var w = new TweenWorld();
            var cam = w.Make("cam");
            // Strength is given per axis here; the zero keeps Y still throughout.
            w.Tweens.Shake(cam, 0.5f, new Vector3(1, 0, 1), 10);
            var trace = new List<Vector3>();
            for (int i = 0; i < 30; i++)
            {
                w.Run(1);
                trace.Add(cam.Position);
            }

            return trace;
        }

        var a = Trace();
        Assert.Equal(a, Trace());
        Assert.All(a, p => Assert.Equal(0f, p.Y));
    }

    /// <summary>
    /// Wrapping lets a turn of 210 degrees compare as 210 even when it is read back as -150.
    /// </summary>
    private static float AngleY(SceneObject o) => MathUtil.Wrap(o.EulerAngles.Y);

    /// <summary>
    /// Gives 0 for the same orientation and 1 for half a turn apart. A quaternion and its negative
    /// are the same rotation, hence the absolute value. The result is flat near zero: 2 degrees off
    /// gives only about 0.00015, which still passes at three decimals.
    /// </summary>
    private static float DistanceToAngle(SceneObject o, float y)
    {
        var target = MathUtil.FromEuler(new Vector3(0, y, 0));
        return 1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(o.Rotation), target));
    }
}
