using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The label over an extra-cash mat: a coin, "+38 coins" (after the mat's title, if it has one) and the seconds the
/// offer has left ("9s"). Round the coin a ring fills while the shopkeeper stands on the mat, so the player sees the
/// video is coming and how soon.
/// </summary>
public class ExtraCashMatLabel : ProducerWidget
{
    private const float CoinSize = 44;

    private readonly Label _text = new("ExtraCashMatText") { FontSize = 34, Outline = true, Size = new Vector2(300, 56) };
    private readonly Image _coin = new("ExtraCashCoin", "coin") { Colour = new Colour(0.98f, 0.78f, 0.2f), Size = new Vector2(CoinSize, CoinSize) };
    private readonly Image _ring = new("ExtraCashFill", "ring") { Colour = new Colour(0.42f, 0.78f, 0.36f), Fill = ImageFill.Radial, Size = new Vector2(CoinSize + 16, CoinSize + 16), Visible = false };
    private int _cash = -1;
    private int _seconds = -1;

    public MatAdvertisingExtraCash? Mat { get; set; }

    public string Text => _text.PlainText;

    /// <summary>How far the ring round the coin is filled, 0 … 1 (0: hidden).</summary>
    public float Fill => _ring.Visible ? _ring.FillAmount : 0;

    protected override WorldCanvas BuildCanvas()
    {
        // A title needs room beside the coins and seconds.
        float width = Mat is { OfferTitle.Length: > 0 } ? 460 : 300;
        _text.Size = new Vector2(width, 56);
        // An offer that comes and goes gives way to a mat's price, which the player must always be able to read.
        var c = new WorldCanvas(Name + "ExtraCashCanvas") { Follow = Object, Size = new Vector2(width + CoinSize + 24, 64), GivesWay = true };
        _ring.AnchorAt(0, 0.5f);
        _ring.AnchoredPosition = new Vector2(0, 0);
        _coin.AnchorAt(0, 0.5f);
        _coin.AnchoredPosition = new Vector2(8, 0);
        _text.AnchorAt(1, 0.5f);
        c.Add(_ring);
        c.Add(_coin);
        c.Add(_text);
        return c;
    }

    protected override void OnTick()
    {
        if (Mat is not { } mat)
        {
            return;
        }

        float fill = mat.timer > 0 ? Math.Clamp(mat.currentTimer / mat.timer, 0f, 1f) : 0f;
        _ring.Visible = fill > 0;
        _ring.FillAmount = fill;
        if (mat.extraCash == _cash && mat.secondsRemainder == _seconds)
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
