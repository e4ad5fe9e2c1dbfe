using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using WorldCanvas = Pottlewick.Engine.Ui.WorldCanvas;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// A mat that asks for cash, until the real unlock mats exist: the shopkeeper pays it through the
/// player's own payment rhythm (<see cref="MatController.ReceiveCash"/>), each coin flies onto the mat,
/// and every coin paid is one experience point (<see cref="PlayerHumanController.IncreasePlayerXP"/>),
/// as paying for unlocks earns experience. When the price is met the expansion opens and the next one
/// asks half as much again.
/// </summary>
internal sealed class DemoExpansionMat : MatController
{
    /// <summary>Seconds between the last coin and the next expansion's price.</summary>
    public const float OpenDelay = 1f;

    // Coins flying onto the mat, oldest first; every flight lasts as long, so they land in this order.
    private readonly Queue<MyObjectController> _flying = new();
    private readonly StringBuilder _text = new(48);
    private Action? _landed;
    private Action? _open;
    private int _shownReceived = -1;
    private int _shownPrice = -1;

    public int Price { get; set; } = 40;

    /// <summary>Cash received towards the current price.</summary>
    public int Received { get; private set; }

    /// <summary>Cash received over every expansion.</summary>
    public int Paid { get; private set; }

    /// <summary>Expansions opened so far.</summary>
    public int Opened { get; private set; }

    /// <summary>The price label, pinned over the mat; the demo adds it to the window's UI.</summary>
    public WorldCanvas Canvas { get; } = new("ExpansionPriceCanvas") { Size = new Vector2(320, 70), Offset = new Vector3(0, 0.2f, 1.9f) };

    public Label PriceLabel { get; } = new("ExpansionPrice") { FontSize = 30, Outline = true };

    public override int RemainingAmountForCash() => Math.Max(0, Price - Received);

    public override void ReceiveCash(MyObjectController objectInput, int cashAmount, bool shouldPlayHaptic)
    {
        Received += cashAmount;
        Paid += cashAmount;
        PlayerHumanController.instance?.IncreasePlayerXP(cashAmount);
        var coin = objectInput.Object;
        coin.SetParent(null, keepWorldPose: true);
        _flying.Enqueue(objectInput);
        _landed ??= Landed;
        Tweens.Jump(coin, Object.Position + new Vector3(0, 0.15f, 0), 1.2f, 1, 0.3f).OnComplete(_landed);
        if (shouldPlayHaptic)
        {
            VibrateLight();
        }

        if (Received >= Price)
        {
            IsInputSlotFull = true;
            _open ??= Open;
            Schedule(nameof(Open), _open, OpenDelay);
        }

        Refresh();
    }

    public override void OnExtraAwake()
    {
        IsRequestingCash = true;
        Object.Layer = GameLayers.ReceivingMat;
        Canvas.Follow = Object;
        Canvas.Add(PriceLabel);
        PriceLabel.Stretch();
        Refresh();
    }

    private void Open()
    {
        Opened++;
        Received = 0;
        Price = (int)(Math.Ceiling(Price * 1.5 / 10.0) * 10);
        IsInputSlotFull = false;
        Refresh();
    }

    private void Landed()
    {
        if (_flying.TryDequeue(out var coin) && !coin.IsDestroyed)
        {
            coin.Object.SetActive(false);
        }
    }

    // The text is rebuilt only when a figure changed.
    private void Refresh()
    {
        if (_shownReceived == Received && _shownPrice == Price)
        {
            return;
        }

        _shownReceived = Received;
        _shownPrice = Price;
        _text.Clear().Append("<b>Expand  <color=#ffe27a>")
            .Append(Received.ToString(CultureInfo.InvariantCulture)).Append(" / ")
            .Append(Price.ToString(CultureInfo.InvariantCulture)).Append("</color></b>");
        PriceLabel.Text = _text.ToString();
    }
}
