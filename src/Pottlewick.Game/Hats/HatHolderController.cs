using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Hats;

/// <summary>
/// One hat's button in the hat shop's grid: its icon, and under it the cash price, the videos watched out of those
/// needed ("{0}/{1}", a spinner while no video can be shown), or the worn mark. A special hat not yet owned shows
/// its icon tinted black and no price.
/// </summary>
public sealed class HatHolderController
{
    /// <summary>Side of a button, reference units.</summary>
    public const float Side = 144;

    private static readonly Colour Locked = new(0.93f, 0.86f, 0.72f);
    private static readonly Colour Owned = new(1f, 0.98f, 0.92f);
    private static readonly Colour Shadow = new(0.08f, 0.06f, 0.05f);

    public HatHolderController(UiElement grid, string name, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(grid);
        myButton = grid.Add(new Button(name, "") { Size = new Vector2(Side, Side), Colour = Locked, Roundness = 0.18f });
        myButton.AnchorAt(0, 0);
        myButton.AnchoredPosition = at;
        myButton.Label!.Visible = false;
        myButton.Clicked += _ => OnPressedButton();
        hatImage = myButton.Add(new Image(name + "Icon") { Size = new Vector2(100, 100) });
        hatImage.AnchorAt(0.5f, 0);
        hatImage.AnchoredPosition = new Vector2(0, 4);

        priceHolderObj = myButton.Add(new Panel(name + "Price") { Colour = MenuStyle.Green, Roundness = 1f, Size = new Vector2(124, 38), BlocksPointer = false });
        priceHolderObj.AnchorAt(0.5f, 1);
        priceHolderObj.AnchoredPosition = new Vector2(0, -6);
        hatPriceTMP = priceHolderObj.Add(new Label(name + "PriceText", "") { FontSize = 28, Colour = Colour.White, Size = new Vector2(124, 36), BlocksPointer = false });

        adsObj = myButton.Add(new Panel(name + "Videos") { Colour = new Colour(0.16f, 0.4f, 0.75f), Roundness = 1f, Size = new Vector2(124, 38), BlocksPointer = false });
        adsObj.AnchorAt(0.5f, 1);
        adsObj.AnchoredPosition = new Vector2(0, -6);
        adsCostTMP = adsObj.Add(new Label(name + "VideosText", "") { FontSize = 28, Colour = Colour.White, Size = new Vector2(124, 36), BlocksPointer = false });
        adsLoadingHolderObj = adsObj.Add(new Image(name + "Spinner", "ring") { Size = new Vector2(30, 30), Colour = Colour.White, Fill = ImageFill.Radial, FillAmount = 0.3f, Visible = false });
        adsLoadingHolderObj.AnchorAt(1, 0.5f);
        adsLoadingHolderObj.AnchoredPosition = new Vector2(-8, 0);

        noHatTMP = myButton.Add(new Label(name + "NoHat", "<b>No hat</b>") { FontSize = 30, Colour = MenuStyle.Brown, Size = new Vector2(130, 60), Visible = false, BlocksPointer = false });
        noHatTMP.AnchorAt(0.5f, 0);
        noHatTMP.AnchoredPosition = new Vector2(0, 26);

        selectedObj = myButton.Add(new Panel(name + "Worn") { Colour = MenuStyle.Yellow, Roundness = 1f, Size = new Vector2(124, 38), Visible = false, BlocksPointer = false });
        selectedObj.AnchorAt(0.5f, 1);
        selectedObj.AnchoredPosition = new Vector2(0, -6);
        selectedObj.Add(new Label(name + "WornText", "<b>Worn</b>") { FontSize = 28, Colour = MenuStyle.Brown, Size = new Vector2(124, 36), BlocksPointer = false });
    }

    public CustomiseScreenController? customiseScreenInstance { get; private set; }

    public int index { get; private set; }

    public bool isUnlocked { get; private set; }

    public bool isPreferred { get; private set; }

    public Label hatPriceTMP { get; }

    public Label adsCostTMP { get; }

    public Image hatImage { get; }

    /// <summary>"No hat" in place of an icon, for the entry that takes the hat off.</summary>
    public Label noHatTMP { get; }

    /// <summary>The worn mark.</summary>
    public Panel selectedObj { get; }

    public Panel adsObj { get; }

    public Panel priceHolderObj { get; }

    public HatCostType hatCostType { get; private set; }

    public Button myButton { get; }

    /// <summary>The spinner shown while no video can be shown.</summary>
    public Image adsLoadingHolderObj { get; }

    public void SetIndex(int input) => index = input;

    public void SetCustomiseScreen(CustomiseScreenController input) => customiseScreenInstance = input;

    /// <summary>Shows the hat as owned or not, worn or not, with its price or its videos.</summary>
    public void SetHatHolder(bool inputIsUnlocked, bool isPrefOn, int cashPrice, int adsCost, int currentAdsCost, HatCostType inputHatCostType)
    {
        isUnlocked = inputIsUnlocked;
        hatCostType = inputHatCostType;
        priceHolderObj.Visible = !isUnlocked && hatCostType == HatCostType.Cash;
        adsObj.Visible = !isUnlocked && hatCostType == HatCostType.Ads;
        hatPriceTMP.Text = "<b>" + cashPrice.ToString("N0", CultureInfo.InvariantCulture) + "</b>";
        UpdateCurrentAds(currentAdsCost, adsCost);

        // A special hat is shown only as its outline until an event gives it.
        hatImage.Colour = !isUnlocked && hatCostType == HatCostType.Special ? Shadow : Colour.White;
        myButton.Colour = isUnlocked ? Owned : Locked;
        SetHatPref(isPrefOn);
    }

    /// <summary>The worn mark on (the price and video holders go) or off.</summary>
    public void SetHatPref(bool isPrefOn)
    {
        isPreferred = isPrefOn && isUnlocked;
        selectedObj.Visible = isPreferred;
        if (isPreferred)
        {
            priceHolderObj.Visible = false;
            adsObj.Visible = false;
        }
    }

    /// <summary>While no video can be shown a locked video hat cannot be pressed and shows a spinner.</summary>
    public void AdsIsAvailable(bool isAdsAvailable)
    {
        bool waits = !isUnlocked && hatCostType == HatCostType.Ads && !isAdsAvailable;
        myButton.Interactable = !waits;
        adsLoadingHolderObj.Visible = waits;
        adsCostTMP.Size = new Vector2(waits ? 90 : 124, 36);
    }

    public void UpdateCurrentAds(int inputCurrentWatch, int adsCost) =>
        adsCostTMP.Text = "<b>" + string.Format(CultureInfo.InvariantCulture, "{0}/{1}", inputCurrentWatch, adsCost) + "</b>";

    /// <summary>Turns the spinner (unscaled seconds).</summary>
    public void Tick(float dt)
    {
        if (adsLoadingHolderObj.Visible)
        {
            adsLoadingHolderObj.FillAmount = (adsLoadingHolderObj.FillAmount + dt) % 1f;
        }
    }

    public void OnPressedButton() => customiseScreenInstance?.Pressed(index);
}
