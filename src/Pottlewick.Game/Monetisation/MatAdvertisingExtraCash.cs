using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The extra-cash mat: offered for a while on the floor; standing on it for 2.5 s starts a video that pays half
/// the cheapest open unlock (rounded up). Its widget shows the coins and the seconds the offer has left.
/// </summary>
public class MatAdvertisingExtraCash : MatFillUpController
{
    public string placementID = "ExtraCash";

    public bool hasReceivedRewards;

    public MatRVType matRVType = MatRVType.ExtraCash;

    public int previousSeconds = -1;

    public int slotIndex;

    public int extraCash;

    public float ratioOfMinimumMatActivate = 0.5f;

    public bool _isWatchingAds;

    public int secondsRemainder;

    private readonly StringBuilder timerSB = new(8);
    private readonly Reward _reward;

    public MatAdvertisingExtraCash()
    {
        timer = 2.5f;
        commUIType = CommUItype.AdsUI;
        _reward = new Reward(this);
    }

    public int matIndex { get; set; }

    /// <summary>The mat is offered now.</summary>
    public bool IsShown => Object.ActiveSelf && Object.LocalScale.X > 0.01f;

    /// <summary>The seconds-left text on the widget ("9s").</summary>
    public string TimerText => timerSB.ToString();

    /// <summary>Shows the mat for <paramref name="inputHideTimer"/> seconds with its coins worked out afresh.</summary>
    public void ActivateWithTimer(float inputHideTimer)
    {
        Object.SetActive(true);
        currentTimer = 0;
        progressCompleted = false;
        currentHideTimer = 0;
        hideTimer = inputHideTimer;
        shouldStartCountingHideTimer = true;
        previousSeconds = -1;
        Tweens.Kill(Object);
        Tweens.Scale(Object, Vector3.One, 0.15f);
        var progress = Scene.FindComponent<ProgressManager>(includeInactive: true);
        extraCash = (int)Math.Ceiling((decimal)ratioOfMinimumMatActivate * (progress?.GetCurrentMinimumMatActivateCost() ?? 0));
        if (commUIInstance is { } widget)
        {
            widget.Object.Position = (commUISlot ?? Object).Position;
            Tweens.Scale(widget.Object, Vector3.One, 0.25f);
        }

        UpdateTimerText();
    }

    public override void UpdateTimerText()
    {
        secondsRemainder = (int)Math.Ceiling(hideTimer - currentHideTimer - 1e-4f);
        if (secondsRemainder == previousSeconds)
        {
            return;
        }

        previousSeconds = secondsRemainder;
        timerSB.Clear().Append(secondsRemainder.ToString(CultureInfo.InvariantCulture)).Append('s');
    }

    /// <summary>Stood on for the full 2.5 s: the video, when one can be shown.</summary>
    public override void FillUpCompleted()
    {
        if (MyAdsManager.instance is not { } ads || !ads.Network.IsRewardedVideoAvailable)
        {
            return;
        }

        OnVideoStarting();
        PlayerHumanController.instance?.ResetControlForAds();
        hasReceivedRewards = false;
        _isWatchingAds = true;
        GameManager.PauseGame();
        ads.StartWatchingAdsForMatFillUp(this, placementID);
    }

    /// <summary>The video was watched: the coins, once per video, and the mat goes.</summary>
    public void RewardPlayerAfterWatchingAds() => _reward.RewardPlayerAfterWatchingAds();

    public override void HideMatAds()
    {
        base.HideMatAds();
        OnOfferEnded();
    }

    /// <summary>Words before the coins on the label ("VIP tip"); none for the plain extra-cash offer.</summary>
    public virtual string OfferTitle => "";

    /// <summary>The video is about to play: the same offer on the HUD goes.</summary>
    protected virtual void OnVideoStarting() => MatRVSpawnerController.instance?.TurnOffExtraCashButton();

    /// <summary>The mat hides, paid or not: the spawner may offer extra cash again.</summary>
    protected virtual void OnOfferEnded() => MatRVSpawnerController.instance?.ExtraCashIsOff();

    /// <summary>The label over the mat.</summary>
    protected virtual ExtraCashMatLabel MakeLabel() => new() { Mat = this };

    /// <summary>Grows with the fill, so the player sees the wait run out.</summary>
    [Engine.Scenes.Child("FillSquare")]
    public Engine.Scenes.SceneObject? fillTransform;

    // No pooled widget: the offer's coins are on the HUD's extra-cash button, and the mat fills in the world.
    protected override void OnCreated()
    {
        saveKeyName = Name;
        Object.Layer = GameLayers.FillUpMat;
        Object.LocalScale = Vector3.Zero;
        Label = (commUISlot ?? Object).AddComponent(MakeLabel());
        Object.SetActive(false);
    }

    /// <summary>The coins and seconds over the mat.</summary>
    public ExtraCashMatLabel? Label { get; private set; }

    protected override void OnTick()
    {
        base.OnTick();
        if (fillTransform is not null)
        {
            float f = startCounting && timer > 0 ? Math.Clamp(currentTimer / timer, 0f, 1f) : 0f;
            fillTransform.LocalScale = new Vector3(f, 1, f);
        }
    }

    private sealed class Reward(MatAdvertisingExtraCash mat) : RVAdDelegate
    {
        public override void RewardPlayerAfterWatchingAds()
        {
            MyAdsManager.ResetAdsTimerBecauseUserHasWatchedAds();
            if (mat.hasReceivedRewards || !mat._isWatchingAds)
            {
                return;
            }

            mat.hasReceivedRewards = true;
            mat._isWatchingAds = false;
            if (mat.extraCash > 0)
            {
                PlayerHumanController.instance?.Wallet.Credit(mat.extraCash, CashReason.Gift);
            }

            mat.HideMatAds();
        }
    }
}
