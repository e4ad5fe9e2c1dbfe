using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Screens;
using Pottlewick.Services.Ads;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// What the ad network puts on screen, over the store: a rewarded video (a card with "Reward in 5", counting
/// down, and a close button that gives the reward up), an ad break (with a skip button once it may be skipped),
/// and the banner strip at the bottom. It follows the network's changes; it decides nothing itself.
/// </summary>
public sealed class AdsVideoScreen : MenuController
{
    private readonly IAdNetwork _network;
    private readonly Label _title;
    private readonly Label _countdown;
    private readonly Button _close;
    private readonly Label _sponsor;
    private readonly Panel _banner;
    private readonly Button _visit;
    private UiElement? _hint;
    private Vector2 _hintAt;
    private bool _hintMoved;

    public AdsVideoScreen(CanvasManager owner, IAdNetwork network)
        : base(owner, "AdVideo", 40)
    {
        _network = network ?? throw new ArgumentNullException(nameof(network));
        var shade = Canvas.Add(new Panel("AdVideo") { Colour = new Colour(0, 0, 0, 0.8f), Roundness = 0, Visible = false });
        shade.Stretch();
        overlay = shade;
        var screen = shade.Add(new Panel("AdVideoPanel") { Colour = new Colour(0.13f, 0.16f, 0.24f), Roundness = 0.04f, Size = new Vector2(1100, 620) });
        panelRT = screen;
        _visit = MenuStyle.Action(screen, "AdVisit", "Visit sponsor", new Vector2(300, 80), MenuStyle.Yellow, 30);
        _visit.AnchorAt(1, 0);
        _visit.AnchoredPosition = new Vector2(-24, 24);
        _visit.Clicked += _ => _network.Click();
        _title = screen.Add(new Label("AdVideoTitle", "") { FontSize = 56, Colour = Colour.White, Size = new Vector2(900, 90), BlocksPointer = false });
        _title.AnchorAt(0.5f, 0);
        _title.AnchoredPosition = new Vector2(0, 110);
        _sponsor = screen.Add(new Label("AdVideoSponsor", "") { FontSize = 34, Colour = new Colour(0.8f, 0.85f, 0.95f), Size = new Vector2(900, 60), BlocksPointer = false });
        _sponsor.AnchoredPosition = new Vector2(0, -60);
        _countdown = screen.Add(new Label("AdVideoCountdown", "") { FontSize = 120, Colour = new Colour(0.98f, 0.78f, 0.2f), Size = new Vector2(600, 160), BlocksPointer = false });
        _countdown.AnchoredPosition = new Vector2(0, 70);
        _close = MenuStyle.Action(screen, "AdVideoClose", "Close", new Vector2(360, 90), MenuStyle.Red, 34);
        _close.AnchorAt(0.5f, 1);
        _close.AnchoredPosition = new Vector2(0, -40);
        _close.Clicked += _ => OnPressCloseButton();

        var strip = Owner.Ui.Add(new ScreenCanvas("AdBannerCanvas") { SortOrder = 6 });
        _banner = strip.Add(new Panel("AdBanner") { Colour = new Colour(0.13f, 0.16f, 0.24f), Roundness = 0, Size = new Vector2(0, 96), Visible = false });
        _banner.AnchorMin = new Vector2(0, 1);
        _banner.AnchorMax = new Vector2(1, 1);
        _banner.Pivot = new Vector2(0.5f, 1);
        var text = _banner.Add(new Label("AdBannerText", "<b>Your ad here</b> - a banner of the local ad stand-in") { FontSize = 32, Colour = Colour.White, BlocksPointer = false });
        text.Stretch();
        _network.Changed += Refresh;
    }

    /// <summary>The banner strip is up.</summary>
    public bool BannerShown => _banner.Visible;

    /// <summary>The countdown on the card ("Reward in 5").</summary>
    public string Countdown => _countdown.PlainText;

    /// <summary>Closes the ad: a rewarded video before its end pays nothing; an ad break only once it may be skipped.</summary>
    public override void OnPressCloseButton()
    {
        if (_network.Playing is { CanClose: true })
        {
            SoundManager.PlayCancelSfx();
            _network.Close();
        }
    }

    public void Detach() => _network.Changed -= Refresh;

    /// <summary>Shows what the network shows now.</summary>
    public void Refresh()
    {
        ShowBanner(_network.IsBannerShown);
        if (_network.Playing is not { } ad)
        {
            if (IsShown)
            {
                Hide();
            }

            return;
        }

        bool rewarded = ad.Kind == AdKind.Rewarded;
        _title.Text = rewarded ? "<b>Rewarded video</b>" : "<b>Ad break</b>";
        _sponsor.Text = rewarded ? "Watch to the end for your reward" : "A word from our sponsor";
        _countdown.Text = rewarded
            ? "Reward in " + ad.SecondsLeft.ToString(CultureInfo.InvariantCulture)
            : "";
        _close.Label!.Text = rewarded ? "<b>Close (no reward)</b>" : ad.CanClose ? "<b>Skip</b>" : "<b>Skip in " + ad.SecondsUntilSkip.ToString(CultureInfo.InvariantCulture) + "</b>";
        _close.Name = rewarded ? "AdVideoClose" : "AdSkip";
        _close.Interactable = ad.CanClose;
        _close.Colour = rewarded ? MenuStyle.Red : MenuStyle.Green;
        _visit.Visible = !rewarded;
        _close.Size = new Vector2(rewarded ? 440 : 300, 90);
        if (!IsShown)
        {
            ShowMenu();
        }
    }

    // The hint line at the bottom moves up over the banner while it shows.
    private void ShowBanner(bool shown)
    {
        _banner.Visible = shown;
        _hint ??= Owner.Ui.Find<Panel>("HintPill");
        if (_hint is null || shown == _hintMoved)
        {
            return;
        }

        if (shown)
        {
            _hintAt = _hint.AnchoredPosition;
            _hint.AnchoredPosition = _hintAt - new Vector2(0, _banner.Size.Y);
        }
        else
        {
            _hint.AnchoredPosition = _hintAt;
        }

        _hintMoved = shown;
    }
}
