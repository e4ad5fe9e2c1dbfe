/*
 * Builds two cards and a phone button on one canvas, then keeps them in step with a menu
 * controller and the store's visitors. Clicks change little here: most are passed to the
 * controller, whose Changed event only raises a flag. Update, called repeatedly by the store
 * screen, polls the visitors for button visibility and the countdown, and copies the controller's
 * state into the order card when the flag is up. An order waiting in another store takes a
 * different path: the phone button opens the location card, and from there the player can travel.
 */
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// The phone order in the window: under the wallet, a phone button with the countdown while an order waits;
/// and the order card it opens (or that opens when the shopkeeper steps onto the car's mat): a row per kind
/// with its icon, "landed/wanted" and a fill bar, the payout, the countdown, Collect (usable once every row
/// is full), the offer to triple the payout with a video, and Close. It mirrors the game's
/// <see cref="PhoneOrderMenuController"/>, redrawing when that says something changed; the countdown text is
/// rewritten only when its seconds change.
/// </summary>
internal sealed class PhoneOrderPanel
{
    private static readonly Colour Cream = new(0.99f, 0.95f, 0.86f);
    private static readonly Colour Brown = new(0.3f, 0.2f, 0.1f);
    private static readonly Colour Pill = new(0.16f, 0.13f, 0.11f, 0.92f);
    private static readonly Colour Green = new(0.45f, 0.8f, 0.35f);
    private static readonly Colour Gold = new(0.98f, 0.78f, 0.2f);

    private readonly PhoneOrderMenuController _menu;
    private readonly StoreVisitors _visitors;
    private readonly Pottlewick.Game.Screens.CanvasManager? _screens;
    private readonly Button _phone;
    private readonly Label _phoneTimer;
    private readonly Label _timer;
    private readonly Label _payout;
    private readonly Button _collect;
    private readonly Button _video;
    /// <summary>
    /// Sized by the controller's own constant because Update pairs row i with the controller's
    /// holder i; the two must keep the same length and order.
    /// </summary>
    private readonly Row[] _rows = new Row[PhoneOrderMenuController.Rows];
    /// <summary>
    /// Null until the first Update, so the first countdown text counts as different and is written
    /// even if it is empty.
    /// </summary>
    private string? _shownTimer;
    /// <summary>
    /// Starts true so the first Update draws the controller's present state, which may have been
    /// set before this panel subscribed to Changed.
    /// </summary>
    private bool _dirty = true;

    public PhoneOrderPanel(UiTree ui, StoreVisitors visitors, Pottlewick.Game.Screens.CanvasManager? screens)
    {
        // May be null: the order card still works, but the panel then supplies no videos and "Go
        // there" only closes the location card.
        _screens = screens;
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(visitors);
        _visitors = visitors;
        _menu = visitors.PhoneOrders;
        var canvas = ui.Add(new ScreenCanvas("PhoneOrder") { SortOrder = 12 });

        _phone = canvas.Add(new Button("PhoneOrderButton") { Colour = Pill, Roundness = 1f, Size = new Vector2(300, 86), Visible = false });
        _phone.AnchorAt(0, 0);
        // The wallet spans 28 to 124 from the top, so 140 leaves a gap of 16. The button ends at
        // 226, and both cards start at 246, a gap of 20. Moving or resizing one means shifting the
        // others.
        _phone.AnchoredPosition = new Vector2(28, 140);
        var handset = _phone.Add(new Label("PhoneOrderIcon", "<b>Order</b>") { FontSize = 30, Colour = Gold, Size = new Vector2(110, 60) });
        handset.AnchorAt(0, 0.5f);
        handset.AnchoredPosition = new Vector2(18, 0);
        _phoneTimer = _phone.Add(new Label("PhoneOrderButtonTimer", "") { FontSize = 36, Colour = Colour.White, Size = new Vector2(170, 60) });
        _phoneTimer.AnchorAt(1, 0.5f);
        _phoneTimer.AnchoredPosition = new Vector2(-16, 0);
        _phone.Clicked += _ => OpenFromButton();

        Window = canvas.Add(new Panel("PhoneOrderMenu") { Colour = Cream, Roundness = 0.08f, Size = new Vector2(640, 700), Visible = false });
        Window.AnchorAt(0, 0);
        Window.AnchoredPosition = new Vector2(28, 246);
        var title = Window.Add(new Label("PhoneOrderTitle", "<b>Phone order</b>") { FontSize = 54, Colour = Brown, Size = new Vector2(600, 80) });
        title.AnchorAt(0.5f, 0);
        title.AnchoredPosition = new Vector2(0, 22);
        _timer = Window.Add(new Label("PhoneOrderTimer", "") { FontSize = 34, Colour = Brown, Size = new Vector2(600, 50) });
        _timer.AnchorAt(0.5f, 0);
        _timer.AnchoredPosition = new Vector2(0, 100);
        for (int i = 0; i < _rows.Length; i++)
        {
            _rows[i] = new Row(Window, i);
        }

        _payout = Window.Add(new Label("PhoneOrderPayout", "") { FontSize = 40, Colour = Brown, Size = new Vector2(600, 60) });
        _payout.AnchorAt(0.5f, 0);
        _payout.AnchoredPosition = new Vector2(0, 470);

        _collect = Window.Add(new Button("PhoneOrderCollect", "<b>Collect</b>") { Size = new Vector2(270, 100), Colour = Green });
        _collect.AnchorAt(0, 1);
        _collect.AnchoredPosition = new Vector2(30, -30);
        _collect.Label!.FontSize = 42;
        _collect.Label.Colour = Colour.White;
        // The press is only forwarded. Whatever it changes in the controller reaches the card
        // through Changed and the next Update.
        _collect.Clicked += _ => _menu.OnPressCollectButton();

        _video = Window.Add(new Button("PhoneOrderVideo", "<b>Video: x3</b>") { Size = new Vector2(270, 100), Colour = Gold });
        _video.AnchorAt(1, 1);
        _video.AnchoredPosition = new Vector2(-30, -30);
        _video.Label!.FontSize = 42;
        _video.Label.Colour = Brown;
        _video.Clicked += _ => _menu.OnPressWatchAdsButton();

        var close = Window.Add(new Button("PhoneOrderClose", "<b>X</b>") { Size = new Vector2(70, 70), Colour = new Colour(0.85f, 0.35f, 0.3f), Roundness = 1f });
        close.AnchorAt(1, 0);
        close.AnchoredPosition = new Vector2(-16, 16);
        close.Label!.FontSize = 36;
        close.Label.Colour = Colour.White;
        close.Clicked += _ => _menu.OnPressCloseButton();

        // An order whose car waits in another store: where, how long, and the way there.
        Location = canvas.Add(new Panel("PhoneOrderLocation") { Colour = Cream, Roundness = 0.08f, Size = new Vector2(640, 380), Visible = false });
        Location.AnchorAt(0, 0);
        Location.AnchoredPosition = new Vector2(28, 246);
        _where = Location.Add(new Label("PhoneOrderLocationText", "") { FontSize = 48, Colour = Brown, Size = new Vector2(600, 80) });
        _where.AnchorAt(0.5f, 0);
        _where.AnchoredPosition = new Vector2(0, 40);
        _whereTimer = Location.Add(new Label("PhoneOrderLocationTimer", "") { FontSize = 34, Colour = Brown, Size = new Vector2(600, 50) });
        _whereTimer.AnchorAt(0.5f, 0);
        _whereTimer.AnchoredPosition = new Vector2(0, 130);
        var go = Location.Add(new Button("PhoneOrderTravel", "<b>Go there</b>") { Size = new Vector2(300, 100), Colour = Green });
        go.AnchorAt(0.5f, 1);
        go.AnchoredPosition = new Vector2(0, -30);
        go.Label!.FontSize = 42;
        go.Label.Colour = Colour.White;
        go.Clicked += _ => Travel();
        var closeWhere = Location.Add(new Button("PhoneOrderLocationClose", "<b>X</b>") { Size = new Vector2(70, 70), Colour = new Colour(0.85f, 0.35f, 0.3f), Roundness = 1f });
        closeWhere.AnchorAt(1, 0);
        closeWhere.AnchoredPosition = new Vector2(-16, 16);
        closeWhere.Label!.FontSize = 36;
        closeWhere.Label.Colour = Colour.White;
        // Closes the card without touching the order, so the phone button comes back on the next
        // Update while the order still waits.
        closeWhere.Clicked += _ => Location.Visible = false;

        // Only marks the card for redrawing, so several changes between two Updates cost a single
        // redraw.
        _menu.Changed += _ => _dirty = true;
    }

    public Panel Location { get; }

    private readonly Label _where;
    private readonly Label _whereTimer;

    private void OpenFromButton()
    {
        // A positive number is the store where the order waits, and the same number is later
        // handed to GoTo; zero or less leads to the order card here.
        if (_visitors.OrderWaitingIn > 0)
        {
            _where.Text = "<b>" + _visitors.OrderLocationText + "</b>";
            Location.Visible = true;
            return;
        }

        _menu.Open(fromButton: true);
    }

    private void Travel()
    {
        // Hidden before the checks, so the card closes even when the order has gone or that store
        // cannot be travelled to.
        Location.Visible = false;
        int store = _visitors.OrderWaitingIn;
        if (store > 0 && _screens is { } screens && screens.CanTravelTo(store))
        {
            screens.GoTo(store);
        }
    }

    public Panel Window { get; }

    public void Update()
    {
        // The video offer plays whatever videos the screens have (the ads, where the build has them).
        if (_menu.Videos is null && _screens?.Videos is { } videos)
        {
            // Retried on each Update while the menu has no source, so videos that appear later are
            // still picked up; a source already set is kept.
            _menu.Videos = videos;
        }

        bool elsewhere = _visitors.HasPendingOrder && _visitors.OrderWaitingIn > 0;
        // An order for this store counts only once its car exists and has stopped, as a null car
        // fails the pattern too. An order elsewhere has no car to check here.
        bool pending = elsewhere || (_visitors.HasPendingOrder && _visitors.CurrentCar is { isCarMoving: false });
        _phone.Visible = pending && !_menu.IsOpen && !Location.Visible;
        // Closes the location card without a click once the order ends or is no longer elsewhere.
        if (!elsewhere)
        {
            Location.Visible = false;
        }

        string timer = _menu.currentTimerTMP;
        // Runs ahead of the redraw flag so the countdown moves without a Changed event. The
        // reference test skips comparing characters when the string is the same instance.
        if (!ReferenceEquals(timer, _shownTimer) && timer != _shownTimer)
        {
            _shownTimer = timer;
            _phoneTimer.Text = "<b>" + timer + "</b>";
            _timer.Text = "Leaves in " + timer;
            _whereTimer.Text = "Leaves in " + timer;
        }

        if (!_dirty)
        {
            return;
        }

        // Cleared before the copying starts, so a change raised during the redraw sets it again
        // and is drawn on the next Update.
        _dirty = false;
        Window.Visible = _menu.IsOpen;
        for (int i = 0; i < _rows.Length; i++)
        {
            _rows[i].Show(_menu.phoneOrderHolders[i]);
        }

        _payout.Text = "Pays <b>" + _menu.currentIncomeAmountTMP + "</b> coins";
        _collect.Interactable = _menu.collectButtonInteractable;
        _video.Visible = _menu.adsHolderShown;
        _video.Interactable = _menu.adsButtonInteractable;
    }

    private sealed class Row
    {
        private readonly UiImage _icon;
        private readonly Label _count;
        private readonly Panel _bar;
        private readonly Panel _fill;
        /// <summary>
        /// Starts at a value used as "no icon yet", so the first real kind differs from it and
        /// loads its icon.
        /// </summary>
        private MyObjectType _kind = MyObjectType.NumberOfTypes;

        public Row(Panel window, int i)
        {
            // Row 0 starts at 160 and row 3 at 388, ending at 448, above the payout at 470. A
            // fifth row would start at 464 and overlap it.
            float y = 160 + (i * 76);
            _icon = window.Add(new UiImage("PhoneOrderRowIcon" + i) { Size = new Vector2(60, 60) });
            _icon.AnchorAt(0, 0);
            _icon.AnchoredPosition = new Vector2(40, y);
            _count = window.Add(new Label("PhoneOrderRowCount" + i, "") { FontSize = 36, Colour = Brown, Size = new Vector2(120, 60) });
            _count.AnchorAt(0, 0);
            _count.AnchoredPosition = new Vector2(110, y);
            _bar = window.Add(new Panel("PhoneOrderRowBar" + i) { Colour = new Colour(0.85f, 0.8f, 0.7f), Roundness = 1f, Size = new Vector2(340, 30) });
            _bar.AnchorAt(0, 0);
            // Adding 15 centres the 30-high bar on the 60-high icon and count.
            _bar.AnchoredPosition = new Vector2(250, y + 15);
            _fill = _bar.Add(new Panel("PhoneOrderRowFill" + i) { Colour = Green, Roundness = 1f, Size = new Vector2(0, 30) });
            // Anchored at the bar's left edge, so a growing width extends the fill to the right.
            _fill.AnchorAt(0, 0.5f);
            _fill.AnchoredPosition = Vector2.Zero;
        }

        public void Show(PhoneOrderHolder holder)
        {
            bool shown = holder.shown;
            _icon.Visible = shown;
            _count.Visible = shown;
            // The fill needs no line of its own, being a child of the bar. A hidden row keeps its
            // old icon and text until it is shown again.
            _bar.Visible = shown;
            if (!shown)
            {
                return;
            }

            // The icon is looked up only when the kind changes; progress alone rewrites just the
            // count and the fill.
            if (holder.kind != _kind)
            {
                _kind = holder.kind;
                MyObjectManager.instance?.SetObjectIcon(_kind, _icon);
            }

            _count.Text = "<b>" + holder.progressTMP + "</b>";
            // The progress is a fraction of the bar's 340 units: 0.5 gives 170 and 1 fills it. It
            // must stay within 0 to 1 for the fill to stay inside the bar.
            _fill.Size = new Vector2(340 * holder.progressImage, 30);
        }
    }
}
