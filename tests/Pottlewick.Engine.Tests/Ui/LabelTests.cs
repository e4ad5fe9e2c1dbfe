/*
 * Checks how a label turns tagged text into styled runs, and when it does that work again. Setting
 * Text or a bound value changes the label, and Version tells whether anything really changed.
 * RichText.Plain is tested directly for the tags it must leave alone.
 */
using Pottlewick.Engine.Ui;

namespace Pottlewick.Engine.Tests.Ui;

public class LabelTests
{
    /// <summary>
    /// The same colour as #ffcc00 in the markup, since cc is 204 and 204 / 255 = 0.8.
    /// </summary>
    private static readonly Colour Gold = new(1, 0.8f, 0);

    [Fact]
    public void Rich_text_splits_into_bold_coloured_and_sized_runs()
    {
        var label = new Label("L", "Pay <b>50</b> <color=#ffcc00>coins</color>\n<size=10>now</size>") { FontSize = 20 };

        var runs = label.Runs;

        // The newline is in no run's text. It shows as LineBreak on the run that follows it, and
        // PlainText puts it back.
        Assert.Equal(["Pay ", "50", " ", "coins", "now"], runs.Select(r => r.Text));
        Assert.Equal([false, true, false, false, false], runs.Select(r => r.Bold));
        Assert.Equal(Gold, runs[3].Colour);
        Assert.Equal(Colour.White, runs[2].Colour);
        Assert.Equal([20f, 20f, 20f, 20f, 10f], runs.Select(r => r.Size));
        Assert.Equal([false, false, false, false, true], runs.Select(r => r.LineBreak));
        Assert.Equal("Pay 50 coins\nnow", label.PlainText);
    }

    [Theory]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("a </b> b", "a </b> b")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    public void Unknown_or_malformed_tags_stay_as_text(string text, string shown)
    {
        Assert.Equal(shown, RichText.Plain(text));
    }

    [Fact]
    public void A_bound_label_formats_only_when_the_value_changes()
    {
        int formats = 0;
        var cash = new ObservableValue<int>(10);
        var label = new Label("Cash");
        label.Bind(cash, v =>
        {
            formats++;
            return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        // Taken after Bind, which has already formatted the first value, so the count is 1 here.
        // Assigning 10 again must leave both the count and the version as they are.
        int version = label.Version;

        cash.Value = 10;
        Assert.Equal(1, formats);
        Assert.Equal(version, label.Version);

        cash.Value = 25;
        Assert.Equal(2, formats);
        Assert.Equal("25", label.Text);

        label.Unbind();
        cash.Value = 30;
        Assert.Equal("25", label.Text);
    }

    [Fact]
    public void Setting_the_same_text_keeps_the_parsed_runs()
    {
        var label = new Label("L", "<b>hi</b>");
        var first = label.Runs[0];
        int version = label.Version;

        label.Text = "<b>hi</b>";

        Assert.Equal(version, label.Version);
        // Compares the string by reference, so an equal string cut out by a second parse would
        // fail.
        Assert.Same(first.Text, label.Runs[0].Text);
    }
}
