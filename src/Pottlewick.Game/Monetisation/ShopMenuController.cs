/*
 * Builds the shop card once in the constructor, then refreshes it from the purchasing manager, the
 * clock and the saved daily state each time UpdatePrice runs. The saved record has to be loaded by
 * OnExtraAwakeMethod before the first refresh, since the date check compares against it. Cash
 * offers are worked out while refreshing and kept in properties, and a claim or a watched video
 * credits that kept amount, so the player gets the figure shown. Store purchases are only started
 * here; the SuccessPurchasing methods redraw the tiles afterwards. Tick does nothing but run the
 * countdown label while the menu is open.
 */
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The shop, for players who have bought something: four cash tiers, three super stacks (more carrying
/// for good), two booster packs, a free gift each day and a few cash-for-a-video rewards a day, with the
/// special-offer countdown and a restore button. Buying goes through <see cref="PurchasingManager"/>; what a
/// purchase grants arrives back through the coordinator.
/// </summary>
public sealed class ShopMenuController : MenuController
{
    /// <summary>
    /// Load and Save find the record by this key and the file name below; changing either leaves
    /// existing saves unread.
    /// </summary>
    public const string saveKeyName = "ShopMenu";
    public const string saveFileName = "ShopMenu";
    public const string placementID = "ShopMenuExtraCash";
    /// <summary>
    /// Videos per day. VideoCashFor also counts the videos already watched from it, so changing it
    /// shifts the bonus as well.
    /// </summary>
    public const int adsLimit = 5;

    private readonly ShopTiles[] _tiers = new ShopTiles[4];
    private readonly ShopTiles[] _stacks = new ShopTiles[3];
    private readonly Reward _reward;
    /// <summary>
    /// The whole second last written to the countdown label. -1 matches no real value, because Tick
    /// never shows less than 1, so it forces a rewrite.
    /// </summary>
    private int _shownSecond = -1;

    public ShopMenuController(CanvasManager owner)
        : base(owner, "ShopMenu", 10)
    {
        _reward = new Reward(this);
        var (shade, card) = MenuStyle.Card(Canvas, "ShopMenu", MenuStyle.LargeCard);
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "ShopTitle", "Shop", 24);
        MenuStyle.Close(card, "ShopClose").Clicked += _ => OnPressCloseButton();
        var restore = MenuStyle.Action(card, "ShopRestore", "Restore", new Vector2(220, 80), MenuStyle.Yellow, 36);
        restore.AnchorAt(0, 0);
        restore.AnchoredPosition = new Vector2(24, 24);
        restore.Clicked += _ => OnPressRestore();
        timerTMP = card.Add(new Label("ShopOfferTimer", "") { FontSize = 32, Colour = MenuStyle.Brown, Size = new Vector2(760, 48), Align = TextAlign.Left });
        timerTMP.AnchorAt(0, 0);
        timerTMP.AnchoredPosition = new Vector2(34, 112);
        adsButton = MenuStyle.Action(card, "ShopVideoCash", "Video", new Vector2(400, 56), MenuStyle.Yellow, 30);
        adsButton.AnchorAt(0, 0);
        adsButton.AnchoredPosition = new Vector2(810, 108);
        adsButton.Clicked += _ => OnPressWatchAds();

        string[] amounts = ["5,000", "10,000", "25,000", "40,000"];
        for (int i = 0; i < 4; i++)
        {
            // A copy for each pass: the lambda below would otherwise share the loop variable and
            // every tile would ask for tier 5.
            int tier = i + 1;
            _tiers[i] = ShopTiles.Make(card, "ShopCashTier" + tier.ToString(CultureInfo.InvariantCulture), new Vector2(30 + (i * 300), 170), new Vector2(280, 190), amounts[i], "coins", () => OnPressCashTier(tier));
        }

        string[] stacks = ["+5", "+10", "+15"];
        for (int i = 0; i < 3; i++)
        {
            int n = i + 1;
            _stacks[i] = ShopTiles.Make(card, "ShopSuperStack" + n.ToString(CultureInfo.InvariantCulture), new Vector2(30 + (i * 400), 380), new Vector2(380, 190), stacks[i] + " carry", "for good", () => OnPressSuperStack(n));
        }

        SuperPack = ShopTiles.Make(card, "ShopSuperPack", new Vector2(30, 590), new Vector2(380, 190), "Super Pack", "10,000 + 10 min boosts", () => Buy(m => m.PurchaseSuperPack()));
        SpeedBoost = ShopTiles.Make(card, "ShopSpeedBoost", new Vector2(430, 590), new Vector2(380, 190), "Speed Boost", "10,000 + 10 min faster", () => Buy(m => m.PurchaseSpeedBoost()));
        FreeGift = ShopTiles.Make(card, "ShopClaimGift", new Vector2(830, 590), new Vector2(380, 190), "Daily gift", "", OnPressClaimFreeGift);
        // The gift borrows the product tile, so its two texts are replaced here. They stay,
        // because the gift never goes through ShowPrice, which would overwrite the button's.
        FreeGift.Owned.Text = "<b>Claimed</b>";
        FreeGift.Buy.Label!.Text = "<b>Claim</b>";
    }

    public Label timerTMP { get; }

    public Button adsButton { get; }

    public ShopTiles SuperPack { get; }

    public ShopTiles SpeedBoost { get; }

    public ShopTiles FreeGift { get; }

    public IReadOnlyList<ShopTiles> CashTiers => _tiers;

    public IReadOnlyList<ShopTiles> SuperStacks => _stacks;

    /// <summary>Day of the year (1–366) of the last daily reset, saved.</summary>
    [Saved("savedDaysOfTheYear")]
    public int savedDaysOfTheYear { get; private set; }

    /// <summary>The year of that day, saved beside it (so the same day a year later is a new day).</summary>
    [Saved("savedYear")]
    public int savedYear { get; private set; }

    [Saved("currentAdsLimit")]
    public int currentAdsLimit { get; private set; } = adsLimit;

    [Saved("hasClaimedFreeGift")]
    public bool hasClaimedFreeGift { get; private set; }

    /// <summary>
    /// Set by UpdateFreeGift and not saved, as it follows from the current unlock prices.
    /// </summary>
    public int freeGiftAmount { get; private set; }

    public int extraCashAmount { get; private set; }

    /// <summary>Seconds until the special offer's day ends (23:00 local time).</summary>
    public float timeRemaining { get; private set; }

    /// <summary>
    /// True once the current video has paid out; cleared by the next accepted press of the video
    /// button.
    /// </summary>
    public bool hasReceivedRewards { get; private set; }

    /// <summary>
    /// Loads the daily state, then fills in whatever date the record lacks, so that UpdateLimitAds
    /// has a full date to compare.
    /// </summary>
    public override void OnExtraAwakeMethod()
    {
        SavedRecords.Load(saveFileName, saveKeyName, new SavedFields(this));
        // DayOfYear starts at 1, so 0 means no day was saved. Stamping today keeps the first
        // refresh from being taken for a new day.
        if (savedDaysOfTheYear == 0)
        {
            var today = Owner.Host.Clock.Now;
            savedDaysOfTheYear = today.DayOfYear;
            savedYear = today.Year;
            GamePlatform.Preferences?.SetInt("SavedDayOfTheYear", savedDaysOfTheYear);
        }
        else if (savedYear == 0)
        {
            // Saves from before the year was kept: the day they name is taken as this year's.
            savedYear = Owner.Host.Clock.Now.Year;
        }
    }

    public override void ShowMenu()
    {
        GamePlatform.Preferences?.SetInt("HasSeenShopMenu", 1);
        base.ShowMenu();
        UpdatePrice();
    }

    /// <summary>Prices, bought marks, the daily state, the gift and the offer's countdown.</summary>
    public void UpdatePrice()
    {
        // Without a manager each price becomes an empty string, which ShowPrice turns into "…" on
        // a disabled button, and nothing is marked as owned.
        var m = PurchasingManager.instance;
        for (int i = 0; i < 4; i++)
        {
            _tiers[i].ShowPrice(m?.GetPriceForCashTier(i + 1) ?? "");
        }

        _stacks[0].ShowPrice(m?.GetPriceForSuperStack() ?? "");
        _stacks[1].ShowPrice(m?.GetPriceForSuperStack_2() ?? "");
        _stacks[2].ShowPrice(m?.GetPriceForSuperStack_3() ?? "");
        _stacks[0].ShowOwned(m?.hasPurchasedSuperStack ?? false);
        _stacks[1].ShowOwned(m?.hasPurchasedSuperStack_2 ?? false);
        _stacks[2].ShowOwned(m?.hasPurchasedSuperStack_3 ?? false);
        SuperPack.ShowPrice(m?.GetPriceForSuperPack() ?? "");
        SpeedBoost.ShowPrice(m?.GetPriceForSpeedBoost() ?? "");
        // Has to come before UpdateFreeGift: a new day clears hasClaimedFreeGift here, and the
        // gift tile is then drawn from that flag.
        UpdateLimitAds();
        UpdateFreeGift();
        var now = Owner.Host.Clock.Now;
        // Uses the clock's own offset, so 23:00 is local. At 21:30:00 this gives 5,400 seconds.
        timeRemaining = (float)(new DateTimeOffset(now.Year, now.Month, now.Day, 23, 0, 0, now.Offset) - now).TotalSeconds;
        _shownSecond = -1;
    }

    /// <summary>A new day (a different date, not only a different day of the year) brings back the videos and the gift.</summary>
    public void UpdateLimitAds()
    {
        var today = Owner.Host.Clock.Now;
        if (today.DayOfYear != savedDaysOfTheYear || today.Year != savedYear)
        {
            // The reset is not written to the file here. If the game closes before a claim or a
            // video saves it, the old date is loaded again and the next refresh repeats the reset
            // with the same result.
            savedDaysOfTheYear = today.DayOfYear;
            savedYear = today.Year;
            GamePlatform.Preferences?.SetInt("SavedDayOfTheYear", savedDaysOfTheYear);
            currentAdsLimit = adsLimit;
            hasClaimedFreeGift = false;
            GamePlatform.Preferences?.SetInt("HasClaimedDailyFreeGift", 0);
        }

        // Worked out after the reset, so a new day's first offer carries no bonus from yesterday's
        // videos.
        extraCashAmount = VideoCashFor(CheapestOpenUnlock(), currentAdsLimit);
        var videos = Owner.Videos;
        // With no video source the button is hidden; with one that has nothing ready, or no videos
        // left today, it stays visible but disabled.
        adsButton.Visible = videos is not null;
        adsButton.Label!.Text = "<b>Video: +" + extraCashAmount.ToString("N0", CultureInfo.InvariantCulture) + " (" + currentAdsLimit.ToString(CultureInfo.InvariantCulture) + " left)</b>";
        adsButton.Interactable = currentAdsLimit > 0 && (videos?.IsAvailable ?? false);
    }

    /// <summary>Cash for one video: half the cheapest open unlock, 5% more for each video already watched today (single precision, as the offer is shown).</summary>
    public static int VideoCashFor(int cheapestUnlock, int adsLeft)
    {
        // For an unlock of 250 with 4 videos left: half is 125, one watched video makes the bonus
        // 1.05, and 131.25 is rounded up to 132.
        float half = 0.5f * cheapestUnlock;
        float bonus = 1f + (0.05f * (adsLimit - adsLeft));
        float amount = half * bonus;
        return (int)MathF.Ceiling(amount);
    }

    /// <summary>The daily gift: a quarter of the cheapest open unlock, rounded up.</summary>
    public static int FreeGiftFor(int cheapestUnlock) => (int)Math.Ceiling(0.25 * cheapestUnlock);

    public void OnPressClaimFreeGift()
    {
        if (hasClaimedFreeGift || !IsShown)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        // Set before UpdateFreeGift, which reads it to swap the button for the "Claimed" mark, and
        // before Save, so a reload on the same day still finds the gift taken.
        hasClaimedFreeGift = true;
        GamePlatform.Preferences?.SetInt("HasClaimedDailyFreeGift", 1);
        Owner.Player?.Wallet.Credit(freeGiftAmount, CashReason.Gift);
        UpdateFreeGift();
        Save();
    }

    public void OnPressWatchAds()
    {
        if (Owner.Videos is not { IsAvailable: true } videos || currentAdsLimit <= 0 || !IsShown)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        // Cleared before the video starts, since the reward callback pays only while this is
        // false.
        hasReceivedRewards = false;
        videos.StartWatchingAds(_reward, placementID);
    }

    /// <summary>The video was watched: its cash once per press, one video less today.</summary>
    public void RewardPlayerAfterWatchingAds()
    {
        if (hasReceivedRewards)
        {
            return;
        }

        hasReceivedRewards = true;
        // Credited before UpdateLimitAds, which replaces extraCashAmount with the next video's
        // larger offer.
        Owner.Player?.Wallet.Credit(extraCashAmount, CashReason.Gift);
        currentAdsLimit = Math.Max(0, currentAdsLimit - 1);
        UpdateLimitAds();
        Save();
    }

    public override void OnPressCloseButton()
    {
        base.OnPressCloseButton();
        Owner.UpdateShopMenuNotifButton();
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (!IsShown)
        {
            return;
        }

        // Counts down by frame time rather than reading the clock; UpdatePrice sets it from the
        // clock again. A count that runs out while the shop is open starts over at 24 hours.
        timeRemaining -= dt;
        if (timeRemaining <= 0f)
        {
            timeRemaining = 86_400f;
        }

        // Rounded up, so the label changes once a second and not every frame. 3,725 seconds reads
        // 01h 02m 05s.
        int left = (int)MathF.Ceiling(timeRemaining);
        if (left != _shownSecond)
        {
            _shownSecond = left;
            timerTMP.Text = string.Format(CultureInfo.InvariantCulture, "Special Offer - Ends in: {0:00}h {1:00}m {2:00}s", left / 3600, left / 60 % 60, left % 60);
        }
    }

    // The super stacks' purchases were granted: their marks follow.
    internal void SuccessPurchasingSuperStack() => UpdatePrice();

    internal void SuccessPurchasingSpecialOffer() => UpdatePrice();

    private void OnPressCashTier(int tier) => Buy(m => m.PurchaseCashTier(tier));

    /// <summary>
    /// Each stack is a separate product with its own purchase call. The constructor passes only 1
    /// to 3, so the last branch means 3.
    /// </summary>
    private void OnPressSuperStack(int n) => Buy(m =>
    {
        if (n == 1)
        {
            m.PurchaseSuperStack();
        }
        else if (n == 2)
        {
            m.PurchaseSuperStack_2();
        }
        else
        {
            m.PurchaseSuperStack_3();
        }
    });

    private void OnPressRestore()
    {
        SoundManager.PlayTapSfx();
        PurchasingManager.instance?.RestorePurchases();
    }

    /// <summary>
    /// The common gate for every product button: with the menu hidden or no manager, a press does
    /// nothing and makes no sound.
    /// </summary>
    private void Buy(Action<PurchasingManager> purchase)
    {
        if (!IsShown || PurchasingManager.instance is not { } m)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        purchase(m);
    }

    private void UpdateFreeGift()
    {
        // A quarter, rounded up: an unlock of 250 gives 62.5, so 63 coins.
        freeGiftAmount = FreeGiftFor(CheapestOpenUnlock());
        FreeGift.Line.Text = "+" + freeGiftAmount.ToString("N0", CultureInfo.InvariantCulture) + " coins";
        FreeGift.Buy.Interactable = true;
        FreeGift.ShowOwned(hasClaimedFreeGift);
    }

    /// <summary>
    /// Takes the cheapest live unpaid mat, and asks the progress manager only when the registry is
    /// missing or has none. The result is never negative; 0 makes both the gift and the video cash
    /// 0.
    /// </summary>
    private int CheapestOpenUnlock()
    {
        var registry = Owner.Scene.FindComponent<FixtureRegistry>(includeInactive: true);
        int price = registry?.CheapestLiveMatPrice() ?? 0;
        if (price <= 0)
        {
            price = Owner.Scene.FindComponent<ProgressManager>(includeInactive: true)?.GetCurrentMinimumMatActivateCost() ?? 0;
        }

        return Math.Max(0, price);
    }

    /// <summary>
    /// Stores the record first and writes the file second, so the file written includes the new
    /// state.
    /// </summary>
    private void Save()
    {
        SavedRecords.Save(saveFileName, saveKeyName, new SavedFields(this));
        SavedRecords.WriteFile(saveFileName);
    }

    /// <summary>
    /// Passes the video's reward on to the shop. A separate object is needed because the controller
    /// already has a base class and C# allows only one.
    /// </summary>
    private sealed class Reward(ShopMenuController shop) : RVAdDelegate
    {
        public override void RewardPlayerAfterWatchingAds() => shop.RewardPlayerAfterWatchingAds();
    }
}
