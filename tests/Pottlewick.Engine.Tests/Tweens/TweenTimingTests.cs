/*
 * Checks when tweens start, how far they are at a given tick and when they end. Most tests go
 * through a TweenWorld, where Run(n) advances n ticks of 1/60 s and time scale, delay and duration
 * decide what those ticks are worth. The curve tests call EaseCurves.Evaluate directly with a time
 * from 0 to 1. Part-way values are compared with a tolerance, end values exactly.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Reads the members from the enum itself, so an ease added later is covered by the end-value
    /// test without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_the_end_value(Ease ease)
    {
        var w = new TweenWorld();
        var box = w.Make(at: new Vector3(0.1f, 0.2f, 0.3f));
        var look = new Pottlewick.Engine.Scenes.Look { Colour = new Colour(0.1f, 0.2f, 0.3f, 0.7f) };
        box.Look = look;
        // These decimals have no exact float form, so a last step that merely added a scaled
        // difference to the start could miss the end by a rounding error. The asserts below have
        // no tolerance and would catch that.
        var end = new Vector3(1.7f, -3.3f, 0.9f);
        float value = 0;
        var ui = new FakeUiElement { FillAmount = 0.1f };

        w.Tweens.Move(box, end, 0.35f).SetEase(ease);
        w.Tweens.Scale(box, new Vector3(0.3f, 2.9f, 1.1f), 0.35f).SetEase(ease);
        w.Tweens.Colour(box, new Colour(0.9f, 0.7f, 0.3f, 0.3f), 0.35f).SetEase(ease);
        w.Tweens.Fill(ui, 0.7f, 0.35f).SetEase(ease);
        w.Tweens.Value(0.1f, 0.3f, 0.35f, v => value = v).SetEase(ease);

        // 0.35 * 60 = 21, so this stops on the very tick that finishes the five tweens. They must
        // also have left the active count by then.
        w.Run(21); // 0.35 s
        Assert.Equal(end, box.Position);
        Assert.Equal(new Vector3(0.3f, 2.9f, 1.1f), box.LocalScale);
        Assert.Equal(new Colour(0.9f, 0.7f, 0.3f, 0.3f), look.Colour);
        Assert.Equal(0.7f, ui.FillAmount);
        Assert.Equal(0.3f, value);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    /// <summary>
    /// Expected values follow from the curve at 0.5: InQuad is 0.5^2 = 0.25, InQuart is 0.5^4 =
    /// 0.0625, and InCirc is 1 - sqrt(1 - 0.25) = 0.1339746. The Out form is one minus the In
    /// value, and the InOut forms cross at 0.5. The Back eases leave the 0 to 1 range on purpose,
    /// so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    public void Eases_have_their_shape_at_half_time(Ease ease, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, 0.5f), 5);
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The first half is the In curve squeezed into half the time and height: InOutQuad at 0.25 is
    /// 0.5^2 / 2 = 0.125. The second half mirrors it, so InOutQuart at 0.75 is 1 - 0.0625 / 2 =
    /// 0.96875, and the two InOutBack values add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    public void In_out_eases_mirror_their_halves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Fact]
    public void A_linear_move_is_part_way_in_proportion_to_time()
    {
        var w = new TweenWorld();
        var box = w.Make();
        w.Tweens.Move(box, new Vector3(6, 0, 0), 1f).SetEase(Ease.Linear);

        w.Run(15);
        Assert.Equal(1.5f, box.Position.X, 4);
        w.Run(30);
        Assert.Equal(4.5f, box.Position.X, 4);
    }

    [Fact]
    public void On_start_runs_on_the_first_tick_after_the_delay_and_start_values_are_read_then()
    {
        var w = new TweenWorld();
        var box = w.Make();
        int starts = 0;
        // The 0.1 s delay is 6 ticks, so five ticks must leave the callback unrun and the sixth
        // must run it.
        w.Tweens.Move(box, new Vector3(10, 0, 0), 0.5f).SetDelay(0.1f).SetEase(Ease.Linear).OnStart(() => starts++);
        Assert.Equal(0, starts);

        w.Run(5);
        Assert.Equal(0, starts);

        // Something else moves it during the delay: the tween starts from there.
        box.Position = new Vector3(5, 0, 0);
        w.Run(1);
        Assert.Equal(1, starts);
        // The starting tick reads the start value but has no tween time behind it yet, so the box
        // is still at 5. Half the duration later it is at 5 + (10 - 5) / 2 = 7.5.
        Assert.Equal(5f, box.Position.X, 4);

        w.Run(15); // half of 0.5 s
        Assert.Equal(7.5f, box.Position.X, 3);
        w.Run(15);
        Assert.Equal(10f, box.Position.X);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_tween_without_delay_starts_on_the_next_tick_not_when_made()
    {
        var w = new TweenWorld();
        var box = w.Make();
        bool started = false;
        w.Tweens.Move(box, Vector3.One, 1f).OnStart(() => started = true);
        Assert.False(started);
        w.Run(1);
        Assert.True(started);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var w = new TweenWorld();
        var scaled = w.Make("scaled");
        var unscaled = w.Make("unscaled");
        bool scaledDone = false;
        w.Tweens.Move(scaled, new Vector3(1, 0, 0), 0.5f).OnComplete(() => scaledDone = true);
        w.Tweens.Move(unscaled, new Vector3(1, 0, 0), 0.5f).SetUnscaled();

        w.Host.Time.TimeScale = 0;
        // 60 ticks are twice what the 0.5 s tweens need, so the unscaled one finishes while the
        // scaled one has used up no time. That is why the scaled one still needs its full 30 ticks
        // afterwards.
        w.Run(60);
        Assert.Equal(Vector3.Zero, scaled.Position);
        Assert.False(scaledDone);
        Assert.Equal(new Vector3(1, 0, 0), unscaled.Position);

        w.Host.Time.TimeScale = 1;
        w.Run(30);
        Assert.True(scaledDone);
        Assert.Equal(new Vector3(1, 0, 0), scaled.Position);
    }

    [Fact]
    public void Half_time_scale_takes_twice_as_many_ticks()
    {
        var w = new TweenWorld();
        var box = w.Make();
        bool done = false;
        w.Tweens.Move(box, Vector3.One, 0.5f).OnComplete(() => done = true);
        w.Host.Time.TimeScale = 0.5f;
        // At half scale a tick is worth 1/120 s, so 0.5 s takes 60 ticks, and tick 59 must still
        // be short of the end.
        w.Run(59);
        Assert.False(done);
        w.Run(1);
        Assert.True(done);
    }

    [Fact]
    public void A_negative_duration_is_logged_with_the_name_and_runs_as_zero()
    {
        var w = new TweenWorld();
        var box = w.Make("Crate7");
        bool done = false;
        w.Tweens.Move(box, new Vector3(3, 0, 0), -1f).OnComplete(() => done = true);
        // The error is checked before any tick runs, so it has to be logged by the Move call
        // itself. The tween is still created and finishes on the next tick.
        Assert.True(w.Log.Has(LogLevel.Error, "'Crate7'"));
        Assert.True(w.Log.Has(LogLevel.Error, "duration"));

        w.Run(1);
        Assert.True(done);
        Assert.Equal(new Vector3(3, 0, 0), box.Position);
    }

    [Fact]
    public void A_zero_duration_tween_ends_on_its_first_tick_with_both_callbacks()
    {
        var w = new TweenWorld();
        var box = w.Make();
        var order = new List<string>();
        w.Tweens.Scale(box, 2f, 0f).OnStart(() => order.Add("start")).OnComplete(() => order.Add("complete"));
        // One tick has to run both callbacks, start before complete, and leave the scale at its
        // end. The single number 2 applies to all three axes.
        w.Run(1);
        Assert.Equal(["start", "complete"], order);
        Assert.Equal(new Vector3(2), box.LocalScale);
    }
}
