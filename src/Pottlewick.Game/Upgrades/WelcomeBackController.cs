/*
 * Shows the income earned while the player was away and credits it to the wallet by one of two
 * paths. ActivateWith sets the amount and reopens the claim; then either the collect button pays
 * at once, or a watched video starts a count-up that Tick advances and pays at its end. Both paths
 * test and set moneyCollected, so the first one taken shuts out the other until ActivateWith runs
 * again.
 */
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// The welcome back for a player with a single store: a coin for every minute away, up to 240, taken with
/// "No thanks" (or half as much again after a video, counted up on screen). It pays once, whichever is
/// pressed and however often.
/// </summary>
public sealed class WelcomeBackController : MenuController
{
    public const float watchAdsMultiplier = 1.5f;

    /// <summary>
    /// Length of the running count-up in seconds. Negative means none is running; zero is a valid
    /// length that finishes on the next Tick.
    /// </summary>
    private float _countFor = -1f;
    private float _countTime;
    private int _countTo;
    private bool _hasReceivedRewards;
    private bool _isWatchingAds;
    private readonly Reward _reward;

    public WelcomeBackController(CanvasManager owner)
        : base(owner, "WelcomeBack", 12)
    {
        _reward = new Reward(this);
        var (shade, card) = MenuStyle.Card(Canvas, "WelcomeBack", new Vector2(1000, 700));
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "WelcomeBackTitle", "Welcome back!", 50);
        var text = MenuStyle.Text(card, "WelcomeBackText", "Your kitchen earned while you were away:", 38, new Vector2(900, 60));
        text.AnchoredPosition = new Vector2(0, -120);
        cashEarnText = MenuStyle.Text(card, "WelcomeBackCash", "0", 90, new Vector2(600, 120));
        cashEarnText.AnchoredPosition = new Vector2(0, -20);
        multiplierText = MenuStyle.Text(card, "WelcomeBackBonus", string.Create(CultureInfo.InvariantCulture, $"Claim {watchAdsMultiplier * 100:0}% bonus"), 34, new Vector2(600, 50));
        multiplierText.AnchoredPosition = new Vector2(0, 80);
        AdsButton = MenuStyle.Action(card, "WelcomeBackVideo", "Watch video", new Vector2(380, 100), MenuStyle.Yellow, 38);
        AdsButton.AnchorAt(0.5f, 1);
        AdsButton.AnchoredPosition = new Vector2(-210, -50);
        AdsButton.Clicked += _ => StartWatchingAds();
        noThanksObj = MenuStyle.Action(card, "WelcomeBackCollect", "Collect", new Vector2(380, 100), MenuStyle.Green, 40);
        noThanksObj.AnchorAt(0.5f, 1);
        noThanksObj.AnchoredPosition = new Vector2(210, -50);
        noThanksObj.Clicked += _ => OnPressNoThanks();
    }

    public Label cashEarnText { get; }

    public Label multiplierText { get; }

    public Button AdsButton { get; }

    public Button noThanksObj { get; }

    public int currentIdleIncome { get; private set; }

    public bool moneyCollected { get; private set; }

    /// <summary>Opens the screen for <paramref name="timeAway"/> seconds away.</summary>
    public void ActivateWith(double timeAway)
    {
        currentIdleIncome = IdleIncome.WelcomeBackFor(timeAway);
        cashEarnText.Text = "<b>" + currentIdleIncome.ToString(CultureInfo.InvariantCulture) + "</b>";
        moneyCollected = false;
        _countFor = -1f;
        bool video = Owner.Videos is not null;
        AdsButton.Visible = video;
        multiplierText.Visible = video;
        // Availability is sampled once, on opening, so StartWatchingAds asks again when the button
        // is pressed.
        AdsButton.Interactable = Owner.Videos?.IsAvailable ?? false;
        // Without a video button beside it, the collect button moves to the centre.
        noThanksObj.AnchoredPosition = new Vector2(video ? 210 : 0, -50);
        ShowMenu();
    }

    /// <summary>Takes the income as it is; nothing more once paid (a video's count-up included).</summary>
    public void OnPressNoThanks()
    {
        SoundManager.PlayTapSfx();
        if (!moneyCollected)
        {
            // Set before the credit, so a second press, or a video reward arriving later, pays
            // nothing.
            moneyCollected = true;
            Owner.Player?.Wallet.Credit(currentIdleIncome, CashReason.IdleIncome);
            Hide();
        }
    }

    public void StartWatchingAds()
    {
        if (moneyCollected || Owner.Videos is not { IsAvailable: true } videos)
        {
            return;
        }

        _hasReceivedRewards = false;
        _isWatchingAds = true;
        videos.StartWatchingAds(_reward, "WelcomeBack");
    }

    /// <summary>The boosted amount counts up on screen, then is paid; the income is spoken for from the start.</summary>
    public void RewardPlayerAfterWatchingAds()
    {
        // Accepts one reward per started video, and none if the income was collected in the
        // meantime.
        if (_hasReceivedRewards || !_isWatchingAds || moneyCollected)
        {
            return;
        }

        _hasReceivedRewards = true;
        _isWatchingAds = false;
        moneyCollected = true;
        _countTo = ManageMenuHolder.WithVideo(currentIdleIncome);
        // The count lasts longer for larger incomes: 240 coins give 1.5 × 240 / 240 × 1.35 = 2.025
        // seconds, 120 coins about 1.01, and 0 coins no time at all.
        _countFor = (float)(watchAdsMultiplier * currentIdleIncome / 240.0 * 1.35);
        // Starting below zero holds the plain income on screen for a quarter of a second, because
        // Tick clamps the progress at 0 until then.
        _countTime = -0.25f;
    }

    /// <summary>
    /// Closing collects the income instead of forfeiting it. During a count-up it only plays the
    /// tap sound, and the screen stays until Tick has paid.
    /// </summary>
    public override void OnPressCloseButton() => OnPressNoThanks();

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (_countFor < 0f)
        {
            return;
        }

        _countTime += dt;
        // The zero-length case is handled apart to avoid dividing by zero.
        float t = _countFor <= 0f ? 1f : Math.Clamp(_countTime / _countFor, 0f, 1f);
        // Runs from the plain income to the boosted one, fractions cut off: from 100 to 150 at t =
        // 0.25 it shows 112. At t = 1 it equals _countTo, the sum credited below.
        int shown = currentIdleIncome + (int)((_countTo - currentIdleIncome) * t);
        cashEarnText.Text = "<b>" + shown.ToString(CultureInfo.InvariantCulture) + "</b>";
        if (t >= 1f)
        {
            // Ends the count before paying, so later ticks return early and cannot credit again.
            _countFor = -1f;
            Owner.Player?.Wallet.Credit(_countTo, CashReason.IdleIncome);
            Hide();
        }
    }

    private sealed class Reward(WelcomeBackController screen) : RVAdDelegate
    {
        public override void RewardPlayerAfterWatchingAds() => screen.RewardPlayerAfterWatchingAds();
    }
}
