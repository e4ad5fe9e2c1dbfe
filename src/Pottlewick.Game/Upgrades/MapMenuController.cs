using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// The store map: a row per store ("Mart 1" to "Mart 4"), each open once the van of the store before it has
/// been bought, and the two seasonal event stores with the time left until they close. A row shows where the
/// player is, a badge until the store has been visited, a lock cover with what opens it, and a travel button
/// where this build has the store. The Marts follow the vans: store 2 has no scene, so Mart 2 is the store
/// store 1's van drives to (store 3), and each Mart after it the store its predecessor's van leads to.
/// Lifecycle: made by the coordinator on first use → <see cref="ShowMenu"/> works every row out again →
/// <see cref="Tick"/> each frame while shown runs the event countdowns down.
/// </summary>
public sealed class MapMenuController : MenuController
{
    // Mart number → the van (Entitlements) that opens it; 0: always open.
    private static readonly int[] s_vans = [0, 1, 2, 3];

    private readonly Row[] _marts = new Row[4];
    private readonly Row _valentine;
    private readonly Row _easter;
    private readonly StringBuilder _sb = new();

    public MapMenuController(CanvasManager owner)
        : base(owner, "MapMenu", 10)
    {
        var (shade, card) = MenuStyle.Card(Canvas, "MapMenu", MenuStyle.LargeCard);
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "MapTitle", "Store map");
        var close = MenuStyle.Close(card, "MapClose");
        close.Clicked += _ => OnPressCloseButton();
        var list = card.Add(new ScrollList("MapRows") { Colour = new Colour(0, 0, 0, 0), Spacing = 10 });
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.One;
        list.Pivot = new Vector2(0.5f, 1);
        list.AnchoredPosition = new Vector2(0, -26);
        list.Size = new Vector2(-80, -170);
        for (int i = 0; i < _marts.Length; i++)
        {
            int mart = i + 1;
            _marts[i] = new Row(list, "Mart" + mart.ToString(CultureInfo.InvariantCulture), StorePin[i]);
        }

        _valentine = new Row(list, "MartVal", new Colour(0.86f, 0.25f, 0.45f));
        _easter = new Row(list, "MartEaster", new Colour(0.45f, 0.68f, 0.3f));
        _marts[0].Button.Clicked += _ => OnPressMart1Button();
        _marts[1].Button.Clicked += _ => OnPressMart2Button();
        _marts[2].Button.Clicked += _ => OnPressMart3Button();
        _marts[3].Button.Clicked += _ => OnPressMart4Button();
        _valentine.Button.Clicked += _ => OnPressValMartButton();
        _easter.Button.Clicked += _ => OnPressEasterMartButton();
        _valentine.Title.Text = "<b>Valentine's Market</b>";
        _easter.Title.Text = "<b>Easter Market</b>";
    }

    // A colour per Mart for its pin on the map.
    private static readonly Colour[] StorePin =
    [
        new(0.93f, 0.42f, 0.2f),
        new(0.2f, 0.55f, 0.85f),
        new(0.55f, 0.35f, 0.75f),
        new(0.15f, 0.6f, 0.55f),
    ];

    public Button mart1Button => _marts[0].Button;

    public Button mart2Button => _marts[1].Button;

    public Button mart3Button => _marts[2].Button;

    public Button mart4Button => _marts[3].Button;

    public Button valMartButton => _valentine.Button;

    public Button easterMartButton => _easter.Button;

    public Label mart1TitleTMP => _marts[0].Title;

    public Label mart2TitleTMP => _marts[1].Title;

    public Label mart3TitleTMP => _marts[2].Title;

    public Label mart4TitleTMP => _marts[3].Title;

    public Label lock2InstructionTMP => _marts[1].LockText;

    public Label lock3InstructionTMP => _marts[2].LockText;

    public Label lock4InstructionTMP => _marts[3].LockText;

    public Panel mart2Notif => _marts[1].Badge;

    public Panel mart3Notif => _marts[2].Badge;

    public Panel mart4Notif => _marts[3].Badge;

    public Panel valMartNotif => _valentine.Badge;

    public Panel easterMartNotif => _easter.Badge;

    public Label countdownTimerValentineTMP => _valentine.Detail;

    public Label countdownTimerEasterTMP => _easter.Detail;

    public Label mart1HereObj => _marts[0].Here;

    public Label mart2HereObj => _marts[1].Here;

    public Panel mart2LockedObj => _marts[1].Lock;

    public Label mart3HereObj => _marts[2].Here;

    public Panel mart3LockedObj => _marts[2].Lock;

    public Label mart4HereObj => _marts[3].Here;

    public Panel mart4LockedObj => _marts[3].Lock;

    public Panel martValLockedObj => _valentine.Lock;

    public Panel martEasterLockedObj => _easter.Lock;

    /// <summary>The Valentine row (hidden once the event is over).</summary>
    public Panel martValHolderObj => _valentine.Root;

    /// <summary>The Easter row (hidden once the event is over).</summary>
    public Panel martEasterHolderObj => _easter.Root;

    public Label valMartHereObj => _valentine.Here;

    public Label easterMartHereObj => _easter.Here;

    /// <summary>The last day of the Valentine event, "yyyy/MM/dd".</summary>
    public string endDateValString { get; set; } = SeasonalEventDates.Default.ValentineEnds;

    /// <summary>The last day of the Easter event, "yyyy/MM/dd".</summary>
    public string endDateEasterString { get; set; } = SeasonalEventDates.Default.EasterEnds;

    /// <summary>Seconds until the Valentine event closes; at or below 0 it is over.</summary>
    public double valTimeRemainingInSeconds { get; private set; }

    public double easterTimeRemainingInSeconds { get; private set; }

    /// <summary>The countdowns' whole seconds when their labels were last written.</summary>
    public int previousSeconds { get; private set; } = -1;

    /// <summary>The store a Mart's row travels to: Mart 1 is store 1, each next one where the van of the one before drives.</summary>
    public static int StoreOfMart(int mart)
    {
        int store = 1;
        for (int m = 1; m < mart && store > 0; m++)
        {
            store = CanvasManager.NextMartFrom(store, evenBiggerK1: false);
        }

        return mart >= 1 ? store : 0;
    }

    public override void ShowMenu()
    {
        UpdateButtons();
        UpdateTimer();
        base.ShowMenu();
    }

    /// <summary>Every row worked out again for the store the player is in.</summary>
    public void UpdateButtons()
    {
        int here = GameManager.instance?.sceneIndex ?? 1;
        var player = Owner.Player;
        UpdateMart1(here == StoreOfMart(1));
        UpdateMart2(here == StoreOfMart(2), player?.Entitlements.HasVan(s_vans[1]) ?? false);
        UpdateMart3(here == StoreOfMart(3), player?.Entitlements.HasVan(s_vans[2]) ?? false);
        UpdateMart4(here == StoreOfMart(4), player?.Entitlements.HasVan(s_vans[3]) ?? false);

        // The event stores are open while their event runs (a row whose event is over is hidden); this build
        // has the Easter store but no Valentine one.
        if (GameManager.instance?.seasonalEvents is { } dates)
        {
            endDateValString = dates.ValentineEnds;
            endDateEasterString = dates.EasterEnds;
        }

        UpdateMartVal(false, true);
        UpdateMartEaster(here == Events.EventStores.Easter, true);
    }

    public void UpdateMart1(bool isHere)
    {
        var row = _marts[0];
        row.Title.Text = "<b>Mart 1</b>";
        ShowOpen(row, 1, isHere, "");
    }

    public void UpdateMart2(bool isHere, bool isUnlocked) => UpdateMart(2, isHere, isUnlocked);

    public void UpdateMart3(bool isHere, bool isUnlocked) => UpdateMart(3, isHere, isUnlocked);

    public void UpdateMart4(bool isHere, bool isUnlocked) => UpdateMart(4, isHere, isUnlocked);

    /// <summary>The Valentine row: open (badge until visited, travel unless here) or under its lock cover.</summary>
    public void UpdateMartVal(bool isHere, bool isUnlocked) => UpdateEvent(_valentine, 0, "HasBeenToMartVal", isHere, isUnlocked);

    public void UpdateMartEaster(bool isHere, bool isUnlocked) => UpdateEvent(_easter, Events.EventStores.Easter, EasterVisitedKey, isHere, isUnlocked);

    /// <summary>
    /// Both events' time left from their end dates and the clock (an end already past hides its row), and
    /// the labels written afresh.
    /// </summary>
    public void UpdateTimer()
    {
        var now = Owner.Host.Clock.Now.DateTime;
        valTimeRemainingInSeconds = Remaining(endDateValString, now);
        easterTimeRemainingInSeconds = Remaining(endDateEasterString, now);
        _valentine.Root.Visible = valTimeRemainingInSeconds > 0;
        _easter.Root.Visible = easterTimeRemainingInSeconds > 0;
        previousSeconds = -1;
        WriteCountdowns();
    }

    public static void TurnOnNotif(Panel notifTransform)
    {
        ArgumentNullException.ThrowIfNull(notifTransform);
        notifTransform.Visible = true;
    }

    public static void TurnOffNotif(Panel notifTransform)
    {
        ArgumentNullException.ThrowIfNull(notifTransform);
        notifTransform.Visible = false;
    }

    public void OnPressMart1Button() => Travel(1);

    public void OnPressMart2Button() => Travel(2);

    public void OnPressMart3Button() => Travel(3);

    public void OnPressMart4Button() => Travel(4);

    /// <summary>The Valentine store has no scene in this build: its button never shows, and a press does nothing.</summary>
    public void OnPressValMartButton()
    {
    }

    /// <summary>The Easter row's badge key, set once the player has been in the Easter store.</summary>
    public const string EasterVisitedKey = "HasBeenToMartEas";

    /// <summary>To the Easter store, while its event runs (after the end its row is hidden and a press does nothing).</summary>
    public void OnPressEasterMartButton()
    {
        if (easterTimeRemainingInSeconds <= 0)
        {
            return;
        }

        SoundManager.PlayTapSfx();
        Owner.LoadScene(Events.EventStores.Easter, true);
    }

    /// <summary>
    /// Per frame while shown (unscaled seconds): each running event counts down on its own — one ending, or
    /// one still far off, never holds the other's clock — and the labels change when the whole seconds do.
    /// </summary>
    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (!IsShown)
        {
            return;
        }

        if (valTimeRemainingInSeconds > 0)
        {
            valTimeRemainingInSeconds -= dt;
            _valentine.Root.Visible = valTimeRemainingInSeconds > 0;
        }

        if (easterTimeRemainingInSeconds > 0)
        {
            easterTimeRemainingInSeconds -= dt;
            _easter.Root.Visible = easterTimeRemainingInSeconds > 0;
        }

        WriteCountdowns();
    }

    private void Travel(int mart)
    {
        SoundManager.PlayTapSfx();
        Owner.LoadScene(StoreOfMart(mart), true);
    }

    private void UpdateMart(int mart, bool isHere, bool isUnlocked)
    {
        var row = _marts[mart - 1];
        string name = "Mart " + mart.ToString(CultureInfo.InvariantCulture);
        row.Title.Text = "<b>" + name + "</b>";
        if (isHere || isUnlocked)
        {
            ShowOpen(row, StoreOfMart(mart), isHere, "HasBeenToMart" + StoreOfMart(mart).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            ShowLocked(row, "Complete Mart " + (mart - 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    // An event row: badge until visited, travel unless here (where the build has the event's store), the here mark.
    private void UpdateEvent(Row row, int store, string badgeKey, bool isHere, bool isUnlocked)
    {
        if (isHere || isUnlocked)
        {
            bool reachable = store > 0 && Owner.CanTravelTo(store);
            row.Lock.Visible = false;
            row.LockText.Visible = false;
            row.Badge.Visible = !isHere && !Visited(badgeKey);
            row.Button.Visible = !isHere && reachable;
            row.Here.Visible = isHere;
            row.Soon.Visible = !isHere && !reachable;
            row.Soon.Text = "<b>Opening soon</b>";
            row.Detail.Visible = true;
            row.Fill.Visible = false;
            row.Track.Visible = false;
        }
        else
        {
            ShowLocked(row, "Not open yet");
        }
    }

    // An open row: a badge until visited, travel unless here (and only where this build has the store), the here mark.
    private void ShowOpen(Row row, int store, bool isHere, string badgeKey)
    {
        row.Lock.Visible = false;
        row.LockText.Visible = false;
        row.Badge.Visible = !isHere && badgeKey.Length > 0 && !Visited(badgeKey);
        bool reachable = Owner.CanTravelTo(store);
        row.Button.Visible = !isHere && reachable;
        row.Here.Visible = isHere;
        row.Soon.Visible = !isHere && !reachable;
        row.Soon.Text = "<b>Opening soon</b>";
        var progress = Owner.Player?.Progress;
        int done = progress?.CompletionOf(store) ?? 0;
        int total = progress?.TotalOf(store) ?? 0;
        row.Detail.Visible = true;
        row.Detail.Text = string.Create(CultureInfo.InvariantCulture, $"Store {store}: {IdleIncome.PercentOf(done, total)}% done");
        row.Fill.Visible = true;
        row.Track.Visible = true;
        row.Fill.FillAmount = total <= 0 ? 0f : Math.Min(1f, (float)done / total);
    }

    private static void ShowLocked(Row row, string lockText)
    {
        row.Lock.Visible = true;
        row.LockText.Visible = true;
        row.LockText.Text = "<b>" + lockText + "</b>";
        row.Button.Visible = false;
        row.Here.Visible = false;
        row.Soon.Visible = false;
        row.Badge.Visible = false;
        row.Detail.Visible = false;
        row.Fill.Visible = false;
        row.Track.Visible = false;
    }

    private static bool Visited(string key) => (GamePlatform.Preferences?.GetInt(key, 0) ?? 0) == 1;

    private static double Remaining(string endDate, DateTime now) =>
        SeasonalEventDates.TryParse(endDate, out var end) ? (end - now).TotalSeconds : -1;

    private void WriteCountdowns()
    {
        int whole = (int)Math.Ceiling(Math.Max(valTimeRemainingInSeconds, easterTimeRemainingInSeconds));
        if (whole == previousSeconds)
        {
            return;
        }

        previousSeconds = whole;
        Countdown(_valentine, valTimeRemainingInSeconds);
        Countdown(_easter, easterTimeRemainingInSeconds);
    }

    private void Countdown(Row row, double remaining)
    {
        if (remaining <= 0)
        {
            return;
        }

        IdleIncome.TimerText(_sb, remaining);
        row.Detail.Text = "Closes in " + _sb.ToString();
    }

    // A locked row's cover: the row's colour greyed (brown text on it reads at about 6 : 1).
    private static readonly Colour LockedColour = new(0.8f, 0.77f, 0.72f);

    /// <summary>One row: a coloured pin, the name, a line under it, the travel button or the here mark, a badge and a lock cover.</summary>
    private sealed class Row
    {
        public Row(UiElement list, string name, Colour pin)
        {
            Root = list.Add(new Panel(name) { Colour = MenuStyle.RowColour, Roundness = 0.2f, Size = new Vector2(0, 94) });

            // The lock cover lies under the texts, so a locked row still names its store, greyed, with what opens it.
            Lock = Root.Add(new Panel(name + "Lock") { Colour = LockedColour, Roundness = 0.2f, Visible = false, BlocksPointer = false });
            Lock.Stretch();
            LockText = Lock.Add(new Label(name + "LockText", "") { FontSize = 30, Colour = MenuStyle.Brown, Size = new Vector2(560, 40), BlocksPointer = false });
            LockText.AnchorAt(0, 0);
            LockText.AnchoredPosition = new Vector2(106, 52);
            LockText.Align = TextAlign.Left;
            var pill = Lock.Add(new Panel(name + "LockPill") { Colour = MenuStyle.Pill, Roundness = 1f, Size = new Vector2(200, 64), BlocksPointer = false });
            pill.AnchorAt(1, 0.5f);
            pill.AnchoredPosition = new Vector2(-24, 0);
            var locked = pill.Add(new Label(name + "LockedText", "<b>Locked</b>") { FontSize = 32, Colour = MenuStyle.Cream, BlocksPointer = false });
            locked.Stretch();
            var dot = Root.Add(new Image(name + "Pin", "circle") { Colour = pin, Size = new Vector2(64, 64), BlocksPointer = false });
            dot.AnchorAt(0, 0.5f);
            dot.AnchoredPosition = new Vector2(22, 0);
            var hole = dot.Add(new Image(name + "PinHole", "circle") { Colour = MenuStyle.Cream, Size = new Vector2(24, 24), BlocksPointer = false });
            hole.AnchoredPosition = Vector2.Zero;
            Title = Text(name + "Title", 40, new Vector2(560, 50), new Vector2(106, 8));
            Detail = Text(name + "Detail", 30, new Vector2(460, 40), new Vector2(106, 52));
            Track = Root.Add(new Image(name + "CompletionTrack", "rounded") { Colour = new Colour(0.84f, 0.76f, 0.62f), Size = new Vector2(200, 18), BlocksPointer = false, Visible = false });
            Track.AnchorAt(0, 0);
            Track.AnchoredPosition = new Vector2(580, 63);
            Fill = Root.Add(new Image(name + "Completion", "rounded") { Colour = MenuStyle.Green, Fill = ImageFill.Horizontal, Size = new Vector2(200, 18), BlocksPointer = false, Visible = false });
            Fill.AnchorAt(0, 0);
            Fill.AnchoredPosition = new Vector2(580, 63);
            Button = MenuStyle.Action(Root, name + "Travel", "Go", new Vector2(200, 72), MenuStyle.Yellow, 38);
            Button.AnchorAt(1, 0.5f);
            Button.AnchoredPosition = new Vector2(-24, 0);
            Here = Text(name + "Here", 32, new Vector2(260, 50), new Vector2(-24, 0));
            Here.AnchorAt(1, 0.5f);
            Here.Align = TextAlign.Centre;
            Here.Text = "<b>You are here</b>";
            Soon = Text(name + "Soon", 30, new Vector2(260, 50), new Vector2(-24, 0));
            Soon.AnchorAt(1, 0.5f);
            Soon.Align = TextAlign.Centre;
            // The badge sits on the pin, inside the row, where the list never clips it.
            Badge = MenuStyle.Badge(dot, name + "Badge");
        }

        public Panel Root { get; }

        public Label Title { get; }

        /// <summary>Under the title: the store and its completion, or an event's countdown.</summary>
        public Label Detail { get; }

        public Image Fill { get; }

        /// <summary>The completion bar's empty track.</summary>
        public Image Track { get; }

        public Button Button { get; }

        public Label Here { get; }

        /// <summary>An open store this build has no scene for.</summary>
        public Label Soon { get; }

        public Panel Lock { get; }

        public Label LockText { get; }

        public Panel Badge { get; }

        private Label Text(string name, float size, Vector2 box, Vector2 at)
        {
            var label = Root.Add(new Label(name, "") { FontSize = size, Colour = MenuStyle.Brown, Size = box, Align = TextAlign.Left, BlocksPointer = false });
            label.AnchorAt(0, 0);
            label.AnchoredPosition = at;
            return label;
        }
    }
}
