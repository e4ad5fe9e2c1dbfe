/*
 * Checks the timed motion of the cash labels and the flying coin image against simulated time.
 * Each test builds a CountersTestStore, attaches one controller to a UI element, starts a motion
 * and steps the store to chosen moments, reading scale, position and visibility there. Steps add
 * up within a test, so each later check depends on the time already spent.
 */
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

public sealed class CashDisplayTests
{
    /// <summary>
    /// The rows sample one sequence: still at zero scale after 0.1 s, full size at 0.45 s and still
    /// at 1.85 s, gone by 2.25 s. In the first row the label is already visible although its scale
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0f, true)]
    [InlineData(0.45, 1f, true)]
    [InlineData(1.85, 1f, true)]
    [InlineData(2.25, 0f, false)]
    public void A_cash_pop_waits_grows_holds_shrinks_and_hides_on_time(double at, float scale, bool visible)
    {
        using var store = new CountersTestStore();
        var label = new Label("Gain") { FontSize = 20 };
        var pop = store.Scene.CreateObject("Pop").AddComponent(new CashTMPController { myTMP = label });
        pop.SetTextAndFontSize("+25", 40);
        pop.PlayScaleSequence();
        store.StepSeconds(at);

        Assert.Equal(scale, pop.Scale, 2);
        Assert.Equal(visible, label.Visible);
        Assert.Equal("+25", label.Text);

        // The same sequence serves the next pop.
        store.StepSeconds(3);
        // At least 3.1 s have passed by now, so the first pop is over and has hidden the label.
        // The replay must show it again and return to the font size of 40 set before, not the 20
        // it was created with.
        pop.PlayScaleSequence();
        store.StepSeconds(0.45);
        Assert.True(label.Visible);
        Assert.Equal(40f, label.FontSize, 1);
    }

    [Fact]
    public void The_money_label_pulses_between_1_and_1_25_every_quarter_second_and_settles_when_stopped()
    {
        using var store = new CountersTestStore();
        var label = new Label("Cash") { FontSize = 20, AnchoredPosition = new Vector2(5, 7) };
        var display = store.Scene.CreateObject("Display").AddComponent(new CounterController { cashTMP = label });
        display.PulsatingCash();
        // The second call must not stack a second pulse or upset the rhythm: the peak still comes
        // at 0.25 s.
        display.PulsatingCash();
        store.StepSeconds(0.25);
        Assert.Equal(1.25f, display.CashScale, 2);
        store.StepSeconds(0.25);
        Assert.Equal(1f, display.CashScale, 2);
        store.StepSeconds(0.125);
        // Stops halfway between two extremes, so the label has to find its own way back to scale 1
        // and font size 20.
        display.StopPulsatingCash();
        store.StepSeconds(0.3);
        Assert.Equal(1f, display.CashScale, 3);
        Assert.Equal(20f, label.FontSize, 2);

        display.ShakeCashOnce();
        store.StepSeconds(0.1);
        Assert.NotEqual(new Vector2(5, 7), label.AnchoredPosition);
        // By 0.6 s the shake is over and the label must be back at its own (5, 7), not at the
        // origin.
        store.StepSeconds(0.5);
        Assert.Equal(5f, label.AnchoredPosition.X, 2);
        Assert.Equal(7f, label.AnchoredPosition.Y, 2);
        Assert.Same(label, display.GetCashText());
    }

    [Fact]
    public void A_burst_coin_jumps_to_a_random_spot_then_slides_home_under_its_new_parent_and_hides()
    {
        using var store = new CountersTestStore();
        var start = new Panel("Burst");
        var wallet = new Panel("Wallet");
        var image = start.Add(new Image("Coin") { Size = new Vector2(40, 40) });
        var coin = store.Scene.CreateObject("CoinImage").AddComponent(new CashImageController { myRT = image });
        coin.MoveToWithDelay(wallet, new Vector2(300, 400), 0.2f, 0.3f);

        store.StepSeconds(0.3);
        // At 0.3 s the coin rests at its random spot, so only the range can be checked, up to 150
        // units either way.
        Assert.InRange(image.AnchoredPosition.X, -150, 149);
        Assert.InRange(image.AnchoredPosition.Y, -150, 149);
        Assert.Equal(1f, coin.Scale, 2);

        store.StepSeconds(0.9);
        // The target counts relative to the wallet, so position and parent have to be right
        // together.
        Assert.Same(wallet, image.Parent);
        Assert.Equal(new Vector2(300, 400), image.AnchoredPosition);
        Assert.False(image.Visible);
    }
}
