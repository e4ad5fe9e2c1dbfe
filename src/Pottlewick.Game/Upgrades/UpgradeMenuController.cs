/*
 * Runs the three-page upgrade screen, from building its rows to the fade after a sale. ShowMenu
 * builds or refreshes the rows, settles the tab badges from the seen flags in the preferences,
 * then hands over to the base menu. The cells call back into this class: they check IsSeen before
 * acting on a press, take Buyer and Videos from here, and end a sale with UpgradeSuccessful. That
 * starts a countdown which Tick runs down, so Tick has to keep being called for the buttons to
 * work again. Page visibility is the shared state behind both the tab colours and the badges.
 */
using System.Numerics;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Production;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// The upgrade menu: tabs for workers (the shopkeeper first, then every hired worker), producers (machines
/// and manual stations) and animals (pens), each a list of rows of cells. Rows are built from the store's
/// producers and workers, locked or not, the first time the menu shows, and refreshed on every later
/// showing. A purchase fades the menu out for <see cref="HideAfterPurchase"/> s while the camera shows the
/// upgrade; while faded out nothing in it can be pressed.
/// </summary>
public sealed class UpgradeMenuController : MenuController
{
    /// <summary>Seconds the menu stays faded out after a purchase.</summary>
    public const float HideAfterPurchase = 2.5f;

    /// <summary>
    /// The three preference keys hold 0 for a page still to be seen and 1 for one that has been
    /// opened.
    /// </summary>
    public const string SeenWorkerKey = "HasSeenWorkerUpgradeMenu";
    public const string SeenFactoryKey = "HasSeenFactoryUpgradeMenu";
    public const string SeenAnimalKey = "HasSeenAnimalUpgradeMenu";

    /// <summary>
    /// Grows in step with _factoryUpgradeHolders, one producer per row, and like it stays empty
    /// until a build finds a machine or manual station.
    /// </summary>
    private readonly List<FactoryController> _machineList = [];
    private readonly List<FactoryController> _animalList = [];
    private readonly List<PlayerController> _workerList = [];
    /// <summary>
    /// Scratch list for Owner.Workers, kept apart from _workerList so that the shopkeeper stays
    /// first there whatever the call does with the list it fills.
    /// </summary>
    private readonly List<PlayerController> _workerTempArray = [];
    /// <summary>
    /// Seconds of fade-out left, 0 when the menu is not faded. UpgradeSuccessful sets it, Tick
    /// counts it down and IsSeen reads it.
    /// </summary>
    private float _hiddenFor;

    public UpgradeMenuController(CanvasManager owner)
        : base(owner, "UpgradeMenu", 10)
    {
        var (shade, card) = MenuStyle.Card(Canvas, "UpgradeMenu", MenuStyle.LargeCard);
        // The overlay is what the fade after a purchase works on, through its Alpha and
        // BlocksPointer.
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "UpgradeTitle", "Upgrades");
        closeButtonTransform = MenuStyle.Close(card, "UpgradeClose");
        closeButtonTransform.Clicked += _ => OnPressCloseButton();
        arrowSlotCloseButton_2 = Hint(card, "UpgradeCloseHint", "Close to carry on");
        arrowSlotCloseButton_2.AnchorAt(1, 0);
        arrowSlotCloseButton_2.AnchoredPosition = new Vector2(-220, 130);
        arrowSlotCloseButton_2.Size = new Vector2(340, 44);

        workerTabObj = Tab(card, "UpgradeTabWorkers", "Workers", 0);
        factoryTabObj = Tab(card, "UpgradeTabProducers", "Producers", 1);
        animalTabObj = Tab(card, "UpgradeTabAnimals", "Animals", 2);
        workerNotifTransform = MenuStyle.Badge(workerTabObj, "UpgradeTabWorkersBadge");
        factoryNotifTransform = MenuStyle.Badge(factoryTabObj, "UpgradeTabProducersBadge");
        animalNotifTransform = MenuStyle.Badge(animalTabObj, "UpgradeTabAnimalsBadge");
        workerTabObj.Clicked += _ => OnPressWorkerButton();
        factoryTabObj.Clicked += _ => OnPressFactoryButton();
        animalTabObj.Clicked += _ => OnPressAnimalButton();

        workerHolderObj = Page(card, "UpgradePageWorkers");
        factoryHolderObj = Page(card, "UpgradePageProducers");
        animalHolderObj = Page(card, "UpgradePageAnimals");

        // Made: the producer tab shows, the worker page is the one open.
        factoryHolderObj.Visible = false;
        animalHolderObj.Visible = false;
        workerHolderObj.Visible = true;
        // Without a game manager the scene counts as 1, which leaves the animal tab to the price
        // variant alone.
        sceneType = GameManager.instance?.sceneIndex ?? 1;
        if (PlayerController.UpgradePriceVariant != ABAnimalUpgrade.AnimalUpgrade || sceneType is 3 or 8)
        {
            // Clearing _isAnimalOn as well as hiding the tab makes ShowMenu skip the animal rows
            // and their badge altogether.
            animalTabObj.Visible = false;
            _isAnimalOn = false;
        }

        _isWorkerOn = true;
        UpdateTabLooks();
    }

    public Button closeButtonTransform { get; }

    public Button workerTabObj { get; }

    public Button factoryTabObj { get; }

    public Button animalTabObj { get; }

    public Panel workerNotifTransform { get; }

    public Panel factoryNotifTransform { get; }

    public Panel animalNotifTransform { get; }

    public ScrollList workerHolderObj { get; }

    public ScrollList factoryHolderObj { get; }

    public ScrollList animalHolderObj { get; }

    /// <summary>Guidance on the shopkeeper's stack cell, shown while the first capacity level is unbought.</summary>
    public Label? arrowSlotPlayerUpgradeButton_1 { get; private set; }

    /// <summary>Guidance on the close button, once that first level is bought.</summary>
    public Label arrowSlotCloseButton_2 { get; }

    public List<FactoryUpgradeCombine> _factoryUpgradeHolders { get; } = [];

    public List<FactoryUpgradeCombine> _animalUpgradeHolders { get; } = [];

    public List<WorkerUpgradeCombine> _workerHolders { get; } = [];

    public bool _isWorkerOn { get; private set; }

    public bool _isAnimalOn { get; private set; } = true;

    public int sceneType { get; }

    /// <summary>Who pays: the store's shopkeeper.</summary>
    public PlayerHumanController? Buyer => Owner.Player;

    /// <summary>
    /// May be null. A cell then shows its video button as not interactable, and StartWatchingAds
    /// returns without pausing the game.
    /// </summary>
    public IRewardedVideos? Videos => Owner.Videos;

    /// <summary>The menu shows and is not faded out after a purchase: only then do its buttons act.</summary>
    public bool IsSeen => IsShown && _hiddenFor <= 0f;

    /// <summary>
    /// May be null: writes through it then do nothing, and HasSeen returns true because a null
    /// result differs from 0, so no badge lights.
    /// </summary>
    private static PreferenceStore? Prefs => GamePlatform.Preferences;

    /// <summary>A seen flag; a missing key reads as seen.</summary>
    public static bool HasSeen(string key) => Prefs?.GetInt(key, 1) != 0;

    public override void ShowMenu()
    {
        // A build that finds no machine or manual station leaves both lists empty, so it is tried
        // again at the next showing. Once one row exists, later showings only refresh, and a
        // producer that was not returned at the build gets no row.
        if (_factoryUpgradeHolders.Count == 0 && _machineList.Count == 0)
        {
            InstantiateFactoryHolders();
        }
        else
        {
            UpdateFactoryHolders();
        }

        BadgeRule(SeenFactoryKey, factoryHolderObj, factoryNotifTransform);
        if (_isAnimalOn)
        {
            if (_animalList.Count == 0)
            {
                InstantiateAnimalHolders();
            }
            else
            {
                UpdateAnimalHolders();
            }

            // Asked a second time because InstantiateAnimalHolders switches _isAnimalOn off when
            // the store has no pens, and a hidden tab needs no badge.
            if (_isAnimalOn)
            {
                BadgeRule(SeenAnimalKey, animalHolderObj, animalNotifTransform);
            }
        }

        if (_isWorkerOn)
        {
            if (_workerHolders.Count == 0)
            {
                InstantiateWorkerHolders();
            }
            else
            {
                UpdateWorkerHolders();
            }

            BadgeRule(SeenWorkerKey, workerHolderObj, workerNotifTransform);
        }

        if (factoryHolderObj.Visible)
        {
            Prefs?.SetInt(SeenFactoryKey, 1);
        }
        else if (workerHolderObj.Visible)
        {
            Prefs?.SetInt(SeenWorkerKey, 1);
        }

        // Left to the end so that rows, badges and seen flags are settled before the base class
        // shows the menu.
        base.ShowMenu();
    }

    public void OnPressWorkerButton() => OpenTab(SeenWorkerKey, workerNotifTransform, workerHolderObj);

    public void OnPressFactoryButton() => OpenTab(SeenFactoryKey, factoryNotifTransform, factoryHolderObj);

    public void OnPressAnimalButton() => OpenTab(SeenAnimalKey, animalNotifTransform, animalHolderObj);

    public override void OnPressCloseButton()
    {
        // During the fade after a purchase a close press is dropped, as every tab press is, so the
        // countdown ends with the menu still open.
        if (!IsSeen)
        {
            return;
        }

        arrowSlotCloseButton_2.Visible = false;
        base.OnPressCloseButton();
        Owner.UpdateUpgradeButtonNotif();
    }

    /// <summary>
    /// After every purchase: the gameplay mix, the first-time guidance moves from the shopkeeper's stack
    /// cell to the close button, and the menu fades out for <see cref="HideAfterPurchase"/> s.
    /// </summary>
    public void UpgradeSuccessful()
    {
        SoundManager.GameIsInGameplayMode();
        // The arrow is null until the worker rows are built, and the pattern covers that. A
        // purchase from any cell moves the hint, not just one from the stack cell; once it is
        // hidden, later purchases skip this block.
        if (arrowSlotPlayerUpgradeButton_1 is { Visible: true } arrow)
        {
            arrow.Visible = false;
            arrowSlotCloseButton_2.Visible = true;
            Owner.StopAnimatingUpgradeButton();
        }

        // Assigned, not added: another call during a fade starts the full 2.5 s again. The menu is
        // not closed, only made transparent, so the open page and its rows are kept for Tick to
        // bring back.
        _hiddenFor = HideAfterPurchase;
        overlay.Alpha = 0f;
        overlay.BlocksPointer = false;
    }

    public static void TurnOnNotify(Panel? notifyTransform)
    {
        if (notifyTransform is { Visible: false })
        {
            notifyTransform.Visible = true;
        }
    }

    public static void TurnOffNotify(Panel? notifyTransform)
    {
        if (notifyTransform is { Visible: true })
        {
            notifyTransform.Visible = false;
        }
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (_hiddenFor > 0f)
        {
            // With 0.5 s left and a frame of 0.6 s the value falls to -0.1, is set to 0, and the
            // overlay returns in that same frame. The outer test keeps the overlay from being
            // rewritten on frames without a fade.
            _hiddenFor -= dt;
            if (_hiddenFor <= 0f)
            {
                _hiddenFor = 0f;
                overlay.Alpha = 1f;
                overlay.BlocksPointer = true;
            }
        }
    }

    /// <summary>
    /// Appends without clearing, so it must run only while the producer lists are empty, as
    /// ShowMenu ensures; a second run would double the rows.
    /// </summary>
    public void InstantiateFactoryHolders()
    {
        foreach (var f in Owner.Producers())
        {
            if (f.factoryType is FactoryType.Machine or FactoryType.Manual)
            {
                _machineList.Add(f);
                var row = new FactoryUpgradeCombine(factoryHolderObj, f, this);
                row.UpdateHolder();
                _factoryUpgradeHolders.Add(row);
            }
        }
    }

    public void InstantiateAnimalHolders()
    {
        foreach (var f in Owner.Producers())
        {
            if (f.factoryType == FactoryType.Animal)
            {
                _animalList.Add(f);
                var row = new FactoryUpgradeCombine(animalHolderObj, f, this);
                row.UpdateHolder();
                _animalUpgradeHolders.Add(row);
            }
        }

        // With no pens the tab disappears for the life of this menu: ShowMenu builds animal rows
        // only while _isAnimalOn is true, and nothing else sets it back.
        _isAnimalOn = _animalList.Count > 0;
        animalTabObj.Visible = _isAnimalOn;
    }

    /// <summary>
    /// Clears its carrier lists but not _workerHolders, so call it only while that is empty;
    /// otherwise each worker gets a second row.
    /// </summary>
    public void InstantiateWorkerHolders()
    {
        _workerList.Clear();
        if (Buyer is { } player)
        {
            _workerList.Add(player);
        }

        _workerTempArray.Clear();
        Owner.Workers(_workerTempArray);
        _workerList.AddRange(_workerTempArray);
        foreach (var carrier in _workerList)
        {
            var row = new WorkerUpgradeCombine(workerHolderObj, carrier, this);
            row.UpdateHolder();
            _workerHolders.Add(row);
        }

        // Without a buyer the first row belongs to a hired worker, the type test fails and no hint
        // is made. Index 0 is valid because the rows are added one for each entry of _workerList,
        // in its order.
        if (_workerHolders.Count > 0 && _workerList[0] is PlayerHumanController shopkeeper)
        {
            var playerRow = _workerHolders[0];
            arrowSlotPlayerUpgradeButton_1 = Hint(playerRow.Root, "UpgradePlayerHint", "Carry more!");
            arrowSlotPlayerUpgradeButton_1.AnchorAt(0, 1);
            arrowSlotPlayerUpgradeButton_1.AnchoredPosition = new Vector2(150, -20);
            arrowSlotPlayerUpgradeButton_1.Size = new Vector2(240, 44);
            // Only a shopkeeper at stack level 0 sees the hint; at level 1 or above it is made but
            // stays hidden.
            arrowSlotPlayerUpgradeButton_1.Visible = shopkeeper.currentStackLevel == 0;
        }
    }

    public void UpdateFactoryHolders() => Refresh(_factoryUpgradeHolders);

    public void UpdateAnimalHolders() => Refresh(_animalUpgradeHolders);

    public void UpdateWorkerHolders()
    {
        // Capacity bought another way (the bot, a purchase) ends the first-level guidance too.
        if (arrowSlotPlayerUpgradeButton_1 is { Visible: true } arrow && Buyer is { currentStackLevel: > 0 })
        {
            arrow.Visible = false;
        }

        foreach (var row in _workerHolders)
        {
            row.UpdateHolder();
        }
    }

    private static void Refresh(List<FactoryUpgradeCombine> rows)
    {
        foreach (var row in rows)
        {
            row.UpdateHolder();
        }
    }

    private static void BadgeRule(string key, ScrollList page, Panel badge)
    {
        // An open page counts as seen at once. With 0 stored and the page closed the badge lights;
        // with 0 stored and the page open, 1 is written and the badge goes out. A missing key
        // reads as seen and is written as 1 here.
        if (HasSeen(key) || page.Visible)
        {
            Prefs?.SetInt(key, 1);
            TurnOffNotify(badge);
        }
        else
        {
            TurnOnNotify(badge);
        }
    }

    private static Label Hint(UiElement parent, string name, string text)
    {
        var hint = parent.Add(new Label(name, "<b>" + text + "</b>") { FontSize = 32, Colour = MenuStyle.Red, Size = new Vector2(560, 44), Visible = false, BlocksPointer = false });
        return hint;
    }

    private static Button Tab(UiElement card, string name, string text, int index)
    {
        var tab = MenuStyle.Action(card, name, text, new Vector2(270, 80), MenuStyle.Yellow, 36);
        tab.AnchorAt(0, 0);
        // Each tab is 270 wide and starts 290 after the one before, which leaves a gap of 20: the
        // three begin at 40, 330 and 620.
        tab.AnchoredPosition = new Vector2(40 + (index * 290), 120);
        return tab;
    }

    private static ScrollList Page(UiElement card, string name)
    {
        var page = card.Add(new ScrollList(name) { Colour = new Engine.Colour(0, 0, 0, 0), Spacing = 14 });
        page.AnchorMin = Vector2.Zero;
        page.AnchorMax = Vector2.One;
        page.Pivot = new Vector2(0.5f, 1);
        page.AnchoredPosition = new Vector2(0, -30);
        page.Size = new Vector2(-80, -250);
        return page;
    }

    private void OpenTab(string key, Panel badge, ScrollList page)
    {
        if (!IsSeen)
        {
            return;
        }

        // Written before the owner updates its own notification, so a check through HasSeen during
        // that call already finds this page seen.
        Prefs?.SetInt(key, 1);
        TurnOffNotify(badge);
        Owner.UpdateUpgradeButtonNotif();
        SoundManager.PlayTapSfx();
        // The three pages are distinct objects, so comparing each with the requested one leaves
        // exactly one visible.
        workerHolderObj.Visible = page == workerHolderObj;
        factoryHolderObj.Visible = page == factoryHolderObj;
        animalHolderObj.Visible = page == animalHolderObj;
        UpdateTabLooks();
    }

    // The open tab is yellow, the others the rows' sand colour: the player sees which page shows.
    private void UpdateTabLooks()
    {
        // Colours follow page visibility and not the tab pressed, so this has to run after the
        // pages have been switched.
        workerTabObj.Colour = workerHolderObj.Visible ? MenuStyle.Yellow : MenuStyle.RowColour;
        factoryTabObj.Colour = factoryHolderObj.Visible ? MenuStyle.Yellow : MenuStyle.RowColour;
        animalTabObj.Colour = animalHolderObj.Visible ? MenuStyle.Yellow : MenuStyle.RowColour;
    }
}
