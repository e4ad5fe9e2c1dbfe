using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Hats;

/// <summary>
/// The hat shop: the worn hat large beside a grid of every hat. Owned hats are worn with a tap; cash hats are
/// bought (too little cash shakes the screen's cash counter and nothing else happens); video hats are paid one
/// rewarded video at a time ("HatShop"); special hats come from events only. While it is open the HUD and the
/// world labels are hidden; closing dresses the shopkeeper in the worn hat and brings them back.
/// </summary>
public sealed class CustomiseScreenController : MenuController
{
    public const string placementID = "HatShop";

    /// <summary>Hats per row of the grid.</summary>
    public const int Columns = 6;

    /// <summary>Seconds the cash counter shakes.</summary>
    public const float ShakeSeconds = 0.25f;

    private const float Gap = 10;
    private static readonly Vector2 CounterAt = new(34, 40);

    private readonly List<HatHolderController> _holders = [];
    private readonly Reward _reward;
    private readonly Action<bool> _availabilityChanged;
    private MyAdsManager? _listening;
    private float _shakeLeft;

    public CustomiseScreenController(CanvasManager owner, HatManager hats)
        : base(owner, "CustomiseScreen", 10)
    {
        Hats = hats ?? throw new ArgumentNullException(nameof(hats));
        _reward = new Reward(this);
        _availabilityChanged = RewardedVideoAvailabilityChangedEvent;
        var (shade, card) = MenuStyle.Card(Canvas, "CustomiseScreen", MenuStyle.LargeCard);
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "CustomiseTitle", "Hats", 24);
        MenuStyle.Close(card, "CustomiseClose").Clicked += _ => OnPressCloseButton();

        counterInstance = card.Add(new Panel("CustomiseCash") { Colour = MenuStyle.Pill, Roundness = 1f, Size = new Vector2(250, 64) });
        counterInstance.AnchorAt(0, 0);
        counterInstance.AnchoredPosition = CounterAt;
        var coin = counterInstance.Add(new Image("CustomiseCashCoin", "coin") { Size = new Vector2(44, 44), Colour = MenuStyle.Yellow });
        coin.AnchorAt(0, 0.5f);
        coin.AnchoredPosition = new Vector2(12, 0);
        cashTMP = counterInstance.Add(new Label("CustomiseCashText", "") { FontSize = 36, Colour = Colour.White, Size = new Vector2(180, 56), BlocksPointer = false });
        cashTMP.AnchorAt(0, 0.5f);
        cashTMP.AnchoredPosition = new Vector2(62, 0);

        // The worn hat, large, with its name under it.
        var stage = card.Add(new Panel("CustomisePreviewStage") { Colour = MenuStyle.RowColour, Roundness = 0.1f, Size = new Vector2(250, 300), BlocksPointer = false });
        stage.AnchorAt(0, 0);
        stage.AnchoredPosition = new Vector2(34, 150);
        hatMesh = stage.Add(new Image("CustomisePreview") { Size = new Vector2(220, 220) });
        hatMesh.AnchorAt(0.5f, 0);
        hatMesh.AnchoredPosition = new Vector2(0, 12);
        previewName = stage.Add(new Label("CustomisePreviewName", "") { FontSize = 32, Colour = MenuStyle.Brown, Size = new Vector2(240, 50), BlocksPointer = false });
        previewName.AnchorAt(0.5f, 1);
        previewName.AnchoredPosition = new Vector2(0, -14);

        gridTransform = card.Add(new Panel("CustomiseGrid") { Colour = new Colour(0, 0, 0, 0), Size = new Vector2((Columns * (HatHolderController.Side + Gap)) - Gap, 4 * (HatHolderController.Side + Gap)), BlocksPointer = false });
        gridTransform.AnchorAt(0, 0);
        gridTransform.AnchoredPosition = new Vector2(302, 150);
    }

    public HatManager Hats { get; }

    public Label cashTMP { get; }

    /// <summary>The screen's cash counter (it shakes when a hat costs more than the wallet holds).</summary>
    public Panel counterInstance { get; }

    public Panel gridTransform { get; }

    /// <summary>The worn hat's picture.</summary>
    public Image hatMesh { get; }

    public Label previewName { get; }

    public IReadOnlyList<HatHolderController> hatHolderControllers => _holders;

    public IReadOnlyList<HatController> hatList => Hats.hatList;

    public int hatIndexPref { get; private set; }

    public bool isAdsAvailable { get; private set; }

    public bool hasReceivedRewards { get; private set; }

    /// <summary>The hat being paid for with a video.</summary>
    public int hatAdsIndex { get; private set; } = -1;

    /// <summary>Times the cash counter shook.</summary>
    public int CashShakes { get; private set; }

    public bool IsCashShaking => _shakeLeft > 0f;

    /// <summary>"Chef Boss" for <see cref="HatName.HatChefBoss"/>: the name without its prefix, a space before each capital.</summary>
    public static string Title(HatName name)
    {
        string text = name.ToString();
        var b = new StringBuilder();
        for (int i = text.StartsWith("Hat", StringComparison.Ordinal) ? 3 : 0; i < text.Length; i++)
        {
            if (char.IsUpper(text[i]) && b.Length > 0)
            {
                b.Append(' ');
            }

            b.Append(text[i]);
        }

        return b.Length == 0 ? "No hat" : b.ToString();
    }

    /// <summary>The grid is built once, the first time the screen is made.</summary>
    public override void OnExtraAwakeMethod()
    {
        SetupPreferredHat();
        for (int i = 0; i < Hats.hatList.Count; i++)
        {
            var hat = Hats.hatList[i];
            var at = new Vector2(i % Columns * (HatHolderController.Side + Gap), i / Columns * (HatHolderController.Side + Gap));
            var holder = new HatHolderController(gridTransform, "HatHolder" + i.ToString(CultureInfo.InvariantCulture), at);
            holder.SetCustomiseScreen(this);
            holder.SetIndex(i);
            hat.AssignSprite(holder.hatImage);
            holder.noHatTMP.Visible = hat.hatMeshAddressable.Length == 0;
            _holders.Add(holder);
        }

        RefreshHolders();
    }

    public override void ShowMenu()
    {
        SetupPreferredHat();
        RefreshHolders();
        UpdateCashText();
        Listen();
        UpdateAdsAvailable();
        Owner.Hud.Visible = false;
        GameManager.TurnOffWorldCanvas();
        base.ShowMenu();
    }

    /// <summary>The player's cash on the screen's counter.</summary>
    public void UpdateCashText() =>
        cashTMP.Text = "<b>" + (Owner.Player?.Wallet.Amount ?? 0).ToString("N0", CultureInfo.InvariantCulture) + "</b>";

    /// <summary>The worn hat's index, and its picture and name large.</summary>
    public void SetupPreferredHat()
    {
        hatIndexPref = Hats.GetPreferredIndexHat();
        if ((uint)hatIndexPref < (uint)Hats.hatList.Count)
        {
            var hat = Hats.hatList[hatIndexPref];
            hat.AssignSprite(hatMesh);
            hatMesh.Visible = hat.hatMeshAddressable.Length > 0;
            previewName.Text = "<b>" + Title(hat.hatNameForPreference) + "</b>";
        }
    }

    /// <summary>Hat <paramref name="index"/> is worn: stored, the worn mark on its button only, the preview dressed.</summary>
    public void SetPreferred(int index)
    {
        if (!Hats.SetPreferredHat(index))
        {
            return;
        }

        SetupPreferredHat();
        for (int i = 0; i < _holders.Count; i++)
        {
            _holders[i].SetHatPref(i == hatIndexPref);
        }
    }

    /// <summary>A button was pressed: wear an owned hat, buy a cash hat, watch a video for a video hat.</summary>
    public void Pressed(int index)
    {
        if (!IsShown || (uint)index >= (uint)Hats.hatList.Count)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        var hat = Hats.hatList[index];
        if (hat.isUnlocked)
        {
            SetPreferred(index);
            return;
        }

        switch (hat.hatCostType)
        {
            case HatCostType.Ads:
                WatchAds(index);
                break;
            case HatCostType.Cash:
                TryingToBuy(index);
                break;
        }
    }

    /// <summary>Buys cash hat <paramref name="index"/>: too little cash shakes the counter; else paid (saved at once), owned and worn.</summary>
    public bool TryingToBuy(int index)
    {
        if ((uint)index >= (uint)Hats.hatList.Count || Owner.Player is not { } player)
        {
            return false;
        }

        var hat = Hats.hatList[index];
        if (hat.isUnlocked || hat.hatCostType != HatCostType.Cash)
        {
            return false;
        }

        if (player.Wallet.Amount < hat.cashCost)
        {
            ShakeCashOnce();
            return false;
        }

        if (!player.Wallet.TrySpend(hat.cashCost, CashReason.Purchase))
        {
            ShakeCashOnce();
            return false;
        }

        Hats.UnlockHat(index);
        UpdateCashText();
        _holders[index].SetHatHolder(true, false, hat.cashCost, hat.adCost, hat.currentAdCost, hat.hatCostType);
        SetPreferred(index);
        return true;
    }

    /// <summary>Asks for a video to pay video hat <paramref name="index"/> one step further (the game keeps running).</summary>
    public void WatchAds(int index)
    {
        if (!isAdsAvailable || Owner.Videos is not { } videos)
        {
            return;
        }

        hatAdsIndex = index;
        hasReceivedRewards = false;
        videos.StartWatchingAds(_reward, placementID);
    }

    /// <summary>The video was watched: one more toward the hat (once per video); on the last it is owned and worn.</summary>
    public void RewardPlayerAfterWatchingAds()
    {
        if (hasReceivedRewards || (uint)hatAdsIndex >= (uint)Hats.hatList.Count)
        {
            return;
        }

        hasReceivedRewards = true;
        var hat = Hats.hatList[hatAdsIndex];
        var holder = _holders[hatAdsIndex];
        if (!Hats.AddWatchedVideo(hatAdsIndex))
        {
            holder.UpdateCurrentAds(hat.currentAdCost, hat.adCost);
            return;
        }

        holder.SetHatHolder(true, false, hat.cashCost, hat.adCost, hat.currentAdCost, hat.hatCostType);
        holder.AdsIsAvailable(isAdsAvailable);
        SetPreferred(hatAdsIndex);
    }

    public void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        isAdsAvailable = available;
        for (int i = 0; i < _holders.Count; i++)
        {
            _holders[i].AdsIsAvailable(available);
        }
    }

    /// <summary>Asks the video service whether a video can be shown now.</summary>
    public void UpdateAdsAvailable() => RewardedVideoAvailabilityChangedEvent(Owner.Videos?.IsAvailable ?? false);

    /// <summary>Closes: the shopkeeper wears the worn hat, the HUD and the world labels come back.</summary>
    public override void OnPressCloseButton()
    {
        Owner.Player?.UpdateHatPreference(true);
        Owner.Hud.Visible = true;
        GameManager.TurnOnWorldCanvas();
        StopListening();
        base.OnPressCloseButton();
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (!IsShown)
        {
            return;
        }

        for (int i = 0; i < _holders.Count; i++)
        {
            _holders[i].Tick(dt);
        }

        if (_shakeLeft > 0f)
        {
            _shakeLeft -= dt;
            float strength = _shakeLeft > 0f ? 14f * (_shakeLeft / ShakeSeconds) : 0f;
            counterInstance.AnchoredPosition = CounterAt + new Vector2(strength * MathF.Sin(_shakeLeft * 90f), 0);
        }
    }

    /// <summary>The screen's cash counter shakes once.</summary>
    public void ShakeCashOnce()
    {
        CashShakes++;
        _shakeLeft = ShakeSeconds;
    }

    private void RefreshHolders()
    {
        for (int i = 0; i < _holders.Count; i++)
        {
            var hat = Hats.hatList[i];
            _holders[i].SetHatHolder(hat.isUnlocked, i == hatIndexPref, hat.cashCost, hat.adCost, hat.currentAdCost, hat.hatCostType);
        }
    }

    private void Listen()
    {
        if (_listening is null && MyAdsManager.instance is { } ads)
        {
            _listening = ads;
            ads.RewardedVideoAvailabilityChanged += _availabilityChanged;
        }
    }

    private void StopListening()
    {
        if (_listening is { } ads)
        {
            ads.RewardedVideoAvailabilityChanged -= _availabilityChanged;
            _listening = null;
        }
    }

    private sealed class Reward(CustomiseScreenController screen) : RVAdDelegate
    {
        public override void RewardPlayerAfterWatchingAds() => screen.RewardPlayerAfterWatchingAds();
    }
}
