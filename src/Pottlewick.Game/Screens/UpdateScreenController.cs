using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;

namespace Pottlewick.Game.Screens;

/// <summary>
/// A one-time gift card of a store's first frames: the welcome gift on the first visit to a store, or the
/// refund for progress in the retired store 2. Claiming pays the amount (with the cash burst), marks the
/// store visited, saves the player, and the card goes for good.
/// </summary>
public sealed class UpdateScreenController : MenuController
{
    /// <summary>The amount when nothing else sets it.</summary>
    public const int DefaultCashAmount = 500;

    private bool _claimed;

    public UpdateScreenController(CanvasManager owner, string name, WelcomeScreenType type, string title, string body)
        : base(owner, name, 13)
    {
        welcomeScreenType = type;
        var (shade, card) = MenuStyle.Card(Canvas, name, new Vector2(1000, 620));
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, name + "Title", title, 44);
        var text = MenuStyle.Text(card, name + "Text", body, 38, new Vector2(900, 110));
        text.AnchoredPosition = new Vector2(0, -100);
        cashAmountTMP = MenuStyle.Text(card, name + "Cash", "", 90, new Vector2(600, 120));
        cashAmountTMP.AnchoredPosition = new Vector2(0, 30);
        Claim = MenuStyle.Action(card, name + "Claim", "Claim", new Vector2(380, 100), MenuStyle.Green, 44);
        Claim.AnchorAt(0.5f, 1);
        Claim.AnchoredPosition = new Vector2(0, -44);
        Claim.Clicked += _ => OnPressClaimButton();
        SetCashAmountTo(DefaultCashAmount);
    }

    public WelcomeScreenType welcomeScreenType { get; }

    public int cashAmount { get; private set; }

    public Label cashAmountTMP { get; }

    public Button Claim { get; }

    public bool IsClaimed => _claimed;

    public void SetCashAmountTo(int inputAmount)
    {
        cashAmount = Math.Max(0, inputAmount);
        cashAmountTMP.Text = "<b>" + cashAmount.ToString("N0", CultureInfo.InvariantCulture) + "</b>";
    }

    /// <summary>Pays once; the card goes.</summary>
    public void OnPressClaimButton()
    {
        if (_claimed)
        {
            return;
        }

        _claimed = true;
        SoundManager.PlayTapSfx();
        if (Owner.Player is { } player)
        {
            player.Travel.TakeWelcomeGift(cashAmount);
            player.SavePlayerGame();
        }

        Hide();
        Owner.Ui.Remove(Canvas);
    }

    /// <summary>The gift is not given up by closing: Esc leaves the card where it is.</summary>
    public override void OnPressCloseButton()
    {
    }
}
