using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Monetisation;

/// <summary>The label over the extra-cash mat: "+38 coins" and the seconds the offer has left ("9s").</summary>
public sealed class ExtraCashMatLabel : ProducerWidget
{
    private readonly Label _text = new("ExtraCashMatText") { FontSize = 34, Outline = true, Size = new Vector2(300, 56) };
    private int _cash = -1;
    private int _seconds = -1;

    public MatAdvertisingExtraCash? Mat { get; set; }

    public string Text => _text.PlainText;

    protected override WorldCanvas BuildCanvas()
    {
        var c = new WorldCanvas(Name + "ExtraCashCanvas") { Follow = Object, Size = new Vector2(300, 60) };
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
        _text.Text = string.Create(CultureInfo.InvariantCulture, $"<b>+{_cash:N0} coins</b>  {_seconds}s");
    }
}
