using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Screens;

/// <summary>The test menu, reached in test mode: choose a variant for the next start, or take 100,000 coins.</summary>
public sealed class ABMenuController : MenuController
{
    /// <summary>The preference key of the variant this menu sets.</summary>
    public const string saveName = "Easter";

    public const string RelaunchText = "Relaunch Game to Test";

    public ABMenuController(CanvasManager owner)
        : base(owner, "ABMenu", 11)
    {
        var (shade, card) = MenuStyle.Card(Canvas, "ABMenu", new Vector2(1100, 760));
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "ABTitle", "Test menu");
        MenuStyle.Close(card, "ABClose").Clicked += _ => OnPressCloseButton();
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            var choice = MenuStyle.Action(card, "ABChoice" + i, "Variant " + (i + 1), new Vector2(300, 90), MenuStyle.Yellow, 36);
            choice.AnchorAt(0.5f, 0);
            choice.AnchoredPosition = new Vector2((i - 1) * 330, 180);
            choice.Clicked += _ => OnPressABButton(index);
        }

        var cash = MenuStyle.Action(card, "ABCash", "+100,000 coins", new Vector2(460, 90), MenuStyle.Green, 36);
        cash.AnchorAt(0.5f, 0);
        cash.AnchoredPosition = new Vector2(0, 320);
        cash.Clicked += _ => OnPressCashButton();
        // Ad breaks and the banner back on, or off as after a purchase (where the build has ads).
        bool ads = Monetisation.MyAdsManager.instance is not null;
        var adsOn = MenuStyle.Action(card, "ABAdsOn", "Ads on", new Vector2(300, 90), MenuStyle.Yellow, 36);
        adsOn.AnchorAt(0.5f, 0);
        adsOn.AnchoredPosition = new Vector2(-165, 450);
        adsOn.Visible = ads;
        adsOn.Clicked += _ => OnPressAdsButton(true);
        var adsOff = MenuStyle.Action(card, "ABAdsOff", "Ads off", new Vector2(300, 90), MenuStyle.Yellow, 36);
        adsOff.AnchorAt(0.5f, 0);
        adsOff.AnchoredPosition = new Vector2(165, 450);
        adsOff.Visible = ads;
        adsOff.Clicked += _ => OnPressAdsButton(false);
        statusTMP = MenuStyle.Text(card, "ABStatus", "", 36, new Vector2(900, 60));
        statusTMP.AnchorAt(0.5f, 1);
        statusTMP.AnchoredPosition = new Vector2(0, -80);
    }

    public Label statusTMP { get; }

    public void OnPressABButton(int index)
    {
        SoundManager.PlayTapSfx();
        GamePlatform.Preferences?.SetInt(saveName, index);
        statusTMP.Text = RelaunchText;
    }

    /// <summary>Ad breaks and the banner on again, or off for the rest of the session.</summary>
    public void OnPressAdsButton(bool on)
    {
        SoundManager.PlayTapSfx();
        if (Monetisation.MyAdsManager.instance is { } ads)
        {
            if (on)
            {
                ads.EnablePopUpAds();
            }
            else
            {
                ads.HasPurchasedSomething();
            }
        }
    }

    public void OnPressCashButton()
    {
        SoundManager.PlayTapSfx();
        Owner.Player?.Wallet.Credit(100000, CashReason.Gift);
    }
}
