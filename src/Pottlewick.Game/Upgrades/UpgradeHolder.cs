using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// One cell of an upgrade row: what level comes next, its price on the cash button (or the video button on
/// a video's level), and the badge alone once the last level is reached. The cell sells through its
/// <see cref="UpgradeOffer"/>; the producer and carrier kinds differ only in their texts and placement.
/// </summary>
public abstract class UpgradeHolder : RVAdDelegate
{
    /// <summary>Width and height of a cell, reference units.</summary>
    public static readonly Vector2 CellSize = new(356, 150);

    private bool _isWatchingAds;
    private bool _hasReceivedRewards;

    protected UpgradeHolder(UpgradeMenuController menu, UiElement row, string name, UpgradeOffer offer, string placement)
    {
        UpgradeMenuInstance = menu ?? throw new ArgumentNullException(nameof(menu));
        Offer = offer ?? throw new ArgumentNullException(nameof(offer));
        placementID = placement;
        ArgumentNullException.ThrowIfNull(row);
        Root = row.Add(new Panel(name) { Colour = MenuStyle.Cream, Roundness = 0.2f, Size = CellSize });
        descriptionTMP = MenuStyle.Text(Root, name + "Description", "", 32, new Vector2(340, 50));
        descriptionTMP.AnchorAt(0.5f, 0);
        descriptionTMP.AnchoredPosition = new Vector2(0, 8);
        upgradeButton = MenuStyle.Action(Root, name + "Buy", "", new Vector2(300, 76), MenuStyle.Green, 40);
        upgradeButton.AnchorAt(0.5f, 1);
        upgradeButton.AnchoredPosition = new Vector2(0, -10);
        upgradeButton.Clicked += _ => OnPressUpgradeButton();
        priceTMP = upgradeButton.Label!;
        adsButton = MenuStyle.Action(Root, name + "Video", "Watch video", new Vector2(300, 76), MenuStyle.Yellow, 34);
        adsButton.AnchorAt(0.5f, 1);
        adsButton.AnchoredPosition = new Vector2(0, -10);
        adsButton.Visible = false;
        adsButton.Clicked += _ => OnPressWatchAdsButton();
        fullyUpgradedObj = Root.Add(new Panel(name + "Max") { Colour = MenuStyle.Yellow, Roundness = 0.5f, Size = new Vector2(300, 76), Visible = false });
        fullyUpgradedObj.AnchorAt(0.5f, 1);
        fullyUpgradedObj.AnchoredPosition = new Vector2(0, -10);
        var max = fullyUpgradedObj.Add(new Label(name + "MaxText", "<b>MAX</b>") { FontSize = 40, Colour = MenuStyle.Brown });
        max.Stretch();
    }

    public UpgradeMenuController UpgradeMenuInstance { get; }

    public UpgradeOffer Offer { get; }

    public Panel Root { get; }

    public Label descriptionTMP { get; }

    public Label priceTMP { get; }

    public Button upgradeButton { get; }

    public Button adsButton { get; }

    public Panel fullyUpgradedObj { get; }

    public string placementID { get; }

    /// <summary>The price shown.</summary>
    public int Price { get; private set; }

    protected StringBuilder DescriptionBuilder { get; } = new();

    /// <summary>Shows the cell or hides it (a manual station has no speed cell, the shopkeeper none either).</summary>
    public bool Visible
    {
        get => Root.Visible;
        set => Root.Visible = value;
    }

    /// <summary>Shows what the offer is now.</summary>
    public void UpdateHolder()
    {
        Price = Offer.Price;
        if (!Offer.IsUnlocked)
        {
            descriptionTMP.Text = LockedDescription;
            upgradeButton.Visible = false;
            adsButton.Visible = false;
            fullyUpgradedObj.Visible = false;
            return;
        }

        DescriptionBuilder.Clear().Append(Offer.IsSpeed ? "Speed - Lvl." : "Stack - Lvl.").Append((Offer.Level + 1).ToString(CultureInfo.InvariantCulture));
        descriptionTMP.Text = DescriptionBuilder.ToString();
        if (Price >= UpgradeOffer.NoFurtherLevel)
        {
            upgradeButton.Visible = false;
            adsButton.Visible = false;
            fullyUpgradedObj.Visible = true;
            return;
        }

        fullyUpgradedObj.Visible = false;
        bool video = Offer.IsVideoLevel(UpgradeMenuInstance.Videos);
        adsButton.Visible = video;
        adsButton.Interactable = UpgradeMenuInstance.Videos?.IsAvailable ?? false;
        upgradeButton.Visible = !video;
        priceTMP.Text = "<b>" + Price.ToString(CultureInfo.InvariantCulture) + " coins</b>";
    }

    /// <summary>
    /// Buys the level for cash: too little cash shakes the HUD's cash figure and changes nothing. A press
    /// while the menu is faded out (after a purchase, the camera showing the upgrade) is not the player's
    /// and is ignored.
    /// </summary>
    public void OnPressUpgradeButton()
    {
        if (!UpgradeMenuInstance.IsSeen || UpgradeMenuInstance.Buyer is not { } buyer)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        var result = Offer.TryBuy(buyer, UpgradeMenuInstance.Videos);
        if (result == UpgradeBuyResult.TooLittleCash)
        {
            UpgradeMenuInstance.Owner.ShakeCashOnce();
            return;
        }

        if (result == UpgradeBuyResult.Bought)
        {
            UpdateHolder();
            UpgradeMenuInstance.UpgradeSuccessful();
        }
    }

    public void OnPressWatchAdsButton()
    {
        if (!UpgradeMenuInstance.IsSeen)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        StartWatchingAds();
    }

    /// <summary>Asks for a video when one can be shown; the game pauses while it plays.</summary>
    public void StartWatchingAds()
    {
        if (UpgradeMenuInstance.Videos is not { IsAvailable: true } videos)
        {
            return;
        }

        _hasReceivedRewards = false;
        _isWatchingAds = true;
        GameManager.PauseGame();
        videos.StartWatchingAds(this, placementID);
    }

    /// <summary>Grants the level once per video; a reward for a cell that asked for none is ignored.</summary>
    public override void RewardPlayerAfterWatchingAds()
    {
        if (_hasReceivedRewards || !_isWatchingAds)
        {
            return;
        }

        _hasReceivedRewards = true;
        _isWatchingAds = false;
        Offer.Grant();
        UpdateHolder();
        UpgradeMenuInstance.UpgradeSuccessful();
    }

    /// <summary>The description of a locked subject's cell.</summary>
    protected abstract string LockedDescription { get; }
}
