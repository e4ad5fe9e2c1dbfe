using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Monetisation;

/// <summary>The label over an extra-cash mat: "+38 coins" (after the mat's title, if it has one) and the seconds the offer has left ("9s").</summary>
public class ExtraCashMatLabel : ProducerWidget
{
    private readonly Label _text = new("ExtraCashMatText") { FontSize = 34, Outline = true, Size = new Vector2(300, 56) };
    private int _cash = -1;
    private int _seconds = -1;

    public MatAdvertisingExtraCash? Mat { get; set; }

    public string Text => _text.PlainText;

    protected override WorldCanvas BuildCanvas()
    {
        // A title needs room beside the coins and seconds.
        float width = Mat is { OfferTitle.Length: > 0 } ? 460 : 300;
        _text.Size = new Vector2(width, 56);
        var c = new WorldCanvas(Name + "ExtraCashCanvas") { Follow = Object, Size = new Vector2(width, 60) };
        c.Add(_text);
        return c;
    }

    protected override void OnTick()
    {
        if (Mat is not { } mat || (mat.extraCash == _cash && mat.secondsRemainder == _seconds))
        {
            return;
        }

        _cash = mat.extraCash;
        _seconds = mat.secondsRemainder;
        string title = mat.OfferTitle;
        _text.Text = title.Length == 0
            ? string.Create(CultureInfo.InvariantCulture, $"<b>+{_cash:N0} coins</b>  {_seconds}s")
            : string.Create(CultureInfo.InvariantCulture, $"<b>{title} +{_cash:N0} coins</b>  {_seconds}s");
    }
}
