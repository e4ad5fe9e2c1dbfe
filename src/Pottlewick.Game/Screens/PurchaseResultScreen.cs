using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;

namespace Pottlewick.Game.Screens;

/// <summary>
/// A message card over the store — how a purchase or restore went — with OK. Made once per store and re-shown.
/// </summary>
public sealed class PurchaseResultScreen : MenuController
{
    public PurchaseResultScreen(CanvasManager owner, string name)
        : base(owner, name, 16)
    {
        var (shade, card) = MenuStyle.Card(Canvas, name, new Vector2(900, 440));
        overlay = shade;
        panelRT = card;
        titleTMP = MenuStyle.Title(card, name + "Title", "", 40);
        bodyTMP = MenuStyle.Text(card, name + "Body", "", 38, new Vector2(820, 160));
        bodyTMP.AnchoredPosition = new Vector2(0, 0);
        Ok = MenuStyle.Action(card, name + "Ok", "OK", new Vector2(260, 90), MenuStyle.Green, 40);
        Ok.AnchorAt(0.5f, 1);
        Ok.AnchoredPosition = new Vector2(0, -36);
        Ok.Clicked += _ => OnPressCloseButton();
    }

    public Label titleTMP { get; }

    public Label bodyTMP { get; }

    public Button Ok { get; }

    /// <summary>Shows the card with <paramref name="title"/> and <paramref name="body"/>.</summary>
    public void UpdateContent(string title, string body)
    {
        ShowMenu();
        titleTMP.Text = "<b>" + title + "</b>";
        bodyTMP.Text = body;
    }

    public override void OnPressCloseButton()
    {
        SoundManager.PlayCancelSfx();
        Hide();
    }
}
